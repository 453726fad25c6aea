/*
 * Checks what the attribution component does with the data its SDK delivers: conversion data, app
 * open data and deep links. The tests create the services, play the SDK's part through the Deliver
 * methods of AttributionSdk, and read the outcome from the component's cache, the host's log and
 * Prefs. The first conversion data arrives with the first host step, so tests about it step once
 * before delivering their own. Deep links are handled at once, without a step.
 */
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests.Platform;

public sealed class AttributionTests
{
    [Fact]
    public void ConversionDataIsCachedLoggedAndMarkedOncePerInstallation()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        // Creating the services sets no marker; it comes with the data that the next step brings.
        Assert.False(Prefs.HasKey("SendConversionData"));

        f.Host.Step();

        var attribution = VNPlatform.Attribution!;
        Assert.Equal(StandInOptions.OrganicConversionData, attribution.GetCacheConversionDataValue());
        Assert.Equal(1, Prefs.GetInt("SendConversionData"));
        Assert.Contains(f.Host.Logs.Lines(), l => l.EndsWith("didReceiveConversionData : keys [install_status], 28 characters", StringComparison.Ordinal));

        // A later arrival leaves the marker as it is.
        Prefs.SetInt("SendConversionData", 7);
        AttributionSdk.DeliverConversionData("{\"install_status\":\"Non-organic\"}");
        // Seven is a value the component would not write itself, so a second write of 1 would
        // show. The cache, unlike the marker, follows the later data.
        Assert.Equal(7, Prefs.GetInt("SendConversionData"));
        Assert.Equal("{\"install_status\":\"Non-organic\"}", attribution.GetCacheConversionDataValue());

        AttributionSdk.DeliverAppOpenAttribution("{\"link\":\"x\"}");
        Assert.Equal("{\"link\":\"x\"}", attribution.GetCacheAppOpenAttributionValue());
    }

    /// <summary>
    /// Only a JSON object has its keys named; a query string, an array and an empty payload give
    /// just a length. The length counts the raw text: the array row is nine characters of value,
    /// two quotes and two brackets, which makes 13.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Non-organic\",\"campaign\":\"spring-42\",\"click_id\":\"c9f1e2\"}", "keys [af_status, campaign, click_id], 70 characters")]
    [InlineData("campaign=spring-42&click_id=c9f1e2", "34 characters")]
    [InlineData("[\"spring-42\"]", "13 characters")]
    [InlineData("", "0 characters")]
    public void AttributionDataReachesTheLogAsItsKeysAndLengthNeverItsValues(string payload, string logged)
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        // Lets the SDK's own first data arrive now, so that it cannot replace the payload in the
        // cache later.
        f.Host.Step();

        AttributionSdk.DeliverConversionData(payload);
        AttributionSdk.DeliverAppOpenAttribution(payload);

        var lines = f.Host.Logs.Lines().ToList();
        Assert.Contains(lines, l => l.EndsWith("didReceiveConversionData : " + logged, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("onAppOpenAttribution : " + logged, StringComparison.Ordinal));
        // Searches the whole log, not only the two lines above, for each value used in the
        // payloads.
        foreach (var value in new[] { "Non-organic", "spring-42", "c9f1e2" })
        {
            Assert.DoesNotContain(lines, l => l.Contains(value, StringComparison.Ordinal));
        }

        // The cache keeps the payload in full; only the log gets the shortened form.
        Assert.Equal(payload, VNPlatform.Attribution!.GetCacheConversionDataValue());
    }

    [Fact]
    public void TheSdkIsStartedWithTheBuildsKeyWhichNeverReachesTheLog()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        f.Host.Step();

        Assert.True(AttributionSdk.HasValidDevKey);
        Assert.False(AttributionSdk.IsDebug);
        Assert.Equal("", AttributionSdk.AppId);
        Assert.Same(VNPlatform.Attribution, AttributionSdk.Listener);
        Assert.NotNull(VNPlatform.Attribution!.SceneObject.GetComponent<AttributionSdkBehaviour>());
        // One set of services and one step must give exactly one initialisation and one start.
        Assert.Equal((1, 1), (AttributionSdk.InitCalls, AttributionSdk.StartCalls));
        var key = VNSettings.Current.AttributionDevKey;
        Assert.Matches("^[A-Za-z0-9]{22}$", key);
        Assert.DoesNotContain(f.Host.Logs.Lines(), l => l.Contains(key, StringComparison.Ordinal));
        // The text form of the settings has to leave the key out too, or logging the whole object
        // would print it.
        Assert.DoesNotContain(key, VNSettings.Current.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void DeepLinksSetTheFlagAndCacheOnlyWhenFoundAndEverySetHandlesThem()
    {
        using var f = new PlatformFixture();
        VNPlatform.CreateServices();
        var first = VNPlatform.Attribution!;

        AttributionSdk.DeliverDeepLink(new DeepLinkEventArgs { status = DeepLinkStatus.NOT_FOUND });
        AttributionSdk.DeliverDeepLink(new DeepLinkEventArgs { status = DeepLinkStatus.ERROR });
        // Neither status changes the flag or the cache; each leaves only a log line of its own.
        Assert.False(first.IsDeeplink);
        Assert.Equal("", first.GetCacheDeepLinkValue());
        Assert.Contains(f.Host.Logs.Lines(), l => l.EndsWith("OnDeepLink : Deep link not found", StringComparison.Ordinal));
        Assert.Contains(f.Host.Logs.Lines(), l => l.EndsWith("OnDeepLink : Deep link error", StringComparison.Ordinal));

        // The first set keeps listening after a second one is created, so the single delivery
        // below reaches both, and the deferred line is logged twice.
        VNPlatform.CreateServices();
        var second = VNPlatform.Attribution!;
        AttributionSdk.DeliverDeepLink(new DeepLinkEventArgs
        {
            status = DeepLinkStatus.FOUND,
            isDeferred = true,
            campaign = "spring",
            campaignId = "42",
            mediaSource = "",
            deepLinkValue = "classic",
        });

        // The empty media source leaves its place blank, hence the two spaces before that comma.
        // That the link is deferred shows in the log but not in the cached text.
        const string expected = "Campaign : spring , CampaignId : 42 , MediaSource :  , LinkValue : classic";
        Assert.True(first.IsDeeplink);
        Assert.True(second.IsDeeplink);
        Assert.Equal(expected, first.GetCacheDeepLinkValue());
        Assert.Equal(expected, second.GetCacheDeepLinkValue());
        Assert.Equal(2, f.Host.Logs.Lines().Count(l => l.EndsWith("OnDeepLink : This is a deferred deep link", StringComparison.Ordinal)));
    }
}
