using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class ResourceManagerTests
{
    private static readonly string[] Keys =
    {
        "Block", "BlockSet", "FX_BlockDrop_Red", "FX_BlockDrop_Orange", "FX_BlockDrop_Yellow", "FX_BlockDrop_Green",
        "FX_BlockDrop_Sky", "FX_BlockDrop_Blue", "FX_BlockDrop_Purple", "FX_Guide_Red_01", "FX_Guide_Orange_01",
        "FX_Guide_Yellow_01", "FX_Guide_Green_01", "FX_Guide_Sky_01", "FX_Guide_Blue_01", "FX_Guide_Purple_01",
        "FX_Removal_Red_01", "FX_Removal_Orange_01", "FX_Removal_Yellow_01", "FX_Removal_Green_01",
        "FX_Removal_Sky_01", "FX_Removal_Blue_01", "FX_Removal_Purple_01", "FX_RemainingRemoval_Red",
        "FX_RemainingRemoval_Orange", "FX_RemainingRemoval_Yellow", "FX_RemainingRemoval_Green",
        "FX_RemainingRemoval_Sky", "FX_RemainingRemoval_Blue", "FX_RemainingRemoval_Purple", "TMP_Typo_Good",
        "TMP_Typo_Great", "TMP_Typo_Excellent", "TMP_Typo_Amazing", "TMP_Typo_Incredible", "TMP_Typo_Score",
        "TMP_Typo_Plus", "TMP_ComboSet", "FX_ReviveCount", "BonusTime", "FX_Burst_BingBing_01", "FX_Charging",
    };

    [Fact]
    public void InitializeBuildsTheFortyTwoPoolsWithTheirCounts()
    {
        using var scene = new PoolTestScene(initialize: true);
        var rm = scene.Manager;

        var keys = new List<string>();
        int total = 0;
        foreach (var (path, count) in ResourceManager.PoolTable)
        {
            var key = path[(path.LastIndexOf('/') + 1)..];
            keys.Add(key);
            var pool = rm.GetPool(key);
            Assert.NotNull(pool);
            Assert.Equal(count, pool!.StackCount);
            Assert.Equal(count, pool.FreeCount);
            total += count;
        }

        Assert.Equal(Keys, keys);
        Assert.Equal(2056, total);
        Assert.Equal(2056, scene.ManagerObject.ChildCount);
        Assert.Equal(664, rm.GetPool("Block")!.StackCount);
        Assert.Equal(300, rm.GetPool("FX_BlockDrop_Red")!.StackCount);
        Assert.Equal(64, rm.GetPool("FX_BlockDrop_Purple")!.StackCount);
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
        Assert.Equal(663, pool!.FreeCount);
        Assert.Equal(2056, scene.ManagerObject.ChildCount);
        Assert.NotNull(borrowed);
    }

    [Fact]
    public void TheSixHundredSixtyFifthBlockIsMadeOnDemandWithAWarning()
    {
        using var scene = new PoolTestScene(initialize: true);
        var parent = new SceneObject("Board");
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

    [Theory]
    [InlineData("FX_Guide_Red")]
    [InlineData("Prefabs/Block")]
    [InlineData("block")]
    public void GetOfAnUnknownKeyLogsAndGivesNull(string key)
    {
        using var scene = new PoolTestScene(initialize: true);

        Assert.Null(scene.Manager.Get(key, null));
        Assert.Contains("ResourceManager.Get() : key not found => " + key, scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void GetBeforeInitializeIsAnUnknownKey()
    {
        using var scene = new PoolTestScene();

        Assert.Null(scene.Manager.Get("Block", null));
        Assert.Contains("ResourceManager.Get() : key not found => Block", scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ReturnOfAnObjectFromNoPoolLeavesItWhereItWas()
    {
        using var scene = new PoolTestScene(initialize: true);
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
        var odd = new SceneObject("Odd");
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
        var copy = scene.Manager.Get("FX_Removal_Sky_01", new SceneObject("Board"))!;
        copy.SetActive(true);

        scene.Manager.Return(copy);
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
        using var host = new HeadlessHost();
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

        scene.Engine.Scenes.LoadSceneNow("Empty");

        Assert.True(scene.ManagerObject.IsAlive);
        Assert.Same(scene.Manager, ResourceManager.instance);
        Assert.Equal(664, scene.Manager.GetPool("Block")!.FreeCount);
    }
}
