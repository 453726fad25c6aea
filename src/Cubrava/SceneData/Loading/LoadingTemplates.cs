/*
 * Builds the loading overlays and the bare scene used between two others, and registers their
 * builders with the engine under the paths and scene name that the overlay classes define. Both
 * overlays combine a full-screen gradient, a text and the indicator from HoppingBlocks, which the
 * home screen's first-start overlay uses as well.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>The two loading overlays' templates and the plain scene the sync overlay passes through.</summary>
public static class LoadingTemplates
{
    /// <summary>The sync overlay's backgrounds, one drawn at random: the modes' colours.</summary>
    private static readonly Color[] SyncColors =
    {
        GameLook.ClassicBackground,
        GameLook.TimeAttackBackground,
        GameLook.WeeklyChallengeBackground,
    };

    /// <summary>
    /// Hands over the build methods, not finished objects, so it has to run before anything asks
    /// for these paths or the scene.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Resources.Register(LoadingCanvas.PrefabPath, BuildLoadingCanvas);
        engine.Resources.Register(UISyncLoadingCanvas.PrefabPath, BuildSyncLoadingCanvas);
        engine.Scenes.Register(UISyncLoadingCanvas.SyncSceneName, BuildSyncScene);
    }

    private static SceneObject BuildLoadingCanvas()
    {
        // Order 100 in the top layer puts the overlay above the home screen's TopCanvas, which has
        // order 0 there.
        var canvas = Canvas("LoadingCanvas", null, Layers.Top, 100).SceneObject;
        // Raycast is on so that the image takes touches that would otherwise reach the buttons
        // beneath.
        var image = Image(Stretch("imgLoading", canvas), ArtKit.Gradient, HomeLook.LoadingBackground, raycast: true);
        HoppingBlocks(canvas, new Vector2(0, -420));
        Text("TextLoading", canvas, Middle, position: new Vector2(0, -540), size: new Vector2(700, 80), "Loading...", 52, HomeLook.LoadingText);
        canvas.AddComponent<LoadingCanvas>(l =>
        {
            l.imgLoading = image;
            l.minDuration = 1;
        });
        return canvas;
    }

    private static SceneObject BuildSyncLoadingCanvas()
    {
        var canvas = Canvas("SyncLoadingCanvas", null, Layers.Top, 100).SceneObject;
        var background = Stretch("Background", canvas);
        // Starts with the first of SyncColors; the component receives the image and the colours
        // together, so it can recolour it.
        var image = Image(Stretch("imgBg", background), ArtKit.Gradient, GameLook.ClassicBackground, raycast: true);
        var loading = Stretch("Loading", canvas);
        HoppingBlocks(loading, new Vector2(0, -420));
        Text("TextLoading", loading, Middle, position: new Vector2(0, -540), size: new Vector2(700, 80), "Loading...", 52, Color.White, TextAlign.Center, GameLook.TextOutline);
        // Both halves start hidden while the canvas stays active, so the component on it can show
        // each one separately.
        background.SetActive(false);
        loading.SetActive(false);
        canvas.AddComponent<UISyncLoadingCanvas>(s =>
        {
            s.Background = background;
            s.Loading = loading;
            s.imgBg = image;
            s.bgColors = SyncColors;
        });
        return canvas;
    }

    /// <summary>An empty stop between two scenes: only a camera, so the overlay has something to cover.</summary>
    private static void BuildSyncScene()
    {
        var obj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        obj.LocalPosition = new Vector3(0, 0, -10);
        obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 9.6f;
            // Matches the first overlay's tint, so the bare scene shows the same deep blue where
            // nothing covers it.
            c.BackgroundColor = HomeLook.LoadingBackground;
        });
    }

    /// <summary>Three blocks hopping one after another: the loading indicator.</summary>
    internal static SceneObject HoppingBlocks(SceneObject parent, Vector2 position)
    {
        var indicator = Rect("Indicator", parent, Middle, position, size: new Vector2(360, 120));
        for (int i = 0; i < 3; i++)
        {
            var color = i switch { 0 => EBlockColor.Sky, 1 => EBlockColor.Yellow, _ => EBlockColor.Purple };
            // Centres lie at -110, 0 and 110; blocks 84 wide leave gaps of 26 and span 304 of the
            // indicator's 360.
            var block = Rect("Block" + i, indicator, Middle, position: new Vector2((i - 1) * 110, 0), size: new Vector2(84, 84));
            Image(block, ArtKit.Block(color), Color.White);
            block.AddComponent<TweenAnimation>(t =>
            {
                t.Kind = TweenKind.AnchoredMove;
                t.Relative = true;
                t.EndValue = new Vector3(0, 46, 0);
                t.Duration = 0.32f;
                // Delays are 0, 0.16 and 0.32 seconds, half a hop apart, so the third block rises
                // as the first starts to fall. The lambda reads the shared loop variable, so it
                // must run before the loop moves on.
                t.Delay = i * 0.16f;
                t.Ease = Ease.OutQuad;
                t.Loops = -1;
                t.LoopType = LoopType.Yoyo;
                t.AutoPlay = true;
            });
        }

        return indicator;
    }
}
