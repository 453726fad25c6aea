using System.Diagnostics;
using Cubrava.Engine;
using Xunit.Abstractions;

namespace Cubrava.Tests.Game;

/// <summary>
/// A bot that plays random legal moves with the pointer, game after game, through the ending, the
/// result screen and its play button: nothing may log an error, stall or keep pooled objects.
/// </summary>
public class BotTests
{
    private const int Games = 24;
    private const int MaxMovesPerGame = 600;

    private readonly ITestOutputHelper output_;

    public BotTests(ITestOutputHelper output) => output_ = output;

    [Fact]
    public void RandomLegalMovesPlayWholeGamesWithoutErrorsStallsOrLeaks()
    {
        using var f = new GameFixture(seed: 20261230, beforeLoad: h => h.Engine.Resources.Register("Popups/ReviewPopup", SelfClosingPopup.Build));
        var random = new Random(7);
#pragma warning disable RS0030 // only the report line of this long run reads real time
        var watch = Stopwatch.StartNew();
#pragma warning restore RS0030
        int moves = 0;
        int? outstanding = null;
        var scores = new List<int>();

        for (int game = 0; game < Games; game++)
        {
            f.StartPlay();

            // Every game starts holding the same pooled objects: the board's and the pieces'.
            int held = Outstanding();
            outstanding ??= held;
            Assert.Equal(outstanding, held);

            int made = 0;
            while (f.Manager.Status == EStatus.PLAY)
            {
                Assert.True(made++ < MaxMovesPerGame, "game " + game + " never ended");
                PlayRandomMove(f, random);
                moves++;
            }

            Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
            Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 900), "no result screen");
            scores.Add(f.Score);
            f.Host.Step();
            var button = f.Manager.Status == EStatus.BESTSCORE ? f.Scene.ButtonBestScorePlay! : f.Scene.ButtonGameOverPlay!;
            Assert.True(f.Host.StepUntil(() => button.GetComponent<Button>()!.Interactable, 200), "the play button stayed locked");
            f.Host.Click(button);
            Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 200), "no next game");
        }

#pragma warning disable RS0030 // only the report line of this long run reads real time
        watch.Stop();
        output_.WriteLine($"{Games} games, {moves} moves in {watch.Elapsed.TotalSeconds:F2} s: {Games / watch.Elapsed.TotalSeconds:F1} games/s; scores {string.Join(", ", scores)}");
#pragma warning restore RS0030
        Assert.Equal(Games, f.Data.ClassicPlayCount);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.ReviewPopupShown, 0));
        Assert.Empty(f.Errors());
    }

    // ---- every mode, with the menu, the back key and a relaunch ----

    private const int GamesPerMode = 2;
    private const int MaxActionsPerGame = 1500;

    /// <summary>
    /// Plays two whole games of a mode with random legal moves, pressing the menu (to resume or to
    /// replay) and the back key at random moments, and relaunches once after the given number of
    /// moves of the first game: the relaunch must resume the game in progress (classic, weekly),
    /// start the tutorial again or, in time attack, start a new game.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.CLASSIC, 11, 4)]
    [InlineData(EGameMode.CLASSIC, 12, 9)]
    [InlineData(EGameMode.TIMEATTACK, 23, 5)]
    [InlineData(EGameMode.TIMEATTACK, 22, 12)]
    [InlineData(EGameMode.TUTORIAL, 31, 1)]
    [InlineData(EGameMode.TUTORIAL, 32, 6)]
    [InlineData(EGameMode.WEEKLYCHALLENGE, 41, 3)]
    [InlineData(EGameMode.WEEKLYCHALLENGE, 42, 8)]
    public void EveryModePlaysThroughMenusBackKeysAndARelaunch(EGameMode mode, int seed, int relaunchAfter)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-bot-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        var f = Launch(mode, seed, dir);
        var held = new Dictionary<EGameMode, string>();
        var log = new List<string>();
        try
        {
            int finished = 0;
            int moves = 0;
            int actions = 0;
            bool relaunched = false;
            bool started = false;
            bool bonusFlew = false;
            int marked = 0;
            while (finished < GamesPerMode)
            {
                Assert.True(actions++ < MaxActionsPerGame * GamesPerMode, $"stalled in {f.Manager.Status} after {string.Join(", ", log.TakeLast(12))}");
                var status = f.Manager.Status;
                bonusFlew |= f.Manager.TimeBonusJumpCount > 0;
                marked = Math.Max(marked, f.Manager.TimeBonusCount);
                switch (status)
                {
                    case EStatus.PLAY:
                        if (!started)
                        {
                            // Once the last game's effects are over, every game holds the same pooled
                            // objects for its mode: the board's, and 25 cells and 25 shadows for each
                            // piece that has been used since the launch.
                            started = true;
                            f.Host.StepSeconds(1.5f);
                            Assert.Equal(64 + 50 * PiecesInUse(f), Held("Block"));
                            var n = HeldByPool();
                            Assert.Equal(held.TryAdd(f.Manager.GameMode, n) ? n : held[f.Manager.GameMode], n);
                            continue;
                        }

                        if (!relaunched && moves >= relaunchAfter)
                        {
                            relaunched = true;
                            log.Add("relaunch");
                            f = Relaunch(f, mode, seed, dir);
                            started = false;
                            continue;
                        }

                        int r = random.Next(100);
                        if (r < 3 && Shown(f.Scene.ButtonMenu))
                        {
                            log.Add("menu");
                            Menu(f, random.Next(2) == 0 ? "ButtonClose" : null);
                        }
                        else if (r < 5 && Shown(f.Scene.ButtonMenu))
                        {
                            log.Add("replay");
                            Menu(f, "ButtonReplay");
                            started = false;
                        }
                        else if (r < 8)
                        {
                            log.Add("back");
                            BackTwice(f);
                        }
                        else
                        {
                            log.Add("move");
                            if (BotMove(f, random))
                            {
                                moves++;
                            }
                        }

                        break;

                    case EStatus.NOSPACE or EStatus.TIMEISUP:
                        // The back key stays live behind the ending; pressed only once the revive is decided, so the exit popup cannot race it.
                        if (f.Manager.EndingPhase >= GameManager.ENDING_SWEEP && random.Next(40) == 0)
                        {
                            log.Add("back in the ending");
                            BackTwice(f);
                        }
                        else
                        {
                            f.Host.Step();
                        }

                        break;

                    case EStatus.GAMEOVER or EStatus.BESTSCORE:
                        var button = status == EStatus.BESTSCORE ? f.Scene.ButtonBestScorePlay! : f.Scene.ButtonGameOverPlay!;
                        // The result screen locks its play button on its first frame, until the count-up ends.
                        Assert.True(f.Host.StepUntil(() => (f.Manager.GameOverPhase != GameManager.RESULT_SHOW || f.Manager.BestScorePhase != GameManager.RESULT_SHOW) && button.GetComponent<Button>()!.Interactable, 200), "the play button stayed locked");
                        if (random.Next(2) == 0)
                        {
                            log.Add("back at the result");
                            BackTwice(f);
                        }

                        log.Add("play again");
                        f.Host.Click(button);
                        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START, 200), $"no next game: {f.Manager.Status} {f.Manager.GameOverPhase} {f.Manager.BestScorePhase} after {string.Join(", ", log.TakeLast(5))}");
                        finished++;
                        started = false;
                        break;

                    default:
                        f.Host.Step();
                        break;
                }
            }

            Assert.True(relaunched, "the game never got to the relaunch");
            Assert.Empty(f.Errors());

            // Reported, not required: random drops clear a marked cell only now and then.
            output_.WriteLine($"{mode}, seed {seed}: {moves} moves, bonus cells marked {marked}, one flew: {bonusFlew}; {string.Join(" ", log.Where(l => l != "move"))}");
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

    internal static GameFixture Launch(EGameMode mode, int seed, string dir)
    {
        var f = new GameFixture(seed: seed, dataDirectory: dir, beforeLoad: h =>
        {
            h.Engine.Resources.Register("Popups/ReviewPopup", SelfClosingPopup.Build);

            // The home screen reads the document first and sends a player who has done the tutorial to classic.
            var data = LocalData.GameData;
            data.LoadGameData();
            data.NextGameMode = mode == EGameMode.TUTORIAL && data.TutorialPlayed ? EGameMode.CLASSIC : mode;
        });
        Assert.True(f.Host.StepUntil(() => GameManager.Instance.Exists() && f.Manager.Status == EStatus.PLAY, 600), "the game never started");
        return f;
    }

    /// <summary>Quits in the middle of play and launches again on the same data: the game must come back as it was left.</summary>
    internal static GameFixture Relaunch(GameFixture f, EGameMode mode, int seed, string dir)
    {
        var playing = f.Manager.GameMode;
        var before = Snapshot(f);
        int best = f.Scene.BestScoreValue;
        f.Host.Engine.Quit();
        Assert.Empty(f.Errors());
        f.Dispose();

        var g = Launch(mode, seed + 1000, dir);
        g.Host.Step();
        switch (playing)
        {
            case EGameMode.CLASSIC or EGameMode.WEEKLYCHALLENGE:
                Assert.Equal(playing, g.Manager.GameMode);
                Assert.Equal(before, Snapshot(g));
                break;
            case EGameMode.TUTORIAL:
                // The tutorial was not finished: it starts again from its first board.
                Assert.Equal(EGameMode.TUTORIAL, g.Manager.GameMode);
                Assert.Equal(0, g.Manager.TutorialPhase);
                break;
            case EGameMode.TIMEATTACK:
                // A time-attack game is never resumed: a new one starts, the best is kept.
                Assert.Equal(EGameMode.TIMEATTACK, g.Manager.GameMode);
                Assert.Equal(0, g.Score);
                Assert.Equal(best, g.Scene.BestScoreValue);
                break;
        }

        Assert.Empty(g.Errors());
        return g;
    }

    /// <summary>The board with colours, the pieces offered, the score and (classic) the combo.</summary>
    internal static string Snapshot(GameFixture f)
    {
        var text = new System.Text.StringBuilder(f.Colours());
        foreach (var slot in f.Slots)
        {
            if (!slot.SceneObject.ActiveSelf)
            {
                text.Append("- ");
                continue;
            }

            text.Append(slot.Color).Append(' ');
            for (int i = 0; i < slot.RowCount; i++)
            {
                for (int j = 0; j < slot.ColumnCount; j++)
                {
                    text.Append(slot.BlockInfos[i, j] > 0 ? '#' : '.');
                }

                text.Append('/');
            }

            text.Append(' ');
        }

        text.Append(" score ").Append(f.Score);
        if (f.Manager.GameMode == EGameMode.CLASSIC)
        {
            text.Append(" combo ").Append(f.Scene.Combo!.GetComboCount()).Append(' ').Append(f.Scene.Combo.GetComboHeart());
        }

        return text.ToString();
    }

    private static bool Shown(SceneObject? obj) => obj.Exists() && obj.ActiveInHierarchy;

    private static Popup? Top() => BaseScene.Instance!.GetTopPopup();

    /// <summary>Opens the menu with its button, then closes it (close button or back key) or presses replay.</summary>
    private static void Menu(GameFixture f, string? press)
    {
        f.Host.Click(f.Scene.ButtonMenu!);
        Assert.True(f.Manager.IsPaused);
        Assert.True(f.Host.StepUntil(() => Top() is MenuPopup, 30), "the menu never opened");
        var menu = Top()!;
        if (press == null)
        {
            f.Host.Back();
        }
        else
        {
            f.Host.Click(menu.SceneObject.FindDescendant(press)!);
        }

        Assert.True(f.Host.StepUntil(() => Top() == null, 30), "the menu never closed");
        AfterPopup(f);
        Assert.False(f.Manager.IsPaused);
        if (press == "ButtonReplay")
        {
            Assert.True(f.Manager.Status is EStatus.INIT or EStatus.START, "replay did not start a new game");
            Assert.Equal(0, f.Score);
        }
    }

    /// <summary>The back key with no popup open asks whether to leave; a second press closes the question.</summary>
    private static void BackTwice(GameFixture f)
    {
        Assert.Null(Top());
        f.Host.Back();
        Assert.True(f.Host.StepUntil(() => Top() is ExitPopup, 30), "the back key opened no exit popup");
        f.Host.Back();
        Assert.True(f.Host.StepUntil(() => Top() == null, 30), "a second back did not close the exit popup");
        AfterPopup(f);
    }

    /// <summary>The dim panel goes a moment after its popup; until then it takes the presses.</summary>
    private static void AfterPopup(GameFixture f) => f.Host.StepSeconds(0.1f);

    /// <summary>One move of the bot in any mode; false when it placed nothing.</summary>
    internal static bool BotMove(GameFixture f, Random random)
    {
        switch (f.Manager.GameMode)
        {
            case EGameMode.TUTORIAL:
                return TutorialMove(f, random);
            case EGameMode.TIMEATTACK:
                int r = random.Next(20);
                if (r == 0)
                {
                    f.Host.Click(random.Next(2) == 0 ? f.Scene.ButtonRotate! : f.Scene.ButtonRefresh!);
                    f.Host.StepSeconds(0.4f);
                    return false;
                }

                if (r < 4 || !AnyPlayable(f))
                {
                    // Time attack ends by time: the bot also lets the clock run.
                    f.Host.StepSeconds(random.Next(1, 40) * 0.1f);
                    return false;
                }

                break;
        }

        PlayRandomMove(f, random);
        return true;
    }

    private static bool AnyPlayable(GameFixture f)
    {
        foreach (var slot in f.Slots)
        {
            if (slot.SceneObject.ActiveSelf && f.Fits(slot.Data).Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The tutorial takes its given piece only at its spot: the bot tries the places where the
    /// piece fits, in a random order, until one is taken, then waits for the next board.
    /// </summary>
    private static bool TutorialMove(GameFixture f, Random random)
    {
        var middle = f.Scene.Middle!;
        if (!middle.SceneObject.ActiveSelf)
        {
            f.Host.Step();
            return false;
        }

        int phase = f.Manager.TutorialPhase;
        var fits = f.Fits(middle.Data).OrderBy(_ => random.Next()).ToList();
        Assert.NotEmpty(fits);
        foreach (var (row, column) in fits)
        {
            var board = f.Picture();
            f.Drop(middle, row, column + GameFixture.FirstColumn(middle.Data));
            if (f.Manager.GameMode != EGameMode.TUTORIAL)
            {
                // The last board handed over to classic.
                Assert.Equal(EStatus.PLAY, f.Manager.Status);
                return true;
            }

            if (f.Picture() != board)
            {
                Assert.True(f.Host.StepUntil(() => f.Manager.TutorialPhase == phase + 1, 300), "the next tutorial board never came");
                return true;
            }

            Assert.Equal(phase, f.Manager.TutorialPhase);
        }

        Assert.Fail("the tutorial took its piece nowhere");
        return false;
    }

    /// <summary>Picks a random piece that fits and drops it at a random place where it fits.</summary>
    internal static void PlayRandomMove(GameFixture f, Random random)
    {
        var playable = new List<BlockSet>();
        foreach (var slot in f.Slots)
        {
            if (slot.SceneObject.ActiveSelf && f.Fits(slot.Data).Count > 0)
            {
                playable.Add(slot);
            }
        }

        if (playable.Count == 0)
        {
            // A tray where nothing fits is ended by the next release of a piece.
            var any = f.Slots.First(s => s.SceneObject.ActiveSelf);
            var at = f.Press(any);
            f.Host.PointerUp(at);
            f.Host.Step();
            return;
        }

        var piece = playable[random.Next(playable.Count)];
        var fits = f.Fits(piece.Data);
        var (row, column) = fits[random.Next(fits.Count)];
        int score = f.Score;
        f.Drop(piece, row, column + GameFixture.FirstColumn(piece.Data), 1);

        // Time up during the drag sends the piece home.
        Assert.True(f.Score > score || f.Manager.Status != EStatus.PLAY, "the move placed nothing");
    }

    /// <summary>The pooled objects out of their pools, per pool.</summary>
    private static string HeldByPool()
    {
        var pools = ResourceManager.instance!;
        var held = new System.Text.StringBuilder();
        foreach (var (path, _) in ResourceManager.PoolTable)
        {
            var pool = pools.GetPool(path[(path.LastIndexOf('/') + 1)..])!;
            if (pool.StackCount != pool.FreeCount && pool.PoolKey != "Block")
            {
                held.Append(pool.PoolKey).Append(' ').Append(pool.StackCount - pool.FreeCount).Append("; ");
            }
        }

        return held.ToString();
    }

    private static int Held(string key)
    {
        var pool = ResourceManager.instance!.GetPool(key)!;
        return pool.StackCount - pool.FreeCount;
    }

    /// <summary>Pieces that took their cells from the pool (a piece takes them when it is first dealt).</summary>
    private static int PiecesInUse(GameFixture f)
    {
        int n = 0;
        foreach (var piece in f.Host.Engine.FindObjectsOfType<BlockSet>(true))
        {
            if (piece.SceneObject.Find("Blocks") != null)
            {
                n++;
            }
        }

        return n;
    }

    private static int Outstanding()
    {
        var pools = ResourceManager.instance!;
        int n = 0;
        foreach (var (path, _) in ResourceManager.PoolTable)
        {
            var pool = pools.GetPool(path[(path.LastIndexOf('/') + 1)..])!;
            n += pool.StackCount - pool.FreeCount;
        }

        return n;
    }
}

/// <summary>A popup that closes itself on its first frame (the review popup is not part of this screen).</summary>
internal sealed class SelfClosingPopup : Popup
{
    public static SceneObject Build()
    {
        var obj = new SceneObject("SelfClosingPopup") { Tag = "UI" };
        obj.AddComponent<RectTransform>();
        obj.AddComponent<SelfClosingPopup>();
        return obj;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Close();
    }
}
