/*
 * Mutable state of one particle, which ParticleSystem updates in place by ref until Age reaches
 * Lifetime.
 */
using System.Numerics;

namespace Cubrava.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>
    /// The size at birth; Look derives the current size from it and the age.
    /// </summary>
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
}
