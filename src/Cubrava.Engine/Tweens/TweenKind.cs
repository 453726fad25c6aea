namespace Cubrava.Engine;

/// <summary>What a tween animation placed by scene data animates.</summary>
public enum TweenKind
{
    Move,
    LocalMove,
    Rotate,
    Scale,
    Fade,
    Fill,
    AnchoredMove,
}
