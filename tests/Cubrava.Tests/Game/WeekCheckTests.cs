using System.Diagnostics;
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>The controller's own week check: on its very first frame, then once a full second.</summary>
public class WeekCheckTests
{
    [Fact]
    public void TheControllersFirstFrameRunsTheWeekCheckThenEveryFullSecond()
    {
        using var f = new GameFixture(beforeLoad: h => h.Engine.Clock = new WatchedClock(h.Clock, h));
        var clock = (WatchedClock)f.Host.Engine.Clock;

        // The controller's first frame is the one whose set-up leaves INIT.
        Assert.True(f.Host.StepUntil(() => GameManager.Instance.Exists() && f.Manager.Status != EStatus.INIT, 10));
        long first = f.Host.Engine.Time.FrameCount;
        f.Host.StepSeconds(3.5f);

        var checks = clock.ControllerReads;
        Assert.True(checks.Count >= 3, string.Join(", ", checks));
        Assert.Equal(first, checks[0]);

        // Then one each full second: 60 frames of 1/60 s, or 61 where their sum in single
        // precision falls just short of 1 (the time gathered starts again from 0 each time).
        for (int k = 1; k < checks.Count; k++)
        {
            Assert.InRange(checks[k] - checks[k - 1], 60, 61);
        }
    }

    /// <summary>Notes the frame of every reading of local time made from the controller's frame step.</summary>
    private sealed class WatchedClock : IClock
    {
        private readonly IClock inner_;
        private readonly HeadlessHost host_;

        public WatchedClock(IClock inner, HeadlessHost host)
        {
            inner_ = inner;
            host_ = host;
        }

        public List<long> ControllerReads { get; } = new();

        public DateTime UtcNow => inner_.UtcNow;

        public TimeZoneInfo LocalZone => inner_.LocalZone;

        public DateTime LocalNow
        {
            get
            {
                var trace = new StackTrace().GetFrames();
                if (trace.Any(s => s.GetMethod()?.DeclaringType == typeof(GameManager)))
                {
                    ControllerReads.Add(host_.Engine.Time.FrameCount);
                }

                return inner_.LocalNow;
            }
        }
    }
}
