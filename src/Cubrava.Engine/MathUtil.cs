/*
 * Stateless float and vector helpers, used among others by the particle code.
 */
using System.Numerics;

namespace Cubrava.Engine;

public static class MathUtil
{
    /// <summary>
    /// t is not clamped: 1.5 goes past b.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>
    /// Turns counter-clockwise with y up: (1, 0) by 90 degrees gives about (0, 1).
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
