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
        var watch = Stopwatch.StartNew();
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

        watch.Stop();
        output_.WriteLine($"{Games} games, {moves} moves in {watch.Elapsed.TotalSeconds:F2} s: {Games / watch.Elapsed.TotalSeconds:F1} games/s; scores {string.Join(", ", scores)}");
        Assert.Equal(Games, f.Data.ClassicPlayCount);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.ReviewPopupShown, 0));
        Assert.Empty(f.Errors());
    }

    /// <summary>Picks a random piece that fits and drops it at a random place where it fits.</summary>
    private static void PlayRandomMove(GameFixture f, Random random)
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
        Assert.True(f.Score > score, "the move placed nothing");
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
