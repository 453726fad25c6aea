/*
 * Builds the menu popup's object tree and ties it to a MenuPopup component on the root. That
 * component is added before the controls, since each button takes one of its methods as handler,
 * and the objects it has to show, hide or move are then stored back in its fields. Switch makes
 * each sound, music and vibration control as two overlaid faces and returns both, so the popup can
 * swap them. PopupTemplates.Register passes Build on as the factory for Path.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// "Popups/MenuPopup": the three switches on top, home and replay, then the privacy and contact
/// buttons. The contact button's place without privacy options is the privacy button's.
/// </summary>
internal static class MenuPopupTemplate
{
    public const string Path = GameScene.MenuPopupPath;

    public static readonly Color Accent = GameLook.MenuButton;
    public static readonly Color SoundColor = Color.FromHex("#F2A93B");
    public static readonly Color MusicColor = Color.FromHex("#E2609E");
    public static readonly Color VibrationColor = Color.FromHex("#4A9FE8");
    public static readonly Color HomeColor = GameLook.ToolButton;
    public static readonly Color LinkColor = GameLook.NextButton;

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("MenuPopup");
        var window = PopupWindow.Window(root, new Vector2(920, 1100), "MENU", Accent, 20);

        var popup = root.AddComponent<MenuPopup>();
        PopupWindow.CloseButton(window, popup.OnClickClose);

        // Switches are 230 wide and sit 280 apart, which leaves a gap of 50 between neighbours.
        Switch(window, "ButtonSFX", -280, "sound", "SOUND", SoundColor, popup.OnClickSFX, out popup.enableSFX, out popup.disableSFX);
        Switch(window, "ButtonBGM", 0, "music", "MUSIC", MusicColor, popup.OnClickBGM, out popup.enableBGM, out popup.disableBGM);

        // The vibration switch and its caption fade together where the device cannot vibrate.
        var vibration = Rect("Vibration", window, Middle, position: Vector2.Zero, size: Vector2.Zero);
        vibration.AddComponent<CanvasGroup>();
        popup.vibrationSwitch = vibration;
        // The holder has no size and lies at the window's centre, so x = 280 and the fixed height
        // inside Switch still line this one up with the other two.
        Switch(vibration, "ButtonVibration", 280, "vibration", "VIBRATE", VibrationColor, popup.OnClickVibration, out popup.enableVibration, out popup.disableVibration);

        var home = Button("ButtonHome", window, Middle, position: new Vector2(-205, -60), size: new Vector2(380, 160), HomeColor, "HOME", "home", popup.OnClickHome, 54);
        // A child of the home button, pinned to its top-right corner, so the dot follows the
        // button if that is moved.
        var dot = Rect("imgRedDot", home.SceneObject, TopRight, position: new Vector2(-18, -18), size: new Vector2(52, 52));
        Image(dot, ArtKit.Circle, GameLook.RedDot);
        popup.homeButtonRedDot = dot;
        Button("ButtonReplay", window, Middle, position: new Vector2(205, -60), size: new Vector2(380, 160), GameLook.PlayButton, "REPLAY", "replay", popup.OnClickReplay, 54);

        Image(Rect("Divider", window, Middle, position: new Vector2(0, -185), size: new Vector2(760, 6)), ArtKit.Rounded, GameLook.MutedInk.WithAlpha(0.3f));

        // Both buttons are measured from the centre of this group, where LoadData moves the contact button.
        var links = Rect("Links", window, Middle, position: new Vector2(0, -205), size: new Vector2(760, 0));
        // The group's centre is at -205 in the window, so the buttons land at -275 and -425. Being
        // 130 high, they stand 20 apart, and the lower one ends at -490, inside the panel's edge
        // at -550.
        popup.btnGDPR = Button("ButtonGDPR", links, Middle, position: new Vector2(0, -70), size: new Vector2(640, 130), LinkColor, "PRIVACY OPTIONS", null, popup.OnClickGDPR, 54).SceneObject;
        popup.btnContact = Button("ButtonContact", links, Middle, position: new Vector2(0, -220), size: new Vector2(640, 130), LinkColor, "CONTACT US", null, popup.OnClickContact, 54).SceneObject;
        return root;
    }

    /// <summary>A switch button with its on and off faces, and its caption underneath (both placed from the centre of <paramref name="parent"/>).</summary>
    private static void Switch(SceneObject parent, string name, float x, string icon, string caption, Color color, Action onClick, out SceneObject? on, out SceneObject? off)
    {
        const float y = 260;
        var obj = Rect(name, parent, Middle, position: new Vector2(x, y), size: new Vector2(230, 230));
        // The clear image covers the whole square and takes the tap, so the button works whichever
        // face is active.
        Image(obj, null, Color.Clear, raycast: true);
        obj.AddComponent<Button>().OnClick.AddListener(onClick);

        on = Stretch("On", obj);
        Image(on, ArtKit.Button, color);
        Image(Rect("Icon", on, Middle, position: new Vector2(0, 8), size: new Vector2(130, 130)), ArtKit.Icon(icon), Color.White);

        off = Stretch("Off", obj);
        Image(off, ArtKit.Button, PopupWindow.OffColor);
        Image(Rect("Icon", off, Middle, position: new Vector2(0, 8), size: new Vector2(130, 130)), ArtKit.Icon(icon), Color.White.WithAlpha(0.8f));
        var slash = Rect("Slash", off, Middle, position: new Vector2(0, 8), size: new Vector2(170, 20));
        slash.LocalRotation = -45;
        Image(slash, ArtKit.White, PopupWindow.SlashColor);
        // Both faces fill the same square, so only one may be active at a time; the template
        // starts in the on state.
        off.SetActive(false);

        // With y = 260 the caption's centre is at 100 and its top at 135, 10 below the button's
        // lower edge at 145.
        Text("Caption", parent, Middle, position: new Vector2(x, y - 160), size: new Vector2(260, 70), caption, 46, GameLook.MutedInk);
    }
}
