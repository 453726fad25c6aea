/*
 * Checks how the service layer comes up, fails and is built a second time, and how VNEvents calls
 * its listeners. CreateServices builds the objects at once; the analytics start-up and
 * VNPlatform.InitializeAsync are separate tasks that finish only while the host is stepped. Tests
 * that want a slow or failing SDK set StandInOptions before CreateServices, because the cloud core
 * already starts there. The statics of VNPlatform point to the newest set, while the objects of an
 * earlier one live on.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests.Platform;

public sealed class ServiceBootstrapTests
{
    /// <summary>
    /// Leaves out destroyed roots but keeps the engine's order, so a test can compare the order of
    /// creation as well as the names.
    /// </summary>
    private static string[] RootNames(GameEngine engine) => engine.Roots.Where(r => r.IsAlive).Select(r => r.Name).ToArray();

    [Fact]
    public void ServicesAreBuiltInOrderUnderOneRootWithTheAttributionApartAndSurviveSceneLoads()
    {
        using var f = new PlatformFixture();
        // The scene to switch to holds none of the services, so those found after the load have
        // survived it.
        f.Host.Engine.Scenes.Register("Other", () => new SceneObject("Thing"));

        VNPlatform.CreateServices();

        Assert.Equal(new[] { "VNPlatform", "VNAttribution" }, RootNames(f.Host.Engine));
        var root = VNPlatform._obj!;
        Assert.True(root.KeepAcrossScenes);
        // The children stand in order of creation: analytics, cloud, advertisements. Attribution
        // is not among them and is a root of its own.
        Assert.Equal(3, root.ChildCount);
        Assert.Same(VNPlatform.AnalyticsSdk!.SceneObject, root.GetChild(0));
        Assert.Same(VNPlatform.CloudService!.SceneObject, root.GetChild(1));
        Assert.Same(VNPlatform.Ads!.SceneObject, root.GetChild(2));
        Assert.Equal("VNAds", root.GetChild(2).Name);
        Assert.Equal("VNAttribution", VNPlatform.Attribution!.SceneObject.Name);
        Assert.Null(VNPlatform.Attribution.SceneObject.Parent);
        Assert.Equal(InitializeServiceState.Uninitialized, VNPlatform.AnalyticsSdk.InitializationState);
        Assert.Equal("production", CloudServices.EnvironmentName);
        // Without a delay the cloud core is up before CreateServices returns, whereas analytics
        // stays uninitialised until its own start-up is run.
        Assert.Contains("[VNCloudService] Cloud services initialized.", f.Host.Logs.Lines());

        f.Host.Step();
        Assert.True(AdsSdk.RaiseAdEventsOnMainThread);
        // The step sets the main-thread option but does not start the advertisement SDK.
        Assert.False(AdsSdk.IsInitialized);

        f.Host.Engine.Scenes.LoadSceneNow("Other");
        Assert.True(VNPlatform.Ads.Exists());
        Assert.True(VNPlatform.Attribution.Exists());
        Assert.True(VNPlatform.AnalyticsSdk.Exists());
    }

    [Fact]
    public void TheLayerCountsAsInitialisedOnly33MillisecondsIntoItsStartAndNoLongerAfterASecondSet()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        f.Host.StepSeconds(1f);
        // A second of steps changes nothing, because only InitializeAsync makes the layer count as
        // initialised.
        Assert.False(VNPlatform.IsInitilaized);

        Task? init = null;
        f.Host.Run(() => init = VNPlatform.InitializeAsync());
        // Taken right after the call and before any step, so the difference below is the full
        // wait. One step is too short for it and ten are enough.
        var start = f.Host.Engine.Time.TimeSinceStart;
        f.Host.Step();
        Assert.False(VNPlatform.IsInitilaized);
        Assert.True(f.Host.StepUntil(() => VNPlatform.IsInitilaized, 10));
        // The small allowance absorbs rounding in the engine's summed time.
        Assert.True(f.Host.Engine.Time.TimeSinceStart - start >= 0.033 - 1e-6);
        Assert.True(init!.IsCompletedSuccessfully);

        var firstAds = VNPlatform.Ads;
        RunStartUp(f);
        Assert.Equal(InitializeServiceState.Initialized, VNPlatform.AnalyticsSdk!.InitializationState);

        // Back from the game screen: a complete second set, and the statics hold the newest.
        VNPlatform.CreateServices();
        Assert.Equal(new[] { "VNPlatform", "VNAttribution", "VNPlatform", "VNAttribution" }, RootNames(f.Host.Engine));
        Assert.NotSame(firstAds, VNPlatform.Ads);
        // The second set does not destroy the first, which is why four roots are alive. Both
        // states below start over, since they belong to the new set and nothing has started it.
        Assert.True(firstAds.Exists());
        Assert.False(VNPlatform.IsInitilaized);
        Assert.Equal(InitializeServiceState.Uninitialized, VNPlatform.AnalyticsSdk!.InitializationState);
        f.Host.StepSeconds(1f);
        Assert.False(VNPlatform.IsInitilaized);
    }

    /// <summary>
    /// The static is read when the task starts, so this runs the start-up of whichever set is
    /// newest.
    /// </summary>
    private static void RunStartUp(PlatformFixture f) => f.RunToEnd(() => VNPlatform.AnalyticsSdk!.InitializeServiceAsync());

    /// <summary>
    /// The rows are a success, a missing dependency and a failing check. Once the check fails the
    /// status no longer counts: the last row says Available and still ends uninitialised.
    /// </summary>
    [Theory]
    [InlineData(false, DependencyStatus.Available, true, InitializeServiceState.Initialized)]
    [InlineData(false, DependencyStatus.UnavailableMissing, false, InitializeServiceState.Uninitialized)]
    [InlineData(true, DependencyStatus.Available, false, InitializeServiceState.Uninitialized)]
    public void TheAnalyticsStartUpAlwaysCompletesAndReportsWhetherTheSdkIsThere(bool checkFails, DependencyStatus status, bool expected, InitializeServiceState state)
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("[VNAnalyticsSdk] Analytics start-up failed: ");
        f.Host.Logs.Expect("[VNAnalyticsSdk] Could not resolve all analytics dependencies: ");
        StandInOptions.AnalyticsDependencyStatus = status;
        StandInOptions.AnalyticsCheckFails = checkFails;
        var answers = new List<bool>();
        // Added before the start-up runs, so that its answer is caught. The comparison below also
        // proves that there is exactly one answer in each case.
        VNEvents.onIniAnalyticsSdkComplete += answers.Add;
        VNPlatform.CreateServices();

        var task = f.RunToEnd(() => VNPlatform.AnalyticsSdk!.InitializeServiceAsync());

        // The task succeeds even when the SDK is missing. Awaiting code therefore learns of a
        // failure from the event or the state, not from an exception.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(state, VNPlatform.AnalyticsSdk!.InitializationState);
        Assert.Equal(expected, CrashReporter.IsCrashlyticsCollectionEnabled);
        Assert.Equal(expected, CrashReporter.ReportUncaughtExceptionsAsFatal);
        // A failure is logged once and a success not at all; the two kinds of failure differ only
        // in the text after the prefix.
        Assert.Equal(expected ? 0 : 1, f.Host.Logs.Lines(LogLevel.Error).Count(l => l.StartsWith("[VNAnalyticsSdk]", StringComparison.Ordinal)));
        if (!checkFails && !expected)
        {
            Assert.Contains("[VNAnalyticsSdk] Could not resolve all analytics dependencies: UnavailableMissing", f.Host.Logs.Lines(LogLevel.Error));
        }
    }

    [Fact]
    public void ACloudCoreThatFailsToStartIsReportedAsAFailureAndTheConsentAnswerLeavesItAlone()
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("[VNCloudService] Cloud services failed to initialize : ");
        f.Host.Logs.Expect("[VNCloudService] Cloud services are not initialized.");
        StandInOptions.CloudInitFails = true;
        VNPlatform.CreateServices();
        f.Host.Step();

        Assert.DoesNotContain("[VNCloudService] Cloud services initialized.", f.Host.Logs.Lines());
        Assert.Contains("[VNCloudService] Cloud services failed to initialize : The cloud services could not be reached.", f.Host.Logs.Lines(LogLevel.Error));
        Assert.Contains("[VNCloudService] Cloud services are not initialized.", f.Host.Logs.Lines(LogLevel.Error));
        // Neither call throws without a running core, and the zero counters show that neither got
        // through to the SDK.
        VNPlatform.CloudService!.StartDataCollection();
        VNPlatform.CloudService.StopDataCollection();
        Assert.Equal((0, 0), (CloudAnalytics.StartCalls, CloudAnalytics.StopCalls));
    }

    [Fact]
    public void AConsentAnswerBeforeTheCloudCoreIsUpHasNoEffectThenOrLater()
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("[VNCloudService] Cloud services are not initialized.");
        // With 200 milliseconds of delay the core is still down when CreateServices returns, and
        // the half second stepped below takes it past that point.
        StandInOptions.CloudInitDelayMs = 200;
        VNPlatform.CreateServices();
        Assert.False(VNPlatform.CloudService!.IsInitialization);

        VNPlatform.CloudService.StartDataCollection();
        f.Host.StepSeconds(0.5f);

        Assert.True(VNPlatform.CloudService.IsInitialization);
        // The early answer is not remembered, so it has to be given again once the core is up.
        Assert.False(CloudAnalytics.IsCollecting);
        VNPlatform.CloudService.StartDataCollection();
        Assert.True(CloudAnalytics.IsCollecting);
        VNPlatform.CloudService.StopDataCollection();
        Assert.False(CloudAnalytics.IsCollecting);
    }

    [Fact]
    public void EveryListenerHearsAnEventEvenWhenAnEarlierOneFailsAndAListenerAddedDuringARaiseWaitsForTheNext()
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("[VNEvents] A listener of onRewardAdClosed failed: ");
        var heard = new List<string>();
        void Late(bool v) => heard.Add("late " + v);
        // Adds a listener in the middle of a raise and then throws, so one handler sets up both
        // cases.
        void Failing(bool v)
        {
            heard.Add("failing " + v);
            VNEvents.onRewardAdClosed += Late;
            throw new InvalidOperationException("boom");
        }

        VNEvents.onRewardAdClosed += Failing;
        VNEvents.onRewardAdClosed += v => heard.Add("second " + v);

        VNEvents.RaiseRewardAdClosed(true);

        // Late is missing because the raise goes through the listeners that were there when it
        // began. The second one is still called after the failure.
        Assert.Equal(new[] { "failing True", "second True" }, heard);
        // The exception does not leave RaiseRewardAdClosed; it ends as an error line with the
        // event's name, the exception type and its message.
        Assert.Contains("[VNEvents] A listener of onRewardAdClosed failed: InvalidOperationException: boom", f.Host.Logs.Lines(LogLevel.Error));
    }
}
