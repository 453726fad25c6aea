using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// An overlay made from its template that waits until it is the only overlay alive, then loads the
/// sync scene and, behind itself, the game screen.
/// </summary>
public class UISyncLoadingCanvas : UIBaseLoading
{
    public const string PrefabPath = "Prefabs/Loading/SyncLoadingCanvas";
    public const string SyncSceneName = "SyncScene";
    public const string GameSceneName = "GameScene";

    private const float DestroyDelay = 0.02f;

    /// <summary>A sync canvas exists.</summary>
    public static bool CreatedSyncLoadingCanvas;

    public SceneObject? Background;
    public SceneObject? Loading;
    public Image? imgBg;
    public Color[] bgColors = Array.Empty<Color>();

    private bool _isSyncing;

    // Set once the loads have ended; the object lingers a moment, and must not start them again meanwhile.
    private bool ended_;

    /// <summary>A new sync canvas from its template; null when the template is missing or has no overlay.</summary>
    public static UISyncLoadingCanvas? CreateSyncLoadingCanvas()
    {
        var copy = Resources.Load(PrefabPath)?.Instantiate();
        var canvas = copy?.GetComponent<UISyncLoadingCanvas>();
        if (canvas == null)
        {
            Log.Error("[UISyncLoadingCanvas] template not found or without its overlay : " + PrefabPath);
            if (copy != null)
            {
                SceneObject.DestroyImmediate(copy);
            }

            return null;
        }

        canvas.minDuration = 1;
        CreatedSyncLoadingCanvas = true;
        DestroyBanner();
        return canvas;
    }

    /// <summary>The overlay covers the whole screen, so a banner would only sit on top of it.</summary>
    private static void DestroyBanner()
    {
        var ads = VN.VNPlatform.Ads;
        if (ads.Exists())
        {
            ads!.DestroyBanner();
        }
    }

    protected override void OnStart()
    {
        // An empty list keeps the template's colour.
        if (imgBg.Exists() && bgColors.Length > 0)
        {
            imgBg.Color = bgColors[Rng.Range(0, bgColors.Length)];
        }
    }

    protected override void OnUpdate()
    {
        if (_isSyncing || ended_ || ActiveLoadings.Count != 1 || ActiveLoadings[0] != this)
        {
            return;
        }

        _isSyncing = true;

        // Replaces the scene at the end of this frame; the game screen then loads behind the overlay.
        Engine.Scenes.LoadScene(SyncSceneName);
        if (Background.Exists())
        {
            Background.SetActive(true);
        }

        if (Loading.Exists())
        {
            Loading.SetActive(true);
        }

        LoadScene(GameSceneName);
    }

    public override void EndLoading()
    {
        SceneObject.Destroy(SceneObject, DestroyDelay);
        _isSyncing = false;
        ended_ = true;
        CreatedSyncLoadingCanvas = false;
    }
}
