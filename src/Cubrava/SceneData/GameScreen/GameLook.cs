/*
 * Keeps the game screen's colours in one place as read-only values that GameCanvases passes to its
 * images, texts and particles. Each of the five states has a background and two decorations, and
 * GameBackgroundInfo receives all fifteen, while the scene starts in the classic set. Hex strings
 * give the hue and WithAlpha sets the opacity where something behind should show through.
 */
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The game screen's colours: a background and two bottom decorations per state, and the interface accents.</summary>
internal static class GameLook
{
    public static readonly Color ClassicBackground = Color.FromHex("#3A4BA8");
    /// <summary>
    /// The decorations are translucent so the large circles blend into the background colour
    /// instead of covering it.
    /// </summary>
    public static readonly Color ClassicDecoBottomR = Color.FromHex("#5A74E0").WithAlpha(0.55f);
    public static readonly Color ClassicDecoBottomL = Color.FromHex("#7B5CD6").WithAlpha(0.5f);

    public static readonly Color TimeAttackBackground = Color.FromHex("#7A2E8E");
    public static readonly Color TimeAttackDecoBottomR = Color.FromHex("#B04AC4").WithAlpha(0.55f);
    public static readonly Color TimeAttackDecoBottomL = Color.FromHex("#E0508C").WithAlpha(0.45f);

    public static readonly Color WeeklyChallengeBackground = Color.FromHex("#136F7A");
    public static readonly Color WeeklyChallengeDecoBottomR = Color.FromHex("#1FA3A0").WithAlpha(0.55f);
    public static readonly Color WeeklyChallengeDecoBottomL = Color.FromHex("#3CC48A").WithAlpha(0.45f);

    public static readonly Color GameOverBackground = Color.FromHex("#2E3352");
    public static readonly Color GameOverDecoBottomR = Color.FromHex("#4A5280").WithAlpha(0.55f);
    public static readonly Color GameOverDecoBottomL = Color.FromHex("#5C4A80").WithAlpha(0.45f);

    public static readonly Color BestScoreBackground = Color.FromHex("#A8531F");
    public static readonly Color BestScoreDecoBottomR = Color.FromHex("#E08A2C").WithAlpha(0.6f);
    public static readonly Color BestScoreDecoBottomL = Color.FromHex("#F2B53C").WithAlpha(0.5f);

    /// <summary>Dark ink for text on light panels.</summary>
    public static readonly Color Ink = Color.FromHex("#2B3160");
    /// <summary>
    /// Used for captions on the cards, and at alpha 0.35 for the divider line.
    /// </summary>
    public static readonly Color MutedInk = Color.FromHex("#7A80A8");
    /// <summary>
    /// Components run from 0 to 1: a very dark blue at 85 percent opacity, which keeps light text
    /// readable on any of the backgrounds.
    /// </summary>
    public static readonly Color TextOutline = new(0.07f, 0.06f, 0.2f, 0.85f);
    public static readonly Color Gold = Color.FromHex("#FFD447");

    public static readonly Color MenuButton = Color.FromHex("#6C5CE7");
    public static readonly Color PlayButton = Color.FromHex("#3DBE5A");
    public static readonly Color ToolButton = Color.FromHex("#F29A2E");
    public static readonly Color NextButton = Color.FromHex("#18A7B5");
    public static readonly Color RedDot = Color.FromHex("#FF3B4E");
    public static readonly Color TrayBack = new(0.05f, 0.06f, 0.16f, 0.35f);
    public static readonly Color TimerBack = new(0.06f, 0.07f, 0.18f, 0.55f);

    /// <summary>
    /// Each banner colour is used twice: as it is for the ribbon and darkened for the plate behind
    /// it.
    /// </summary>
    public static readonly Color NoSpaceBanner = Color.FromHex("#D9434F");
    public static readonly Color TimeUpBanner = Color.FromHex("#E8862A");

    /// <summary>Glows behind the board, one per state.</summary>
    public static readonly Color AuroraBase = Color.FromHex("#66E0FF").WithAlpha(0.75f);
    public static readonly Color AuroraBaseTop = Color.FromHex("#FF7AE6").WithAlpha(0.75f);
    public static readonly Color AuroraResult = Color.FromHex("#FFD36B").WithAlpha(0.8f);
    /// <summary>
    /// Opacity rises with the combo step, 0.8, 0.85 and 0.9, so higher combos glow more strongly.
    /// Each value is also the top of the breathing fade.
    /// </summary>
    public static readonly Color AuroraCombo1 = Color.FromHex("#5CF2A0").WithAlpha(0.8f);
    public static readonly Color AuroraCombo2 = Color.FromHex("#FFB347").WithAlpha(0.85f);
    public static readonly Color AuroraCombo3 = Color.FromHex("#FF4F7B").WithAlpha(0.9f);
}
