using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>The game's own icon: the title bar's, the task bar's and the launcher's.</summary>
public static partial class ArtKit
{
    /// <summary>
    /// The icon's three by three board, top row first: a block colour a cell, or -1 for an empty
    /// well. The bottom row is full, one move from clearing; pieces stand above it.
    /// </summary>
    internal static readonly int[,] GameIconCells =
    {
        { 0, -1, -1 },
        { 0, 2, -1 },
        { 4, 3, 6 },
    };

    private const string GameIconName = "GameIcon";

    /// <summary>The sizes the window offers the system for its icon, in pixels.</summary>
    public static readonly int[] WindowIconSizes = { 16, 32, 48, 64, 128 };

    /// <summary>The game's icon, <paramref name="size"/> pixels square: a small board in the game's look, with blocks on it.</summary>
    public static Sprite GameIcon(int size) => Get(GameIconName + size, () =>
    {
        if (size < 16)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is at least 16 pixels");
        }

        var bmp = new Bitmap(size, size);
        var c = Center(bmp);
        var margin = MathF.Max(1, size * 0.03f);
        var half = new Vector2(size * 0.5f - margin);
        var radius = size * 0.2f;
        Func<Vector2, float> body = p => Sdf.RoundRect(p, c, half, radius);

        // The panel's rim as thick as on the board for an icon of the board's panel size, and never under a pixel.
        var rimScale = MathF.Max(0.5f, size / 112f);
        PaintPanel(bmp, body, margin, size - 2 * margin, rimScale);

        int rows = GameIconCells.GetLength(0), cols = GameIconCells.GetLength(1);
        var inset = size * 0.085f;
        var pitch = (size - 2 * (margin + inset)) / cols;
        var cellScale = pitch / CellPixels;
        var origin = new Vector2(margin + inset);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                var at = origin + new Vector2((col + 0.5f) * pitch, (row + 0.5f) * pitch);
                var color = GameIconCells[row, col];
                if (color < 0)
                {
                    PaintWell(bmp, at, cellScale);
                }
                else
                {
                    PaintBlock(bmp, at, cellScale, BlockColors[color]);
                }
            }
        }

        return bmp.ToSprite(GameIconName + size, UiPixelsPerUnit);
    });

    /// <summary>The window's icon in each of <see cref="WindowIconSizes"/>.</summary>
    public static List<Sprite> WindowIcons() => WindowIconSizes.Select(GameIcon).ToList();
}
