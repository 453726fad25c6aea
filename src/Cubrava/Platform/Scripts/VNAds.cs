/*
 * Brings up the advertising SDK after consent and holds at most one rewarded ad, one interstitial
 * and one banner view at a time. ShowPrivacyOptions leads through OnConsentInfoUpdated to
 * InitAdsSdk, whose callback sets the flag that SetMute depends on. The load methods for the two
 * full-screen kinds drop the held ad, request a new one and attach handlers when it arrives;
 * closing a shown ad starts the next load. A banner goes through SetupBannerAD, then LoadBanner,
 * then ShowBanner and HideBanner, guided by three shared flags. Loads and shows report back later
 * through callbacks, so callers listen to events instead of waiting for a return value.
 */
using Cubrava;
using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>
/// The one way to the advertising SDK and its consent SDK: the consent flow, the privacy-options
/// form, the rewarded ad of the revive, and the interstitial and banner ads the game never shows.
/// Results go out through <see cref="VNEvents"/>.
/// </summary>
public sealed class VNAds : Component
{
    private string _bannerAdUnitId = "";
    private string _interstitialAdUnitId = "";
    private string _rewardAdUnitId = "";
    /// <summary>
    /// Set only by the callback of InitAdsSdk and not cleared again; until then SetMute drops its
    /// calls.
    /// </summary>
    private bool _inited;
    private BannerView? _bannerView;
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;
    /// <summary>
    /// True from a load request until its loaded or failed callback, so that LoadBanner does not
    /// start a second load meanwhile.
    /// </summary>
    private bool _isLoadingBanner;
    private bool _isLoadedBanner;
    /// <summary>
    /// Set by HideBanner while the view still exists; it tells a hidden banner from a shown one for
    /// ShowBanner and GetBannerPixelHeight.
    /// </summary>
    private bool _isHideBanner;
    private bool _isPlayingInterstitialAd;
    /// <summary>
    /// Tells whether the interstitial last shown recorded an impression: cleared just before Show,
    /// set by the impression handler, and cleared again by a forced close.
    /// </summary>
    private bool _ImpressedInterstitialAd;
    private string _lastRewardPlacement = "";
    private Dictionary<string, int> _rewardDict = new();

    public static string GoogleAppId => VNSettings.Current.GoogleAppId;

    public static string OneStoreAppId => VNSettings.Current.OneStoreAppId;

    public static string GalaxyAppId => VNSettings.Current.GalaxyAppId;

    public static string AppleAppId => VNSettings.Current.AppleAppId;

    /// <summary>The reward dictionary of the last rewarded ad shown.</summary>
    internal IReadOnlyDictionary<string, int> LastRewardDict => _rewardDict;

    internal bool Inited => _inited;

    public static VNAds CreateAds(SceneObject parent)
    {
        var obj = new SceneObject("VNAds", parent);
        return obj.AddComponent<VNAds>();
    }

    /// <summary>
    /// Copies the unit ids once, when the component is created; a later change of the settings does
    /// not reach the loads.
    /// </summary>
    protected override void OnCreate()
    {
        _rewardAdUnitId = VNSettings.Current.RewardAdUnitId;
        _interstitialAdUnitId = VNSettings.Current.InterstitialAdUnitId;
    }

    protected override void OnStart()
    {
        // The ad handlers below change plain fields without a lock and raise game events, so they
        // rely on being called on the main thread.
        AdsSdk.RaiseAdEventsOnMainThread = true;
    }

    // ---- consent ----

    /// <summary>Starts the consent flow; its one answer is <see cref="VNEvents.onConsentInfoUpdated"/>.</summary>
    public void ShowPrivacyOptions()
    {
        try
        {
            var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
            ConsentInformation.Update(request, OnConsentInfoUpdated);
        }
        catch (Exception ex)
        {
            // An exception thrown here means the update callback may not come, so the false answer
            // is raised in its place and the caller is not left waiting.
            Log.Exception(ex, "[VNAds] Consent information update failed");
            VNEvents.RaiseConsentInfoUpdated(false);
        }
    }

    /// <summary>
    /// Turns the service's reply into one true or false answer. True does not wait for the SDK:
    /// InitAdsSdk finishes in its own callback, so Inited may still be false when listeners hear
    /// it.
    /// </summary>
    public void OnConsentInfoUpdated(FormError? consentError)
    {
        if (consentError != null)
        {
            Log.Warning($"[VNAds] Consent information update failed: {consentError.Message}");
            VNEvents.RaiseConsentInfoUpdated(false);
            return;
        }

        switch (ConsentInformation.ConsentStatus)
        {
            case ConsentStatus.NotRequired:
            case ConsentStatus.Obtained:
                InitAdsSdk();
                VNEvents.RaiseConsentInfoUpdated(true);
                break;
            case ConsentStatus.Required:
                ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
                {
                    // A form that ends without an error is not enough: the player's choice must
                    // also permit ad requests before the SDK is started.
                    if (formError == null && ConsentInformation.CanRequestAds())
                    {
                        InitAdsSdk();
                        VNEvents.RaiseConsentInfoUpdated(true);
                    }
                    else
                    {
                        // Two cases end in false here: a form error, which is logged, and a form
                        // completed without permission for ads, which is not.
                        if (formError != null)
                        {
                            Log.Warning($"[VNAds] Consent form failed: {formError.Message}");
                        }

                        VNEvents.RaiseConsentInfoUpdated(false);
                    }
                });
                break;
            // A status that is none of the above, such as unknown, counts as no consent, and the
            // SDK stays unstarted.
            default:
                VNEvents.RaiseConsentInfoUpdated(false);
                break;
        }
    }

    public void InitAdsSdk()
    {
        AdsSdk.Initialize(status =>
        {
            // Must come before SetMute, which ignores calls while this flag is false; in the other
            // order the saved sound setting would be lost.
            _inited = true;

            // Effects switched off in an earlier run keep the advertisements silent from the start.
            SetMute(!GameConfig.SettingSFXEnabled);
            VNEvents.RaiseBannerAdLoaded(true);
            Log.Info($"[VNAds] Ads SDK initialized : {status}");
        });
    }

    /// <summary>
    /// A check that throws counts as no form available.
    /// </summary>
    public bool IsShowPrivacyOptionsForm()
    {
        try
        {
            return ConsentInformation.IsConsentFormAvailable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[VNAds] Privacy options form check failed");
            return false;
        }
    }

    /// <summary>A form of the consent service is on screen, waiting for the player (false when the service cannot tell).</summary>
    public bool IsConsentFormShowing()
    {
        try
        {
            return ConsentForm.IsShowing;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[VNAds] Consent form check failed");
            return false;
        }
    }

    public void ShowPrivacyOptionsForm()
    {
        Log.Info("[VNAds] Showing privacy options form.");
        ConsentForm.ShowPrivacyOptionsForm(formError =>
        {
            if (formError != null)
            {
                Log.Error("[VNAds] Error showing privacy options form with error: " + formError.Message);
            }
        });
    }

    /// <summary>Passes the application-muted flag on, once the SDK has initialised; before that the call is lost.</summary>
    public void SetMute(bool mute)
    {
        if (_inited)
        {
            AdsSdk.SetApplicationMuted(mute);
        }
    }

    // ---- rewarded ----

    public void LoadRewardedAd()
    {
        if (!HasSdkInstance("[VNAds]"))
        {
            return;
        }

        // The held ad is destroyed before the new request, so IsRewardedVideoAvailable is false
        // from here until the load callback delivers another.
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }

        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(_rewardAdUnitId, new AdRequest(), (ad, error) =>
        {
            // A failed load leaves no held ad and is not retried here; the next ShowRewardAd asks
            // again if the network is reachable.
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }

            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            rewardedAd = ad;
            // Each load delivers a new ad object, so the handlers have to be attached again every
            // time.
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterEventHandlers(RewardedAd ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        // Closing says nothing about whether the reward was earned; that answer comes from the
        // callback given to Show. The next load is started before listeners are told.
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
            VNEvents.RaiseRewardAdClosed(true);
        };
        // An ad that could not open earns no reward, so this handler gives the false answer that
        // the Show callback would not.
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
            VNEvents.RaiseRewardAdComplete(false);
        };
    }

    /// <summary>
    /// Holding an ad is not enough, since one already shown is still held until it is replaced; the
    /// SDK has the last word.
    /// </summary>
    public bool IsRewardedVideoAvailable() => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>
    /// Shows the held rewarded ad; the answer is <see cref="VNEvents.onRewardAdComplete"/>, raised
    /// later by the SDK's callbacks (at once only when there is no ad to show).
    /// </summary>
    public void ShowRewardAd(string placement, Dictionary<string, int> rewardDict)
    {
        if (!HasSdkInstance("[VNAds]"))
        {
            return;
        }

        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            // Stored before Show so that listeners of the completion event can read the placement
            // and rewards. The dictionary is kept by reference, so later changes by the caller are
            // visible through LastRewardDict.
            _lastRewardPlacement = placement;
            _rewardDict = rewardDict;
            rewardedAd.Show(reward =>
            {
                // Made before the event is raised, so a listener that reads the id gets the one
                // for this reward.
                AnalyticsUniqueID.GenerateRewardAdUniqueID();
                VNEvents.RaiseRewardAdComplete(reward != null);
            });
            return;
        }

        // This request helps only a later attempt. For example, a first call without an ad answers
        // false and starts a load; a second call after the load succeeds shows the ad.
        if (Engine.Device.InternetReachable)
        {
            LoadRewardedAd();
        }

        VNEvents.RaiseRewardAdComplete(false);
    }

    public string GetLastRewardPlacement() => _lastRewardPlacement;

    // ---- interstitial ----

    public void LoadInterstitialAd()
    {
        if (!HasSdkInstance("[VNAds]"))
        {
            return;
        }

        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        Log.Info("Loading the interstitial ad.");
        InterstitialAd.Load(_interstitialAdUnitId, new AdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }

            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
        // Runs as soon as the request is made, without waiting for its callback. This is how the
        // playing flag is cleared after an ad closes.
        _isPlayingInterstitialAd = false;
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () =>
        {
            _ImpressedInterstitialAd = true;
            Log.Info("Interstitial ad recorded an impression.");
        };
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Reloading first also clears the playing flag, so listeners of the completion event
            // that ask IsPlayingInterstitialAd get false.
            LoadInterstitialAd();
            VNEvents.RaiseInterstitialAdComplete();
            Log.Info("Interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            VNEvents.RaiseInterstitialAdComplete();
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
        };
    }

    public void ShowInterstitialAd()
    {
        if (!HasSdkInstance("[VNAd]"))
        {
            return;
        }

        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _isPlayingInterstitialAd = true;
            // Forgets the previous ad's impression, so the flag speaks only for the ad about to be
            // shown.
            _ImpressedInterstitialAd = false;
            AnalyticsUniqueID.GenerateInterstitialAdUniqueID();
            interstitialAd.Show();
            return;
        }

        Log.Error("Interstitial ad is not ready yet.");
        if (Engine.Device.InternetReachable)
        {
            LoadInterstitialAd();
        }
    }

    public bool IsReadyInterstitialAd() => interstitialAd != null && interstitialAd.CanShowAd();

    public bool IsPlayingInterstitialAd() => _isPlayingInterstitialAd;

    public bool ImpressedInterstitialAd() => _ImpressedInterstitialAd;

    /// <summary>
    /// Ends the interstitial from the game's side: listeners are told first, then
    /// LoadInterstitialAd destroys the held ad and requests another. With no ad held, no event is
    /// raised.
    /// </summary>
    public void ForceCloseInterstitialAd()
    {
        Log.Info("ForceCloseInterstitialAd Before");
        if (interstitialAd == null)
        {
            return;
        }

        _ImpressedInterstitialAd = false;
        VNEvents.RaiseInterstitialAdComplete();
        Log.Info("ForceCloseInterstitialAd End");
        LoadInterstitialAd();
    }

    // ---- banner ----

    public void SetupBannerAD()
    {
        Log.Info("[VNAds] SetupBannerAD");
        if (!HasSdkInstance("[VNAds]"))
        {
            return;
        }

        // Releases the earlier view first; otherwise it would stay with the SDK after the field is
        // overwritten.
        if (_bannerView != null)
        {
            DestroyBanner();
        }

        _bannerView = new BannerView(_bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        if (_bannerView == null)
        {
            Log.Error("[VNAds] Banner view is null");
            return;
        }

        var view = _bannerView;
        view.OnBannerAdLoaded += () =>
        {
            _isLoadingBanner = false;
            _isLoadedBanner = true;
            VNEvents.RaiseBannerAdLoaded(true);
        };
        // With both flags down ShowBanner does nothing, even with reload. The view is kept, so a
        // direct call to LoadBanner can still try again.
        view.OnBannerAdLoadFailed += error =>
        {
            Log.Error("[VNAds] Banner view failed to load an ad with error : " + error);
            AnalyticsUniqueID.GenerateBannerAdUniqueID();
            _isLoadingBanner = false;
            _isLoadedBanner = false;
        };
        view.OnAdPaid += value =>
        {
            AnalyticsUniqueID.GenerateBannerAdUniqueID();
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VNAds] Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        };
        view.OnAdImpressionRecorded += () => Log.Info("[VNAds] Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("[VNAds] Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("[VNAds] Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("[VNAds] Banner view full screen content closed.");
        // Set before anything has loaded: ShowBanner(true) requires this flag, so without it that
        // call could not start the first load. IsBannerAD therefore answers true from setup on.
        _isLoadedBanner = true;
    }

    public void LoadBanner()
    {
        // Offline, without a view or with a load already under way, the request is dropped, not
        // queued.
        if (!Engine.Device.InternetReachable || _bannerView == null || _isLoadingBanner)
        {
            return;
        }

        Log.Info("Loading banner ad.");
        _bannerView.LoadAd(new AdRequest());
        _isHideBanner = false;
        _isLoadingBanner = true;
    }

    public void ShowBanner(bool reload)
    {
        if (!Engine.Device.InternetReachable || !HasSdkInstance("[VNAds]") || _bannerView == null)
        {
            return;
        }

        // With reload, a fresh ad is requested even if the banner is hidden. Without it, only a
        // hidden banner is brought back; one already showing is left alone.
        if (_isLoadedBanner && reload)
        {
            LoadBanner();
        }
        else if (_isLoadedBanner && _isHideBanner)
        {
            Log.Info("Show Banner");
            _bannerView.Show();
            _isHideBanner = false;
        }
    }

    public void HideBanner()
    {
        if (_bannerView != null && _isLoadedBanner)
        {
            _bannerView.Hide();
            _isHideBanner = true;
        }
    }

    /// <summary>
    /// The view cannot be used after this; SetupBannerAD has to make a new one before LoadBanner or
    /// ShowBanner has any effect.
    /// </summary>
    public void DestroyBanner()
    {
        if (_bannerView != null)
        {
            Log.Info("Destroying banner ad.");
            _bannerView.Destroy();
            _bannerView = null;
        }

        _isLoadedBanner = false;
        _isHideBanner = false;
    }

    public bool IsBannerAD() => _isLoadedBanner;

    public float GetBannerPixelHeight()
    {
        // A hidden banner takes up no screen space, so it counts as zero although its view still
        // exists.
        if (_bannerView == null || _isHideBanner)
        {
            return 0f;
        }

        return _bannerView.GetHeightInPixels();
    }

    /// <summary>
    /// Tests that the SDK object exists, not that initialisation has finished; Inited tells the
    /// latter. The prefix only labels the log line.
    /// </summary>
    private static bool HasSdkInstance(string prefix)
    {
        if (AdsSdk.GetInstance() != null)
        {
            return true;
        }

        Log.Error(prefix + " The advertising SDK has no instance.");
        return false;
    }
}
