namespace Cubrava.Engine;

/// <summary>What a routine can wait on besides a plain <c>yield return null</c> (one frame).</summary>
public static class Wait
{
    /// <summary>Waits until the end of the current frame (after updates, tweens and tasks).</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>
    /// Waits the given game seconds, and at least one frame. The wait is read when yielded, so a
    /// routine that loops can make it once and yield the same one each time (no allocation per wait).
    /// </summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits the given real seconds, unaffected by the time scale, and at least one frame.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    internal sealed class EndOfFrameMarker
    {
    }
}
