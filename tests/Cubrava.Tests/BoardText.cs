using System.Text;

namespace Cubrava.Tests;

/// <summary>Boards and pieces written as text, row 0 first: what the board, game and save tests set up and check.</summary>
internal static class BoardText
{
    /// <summary>The colours' initials, in colour order: Red, Orange, Yellow, Green, Sky, Blue, Purple.</summary>
    public const string Initials = "ROYGSBP";

    private const int Size = 8;

    /// <summary>A shape from rows of '#' (filled) and '.' (empty).</summary>
    public static BlockSetData Shape(params string[] rows)
    {
        var cells = new int[rows.Length, rows[0].Length];
        for (int i = 0; i < rows.Length; i++)
        {
            for (int j = 0; j < rows[0].Length; j++)
            {
                cells[i, j] = rows[i][j] == '#' ? 1 : 0;
            }
        }

        return new BlockSetData { BlockInfos = cells, RowCount = rows.Length, ColumnCount = rows[0].Length };
    }

    /// <summary>Puts a board on the screen from 8 rows: '.' empty, else a colour's initial.</summary>
    public static void Set(Board board, params string[] rows)
    {
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                var cell = board.Blocks[i, j]!;
                char c = rows[i][j];
                if (c == '.')
                {
                    cell.SceneObject.SetActive(false);
                }
                else
                {
                    cell.SetColor((EBlockColor)Initials.IndexOf(c));
                    cell.SceneObject.SetActive(true);
                }
            }
        }
    }

    /// <summary>
    /// The board as text, rows joined by new lines: '.' empty, 'o' preview, else '#' or, with
    /// <paramref name="colours"/>, the colour's initial.
    /// </summary>
    public static string Picture(Board board, bool colours = false)
    {
        var rows = new string[Size];
        for (int i = 0; i < Size; i++)
        {
            var chars = new char[Size];
            for (int j = 0; j < Size; j++)
            {
                var cell = board.Blocks[i, j]!;
                chars[j] = !cell.SceneObject.ActiveSelf ? '.' : cell.IsGhost ? 'o' : colours ? Initials[(int)cell.Color] : '#';
            }

            rows[i] = new string(chars);
        }

        return string.Join("\n", rows);
    }

    /// <summary>The placed blocks with their colours, each row ended by a new line: '.' empty or preview, else the colour's initial.</summary>
    public static string Colours(Board board)
    {
        var text = new StringBuilder();
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                var cell = board.Blocks[i, j]!;
                text.Append(cell.SceneObject.ActiveSelf && !cell.IsGhost ? Initials[(int)cell.Color] : '.');
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
