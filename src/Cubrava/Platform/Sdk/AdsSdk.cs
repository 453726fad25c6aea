using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

/// <summary>A request for an advertisement; the stand-in needs nothing from it.</summary>
public sealed class AdRequest
{
}

/// <summary>An error of the advertising SDK.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}");
}

/// <summary>A failed ad load.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message)
        : base(code, message)
    {
    }
}

/// <summary>What an impression earned, in micro units of the currency.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>The reward an ad network set for a rewarded ad.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Which network answered a request.</summary>
public sealed record ResponseInfo(string ResponseId, string Adapter)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {Adapter} }}";
}

/// <summary>The state of the advertising SDK after its initialisation.</summary>
public sealed record InitializationStatus(string Adapter, bool Ready)
{
    public override string ToString() => $"{Adapter}: {(Ready ? "Ready" : "NotReady")}";
}

/// <summary>
/// Stand-in of the advertising SDK: initialisation, application mute and the shared instance that
/// every ad operation asks for. Ads are served by a pretend desktop network.
/// </summary>
public sealed class AdsSdk
{
    internal const string Adapter = "DesktopAds";
    private static AdsSdk? instance_;
    private static int responses_;

    private AdsSdk()
    {
    }

    /// <summary>The SDK's switch that delivers ad callbacks on the main thread (the stand-in always does).</summary>
    public static bool RaiseAdEventsOnMainThread { get; set; }

    public static bool ApplicationMuted { get; private set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>How often initialisation was asked for.</summary>
    public static int InitializeCalls { get; private set; }

    /// <summary>How often the mute flag was passed in.</summary>
    public static int MuteCalls { get; private set; }

    /// <summary>The shared instance, made on first request.</summary>
    public static AdsSdk? GetInstance() => instance_ ??= new AdsSdk();

    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        InitializeCalls++;
        SdkMainThread.After(StandInOptions.AdsInitDelayMs, () =>
        {
            IsInitialized = true;
            onComplete(new InitializationStatus(Adapter, true));
        });
    }

    public static void SetApplicationMuted(bool muted)
    {
        MuteCalls++;
        ApplicationMuted = muted;
    }

    internal static ResponseInfo NextResponse() => new(string.Create(CultureInfo.InvariantCulture, $"desktop-{++responses_}"), Adapter);

    internal static void Reset()
    {
        instance_ = null;
        responses_ = 0;
        RaiseAdEventsOnMainThread = false;
        ApplicationMuted = false;
        IsInitialized = false;
        InitializeCalls = 0;
        MuteCalls = 0;
        RewardedAd.Reset();
        InterstitialAd.Reset();
        BannerView.Reset();
    }
}

/// <summary>A full-screen ad of the stand-in: loads after a short engine-time delay and can be shown once.</summary>
public abstract class FullScreenAd
{
    private readonly ResponseInfo response_;

    private protected FullScreenAd(ResponseInfo response) => response_ = response;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public ResponseInfo GetResponseInfo() => response_;

    public bool CanShowAd() => !IsShown && !IsDestroyed;

    public void Destroy() => IsDestroyed = true;

    /// <summary>On the desktop an ad "shows" in the next frame and closes in the one after.</summary>
    private protected void ShowContent(bool fails, Action? beforeClose)
    {
        if (!CanShowAd())
        {
            SdkMainThread.After(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "The ad has already been shown or destroyed.")));
            return;
        }

        IsShown = true;
        if (fails)
        {
            SdkMainThread.After(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError(2, "The ad could not open its full screen content.")));
            return;
        }

        SdkMainThread.After(0, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(1000, "USD"));
            beforeClose?.Invoke();
            SdkMainThread.After(0, () => OnAdFullScreenContentClosed?.Invoke());
        });
    }

    /// <summary>A click on the showing ad (for tests; a desktop player cannot click a pretend ad).</summary>
    public void SimulateClick() => OnAdClicked?.Invoke();

    /// <summary>Answers a load request a little later, on the main thread, with an ad or an error.</summary>
    private protected static void LoadLater<T>(string adUnitId, Func<ResponseInfo, T> make, Action<T?, LoadAdError?> callback)
        where T : FullScreenAd
    {
        SdkMainThread.After(StandInOptions.AdLoadDelayMs, () =>
        {
            var error = LoadError(adUnitId);
            if (error != null)
            {
                callback(null, error);
            }
            else
            {
                callback(make(AdsSdk.NextResponse()), null);
            }
        });
    }

    private static LoadAdError? LoadError(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            return new LoadAdError(1, "Invalid ad unit id.");
        }

        return StandInOptions.RewardedAdAvailable ? null : new LoadAdError(3, "No fill.");
    }
}

/// <summary>A rewarded ad of the stand-in.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(ResponseInfo response)
        : base(response)
    {
    }

    /// <summary>Load requests made since the last reset.</summary>
    public static int LoadRequests { get; private set; }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadRequests++;
        LoadLater(adUnitId, r => new RewardedAd(r), callback);
    }

    /// <summary>Shows the ad; the reward callback runs when the player has earned it, before the close.</summary>
    public void Show(Action<Reward>? userRewardEarnedCallback)
    {
        ShowContent(StandInOptions.RewardedShowFails, () =>
        {
            if (StandInOptions.RewardEarned)
            {
                userRewardEarnedCallback?.Invoke(new Reward("Reward", 1));
            }
        });
    }

    internal static void Reset() => LoadRequests = 0;
}

/// <summary>An interstitial ad of the stand-in.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(ResponseInfo response)
        : base(response)
    {
    }

    public static int LoadRequests { get; private set; }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadRequests++;
        LoadLater(adUnitId, r => new InterstitialAd(r), callback);
    }

    public void Show() => ShowContent(false, null);

    internal static void Reset() => LoadRequests = 0;
}

public sealed record AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner of the stand-in.</summary>
public sealed class BannerView
{
    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Created++;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public static int Created { get; private set; }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        SdkMainThread.After(StandInOptions.AdLoadDelayMs, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (string.IsNullOrEmpty(AdUnitId))
            {
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(1, "Invalid ad unit id."));
                return;
            }

            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(100, "USD"));
        });
    }

    public void Show() => IsHidden = false;

    public void Hide() => IsHidden = true;

    public void Destroy() => IsDestroyed = true;

    /// <summary>The banner's height in screen pixels: its 50 points at the screen's density (360 points wide).</summary>
    public float GetHeightInPixels()
    {
        float density = GameEngine.HasCurrent ? GameEngine.Current.Screen.Width / 360f : 1f;
        return Size.Height * density;
    }

    /// <summary>For tests: a click and the full-screen content it opens and closes.</summary>
    public void SimulateClick()
    {
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }

    internal static void Reset() => Created = 0;
}
