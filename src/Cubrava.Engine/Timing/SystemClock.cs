/*
 * Reads the machine's time and zone afresh on each access, so successive reads can differ within a
 * frame.
 */
namespace Cubrava.Engine;

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // this is the machine's clock, the one place that reads it
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
