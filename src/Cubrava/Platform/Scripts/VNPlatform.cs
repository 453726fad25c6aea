using Cubrava.Engine;

namespace VN;

/// <summary>
/// The root of the service layer: builds the service components in a fixed order and keeps them
/// for the run. Every home screen builds a new set; the newest is the one held here.
/// </summary>
public static class VNPlatform
{
    internal static SceneObject? _obj;

    public static VNAds? Ads { get; private set; }

    public static VNAnalyticsSdk? AnalyticsSdk { get; private set; }

    public static VNCloudService? CloudService { get; private set; }

    public static VNAttribution? Attribution { get; private set; }

    /// <summary>False from each <see cref="CreateServices"/> until <see cref="InitializeAsync"/> has waited its 33 ms.</summary>
    public static bool IsInitilaized { get; private set; }

    public static void CreateServices()
    {
        IsInitilaized = false;
        _obj = new SceneObject("VNPlatform") { KeepAcrossScenes = true };
        AnalyticsSdk = VNAnalyticsSdk.CreateAnalyticsSdk(_obj);
        CloudService = VNCloudService.CreateCloudService(_obj);
        Ads = VNAds.CreateAds(_obj);
        Attribution = VNAttribution.CreateAttribution(_obj);
    }

    /// <summary>The service layer counts as initialised 33 ms (engine time) after this is called.</summary>
    public static async Task InitializeAsync()
    {
        await GameEngine.Current.Delay(33);
        IsInitilaized = true;
    }

    /// <summary>Forgets the service set (tests start from a fresh process this way); the objects stay where they are.</summary>
    internal static void ResetStatics()
    {
        _obj = null;
        Ads = null;
        AnalyticsSdk = null;
        CloudService = null;
        Attribution = null;
        IsInitilaized = false;
        VNEvents.ResetStatics();
        AnalyticsEventName.Reset();
        AnalyticsParamsName.Reset();
    }
}
