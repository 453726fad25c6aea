using System.Globalization;
using Cubrava.Engine;
using VN;

namespace Cubrava;

/// <summary>
/// Controller of the home screen and of the game's start-up. Every home screen binds its objects
/// and reads the saved game; the first one of a run also shows the loading overlay and runs the
/// start-up chain (analytics, consent, tables, record store, funnel steps). Then it starts the
/// tutorial, or shows the mode buttons and plays the home music, and keeps the time-attack lock
/// up to date once a second.
/// </summary>
public class HomeScene : BaseScene
{
    public const string GameSceneName = "GameScene";

    /// <summary>The identifier the encrypted record file is named from.</summary>
    public const string RecordUserId = "Cubrava";

    private const string UnlockMessageFormat = "Play {0} more classic games";

    /// <summary>Classic games needed to unlock time attack; the message counts down to it.</summary>
    private const int TimeAttackUnlockGames = 5;

    /// <summary>Seconds the start-up waits for the consent answer (a form on screen stops the clock).</summary>
    internal const float ConsentWaitLimit = 10f;

    /// <summary>The running home screen; set when it is created, never cleared.</summary>
    public static HomeScene? instance;

    private bool isConsentInfoCompleted_ = true;
    private bool isLoadingCompleted_;
    private string _install_date = "";
    private string _install_version = "";
    private float updateTime_;
    private SceneObject? UILoading_;
    private SceneObject? homeButtons_;
    private SceneObject? btnClassic_;
    private SceneObject? btnTimeAttack_;
    private SceneObject? imgTimeAttackDisable_;
    private SceneObject? timeAttackRedDot_;
    private Label? txtTimeAttackMessage_;
    private Action<bool>? onConsentInfoUpdated_;

    /// <summary>The start-up chain has run to its end (set also when a step failed and the chain went on).</summary>
    internal bool IsLoadingCompleted => isLoadingCompleted_;

    internal bool IsConsentInfoCompleted => isConsentInfoCompleted_;

    internal string InstallDate => _install_date;

    internal string InstallVersion => _install_version;

    internal SceneObject? UILoadingObject => UILoading_;

    internal SceneObject? HomeButtons => homeButtons_;

    internal SceneObject? ButtonClassic => btnClassic_;

    internal SceneObject? ButtonTimeAttack => btnTimeAttack_;

    internal SceneObject? ImageTimeAttackDisable => imgTimeAttackDisable_;

    internal SceneObject? TimeAttackRedDot => timeAttackRedDot_;

    internal Label? TextTimeAttackMessage => txtTimeAttackMessage_;

    /// <summary>The running home screen, or null.</summary>
    internal static HomeScene? Live => instance.Exists() ? instance : null;

    /// <summary>Forgets the running screen of a previous engine (tests make a fresh engine each time).</summary>
    internal static new void ResetStatics()
    {
        instance = null;
        BaseScene.ResetStatics();
    }

    // ---- creation, first frame, destruction ----

    protected override void OnCreate()
    {
        Log.Info("HomeScene : Create");
        instance = this;
        CreateServices();
        onConsentInfoUpdated_ ??= OnConsentInfoUpdated;
        SubscribeConsent(onConsentInfoUpdated_);
    }

    protected override void OnStart()
    {
        Log.Info("HomeScene : Start");
        updateTime_ = 1.0f;

        // Whatever goes wrong in it, the start-up after it must run: it takes the loading screen down.
        RunStep("LoadGameData", LocalData.GameData.LoadGameData);
        _MatchSceneObjects();

        var data = LocalData.GameData;
        if (data.InitialLoaded)
        {
            // Back from the game screen: no overlay and no start-up.
            if (ModeRules.Of(EGameMode.TUTORIAL).IsOffered(data))
            {
                LoadGameScene(EGameMode.TUTORIAL);
            }
            else
            {
                homeButtons_?.SetActive(true);
                RestartMusic();
            }
        }
        else
        {
            UILoading_?.SetActive(true);
            FirstLoader();
        }
    }

    protected override void OnDestroy()
    {
        if (onConsentInfoUpdated_ != null)
        {
            UnsubscribeConsent(onConsentInfoUpdated_);
        }
    }

    // ---- binding ----

    private void _MatchSceneObjects()
    {
        if (!canvas.Exists())
        {
            var background = Engine.Find("CanvasBackground0");
            if (background != null && background.GetComponent<Canvas>() is { } backgroundCanvas)
            {
                canvas = backgroundCanvas;
                mainCanvas = backgroundCanvas;
            }
        }

        if (!topCanvas.Exists())
        {
            topCanvas = Engine.Find("TopCanvas")?.GetComponent<Canvas>();
        }

        var canvases = Engine.Find("Canvases");
        if (canvases != null)
        {
            foreach (var group in canvases.Descendants())
            {
                if (group.Name == "CanvasBackground1")
                {
                    BindCanvasBackground1(group);
                }
            }
        }

        UILoading_?.SetActive(false);
        homeButtons_?.SetActive(false);
        btnClassic_?.SetActive(false);
        btnTimeAttack_?.SetActive(false);
        imgTimeAttackDisable_?.SetActive(false);
        timeAttackRedDot_?.SetActive(false);
    }

    private void BindCanvasBackground1(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "UILoading":
                    UILoading_ = d;
                    break;
                case "HomeButtons":
                    homeButtons_ = d;
                    BindHomeButtons(d);
                    break;
            }
        }
    }

    private void BindHomeButtons(SceneObject buttons)
    {
        foreach (var d in buttons.Descendants())
        {
            switch (d.Name)
            {
                case "btnClassic":
                    btnClassic_ = d;
                    break;
                case "btnTimeAttack":
                    btnTimeAttack_ = d;
                    foreach (var b in d.Descendants())
                    {
                        if (b.Name == "ImgRedDot")
                        {
                            timeAttackRedDot_ = b;
                        }
                    }

                    break;
                case "imgTimeAttackDisable":
                    imgTimeAttackDisable_ = d;
                    break;
                case "txtTimeAttackMessage":
                    txtTimeAttackMessage_ = d.GetComponent<Label>();
                    break;
            }
        }
    }

    // ---- the start-up chain ----

    /// <summary>Starts the start-up chain and returns at once.</summary>
    private void FirstLoader() => _ = FirstLoaderAsync();

    private async Task FirstLoaderAsync()
    {
        await FirstAsync();
    }

    private async Task FirstAsync()
    {
        isLoadingCompleted_ = false;
        await RunStepAsync("InitializeServiceAsync", InitializeAnalyticsSdkAsync);
        await Engine.Delay(100);
        RunStep("InitAnalytics", InitAnalytics);
        await Engine.Delay(100);
        RunStep("SendInstallProperties", SendInstallProperties);
        isConsentInfoCompleted_ = false;
        try
        {
            ShowPrivacyOptions();
        }
        catch (Exception ex)
        {
            // A flow that cannot start gives no answer; waiting for one would hold the start-up for good.
            LogStepFailure("ShowPrivacyOptions", ex);
            OnConsentInfoUpdated(false);
        }

        _ = TaskLoader();
    }

    private async Task TaskLoader()
    {
        await Engine.Delay(33);
        await Task1();
        await Task2();
        isLoadingCompleted_ = true;
    }

    private async Task Task1()
    {
        RunStep("LoadTables", () =>
        {
            TableManager.Init();
            TableManager.LoadFromTables();
        });
        await Engine.Delay(33);
        RunStep("SecurityDataStore", OpenRecordStore);
        RunStep("TitleStart", () => SendFunnelEvent("TitleStart"));
        await RunStepAsync("InitializeAsync", InitializePlatformAsync);
        await Engine.Delay(33);
    }

    private async Task Task2()
    {
        while (PopupCountOfRunningScene() > 0)
        {
            await Engine.Delay(100);
        }

        // A consent service that never answers must not hold the loading screen for good; the time
        // the player spends on a consent form on screen is the player's, and does not count.
        double waited = 0;
        while (!isConsentInfoCompleted_)
        {
            if (waited >= ConsentWaitLimit)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Loader] No consent answer after {0} s: start-up goes on without consent", ConsentWaitLimit));
                isConsentInfoCompleted_ = true;
                RunStep("DataCollection", () => SetDataCollection(false));
                break;
            }

            double before = Engine.Time.TimeSinceStart;
            await Engine.Delay(33);
            if (!IsConsentFormShowing())
            {
                waited += Engine.Time.TimeSinceStart - before;
            }
        }

        CompleteServiceCheck();
    }

    /// <summary>The chain's last step: the funnel step "TitleEnd", then start-up counts as done.</summary>
    private void CompleteServiceCheck()
    {
        RunStep("TitleEnd", () => SendFunnelEvent("TitleEnd"));
        LocalData.GameData.InitialLoaded = true;
        Log.Info("[Loader] start-up done");
    }

    /// <summary>Popups open on the running screen; this home screen counts when the scene base names none.</summary>
    private int PopupCountOfRunningScene()
    {
        var scene = Instance ?? Live;
        return scene.Exists() ? scene.GetPopupCount() : 0;
    }

    /// <summary>
    /// The install date and version go out while "FirstRun" is absent; the key is then stored, so
    /// later launches keep the first launch's values rather than reporting each launch as the install.
    /// </summary>
    private void SendInstallProperties()
    {
        if (Prefs.HasKey(PreferenceKeys.FirstRun))
        {
            return;
        }

        _install_date = GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        _install_version = Engine.Device.AppVersion;
        SetUserProperty("install_date", _install_date);
        SetUserProperty("install_version", _install_version);
        Prefs.SetInt(PreferenceKeys.FirstRun, 1);
    }

    /// <summary>
    /// A failing step is logged and the chain goes on: a service that cannot start must not keep the
    /// player on the loading screen for good.
    /// </summary>
    private static void RunStep(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            LogStepFailure(step, ex);
        }
    }

    private static async Task RunStepAsync(string step, Func<Task> action)
    {
        try
        {
            await action();
        }
        catch (Exception ex)
        {
            LogStepFailure(step, ex);
        }
    }

    private static void LogStepFailure(string step, Exception ex) =>
        Log.Exception(ex, $"[Loader] [{step}] failed, start-up goes on");

    /// <summary>The consent answer: the chain may go on; the cloud data collection follows the answer.</summary>
    public void OnConsentInfoUpdated(bool result)
    {
        Log.Info("[Loader] [OnConsentInfoUpdated] OnConsentInfoUpdated : " + (result ? "True" : "False"));
        isConsentInfoCompleted_ = true;
        RunStep("DataCollection", () => SetDataCollection(result));
    }

    // ---- service calls ----

    /// <summary>
    /// The service objects survive scene loads, so one set serves the whole run. A further set on
    /// every return from the game screen would pile up objects and leave the newest set without
    /// its start-up (no crash-log forwarding, no advertisement mute).
    /// </summary>
    private void CreateServices()
    {
        var ads = VNPlatform.Ads;
        if (ads.Exists() && ReferenceEquals(ads.Engine, Engine))
        {
            return;
        }

        VNPlatform.CreateServices();
    }

    private static void SubscribeConsent(Action<bool> handler) => VNEvents.onConsentInfoUpdated += handler;

    private static void UnsubscribeConsent(Action<bool> handler) => VNEvents.onConsentInfoUpdated -= handler;

    private static Task InitializeAnalyticsSdkAsync() => VNPlatform.AnalyticsSdk!.InitializeServiceAsync();

    private static void InitAnalytics() => AnalyticsEvent.InitAnalytics();

    private static void SetUserProperty(string name, string value) => VNAnalytics.SetUserProperty(name, value);

    private static bool IsConsentFormShowing()
    {
        var ads = VNPlatform.Ads;
        return ads.Exists() && ads!.IsConsentFormShowing();
    }

    /// <summary>Starts the consent flow, whose answer comes through the consent event.</summary>
    private static void ShowPrivacyOptions() => VNPlatform.Ads!.ShowPrivacyOptions();

    private static void SetDataCollection(bool enabled)
    {
        var cloud = VNPlatform.CloudService!;
        if (enabled)
        {
            cloud.StartDataCollection();
        }
        else
        {
            cloud.StopDataCollection();
        }
    }

    private static void OpenRecordStore() => SecurityDataStore.Initialize(RecordUserId);

    private static void SendFunnelEvent(string step) => AnalyticsEvent.SendFunnelEvent(step);

    private static Task InitializePlatformAsync() => VNPlatform.InitializeAsync();

    private static DateTime GetUtcNow() => Utils.GetUtcNow();

    // ---- per frame ----

    protected override void OnUpdate()
    {
        var data = LocalData.GameData;
        if (!data.InitialLoaded)
        {
            return;
        }

        if (UILoading_.Exists() && UILoading_.ActiveSelf)
        {
            if (!Engine.Device.SplashFinished)
            {
                return;
            }

            if (ModeRules.Of(EGameMode.TUTORIAL).IsOffered(data))
            {
                // The overlay stays until the game screen replaces this one.
                LoadGameScene(EGameMode.TUTORIAL);
                return;
            }

            RestartMusic();
            UILoading_?.SetActive(false);
            homeButtons_?.SetActive(true);
        }

        base.OnUpdate();

        updateTime_ += Engine.Time.DeltaTime;
        if (updateTime_ >= 1.0f)
        {
            // The excess is dropped: once a second is all the lock and the week need.
            updateTime_ = 0;
            data.UpdateData();
            btnClassic_?.SetActive(true);
            bool available = ModeRules.Of(EGameMode.TIMEATTACK).IsOffered(data);
            btnTimeAttack_?.SetActive(available);
            imgTimeAttackDisable_?.SetActive(!available);
            if (timeAttackRedDot_.Exists())
            {
                timeAttackRedDot_?.SetActive(available && data.TimeAttackRedDot);
            }

            _UpdateUnlockMessage();
            data.UpdateData();
        }
    }

    private void _UpdateUnlockMessage()
    {
        if (txtTimeAttackMessage_.Exists())
        {
            var left = TimeAttackUnlockGames - LocalData.GameData.ClassicPlayCount;
            txtTimeAttackMessage_.Text = string.Format(CultureInfo.InvariantCulture, UnlockMessageFormat, left);
        }
    }

    private static void RestartMusic()
    {
        var sound = SoundManager.instance;
        if (sound != null)
        {
            sound.StopBGM();
            sound.PlayBGM();
        }
    }

    // ---- buttons ----

    public void OnClickClassic()
    {
        Log.Info("HomeScene: OnClickClassic");
        PlayClick();
        LoadGameScene(EGameMode.CLASSIC);
    }

    public void OnClickTimeAttack()
    {
        Log.Info("HomeScene: OnClickTimeAttack");
        PlayClick();
        if (timeAttackRedDot_.Exists() && timeAttackRedDot_.ActiveSelf)
        {
            timeAttackRedDot_.SetActive(false);
        }

        LocalData.GameData.TimeAttackPlayed = true;
        LocalData.GameData.SaveGameData();
        LoadGameScene(EGameMode.TIMEATTACK);
    }

    /// <summary>The home screen offers no way into the weekly challenge.</summary>
    public void OnClickWeeklyChallenge()
    {
    }

    /// <summary>Stores the chosen mode and replaces the home screen by the game screen.</summary>
    public void LoadGameScene(EGameMode gameMode)
    {
        Log.Info("HomeScene _LoadGameScene: " + gameMode + " -------------------------------------------------------");

        // Templates are factories held by the registry, so there are no unused resources to unload.
        LocalData.GameData.NextGameMode = gameMode;
        Engine.Scenes.LoadScene(GameSceneName);
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");
}
