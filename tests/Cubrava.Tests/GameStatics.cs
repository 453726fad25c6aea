using Cubrava.Platform.Sdk;
using VN;

namespace Cubrava.Tests;

/// <summary>
/// Forgets every static the game keeps, as a fresh process would start. Every fixture calls this
/// one helper, so a static added to the game is reset in one place.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameManager.Instance = null;
        GameScene.ResetStatics();
        HomeScene.ResetStatics();
        UIBaseLoading.ResetStatics();
        LocalData.ClearData();
        SecurityDataStore.ResetStatics();
        EventTimeManager.ResetStatics();
        ResizeScreen.ResetStatics();
        SafeArea.insetsOverride = null;
        UICanvasScaler.AreaPercent = 1f;
        StandInOptions.ResetAll();
        VNPlatform.ResetStatics();
        VNEvents.ResetStatics();
        VNSettings.Current = new VNSettings();
        AnalyticsUniqueID.ResetStatics();
    }
}
