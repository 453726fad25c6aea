/*
 * Drives a classic game to its end on the headless fixture and checks each stage by status, phase,
 * log lines and stored data. Most tests reach PLAY first, then let PlayLastMove turn the board
 * into a lost position with one drop, and step frames through banner, sweep and result. From there
 * they press the play button, answer or lose the review popup, or call for a replay. The stages
 * run on game time, so the step lengths and their order matter: each check sits just before or
 * just after a stage is due to change. StubPopup replaces the real review popup where a test must
 * close it by hand.
 */
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>The end of a classic game: the banner, the sweep, the result screens, the review offer and the next game.</summary>
public class EndingTests
{
    // Every other cell filled: no line is complete and no 3 by 3 square fits.
    private static readonly string[] Checkered =
    {
        "R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R",
    };

    /// <summary>Plays the single cell onto the checkered board; the 3 by 3 square left in the tray fits nowhere.</summary>
    private static void PlayLastMove(GameFixture f)
    {
        // Needs a game already in PLAY, because Drop asserts that the piece was picked up. The
        // board holds 32 cells, four in each row.
        f.SetBoard(Checkered);
        f.Offer(BoardText.Shape("#"), BoardText.Shape("###", "###", "###"), null);
        // Cell (0, 1) is one of the gaps. Filling it makes 33 cells and leaves row 0 with five and
        // column 1 with five, so no line clears and the score rises by 1 only.
        f.Drop(f.Scene.Left!, 0, 1);
    }

    /// <summary>
    /// The final score is 1 for the dropped cell plus 33 x 10 for the sweep, 331. A best of 330 is
    /// beaten, while a best of 331 is only equalled and gives GAMEOVER, so the pair pins the
    /// comparison as strictly greater.
    /// </summary>
    [Theory]
    [InlineData(0, EStatus.BESTSCORE)]
    [InlineData(331, EStatus.GAMEOVER)]
    [InlineData(330, EStatus.BESTSCORE)]
    public void AGameEndsWithBannerSweepAndResultThenTheNextGameStarts(int best, EStatus result)
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Scene.BestScore!.SetBestScore(best, true);
        PlayLastMove(f);
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
        Assert.Equal(1, f.Score);
        // The square that fits nowhere turns grey in the same move that ends the game, before the
        // banner appears.
        Assert.Equal(EBlockEffect.GRAYSCALE, f.Scene.Middle!.Blocks[0].Effect);

        // One second of banner.
        f.Host.Step();
        Assert.Contains("ENDING", f.Host.Logs.Lines());
        Assert.True(f.Scene.NoSpaceLeft!.ActiveSelf);
        // Together with the step above this stays just under the banner's second; the short frame
        // limit below then catches a banner that lasts too long.
        f.Host.StepSeconds(0.9f);
        Assert.True(f.Scene.NoSpaceLeft.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Manager.EndingPhase == GameManager.ENDING_SWEEP, 12));
        Assert.False(f.Scene.NoSpaceLeft.ActiveSelf);
        Assert.All(f.Slots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.True(f.Manager.IsSweeping);

        // The sweep takes the 33 cells from the bottom right, 10 points each.
        Assert.True(f.Host.StepUntil(() => f.Manager.EndingPhase == GameManager.ENDING_RESULT_WAIT, 120));
        // '#' marks a filled cell in the picture, so none may remain once the sweep hands over to
        // the wait.
        Assert.DoesNotContain('#', f.Picture());
        Assert.Equal(331, f.Score);

        // Half a second later the result (not before), with the score counted up and the button locked meanwhile.
        f.Host.StepSeconds(0.45f);
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == result, 6));
        // The status changes first; one more frame lets the result screen log its line and swap
        // the canvases.
        f.Host.Step();
        bool bestResult = result == EStatus.BESTSCORE;
        Assert.Contains(bestResult ? "BEST SCORE" : "GAME OVER", f.Host.Logs.Lines());
        var canvas = bestResult ? f.Scene.CanvasBestScore! : f.Scene.CanvasGameOver!;
        var button = (bestResult ? f.Scene.ButtonBestScorePlay : f.Scene.ButtonGameOverPlay)!;
        Assert.True(canvas.SceneObject.ActiveSelf);
        Assert.False(f.Scene.CanvasGame!.SceneObject.ActiveSelf);
        Assert.False(f.Scene.ButtonMenu!.ActiveSelf);
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.Equal("Haptic Success", f.Host.Logs.Lines().Last(l => l.StartsWith("Haptic")));
        var doc = f.StoredClassic;
        Assert.False((bool)doc["Playing"]!);
        // The stored best is the larger of the old one and 331, so a lost comparison must leave it
        // untouched.
        Assert.Equal(Math.Max(best, 331), (int)doc["BestScore"]!);
        Assert.Equal(1, f.Data.ClassicPlayCount);

        // Just over two seconds covers both the count-up and the button lock, which the click
        // below depends on.
        f.Host.StepSeconds(2.05f);
        Assert.True(button.GetComponent<Button>()!.Interactable);
        // The two screens keep their score label in different places: one is looked up by name
        // under its canvas, the other is a field of the scene.
        var counted = bestResult ? canvas.SceneObject.FindDescendant("TextScore")!.GetComponent<Label>()! : f.Scene.TextScoreGameOver!;
        Assert.Equal("331", counted.Text);
        if (!bestResult)
        {
            Assert.Equal(best.ToString(CultureInfo.InvariantCulture), f.Scene.TextBestScoreGameOver!.Text);
        }

        // The play button's own animation runs first; then a new game of the same mode.
        f.Host.Click(button);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 60));
        Assert.False(canvas.SceneObject.ActiveSelf);
        Assert.True(f.Scene.CanvasGame.SceneObject.ActiveSelf);
        f.StartPlay();
        Assert.Equal(0, f.Score);
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.Equal(Math.Max(best, 331), f.Scene.BestScoreValue);
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// Both result screens must make the offer: 331 beats a best of 0 but not one of 1000, so each
    /// row reaches a different screen and its own phase counter.
    /// </summary>
    [Theory]
    [InlineData(0, EStatus.BESTSCORE)]
    [InlineData(1000, EStatus.GAMEOVER)]
    public void TheReviewIsOfferedOnceAtTheSeventhFinishedGameAndTheNextGameWaitsForIt(int best, EStatus result)
    {
        // The hook runs after the fixture has registered the regular popups and before the scene
        // loads, so the stub is the template in place when the review is requested.
        using var f = new GameFixture(beforeLoad: h => h.Engine.Resources.Register("Popups/ReviewPopup", StubPopup.Build));
        f.StartPlay();
        f.Scene.BestScore!.SetBestScore(best, true);
        // Finishing a game adds one to this count, so the last move brings it to seven.
        f.Data.ClassicPlayCount = 6;
        PlayLastMove(f);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == result, 400));
        f.Host.StepSeconds(2.1f);

        bool bestResult = result == EStatus.BESTSCORE;
        f.Host.Click((bestResult ? f.Scene.ButtonBestScorePlay : f.Scene.ButtonGameOverPlay)!);
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() != null, 60));
        // The shown flag is already stored while the popup is still open, so it does not depend on
        // how the popup is closed.
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.ReviewPopupShown, 0));
        f.Host.StepSeconds(1f);
        Assert.Equal(result, f.Manager.Status);
        // After a full second with the popup open the phase has not moved; only the close below
        // releases it.
        Assert.Equal(GameManager.RESULT_REVIEW, bestResult ? f.Manager.BestScorePhase : f.Manager.GameOverPhase);

        // The close itself moves the result screen on, at the end of the frame it comes in.
        BaseScene.Instance!.GetTopPopup()!.Close();
        f.Host.Step();
        Assert.Equal(GameManager.RESULT_CLOSE, bestResult ? f.Manager.BestScorePhase : f.Manager.GameOverPhase);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 10));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AReviewRequestThatComesToNothingLetsTheNextGameStart()
    {
        // A review template that builds no popup: the stack gives up on it and never calls back.
        using var f = new GameFixture(beforeLoad: h => h.Engine.Resources.Register("Popups/ReviewPopup", () => new SceneObject("NotAPopup")));
        f.Host.Logs.Expect("Popup template has no popup component : Popups/ReviewPopup");
        f.StartPlay();
        f.Data.ClassicPlayCount = 6;
        PlayLastMove(f);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.GAMEOVER || f.Manager.Status == EStatus.BESTSCORE, 400));
        f.Host.StepSeconds(2.1f);
        // The fixture starts with no best score, so 331 is a record and this is the button on
        // show.
        f.Host.Click(f.Scene.ButtonBestScorePlay!);

        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 60));
        Assert.Contains(f.Host.Logs.Lines(LogLevel.Warning), l => l.Contains("did not open"));
    }

    /// <summary>
    /// Each name must match a case in the switch below; a name without one would replay straight
    /// after loading, with no setup.
    /// </summary>
    public static TheoryData<string> Moments => new() { "start", "play", "banner", "sweep", "result" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AReplayAtAnyMomentStartsACleanGame(string moment)
    {
        using var f = new GameFixture();
        switch (moment)
        {
            case "start":
                f.Host.Step(30);
                Assert.Equal(EStatus.START, f.Manager.Status);
                break;
            case "play":
                f.StartPlay();
                f.SetBoard(Checkered);
                break;
            case "banner":
                f.StartPlay();
                PlayLastMove(f);
                // Half of the banner's second, so the replay comes while it is still showing.
                f.Host.StepSeconds(0.5f);
                Assert.True(f.Scene.NoSpaceLeft!.ActiveSelf);
                break;
            case "sweep":
                f.StartPlay();
                PlayLastMove(f);
                Assert.True(f.Host.StepUntil(() => f.Manager.EndingPhase == GameManager.ENDING_SWEEP, 100));
                // A few frames into the sweep, with cells still to take, so the replay has to stop
                // a running sweep.
                f.Host.Step(8);
                Assert.True(f.Manager.IsSweeping);
                break;
            case "result":
                f.StartPlay();
                PlayLastMove(f);
                Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.BESTSCORE, 400));
                f.Host.Step();
                break;
        }

        f.Scene.OnClickReplay();
        // Checked before any frame is stepped: the replay itself must stop the sweep and store the
        // game as not playing.
        Assert.False(f.Manager.IsSweeping);
        Assert.False((bool)f.StoredClassic["Playing"]!);
        f.Host.Step(2);
        Assert.Equal(EStatus.START, f.Manager.Status);
        Assert.Equal(GameManager.START_ROWS, f.Manager.StartPhase);
        Assert.False(f.Scene.NoSpaceLeft!.ActiveSelf);
        Assert.False(f.Scene.CanvasBestScore!.SceneObject.ActiveSelf);
        Assert.True(f.Scene.CanvasGame!.SceneObject.ActiveSelf);
        Assert.Equal("........\n........\n........\n........\n........\n........\n........\n........", f.Picture());

        // The rows fill undisturbed (a sweep left running would take cells away again).
        f.Host.StepSeconds(0.66f);
        Assert.DoesNotContain('.', f.Picture());
        f.StartPlay();
        Assert.Equal(0, f.Score);
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.True((bool)f.StoredClassic["Playing"]!);
        // Longer than the one-second banner, so an ending left over from the old game would show
        // up as a changed status or score.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.Equal(0, f.Score);
    }

    /// <summary>
    /// Dropping the last piece calls for a new tray, and a tray in which nothing fits is dealt
    /// again. After 20 such deals the game gives up and ends instead of looping forever.
    /// </summary>
    [Fact]
    public void ATrayThatNeverFitsIsDealtAFixedNumberOfTimesThenTheGameEnds()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Manager.UseEasyBlock = true;

        // No four free cells side by side anywhere (and no full line): the flat four that every
        // deal now gives never fits.
        f.SetBoard("RR.RR.RR", "R.RR.RR.", ".RR.RR.R", "RR.RR.RR", "R.RR.RR.", ".RR.RR.R", "RR.RR.RR", "R.RR.RR.");
        f.Offer(BoardText.Shape("#"), null, null);
        // Counted before the drop, so that the deal from the start of the game is left out of the
        // 20.
        int deals = f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()"));
        // Fills a gap in row 0, which still has column 5 free, and column 2 stays open at row 3,
        // so no line clears to make room.
        f.Drop(f.Scene.Left!, 0, 2);

        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
        Assert.Equal(deals + 20, f.Host.Logs.Lines().Count(l => l.StartsWith("_RefillClassicBlocks()")));
        Assert.Contains(f.Host.Logs.Lines(LogLevel.Warning), l => l.Contains("20 deals in a row"));
        Assert.All(f.Slots, s => Assert.Equal(EBlockEffect.GRAYSCALE, s.Blocks[0].Effect));
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.BESTSCORE || f.Manager.Status == EStatus.GAMEOVER, 600));
    }
}

/// <summary>A popup template that only opens and closes (stands in for popups this screen does not build).</summary>
internal sealed class StubPopup : Popup
{
    /// <summary>
    /// Passed as the template's factory. The StubPopup component is what makes the object
    /// acceptable to the popup stack; an object without a popup component is refused, as the test
    /// with "NotAPopup" shows.
    /// </summary>
    public static SceneObject Build()
    {
        var obj = new SceneObject("StubPopup") { Tag = "UI" };
        obj.AddComponent<RectTransform>();
        obj.AddComponent<StubPopup>();
        return obj;
    }
}
