/*
 * Compares the outlines made by GlyphOutline and OutlineAtlas with shapes whose grown form is
 * known exactly. Coverage draws a shape given as a formula into grey levels, Outline runs it
 * through GlyphOutline.Make, and the result is held against the same formula grown by the radius.
 * A disc tests curves, a half-plane tests slanted edges, and a small box tests the mask's borders.
 * The last test packs several outlines into one atlas and expects each to equal the outline its
 * glyph gets alone.
 */
using System.Runtime.InteropServices;
using Cubrava.Engine.Windowing;
using Raylib_cs;

namespace Cubrava.Engine.Tests;

public class GlyphOutlineTests
{
    // Coverage of a shape sampled 16 by 16 times in each pixel, as a font rasterizer's area coverage.
    private static byte[] Coverage(int width, int height, Func<float, float, bool> inside, float shift = 0)
    {
        const int n = 16;
        var c = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        // Samples sit at the centres of a 16 by 16 grid inside the pixel. The
                        // shift turns mask coordinates into glyph coordinates: with a shift of
                        // pad, mask pixel pad lies where glyph pixel 0 does.
                        if (inside(x + (sx + 0.5f) / n - shift, y + (sy + 0.5f) / n - shift))
                        {
                            hits++;
                        }
                    }
                }

                // All 256 hits give 255, and half of them, 128, give 127.5, which rounds to 128.
                c[y * width + x] = (byte)Math.Round(hits * 255.0 / (n * n));
            }
        }

        return c;
    }

    /// <summary>
    /// The mask is the glyph's image with pad more pixels on each side, stored row by row, so glyph
    /// pixel (x, y) is at (x + pad, y + pad). The scratch buffer starts as null on each call, so no
    /// result leans on an earlier one.
    /// </summary>
    private static byte[] Outline(byte[] coverage, int width, int height, float radius)
    {
        int pad = GlyphOutline.Pad(radius);
        var mask = new byte[(width + 2 * pad) * (height + 2 * pad)];
        float[]? scratch = null;
        GlyphOutline.Make(coverage, width, height, radius, mask, ref scratch);
        return mask;
    }

    // The mask sampled between its pixels' centres, at a point of the glyph's own coordinates.
    private static float Sample(byte[] mask, int side, int pad, float x, float y)
    {
        // Pixel centres lie at halves. The glyph's point 0.5 gives u = pad exactly, so its
        // fraction is 0 and that pixel is read unblended.
        float u = x + pad - 0.5f, v = y + pad - 0.5f;
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = u - i, fv = v - j;
        // Neighbours outside the mask are read from its nearest border pixel. One side serves for
        // both directions, so the mask must be square.
        float At(int a, int b) => mask[Math.Clamp(b, 0, side - 1) * side + Math.Clamp(a, 0, side - 1)] / 255f;
        return (At(i, j) * (1 - fu) + At(i + 1, j) * fu) * (1 - fv) + (At(i, j + 1) * (1 - fu) + At(i + 1, j + 1) * fu) * fv;
    }

    [Theory]
    [InlineData(6f, 1.8f)]
    [InlineData(11.3f, 4.5f)]
    [InlineData(24f, 13.9f)]
    public void ADiscGrowsIntoTheDiscOfItsRadiusPlusTheOutlines(float discRadius, float radius)
    {
        // A glyph's curve, off the pixel grid: its outline must be the same curve further out, all
        // the way round. Offset copies would leave it a polygon, up to 7 % of the outline's width
        // short between the copies' directions.
        int size = (int)MathF.Ceiling(2 * discRadius) + 4;
        // The centre is off the grid on purpose, but the disc still fits: radius 6 gives a size of
        // 16 and a centre of (8.3, 7.8), so it spans 2.3 to 14.3 across.
        float cx = size / 2f + 0.3f, cy = size / 2f - 0.2f;
        var glyph = Coverage(size, size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= discRadius * discRadius);
        var mask = Outline(glyph, size, size, radius);
        int pad = GlyphOutline.Pad(radius);
        int side = size + 2 * pad;
        var grown = discRadius + radius;

        // Where the outline's edge crosses half coverage, along 720 rays from the centre.
        float nearest = float.MaxValue, furthest = 0;
        for (int k = 0; k < 720; k++)
        {
            // Steps of half a degree, so 720 of them go round once.
            var a = k * MathF.PI / 360f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // The walk starts 3 pixels inside the expected edge and ends by 3 pixels outside it. A
            // hole at the start leaves t too small, and an edge that is never met leaves it too
            // large; both fall outside the 0.2 allowed below.
            var t = grown - 3f;
            while (t < grown + 3f && Sample(mask, side, pad, cx + t * dx, cy + t * dy) >= 0.5f)
            {
                t += 0.01f;
            }

            nearest = MathF.Min(nearest, t);
            furthest = MathF.Max(furthest, t);
        }

        Assert.InRange(nearest, grown - 0.2f, grown + 0.2f);
        Assert.InRange(furthest, grown - 0.2f, grown + 0.2f);

        // And each pixel about as covered as by the grown disc itself (the soft edge is one pixel wide).
        var expected = Coverage(side, side, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= grown * grown, shift: pad);
        int worst = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            // The subtraction is done in int, so a mask value below the expected one does not wrap
            // round.
            worst = Math.Max(worst, Math.Abs(mask[i] - expected[i]));
        }

        Assert.True(worst <= 40, $"the outline is off the grown disc by {worst}/255 somewhere");
    }

    [Theory]
    [InlineData(0f, 3.3f)]
    [InlineData(30f, 3.3f)]
    [InlineData(45f, 7.1f)]
    public void AStraightEdgeMovesOutByTheRadiusWhateverItsSlant(float degrees, float radius)
    {
        // The half-plane left of a line through (12.37, 12) slanted by the given angle.
        const int size = 24;
        var a = degrees * MathF.PI / 180f;
        float nx = MathF.Cos(a), ny = MathF.Sin(a);
        // The signed distance from the line, since (nx, ny) has length 1: negative on the glyph's
        // side. Growing by the radius then only changes the limit from 0 to the radius. At 0
        // degrees and radius 3.3 the edge moves from x = 12.37 to 15.67, so pixel 15 has 11 of its
        // 16 sample columns covered and is expected to be 175.
        float Along(float x, float y) => (x - 12.37f) * nx + (y - 12f) * ny;
        var glyph = Coverage(size, size, (x, y) => Along(x, y) <= 0);
        var mask = Outline(glyph, size, size, radius);

        // Away from the image's borders, each pixel's outline is the coverage of the half-plane moved out by the radius.
        int pad = GlyphOutline.Pad(radius);
        int side = size + 2 * pad;
        var expected = Coverage(side, side, (x, y) => Along(x, y) <= radius, shift: pad);
        int worst = 0;
        // The image cuts the half-plane off at its borders, where the outline has to bend round
        // the cut. Leaving out 4 pixels on each side compares the inner 16 by 16 of the glyph's 24
        // by 24.
        for (int y = pad + 4; y < pad + size - 4; y++)
        {
            for (int x = pad + 4; x < pad + size - 4; x++)
            {
                worst = Math.Max(worst, Math.Abs(mask[y * side + x] - expected[y * side + x]));
            }
        }

        Assert.True(worst <= 24, $"the outline's edge is off by {worst}/255 somewhere");
    }

    [Fact]
    public void TheGlyphIsCoveredAndTheMasksBorderStaysEmpty()
    {
        const int w = 9, h = 14;
        // The box's sides fall between pixels, so its rim has partly covered pixels as well as
        // full ones.
        var glyph = Coverage(w, h, (x, y) => x >= 2.5f && x <= 6.2f && y >= 1.4f && y <= 12.9f);
        const float radius = 2.4f;
        int pad = GlyphOutline.Pad(radius);
        var mask = Outline(glyph, w, h, radius);
        int mw = w + 2 * pad, mh = h + 2 * pad;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (glyph[y * w + x] > 0)
                {
                    // Even a faintly covered glyph pixel must be solid in the mask, or the
                    // background would show between the glyph and its outline.
                    Assert.Equal(255, mask[(y + pad) * mw + x + pad]);
                }
            }
        }

        // The outermost ring of mask pixels has to be 0 on all four sides, so the soft edge ends
        // inside the mask and is not cut off.
        for (int x = 0; x < mw; x++)
        {
            Assert.Equal(0, mask[x]);
            Assert.Equal(0, mask[(mh - 1) * mw + x]);
        }

        for (int y = 0; y < mh; y++)
        {
            Assert.Equal(0, mask[y * mw]);
            Assert.Equal(0, mask[y * mw + mw - 1]);
        }

        // The corners are rounded by the pen: a square pen would fill the mask's corner diagonal.
        Assert.True(mask[(pad + 1 - 3) * mw + pad + 2 - 3] < 40);
        // A glyph with no coverage, such as a space, gets no outline at all.
        Assert.Equal(Array.Empty<byte>(), Outline(new byte[w * h], w, h, radius).Where(v => v != 0).ToArray());
    }

    [Fact]
    public unsafe void AFacesOutlinesArePackedApartEachAsItsGlyphWouldBeAlone()
    {
        // Three glyph images as a font rasterizer leaves them: a grey level per pixel.
        var sizes = new[] { (7, 12), (13, 5), (1, 1) };
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(sizes.Length * sizeof(GlyphInfo)));
        var images = new List<byte[]>();
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                int k = i;
                // Slanted stripes, shifted by the glyph's index, give each image its own pattern
                // of greys, so outlines put in the wrong cell would differ.
                var cov = Coverage(w, h, (x, y) => (x * 3 + y * 5 + k) % 4 < 2);
                images.Add(cov);
                var data = NativeMemory.Alloc((nuint)cov.Length);
                cov.CopyTo(new Span<byte>(data, cov.Length));
                glyphs[i].Value = 'a' + i;
                glyphs[i].Image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }

            const int baseSize = 40;
            var atlas = OutlineAtlas.Make(glyphs, sizes.Length, baseSize);
            var radius = OutlineAtlas.RadiusOf(baseSize);
            Assert.Equal(GlyphOutline.Pad(radius), atlas.Pad);
            var pixels = atlas.PixelsForTest!;
            // The pixels are taken before the atlas is freed; its cells, width, height and pad are
            // still read afterwards.
            atlas.Free();
            for (int i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                var cell = atlas.Cells[i];
                Assert.Equal(w + 2 * atlas.Pad, (int)cell.Width);
                Assert.Equal(h + 2 * atlas.Pad, (int)cell.Height);
                // At least one empty pixel is kept between a cell and the atlas's edge, and below,
                // between any two cells.
                Assert.InRange(cell.X, 1, atlas.Width - cell.Width - 1);
                Assert.InRange(cell.Y, 1, atlas.Height - cell.Height - 1);
                for (int j = 0; j < i; j++)
                {
                    var o = atlas.Cells[j];
                    // Two boxes are apart as soon as a gap of one pixel separates them in either
                    // direction, so one of the four conditions is enough.
                    bool apart = cell.X >= o.X + o.Width + 1 || o.X >= cell.X + cell.Width + 1 || cell.Y >= o.Y + o.Height + 1 || o.Y >= cell.Y + cell.Height + 1;
                    Assert.True(apart, $"cells {j} and {i} touch");
                }

                var alone = Outline(images[i], w, h, radius);
                for (int y = 0; y < cell.Height; y++)
                {
                    for (int x = 0; x < cell.Width; x++)
                    {
                        // Each atlas pixel has two bytes: the first is 255 everywhere in a cell,
                        // even where there is no outline, and the second holds the mask.
                        int at = (((int)cell.Y + y) * atlas.Width + (int)cell.X + x) * 2;
                        Assert.Equal(255, pixels[at]);
                        Assert.Equal(alone[y * (int)cell.Width + x], pixels[at + 1]);
                    }
                }
            }
        }
        finally
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                NativeMemory.Free(glyphs[i].Image.Data);
            }

            NativeMemory.Free(glyphs);
        }
    }
}
