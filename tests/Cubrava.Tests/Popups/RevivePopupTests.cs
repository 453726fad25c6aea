/*
 * Checks the revive popup's countdown, bar, sound and rewarded advertisement, and the flags and
 * saves they leave behind. The constructor starts a game and waits until an advertisement is
 * ready, so a test changes the advertising options only after that first load. Tests in the first
 * part open the popup themselves through Open and look at it alone. Those in the second part bring
 * a classic game to its end with EndTheGame, let the controller make the offer and follow the game
 * status. The ShowAd flag links the two: the popup sets it at the press, and after the popup
 * closes it decides between playing on and ending.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using Cubrava.Tests.Game;
using Cubrava.Tests.Sound;
using VN;

namespace Cubrava.Tests.Popups;

/// <summary>
/// The revive popup on the real game screen with the service layer's advertising stand-in: the
/// countdown, the rewarded advertisement and what the popup leaves in the classic record.
/// </summary>
public sealed class RevivePopupTests : IDisposable
{
    private readonly GameFixture f_;

    public RevivePopupTests()
    {
        // The services are created before the screen loads, because the screen asks for an
        // advertisement as it starts.
        f_ = new GameFixture(beforeLoad: _ => VNPlatform.CreateServices());
        f_.StartPlay();

        // The game screen asked for an advertisement when it started; it loads in half a second.
        Assert.True(f_.Host.StepUntil(() => VNPlatform.Ads!.IsRewardedVideoAvailable(), 120), "no advertisement loaded");
    }

    public void Dispose() => f_.Dispose();

    private GameData Data => f_.Data;

    /// <summary>Opens the popup as the controller does and steps to its first frame.</summary>
    private RevivePopup Open()
    {
        RevivePopup? popup = null;
        // LoadData runs inside the callback, before the popup's first frame; setting the local
        // variable there is also what ends the wait below.
        BaseScene.Instance!.OpenPopup<RevivePopup>("Popups/RevivePopup", p => { popup = p; p.LoadData(); }, true, true, true);
        Assert.True(f_.Host.StepUntil(() => popup != null, 30), "the popup never opened");
        f_.Host.Step();
        return popup!;
    }

    private static string Number(RevivePopup popup) => popup.TextTimer!.Text;

    /// <summary>
    /// Counts the save lines in the whole log, so tests take a number beforehand and compare
    /// against it.
    /// </summary>
    private int Saves() => f_.Host.Logs.Lines().Count(l => l == "GameData: SaveGameData");

    [Fact]
    public void WithoutAPressItCountsDownFromFiveAndClosesWithTheBarEmpty()
    {
        var popup = Open();
        // The image is fetched now because the popup is gone by the time its final fill is
        // checked.
        var fill = popup.imgTimer!;
        Assert.Equal("5", Number(popup));
        Assert.True(popup.ReviveCount!.SceneObject.ActiveSelf && popup.ReviveCount.IsPlaying);
        float opened = Time.TimeSinceStart;
        int closes = 0;
        popup.onClose.AddListener(() => closes++);

        var seen = new List<string> { Number(popup) };
        bool backTried = false;
        // The 6 s limit ends the loop if the popup never closes, so the test fails on its checks
        // instead of running forever.
        while (popup.Exists() && Time.TimeSinceStart - opened < 6f)
        {
            f_.Host.Step();
            // The step may just have closed the popup, so it is tested again before its text is
            // read. Only changes are recorded, which makes the list the order of numbers shown.
            if (popup.Exists() && seen[^1] != Number(popup))
            {
                seen.Add(Number(popup));
            }

            // Neither the back key nor a tap beside the window does anything, however late.
            if (!backTried && Time.TimeSinceStart - opened > 1f)
            {
                backTried = true;
                f_.Host.Back();
                popup.OnBackPressed();
            }
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(1, closes);
        // The start time is read after the step that ran the first frame, so the measured span can
        // come out slightly under 5 s.
        Assert.InRange(Time.TimeSinceStart - opened, 4.98f, 5.05f);
        Assert.False(Data.Classic.ShowAd);
        Assert.Null(BaseScene.Instance!.GetTopPopup());
        // A back key that passed through the popup would have asked for the exit popup, and that
        // request would appear in the log.
        Assert.DoesNotContain(f_.Host.Logs.Lines(), l => l.StartsWith("Create Popup : Popups/ExitPopup"));
    }

    [Fact]
    public void TheBarDrainsWithTheCountdownAndThePulseComesWithEachNewNumber()
    {
        var popup = Open();
        // After 0.5 s of 5 the bar stands at 1 - 0.5 / 5 = 0.9. The number is rounded up, so 4.5 s
        // left still reads 5, and the change to 4 comes just after 1 s.
        f_.Host.StepSeconds(0.5f);
        Assert.Equal("5", Number(popup));
        Assert.InRange(popup.imgTimer!.FillAmount, 0.88f, 0.92f);
        Assert.False(popup.tweenAnimTimer!.IsPlaying);

        f_.Host.StepSeconds(0.55f);
        Assert.Equal("4", Number(popup));
        Assert.True(popup.tweenAnimTimer.IsPlaying);
    }

    [Fact]
    public void ReviveWithoutAShowableAdvertisementClosesAtOnceAndAsksForAnother()
    {
        f_.Host.Logs.Expect("Rewarded ad failed to load an ad with error : ");
        var popup = Open();
        // The advertisement expired: nothing can be shown any more.
        StandInOptions.RewardedAdAvailable = false;
        // Loading again with the option off replaces the ready advertisement with a failed load;
        // the 0.6 s that follow outlast the half second a load takes.
        VNPlatform.Ads!.LoadRewardedAd();
        f_.Host.StepSeconds(0.6f);
        Assert.False(VNPlatform.Ads.IsRewardedVideoAvailable());
        // Read after the forced load above, so the one extra request can only come from the press.
        int loads = RewardedAd.LoadRequests;

        popup.OnClickRevive();
        f_.Host.Step();

        Assert.False(popup.Exists());
        Assert.Equal(loads + 1, RewardedAd.LoadRequests);
        Assert.False(Data.Classic.ShowAd);
    }

    [Fact]
    public void AnEarnedRewardSavesTwiceAndClosesThePopup()
    {
        var popup = Open();
        f_.Host.StepSeconds(1f);
        int saves = Saves();

        popup.OnClickRevive();
        // A second press while the advertisement is up asks for nothing more.
        popup.OnClickRevive();
        // No step lies between the press and these checks: stopping the countdown, setting ShowAd
        // and the first save all happen inside OnClickRevive. The second save comes with the
        // reward.
        Assert.True(popup.IsWatchingAds);
        Assert.False(popup.IsCounting);
        Assert.True(Data.Classic.ShowAd);
        Assert.Equal(saves + 1, Saves());
        Assert.Equal("AdsReward_Continue", VNPlatform.Ads!.GetLastRewardPlacement());
        Assert.Equal(new Dictionary<string, int> { ["move"] = 5 }, VNPlatform.Ads.LastRewardDict);

        Assert.True(f_.Host.StepUntil(() => !popup.Exists(), 10));
        Assert.Equal(saves + 2, Saves());
        Assert.True(Data.Classic.ShowAd);
        // One opening in the log, although the button was pressed twice.
        Assert.Equal(1, f_.Host.Logs.Lines().Count(l => l == "Rewarded ad full screen content opened."));
        Assert.Empty(f_.Errors());
    }

    [Fact]
    public void AnAdvertisementClosedWithoutTheRewardLetsTheCountdownRunOnFromItsFirstStamp()
    {
        StandInOptions.RewardEarned = false;
        var popup = Open();
        float opened = Time.TimeSinceStart;
        f_.Host.StepSeconds(2f);

        popup.OnClickRevive();
        Assert.False(popup.IsCounting);
        f_.Host.Step();
        // A little over 2 s have passed, so just under 3 s remain and the number rounds up to 3.
        // The text keeps its value while the advertisement is up.
        Assert.Equal("3", Number(popup));
        Assert.True(f_.Host.StepUntil(() => popup.IsCounting, 10), "the countdown never went on");
        Assert.False(popup.IsWatchingAds);

        Assert.True(f_.Host.StepUntil(() => !popup.Exists(), 400));
        // The time spent on the advertisement is not given back: the popup still closes about 5 s
        // after it opened, not 5 s after the countdown resumed.
        Assert.InRange(Time.TimeSinceStart - opened, 4.98f, 5.05f);
        // Set at the press, so the game is revived all the same.
        Assert.True(Data.Classic.ShowAd);
        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
    }

    [Fact]
    public void AFailedShowLetsTheCountdownRunOn()
    {
        f_.Host.Logs.Expect("Rewarded ad failed to open full screen content with error : ");
        StandInOptions.RewardedShowFails = true;
        var popup = Open();

        popup.OnClickRevive();
        Assert.True(f_.Host.StepUntil(() => popup.IsCounting, 10), "the countdown never went on");

        Assert.True(popup.Exists());
        Assert.False(popup.IsWatchingAds);
        // Less than a second has gone by in total, so the resumed countdown still shows its first
        // number.
        f_.Host.StepSeconds(0.2f);
        Assert.Equal("5", Number(popup));
    }

    /// <summary>
    /// The sound starts a short while after the popup opens. A press at 0.05 s has to cancel a
    /// start that is still waiting, and one at 1 s has to stop a sound already playing.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void TheCountdownSoundStopsWithTheRevivePressEvenBeforeItStarted(float pressAfter)
    {
        // The popup stays up after the advertisement, so only the press can have silenced it.
        StandInOptions.RewardEarned = false;
        var popup = Open();
        f_.Host.StepSeconds(pressAfter);
        Assert.Equal(pressAfter > 0.2f ? 1 : 0, SoundManagerRig.CountdownsSounding());

        popup.OnClickRevive();
        // The wait runs past the moment at which a sound still pending at the press would have
        // started.
        f_.Host.StepSeconds(0.5f);

        Assert.True(popup.Exists() && popup.IsCounting);
        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
    }

    [Fact]
    public void ACountdownSoundStillWaitingWhenThePopupGoesNeverStarts()
    {
        var popup = Open();
        // The object is destroyed directly, without Close, so the waiting sound has to end with
        // the popup and not through its close handling.
        SceneObject.Destroy(popup.SceneObject);
        f_.Host.StepSeconds(0.5f);

        Assert.Equal(0, SoundManagerRig.CountdownsSounding());
    }

    // ---- with the controller: the offer at the end of a classic game ----

    /// <summary>Plays the single cell onto a checkered board; the 3 by 3 square left in the tray fits nowhere.</summary>
    private RevivePopup EndTheGame()
    {
        // No two empty cells share a side, so only a single cell fits in a gap. Placing it
        // completes no row or column, which leaves the square without room and the status at
        // NOSPACE.
        f_.SetBoard("R.R.R.R.", ".O.O.O.O", "Y.Y.Y.Y.", ".G.G.G.G", "S.S.S.S.", ".B.B.B.B", "P.P.P.P.", ".R.R.R.R");
        f_.Offer(BoardText.Shape("#"), BoardText.Shape("###", "###", "###"), null);
        f_.Drop(f_.Scene.Left!, 0, 1);
        Assert.Equal(EStatus.NOSPACE, f_.Manager.Status);

        Assert.True(f_.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() is RevivePopup, 90), "no revive offered");
        Assert.Equal(EStatus.REVIVE, f_.Manager.Status);
        Assert.True(Data.Classic.ShowRevive);
        f_.Host.Step();
        return (RevivePopup)BaseScene.Instance!.GetTopPopup()!;
    }

    private void AssertThreeSmallPieces()
    {
        foreach (var slot in f_.Slots)
        {
            Assert.True(slot.SceneObject.ActiveSelf);
            Assert.InRange(slot.Blocks.Count, 1, 2);
        }
    }

    /// <summary>
    /// With the reward, play resumes within 10 frames. Without it the popup stays until its 5 s run
    /// out, hence 400 frames; play resumes all the same, since ShowAd was set at the press.
    /// </summary>
    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 400)]
    public void ReviveWithAnAdvertisementResumesPlayWithThreeSmallPieces(bool rewardEarned, int frames)
    {
        StandInOptions.RewardEarned = rewardEarned;
        var popup = EndTheGame();
        // The tray is refilled as soon as the offer is made, before the player has chosen; the
        // same check after the resume shows that the small pieces are kept.
        AssertThreeSmallPieces();
        Assert.False(f_.Scene.NoSpaceLeft!.ActiveSelf);

        // Clicking the button object, not calling the handler, also tests that the button is
        // connected to it.
        f_.Host.Click(popup.SceneObject.FindDescendant("ButtonRevive")!);

        Assert.True(f_.Host.StepUntil(() => f_.Manager.Status == EStatus.PLAY, frames), "play never resumed");
        Assert.False(popup.Exists());
        Assert.True(Data.Classic.ShowAd);
        Assert.False(f_.Scene.NoSpaceLeft.ActiveSelf);
        AssertThreeSmallPieces();
        // The ending stopped at its banner phase, so the sweep that hides the tray pieces was
        // never reached.
        Assert.Equal(GameManager.ENDING_BANNER, f_.Manager.EndingPhase);
        Assert.Empty(f_.Errors());
    }

    [Fact]
    public void WhenTheCountdownRunsOutTheEndingGoesOn()
    {
        var popup = EndTheGame();

        f_.Host.StepSeconds(4.9f);
        // At 4.9 s the offer still stands; the last tenth of a second falls within the 12 steps
        // allowed below.
        Assert.Equal(EStatus.REVIVE, f_.Manager.Status);
        Assert.True(f_.Host.StepUntil(() => !popup.Exists(), 12));

        // With ShowAd unset, closing the popup returns the status to NOSPACE, and the ending moves
        // on to the sweep, which hides the tray.
        Assert.Equal(EStatus.NOSPACE, f_.Manager.Status);
        Assert.True(f_.Host.StepUntil(() => f_.Manager.EndingPhase == GameManager.ENDING_SWEEP, 3));
        Assert.All(f_.Slots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.False(Data.Classic.ShowAd);
        Assert.True(f_.Host.StepUntil(() => f_.Manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 300));
    }
}
