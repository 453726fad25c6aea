namespace Cubrava.Engine;

/// <summary>The wall clock: local and UTC "now", and the local zone. Tests set a manual one.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }

    /// <summary>The local time zone: its offset from UTC can differ from one date to another (summer time).</summary>
    TimeZoneInfo LocalZone { get; }
}
