using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// Textures of coverage alone (the glyphs of a face, their outlines, the white sprites that a tint
/// colours): white, with the coverage as alpha. Where the driver can read one channel as alpha
/// (OpenGL 3.3 and later, through the texture's swizzle) each pixel is one byte, half of grey and
/// alpha; the software driver keeps every texture in the game's own memory, so this halves the
/// text's share of it. Elsewhere the coverage is uploaded as grey and alpha, as before. Used on the
/// window's thread alone.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    // Null until the first upload tries the driver; then whether one channel is read as alpha.
    private static bool? swizzles_;
    private static delegate* unmanaged<int, uint, void> bindTexture_;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv_;
    private static delegate* unmanaged<int, int, int*, void> getTexParameteriv_;

    /// <summary>
    /// Uploads <paramref name="coverage"/> (one byte a pixel, rows of <paramref name="width"/>) as a
    /// texture; with <paramref name="levels"/> over one, each smaller mipmap level follows the one
    /// before (halved, rounding down, to 1 by 1).
    /// </summary>
    public static Texture2D Load(byte* coverage, int width, int height, int levels = 1)
    {
        swizzles_ ??= FindSwizzle();
        if (swizzles_ == true)
        {
            var image = new Raylib_cs.Image { Data = coverage, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0 || ReadAsAlpha(texture.Id))
            {
                return texture;
            }

            // A driver that keeps its own swizzle: grey and alpha from now on.
            Raylib.UnloadTexture(texture);
            swizzles_ = false;
            Log.Info("Fonts: the driver does not read one channel as alpha; text textures hold grey and alpha");
        }

        int n = PixelsOfChain(width, height, levels);
        var greyAlpha = (byte*)NativeMemory.Alloc((nuint)n, 2);
        try
        {
            for (int i = 0; i < n; i++)
            {
                greyAlpha[i * 2] = 255;
                greyAlpha[i * 2 + 1] = coverage[i];
            }

            var image = new Raylib_cs.Image { Data = greyAlpha, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(greyAlpha);
        }
    }

    /// <summary>The pixels of an image and its <paramref name="levels"/> - 1 smaller mipmap levels.</summary>
    internal static int PixelsOfChain(int width, int height, int levels)
    {
        int total = 0;
        for (int level = 0; level < levels; level++)
        {
            total += width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    // Sets the texture to read as white with its one channel for alpha, and reads the setting back.
    private static bool ReadAsAlpha(uint id)
    {
        var mask = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
        var back = stackalloc int[4];
        bindTexture_(GlTexture2D, id);
        texParameteriv_(GlTexture2D, GlTextureSwizzleRgba, mask);
        getTexParameteriv_(GlTexture2D, GlTextureSwizzleRgba, back);
        bindTexture_(GlTexture2D, 0);
        return back[0] == GlOne && back[1] == GlOne && back[2] == GlOne && back[3] == GlRed;
    }

    private static bool FindSwizzle()
    {
        // The swizzle is OpenGL 3.3's; raylib's own grey textures use it there too.
        var version = Rlgl.GetVersion();
        if (version != GlVersion.OpenGl33 && version != GlVersion.OpenGl43)
        {
            return false;
        }

        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)
            || !NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var set)
            || !NativeLibrary.TryGetExport(gl, "glGetTexParameteriv", out var get))
        {
            return false;
        }

        bindTexture_ = (delegate* unmanaged<int, uint, void>)bind;
        texParameteriv_ = (delegate* unmanaged<int, int, int*, void>)set;
        getTexParameteriv_ = (delegate* unmanaged<int, int, int*, void>)get;
        return true;
    }
}
