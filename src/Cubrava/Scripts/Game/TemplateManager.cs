using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The catalogue of the 44 piece templates in 13 groups, and the draws that deal them.
/// Built once per process; the templates' grids are shared with the pieces and never written.
/// </summary>
public class TemplateManager
{
    private const int GROUP_COUNT = 13;

    // The straight four lying flat: what every draw gives while easy pieces are switched on.
    private const int EASY_TEMPLATE_ID = 13;

    private const int BoardCellCount = Constants.BOARD_SIZE * Constants.BOARD_SIZE;

    private static TemplateManager? instance_;
    private static BlockSpawnRateTable? table_;
    private static List<BlockSetTemplate>? templates_;
    private static List<int>[]? groups_;
    private static bool fallbackLogged_;

    // Group, then the rows of the grid from the top: '#' filled, '.' empty. List order is the ID.
    private static readonly (int Group, string[] Rows)[] Catalogue =
    {
        (0, new[] { "#" }),
        (1, new[] { "#", "#" }),
        (1, new[] { "##" }),
        (1, new[] { "#.", ".#" }),
        (1, new[] { ".#", "#." }),
        (2, new[] { "###" }),
        (2, new[] { "#", "#", "#" }),
        (3, new[] { "##", "#." }),
        (3, new[] { "##", ".#" }),
        (3, new[] { "#.", "##" }),
        (3, new[] { ".#", "##" }),
        (3, new[] { "#..", ".#.", "..#" }),
        (3, new[] { "..#", ".#.", "#.." }),
        (4, new[] { "####" }),
        (4, new[] { "#", "#", "#", "#" }),
        (5, new[] { "##", "##" }),
        (6, new[] { "###", "#.." }),
        (6, new[] { "###", "..#" }),
        (6, new[] { "#..", "###" }),
        (6, new[] { "..#", "###" }),
        (6, new[] { "##", "#.", "#." }),
        (6, new[] { "##", ".#", ".#" }),
        (6, new[] { "#.", "#.", "##" }),
        (6, new[] { ".#", ".#", "##" }),
        (7, new[] { "##.", ".##" }),
        (7, new[] { ".##", "##." }),
        (7, new[] { "#.", "##", ".#" }),
        (7, new[] { ".#", "##", "#." }),
        (8, new[] { ".#.", "###" }),
        (8, new[] { "###", ".#." }),
        (8, new[] { "#.", "##", "#." }),
        (8, new[] { ".#", "##", ".#" }),
        (9, new[] { "#..", "###", "#.." }),
        (9, new[] { "..#", "###", "..#" }),
        (9, new[] { "###", ".#.", ".#." }),
        (9, new[] { "#####" }),
        (9, new[] { "#", "#", "#", "#", "#" }),
        (10, new[] { "###", "#..", "#.." }),
        (10, new[] { "###", "..#", "..#" }),
        (10, new[] { "#..", "#..", "###" }),
        (10, new[] { "..#", "..#", "###" }),
        (11, new[] { "###", "###" }),
        (11, new[] { "##", "##", "##" }),
        (12, new[] { "###", "###", "###" }),
    };

    private TemplateManager()
    {
    }

    public static TemplateManager Instance
    {
        get
        {
            if (instance_ == null)
            {
                instance_ = new TemplateManager();
                instance_.MakeBlockTemplates();
            }

            return instance_;
        }
    }

    public int TemplateCount => Templates.Count;

    private static List<BlockSetTemplate> Templates => templates_ ?? throw new InvalidOperationException("Templates are not built");

    public void MakeBlockTemplates()
    {
        if (templates_ != null)
        {
            return;
        }

        table_ = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate);
        if (table_ == null)
        {
            // The game scene can start before the home screen has loaded the tables.
            TableManager.Init();
            TableManager.LoadFromTables();
            table_ = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate);
        }

        var templates = new List<BlockSetTemplate>(Catalogue.Length);
        var groups = new List<int>[GROUP_COUNT];
        for (int g = 0; g < GROUP_COUNT; g++)
        {
            groups[g] = new List<int>();
        }

        foreach (var (group, rows) in Catalogue)
        {
            int rowCount = rows.Length;
            int columnCount = rows[0].Length;
            var cells = new int[rowCount, columnCount];
            for (int row = 0; row < rowCount; row++)
            {
                for (int column = 0; column < columnCount; column++)
                {
                    cells[row, column] = rows[row][column] == '#' ? 1 : 0;
                }
            }

            var template = new BlockSetTemplate();
            int id = templates.Count;
            template.SetBlocks(id, cells, rowCount, columnCount);
            groups[group].Add(id);
            templates.Add(template);
        }

        groups_ = groups;
        templates_ = templates;
    }

    /// <summary>The template with that ID, the index clamped into the catalogue.</summary>
    public BlockSetTemplate GetTemplate(int index)
    {
        var templates = Templates;
        return templates[Math.Clamp(index, 0, templates.Count - 1)];
    }

    /// <summary>
    /// A template weighted by the spawn-rate table for the board fill rate; a rate outside 0 to 1
    /// stands for the current board.
    /// </summary>
    public BlockSetTemplate GetRandomTemplate(double blockRate)
    {
        if (UseEasyBlock())
        {
            return GetTemplate(EASY_TEMPLATE_ID);
        }

        if (blockRate < 0 || blockRate > 1)
        {
            blockRate = CurrentFillRate();
        }

        var templates = Templates;
        int index = table_ != null ? table_.GetRandomBlockIndex(blockRate) : -1;
        if (index < 0 || index >= templates.Count)
        {
            // A table that cannot answer must not stop the deal: every template gets the same chance.
            if (!fallbackLogged_)
            {
                fallbackLogged_ = true;
                Log.Warning("[TemplateManager] Spawn-rate table gave no template (" + index + ") for rate "
                    + blockRate.ToString(CultureInfo.InvariantCulture) + "; dealing uniformly");
            }

            index = Rng.Range(0, templates.Count);
        }

        return templates[index];
    }

    /// <summary>A template of a uniformly drawn group between the bounds, then a uniformly drawn member.</summary>
    public BlockSetTemplate GetRandomGroupTemplate(int group0, int group1)
    {
        if (UseEasyBlock())
        {
            return GetTemplate(EASY_TEMPLATE_ID);
        }

        return Templates[GetRandomGroupTemplateIndex(group0, group1, null)];
    }

    /// <summary>
    /// The ID of a member of a group between the bounds (either order), with exactly two draws:
    /// the group, then the member. The weekly sequence depends on that order.
    /// </summary>
    public int GetRandomGroupTemplateIndex(int group0, int group1, Random? random)
    {
        var groups = groups_ ?? throw new InvalidOperationException("Templates are not built");
        int lo = Math.Clamp(Math.Min(group0, group1), 0, GROUP_COUNT - 1);
        int hi = Math.Clamp(Math.Max(group0, group1), 0, GROUP_COUNT - 1);

        int group;
        int member;
        if (random != null)
        {
            group = random.Next(lo, hi + 1);
            member = random.Next(0, groups[group].Count);
        }
        else
        {
            group = Rng.Range(lo, hi + 1);
            member = Rng.Range(0, groups[group].Count);
        }

        return groups[group][member];
    }

    /// <summary>
    /// Whether the shape is one of the catalogue's, as it stands (no turn, no mirror): every piece
    /// the game deals is. Read from the catalogue itself, so a saved game can be checked before
    /// the templates are built.
    /// </summary>
    public static bool IsCatalogueShape(BlockSetData piece)
    {
        foreach (var (_, rows) in Catalogue)
        {
            if (rows.Length != piece.RowCount || rows[0].Length != piece.ColumnCount)
            {
                continue;
            }

            bool same = true;
            for (int row = 0; row < rows.Length && same; row++)
            {
                for (int column = 0; column < rows[row].Length; column++)
                {
                    if ((rows[row][column] == '#' ? 1 : 0) != piece.BlockInfos[row, column])
                    {
                        same = false;
                        break;
                    }
                }
            }

            if (same)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The IDs of a group's members, in catalogue order.</summary>
    public IReadOnlyList<int> GroupMembers(int group)
    {
        var groups = groups_ ?? throw new InvalidOperationException("Templates are not built");
        return groups[Math.Clamp(group, 0, GROUP_COUNT - 1)];
    }

    /// <summary>The first template whose shape equals the given one as it stands, or null.</summary>
    public BlockSetTemplate? GetTemplateByBlockSet(BlockSetData? blockSet)
    {
        foreach (var template in Templates)
        {
            if (template.IsSameBlockSet(blockSet))
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>Forgets the catalogue and its table, so that the next use of Instance builds them again.</summary>
    internal static void ResetStatics()
    {
        instance_ = null;
        table_ = null;
        templates_ = null;
        groups_ = null;
        fallbackLogged_ = false;
    }

    private static bool UseEasyBlock()
    {
        var gameManager = GameManager.Instance;
        return gameManager.Exists() && gameManager.UseEasyBlock;
    }

    private static double CurrentFillRate()
    {
        // Without a live board (no game screen yet) the board counts as empty.
        var scene = GameScene.instance;
        var board = scene.Exists() ? scene.Board : null;
        return board.Exists() ? board.GetBlockCount() / (double)BoardCellCount : 0;
    }
}
