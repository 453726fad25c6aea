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

/// <summary>The wall clock: local and UTC "now", and the local zone. Tests set a manual one.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }

    /// <summary>The local time zone: its offset from UTC can differ from one date to another (summer time).</summary>
    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // this is the machine's clock, the one place that reads it
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

public sealed class ManualClock : IClock
{
    private TimeZoneInfo? fixedZone_;

    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }

    /// <summary>The local offset all year round, while no <see cref="Zone"/> is set.</summary>
    public TimeSpan LocalOffset { get; set; }

    /// <summary>A real zone, with its clock changes; when set, it decides local time instead of <see cref="LocalOffset"/>.</summary>
    public TimeZoneInfo? Zone { get; set; }

    public DateTime LocalNow => DateTime.SpecifyKind(
        Zone != null ? TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone) : UtcNow + LocalOffset,
        DateTimeKind.Local);

    public TimeZoneInfo LocalZone
    {
        get
        {
            if (Zone != null)
            {
                return Zone;
            }

            if (fixedZone_ == null || fixedZone_.BaseUtcOffset != LocalOffset)
            {
                fixedZone_ = TimeZoneInfo.CreateCustomTimeZone("Manual", LocalOffset, "Manual", "Manual");
            }

            return fixedZone_;
        }
    }

    public void Advance(TimeSpan by) => UtcNow += by;
}
