using Cubrava.Platform.Sdk;
using Cubrava.Tests.Game;
using VN;

namespace Cubrava.Tests.Platform;

/// <summary>The service layer as the game screen and the saved game document reach it.</summary>
public sealed class GameScreenServiceTests : IDisposable
{
    public GameScreenServiceTests() => PlatformFixture.ResetStatics();

    public void Dispose() => PlatformFixture.ResetStatics();

    [Fact]
    public void TheGameScreenAsksForARewardedAdOnlyWhenNoneIsReady()
    {
        using var game = new GameFixture(beforeLoad: _ => VNPlatform.CreateServices());
        Assert.Equal(1, RewardedAd.LoadRequests);
        game.Host.StepSeconds(0.6f);
        Assert.True(VNPlatform.Ads!.IsRewardedVideoAvailable());

        game.Scene.InitAds();

        Assert.Equal(1, RewardedAd.LoadRequests);
    }

    [Fact]
    public void TheSaveOfAFinishedGameSendsThePlayEndWithoutItsPlayTime()
    {
        using var screen = new Save.GameScreenFixture();
        VNPlatform.CreateServices();
        screen.Scene.Score!.SetScore(250);
        screen.Manager.PlayTime = 33.9f;
        screen.Data.SaveGameData(true);
        screen.Data.Classic.ShowAd = true;

        screen.Data.SaveGameData(false);

        var e = Assert.Single(AnalyticsSdk.Events);
        Assert.Equal("playend", e.Name);
        Assert.Equal(
            new[] { "tag=Playend", "play_mode=Classic", "score=250", "continue_count=1" },
            e.Parameters.Select(p => p.ToString()));
        Assert.IsType<long>(e.Parameters[2].Value);
    }
}
