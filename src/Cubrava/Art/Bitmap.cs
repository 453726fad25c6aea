using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>
/// A small float canvas the art kit paints on: shapes are signed distance functions in pixels
/// (negative inside), so every edge gets one pixel of anti-aliasing for free.
/// Pixel (0, 0) is the top-left; y grows downwards, as in the sprite's pixel rows.
/// </summary>
internal sealed class Bitmap
{
    private readonly float[] r_;
    private readonly float[] g_;
    private readonly float[] b_;
    private readonly float[] a_;

    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        r_ = new float[width * height];
        g_ = new float[width * height];
        b_ = new float[width * height];
        a_ = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Composites a colour over the pixel with the given coverage (straight alpha).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        var sa = c.A * coverage;
        if (sa <= 0)
        {
            return;
        }

        int i = y * Width + x;
        var da = a_[i];
        var oa = sa + da * (1 - sa);
        if (oa <= 0)
        {
            return;
        }

        r_[i] = (c.R * sa + r_[i] * da * (1 - sa)) / oa;
        g_[i] = (c.G * sa + g_[i] * da * (1 - sa)) / oa;
        b_[i] = (c.B * sa + b_[i] * da * (1 - sa)) / oa;
        a_[i] = oa;
    }

    /// <summary>Paints a shape: <paramref name="sdf"/> gives the distance at a pixel centre, <paramref name="shade"/> its colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, float, Color> shade)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = sdf(p);
                var cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0)
                {
                    Blend(x, y, shade(p, d), cov);
                }
            }
        }
    }

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, (_, _) => color);

    /// <summary>Paints a soft glow: full alpha inside, fading to nothing <paramref name="radius"/> pixels outside.</summary>
    public void Glow(Func<Vector2, float> sdf, Color color, float radius, float power = 2f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= radius)
                {
                    continue;
                }

                var t = d <= 0 ? 1f : 1f - d / radius;
                Blend(x, y, color, MathF.Pow(t, power));
            }
        }
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector4 border = default)
    {
        var px = new uint[Width * Height];
        for (int i = 0; i < px.Length; i++)
        {
            px[i] = new Color(r_[i], g_[i], b_[i], a_[i]).ToRgba32();
        }

        return new Sprite(name, Width, Height, px, pixelsPerUnit) { Border = border };
    }
}

/// <summary>Signed distance functions in pixel space (negative inside).</summary>
internal static class Sdf
{
    public static float RoundRect(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    /// <summary>A line from a to b with round caps, <paramref name="radius"/> thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A star of <paramref name="points"/> tips: outer radius, inner radius at the notches.</summary>
    public static float Star(Vector2 p, Vector2 center, int points, float outer, float inner, float rotation = 0)
    {
        var v = p - center;
        var angle = MathF.Atan2(v.Y, v.X) - rotation;
        var sector = MathF.PI * 2 / points;
        var a = ((angle % sector) + sector) % sector - sector * 0.5f;
        var t = MathF.Abs(a) / (sector * 0.5f);

        // The edge runs straight from a tip to a notch; approximate the distance along the radius.
        var edge = MathUtil.Lerp(outer, inner, t);
        return (v.Length() - edge) * 0.8f;
    }

    /// <summary>The distance function of a convex polygon (points in either winding); edges are worked out once.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points)
    {
        var centroid = Vector2.Zero;
        foreach (var q in points)
        {
            centroid += q;
        }

        centroid /= points.Length;
        var origins = new Vector2[points.Length];
        var normals = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var e = Vector2.Normalize(points[(i + 1) % points.Length] - a);
            var n = new Vector2(e.Y, -e.X);
            origins[i] = a;
            normals[i] = Vector2.Dot(n, centroid - a) > 0 ? -n : n;
        }

        return p =>
        {
            var d = float.MinValue;
            for (int i = 0; i < origins.Length; i++)
            {
                d = MathF.Max(d, Vector2.Dot(p - origins[i], normals[i]));
            }

            return d;
        };
    }

    /// <summary>An arc of a circle from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 center, float radius, float from, float to, float thickness)
    {
        var v = p - center;
        var a = MathF.Atan2(v.Y, v.X);
        var span = to - from;
        var rel = ((a - from) % (MathF.PI * 2) + MathF.PI * 2) % (MathF.PI * 2);
        if (rel <= span)
        {
            return MathF.Abs(v.Length() - radius) - thickness;
        }

        var e0 = center + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        var e1 = center + new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness;
    }

    /// <summary>A four-pointed sparkle with curved, pinched sides (an astroid) reaching <paramref name="radius"/>.</summary>
    public static float Sparkle(Vector2 p, Vector2 center, float radius)
    {
        var q = Vector2.Abs(p - center) / radius;
        var f = MathF.Pow(MathF.Sqrt(q.X) + MathF.Sqrt(q.Y), 2) - 1;

        // Scaled so the edge is about a pixel wide along the arms.
        return f * radius * 0.25f;
    }

    /// <summary>The outward normal of a shape at p, by central differences.</summary>
    public static Vector2 Normal(Func<Vector2, float> sdf, Vector2 p)
    {
        const float e = 0.5f;
        var n = new Vector2(sdf(p + new Vector2(e, 0)) - sdf(p - new Vector2(e, 0)), sdf(p + new Vector2(0, e)) - sdf(p - new Vector2(0, e)));
        var len = n.Length();
        return len > 1e-6f ? n / len : Vector2.Zero;
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
