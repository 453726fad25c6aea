using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>"Popups/ReviewPopup": five stars, a short request and the later and rate buttons.</summary>
internal static class ReviewPopupTemplate
{
    public const string Path = "Popups/ReviewPopup";

    public static readonly Color Accent = Color.FromHex("#F29A2E");

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("ReviewPopup");
        var window = PopupWindow.Window(root, new Vector2(900, 860), "RATE US", Accent);

        var stars = Rect("Stars", window, Middle, position: new Vector2(0, 185), size: new Vector2(700, 140));
        for (int i = 0; i < 5; i++)
        {
            // The middle star stands a little higher and larger, like a crown of stars.
            float lift = i == 2 ? 14 : i is 1 or 3 ? 6 : 0;
            float side = i == 2 ? 150 : 124;
            var star = Rect("Star" + i, stars, Middle, position: new Vector2((i - 2) * 135, lift), size: new Vector2(side, side));
            Image(star, RatingStar, Color.White);
        }

        PopupWindow.Message(window, position: new Vector2(0, -20), size: new Vector2(780, 220), "Enjoying Cubrava?\nA quick rating helps us a lot!", 56);

        var popup = root.AddComponent<ReviewPopup>();
        Button("ButtonCancel", window, Bottom, position: new Vector2(-200, 140), size: new Vector2(360, 160), PopupTemplates.CancelColor, "LATER", null, popup.OnClickCancel);
        var rate = Button("ButtonOK", window, Bottom, position: new Vector2(200, 140), size: new Vector2(360, 160), GameLook.PlayButton, "RATE", "star", popup.OnClickOK);
        rate.SceneObject.Find("Icon")!.GetComponent<Image>()!.Sprite = RatingStar;
        return root;
    }

    /// <summary>A gold five-pointed star with straight edges, a darker rim and a light upper half.</summary>
    private static Sprite RatingStar => ArtKit.Get("Popup.RatingStar", () =>
    {
        const int size = 128;
        var bmp = new Bitmap(size, size);
        var c = new Vector2(size * 0.5f, size * 0.53f);
        var outline = StarShape(c, 60, 26);
        var face = StarShape(c, 50, 21);
        var rim = ArtKit.Darken(GameLook.Gold, 0.3f);
        var light = ArtKit.Lighten(GameLook.Gold, 0.45f);
        bmp.Fill(outline, rim);
        bmp.Fill(face, (p, _) => p.Y < c.Y ? Color.Lerp(light, GameLook.Gold, (p.Y - 14) / (c.Y - 14)) : GameLook.Gold);
        return bmp.ToSprite("Rating star", ArtKit.UiPixelsPerUnit);
    });

    /// <summary>The distance to a star outline of ten corners (negative inside), tip up in pixel space.</summary>
    private static Func<Vector2, float> StarShape(Vector2 center, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Pixel rows grow downwards, so the first tip points up at -90 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = 9; i < 10; j = i++)
            {
                var a = corners[j];
                var b = corners[i];
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X)
                {
                    inside = !inside;
                }
            }

            return inside ? -d : d;
        };
    }
}
