namespace Cubrava.Platform.Sdk;

/// <summary>What a consent form does when the stand-in shows it.</summary>
public enum ConsentFormAnswer
{
    /// <summary>The player agrees: ads may be requested.</summary>
    Accept,

    /// <summary>The player refuses: the form closes without error, but ads may not be requested.</summary>
    Decline,

    /// <summary>The form cannot be shown and reports an error.</summary>
    Error,

    /// <summary>The form appears on screen and waits for the player's answer.</summary>
    Player,
}

/// <summary>
/// Switches of the desktop stand-ins for the outside SDKs. The defaults are what a desktop gets:
/// no consent needed, a rewarded advertisement that loads after a short while and, when shown,
/// pays its reward at once, analytics available, an organic install.
/// </summary>
public static class StandInOptions
{
    /// <summary>False: every rewarded (and interstitial) request fails to load with "No fill".</summary>
    public static bool RewardedAdAvailable { get; set; } = true;

    /// <summary>Engine time a rewarded or interstitial request takes to load.</summary>
    public static int AdLoadDelayMs { get; set; } = 500;

    /// <summary>True: showing a loaded rewarded ad fails to open its full-screen content.</summary>
    public static bool RewardedShowFails { get; set; }

    /// <summary>False: a shown rewarded ad closes without paying its reward (the player skipped it).</summary>
    public static bool RewardEarned { get; set; } = true;

    /// <summary>Engine time the advertising SDK takes to initialise.</summary>
    public static int AdsInitDelayMs { get; set; } = 100;

    /// <summary>The consent status the consent SDK reports for this device.</summary>
    public static ConsentStatus ConsentStatus { get; set; } = ConsentStatus.NotRequired;

    /// <summary>True: the consent-information update answers with an error.</summary>
    public static bool ConsentUpdateFails { get; set; }

    /// <summary>True: the consent-information update never answers (a service that hangs).</summary>
    public static bool ConsentUpdateNeverAnswers { get; set; }

    /// <summary>What the consent form and the privacy-options form do when shown.</summary>
    public static ConsentFormAnswer ConsentFormAnswer { get; set; } = ConsentFormAnswer.Accept;

    /// <summary>The dependency status the analytics SDK's check reports.</summary>
    public static DependencyStatus AnalyticsDependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>True: the dependency check itself fails (its task faults).</summary>
    public static bool AnalyticsCheckFails { get; set; }

    /// <summary>Engine time the cloud core takes to initialise; 0 completes at once.</summary>
    public static int CloudInitDelayMs { get; set; }

    /// <summary>True: the cloud core's initialisation fails.</summary>
    public static bool CloudInitFails { get; set; }

    /// <summary>
    /// The conversion data the attribution SDK reports after its first start in a process; empty:
    /// none is reported.
    /// </summary>
    public static string ConversionDataOnStart { get; set; } = OrganicConversionData;

    public const string OrganicConversionData = "{\"install_status\":\"Organic\"}";

    /// <summary>
    /// The desktop's consent switch: this computer needs consent, and the consent and privacy-options
    /// forms appear on screen for the player to answer.
    /// </summary>
    public static void RequireConsentFromThePlayer()
    {
        ConsentStatus = ConsentStatus.Required;
        ConsentFormAnswer = ConsentFormAnswer.Player;
    }

    /// <summary>Back to the desktop defaults.</summary>
    public static void Reset()
    {
        RewardedAdAvailable = true;
        AdLoadDelayMs = 500;
        RewardedShowFails = false;
        RewardEarned = true;
        AdsInitDelayMs = 100;
        ConsentStatus = ConsentStatus.NotRequired;
        ConsentUpdateFails = false;
        ConsentUpdateNeverAnswers = false;
        ConsentFormAnswer = ConsentFormAnswer.Accept;
        AnalyticsDependencyStatus = DependencyStatus.Available;
        AnalyticsCheckFails = false;
        CloudInitDelayMs = 0;
        CloudInitFails = false;
        ConversionDataOnStart = OrganicConversionData;
    }

    /// <summary>Resets the switches and every stand-in's recorded state (tests start from a fresh process this way).</summary>
    public static void ResetAll()
    {
        Reset();
        AdsSdk.Reset();
        ConsentInformation.Reset();
        ConsentForm.Reset();
        AnalyticsSdk.Reset();
        CrashReporter.Reset();
        CloudServices.Reset();
        AttributionSdk.Reset();
    }
}
