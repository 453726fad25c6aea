/*
 * Builds the two-dimensional interface of the game screen as a tree of scene objects and wires its
 * main buttons. GameSceneBuilder calls Build before the controller exists; Build makes one root
 * and hands it to one builder per canvas group, and each builder adds its own canvas, images,
 * texts, tweens and particles in code. Three buttons need handlers that live on the controller, so
 * the instance keeps them in fields until BindButtons connects them to the finished GameScene.
 * Static builders produce objects nobody here needs again, while instance builders fill those
 * fields. Colours come from GameLook and slot positions from GameWorld.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// The canvases of the game screen, each a separate group under "Canvases" (names repeat between
/// groups, so each is looked up only inside its own). Units are reference pixels of 1080 by 1920.
/// </summary>
internal sealed class GameCanvases
{
    /// <summary>
    /// These three fields bridge the gap between Build, which fills them, and BindButtons, which
    /// reads them. They are nullable because a bare instance starts without buttons; after Build
    /// all three are set.
    /// </summary>
    private Button? menu_;
    private Button? gameOverPlay_;
    private Button? bestScorePlay_;

    /// <summary>
    /// Runs the builders in a fixed sequence under one root. What is drawn in front is set by the
    /// layer and order number each builder passes to Canvas, so a new canvas needs a number that
    /// fits the existing ones: -100, -50 and 0 on the default layer, and 0, 10 and 20 on the UI
    /// layer.
    /// </summary>
    public static GameCanvases Build()
    {
        var built = new GameCanvases();
        var root = new SceneObject("Canvases") { Tag = Layers.UI };
        BuildBackground(root);
        BuildCanvasGame(root);
        built.BuildCanvasGameUI(root);
        BuildCanvasPopUpUI(root);
        built.BuildCanvasGameOver(root);
        built.BuildCanvasBestScore(root);
        return built;
    }

    /// <summary>The handlers live on the controller, which is made after the canvases.</summary>
    public void BindButtons(GameScene scene)
    {
        // The null-conditional calls skip a button that was not built instead of throwing.
        // Listeners are added, not replaced, so calling this twice for one scene would register
        // each handler twice and run it twice per click.
        menu_?.OnClick.AddListener(scene.OnClickMenu);
        gameOverPlay_?.OnClick.AddListener(scene.OnClickGameOverPlay);
        bestScorePlay_?.OnClick.AddListener(scene.OnClickBestScorePlay);
    }

    // ---- background and auroras ----

    private static void BuildBackground(SceneObject root)
    {
        var group = new SceneObject("GameCanvases", root) { Tag = Layers.UI };

        // Order -100 puts the backdrop behind the auroras at -50 and the score canvas at 0, which
        // share its layer. The three images start in the classic colours, so the screen looks
        // right for that state before anything recolours it.
        var back = Canvas("CanvasBackground", group, Layers.Default, -100).SceneObject;
        Image(Stretch("GameBackground", back), ArtKit.Gradient, GameLook.ClassicBackground);
        var decoL = Rect("DecoBottomL", back, BottomLeft, position: new Vector2(80, 60), size: new Vector2(1000, 1000));
        Image(decoL, ArtKit.Circle, GameLook.ClassicDecoBottomL);
        var decoR = Rect("DecoBottomR", back, BottomRight, position: new Vector2(-40, -120), size: new Vector2(1200, 1200));
        Image(decoR, ArtKit.Circle, GameLook.ClassicDecoBottomR);

        var fx = Canvas("CanvasFX0", group, Layers.Default, -50).SceneObject;
        // One glow is built for each look, all at the same place and size, and only the base one
        // starts active. The combo object without a step suffix takes the third and strongest
        // colour, while 2step and 1step take the second and first.
        Aurora(fx, "FX_BlockBackAurora_01_Base", GameLook.AuroraBase, true);
        Aurora(fx, "FX_BlockBackAurora_01_Base_Top", GameLook.AuroraBaseTop, false);
        Aurora(fx, "FX_BlockBackAurora_01_Result", GameLook.AuroraResult, false);
        Aurora(fx, "FX_BlockBackAurora_02_Combo", GameLook.AuroraCombo3, false);
        Aurora(fx, "FX_BlockBackAurora_02_Combo_2step", GameLook.AuroraCombo2, false);
        Aurora(fx, "FX_BlockBackAurora_02_Combo_1step", GameLook.AuroraCombo1, false);

        // Copies the palette of each state into a component on the group, so that code holding the
        // scene can recolour the backdrop without reaching into GameLook. A new state needs its
        // three colours both there and here.
        group.AddComponent<GameBackgroundInfo>(g =>
        {
            g.ClassicBackground = GameLook.ClassicBackground;
            g.ClassicDecoBottomR = GameLook.ClassicDecoBottomR;
            g.ClassicDecoBottomL = GameLook.ClassicDecoBottomL;
            g.TimeAttackBackground = GameLook.TimeAttackBackground;
            g.TimeAttackDecoBottomR = GameLook.TimeAttackDecoBottomR;
            g.TimeAttackDecoBottomL = GameLook.TimeAttackDecoBottomL;
            g.WeeklyChallengeBackground = GameLook.WeeklyChallengeBackground;
            g.WeeklyChallengeDecoBottomR = GameLook.WeeklyChallengeDecoBottomR;
            g.WeeklyChallengeDecoBottomL = GameLook.WeeklyChallengeDecoBottomL;
            g.GameOverBackground = GameLook.GameOverBackground;
            g.GameOverDecoBottomR = GameLook.GameOverDecoBottomR;
            g.GameOverDecoBottomL = GameLook.GameOverDecoBottomL;
            g.BestScoreBackground = GameLook.BestScoreBackground;
            g.BestScoreDecoBottomR = GameLook.BestScoreDecoBottomR;
            g.BestScoreDecoBottomL = GameLook.BestScoreDecoBottomL;
        });
    }

    /// <summary>A soft glow behind the board that breathes slowly.</summary>
    private static void Aurora(SceneObject parent, string name, Color color, bool shown)
    {
        // At 1700 pixels the square is wider than the 1080-pixel reference screen, which leaves
        // the glow room to spread past the board before the sprite ends.
        var obj = Rect(name, parent, Middle, position: Vector2.Zero, size: new Vector2(1700, 1700));
        obj.Tag = Layers.Default;
        Image(obj, GameArt.Aurora, color);
        obj.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            // The fade target is a share of the glow's own opacity, so strong and weak glows
            // breathe in proportion. The base glow, with alpha 0.75, sinks to 0.75 * 0.55 = 0.4125
            // and returns; at 1.6 seconds each way a full breath takes 3.2 seconds.
            t.EndFloat = color.A * 0.55f;
            t.Duration = 1.6f;
            t.Ease = Ease.InOutSine;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
            t.AutoPlay = true;
        });
        // Hidden glows are switched off only after the image and tween are in place, so activating
        // one later needs no further setup.
        obj.SetActive(shown);
    }

    // ---- score, best score, timer, tray ----

    private static void BuildCanvasGame(SceneObject root)
    {
        // Below the board and the pieces: nothing here may cover them.
        var canvas = Canvas("CanvasGame", root, Layers.Default, 0).SceneObject;

        // The pivot on the left edge makes x = 50 the row's left margin. The number inside is
        // pivoted and aligned left as well, so a longer score grows to the right and does not push
        // into the crown. It begins at 116 and ends at 416, inside the row's 420.
        var best = Rect("Best", canvas, TopLeft, position: new Vector2(50, -110), size: new Vector2(420, 110), pivot: new Vector2(0, 0.5f));
        Image(Rect("Crown", best, new Vector2(0, 0.5f), position: new Vector2(50, 4), size: new Vector2(96, 96)), ArtKit.Icon("crown"), GameLook.Gold);
        var bestText = Rect("TextBestScore", best, new Vector2(0, 0.5f), position: new Vector2(116, 0), size: new Vector2(300, 100), pivot: new Vector2(0, 0.5f));
        Label(bestText, "0", 72, GameLook.Gold, TextAlign.Left, GameLook.TextOutline);
        bestText.AddComponent<BestScore>();

        // Kept at a fixed height above the board, so a taller screen opens space at the very top instead.
        var score = Rect("TextScore", canvas, Middle, position: new Vector2(0, 745), size: new Vector2(900, 200));
        Label(score, "0", 170, Color.White, TextAlign.Center, GameLook.TextOutline);
        score.AddComponent<Score>();

        // The tray's place and size are plain pixel numbers, unlike the slot rectangles below, so
        // moving the slots in GameWorld means adjusting this by hand.
        var tray = Rect("BlockBack", canvas, Middle, position: new Vector2(0, -660), size: new Vector2(1040, 330));
        Image(tray, ArtKit.Rounded, GameLook.TrayBack);

        // The pieces sit in world space, so the slot position is multiplied by the canvas pixels
        // per world unit to land on the same spot. Left and right use the same SlotX with opposite
        // signs, which keeps them symmetrical about the middle slot.
        Rect("RectLeft", canvas, Middle, position: new Vector2(-GameWorld.SlotX * GameWorld.CanvasPixelsPerUnit, GameWorld.SlotY * GameWorld.CanvasPixelsPerUnit), size: new Vector2(330, 300));
        Rect("RectMiddle", canvas, Middle, position: new Vector2(0, GameWorld.SlotY * GameWorld.CanvasPixelsPerUnit), size: new Vector2(330, 300));
        Rect("RectRight", canvas, Middle, position: new Vector2(GameWorld.SlotX * GameWorld.CanvasPixelsPerUnit, GameWorld.SlotY * GameWorld.CanvasPixelsPerUnit), size: new Vector2(330, 300));

        BuildTimer(canvas);

        var next = Rect("NextBlocks", canvas, Middle, position: new Vector2(0, -630), size: new Vector2(600, 300));
        // The first coming piece is drawn at scale 34 and the two after it at 28, so the nearest
        // one stands out. The smaller pieces also sit closer together: 150 pixels apart, against
        // 170 between the first two.
        NextPiece(next, "Next0", new Vector2(-40, 0), 34);
        NextPiece(next, "Next1", new Vector2(130, 0), 28);
        NextPiece(next, "Next2", new Vector2(280, 0), 28);
    }

    /// <summary>
    /// Makes an empty block set under a canvas. The scale enlarges its blocks from local units to
    /// reference pixels, so at 34 a length of one unit covers 34 pixels; depth keeps scale 1
    /// because only width and height matter.
    /// </summary>
    private static void NextPiece(SceneObject parent, string name, Vector2 position, float scale)
    {
        var obj = new SceneObject(name, parent) { Tag = Layers.Floating };
        obj.LocalPosition = new Vector3(position, 0);
        obj.LocalScale = new Vector3(scale, scale, 1);
        obj.AddComponent<BlockSet>();
    }

    /// <summary>The time-attack clock: whole seconds and hundredths in a pill; it pulses while it runs out.</summary>
    private static void BuildTimer(SceneObject canvas)
    {
        var timer = Rect("Timer", canvas, Middle, position: new Vector2(0, 585), size: new Vector2(340, 92));
        var back = Rect("TimerBack", timer, Middle, position: Vector2.Zero, size: new Vector2(340, 92));
        Image(back, ArtKit.Rounded, GameLook.TimerBack);
        Image(Rect("Clock", timer, Middle, position: new Vector2(-115, 2), size: new Vector2(66, 66)), ArtKit.Icon("clock"), Color.White);
        // Seconds are aligned right and hundredths left, so the two texts meet at the decimal
        // point and the point stays put when the seconds drop from two digits to one.
        Text("TextTimer1", timer, Middle, position: new Vector2(5, 0), size: new Vector2(120, 86), "60", 72, Color.White, TextAlign.Right, GameLook.TextOutline);
        Text("TextTimer2", timer, Middle, position: new Vector2(110, -6), size: new Vector2(100, 70), ".00", 48, Color.White, TextAlign.Left, GameLook.TextOutline);

        var animator = timer.AddComponent<Animator>();
        // Idle writes the resting scale explicitly, because leaving Active halfway through a pulse
        // would otherwise keep the clock enlarged.
        animator.AddState("Idle", 0.1f, (o, t) => o.LocalScale = Vector3.One);
        animator.AddState("Active", 0.5f, (o, t) =>
        {
            // The sine is 0 at t = 0 and t = 1 and peaks at t = 0.5, so the scale goes 1, 1.08, 1.
            // Starting and ending at the resting size lets the loop repeat without a jump.
            var s = 1f + 0.08f * MathF.Sin(t * MathF.PI);
            o.LocalScale = new Vector3(s, s, 1);
        }, loop: true);
        // The state and the bool that drives it share the name Active: true leads to the pulse,
        // false back to Idle. Renaming the bool must be matched wherever it is set.
        animator.AddBoolTransition("Active", true, "Active");
        animator.AddBoolTransition("Active", false, "Idle");
    }

    // ---- buttons ----

    private void BuildCanvasGameUI(SceneObject root)
    {
        var canvas = Canvas("CanvasGameUI", root, Layers.UI, 0).SceneObject;

        // No handler is given here because the controller does not exist yet; BindButtons adds it
        // through the field. The red dot below is a child of the button, so it moves and scales
        // with it.
        menu_ = Button("ButtonMenu", canvas, TopRight, position: new Vector2(-110, -110), size: new Vector2(150, 150), GameLook.MenuButton, null, "menu", null);
        var dot = Rect("imgRedDot", menu_.SceneObject, TopRight, position: new Vector2(-14, -14), size: new Vector2(44, 44));
        Image(dot, ArtKit.Circle, GameLook.RedDot);

        ToolButton(canvas, "ButtonRotate", new Vector2(-150, 130), "rotate");
        ToolButton(canvas, "ButtonRefresh", new Vector2(150, 130), "replay");

        // Held down, it shows the coming pieces; the controller reads the press from its rectangle.
        Button("ButtonNext", canvas, Middle, position: new Vector2(130, -840), size: new Vector2(340, 120), GameLook.NextButton, "NEXT", "play", null, 56);
    }

    /// <summary>
    /// Clicking only restarts the squeeze. The tool's own action hangs on the completion of that
    /// tween, so removing the tween or its listener would cut the click off from the action.
    /// </summary>
    private static void ToolButton(SceneObject canvas, string name, Vector2 position, string icon)
    {
        var button = Button(name, canvas, Bottom, position, size: new Vector2(190, 170), GameLook.ToolButton, null, icon, null);
        var tween = PressTween(button.SceneObject);
        button.OnClick.AddListener(tween.Restart);
    }

    /// <summary>A short squeeze of a button; the action runs when it completes.</summary>
    private static TweenAnimation PressTween(SceneObject button) =>
        button.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = new Vector3(0.86f, 0.86f, 1f);
            t.Duration = 0.08f;
            // Two yoyo loops are one trip out and one back: scale 1 to 0.86 in 0.08 seconds, then
            // back to 1 in another 0.08. An odd count would leave the button shrunken.
            t.Loops = 2;
            t.LoopType = LoopType.Yoyo;
            t.Ease = Ease.OutQuad;
        });

    // ---- banners and text effects ----

    private static void BuildCanvasPopUpUI(SceneObject root)
    {
        // Order 10 places banners and text effects over the game buttons at 0 and under the result
        // screens at 20.
        var canvas = Canvas("CanvasPopUpUI", root, Layers.UI, 10).SceneObject;
        Banner(canvas, "NoSpaceLeft", "NO SPACE LEFT!", GameLook.NoSpaceBanner);
        Banner(canvas, "TimeIsUp", "TIME'S UP!", GameLook.TimeUpBanner);

        var effects = Stretch("TextEffects", canvas);
        Rect("Center", effects, Middle, position: Vector2.Zero, size: new Vector2(100, 100));

        var victory = Rect("Victory", effects, Middle, position: Vector2.Zero, size: new Vector2(100, 100));
        // The praise words share one position and size, so whichever is copied appears at the same
        // height. The combo number uses that same spot, while the score texts sit lower at y =
        // -40.
        Model(victory, "TMP_Typo_Good", "Good!", 150, new Vector2(0, 170));
        Model(victory, "TMP_Typo_Great", "Great!", 150, new Vector2(0, 170));
        Model(victory, "TMP_Typo_Excellent", "Excellent!", 150, new Vector2(0, 170));
        Model(victory, "TMP_Typo_Amazing", "Amazing!", 150, new Vector2(0, 170));
        Model(victory, "TMP_Typo_Incredible", "Incredible!", 150, new Vector2(0, 170));

        var score = Rect("Score", effects, Middle, position: Vector2.Zero, size: new Vector2(100, 100));
        Model(score, "TMP_Typo_Score", "0", 110, new Vector2(0, -40));
        Model(score, "TMP_Typo_Plus", "+0", 110, new Vector2(0, -40));
        Model(score, "TMP_ComboSet", "1", 170, new Vector2(0, 170));

        var allClear = Rect("AllClear", effects, Middle, position: Vector2.Zero, size: new Vector2(100, 100));
        var fx = new SceneObject("FX_AllClear_01", allClear) { Tag = Layers.FX1 };
        fx.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Duration = 1f;
            p.Burst = 40;
            p.Rate = 30;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.1f;
            p.SpeedMin = 250f;
            p.SpeedMax = 700f;
            p.Drag = 2.5f;
            p.SizeMin = 30f;
            p.SizeMax = 70f;
            p.ShapeRadius = 120f;
            p.SpinMax = 180f;
            p.StartColor = GameLook.Gold;
            // The end colour has alpha 0, so each sparkle fades out over its life instead of
            // vanishing abruptly. Sizes and speeds are large numbers because they are in canvas
            // pixels, not world units.
            p.EndColor = Color.FromHex("#FF6FD8").WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        var typo = Text("TMP_Typo_AllClear", allClear, Middle, position: new Vector2(0, 60), size: new Vector2(1000, 220), "ALL CLEAR!", 170, GameLook.Gold, TextAlign.Center, GameLook.TextOutline);
        typo.SceneObject.Tag = Layers.Floating;
        // The text rests at 0.6 so that the tween to full size has somewhere to grow from; OutBack
        // overshoots slightly before settling at 1.
        typo.SceneObject.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        typo.SceneObject.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = Vector3.One;
            t.Duration = 0.35f;
            t.Ease = Ease.OutBack;
        });
    }

    /// <summary>A ribbon across the board that springs open whenever it is shown.</summary>
    private static void Banner(SceneObject canvas, string name, string text, Color color)
    {
        // The anchors span the full width and the size adds 0 to it, so the banner fits any screen
        // width. The dark plate is 240 high and the ribbon 200, which leaves a 20-pixel border
        // above and below.
        var banner = Span(name, canvas, anchorMin: new Vector2(0, 0.5f), anchorMax: new Vector2(1, 0.5f), position: Vector2.Zero, size: new Vector2(0, 240));
        Image(banner, ArtKit.White, ArtKit.Darken(color, 0.35f).WithAlpha(0.92f));
        Image(Span("Ribbon", banner, anchorMin: new Vector2(0, 0.5f), anchorMax: new Vector2(1, 0.5f), position: Vector2.Zero, size: new Vector2(0, 200)), ArtKit.White, color);
        Text("Text", banner, Middle, position: new Vector2(0, 4), size: new Vector2(1000, 180), text, 120, Color.White, TextAlign.Center, GameLook.TextOutline);
        // Only the height is squashed, so the banner unfolds vertically at full width. The tween
        // brings it from 0.1 to 1, and PlayTweensOnEnable starts it whenever the object is
        // enabled.
        banner.LocalScale = new Vector3(1f, 0.1f, 1f);
        banner.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = Vector3.One;
            t.Duration = 0.3f;
            t.Ease = Ease.OutBack;
        });
        banner.AddComponent<PlayTweensOnEnable>();
    }

    /// <summary>A hidden model whose place, scale and turn the flying texts copy.</summary>
    private static void Model(SceneObject parent, string name, string text, float size, Vector2 position)
    {
        var label = Text(name, parent, Middle, position, size: new Vector2(900, 200), text, size, Color.White, TextAlign.Center, GameLook.TextOutline);
        label.SceneObject.Tag = Layers.Floating;
    }

    // ---- result screens ----

    private void BuildCanvasGameOver(SceneObject root)
    {
        var canvas = Canvas("CanvasGameOver", root, Layers.UI, 20).SceneObject;
        Text("Title", canvas, Middle, position: new Vector2(0, 600), size: new Vector2(1000, 200), "GAME OVER", 140, Color.White, TextAlign.Center, GameLook.TextOutline);

        var card = Rect("Card", canvas, Middle, position: new Vector2(0, 80), size: new Vector2(860, 760));
        Image(card, ArtKit.Panel, Color.White);
        Text("ScoreCaption", card, Middle, position: new Vector2(0, 250), size: new Vector2(700, 90), "SCORE", 64, GameLook.MutedInk);
        Text("TextScore", card, Middle, position: new Vector2(0, 110), size: new Vector2(760, 200), "0", 180, GameLook.Ink);
        Image(Rect("Divider", card, Middle, position: new Vector2(0, -20), size: new Vector2(640, 6)), ArtKit.Rounded, GameLook.MutedInk.WithAlpha(0.35f));
        // The crown, caption and number are placed by hand from left to right, and both texts are
        // aligned left, so a longer best score extends to the right and never moves the caption.
        var bestRow = Rect("Best", card, Middle, position: new Vector2(0, -150), size: new Vector2(700, 120));
        Image(Rect("Crown", bestRow, Middle, position: new Vector2(-215, 4), size: new Vector2(96, 96)), ArtKit.Icon("crown"), GameLook.Gold);
        Text("BestCaption", bestRow, Middle, position: new Vector2(-60, 0), size: new Vector2(150, 100), "BEST", 60, GameLook.MutedInk, TextAlign.Left);
        Text("TextBestScore", bestRow, Middle, position: new Vector2(185, 0), size: new Vector2(320, 110), "0", 90, GameLook.Ink, TextAlign.Left);

        gameOverPlay_ = PlayButton(canvas, "ButtonGameOverPlay");
    }

    /// <summary>
    /// Uses the same order, 20, as the game-over canvas, so the number does not decide which is in
    /// front if both are visible. The object names TextScore and Card also match that screen, so
    /// lookups must start from the right canvas.
    /// </summary>
    private void BuildCanvasBestScore(SceneObject root)
    {
        var canvas = Canvas("CanvasBestScore", root, Layers.UI, 20).SceneObject;
        var crown = Rect("Crown", canvas, Middle, position: new Vector2(0, 640), size: new Vector2(220, 220));
        Image(crown, ArtKit.Icon("crown"), GameLook.Gold);
        crown.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = new Vector3(1.1f, 1.1f, 1f);
            t.Duration = 0.7f;
            t.Ease = Ease.InOutSine;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
            t.AutoPlay = true;
        });
        Text("Title", canvas, Middle, position: new Vector2(0, 440), size: new Vector2(1040, 200), "NEW BEST!", 150, GameLook.Gold, TextAlign.Center, GameLook.TextOutline);

        var card = Rect("Card", canvas, Middle, position: new Vector2(0, 60), size: new Vector2(860, 440));
        Image(card, ArtKit.Panel, Color.White);
        Text("ScoreCaption", card, Middle, position: new Vector2(0, 120), size: new Vector2(700, 90), "BEST SCORE", 64, GameLook.MutedInk);
        Text("TextScore", card, Middle, position: new Vector2(0, -30), size: new Vector2(760, 220), "0", 190, GameLook.Ink);

        var sparks = new SceneObject("FX_BestScore", canvas) { Tag = Layers.FX1 };
        // The emitter sits at the height of the title, and its 900 by 300 box scatters the
        // sparkles around the words. With no burst and a steady rate they drift continuously while
        // the system loops.
        sparks.LocalPosition = new Vector3(0, 440, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 0;
            p.Rate = 16;
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.4f;
            p.SpeedMin = 40f;
            p.SpeedMax = 120f;
            p.SizeMin = 24f;
            p.SizeMax = 54f;
            p.ShapeBox = new Vector2(900f, 300f);
            p.SpinMax = 90f;
            p.StartColor = Color.White;
            p.EndColor = GameLook.Gold.WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });

        bestScorePlay_ = PlayButton(canvas, "ButtonBestScorePlay");
    }

    /// <summary>
    /// Both result screens share this button, so PLAY has the same place and size on each. It is
    /// returned for the caller to store, since its handler is added later in BindButtons.
    /// </summary>
    private static Button PlayButton(SceneObject canvas, string name)
    {
        var button = Button(name, canvas, Middle, position: new Vector2(0, -560), size: new Vector2(560, 190), GameLook.PlayButton, "PLAY", "play", null, 84);
        PressTween(button.SceneObject);
        return button;
    }
}
