/*
 * Runs the board's placement check and block test on a real game fixture and compares the text
 * each one logs, line by line. A test gets a started game from Playing, sets the board and the
 * three pieces, calls one diagnostic and reads its single log entry back through Verdict. Expected
 * text is written with '#' and '.' and turned by Text into the square characters that the log
 * uses. The tests share no mutable state of their own, but each diagnostic call needs an empty log
 * before it, because Verdict accepts exactly one matching entry.
 */
using System.Globalization;
using Cubrava.Engine;
using Cubrava.Tests.Game;

namespace Cubrava.Tests.Solver;

/// <summary>The placement diagnostics of a deal and of the offered pieces, on the real game screen's board.</summary>
public class SolverTests
{
    /// <summary>
    /// The banners end in a fixed "\r\n" on every platform, while the lines built by Text end in
    /// Environment.NewLine. That is why they are constants and don't go through Text.
    /// </summary>
    private const string Placeable = "===================== PLACEABLE ======================\r\n";
    private const string Dead = "===================== DEAD ======================\r\n";

    private static readonly BlockSetData Single = BoardText.Shape("#");
    private static readonly BlockSetData Domino = BoardText.Shape("##");
    private static readonly BlockSetData Tower = BoardText.Shape("#", "#");

    /// <summary>
    /// Starting play deals pieces and so logs a check of its own. The log is cleared here because
    /// that entry would otherwise make Verdict find two and throw.
    /// </summary>
    private static GameFixture Playing()
    {
        var f = new GameFixture(seed: 3);
        f.StartPlay();
        f.Host.Logs.Clear();
        return f;
    }

    /// <summary>Log text from rows written with '#' for a filled and '.' for an empty cell.</summary>
    private static string Text(params string[] lines)
    {
        var text = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            // The replacement covers the whole line, headings included, so a line passed in can't
            // hold a literal '.' or '#' that should stay as it is.
            text.Append(line.Replace('#', '\u25A0').Replace('.', '\u25A1')).Append(Environment.NewLine);
        }

        return text.ToString();
    }

    private static string[] Repeat(string row, int n) => Enumerable.Repeat(row, n).ToArray();

    /// <summary>
    /// Cells whose row and column add up to an even number are the holes, 32 in all, from (0, 0) to
    /// (7, 7). Each row and column has four.
    /// </summary>
    private static string[] Checkerboard() => Enumerable.Range(0, 8).Select(r => r % 2 == 0 ? ".G.G.G.G" : "G.G.G.G.").ToArray();

    /// <summary>
    /// Single throws when there is no matching entry as well as when there are several, so each use
    /// also asserts that one call logs one entry.
    /// </summary>
    private static LogEntry Verdict(GameFixture f) =>
        f.Host.Logs.Entries.Single(e => e.Message.Contains("<<CHECK PLACEABLE>>") || e.Message.Contains("<<BLOCK TEST>>"));

    [Fact]
    public void TheFirstDealOfAGameLogsItsCheck()
    {
        // Playing is not used here, since it clears the very entry that this test looks for.
        using var f = new GameFixture(seed: 3);
        f.StartPlay();

        var checks = f.Host.Logs.Entries.Where(e => e.Message.Contains("<<CHECK PLACEABLE>>")).ToList();
        var check = Assert.Single(checks);
        Assert.Equal(LogLevel.Info, check.Level);
        Assert.StartsWith(Placeable + Text("<<CHECK PLACEABLE>>"), check.Message);
    }

    [Fact]
    public void AnEmptyBoardLogsOnePlacementPerShapeUnderThePlaceableBanner()
    {
        using var f = Playing();
        f.SetBoard(Repeat("........", 8));

        // All three fit in the offered order, so the trail holds one placement each. Positions are
        // row then column: the domino takes columns 1 and 2 of row 0, so the tower's first free
        // place is (0, 3).
        f.Board.CheckPlaceable(Single, Domino, Tower);

        var expected = Placeable + Text(
            new[] { "<<CHECK PLACEABLE>>" }
            .Concat(Repeat("........", 8))
            .Concat(new[] { "------------", "1x1", "#", "------------ (0, 0) COUNT=0", "#......." }).Concat(Repeat("........", 7))
            .Concat(new[] { "------------", "1x2", "##", "------------ (0, 1) COUNT=0", "###....." }).Concat(Repeat("........", 7))
            .Concat(new[] { "------------", "2x1", "#", "#", "------------ (0, 3) COUNT=0", "####....", "...#...." }).Concat(Repeat("........", 6))
            .ToArray());
        var entry = Verdict(f);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(expected, entry.Message);
    }

    [Fact]
    public void AFullBoardIsDeadWithoutATrail()
    {
        using var f = Playing();
        f.SetBoard(Repeat("GGGGGGGG", 8));

        f.Board.CheckPlaceable(Single, Single, Single);

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // The lines that are already full stay in the logged board, and the message ends after it
        // because no piece could be tried anywhere.
        Assert.Equal(Dead + Text(new[] { "<<CHECK PLACEABLE>>" }.Concat(Repeat("########", 8)).ToArray()), entry.Message);
    }

    [Fact]
    public void ALastCellThatCompletesARowAndAColumnClearsBothAndMakesRoomForTheRest()
    {
        using var f = Playing();
        var rows = Repeat("G.......", 8);
        rows[0] = ".GGGGGGG";
        f.SetBoard(rows);
        var bar = BoardText.Shape("###");

        // The search tries (0, 0) first. That cell is the only gap in row 0 and in column 0, hence
        // COUNT=2 and an empty board for the next piece.
        f.Board.CheckPlaceable(Single, bar, Single);

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.StartsWith(Placeable, entry.Message);
        // Row 0 and column 0 go together and leave the board empty, so the bar and the last cell fit at the top.
        Assert.Contains(Text(new[] { "------------ (0, 0) COUNT=2" }.Concat(Repeat("........", 8)).ToArray()), entry.Message);
        Assert.Contains(Text("------------ (0, 0) COUNT=0", "###....."), entry.Message);
        Assert.Contains(Text("------------ (0, 3) COUNT=0", "####...."), entry.Message);
    }

    [Fact]
    public void ADealThatFitsOnlyInPartIsDeadAfterTryingEveryOrder()
    {
        using var f = Playing();
        // A checkerboard: single cells fit in every hole without ever completing a line, the bar never.
        f.SetBoard(Checkerboard());

        f.Board.CheckPlaceable(Single, BoardText.Shape("###"), Single);

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.StartsWith(Dead + Text("<<CHECK PLACEABLE>>"), entry.Message);
        // The heading "<<CHECK PLACEABLE>>" also holds the word, so the search text includes the
        // "===" that only the banner has after it.
        Assert.DoesNotContain("PLACEABLE ===", entry.Message);
        Assert.Contains(Text("------------ (0, 0) COUNT=0"), entry.Message);
        // The last hole shows up too, so a failed branch goes back and tries the remaining cells
        // and doesn't stop at the first one.
        Assert.Contains(Text("------------ (7, 7) COUNT=0"), entry.Message);
    }

    [Fact]
    public void WithNothingToWriteTheLogToTheCheckBuildsNoText()
    {
        using var f = Playing();
        f.SetBoard(Checkerboard());
        var bar = BoardText.Shape("###");
        // This run is not measured. It takes any one-time allocations, so that the next call shows
        // only what a check costs each time.
        f.Board.CheckPlaceable(Single, bar, Single);
        long withLog = AllocatedBy(() => f.Board.CheckPlaceable(Single, bar, Single));

        // The test host writes to no console or file; its capture is the only place a line goes.
        f.Host.Logs.Dispose();
        // A dead deal is logged as a warning, so this is the level that has to be off for the
        // check to have nothing to write.
        Assert.False(Log.IsEnabled(LogLevel.Warning));
        long withoutLog = AllocatedBy(() => f.Board.CheckPlaceable(Single, bar, Single));

        // The lower bound proves that the measurement sees the text being built. Without it, the
        // zero below could pass for the wrong reason.
        Assert.True(withLog > 10_000, withLog + " bytes with a log");
        // Exactly zero means that the search itself may not allocate either, not only the logging.
        Assert.Equal(0, withoutLog);
    }

    /// <summary>A board where no 3 by 3 square is empty and no two single cells complete a line: 43 holes between diagonals.</summary>
    private static string[] Diagonals() =>
        Enumerable.Range(0, 8).Select(r => new string(Enumerable.Range(0, 8).Select(c => (r + c) % 3 == 0 ? 'G' : '.').ToArray())).ToArray();

    private static readonly BlockSetData Square3 = BoardText.Shape("###", "###", "###");

    // Two singles then the square, twice (the singles swap), and a single then the square, twice.
    private const int DiagonalTries = 2 * (43 + 43 * 42) + 2 * 43;

    [Fact]
    public void ALongTrailIsCutAtItsBytesWithALineThatCountsWhatWasLeftOut()
    {
        using var f = Playing();
        f.SetBoard(Diagonals());

        // The two orders that start with the square add no tries, as it has no place. The total is
        // 2 * (43 + 1806) + 86 = 3784 placements.
        f.Board.CheckPlaceable(Single, Single, Square3);

        var message = Verdict(f).Message;
        // The limit counts UTF-8 bytes, not characters. Each square character takes three, so one
        // logged board of 64 cells costs 192 bytes before its line ends.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(message) <= 16 * 1024, System.Text.Encoding.UTF8.GetByteCount(message) + " bytes");
        Assert.StartsWith(Dead + Text(new[] { "<<CHECK PLACEABLE>>" }.Concat(Diagonals().Select(r => r.Replace('G', '#'))).ToArray()), message);
        var lines = message.Split(Environment.NewLine);
        // The opening bracket matters: a plain row of dashes also stands above each shape and must
        // not be counted as a placement.
        int written = lines.Count(l => l.StartsWith("------------ (", StringComparison.Ordinal));
        Assert.InRange(written, 30, 60);
        // The message ends with a line break, so the split leaves an empty last element and [^2]
        // is the last written line.
        Assert.Equal($"... {DiagonalTries - written} of the {DiagonalTries} placements tried are left out of the log (--verbose writes them all)", lines[^2]);
    }

    [Fact]
    public void UnderVerboseTheWholeTrailIsWrittenAndTheCutOneIsItsBeginning()
    {
        using var f = Playing();
        f.SetBoard(Diagonals());
        f.Board.CheckPlaceable(Single, Single, Square3);
        var cut = Verdict(f).Message;
        f.Host.Logs.Clear();

        using (Log.TerminalAs(LogTerminal.Verbose))
        {
            f.Board.CheckPlaceable(Single, Single, Square3);
        }

        var whole = Verdict(f).Message;
        Assert.Equal(DiagonalTries, whole.Split(Environment.NewLine).Count(l => l.StartsWith("------------ (", StringComparison.Ordinal)));
        Assert.DoesNotContain("left out", whole);
        // Drops the closing line about left-out placements. Empty cells are logged as squares, not
        // dots, so the last "... " is the start of that line.
        var kept = cut[..cut.LastIndexOf("... ", StringComparison.Ordinal)];
        Assert.StartsWith(kept, whole);
    }

    /// <summary>
    /// Counts only the current thread, so work that the action hands to another thread is missed.
    /// The caller's delegate is created before the first reading and doesn't count.
    /// </summary>
    private static long AllocatedBy(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AMissingShapeIsASizeError()
    {
        using var f = Playing();
        f.Host.Logs.Expect("<<CHECK PLACEABLE>>");
        f.Host.Logs.Expect("BLOCK SIZE ERROR");

        f.Board.CheckPlaceable(Single, null, Single);

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Error, entry.Level);
        // The whole message is compared, so an error carries neither a banner nor a picture of the
        // board.
        Assert.Equal(Text("<<CHECK PLACEABLE>>", "BLOCK SIZE ERROR"), entry.Message);
    }

    [Fact]
    public void PlacementsOfAShapeLeaveTheirInputBoardAlone()
    {
        // One byte per row and one bit per cell, with the lowest bit as column 7. 0xFE is
        // therefore a last row with only its right-hand cell free.
        var board = new byte[] { 0, 0, 0, 0, 0, 0, 0, 0xFE };

        var placements = Cubrava.Board._GetPossibleCount(board, Single);

        // Seven empty rows give 7 * 8 = 56 places, and the gap in the last row is the 57th.
        Assert.Equal(57, placements.Count);
        var last = placements[^1];
        Assert.Equal((7, 7, 1), (last.Y, last.X, last.LineCount));
        // Filling the gap completes the last row, which is cleared in the placement's own board.
        // The input still holds 0xFE afterwards.
        Assert.All(last.Board, b => Assert.Equal(0, b));
        Assert.Equal(0xFE, board[7]);
        Assert.Empty(Cubrava.Board._GetPossibleCount(board, null));
    }

    [Fact]
    public void TheBlockTestCountsEverySequenceOfTheOfferedPieces()
    {
        using var f = Playing();
        // Four holes in every line, so three cells never complete one, and no two holes touch.
        f.SetBoard(Checkerboard());
        var single = TemplateManager.Instance.GetTemplateByBlockSet(Single)!;
        var domino = TemplateManager.Instance.GetTemplateByBlockSet(Domino)!;
        f.Offer(Single, Single, Single);

        f.Board.BlockTest();

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Info, entry.Level);
        var lines = entry.Message.Split(Environment.NewLine);
        Assert.Equal("<<BLOCK TEST>>", lines[0]);
        var ids = string.Format(CultureInfo.InvariantCulture, "{0}/{0}/{0}", single.ID);
        // All six orders of the three pieces are listed, even though equal pieces make their
        // headings the same apart from the number.
        Assert.Equal(Enumerable.Range(0, 6).Select(n => "[#" + n + "][" + ids + "]"), lines.Where(l => l.StartsWith("[#")));
        // The numbers are the places open to each piece in turn. One such line comes for each pair
        // of first and second cells: 6 * 32 * 31 = 5952.
        Assert.Equal(6 * 32 * 31, lines.Count(l => l == "<32,31,30>"));
        // Column first: the third cell at column 3 of row 1.
        Assert.Equal("(0,0) (2,0) (4,0)", lines[11]);
        Assert.Contains("(0,0) (2,0) (3,1)", lines);
        // Each of the 5952 pairs leaves 30 holes for the third cell, which makes 178560 sequences.
        Assert.Equal("Count = " + (6 * 32 * 31 * 30), lines[^2]);

        // Dominoes fit nowhere between the holes: an order that starts with one ends at once, one
        // that starts with the single ends after each of its cells.
        f.Host.Logs.Clear();
        f.Offer(Single, Domino, Domino);
        f.Board.BlockTest();

        lines = Verdict(f).Message.Split(Environment.NewLine);
        Assert.Equal($"[#0][{single.ID}/{domino.ID}/{domino.ID}]", lines[9]);
        Assert.Equal(Enumerable.Repeat("<32,0>", 32), lines.Skip(10).Take(32));
        // Two of the six orders start with the single and four with a domino, and each of those
        // four ends with one "<0>" line.
        Assert.Equal(4, lines.Count(l => l == "<0>"));
        Assert.Equal("Count = 0", lines[^2]);
    }

    [Fact]
    public void TheBlockTestNeedsCataloguePieces()
    {
        using var f = Playing();
        f.Host.Logs.Expect("<<BLOCK TEST>>");
        f.Host.Logs.Expect("BLOCK SIZE ERROR");
        // A shape with a gap in it has no template, and one such piece is enough to stop the test
        // before any order is tried, although the two singles would fit.
        f.Offer(Single, BoardText.Shape("#.#"), Single);

        f.Board.BlockTest();

        var entry = Verdict(f);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal(Text("<<BLOCK TEST>>", "BLOCK SIZE ERROR"), entry.Message);
    }
}
