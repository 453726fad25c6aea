using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Small helpers for laying out interface objects the way an editor would place them.</summary>
internal static class UiBuilder
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A root canvas scaled from the 1080 by 1920 reference, matching width or height by the screen's shape.</summary>
    public static Canvas Canvas(string name, SceneObject? parent, string layer, int order)
    {
        var obj = new SceneObject(name, parent) { Tag = layer };
        var screen = GameEngine.Current.Screen;
        var canvas = obj.AddComponent<Canvas>(c =>
        {
            c.SortingLayerName = layer;
            c.SortingOrder = order;
            c.MatchWidthOrHeight = screen.Height / (float)screen.Width > 1.7777778f ? 0f : 1f;
        });
        obj.AddComponent<UICanvasScaler>();
        return canvas;
    }

    /// <summary>An interface object anchored at one point of its parent.</summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Span(name, parent, anchor, anchor, position, size, pivot);

    /// <summary>An interface object between two anchors of its parent; the size is added to the span.</summary>
    public static SceneObject Span(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent) { Tag = Layers.UI };
        obj.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size, pivot ?? Middle);
        return obj;
    }

    /// <summary>An object stretched over its parent.</summary>
    public static SceneObject Stretch(string name, SceneObject parent) => Span(name, parent, anchorMin: Vector2.Zero, anchorMax: Vector2.One, position: Vector2.Zero, size: Vector2.Zero);

    public static Image Image(SceneObject obj, Sprite? sprite, Color color, bool raycast = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    public static Label Label(SceneObject obj, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, Color? outline = null) =>
        obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = align;
            l.OutlineColor = outline;
        });

    /// <summary>A text object of its own.</summary>
    public static Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, Color? outline = null) =>
        Label(Rect(name, parent, anchor, position, size), text, fontSize, color, align, outline);

    /// <summary>A raised button of a colour with a caption or an icon, calling <paramref name="onClick"/>.</summary>
    public static Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? caption, string? icon, Action? onClick, float fontSize = 64)
    {
        var obj = Rect(name, parent, anchor, position, size);
        Image(obj, ArtKit.Button, color, raycast: true);
        var button = obj.AddComponent<Button>();
        // The face sits above the button's darker lip, so contents are raised a little.
        const float lift = 6;
        var side = MathF.Min(size.X, size.Y) * 0.55f;
        if (icon != null)
        {
            var iconX = caption == null ? 0 : -size.X * 0.5f + side * 0.5f + 36;
            Image(Rect("Icon", obj, Middle, position: new Vector2(iconX, lift), size: new Vector2(side, side)), ArtKit.Icon(icon), Color.White);
        }

        if (caption != null)
        {
            var shift = icon == null ? 0 : side * 0.5f + 18;
            var textObj = Span("Text", obj, anchorMin: Vector2.Zero, anchorMax: Vector2.One, position: new Vector2(shift, lift), size: new Vector2(-40 - shift * 2, -24));
            Label(textObj, caption, fontSize, Color.White, TextAlign.Center, Darken(color));
        }

        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    public static Color Darken(Color c) => ArtKit.Darken(c, 0.45f);

    public static RectTransform RectOf(SceneObject obj) => obj.GetComponent<RectTransform>()!;
}
