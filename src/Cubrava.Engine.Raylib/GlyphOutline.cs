using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// A glyph's outline as a coverage mask of its own: the glyph grown by a round pen of a given
/// radius, with the same soft edge as the glyph. Each pixel's distance to the glyph is measured
/// from the glyph's edge pixels, whose coverage places the edge inside them, so a curve grows
/// into a curve rather than into copies of itself.
/// </summary>
internal static class GlyphOutline
{
    /// <summary>Pixels the mask adds on every side of the glyph for an outline of <paramref name="radius"/> pixels (its last ring stays empty).</summary>
    public static int Pad(float radius) => (int)MathF.Ceiling(Math.Max(radius, 0f)) + 2;

    /// <summary>
    /// Writes into <paramref name="mask"/> ((width + 2 pad) by (height + 2 pad), rows top to bottom)
    /// the outline of the glyph whose coverage (0 to 255, <paramref name="width"/> by
    /// <paramref name="height"/>) is given: 255 on the glyph and within <paramref name="radius"/>
    /// pixels of it, falling to 0 over the next pixel. <paramref name="scratch"/> is kept between
    /// calls, so that a face's glyphs share one buffer.
    /// </summary>
    public static void Make(ReadOnlySpan<byte> coverage, int width, int height, float radius, Span<byte> mask, ref float[]? scratch)
    {
        radius = Math.Max(radius, 0f);
        int pad = Pad(radius);
        int mw = width + 2 * pad;
        int mh = height + 2 * pad;
        if (coverage.Length < width * height || mask.Length < mw * mh)
        {
            throw new ArgumentException("The coverage or the mask is smaller than its size says");
        }

        // No pixel further than this from an edge pixel's centre can be reached by the outline;
        // each row of the pen covers the offsets within that reach.
        int reach = (int)MathF.Ceiling(radius + 1f);
        int side = 2 * reach + 1;
        var far = radius + 1f;
        if (scratch == null || scratch.Length < mw * mh + side * side + side)
        {
            scratch = new float[Math.Max(mw * mh + side * side + side, scratch?.Length * 2 ?? 0)];
        }

        var distance = scratch.AsSpan(0, mw * mh);
        var offsets = scratch.AsSpan(mw * mh, side * side);
        var span = scratch.AsSpan(mw * mh + side * side, side);
        distance.Fill(float.MaxValue);
        for (int dy = -reach; dy <= reach; dy++)
        {
            span[dy + reach] = MathF.Floor(MathF.Sqrt(Math.Max(far * far - dy * dy, 0f)));
            for (int dx = -reach; dx <= reach; dx++)
            {
                offsets[(dy + reach) * side + dx + reach] = MathF.Sqrt(dx * dx + dy * dy);
            }
        }

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int c = coverage[y * width + x];
                if (c == 0)
                {
                    continue;
                }

                int at = (y + pad) * mw + x + pad;
                if (!IsEdge(coverage, width, height, x, y))
                {
                    distance[at] = Math.Min(distance[at], 0.5f - c / 255f);
                    continue;
                }

                var inset = EdgeDistance(coverage, width, height, x, y);

                for (int dy = -reach; dy <= reach; dy++)
                {
                    int half = (int)span[dy + reach];
                    var pen = offsets.Slice((dy + reach) * side + reach - half, 2 * half + 1);
                    var row = distance.Slice(at + dy * mw - half, 2 * half + 1);
                    Nearer(row, pen, inset);
                }
            }
        }

        for (int i = 0; i < mw * mh; i++)
        {
            var a = radius + 0.5f - distance[i];
            mask[i] = a >= 1f ? (byte)255 : a <= 0f ? (byte)0 : (byte)(a * 255f + 0.5f);
        }
    }

    /// <summary>
    /// How far the edge lies beyond an edge pixel's centre (negative when the centre is outside):
    /// from its coverage, along the edge's normal as the coverage around it slopes, so that a
    /// slanted edge is placed as well as a straight one.
    /// </summary>
    private static float EdgeDistance(ReadOnlySpan<byte> coverage, int width, int height, int x, int y)
    {
        var a = coverage[y * width + x] / 255f;
        // The slope of the coverage (a Sobel filter), pointing into the glyph.
        var gx = At(coverage, width, height, x + 1, y - 1) + 2 * At(coverage, width, height, x + 1, y) + At(coverage, width, height, x + 1, y + 1)
            - At(coverage, width, height, x - 1, y - 1) - 2 * At(coverage, width, height, x - 1, y) - At(coverage, width, height, x - 1, y + 1);
        var gy = At(coverage, width, height, x - 1, y + 1) + 2 * At(coverage, width, height, x, y + 1) + At(coverage, width, height, x + 1, y + 1)
            - At(coverage, width, height, x - 1, y - 1) - 2 * At(coverage, width, height, x, y - 1) - At(coverage, width, height, x + 1, y - 1);
        var length = MathF.Sqrt(gx * gx + gy * gy);
        if (length < 1e-4f)
        {
            return 0.5f - a;
        }

        gx = MathF.Abs(gx / length);
        gy = MathF.Abs(gy / length);
        if (gx < gy)
        {
            (gx, gy) = (gy, gx);
        }

        if (gy < 1e-4f)
        {
            return 0.5f - a;
        }

        // A straight edge across the pixel with that normal covers a of it at this distance.
        var corner = 0.5f * gy / gx;
        if (a < corner)
        {
            return 0.5f * (gx + gy) - MathF.Sqrt(2f * gx * gy * a);
        }

        if (a < 1f - corner)
        {
            return (0.5f - a) * gx;
        }

        return -0.5f * (gx + gy) + MathF.Sqrt(2f * gx * gy * (1f - a));
    }

    // row = min(row, pen + inset).
    private static void Nearer(Span<float> row, ReadOnlySpan<float> pen, float inset)
    {
        // Four pixels at a time: a width every x64 processor has, so the precompiled code keeps it.
        int k = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var add = Vector128.Create(inset);
            ref var rows = ref MemoryMarshal.GetReference(row);
            ref var pens = ref MemoryMarshal.GetReference(pen);
            for (; k + 4 <= row.Length; k += 4)
            {
                var at = (nuint)k;
                Vector128.Min(Vector128.LoadUnsafe(ref rows, at), Vector128.LoadUnsafe(ref pens, at) + add).StoreUnsafe(ref rows, at);
            }
        }

        for (; k < row.Length; k++)
        {
            var d = pen[k] + inset;
            if (d < row[k])
            {
                row[k] = d;
            }
        }
    }

    // Coverage, none outside the image.
    private static float At(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : coverage[y * width + x] / 255f;

    // The edge is carried by the pixels it crosses (partly covered) and by covered pixels next to
    // an empty one or to the image's border; a covered pixel among covered ones is nearer to none.
    private static bool IsEdge(ReadOnlySpan<byte> coverage, int width, int height, int x, int y)
    {
        if (coverage[y * width + x] < 255 || x == 0 || y == 0 || x == width - 1 || y == height - 1)
        {
            return true;
        }

        int at = y * width + x;
        return coverage[at - 1] == 0 || coverage[at + 1] == 0 || coverage[at - width] == 0 || coverage[at + width] == 0;
    }
}
