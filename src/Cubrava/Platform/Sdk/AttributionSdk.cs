using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

/// <summary>The attribution SDK's listener of conversion data and app-open attribution.</summary>
public interface IConversionDataListener
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}

public enum DeepLinkStatus
{
    FOUND,
    NOT_FOUND,
    ERROR,
}

/// <summary>A deep link as the attribution SDK reports it.</summary>
public sealed class DeepLinkEventArgs : EventArgs
{
    public DeepLinkStatus status { get; init; }

    public bool isDeferred { get; init; }

    public string? campaign { get; init; }

    public string? campaignId { get; init; }

    public string? mediaSource { get; init; }

    public string? deepLinkValue { get; init; }
}

/// <summary>The attribution SDK's own scene component; the stand-in's does nothing.</summary>
public sealed class AttributionSdkBehaviour : Component
{
}

/// <summary>
/// Stand-in of the install-attribution SDK. After its first start in a process it reports the
/// conversion data of <see cref="StandInOptions.ConversionDataOnStart"/> (an organic install);
/// tests deliver deep links and other answers through the Deliver methods.
/// </summary>
public static class AttributionSdk
{
    public const string kPluginVersion = "desktop-1.0";
    private static readonly List<(string Name, Dictionary<string, string> Values)> SentEvents_ = new();
    private static bool conversionDelivered_;

    public static event EventHandler<DeepLinkEventArgs>? OnDeepLinkReceived;

    public static bool IsDebug { get; private set; }

    /// <summary>True when the last initialisation came with a developer key of 22 letters and digits.</summary>
    public static bool HasValidDevKey { get; private set; }

    public static string? AppId { get; private set; }

    public static IConversionDataListener? Listener { get; private set; }

    public static int InitCalls { get; private set; }

    public static int StartCalls { get; private set; }

    public static string? UninstallToken { get; private set; }

    public static IReadOnlyList<(string Name, Dictionary<string, string> Values)> SentEvents => SentEvents_;

    public static string getPluginVersion() => kPluginVersion;

    public static void setIsDebug(bool isDebug) => IsDebug = isDebug;

    /// <summary>The key itself is kept by nobody here: only whether it has the expected form.</summary>
    public static void initSDK(string devKey, string appId, IConversionDataListener? listener)
    {
        InitCalls++;
        HasValidDevKey = devKey.Length == 22 && devKey.All(char.IsAsciiLetterOrDigit);
        if (!HasValidDevKey)
        {
            Log.Warning("[Attribution] The developer key is not 22 letters and digits");
        }

        AppId = appId;
        Listener = listener;
    }

    public static void startSDK()
    {
        StartCalls++;
        if (conversionDelivered_ || StandInOptions.ConversionDataOnStart.Length == 0)
        {
            return;
        }

        conversionDelivered_ = true;
        var data = StandInOptions.ConversionDataOnStart;
        SdkMainThread.After(0, () => Listener?.onConversionDataSuccess(data));
    }

    public static void sendEvent(string eventName, Dictionary<string, string> eventValues) =>
        SentEvents_.Add((eventName, new Dictionary<string, string>(eventValues)));

    public static void updateServerUninstallToken(string token) => UninstallToken = token;

    public static void DeliverConversionData(string data) => Listener?.onConversionDataSuccess(data);

    public static void DeliverConversionDataFailure(string error) => Listener?.onConversionDataFail(error);

    public static void DeliverAppOpenAttribution(string data) => Listener?.onAppOpenAttribution(data);

    public static void DeliverAppOpenAttributionFailure(string error) => Listener?.onAppOpenAttributionFailure(error);

    public static void DeliverDeepLink(DeepLinkEventArgs deepLink) => OnDeepLinkReceived?.Invoke(null, deepLink);

    internal static void Reset()
    {
        OnDeepLinkReceived = null;
        IsDebug = false;
        HasValidDevKey = false;
        AppId = null;
        Listener = null;
        InitCalls = 0;
        StartCalls = 0;
        UninstallToken = null;
        SentEvents_.Clear();
        conversionDelivered_ = false;
    }
}
