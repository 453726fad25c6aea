using System.Numerics;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>A colour as the vertex stream takes it.</summary>
internal readonly struct Rgba
{
    public readonly byte R;
    public readonly byte G;
    public readonly byte B;
    public readonly byte A;

    public Rgba(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public bool IsInvisible => A == 0;

    public static Rgba From(Color c, float alpha = 1f) =>
        new(B8(c.R), B8(c.G), B8(c.B), B8(c.A * alpha));

    private static byte B8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>A rectangle in an object's local units, y up.</summary>
internal readonly record struct LocalRect(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;

    public float Height => Y1 - Y0;
}

/// <summary>Texture coordinates: (U0, V0) is the top-left.</summary>
internal readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);
}

/// <summary>Textured quads and triangles straight into raylib's batch, through any 2D affine transform.</summary>
internal static class Quads
{
    /// <summary>Draws a local rectangle through <paramref name="m"/> (local to screen pixels).</summary>
    public static void Rect(uint texture, in Matrix3x2 m, LocalRect r, UvRect uv, Rgba color)
    {
        if (color.IsInvisible || r.Width == 0 || r.Height == 0)
        {
            return;
        }

        var tl = Vector2.Transform(new Vector2(r.X0, r.Y1), m);
        var bl = Vector2.Transform(new Vector2(r.X0, r.Y0), m);
        var br = Vector2.Transform(new Vector2(r.X1, r.Y0), m);
        var tr = Vector2.Transform(new Vector2(r.X1, r.Y1), m);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.U0, uv.V0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.U0, uv.V1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A nine-slice: the corners keep their size, the edges stretch along one axis, the middle
    /// along both. Borders are in local units (left, bottom, right, top) and shrink together when
    /// the rectangle is smaller than they are.
    /// </summary>
    public static void Sliced(uint texture, in Matrix3x2 m, LocalRect r, Vector4 border, Vector4 uvBorder, Rgba color)
    {
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        if (l + rt > MathF.Abs(r.Width) && l + rt > 0)
        {
            var f = MathF.Abs(r.Width) / (l + rt);
            l *= f;
            rt *= f;
        }

        if (b + t > MathF.Abs(r.Height) && b + t > 0)
        {
            var f = MathF.Abs(r.Height) / (b + t);
            b *= f;
            t *= f;
        }

        Span<float> xs = stackalloc float[] { r.X0, r.X0 + l, r.X1 - rt, r.X1 };
        Span<float> ys = stackalloc float[] { r.Y1, r.Y1 - t, r.Y0 + b, r.Y0 };
        Span<float> us = stackalloc float[] { 0, uvBorder.X, 1 - uvBorder.Z, 1 };
        Span<float> vs = stackalloc float[] { 0, uvBorder.W, 1 - uvBorder.Y, 1 };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0)
                {
                    continue;
                }

                Rect(
                    texture,
                    m,
                    new LocalRect(xs[col], ys[row + 1], xs[col + 1], ys[row]),
                    new UvRect(us[col], vs[row], us[col + 1], vs[row + 1]),
                    color);
            }
        }
    }

    /// <summary>
    /// A clock wipe over a rectangle: the part swept from <paramref name="startDegrees"/>
    /// (0 is to the right, 90 up) through <paramref name="amount"/> of a turn clockwise.
    /// </summary>
    public static void Radial(uint texture, in Matrix3x2 m, LocalRect r, UvRect uv, float startDegrees, float amount, Rgba color)
    {
        if (amount <= 0 || color.IsInvisible)
        {
            return;
        }

        if (amount >= 1)
        {
            Rect(texture, m, r, uv, color);
            return;
        }

        var c = new Vector2((r.X0 + r.X1) * 0.5f, (r.Y0 + r.Y1) * 0.5f);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var start = startDegrees * (MathF.PI / 180f);
        var sweep = amount * MathF.PI * 2;

        // The edge of the wipe runs straight between corners, so the corners it passes are its only bends.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        var cornerAngle = MathF.Atan2(half.Y, half.X);
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2 * MathF.PI - cornerAngle };
        for (int k = 0; k < 4; k++)
        {
            // The corner's angle in the turn just below the start; clockwise means falling angles.
            var a = corners[k] + 2 * MathF.PI * MathF.Floor((start - corners[k]) / (2 * MathF.PI));
            if (a < start && a > start - sweep)
            {
                angles[n++] = a;
            }
        }

        angles[n++] = start - sweep;
        angles.Slice(1, n - 2).Sort();
        angles.Slice(1, n - 2).Reverse();

        // Each slice of the fan is a quad with its last corner doubled, so it joins the quad batch.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(c, half, angles[0]);
        for (int i = 1; i < n; i++)
        {
            var next = EdgePoint(c, half, angles[i]);
            Vertex(m, r, uv, c);
            Vertex(m, r, uv, prev);
            Vertex(m, r, uv, next);
            Vertex(m, r, uv, next);
            prev = next;
        }

        Rlgl.End();
    }

    private static Vector2 EdgePoint(Vector2 c, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static void Vertex(in Matrix3x2 m, LocalRect r, UvRect uv, Vector2 local)
    {
        var u = uv.U0 + (local.X - r.X0) / r.Width * (uv.U1 - uv.U0);
        var v = uv.V0 + (r.Y1 - local.Y) / r.Height * (uv.V1 - uv.V0);
        var s = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }
}
