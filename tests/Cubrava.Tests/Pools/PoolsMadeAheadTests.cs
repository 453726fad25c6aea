/*
 * Covers making the pools' copies in small steps before they are needed. MakeAhead queues the work
 * on the engine's QuietWork, each RunStep does a part of it and gives false when nothing is left,
 * and Initialize makes whatever is still missing and opens the pools to Get and GetPool. The first
 * tests stop the work at different points in a PoolTestScene and look at the result; the last two
 * go through HomeFixture into the real game screen. The constructor and Dispose reset the static
 * state, since the screens and the manager are reached through static instances.
 */
using Cubrava.Engine;
using Cubrava.Tests.Home;

namespace Cubrava.Tests.Pools;

/// <summary>
/// The pools' copies made ahead in quiet work come out as Initialize alone makes them, however far
/// the work got before the game screen needed them.
/// </summary>
public class PoolsMadeAheadTests : IDisposable
{
    public PoolsMadeAheadTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>What a caller of the pools can see: each pool's key and sizes in table order, the parked copies in the order they were made, and what Initialize logged.</summary>
    private sealed record Observed(string Pools, string Copies, string Logged);

    /// <summary>
    /// The number of copies Initialize leaves under the manager: each row's share of copies made
    /// rather than owed, added up. It is smaller than the sum of the pool sizes, because some pools
    /// owe part of theirs.
    /// </summary>
    private static int MadeUpFront => Enumerable.Range(0, ResourceManager.PoolTable.Count).Sum(ResourceManager.MadeAheadCount);

    /// <summary>
    /// Turns the state into text, because the two runs compared hold different objects and their
    /// references could never be equal. Call it after Initialize: before that GetPool gives null
    /// and each pool would read as missing. The first logsBefore lines are skipped, so just what
    /// was logged after that count is compared.
    /// </summary>
    private static Observed Observe(PoolTestScene scene, int logsBefore)
    {
        var pools = ResourceManager.PoolTable.Select(row =>
        {
            // The key is the last part of the path, so Prefabs/FX/FX_Charging gives FX_Charging.
            var key = row.Path[(row.Path.LastIndexOf('/') + 1)..];
            var pool = scene.Manager.GetPool(key);
            return pool == null ? key + " missing" : $"{key} {pool.StackCount}/{pool.FreeCount}";
        });
        var copies = scene.ManagerObject.Children.Select(c =>
        {
            var marker = c.GetComponent<PoolComponent>();
            return $"{c.Name}:{marker?.PoolKey}:{c.ActiveSelf}:{marker?.IsParked}:{ReferenceEquals(marker?.Pool, scene.Manager.GetPool(marker?.PoolKey ?? ""))}";
        });
        return new Observed(
            string.Join("\n", pools),
            string.Join("\n", copies),
            string.Join("\n", scene.Host.Logs.Lines().Skip(logsBefore)));
    }

    private static Observed InitializedAfter(int quietSteps)
    {
        using var scene = new PoolTestScene();
        scene.Manager.MakeAhead();
        // Ends at the step limit or when the work runs out, whichever comes first, so 0 does no
        // work ahead and int.MaxValue does all of it.
        for (int i = 0; i < quietSteps && scene.Engine.QuietWork.RunStep(); i++)
        {
        }

        // Counted after the quiet work, so that a line logged by the work itself is not taken for
        // one of Initialize's.
        int before = scene.Host.Logs.Lines().Count();
        scene.Manager.Initialize();
        return Observe(scene, before);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(300)]
    [InlineData(315)]
    [InlineData(316)]
    [InlineData(1500)]
    [InlineData(int.MaxValue)]
    public void InitializeGivesTheSamePoolsCopiesAndOrderHoweverFarTheWorkAheadGot(int quietSteps)
    {
        // Declared outside the using block so that the first scene is closed before the second
        // opens; both work on the same static game state.
        Observed plain;
        using (var scene = new PoolTestScene())
        {
            int before = scene.Host.Logs.Lines().Count();
            scene.Manager.Initialize();
            plain = Observe(scene, before);
        }

        var ahead = InitializedAfter(quietSteps);

        Assert.Equal(plain.Pools, ahead.Pools);
        Assert.Equal(plain.Copies, ahead.Copies);
        Assert.Equal("ResourceManager.Initialize()", ahead.Logged);
        // Copies holds one line for each child of the manager, so the number of lines is the
        // number of copies. This catches an error that both runs would share.
        Assert.Equal(MadeUpFront, ahead.Copies.Split('\n').Length);
    }

    [Fact]
    public void CopiesMadeAheadAreParkedButNoneCanBeGotBeforeInitialize()
    {
        using var scene = new PoolTestScene();
        // Get on a key whose pool is not open yet logs an error, even though copies for it are
        // already parked; the expected text is given before that happens.
        scene.Host.Logs.Expect("ResourceManager.Get() : key not found => ");
        scene.Manager.MakeAhead();
        while (scene.Engine.QuietWork.RunStep())
        {
        }

        Assert.Equal(MadeUpFront, scene.ManagerObject.ChildCount);
        Assert.All(scene.ManagerObject.Children, c => Assert.False(c.ActiveSelf));
        Assert.Contains($"ResourceManager: {MadeUpFront} copies made ahead", scene.Host.Logs.Lines(LogLevel.Info));
        Assert.DoesNotContain("ResourceManager.Initialize()", scene.Host.Logs.Lines());
        Assert.False(scene.Manager.IsInitialized);
        Assert.Null(scene.Manager.Get("Block", null));
        Assert.Null(scene.Manager.GetPool("Block"));

        // Initialize only hands over what was made: the copies are the same objects.
        var made = scene.ManagerObject.Children.ToArray();
        scene.Manager.Initialize();
        Assert.Equal(made, scene.ManagerObject.Children);
        Assert.Contains(scene.Manager.Get("Block", null), made);
    }

    [Fact]
    public void WorkAheadAfterInitializeOrTwiceAskedMakesNothingMore()
    {
        using var scene = new PoolTestScene();
        scene.Manager.MakeAhead();
        scene.Manager.MakeAhead();
        // Ten steps leave the work unfinished, so Initialize has to complete it and the last
        // MakeAhead finds nothing to do. A second queue of work would show as extra children under
        // the manager.
        for (int i = 0; i < 10; i++)
        {
            scene.Engine.QuietWork.RunStep();
        }

        scene.Manager.Initialize();
        scene.Manager.MakeAhead();
        while (scene.Engine.QuietWork.RunStep())
        {
        }

        Assert.Equal(MadeUpFront, scene.ManagerObject.ChildCount);
        // The closing line is logged when the quiet work itself makes the last copy. Here
        // Initialize took over before that, so the line must not appear.
        Assert.DoesNotContain(scene.Host.Logs.Lines(), l => l.EndsWith("copies made ahead", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkAheadStopsQuietlyWhenTheManagerIsGone()
    {
        using var scene = new PoolTestScene();
        scene.Manager.MakeAhead();
        for (int i = 0; i < 100; i++)
        {
            scene.Engine.QuietWork.RunStep();
        }

        // The manager goes while its work is still queued. The next step still runs and gives
        // true, finds the manager gone and drops the rest without an error, which leaves the queue
        // empty.
        SceneObject.DestroyImmediate(scene.ManagerObject);

        Assert.True(scene.Engine.QuietWork.RunStep());
        Assert.False(scene.Engine.QuietWork.HasWork);
        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Error));
    }

    // ---- through the real screens ----

    private static void AssertTheGameScreenHasItsPools(HomeFixture f)
    {
        Assert.Equal("GameScene", f.Host.Engine.Scenes.ActiveSceneName);
        var rm = ResourceManager.instance!;
        Assert.True(rm.IsInitialized);
        // A missing pool counts as -1, so the list keeps one entry for each row and the mismatch
        // shows at the row it belongs to.
        var sizes = ResourceManager.PoolTable.Select(row => rm.GetPool(row.Path[(row.Path.LastIndexOf('/') + 1)..])?.StackCount ?? -1);
        Assert.Equal(ResourceManager.PoolTable.Select(row => row.Count), sizes);
        // Every parked copy belongs to its pool: none is left over from work done ahead.
        var parked = rm.SceneObject.Children;
        // Copies given to the screen have moved to other parents, so the manager's children must
        // be exactly the parked ones. A copy made ahead but not taken over by a pool would make
        // the child count too high.
        Assert.Equal(ResourceManager.PoolTable.Sum(row => rm.GetPool(row.Path[(row.Path.LastIndexOf('/') + 1)..])!.ParkedCount), parked.Count);
        Assert.All(parked, c => Assert.Same(rm.GetPool(c.GetComponent<PoolComponent>()!.PoolKey), c.GetComponent<PoolComponent>()!.Pool));
        var board = GameScene.instance!.Board!;
        Assert.All(board.Blocks.Cast<Block?>(), b => Assert.NotNull(b));

        // The screen holds its cells and effects from what was made ahead: nothing owed was made for it.
        Assert.All(Enumerable.Range(0, ResourceManager.PoolTable.Count), row =>
            Assert.Equal(ResourceManager.MadeAheadCount(row), rm.GetPool(ResourceManager.KeyOf(ResourceManager.PoolTable[row].Path))!.Made));
        // A pool warns when it grows past its size, so no warnings means that the table's sizes
        // were enough to open the screen.
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(700)]
    [InlineData(int.MaxValue)]
    public void ClassicPressedBeforeOrAfterTheWorkAheadFinishedOpensTheSameGameScreen(int quietSteps)
    {
        using var f = new HomeFixture();
        // Set before the home screen loads, because without it the tutorial opens the game screen
        // by itself, as the next test shows, and Classic could not be pressed.
        f.Store(d => d.TutorialPlayed = true);
        var home = f.Load();
        Assert.True(f.FinishStartUp());
        f.Host.Step();
        for (int i = 0; i < quietSteps && f.Host.Engine.QuietWork.RunStep(); i++)
        {
        }

        // Taken before the click, so the check at the end can show that these same objects lived
        // through the scene change and belong to the pools now open.
        var madeAhead = ResourceManager.instance!.SceneObject.Children.ToArray();
        f.Host.Click(home.ButtonClassic!);
        f.Host.Step(2);

        AssertTheGameScreenHasItsPools(f);
        Assert.Equal(EGameMode.CLASSIC, GameManager.Instance!.GameMode);
        Assert.All(madeAhead, c =>
        {
            Assert.True(c.IsAlive);
            var marker = c.GetComponent<PoolComponent>()!;
            Assert.Same(ResourceManager.instance!.GetPool(marker.PoolKey), marker.Pool);
        });
    }

    [Fact]
    public void TheFirstRunsTutorialOpensWhileTheWorkAheadIsUnderWay()
    {
        using var f = new HomeFixture();
        f.Load();

        // A few quiet steps a frame, as a window gives them, until the tutorial has opened the game screen.
        int madeBeforeTheGameScreen = 0;
        Assert.True(f.Host.StepUntil(() =>
        {
            // Tested before any quiet work, so no step runs once the game screen is open and the
            // count below keeps its last value from before.
            if (f.Host.Engine.Scenes.ActiveSceneName == "GameScene")
            {
                return true;
            }

            for (int i = 0; i < 20; i++)
            {
                f.Host.Engine.QuietWork.RunStep();
            }

            madeBeforeTheGameScreen = ResourceManager.instance!.MadeAhead;
            return false;
        }, 600));
        // At least one copy made and at least one still missing proves that the screen opened in
        // the middle of the work, which is the case this test is about.
        Assert.InRange(madeBeforeTheGameScreen, 1, MadeUpFront - 1);
        f.Host.Step(2);

        AssertTheGameScreenHasItsPools(f);
        Assert.Equal(EGameMode.TUTORIAL, GameManager.Instance!.GameMode);
        // One step is enough to clear what was still queued, since Initialize has already
        // completed the pools.
        f.Host.Engine.QuietWork.RunStep();
        Assert.False(f.Host.Engine.QuietWork.HasWork);
    }
}
