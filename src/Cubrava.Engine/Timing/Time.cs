namespace Cubrava.Engine;

/// <summary>Static access to the running engine's frame time.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => Engine.Current.Time.UnscaledDeltaTime;

    public static float TimeSinceStart => (float)Engine.Current.Time.TimeSinceStart;

    public static float UnscaledTime => (float)Engine.Current.Time.UnscaledTime;

    public static long FrameCount => Engine.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => Engine.Current.Time.TimeScale;
        set => Engine.Current.Time.TimeScale = value;
    }
}
