/*
 * Checks what the application manager sets when it is created, how it brings music back after
 * advertisement events, and that one manager survives a scene change. Each test builds its objects
 * on a fresh headless host, raises the static VN events by hand and looks at the audio source or
 * the log. The sound manager is made before the application manager wherever music matters.
 * Dispose closes the host, so that static state such as AppManager.instance is not carried on by a
 * live engine.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>The application manager with the sound manager beside it, as the home screen places them.</summary>
public class AppManagerTests : IDisposable
{
    private readonly HeadlessHost host_;

    public AppManagerTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    private static AppManager MakeAppManager() => new SceneObject("AppManager").AddComponent<AppManager>();

    private SoundManager MakeSoundManager()
    {
        var root = new SceneObject("SoundManager");
        var music = new SceneObject("BGM", root).AddComponent<AudioSource>();
        var manager = root.AddComponent<SoundManager>(m =>
        {
            m.bgm = music;
            m.MusicListHome = new List<AudioClip> { new("home0", new short[60_000], 1000, true) };
        });
        // One step runs before the manager is returned, so callers get it after the engine has had
        // a pass over the new objects.
        host_.Step();
        return manager;
    }

    private int Count(string line) => host_.Logs.Lines().Count(l => l == line);

    [Fact]
    public void CreationSetsTheRunningConditions()
    {
        // Both values differ from the expected ones, so the assertions can pass only if creation
        // overwrites them. No step follows, which means that the settings must be in place as soon
        // as the component is added.
        host_.Engine.Time.TargetFrameRate = 30;
        host_.Engine.Time.TimeScale = 0.5f;
        Prefs.SetInt(PreferenceKeys.SettingVibrateEnabled, 0);

        MakeAppManager();

        Assert.Equal(60, host_.Engine.Time.TargetFrameRate);
        Assert.Equal(1f, host_.Engine.Time.TimeScale);
        Assert.Equal(ScreenInfo.NeverSleep, host_.Engine.Screen.SleepTimeout);
        Assert.False(Haptics.Enabled);
    }

    [Fact]
    public void MusicAnAdvertisementLeftIdleStartsAgainAndPlayingMusicIsLeftAlone()
    {
        var sound = MakeSoundManager();
        MakeAppManager();
        host_.Step();
        sound.PlayBGM();
        var bgm = sound.bgm!;
        var clip = bgm.Clip;
        Assert.True(bgm.IsPlaying);

        VN.VNEvents.RaiseRewardAdComplete(true);
        Assert.True(bgm.IsPlaying);
        Assert.Same(clip, bgm.Clip);

        // Stopping the source stands for an advertisement that left the music idle. It is repeated
        // before each event, so each of the three has to restart the music itself.
        bgm.Stop();
        VN.VNEvents.RaiseRewardAdComplete(false);
        Assert.True(bgm.IsPlaying);
        Assert.Same(clip, bgm.Clip);

        bgm.Stop();
        VN.VNEvents.RaiseRewardAdClosed(false);
        Assert.True(bgm.IsPlaying);

        bgm.Stop();
        VN.VNEvents.RaiseInterstitialAdComplete();
        Assert.True(bgm.IsPlaying);
        Assert.Empty(host_.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ASecondManagerInANewSceneGoesAndTheFirstKeepsListening()
    {
        MakeSoundManager();
        var first = MakeAppManager();
        host_.Step();
        host_.Engine.Scenes.Register("Next", () => MakeAppManager());
        host_.Engine.Scenes.LoadSceneNow("Next");
        // The new scene's manager exists for a moment beside the first. The steps let its removal
        // take effect before the managers are counted.
        host_.Step(2);

        Assert.Single(host_.Engine.FindObjectsOfType<AppManager>());
        Assert.Same(first, AppManager.instance);
        Assert.Equal("Next", first.sceneName);

        host_.Logs.Clear();
        VN.VNEvents.RaiseRewardAdClosed(true);
        Assert.Equal(1, Count("PlayBGM Home"));
    }
}
