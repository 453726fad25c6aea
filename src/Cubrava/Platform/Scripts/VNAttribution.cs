using System.Globalization;
using System.Text.Json;
using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>
/// Connects the game to the install-attribution SDK: starts it, keeps what it reports about the
/// install and app opens as text, and listens for deep links. Nothing in the game reads the caches.
/// </summary>
public sealed class VNAttribution : Component, IConversionDataListener
{
    internal string devKey = "";
    internal string appID = "";
    internal string UWPAppID = "";
    internal string macOSAppID = "";
    internal bool isDebug;
    internal bool getConversionData;
    private string _cache_deep_link = "";
    private string _cache_raw_conversion_data = "";
    private string _cache_raw_app_attribution_data = "";

    public bool IsDeeplink { get; private set; }

    /// <summary>Makes and starts the component on a root object of its own; the parent is not used.</summary>
    public static VNAttribution CreateAttribution(SceneObject? parent)
    {
        _ = parent;
        var obj = new SceneObject("VNAttribution");
        var attribution = obj.AddComponent<VNAttribution>();
        attribution.InitSettings();
        obj.KeepAcrossScenes = true;
        attribution.Initialize();
        attribution.IsDeeplink = false;
        return attribution;
    }

    public void InitSettings()
    {
        devKey = VNSettings.Current.AttributionDevKey;
        appID = VNSettings.Current.AttributionAppId;
        UWPAppID = "";
        macOSAppID = "";
        isDebug = false;
        getConversionData = true;
    }

    public void Initialize()
    {
        AttributionLog("Initialize", "begin");
        AttributionSdk.setIsDebug(isDebug);
        AttributionSdk.initSDK(devKey, appID, getConversionData ? this : null);
        SceneObject.AddComponent<AttributionSdkBehaviour>();
        AttributionSdk.OnDeepLinkReceived += OnDeppLink;
        AttributionSdk.startSDK();
    }

    public static void AttributionLog(string step, string text) =>
        Log.Info($"[Attribution {AttributionSdk.getPluginVersion()}] {step} : {text}");

    public void OnDeppLink(object? sender, EventArgs args)
    {
        try
        {
            var deepLink = (DeepLinkEventArgs)args;
            switch (deepLink.status)
            {
                case DeepLinkStatus.FOUND:
                    AttributionLog("OnDeepLink", deepLink.isDeferred ? "This is a deferred deep link" : "This is a direct deep link");
                    IsDeeplink = true;
                    _cache_deep_link = "Campaign : " + deepLink.campaign + " , CampaignId : " + deepLink.campaignId +
                        " , MediaSource : " + deepLink.mediaSource + " , LinkValue : " + deepLink.deepLinkValue;
                    break;
                case DeepLinkStatus.NOT_FOUND:
                    AttributionLog("OnDeepLink", "Deep link not found");
                    break;
                default:
                    AttributionLog("OnDeepLink", "Deep link error");
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message, ex);
        }
    }

    public void onConversionDataSuccess(string conversionData)
    {
        AttributionLog("didReceiveConversionData", DescribePayload(conversionData));
        _cache_raw_conversion_data = conversionData;
        // Only the arrival is marked; the data itself stays in the cache.
        VNAnalytics.SendConversionData(null);
    }

    public void onConversionDataFail(string error) => AttributionLog("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData)
    {
        _cache_raw_app_attribution_data = attributionData;
        AttributionLog("onAppOpenAttribution", DescribePayload(attributionData));
    }

    /// <summary>
    /// What the log may say about attribution data: its keys and its length. The values (campaigns,
    /// click and device ids) say how this player came to the game and stay out of the log.
    /// </summary>
    internal static string DescribePayload(string? payload)
    {
        var text = payload ?? "";
        var length = text.Length.ToString(CultureInfo.InvariantCulture) + " characters";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return length;
            }

            var keys = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                keys.Add(property.Name);
            }

            return "keys [" + string.Join(", ", keys) + "], " + length;
        }
        catch (JsonException)
        {
            return length;
        }
    }

    public void onAppOpenAttributionFailure(string error) => AttributionLog("onAppOpenAttributionFailure", error);

    public string GetCacheDeepLinkValue() => _cache_deep_link;

    public string GetCacheConversionDataValue() => _cache_raw_conversion_data;

    public string GetCacheAppOpenAttributionValue() => _cache_raw_app_attribution_data;

    public void SendEvent(string eventName, Dictionary<string, string> eventValues) => AttributionSdk.sendEvent(eventName, eventValues);

    public void UpdateServerUninstallToken(string token) => AttributionSdk.updateServerUninstallToken(token);
}
