/*
 * Checks how text is matched to one of two glyph sets, Common and the larger Full. ParsedText
 * decides from a label's visible text, GlyphSets.NeedsFull from bare codepoints, and both must ask
 * for Full only when it adds something. The last test rasterizes a real font file with both sets
 * and looks glyphs up through FontFace, so that changing sets adds letters without altering plain
 * text.
 */
using Cubrava.Engine.Windowing;
using Raylib_cs;

namespace Cubrava.Engine.Tests;

public class GlyphSetTests
{
    // The bold sans the fonts find through fontconfig on Debian (CI installs fonts-dejavu-core).
    private const string BoldSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Markup is not counted, only the text it leaves. The Korean row is false because the full set
    /// adds none of its codepoints, so asking for it would gain nothing.
    /// </summary>
    [Theory]
    [InlineData("Score 1234", false)]
    [InlineData("Watch an ad<br>to <color=#FFD700>continue</color>?", false)]
    [InlineData("Café", true)]
    [InlineData("Could not open /home/zoë/notes", true)]
    [InlineData("10 – 20", true)]
    [InlineData("<color=red>€</color>5", true)]
    [InlineData("큐브라바", false)]
    public void ALabelAsksForTheFullSetWhenACodepointIsInThatSetAlone(string text, bool full)
    {
        var parsed = new ParsedText();
        parsed.Parse(text);
        Assert.Equal(full, parsed.NeedsFullSet);
    }

    [Fact]
    public void EveryCodepointAFaceShowedBeforeIsInTheSetItsLabelGets()
    {
        var common = new HashSet<int>(GlyphSets.Common);
        Assert.Subset(new HashSet<int>(GlyphSets.Full), common);
        foreach (var cp in GlyphSets.Full)
        {
            // The 'a' beside each codepoint shows that one codepoint is enough to need the full
            // set.
            Assert.Equal(!common.Contains(cp), GlyphSets.NeedsFull(new[] { 'a', cp }));
        }
    }

    [Fact]
    public unsafe void TheFullSetsFaceDrawsALatinLetterWithItsOwnGlyphAndAsciiAsTheCommonFaceDoes()
    {
        var file = File.ReadAllBytes(BoldSans);
        GlyphInfo* common = null, full = null;
        try
        {
            fixed (byte* data = file)
            fixed (int* commonSet = GlyphSets.Common)
            fixed (int* fullSet = GlyphSets.Full)
            {
                // Both sets are rasterized at the same size, 30, without which the glyph images
                // could not be compared.
                common = Raylib.LoadFontData(data, file.Length, 30, commonSet, GlyphSets.Common.Length, FontType.Default);
                full = Raylib.LoadFontData(data, file.Length, 30, fullSet, GlyphSets.Full.Length, FontType.Default);
            }

            // The faces are made with owned: false, and the glyph arrays are unloaded in the
            // finally block, with the same counts they were loaded with.
            var commonFace = new FontFace(new Font { BaseSize = 30, GlyphCount = GlyphSets.Common.Length, Glyphs = common }, owned: false);
            var fullFace = new FontFace(new Font { BaseSize = 30, GlyphCount = GlyphSets.Full.Length, Glyphs = full }, owned: false);

            // The common face has no é (it would draw the '?'); the full face has its own, inked.
            Assert.Equal(commonFace.GlyphIndex('?'), commonFace.GlyphIndex('é'));
            var e = fullFace.GlyphIndex('é');
            Assert.NotEqual(fullFace.GlyphIndex('?'), e);
            Assert.Equal('é', full[e].Value);
            Assert.True(Inked(full[e].Image));

            // Plain text looks the same from either face: the same glyph images and advances.
            foreach (var cp in new[] { 'A', 'g', '0', '?' })
            {
                // The same letter may sit at different indexes in the two arrays, so each face
                // looks up its own.
                var a = common[commonFace.GlyphIndex(cp)];
                var b = full[fullFace.GlyphIndex(cp)];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(Pixels(a.Image), Pixels(b.Image));
            }
        }
        finally
        {
            if (common != null)
            {
                Raylib.UnloadFontData(common, GlyphSets.Common.Length);
            }

            if (full != null)
            {
                Raylib.UnloadFontData(full, GlyphSets.Full.Length);
            }
        }
    }

    /// <summary>
    /// Counts on one grey byte per pixel, stored without gaps between rows.
    /// </summary>
    private static unsafe byte[] Pixels(Raylib_cs.Image image) =>
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();

    /// <summary>
    /// More than half covered somewhere, so a blank image or a faint smear does not count as a
    /// letter.
    /// </summary>
    private static bool Inked(Raylib_cs.Image image) => image.Width > 0 && Pixels(image).Any(b => b > 128);
}
