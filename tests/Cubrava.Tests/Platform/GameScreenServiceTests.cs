/*
 * Plays whole games on the game screen and checks that each mode reports its end as one playend
 * event with the right score and continue count, and that a ready rewarded advertisement is not
 * requested again. Playing sets the mode and creates the services before the scene loads,
 * PlaySingleCellOntoCheckeredBoard leaves the game without space, and ToTheResult steps until the
 * result screen. PlayEnd and Fields then read the event from the static AnalyticsSdk. The modes
 * differ in where the score comes from: the classic and weekly records, or the screen in time
 * attack.
 */
using Cubrava.Platform.Sdk;
using Cubrava.Tests.Game;
using VN;

namespace Cubrava.Tests.Platform;

/// <summary>The service layer as the game screen and the saved game document reach it.</summary>
public sealed class GameScreenServiceTests : IDisposable
{
    /// <summary>
    /// Alternated over eight rows, these two make a chessboard in which no two empty cells share an
    /// edge. A letter is a filled cell and a dot an empty one.
    /// </summary>
    private const string Checkered0 = "R.R.R.R.";
    private const string Checkered1 = ".O.O.O.O";

    public GameScreenServiceTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void TheGameScreenAsksForARewardedAdOnlyWhenNoneIsReady()
    {
        using var game = new GameFixture(beforeLoad: _ => VNPlatform.CreateServices());
        // Loading the screen has already made one request, which the 0.6 seconds below give time
        // to finish.
        Assert.Equal(1, RewardedAd.LoadRequests);
        game.Host.StepSeconds(0.6f);
        Assert.True(VNPlatform.Ads!.IsRewardedVideoAvailable());

        game.Scene.InitAds();

        Assert.Equal(1, RewardedAd.LoadRequests);
    }

    /// <summary>A game of the mode on the real screen, with the service layer as the home screen leaves it.</summary>
    private static GameFixture Playing(EGameMode mode)
    {
        // Runs ahead of the scene load, so the screen finds the mode and the services in place
        // when it starts.
        var f = new GameFixture(beforeLoad: _ =>
        {
            LocalData.GameData.NextGameMode = mode;
            VNPlatform.CreateServices();
        });
        f.StartPlay();
        return f;
    }

    /// <summary>A checkered board on which only single cells fit; the release of the single cell ends the game.</summary>
    private static void PlaySingleCellOntoCheckeredBoard(GameFixture f, BlockSetData? middle)
    {
        f.SetBoard(Checkered0, Checkered1, Checkered0, Checkered1, Checkered0, Checkered1, Checkered0, Checkered1);
        // The middle set must be one that fits nowhere, such as the 3 by 3 square, or the game
        // would go on after the drop. The weekly test passes null and puts the square into its
        // record instead.
        f.Offer(BoardText.Shape("#"), middle, null);
        // Row 0, column 1 is empty, so the cell fits, and it completes no line: its row and its
        // column each go from four filled cells to five of eight.
        f.Drop(f.Scene.Left!, 0, 1);
        Assert.Equal(EStatus.NOSPACE, f.Manager.Status);
    }

    /// <summary>
    /// Accepts both end states, because a game may end with a new best score. The limit of 900
    /// steps turns a hang into a failure.
    /// </summary>
    private static void ToTheResult(GameFixture f) =>
        Assert.True(f.Host.StepUntil(() => f.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 900), "no result screen");

    /// <summary>
    /// Fails on two events as well as on none, so a game reported twice is caught.
    /// </summary>
    private static LoggedEvent PlayEnd() => Assert.Single(AnalyticsSdk.Events, e => e.Name == "playend");

    private static string[] Fields(LoggedEvent e) => e.Parameters.Select(p => p.ToString()).ToArray();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AClassicGameReportsTheReviveTakenThroughThePopup(bool takeRevive, int continues)
    {
        using var f = Playing(EGameMode.CLASSIC);
        Assert.True(f.Host.StepUntil(() => VNPlatform.Ads!.IsRewardedVideoAvailable(), 120), "no advertisement loaded");
        // A starting score of 250 shows that the event carries the real total. The few points of
        // the drops come on top, which the range of 250 to 300 below allows for without fixing
        // them.
        f.Scene.Score!.SetScore(250);
        var square = BoardText.Shape("###", "###", "###");

        PlaySingleCellOntoCheckeredBoard(f, square);
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() is RevivePopup, 90), "no revive offered");
        var popup = BaseScene.Instance!.GetTopPopup()!;
        f.Host.Step();
        if (takeRevive)
        {
            f.Host.Click(popup.SceneObject.FindDescendant("ButtonRevive")!);
            Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.PLAY, 30), "play never resumed");
            Assert.Equal(1, f.Manager.RevivesTaken);

            // The revived game ends for good, once the popup's dim panel has gone: the revive is offered once a game.
            f.Host.StepSeconds(0.1f);
            PlaySingleCellOntoCheckeredBoard(f, square);
        }

        ToTheResult(f);
        f.Host.Step();

        // With the revive taken, the game ran out of space twice, yet only the final end may be
        // reported.
        var e = PlayEnd();
        Assert.Equal(
            new[] { "tag=Playend", "play_mode=Classic", "score=" + f.Data.Classic.Score, "continue_count=" + continues },
            Fields(e));
        Assert.InRange(f.Data.Classic.Score, 250, 300);
        Assert.IsType<long>(e.Parameters[3].Value);
        Assert.False(f.Data.Classic.ShowAd);

        // The next game starts without a revive of its own.
        f.Manager.Replay();
        f.StartPlay();
        Assert.Equal(0, f.Manager.RevivesTaken);
    }

    [Fact]
    public void AClassicGameEndedFromTheMenuAfterItsReviveReportsIt()
    {
        using var f = Playing(EGameMode.CLASSIC);
        Assert.True(f.Host.StepUntil(() => VNPlatform.Ads!.IsRewardedVideoAvailable(), 120), "no advertisement loaded");
        PlaySingleCellOntoCheckeredBoard(f, BoardText.Shape("###", "###", "###"));
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() is RevivePopup, 90), "no revive offered");
        f.Host.Step();
        f.Host.Click(BaseScene.Instance!.GetTopPopup()!.SceneObject.FindDescendant("ButtonRevive")!);
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.PLAY, 30), "play never resumed");

        // Replay ends the game without a result screen. The event is read with no host step in
        // between, so it must be out when this call returns.
        f.Scene.OnClickReplay();

        Assert.Contains("continue_count=1", Fields(PlayEnd()));
    }

    [Fact]
    public void ATimeAttackGameReportsTheScoreOnScreenAndNoContinue()
    {
        using var f = Playing(EGameMode.TIMEATTACK);
        // Row 0 lacks only its last cell, so the drop at column 7 completes it and brings a score.
        f.SetBoard("OOOOOOO.", "........", "........", "........", "........", "........", "........", "........");
        f.Offer(BoardText.Shape("#"), BoardText.Shape("#"), BoardText.Shape("#"));
        f.Drop(f.Scene.Left!, 0, 7);
        Assert.True(f.Score > 0);

        // Puts the clock just short of the limit, so that a single step ends the game.
        f.Manager.PlayTime = 59.99f;
        f.Host.Step();
        Assert.Equal(EStatus.TIMEISUP, f.Manager.Status);
        ToTheResult(f);
        f.Host.Step();

        var e = PlayEnd();
        Assert.Equal(new[] { "tag=Playend", "play_mode=TimeAttack", "score=" + f.Score, "continue_count=0" }, Fields(e));
        // The record still holds 0 while the screen shows points, so the reported score cannot
        // have come from the record.
        Assert.Equal(0, f.Data.TimeAttack.Score);
    }

    [Fact]
    public void AWeeklyGameReportsItsRecordsScoreAndNoContinue()
    {
        using var f = Playing(EGameMode.WEEKLYCHALLENGE);

        // The entry after the first is the 3 by 3 square, which fits nowhere on the board left.
        var templates = TemplateManager.Instance;
        var square = BoardText.Shape("###", "###", "###");
        // Finds the square by its shape, so the test does not depend on the order of the
        // templates. First throws if none matches.
        int squareId = Enumerable.Range(0, templates.TemplateCount).First(i => templates.GetTemplate(i).IsSameBlockSet(square));
        f.Data.WeeklyChallenge.Indice[1] = squareId;
        PlaySingleCellOntoCheckeredBoard(f, null);
        ToTheResult(f);
        f.Host.Step();

        var e = PlayEnd();
        // The one cell placed is worth one point, and here the record holds it, unlike in time
        // attack.
        Assert.Equal(1, f.Data.WeeklyChallenge.Score);
        Assert.Equal(new[] { "tag=Playend", "play_mode=WeeklyChallenge", "score=1", "continue_count=0" }, Fields(e));
    }
}
