using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>Blocks and the board they sit on.</summary>
public static partial class ArtKit
{
    // Light falls from the upper left (pixel y grows downwards).
    private static readonly Vector2 LightDirection = Vector2.Normalize(new Vector2(-0.45f, -1f));

    /// <summary>Size of the board panel sprite for an 8 by 8 board: the cells, a rim and its soft drop shadow.</summary>
    public static readonly Vector2 BoardPanelSize = new(10.4f, 10.4f);

    /// <summary>The block cell sprite of a colour (1.2 world units square at scale one).</summary>
    public static Sprite Block(int color)
    {
        color = Math.Clamp(color, 0, BlockColors.Length - 1);

        // Every pooled cell asks for all seven; once made, they are read without a lookup.
        if (Volatile.Read(ref Blocks[color]) is { } made)
        {
            return made;
        }

        var block = Get("Block" + color, () => MakeBlock("Block" + color, BlockColors[color]));
        Volatile.Write(ref Blocks[color], block);
        return block;
    }

    // One slot a block colour (seven), filled on first use.
    private static readonly Sprite?[] Blocks = new Sprite?[7];
    private static readonly Sprite?[] Ghosts = new Sprite?[7];

    public static Sprite Block(EBlockColor color) => Block((int)color);

    /// <summary>A see-through block: a faint fill inside a bright rim, for previews and guides.</summary>
    public static Sprite BlockGhost(int color)
    {
        color = Math.Clamp(color, 0, BlockColors.Length - 1);
        if (Volatile.Read(ref Ghosts[color]) is { } made)
        {
            return made;
        }

        var ghost = MakeGhost(color);
        Volatile.Write(ref Ghosts[color], ghost);
        return ghost;
    }

    private static Sprite MakeGhost(int color)
    {
        return Get("BlockGhost" + color, () =>
        {
            var bmp = new Bitmap(CellPixels, CellPixels);
            var c = Center(bmp);
            var baseColor = BlockColors[color];
            Func<Vector2, float> body = p => Sdf.RoundRect(p, c, new Vector2(44), 13);
            bmp.Fill(body, baseColor.WithAlpha(0.3f));
            bmp.Fill(p => MathF.Abs(body(p) + 2.5f) - 2.5f, Lighten(baseColor, 0.3f).WithAlpha(0.9f));
            return bmp.ToSprite("BlockGhost" + color, PixelsPerUnit);
        });
    }

    /// <summary>A soft dark shadow the size of a block.</summary>
    public static Sprite BlockShadow => Get("BlockShadow", () =>
    {
        var bmp = new Bitmap(CellPixels, CellPixels);
        var c = Center(bmp);
        bmp.Glow(p => Sdf.RoundRect(p, c, new Vector2(38), 12), new Color(0, 0, 0, 0.6f), 9f, 1.6f);
        return bmp.ToSprite("BlockShadow", PixelsPerUnit);
    });

    /// <summary>The board's dark rounded panel; nine-sliced, drawn at <see cref="BoardPanelSize"/>.</summary>
    public static Sprite BoardPanel => Get("BoardPanel", () =>
    {
        const int size = 112;
        const float shadow = 8f;
        var bmp = new Bitmap(size, size);
        var c = Center(bmp);
        var half = new Vector2(size * 0.5f - shadow);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, half, 26);
        bmp.Glow(p => Sdf.RoundRect(p - new Vector2(0, 3), c, half, 26), new Color(0, 0, 0, 0.45f), shadow, 1.8f);
        PaintPanel(bmp, body, shadow, size - 2 * shadow, 1f);
        var b = shadow + 30;
        return bmp.ToSprite("BoardPanel", PixelsPerUnit, new Vector4(b, b, b, b));
    });

    /// <summary>
    /// Paints the board's panel face in the shape <paramref name="body"/>, whose top edge is at
    /// <paramref name="top"/> and which is <paramref name="height"/> pixels high: a dark gradient
    /// with a rim lit from the upper left, its width <paramref name="scale"/> times the board's.
    /// </summary>
    private static void PaintPanel(Bitmap bmp, Func<Vector2, float> body, float top, float height, float scale)
    {
        var faceTop = Color.FromHex("#262C52");
        var faceBottom = Color.FromHex("#1A1E3C");
        var rimLight = Color.FromHex("#4A5590");
        var rimDark = Color.FromHex("#12152B");
        bmp.Fill(body, (p, d) =>
        {
            var face = Color.Lerp(faceTop, faceBottom, (p.Y - top) / height);
            var depth = -d;
            if (depth >= 3.5f * scale)
            {
                return face;
            }

            var k = Vector2.Dot(Sdf.Normal(body, p), LightDirection);
            var rim = k > 0 ? Color.Lerp(face, rimLight, k) : Color.Lerp(face, rimDark, -k);
            return Color.Lerp(rim, face, Sdf.SmoothStep(2f * scale, 3.5f * scale, depth));
        });
    }

    /// <summary>An empty board cell: a shallow well, shaded at the top and lit at the lower lip.</summary>
    public static Sprite BoardCell => Get("BoardCell", () =>
    {
        var bmp = new Bitmap(CellPixels, CellPixels);
        PaintWell(bmp, Center(bmp), 1f);
        return bmp.ToSprite("BoardCell", PixelsPerUnit);
    });

    /// <summary>Paints an empty cell's well centred at <paramref name="c"/>, <paramref name="scale"/> times the size of a board cell.</summary>
    private static void PaintWell(Bitmap bmp, Vector2 c, float scale)
    {
        Func<Vector2, float> well = p => Sdf.RoundRect(p, c, new Vector2(43 * scale), 12 * scale);
        var deep = Color.FromHex("#0E1126");
        var floor = Color.FromHex("#151937");
        var lip = Color.FromHex("#3A4479");
        var top = c.Y - CellPixels * 0.5f * scale;
        bmp.Fill(well, (p, d) =>
        {
            var face = Color.Lerp(deep, floor, Sdf.SmoothStep(4 * scale, 60 * scale, p.Y - top));
            var depth = -d;
            if (depth >= 5 * scale)
            {
                return face;
            }

            // Sunk into the panel: the upper wall is in shade, the lower lip catches the light.
            var k = Vector2.Dot(Sdf.Normal(well, p), LightDirection);
            var wall = k > 0 ? Darken(face, 0.55f * k) : Color.Lerp(face, lip, -k);
            return Color.Lerp(wall, face, Sdf.SmoothStep(2 * scale, 5 * scale, depth));
        });
    }

    private static Sprite MakeBlock(string name, Color baseColor)
    {
        var bmp = new Bitmap(CellPixels, CellPixels);
        PaintBlock(bmp, Center(bmp), 1f, baseColor);
        return bmp.ToSprite(name, PixelsPerUnit);
    }

    /// <summary>Paints a block centred at <paramref name="c"/>, <paramref name="scale"/> times the size of a board cell.</summary>
    private static void PaintBlock(Bitmap bmp, Vector2 c, float scale, Color baseColor)
    {
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, new Vector2(46 * scale), 14 * scale);
        var bevel = 9f * scale;
        var rim = 1.8f * scale;
        var faceTop = Lighten(baseColor, 0.14f);
        var faceBottom = Darken(baseColor, 0.1f);
        var edge = Darken(baseColor, 0.55f);
        var top = c.Y - CellPixels * 0.5f * scale;
        bmp.Fill(body, (p, d) =>
        {
            var depth = -d;
            var face = Color.Lerp(faceTop, faceBottom, (p.Y - top - 2 * scale) / ((CellPixels - 4) * scale));
            var col = face;
            if (depth < bevel + 0.5f)
            {
                var k = Vector2.Dot(Sdf.Normal(body, p), LightDirection);
                var lit = k > 0 ? Lighten(baseColor, 0.55f * k) : Darken(baseColor, 0.42f * -k);
                col = Color.Lerp(lit, face, Sdf.SmoothStep(bevel - 1.5f, bevel + 0.5f, depth));
            }

            if (depth < rim)
            {
                col = Color.Lerp(col, edge, (rim - depth) / rim * 0.75f);
            }

            return col;
        });

        // A soft gloss across the upper face.
        var glossCenter = c + new Vector2(-6, -18) * scale;
        var glossRadius = new Vector2(28, 11) * scale;
        var glossFade = 8 * scale;
        bmp.Fill(
            p => (((p - glossCenter) / glossRadius).Length() - 1) * glossFade,
            (p, d) => Color.White.WithAlpha(0.2f * Sdf.SmoothStep(0, -glossFade, d)));
    }
}
