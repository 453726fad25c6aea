using System.Collections;
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Base of the scene controllers and owner of the scene's popup stack: popups are loaded from their
/// templates by path, darkened behind with one dim panel each, kept on a stack and told when they
/// become or stop being the top one. Every frame it shows queued system popups and answers the back key.
/// </summary>
public class BaseScene : Component
{
    public const string PanelPath = "Prefabs/Panel";
    public const string SystemTopPanelPath = "Prefabs/SystemTopPanel";
    public const string SystemTopPopupPath = "Popups/SystemTopPopup";
    public const string ExitPopupPath = "Popups/ExitPopup";

    /// <summary>Alpha of a dim panel on the 0..255 scale.</summary>
    public const float DarkenAlpha = 230f;

    private const float PanelFadeTime = 0.2f;
    private const float PanelDestroyDelay = 0.02f;

    /// <summary>Raised at the end of <see cref="AllClose"/>.</summary>
    public static Action? onAllClosePopup;

    /// <summary>The running scene's main canvas; source of <see cref="Width"/> and <see cref="Height"/>.</summary>
    public static Canvas? mainCanvas;

    /// <summary>The scene's canvas; popups and panels go here when there is no top canvas.</summary>
    public Canvas? canvas;

    /// <summary>The canvas for popups and panels.</summary>
    public Canvas? topCanvas;

    /// <summary>The open popups; the last one is the top.</summary>
    protected readonly List<Popup> currentPopups = new();

    /// <summary>The dim panels, one per popup opened with darkening; the last one is the top.</summary>
    protected readonly List<UIEmptyPanel> currentPanels = new();

    protected SystemTopPopup? opendSystemTopPopup;

    protected readonly Queue<SystemTopPopup> systemTopPopups = new();

    protected UISystemTopPanel? currentSystemTopPanel;

    private readonly Queue<PendingPopup> pendingPopups_ = new();
    private Prefab? _panelPrefab;
    private Prefab? _topPanelPrefab;
    private bool _openingPopup;
    private string? openingPopupName_;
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

        OpenPopup<Popup>(ExitPopupPath, null, true, true, true);
    }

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

    // ---- opening ----

    /// <summary>
    /// Opens the popup whose template lies at <paramref name="popupName"/>. A request made while
    /// another popup is being opened waits its turn; a second request for the popup being opened is
    /// dropped (a double tap).
    /// </summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened, bool darkenBackground = true, bool fadeIn = true, bool playAnimation = true)
        where T : Popup
    {
        if (!IsAlive)
        {
            return;
        }

        if (_openingPopup)
        {
            if (popupName != openingPopupName_ && !IsPending(popupName))
            {
                pendingPopups_.Enqueue(new PendingPopup(popupName, () => OpenPopup(popupName, onOpened, darkenBackground, fadeIn, playAnimation)));
            }

            return;
        }

        OpenPopupEvents();
        StartRoutine(OpenPopupAsync(popupName, onOpened, darkenBackground, fadeIn, playAnimation));
    }

    private bool IsPending(string popupName)
    {
        foreach (var p in pendingPopups_)
        {
            if (p.Name == popupName)
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened, bool darkenBackground, bool fadeIn, bool playAnimation)
        where T : Popup
    {
        _openingPopup = true;
        openingPopupName_ = popupName;
        var panel = darkenBackground ? CreateDarkenImage(DarkenAlpha, fadeIn) : null;

        if (playAnimation)
        {
            // The template is ready on the next frame, as an asynchronous load would be.
            yield return null;
        }

        var copy = Instantiate(popupName);
        if (copy == null)
        {
            FailOpening(panel);
            yield break;
        }

        copy.Name = popupName;
        Log.Info("Create Popup : " + popupName);
        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        var parent = PopupParent();
        if (parent != null)
        {
            copy.SetParent(parent, false);
        }

        var popup = copy.GetComponent<Popup>();
        if (popup == null)
        {
            Log.Error("Popup template has no popup component : " + popupName);
            SceneObject.DestroyImmediate(copy);
            FailOpening(panel);
            yield break;
        }

        GetTopPopup()?.OnHideTopMost();
        popup.parentScene = this;
        if (panel != null)
        {
            panel.Owner = popup;
        }

        currentPopups.Add(popup);
        popup.OnShowTopMost();
        _openingPopup = false;
        openingPopupName_ = null;

        if (onOpened != null)
        {
            var typed = copy.GetComponent<T>();
            if (typed == null)
            {
                Log.Error($"Popup {popupName} is not a {typeof(T).Name}");
            }
            else
            {
                try
                {
                    onOpened(typed);
                }
                catch (Exception ex)
                {
                    Log.Error($"Popup {popupName} opened callback failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }

        OpenNextPending();
    }

    private static SceneObject? Instantiate(string path)
    {
        var template = Resources.Load(path);
        if (template == null)
        {
            Log.Error("Popup template not found : " + path);
            return null;
        }

        try
        {
            return template.Instantiate();
        }
        catch (Exception ex)
        {
            Log.Error($"Popup template {path} failed to build: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>An opening that made no popup gives its panel back and lets the next request go.</summary>
    private void FailOpening(UIEmptyPanel? panel)
    {
        if (panel != null)
        {
            int index = currentPanels.IndexOf(panel);
            if (index >= 0)
            {
                RemovePanelAt(index, 0f);
                if (index == currentPanels.Count)
                {
                    ShowTopPanel();
                }
            }
        }

        _openingPopup = false;
        openingPopupName_ = null;
        OpenNextPending();
    }

    private void OpenNextPending()
    {
        if (_openingPopup || pendingPopups_.Count == 0 || !IsAlive)
        {
            return;
        }

        pendingPopups_.Dequeue().Open();
    }

    private SceneObject? PopupParent()
    {
        if (topCanvas.Exists())
        {
            return topCanvas.SceneObject;
        }

        return canvas.Exists() ? canvas.SceneObject : null;
    }

    // ---- dim panels ----

    /// <summary>Adds a dim panel over the screen; <paramref name="targetAlpha"/> is on the 0..255 scale.</summary>
    public UIEmptyPanel? CreateDarkenImage(float targetAlpha, bool fadeIn)
    {
        // Only the newest panel is visible.
        panelFade_?.Stop();
        panelFade_ = null;
        for (int i = 0; i < currentPanels.Count; i++)
        {
            SetPanelAlpha(currentPanels[i], 0f);
        }

        _panelPrefab ??= Resources.Load(PanelPath);
        if (_panelPrefab == null)
        {
            Log.Error("Dim panel template not found : " + PanelPath);
            return null;
        }

        var obj = _panelPrefab.Instantiate();
        var panel = obj.GetComponent<UIEmptyPanel>();
        if (panel == null)
        {
            Log.Error("Dim panel template has no panel component : " + PanelPath);
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        panel.Scene = this;
        panel.image ??= obj.GetComponent<Image>();
        SetPanelAlpha(panel, 0f);
        Stretch(obj, PopupParent());
        currentPanels.Add(panel);

        if (fadeIn && currentPanels.Count == 1 && panel.image != null)
        {
            panelFade_ = StartRoutine(FadeIn(panel.image, PanelFadeTime, targetAlpha));
        }
        else
        {
            var alpha = targetAlpha / 255f;
            SetPanelAlpha(panel, alpha);
            Log.Info("panel Alpha : " + alpha.ToString(CultureInfo.InvariantCulture));
        }

        return panel;
    }

    private static void Stretch(SceneObject obj, SceneObject? parent)
    {
        if (parent != null)
        {
            obj.SetParent(parent, false);
        }

        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.Set(anchorMin: Vector2.Zero, anchorMax: Vector2.One, anchoredPosition: Vector2.Zero, sizeDelta: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
    }

    private static void SetPanelAlpha(UIEmptyPanel panel, float alpha)
    {
        if (panel.Exists() && panel.image.Exists())
        {
            panel.image.Color = Color.Black with { A = alpha };
        }
    }

    /// <summary>Raises an image's alpha from where it is to <paramref name="targetAlpha"/>/255 over <paramref name="time"/> seconds.</summary>
    public IEnumerator FadeIn(Image image, float time, float targetAlpha)
    {
        var target = targetAlpha / 255f;
        if (!(time >= 0))
        {
            image.Alpha = target;
            yield break;
        }

        var a0 = image.Alpha;
        float t = 0;
        while (true)
        {
            if (!image.Exists())
            {
                yield break;
            }

            image.Alpha = MathUtil.Clamp01(a0 + (target - a0) * t);
            yield return null;
            t += Engine.Time.DeltaTime / time;
            if (t >= 1)
            {
                if (image.Exists())
                {
                    image.Alpha = target;
                }

                yield break;
            }
        }
    }

    /// <summary>Lowers an image's alpha to 0 over <paramref name="time"/> seconds, then calls <paramref name="onComplete"/>.</summary>
    public IEnumerator FadeOut(Image image, float time, Action? onComplete)
    {
        var a0 = image.Alpha;
        float t = 0;
        while (true)
        {
            if (!image.Exists())
            {
                onComplete?.Invoke();
                yield break;
            }

            image.Alpha = a0 * (1 - MathUtil.Clamp01(t));
            yield return null;
            t += time > 0 ? Engine.Time.DeltaTime / time : 1;
            if (t >= 1)
            {
                if (image.Exists())
                {
                    image.Alpha = 0;
                }

                onComplete?.Invoke();
                yield break;
            }
        }
    }

    // ---- closing ----

    /// <summary>
    /// Drops a closing popup from the stack, with its dim panel 0.02 s later, and tells the popup
    /// that is then on top. Without an argument the top entry goes.
    /// </summary>
    public void ClosePopup(Popup? popup = null)
    {
        int index = popup == null ? currentPopups.Count - 1 : currentPopups.LastIndexOf(popup);
        if (index < 0)
        {
            return;
        }

        RemoveEntryAt(index, PanelDestroyDelay);
        PruneDeadEntries();
        ClosePopupEvents();
    }

    /// <summary>Closes the top popup through its own <see cref="Popup.Close"/>.</summary>
    public void CloseCurrentPopup()
    {
        var top = GetTopPopup();
        top?.Close();
    }

    /// <summary>Removes every popup and panel at once; none of them raises its close event.</summary>
    public void AllClose()
    {
        if (_openingPopup)
        {
            _openingPopup = false;
            openingPopupName_ = null;
            StopAllRoutines();
        }

        pendingPopups_.Clear();
        panelFade_ = null;
        for (int i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (currentPopups[i].Exists())
            {
                SceneObject.DestroyImmediate(currentPopups[i].SceneObject);
            }
        }

        currentPopups.Clear();
        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (currentPanels[i].Exists())
            {
                SceneObject.DestroyImmediate(currentPanels[i].SceneObject);
            }
        }

        currentPanels.Clear();
        onAllClosePopup?.Invoke();
    }

    private void RemoveEntryAt(int index, float panelDelay)
    {
        bool wasTop = index == currentPopups.Count - 1;
        var entry = currentPopups[index];
        currentPopups.RemoveAt(index);

        int panelIndex = PanelIndexOf(entry);
        if (panelIndex >= 0)
        {
            bool topPanel = panelIndex == currentPanels.Count - 1;
            RemovePanelAt(panelIndex, panelDelay);
            if (topPanel)
            {
                ShowTopPanel();
            }
        }

        if (wasTop)
        {
            GetTopPopup()?.OnShowTopMost();
        }
    }

    /// <summary>Entries whose popup was destroyed without closing go, and their panels with them.</summary>
    private void PruneDeadEntries()
    {
        for (int i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (i < currentPopups.Count && !currentPopups[i].Exists())
            {
                RemoveEntryAt(i, 0f);
            }
        }

        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (!currentPanels[i].Exists())
            {
                currentPanels.RemoveAt(i);
            }
        }
    }

    private int PanelIndexOf(Popup popup)
    {
        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (currentPanels[i].Owner == popup)
            {
                return i;
            }
        }

        return -1;
    }

    private void RemovePanelAt(int index, float delay)
    {
        var panel = currentPanels[index];
        currentPanels.RemoveAt(index);
        if (!panel.Exists())
        {
            return;
        }

        if (delay > 0)
        {
            SceneObject.Destroy(panel.SceneObject, delay);
        }
        else
        {
            SceneObject.DestroyImmediate(panel.SceneObject);
        }
    }

    /// <summary>The panel that is now on top darkens again, whatever alpha it was made with.</summary>
    private void ShowTopPanel()
    {
        if (currentPanels.Count > 0)
        {
            SetPanelAlpha(currentPanels[^1], DarkenAlpha / 255f);
        }
    }

    // ---- queries ----

    /// <summary>The top popup, or null when the stack is empty or its top entry is gone.</summary>
    public Popup? GetTopPopup() => currentPopups.Count > 0 && currentPopups[^1].Exists() ? currentPopups[^1] : null;

    /// <summary>The top dim panel, or null when there is none.</summary>
    public UIEmptyPanel? GetTopPanel() => currentPanels.Count > 0 ? currentPanels[^1] : null;

    public int GetPopupCount() => currentPopups.Count;

    public bool ExistSystemPopup() => opendSystemTopPopup.Exists() || systemTopPopups.Count > 0;

    // ---- system popups ----

    /// <summary>Queues a system popup; it shows when none is on screen, behind its own dim panel.</summary>
    public void OpenSystemTopPopup(Action<SystemTopPopup>? onOpened)
    {
        var parent = PopupParent();
        if (!currentSystemTopPanel.Exists())
        {
            currentSystemTopPanel = CreateSystemTopPanel(parent);
        }

        var template = Resources.Load(SystemTopPopupPath);
        var copy = template?.Instantiate();
        var popup = copy?.GetComponent<SystemTopPopup>();
        if (popup == null)
        {
            Log.Error("System popup template not found : " + SystemTopPopupPath);
            if (copy != null)
            {
                SceneObject.DestroyImmediate(copy);
            }

            if (!ExistSystemPopup() && currentSystemTopPanel.Exists())
            {
                SceneObject.DestroyImmediate(currentSystemTopPanel.SceneObject);
                currentSystemTopPanel = null;
            }

            return;
        }

        popup.Scene = this;
        copy!.Name = SystemTopPopupPath;
        if (copy.ActiveSelf)
        {
            copy.SetActive(false);
        }

        if (parent != null)
        {
            copy.SetParent(parent, false);
        }

        if (onOpened != null)
        {
            popup.onOpen.AddListener(() => onOpened(popup));
        }

        systemTopPopups.Enqueue(popup);
    }

    private UISystemTopPanel? CreateSystemTopPanel(SceneObject? parent)
    {
        _topPanelPrefab ??= Resources.Load(SystemTopPanelPath);
        var obj = _topPanelPrefab?.Instantiate();
        var panel = obj?.GetComponent<UISystemTopPanel>();
        if (panel == null)
        {
            Log.Error("Dim panel template not found : " + SystemTopPanelPath);
            if (obj != null)
            {
                SceneObject.DestroyImmediate(obj);
            }

            return null;
        }

        panel.Scene = this;
        panel.image ??= obj!.GetComponent<Image>();
        if (panel.image != null)
        {
            panel.image.Color = Color.Black with { A = 0 };
        }

        Stretch(obj!, parent);
        if (panel.image != null)
        {
            panel.image.Color = Color.Black with { A = DarkenAlpha / 255f };
        }

        return panel;
    }

    /// <summary>Closes the system popup on screen; the last one takes the system dim panel with it.</summary>
    public void CloseSystemTopPopup()
    {
        if (!opendSystemTopPopup.Exists())
        {
            return;
        }

        var popup = opendSystemTopPopup;
        opendSystemTopPopup = null;
        popup.onClose.Invoke();
        SceneObject.Destroy(popup.SceneObject);
        if (systemTopPopups.Count == 0 && currentSystemTopPanel.Exists())
        {
            SceneObject.Destroy(currentSystemTopPanel.SceneObject);
            currentSystemTopPanel = null;
        }
    }

    private sealed record PendingPopup(string Name, Action Open);
}
