/*
 * Drives a scene with its popups through a fixture. xUnit builds a new instance of the class for
 * each test and disposes it afterwards, so each test gets its own fixture. The tests read the
 * canvas metrics with and without a main canvas, and follow the back key to a waiting system
 * popup, to a playing interstitial or to the popup stack. Work that needs engine frames happens
 * when the host is stepped, so the order of opening, stepping and key presses is part of what is
 * tested.
 */
using System.Numerics;
using VN;

namespace Cubrava.Tests.Popups;

public class SceneBaseTests : IDisposable
{
    private readonly PopupFixture f_ = new();

    public void Dispose() => f_.Dispose();

    [Fact]
    public void CanvasMetricsAreNaNWithoutAMainCanvasAndInCanvasUnitsWithOne()
    {
        Assert.True(float.IsNaN(BaseScene.Width));
        Assert.True(float.IsNaN(BaseScene.Height));
        Assert.True(float.IsNaN(BaseScene.SafeAreaWidth));
        Assert.True(float.IsNaN(BaseScene.SafeAreaMax.Y));
        Assert.True(float.IsNaN(BaseScene.SafeAreaMin.X));

        BaseScene.mainCanvas = f_.Scene.topCanvas;
        Assert.Equal(1080f, BaseScene.Width, 3);
        Assert.Equal(1920f, BaseScene.Height, 3);
        Assert.Equal(1080f, BaseScene.SafeAreaWidth, 3);
        // The centre is half of 1080 by 1920, so with a minimum of zero and a maximum of the full
        // size the safe area here covers the whole canvas.
        Assert.Equal(new Vector2(540, 960), BaseScene.SafeAreaCenter);
        Assert.Equal(new Vector2(1080, 1920), BaseScene.SafeAreaMax);
        Assert.Equal(Vector2.Zero, BaseScene.SafeAreaMin);
    }

    [Fact]
    public void WithoutAGameScreenThereIsNoRunningScene()
    {
        Assert.Null(BaseScene.Instance);
        Assert.Equal("LogoScene", BaseScene.CurrentSceneName);
    }

    [Fact]
    public void ASystemPopupWaitsInTheQueueAndHoldsTheBackKeyUntilShown()
    {
        var host = f_.Host;
        var scene = f_.Scene;
        SystemTopPopup? shown = null;
        // The callback is how the test gets hold of the popup; until it runs, the request counts
        // as an existing system popup.
        scene.OpenSystemTopPopup(p => shown = p);
        Assert.True(scene.ExistSystemPopup());
        var panel = host.Engine.FindObjectsOfType<UISystemTopPanel>(true).Single();
        Assert.Equal(230f / 255f, panel.image!.Color.A, 5);

        host.Back();
        Assert.NotNull(shown);
        Assert.True(shown!.SceneObject.ActiveSelf);
        Assert.Equal(BaseScene.SystemTopPopupPath, shown.SceneObject.Name);
        // The extra steps would let a popup opened by that key press appear, so a count of 0 shows
        // that the key never reached the stack.
        host.Step(3);
        Assert.Equal(0, scene.GetPopupCount());
        Assert.False(scene.OpeningPopup);

        shown.LoadData("Sure?", SystemTopPopup.Style.YesNo);
        Assert.False(shown.btnConfirm!.SceneObject.ActiveSelf);
        Assert.True(shown.btnYes!.SceneObject.ActiveSelf);
        int yes = 0, closed = 0;
        shown.eventYes.AddListener(() => yes++);
        shown.onClose.AddListener(() => closed++);
        // One click must raise both the yes event and the close event, once each; the popup and
        // its panel are gone only after the next step.
        host.Click(shown.btnYes.SceneObject);
        Assert.Equal(1, yes);
        Assert.Equal(1, closed);
        host.Step();
        Assert.False(shown.SceneObject.IsAlive);
        Assert.False(panel.IsAlive);
        Assert.False(scene.ExistSystemPopup());
    }

    [Fact]
    public void WithASystemPopupOnScreenAndNoneQueuedTheBackKeyActsOnTheStack()
    {
        var host = f_.Host;
        f_.Scene.OpenSystemTopPopup(null);
        // This step takes the popup out of the queue, which is the difference from the test
        // before: the key now opens the exit popup.
        host.Step();
        host.Back();
        host.Step(3);
        Assert.Equal(BaseScene.ExitPopupPath, f_.Scene.GetTopPopup()!.SceneObject.Name);
    }

    [Fact]
    public void TheBackKeyClosesAPlayingInterstitialAndLeavesThePopupsAlone()
    {
        var host = f_.Host;
        VNSettings.Current.InterstitialAdUnitId = "ca-app-pub-0000000000000000/1000000002";
        VNPlatform.CreateServices();
        var ads = VNPlatform.Ads!;
        var popup = f_.Open<QuickPopup>(PopupFixture.Quick);
        host.Step();
        ads.LoadInterstitialAd();
        host.StepSeconds(0.6f);
        Assert.True(ads.IsReadyInterstitialAd());
        int completes = 0;
        VNEvents.onInterstitialAdComplete += () => completes++;

        ads.ShowInterstitialAd();
        Assert.True(ads.IsPlayingInterstitialAd());
        host.Back();

        Assert.Contains("ForceCloseInterstitialAd End", host.Logs.Lines());
        Assert.True(completes >= 1);
        Assert.False(ads.IsPlayingInterstitialAd());
        Assert.True(popup.IsAlive);
        // The first key press was used up by the advertisement, so the same popup is still on top.
        Assert.Same(popup, f_.Scene.GetTopPopup());

        // With the advertisement gone the key is the popup's again.
        host.Back();
        host.Step();
        Assert.False(popup.IsAlive);
        Assert.Equal(0, f_.Scene.GetPopupCount());
    }
}
