/*
 * Runs the home screen's start-up through its consent step in a headless host, with an answer that
 * never comes, one that comes in time and one clicked on a form. Each test sets StandInOptions
 * before f_.Load(), because loading the home scene starts the chain, and then steps frames until
 * GameData.InitialLoaded turns true. The outcome is read from static call counters and from the
 * host's log. HomeFixture resets the game's statics on opening and closing, so options set by one
 * test do not reach the next.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests.Home;

/// <summary>The consent answer in the start-up: a form the player answers on screen, and a service that never answers.</summary>
public sealed class ConsentStartUpTests : IDisposable
{
    private const string Done = "[Loader] start-up done";
    private const string TimedOut = "[Loader] No consent answer after 10 s: start-up goes on without consent";

    private readonly HomeFixture f_ = new();

    /// <summary>
    /// A save with the tutorial played keeps the player on the home screen after start-up; without
    /// it the scene goes straight on to the tutorial.
    /// </summary>
    public ConsentStartUpTests() => f_.Store(d => d.TutorialPlayed = true);

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    /// <summary>
    /// Gives null while no live form exists. SingleOrDefault throws on two live forms, so each call
    /// also checks that there is at most one.
    /// </summary>
    private ConsentFormWindow? Form() =>
        Host.Engine.FindObjectsOfType<ConsentFormWindow>(true).SingleOrDefault(w => w.IsAlive);

    [Fact]
    public void AConsentAnswerThatNeverComesLetsTheStartUpGoOnWithoutConsentAfterTenSeconds()
    {
        StandInOptions.ConsentUpdateNeverAnswers = true;
        var scene = f_.Load();
        double start = Host.Engine.Time.TimeSinceStart;

        // Half a second short of the limit, start-up must still be waiting.
        Host.StepSeconds(9.5f);
        Assert.False(f_.Data.InitialLoaded);
        Assert.True(Host.StepUntil(() => f_.Data.InitialLoaded, 120), "the start-up never went on");

        Assert.InRange(Host.Engine.Time.TimeSinceStart - start, 10.0, 10.7);
        Assert.Contains(TimedOut, Host.Logs.Lines(LogLevel.Warning));
        // The pair is (starts, stops): no answer counts as a refusal, so collection is stopped
        // once and not started.
        Assert.Equal((0, 1), (CloudAnalytics.StartCalls, CloudAnalytics.StopCalls));
        Assert.Equal(0, AdsSdk.InitializeCalls);
        Assert.Equal(1, f_.Count(Done));

        // The home screen works as after any start-up: buttons, and the back key asks to leave.
        Host.Step();
        Assert.True(scene.HomeButtons!.ActiveSelf);
        Host.Back();
        Assert.True(Host.StepUntil(() => scene.GetPopupCount() == 1, 60));
        Assert.Empty(Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void AnAnswerInTimeNeverMeetsTheLimit()
    {
        f_.Load();
        Assert.True(f_.FinishStartUp());
        // Steps well past the ten-second limit, so a limit still running after the answer would
        // have logged its warning by now.
        Host.StepSeconds(12);
        Assert.DoesNotContain(TimedOut, Host.Logs.Lines());
        Assert.Equal((1, 0), (CloudAnalytics.StartCalls, CloudAnalytics.StopCalls));
    }

    [Theory]
    [InlineData("ButtonConsent", true)]
    [InlineData("ButtonDoNotConsent", false)]
    public void TheConsentFormWaitsOnScreenForThePlayerWhoseAnswerComesBackThroughTheService(string button, bool consent)
    {
        StandInOptions.RequireConsentFromThePlayer();
        var scene = f_.Load();
        Assert.True(Host.StepUntil(() => Form() != null, 60), "no consent form on screen");
        var form = Form()!;
        Assert.Equal("ConsentForm", form.SceneObject.Name);
        Assert.Equal(ConsentFormKind.Consent, form.Kind);
        Assert.False(form.btnClose!.ActiveSelf);

        // However long the player takes, and whatever key is pressed, the form stays and start-up waits.
        Host.StepSeconds(15);
        // The 15 s already stepped exceed the ten-second limit, so that limit must not cut off a
        // player who is still reading the form.
        Host.Back();
        Host.Step();
        Assert.True(form.IsAlive);
        Assert.False(f_.Data.InitialLoaded);
        Assert.True(scene.UILoadingObject!.ActiveSelf);
        Assert.Equal(0, AdsSdk.InitializeCalls);

        Host.Click(form.SceneObject.FindDescendant(button)!);
        Assert.True(f_.FinishStartUp());

        Assert.False(form.IsAlive);
        Assert.False(ConsentForm.IsShowing);
        Assert.Contains("[Loader] [OnConsentInfoUpdated] OnConsentInfoUpdated : " + (consent ? "True" : "False"), Host.Logs.Lines());
        Assert.Equal(consent, ConsentInformation.CanRequestAds());
        Assert.Equal(consent ? 1 : 0, AdsSdk.InitializeCalls);
        Assert.Equal(consent, CloudAnalytics.IsCollecting);
        Assert.DoesNotContain(TimedOut, Host.Logs.Lines());
        Assert.Equal(1, ConsentForm.FormsShown);
        Assert.Empty(Host.Logs.Lines(LogLevel.Error));

        // Either way a form has been answered, so the menu will offer the privacy options.
        Assert.True(VNPlatform.Ads!.IsShowPrivacyOptionsForm());
        Host.Step();
        Assert.True(scene.HomeButtons!.ActiveSelf);
    }
}
