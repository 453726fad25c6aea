/*
 * Builds the interface's sprites from signed distance functions, which are negative inside a shape
 * and measured in pixels, with y growing downwards. A property hands Get a name and a drawing
 * lambda; Get runs the lambda on first use and then shares the sprite under that name. A lambda
 * layers its fills on a fresh Bitmap, so later calls paint over earlier ones and shadows come
 * first. Icon works the same way but takes its outline from IconShape. Lambdas may run on several
 * threads, and again to remake pixels, so they must draw the same picture each time.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>
/// Interface sprites: panels, buttons, plain shapes and icons. White or light grey, so the
/// image's colour tints them; the nine-slice borders are in canvas units.
/// </summary>
public static partial class ArtKit
{
    /// <summary>The icon names <see cref="Icon"/> knows.</summary>
    public static readonly string[] IconNames =
    {
        "menu", "close", "play", "pause", "replay", "home", "music", "sound", "vibration",
        "crown", "star", "check", "rotate", "clock", "video",
    };

    /// <summary>A popup panel: rounded, white to pale grey, with a soft lower edge. Nine-sliced.</summary>
    public static Sprite Panel => Get("Panel", () =>
    {
        const int size = 160;
        var bmp = new Bitmap(size, size);
        var c = Center(bmp);
        // The body runs from 10 to 150, which leaves a 10 pixel margin for the shadow.
        var half = new Vector2(size * 0.5f - 10);
        bmp.Glow(p => Sdf.RoundRect(p - new Vector2(0, 5), c, half, 44), new Color(0, 0, 0, 0.3f), 10, 1.8f);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, half, 44);
        var lip = new Color(0.78f, 0.8f, 0.86f);
        bmp.Fill(body, (p, d) =>
        {
            var face = Color.Lerp(Color.White, new Color(0.93f, 0.94f, 0.97f), (p.Y - 10) / (size - 20));
            // Samples the shape 7 pixels further down: a positive distance there means the bottom
            // edge is less than 7 pixels away, so the pixel is lip. At x = 80, y = 145 samples
            // 152, past the edge at 150, and is lip; y = 140 samples 147 and stays face.
            var bottomWall = body(p - new Vector2(0, -7));
            return bottomWall > 0 ? lip : face;
        });
        // The outline's corners end 10 + 44 = 54 pixels in, inside borders of at least 60, so
        // stretching the middle keeps them round.
        return bmp.ToSprite("Panel", UiPixelsPerUnit, new Vector4(60, 64, 60, 60));
    });

    /// <summary>A pressable button: a raised face over a darker lip. Nine-sliced; tint it for its colour.</summary>
    public static Sprite Button => Get("Button", () =>
    {
        const int size = 144;
        const float lipHeight = 12;
        var bmp = new Bitmap(size, size);
        var c = Center(bmp);
        var half = new Vector2(size * 0.5f - 4);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, half, 48);
        // Moving the centre up by 6 and cutting the half height by 6 keeps the top edge at 4 but
        // lifts the bottom one from 140 to 128, so 12 pixels of the body show below as the lip.
        Func<Vector2, float> face = p => Sdf.RoundRect(p, c - new Vector2(0, lipHeight * 0.5f), half - new Vector2(0, lipHeight * 0.5f), 48);
        bmp.Glow(p => Sdf.RoundRect(p - new Vector2(0, 3), c, half, 48), new Color(0, 0, 0, 0.25f), 4, 1.5f);
        // Has to be filled before the face, which hides all but the lip. The gradient starts at y
        // = 80, where the face's lower corners begin to curve away from the body, and ends at the
        // bottom edge, 140.
        bmp.Fill(body, (p, d) => Color.Lerp(new Color(0.7f, 0.7f, 0.72f), new Color(0.6f, 0.6f, 0.62f), (p.Y - 80) / 60));
        bmp.Fill(face, (p, d) =>
        {
            var col = Color.Lerp(Color.White, new Color(0.88f, 0.88f, 0.9f), (p.Y - 4) / (size - lipHeight - 8));
            // The distance is negative inside, so this lightens a 3 pixel band along the face's
            // edge, in the sprite's upper half only.
            return -d < 3 && p.Y < c.Y ? Color.Lerp(col, Color.White, 0.6f) : col;
        });
        return bmp.ToSprite("Button", UiPixelsPerUnit, new Vector4(56, 62, 56, 52));
    });

    /// <summary>A plain white rounded rectangle (bars, badges, toggles). Nine-sliced.</summary>
    public static Sprite Rounded => Get("Rounded", () =>
    {
        var bmp = new Bitmap(64, 64);
        var c = Center(bmp);
        // Spans 1 to 63; the corners end at 21, within the 24 pixel borders.
        bmp.Fill(p => Sdf.RoundRect(p, c, new Vector2(31), 20), Color.White);
        return bmp.ToSprite("Rounded", UiPixelsPerUnit, new Vector4(24, 24, 24, 24));
    });

    /// <summary>A white disc (radial timers, dots).</summary>
    public static Sprite Circle => Get("Circle", () =>
    {
        var bmp = new Bitmap(128, 128);
        var c = Center(bmp);
        bmp.Fill(p => Sdf.Circle(p, c, 63), Color.White);
        return bmp.ToSprite("Circle", UiPixelsPerUnit);
    });

    /// <summary>A plain white square.</summary>
    public static Sprite White => Solid("White", Color.White, 4);

    /// <summary>A vertical gradient, white at the top to grey at the bottom; tint it for a screen background.</summary>
    public static Sprite Gradient => Get("Gradient", () =>
    {
        var bmp = new Bitmap(4, 256);
        for (int y = 0; y < 256; y++)
        {
            // Dividing by 255 lets the last row reach the full grey, and the float avoids an
            // integer division that would leave the rows above it white.
            var col = Color.Lerp(Color.White, new Color(0.62f, 0.62f, 0.66f), y / 255f);
            for (int x = 0; x < 4; x++)
            {
                bmp.Blend(x, y, col, 1);
            }
        }

        return bmp.ToSprite("Gradient", UiPixelsPerUnit);
    });

    /// <summary>A white icon, 128 canvas units square; unknown names give an empty sprite and a warning.</summary>
    public static Sprite Icon(string name) => Get("Icon:" + name, () =>
    {
        var bmp = new Bitmap(128, 128);
        var sdf = IconShape(name);
        if (sdf == null)
        {
            // The empty sprite is cached too, so a wrong name is reported when its sprite is made,
            // not at each request.
            Log.Warning($"ArtKit: no icon named '{name}'");
        }
        else
        {
            bmp.Fill(sdf, Color.White);
        }

        return bmp.ToSprite("Icon " + name, UiPixelsPerUnit);
    });

    /// <summary>
    /// Gives the icon's distance function on a 128 pixel grid, or null for a name without a case;
    /// upper and lower case matter. Min joins shapes, Max with a negated distance cuts one out,
    /// subtracting a number grows and rounds, and Abs keeps only an outline. Polygons are built
    /// outside the returned lambda, so that is not repeated for each pixel. A new icon also needs
    /// its name in IconNames, or Warm will not make it ahead.
    /// </summary>
    private static Func<Vector2, float>? IconShape(string name)
    {
        var c = new Vector2(64, 64);
        const float pi = MathF.PI;
        switch (name)
        {
            case "menu":
                return p => MathF.Min(
                    Sdf.Capsule(p, new(30, 38), new(98, 38), 8),
                    MathF.Min(Sdf.Capsule(p, new(30, 64), new(98, 64), 8), Sdf.Capsule(p, new(30, 90), new(98, 90), 8)));
            case "close":
                return p => MathF.Min(Sdf.Capsule(p, new(36, 36), new(92, 92), 9), Sdf.Capsule(p, new(92, 36), new(36, 92), 9));
            case "play":
            {
                var tri = Sdf.Polygon(new(44, 28), new(44, 100), new(104, 64));
                return p => tri(p) - 4;
            }

            case "pause":
                return p => MathF.Min(Sdf.Capsule(p, new(46, 34), new(46, 94), 10), Sdf.Capsule(p, new(82, 34), new(82, 94), 10));
            case "replay":
            {
                var head = Sdf.Polygon(new(20, 52), new(52, 52), new(36, 78));
                return p => MathF.Min(Sdf.Arc(p, c, 36, -0.05f * pi, 1.05f * pi + pi * 0.7f, 8), head(p) - 2);
            }

            case "rotate":
            {
                var head = Sdf.Polygon(new(76, 16), new(76, 48), new(102, 32));
                // The circle's centre is 6 below the middle, so its top is at 70 - 34 = 36, within
                // the arrowhead's span of 16 to 48.
                return p => MathF.Min(Sdf.Arc(p, c + new Vector2(0, 6), 34, -0.5f * pi + 0.2f, 1.2f * pi, 8), head(p) - 2);
            }

            case "home":
            {
                var roof = Sdf.Polygon(new(16, 64), new(64, 18), new(112, 64));
                return p =>
                {
                    var house = MathF.Min(roof(p) - 3, Sdf.RoundRect(p, new(64, 82), new(32, 28), 6));
                    // Reaches down to 112, past the wall's end at 110, so no strip is left under
                    // the doorway.
                    var door = Sdf.RoundRect(p, new(64, 96), new(10, 16), 4);
                    // At (64, 96) the house gives -14 and the door -10; the larger of -14 and 10
                    // is positive, so the pixel stays empty.
                    return MathF.Max(house, -door);
                };
            }

            case "music":
            {
                var beam = Sdf.Polygon(new(46, 26), new(104, 14), new(104, 34), new(46, 46));
                return p => MathF.Min(
                    MathF.Min(Sdf.Circle(p, new(40, 92), 14), Sdf.Circle(p, new(90, 82), 14)),
                    MathF.Min(
                        MathF.Min(Sdf.Capsule(p, new(50, 92), new(50, 30), 5), Sdf.Capsule(p, new(100, 82), new(100, 20), 5)),
                        beam(p)));
            }

            case "sound":
            {
                // The speaker is not convex: a box with a flared cone beside it.
                var box = Sdf.Polygon(new(18, 48), new(44, 48), new(44, 80), new(18, 80));
                // Starts at 42, 2 pixels inside the box's right edge at 44, so the two join
                // without a seam.
                var cone = Sdf.Polygon(new(42, 48), new(70, 22), new(70, 106), new(42, 80));
                return p => MathF.Min(
                    MathF.Min(box(p), cone(p)) - 3,
                    MathF.Min(Sdf.Arc(p, new(66, 64), 22, -0.3f * pi, 0.3f * pi, 6), Sdf.Arc(p, new(66, 64), 42, -0.3f * pi, 0.3f * pi, 6)));
            }

            case "vibration":
                return p =>
                {
                    // Keeps 5 pixels to either side of the outline: the middle gives 22 - 5 = 17
                    // and stays empty.
                    var phone = MathF.Abs(Sdf.RoundRect(p, c, new(22, 40), 8)) - 5;
                    var waves = MathF.Min(
                        MathF.Min(Sdf.Capsule(p, new(22, 44), new(22, 84), 5), Sdf.Capsule(p, new(106, 44), new(106, 84), 5)),
                        MathF.Min(Sdf.Capsule(p, new(8, 54), new(8, 74), 5), Sdf.Capsule(p, new(120, 54), new(120, 74), 5)));
                    return MathF.Min(phone, waves);
                };
            case "crown":
            {
                // Not convex: the band plus three spikes.
                var left = Sdf.Polygon(new(16, 40), new(40, 70), new(24, 86));
                var mid = Sdf.Polygon(new(36, 80), new(64, 26), new(92, 80));
                var right = Sdf.Polygon(new(88, 70), new(112, 40), new(104, 86));
                // The spikes' lower ends reach into the band, which spans y 74 to 98, so the crown
                // is one piece.
                return p => MathF.Min(
                    Sdf.RoundRect(p, new(64, 86), new(40, 12), 4),
                    MathF.Min(left(p) - 2, MathF.Min(mid(p) - 2, right(p) - 2)));
            }

            case "star":
                // The lower points reach less far from the centre than the top one, about 45
                // against 56, so moving the star down by 4 balances it in the square.
                return p => Sdf.Star(p, c + new Vector2(0, 4), 5, 56, 24, -pi / 2) - 2;
            case "check":
                return p => MathF.Min(Sdf.Capsule(p, new(26, 66), new(52, 92), 10), Sdf.Capsule(p, new(52, 92), new(102, 38), 10));
            case "clock":
                // The rim covers radii 39 to 53; the longer hand ends at 28 + 6 = 34 and stays
                // clear of it.
                return p => MathF.Min(
                    MathF.Abs(Sdf.Circle(p, c, 46)) - 7,
                    MathF.Min(Sdf.Capsule(p, c, c + new Vector2(0, -28), 6), Sdf.Capsule(p, c, c + new Vector2(20, 0), 6)));
            case "video":
            {
                var lens = Sdf.Polygon(new(84, 56), new(116, 38), new(116, 90), new(84, 72));
                // The lens starts at 84, inside the body's right edge at 92, so they overlap.
                return p => MathF.Min(Sdf.RoundRect(p, new(52, 64), new(40, 30), 10), lens(p) - 2);
            }

            default:
                return null;
        }
    }
}
