using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>
/// A canvas with one rectangle of each kind the safe area moves, on phone-like screens whose
/// insets the test sets (the desktop screen has none).
/// </summary>
public class SafeAreaTests : IDisposable
{
    private HeadlessHost host_;
    private (float Top, float Bottom) insets_;

    private Canvas canvas_ = null!;
    private RectTransform topBar_ = null!;
    private RectTransform topButton_ = null!;
    private RectTransform bottomBar_ = null!;
    private RectTransform bottomButton_ = null!;
    private RectTransform content_ = null!;
    private RectTransform centre_ = null!;
    private SafeArea safeArea_ = null!;

    public SafeAreaTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    private void Build(int width, int height, float top, float bottom, bool bindCanvas = true)
    {
        host_.Dispose();
        host_ = new HeadlessHost(width, height);
        insets_ = (top, bottom);
        if (bindCanvas)
        {
            SafeArea.insetsOverride = () => insets_;
        }

        var root = new SceneObject("Canvas");
        canvas_ = root.AddComponent<Canvas>(c => c.MatchWidthOrHeight = height / (float)width > 1.7777778f ? 0f : 1f);
        root.AddComponent<ResizeScreen>();
        if (bindCanvas)
        {
            BaseScene.mainCanvas = canvas_;
        }

        topBar_ = Rect("TopBar", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200));
        topButton_ = Rect("TopButton", root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, -100), new(100, 100));
        bottomBar_ = Rect("BottomBar", root, Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 150));
        bottomButton_ = Rect("BottomButton", root, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, 80), new(100, 100));
        content_ = Rect("Content", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        centre_ = Rect("Centre", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 1400));

        safeArea_ = root.AddComponent<SafeArea>(s =>
        {
            s.topRectsFixSizeDelta = new RectTransform?[] { topBar_, null };
            s.topRectsFixAnchorPos = new RectTransform?[] { topButton_ };
            s.bottomRectsFixSizeDelta = new RectTransform?[] { bottomBar_ };
            s.bottomRectsFixAnchorPos = new RectTransform?[] { null, bottomButton_ };
            s.topRectsFixOffset = new RectTransform?[] { content_ };
            s.centerRectsStretch = new RectTransform?[] { centre_ };
        });
        host_.Step();
    }

    private static RectTransform Rect(string name, SceneObject parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size) =>
        new SceneObject(name, parent).AddComponent<RectTransform>().Set(min, max, position, size, pivot);

    /// <summary>The layout for insets t and b, from the scene's own values, with the banner shift s on the top.</summary>
    private void AssertLayout(float t, float b, float s = 0)
    {
        Assert.Equal(200 + t - s, topBar_.SizeDelta.Y, 3);
        Assert.Equal(-100 - t - s, topButton_.AnchoredPosition.Y, 3);
        Assert.Equal(150 + b, bottomBar_.SizeDelta.Y, 3);
        Assert.Equal(80 + b, bottomButton_.AnchoredPosition.Y, 3);
        Assert.Equal(-t, content_.OffsetMax.Y, 3);
        Assert.Equal(b, content_.OffsetMin.Y, 3);
        Assert.Equal(1400 - (t + b), centre_.SizeDelta.Y, 3);
        Assert.Equal(-MathF.Abs(b - t), centre_.AnchoredPosition.Y, 3);

        // Nothing sideways moves.
        Assert.Equal(0, topBar_.SizeDelta.X);
        Assert.Equal(0, content_.OffsetMax.X);
        Assert.Equal(1000, centre_.SizeDelta.X);
    }

    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(540, 1200, 90, 0)]
    [InlineData(540, 1200, 90, 30)]
    [InlineData(720, 960, 40, 60)]
    public void TheFirstFrameLaysTheRectanglesOutForTheInsets(int width, int height, float top, float bottom)
    {
        Build(width, height, top, bottom);
        AssertLayout(top, bottom);

        // The stretched content really ends the inset below the canvas top.
        Assert.Equal(canvas_.Rect.Size.Y - top - bottom, content_.Size.Y, 2);

        // Layouts start from the record each time, so another changes nothing.
        safeArea_.RefreshSafeArea();
        AssertLayout(top, bottom);
    }

    [Fact]
    public void TheBannerMovesTheTopDownOnceAndEveryNewLayoutKeepsItOnce()
    {
        Build(540, 1200, 90, 0);

        VN.VNEvents.RaiseBannerAdLoaded(false);
        AssertLayout(90, 0);

        // No banner height yet, but under a notch the top still gives 5 units.
        VN.VNEvents.RaiseBannerAdLoaded(true);
        AssertLayout(90, 0, s: 5);
        VN.VNEvents.RaiseBannerAdLoaded(true);
        AssertLayout(90, 0, s: 5);

        // A new screen size lays out again from the record, for the new insets, and shifts once.
        insets_ = (60, 20);
        host_.Engine.Screen.Resize(600, 1300);
        host_.Step();
        AssertLayout(60, 20, s: 5);
        Assert.Equal(600, host_.Engine.FindObjectOfType<ResizeScreen>()!.width);
    }

    [Fact]
    public void ABannerMovesTheTopDownByItsHeightInCanvasUnits()
    {
        Build(540, 1200, 90, 0);

        // The advertising layer starts while the layout does not listen; then the banner is set up.
        safeArea_.Enabled = false;
        VN.VNPlatform.CreateServices();
        var ads = VN.VNPlatform.Ads!;
        ads.ShowPrivacyOptions();
        Assert.True(host_.StepUntil(() => ads.Inited, 60), "the advertising SDK never started");
        ads.SetupBannerAD();
        safeArea_.Enabled = true;
        VN.VNEvents.RaiseBannerAdLoaded(true);

        // 75 screen pixels on a screen of 1200 pixels and a canvas 2400 units high, and 5 under the notch.
        Assert.Equal(75f, ads.GetBannerPixelHeight());
        Assert.Equal(2400f, BaseScene.Height, 1);
        AssertLayout(90, 0, s: 155);
    }

    [Fact]
    public void WithoutANotchTheBannerEventChangesNothing()
    {
        Build(540, 960, 0, 0);
        VN.VNEvents.RaiseBannerAdLoaded(true);
        AssertLayout(0, 0);
    }

    [Fact]
    public void ACanvasSizeChangeWithTheSameScreenRaisesNoResize()
    {
        Build(540, 1200, 90, 0);
        int raised = 0;
        ResizeScreen.onResize += () => raised++;

        canvas_.MatchWidthOrHeight = 1f;
        host_.Step();
        Assert.Equal(0, raised);

        host_.Engine.Screen.Resize(540, 1100);
        host_.Step();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void BeforeTheSceneBindsItsCanvasTheLayoutWaits()
    {
        // The insets come from the device's safe area on the main canvas, which is not bound yet.
        Build(540, 960, 0, 0, bindCanvas: false);
        host_.Step(2);
        Assert.False(float.IsNaN(centre_.SizeDelta.Y));
        Assert.False(float.IsNaN(content_.OffsetMax.Y));
        topBar_.SizeDelta = new Vector2(0, 999);

        // Once bound, the waiting layout runs (the desktop screen has no insets).
        BaseScene.mainCanvas = canvas_;
        host_.Step();
        AssertLayout(0, 0);
    }
}
