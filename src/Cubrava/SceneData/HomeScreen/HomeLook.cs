/*
 * Holds the colours of the home screen, mostly taken from GameLook so that a change to a mode's
 * colour carries over here. HomeSceneBuilder paints its first background with the four colours at
 * the top and passes BackgroundSets to HomeBackground as the choices. The loading colours are also
 * used by LoadingTemplates, so changing them affects more than the home screen.
 */
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The home screen's colours: the background is made from the modes' own colours.</summary>
internal static class HomeLook
{
    /// <summary>
    /// Serves as the camera's clear colour, the full-screen gradient's tint and the base of the
    /// first background set.
    /// </summary>
    public static readonly Color Background = GameLook.ClassicBackground;
    /// <summary>
    /// The glows are see-through because their large circles lie over the base gradient; at full
    /// alpha they would hide it.
    /// </summary>
    public static readonly Color GlowTop = GameLook.TimeAttackDecoBottomR.WithAlpha(0.28f);
    public static readonly Color GlowBottomLeft = GameLook.WeeklyChallengeDecoBottomR.WithAlpha(0.4f);
    public static readonly Color GlowBottomRight = GameLook.ClassicDecoBottomL.WithAlpha(0.45f);

    /// <summary>The background's colour sets, one per mode; each home screen draws one.</summary>
    public static List<BackColor> BackgroundSets() => new()
    {
        new BackColor { BackColor0 = Background, BackColor1 = GlowTop, BackColor2 = GlowBottomLeft, BackColor3 = GlowBottomRight },
        new BackColor
        {
            BackColor0 = GameLook.TimeAttackBackground,
            BackColor1 = GameLook.ClassicDecoBottomR.WithAlpha(0.3f),
            BackColor2 = GameLook.TimeAttackDecoBottomL.WithAlpha(0.35f),
            BackColor3 = GameLook.TimeAttackDecoBottomR.WithAlpha(0.45f),
        },
        new BackColor
        {
            BackColor0 = GameLook.WeeklyChallengeBackground,
            BackColor1 = GameLook.ClassicDecoBottomR.WithAlpha(0.3f),
            BackColor2 = GameLook.WeeklyChallengeDecoBottomL.WithAlpha(0.35f),
            BackColor3 = GameLook.ClassicDecoBottomL.WithAlpha(0.45f),
        },
    };

    public static readonly Color ClassicButton = GameLook.PlayButton;
    public static readonly Color TimeAttackButton = Color.FromHex("#D9448F");
    /// <summary>
    /// Tints the cover laid over the time-attack button at the same place and size; its caption
    /// outlines are a darkened form of it.
    /// </summary>
    public static readonly Color LockedButton = Color.FromHex("#6F76A0");
    /// <summary>
    /// Colours the caption and also the padlock, whose sprite is drawn white to take a tint.
    /// </summary>
    public static readonly Color LockedText = Color.FromHex("#D7DAF0");

    public static readonly Color Subtitle = Color.FromHex("#C9D2FF");

    /// <summary>The loading overlay: deep night blue, darker at the bottom.</summary>
    public static readonly Color LoadingBackground = Color.FromHex("#1C2258");
    public static readonly Color LoadingText = Color.FromHex("#AEB6E8");
}
