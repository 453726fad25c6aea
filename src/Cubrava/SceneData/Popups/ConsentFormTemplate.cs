using System.Numerics;
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// The consent service's two forms as the desktop shows them, in the popups' look: a canvas of
/// their own above every other (the service's window, not a popup of the game), a dim backdrop
/// that takes every tap, the question and the two answers. The privacy-options form also has a close button.
/// </summary>
internal static class ConsentFormTemplate
{
    public static readonly Color Accent = Color.FromHex("#3F7FD9");

    // Above the game's top canvas and its popups.
    private const int SortingOrder = 1000;

    private const string Question =
        "Cubrava and its advertising partners would like to use data from this computer to choose the advertisements you see.";

    private const string Note = "On this desktop build no data about you leaves the computer.";
    private const string ChangeLater = " You can change your answer later in the menu, under PRIVACY OPTIONS.";

    public static void Register(GameEngine engine)
    {
        engine.Resources.Register(ConsentFormWindow.ConsentFormPath, () => Build("ConsentForm", "PRIVACY", Note + ChangeLater));
        engine.Resources.Register(ConsentFormWindow.PrivacyOptionsFormPath, () => Build("PrivacyOptionsForm", "PRIVACY OPTIONS", Note));
    }

    private static SceneObject Build(string name, string title, string note)
    {
        var root = Canvas(name, null, "Top", SortingOrder).SceneObject;
        Image(Stretch("Backdrop", root), null, Color.Black.WithAlpha(0.75f), raycast: true);

        var window = PopupWindow.Window(root, new Vector2(920, 1180), title, Accent);
        // Both texts wrap to their width rather than shrink to one line.
        var message = PopupWindow.Message(window, new Vector2(0, 280), new Vector2(780, 300), Question, 50);
        message.AutoSize = false;
        Text("Note", window, Middle, new Vector2(0, -15), new Vector2(780, 190), note, 40, GameLook.MutedInk).AutoSize = false;

        var form = root.AddComponent<ConsentFormWindow>(w => w.txtMessage = message);
        Button("ButtonConsent", window, Bottom, new Vector2(0, 330), new Vector2(700, 150), GameLook.PlayButton, "CONSENT", "check", form.OnClickConsent, 58);
        Button("ButtonDoNotConsent", window, Bottom, new Vector2(0, 140), new Vector2(700, 150), PopupTemplates.CancelColor, "DO NOT CONSENT", null, form.OnClickDoNotConsent, 58);
        form.btnClose = PopupWindow.CloseButton(window, form.OnClickClose).SceneObject;
        return root;
    }
}
