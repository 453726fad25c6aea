using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>Glows, line bars and particle sprites. All white, so a tint gives them the line's colour.</summary>
public static partial class ArtKit
{
    private const int BarGlow = 22;
    private const int BarWidth = 8 * CellPixels + 2 * BarGlow;

    /// <summary>
    /// The world size of <see cref="GuideBar"/> and <see cref="RemovalBar"/> at scale one: one
    /// full row of 8 cells and its glow. Turn them 90 degrees for a column.
    /// </summary>
    public static readonly Vector2 BarSize = new(BarWidth / PixelsPerUnit, (CellPixels + 2 * BarGlow) / PixelsPerUnit);

    /// <summary>A glowing frame around one full row (<see cref="BarSize"/> at scale one).</summary>
    public static Sprite GuideBar => Get("GuideBar", () =>
    {
        var bmp = new Bitmap(BarWidth, CellPixels + 2 * BarGlow);
        var c = Center(bmp);
        Func<Vector2, float> frame = p => Sdf.RoundRect(p, c, new Vector2(BarWidth * 0.5f - BarGlow, CellPixels * 0.5f), 14);
        bmp.Glow(frame, Color.White.WithAlpha(0.5f), BarGlow, 2.2f);
        bmp.Fill(frame, Color.White.WithAlpha(0.16f));
        bmp.Fill(p => MathF.Abs(frame(p) + 2.5f) - 2.5f, Color.White.WithAlpha(0.95f));
        return bmp.ToSprite("GuideBar", PixelsPerUnit);
    });

    /// <summary>A bright beam along one full row, for line removals (<see cref="BarSize"/> at scale one).</summary>
    public static Sprite RemovalBar => Get("RemovalBar", () =>
    {
        var bmp = new Bitmap(BarWidth, CellPixels + 2 * BarGlow);
        var c = Center(bmp);
        var a = new Vector2(BarGlow + 30, c.Y);
        var b = new Vector2(bmp.Width - BarGlow - 30, c.Y);
        bmp.Glow(p => Sdf.Capsule(p, a, b, 26), Color.White.WithAlpha(0.75f), 42, 2f);
        bmp.Glow(p => Sdf.Capsule(p, a, b, 8), Color.White, 20, 1.5f);
        return bmp.ToSprite("RemovalBar", PixelsPerUnit);
    });

    /// <summary>A round soft dot with a bright centre.</summary>
    public static Sprite SoftDot => Get("SoftDot", () =>
    {
        var bmp = new Bitmap(64, 64);
        var c = Center(bmp);
        bmp.Glow(p => Sdf.Circle(p, c, 3), Color.White, 28, 2.2f);
        return bmp.ToSprite("SoftDot", 64);
    });

    /// <summary>A four-pointed sparkle with a soft halo.</summary>
    public static Sprite Sparkle => Get("Sparkle", () =>
    {
        var bmp = new Bitmap(64, 64);
        var c = Center(bmp);
        bmp.Glow(p => Sdf.Circle(p, c, 2), Color.White.WithAlpha(0.55f), 18, 2.5f);
        bmp.Fill(p => Sdf.Sparkle(p, c, 30), Color.White);
        return bmp.ToSprite("Sparkle", 64);
    });

    /// <summary>A small bevelled square chip, for shattering blocks.</summary>
    public static Sprite Shard => Get("Shard", () =>
    {
        var bmp = new Bitmap(32, 32);
        var c = Center(bmp);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, new Vector2(12), 3);
        bmp.Fill(body, (p, d) => Color.Lerp(Color.White, new Color(0.78f, 0.78f, 0.78f), (p.Y - 4) / 24));
        return bmp.ToSprite("Shard", 32);
    });

    /// <summary>A thin glowing ring, for bursts.</summary>
    public static Sprite Ring => Get("Ring", () =>
    {
        var bmp = new Bitmap(128, 128);
        var c = Center(bmp);
        Func<Vector2, float> ring = p => MathF.Abs(Sdf.Circle(p, c, 52)) - 3;
        bmp.Glow(ring, Color.White.WithAlpha(0.5f), 10, 2f);
        bmp.Fill(ring, Color.White);
        return bmp.ToSprite("Ring", 128);
    });

    /// <summary>The time-bonus mark on a block: a golden clock face (0.8 world units).</summary>
    public static Sprite TimeBonus => Get("TimeBonus", () =>
    {
        var bmp = new Bitmap(64, 64);
        var c = Center(bmp);
        bmp.Glow(p => Sdf.Circle(p, c + new Vector2(0, 2), 27), new Color(0, 0, 0, 0.35f), 4, 1.5f);
        bmp.Fill(p => Sdf.Circle(p, c, 28), (p, d) => Color.Lerp(Color.FromHex("#FFE27A"), Color.FromHex("#E9A400"), (p.Y - 4) / 56));
        bmp.Fill(p => Sdf.Circle(p, c, 20), Color.FromHex("#FFFBEA"));
        var hands = Color.FromHex("#6B4300");
        bmp.Fill(p => Sdf.Capsule(p, c, c + new Vector2(0, -14), 2.6f), hands);
        bmp.Fill(p => Sdf.Capsule(p, c, c + new Vector2(10, 0), 2.6f), hands);
        bmp.Fill(p => Sdf.Circle(p, c, 3.5f), Color.FromHex("#E9A400"));
        for (int i = 0; i < 4; i++)
        {
            var dir = MathUtil.Rotate(new Vector2(0, 1), i * 90);
            bmp.Fill(p => Sdf.Capsule(p, c + dir * 16, c + dir * 18, 1.6f), hands);
        }

        return bmp.ToSprite("TimeBonus", PixelsPerUnit);
    });
}
