/*
 * Tests the daily event, the ten-minute event and the network time of EventTimeManager without
 * waiting for real hours. Start sets the wall clock, creates the manager and lets it arm its
 * timers. Run then moves the clock and the engine on together, while a pause test moves the clock
 * alone. The daily event follows the UTC wall clock and the ten-minute one follows game time, so a
 * test has to choose which of the two it advances. The synchronisation tests use StartSynced, with
 * a FakeNtpServer already in place to answer the first request.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>The timed events on a manual clock that moves with the engine's steps.</summary>
public class EventTimeTests : IDisposable
{
    private const string Daily = "Daily event triggered at UTC 00:00!";
    private const string TenMinutes = "10-minute interval event triggered!";

    private readonly HeadlessHost host_;

    public EventTimeTests()
    {
        host_ = GameStatics.NewHost();
        // Without a network the manager arms its timers from the manual clock alone, and no reply
        // can arrive in the middle of a test.
        host_.Engine.Device.InternetReachable = false;
    }

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>
    /// The clock is set before the manager exists because the first schedule is worked out from it.
    /// The step of zero seconds lets the manager start without using up any game time.
    /// </summary>
    private EventTimeManager Start(DateTime utc)
    {
        host_.Clock.UtcNow = utc;
        var manager = new SceneObject("EventTimeManager").AddComponent<EventTimeManager>();
        host_.Engine.Step(0f);
        return manager;
    }

    /// <summary>Starts the manager with the network up and waits for its first synchronisation.</summary>
    private EventTimeManager StartSynced()
    {
        host_.Engine.Device.InternetReachable = true;
        // The local clock says 08:00 while the tests' server says 12:00, so a stored time of 12:00
        // can only have come from the server.
        var manager = Start(new DateTime(2026, 4, 1, 8, 0, 0, DateTimeKind.Utc));
        // DateTime.MinValue is the value before any synchronisation. The wait is needed because
        // the reply arrives some steps after the request.
        Assert.True(host_.StepUntil(() => EventTimeManager.lastNetworkUpdateTime != DateTime.MinValue, TimeSpan.FromSeconds(5)));
        return manager;
    }

    /// <summary>Game time and the wall clock go on together, in steps of <paramref name="dt"/> seconds.</summary>
    private void Run(double seconds, float dt = 0.5f)
    {
        // The small margin stops a rounding error in t from adding a step. Run(30.5) takes 61
        // steps of 0.5, and a length that is no multiple of dt runs over by part of a step.
        for (double t = 0; t < seconds - 1e-6; t += dt)
        {
            // The clock goes first, so code that runs inside the step already reads the new time.
            host_.Clock.Advance(TimeSpan.FromSeconds(dt));
            host_.Engine.Step(dt);
        }
    }

    private int Count(string line) => host_.Logs.Lines().Count(l => l == line);

    [Fact]
    public void HalfAMinuteBeforeMidnightTheDailyEventComesOneSecondAfterIt()
    {
        int raised = 0;
        EventTimeManager.onDailyEvent += () => raised++;
        Start(new DateTime(2026, 4, 1, 23, 59, 30, DateTimeKind.Utc));
        Assert.True(host_.Logs.Contains("Next event scheduled in 30 seconds."));

        // The timer waits the 30 seconds to midnight and one more, so at 30.5 nothing has come and
        // at 31 the event is due.
        Run(30.5);
        Assert.Equal(0, raised);

        Run(1);
        Assert.Equal(1, raised);
        Assert.Equal(1, Count(Daily));

        // Re-armed from the clock, now a second into the new day.
        Assert.True(host_.Logs.Contains("Next event scheduled in 86399 seconds."));
    }

    [Fact]
    public void AtMidnightTheNextDailyEventIsTheFollowingOne()
    {
        // A start exactly at midnight counts a whole day ahead, not zero seconds, so that day's
        // event isn't raised at once.
        Start(new DateTime(2026, 4, 2, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(host_.Logs.Contains("Next event scheduled in 86400 seconds."));

        Run(86400, dt: 10f);
        Assert.Equal(0, Count(Daily));
        Run(1.5);
        Assert.Equal(1, Count(Daily));
    }

    [Fact]
    public void TheHourlyCorrectionKeepsOneDailyTimerForTheSameMidnight()
    {
        Start(new DateTime(2026, 4, 1, 22, 0, 0, DateTimeKind.Utc));
        Assert.True(host_.Logs.Contains("Next event scheduled in 7200 seconds."));

        Run(3600, dt: 5f);
        Assert.True(host_.Logs.Contains("Next event scheduled in 3600 seconds."));

        // The next correction lands on midnight itself, inside the second before the event: the
        // event of that midnight still comes, once.
        Run(3600, dt: 5f);
        Assert.True(host_.Logs.Contains("Next event scheduled in 0 seconds."));
        // One step of five seconds carries the clock to 00:00:05, past the event's extra second.
        // The next schedule is therefore 86400 - 5 = 86395.
        Run(5, dt: 5f);
        // A correction that moved on to the next midnight would give none here, and one that left
        // the old timer running would give two.
        Assert.Equal(1, Count(Daily));
        Assert.True(host_.Logs.Contains("Next event scheduled in 86395 seconds."));
    }

    [Fact]
    public void TheTenMinuteEventRepeatsOnGameTime()
    {
        int raised = 0;
        EventTimeManager.onTenMinuteEvent += () => raised++;
        Start(new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Utc));

        // The interval is 600 seconds: nothing at 599, the first event by 601 and the second by
        // 1201.
        Run(599);
        Assert.Equal(0, raised);
        Run(2);
        Assert.Equal(1, raised);
        Run(600);
        Assert.Equal(2, raised);
        Assert.Equal(2, Count(TenMinutes));

        // Paused, the game clock stands still: no event however long the pause.
        host_.Engine.Time.TimeScale = 0f;
        // At normal speed these 1200 seconds would bring two more events.
        Run(1200);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void APauseOverMidnightReArmsFromTheClockAndThePassedMidnightRaisesNothing()
    {
        Start(new DateTime(2026, 4, 1, 23, 59, 0, DateTimeKind.Utc));
        Run(10);

        host_.Engine.SetPaused(true);
        // Only the wall clock moves, from 23:59:10 to 00:01:10, as no engine step runs during the
        // pause. That leaves 86400 - 70 = 86330 seconds to the next midnight.
        host_.Clock.Advance(TimeSpan.FromSeconds(120));
        host_.Engine.SetPaused(false);
        host_.Engine.Step(0f);

        Assert.True(host_.Logs.Contains("Next event scheduled in 86330 seconds."));
        // Only ten seconds of game time have passed, so this event comes from the return after the
        // pause and not from the interval.
        Assert.Equal(1, Count(TenMinutes));

        // The timer armed before the pause had about 51 seconds left. Running past that shows that
        // it was replaced and doesn't fire late.
        Run(120);
        Assert.Equal(0, Count(Daily));
    }

    [Fact]
    public void ASynchronisationIsCarriedForwardByRealTimeAndAFailureKeepsIt()
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        var served = new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Utc);
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(FakeNtpServer.Seconds(served), 0));
        var manager = StartSynced();
        Assert.Equal(served, EventTimeManager.lastNetworkUpdateTime);

        var syncedAt = EventTimeManager.lastNetworkSyncRealTime;
        Run(60);
        var now = EventTimeManager.GetNetworkTimeNow();
        Assert.InRange((now - served).TotalSeconds, 59.99, 60.01);

        server.Reply = () => null;
        // With no reply the request can end only by its timeout, which has to be well below the
        // five seconds allowed for the error to appear.
        Utils.NtpTimeoutMilliseconds = 200;
        host_.Run(manager.UpdateNetworkTime);
        Assert.True(host_.StepUntil(() => host_.Logs.Lines(LogLevel.Error).Any(), TimeSpan.FromSeconds(5)));
        Assert.StartsWith("Error fetching NTP time: ", host_.Logs.Lines(LogLevel.Error).Single());
        // The server time and the moment it was taken belong together, since the current network
        // time is worked out from both. A failed request must leave the pair as it was.
        Assert.Equal(served, EventTimeManager.lastNetworkUpdateTime);
        Assert.Equal(syncedAt, EventTimeManager.lastNetworkSyncRealTime);
    }

    /// <summary>
    /// The first case has a believable year and is refused only because it doesn't echo the
    /// request. The other two echo it correctly and are refused for their dates.
    /// </summary>
    [Theory]
    [InlineData("an answer to another request", 2026, false)]
    [InlineData("1980", 1980, true)]
    [InlineData("2100", 2100, true)]
    public void AHostileReplyKeepsTheLastGoodSynchronisation(string what, int year, bool echoOrigin)
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        var served = new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Utc);
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(FakeNtpServer.Seconds(served), 0));
        var manager = StartSynced();
        var syncedAt = EventTimeManager.lastNetworkSyncRealTime;

        var hostile = new DateTime(year, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        server.Reply = () => FakeNtpServer.ServerReply(FakeNtpServer.Stamp(hostile), 0);
        // Set only after the first synchronisation, which needs a proper reply to give the test a
        // good value to keep.
        server.EchoOrigin = echoOrigin;
        host_.Run(manager.UpdateNetworkTime);
        Assert.True(host_.StepUntil(() => host_.Logs.Lines(LogLevel.Error).Any(), TimeSpan.FromSeconds(5)), what);

        Assert.StartsWith("Error fetching NTP time: ", host_.Logs.Lines(LogLevel.Error).Single());
        Assert.Equal(served, EventTimeManager.lastNetworkUpdateTime);
        Assert.Equal(syncedAt, EventTimeManager.lastNetworkSyncRealTime);
    }
}
