namespace Cubrava.Tests.Game;

/// <summary>A classic game left and started again: quit and relaunch brings back board, pieces, score and combo.</summary>
public sealed class ResumeTests : IDisposable
{
    private readonly string dataDir_ = Path.Combine(Path.GetTempPath(), "cubrava-resume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir_, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed record Snapshot(string Board, string Pieces, int Score, int Combo, int Hearts);

    private static Snapshot Take(GameFixture f)
    {
        var pieces = new string[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = f.Slots[i];
            pieces[i] = slot.SceneObject.ActiveSelf ? Describe(slot) : "-";
        }

        return new Snapshot(f.Colours(), string.Join(" | ", pieces), f.Score, f.Scene.Combo!.GetComboCount(), f.Scene.Combo.GetComboHeart());
    }

    private static string Describe(BlockSet slot)
    {
        var cells = new System.Text.StringBuilder();
        for (int i = 0; i < slot.RowCount; i++)
        {
            for (int j = 0; j < slot.ColumnCount; j++)
            {
                cells.Append(slot.BlockInfos[i, j] > 0 ? '#' : '.');
            }

            cells.Append('/');
        }

        return slot.Color + " " + cells;
    }

    [Fact]
    public void QuitAndRelaunchResumesTheGameInProgress()
    {
        Snapshot before;
        using (var f = new GameFixture(seed: 3, dataDirectory: dataDir_))
        {
            f.StartPlay();
            f.SetBoard("........", "........", "........", "........", "........", "..S.....", "GGGGGGG.", "RRRRRR..");
            f.Offer(BoardText.Shape("#"), BoardText.Shape("##", ".#"), BoardText.Shape("###"), EBlockColor.Orange);

            // A clear that starts a chain, then a miss that costs a heart: combo 0 with 2 hearts.
            f.Drop(f.Scene.Left!, 6, 7);
            f.Drop(f.Scene.Right!, 0, 0);
            before = Take(f);
            Assert.Equal(2, before.Hearts);
            f.Host.Step();
        }

        using (var g = new GameFixture(seed: 99, dataDirectory: dataDir_))
        {
            // The saved game comes back on the start's first frame, without the row animation.
            g.Host.Step(2);
            Assert.Equal(GameManager.START_PLAY, g.Manager.StartPhase);
            Assert.Equal(before, Take(g));
            g.Host.Step();
            Assert.Equal(EStatus.PLAY, g.Manager.Status);
            Assert.Equal(before, Take(g));
            Assert.DoesNotContain(g.Host.Logs.Lines(), l => l.StartsWith("_RefillClassicBlocks()"));
            Assert.Empty(g.Errors());
        }
    }

    [Fact]
    public void AGameLeftWithoutAChainComesBackWithoutOneSoItsNextClearIsNotDoubled()
    {
        using (var f = new GameFixture(dataDirectory: dataDir_))
        {
            f.StartPlay();
            f.SetBoard("........", "........", "........", "........", "........", "........", "........", "GGGGGGG.");
            f.Offer(BoardText.Shape("#"), BoardText.Shape("#"), null);

            // A piece that clears nothing: no chain runs when the game is left.
            f.Drop(f.Scene.Left!, 0, 0);
            Assert.Equal((0, 0), (f.Scene.Combo!.GetComboCount(), f.Scene.Combo.GetComboHeart()));
            f.Host.Step();
        }

        using var g = new GameFixture(dataDirectory: dataDir_);
        g.StartPlay();
        int before = g.Score;
        g.Drop(g.Scene.Middle!, 7, 7);

        // One line and one cell, as in play: the first clear of a chain has no multiplier.
        Assert.Equal(before + 11, g.Score);
        Assert.Equal((0, 3), (g.Scene.Combo!.GetComboCount(), g.Scene.Combo.GetComboHeart()));
        Assert.False(g.Scene.AuroraCombo1!.ActiveSelf);
    }

    [Fact]
    public void ARestoredGameWhereNothingFitsGoesToItsEndingWithoutWaitingForAMove()
    {
        using (var f = new GameFixture(dataDirectory: dataDir_))
        {
            f.StartPlay();
            f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
            f.Offer(null, BoardText.Shape("###", "###", "###"), null);
            f.Data.SaveGameData(true);
            f.Host.Step();
        }

        using var g = new GameFixture(dataDirectory: dataDir_);
        Assert.True(g.Host.StepUntil(() => g.Manager.Status == EStatus.NOSPACE, 10), "the restored game stayed in " + g.Manager.Status);
        Assert.Equal(EBlockEffect.GRAYSCALE, g.Scene.Middle!.Blocks[0].Effect);
        g.Host.Step();
        Assert.True(g.Scene.NoSpaceLeft!.ActiveSelf);

        // The usual ending: the sweep pays for the 32 cells left, then the result.
        Assert.True(g.Host.StepUntil(() => g.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 400));
        g.Host.Step();
        Assert.Equal(320, g.Score);
        Assert.False((bool)g.StoredClassic["Playing"]!);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void SavingWhileTheEndingRunsKeepsTheLastGameInProgressAndItsEndingRunsAgainWhenResumed()
    {
        using (var f = new GameFixture(dataDirectory: dataDir_))
        {
            f.StartPlay();
            f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
            f.Offer(BoardText.Shape("#"), BoardText.Shape("###", "###", "###"), null);
            f.Drop(f.Scene.Left!, 0, 1);
            var stored = f.StoredClassic["Blocks"]!.ToJsonString();

            // The menu's home button saves while the sweep runs.
            Assert.True(f.Host.StepUntil(() => f.Manager.EndingPhase == GameManager.ENDING_SWEEP, 100));
            f.Host.Step(10);
            f.Data.SaveGameData(true);
            Assert.Equal(stored, f.StoredClassic["Blocks"]!.ToJsonString());
            Assert.True((bool)f.StoredClassic["Playing"]!);
            f.Host.Step();
        }

        using var g = new GameFixture(dataDirectory: dataDir_);
        Assert.True(g.Host.StepUntil(() => g.Manager.Status == EStatus.NOSPACE, 10));
        Assert.Equal(33, g.Picture().Count(c => c == '#'));
        Assert.True(g.Scene.Middle!.SceneObject.ActiveSelf);
    }

    private const string Checkered = "R.R.R.R.|.O.O.O.O|Y.Y.Y.Y.|.G.G.G.G|S.S.S.S.|.B.B.B.B|P.P.P.P.|.R.R.R.R";

    /// <summary>A spawn-rate table of one band from the given fill on, with the given weight for each template id.</summary>
    private static string SpawnTable(double minFill, Func<int, int> weight) =>
        "band\t" + BlockSpawnRateTable.HeaderLabel + "\tmin\t" + string.Join("\t", Enumerable.Range(0, 44)) + "\n"
        + "band\tx\t" + minFill.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t"
        + string.Join("\t", Enumerable.Range(0, 44).Select(weight)) + "\n";

    /// <summary>Leaves a classic game on a checkered board with every piece of its tray used, then starts the game screen again with the table.</summary>
    private GameFixture ResumeWithAnEmptyTray(string table, int seed)
    {
        using (var f = new GameFixture(dataDirectory: dataDir_))
        {
            f.StartPlay();
            f.SetBoard(Checkered.Split('|'));
            f.Offer(null, null, null);
            f.Data.SaveGameData(true);
            f.Host.Step();
        }

        var g = new GameFixture(seed, dataDir_, h => h.Engine.Resources.RegisterText("Tables/block_spawn_rate", table));
        g.Host.Logs.Clear();
        g.Host.Step(2);
        Assert.Equal(GameManager.START_PLAY, g.Manager.StartPhase);
        return g;
    }

    [Fact]
    public void AResumedGameWithAnEmptyTrayIsDealtAgainUntilAPieceFits()
    {
        // No band for half a board: the draws are uniform, from the seeded source. Of the
        // catalogue only the single cell and the diagonals fit between the holes, so most first
        // trays hold none of them; the first seed whose first tray fits nowhere shows the rule.
        for (int seed = 1; seed <= 10; seed++)
        {
            using var g = ResumeWithAnEmptyTray(SpawnTable(0.9, _ => 1), seed);
            var deals = g.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()", StringComparison.Ordinal));
            if (deals < 2)
            {
                continue;
            }

            Assert.Contains(g.Slots, s => s.SceneObject.ActiveSelf && g.Fits(s.Data).Count > 0);
            Assert.Equal(1, g.Count("GameData: SaveGameData"));
            g.Host.Step(5);
            Assert.Equal(EStatus.PLAY, g.Manager.Status);
            return;
        }

        Assert.Fail("no resumed game of seeds 1 to 10 was dealt more than one tray");
    }

    [Fact]
    public void AResumedGameWithAnEmptyTrayWhereNothingEverFitsIsDealtTwentyTimesThenEnds()
    {
        // Every draw is the flat four, which fits nowhere on the checkered board.
        using var g = ResumeWithAnEmptyTray(SpawnTable(0, id => id == 13 ? 1 : 0), seed: 1);

        var lines = g.Host.Logs.Lines().ToList();
        Assert.Equal(20, lines.Count(l => l.StartsWith("_RefillClassicBlocks()", StringComparison.Ordinal)));
        Assert.Contains("GameManager: 20 deals in a row gave no piece that fits; no space left", lines);
        Assert.True(g.Host.StepUntil(() => g.Manager.Status == EStatus.NOSPACE, 10), "the resumed game stayed in " + g.Manager.Status);
    }
}
