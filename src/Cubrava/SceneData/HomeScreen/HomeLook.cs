using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The home screen's colours: the background is made from the modes' own colours.</summary>
internal static class HomeLook
{
    public static readonly Color Background = GameLook.ClassicBackground;
    public static readonly Color GlowTop = GameLook.TimeAttackDecoBottomR;
    public static readonly Color GlowBottomLeft = GameLook.WeeklyChallengeDecoBottomR;
    public static readonly Color GlowBottomRight = GameLook.ClassicDecoBottomL;

    public static readonly Color ClassicButton = GameLook.PlayButton;
    public static readonly Color TimeAttackButton = Color.FromHex("#D9448F");
    public static readonly Color LockedButton = Color.FromHex("#6F76A0");
    public static readonly Color LockedText = Color.FromHex("#D7DAF0");

    public static readonly Color Subtitle = Color.FromHex("#C9D2FF");

    /// <summary>The loading overlay: deep night blue, darker at the bottom.</summary>
    public static readonly Color LoadingBackground = Color.FromHex("#1C2258");
    public static readonly Color LoadingText = Color.FromHex("#AEB6E8");
}
