/*
 * Checks what is left of a game event by the time it reaches the analytics SDK, and which crash
 * log lines get through to the crash reporter. Most tests open a PlatformFixture, call
 * VNPlatform.CreateServices, send through VNAnalytics or AnalyticsEvent, and then read the static
 * records of AnalyticsSdk and CrashReporter. The order counts: an event sent before CreateServices
 * reaches no SDK, and crash lines also need both the analytics start-up and
 * VNPlatform.InitializeAsync. Tests that only build an event and look at its parameters or text
 * need no host.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset and the one in Dispose
    /// surround every case, including those that open no PlatformFixture.
    /// </summary>
    public AnalyticsTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Supplies a value that is neither text nor a number, which the first test sends as
    /// reason_detail.
    /// </summary>
    private enum Kind
    {
        One,
    }

    /// <summary>An event with whatever id and parameters a test gives it.</summary>
    private sealed class ProbeEvent : VNBaseAnalyticsEvent
    {
        public ProbeEvent(string id, params (string Key, object? Value)[] values)
        {
            EventName = id;
            foreach (var (key, value) in values)
            {
                parameters.Add(key, value);
            }
        }
    }

    [Fact]
    public void OnlyTheServersParametersOfPlainTypesGoOutInTheOrderTheEventAddedThem()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();

        // The name tables have not been built: the first look-up builds them.
        VNAnalytics.SendEvent(new ProbeEvent(
            "playend",
            ("score", 5),
            ("reason", true),
            ("tag", "x"),
            ("play_time", 12),
            ("reason_detail", Kind.One),
            ("continue_count", 7L),
            ("network", null),
            ("ad_revenue", 0.5f),
            ("error_info", new DateTime(2026, 1, 1)),
            ("u_ad_id", "id"),
            ("precision", 0.25)));

        var e = Assert.Single(AnalyticsSdk.Events);
        Assert.Equal("playend", e.Name);
        // Eleven pairs go in and five come out. The bool, the enum, the null and the date are
        // gone, and so are play_time and u_ad_id, although an int and a string pass for score and
        // tag; those two fall to their names, not their types.
        Assert.Equal(new[] { "score", "tag", "continue_count", "ad_revenue", "precision" }, e.Parameters.Select(p => p.Name));
        // Whole numbers leave as long and fractions as double. The int 5 becomes 5L, and 0.5f
        // becomes exactly 0.5d because a half has no rounding error in either type.
        Assert.Equal(new object[] { 5L, "x", 7L, 0.5d, 0.25d }, e.Parameters.Select(p => p.Value));
    }

    [Fact]
    public void AnEventTheServerDoesNotListIsDroppedWithoutALineAndOneWithNoParametersGoesByName()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        // Drops the lines written while the services were created, so that the empty log below
        // speaks for the dropped event alone.
        f.Host.Logs.Clear();

        VNAnalytics.SendEvent(new ProbeEvent("purchase", ("tag", "x")));
        Assert.Empty(AnalyticsSdk.Events);
        Assert.Empty(f.Host.Logs.Lines());

        // Neither pair survives the filter, yet the event is still sent: losing all its parameters
        // does not drop an event, only a missing name does.
        VNAnalytics.SendEvent(new ProbeEvent("advertisement", ("play_time", 3), ("reason", false)));
        var e = Assert.Single(AnalyticsSdk.Events);
        Assert.Equal(("advertisement", 0), (e.Name, e.Parameters.Count));
    }

    [Fact]
    public void AnEventWithoutTheAnalyticsComponentGoesNowhereAndAServerWithoutTablesIsAMissingKey()
    {
        using var f = new PlatformFixture();
        VNAnalytics.SendEvent(new FunnelAnalyticsEvent("TitleStart"));
        Assert.Empty(AnalyticsSdk.Events);

        // The look-ups fail in different ways: an unknown server throws, while a known server
        // answers for an event it does not list without throwing.
        Assert.Throws<KeyNotFoundException>(() => AnalyticsEventName.HasEvent("Other", "funnel"));
        Assert.Equal("", AnalyticsEventName.GetEventName(AnalyticsServer.GA4, "purchase"));
    }

    [Fact]
    public void TheTextOfAFunnelEventShowsItsPairBeforeAndAfterTheServerTable()
    {
        // The pair shows up twice because funnel_step is also on the server's list. The spaces
        // after the last line break belong to the expected text.
        var text = new FunnelAnalyticsEvent("TitleStart").ToString();

        Assert.Equal(
            "eventName : funnel\r\nParams : [funnel_step:TitleStart] \r\nGa4EventName : funnel\r\nGa4Params : [funnel_step:TitleStart] \r\n            ",
            text);
    }

    /// <summary>
    /// A null and an empty error code both count as an impression, while "3" and "no fill" give
    /// Fail. An ad type that is neither Banner nor Interstitial takes the rewarded id, as Other
    /// does in the last row.
    /// </summary>
    [Theory]
    [InlineData("Banner", null, "Impression", "banner")]
    [InlineData("Interstitial", "", "Impression", "interstitial")]
    [InlineData("Reward", "3", "Fail", "reward")]
    [InlineData("Other", "no fill", "Fail", "reward")]
    public void AnAdvertisementEventIsTaggedByItsErrorAndCarriesTheIdOfItsKind(string adType, string? errorCode, string tag, string idKind)
    {
        // The ids are generated before the event is built, and the expected one is then read from
        // the same static fields, so no id has to be fixed in the test.
        AnalyticsUniqueID.GenerateBannerAdUniqueID();
        AnalyticsUniqueID.GenerateInterstitialAdUniqueID();
        AnalyticsUniqueID.GenerateRewardAdUniqueID();
        var expectedId = idKind switch
        {
            "banner" => AnalyticsUniqueID.u_banner_ad_id,
            "interstitial" => AnalyticsUniqueID.u_interstitial_ad_id,
            _ => AnalyticsUniqueID.u_reward_ad_id,
        };

        var e = new AdvertisementAnalytics(adType, "AdsReward_Continue", "net", "w", "unit", "np", 1.5f, "move", errorCode, null);

        Assert.Equal(tag, e.parameters["tag"]);
        Assert.Equal(expectedId, e.parameters["u_ad_id"]);
        Assert.Equal(1.5f, e.parameters["ad_revenue"]);
        // The event itself holds the id, but the server's parameter list leaves it out, so it
        // never goes out with the event.
        Assert.DoesNotContain("u_ad_id", e.GetGA4ParameterInfo().Keys);
        // The total is the same in the row with a null error code, so a null value does not remove
        // its entry.
        Assert.Equal(12, e.parameters.Count);
    }

    [Fact]
    public void FunnelStepsGoOutOncePerInstallationEvenAcrossLaunchesAndEvenWhenDropped()
    {
        // The two fixtures below share this directory and with it the stored preferences. The GUID
        // keeps it apart from other runs.
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-funnel-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new PlatformFixture(dir))
            {
                // No service set yet: the step is lost, but counts as sent.
                AnalyticsEvent.SendFunnelEvent("TitleStart");
                VNPlatform.CreateServices();
                AnalyticsEvent.InitAnalytics();
                AnalyticsEvent.SendFunnelEvent("TitleStart");
                AnalyticsEvent.SendFunnelEvent("TitleEnd");
                AnalyticsEvent.SendFunnelEvent("TitleEnd");
                first.Host.Step();

                // Four sends give one event. The first TitleStart was lost for want of a service,
                // the second is held back by the mark the first one left, and the repeated
                // TitleEnd is held back in the same way.
                Assert.Equal(new[] { "funnel funnel_step=TitleEnd" }, AnalyticsSdk.Events.Select(e => e.ToString()));
                Assert.Equal(1, Prefs.GetInt("Analytics_Funnel_TitleStart"));
                Assert.Equal(1, Prefs.GetInt("Analytics_Funnel_TitleEnd"));
                Assert.True(AnalyticsSdk.CollectionEnabled);
            }

            // The first fixture is closed by now, so the marks that silence TitleStart and
            // TitleEnd come from the stored preferences, not from memory.
            using var second = new PlatformFixture(dir);
            VNPlatform.CreateServices();
            AnalyticsEvent.SendFunnelEvent("TitleStart");
            AnalyticsEvent.SendFunnelEvent("TitleEnd");
            AnalyticsEvent.SendFunnelEvent("FirstIngameEnter");

            Assert.Equal(new[] { "funnel funnel_step=FirstIngameEnter" }, AnalyticsSdk.Events.Select(e => e.ToString()));
        }
        finally
        {
            // The second fixture is declared inside the try block, so it is disposed before its
            // directory is deleted here.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheCollectionSwitchIsOnlyEverTurnedOnAndUserPropertiesGoOutAsText()
    {
        using var f = new PlatformFixture();
        VNAnalytics.SetAnalytics(true);
        VNAnalytics.SetUserProperty("install_version", "1.0.0");
        // Null means the switch was never touched, which differs from false. The property set this
        // early is not kept for later either.
        Assert.Null(AnalyticsSdk.CollectionEnabled);
        Assert.Empty(AnalyticsSdk.UserProperties);

        VNPlatform.CreateServices();
        VNAnalytics.SetAnalytics(false);
        // Still null and not false: a request to turn collection off does not reach the SDK.
        Assert.Null(AnalyticsSdk.CollectionEnabled);
        VNAnalytics.SetAnalytics(true);
        VNAnalytics.SetUserProperty("install_version", "1.0.0");

        Assert.True(AnalyticsSdk.CollectionEnabled);
        Assert.Equal("1.0.0", AnalyticsSdk.UserProperties["install_version"]);
    }

    [Fact]
    public void CrashLogLinesReachTheCrashReporterOnlyWhileTheLayerIsUpWithItsAnalyticsStarted()
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("InvalidDataException: bad record");
        f.Host.Logs.Expect("InvalidOperationException: late");
        VNPlatform.CreateServices();
        f.RunToEnd(() => VNPlatform.AnalyticsSdk!.InitializeServiceAsync());

        VNCrashLog.Log("before");
        // Only the analytics start-up has run so far, so the line stays in the host's log. It is
        // not queued, as the reporter's list further down holds "after" alone.
        Assert.Contains("before", f.Host.Logs.Lines(LogLevel.Info));
        Assert.Empty(CrashReporter.Lines);

        f.RunToEnd(VNPlatform.InitializeAsync);
        f.Host.Logs.Clear();
        VNCrashLog.Log("");
        VNCrashLog.Log(null);
        // Null and empty lines are discarded before the local log as well.
        Assert.Empty(f.Host.Logs.Lines());

        VNCrashLog.Log("after");
        VNCrashLog.LogException(new InvalidDataException("bad record"));
        Assert.Equal(new[] { "after" }, CrashReporter.Lines);
        Assert.IsType<InvalidDataException>(Assert.Single(CrashReporter.Exceptions));
        Assert.Contains("InvalidDataException: bad record", f.Host.Logs.Lines(LogLevel.Error));

        // Back on the home screen: a new set closes the gate for the rest of the run.
        VNPlatform.CreateServices();
        VNCrashLog.Log("later");
        // The forced variant obeys the same gate, so the reporter keeps its single exception.
        VNCrashLog.ForceLogException(new InvalidOperationException("late"));
        Assert.Equal(new[] { "after" }, CrashReporter.Lines);
        Assert.Single(CrashReporter.Exceptions);
        Assert.Contains("later", f.Host.Logs.Lines(LogLevel.Info));
    }

    [Fact]
    public void AnUnavailableAnalyticsSdkKeepsCrashLogLinesLocal()
    {
        using var f = new PlatformFixture();
        f.Host.Logs.Expect("[VNAnalyticsSdk] Could not resolve all analytics dependencies: ");
        StandInOptions.AnalyticsDependencyStatus = DependencyStatus.UnavailableDisabled;
        f.StartServices();

        VNCrashLog.Log("local");
        AnalyticsEvent.SendFunnelEvent("TitleStart");

        Assert.Empty(CrashReporter.Lines);
        // The failed dependency check holds back crash lines but not events: the funnel step still
        // reaches the analytics SDK.
        Assert.Single(AnalyticsSdk.Events);
    }
}
