/*
 * Packs hand-made glyph images with GlyphAtlas.Pack and checks the atlas pixel by pixel. The
 * images are native memory filled with a known pattern, so no font or window is needed. One pass
 * claims each glyph's padded box and compares its contents, and a second checks that all unclaimed
 * pixels are empty and that the atlas is not mostly waste.
 */
using System.Runtime.InteropServices;
using Cubrava.Engine.Windowing;
using Raylib_cs;

namespace Cubrava.Engine.Tests;

public class GlyphAtlasTests
{
    [Fact]
    public unsafe void AFacesGlyphsArePackedApartWithTheirCoverageAndNothingBetween()
    {
        const int padding = 4;
        // The odd sizes matter: an empty image, as a space may have, and a single pixel must get a
        // place like the others.
        var sizes = new[] { (9, 14), (20, 3), (1, 1), (0, 0), (6, 14), (30, 22) };
        // Zeroed, so that image pointers not yet filled in are null if the setup fails, and
        // freeing null does nothing.
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(sizes.Length * sizeof(GlyphInfo)));
        byte* atlas = null;
        Rectangle* recs = null;
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, w * h));
                for (int k = 0; k < w * h; k++)
                {
                    // The values run from 1 to 255 and never reach 0, so a lost pixel cannot pass
                    // for an empty one.
                    data[k] = (byte)(1 + (k * 7 + i * 31) % 255);
                }

                glyphs[i].Image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }

            atlas = GlyphAtlas.Pack(glyphs, sizes.Length, padding, out int width, out int height, out recs);

            // Where a glyph draws from: its image grown by the padding. Nothing else is there.
            var drawn = new int[width * height];
            for (int i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                var r = recs[i];
                Assert.Equal((w, h), ((int)r.Width, (int)r.Height));
                Assert.InRange(r.X - padding, 0, width - w - 2 * padding);
                Assert.InRange(r.Y - padding, 0, height - h - 2 * padding);
                for (int y = (int)r.Y - padding; y < r.Y + h + padding; y++)
                {
                    for (int x = (int)r.X - padding; x < r.X + w + padding; x++)
                    {
                        // A pixel already claimed by an earlier glyph is not 0 here, so
                        // overlapping boxes fail.
                        Assert.Equal(0, drawn[y * width + x]);
                        drawn[y * width + x] = i + 1;
                        bool inImage = x >= r.X && x < r.X + w && y >= r.Y && y < r.Y + h;
                        var expected = inImage ? ((byte*)glyphs[i].Image.Data)[(y - (int)r.Y) * w + x - (int)r.X] : 0;
                        Assert.Equal(expected, atlas[y * width + x]);
                    }
                }
            }

            // Outside every glyph's padded box the atlas is empty, and it is sized to what it holds.
            long used = 0;
            for (int p = 0; p < width * height; p++)
            {
                if (drawn[p] == 0)
                {
                    Assert.Equal(0, atlas[p]);
                }
                else
                {
                    used++;
                }
            }

            Assert.True(used * 2 >= width * height, $"{used} of {width}x{height} pixels hold glyphs");
        }
        finally
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                NativeMemory.Free(glyphs[i].Image.Data);
            }

            NativeMemory.Free(glyphs);
            NativeMemory.Free(atlas);
            // The rectangles go back through raylib's allocator, while the atlas pixels are freed
            // as native memory.
            Raylib.MemFree(recs);
        }
    }
}
