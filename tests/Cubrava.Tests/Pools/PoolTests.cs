/*
 * Pins down Pool, which serves copies of one template and parks the free ones, inactive, under the
 * ResourceManager's object. The constructor makes all its copies at once, while Pool.Owing makes
 * none: it counts them as free and builds them in MakeOwed or when Get finds nothing parked. Get
 * hands out the last parked copy, still inactive, and Return resets it and parks it again. Each
 * test opens a PoolTestScene before it makes a pool, because the copies need the manager's object
 * as their parent, and the scene's Built counter tells how many copies were really made.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class PoolTests
{
    /// <summary>
    /// Two copies serve the first two calls; the third finds none, so the pool makes one more and
    /// its size goes from 2 to 3, the second number in the warning. With a null parent the copy
    /// stays under the manager, and it is up to the caller to switch it on.
    /// </summary>
    [Fact]
    public void AnEmptyPoolGrowsByOneCopyAndWarns()
    {
        using var scene = new PoolTestScene();
        var pool = new Pool("Block", scene.CountingTemplate("Prefabs/Test/Block"), 2);
        var first = pool.Get(null);
        var second = pool.Get(null);

        var third = pool.Get(null);

        Assert.Equal(3, scene.Built);
        Assert.Equal(3, pool.StackCount);
        Assert.Contains("Get: Block (1/3)", scene.Host.Logs.Lines(LogLevel.Warning));
        Assert.False(third.ActiveSelf);
        Assert.Same(scene.ManagerObject, third.Parent);
        Assert.Equal(3, new HashSet<SceneObject> { first, second, third }.Count);
    }

    [Fact]
    public void CopiesAreMadeInactiveUnderTheManagerAndMarkedWithTheirPool()
    {
        using var scene = new PoolTestScene();
        var pool = new Pool("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 3);

        Assert.Equal(3, scene.ManagerObject.ChildCount);
        foreach (var copy in scene.ManagerObject.Children)
        {
            Assert.False(copy.ActiveSelf);
            // The marker ties a copy to its pool: the manager's Return looks the pool up by
            // PoolKey.
            var marker = copy.GetComponent<PoolComponent>();
            Assert.NotNull(marker);
            Assert.Same(pool, marker!.Pool);
            Assert.Equal("Thing", marker.PoolKey);
        }

        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void GetUnderAParentKeepsTheWorldPlacement()
    {
        using var scene = new PoolTestScene();
        scene.ManagerObject.Position = new Vector3(5, 0, 0);
        var pool = new Pool("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 1);
        var parent = new SceneObject("Parent") { Position = new Vector3(2, 3, 0), LocalScale = new Vector3(2, 2, 1) };

        // The copy stood at the manager's (5, 0, 0) with scale one and must still do so in the
        // world. Under a parent at (2, 3, 0) with scale 2 that means a local position of (1.5,
        // -1.5, 0) and a local scale of (0.5, 0.5, 1).
        var copy = pool.Get(parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Position);
        Assert.Equal(new Vector3(1, 1, 1), copy.LossyScale);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void AReturnedCopyIsResetParkedAndHandedOutNext()
    {
        using var scene = new PoolTestScene();
        var pool = new Pool("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 2);
        // The parent is moved and turned so that local and world values differ; a reset done
        // before the copy is back under the manager would show up in the world values below.
        var parent = new SceneObject("Parent") { Position = new Vector3(1, 1, 0), LocalRotation = 30 };
        var copy = pool.Get(parent);
        copy.SetActive(true);
        copy.Position = new Vector3(4, -2, 1);
        copy.Rotation = 45;
        copy.LocalScale = new Vector3(0.5f, 0.5f, 1);

        pool.Return(copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(scene.ManagerObject, copy.Parent);
        Assert.Equal(Vector3.Zero, copy.Position);
        Assert.Equal(0f, copy.Rotation);
        Assert.Equal(Vector3.One, copy.LocalScale);
        // One other copy was parked all along, so this also shows the order: the copy returned
        // last is on top and goes out first.
        Assert.Same(copy, pool.Get(null));
    }

    [Fact]
    public void ASecondReturnOfAParkedCopyIsRefused()
    {
        using var scene = new PoolTestScene();
        scene.Host.Logs.Expect("Pool.Return() : already in the pool => ");
        var pool = new Pool("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 1);
        var copy = pool.Get(null);
        pool.Return(copy);

        pool.Return(copy);

        Assert.Contains("Pool.Return() : already in the pool => Thing (Thing)", scene.Host.Logs.Lines(LogLevel.Error));
        Assert.Equal(1, pool.FreeCount);

        // Two users get two objects, never the same one twice.
        var a = pool.Get(null);
        var b = pool.Get(null);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// Copies count as parked from the moment they are made, so the refusal also covers one that
    /// was never handed out.
    /// </summary>
    [Fact]
    public void ACopyParkedByTheConstructorCannotBeReturnedAgain()
    {
        using var scene = new PoolTestScene();
        scene.Host.Logs.Expect("Pool.Return() : already in the pool => ");
        var pool = new Pool("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 1);
        var parked = scene.ManagerObject.GetChild(0);

        pool.Return(parked);

        Assert.Equal(1, pool.FreeCount);
        Assert.Single(scene.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void APoolThatOwesCopiesHandsThemOutWithoutAWarningUpToItsSizeAndWarnsOnTheNext()
    {
        using var scene = new PoolTestScene();
        var pool = Pool.Owing("Thing", scene.CountingTemplate("Prefabs/Test/Thing"), 4);
        pool.MakeOwed(1);
        var parent = new SceneObject("Parent") { Position = new Vector3(2, 0, 0) };
        // The tuple reads copies built, size, free and parked. One copy is really there, yet all
        // four count as free, since the three owed ones can still be had.
        Assert.Equal((1, 4, 4, 1), (scene.Built, pool.StackCount, pool.FreeCount, pool.ParkedCount));

        var got = new List<SceneObject>();
        // The first Get takes the one parked copy, so Built stays 1. The next three each build an
        // owed copy on the spot: Built goes 2, 3, 4 while the free count falls 2, 1, 0 and the
        // size stays 4.
        for (int i = 0; i < 4; i++)
        {
            got.Add(pool.Get(i % 2 == 0 ? parent : null));
            Assert.Equal((i + 1, 4, 3 - i, 0), (scene.Built, pool.StackCount, pool.FreeCount, pool.ParkedCount));
        }

        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));
        Assert.Equal(4, got.Distinct().Count());
        for (int i = 0; i < 4; i++)
        {
            // Made as a copy is made up front: parked under the manager, inactive and marked, then moved to the parent.
            Assert.False(got[i].ActiveSelf);
            Assert.Same(i % 2 == 0 ? parent : scene.ManagerObject, got[i].Parent);
            Assert.Same(pool, got[i].GetComponent<PoolComponent>()!.Pool);
            Assert.False(got[i].GetComponent<PoolComponent>()!.IsParked);
        }

        // Nothing is parked or owed any more, so this call grows the pool past its size, and only
        // now does it warn. All five copies are out together, which is what MostOut records.
        var fifth = pool.Get(null);

        Assert.Equal(new[] { "Get: Thing (1/5)" }, scene.Host.Logs.Lines(LogLevel.Warning));
        Assert.Equal((5, 5, 0), (scene.Built, pool.StackCount, pool.FreeCount));
        Assert.Equal(5, pool.MostOut);

        pool.Return(got[0]);
        Assert.Same(scene.ManagerObject, got[0].Parent);
        Assert.Same(got[0], pool.Get(null));
    }

    [Fact]
    public void OwedCopiesAreMadeInOrderAfterTheOnesMadeFirst()
    {
        using var scene = new PoolTestScene();
        int n = 0;
        // The build callback runs after the template has named the object, so the number replaces
        // that name and tells the order in which the copies were built.
        var pool = Pool.Owing("Thing", scene.CountingTemplate("Prefabs/Test/Thing", o => o.Name = "Thing " + n++), 3);
        pool.MakeOwed(2);

        var first = pool.Get(null);
        var second = pool.Get(null);
        var third = pool.Get(null);

        // Last in, first out among those made; the owed one is made when none is left.
        Assert.Equal(new[] { "Thing 1", "Thing 0", "Thing 2" }, new[] { first.Name, second.Name, third.Name });
        // With a null parent the copies never leave the manager, so its children keep the order of
        // making even though Get handed them out in another.
        Assert.Equal(new[] { "Thing 0", "Thing 1", "Thing 2" }, scene.ManagerObject.Children.Select(c => c.Name));
        Assert.Empty(scene.Host.Logs.Lines(LogLevel.Warning));
    }
}
