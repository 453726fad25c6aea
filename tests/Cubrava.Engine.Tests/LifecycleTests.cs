/*
 * Pins down the order in which the engine runs component hooks, and what becomes of objects that
 * are disabled, destroyed or closed with their host. Most tests attach components that write each
 * hook into a list, step a headless host and compare that list with the expected order. Further
 * tests cover routines and tweens, errors thrown from hooks, lookups, pausing and world
 * transforms. Destroy takes effect during a later step while DestroyImmediate acts at once, so the
 * place of each Step call matters. Errors logged by a hook must be declared on the host's Logs, or
 * they fail the test when the host closes.
 */
using System.Collections;
using System.Numerics;
using Cubrava.Testing;
using Xunit.Sdk;

namespace Cubrava.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so the events of all recorders land in one list in the order they happen. It
        /// outlives a test, which is why each test that uses it clears it first.
        /// </summary>
        public static List<string> Events { get; } = new();

        public string Tag2 { get; set; } = "";

        protected override void OnCreate() => Events.Add(Tag2 + ":create");

        protected override void OnEnable() => Events.Add(Tag2 + ":enable");

        protected override void OnStart() => Events.Add(Tag2 + ":start");

        protected override void OnUpdate() => Events.Add(Tag2 + ":update");

        protected override void OnDisable() => Events.Add(Tag2 + ":disable");

        protected override void OnDestroy() => Events.Add(Tag2 + ":destroy");
    }

    [Fact]
    public void HooksRunInOrderAndDestroyedObjectsReadAsAbsent()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        // The callback sets the tag before OnCreate runs; otherwise the first event would read
        // \":create\" without its owner.
        parent.AddComponent<Recorder>(r => r.Tag2 = "p");
        child.AddComponent<Recorder>(r => r.Tag2 = "c");
        host.Step();
        // Both sides are sorted, so this checks which eight events came and not their order. The
        // next assertion adds that the last two are the updates, hence that every create, enable
        // and start came before them.
        Assert.Equal(new[] { "p:create", "p:enable", "c:create", "c:enable", "p:start", "c:start", "p:update", "c:update" }.OrderBy(x => x), Recorder.Events.Take(8).OrderBy(x => x));
        Assert.Equal(new[] { "p:update", "c:update" }.OrderBy(x => x), Recorder.Events.Skip(6).Take(2).OrderBy(x => x));
        Recorder.Events.Clear();
        parent.Destroy();
        // Destroy just marks the object: it still exists until the next step, in which it gets one
        // more update before its hooks for disabling and destroying run.
        Assert.True(parent.Exists());
        host.Step();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        // The order is exact here: the whole subtree is disabled, parent first, before any of it
        // is destroyed.
        Assert.Equal(new[] { "p:update", "c:update", "p:disable", "c:disable", "p:destroy", "c:destroy" }, Recorder.Events);
    }

    [Fact]
    public void ClosingTheHostEndsItsEngineKeptObjectsToo()
    {
        // No using here, because the state after Dispose is what the test examines.
        var host = new HeadlessHost();
        Recorder.Events.Clear();
        var kept = new SceneObject("Kept") { KeepAcrossScenes = true };
        kept.AddComponent<Recorder>(r => r.Tag2 = "k");
        var scene = new SceneObject("Scene");
        new SceneObject("Child", scene).AddComponent<Recorder>(r => r.Tag2 = "c");
        host.Step();
        Recorder.Events.Clear();

        host.Dispose();

        Assert.False(kept.Exists());
        Assert.False(scene.Exists());
        Assert.Empty(host.Engine.Roots);
        // The roots are taken down one after the other: the kept one, created first, is disabled
        // and destroyed before the other root's child is touched. KeepAcrossScenes does not spare
        // it when the engine shuts down.
        Assert.Equal(new[] { "k:disable", "k:destroy", "c:disable", "c:destroy" }, Recorder.Events);
        Assert.False(GameEngine.HasCurrent);
        Assert.True(host.Engine.IsShutDown);
    }

    private sealed class Runner : Component
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// Each letter marks a point between two waits, so the log shows how far the clock has
        /// carried the routine.
        /// </summary>
        public IEnumerator Body()
        {
            Log.Add("a");
            yield return null;
            Log.Add("b");
            yield return Wait.Seconds(0.1f);
            Log.Add("c");
            yield return Wait.EndOfFrame;
            Log.Add("d");
        }
    }

    [Fact]
    public void RoutinesInvokesAndTweensFollowTheClock()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("R");
        var r = o.AddComponent<Runner>();
        int calls = 0;
        r.Invoke(() => calls++, 0.05f);
        r.StartRoutine(r.Body());
        // StartRoutine runs the body up to its first yield at once, so \"a\" is there before any
        // step. The null yield then lets \"b\" through in the next step.
        Assert.Equal(new[] { "a" }, r.Log);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, r.Log);
        host.Step(3);
        Assert.Equal(1, calls);
        host.Step(4);
        Assert.Equal(new[] { "a", "b", "c", "d" }, r.Log);

        var tw = o.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        bool done = false;
        tw.OnComplete(() => done = true);
        host.Step(30, 1f / 60f);
        // Half of a linear second takes the object to 5. The range of 0.2 either way is a little
        // more than one frame's travel, 10/60 or about 0.17, so the test does not depend on which
        // frame the tween first moves in.
        Assert.InRange(o.Position.X, 4.8f, 5.2f);
        // One step more than the 30 that are left, so that rounding in the summed frame times
        // cannot leave the tween just short of its end.
        host.Step(31);
        Assert.True(done);
        Assert.Equal(10f, o.Position.X, 3);
    }

    [Fact]
    public void EveryNewComponentOfAFrameStartsBeforeAnyUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new SceneObject("A").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        host.Step();
        new SceneObject("B").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        new SceneObject("C").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });
        // Drops the create and enable events, which were written while the components were being
        // added, so that the journal holds the coming frame alone.
        journal.Clear();
        host.Step();
        // The starts of \"b\" and \"c\" come before the update of \"a\", although \"a\" is older:
        // starting is a pass of its own ahead of the updates.
        Assert.Equal(new[] { "b:start", "c:start", "a:update", "b:update", "c:update" }, journal);
        Assert.Equal(2, a.Updates);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Probe? late = null;
        new SceneObject("Spawner").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "spawner";
            p.OnUpdateAction = self =>
            {
                // The action runs in each update, so this test keeps it from spawning a second
                // object in the next frame.
                if (late == null)
                {
                    late = new SceneObject("Late").AddComponent<Probe>(l => { l.Journal = journal; l.Label = "late"; });
                }
            };
        });
        host.Step();
        // A component added in the middle of a frame gets its create and enable hooks at once, but
        // neither start nor update until the next step.
        Assert.Equal(new[] { "spawner:create", "spawner:enable", "spawner:start", "spawner:update", "late:create", "late:enable" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "late:start", "spawner:update", "late:update" }, journal);
    }

    [Fact]
    public void InactiveOrDisabledComponentsWaitForTheirStartUntilEnabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var o = new SceneObject("O");
        o.SetActive(false);
        var p = o.AddComponent<Probe>(x => { x.Journal = journal; x.Label = "p"; });
        host.Step(3);
        // OnCreate does not wait for the object to be active, while OnEnable and OnStart do; three
        // steps pass without them.
        Assert.Equal(new[] { "p:create" }, journal);

        o.SetActive(true);
        p.Enabled = false;
        host.Step();
        // Showing and disabling both call their hooks at once, before the step. The step then adds
        // nothing, because the component is disabled when the start pass comes.
        Assert.Equal(new[] { "p:create", "p:enable", "p:disable" }, journal);

        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p:create", "p:enable", "p:disable", "p:enable", "p:start", "p:update" }, journal);

        // Deactivating a parent disables the subtree once; inactive children stay untouched.
        journal.Clear();
        var child = new SceneObject("Child", o).AddComponent<Probe>(x => { x.Journal = journal; x.Label = "c"; });
        var sleeping = new SceneObject("Sleeping", o);
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>(x => { x.Journal = journal; x.Label = "s"; });
        // Removes the create and enable events of the two new components, so that what follows is
        // due to SetActive alone.
        journal.Clear();
        o.SetActive(false);
        // No step is needed: the hooks run inside SetActive, parent first. \"s\" is missing
        // because its object was already inactive and so has nothing to disable.
        Assert.Equal(new[] { "p:disable", "c:disable" }, journal);
        Assert.False(child.IsActiveAndEnabled);
        Assert.False(sleeping.ActiveInHierarchy);
        o.SetActive(true);
        Assert.Equal(new[] { "p:disable", "c:disable", "p:enable", "c:enable" }, journal);
    }

    [Fact]
    public void ParentDestroyHookRunsWhileItsChildrenAreStillThere()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var grandChild = new SceneObject("GrandChild", child);
        bool childThereDuringParentDestroy = false;
        var parentProbe = parent.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "parent";
            // Runs inside the parent's destroy hook and asks for both the child object and its
            // component, so a teardown that began with the children would leave this false.
            p.OnDestroyAction = _ => childThereDuringParentDestroy = child.Exists() && child.GetComponent<Probe>().Exists();
        });
        var childProbe = child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        host.Step();
        journal.Clear();

        SceneObject.Destroy(parent);
        Assert.True(parent.Exists());
        host.Step();

        Assert.True(childThereDuringParentDestroy);
        // Disabling goes through the whole subtree before the first destroy hook, so a parent's
        // OnDestroy meets children that are disabled but still exist.
        Assert.Equal(new[] { "parent:update", "child:update", "parent:disable", "child:disable", "parent:destroy", "child:destroy" }, journal);
        Assert.False(parent.Exists());
        Assert.False(grandChild.Exists());
        Assert.False(parentProbe.Exists());
        Assert.False(childProbe.Exists());
        // Exists can be called on null and answers false, so callers need no null check of their
        // own.
        Assert.False(((SceneObject?)null).Exists());
        Assert.DoesNotContain(parent, host.Engine.Roots);
        Assert.Null(host.Engine.Find("Child"));

        // A destroyed object stays out of the scene and takes no components.
        child.SetParent(null);
        // SetParent(null) would make a living object a root; for a destroyed one it must not bring
        // it back into the scene.
        Assert.DoesNotContain(child, host.Engine.Roots);
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Host>());
    }

    [Fact]
    public void DestroyNowOrAfterADelayOfGameTime()
    {
        using var host = new HeadlessHost();
        var now = new SceneObject("Now");
        SceneObject.DestroyImmediate(now);
        Assert.False(now.Exists());

        var later = new SceneObject("Later");
        later.Destroy(0.5f);
        // Four steps of 0.1 s reach 0.4 s, short of the 0.5 s delay; the fifth reaches it, and the
        // object goes in that same step.
        host.Step(4, 0.1f);
        Assert.True(later.Exists());
        host.Step(1, 0.1f);
        Assert.False(later.Exists());

        var o = new SceneObject("WithComponent");
        var c = o.AddComponent<Host>();
        // Given a component, Destroy removes that component alone and leaves its object. It is
        // deferred in the same way, so the component exists until the next step.
        Component.Destroy(c);
        Assert.True(c.Exists());
        host.Step();
        Assert.False(c.Exists());
        Assert.True(o.Exists());
        Assert.Null(o.GetComponent<Host>());
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnErrorTheTestDidNotDeclareFailsItWhenTheHostCloses()
    {
        // Outside a test runner (the bench's runs) nothing collects the failure: Dispose throws it.
        var runner = HeadlessHost.UndeclaredErrorsSink;
        // With no sink to hand errors to, Dispose itself throws them. The sink is static and
        // shared with the other tests, so it is put back in the finally block.
        HeadlessHost.UndeclaredErrorsSink = null;
        try
        {
            var host = new HeadlessHost();
            new SceneObject("Bad").AddComponent<Thrower>();
            // Two frames give two failures, hence the \"2 error line(s)\" expected below; the
            // warning is not counted among them.
            host.Step(2);
            Log.Warning("a warning is no failure");

            // Dropping the lines read so far does not hide the errors among them.
            host.Logs.Clear();
            var failure = Assert.Throws<InvalidOperationException>(host.Dispose);

            Assert.StartsWith("2 error line(s) the test did not declare", failure.Message);
            Assert.Contains("Thrower.OnUpdate on 'Bad' failed: InvalidOperationException: boom", failure.Message);
            Assert.Contains("at Cubrava.Engine.Tests.LifecycleTests.Thrower.OnUpdate()", failure.Message);
            Assert.DoesNotContain("warning", failure.Message);
            // The data directory is gone although Dispose threw, so the cleanup must not depend on
            // the error check passing.
            Assert.False(Directory.Exists(host.DataDirectory));
        }
        finally
        {
            HeadlessHost.UndeclaredErrorsSink = runner;
        }
    }

    /// <summary>
    /// A test run as the runner runs it: the harness around it, its body, then what the runner
    /// reports, in order (one failure, or the inner failures of several).
    /// </summary>
    private static IReadOnlyList<Exception> Report(Action body)
    {
        // The harness wants a method to run around, and this theory's own method serves; the body
        // comes from the caller and not from it.
        var method = typeof(LifecycleTests).GetMethod(nameof(ATestReportsItsOwnFailureFirstAndTheUndeclaredErrorsAfterIt))!;
        var harness = new UndeclaredErrorsAfterTestAttribute();
        var aggregator = new ExceptionAggregator();
        harness.Before(method);
        // Run catches what the body throws and keeps it, so After still runs and its failure is
        // added second. That gives the order the theory below checks.
        aggregator.Run(body);
        aggregator.Run(() => harness.After(method));
        return aggregator.ToException() switch
        {
            null => Array.Empty<Exception>(),
            AggregateException all => all.InnerExceptions,
            Exception one => new[] { one },
        };
    }

    [Theory]
    [InlineData(true, false, "EqualException|1 error line(s)")]
    [InlineData(false, false, "1 error line(s)")]
    [InlineData(true, true, "EqualException")]
    [InlineData(false, true, "")]
    public void ATestReportsItsOwnFailureFirstAndTheUndeclaredErrorsAfterIt(bool assertionFails, bool declared, string reported)
    {
        var report = Report(() =>
        {
            // The failing assertion leaves this block by an exception, and one thrown from Dispose
            // on the way out would replace it. Both can be reported because the undeclared errors
            // are raised later, by the harness.
            using var host = new HeadlessHost();
            if (declared)
            {
                host.Logs.Expect("Thrower.OnUpdate on 'Bad' failed: ");
            }

            var bad = new SceneObject("Bad").AddComponent<Thrower>();
            host.Step();
            Component.Destroy(bad);
            // One step was made, so the frame count is 1. Expecting 2 makes the body fail on
            // purpose with an EqualException.
            Assert.Equal(assertionFails ? 2 : 1, host.Engine.Time.FrameCount);
        });

        // Splitting an empty string gives one empty entry and not none, so the case without
        // failures is handled apart.
        var expected = reported.Length == 0 ? Array.Empty<string>() : reported.Split('|');
        Assert.Equal(expected.Length, report.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] == "EqualException")
            {
                Assert.IsType<EqualException>(report[i]);
            }
            else
            {
                Assert.IsType<InvalidOperationException>(report[i]);
                Assert.StartsWith(expected[i] + " the test did not declare", report[i].Message);
                Assert.Contains("Thrower.OnUpdate on 'Bad' failed: InvalidOperationException: boom", report[i].Message);
            }
        }
    }

    [Fact]
    public void DeclaredErrorsLetTheHostClose()
    {
        var host = new HeadlessHost();
        host.Logs.Expect("Thrower.OnUpdate on 'Bad' failed: ");
        new SceneObject("Bad").AddComponent<Thrower>();
        // A single Expect covers the errors of both frames, as its text matches the beginning of
        // each line.
        host.Step(2);

        host.Dispose();
        // A second Dispose must do nothing, without throwing or checking the log again.
        host.Dispose();
    }

    [Fact]
    public void AFailingHookIsLoggedOnceAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Thrower.OnUpdate on 'Bad' failed: ");
        new SceneObject("Bad").AddComponent<Thrower>();
        var good = new SceneObject("Good").AddComponent<Probe>();
        host.Step(2);
        // The failing component was added first, yet the other one is updated in both frames: an
        // exception ends that one hook and not the update pass.
        Assert.Equal(2, good.Updates);
        // One line per frame, so a component that threw stays enabled and is called again. The
        // lines are compared whole, which shows that the stack trace is not part of them.
        Assert.Equal(2, host.Logs.Lines(LogLevel.Error).Count(l => l == "Thrower.OnUpdate on 'Bad' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void PauseAndResumeReachEveryComponentAndQuitSaves()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var sleeping = new SceneObject("Sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "s"; });
        new SceneObject("Awake").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        journal.Clear();
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        // Unlike the update, pausing and resuming also reach a component on an inactive object.
        // The hooks run inside SetPaused, without a step.
        Assert.Equal(new[] { "s:pause", "a:pause", "s:resume", "a:resume" }, journal);

        Prefs.SetInt("k", 7);
        host.Engine.Quit();
        Assert.True(host.Engine.QuitRequested);
        // A new Preferences object reads the file again, so the 7 must have been written to disk
        // by Quit and not just be held in memory.
        Assert.Equal(7, new Preferences(host.Engine.Preferences.FilePath).GetInt("k"));
    }

    [Fact]
    public void LookupsByNameAndTypeSeeWhatTheyShould()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Panel", root);
        hidden.SetActive(false);
        var deep = new SceneObject("Deep", hidden);
        deep.AddComponent<Host>();
        var visible = new SceneObject("Panel", new SceneObject("Other"));
        var second = new SceneObject("Second").AddComponent<Host>();

        // The hidden \"Panel\" was created first but is passed over: the engine's search sees
        // active objects, and \"Deep\" is left out because its parent is hidden.
        Assert.Same(visible, host.Engine.Find("Panel"));
        Assert.Null(host.Engine.Find("Deep"));
        // Searches that start from an object do see inactive ones, by bare name through the whole
        // subtree or by a path with slashes.
        Assert.Same(deep, root.FindDescendant("Deep"));
        Assert.Same(deep, root.Find("Panel/Deep"));
        Assert.Equal(new[] { hidden, deep }, root.Descendants());
        // Component searches skip hidden objects unless includeInactive is set, so the one below
        // the hidden panel is found just on request.
        Assert.Null(root.GetComponentInChildren<Host>());
        Assert.Same(deep.GetComponent<Host>(), root.GetComponentInChildren<Host>(includeInactive: true));
        Assert.Same(second, host.Engine.FindObjectOfType<Host>());
        Assert.Equal(2, host.Engine.FindObjectsOfType<Host>(includeInactive: true).Count);
        Assert.Same(root, deep.Root);
    }

    [Fact]
    public void WorldTransformsFollowTheParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent") { LocalPosition = new Vector3(1, 2, 0), LocalRotation = 90, LocalScale = new Vector3(2, 2, 1) };
        var child = new SceneObject("Child", parent) { LocalPosition = new Vector3(1, 0, 0), LocalRotation = 10 };
        // The parent's transform applies scale, then rotation, then position: (1, 0) doubled is
        // (2, 0), turned by 90 degrees is (0, 2), and moved by (1, 2) is (1, 4).
        AssertNear(new Vector3(1, 4, 0), child.Position);
        Assert.Equal(100f, child.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        child.Position = new Vector3(-1, 2, 0);
        // The same steps backwards: (-1, 2) less (1, 2) is (-2, 0), turned back by 90 degrees is
        // (0, 2), and halved is (0, 1).
        AssertNear(new Vector3(0, 1, 0), child.LocalPosition);

        // By default the world placement is kept, so the parent's rotation and scale pass into the
        // child's own values.
        child.SetParent(null);
        AssertNear(new Vector3(-1, 2, 0), child.Position);
        Assert.Equal(100f, child.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);

        child.SetParent(parent, worldPositionStays: false);
        // With worldPositionStays false the local numbers are kept instead, and the object moves
        // in the world.
        AssertNear(new Vector3(-1, 2, 0), child.LocalPosition);
        // The parent would become its own descendant, so the call is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        var other = new SceneObject("Sibling", parent);
        other.SetSiblingIndex(0);
        Assert.Equal(new[] { other, child }, parent.Children);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Compares by distance, since a quarter turn worked out with floating-point sines and
        // cosines does not give exact zeros.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AComponentShowsAndHidesItsObjectOnlyWhileItIsThere()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Shown");
        var probe = obj.AddComponent<Probe>();
        host.Step();

        probe.SetActive(false);
        Assert.False(obj.ActiveSelf);
        probe.SetActive(true);
        Assert.True(obj.ActiveSelf);

        // A removed component no longer speaks for the object it sat on.
        Component.Destroy(probe);
        host.Step();
        // The reference outlives the component, and calling SetActive through it must change
        // nothing: the object stays shown.
        probe.SetActive(false);
        Assert.True(obj.ActiveSelf);

        ((Probe?)null).SetActive(false);
    }
}
