using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Sets the process-wide running conditions at start and plays the music again after an
/// advertisement interrupted it.
/// </summary>
public class AppManager : SingletonBehaviour<AppManager>
{
    public static List<Action> systemPopupActions = new();
    public static List<Action> popupActions = new();

    /// <summary>The scene loaded last.</summary>
    public string sceneName = "";

    private SceneManager? scenes_;

    protected override void OnCreate()
    {
        base.OnCreate();

        // Process settings, not this object's state: they hold for the whole run, so they are set
        // even by a copy that has just removed itself as a duplicate.
        ApplyRunningConditions(GameEngine.Current);
    }

    protected override void OnStart() => AddCallbackEvents();

    protected override void OnDestroy() => RemoveCallbackEvents();

    public void AddCallbackEvents()
    {
        scenes_ = Engine.Scenes;
        scenes_.SceneLoaded += SceneLoaded;
        VN.VNEvents.onInitAdsSdk += OnInitAdsSdk;
        VN.VNEvents.onRewardAdComplete += OnRewardAdComplete;
        VN.VNEvents.onRewardAdClosed += OnRewardAdClosed;
        VN.VNEvents.onInterstitialAdComplete += OnInterstitialAdComplete;
    }

    public void RemoveCallbackEvents()
    {
        if (scenes_ != null)
        {
            scenes_.SceneLoaded -= SceneLoaded;
            scenes_ = null;
        }

        VN.VNEvents.onInitAdsSdk -= OnInitAdsSdk;
        VN.VNEvents.onRewardAdComplete -= OnRewardAdComplete;
        VN.VNEvents.onRewardAdClosed -= OnRewardAdClosed;
        VN.VNEvents.onInterstitialAdComplete -= OnInterstitialAdComplete;
    }

    public void SceneLoaded(string scene) => sceneName = scene;

    public void OnInitAdsSdk(bool result)
    {
        if (result)
        {
            VN.VNPlatform.Ads?.SetMute(!GameConfig.SettingSFXEnabled);
        }
    }

    public void OnRewardAdComplete(bool result) => ResumeMusic();

    public void OnRewardAdClosed(bool result) => ResumeMusic();

    public void OnInterstitialAdComplete() => ResumeMusic();

    private static void ResumeMusic()
    {
        var sound = SoundManager.instance;
        if (sound != null)
        {
            sound.PlayBGM();
        }
    }

    private static void ApplyRunningConditions(GameEngine engine)
    {
        engine.Time.TargetFrameRate = 60;
        engine.Time.TimeScale = 1f;
        engine.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        Haptics.Enabled = GameConfig.SettingVibrationEnabled;
    }
}
