using Cubrava.Engine;

namespace VN;

/// <summary>
/// How the service layer tells the game about consent and advertisement results. Raised on the
/// main thread; listeners run in the order they subscribed, and the list is the one of the moment
/// the raise began.
/// </summary>
public static class VNEvents
{
    public static event Action<bool>? onIniAnalyticsSdkComplete;

    public static event Action<bool>? onConsentInfoUpdated;

    /// <summary>Never raised: the effects switch reaches the advertising SDK through the sound toggle.</summary>
#pragma warning disable CS0414 // listeners may subscribe; the layer has nothing to raise it for
    public static event Action<bool>? onInitAdsSdk;
#pragma warning restore CS0414

    public static event Action<bool>? onBannerAdLoaded;

    public static event Action? onInterstitialAdComplete;

    public static event Action<bool>? onRewardAdComplete;

    public static event Action<bool>? onRewardAdClosed;

    internal static void RaiseIniAnalyticsSdkComplete(bool value) => Raise(onIniAnalyticsSdkComplete, value, nameof(onIniAnalyticsSdkComplete));

    internal static void RaiseConsentInfoUpdated(bool value) => Raise(onConsentInfoUpdated, value, nameof(onConsentInfoUpdated));

    internal static void RaiseBannerAdLoaded(bool value) => Raise(onBannerAdLoaded, value, nameof(onBannerAdLoaded));

    internal static void RaiseRewardAdComplete(bool value) => Raise(onRewardAdComplete, value, nameof(onRewardAdComplete));

    internal static void RaiseRewardAdClosed(bool value) => Raise(onRewardAdClosed, value, nameof(onRewardAdClosed));

    internal static void RaiseInterstitialAdComplete()
    {
        var handlers = onInterstitialAdComplete;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d).Invoke();
            }
            catch (Exception ex)
            {
                Failed(nameof(onInterstitialAdComplete), ex);
            }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value, string name)
    {
        if (handlers == null)
        {
            return;
        }

        // One failing listener must not keep the answer from the others (the revive popup waits for it).
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d).Invoke(value);
            }
            catch (Exception ex)
            {
                Failed(name, ex);
            }
        }
    }

    private static void Failed(string name, Exception ex) =>
        Log.Exception(ex, $"[VNEvents] A listener of {name} failed");

    /// <summary>Drops every listener (tests start from a fresh process this way).</summary>
    internal static void ResetStatics()
    {
        onIniAnalyticsSdkComplete = null;
        onConsentInfoUpdated = null;
        onInitAdsSdk = null;
        onBannerAdLoaded = null;
        onInterstitialAdComplete = null;
        onRewardAdComplete = null;
        onRewardAdClosed = null;
    }
}
