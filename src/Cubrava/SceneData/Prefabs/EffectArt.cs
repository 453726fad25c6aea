using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The art kit's sprites as the pooled effects use them; all white, tinted by their renderer or particle colour.</summary>
internal static class EffectArt
{
    public static Sprite TimeBonus => ArtKit.TimeBonus;

    /// <summary>Chips of a block.</summary>
    public static Sprite Chip => ArtKit.Shard;

    public static Sprite Spark => ArtKit.Sparkle;

    public static Sprite Dot => ArtKit.SoftDot;

    /// <summary>The glowing frame of a row that would complete (turned by the board for a column).</summary>
    public static Sprite GuideBar => ArtKit.GuideBar;

    /// <summary>The beam of a cleared row.</summary>
    public static Sprite RemovalBar => ArtKit.RemovalBar;

    /// <summary>A see-through cell of the colour, flashed where a cell lands or goes.</summary>
    public static Sprite Flash(int color) => ArtKit.BlockGhost(color);

    public static Color Base(int color) => ArtKit.BlockColor(color);

    public static Color Light(int color) => ArtKit.BlockColorLight(color);
}
