using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>"Popups/ExitPopup": asks whether to leave, with a no and a yes button.</summary>
internal static class ExitPopupTemplate
{
    public const string Path = BaseScene.ExitPopupPath;

    public static readonly Color Accent = Color.FromHex("#E5566A");

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("ExitPopup");
        var window = PopupWindow.Window(root, new Vector2(880, 640), "EXIT", Accent);
        PopupWindow.Message(window, position: new Vector2(0, 60), size: new Vector2(760, 240), "Do you want to\nquit the game?");

        var popup = root.AddComponent<ExitPopup>();
        Button("ButtonCancel", window, Bottom, position: new Vector2(-200, 140), size: new Vector2(360, 160), PopupTemplates.CancelColor, "NO", null, popup.OnClickCancel);
        Button("ButtonOK", window, Bottom, position: new Vector2(200, 140), size: new Vector2(360, 160), Accent, "YES", null, popup.OnClickOK);
        return root;
    }
}

/// <summary>The look the popups share: a white panel under a coloured title ribbon, centred on the reference screen.</summary>
internal static class PopupWindow
{
    public static readonly Color CloseColor = Color.FromHex("#F0656F");
    public static readonly Color OffColor = Color.FromHex("#B4B9D0");
    public static readonly Color SlashColor = Color.FromHex("#E5484D");

    /// <summary>The popup's own object, stretched over the canvas it is put under.</summary>
    public static SceneObject Root(string name)
    {
        var root = new SceneObject(name) { Tag = Layers.UI };
        root.AddComponent<RectTransform>().Set(anchorMin: Vector2.Zero, anchorMax: Vector2.One, anchoredPosition: Vector2.Zero, sizeDelta: Vector2.Zero);
        return root;
    }

    /// <summary>
    /// The panel, centred; it takes the taps that land on it, so only taps beside it reach the dim
    /// panel. The title ribbon straddles its top edge.
    /// </summary>
    public static SceneObject Window(SceneObject root, Vector2 size, string title, Color accent, float y = 0)
    {
        var window = Rect("Window", root, Middle, position: new Vector2(0, y), size);
        Image(window, ArtKit.Panel, Color.White, raycast: true);

        var ribbon = Rect("Title", window, Top, position: new Vector2(0, -6), size: new Vector2(MathF.Min(size.X - 300, 600), 150));
        Image(Rect("Lip", ribbon, Middle, position: new Vector2(0, -10), size: new Vector2(MathF.Min(size.X - 300, 600), 150)), ArtKit.Rounded, ArtKit.Darken(accent, 0.35f));
        Image(Stretch("Face", ribbon), ArtKit.Rounded, accent);
        Label(Span("Text", ribbon, anchorMin: Vector2.Zero, anchorMax: Vector2.One, position: new Vector2(0, 2), size: new Vector2(-60, -20)), title, 84, Color.White, TextAlign.Center, ArtKit.Darken(accent, 0.5f));
        return window;
    }

    /// <summary>The round close button in the panel's top-right corner.</summary>
    public static Button CloseButton(SceneObject window, Action onClick) =>
        Button("ButtonClose", window, TopRight, position: new Vector2(-40, -40), size: new Vector2(130, 130), CloseColor, null, "close", onClick);

    public static Label Message(SceneObject window, Vector2 position, Vector2 size, string text, float fontSize = 64) =>
        Text("Message", window, Middle, position, size, text, fontSize, GameLook.Ink);
}
