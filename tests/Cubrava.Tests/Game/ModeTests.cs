/*
 * Plays whole games on a headless host to check what changes with the game mode: the weekly
 * sequence, the time attack clock and buttons, pausing, and a full life cycle in every mode.
 * InMode stores the wanted mode before the game loads, because the controller takes its mode from
 * there; StartPlay then brings the game to play. Tests replace the board and tray with known ones,
 * act through the pointer or the manager, step frames, and read the result from the scene, the
 * score and the log. The log serves as a counter for deals and saves.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>What the controller does differently in the weekly challenge and in time attack, and the pause.</summary>
public class ModeTests
{
    /// <summary>
    /// The mode is written first and the extra setup runs after it, both before the game loads. The
    /// caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture InMode(EGameMode mode, Action<HeadlessHost>? more = null) =>
        new(beforeLoad: h =>
        {
            LocalData.GameData.NextGameMode = mode;
            more?.Invoke(h);
        });

    [Fact]
    public void TheWeeklyChallengeOffersTheSequenceOnePieceAtATimeWithThreePreviews()
    {
        using var f = InMode(EGameMode.WEEKLYCHALLENGE);
        f.StartPlay();
        var week = f.Data.WeeklyChallenge;
        Assert.Equal(999, week.Indice.Count);
        Assert.Equal(0.4f, f.Manager.SelectionBlocksScale);
        Assert.True(f.Scene.Left!.SceneObject.ActiveSelf);
        Assert.False(f.Scene.Middle!.SceneObject.ActiveSelf);
        Assert.False(f.Scene.Right!.SceneObject.ActiveSelf);
        Assert.True(f.Scene.ButtonNext!.ActiveSelf);
        AssertOffers(f, 0);

        // Whatever it clears, a placed piece counts one point, and the next entry follows.
        var shape = f.Scene.Left.Data;
        // A shape's first row may begin with a gap, so FirstColumn moves the target from the
        // column where the shape fits to the column of its first filled cell.
        var (row, column) = f.Fits(shape)[0];
        f.Drop(f.Scene.Left, row, column + GameFixture.FirstColumn(shape));
        // The score doubles as the position in the sequence: one piece placed gives score 1, so
        // entry 1 is offered next.
        Assert.Equal(1, f.Score);
        Assert.Equal("Haptic Light", f.Host.Logs.Lines().Last(l => l.StartsWith("Haptic")));
        AssertOffers(f, 1);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheWeeklyEndSweepTakesTheCellsAndPaysNothing()
    {
        using var f = InMode(EGameMode.WEEKLYCHALLENGE);
        f.StartPlay();
        f.Scene.Score!.SetScore(37);
        // No two free cells lie side by side, so the pair offered below fits nowhere. Pressing it
        // and letting go on the same spot places nothing and ends in NOSPACE.
        f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
        f.Offer(BoardText.Shape("##"), null, null);
        var at = f.Press(f.Scene.Left!);
        f.Host.PointerUp(at);
        f.Host.Step();
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);

        // The sweep has to be over when the result wait begins, so the picture holds no filled
        // cell from here on. The limits are in frames, sixty to the second: five seconds, then
        // one.
        Assert.True(f.Host.StepUntil(() => f.Manager.EndingPhase == GameManager.ENDING_RESULT_WAIT, 300));
        Assert.DoesNotContain('#', f.Picture());
        Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 60));
        Assert.Equal(37, f.Score);
    }

    /// <summary>
    /// The sequence has 999 entries, so the entry is the number placed modulo 999: 2000 - 2 * 999 =
    /// 2, and 2996 - 2 * 999 = 998. Labels count from one and name the three entries after the
    /// offered one: after entry 2 come 3, 4 and 5, shown as "4 5 6"; after the last, 998, the
    /// sequence starts again at "1 2 3".
    /// </summary>
    [Theory]
    [InlineData(998, 998, "1 2 3")]
    [InlineData(2000, 2, "4 5 6")]
    [InlineData(2996, 998, "1 2 3")]
    public void WeeklyEntriesWrapRoundTheSequence(int placed, int entry, string labels)
    {
        using var f = InMode(EGameMode.WEEKLYCHALLENGE);
        f.StartPlay();

        // Each preview shows its number in the sequence on the first label below it.
        foreach (var preview in new[] { f.Scene.Next0!, f.Scene.Next1!, f.Scene.Next2! })
        {
            // The labels must be in place before DoRefill, which writes the numbers into them.
            new SceneObject("Number", preview.SceneObject).AddComponent<Label>();
        }

        f.Scene.Score!.SetScore(placed);
        // Setting the score alone leaves the old offer standing; the refill deals again from the
        // new count.
        f.Manager.DoRefill();

        var week = f.Data.WeeklyChallenge;
        var left = f.Scene.Left!;
        Assert.True(TemplateManager.Instance.GetTemplate(week.Indice[entry]).IsSameBlockSet(left.Data));
        Assert.Equal(week.Colors[entry], left.Color);
        var shown = new[] { f.Scene.Next0!, f.Scene.Next1!, f.Scene.Next2! }
            .Select(n => n.SceneObject.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(labels, string.Join(" ", shown));
    }

    /// <summary>
    /// Checks the left piece against one entry and the previews against the three after it, in both
    /// shape and colour. The index does not wrap here, so with 999 entries the highest usable entry
    /// is 995; the wrapping test makes its own checks.
    /// </summary>
    private static void AssertOffers(GameFixture f, int entry)
    {
        var week = f.Data.WeeklyChallenge;
        var left = f.Scene.Left!;
        Assert.True(TemplateManager.Instance.GetTemplate(week.Indice[entry]).IsSameBlockSet(left.Data));
        Assert.Equal(week.Colors[entry], left.Color);
        var previews = new[] { f.Scene.Next0!, f.Scene.Next1!, f.Scene.Next2! };
        for (int k = 0; k < 3; k++)
        {
            Assert.True(previews[k].SceneObject.ActiveSelf);
            Assert.Equal(week.Colors[entry + 1 + k], previews[k].Color);
            Assert.True(TemplateManager.Instance.GetTemplate(week.Indice[entry + 1 + k]).IsSameBlockSet(previews[k].Data));
        }
    }

    [Fact]
    public void TheNextButtonPausesPlayUntilItsPopupCloses()
    {
        // The popup is built by a stub registered under the path the game loads it from, so it has
        // to be registered before the game starts.
        using var f = InMode(EGameMode.WEEKLYCHALLENGE, h => h.Engine.Resources.Register("Popups/NextPopup", StubPopup.Build));
        f.StartPlay();
        var (min, max) = f.Scene.ButtonNext!.GetComponent<RectTransform>()!.WorldCorners();
        var button = (min + max) * 0.5f;
        f.Host.PointerDown(button);
        f.Host.Step();
        // Play is held from the frame of the press, before the popup has appeared and while the
        // pointer is still down.
        Assert.True(f.Manager.IsPaused);
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() != null, 30));
        f.Host.PointerUp(button);
        float time = f.Manager.PlayTime;
        f.Host.StepSeconds(0.5f);
        // Exact equality is meant: a paused game adds nothing to the play time.
        Assert.Equal(time, f.Manager.PlayTime);

        BaseScene.Instance!.GetTopPopup()!.Close();
        f.Host.Step(2);
        Assert.False(f.Manager.IsPaused);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TimeAttackRefillsEachUsedSlotAtOnceAndNeverEndsForLackOfSpace()
    {
        using var f = InMode(EGameMode.TIMEATTACK);
        f.StartPlay();
        Assert.True(f.Scene.Timer!.ActiveSelf);
        // The start shows the full minute; one frame of play later the clock is running.
        Assert.Equal("59", f.Scene.TextTimer1!.Text);
        // A frame is 1/60 s, so 60 - 0.0167 = 59.983 seconds remain, split into "59" and ".98".
        Assert.Equal(".98", f.Scene.TextTimer2!.Text);
        Assert.True(f.Scene.ButtonRotate!.ActiveSelf && f.Scene.ButtonRefresh!.ActiveSelf);

        // A checkered board: only the single cell fits; after it the other two fit nowhere.
        f.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
        f.Offer(BoardText.Shape("#"), BoardText.Shape("###", "###", "###"), BoardText.Shape("#####"));
        // The cell fills a gap in row 0 without completing a line, so the board stays too crowded
        // for the square and the bar.
        f.Drop(f.Scene.Left!, 0, 1);

        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.StartsWith("Left (", f.Scene.Left!.SceneObject.Name);
        // The 3 by 3 square fits nowhere, yet it is not greyed out.
        Assert.Equal(EBlockEffect.NORMAL, f.Scene.Middle!.Blocks[0].Effect);
    }

    [Fact]
    public void TimeAttackButtonsRotateThePiecesAndDealANewTrayWhenTheirAnimationEnds()
    {
        using var f = InMode(EGameMode.TIMEATTACK);
        f.StartPlay();
        f.Offer(BoardText.Shape("###"), BoardText.Shape("##", "#."), null);

        f.Host.Click(f.Scene.ButtonRotate!);
        // The turn is applied when the button's animation ends, so the test waits past it. Pieces
        // turn clockwise: the flat three becomes three rows of one, and the corner piece "##",
        // "#." becomes "##", ".#".
        f.Host.StepSeconds(0.4f);
        Assert.Equal(3, f.Scene.Left!.RowCount);
        Assert.Equal(1, f.Scene.Left.ColumnCount);
        Assert.Equal(new[,] { { 1, 1 }, { 0, 1 } }, f.Scene.Middle!.BlockInfos);

        // Deals are counted from the log as a difference, because starting the game has already
        // logged some.
        int deals = f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()"));
        f.Host.Click(f.Scene.ButtonRefresh!);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(deals + 1, f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()")));
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("ButtonRotate")]
    [InlineData("ButtonRefresh")]
    public void AButtonPressedJustBeforeTimeIsUpDoesNothingOnceTheClockHasStopped(string button)
    {
        using var f = InMode(EGameMode.TIMEATTACK);
        f.StartPlay();
        f.Offer(BoardText.Shape("###"), BoardText.Shape("##", "#."), null);
        // This leaves 0.03 s, less than two frames, so the time runs out during the click itself.
        f.Manager.PlayTime = 59.97f;
        int deals = f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()"));

        // The button's animation is still running when the clock reaches zero.
        f.Host.Click(f.Scene.ButtonRotate!.Name == button ? f.Scene.ButtonRotate : f.Scene.ButtonRefresh!);
        Assert.Equal(EStatus.TIMEISUP, f.Manager.Status);
        // The count is taken after the clock has stopped, so a save made by stopping is not held
        // against the button.
        int saves = f.Host.Logs.Lines().Count(l => l == "GameData: SaveGameData");
        f.Host.StepSeconds(0.5f);

        Assert.Equal(deals, f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()")));
        Assert.Equal(saves, f.Host.Logs.Lines().Count(l => l == "GameData: SaveGameData"));
        // Both pieces keep the form in which they were offered, so the pending rotation was
        // dropped.
        Assert.Equal((1, 3), (f.Scene.Left!.RowCount, f.Scene.Left.ColumnCount));
        Assert.Equal(new[,] { { 1, 1 }, { 1, 0 } }, f.Scene.Middle!.BlockInfos);
    }

    [Fact]
    public void PauseEndsADragShowsThePiecesNormalAndHoldsPlayTime()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Offer(BoardText.Shape("##"), BoardText.Shape("#"), BoardText.Shape("###"));
        // Greyed by hand so that the return to normal below can be seen as the work of the pause.
        f.Scene.Right!.SetBlockEffect(EBlockEffect.GRAYSCALE);
        var left = f.Scene.Left!;
        var pressed = f.Press(left);
        var at = f.DragTo(left, pressed, 2, 2);
        Assert.Contains('o', f.Picture());

        f.Manager.PauseGame();
        Assert.False(f.Manager.IsTouching);
        Assert.DoesNotContain('o', f.Picture());
        // The dragged piece is back at the height of its tray slot without waiting for the pointer
        // to be released.
        Assert.Equal(-6.6f, left.SceneObject.Position.Y, 3);
        Assert.Equal(EBlockEffect.NORMAL, f.Scene.Right.Blocks[0].Effect);
        float time = f.Manager.PlayTime;
        // The late release must not finish the drag: the score stays 0 although the piece hung
        // over a free place.
        f.Host.PointerUp(at);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(time, f.Manager.PlayTime);
        Assert.Equal(0, f.Score);

        f.Manager.ResumeGame();
        f.Host.Step();
        Assert.True(f.Manager.PlayTime > time);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added mode is tested without touching this list.
    /// </summary>
    public static TheoryData<EGameMode> EveryMode()
    {
        var modes = new TheoryData<EGameMode>();
        foreach (var mode in Enum.GetValues<EGameMode>())
        {
            modes.Add(mode);
        }

        return modes;
    }

    /// <summary>
    /// Every mode value has its rules, and a game of it starts, takes a move, is stored and comes
    /// back after a relaunch as its mode keeps it, and ends: the tutorial by handing over to
    /// classic, the others on a result screen that counts the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryMode))]
    public void EveryModeStartsMovesIsStoredComesBackAndEnds(EGameMode mode)
    {
        Assert.Equal(mode, ModeRules.Of(mode).Mode);

        // A folder name of its own keeps the saved game apart from other runs; the relaunch reads
        // the same folder, and the finally block removes it.
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-mode-" + Guid.NewGuid().ToString("N"));
        // A fixed seed makes the bot's choices repeat from run to run.
        var random = new Random(3);
        // Not a using variable, because the relaunch assigns a new fixture to it; the finally
        // block disposes the one held last.
        var f = BotTests.Launch(mode, 3, dir);
        try
        {
            f.Host.Step();
            Assert.Equal(mode, f.Manager.GameMode);
            // A try may end without a move, so it is repeated until one is made, with a limit so
            // that a stuck game fails instead of hanging.
            for (int tries = 0; !BotTests.BotMove(f, random); tries++)
            {
                Assert.True(tries < 100, "no move was made");
            }

            f.Host.StepSeconds(0.5f);
            f = BotTests.Relaunch(f, mode, 3, dir);
            if (mode == EGameMode.TUTORIAL)
            {
                for (int moves = 0; f.Manager.GameMode == EGameMode.TUTORIAL; moves++)
                {
                    Assert.True(moves < 100, "the tutorial never handed over");
                    BotTests.BotMove(f, random);
                }

                Assert.Equal(EGameMode.CLASSIC, f.Manager.GameMode);
                Assert.True(f.Data.TutorialPlayed);
            }
            else
            {
                Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.PLAY, 600), "the game never came back to play");
                // Read after the relaunch and just before the end, so the difference belongs to
                // this one game.
                var played = PlayCounts(f.Data);
                f.Manager.DoGameOver();
                Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 1200), "no result screen");
                f.Host.Step();
                Assert.Equal(played + 1, PlayCounts(f.Data));
            }

            Assert.Empty(f.Errors());
        }
        finally
        {
            f.Dispose();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// The sum lets one check serve classic, time attack and the weekly challenge; it shows that
    /// one game was counted, not under which mode.
    /// </summary>
    private static int PlayCounts(GameData data) => data.ClassicPlayCount + data.TimeAttackPlayCount + data.WeeklyChallengePlayCount;
}
