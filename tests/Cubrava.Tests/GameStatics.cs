using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using Cubrava.SceneData;
using VN;

namespace Cubrava.Tests;

/// <summary>
/// Forgets every static the game keeps, and the engine's few (the random source, the URL opener),
/// as a fresh process would start. Every fixture calls this one helper, before it makes its host and
/// after that host has ended, so a static added to the game is reset in one place.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameContent.Configure();
        GameManager.Instance = null;
        GameScene.ResetStatics();
        HomeScene.ResetStatics();
        UIBaseLoading.ResetStatics();
        LocalData.ClearData();
        SecurityDataStore.ResetStatics();
        EventTimeManager.ResetStatics();
        Utils.ResetStatics();
        ResizeScreen.ResetStatics();
        SafeArea.insetsOverride = null;
        UICanvasScaler.AreaPercent = 1f;
        StandInOptions.ResetAll();
        VNPlatform.ResetStatics();
        VNEvents.ResetStatics();
        VNSettings.Current = new VNSettings();
        AnalyticsUniqueID.ResetStatics();
        TableManager.Clear();
        TemplateManager.ResetStatics();
        TextData.ResetStatics();
        Rng.Source = new Random();
        UrlOpener.Override = null;
    }

    /// <summary>A headless host as a fresh process would start it: the statics are forgotten first.</summary>
    public static HeadlessHost NewHost(int width = 540, int height = 960, string? dataDirectory = null, DateTime? utcNow = null)
    {
        Reset();
        return new HeadlessHost(width, height, dataDirectory, utcNow);
    }

    /// <summary>Ends the host (which fails on an error line the test did not declare), then forgets what the test left in the statics.</summary>
    public static void Close(HeadlessHost host)
    {
        try
        {
            host.Dispose();
        }
        finally
        {
            Reset();
        }
    }
}
