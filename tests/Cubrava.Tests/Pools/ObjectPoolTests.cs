/*
 * Exercises ObjectPool, which keeps its free copies on a stack as switched-off objects under its
 * own object, together with the timers AutoKillPooled and AutoDisable. Each test starts a headless
 * engine first; pools then come from MakePool, and copies are taken with GetObject and given back
 * with ReturnObject or Reset. The constructor and Dispose reset the game's static state, which the
 * test framework runs around each single test because it makes a new instance of the class for it.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class ObjectPoolTests : IDisposable
{
    public ObjectPoolTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static Prefab Template(string name = "Player") => new(name, "Prefabs/" + name, () => new SceneObject(name));

    /// <summary>
    /// Steps one frame before returning, so a test finds the initial copies already made and can
    /// look at the stack at once.
    /// </summary>
    private static ObjectPool MakePool(HeadlessHost host, int initialSize, Prefab? template = null)
    {
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>(p =>
        {
            p.objectTemplate = template ?? Template();
            p.initialSize = initialSize;
        });
        host.Step();
        return pool;
    }

    [Fact]
    public void TheInitialCopiesAreMadeBeforeTheFirstFrameParkedUnderThePool()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(host, 3);

        Assert.Equal(3, pool.instances.Count);
        Assert.Equal(3, pool.SceneObject.ChildCount);
        Assert.All(pool.SceneObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void GetObjectOnAnEmptyPoolMakesAnActiveCopyNamingThePool()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(host, 0);

        var copy = pool.GetObject();

        Assert.True(copy.ActiveSelf);
        Assert.Same(pool, copy.GetComponent<PooledObject>()!.pool);
        Assert.Same(pool.SceneObject, copy.Parent);
    }

    /// <summary>
    /// The destroyed copy's reference stays on the stack, so GetObject pops a dead entry and makes
    /// a new copy in its place. The one entry left shows that the second parked copy was not
    /// touched: skipping on to it would have left the stack empty.
    /// </summary>
    [Fact]
    public void AParkedCopyThatWasDestroyedIsReplacedWhenPopped()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(host, 2);
        var top = pool.instances.Peek();
        SceneObject.DestroyImmediate(top);

        var copy = pool.GetObject();

        Assert.NotSame(top, copy);
        Assert.True(copy.IsAlive && copy.ActiveSelf);
        Assert.Single(pool.instances);
    }

    /// <summary>
    /// Only the scale goes back to one here. Position and parent stay, unlike Pool.Return, which
    /// resets the whole placement and moves the copy back under the manager.
    /// </summary>
    [Fact]
    public void ReturnObjectParksAtScaleOneKeepingParentAndPosition()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(host, 0);
        var copy = pool.GetObject();
        copy.LocalScale = new Vector3(3, 3, 1);
        copy.Position = new Vector3(1, 2, 0);

        pool.ReturnObject(copy);

        Assert.False(copy.ActiveSelf);
        Assert.Equal(Vector3.One, copy.LocalScale);
        Assert.Equal(new Vector3(1, 2, 0), copy.Position);
        Assert.Same(copy, pool.GetObject());
    }

    [Fact]
    public void ASecondReturnIsRefusedSoTwoUsersNeverShareACopy()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("[Pool] ReturnObject: already in the pool => ");
        var pool = MakePool(host, 0);
        var copy = pool.GetObject();
        pool.ReturnObject(copy);

        pool.ReturnObject(copy);

        Assert.Contains("[Pool] ReturnObject: already in the pool => Player", host.Logs.Lines(LogLevel.Error));
        // The stack holds the copy once, so the first call gives it out and the second makes a new
        // one. Had the second return been pushed too, both calls would give the same object.
        Assert.NotSame(pool.GetObject(), pool.GetObject());
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndTheRequestFails()
    {
        using var host = new HeadlessHost();
        // MakePool would fill in a default template, so the pool is added by hand. The name of its
        // object is what the log line shows in brackets.
        var pool = new SceneObject("Players").AddComponent<ObjectPool>();

        Assert.Throws<InvalidOperationException>(() => pool.GetObject());
        Assert.Contains("[Players] perfab Is Null", host.Logs.Lines(LogLevel.Info));
    }

    [Fact]
    public void ResetReturnsEveryActiveCopyAndAllDestroyOnlyTheActiveOnes()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(host, 1);
        var a = pool.GetObject();
        var b = pool.GetObject();

        pool.Reset();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Equal(2, pool.instances.Count);

        // Here c is one of a and b, and the other stays parked. AllDestroy empties the stack but
        // destroys just the copy in use, so the parked one is still alive although the pool no
        // longer knows it.
        var c = pool.GetObject();
        pool.AllDestroy();
        Assert.Empty(pool.instances);
        Assert.False(c.IsAlive);
        Assert.True(a.IsAlive || b.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoKillPooledReturnsOnTheFrameItsTimeHasGathered(bool pooled)
    {
        using var host = new HeadlessHost();
        var template = new Prefab("Fx", "Prefabs/Fx", () =>
        {
            var o = new SceneObject("Fx");
            o.AddComponent<AutoKillPooled>();
            return o;
        });
        var pool = MakePool(host, 0, template);
        var copy = pooled ? pool.GetObject() : template.Instantiate();

        // Five steps of 0.5 s come to 2.5 s and leave the copy on; the sixth, at 3 s, sends it
        // back to its pool. The copy built straight from the template has no pool to return to and
        // stays on.
        host.Step(5, 0.5f);
        Assert.True(copy.ActiveSelf);

        host.Step(1, 0.5f);
        Assert.Equal(!pooled, copy.ActiveSelf);
        Assert.Equal(pooled ? 1 : 0, pool.instances.Count);
    }

    [Fact]
    public void AutoDisableSwitchesOffAndStartsCountingAgainWhenShown()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Flash");
        var auto = obj.AddComponent<AutoDisable>(a => a.time = 1f);

        host.Step(2, 0.5f);
        Assert.False(obj.ActiveSelf);

        // Showing the object again must put the count back to 0 at once. With the old count kept,
        // the next half second would switch it off again instead of leaving it on.
        obj.SetActive(true);
        Assert.Equal(0f, auto.accTime);
        host.Step(1, 0.5f);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void SetAutoKillPooledAddsOrResetsTheTimer()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Fx");

        var first = AutoKillPooled.SetAutoKillPooled(obj, 2f);
        first.accTime = 1.5f;
        // The second call finds the timer already there and reuses it, with the time now 4 and the
        // gathered 1.5 s back to 0, so an object never carries two timers from repeated calls.
        var second = AutoKillPooled.SetAutoKillPooled(obj, 4f);

        Assert.Same(first, second);
        Assert.Equal((4f, 0f), (second.time, second.accTime));
    }
}
