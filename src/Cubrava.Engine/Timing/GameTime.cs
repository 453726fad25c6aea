namespace Cubrava.Engine;

/// <summary>Frame time of the engine. Game time runs under the time scale; unscaled time does not.</summary>
public sealed class GameTime
{
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public double TimeSinceStart { get; private set; }

    public double UnscaledTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host aims at; the desktop host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt))
        {
            dt = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        DeltaTime = dt * Math.Max(0f, TimeScale);
        TimeSinceStart += DeltaTime;
    }
}
