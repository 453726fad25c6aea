using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>
/// Every sprite and material of the game, made by code once at start-up and shared.
/// Colours are indexed like the block colours: 0 Red, 1 Orange, 2 Yellow, 3 Green, 4 Sky, 5 Blue, 6 Purple.
/// </summary>
public static partial class ArtKit
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static readonly Material NormalMaterial = new("Sprites-Default", MaterialEffect.Normal);
    public static readonly Material GrayscaleMaterial = new("Grayscale", MaterialEffect.Grayscale);
    public static readonly Material HighlightedMaterial = new("Highlighted", MaterialEffect.Highlighted);

    /// <summary>The base colour of each block colour.</summary>
    public static readonly Color[] BlockColors =
    {
        Color.FromHex("#E5484D"),
        Color.FromHex("#F7941D"),
        Color.FromHex("#FFD43B"),
        Color.FromHex("#4CC35A"),
        Color.FromHex("#4DD4F4"),
        Color.FromHex("#3B6FE0"),
        Color.FromHex("#9B59D6"),
    };

    public static Color BlockColor(int color) => BlockColors[Math.Clamp(color, 0, BlockColors.Length - 1)];

    /// <summary>A sprite made once by name.</summary>
    public static Sprite Get(string name, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var s))
            {
                s = make();
                Cache[name] = s;
            }

            return s;
        }
    }

    /// <summary>A plain square of one colour (placeholder-free fallback for flat panels).</summary>
    public static Sprite Solid(string name, Color color, int size = 8) => Get("solid:" + name, () =>
    {
        var px = new uint[size * size];
        Array.Fill(px, color.ToRgba32());
        return new Sprite(name, size, size, px, size);
    });

    /// <summary>The block cell sprite of a colour (1.2 world units square at scale one).</summary>
    public static Sprite Block(int color) => Solid("Block" + color, BlockColor(color), 12);
}
