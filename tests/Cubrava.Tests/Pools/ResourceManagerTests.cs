/*
 * Checks ResourceManager as the keyed way into the pools. Initialize makes one Pool for each row
 * of PoolTable whose template is found; Get and Return then find the pool by its key, and a wrong
 * key is logged and answered with null or by leaving the object alone, not with an exception. Two
 * pools, the cells and the red drop effects, start with fewer copies than their size and owe the
 * rest, which Get makes on demand and QuietWork makes in advance. Tests that need working pools
 * pass initialize: true to PoolTestScene.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class ResourceManagerTests : IDisposable
{
    public ResourceManagerTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Must stay above Pools: static fields are set in the order they are written, and Pools reads
    /// this one. The order of the colours matters too, since the pools are compared with the table
    /// row by row. Two pools, four effect families of seven colours and twelve single ones make 2 +
    /// 28 + 12 = 42.
    /// </summary>
    private static readonly string[] Colours = { "Red", "Orange", "Yellow", "Green", "Sky", "Blue", "Purple" };

    /// <summary>The 42 pools in the order they are made, with the copies each starts with.</summary>
    private static readonly (string Key, int Count)[] Pools =
        new[] { ("Block", 664), ("BlockSet", 8) }
        .Concat(Colours.Select(c => ("FX_BlockDrop_" + c, c == "Red" ? 300 : 64)))
        .Concat(Colours.Select(c => ("FX_Guide_" + c + "_01", 16)))
        .Concat(Colours.Select(c => ("FX_Removal_" + c + "_01", 16)))
        .Concat(Colours.Select(c => ("FX_RemainingRemoval_" + c, 64)))
        .Concat(new[]
        {
            ("TMP_Typo_Good", 3), ("TMP_Typo_Great", 3), ("TMP_Typo_Excellent", 3), ("TMP_Typo_Amazing", 3),
            ("TMP_Typo_Incredible", 3), ("TMP_Typo_Score", 1), ("TMP_Typo_Plus", 1), ("TMP_ComboSet", 1),
            ("FX_ReviveCount", 1), ("BonusTime", 3), ("FX_Burst_BingBing_01", 3), ("FX_Charging", 3),
        })
        .ToArray();

    /// <summary>
    /// Comes to 1478: the 2056 copies of all pools less the 350 cells and 228 red drop effects that
    /// are owed.
    /// </summary>
    private static int MadeUpFront => Enumerable.Range(0, ResourceManager.PoolTable.Count).Sum(ResourceManager.MadeAheadCount);

    [Fact]
    public void InitializeBuildsTheFortyTwoPoolsWithTheirCounts()
    {
        using var scene = new PoolTestScene(initialize: true);
        var rm = scene.Manager;

        var made = new List<(string, int)>();
        foreach (var (path, _) in ResourceManager.PoolTable)
        {
            var key = path[(path.LastIndexOf('/') + 1)..];
            var pool = rm.GetPool(key);
            Assert.NotNull(pool);
            // Owed copies count as free, so right after Initialize a pool's free count equals its
            // size even where part of it is not made yet.
            Assert.Equal(pool!.StackCount, pool.FreeCount);
            made.Add((key, pool.StackCount));
        }

        Assert.Equal(42, Pools.Length);
        // Compares order as well as keys and sizes, so a row moved, added or resized in PoolTable
        // has to be changed in Pools too.
        Assert.Equal(Pools, made);
        Assert.Equal(2056, Pools.Sum(p => p.Count));

        // Made up front: every pool whole but the cells and the red drop effects, which owe the rest of their size.
        Assert.Equal(314, rm.GetPool("Block")!.ParkedCount);
        Assert.Equal(72, rm.GetPool("FX_BlockDrop_Red")!.ParkedCount);
        Assert.Equal(MadeUpFront, scene.ManagerObject.ChildCount);
        Assert.Equal(2056 - 350 - 228, MadeUpFront);
        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Error));
        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void ASecondInitializeLogsAgainAndChangesNothing()
    {
        using var scene = new PoolTestScene(initialize: true);
        var pool = scene.Manager.GetPool("Block");
        var borrowed = scene.Manager.Get("Block", null);

        scene.Manager.Initialize();

        Assert.Equal(2, scene.Host.Logs.Lines(LogLevel.Info).Count(l => l == "ResourceManager.Initialize()"));
        Assert.Same(pool, scene.Manager.GetPool("Block"));
        // The borrowed copy is still out, so 664 less 1 are free; a rebuilt pool would show 664
        // again. The child count below stays the same because a copy got with a null parent
        // remains under the manager.
        Assert.Equal(663, pool!.FreeCount);
        Assert.Equal(MadeUpFront, scene.ManagerObject.ChildCount);
        Assert.NotNull(borrowed);
    }

    [Fact]
    public void TheSixHundredSixtyFifthBlockIsMadeOnDemandWithAWarning()
    {
        using var scene = new PoolTestScene(initialize: true);
        var parent = new SceneObject("Board");
        // The first 314 calls take parked cells and the other 350 each make an owed one. None of
        // them warns, since the pool is still within its size; only the next call takes it from
        // 664 to 665.
        for (int i = 0; i < 664; i++)
        {
            scene.Manager.Get("Block", parent);
        }

        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));

        var extra = scene.Manager.Get("Block", parent);

        Assert.Equal(new[] { "Get: Block (1/665)" }, scene.Host.Logs.Lines(LogLevel.Warning));
        Assert.NotNull(extra);
        Assert.False(extra!.ActiveSelf);
        Assert.Same(parent, extra.Parent);
        Assert.NotNull(extra.GetComponent<Block>());
    }

    [Fact]
    public void QuietWorkKeepsTheCellsSpareCopiesMadeWithinThePoolsSize()
    {
        using var scene = new PoolTestScene(initialize: true);
        var pool = scene.Manager.GetPool("Block")!;
        var parent = new SceneObject("Board");
        // Takes 264 of the 314 parked cells, which leaves exactly 50. That is still enough, so no
        // quiet work is queued yet.
        for (int i = 0; i < 314 - 50; i++)
        {
            scene.Manager.Get("Block", parent);
        }

        Assert.False(scene.Engine.QuietWork.HasWork);

        // One more leaves 49 and queues work, which makes a single cell to get back to 50. Making
        // it changes no free count: 664 less the 265 taken are free before and after, as the cell
        // only goes from owed to parked.
        scene.Manager.Get("Block", parent);
        Assert.Equal(49, pool.ParkedCount);
        Assert.True(scene.Engine.QuietWork.HasWork);
        while (scene.Engine.QuietWork.RunStep())
        {
        }

        Assert.Equal(50, pool.ParkedCount);
        Assert.Equal(664 - 265, pool.FreeCount);

        // Taken down to the last owed copy, the pool makes no more than its size in the quiet work.
        for (int i = 0; i < 664 - 265; i++)
        {
            scene.Manager.Get("Block", parent);
        }

        while (scene.Engine.QuietWork.RunStep())
        {
        }

        Assert.Equal((664, 0, 0), (pool.StackCount, pool.FreeCount, pool.ParkedCount));
        Assert.Equal(664, parent.ChildCount);
        // No cell is left under the manager, so its children are what was made up front less the
        // 314 cells.
        Assert.Equal(MadeUpFront - 314, scene.ManagerObject.ChildCount);
        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Keys are matched whole and by case: the first lacks its _01 ending, the second is the path
    /// and not the key, and the third differs from Block in its first letter alone.
    /// </summary>
    [Theory]
    [InlineData("FX_Guide_Red")]
    [InlineData("Prefabs/Block")]
    [InlineData("block")]
    public void GetOfAnUnknownKeyLogsAndGivesNull(string key)
    {
        using var scene = new PoolTestScene(initialize: true);
        scene.Host.Logs.Expect("ResourceManager.Get() : key not found => ");

        Assert.Null(scene.Manager.Get(key, null));
        Assert.Contains("ResourceManager.Get() : key not found => " + key, scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void GetBeforeInitializeIsAnUnknownKey()
    {
        using var scene = new PoolTestScene();
        scene.Host.Logs.Expect("ResourceManager.Get() : key not found => ");

        Assert.Null(scene.Manager.Get("Block", null));
        Assert.Contains("ResourceManager.Get() : key not found => Block", scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ReturnOfAnObjectFromNoPoolLeavesItWhereItWas()
    {
        using var scene = new PoolTestScene(initialize: true);
        // An object without a PoolComponent is reported under the name Pool.Return(), although the
        // call goes to the manager. It keeps its parent, its place and its active state.
        scene.Host.Logs.Expect("Pool.Return() : PoolComponent not found");
        var parent = new SceneObject("Parent");
        var stranger = new SceneObject("Stranger", parent) { LocalPosition = new System.Numerics.Vector3(1, 2, 0) };

        scene.Manager.Return(stranger);

        Assert.Contains("Pool.Return() : PoolComponent not found", scene.Host.Logs.Lines(LogLevel.Error));
        Assert.Same(parent, stranger.Parent);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), stranger.LocalPosition);
    }

    [Fact]
    public void ReturnWithAKeyThatHasNoPoolLeavesTheObjectAlone()
    {
        using var scene = new PoolTestScene(initialize: true);
        scene.Host.Logs.Expect("ResourceManager.Return() : key not found => ");
        var odd = new SceneObject("Odd");
        // Having a marker is not enough: the manager looks up its PoolKey, and a key without a
        // pool is logged with a different message from that of an object with no marker.
        odd.AddComponent<PoolComponent>(c => c.PoolKey = "FX_Nothing");

        scene.Manager.Return(odd);

        Assert.Contains("ResourceManager.Return() : key not found => FX_Nothing", scene.Host.Logs.Lines(LogLevel.Error));
        Assert.True(odd.ActiveSelf);
        Assert.Null(odd.Parent);
    }

    [Fact]
    public void ReturnGivesTheCopyBackToItsOwnPool()
    {
        using var scene = new PoolTestScene(initialize: true);
        scene.Host.Logs.Expect("Pool.Return() : already in the pool => ");
        var copy = scene.Manager.Get("FX_Removal_Sky_01", new SceneObject("Board"))!;
        copy.SetActive(true);

        scene.Manager.Return(copy);
        // The second return is refused, so the free count ends at the pool's full 16 and not at
        // 17, with one error logged.
        scene.Manager.Return(copy);

        var pool = scene.Manager.GetPool("FX_Removal_Sky_01")!;
        Assert.Equal(16, pool.FreeCount);
        Assert.False(copy.ActiveSelf);
        Assert.Same(scene.ManagerObject, copy.Parent);
        Assert.Single(scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void AMissingTemplateIsReportedAndItsKeyStaysUnknown()
    {
        // A bare host is used because PoolTestScene registers the templates. Initialize reports
        // the missing template and goes on to the end, so the manager counts as initialized while
        // the key has no pool.
        using var host = new HeadlessHost();
        host.Logs.Expect("ResourceManager.Initialize() : template not found => ");
        host.Logs.Expect("ResourceManager.Get() : key not found => ");
        var rm = new SceneObject("ResourceManager").AddComponent<ResourceManager>();

        rm.Initialize();

        Assert.Contains("ResourceManager.Initialize() : template not found => Prefabs/Block", host.Logs.Lines(LogLevel.Error));
        Assert.Null(rm.Get("Block", null));
        Assert.True(rm.IsInitialized);
    }

    [Fact]
    public void PooledCopiesSurviveASceneLoad()
    {
        using var scene = new PoolTestScene(initialize: true);
        scene.Engine.Scenes.Register("Empty", () => { });

        // The manager's object and the copies under it must outlive the change of scene, since the
        // static instance and its pools are used again by the next screen.
        scene.Engine.Scenes.LoadSceneNow("Empty");

        Assert.True(scene.ManagerObject.IsAlive);
        Assert.Same(scene.Manager, ResourceManager.instance);
        Assert.Equal(664, scene.Manager.GetPool("Block")!.FreeCount);
    }
}
