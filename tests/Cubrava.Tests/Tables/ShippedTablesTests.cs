/*
 * Checks the shipped spawn-rate, text and forbidden-word tables for clean loading, file form and
 * game balance. The constructor opens a fresh host, loads the tables through TableManager and
 * notes how many cells each catalogue template fills. Share and ExpectedCells reduce one spawn row
 * to a single number, and AssertStrictlyFalling compares those numbers from the emptiest band to
 * the fullest. Template ids double as spawn columns and as indexes into the cell counts, so the
 * three must stay aligned.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Tables;

/// <summary>The tables the game ships with, read from the Resources folder beside the build.</summary>
public class ShippedTablesTests : IDisposable
{
    // Shapes that are hard to fit into a scattered board: diagonals, S and Z, every five-cell piece, the 3x3.
    private static readonly int[] Awkward = { 3, 4, 11, 12, 24, 25, 26, 27, 32, 33, 34, 35, 36, 37, 38, 39, 40, 43 };

    private readonly HeadlessHost host_;
    /// <summary>
    /// Held from the first load, so the CRLF test can still compare against it after Init has
    /// replaced the registered tables.
    /// </summary>
    private readonly BlockSpawnRateTable spawn_;
    private readonly int[] cells_;

    public ShippedTablesTests()
    {
        host_ = GameStatics.NewHost();
        TableManager.Init();
        TableManager.LoadFromTables();
        spawn_ = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!;

        var catalogue = TemplateManager.Instance;
        cells_ = new int[catalogue.TemplateCount];
        for (int id = 0; id < cells_.Length; id++)
        {
            cells_[id] = catalogue.GetTemplate(id).BlockCount;
        }
    }

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>The bands from the emptiest board to the fullest (the file lists them the other way).</summary>
    private IEnumerable<int> RowsByRisingFill() => Enumerable.Range(0, spawn_.RowCount).Reverse();

    /// <summary>
    /// Divides the weight of the matching templates by the weight of the whole row, so rows with
    /// different totals can be compared. Weights 1, 3, 4 with only id 1 matching give 3 / 8 =
    /// 0.375.
    /// </summary>
    private double Share(int row, Func<int, bool> which)
    {
        double part = 0;
        double all = 0;
        for (int id = 0; id < spawn_.BlockCount; id++)
        {
            all += spawn_.GetWeight(row, id);
            if (which(id))
            {
                part += spawn_.GetWeight(row, id);
            }
        }

        return part / all;
    }

    /// <summary>
    /// The weighted mean of the cell counts: weights 1 and 3 on pieces of 1 and 5 cells give (1 +
    /// 15) / 4 = 4.
    /// </summary>
    private double ExpectedCells(int row)
    {
        double cells = 0;
        double all = 0;
        for (int id = 0; id < spawn_.BlockCount; id++)
        {
            all += spawn_.GetWeight(row, id);
            cells += spawn_.GetWeight(row, id) * cells_[id];
        }

        return cells / all;
    }

    /// <summary>
    /// Equal neighbours fail too, since the comparison is strict. A list of one value passes
    /// without a check, which is why another test asks for at least two bands.
    /// </summary>
    private static void AssertStrictlyFalling(IEnumerable<double> values)
    {
        var list = values.ToList();
        for (int i = 1; i < list.Count; i++)
        {
            Assert.True(list[i] < list[i - 1], "step " + i + ": " + string.Join(", ", list));
        }
    }

    [Fact]
    public void AllThreeTablesLoadCleanly()
    {
        Assert.Empty(host_.Logs.Lines(LogLevel.Error));
        Assert.Equal("No space left", TableManager.GetTable<TextTable>(TableName.Text)!.GetText("no_space", 1));
        Assert.False(TableManager.GetTable<ForbiddenTextTable>(TableName.ForbiddenText)!.IsValidateName("Admin"));
    }

    [Theory]
    [InlineData("block_spawn_rate.tsv")]
    [InlineData("text.tsv")]
    [InlineData("forbidden_text.tsv")]
    public void FilesHaveLineFeedEnds(string file)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Tables", file));
        Assert.DoesNotContain('\r', text);
    }

    [Fact]
    public void TheTablesSavedWithCrlfLineEndsGiveTheSameGame()
    {
        var resources = GameEngine.Current.Resources;
        var names = new[] { TableName.Text, TableName.ForbiddenText, TableName.BlockSpawnRate };
        foreach (var name in names)
        {
            // Relies on the files having bare line feeds, which FilesHaveLineFeedEnds checks; a
            // file already in CRLF would end up with doubled carriage returns here.
            var lf = resources.LoadText("Tables/" + name)!;
            resources.RegisterText("Tables/" + name, lf.Replace("\n", "\r\n", StringComparison.Ordinal));
        }

        try
        {
            // Init swaps in new table objects, so the load below reads the registered CRLF texts
            // into a table separate from spawn_.
            TableManager.Init();
            TableManager.LoadFromTables();
            var crlf = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!;

            // Every template keeps its column, the 3x3 (the last) included.
            Assert.Equal(spawn_.BlockCount, crlf.BlockCount);
            Assert.Equal(spawn_.RowCount, crlf.RowCount);
            for (int r = 0; r < crlf.RowCount; r++)
            {
                for (int id = 0; id < crlf.BlockCount; id++)
                {
                    Assert.Equal(spawn_.GetWeight(r, id), crlf.GetWeight(r, id));
                }
            }

            Assert.Equal("No space left", TableManager.GetTable<TextTable>(TableName.Text)!.GetText("no_space", 1));
        }
        finally
        {
            // Runs even when an assertion above fails, so the CRLF copies do not stay registered
            // in the engine's resources.
            foreach (var name in names)
            {
                resources.UnregisterText("Tables/" + name);
            }
        }
    }

    [Fact]
    public void OneColumnPerTemplateAndEveryFillHasABand()
    {
        Assert.Equal(cells_.Length, spawn_.BlockCount);
        Assert.True(spawn_.RowCount >= 2);
        for (int r = 1; r < spawn_.RowCount; r++)
        {
            // Thresholds must fall from row to row; RowsByRisingFill depends on this order when it
            // reverses the rows.
            Assert.True(spawn_.GetRate(r) < spawn_.GetRate(r - 1));
        }

        // The last band starts at exactly 0, so an empty board still finds a band.
        Assert.Equal(0.0, spawn_.GetRate(spawn_.RowCount - 1));
        // Tries the 65 possible fills of a 64-cell board, 0/64 to 64/64. A rate without a band
        // would give -1 and fail the range check.
        for (int filled = 0; filled <= 64; filled++)
        {
            int id = spawn_.GetRandomBlockIndex(filled / 64.0);
            Assert.InRange(id, 0, cells_.Length - 1);
        }
    }

    [Fact]
    public void EveryTemplateCanBeDealtInEveryBand()
    {
        for (int r = 0; r < spawn_.RowCount; r++)
        {
            for (int id = 0; id < spawn_.BlockCount; id++)
            {
                Assert.True(spawn_.GetWeight(r, id) > 0, "band " + r + ", template " + id);
            }
        }
    }

    [Fact]
    public void FullerBoardsDealSmallerPieces()
    {
        AssertStrictlyFalling(RowsByRisingFill().Select(ExpectedCells));
        AssertStrictlyFalling(RowsByRisingFill().Select(r => Share(r, id => cells_[id] >= 5)));
        // Negated because the helper only knows falling lists: shares of 0.1 then 0.2 become -0.1
        // then -0.2, so this passes when small pieces grow more common.
        AssertStrictlyFalling(RowsByRisingFill().Select(r => -Share(r, id => cells_[id] <= 2)));
    }

    [Fact]
    public void FullerBoardsDealFewerAwkwardShapes()
    {
        AssertStrictlyFalling(RowsByRisingFill().Select(r => Share(r, id => Array.IndexOf(Awkward, id) >= 0)));
    }
}
