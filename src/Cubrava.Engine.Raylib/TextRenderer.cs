using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubrava.Engine.Windowing;

/// <summary>A label's text with its markup taken out: codepoints and a colour per codepoint.</summary>
internal sealed class ParsedText
{
    public string Source = "";
    public int[] Codepoints = Array.Empty<int>();

    /// <summary>Per codepoint: index into <see cref="Colors"/> plus one, or 0 for the label's own colour.</summary>
    public byte[] ColorIndex = Array.Empty<byte>();
    public readonly List<Color> Colors = new();
    public int Length;

    /// <summary>Whether a codepoint of the text is in the full glyph set alone (see <see cref="GlyphSets"/>).</summary>
    public bool NeedsFullSet;

    /// <summary>
    /// Reads the markup the game's texts use: &lt;color=#RRGGBB[AA]&gt; or a colour name replaces
    /// the label's colour until &lt;/color&gt;; &lt;br&gt; breaks the line; size, weight and style tags are
    /// dropped. Anything else in angle brackets is kept as text.
    /// </summary>
    public void Parse(string text)
    {
        Source = text;
        Colors.Clear();
        if (Codepoints.Length < text.Length)
        {
            Codepoints = new int[text.Length];
            ColorIndex = new byte[text.Length];
        }

        Span<byte> stack = stackalloc byte[16];
        int depth = 0;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, ref depth, ref n))
                {
                    i = close;
                    continue;
                }
            }

            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }

            if (cp == '\r')
            {
                continue;
            }

            Codepoints[n] = cp;
            ColorIndex[n] = depth > 0 ? stack[depth - 1] : (byte)0;
            n++;
        }

        Length = n;
        NeedsFullSet = GlyphSets.NeedsFull(Codepoints.AsSpan(0, n));
    }

    private bool TryTag(ReadOnlySpan<char> tag, Span<byte> stack, ref int depth, ref int n)
    {
        var name = tag;
        var value = ReadOnlySpan<char>.Empty;
        var eq = tag.IndexOf('=');
        if (eq >= 0)
        {
            name = tag[..eq];
            value = tag[(eq + 1)..].Trim().Trim('"');
        }

        name = name.Trim();
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var c))
            {
                return false;
            }

            if (depth < stack.Length && Colors.Count < 254)
            {
                Colors.Add(c);
                stack[depth++] = (byte)Colors.Count;
            }

            return true;
        }

        if (name.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (depth > 0)
            {
                depth--;
            }

            return true;
        }

        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) || name.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            Codepoints[n] = '\n';
            ColorIndex[n] = 0;
            n++;
            return true;
        }

        var bare = name.StartsWith("/") ? name[1..] : name;
        foreach (var known in DroppedTags)
        {
            if (bare.Equals(known, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly string[] DroppedTags = { "b", "i", "u", "s", "size", "alpha", "font", "material", "mark", "nobr", "sup", "sub", "cspace", "mspace", "voffset", "line-height", "align", "uppercase", "lowercase", "smallcaps", "noparse", "gradient", "style" };

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            v = v[1..];
            if ((v.Length == 6 || v.Length == 8) && IsHex(v))
            {
                c = Color.FromHex(v.ToString());
                return true;
            }

            return false;
        }

        foreach (var (name, hex) in NamedColors)
        {
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                c = Color.FromHex(hex);
                return true;
            }
        }

        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> v)
    {
        foreach (var ch in v)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        return true;
    }

    private static readonly (string, string)[] NamedColors =
    {
        ("white", "#FFFFFF"), ("black", "#000000"), ("red", "#FF0000"), ("green", "#00FF00"), ("blue", "#0000FF"),
        ("yellow", "#FFFF00"), ("orange", "#FFA500"), ("purple", "#A020F0"), ("grey", "#808080"), ("gray", "#808080"),
        ("lightblue", "#ADD8E6"),
    };
}

/// <summary>
/// Lays out and draws labels: lines, wrapping or shrinking to the rect, alignment, colour markup
/// and an outline. Glyphs go to the batch as quads through the label's transform, so text turns
/// and scales with its object.
/// </summary>
internal sealed class TextRenderer
{
    private const float LineSpacing = 1.15f;
    private readonly Fonts fonts_;
    private readonly ConditionalWeakTable<Label, ParsedText> parsed_ = new();
    private readonly List<int> lineStart_ = new();
    private readonly List<int> lineEnd_ = new();
    private readonly List<float> lineWidth_ = new();

    public TextRenderer(Fonts fonts) => fonts_ = fonts;

    /// <summary>Reads the label's markup and starts rasterizing the face that drawing it through <paramref name="m"/> will ask for.</summary>
    public void Prepare(Label label, in Matrix3x2 m)
    {
        if (!string.IsNullOrEmpty(label.Text) && label.FontSize > 0)
        {
            var p = Parsed(label, label.Text);
            fonts_.Prefetch(label.FontSize * PixelsPerUnit(m), label.Bold, p.NeedsFullSet);
        }
    }

    private ParsedText Parsed(Label label, string text)
    {
        if (!parsed_.TryGetValue(label, out var p))
        {
            p = new ParsedText();
            parsed_.Add(label, p);
            p.Parse(text);
        }
        else if (!ReferenceEquals(p.Source, text) && p.Source != text)
        {
            p.Parse(text);
        }

        return p;
    }

    // Screen pixels per local unit along the text's height decide which loaded size to use.
    private static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>Draws a label through <paramref name="m"/> (local units to screen pixels); <paramref name="rect"/> is its layout box, if it has one.</summary>
    public void Draw(Label label, in Matrix3x2 m, LocalRect? rect, float alpha)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0)
        {
            return;
        }

        var tint = label.Color;
        if (tint.A * alpha <= 0)
        {
            return;
        }

        var p = Parsed(label, text);
        var fontSize = label.FontSize;
        var face = fonts_.Get(fontSize * PixelsPerUnit(m), label.Bold, p.NeedsFullSet);
        var scale = fontSize / face.BaseSize;

        float? wrapWidth = rect.HasValue && !label.AutoSize ? rect.Value.Width : null;
        Layout(p, face, scale, wrapWidth);
        float widest = 0;
        for (int i = 0; i < lineWidth_.Count; i++)
        {
            widest = MathF.Max(widest, lineWidth_[i]);
        }

        var lineHeight = face.BaseSize * scale * LineSpacing;
        var height = lineHeight * lineWidth_.Count;
        if (label.AutoSize && rect.HasValue)
        {
            var r = rect.Value;
            var fit = MathF.Min(widest > r.Width && widest > 0 ? r.Width / widest : 1f, height > r.Height && height > 0 ? r.Height / height : 1f);
            if (fit < 1f)
            {
                scale *= fit;
                widest *= fit;
                lineHeight *= fit;
                height *= fit;
                for (int i = 0; i < lineWidth_.Count; i++)
                {
                    lineWidth_[i] *= fit;
                }
            }
        }

        var box = rect ?? new LocalRect(0, 0, 0, 0);
        var align = label.Alignment;
        int h = (int)align % 3; // 0 left, 1 centre, 2 right
        int v = (int)align / 3; // 0 top, 1 middle, 2 bottom
        float top = v switch
        {
            0 => box.Y1,
            1 => (box.Y0 + box.Y1) * 0.5f + height * 0.5f,
            _ => box.Y0 + height,
        };

        if (label.OutlineColor is { } outline && outline.A > 0)
        {
            var oc = Rgba.From(outline, alpha * tint.A);
            if (fonts_.OutlineOf(face) is { } outlines)
            {
                // The outline has always been seen as about three layers of its colour over each
                // point of its band (the offset copies overlapped): drawn once, it keeps that opacity.
                var once = outline.A * alpha * tint.A;
                var seen = 1f - (1f - once) * (1f - once) * (1f - once);
                oc = Rgba.From(outline, seen / outline.A);
                // Each glyph's own outline, drawn once under the text: the glyph grown by a round pen.
                DrawLines(p, face, outlines, scale, m, box, h, top, lineHeight, Vector2.Zero, oc, tint, alpha, true);
            }
            else
            {
                // For the few frames until a face loaded on the spot has its outlines: offset copies.
                var w = OutlineAtlas.WidthOfSize * scale * face.BaseSize;
                for (int k = 0; k < 8; k++)
                {
                    var off = MathUtil.Rotate(new Vector2(w, 0), k * 45f);
                    DrawLines(p, face, null, scale, m, box, h, top, lineHeight, off, oc, tint, alpha, true);
                }
            }
        }

        DrawLines(p, face, null, scale, m, box, h, top, lineHeight, Vector2.Zero, default, tint, alpha, false);
    }

    private void DrawLines(ParsedText p, FontFace face, OutlineAtlas? outline, float scale, in Matrix3x2 m, LocalRect box, int h, float top, float lineHeight, Vector2 offset, Rgba fixedColor, Color tint, float alpha, bool useFixed)
    {
        var own = Rgba.From(tint, alpha);
        for (int line = 0; line < lineStart_.Count; line++)
        {
            var width = lineWidth_[line];
            float x = h switch
            {
                0 => box.X0,
                1 => (box.X0 + box.X1) * 0.5f - width * 0.5f,
                _ => box.X1 - width,
            };
            float y = top - line * lineHeight;
            for (int i = lineStart_[line]; i < lineEnd_[line]; i++)
            {
                var cp = p.Codepoints[i];
                var g = face.GlyphIndex(cp);
                if (cp != ' ' && cp != '\t')
                {
                    Rgba color;
                    if (useFixed)
                    {
                        color = fixedColor;
                    }
                    else
                    {
                        var ci = p.ColorIndex[i];
                        color = ci == 0 ? own : Rgba.From(p.Colors[ci - 1], alpha * tint.A);
                    }

                    if (outline != null)
                    {
                        OutlineGlyph(face, outline, g, m, x, y, scale, color);
                    }
                    else
                    {
                        Glyph(face, g, m, x + offset.X, y + offset.Y, scale, color);
                    }
                }

                x += face.Advance(g) * scale;
            }
        }
    }

    private static unsafe void Glyph(FontFace face, int g, in Matrix3x2 m, float x, float top, float scale, Rgba color)
    {
        var font = face.Font;
        var rec = font.Recs[g];
        var info = font.Glyphs[g];
        float pad = font.GlyphPadding;
        var x0 = x + (info.OffsetX - pad) * scale;
        var y1 = top - (info.OffsetY - pad) * scale;
        var x1 = x0 + (rec.Width + 2 * pad) * scale;
        var y0 = y1 - (rec.Height + 2 * pad) * scale;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var uv = new UvRect((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        Quads.Rect(font.Texture.Id, m, new LocalRect(x0, y0, x1, y1), uv, color);
    }

    // A glyph's outline cell is its image grown by the atlas's pad on every side.
    private static unsafe void OutlineGlyph(FontFace face, OutlineAtlas outline, int g, in Matrix3x2 m, float x, float top, float scale, Rgba color)
    {
        var info = face.Font.Glyphs[g];
        var cell = outline.Cells[g];
        float pad = outline.Pad;
        var x0 = x + (info.OffsetX - pad) * scale;
        var y1 = top - (info.OffsetY - pad) * scale;
        var x1 = x0 + cell.Width * scale;
        var y0 = y1 - cell.Height * scale;
        float tw = outline.Width, th = outline.Height;
        var uv = new UvRect(cell.X / tw, cell.Y / th, (cell.X + cell.Width) / tw, (cell.Y + cell.Height) / th);
        Quads.Rect(outline.Texture.Id, m, new LocalRect(x0, y0, x1, y1), uv, color);
    }

    /// <summary>Splits into lines at line breaks and, when a width is given, at spaces to fit it.</summary>
    private void Layout(ParsedText p, FontFace face, float scale, float? wrapWidth)
    {
        lineStart_.Clear();
        lineEnd_.Clear();
        lineWidth_.Clear();
        int start = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var cp = p.Codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, width);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            var adv = face.Advance(face.GlyphIndex(cp)) * scale;
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (wrapWidth.HasValue && width + adv > wrapWidth.Value && lastSpace > start)
            {
                AddLine(start, lastSpace, widthAtSpace);
                start = lastSpace + 1;
                width = 0;
                for (int k = start; k < i; k++)
                {
                    width += face.Advance(face.GlyphIndex(p.Codepoints[k])) * scale;
                }

                lastSpace = -1;
            }

            width += adv;
        }

        AddLine(start, p.Length, width);
    }

    private void AddLine(int start, int end, float width)
    {
        lineStart_.Add(start);
        lineEnd_.Add(end);
        lineWidth_.Add(width);
    }
}
