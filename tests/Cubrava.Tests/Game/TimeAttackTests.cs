/*
 * Exercises a time-attack round of 60 seconds on the game screen, where PlayTime counts up and the
 * two labels show what is left. Each test gets a game from Playing, then either sets PlayTime and
 * runs a frame of no length through ClockAt, or steps real frames so that flights, sounds and
 * popups advance. Results are read from the labels, the timer's animator, the count of sounding
 * countdowns and the sprite pools. PlayTime must be set before the step that is to react to it,
 * since labels, countdown, bonus marks and time up are checked only after a frame.
 */
using System.Numerics;
using Cubrava.Engine;
using Cubrava.Tests.Sound;

namespace Cubrava.Tests.Game;

/// <summary>The time-attack clock: its labels, the countdown, the bonus cells and their flight to the timer, time up.</summary>
public class TimeAttackTests
{
    /// <summary>
    /// Start point for bonus flights begun by hand with DoTimeBonus, in tests that need a flight
    /// but no cleared cell.
    /// </summary>
    private static readonly Vector3 Somewhere = GameFixture.CellCenter(3, 3);

    /// <summary>A time-attack game in play, with a sound manager that knows the countdown.</summary>
    private static GameFixture Playing()
    {
        // The mode is set in the hook that runs before the load, so the game screen already starts
        // as time attack.
        var f = new GameFixture(beforeLoad: h =>
        {
            LocalData.GameData.NextGameMode = EGameMode.TIMEATTACK;
            MakeSoundManager();
        });
        f.StartPlay();
        return f;
    }

    private static void MakeSoundManager() =>
        SoundManagerRig.Make(2, m => m.Sounds = new List<AudioClip> { new("countdown", new short[1000 * 10], 1000, false) });

    /// <summary>
    /// Joins the seconds label and the hundredths label, so 47.65 is compared as one string.
    /// </summary>
    private static string Clock(GameFixture f) => f.Scene.TextTimer1!.Text + f.Scene.TextTimer2!.Text;

    private static bool TimerActive(GameFixture f) => f.Scene.Timer!.GetComponent<Animator>()!.GetBool("Active");

    /// <summary>Runs the clock once at exactly the given play time (a frame of no length).</summary>
    private static void ClockAt(GameFixture f, float playTime)
    {
        f.Manager.PlayTime = playTime;
        f.Host.Step(1, 0f);
    }

    /// <summary>
    /// Sprites waiting in the pool: one fewer for each bonus in flight, and back to the earlier
    /// number after landing.
    /// </summary>
    private static int FreeBonusSprites() => ResourceManager.instance!.GetPool("BonusTime")!.FreeCount;

    private static int MarkedCells(GameFixture f)
    {
        int n = 0;
        foreach (var block in f.Board.Blocks)
        {
            if (block!.IsBonusTime)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The label is 60 minus the play time, cut and not rounded: 12.345 leaves 47.655 and shows
    /// 47.65. At 59.995 it already shows 0.00 while the game is still in play, because only
    /// reaching 60 ends it.
    /// </summary>
    [Theory]
    [InlineData(0.016f, "59.98")]
    [InlineData(12.345f, "47.65")]
    [InlineData(30.5f, "29.50")]
    [InlineData(55f, "5.00")]
    [InlineData(59.995f, "0.00")]
    public void TheLabelsShowTheTimeLeftInWholeSecondsAndTruncatedHundredths(float playTime, string shown)
    {
        using var f = Playing();
        ClockAt(f, playTime);
        Assert.Equal(shown, Clock(f));
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
    }

    [Fact]
    public void TimeUpDuringADragTakesThePreviewOffSendsThePieceHomeAndEndsTheGame()
    {
        using var f = Playing();
        f.Offer(BoardText.Shape("##"), BoardText.Shape("#"), BoardText.Shape("###"));
        var left = f.Scene.Left!;
        var home = left.SceneObject.Position;
        var pressed = f.Press(left);
        // The preview must be on the board first, or its absence after time up would prove
        // nothing.
        f.DragTo(left, pressed, 2, 2);
        Assert.Contains('o', f.Picture());

        f.Manager.PlayTime = 59.99f;
        // This one frame carries the clock from 59.99 past 60 with the piece still held; the
        // pointer is never released.
        f.Host.Step();
        Assert.Equal(EStatus.TIMEISUP, f.Manager.Status);
        Assert.Equal("0.00", Clock(f));
        Assert.False(TimerActive(f));
        Assert.False(f.Manager.IsTouching);
        Assert.DoesNotContain('o', f.Picture());
        Assert.Equal(home, left.SceneObject.Position);

        // The banner of time up, and no revive: the sweep and the result follow.
        f.Host.Step();
        Assert.True(f.Scene.TimeIsUp!.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 300));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheCountdownTicksInTheLastFiveSecondsAndALandingBonusTurnsItOff()
    {
        using var f = Playing();
        // The countdown begins at exactly 55, five seconds before the end: 54.9 is still quiet.
        ClockAt(f, 54.9f);
        Assert.False(f.Manager.IsCountingDown);

        ClockAt(f, 55f);
        Assert.True(f.Manager.IsCountingDown);
        Assert.True(TimerActive(f));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, SoundManagerRig.CountdownsSounding());

        // A bonus collected at 55.5 lands a second later, at about 56.5: 51.5 s of play, 8.5 s left.
        f.Manager.DoTimeBonus(Somewhere);
        Assert.True(f.Host.StepUntil(() => f.Manager.TimeBonusJumpCount == 0, 120));
        Assert.Equal(51.5f, f.Manager.PlayTime, 0.05f);
        // The landing has changed PlayTime; the next clock frame sees more than five seconds left
        // and turns the countdown off.
        f.Host.Step();
        Assert.False(f.Manager.IsCountingDown);
        Assert.False(TimerActive(f));
        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
        Assert.StartsWith("8.", Clock(f));
    }

    [Fact]
    public void APauseSilencesTheCountdownUntilTheClockRunsAgain()
    {
        using var f = Playing();
        ClockAt(f, 56f);
        // ClockAt only switches the countdown on; a further frame runs before the sound is
        // counted.
        f.Host.Step();
        Assert.Equal(1, SoundManagerRig.CountdownsSounding());

        f.Manager.PauseGame();
        f.Host.StepSeconds(1f);
        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
        Assert.False(TimerActive(f));

        f.Manager.ResumeGame();
        // The countdown comes back by itself, since the clock still stands in the last five
        // seconds after the pause.
        f.Host.Step(2);
        Assert.True(f.Manager.IsCountingDown);
        Assert.Equal(1, SoundManagerRig.CountdownsSounding());

        // Time up silences it as well.
        f.Manager.PlayTime = 60f;
        f.Host.Step();
        Assert.Equal(EStatus.TIMEISUP, f.Manager.Status);
        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
    }

    [Fact]
    public void TheExitQuestionStandsTheClockAndTheCountUpStillUntilItsNoGoesOn()
    {
        using var f = Playing();
        f.Offer(BoardText.Shape("##"), BoardText.Shape("#"), BoardText.Shape("###"));
        ClockAt(f, 10f);
        f.Scene.Score!.SetScore(500);
        // A count-up of one second, caught after a quarter of it, leaves the shown score between
        // 500 and 620, so a standstill and a later advance can both be seen.
        f.Scene.Score.AddScore(120, 1.0f);
        f.Host.StepSeconds(0.25f);
        var left = f.Scene.Left!;
        var home = left.SceneObject.Position;
        var dragged = f.DragTo(left, f.Press(left), 2, 2);
        Assert.True(f.Manager.IsTouching);

        // The back key with no popup open: the exit question, over a game that stands still from
        // that frame on; the piece in hand goes back to its slot.
        f.Host.Back();
        Assert.False(f.Manager.IsTouching);
        Assert.Equal(home, left.SceneObject.Position);
        // The release comes after the piece has gone home and must not drop it on the board.
        f.Host.PointerUp(dragged);
        // Read before the popup has opened, so the later comparison also covers the frames in
        // which it opens.
        string clock = Clock(f), score = f.ShownScore;
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() is ExitPopup, 30), "the back key opened no exit popup");
        var exit = BaseScene.Instance!.GetTopPopup()!;
        float time = f.Manager.PlayTime;
        f.Host.StepSeconds(1.5f);
        Assert.Equal(time, f.Manager.PlayTime);
        Assert.Equal(clock, Clock(f));
        Assert.Equal(score, f.ShownScore);

        Assert.True(f.Manager.IsPaused);

        // Its NO, pressed as a player would: play goes on from where it stood.
        f.Host.Click(exit.SceneObject.FindDescendant("ButtonCancel")!);
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() == null, 30), "NO did not close the exit popup");
        Assert.False(f.Manager.IsPaused);
        f.Host.StepSeconds(0.5f);
        // Only the half second after NO is added; the 1.5 seconds under the popup do not count.
        Assert.Equal(time + 0.5f, f.Manager.PlayTime, 0.05f);
        Assert.NotEqual(clock, Clock(f));
        Assert.NotEqual(score, f.ShownScore);
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ABonusInFlightHoldsTheClockAtZeroUntilItLandsWithFiveSeconds()
    {
        using var f = Playing();
        int free = FreeBonusSprites();
        // Half a second from 59.8 would reach 60.3, but with a flight pending the clock stops at
        // 60 and the game stays in play.
        f.Manager.PlayTime = 59.8f;
        f.Manager.DoTimeBonus(Somewhere);
        Assert.Equal(free - 1, FreeBonusSprites());

        f.Host.StepSeconds(0.5f);
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.Equal(60f, f.Manager.PlayTime);
        Assert.Equal("0.00", Clock(f));

        Assert.True(f.Host.StepUntil(() => f.Manager.TimeBonusJumpCount == 0, 120));
        // Exactly 60 minus 5: time spent waiting at zero is not charged, hence the narrow
        // tolerance.
        Assert.Equal(55f, f.Manager.PlayTime, 0.001f);
        Assert.Equal(free, FreeBonusSprites());
        f.Host.Step();
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.StartsWith("4.9", Clock(f));

        // The five seconds given back run out in their turn.
        f.Host.StepSeconds(5f);
        Assert.Equal(EStatus.TIMEISUP, f.Manager.Status);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ABonusCellClearedByALineFliesToTheTimer()
    {
        using var f = Playing();
        f.SetBoard("........", "........", "........", "........", "........", "........", "........", "RRRRRRR.");
        // Marked by hand, so the test does not depend on which cell the random choice would take.
        f.Board.Blocks[7, 2]!.SetBonusTime(true);
        f.Offer(BoardText.Shape("#"), null, null);
        // Before the first scheduled mark, so the line holds only this bonus.
        f.Manager.PlayTime = 10f;
        int free = FreeBonusSprites();

        f.Drop(f.Scene.Left!, 7, 7);
        Assert.DoesNotContain('#', f.Picture());
        Assert.False(f.Board.Blocks[7, 2]!.IsBonusTime);
        Assert.Equal(1, f.Manager.TimeBonusJumpCount);
        Assert.Equal(free - 1, FreeBonusSprites());
        float before = f.Manager.PlayTime;

        // It grows for half a second, then jumps for half a second and gives its five seconds.
        Assert.True(f.Host.StepUntil(() => f.Manager.TimeBonusJumpCount == 0, 120));
        // One second of flight passes and five are given back: from about 10 to about 6.
        Assert.Equal(before + 1f - 5f, f.Manager.PlayTime, 0.05f);
        Assert.Equal(free, FreeBonusSprites());
        var charge = ResourceManager.instance!.GetPool("FX_Charging")!;
        // The landing takes one charging effect from its pool, which has it back within 1.1
        // seconds.
        Assert.Equal(charge.StackCount - 1, charge.FreeCount);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(charge.StackCount, charge.FreeCount);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void BonusCellsAreMarkedFromTwentySecondsFiveSecondsApartAndNeverMoreThanThree()
    {
        using var f = Playing();
        // Eight filled cells are more than the three marks allowed, so the limit seen below does
        // not come from a lack of cells.
        f.SetBoard("RRRRRRRR", "........", "........", "........", "........", "........", "........", "........");
        ClockAt(f, 19.9f);
        Assert.Equal(0, MarkedCells(f));
        ClockAt(f, 20f);
        Assert.Equal(1, MarkedCells(f));
        ClockAt(f, 24.9f);
        Assert.Equal(1, MarkedCells(f));
        ClockAt(f, 25f);
        ClockAt(f, 30f);
        Assert.Equal(3, MarkedCells(f));
        Assert.Equal(3, f.Manager.TimeBonusCount);
        // Further five-second marks have passed by 45, yet with three cells still marked none is
        // added.
        ClockAt(f, 45f);
        Assert.Equal(3, MarkedCells(f));
    }

    [Fact]
    public void WithNoFilledCellTheFirstBonusWaitsForOne()
    {
        using var f = Playing();
        f.Board.ClearBoard();
        // Both times are past the 20-second mark, but an empty board has no cell to take it, and
        // the count stays at zero.
        ClockAt(f, 21f);
        ClockAt(f, 22f);
        Assert.Equal(0, f.Manager.TimeBonusCount);

        f.SetBoard("........", "........", "........", "...B....", "........", "........", "........", "........");
        // Still before 25, so this is the first mark, made late, and the single filled cell is the
        // only one it can choose.
        ClockAt(f, 22.01f);
        Assert.True(f.Board.Blocks[3, 3]!.IsBonusTime);
        Assert.Equal(1, f.Manager.TimeBonusCount);
    }
}
