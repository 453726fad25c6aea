namespace Cubrava.Engine;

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
