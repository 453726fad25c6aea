/*
 * Builds a canvas with one strip and an empty label, then hands the label and the canvas group to
 * a LinkNotice component on the same root, which thereby controls both text and visibility.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>"Prefabs/LinkNotice": a dark rounded strip near the bottom of the screen, over every popup, with two lines of text.</summary>
internal static class LinkNoticeTemplate
{
    public static readonly Color Back = PopupTemplates.WindowTitle.WithAlpha(0.94f);

    public static SceneObject Build()
    {
        var canvas = Canvas("LinkNotice", null, Layers.Top, 100);
        var root = canvas.SceneObject;
        // Starts fully transparent, with raycasts off so that the strip does not take taps meant
        // for the popups beneath it.
        var group = root.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        var strip = Rect("Strip", root, Bottom, position: new Vector2(0, 300), size: new Vector2(940, 210));
        Image(strip, ArtKit.Rounded, Back);
        var text = Text("Text", strip, Middle, position: Vector2.Zero, size: new Vector2(860, 170), "", 46, Color.White, TextAlign.Center, GameLook.TextOutline);
        root.AddComponent<LinkNotice>(n =>
        {
            n.text = text;
            n.group = group;
        });
        return root;
    }
}
