using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// The terms popup: a check box and a view link for the terms of service and for the privacy
/// policy, an agree-all button and an OK button that stays greyed until both boxes are ticked.
/// Nothing in the game opens it, so it has no resource path of its own.
/// </summary>
internal static class TermsPopupTemplate
{
    public static readonly Color Accent = GameLook.NextButton;
    public static readonly Color BoxColor = Color.FromHex("#E3E6F2");

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("TermsOfServicePopup");
        var window = PopupWindow.Window(root, new Vector2(940, 1060), "WELCOME", Accent);
        PopupWindow.Message(window, position: new Vector2(0, 330), size: new Vector2(800, 150), "Please read and accept\nto start playing.", 54);

        var popup = root.AddComponent<TermsOfServicePopup>(p => p.MatGrayScale = ArtKit.GrayscaleMaterial);
        popup.ToggleTerms = Row(window, "Terms", 140, "Terms of Service", popup.OnCheck, popup.OnClickViewTerms);
        popup.TogglePrivacy = Row(window, "Privacy", -20, "Privacy Policy", popup.OnCheck, popup.OnClickViewPrivacy);

        Button("ButtonAgreeAll", window, Bottom, position: new Vector2(0, 330), size: new Vector2(700, 150), Accent, "AGREE TO ALL", "check", popup.OnClickAgreeAll, 58);
        popup.ButtonOk = Button("ButtonOk", window, Bottom, position: new Vector2(0, 150), size: new Vector2(700, 150), GameLook.PlayButton, "OK", null, popup.OnClickOk);

        // A greyscale material cannot grey a tint, so the confirm button's colour lives in its sprite.
        var okImage = popup.ButtonOk.SceneObject.GetComponent<Image>()!;
        okImage.Sprite = OkButtonSprite;
        okImage.Color = Color.White;
        return root;
    }

    /// <summary>The art kit's button, coloured in its pixels.</summary>
    private static Sprite OkButtonSprite => ArtKit.Get("Popup.OkButton", () =>
    {
        var source = ArtKit.Button;
        var tint = GameLook.PlayButton;
        var pixels = new uint[source.Pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint p = source.Pixels[i];
            var c = new Color((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);
            pixels[i] = (c * tint).ToRgba32();
        }

        return new Sprite("Popup OkButton", source.Width, source.Height, pixels, source.PixelsPerUnit, source.Pivot) { Border = source.Border };
    });

    /// <summary>One line: the check box with its caption, and a small view button on the right.</summary>
    private static Toggle Row(SceneObject window, string name, float y, string caption, Action onCheck, Action onView)
    {
        var row = Rect("Row" + name, window, Middle, position: new Vector2(0, y), size: new Vector2(800, 130));
        Image(row, ArtKit.Rounded, BoxColor.WithAlpha(0.45f));

        var box = Rect("Toggle" + name, row, new Vector2(0, 0.5f), position: new Vector2(75, 0), size: new Vector2(96, 96));
        Image(box, ArtKit.Rounded, GameLook.MutedInk.WithAlpha(0.45f), raycast: true);
        Image(Rect("Inner", box, Middle, position: Vector2.Zero, size: new Vector2(80, 80)), ArtKit.Rounded, Color.White);
        var check = Rect("Checkmark", box, Middle, position: Vector2.Zero, size: new Vector2(96, 96));
        Image(check, ArtKit.Rounded, GameLook.PlayButton);
        Image(Rect("Icon", check, Middle, position: Vector2.Zero, size: new Vector2(80, 80)), ArtKit.Icon("check"), Color.White);
        var toggle = box.AddComponent<Toggle>(t => t.Checkmark = check);
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged.AddListener(_ => onCheck());

        Label(Rect("Caption", row, new Vector2(0, 0.5f), position: new Vector2(150, 0), size: new Vector2(440, 100), pivot: new Vector2(0, 0.5f)), caption, 50, GameLook.Ink, TextAlign.Left);
        Button("ButtonView" + name, row, new Vector2(1, 0.5f), position: new Vector2(-115, 0), size: new Vector2(190, 100), PopupTemplates.CancelColor, "VIEW", null, onView, 44);
        return toggle;
    }
}
