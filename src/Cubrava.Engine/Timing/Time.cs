/*
 * Forwards to the frame time of GameEngine.Current, looked up on each access.
 */
namespace Cubrava.Engine;

/// <summary>Static access to the running engine's frame time.</summary>
public static class Time
{
    public static float DeltaTime => GameEngine.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => GameEngine.Current.Time.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed from double: past 16384 seconds, neighbouring float values are about 2 ms apart.
    /// </summary>
    public static float TimeSinceStart => (float)GameEngine.Current.Time.TimeSinceStart;

    public static float UnscaledTime => (float)GameEngine.Current.Time.UnscaledTime;

    public static long FrameCount => GameEngine.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => GameEngine.Current.Time.TimeScale;
        // A negative scale is stored as given, but GameTime.Advance treats it as zero.
        set => GameEngine.Current.Time.TimeScale = value;
    }
}
