using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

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
        for (int i = 0; i < latin_.Length; i++)
        {
            latin_[i] = -1;
        }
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
    }

    public Font Font { get; }

    public bool Owned { get; }

    /// <summary>The glyphs' outlines, when made (see <see cref="Fonts.OutlineOf"/>).</summary>
    public OutlineAtlas? Outline { get; set; }

    /// <summary>The outlines being made off the window's thread (null once taken into <see cref="Outline"/>).</summary>
    public Task<OutlineAtlas?>? OutlineMaking { get; set; }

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
/// The codepoints a face is rasterized with. The game's own texts are printable ASCII, so a face
/// holds that <see cref="Common"/> set; a label with any other codepoint of the <see cref="Full"/>
/// set (Latin-1 letters, dashes, quotes, arrows, a few symbols: text from outside the game, such
/// as a file's path) draws from a face of that size made with the full set, so that no text loses
/// a glyph. A codepoint outside both draws as '?' either way.
/// </summary>
internal static class GlyphSets
{
    public static readonly int[] Common = MakeCommon();

    public static readonly int[] Full = MakeFull();

    private static int[] MakeCommon()
    {
        var cps = new int[127 - 32];
        for (int c = 32; c < 127; c++)
        {
            cps[c - 32] = c;
        }

        return cps;
    }

    private static int[] MakeFull()
    {
        var cps = new List<int>(MakeCommon());
        for (int c = 160; c < 256; c++)
        {
            cps.Add(c);
        }

        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x20AC });
        return cps.ToArray();
    }

    /// <summary>Whether text with these codepoints needs the full set: one of them is in it and not in the common one.</summary>
    public static bool NeedsFull(ReadOnlySpan<int> codepoints)
    {
        foreach (var cp in codepoints)
        {
            if (cp > 126 && (cp < 256 ? cp >= 160 : Array.IndexOf(Full, cp, 127 - 32) >= 0))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// TrueType fonts found through fontconfig (a bold and a regular sans), loaded at a ladder of
/// pixel sizes as the labels need them and kept; raylib's built-in font when none is found.
/// Each size is made with the common glyph set, and with the full one only when a label asks for
/// it (see <see cref="GlyphSets"/>).
/// A size can be rasterized ahead on the thread pool (<see cref="Prefetch"/>), so that the frame
/// that first needs it only uploads the atlas. Each face's glyphs are outlined too, off the
/// window's thread once the first frame is up (<see cref="OutlineOf"/>). What is made ahead is
/// uploaded by steps of the engine's quiet work (<see cref="Uploads"/>), or where it is first needed.
/// </summary>
internal sealed class Fonts : IDisposable
{
    // Each step is a quarter larger than the last, so a label never draws more than 25% below its loaded size.
    private static readonly int[] Ladder = { 12, 15, 19, 24, 30, 38, 48, 60, 75, 94, 118, 148, 185, 232 };

    // The empty pixels around each glyph in a face's atlas. A glyph is drawn as its image grown by
    // them, and bilinear sampling inside that quad reads at most one pixel beyond the image, so one
    // is all the text needs (Shelve leaves another between cells); raylib's own loading leaves four.
    private const int GlyphPadding = 1;

    private readonly Task<string?> boldPath_;
    private readonly Task<string?> regularPath_;
    // A slot a step of the ladder with the common set; the full set's slots follow (see Slot).
    private readonly FontFace?[] bold_ = new FontFace?[2 * Ladder.Length];
    private readonly FontFace?[] regular_ = new FontFace?[2 * Ladder.Length];
    private readonly Task<Raster?>?[] boldAhead_ = new Task<Raster?>?[2 * Ladder.Length];
    private readonly Task<Raster?>?[] regularAhead_ = new Task<Raster?>?[2 * Ladder.Length];
    private readonly Dictionary<string, byte[]?> files_ = new();
    // Faces whose outlines are being made or wait for their upload (the window's thread only).
    private readonly List<FontFace> outlinesPending_ = new();
    // Outlines are made once the first frame is up (see MakeOutline).
    private readonly TaskCompletionSource outlinesMayStart_ = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private FontFace? builtIn_;
    private volatile int largest_;
    private bool reported_;
    private int facesMade_;
    // Whether a label has asked for the full set in either weight (from then on PrefetchAll makes it too).
    private volatile bool boldFull_;
    private volatile bool regularFull_;

    public Fonts()
    {
        // Asking fontconfig takes a few milliseconds; it runs while the window opens, on threads of
        // its own: the thread pool would start up on the window's thread.
        boldPath_ = Task.Factory.StartNew(() => Match("sans-serif:bold", "DejaVu Sans:bold"), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        regularPath_ = Task.Factory.StartNew(() => Match("sans-serif", "DejaVu Sans"), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// The face to draw a label of about <paramref name="pixelSize"/> screen pixels, with the full
    /// glyph set when <paramref name="full"/> (see <see cref="GlyphSets"/>).
    /// </summary>
    public FontFace Get(float pixelSize, bool bold, bool full = false)
    {
        int step = StepOf(pixelSize);
        int slot = Slot(step, full);
        var faces = bold ? bold_ : regular_;
        var face = faces[slot];
        if (face != null)
        {
            return face;
        }

        if (full)
        {
            AskedForFull(bold);
        }

        Task<Raster?>? ahead;
        lock (files_)
        {
            var aheads = bold ? boldAhead_ : regularAhead_;
            ahead = aheads[slot];
            aheads[slot] = null;
        }

        var font = ahead != null && ahead.Result is { } raster ? raster.Upload() : (Font?)null;
        if (font == null && PathOf(bold) is { } path && FileOf(path) is { } data)
        {
            // Made on the spot as it would have been ahead: the same atlas of one byte a pixel.
            font = Raster.Make(data, Ladder[step], full ? GlyphSets.Full : GlyphSets.Common)?.Upload();
        }

        if (font is { } loaded)
        {
            if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                face = new FontFace(loaded, owned: true);
                faces[slot] = face;
                facesMade_++;
                MakeOutline(face);
                outlinesPending_.Add(face);

                return face;
            }

            Raylib.UnloadFont(loaded);
        }

        if (!reported_)
        {
            reported_ = true;
            Log.Warning("Fonts: no TrueType font found through fontconfig, using the built-in font");
        }

        if (builtIn_ == null)
        {
            var builtIn = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(builtIn.Texture, TextureFilter.Bilinear);
            builtIn_ = new FontFace(builtIn, owned: false);
        }

        faces[slot] = builtIn_;
        return builtIn_;
    }

    /// <summary>Faces made so far (the window's thread): it changes when a label has asked for a new size or set.</summary>
    internal int FacesMade => facesMade_;

    /// <summary>True while a face made ahead waits for its upload or a face's outlines are still to come (the window's thread).</summary>
    internal bool Busy
    {
        get
        {
            if (outlinesPending_.Count > 0)
            {
                return true;
            }

            lock (files_)
            {
                return Array.Exists(boldAhead_, t => t != null) || Array.Exists(regularAhead_, t => t != null);
            }
        }
    }

    // Face slots: the ladder's steps with the common set, then with the full set.
    private static int Slot(int step, bool full) => full ? Ladder.Length + step : step;

    /// <summary>
    /// The first label of a weight that needs the full set: the other sizes of it are made ahead as
    /// the common set's are, so that such text growing in a tween does not hold up its frames.
    /// </summary>
    private void AskedForFull(bool bold)
    {
        if (bold ? boldFull_ : regularFull_)
        {
            return;
        }

        if (bold)
        {
            boldFull_ = true;
        }
        else
        {
            regularFull_ = true;
        }

        if (outlinesMayStart_.Task.IsCompleted)
        {
            PrefetchAll(bold);
        }
    }

    /// <summary>
    /// The outlines of a face's glyphs as a texture, or null while they are still being made (on
    /// the thread pool, from the face's glyphs, once the first frame is up) or could not be made;
    /// they are uploaded in a quiet frame, or here.
    /// </summary>
    public OutlineAtlas? OutlineOf(FontFace face)
    {
        var outline = face.Outline;
        if (outline == null)
        {
            if (face.OutlineMaking == null)
            {
                MakeOutline(face);
                outlinesPending_.Add(face);
            }

            if (!face.OutlineMaking!.IsCompleted)
            {
                return null;
            }

            if (face.OutlineMaking.Exception is { } failure)
            {
                // A fault of the outlining itself: said with its exception, and the text keeps its offset copies.
                Log.Exception(failure.GetBaseException(), $"Fonts: the outlines of the {face.BaseSize} px face failed");
                face.OutlineMaking = Task.FromResult<OutlineAtlas?>(null);
            }

            outline = face.OutlineMaking.Result;
            if (outline == null)
            {
                // Left to the offset copies.
                outlinesPending_.Remove(face);
                return null;
            }

            face.Outline = outline;
            face.OutlineMaking = null;
        }

        if (!outline.IsUploaded)
        {
            outline.Upload();
            outlinesPending_.Remove(face);
        }

        return outline;
    }

    /// <summary>
    /// Starts making a face's outlines; they wait for the first frame, which waits for the faces it
    /// draws and should not share their threads with outlines. Its text has offset copies meanwhile.
    /// </summary>
    private unsafe void MakeOutline(FontFace face)
    {
        var glyphs = (nint)face.Font.Glyphs;
        int count = face.Font.GlyphCount, size = face.Font.BaseSize;
        bool owned = face.Owned;
        var making = outlinesMayStart_.Task.ContinueWith(
            _ =>
            {
                var outline = OutlineAtlas.TryMake((GlyphInfo*)glyphs, count, size);
                if (owned)
                {
                    // The glyphs' own images were kept for their outlines alone: text draws from the atlas.
                    FreeGlyphImages((GlyphInfo*)glyphs, count);
                }

                return outline;
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        face.OutlineMaking = making;
        Queue(making, () =>
        {
            if (outlinesPending_.Remove(face))
            {
                OutlineOf(face);
            }
        });
    }

    private static unsafe void FreeGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            glyphs[i].Image = default;
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The engine's queue of quiet work, where what is made ahead is uploaded (set before anything is made ahead).</summary>
    public QuietWork? Uploads { get; set; }

    /// <summary>Once <paramref name="made"/> is done, queues <paramref name="upload"/> as a step of quiet work.</summary>
    private void Queue(Task made, Action upload)
    {
        var uploads = Uploads;
        if (uploads == null)
        {
            return;
        }

        made.ContinueWith(
            _ => uploads.Add(() =>
            {
                upload();
                return false;
            }),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Starts rasterizing the face <see cref="Get"/> would give for this size, unless it is loaded or on its way.</summary>
    public void Prefetch(float pixelSize, bool bold, bool full = false)
    {
        if (full)
        {
            AskedForFull(bold);
        }

        Ahead(StepOf(pixelSize), bold, full);
    }

    /// <summary>The first frame is up: the outlines of the faces made ahead may be made from now on.</summary>
    public void LetOutlinesStart() => outlinesMayStart_.TrySetResult();

    /// <summary>
    /// Starts rasterizing every size of a face up to the largest one asked for so far that is not
    /// loaded or on its way, the largest first: text that grows in a tween passes through several,
    /// and none of them should hold up a frame. Larger sizes come when a larger window asks. The
    /// full glyph set's sizes are made too once a label of the weight has needed it.
    /// </summary>
    public void PrefetchAll(bool bold)
    {
        bool full = bold ? boldFull_ : regularFull_;
        for (int i = largest_; i >= 0; i--)
        {
            Ahead(i, bold, false);
            if (full)
            {
                Ahead(i, bold, true);
            }
        }
    }

    private int StepOf(float pixelSize)
    {
        var step = LadderStep(pixelSize);
        largest_ = Math.Max(largest_, step);
        return step;
    }

    private static int LadderStep(float pixelSize)
    {
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= pixelSize)
            {
                return i;
            }
        }

        return Ladder.Length - 1;
    }

    private string? PathOf(bool bold) => (bold ? boldPath_ : regularPath_).Result ?? (bold ? null : boldPath_.Result);

    private void Ahead(int step, bool bold, bool full)
    {
        int slot = Slot(step, full);
        lock (files_)
        {
            var aheads = bold ? boldAhead_ : regularAhead_;
            if ((bold ? bold_ : regular_)[slot] != null || aheads[slot] != null)
            {
                return;
            }

            var codepoints = full ? GlyphSets.Full : GlyphSets.Common;
            var ahead = Task.Run(() => PathOf(bold) is { } path && FileOf(path) is { } data ? Raster.Make(data, Ladder[step], codepoints) : null);
            aheads[slot] = ahead;
            Queue(ahead, () =>
            {
                bool waiting;
                lock (files_)
                {
                    waiting = ReferenceEquals(aheads[slot], ahead);
                }

                // Unless a label has asked for the face first, or the fonts are closing.
                if (waiting)
                {
                    Get(Ladder[step], bold, full);
                }
            });
        }
    }

    /// <summary>
    /// Lets go of the font files read so far: once a scene's faces are made, a face asked for later
    /// (a larger window, the full glyph set) reads its file again, which the system keeps cached.
    /// </summary>
    public void LetFilesGo()
    {
        lock (files_)
        {
            foreach (var path in new List<string>(files_.Keys))
            {
                // A file found missing stays known as missing.
                if (files_[path] != null)
                {
                    files_.Remove(path);
                }
            }
        }
    }

    /// <summary>The font files held in memory now.</summary>
    internal int FilesHeld
    {
        get
        {
            lock (files_)
            {
                int held = 0;
                foreach (var data in files_.Values)
                {
                    held += data != null ? 1 : 0;
                }

                return held;
            }
        }
    }

    private byte[]? FileOf(string path)
    {
        lock (files_)
        {
            if (!files_.TryGetValue(path, out var data))
            {
                try
                {
                    data = File.ReadAllBytes(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    data = null;
                }

                files_[path] = data;
            }

            return data;
        }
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
        // Outlines still waiting for the first frame are made (and freed) rather than left waiting.
        LetOutlinesStart();
        lock (files_)
        {
            foreach (var aheads in new[] { boldAhead_, regularAhead_ })
            {
                for (int i = 0; i < aheads.Length; i++)
                {
                    // One still being rasterized frees itself when done: closing does not wait for it.
                    aheads[i]?.ContinueWith(static t => t.Result?.Free(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                    aheads[i] = null;
                }
            }
        }

        // Outlines being made read their face's glyphs: the face stays until they are done.
        foreach (var face in outlinesPending_)
        {
            if (face.OutlineMaking is { } making && ((IAsyncResult)making).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(2)) && making.IsCompletedSuccessfully)
            {
                making.Result?.Free();
            }
        }

        outlinesPending_.Clear();
        foreach (var set in new[] { bold_, regular_ })
        {
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is { Owned: true } f)
                {
                    f.Outline?.Unload();
                    if (f.OutlineMaking is null or { IsCompleted: true })
                    {
                        Raylib.UnloadFont(f.Font);
                    }
                }

                set[i] = null;
            }
        }

        builtIn_?.Outline?.Unload();
    }

    /// <summary>
    /// A face rasterized off the window's thread: the glyphs and their atlas as raylib's own
    /// TrueType loading makes them, the atlas kept as its coverage alone (text is drawn white, see
    /// <see cref="CoverageTexture"/>) until it becomes a texture.
    /// </summary>
    private sealed unsafe class Raster
    {
        private readonly int size_;
        private readonly int count_;
        private readonly int width_;
        private readonly int height_;
        private GlyphInfo* glyphs_;
        private Rectangle* recs_;
        private byte* coverage_;

        private Raster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, int width, int height, byte* coverage)
        {
            size_ = size;
            count_ = count;
            glyphs_ = glyphs;
            recs_ = recs;
            width_ = width;
            height_ = height;
            coverage_ = coverage;
        }

        public static Raster? Make(byte[] data, int size, int[] codepoints)
        {
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    return null;
                }

                var coverage = GlyphAtlas.Pack(glyphs, codepoints.Length, GlyphPadding, out int width, out int height, out var recs);
                return new Raster(size, codepoints.Length, glyphs, recs, width, height, coverage);
            }
        }

        /// <summary>The font with its atlas uploaded as a texture (on the window's thread); the font owns the glyphs from then on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = size_,
                GlyphCount = count_,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs_,
                Recs = recs_,
                Texture = CoverageTexture.Load(coverage_, width_, height_),
            };
            NativeMemory.Free(coverage_);
            glyphs_ = null;
            recs_ = null;
            coverage_ = null;
            return font;
        }

        public void Free()
        {
            if (glyphs_ != null)
            {
                Raylib.UnloadFontData(glyphs_, count_);
                Raylib.MemFree(recs_);
                NativeMemory.Free(coverage_);
                coverage_ = null;
                glyphs_ = null;
                recs_ = null;
            }
        }
    }
}

/// <summary>A face's glyph images in one atlas of their coverage.</summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>
    /// Packs the glyphs' images into an atlas sized to them: shelves of cells, the tallest
    /// first, each the image with <paramref name="padding"/> empty pixels on every side and
    /// one more between cells, so that a glyph drawn with its padding samples nothing of
    /// another. The atlas is the glyphs' coverage (each image's grey); each glyph keeps its
    /// image, for its outline. The rectangles are raylib's, as its font frees them.
    /// </summary>
    public static byte* Pack(GlyphInfo* glyphs, int count, int padding, out int width, out int height, out Rectangle* recs)
    {
        var widths = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            widths[i] = glyphs[i].Image.Width + 2 * padding;
            heights[i] = glyphs[i].Image.Height + 2 * padding;
        }

        var corners = Shelve(widths, heights, out width, out height);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(corners[i].X + padding, corners[i].Y + padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
            {
                continue;
            }

            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
            {
                new ReadOnlySpan<byte>((byte*)img.Data + row * img.Width, img.Width).CopyTo(new Span<byte>(coverage + (ry + row) * width + rx, img.Width));
            }
        }

        return coverage;
    }

    /// <summary>
    /// Places cells of these sizes in shelves, the tallest first, with one empty pixel between
    /// cells and around the edge, in an atlas about square and a whole number of 16 pixels wide
    /// (wider when one cell needs it). Each cell's top-left corner, in the order given.
    /// </summary>
    public static (int X, int Y)[] Shelve(int[] widths, int[] heights, out int width, out int height)
    {
        int count = widths.Length;
        var order = new int[count];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            area += (long)(widths[i] + 1) * (heights[i] + 1);
            widest = Math.Max(widest, widths[i] + 1);
        }

        Array.Sort(order, (a, b) => heights[b].CompareTo(heights[a]));
        width = Math.Max(widest + 1, ((int)MathF.Ceiling(MathF.Sqrt(area) * 1.05f) + 15) / 16 * 16);
        var corners = new (int X, int Y)[count];
        int x = 1, y = 1, shelf = 0;
        foreach (var i in order)
        {
            if (x + widths[i] + 1 > width)
            {
                x = 1;
                y += shelf;
                shelf = 0;
            }

            corners[i] = (x, y);
            x += widths[i] + 1;
            shelf = Math.Max(shelf, heights[i] + 1);
        }

        height = y + shelf;
        return corners;
    }
}
