using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// Lines up a particle effect's emission box and direction with its object's turn each time it is
/// shown: the board turns its row effects by 90 degrees to make column effects, and the engine's
/// emission box does not turn by itself.
/// </summary>
public sealed class ParticleShapeFollowsRotation : Component
{
    private ParticleSystem? particles_;
    private Vector2 box_;
    private float direction_;

    protected override void OnCreate()
    {
        particles_ = GetComponent<ParticleSystem>();
        if (particles_ != null)
        {
            box_ = particles_.ShapeBox;
            direction_ = particles_.Direction;
        }
    }

    protected override void OnEnable()
    {
        if (particles_ == null)
        {
            return;
        }

        var turn = SceneObject.Rotation;
        var quarterTurns = (int)MathF.Round(turn / 90f);
        particles_.ShapeBox = (quarterTurns & 1) == 0 ? box_ : new Vector2(box_.Y, box_.X);
        particles_.Direction = direction_ + turn;
    }
}
