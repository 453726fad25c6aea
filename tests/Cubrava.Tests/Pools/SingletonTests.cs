using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class SingletonTests : IDisposable
{
    public SingletonTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>A manager that counts its lifecycle steps.</summary>
    public sealed class CountingManager : SingletonBehaviour<CountingManager>
    {
        public int Starts;
        public int Updates;
        public int State;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate() => Updates++;
    }

    private static CountingManager Make(string name) => new SceneObject(name).AddComponent<CountingManager>();

    [Fact]
    public void TheSecondCopyRemovesItselfBeforeItsFirstFrame()
    {
        using var host = new HeadlessHost();
        var first = Make("First");
        var second = Make("Second");

        host.Step(2);

        Assert.Same(first, CountingManager.instance);
        Assert.False(second.SceneObject.IsAlive);
        Assert.Null(host.Engine.Find("Second"));
        Assert.Equal(0, second.Starts + second.Updates);
        Assert.Equal(1, first.Starts);
        Assert.True(first.SceneObject.KeepAcrossScenes);
    }

    [Fact]
    public void AnInactiveManagerIsNotFoundUntilItIsActive()
    {
        using var host = new HeadlessHost();
        var manager = Make("Manager");
        CountingManager.instance = null;
        manager.SceneObject.SetActive(false);

        Assert.Null(CountingManager.instance);

        manager.SceneObject.SetActive(true);
        Assert.Same(manager, CountingManager.instance);
    }

    [Fact]
    public void AfterTheRegisteredOneIsDestroyedAnotherActiveCopyIsFoundElseNone()
    {
        using var host = new HeadlessHost();
        var older = Make("Older");
        older.SceneObject.SetActive(false);
        CountingManager.instance = null;
        var newer = Make("Newer");
        older.SceneObject.SetActive(true);
        Assert.Same(newer, CountingManager.instance);

        SceneObject.DestroyImmediate(newer.SceneObject);
        Assert.Same(older, CountingManager.instance);

        SceneObject.DestroyImmediate(older.SceneObject);
        Assert.Null(CountingManager.instance);
    }

    [Fact]
    public void ReloadingTheSceneThatHoldsTheManagerKeepsTheFirstCopy()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Home", () => Make("Manager"));
        host.Engine.Scenes.LoadSceneNow("Home");
        host.Step();
        var first = CountingManager.instance!;
        first.State = 42;

        host.Engine.Scenes.LoadSceneNow("Home");
        host.Step(3);

        Assert.Same(first, CountingManager.instance);
        Assert.Equal(42, first.State);
        Assert.Equal(1, first.Starts);
        var all = host.Engine.FindObjectsOfType<CountingManager>(true);
        Assert.Single(all);
    }

    [Fact]
    public void AManagerOfAnEarlierEngineIsNotHandedOut()
    {
        using (var old = new HeadlessHost())
        {
            Make("Manager");
            Assert.NotNull(CountingManager.instance);
        }

        using var host = new HeadlessHost();
        Assert.Null(CountingManager.instance);
    }

    private sealed class LazyThing : Singleton<LazyThing>
    {
        public static int Made;

        private LazyThing()
        {
            Interlocked.Increment(ref Made);
        }
    }

    [Fact]
    public void APlainSingletonIsMadeOnceUntilReset()
    {
        LazyThing.ResetInstance();
        var a = LazyThing.instance;
        Assert.Same(a, LazyThing.instance);

        LazyThing.ResetInstance();
        var b = LazyThing.instance;
        Assert.NotSame(a, b);
        Assert.Same(b, LazyThing.instance);
    }

    [Fact]
    public void ThreadsAskingAtOnceGetOneObject()
    {
        LazyThing.ResetInstance();
        int before = LazyThing.Made;
        const int threads = 8;
        var results = new LazyThing[threads];
        using var gate = new Barrier(threads);
        var workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            int k = i;
            workers[i] = new Thread(() =>
            {
                gate.SignalAndWait();
                results[k] = LazyThing.instance;
            });
            workers[i].Start();
        }

        foreach (var w in workers)
        {
            w.Join();
        }

        Assert.Equal(1, LazyThing.Made - before);
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    public sealed class TuningSettings : SingletonScriptableSettings<TuningSettings>
    {
        public int Level { get; set; }
    }

    public sealed class MissingSettings : SingletonScriptableSettings<MissingSettings>
    {
    }

    [Fact]
    public void SettingsAreLoadedOnceFromTheirResource()
    {
        using var host = new HeadlessHost();
        host.Engine.Resources.RegisterText("Settings/TuningSettings", "{\"Level\": 3}");

        var settings = TuningSettings.instance;

        Assert.NotNull(settings);
        Assert.Equal(3, settings!.Level);
        Assert.Same(settings, TuningSettings.instance);
    }

    [Fact]
    public void SettingsEndWithTheEngineThatReadThem()
    {
        using (var old = new HeadlessHost())
        {
            old.Engine.Resources.RegisterText("Settings/TuningSettings", "{\"Level\": 3}");
            Assert.Equal(3, TuningSettings.instance!.Level);
        }

        Assert.Null(TuningSettings.instance);
        using var host = new HeadlessHost();
        host.Engine.Resources.RegisterText("Settings/TuningSettings", "{\"Level\": 5}");
        Assert.Equal(5, TuningSettings.instance!.Level);
    }

    [Fact]
    public void SettingsWithoutAnAssetAreNullEachTimeAndFoundOnceTheyExist()
    {
        using var host = new HeadlessHost();
        Assert.Null(MissingSettings.instance);
        Assert.Null(MissingSettings.instance);

        host.Engine.Resources.RegisterText("Settings/MissingSettings", "{}");
        Assert.NotNull(MissingSettings.instance);
    }
}
