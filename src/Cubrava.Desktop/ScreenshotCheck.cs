using Cubrava.Art;
using Raylib_cs;

namespace Cubrava.Desktop;

/// <summary>
/// Tells whether a screenshot shows the game rather than a blank or broken window: many colours,
/// the board's dark cells, and blocks of at least <see cref="MinBlockColors"/> colours.
/// </summary>
public static class ScreenshotCheck
{
    public const int MinBlockColors = 3;

    // How near (0..255 per channel, Euclidean) a pixel must be to count as a colour.
    private const float Tolerance = 38f;

    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Screenshot check: {path} is missing");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            Console.Error.WriteLine($"Screenshot check: {path} is not a readable image");
            return 1;
        }

        try
        {
            var (ok, report) = Judge(image);
            (ok ? Console.Out : Console.Error).WriteLine($"Screenshot check: {(ok ? "ok" : "FAILED")}: {report}");
            return ok ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe (bool Ok, string Report) Judge(Image image)
    {
        int w = image.Width, h = image.Height, n = w * h;
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var bins = new int[4096];
            var blockHits = new int[ArtKit.BlockColors.Length];
            int board = 0;
            var targets = new (float R, float G, float B)[ArtKit.BlockColors.Length];
            for (int k = 0; k < targets.Length; k++)
            {
                var c = ArtKit.BlockColors[k];
                targets[k] = (c.R * 255, c.G * 255, c.B * 255);
            }

            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                bins[(c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4)]++;

                // The board's panel and cells: dark, and bluish.
                if (c.B > c.R + 12 && c.B > c.G + 8 && c.B < 110 && c.R < 70)
                {
                    board++;
                }

                for (int k = 0; k < targets.Length; k++)
                {
                    var (r, g, b) = targets[k];
                    float dr = c.R - r, dg = c.G - g, db = c.B - b;
                    if (dr * dr + dg * dg + db * db < Tolerance * Tolerance)
                    {
                        blockHits[k]++;
                    }
                }
            }

            int top = 0, used = 0;
            foreach (var b in bins)
            {
                top = Math.Max(top, b);
                if (b >= n / 1000)
                {
                    used++;
                }
            }

            int found = 0;
            var seen = new List<string>();
            var names = BlockColorNames.All;
            for (int k = 0; k < blockHits.Length; k++)
            {
                if (blockHits[k] >= n / 2000)
                {
                    found++;
                    seen.Add(names[k]);
                }
            }

            var problems = new List<string>();
            if (w < 64 || h < 64)
            {
                problems.Add($"too small ({w}x{h})");
            }

            if (top > n * 0.97 || used < 8)
            {
                problems.Add($"blank (one colour covers {100.0 * top / n:F0}%, {used} colours in use)");
            }

            if (board < n / 50)
            {
                problems.Add($"no board (board colours cover {100.0 * board / n:F1}%)");
            }

            if (found < MinBlockColors)
            {
                problems.Add($"only {found} block colours ({string.Join(", ", seen)})");
            }

            var summary = $"{w}x{h}, {used} colours in use, board {100.0 * board / n:F0}%, block colours {found} of {blockHits.Length} ({string.Join(", ", seen)})";
            return problems.Count == 0 ? (true, summary) : (false, string.Join("; ", problems) + " — " + summary);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }
}
