using System.Globalization;
using System.Text.RegularExpressions;
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>Classic deals: the rule chosen by score and fill rate, the draw loop's bound, the colour rule, the log lines.</summary>
public class DealTests
{
    private static readonly Regex DealLine = new(@"^(COUNT OVER: )?\[R(\d)\] C(\d+) (\d+)\((\w+)\), (\d+)\((\w+)\), (\d+)\((\w+)\)$");

    /// <summary>Plays a single cell as the last piece of the tray, so that a new tray is dealt right after it.</summary>
    private static Match DealAfterLastPiece(GameFixture f, int scoreBefore, int filledBefore)
    {
        // Filled cells from the bottom right up, two per column so that no line completes.
        var rows = Enumerable.Repeat("........", 8).Select(r => r.ToCharArray()).ToArray();
        for (int k = 0; k < filledBefore; k++)
        {
            rows[7 - k / 7][k % 7 + 1] = 'G';
        }

        f.SetBoard(rows.Select(r => new string(r)).ToArray());
        f.Scene.Score!.SetScore(scoreBefore);
        f.Offer(BoardText.Shape("#"), null, null);
        f.Host.Logs.Clear();
        f.Drop(f.Scene.Left!, 0, 0);

        var line = f.Host.Logs.Lines().First(l => DealLine.IsMatch(l));
        return DealLine.Match(line);
    }

    [Theory]
    [InlineData(999, 18, "Score = 1000, Rate = 0.296875 (19/64)", 1)]
    [InlineData(999, 19, "Score = 1000, Rate = 0.3125 (20/64)", 2)]
    [InlineData(1000, 0, "Score = 1001, Rate = 0.015625 (1/64)", 3)]
    [InlineData(1000, 30, "Score = 1001, Rate = 0.484375 (31/64)", 4)]
    [InlineData(2500, 0, "Score = 2501, Rate = 0.015625 (1/64)", 5)]
    [InlineData(2500, 30, "Score = 2501, Rate = 0.484375 (31/64)", 6)]
    [InlineData(5000, 0, "Score = 5001, Rate = 0.015625 (1/64)", 7)]
    [InlineData(5000, 40, "Score = 5001, Rate = 0.640625 (41/64)", 7)]
    public void TheRuleFollowsTheScoreAndTheFillRate(int scoreBefore, int filledBefore, string stateLine, int rule)
    {
        using var f = new GameFixture(seed: 5);
        f.StartPlay();
        var deal = DealAfterLastPiece(f, scoreBefore, filledBefore);

        Assert.Contains("_RefillClassicBlocks() " + stateLine, f.Host.Logs.Lines());
        Assert.Equal(rule, int.Parse(deal.Groups[2].Value, CultureInfo.InvariantCulture));
        int count = int.Parse(deal.Groups[3].Value, CultureInfo.InvariantCulture);
        if (rule == 2)
        {
            Assert.Equal(0, count);
        }
        else
        {
            Assert.InRange(count, 1, 99);
            Assert.NotEqual(deal.Groups[6].Value, deal.Groups[4].Value);
            Assert.NotEqual(deal.Groups[6].Value, deal.Groups[8].Value);
        }

        Assert.StartsWith("Left (", f.Scene.Left!.SceneObject.Name);
        Assert.True((bool)f.StoredClassic["Playing"]!);
        Assert.True(f.StoredClassic.ContainsKey("Right"));
    }

    [Fact]
    public void ADrawLoopThatNeverFindsVarietyStopsAtTheHundredthPassWithAnErrorLine()
    {
        using var f = new GameFixture();
        f.Host.Logs.Expect("COUNT OVER: ");
        f.StartPlay();
        f.Manager.UseEasyBlock = true;
        var deal = DealAfterLastPiece(f, 5000, 0);

        Assert.Equal("COUNT OVER: ", deal.Groups[1].Value);
        Assert.StartsWith("COUNT OVER: [R7] C100 13(", deal.Value);
        Assert.Contains(deal.Value, f.Host.Logs.Lines(LogLevel.Error));
        Assert.All(f.Slots, s => Assert.Equal("Left (1x4)|Middle (1x4)|Right (1x4)".Split('|')[Array.IndexOf(f.Slots, s)], s.SceneObject.Name));
    }

    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(2501, 5, 11)]
    public void TheOpenBoardRulesDealMoreCellsThanTheirBound(int score, int rule, int bound)
    {
        // Only the straight fours (4 cells) and threes (3 cells) are ever drawn, so three pieces
        // make 9 to 12 cells and the bounds themselves come up often.
        var weights = Enumerable.Repeat("0", 44).ToArray();
        foreach (int id in new[] { 5, 6, 13, 14 })
        {
            weights[id] = "1";
        }

        var table = "band\t" + BlockSpawnRateTable.HeaderLabel + "\tmin\t" + string.Join("\t", Enumerable.Range(0, 44)) + "\n"
            + "band\tx\t0\t" + string.Join("\t", weights) + "\n";
        using var f = new GameFixture(beforeLoad: h =>
        {
            h.Engine.Resources.RegisterText("Tables/block_spawn_rate", table);
        });
        f.Host.Logs.Expect("COUNT OVER: ");
        f.StartPlay();
        f.Host.Logs.Clear();
        for (int i = 0; i < 60; i++)
        {
            f.Scene.Score!.SetScore(score);
            f.Manager.DoRefill();
        }

        var sums = new List<int>();
        foreach (var line in f.Host.Logs.Lines())
        {
            var m = DealLine.Match(line);
            if (!m.Success || m.Groups[1].Value.Length > 0)
            {
                continue;
            }

            Assert.Equal(rule, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            sums.Add(new[] { 4, 6, 8 }.Sum(g => TemplateManager.Instance.GetTemplate(int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture)).BlockCount));
        }

        Assert.True(sums.Count > 30, sums.Count + " deals");
        Assert.All(sums, sum => Assert.True(sum > bound, "a deal of " + sum + " cells"));
    }

    [Fact]
    public void TraysDealtAgainUntilOneFitsAreSavedOnceAtTheEnd()
    {
        using var f = new GameFixture();
        f.StartPlay();

        // Every draw is the flat four, which never fits between the holes of a checkered board.
        f.Manager.UseEasyBlock = true;
        f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
        f.Offer(BoardText.Shape("#"), null, null);
        f.Host.Logs.Clear();
        f.Drop(f.Scene.Left!, 0, 1);

        var lines = f.Host.Logs.Lines().ToList();
        Assert.Equal(20, lines.Count(l => l.StartsWith("_RefillClassicBlocks()")));
        Assert.Contains("GameManager: 20 deals in a row gave no piece that fits; no space left", lines);
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);

        // The release's own save, and one for the last tray.
        Assert.Equal(2, lines.Count(l => l == "GameData: SaveGameData"));
        Assert.True(f.StoredClassic.ContainsKey("Right"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5001, 7)]
    public void TheMiddlePieceDiffersFromTheLeftAndTheRightOne(int score, int rule)
    {
        // Only the two straight fours are ever drawn, so that a middle piece equal to the right
        // one comes up in every other draw; a deal passes only as four, other four, four.
        using var f = new GameFixture(seed: 3, beforeLoad: h => h.Engine.Resources.RegisterText("Tables/block_spawn_rate", OnlyTemplates(13, 14)));
        f.StartPlay();
        f.Host.Logs.Clear();
        for (int i = 0; i < 100; i++)
        {
            f.Scene.Score!.SetScore(score);
            f.Manager.DoRefill();
        }

        var deals = f.Host.Logs.Lines().Select(l => DealLine.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(100, deals.Count);
        Assert.All(deals, m =>
        {
            Assert.Equal("", m.Groups[1].Value);
            Assert.Equal(rule.ToString(CultureInfo.InvariantCulture), m.Groups[2].Value);
            Assert.NotEqual(m.Groups[4].Value, m.Groups[6].Value);
            Assert.NotEqual(m.Groups[8].Value, m.Groups[6].Value);
            Assert.Equal(m.Groups[4].Value, m.Groups[8].Value);
        });
    }

    /// <summary>A spawn table of one band in which only the given templates have a weight (the columns after them read as 0).</summary>
    private static string OnlyTemplates(params int[] ids)
    {
        int count = ids.Max() + 1;
        var weights = Enumerable.Range(0, count).Select(id => ids.Contains(id) ? "1" : "0");
        return "band\t" + BlockSpawnRateTable.HeaderLabel + "\tmin\t" + string.Join("\t", Enumerable.Range(0, count)) + "\n"
            + "band\tx\t0\t" + string.Join("\t", weights) + "\n";
    }

    [Fact]
    public void TheThreeColoursOfADealDifferAndAtMostOneIsRedOrOrange()
    {
        using var f = new GameFixture(seed: 11);
        f.StartPlay();
        f.Host.Logs.Clear();
        for (int i = 0; i < 300; i++)
        {
            f.Manager.DoRefill();
        }

        int deals = 0;
        var seen = new[] { new HashSet<string>(), new HashSet<string>(), new HashSet<string>() };
        foreach (var line in f.Host.Logs.Lines())
        {
            var m = DealLine.Match(line);
            if (!m.Success)
            {
                continue;
            }

            deals++;
            var colours = new[] { m.Groups[5].Value, m.Groups[7].Value, m.Groups[9].Value };
            Assert.Equal(3, colours.Distinct().Count());
            Assert.True(colours.Count(c => c is "Red" or "Orange") <= 1, line);
            for (int slot = 0; slot < 3; slot++)
            {
                seen[slot].Add(colours[slot]);
            }
        }

        Assert.Equal(300, deals);

        // Each slot's colour is drawn from all seven, the left one's first of all.
        var all = Enum.GetNames<EBlockColor>().Where(n => n != nameof(EBlockColor.Max)).OrderBy(n => n, StringComparer.Ordinal);
        Assert.All(seen, s => Assert.Equal(all, s.Order(StringComparer.Ordinal)));
        Assert.Equal(f.Scene.Left!.Color.ToString(), Regex.Match(f.Host.Logs.Lines().Last(l => DealLine.IsMatch(l)), @"\d+\((\w+)\)").Groups[1].Value);
    }
}
