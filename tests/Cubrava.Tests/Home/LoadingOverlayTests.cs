/*
 * Checks the loading overlays by stepping a headless host and reading their static state, such as
 * the list of active overlays and the completion event. The constructor builds a HomeFixture and
 * moves to a scene that holds only a camera, so a test starts from a plain scene and creates the
 * overlays it needs. Overlays act over frames, so a test triggers one, steps the host by frames or
 * seconds and then asserts. Where no step lies between call and assertion, the effect has to
 * happen inside the call itself.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Home;

public class LoadingOverlayTests : IDisposable
{
    private readonly HomeFixture f_ = new();

    public LoadingOverlayTests()
    {
        Host.Engine.Scenes.Register("Empty", () => new SceneObject("MainCamera").AddComponent<Camera>());
        Host.Engine.Scenes.LoadSceneNow("Empty");
    }

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    [Fact]
    public void ASecondInSceneOverlayRemovesItselfAndLeavesTheFirstRegistered()
    {
        var first = new SceneObject("A").AddComponent<UILoading>();
        var second = new SceneObject("B");
        // The removal is checked with no frame stepped, so it has to happen while the component is
        // being added, not in a later update.
        second.AddComponent<UILoading>();
        Assert.False(second.IsAlive);
        Assert.Same(first, UILoading.instance);
        Assert.Equal(new UIBaseLoading[] { first }, UIBaseLoading.ActiveLoadings);
        Assert.Equal(1f, first.minDuration);
    }

    [Fact]
    public void TheInSceneIndicatorWaitsForTheSplash()
    {
        Host.Engine.Device.SplashFinished = false;
        var indicator = new SceneObject("Indicator");
        indicator.SetActive(false);
        var loading = new SceneObject("UILoading").AddComponent<UILoading>(l => l.loading = indicator);
        // Three frames pass with the splash still up, so the indicator would have had time to show
        // if it did not wait.
        Host.Step(3);
        Assert.False(indicator.ActiveSelf);
        Host.Engine.Device.SplashFinished = true;
        Host.Step();
        Assert.True(indicator.ActiveSelf);
        Assert.True(loading.finishedLogo);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0f, 0.0)]
    public void LoadSceneEndsAfterAtLeastTheMinimumTime(float minimum, double expected)
    {
        var canvas = LoadingCanvas.CreateLoadingCanvas()!;
        canvas.minDuration = minimum;
        string? completed = null;
        double endedAt = 0;
        // Taken before LoadScene, so endedAt is a duration: with a minimum of 1 s it must fall
        // between 1.0 and 1.1.
        var start = Host.Engine.Time.TimeSinceStart;
        UIBaseLoading.onComplete += name =>
        {
            completed = name;
            endedAt = Host.Engine.Time.TimeSinceStart - start;
            Assert.True(canvas.IsAlive, "raised after EndLoading, before the overlay is gone");
        };
        canvas.LoadScene("Empty");
        Assert.True(Host.StepUntil(() => completed != null, 200));
        Assert.Equal("Empty", completed);
        Assert.InRange(endedAt, expected, expected + 0.1);

        // The template's overlay survived the scene switch and goes 0.02 s after its end.
        Host.StepSeconds(0.1f);
        Assert.False(canvas.IsAlive);
        Assert.Empty(UIBaseLoading.ActiveLoadings);
    }

    [Fact]
    public void TheSyncOverlayWaitsUntilItIsAloneThenLoadsTheGameScreenOnce()
    {
        var other = LoadingCanvas.CreateLoadingCanvas()!;
        var sync = UISyncLoadingCanvas.CreateSyncLoadingCanvas()!;
        Assert.True(UISyncLoadingCanvas.CreatedSyncLoadingCanvas);
        // The other overlay is alive for this half second, so the scene must stay "Empty" and the
        // background hidden.
        Host.StepSeconds(0.5f);
        Assert.Equal("Empty", Host.Engine.Scenes.ActiveSceneName);
        Assert.False(sync.Background!.ActiveSelf);

        SceneObject.Destroy(other.SceneObject);
        var scenes = new List<string>();
        // Subscribed only now, so the list holds just the loads that follow the other overlay's
        // removal.
        Host.Engine.Scenes.SceneLoaded += scenes.Add;
        Assert.True(Host.StepUntil(() => !sync.IsAlive, 300));
        // Steps on after the overlay is gone, so that a second load of the game screen would
        // lengthen the list and fail the exact comparison.
        Host.StepSeconds(0.5f);
        Assert.Equal(new[] { UISyncLoadingCanvas.SyncSceneName, "GameScene" }, scenes);
        Assert.False(UISyncLoadingCanvas.CreatedSyncLoadingCanvas);
        Assert.Empty(UIBaseLoading.ActiveLoadings);
    }

    [Fact]
    public void TheSyncOverlayTakesAwayABannerThatWasSetUp()
    {
        VN.VNPlatform.CreateServices();
        var ads = VN.VNPlatform.Ads!;
        ads.SetupBannerAD();
        Assert.True(ads.IsBannerAD());

        UISyncLoadingCanvas.CreateSyncLoadingCanvas();

        Assert.False(ads.IsBannerAD());
        Assert.Equal(0f, ads.GetBannerPixelHeight());
        Assert.Contains("Destroying banner ad.", Host.Logs.Lines());
    }
}
