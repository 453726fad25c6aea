/*
 * Checks that the canvas scaler picks its match and background scale from the screen or area
 * shape, and that the home background takes its four colours from a single set. Each test runs on
 * a headless host opened by the constructor and closed by Dispose. Tests build scene objects,
 * configure components in the AddComponent callback, and step a frame only where the result needs
 * one.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

public class LayoutWidgetTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the scaler test swaps in a host with another screen size; Dispose
    /// closes whichever host is current.
    /// </summary>
    private HeadlessHost host_;

    public LayoutWidgetTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1440, 1920, 1f, 1.3333333f)]
    public void TheScalerMatchesTheWidthOnlyOnScreensTallerThan16By9(int width, int height, float match, float areaPercent)
    {
        host_.Dispose();
        host_ = new HeadlessHost(width, height);
        // The value is static and outlives a host, so it starts at -1, which no row expects; a
        // scaler that measured nothing would then fail.
        UICanvasScaler.AreaPercent = -1f;

        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>(c => c.MatchWidthOrHeight = 0.5f);
        obj.AddComponent<UICanvasScaler>();
        Assert.Equal(match, canvas.MatchWidthOrHeight);

        // The canvas takes the new match on the next frame, and the scaler measures it again.
        host_.Step();
        Assert.Equal(areaPercent, UICanvasScaler.AreaPercent, 4);
    }

    /// <summary>
    /// The expected scales follow the area's shape: 1080 / 1280 = 0.84375 and 1440 / 1280 = 1.125
    /// go by width, while the taller 1080 x 2400 area goes by height, 2400 / 1280 = 1.875.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1.875f)]
    [InlineData(1080, 1920, 0.84375f)]
    [InlineData(1440, 1920, 1.125f)]
    public void TheBackgroundCoversTheCanvasArea(float areaWidth, float areaHeight, float scale)
    {
        var obj = new SceneObject("Canvas");
        obj.AddComponent<Canvas>();
        var area = new SceneObject("Area", obj).AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(areaWidth, areaHeight));
        var background = new SceneObject("Background", obj);
        // A depth of 3 differs from every expected scale, so the final check shows that only X and
        // Y are rewritten.
        background.LocalScale = new Vector3(1, 1, 3);
        var backgroundRect = background.AddComponent<RectTransform>();

        obj.AddComponent<UICanvasScaler>(s =>
        {
            s.rectTrans = area;
            s.rectTransBackground = backgroundRect;
        });

        Assert.Equal(new Vector3(scale, scale, 3), background.LocalScale);
    }

    private static Image[] Images(SceneObject parent)
    {
        var images = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            images[i] = new SceneObject("Back" + i, parent).AddComponent<Image>(img => img.Color = Color.White);
        }

        return images;
    }

    [Fact]
    public void TheHomeBackgroundTakesOneWholeColourSet()
    {
        var root = new SceneObject("HomeBackground");
        var images = Images(root);
        var sets = new List<BackColor>();
        for (int k = 0; k < 3; k++)
        {
            sets.Add(new BackColor
            {
                BackColor0 = new Color(0.1f * k, 0, 0, 1),
                BackColor1 = new Color(0, 0.1f * k, 0, 1),
                BackColor2 = new Color(0, 0, 0.1f * k, 1),
                BackColor3 = new Color(0.1f * k, 0.1f * k, 0, 1),
            });
        }

        root.AddComponent<HomeBackground>(h =>
        {
            (h.Back0, h.Back1, h.Back2, h.Back3) = (images[0], images[1], images[2], images[3]);
            h.ColorList = sets;
        });
        host_.Step();

        // Red differs in each set (0, 0.1, 0.2), so the first image identifies the chosen set,
        // whichever it was, and the other three must match it.
        var chosen = sets.Find(s => s.BackColor0 == images[0].Color);
        Assert.NotNull(chosen);
        Assert.Equal(chosen!.BackColor1, images[1].Color);
        Assert.Equal(chosen.BackColor2, images[2].Color);
        Assert.Equal(chosen.BackColor3, images[3].Color);
    }

    [Fact]
    public void AnEmptyColourListLeavesTheHomeBackgroundAsItIs()
    {
        var root = new SceneObject("HomeBackground");
        var images = Images(root);
        root.AddComponent<HomeBackground>(h =>
        {
            (h.Back0, h.Back1, h.Back2, h.Back3) = (images[0], images[1], images[2], images[3]);
            h.ColorList = new List<BackColor>();
        });
        host_.Step();

        Assert.All(images, i => Assert.Equal(Color.White, i.Color));
    }
}
