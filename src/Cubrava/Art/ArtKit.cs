using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>
/// Every sprite and material of the game, made by code once (on first use) and shared.
/// Colours are indexed like the block colours: 0 Red, 1 Orange, 2 Yellow, 3 Green, 4 Sky, 5 Blue, 6 Purple.
/// World sprites use <see cref="PixelsPerUnit"/> (a 96 pixel cell is 1.2 world units); interface
/// sprites use 100 pixels per unit, so their nine-slice borders are in canvas units.
/// </summary>
public static partial class ArtKit
{
    /// <summary>Pixels per world unit of the board's sprites.</summary>
    public const float PixelsPerUnit = 80f;

    /// <summary>Pixels per unit of interface sprites (one pixel is one canvas unit).</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>Side of one cell in pixels: 1.2 world units.</summary>
    public const int CellPixels = 96;

    private static readonly Dictionary<string, Lazy<Sprite>> Cache = new(StringComparer.Ordinal);

    public static readonly Material NormalMaterial = new("Sprites-Default", MaterialEffect.Normal);
    public static readonly Material GrayscaleMaterial = new("Grayscale", MaterialEffect.Grayscale);
    public static readonly Material HighlightedMaterial = new("Highlighted", MaterialEffect.Highlighted);

    /// <summary>
    /// The base colour of each block colour. Besides the hue, each sits on its own step of
    /// lightness (Blue darkest, then Red, Purple, Green, Orange, Sky, Yellow), so the seven stay
    /// apart for players who do not see every hue.
    /// </summary>
    public static readonly Color[] BlockColors =
    {
        Color.FromHex("#E02E3C"), // Red
        Color.FromHex("#FF9B21"), // Orange
        Color.FromHex("#FFE85A"), // Yellow
        Color.FromHex("#3FC75A"), // Green
        Color.FromHex("#78E2FF"), // Sky
        Color.FromHex("#2545CC"), // Blue
        Color.FromHex("#9C52E2"), // Purple
    };

    public static Color BlockColor(int color) => BlockColors[Math.Clamp(color, 0, BlockColors.Length - 1)];

    public static Color BlockColor(EBlockColor color) => BlockColor((int)color);

    /// <summary>A lighter tone of a block colour (text fills, glows).</summary>
    public static Color BlockColorLight(int color) => Lighten(BlockColor(color), 0.45f);

    /// <summary>A darker tone of a block colour (outlines, gradients' lower end).</summary>
    public static Color BlockColorDark(int color) => Darken(BlockColor(color), 0.45f);

    /// <summary>The material that gives a block effect its look.</summary>
    public static Material MaterialFor(EBlockEffect effect) => effect switch
    {
        EBlockEffect.GRAYSCALE => GrayscaleMaterial,
        EBlockEffect.HIGHLIGHTED => HighlightedMaterial,
        _ => NormalMaterial,
    };

    /// <summary>Perceived lightness (Rec. 601 luma, 0..1) of a colour.</summary>
    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black.WithAlpha(c.A), t);

    /// <summary>
    /// A sprite made once by name. Different sprites may be made on different threads at once.
    /// Its pixels can be made again by the same code, so the host lets them go once its textures are made.
    /// </summary>
    public static Sprite Get(string name, Func<Sprite> make)
    {
        Lazy<Sprite>? entry;
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out entry))
            {
                entry = new Lazy<Sprite>(
                    () =>
                    {
                        var sprite = make();
                        sprite.CanBeRemade(() => make().Pixels);
                        return sprite;
                    },
                    LazyThreadSafetyMode.ExecutionAndPublication);
                Cache[name] = entry;
            }
        }

        return entry.Value;
    }

    /// <summary>
    /// Every sprite made so far that a screen may draw, in no particular order: the game's icon
    /// is the window's and the icon file's, and no screen draws it.
    /// </summary>
    public static List<Sprite> MadeSprites()
    {
        List<Lazy<Sprite>> entries = new();
        lock (Cache)
        {
            foreach (var (name, entry) in Cache)
            {
                if (!name.StartsWith(GameIconName, StringComparison.Ordinal))
                {
                    entries.Add(entry);
                }
            }
        }

        var made = new List<Sprite>(entries.Count);
        foreach (var e in entries)
        {
            if (e.IsValueCreated)
            {
                made.Add(e.Value);
            }
        }

        return made;
    }

    /// <summary>The block sprites, which the grey material also draws (an offered piece that fits nowhere).</summary>
    public static List<Sprite> BlockSprites()
    {
        var blocks = new List<Sprite>(BlockColors.Length);
        for (int c = 0; c < BlockColors.Length; c++)
        {
            blocks.Add(Block(c));
        }

        return blocks;
    }

    /// <summary>A plain square of one colour (flat panels, full-screen tints).</summary>
    public static Sprite Solid(string name, Color color, int size = 8) => Get("solid:" + name, () =>
    {
        var px = new uint[size * size];
        Array.Fill(px, color.ToRgba32());
        return new Sprite(name, size, size, px, size);
    });

    /// <summary>Warming leaves a core or two to the thread that opens the window and builds the first scene.</summary>
    internal static readonly ParallelOptions WarmOptions = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) };

    /// <summary>Makes every sprite of the kit now, in parallel, so the first frames do not pay for it.</summary>
    public static void Warm()
    {
        var jobs = new List<Action>
        {
            () => _ = BlockShadow,
            () => _ = BoardPanel,
            () => _ = BoardCell,
            () => _ = GuideBar,
            () => _ = RemovalBar,
            () => _ = SoftDot,
            () => _ = Sparkle,
            () => _ = Shard,
            () => _ = Ring,
            () => _ = Panel,
            () => _ = Button,
            () => _ = Rounded,
            () => _ = Circle,
            () => _ = White,
            () => _ = Gradient,
            () => _ = TimeBonus,
        };
        for (int i = 0; i < BlockColors.Length; i++)
        {
            var c = i;
            jobs.Insert(0, () => Block(c));
            jobs.Add(() => BlockGhost(c));
        }

        foreach (var icon in IconNames)
        {
            jobs.Add(() => Icon(icon));
        }

        Parallel.ForEach(jobs, WarmOptions, job => job());
    }

    private static Vector2 Center(Bitmap bmp) => new(bmp.Width * 0.5f, bmp.Height * 0.5f);
}
