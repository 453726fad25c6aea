using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Base of the scene controllers and owner of the scene's popup stack: popups are loaded from their
/// templates by path, darkened behind with one dim panel each, kept on a stack and told when they
/// become or stop being the top one. Every frame it shows queued system popups and answers the back key.
/// The popup stack is in BaseScene.PopupStack.cs, the dim panels in BaseScene.DimPanels.cs, the system
/// popups in BaseScene.SystemPopups.cs.
/// </summary>
public partial class BaseScene : Component
{
    public const string ExitPopupPath = "Popups/ExitPopup";

    /// <summary>Alpha of a dim panel on the 0..255 scale.</summary>
    public const float DarkenAlpha = 230f;

    /// <summary>Raised at the end of <see cref="AllClose"/>.</summary>
    public static Action? onAllClosePopup;

    /// <summary>The running scene's main canvas; source of <see cref="Width"/> and <see cref="Height"/>.</summary>
    public static Canvas? mainCanvas;

    /// <summary>The open popups; the last one is the top.</summary>
    protected readonly List<Popup> currentPopups = new();

    /// <summary>The dim panels, one per popup opened with darkening; the last one is the top.</summary>
    protected readonly List<UIEmptyPanel> currentPanels = new();

    protected SystemTopPopup? opendSystemTopPopup;

    protected readonly Queue<SystemTopPopup> systemTopPopups = new();

    private readonly Queue<PendingPopup> pendingPopups_ = new();
    private bool _openingPopup;
    private Routine? panelFade_;

    /// <summary>True while a popup is being opened.</summary>
    public bool OpeningPopup => _openingPopup;

    /// <summary>The open popups, bottom first.</summary>
    public IReadOnlyList<Popup> Popups => currentPopups;

    /// <summary>The dim panels, bottom first.</summary>
    public IReadOnlyList<UIEmptyPanel> Panels => currentPanels;

    /// <summary>Requests waiting for the popup being opened; each opens in its turn.</summary>
    public int PendingPopupCount => pendingPopups_.Count;

    // ---- the running scene and its canvas metrics ----

    /// <summary>The running scene controller: the game screen when it is live, else the home screen.</summary>
    public static BaseScene? Instance
    {
        get
        {
            if (GameScene.instance.Exists())
            {
                return GameScene.instance;
            }

            var home = HomeSceneInstance();
            return home.Exists() ? home : null;
        }
    }

    public static string CurrentSceneName
    {
        get
        {
            if (GameScene.instance.Exists())
            {
                return "GameScene";
            }

            return HomeSceneInstance().Exists() ? "HomeScene" : "LogoScene";
        }
    }

    /// <summary>Width of the main canvas in canvas units; NaN without a main canvas.</summary>
    public static float Width => mainCanvas.Exists() ? mainCanvas.Rect.Size.X : float.NaN;

    /// <summary>Height of the main canvas in canvas units; NaN without a main canvas.</summary>
    public static float Height => mainCanvas.Exists() ? mainCanvas.Rect.Size.Y : float.NaN;

    public static float SafeAreaWidth => SafeAreaCanvasRect().Width;

    public static float SafeAreaHeight => SafeAreaCanvasRect().Height;

    public static Vector2 SafeAreaCenter => SafeAreaCanvasRect().Center;

    public static Vector2 SafeAreaMax
    {
        get
        {
            var r = SafeAreaCanvasRect();
            return new Vector2(r.XMax, r.YMax);
        }
    }

    public static Vector2 SafeAreaMin
    {
        get
        {
            var r = SafeAreaCanvasRect();
            return new Vector2(r.X, r.Y);
        }
    }

    /// <summary>The device's safe area (pixels from the bottom-left corner) scaled to canvas units.</summary>
    private static Rect SafeAreaCanvasRect()
    {
        if (!mainCanvas.Exists())
        {
            return new Rect(float.NaN, float.NaN, float.NaN, float.NaN);
        }

        var screen = mainCanvas.Engine.Screen;
        var kx = Width / screen.Width;
        var ky = Height / screen.Height;
        var s = screen.SafeArea;
        return new Rect(s.X * kx, s.Y * ky, s.Width * kx, s.Height * ky);
    }

    /// <summary>The home screen's controller when one is running.</summary>
    private static BaseScene? HomeSceneInstance() => HomeScene.Live;

    /// <summary>Forgets the statics of a previous engine (tests make a fresh engine each time).</summary>
    internal static void ResetStatics()
    {
        mainCanvas = null;
        onAllClosePopup = null;
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        PruneDeadEntries();

        if (systemTopPopups.Count > 0)
        {
            if (!opendSystemTopPopup.Exists())
            {
                var next = systemTopPopups.Dequeue();
                opendSystemTopPopup = next;
                if (next.Exists())
                {
                    next.SceneObject.SetActive(true);
                    next.onOpen.Invoke();
                }
            }

            return;
        }

        if (Engine.Input.BackPressed)
        {
            OnBackKey();
        }
    }

    private void OnBackKey()
    {
        if (ForceCloseInterstitialAdIfPlaying())
        {
            return;
        }

        // A consent form lies over every popup and takes the key itself.
        var ads = VN.VNPlatform.Ads;
        if (ads.Exists() && ads!.IsConsentFormShowing())
        {
            return;
        }

        if (currentPopups.Count > 0)
        {
            var top = currentPopups[^1];
            if (top.Exists())
            {
                top.OnBackPressed();
            }

            return;
        }

        // A popup already on its way answers the next press; a second exit popup would stack on it.
        if (_openingPopup || pendingPopups_.Count > 0)
        {
            return;
        }

        OpenExitPopup();
    }

    /// <summary>Asks whether to leave the game (the back key with no popup open).</summary>
    protected virtual void OpenExitPopup() => OpenPopup<Popup>(ExitPopupPath, null, true, true, true);

    /// <summary>The back key first closes an interstitial advertisement that is playing; true when it did.</summary>
    private static bool ForceCloseInterstitialAdIfPlaying()
    {
        var ads = VN.VNPlatform.Ads;
        if (!ads.Exists() || !ads!.IsPlayingInterstitialAd())
        {
            return false;
        }

        ads.ForceCloseInterstitialAd();
        return true;
    }

    protected virtual void OpenPopupEvents()
    {
    }

    protected virtual void ClosePopupEvents()
    {
    }

    /// <summary>Reloads the language-dependent texts of every open popup, top first.</summary>
    public virtual void ReloadChangeLanguage()
    {
        for (int i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (currentPopups[i].Exists())
            {
                currentPopups[i].LoadText();
            }
        }
    }
}
