using System.Globalization;
using Cubrava.Art;
using Raylib_cs;

namespace Cubrava.Desktop;

/// <summary>
/// Tells whether a screenshot shows the game board with its pieces (the game or the tutorial
/// screen), and not the loading screen, the home screen, a popup over the board, a blank window or
/// something that is not an image. It looks for the board itself: eight by eight cells on one
/// square pitch, each an empty cell or a block, and below the board at least one offered piece made
/// of blocks. Nothing of the layout is assumed beyond that, so any window size passes.
/// </summary>
public static class ScreenshotCheck
{
    /// <summary>Cells of the 8 by 8 board that must be seen as an empty cell or a block.</summary>
    public const int MinCellsSeen = 56;

    private const int BoardSize = 8;

    // How near (0..255 per channel, Euclidean) a pixel must be to count as a block colour.
    private const float BlockTolerance = 38f;

    // How near a pixel must be to the floor of an empty cell, which runs from its deep top to its floor.
    private const float CellTolerance = 9f;

    private static readonly (float R, float G, float B) CellDeep = (11, 14, 32);
    private static readonly (float R, float G, float B) CellFloor = (21, 25, 55);

    /// <summary>Checks the file; writes one line (standard output when it passes, error output when not) and gives the status: 0 passes, 1 fails.</summary>
    public static int Run(string path)
    {
        var (ok, line) = Check(path);
        (ok ? Console.Out : Console.Error).WriteLine(line);
        return ok ? 0 : 1;
    }

    /// <summary>The verdict on a file and its one line.</summary>
    public static (bool Ok, string Line) Check(string path)
    {
        if (!File.Exists(path))
        {
            return (false, $"Screenshot check: FAILED: {path} is missing");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            return (false, $"Screenshot check: FAILED: {path} is not a readable image");
        }

        try
        {
            var rgb = ReadPixels(image);
            var (ok, report) = Judge(rgb, image.Width, image.Height);
            return (ok, $"Screenshot check: {(ok ? "ok" : "FAILED")}: {report}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] ReadPixels(Image image)
    {
        int n = image.Width * image.Height;
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var rgb = new byte[n * 3];
            for (int i = 0; i < n; i++)
            {
                rgb[i * 3] = colors[i].R;
                rgb[i * 3 + 1] = colors[i].G;
                rgb[i * 3 + 2] = colors[i].B;
            }

            return rgb;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>Judges pixels given as red, green, blue bytes, row by row from the top.</summary>
    public static (bool Ok, string Report) Judge(byte[] rgb, int w, int h)
    {
        int n = w * h;
        if (w < 64 || h < 64)
        {
            return (false, $"too small ({w}x{h})");
        }

        // Blank or of a single colour: one colour (to 1/16 of each channel) covers nearly all of it.
        var bins = new int[4096];
        for (int i = 0; i < n; i++)
        {
            bins[(rgb[i * 3] >> 4) << 8 | (rgb[i * 3 + 1] >> 4) << 4 | (rgb[i * 3 + 2] >> 4)]++;
        }

        int top = bins.Max();
        int used = bins.Count(b => b >= n / 1000);
        var size = $"{w}x{h}, {used} colours in use";
        if (top > n * 0.97 || used < 8)
        {
            return (false, $"blank (one colour covers {100.0 * top / n:F0}%) — {size}");
        }

        var labels = Classify(rgb, n);
        var parts = Components(labels, w, h);
        var board = FindBoard(parts);
        if (board == null)
        {
            return (false, $"no board (no 8 by 8 cells on one pitch) — {size}");
        }

        var b = board.Value;
        var where = string.Create(CultureInfo.InvariantCulture, $"board at {b.X:F0},{b.Y:F0} pitch {b.Pitch:F1}");
        if (b.Seen < MinCellsSeen)
        {
            return (false, $"board covered ({b.Seen} of 64 cells seen, {MinCellsSeen} needed; {where}) — {size}");
        }

        // The offered pieces: blocks smaller than the board's, below it.
        float bottom = b.Y + (BoardSize - 0.5f) * b.Pitch;
        int pieceBlocks = 0;
        var colours = new SortedSet<int>();
        foreach (var p in parts)
        {
            if (p.Label >= 2 && p.CenterY > bottom && p.Size >= 0.2f * b.Pitch && p.Size <= 1.05f * b.Pitch)
            {
                pieceBlocks++;
                colours.Add(p.Label - 2);
            }
        }

        var names = BlockColorNames.All;
        var seen = $"{b.Seen} of 64 cells seen ({b.Empty} empty, {b.Seen - b.Empty} blocks), {where}";
        if (pieceBlocks == 0)
        {
            return (false, $"no pieces below the board — {seen}; {size}");
        }

        return (true, $"{seen}; pieces below it: {pieceBlocks} blocks ({string.Join(", ", colours.Select(c => names[c]))}); {size}");
    }

    // 0: anything else; 1: the floor of an empty cell; 2 + k: block colour k.
    private static byte[] Classify(byte[] rgb, int n)
    {
        var targets = new (float R, float G, float B)[ArtKit.BlockColors.Length];
        for (int k = 0; k < targets.Length; k++)
        {
            var c = ArtKit.BlockColors[k];
            targets[k] = (c.R * 255, c.G * 255, c.B * 255);
        }

        float dr0 = CellFloor.R - CellDeep.R, dg0 = CellFloor.G - CellDeep.G, db0 = CellFloor.B - CellDeep.B;
        float len2 = dr0 * dr0 + dg0 * dg0 + db0 * db0;
        var labels = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float r = rgb[i * 3], g = rgb[i * 3 + 1], bl = rgb[i * 3 + 2];

            // Nearest point of the cell's floor colours, from deep to floor.
            float t = Math.Clamp(((r - CellDeep.R) * dr0 + (g - CellDeep.G) * dg0 + (bl - CellDeep.B) * db0) / len2, 0, 1);
            float er = r - (CellDeep.R + t * dr0), eg = g - (CellDeep.G + t * dg0), eb = bl - (CellDeep.B + t * db0);
            if (er * er + eg * eg + eb * eb < CellTolerance * CellTolerance)
            {
                labels[i] = 1;
                continue;
            }

            for (int k = 0; k < targets.Length; k++)
            {
                var (tr, tg, tb) = targets[k];
                float dr = r - tr, dg = g - tg, db = bl - tb;
                if (dr * dr + dg * dg + db * db < BlockTolerance * BlockTolerance)
                {
                    labels[i] = (byte)(2 + k);
                    break;
                }
            }
        }

        return labels;
    }

    private readonly record struct Part(int Label, float CenterX, float CenterY, float Size);

    // Connected areas of one label that are roughly square and mostly filled: cells and blocks.
    private static List<Part> Components(byte[] labels, int w, int h)
    {
        var parts = new List<Part>();
        var done = new bool[labels.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < labels.Length; start++)
        {
            if (done[start] || labels[start] == 0)
            {
                continue;
            }

            int label = labels[start], count = 0;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            done[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % w, y = i / w;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
                if (x > 0) Visit(i - 1);
                if (x < w - 1) Visit(i + 1);
                if (y > 0) Visit(i - w);
                if (y < h - 1) Visit(i + w);
            }

            int bw = maxX - minX + 1, bh = maxY - minY + 1;
            float aspect = (float)bw / bh;
            if (bw >= 5 && bh >= 5 && aspect > 0.7f && aspect < 1.43f && count >= 0.5f * bw * bh && bw <= w / 5)
            {
                parts.Add(new Part(label, (minX + maxX) / 2f, (minY + maxY) / 2f, (bw + bh) / 2f));
            }

            void Visit(int j)
            {
                if (!done[j] && labels[j] == label)
                {
                    done[j] = true;
                    stack.Push(j);
                }
            }
        }

        return parts;
    }

    private readonly record struct Board(float X, float Y, float Pitch, int Seen, int Empty);

    // The best 8 by 8 lattice of cells and blocks: its top left cell's centre, its pitch, and how
    // many of its 64 places hold a cell or a block of about the pitch's size.
    private static Board? FindBoard(List<Part> parts)
    {
        Board? best = null;
        for (int a = 0; a < parts.Count; a++)
        {
            var pa = parts[a];
            for (int c = 0; c < parts.Count; c++)
            {
                var pc = parts[c];
                float dx = pc.CenterX - pa.CenterX;
                if (Math.Abs(pc.CenterY - pa.CenterY) > pa.Size / 4 || dx < 1.02f * pa.Size || dx > 1.8f * pa.Size
                    || pc.Size < 0.6f * pa.Size || pc.Size > 1.6f * pa.Size)
                {
                    continue;
                }

                // A neighbour on the right gives a pitch; the lattice through both is counted around them.
                float pitch = dx;
                var hit = new bool[15, 15];
                var empty = new bool[15, 15];
                foreach (var p in parts)
                {
                    if (p.Size < 0.55f * pitch || p.Size > pitch)
                    {
                        continue;
                    }

                    float fi = (p.CenterX - pa.CenterX) / pitch, fj = (p.CenterY - pa.CenterY) / pitch;
                    int i = (int)MathF.Round(fi), j = (int)MathF.Round(fj);
                    if (i < -7 || i > 7 || j < -7 || j > 7 || MathF.Abs(fi - i) > 0.2f || MathF.Abs(fj - j) > 0.2f)
                    {
                        continue;
                    }

                    hit[i + 7, j + 7] = true;
                    empty[i + 7, j + 7] |= p.Label == 1;
                }

                for (int oi = 0; oi < BoardSize; oi++)
                {
                    for (int oj = 0; oj < BoardSize; oj++)
                    {
                        int seen = 0, free = 0;
                        for (int i = 0; i < BoardSize; i++)
                        {
                            for (int j = 0; j < BoardSize; j++)
                            {
                                if (hit[oi + i, oj + j])
                                {
                                    seen++;
                                    free += empty[oi + i, oj + j] ? 1 : 0;
                                }
                            }
                        }

                        if (best == null || seen > best.Value.Seen)
                        {
                            best = new Board(pa.CenterX + (oi - 7) * pitch, pa.CenterY + (oj - 7) * pitch, pitch, seen, free);
                        }
                    }
                }
            }
        }

        // Fewer than two rows of cells on one pitch is no board at all.
        return best is { Seen: >= 2 * BoardSize } ? best : null;
    }
}
