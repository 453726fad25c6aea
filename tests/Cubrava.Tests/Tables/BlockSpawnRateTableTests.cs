/*
 * Feeds small tab-separated texts to BlockSpawnRateTable and checks how it finds its header, reads
 * its rows and turns a rate into a block index. A lookup takes the first row in file order whose
 * threshold is at or below the rate, then spends one draw to pick a column by weight; -1 means
 * that no row or no column was found. Load registers the text as a resource before the table reads
 * it, so the host opened in the constructor must be up. Scripted draws make the results exact, and
 * DoubleDraws shows how many were used.
 */
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Tests.Tables;

public class BlockSpawnRateTableTests : IDisposable
{
    private const string Path = "Tables/test_spawn";
    private const string Label = BlockSpawnRateTable.HeaderLabel;

    private readonly HeadlessHost host_;

    public BlockSpawnRateTableTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>
    /// Registers under one fixed path, so each call replaces the text of the one before; a table
    /// already loaded keeps its own values.
    /// </summary>
    private static BlockSpawnRateTable Load(string text, Random? random = null)
    {
        GameEngine.Current.Resources.RegisterText(Path, text);
        var table = new BlockSpawnRateTable(random ?? new ScriptedRandom());
        table.LoadFromFile(Path);
        return table;
    }

    private static string Table(params string[] lines) => string.Join("\n", lines) + "\n";

    [Theory]
    // weights 1 0 3 0 (sum 4): t = 4x, the first column whose running sum reaches t wins
    [InlineData("1\t0\t3\t0", 0.0, 0)]
    [InlineData("1\t0\t3\t0", 0.25, 0)]
    [InlineData("1\t0\t3\t0", 0.2500001, 2)]
    [InlineData("1\t0\t3\t0", 0.9999999, 2)]
    // all zero: t = 0 meets the first running sum
    [InlineData("0\t0\t0\t0", 0.7, 0)]
    // a leading zero column is only hit by a draw of exactly 0
    [InlineData("0\t0\t2\t2", 0.0, 0)]
    [InlineData("0\t0\t2\t2", 0.0000001, 2)]
    [InlineData("0\t0\t2\t2", 0.75, 3)]
    // a row shorter than the header weighs its missing columns 0; text that is not a number counts 0
    [InlineData("0\t5", 0.5, 1)]
    [InlineData("x\t5\tabc", 0.99, 1)]
    public void DrawFollowsTheRunningSum(string weights, double draw, int expected)
    {
        // With weights 1 0 3 0, a draw of 0.25 gives t = 1, which column 0 reaches. A draw of
        // 0.2500001 gives just over 1; column 1 adds nothing to the sum, so column 2 wins.
        var random = new ScriptedRandom(doubles: new[] { draw });
        var table = Load(Table("band\t" + Label + "\tmin\t0\t1\t2\t3", "only\tx\t0\t" + weights), random);

        Assert.Equal(expected, table.GetRandomBlockIndex(0.5));
        Assert.Equal(1, random.DoubleDraws);
    }

    /// <summary>
    /// Thresholds 0.0, 0.5 with rate 0.7 answer 0, not 1: the first match wins even when a later
    /// threshold is closer. NaN compares false with every threshold, so no row matches.
    /// </summary>
    [Theory]
    // each row weighs one column only, so the answer names the row
    [InlineData(new[] { "0.5", "0.2", "0.0" }, 0.3, 1)]
    [InlineData(new[] { "0.5", "0.2", "0.0" }, 0.9, 0)]
    [InlineData(new[] { "0.5", "0.2", "0.0" }, 0.2, 1)]
    [InlineData(new[] { "0.5", "0.2", "0.0" }, 0.0, 2)]
    [InlineData(new[] { "0.0", "0.5" }, 0.7, 0)]
    [InlineData(new[] { "0.0", "0.5" }, 0.0, 0)]
    [InlineData(new[] { "0.5", "0.2" }, 0.1, -1)]
    [InlineData(new[] { "0.5", "0.2" }, double.NaN, -1)]
    public void FirstRowInFileOrderAtOrBelowTheRateWins(string[] thresholds, double rate, int expected)
    {
        var lines = new List<string> { "band\t" + Label + "\tmin\t0\t1\t2" };
        for (int r = 0; r < thresholds.Length; r++)
        {
            var weights = new[] { "0", "0", "0" };
            weights[r] = "1";
            lines.Add("row" + r + "\tx\t" + thresholds[r] + "\t" + string.Join("\t", weights));
        }

        var random = new ScriptedRandom(doubles: new[] { 0.5 });
        var table = Load(Table(lines.ToArray()), random);

        Assert.Equal(expected, table.GetRandomBlockIndex(rate));
        // With no matching row the random source is left untouched.
        Assert.Equal(expected < 0 ? 0 : 1, random.DoubleDraws);
    }

    /// <summary>
    /// Counting starts at the text "0" and needs the exact next number each time: a 4 after the 2
    /// ends the scan at 3 columns even though a 3 follows, and "01", " 1" and "+1" do not pass for
    /// 1. The label must match exactly too, though it may stand in the second or the third field.
    /// </summary>
    public static TheoryData<string, int> HeaderCases => new()
    {
        // text, columns found
        { "band\t" + Label + "\tmin\t0\t1\t2\t4\t3", 3 },
        { "band\tmin\t" + Label + "\t0\t1", 2 },
        { "band\t" + Label + "\tmin\t1\t2", 0 },
        { "band\t" + Label + "\tmin", 0 },
        { "band\t" + Label + "\tmin\t0\t01\t2", 1 },
        { "band\t" + Label + "\tmin\t0\t 1", 1 },
        { "band\t" + Label + "\tmin\t0\t+1", 1 },
        { "band\t" + Label + "  \tmin\t0\t1", 0 },
        // notes and lines of three fields or more before the header are passed over
        { "note\n\nsome\tother\trow\t0\n" + "band\t" + Label + "\tmin\t0\t1", 2 },
        // CRLF: the carriage return goes with the line end, so the last column counts
        { "band\t" + Label + "\tmin\t0\t1\t2\r", 3 },
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void HeaderScanCountsConsecutiveColumnNumbers(string header, int columns)
    {
        var table = Load(header + "\n");
        Assert.Equal(columns, table.BlockCount);
    }

    /// <summary>
    /// 1e400 overflows to infinity when read as a double. The carriage return in the last case sits
    /// inside a line, not at its end, so it stays in the field; it must neither hide the negative
    /// value nor show up in the message.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    [InlineData("-1")]
    [InlineData("-0.001\r")]
    public void AWeightThatIsNotAFiniteNumberAtOrAboveZeroCountsAsZeroWithALine(string bad)
    {
        // The second row's middle column is the bad one; the draw of 0.25 lands on column 0 of
        // weights 1, 0, 1, where a NaN would have sent every draw to the last column.
        var random = new ScriptedRandom(doubles: new[] { 0.25 });
        var table = Load(Table("band\t" + Label + "\tmin\t0\t1\t2", "high\tx\t0.5\t1\t1\t1", "low\tx\t0\t1\t" + bad + "\t1"), random);

        Assert.Equal(0, table.GetWeight(1, 1));
        // Rate 0.1 passes over the 0.5 row. The low row's weights then sum to 2, so t = 0.5, which
        // column 0 reaches.
        Assert.Equal(0, table.GetRandomBlockIndex(0.1));
        // In the message the line counts from 1 and includes the header, while row and column
        // count from 0.
        var line = Assert.Single(host_.Logs.Lines(LogLevel.Warning));
        Assert.Equal(
            "[block_spawn_rate] line 3 (row 1, threshold 0), column 1: the weight \"" + bad.Trim() + "\" is not a finite number at or above 0; it counts as 0",
            line);
        Assert.Equal(1, table.GetWeight(0, 1));
    }

    [Theory]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("NaN")]
    [InlineData("1e400")]
    public void AThresholdThatIsNotAFiniteNumberSkipsItsRowWithALine(string bad)
    {
        // An infinite threshold first in the file would take every fill, below every band.
        var table = Load(Table("band\t" + Label + "\tmin\t0\t1", "any\tx\t" + bad + "\t0\t1", "low\tx\t0\t1\t0"));

        // The skipped row takes no index, so the low row becomes row 0. Its weights 1, 0 answer 0
        // for any draw, whereas the skipped row's 0, 1 would answer 1 for any draw above 0.
        Assert.Equal(1, table.RowCount);
        Assert.Equal(0, table.GetRate(0));
        Assert.Equal(0, table.GetRandomBlockIndex(0.5));
        var line = Assert.Single(host_.Logs.Lines(LogLevel.Warning));
        Assert.Equal("[block_spawn_rate] line 2: the threshold \"" + bad + "\" is not a finite number; the row is skipped", line);
    }

    [Fact]
    public void WeightsUnderAColumnPastTheScanAreNotRead()
    {
        // the scan stops at "4", so the large weight under it never counts
        var random = new ScriptedRandom(doubles: new[] { 0.99 });
        // The counted weights sum to 3, so the draw gives t = 2.97, first reached by column 2.
        var table = Load(Table("band\t" + Label + "\tmin\t0\t1\t2\t4", "r\tx\t0\t1\t1\t1\t1000"), random);

        Assert.Equal(3, table.BlockCount);
        Assert.Equal(2, table.GetRandomBlockIndex(0.0));
    }

    [Fact]
    public void TableWithoutColumnsAnswersMinusOneAfterOneDraw()
    {
        var random = new ScriptedRandom(doubles: new[] { 0.5 });
        // "zero" is not the text "0", so there are no columns. The row still matches rate 0.5,
        // which is why a draw is spent here but not when no row matches.
        var table = Load(Table("band\t" + Label + "\tmin\tzero", "r\tx\t0\t1"), random);

        Assert.Equal(-1, table.GetRandomBlockIndex(0.5));
        Assert.Equal(1, random.DoubleDraws);
    }

    [Fact]
    public void CrlfFileGivesTheSameTableAsItsLfForm()
    {
        // Includes a blank line, which becomes a lone carriage return in the CRLF form, and a row
        // that is two weights short.
        const string Lf =
            "band\t" + Label + "\tmin\t0\t1\t2\n" +
            "high\tx\t0.5\t0\t4\t1.5\n" +
            "\n" +
            "low\tx\t0\t2\n";
        var lf = Load(Lf);
        var crlf = Load(Lf.Replace("\n", "\r\n", StringComparison.Ordinal));

        Assert.Equal(3, crlf.BlockCount);
        Assert.Equal(lf.RowCount, crlf.RowCount);
        for (int r = 0; r < lf.RowCount; r++)
        {
            Assert.Equal(lf.GetRate(r), crlf.GetRate(r));
            for (int k = 0; k < lf.BlockCount; k++)
            {
                Assert.Equal(lf.GetWeight(r, k), crlf.GetWeight(r, k));
            }
        }

        // The last column's weight, once "1.5\r", is the same 1.5.
        Assert.Equal(1.5, crlf.GetWeight(0, 2));
    }

    [Fact]
    public void ShortLinesBetweenRowsAreIgnoredAndBadThresholdsSkipped()
    {
        var random = new ScriptedRandom(doubles: new[] { 0.5, 0.5 });
        // Had "half" been read as 0, it would have clashed with the low row's threshold, and equal
        // thresholds fail the load.
        var table = Load(
            Table(
                "band\t" + Label + "\tmin\t0\t1",
                "high\tx\t0.5\t1\t0",
                "a note between rows",
                "",
                "two\tfields",
                "bad\tx\thalf\t0\t1",
                "low\tx\t0\t0\t1"),
            random);

        Assert.Equal(2, table.RowCount);
        Assert.Equal(0, table.GetRandomBlockIndex(0.5));
        Assert.Equal(1, table.GetRandomBlockIndex(0.4));
    }

    /// <summary>
    /// Thresholds are compared as numbers, not as text, so 0.5 and 0.50 are the same.
    /// </summary>
    [Fact]
    public void DuplicateThresholdIsALoadError()
    {
        GameEngine.Current.Resources.RegisterText(
            Path,
            Table("band\t" + Label + "\tmin\t0", "a\tx\t0.5\t1", "b\tx\t0.50\t1"));
        Assert.Throws<ArgumentException>(() => new BlockSpawnRateTable().LoadFromFile(Path));
    }

    [Fact]
    public void BrokenReloadKeepsTheLastGoodTable()
    {
        var random = new ScriptedRandom(doubles: new[] { 0.99 });
        var table = Load(Table("band\t" + Label + "\tmin\t0\t1", "a\tx\t0\t1\t1"), random);

        // The new header is valid and wider, and the error comes only at the repeated threshold in
        // the second row. A table that filled itself in place would be left with 4 columns.
        GameEngine.Current.Resources.RegisterText(
            Path,
            Table("band\t" + Label + "\tmin\t0\t1\t2\t3", "a\tx\t0\t1\t1\t1\t1", "b\tx\t0\t1\t1\t1\t1"));
        Assert.Throws<ArgumentException>(() => table.LoadFromFile(Path));

        Assert.Equal(2, table.BlockCount);
        // On the old weights 1, 1 the draw gives t = 1.98 and column 1; the new four columns would
        // give t = 3.96 and column 3.
        Assert.Equal(1, table.GetRandomBlockIndex(0.3));
    }

    /// <summary>
    /// A missing resource logs an error rather than throwing, so a caller sees it only as -1, the
    /// same answer as for a table never loaded or cleared.
    /// </summary>
    [Fact]
    public void UnloadedClearedOrMissingTableAnswersMinusOne()
    {
        host_.Logs.Expect("[Tables/no_such_table] Text resource not found");
        using var log = new LogCapture();
        var fresh = new BlockSpawnRateTable();
        Assert.Equal(-1, fresh.GetRandomBlockIndex(0.5));

        var cleared = Load(Table("band\t" + Label + "\tmin\t0", "a\tx\t0\t1"));
        cleared.Clear();
        Assert.Equal(0, cleared.BlockCount);
        Assert.Equal(-1, cleared.GetRandomBlockIndex(0.5));

        var missing = new BlockSpawnRateTable();
        missing.LoadFromFile("Tables/no_such_table");
        Assert.Equal(-1, missing.GetRandomBlockIndex(0.5));
        Assert.Contains("[Tables/no_such_table] Text resource not found", log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("tr-TR")]
    public void NumbersReadTheSameInEveryCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        // The culture is restored even when an assertion fails, so that later tests do not inherit
        // it.
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var random = new ScriptedRandom(doubles: new[] { 0.5 });
            var table = Load(Table("band\t" + Label + "\tmin\t0\t1", "high\tx\t0.5\t0\t1.5", "low\tx\t0\t1\t0"), random);

            // read as 5 and 15 (or not at all) under a comma-decimal culture, 0.5 would match the low row
            Assert.Equal(0.5, table.GetRate(0));
            Assert.Equal(1.5, table.GetWeight(0, 1));
            // Only the high row can answer 1 here: its weights 0, 1.5 give t = 0.75, while the low
            // row would answer 0.
            Assert.Equal(1, table.GetRandomBlockIndex(0.5));
            Assert.Equal(1.5f, TableUtils.ParseFloat("1.5", 0f));
            Assert.Equal(-1, TableUtils.ParseInt(" -1 ", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// "1.5" is not cut down to 1: text that is not a whole number gives the default, as do empty
    /// and null.
    /// </summary>
    [Theory]
    [InlineData("12", 0, 12)]
    [InlineData("1.5", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    public void ParseIntFallsBackToTheDefault(string? value, int fallback, int expected) =>
        Assert.Equal(expected, TableUtils.ParseInt(value, fallback));

    /// <summary>
    /// Case and outer blanks are ignored. For TRUE and False the fallback is the opposite of the
    /// expected value, so those cases cannot pass by falling back.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", false, true)]
    [InlineData("False", true, false)]
    [InlineData("yes", true, true)]
    [InlineData(null, false, false)]
    public void ParseBoolTakesOnlyTrueOrFalse(string? value, bool fallback, bool expected) =>
        Assert.Equal(expected, TableUtils.ParseBool(value, fallback));
}
