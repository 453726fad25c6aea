using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests.Platform;

public sealed class AdsTests : IDisposable
{
    private readonly PlatformFixture f_ = new();
    private readonly List<bool> complete_ = new();
    private readonly List<bool> closed_ = new();

    public AdsTests()
    {
        VNPlatform.CreateServices();
        VNEvents.onRewardAdComplete += complete_.Add;
        VNEvents.onRewardAdClosed += closed_.Add;
    }

    private VNAds Ads => VNPlatform.Ads!;

    private HeadlessHost Host => f_.Host;

    public void Dispose() => f_.Dispose();

    private void LoadAndWait()
    {
        Ads.LoadRewardedAd();
        Host.StepSeconds(0.6f);
    }

    [Fact]
    public void AWatchedAdPaysItsRewardLaterThenClosesAndTheNextIsRequested()
    {
        Ads.LoadRewardedAd();
        Assert.Contains("Loading the rewarded ad.", Host.Logs.Lines());
        Assert.False(Ads.IsRewardedVideoAvailable());
        Host.StepSeconds(0.6f);
        Assert.True(Ads.IsRewardedVideoAvailable());
        Assert.Contains(Host.Logs.Lines(), l => l.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal));

        Ads.ShowRewardAd(AnalyticsParamsValue.AdsReward_Continue, new Dictionary<string, int> { ["move"] = 5 });

        // Nothing from inside the request: the revive popup marks itself watching right after it.
        Assert.Empty(complete_);
        // The ad is used up as soon as it is shown, before its reward or close has arrived.
        Assert.False(Ads.IsRewardedVideoAvailable());
        // The first frame brings the reward and the second the close, so a listener must not
        // expect both together.
        Host.Step();
        Assert.Equal(new[] { true }, complete_);
        Assert.Empty(closed_);
        Assert.NotNull(AnalyticsUniqueID.u_reward_ad_id);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", AnalyticsUniqueID.u_reward_ad_id);
        Host.Step();
        Assert.Equal(new[] { true }, closed_);
        // One request is the test's own; the other is made when the ad closes, so that the next is
        // ready without being asked for.
        Assert.Equal(2, RewardedAd.LoadRequests);
        Assert.Equal("AdsReward_Continue", Ads.GetLastRewardPlacement());
        Assert.Equal(5, Ads.LastRewardDict["move"]);

        Host.StepSeconds(0.6f);
        Assert.True(Ads.IsRewardedVideoAvailable());
        // Still one entry: loading the replacement must not pay the reward a second time.
        Assert.Equal(new[] { true }, complete_);
    }

    [Fact]
    public void AShowThatFailsAnswersFalseAndRequestsTheNextAd()
    {
        Host.Logs.Expect("Rewarded ad failed to open full screen content with error : ");
        LoadAndWait();
        // Set after the load, so that an ad is there and only showing it fails.
        StandInOptions.RewardedShowFails = true;

        Ads.ShowRewardAd("AdsReward_Continue", new Dictionary<string, int> { ["move"] = 5 });
        Assert.Empty(complete_);
        Host.Step();

        Assert.Equal(new[] { false }, complete_);
        // A failed show counts as an answer of false but not as a close, though it still requests
        // a replacement.
        Assert.Empty(closed_);
        Assert.Equal(2, RewardedAd.LoadRequests);
        Assert.Contains(Host.Logs.Lines(LogLevel.Error), l => l.StartsWith("Rewarded ad failed to open full screen content with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAdClosedWithoutItsRewardReportsOnlyTheCloseAndIsReplaced()
    {
        LoadAndWait();
        StandInOptions.RewardEarned = false;

        Ads.ShowRewardAd("AdsReward_Continue", new Dictionary<string, int> { ["move"] = 5 });
        // More frames than the reward and the close need, so a late reward would have been seen.
        Host.Step(3);

        Assert.Empty(complete_);
        Assert.Equal(new[] { true }, closed_);
        Assert.Equal(2, RewardedAd.LoadRequests);
    }

    [Fact]
    public void ALoadThatFailsRaisesNothingAndIsNotRetried()
    {
        Host.Logs.Expect("Rewarded ad failed to load an ad with error : ");
        StandInOptions.RewardedAdAvailable = false;
        LoadAndWait();
        // Waits well past another load time; a retry would raise the request count above 1.
        Host.StepSeconds(2f);

        Assert.False(Ads.IsRewardedVideoAvailable());
        Assert.Empty(complete_);
        Assert.Empty(closed_);
        Assert.Equal(1, RewardedAd.LoadRequests);
        Assert.Contains("Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.", Host.Logs.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AShowWithNoAdAnswersFalseAtOnceAndRequestsOneOnlyWhenOnline(bool online, int requests)
    {
        Host.Engine.Device.InternetReachable = online;

        Ads.ShowRewardAd("AdsReward_Continue", new Dictionary<string, int> { ["move"] = 5 });

        // Asserted without a frame: with no ad to show, the answer comes inside the call. The
        // placement stays empty because nothing was shown.
        Assert.Equal(new[] { false }, complete_);
        Assert.Equal(requests, RewardedAd.LoadRequests);
        Assert.Equal("", Ads.GetLastRewardPlacement());
    }

    /// <summary>
    /// Only the Required status shows a form, and then only accepting it gives true. NotRequired
    /// and Obtained give true without one, while Unknown or a failed update gives false without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.NotRequired, false, ConsentFormAnswer.Accept, true, 0)]
    [InlineData(ConsentStatus.Obtained, false, ConsentFormAnswer.Accept, true, 0)]
    [InlineData(ConsentStatus.Required, false, ConsentFormAnswer.Accept, true, 1)]
    [InlineData(ConsentStatus.Required, false, ConsentFormAnswer.Decline, false, 1)]
    [InlineData(ConsentStatus.Required, false, ConsentFormAnswer.Error, false, 1)]
    [InlineData(ConsentStatus.Unknown, false, ConsentFormAnswer.Accept, false, 0)]
    [InlineData(ConsentStatus.NotRequired, true, ConsentFormAnswer.Accept, false, 0)]
    public void TheConsentFlowAnswersOnceAndStartsTheAdsSdkBeforeATrueAnswer(ConsentStatus status, bool updateFails, ConsentFormAnswer form, bool expected, int formsShown)
    {
        StandInOptions.ConsentStatus = status;
        StandInOptions.ConsentUpdateFails = updateFails;
        StandInOptions.ConsentFormAnswer = form;
        var answers = new List<(bool Answer, int InitCalls, bool Inited)>();
        var banners = new List<bool>();
        // Records the SDK's state at the moment of the answer, since by the end of the test it
        // would have moved on.
        VNEvents.onConsentInfoUpdated += v => answers.Add((v, AdsSdk.InitializeCalls, Ads.Inited));
        VNEvents.onBannerAdLoaded += banners.Add;

        Ads.SetMute(true);
        Ads.ShowPrivacyOptions();
        Assert.Empty(answers);
        Assert.False(ConsentInformation.LastRequest!.TagForUnderAgeOfConsent);
        Host.StepSeconds(0.5f);

        // A true answer comes after initialisation was called once but before it is finished,
        // hence (true, 1, false). A refusal must not touch the SDK, hence (false, 0, false).
        Assert.Equal(new[] { (expected, expected ? 1 : 0, false) }, answers);
        Assert.Equal(formsShown, ConsentForm.FormsShown);
        Assert.Equal(expected, Ads.Inited);
        Assert.Equal(expected ? new[] { true } : Array.Empty<bool>(), banners);

        // A mute asked for before the SDK was up is not remembered: the stored switch (effects on) counts.
        Assert.Equal(expected ? 1 : 0, AdsSdk.MuteCalls);
        Assert.False(AdsSdk.ApplicationMuted);
        // With the SDK up the mute now takes effect; after a refusal it is still ignored, so the
        // expected value equals the consent answer.
        Ads.SetMute(true);
        Assert.Equal(expected, AdsSdk.ApplicationMuted);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheStoredEffectsSwitchMutesTheAdvertisementsAsSoonAsTheSdkIsUp(bool effects, bool muted)
    {
        GameConfig.SettingSFXEnabled = effects;
        Ads.ShowPrivacyOptions();
        Host.Step();
        // One frame in, the SDK is not up yet, so the stored switch must not have been applied.
        Assert.Equal(0, AdsSdk.MuteCalls);

        Assert.True(Host.StepUntil(() => Ads.Inited, 60));
        Assert.Equal(1, AdsSdk.MuteCalls);
        Assert.Equal(muted, AdsSdk.ApplicationMuted);
    }

    [Fact]
    public void AFormForThePlayerThatCannotBeBuiltIsAFormErrorAndTheAnswerFalse()
    {
        Host.Logs.Expect("[VNAds] Error showing privacy options form with error: ");
        // No templates are registered on this bare engine.
        StandInOptions.RequireConsentFromThePlayer();
        var answers = new List<bool>();
        VNEvents.onConsentInfoUpdated += answers.Add;

        Ads.ShowPrivacyOptions();
        Host.Step(3);
        Ads.ShowPrivacyOptionsForm();
        Host.Step(3);

        // Two forms failed but there is one answer: only the consent flow reports, while the
        // privacy options form just logs. The first failure is a warning, the second an error.
        Assert.Equal(new[] { false }, answers);
        Assert.False(Ads.IsConsentFormShowing());
        Assert.Contains("[VNAds] Consent form failed: The consent form could not be loaded.", Host.Logs.Lines(LogLevel.Warning));
        Assert.Contains("[VNAds] Error showing privacy options form with error: The consent form could not be loaded.", Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void APrivacyOptionsFormIsOfferedOnlyWhereConsentIsAskedFor()
    {
        Host.Logs.Expect("[VNAds] Error showing privacy options form with error: ");
        Ads.ShowPrivacyOptions();
        Host.Step(2);
        Assert.False(Ads.IsShowPrivacyOptionsForm());

        // Asking for the form anyway is allowed; it ends in a logged error and not in an
        // exception.
        Ads.ShowPrivacyOptionsForm();
        Host.Step(2);
        Assert.Contains("[VNAds] Showing privacy options form.", Host.Logs.Lines());
        Assert.Contains("[VNAds] Error showing privacy options form with error: The privacy options form is not available.", Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void NoBannerMeansNoHeightAndAForcedCloseWithoutAnInterstitialOnlyLogsItsFirstLine()
    {
        Assert.Equal(0f, Ads.GetBannerPixelHeight());
        var heard = 0;
        VNEvents.onInterstitialAdComplete += () => heard++;

        // With no interstitial the call stops after its first log line, so neither the completion
        // event nor the closing line may appear.
        Ads.ForceCloseInterstitialAd();

        Assert.Equal(0, heard);
        Assert.Contains("ForceCloseInterstitialAd Before", Host.Logs.Lines());
        Assert.DoesNotContain("ForceCloseInterstitialAd End", Host.Logs.Lines());
    }
}
