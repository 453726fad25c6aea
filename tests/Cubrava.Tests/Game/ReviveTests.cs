using Cubrava.Engine;
using VN;

namespace Cubrava.Tests.Game;

/// <summary>
/// The revive of a classic game on the real game screen, with the advertising stand-in: what it
/// deals, and that it is offered once a game, no more and no less, across a quit and a relaunch.
/// </summary>
public sealed class ReviveTests : IDisposable
{
    // Eight holes, none next to another (diagonals included) and one in every row and column:
    // only the single cell fits, and no line is one cell short of another hole.
    private static readonly string[] Holes =
    {
        ".GGGGGGG", "GG.GGGGG", "GGGG.GGG", "GGGGGG.G", "G.GGGGGG", "GGG.GGGG", "GGGGG.GG", "GGGGGGG.",
    };

    private readonly string dataDir_ = Path.Combine(Path.GetTempPath(), "cubrava-revive-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>A classic game whose screen asked for a rewarded advertisement, in play once it has loaded.</summary>
    private GameFixture Launch(int seed = 1)
    {
        var f = new GameFixture(seed: seed, dataDirectory: dataDir_, beforeLoad: _ => VNPlatform.CreateServices());
        Assert.True(f.Host.StepUntil(() => GameManager.Instance.Exists() && f.Manager.Status != EStatus.INIT && VNPlatform.Ads!.IsRewardedVideoAvailable(), 200), "no advertisement loaded");
        return f;
    }

    /// <summary>Nothing on offer fits the board: the tray's domino is picked up and let go, which ends the game.</summary>
    private static void DeadEnd(GameFixture f)
    {
        f.StartPlay();
        f.SetBoard(Holes);
        f.Offer(BoardText.Shape("##"), null, null);
        var at = f.Press(f.Scene.Left!);
        f.Host.PointerUp(at);
        f.Host.Step();
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
    }

    private static RevivePopup? OpenRevive() => BaseScene.Instance?.GetTopPopup() as RevivePopup;

    private static bool AnyPieceFits(GameFixture f) => f.Slots.Any(s => s.SceneObject.ActiveSelf && f.Fits(s.Data).Count > 0);

    private static void Quit(GameFixture f)
    {
        f.Host.Engine.Quit();
        f.Dispose();
    }

    [Fact]
    public void AGameLeftWhileTheReviveIsOfferedComesBackToItsEndingAndIsOfferedItAgain()
    {
        using (var f = Launch())
        {
            DeadEnd(f);
            Assert.True(f.Host.StepUntil(() => OpenRevive() != null, 120), "no revive offered");
            Quit(f);
        }

        using var g = Launch();
        Assert.True(g.Host.StepUntil(() => g.Manager.Status == EStatus.NOSPACE, 10), "the relaunch stayed in " + g.Manager.Status);
        Assert.True(g.Host.StepUntil(() => OpenRevive() != null, 120), "the revive was not offered again");
        Assert.Equal(EStatus.REVIVE, g.Manager.Status);
        Assert.True(AnyPieceFits(g));

        // Taken this time: play goes on with the easy pieces, and the revive is spent.
        OpenRevive()!.OnClickRevive();
        Assert.True(g.Host.StepUntil(() => g.Manager.Status == EStatus.PLAY, 60));
        Assert.True((bool)g.StoredClassic["ShowRevive"]! && (bool)g.StoredClassic["ShowAd"]!);
        Assert.Empty(g.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReviveIsOfferedOnceAGameAlsoAcrossAQuitAndARelaunch(bool taken)
    {
        using (var f = Launch())
        {
            DeadEnd(f);
            Assert.True(f.Host.StepUntil(() => OpenRevive() != null, 120), "no revive offered");
            if (taken)
            {
                OpenRevive()!.OnClickRevive();
                Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.PLAY, 60));
            }
            else
            {
                OpenRevive()!.Close();
                Assert.True(f.Host.StepUntil(() => f.Manager.IsSweeping, 10));
            }

            Quit(f);
        }

        using var g = Launch();
        if (taken)
        {
            // The game goes on with the easy pieces; when it is lost again there is no second offer.
            DeadEnd(g);
        }

        Assert.True(g.Host.StepUntil(() => g.Manager.IsSweeping || OpenRevive() != null, 200));
        Assert.Null(OpenRevive());
        Assert.True(g.Host.StepUntil(() => g.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 400));
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void EveryReviveDealsAtLeastOneEasyPieceThatFits()
    {
        using var f = Launch(seed: 7);
        int deals = 0;
        for (int game = 0; game < 16; game++)
        {
            DeadEnd(f);
            Assert.True(f.Host.StepUntil(() => OpenRevive() != null, 120), "no revive offered in game " + game);
            Assert.True(AnyPieceFits(f), "game " + game + " was offered pieces that fit nowhere");
            deals += f.Host.Logs.Lines().Count(l => l.StartsWith("[R0] C0 "));
            f.Host.Logs.Clear();

            OpenRevive()!.Close();
            f.Host.Step();
            f.Manager.Replay();
        }

        // On this board one easy tray in eight holds no single cell and is dealt again.
        Assert.True(deals > 16, deals + " easy deals for 16 revives");
    }

    [Fact]
    public void WhenNoEasyPieceCanFitTheReviveIsNotOfferedAndTheGameEnds()
    {
        using var f = Launch();
        f.StartPlay();

        // Every draw is the flat four, which fits nowhere between the holes.
        f.Manager.UseEasyBlock = true;
        DeadEnd(f);

        Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE || OpenRevive() != null, 600));
        Assert.Null(OpenRevive());
        Assert.Contains("GameManager: no easy piece fits the board; the revive is not offered", f.Host.Logs.Lines(LogLevel.Warning));
    }
}
