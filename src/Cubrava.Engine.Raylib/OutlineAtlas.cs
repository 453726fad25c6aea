using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// The outlines of one face's glyphs (<see cref="GlyphOutline"/>), packed into an atlas of their
/// own. It is made once per face, off the window's thread when the face is, and uploaded as a
/// texture on the window's thread. A cell is the glyph's own box grown by <see cref="Pad"/> on
/// every side.
/// </summary>
internal sealed class OutlineAtlas
{
    // Each thread that outlines keeps its buffers for the next face.
    [ThreadStatic]
    private static float[]? scratch_;
    [ThreadStatic]
    private static byte[]? coverage_;
    [ThreadStatic]
    private static byte[]? mask_;

    // The pixels live outside the collected heap until their upload: an atlas is megabytes, made
    // while the game plays, and it should not bring on a full collection.
    private nint pixels_;

    private OutlineAtlas(int pad, int width, int height, Rectangle[] cells, nint pixels)
    {
        Pad = pad;
        Width = width;
        Height = height;
        Cells = cells;
        pixels_ = pixels;
    }

    /// <summary>The share of a face's size by which text is outlined.</summary>
    public const float WidthOfSize = 0.06f;

    public int Pad { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Each glyph's cell in the atlas, in pixels.</summary>
    public Rectangle[] Cells { get; }

    public Texture2D Texture { get; private set; }

    /// <summary>A copy of the pixels as grey and alpha (the outline white) until they are uploaded.</summary>
    internal unsafe byte[]? PixelsForTest
    {
        get
        {
            if (pixels_ == 0)
            {
                return null;
            }

            var alpha = new ReadOnlySpan<byte>((void*)pixels_, Width * Height);
            var pixels = new byte[alpha.Length * 2];
            for (int i = 0; i < alpha.Length; i++)
            {
                pixels[i * 2] = 255;
                pixels[i * 2 + 1] = alpha[i];
            }

            return pixels;
        }
    }

    /// <summary>The pixels are a texture (<see cref="Upload"/>), or were let go.</summary>
    public bool IsUploaded => pixels_ == 0;

    /// <summary>The outline radius in a face's pixels for a face of <paramref name="baseSize"/> pixels.</summary>
    public static float RadiusOf(int baseSize) => baseSize * WidthOfSize;

    /// <summary>
    /// As <see cref="Make"/>, or null (with a warning in the log, and the exception in the file)
    /// when there is no memory for them; the face's text is then outlined by offset copies. Any
    /// other failure is a fault of this code and is thrown.
    /// </summary>
    public static unsafe OutlineAtlas? TryMake(GlyphInfo* glyphs, int count, int baseSize)
    {
        try
        {
            return Make(glyphs, count, baseSize);
        }
        catch (Exception ex) when (IsOutOfMemory(ex))
        {
            Log.Warning($"Fonts: there is no memory for the outlines of the {baseSize} px face; its text is outlined by offset copies", ex);
            return null;
        }
    }

    // The workers' failures come wrapped, all of them.
    private static bool IsOutOfMemory(Exception ex) =>
        ex is OutOfMemoryException || (ex is AggregateException all && all.Flatten().InnerExceptions.All(e => e is OutOfMemoryException));

    /// <summary>Outlines the glyphs of a face of <paramref name="baseSize"/> pixels from the coverage of their images.</summary>
    public static unsafe OutlineAtlas Make(GlyphInfo* glyphs, int count, int baseSize)
    {
        var radius = RadiusOf(baseSize);
        int pad = GlyphOutline.Pad(radius);
        var widths = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            widths[i] = Math.Max(glyphs[i].Image.Width, 0) + 2 * pad;
            heights[i] = Math.Max(glyphs[i].Image.Height, 0) + 2 * pad;
        }

        var corners = GlyphAtlas.Shelve(widths, heights, out int width, out int height);
        var cells = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            cells[i] = new Rectangle(corners[i].X, corners[i].Y, widths[i], heights[i]);
        }

        // The outline's coverage alone: it is drawn white (see CoverageTexture).
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));

        // The glyphs are outlined on several threads at once; their cells do not overlap.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var images = new Raylib_cs.Image[count];
        for (int i = 0; i < count; i++)
        {
            images[i] = glyphs[i].Image;
        }

        var into = (nint)pixels;
        void Share(int w)
        {
            var scratch = scratch_;
            var coverage = coverage_ ?? Array.Empty<byte>();
            var mask = mask_ ?? Array.Empty<byte>();
            for (int i = w; i < count; i += workers)
            {
                OutlineInto(images[i], cells[i], radius, (byte*)into, width, ref coverage, ref mask, ref scratch);
            }

            scratch_ = scratch;
            coverage_ = coverage;
            mask_ = mask;
        }

        // Plain tasks rather than a parallel loop: nothing here waits for the just-in-time compiler.
        var others = new Task[workers - 1];
        for (int w = 1; w < workers; w++)
        {
            int share = w;
            others[w - 1] = Task.Run(() => Share(share));
        }

        try
        {
            try
            {
                Share(0);
            }
            finally
            {
                Task.WaitAll(others);
            }
        }
        catch
        {
            NativeMemory.Free(pixels);
            throw;
        }

        return new OutlineAtlas(pad, width, height, cells, (nint)pixels);
    }

    private static unsafe void OutlineInto(Raylib_cs.Image img, Rectangle cell, float radius, byte* pixels, int width, ref byte[] coverage, ref byte[] mask, ref float[]? scratch)
    {
        int gw = img.Width, gh = img.Height;
        if (gw <= 0 || gh <= 0)
        {
            return;
        }

        if (coverage.Length < gw * gh)
        {
            coverage = new byte[gw * gh * 2];
        }

        if (!ReadCoverage(img, coverage))
        {
            return;
        }

        int cw = (int)cell.Width, ch = (int)cell.Height;
        if (mask.Length < cw * ch)
        {
            mask = new byte[cw * ch * 2];
        }

        GlyphOutline.Make(coverage, gw, gh, radius, mask, ref scratch);
        int cx = (int)cell.X, cy = (int)cell.Y;
        for (int row = 0; row < ch; row++)
        {
            new ReadOnlySpan<byte>(mask, row * cw, cw).CopyTo(new Span<byte>(pixels + (cy + row) * width + cx, cw));
        }
    }

    /// <summary>Makes the atlas a texture (on the window's thread).</summary>
    public unsafe void Upload()
    {
        if (pixels_ == 0)
        {
            return;
        }

        Texture = CoverageTexture.Load((byte*)pixels_, Width, Height);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Free();
    }

    /// <summary>Lets the pixels go (any thread); an atlas never uploaded then draws nothing.</summary>
    public unsafe void Free()
    {
        var pixels = Interlocked.Exchange(ref pixels_, 0);
        if (pixels != 0)
        {
            NativeMemory.Free((void*)pixels);
        }
    }

    public void Unload()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }

        Free();
    }

    // A glyph image's coverage: its grey level alone, or the alpha of grey and alpha.
    private static unsafe bool ReadCoverage(Raylib_cs.Image img, byte[] coverage)
    {
        int n = img.Width * img.Height;
        var data = (byte*)img.Data;
        if (data == null)
        {
            return false;
        }

        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayscale:
                new ReadOnlySpan<byte>(data, n).CopyTo(coverage);
                return true;
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < n; i++)
                {
                    coverage[i] = data[i * 2 + 1];
                }

                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < n; i++)
                {
                    coverage[i] = data[i * 4 + 3];
                }

                return true;
            default:
                return false;
        }
    }
}
