using System.Diagnostics;
using Raylib_cs;

namespace Cubrava.Engine.RaylibHost;

/// <summary>One loaded font at one pixel size, with a fast codepoint to glyph lookup.</summary>
internal sealed class FontFace
{
    private readonly int[] latin_ = new int[256];
    private readonly Dictionary<int, int> other_ = new();
    private readonly int fallback_;

    public unsafe FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        Array.Fill(latin_, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < 256)
            {
                latin_[cp] = i;
            }
            else
            {
                other_[cp] = i;
            }
        }

        fallback_ = latin_['?'] >= 0 ? latin_['?'] : 0;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }

    public bool Owned { get; }

    public float BaseSize => Font.BaseSize;

    public int GlyphIndex(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 256)
        {
            var i = latin_[codepoint];
            return i >= 0 ? i : fallback_;
        }

        return other_.TryGetValue(codepoint, out var j) ? j : fallback_;
    }

    /// <summary>Horizontal advance of a glyph in font pixels.</summary>
    public unsafe float Advance(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }
}

/// <summary>
/// TrueType fonts found through fontconfig (a bold and a regular sans), loaded at a ladder of
/// pixel sizes as the labels need them and kept; raylib's built-in font when none is found.
/// </summary>
internal sealed class Fonts : IDisposable
{
    // Each step is a quarter larger than the last, so a label never draws more than 25% below its loaded size.
    private static readonly int[] Ladder = { 12, 15, 19, 24, 30, 38, 48, 60, 75, 94, 118, 148, 185, 232 };

    private readonly Task<string?> boldPath_;
    private readonly Task<string?> regularPath_;
    private readonly FontFace?[] bold_ = new FontFace?[Ladder.Length];
    private readonly FontFace?[] regular_ = new FontFace?[Ladder.Length];
    private readonly int[] codepoints_;
    private FontFace? builtIn_;
    private bool reported_;

    public Fonts()
    {
        // Asking fontconfig takes a few milliseconds; it runs while the window opens.
        boldPath_ = Task.Run(() => Match("sans-serif:bold", "DejaVu Sans:bold"));
        regularPath_ = Task.Run(() => Match("sans-serif", "DejaVu Sans"));
        var cps = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            cps.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            cps.Add(c);
        }

        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x20AC });
        codepoints_ = cps.ToArray();
    }

    /// <summary>The face to draw a label of about <paramref name="pixelSize"/> screen pixels.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        int step = Ladder.Length - 1;
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= pixelSize)
            {
                step = i;
                break;
            }
        }

        var faces = bold ? bold_ : regular_;
        var face = faces[step];
        if (face != null)
        {
            return face;
        }

        var path = (bold ? boldPath_ : regularPath_).Result ?? (bold ? null : boldPath_.Result);
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, Ladder[step], codepoints_, codepoints_.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                face = new FontFace(font, owned: true);
                faces[step] = face;
                return face;
            }

            Raylib.UnloadFont(font);
        }

        if (!reported_)
        {
            reported_ = true;
            Log.Warning("Fonts: no TrueType font found through fontconfig, using the built-in font");
        }

        builtIn_ ??= new FontFace(Raylib.GetFontDefault(), owned: false);
        faces[step] = builtIn_;
        return builtIn_;
    }

    private static string? Match(params string[] patterns)
    {
        foreach (var pattern in patterns)
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p == null)
                {
                    continue;
                }

                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (file.Length > 0 && File.Exists(file) && (ext == ".ttf" || ext == ".otf"))
                {
                    return file;
                }
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                return null;
            }
        }

        return null;
    }

    public void Dispose()
    {
        foreach (var set in new[] { bold_, regular_ })
        {
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is { Owned: true } f)
                {
                    Raylib.UnloadFont(f.Font);
                }

                set[i] = null;
            }
        }
    }
}
