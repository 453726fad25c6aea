using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Timed events on game time: a daily event just after 00:00 UTC, an hourly re-arm of it, a
/// ten-minute event, and a clock kept in step with an NTP server.
/// </summary>
public class EventTimeManager : SingletonBehaviour<EventTimeManager>
{
    public static event Action? onDailyEvent;

    public static event Action? onTenMinuteEvent;

    /// <summary>Time of day (UTC) of the daily event.</summary>
    public TimeSpan eventTime;

    /// <summary>Seconds between re-arms of the daily timer.</summary>
    public float checkInterval;

    /// <summary>Seconds between ten-minute events.</summary>
    public float tenMinuteInterval;

    /// <summary>Network time at the last successful synchronisation; the minimum date until one succeeds.</summary>
    public static DateTime lastNetworkUpdateTime = DateTime.MinValue;

    /// <summary>Real seconds since start-up at that synchronisation.</summary>
    public static float lastNetworkSyncRealTime;

    private ScheduledCall? dailyCall_;
    private DateTime dailyTarget_;
    private ScheduledCall? rewardCall_;
    private bool networkQueryRunning_;

    public EventTimeManager()
    {
        eventTime = TimeSpan.Zero;
        checkInterval = 3600f;
        tenMinuteInterval = 600f;
    }

    protected override void OnStart()
    {
        ScheduleNextDailyEvent();
        InvokeRepeating(ScheduleNextDailyEvent, checkInterval, checkInterval);
        InvokeRepeating(TriggerTenMinuteEvent, tenMinuteInterval, tenMinuteInterval);
        UpdateNetworkTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Game time stood still during the pause, so the daily timer is set again from the clock.
        if (!paused)
        {
            ScheduleNextDailyEvent();
            TriggerTenMinuteEvent();
        }
    }

    public void ScheduleNextDailyEvent()
    {
        var now = Utils.GetUtcNow();
        var next = now.Date.AddDays(1) + eventTime;
        if (next - now < TimeSpan.Zero)
        {
            next = next.AddDays(1);
        }

        // The event comes a second after its time. A re-arm inside that second (the hourly timer
        // can land there) keeps the owed event instead of moving on and losing the day's event.
        if (dailyCall_ is { IsActive: true } && dailyTarget_ < next && now < dailyTarget_.AddSeconds(1))
        {
            next = dailyTarget_;
        }

        float seconds = (float)(next - now).TotalSeconds;
        dailyCall_?.Cancel();
        dailyCall_ = Invoke(TriggerDailyEvent, seconds + 1f);
        dailyTarget_ = next;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Next event scheduled in {0} seconds.", seconds));
    }

    public void TriggerDailyEvent()
    {
        Log.Info("Daily event triggered at UTC 00:00!");
        onDailyEvent?.Invoke();
        ScheduleNextDailyEvent();
    }

    public void TriggerTenMinuteEvent()
    {
        Log.Info("10-minute interval event triggered!");
        onTenMinuteEvent?.Invoke();
        UpdateNetworkTime();
    }

    /// <summary>
    /// Asks the NTP server aside from the main thread, so a slow or silent server never holds a
    /// frame; the answer (and its error line) is taken on the main thread. A failed query changes
    /// nothing.
    /// </summary>
    public async void UpdateNetworkTime()
    {
        if (networkQueryRunning_ || !Engine.Device.InternetReachable)
        {
            return;
        }

        networkQueryRunning_ = true;
        try
        {
            var (time, error) = await Task.Run(static () => (Utils.QueryNetworkTime(out var e), e));
            if (error != null)
            {
                Utils.LogNetworkTimeError(error);
            }

            if (time != DateTime.MinValue)
            {
                lastNetworkUpdateTime = time;
                lastNetworkSyncRealTime = RealTimeSinceStartup;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"EventTimeManager: network time update failed: {ex.Message}", ex);
        }
        finally
        {
            networkQueryRunning_ = false;
        }
    }

    /// <summary>The network time now: the last synchronisation moved on by the real time since, or a fresh query.</summary>
    public static DateTime GetNetworkTimeNow()
    {
        if (lastNetworkUpdateTime == DateTime.MinValue)
        {
            return Utils.GetNetworkTime();
        }

        return lastNetworkUpdateTime.AddSeconds(RealTimeSinceStartup - lastNetworkSyncRealTime);
    }

    public void ScheduleRewardEvent(float delayInSeconds)
    {
        rewardCall_?.Cancel();
        rewardCall_ = Invoke(TriggerRewardEvent, delayInSeconds);
    }

    public void TriggerRewardEvent()
    {
    }

    /// <summary>The daily timer waiting to run, for tests.</summary>
    internal ScheduledCall? PendingDailyCall => dailyCall_ is { IsActive: true } ? dailyCall_ : null;

    private static float RealTimeSinceStartup => Cubrava.Engine.Time.UnscaledTime;

    internal static void ResetStatics()
    {
        onDailyEvent = null;
        onTenMinuteEvent = null;
        lastNetworkUpdateTime = DateTime.MinValue;
        lastNetworkSyncRealTime = 0f;
    }
}
