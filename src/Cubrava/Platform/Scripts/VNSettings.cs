namespace VN;

/// <summary>
/// The values a build supplies to the service layer: ad units, ad application ids, the attribution
/// developer key and the cloud environment. The developer key is a secret of the build: it never
/// goes to the log (<see cref="ToString"/> masks it).
/// </summary>
public sealed class VNSettings
{
    public static VNSettings Current { get; set; } = new();

    /// <summary>The rewarded ad unit, in the ad network's "ca-app-pub-publisher/unit" form.</summary>
    public string RewardAdUnitId { get; set; } = "ca-app-pub-0000000000000000/1000000001";

    /// <summary>The interstitial ad unit; this game shows no interstitial, so none is set.</summary>
    public string InterstitialAdUnitId { get; set; } = "";

    public string GoogleAppId { get; set; } = "ca-app-pub-0000000000000000~1000000001";

    public string OneStoreAppId { get; set; } = "ca-app-pub-0000000000000000~1000000002";

    public string GalaxyAppId { get; set; } = "ca-app-pub-0000000000000000~1000000003";

    public string AppleAppId { get; set; } = "ca-app-pub-0000000000000000~1000000004";

    /// <summary>The attribution SDK's developer key: 22 letters and digits.</summary>
    public string AttributionDevKey { get; set; } = "CubravaDesktopDevKey01";

    /// <summary>The store application id given to the attribution SDK (none on this build).</summary>
    public string AttributionAppId { get; set; } = "";

    public string CloudEnvironment { get; set; } = "production";

    public override string ToString() =>
        $"RewardAdUnitId={RewardAdUnitId}, GoogleAppId={GoogleAppId}, OneStoreAppId={OneStoreAppId}, GalaxyAppId={GalaxyAppId}, " +
        $"AppleAppId={AppleAppId}, AttributionDevKey=({AttributionDevKey.Length} characters), AttributionAppId={AttributionAppId}, CloudEnvironment={CloudEnvironment}";
}
