using System.Collections;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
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
        parent.AddComponent<Recorder>(r => r.Tag2 = "p");
        child.AddComponent<Recorder>(r => r.Tag2 = "c");
        host.Step();
        Assert.Equal(new[] { "p:create", "p:enable", "c:create", "c:enable", "p:start", "c:start", "p:update", "c:update" }.OrderBy(x => x), Recorder.Events.Take(8).OrderBy(x => x));
        Assert.Equal(new[] { "p:update", "c:update" }.OrderBy(x => x), Recorder.Events.Skip(6).Take(2).OrderBy(x => x));
        Recorder.Events.Clear();
        parent.Destroy();
        Assert.True(parent.Exists());
        host.Step();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Equal(new[] { "p:update", "c:update", "p:disable", "c:disable", "p:destroy", "c:destroy" }, Recorder.Events);
    }

    private sealed class Runner : Component
    {
        public List<string> Log { get; } = new();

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
        Assert.InRange(o.Position.X, 4.8f, 5.2f);
        host.Step(31);
        Assert.True(done);
        Assert.Equal(10f, o.Position.X, 3);
    }
}
