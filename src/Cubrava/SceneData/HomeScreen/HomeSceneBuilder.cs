using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// The home screen as an editor would have laid it out: the camera and the managers, the
/// background, the title with its block motif, the mode buttons with the time-attack lock, the
/// loading overlay of the first start, and last the controller that binds them.
/// Units are reference pixels of 1080 by 1920.
/// </summary>
public static class HomeSceneBuilder
{
    public const string SceneName = "HomeScene";

    private const float ButtonWidth = 780;
    private const float ButtonHeight = 210;

    /// <summary>The title's blocks: column, row (down) and colour of each, on a 7 by 2 grid.</summary>
    private static readonly (int Column, int Row, EBlockColor Color)[] MotifBlocks =
    {
        (0, 1, EBlockColor.Red),
        (1, 1, EBlockColor.Orange),
        (1, 0, EBlockColor.Yellow),
        (2, 1, EBlockColor.Green),
        (3, 0, EBlockColor.Sky),
        (3, 1, EBlockColor.Blue),
        (4, 1, EBlockColor.Purple),
    };

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    internal static void Build()
    {
        BuildCamera();
        BuildManagers();
        var root = new SceneObject("Canvases") { Tag = Layers.UI };
        BuildBackground(root);
        var (classic, timeAttack) = BuildCanvasBackground1(root);
        Canvas("TopCanvas", null, Layers.Top, 0);

        // The controller comes last: it binds the objects above.
        var scene = new SceneObject("HomeScene").AddComponent<HomeScene>();
        classic.OnClick.AddListener(scene.OnClickClassic);
        timeAttack.OnClick.AddListener(scene.OnClickTimeAttack);
    }

    private static void BuildCamera()
    {
        var obj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        obj.LocalPosition = new Vector3(0, 0, -10);
        obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 9.6f;
            c.BackgroundColor = HomeLook.Background;
        });
    }

    /// <summary>The home scene is the first with code, so the run-long managers start here; later copies remove themselves.</summary>
    private static void BuildManagers()
    {
        GameWorld.BuildManagers();

        // The game screen's pooled copies are made in the home screen's quiet frames, so that the
        // frame that builds the game screen only finishes what is left (nothing, once they are done).
        ResourceManager.instance?.MakeAhead();
        new SceneObject("AppManager").AddComponent<AppManager>();
        new SceneObject("EventTimeManager").AddComponent<EventTimeManager>();
    }

    // ---- background ----

    /// <summary>Four layers coloured from the modes' colours, and a few blocks drifting far behind.</summary>
    private static void BuildBackground(SceneObject root)
    {
        var back = Canvas("CanvasBackground0", root, Layers.Default, -100).SceneObject;
        var back0 = Image(Stretch("Back0", back), ArtKit.Gradient, HomeLook.Background);
        var back1 = Image(Rect("Back1", back, TopRight, position: new Vector2(-120, -80), size: new Vector2(1300, 1300)), ArtKit.Circle, HomeLook.GlowTop);
        var back2 = Image(Rect("Back2", back, BottomLeft, position: new Vector2(60, 100), size: new Vector2(1150, 1150)), ArtKit.Circle, HomeLook.GlowBottomLeft);
        var back3 = Image(Rect("Back3", back, BottomRight, position: new Vector2(-20, -160), size: new Vector2(1100, 1100)), ArtKit.Circle, HomeLook.GlowBottomRight);
        back.AddComponent<HomeBackground>(h =>
        {
            h.Back0 = back0;
            h.Back1 = back1;
            h.Back2 = back2;
            h.Back3 = back3;
            h.ColorList = HomeLook.BackgroundSets();
        });

        var drift = Stretch("Drift", back);
        DriftBlock(drift, new Vector2(-400, 760), 110, EBlockColor.Sky, 12f, 0f);
        DriftBlock(drift, new Vector2(420, 620), 90, EBlockColor.Orange, -18f, 0.6f);
        DriftBlock(drift, new Vector2(-440, -380), 100, EBlockColor.Green, 20f, 1.1f);
        DriftBlock(drift, new Vector2(400, -720), 120, EBlockColor.Purple, -10f, 0.3f);
        DriftBlock(drift, new Vector2(-300, -860), 80, EBlockColor.Yellow, 28f, 0.9f);
        DriftBlock(drift, new Vector2(460, 60), 70, EBlockColor.Red, 8f, 1.5f);

        var fx = Canvas("CanvasFX0", root, Layers.Default, -50).SceneObject;
        var sparks = new SceneObject("FX_HomeSparkle", fx) { Tag = Layers.FX1 };
        sparks.LocalPosition = new Vector3(0, -200, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 0;
            p.Rate = 3;
            p.LifetimeMin = 2.5f;
            p.LifetimeMax = 4f;
            p.SpeedMin = 30f;
            p.SpeedMax = 70f;
            p.SizeMin = 18f;
            p.SizeMax = 40f;
            p.ShapeBox = new Vector2(1000f, 1500f);
            p.SpinMax = 60f;
            p.StartColor = Color.White.WithAlpha(0.7f);
            p.EndColor = GameLook.Gold.WithAlpha(0f);
            p.SortingLayerName = Layers.Default;
        });
    }

    /// <summary>A faint block, tilted, floating slowly up and down.</summary>
    private static void DriftBlock(SceneObject parent, Vector2 position, float size, EBlockColor color, float angle, float delay)
    {
        var obj = Rect("Block " + color, parent, Middle, position, size: new Vector2(size, size));
        obj.LocalRotation = angle;
        Image(obj, ArtKit.Block(color), Color.White.WithAlpha(0.28f));
        Bob(obj, 26, 2.4f + delay * 0.4f, delay);
    }

    private static void Bob(SceneObject obj, float height, float duration, float delay) =>
        obj.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.AnchoredMove;
            t.Relative = true;
            t.EndValue = new Vector3(0, height, 0);
            t.Duration = duration;
            t.Delay = delay;
            t.Ease = Ease.InOutSine;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
            t.AutoPlay = true;
        });

    // ---- title, buttons, overlay ----

    private static (Button Classic, Button TimeAttack) BuildCanvasBackground1(SceneObject root)
    {
        var canvas = Canvas("CanvasBackground1", root, Layers.UI, 0).SceneObject;
        Title(canvas, "Logo", new Vector2(0, 470), bob: true);

        var buttons = Rect("HomeButtons", canvas, Middle, position: new Vector2(0, -280), size: new Vector2(ButtonWidth, 520));
        buttons.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = Vector3.One;
            t.Duration = 0.35f;
            t.Ease = Ease.OutBack;
        });
        buttons.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        buttons.AddComponent<PlayTweensOnEnable>();

        var classic = ModeButton(buttons, "btnClassic", new Vector2(0, 140), HomeLook.ClassicButton, "CLASSIC", "play");
        var timeAttack = ModeButton(buttons, "btnTimeAttack", new Vector2(0, -140), HomeLook.TimeAttackButton, "TIME ATTACK", "clock");
        var dot = Rect("ImgRedDot", timeAttack.SceneObject, TopRight, position: new Vector2(-22, -22), size: new Vector2(64, 64));
        Image(dot, ArtKit.Circle, GameLook.RedDot);
        Text("New", dot, Middle, position: new Vector2(0, 2), size: new Vector2(60, 60), "!", 46, Color.White);

        BuildLock(buttons);
        BuildLoading(canvas);
        return (classic, timeAttack);
    }

    /// <summary>The game's name in large letters over a row of blocks in the seven colours.</summary>
    private static SceneObject Title(SceneObject parent, string name, Vector2 position, bool bob)
    {
        var logo = Rect(name, parent, Middle, position, size: new Vector2(1000, 560));

        const float cell = 118;
        var blocks = Rect("Blocks", logo, Middle, position: new Vector2(0, 150), size: new Vector2(cell * 5, cell * 2));
        for (int i = 0; i < MotifBlocks.Length; i++)
        {
            var (column, row, color) = MotifBlocks[i];
            var at = new Vector2((column - 2) * cell, (0.5f - row) * cell);
            var block = Rect("Block " + color, blocks, Middle, position: at, size: new Vector2(cell, cell));
            Image(block, ArtKit.Block(color), Color.White);
            if (bob)
            {
                Bob(block, 12, 0.9f, i * 0.13f);
            }
        }

        Text("TitleShadow", logo, Middle, position: new Vector2(8, -122), size: new Vector2(1000, 260), "Cubrava", 210, GameLook.TextOutline.WithAlpha(0.55f));
        Text("Title", logo, Middle, position: new Vector2(0, -110), size: new Vector2(1000, 260), "Cubrava", 210, Color.White, TextAlign.Center, GameLook.TextOutline);
        Text("Subtitle", logo, Middle, position: new Vector2(0, -250), size: new Vector2(900, 80), "BLOCK PUZZLE", 58, HomeLook.Subtitle, TextAlign.Center, GameLook.TextOutline);
        return logo;
    }

    private static Button ModeButton(SceneObject parent, string name, Vector2 position, Color color, string caption, string icon)
    {
        var button = Button(name, parent, Middle, position, size: new Vector2(ButtonWidth, ButtonHeight), color, caption, icon, null, 80);
        button.SceneObject.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = new Vector3(0.93f, 0.93f, 1f);
            t.Duration = 0.08f;
            t.Loops = 2;
            t.LoopType = LoopType.Yoyo;
        });
        return button;
    }

    /// <summary>The locked time-attack button: greyed, with a padlock and how many classic games are still needed.</summary>
    private static void BuildLock(SceneObject buttons)
    {
        var locked = Rect("imgTimeAttackDisable", buttons, Middle, position: new Vector2(0, -140), size: new Vector2(ButtonWidth, ButtonHeight));
        Image(locked, ArtKit.Button, HomeLook.LockedButton);
        Image(Rect("Lock", locked, new Vector2(0, 0.5f), position: new Vector2(100, 6), size: new Vector2(110, 110)), HomeArt.Lock, HomeLook.LockedText);
        Text("Caption", locked, Middle, position: new Vector2(50, 38), size: new Vector2(600, 90), "TIME ATTACK", 72, HomeLook.LockedText, TextAlign.Center, UiBuilder.Darken(HomeLook.LockedButton));

        // Inside the lock, so it goes with it once time attack is open.
        Text("txtTimeAttackMessage", locked, Middle, position: new Vector2(50, -44), size: new Vector2(600, 64), "Play 5 more classic games", 44, Color.White, TextAlign.Center, UiBuilder.Darken(HomeLook.LockedButton));
    }

    /// <summary>The first start's overlay: the title on deep blue, with three hopping blocks once the splash is over.</summary>
    private static void BuildLoading(SceneObject canvas)
    {
        var overlay = Stretch("UILoading", canvas);
        Image(Stretch("Back", overlay), ArtKit.Gradient, HomeLook.LoadingBackground, raycast: true);
        Title(overlay, "Logo", new Vector2(0, 470), bob: false);

        var indicator = LoadingTemplates.HoppingBlocks(overlay, new Vector2(0, -420));
        var text = Text("TextLoading", overlay, Middle, position: new Vector2(0, -540), size: new Vector2(700, 80), "Loading...", 52, HomeLook.LoadingText);
        indicator.SetActive(false);
        text.SceneObject.SetActive(false);
        overlay.AddComponent<UILoading>(l =>
        {
            l.loading = indicator;
            l.textLoading = text;
        });
    }
}
