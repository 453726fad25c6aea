using System.Collections;

namespace Cubrava.Engine.Tests;

public class SchedulerTests
{
    [Fact]
    public void DelayedAndRepeatingCallsFollowGameTimeAndCancel()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("O").AddComponent<Host>();
        var once = new List<long>();
        var repeated = new List<long>();
        owner.Invoke(() => once.Add(host.Engine.Time.FrameCount), 0.5f);
        var repeat = owner.InvokeRepeating(() => repeated.Add(host.Engine.Time.FrameCount), 0.2f, 0.1f);
        Assert.True(owner.IsInvoking());

        host.Step(5, 0.1f);
        Assert.Equal(new long[] { 5 }, once);
        Assert.Equal(new long[] { 2, 3, 4, 5 }, repeated);

        repeat.Cancel();
        host.Step(3, 0.1f);
        Assert.Equal(4, repeated.Count);
        Assert.False(owner.IsInvoking());

        owner.InvokeRepeating(() => repeated.Add(0), 0, 0.1f);
        owner.Invoke(() => repeated.Add(0), 0.1f);
        owner.CancelInvoke();
        host.Step(3, 0.1f);
        Assert.Equal(4, repeated.Count);
    }

    [Fact]
    public void ACallMadeInAFrameRunsInALaterOneAndTimeScaleSlowsIt()
    {
        using var host = new HeadlessHost();
        long ranIn = -1;
        var p = new SceneObject("P").AddComponent<Probe>(x => x.OnUpdateAction = self =>
        {
            if (self.Updates == 1)
            {
                self.Invoke(() => ranIn = host.Engine.Time.FrameCount, 0f);
            }
        });
        host.Step();
        Assert.Equal(-1, ranIn);
        host.Step();
        Assert.Equal(2, ranIn);

        host.Engine.Time.TimeScale = 0.5f;
        bool done = false;
        p.Invoke(() => done = true, 1f);
        host.Step(19, 0.1f);
        Assert.False(done);
        host.Step(1, 0.1f);
        Assert.True(done);
        Assert.Equal(0.05f, host.Engine.Time.DeltaTime, 5);
        Assert.Equal(0.1f, host.Engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void CallsAndRoutinesGoWithTheirOwner()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var owner = o.AddComponent<Host>();
        int calls = 0, ticks = 0;
        owner.Invoke(() => calls++, 0.2f);
        var routine = owner.StartRoutine(Forever(() => ticks++));
        Assert.Equal(1, ticks);

        // Gone at the end of the first frame: that frame still ran the routine, nothing after it.
        o.Destroy();
        host.Step(5, 0.1f);
        Assert.Equal(0, calls);
        Assert.Equal(2, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheNextOneStillRuns()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Delayed call failed: ");
        var owner = new SceneObject("O").AddComponent<Host>();
        int after = 0;
        owner.Invoke(() => throw new InvalidOperationException("bad call"), 0);
        owner.Invoke(() => after++, 0);
        host.Step();
        Assert.Equal(1, after);
        Assert.True(host.Logs.Contains("Delayed call failed: InvalidOperationException: bad call", LogLevel.Error));
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Script(List<string> log, Func<bool> gate)
    {
        log.Add("begin");
        yield return null;
        log.Add("after frame");
        yield return Wait.Seconds(0);
        log.Add("after zero seconds");
        yield return Wait.Seconds(0.25f);
        log.Add("after 0.25 s");
        yield return Wait.Until(gate);
        log.Add("after gate");
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    [Fact]
    public void RoutinesResumeFrameByFrameAndAfterGameSeconds()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("O").AddComponent<Host>();
        var log = new List<string>();
        bool gate = false;
        var r = owner.StartRoutine(Script(log, () => gate));
        Assert.Equal(new[] { "begin" }, log);
        host.Step(1, 0.1f);
        Assert.Equal("after frame", log[^1]);
        host.Step(1, 0.1f);
        Assert.Equal("after zero seconds", log[^1]);
        host.Step(2, 0.1f);
        Assert.Equal("after zero seconds", log[^1]);
        host.Step(1, 0.1f);
        Assert.Equal("after 0.25 s", log[^1]);
        host.Step(3, 0.1f);
        Assert.Equal("after 0.25 s", log[^1]);
        gate = true;
        host.Step(1, 0.1f);
        Assert.Equal(new[] { "after gate", "nested" }, log.Skip(4));
        Assert.True(r.IsRunning);
        host.Step(1, 0.1f);
        Assert.Equal("end", log[^1]);
        Assert.False(r.IsRunning);
    }

    private static IEnumerator WaitGameThenReal(List<string> log)
    {
        yield return Wait.Seconds(1f);
        log.Add("game");
    }

    private static IEnumerator WaitReal(List<string> log)
    {
        yield return Wait.RealSeconds(0.2f);
        log.Add("real");
    }

    [Fact]
    public void GameSecondsStopUnderAZeroTimeScaleButRealSecondsGoOn()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("O").AddComponent<Host>();
        var log = new List<string>();
        host.Engine.Time.TimeScale = 0;
        owner.StartRoutine(WaitGameThenReal(log));
        owner.StartRoutine(WaitReal(log));
        host.Step(30, 0.1f);
        Assert.Equal(new[] { "real" }, log);
        host.Engine.Time.TimeScale = 1;
        host.Step(10, 0.1f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    private static IEnumerator EveryEndOfFrame(List<(long Frame, float Value)> seen, SceneObject tweened)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            seen.Add((tweened.Engine.Time.FrameCount, tweened.LocalPosition.X));
        }
    }

    [Fact]
    public void EndOfFrameRoutinesResumeOncePerFrameAfterTheTweens()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var owner = o.AddComponent<Host>();
        o.LocalMoveTo(new System.Numerics.Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        var seen = new List<(long, float)>();
        owner.StartRoutine(EveryEndOfFrame(seen, o));
        host.Step(3, 0.25f);
        Assert.Equal(new[] { (1L, 1f), (2L, 2f), (3L, 3f) }, seen);
    }

    [Fact]
    public void StoppingRoutines()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Routine not started: ");
        var o = new SceneObject("O");
        var owner = o.AddComponent<Host>();
        int a = 0, b = 0, c = 0;
        var ra = owner.StartRoutine(Forever(() => a++));
        owner.StartRoutine(Forever(() => b++));
        host.Step();
        ra.Stop();
        host.Step();
        Assert.Equal((2, 3), (a, b));
        owner.StopAllRoutines();
        host.Step();
        Assert.Equal(3, b);

        // An inactive owner ends its routines and cannot start new ones.
        owner.StartRoutine(Forever(() => c++));
        o.SetActive(false);
        host.Step();
        o.SetActive(true);
        host.Step();
        Assert.Equal(1, c);
        o.SetActive(false);
        var refused = owner.StartRoutine(Forever(() => c++));
        Assert.False(refused.IsRunning);
        Assert.Equal(1, c);
        Assert.True(host.Logs.Contains("Routine not started: 'O' is inactive or destroyed", LogLevel.Error));
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStops()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Routine of Host on 'O' failed: ");
        var owner = new SceneObject("O").AddComponent<Host>();
        var r = owner.StartRoutine(Failing());
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.True(host.Logs.Contains("Routine of Host on 'O' failed: InvalidOperationException: bad step", LogLevel.Error));
    }

    private static IEnumerator WaitFor(Routine other, List<string> log)
    {
        yield return other;
        log.Add("other done");
    }

    [Fact]
    public void ARoutineCanWaitForAnotherAndForATask()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("O").AddComponent<Host>();
        var log = new List<string>();
        var inner = owner.StartRoutine(WaitGameThenReal(log));
        owner.StartRoutine(WaitFor(inner, log));
        var tcs = new TaskCompletionSource();
        owner.StartRoutine(WaitTask(tcs.Task, log));
        host.Step(10, 0.1f);
        Assert.Equal(new[] { "game", "other done" }, log);
        tcs.SetResult();
        host.Step();
        Assert.Equal("task done", log[^1]);
    }

    private static IEnumerator WaitTask(Task t, List<string> log)
    {
        yield return t;
        log.Add("task done");
    }
}
