/*
 * Checks that code after an `await` comes back to the main thread inside a frame, in a fixed
 * order, and that failures in tasks end up in the log. `Chain` is a component that awaits an
 * engine delay, a real-time delay and a thread-pool task in turn, noting thread and frame at each
 * step. The tests step a `HeadlessHost` by hand and compare those notes. Small `async void`
 * helpers start waits that no caller can await, so their order and errors show through lists and
 * the log.
 */
using System.Runtime.CompilerServices;

namespace Cubrava.Engine.Tests;

public class TaskTests
{
    private sealed class Chain : Component
    {
        public List<(string Step, int Thread, long Frame)> Steps { get; } = new();

        public int DelayMs { get; set; } = 100;

        public bool StartOnCreate { get; set; }

        /// <summary>
        /// `StartOnCreate` picks which of the two callbacks starts the chain, so that it runs once:
        /// during creation, as in a scene build, or at the component's start within a frame.
        /// </summary>
        protected override void OnCreate()
        {
            if (StartOnCreate)
            {
                Run();
            }
        }

        protected override void OnStart()
        {
            if (!StartOnCreate)
            {
                Run();
            }
        }

        private async void Run()
        {
            Mark("start");
            await Engine.Delay(DelayMs);
            Mark("engine delay");
#pragma warning disable RS0030 // what is tested: a task on real time resumes on the main thread
            await Task.Delay(20);
#pragma warning restore RS0030
            Mark("task delay");
            await Task.Run(() => Thread.Sleep(1));
            Mark("thread pool");
        }

        private void Mark(string step) => Steps.Add((step, Environment.CurrentManagedThreadId, Engine.Time.FrameCount));
    }

    [Fact]
    public void AwaitsResumeOnTheSteppingThreadInsideAFrame()
    {
        using var host = new HeadlessHost();
        var chain = new SceneObject("Chain").AddComponent<Chain>();
        // The limit is real time because two of the waits do not follow the engine's clock; how
        // many frames they take varies, so their frame numbers are not checked.
        Assert.True(host.StepUntil(() => chain.Steps.Count == 4, TimeSpan.FromSeconds(10)));
        var me = Environment.CurrentManagedThreadId;
        Assert.All(chain.Steps, s => Assert.Equal(me, s.Thread));
        Assert.Equal(new[] { "start", "engine delay", "task delay", "thread pool" }, chain.Steps.Select(s => s.Step));

        // 100 ms of engine time at 60 frames a second: the frame whose clock reaches 0.1 s.
        Assert.Equal(1, chain.Steps[0].Frame);
        // The start is in frame 1, and 0.1 s is six frames of 1/60 s, so the chain goes on in
        // frame 7.
        Assert.Equal(7, chain.Steps[1].Frame);
    }

    [Fact]
    public void EngineDelayOfZeroStillWaitsForALaterFrame()
    {
        using var host = new HeadlessHost();
        var chain = new SceneObject("Chain").AddComponent<Chain>(c => c.DelayMs = 0);
        host.Step();
        // A delay of zero does not run straight on within the same frame: one step leaves `start`
        // as the single entry, and the next is noted in frame 2.
        Assert.Single(chain.Steps);
        host.Step();
        Assert.Equal(("engine delay", 2L), (chain.Steps[1].Step, chain.Steps[1].Frame));
    }

    /// <summary>
    /// The part up to the `await` runs inside the call, so the delay is asked for in the order of
    /// the calls, and `name` is added when it has passed.
    /// </summary>
    private static async void ResumeAfter(GameEngine engine, int milliseconds, List<string> order, string name)
    {
        await engine.Delay(milliseconds);
        order.Add(name);
    }

    [Fact]
    public void DelaysAskedInOneFrameResumeInTheOrderAskedLikeInvokes()
    {
        using var host = new HeadlessHost();
        var resumed = new List<string>();
        var invoked = new List<string>();
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        host.Run(() =>
        {
            foreach (var name in new[] { "first", "second", "third" })
            {
                ResumeAfter(host.Engine, 100, resumed, name);
                owner.Invoke(() => invoked.Add(name), 0.1f);
            }

            // A shorter delay asked last still resumes first: order only decides between equal times.
            ResumeAfter(host.Engine, 50, resumed, "short");
        });

        // Twelve frames of engine time, well past the longest delay of 0.1 s.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "first", "second", "third" }, invoked);
        Assert.Equal(new[] { "short", "first", "second", "third" }, resumed);
    }

    [Fact]
    public void InvokesAndDelaysDueInOneFrameRunInTheOrderAskedAcrossBothKinds()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        host.Run(() =>
        {
            ResumeAfter(host.Engine, 100, ran, "delay 1");
            owner.Invoke(() => ran.Add("invoke 2"), 0.1f);
            owner.Invoke(() => ran.Add("invoke 3"), 0.1f);
            ResumeAfter(host.Engine, 100, ran, "delay 4");
            owner.Invoke(() => ran.Add("invoke 5"), 0.1f);
            ResumeAfter(host.Engine, 100, ran, "delay 6");
        });

        // All six fall due in the same frame (0.1 s in frames of 1/60 s).
        var frames = new List<long>();
        while (ran.Count < 6 && frames.Count < 20)
        {
            host.Step();
            // Holds how many callbacks had run after each step, not a frame number. The distinct
            // values 0 and 6 checked below mean that all six ran within one step; a delay or an
            // invoke slipping to the next frame would add a value in between.
            frames.Add(ran.Count);
        }

        Assert.Equal(new[] { "delay 1", "invoke 2", "invoke 3", "delay 4", "invoke 5", "delay 6" }, ran);
        Assert.Equal(new long[] { 0, 6 }, frames.Distinct());
    }

    private static async void ThrowAfterADelay(GameEngine engine)
    {
        // An `async void` has no task to carry its exception. The throw comes after the wait, so
        // it surfaces in the loop that resumes the method and not at the call in the test.
        await engine.Delay(10);
        throw new InvalidOperationException("async boom");
    }

    [Fact]
    public void AnExceptionInAnAsyncVoidIsLoggedAndTheLoopGoesOn()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Task failed: ");
        host.Run(() => ThrowAfterADelay(host.Engine));
        var probe = new SceneObject("P").AddComponent<Probe>();
        host.Step(3);
        Assert.True(host.Logs.Contains("Task failed: InvalidOperationException: async boom", LogLevel.Error));
        // Three updates in three steps: the exception cost the other component no frame.
        Assert.Equal(3, probe.Updates);
    }

    /// <summary>
    /// Kept out of line so that the test's own frame holds no reference to the task; one that is
    /// still reachable is not collected, and its exception would not be reported.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAFaultedTask() => _ = Task.Run(() => throw new InvalidOperationException("nobody awaited"));

    [Fact]
    public void AnUnobservedTaskExceptionIsLogged()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Unobserved task exception: ");
        DropAFaultedTask();
        // The report comes when the dropped task is finalized, which needs it to have failed on
        // the pool first. So each pass waits 20 ms and then forces a collection, up to 50 times,
        // and stops as soon as the line is logged.
        for (int i = 0; i < 50 && !host.Logs.Contains("Unobserved task exception: InvalidOperationException: nobody awaited", LogLevel.Error); i++)
        {
            Thread.Sleep(20);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.True(host.Logs.Contains("Unobserved task exception: InvalidOperationException: nobody awaited", LogLevel.Error));
    }

    [Fact]
    public void SceneBuildsRunOnTheMainThreadContext()
    {
        using var host = new HeadlessHost();
        Chain? chain = null;
        // The flag is set in the callback of `AddComponent` because the chain reads it in
        // `OnCreate`; it then starts while the scene is being built. Its awaits return to this
        // thread only if the main thread's context is in place during the build too.
        host.Engine.Scenes.Register("S", () => chain = new SceneObject("Chain").AddComponent<Chain>(c => c.StartOnCreate = true));
        host.Engine.Scenes.LoadSceneNow("S");
        Assert.True(host.StepUntil(() => chain!.Steps.Count == 4, TimeSpan.FromSeconds(10)));
        Assert.All(chain!.Steps, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
    }
}
