/*
 * Follows the home screen's start-up from the first frame to the buttons or the tutorial,
 * including held, failing and repeated runs. A test prepares the save, device, clock or service
 * options first, then loads the home scene, steps until GameData.InitialLoaded is true, and steps
 * once more, since the scene reacts to that flag on the following frame. Log lines, analytics
 * events and scene objects then show which steps ran and how often. Errors a test provokes must be
 * declared with Logs.Expect, because closing the host fails on an undeclared error line.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using Cubrava.SceneData;
using VN;

namespace Cubrava.Tests.Home;

public class HomeStartUpTests : IDisposable
{
    private const string Done = "[Loader] start-up done";

    private readonly HomeFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    /// <summary>
    /// Checks that the expected lines occur in this order, with other lines allowed between them.
    /// Each search starts just after the previous match, so a line expected twice must be logged
    /// twice. For A, X, B and the expected A, B, at goes from -1 to 0 to 2; for the expected B, A
    /// it reaches 2, finds no later A and fails.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = -1;
        foreach (var line in expected)
        {
            var next = -1;
            for (int i = at + 1; i < lines.Count; i++)
            {
                if (lines[i] == line)
                {
                    next = i;
                    break;
                }
            }

            // A line not found leaves next at -1, which is never above at, so this one comparison
            // also covers the first search, where at is still -1.
            Assert.True(next > at, $"\"{line}\" missing or out of order in:\n{string.Join("\n", lines)}");
            at = next;
        }
    }

    [Fact]
    public void FirstLaunchRunsTheChainBehindTheOverlayThenShowsTheButtons()
    {
        f_.Store(d => d.TutorialPlayed = true);
        var scene = f_.Load();
        Host.Step();
        Assert.True(scene.UILoadingObject!.ActiveSelf);
        Assert.False(scene.HomeButtons!.ActiveSelf);

        // The back key does nothing while the chain runs.
        Host.Back();
        Host.StepSeconds(0.2f);
        // Only about 0.2 s has passed, so the chain is still running and the key press must have
        // been dropped, not kept for later.
        Assert.Equal(0, scene.GetPopupCount());
        Assert.False(scene.OpeningPopup);

        // The chain waits at least 332 ms in all.
        Host.StepSeconds(0.1f);
        // One frame, 0.2 s and 0.1 s make about 0.317 s, just under the minimum wait.
        Assert.False(f_.Data.InitialLoaded);
        Assert.True(f_.FinishStartUp());
        // The flag is set but the scene has not yet had a frame to act on it, so the overlay is
        // still up.
        Assert.True(scene.UILoadingObject.ActiveSelf);

        // The next frame: overlay gone, music restarted, buttons shown, and the tick already ran.
        Host.Step();
        Assert.False(scene.UILoadingObject.ActiveSelf);
        Assert.True(scene.HomeButtons.ActiveSelf);
        Assert.True(scene.ButtonClassic!.ActiveSelf);
        Assert.True(scene.IsLoadingCompleted);
        Assert.True(scene.IsConsentInfoCompleted);

        // Runs on for a while so that a second pass of the chain would show up in the counts
        // below.
        Host.StepSeconds(3);
        var lines = Host.Logs.Lines().ToList();
        AssertInOrder(
            lines,
            "HomeScene : Create",
            "HomeScene : Start",
            "[Loader] [OnConsentInfoUpdated] OnConsentInfoUpdated : True",
            Done,
            "StopBGM",
            "PlayBGM Home");
        Assert.Equal(1, f_.Count(Done));
        Assert.Empty(Host.Logs.Lines(LogLevel.Error));
        Assert.Equal(new[] { "TitleStart", "TitleEnd" }, FunnelSteps());
        Assert.True(VNPlatform.IsInitilaized);
        Assert.True(CloudAnalytics.IsCollecting);
        Assert.True(SecurityDataStore.initialized);

        // Once started, the back key asks whether to leave.
        Host.Back();
        Assert.True(Host.StepUntil(() => scene.GetPopupCount() == 1, 60));
        Assert.Equal(BaseScene.ExitPopupPath, scene.GetTopPopup()!.SceneObject.Name);
    }

    /// <summary>
    /// Lists the funnel steps in the order they were sent. Single throws unless a funnel event
    /// carries exactly one funnel_step parameter.
    /// </summary>
    private static string[] FunnelSteps() =>
        AnalyticsSdk.Events.Where(e => e.Name == "funnel").Select(e => (string)e.Parameters.Single(p => p.Name == "funnel_step").Value).ToArray();

    [Fact]
    public void AnOpenPopupHoldsTheEndOfStartUpUntilItCloses()
    {
        var scene = f_.Load();
        Host.Step();
        scene.OpenPopup<Popup>(BaseScene.ExitPopupPath, null, true, true, true);
        // Two seconds are far more than the chain needs by itself, so only the open popup can be
        // holding it back.
        Host.StepSeconds(2);
        Assert.Equal(1, scene.GetPopupCount());
        Assert.False(f_.Data.InitialLoaded);
        Assert.Equal(new[] { "TitleStart" }, FunnelSteps());

        scene.CloseCurrentPopup();
        Assert.True(f_.FinishStartUp());
        Assert.Equal(new[] { "TitleStart", "TitleEnd" }, FunnelSteps());
    }

    [Theory]
    [InlineData(ConsentStatus.Required, ConsentFormAnswer.Decline)]
    [InlineData(ConsentStatus.Unknown, ConsentFormAnswer.Accept)]
    public void AConsentRefusedOrUnknownStopsTheCloudCollectionAndStartUpGoesOn(ConsentStatus status, ConsentFormAnswer answer)
    {
        StandInOptions.ConsentStatus = status;
        StandInOptions.ConsentFormAnswer = answer;
        f_.Load();
        Assert.True(f_.FinishStartUp());
        Assert.Contains("[Loader] [OnConsentInfoUpdated] OnConsentInfoUpdated : False", Host.Logs.Lines());
        Assert.Equal((0, 1), (CloudAnalytics.StartCalls, CloudAnalytics.StopCalls));
    }

    [Fact]
    public void StartUpStillFinishesWhenServiceStepsThrow()
    {
        // The three failures are declared before loading, one for each step expected to throw. The
        // text stops before the exception's own message, so the test does not depend on its
        // wording.
        Host.Logs.Expect("[Loader] [InitializeServiceAsync] failed, start-up goes on: ");
        Host.Logs.Expect("[Loader] [ShowPrivacyOptions] failed, start-up goes on: ");
        Host.Logs.Expect("[Loader] [DataCollection] failed, start-up goes on: ");
        f_.Store(d => d.TutorialPlayed = true);
        var scene = f_.Load();

        // The service set goes missing before the chain starts: its steps fail one after another.
        VNPlatform.ResetStatics();
        Assert.True(f_.FinishStartUp());
        Host.Step();
        Assert.True(scene.HomeButtons!.ActiveSelf);
        var errors = Host.Logs.Lines(LogLevel.Error).ToList();
        Assert.Contains(errors, l => l.StartsWith("[Loader] [InitializeServiceAsync] failed", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.StartsWith("[Loader] [ShowPrivacyOptions] failed", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.StartsWith("[Loader] [DataCollection] failed", StringComparison.Ordinal));
        // Three failed steps must still lead to one normal end of the chain, not to a restart.
        Assert.Equal(1, f_.Count(Done));
    }

    [Fact]
    public void ASavedGameWithALoneSurrogateStillEndsTheStartUp()
    {
        Host.Logs.Expect("GameData: ");
        // Stores a score that can be recognised later, to tell a save that was read in spite of
        // the damage from a new, empty one.
        f_.Store(d =>
        {
            d.TutorialPlayed = true;
            d.Classic.BestScore = 4321;
        });
        var stored = Prefs.GetString(PreferenceKeys.GameData);
        // Puts the escape for the first half of a surrogate pair in front of the date, with no
        // second half after it. The JSON still has valid syntax, but the string cannot be turned
        // into proper text.
        var damaged = stored.Replace("\"NextMonday\": \"", "\"NextMonday\": \"\\uD800", StringComparison.Ordinal);
        // Guards the test itself: if the saved layout changed and the replacement found nothing,
        // the test would otherwise go on with an undamaged save.
        Assert.NotEqual(stored, damaged);
        Prefs.SetString(PreferenceKeys.GameData, damaged);

        var scene = f_.Load();
        Assert.True(f_.FinishStartUp());
        Host.Step();

        Assert.False(scene.UILoadingObject!.ActiveSelf);
        Assert.True(scene.HomeButtons!.ActiveSelf);
        Assert.Equal(4321, f_.Data.Classic.BestScore);
        // The text exactly as it was before loading must be kept in the backup file.
        Assert.Equal(damaged, File.ReadAllText(GameData.BackupPath!));
        Assert.Contains(Host.Logs.Lines(LogLevel.Error), l => l.StartsWith("GameData: ", StringComparison.Ordinal) && l.Contains("lone surrogate", StringComparison.Ordinal));
    }

    /// <summary>A clock that fails once, at the first reading of local time after it is armed.</summary>
    private sealed class FailingClock : IClock
    {
        private readonly IClock inner_;

        public FailingClock(IClock inner) => inner_ = inner;

        public bool Armed { get; set; }

        public DateTime UtcNow => inner_.UtcNow;

        public TimeZoneInfo LocalZone => inner_.LocalZone;

        public DateTime LocalNow
        {
            get
            {
                if (Armed)
                {
                    // Disarms before throwing, so that only one reading fails and later users of
                    // the clock work normally. It also lets a test see that the failure took
                    // place.
                    Armed = false;
                    throw new InvalidOperationException("the clock failed");
                }

                return inner_.LocalNow;
            }
        }
    }

    [Fact]
    public void AStartUpStepThatThrowsStillTakesTheLoadingScreenDown()
    {
        Host.Logs.Expect("[Loader] [LoadGameData] failed, start-up goes on: ");
        f_.Store(d => d.TutorialPlayed = true);
        var clock = new FailingClock(Host.Clock);
        // The clock is swapped in after Store and armed just before loading, so that nothing
        // earlier can use up its single failure.
        Host.Engine.Clock = clock;

        // The first reading of local time is the week check at the end of reading the saved game.
        clock.Armed = true;
        var scene = f_.Load();
        Host.Step();
        // Proves that the failing reading was reached; without this the test could pass with no
        // failure at all.
        Assert.False(clock.Armed);
        Assert.True(f_.FinishStartUp());
        Host.Step();

        Assert.False(scene.UILoadingObject!.ActiveSelf);
        Assert.True(scene.HomeButtons!.ActiveSelf);
        // Compares the whole list, so the failed step must be the only error and the steps after
        // it must run cleanly.
        Assert.Equal(new[] { "[Loader] [LoadGameData] failed, start-up goes on: InvalidOperationException: the clock failed" }, Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ASecondHomeScreenSkipsTheOverlayAndTheChain()
    {
        f_.Store(d => d.TutorialPlayed = true);
        var first = f_.Load();
        Assert.True(f_.FinishStartUp());
        Host.Step();

        Host.Click(first.ButtonClassic!);
        Host.Step();
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);
        // The first home scene must be gone, so that the one opened later is a new object and not
        // the old one shown again.
        Assert.False(first.IsAlive);
        Host.StepSeconds(1);

        // The menu's home button: the game in progress is saved and the home screen comes back.
        Host.Click(GameScene.instance!.ButtonMenu!);
        Assert.True(Host.StepUntil(() => GameScene.instance!.GetPopupCount() == 1, 120));
        Host.StepSeconds(0.5f);
        var home = GameScene.instance!.GetTopPopup()!.SceneObject.FindDescendant("ButtonHome")!;
        Host.Click(home);
        Assert.Equal(HomeSceneBuilder.SceneName, Host.Engine.Scenes.ActiveSceneName);
        var second = HomeScene.instance!;
        Assert.NotSame(first, second);

        // One frame is enough here: InitialLoaded is still true from the first run, so there is no
        // chain to wait for.
        Host.Step();
        Assert.False(second.UILoadingObject!.ActiveSelf);
        Assert.True(second.HomeButtons!.ActiveSelf);
        Assert.True(second.ButtonClassic!.ActiveSelf);

        Host.StepSeconds(2);
        // Counts over the whole run separate what happens once per process, the chain and its
        // consent answer, from what happens with each home screen, its creation and its music.
        Assert.Equal(1, f_.Count(Done));
        Assert.Equal(1, f_.Count("[Loader] [OnConsentInfoUpdated] OnConsentInfoUpdated : True"));
        Assert.Equal(2, f_.Count("HomeScene : Create"));
        Assert.Equal(2, f_.Count("PlayBGM Home"));

        // One service set and one of each manager serve the whole run.
        foreach (var name in new[] { "VNPlatform", "SoundManager", "ResourceManager", "TextEffectManager", "AppManager", "EventTimeManager" })
        {
            Assert.Equal(1, Host.Engine.Roots.Count(r => r.IsAlive && r.Name == name));
        }

        Assert.True(VNPlatform.IsInitilaized);
    }

    [Fact]
    public void TheFirstRunGoesStraightIntoTheTutorialOnceTheSplashIsOver()
    {
        // No save is stored, so the tutorial counts as not yet played. Holding the splash open
        // separates the two conditions: start-up finishes first, and the scene must still wait.
        Host.Engine.Device.SplashFinished = false;
        var scene = f_.Load();
        Assert.True(f_.FinishStartUp());
        Host.StepSeconds(0.5f);
        Assert.Equal(HomeSceneBuilder.SceneName, Host.Engine.Scenes.ActiveSceneName);
        Assert.True(scene.UILoadingObject!.ActiveSelf);
        Assert.False(scene.HomeButtons!.ActiveSelf);

        Host.Engine.Device.SplashFinished = true;
        Host.Step(2);
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(EGameMode.TUTORIAL, f_.Data.NextGameMode);
        Assert.Equal(EGameMode.TUTORIAL, GameManager.Instance!.GameMode);
        // The home music must not start on the way into the tutorial.
        Assert.Equal(0, f_.Count("PlayBGM Home"));
        Assert.Contains("HomeScene _LoadGameScene: TUTORIAL -------------------------------------------------------", Host.Logs.Lines());
    }

    [Fact]
    public void LeavingAnUnfinishedTutorialComesBackToIt()
    {
        f_.Load();
        Assert.True(f_.FinishStartUp());
        Host.Step(2);
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);

        // Leaves without finishing the tutorial, so the next home screen must send the player back
        // to it, again without showing its buttons.
        GameScene.instance!.LoadHomeScene();
        Host.Step();
        Assert.Equal(HomeSceneBuilder.SceneName, Host.Engine.Scenes.ActiveSceneName);
        var home = HomeScene.instance!;
        Host.Step(2);
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(EGameMode.TUTORIAL, GameManager.Instance!.GameMode);
        Assert.False(home.HomeButtons!.ActiveSelf);
        // One line from each of the two home screens shows that the second one loaded the tutorial
        // itself.
        Assert.Equal(2, f_.Count("HomeScene _LoadGameScene: TUTORIAL -------------------------------------------------------"));
    }

    [Fact]
    public void TheInstallPropertiesGoOutOnTheFirstLaunchOnly()
    {
        // Sets the clock before loading, so that the install date is a known text.
        Host.Clock.UtcNow = new DateTime(2025, 3, 14, 9, 26, 53, DateTimeKind.Utc);
        var scene = f_.Load();
        Assert.True(f_.FinishStartUp());
        Assert.Equal("2025-03-14 09:26:53", scene.InstallDate);
        Assert.Equal(Host.Engine.Device.AppVersion, scene.InstallVersion);
        Host.Step();
        Assert.True(Prefs.HasKey(PreferenceKeys.FirstRun));

        // A later launch of the same installation keeps the first launch's install date.
        var dir = Host.DataDirectory;
        // The second fixture resets the statics as a new process would, but opens the same data
        // directory, so only what the first launch saved carries over. It is disposed at the end
        // of the method, before the test's own fixture.
        using var relaunch = new HomeFixture(dir);
        var later = relaunch.Load();
        Assert.True(relaunch.FinishStartUp());
        Assert.Equal("", later.InstallDate);
    }
}
