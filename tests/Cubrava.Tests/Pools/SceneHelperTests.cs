using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests.Pools;

public class SceneHelperTests : IDisposable
{
    public SceneHelperTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void SortingLayerReachesEveryDescendantButNotACanvas()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var sprite = root.AddComponent<SpriteRenderer>();
        var child = new SceneObject("Child", root);
        var particles = child.AddComponent<ParticleSystem>();
        var hidden = new SceneObject("Hidden", child);
        hidden.SetActive(false);
        var label = hidden.AddComponent<Label>();
        var ui = new SceneObject("Ui", root);
        var canvas = ui.AddComponent<Canvas>();
        var image = new SceneObject("Icon", ui).AddComponent<SpriteRenderer>();

        Util.SetSortingLayerRecursively(root, "Floating", -1);

        foreach (var r in new ISorted[] { sprite, particles, label, image })
        {
            Assert.Equal(("Floating", -1), (r.SortingLayerName, r.SortingOrder));
        }

        Assert.Equal(("UI", 0), (canvas.SortingLayerName, canvas.SortingOrder));
    }

    [Fact]
    public void TouchRectSplitsItsWidthAroundThePivot()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("TouchLeft") { Position = new Vector3(1, -6, 2) };
        var rect = obj.AddComponent<RectTransform>();

        Util.SetTouchRectWidth(rect, -330, 165, 825, 300);

        Assert.Equal(new Vector2(990, 300), rect.Size);
        Assert.Equal(0.1666667f, rect.Pivot.X, 6);
        Assert.Equal(0.5f, rect.Pivot.Y);
        Assert.Equal(-3.3f, obj.Position.X, 5);
        Assert.Equal((-6f, 2f), (obj.Position.Y, obj.Position.Z));
    }

    [Fact]
    public void PermutationsOfThreeComeInPositionOrder()
    {
        var result = Util.GetPermutations(new List<string> { "a", "b", "c" })!;

        Assert.Equal(new[] { "abc", "acb", "bac", "bca", "cab", "cba" }, result.Select(p => string.Concat(p)));
    }

    [Fact]
    public void PermutationsOfFourAreTwentyFourDistinctNewLists()
    {
        var input = new List<int> { 1, 2, 3, 4 };

        var result = Util.GetPermutations(input)!;

        Assert.Equal(24, result.Count);
        Assert.Equal(24, result.Select(p => string.Join(",", p)).Distinct().Count());
        Assert.Equal(new[] { 1, 2, 3, 4 }, input);
        Assert.DoesNotContain(result, p => ReferenceEquals(p, input));
    }

    [Fact]
    public void PermutationsOfEdgeLists()
    {
        var same = new object();
        Assert.Null(Util.GetPermutations<int>(null));
        Assert.Empty(Util.GetPermutations(new List<int>())!);
        Assert.Equal(new[] { new List<int> { 7 } }, Util.GetPermutations(new List<int> { 7 })!);

        var twice = Util.GetPermutations(new List<object> { same, same })!;
        Assert.Equal(2, twice.Count);
        Assert.All(twice, p => Assert.True(ReferenceEquals(p[0], same) && ReferenceEquals(p[1], same)));
    }

    [Theory]
    [InlineData(1080, 2400, 12.0f)]
    [InlineData(1440, 2560, 9.6f)]
    [InlineData(1536, 2048, 9.6f)]
    [InlineData(540, 960, 9.6f)]
    public void TheCameraFitsTheScreenShape(int width, int height, float size)
    {
        using var host = new HeadlessHost(width, height);
        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        cam.AddComponent<GameCamera>();

        host.Step();

        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void TheCameraRefitsOnlyWhenTheScreenChanges()
    {
        using var host = new HeadlessHost(1080, 1920);
        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>(c => c.OrthographicSize = 7f);
        cam.AddComponent<GameCamera>();

        host.Step();
        Assert.Equal(7f, camera.OrthographicSize);

        host.Engine.Screen.Resize(1080, 2400);
        host.Step();
        Assert.Equal(12f, camera.OrthographicSize, 4);

        camera.OrthographicSize = 3f;
        host.Step();
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [Fact]
    public void AFinishedEffectSwitchesItselfOffTheFrameAfterItStops()
    {
        using var host = new HeadlessHost();
        var fx = new SceneObject("Fx");
        var ps = fx.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 1;
            p.Duration = 0.1f;
            p.LifetimeMin = 0.2f;
            p.LifetimeMax = 0.2f;
        });
        fx.AddComponent<ParticleAutoDeactivateComponent>();
        var plain = new SceneObject("Plain");
        plain.AddComponent<ParticleAutoDeactivateComponent>();

        // Particles live 0.2 s (12 frames): the effect must stay on while they do, and go right after.
        int frames = 0;
        while (fx.ActiveSelf && frames < 120)
        {
            Assert.True(ps.IsPlaying);
            host.Step();
            frames++;
        }

        Assert.InRange(frames, 12, 15);
        Assert.True(plain.ActiveSelf);

        fx.SetActive(true);
        Assert.True(ps.IsPlaying);
    }
}
