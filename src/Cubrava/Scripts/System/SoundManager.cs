using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Plays the game's sound effects by name on pooled players, the praise sounds, and the music of
/// the current situation with a pause of a few seconds between tracks. Lives for the whole run.
/// The clips, the music lists, the music source and the player pool come with the scene data.
/// </summary>
public class SoundManager : SingletonBehaviour<SoundManager>
{
    private const float MUSIC_VOLUME = 0.45f;

    // Seconds of silence between two tracks of a music list.
    private const float MUSIC_INTERMISSION = 4.0f;

    // One clip starts at most this often per play window, so a many-line clear does not stack it.
    private const int MAX_STARTS_PER_WINDOW = 2;

    private const int WINDOW_FRAMES = 3;

    public List<AudioClip> Sounds = new();
    public List<AudioClip> GoodSounds = new();
    public List<AudioClip> GreatSounds = new();
    public List<AudioClip> ExcellentSounds = new();
    public List<AudioClip> AmazingSounds = new();
    public List<AudioClip> IncredibleSounds = new();

    public ObjectPool? soundPool;

    private readonly Dictionary<string, AudioClip> nameToSound = new(StringComparer.Ordinal);
    private readonly List<SoundFx> _loopSoundFx = new(10);
    private int _clearFrameCount;
    private readonly Dictionary<string, int> _currentFrameSound = new(10, StringComparer.Ordinal);

    public AudioSource? bgm;

    public List<AudioClip> MusicListHome = new();
    public List<AudioClip> MusicListClassic = new();
    public List<AudioClip> MusicListTimeAttack = new();
    public List<AudioClip> MusicListWeeklyChallenge = new();
    public List<AudioClip> MusicListGameOver = new();
    public List<AudioClip> MusicListBestScore = new();

    private List<AudioClip> currentMusicList_ = new();
    private int lastMusicIndex0_ = -1;
    private int lastMusicIndex1_ = -1;
    private float bgmIntermission_;

    private readonly List<SoundFx> stopScratch_ = new();

    protected override void OnStart()
    {
        soundPool = GetComponent<ObjectPool>();

        foreach (var clip in Sounds)
        {
            if (clip != null)
            {
                nameToSound[clip.Name.ToLowerInvariant()] = clip;
            }
        }

        InitBGM();
        StopBGM();
    }

    protected override void OnUpdate()
    {
        if (_currentFrameSound.Count > 0)
        {
            if (_clearFrameCount >= WINDOW_FRAMES)
            {
                _clearFrameCount = 0;
                _currentFrameSound.Clear();
            }
            else
            {
                _clearFrameCount++;
            }
        }

        UpdateMusicRotation();
    }

    private void UpdateMusicRotation()
    {
        if (bgm == null || !GameConfig.SettingBGMEnabled || bgm.Mute || bgm.IsPlaying)
        {
            return;
        }

        float now = Time.TimeSinceStart;
        if (bgmIntermission_ == 0)
        {
            bgmIntermission_ = now;
            return;
        }

        if (bgm.Clip != null && currentMusicList_.Count > 0 && now - bgmIntermission_ > MUSIC_INTERMISSION)
        {
            bgmIntermission_ = 0;
            bgm.Clip = currentMusicList_[DrawMusicIndex()];
            bgm.Play();
        }
    }

    // ---- effects ----

    /// <summary>Plays the effect indexed under the lower-cased name; unknown names do nothing.</summary>
    public void PlaySound(string soundName, bool loop = false)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        if (!nameToSound.TryGetValue(soundName.ToLowerInvariant(), out var clip) || clip == null)
        {
            return;
        }

        PlaySound(clip, loop);
    }

    /// <summary>Plays the named effect after the delay, in game seconds.</summary>
    public void PlaySound(string soundName, bool loop, float delay)
    {
        StartRoutine(PlaySoundAsync(soundName, loop, delay));
    }

    /// <summary>The delayed play as a routine that the caller starts.</summary>
    public IEnumerator PlaySoundAsync(string soundName, bool loop, float delay)
    {
        yield return Wait.Seconds(delay);
        PlaySound(soundName, loop);
    }

    public void PlaySound(AudioClip? clip, bool loop = false)
    {
        if (!GameConfig.SettingSFXEnabled || clip == null)
        {
            return;
        }

        // The window counts clips by their own names, as they are named.
        _currentFrameSound.TryGetValue(clip.Name, out int count);
        if (count >= MAX_STARTS_PER_WINDOW)
        {
            return;
        }

        var player = soundPool!.GetObject().GetComponent<SoundFx>()!;
        player.Play(clip, loop);
        if (loop)
        {
            _loopSoundFx.Add(player);
        }

        _currentFrameSound[clip.Name] = count + 1;
    }

    /// <summary>Stops every sounding player whose clip is named exactly the lower-cased name.</summary>
    public void StopSound(string soundName)
    {
        string name = soundName.ToLowerInvariant();
        stopScratch_.Clear();
        SceneObject.GetComponentsInChildren(false, stopScratch_);
        foreach (var player in stopScratch_)
        {
            if (player.IsActiveAndEnabled && string.Equals(player.AudioClipName, name, StringComparison.Ordinal))
            {
                player.Stop();
            }
        }

        stopScratch_.Clear();
    }

    public void StopLoopSound()
    {
        foreach (var player in _loopSoundFx)
        {
            player.Stop();
        }

        _loopSoundFx.Clear();
    }

    public void PlayGoodSound() => PlayRandom(GoodSounds);

    public void PlayGreatSound() => PlayRandom(GreatSounds);

    public void PlayExcellentSound() => PlayRandom(ExcellentSounds);

    public void PlayAmazingSound() => PlayRandom(AmazingSounds);

    public void PlayIncredibleSound() => PlayRandom(IncredibleSounds);

    private void PlayRandom(List<AudioClip> clips)
    {
        if (clips.Count == 0)
        {
            return;
        }

        PlaySound(clips[Rng.Range(0, clips.Count)], false);
    }

    public void AddSounds(List<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            nameToSound[clip.Name.ToLowerInvariant()] = clip;
        }
    }

    public void RemoveSounds(List<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            nameToSound.Remove(clip.Name.ToLowerInvariant());
        }
    }

    // ---- music ----

    /// <summary>Chooses the music of the situation and starts a track when none is loaded.</summary>
    public void PlayBGM()
    {
        var manager = GameManager.Instance;
        List<AudioClip> list;
        string line;
        if (!manager.Exists())
        {
            list = MusicListHome;
            line = "PlayBGM Home";
        }
        else if (manager.Status == EStatus.BESTSCORE)
        {
            list = MusicListBestScore;
            line = "PlayBGM BestScore";
        }
        else if (manager.Status == EStatus.GAMEOVER)
        {
            list = MusicListGameOver;
            line = "PlayBGM GameOver";
        }
        else
        {
            (list, line) = manager.Rules.Music(this);
        }

        currentMusicList_ = list;
        Log.Info(line);

        if (!GameConfig.SettingBGMEnabled || bgm == null)
        {
            return;
        }

        // A loaded track stays, even if the situation changed: callers wanting the new music stop first.
        if (bgm.Clip == null || lastMusicIndex0_ < 0)
        {
            bgm.Clip = list.Count == 0 ? null : list[DrawMusicIndex()];
        }

        if (bgm.Clip != null && !bgm.IsPlaying)
        {
            if (bgm.Mute)
            {
                bgm.Mute = false;
            }

            // A pause timed while nothing was loaded is over: the one after this track starts when it ends.
            bgmIntermission_ = 0;
            bgm.Play();
        }
    }

    /// <summary>Stops the music and unloads its clip, so the next PlayBGM draws a new track.</summary>
    public void StopBGM()
    {
        Log.Info("StopBGM");
        if (bgm == null)
        {
            return;
        }

        bgm.Stop();
        bgm.Clip = null;
    }

    public void MuteBGM()
    {
        Log.Info("MuteBGM");
        if (bgm != null && bgm.IsPlaying)
        {
            bgm.Mute = true;
        }
    }

    public void UnmuteBGM()
    {
        Log.Info("UnmuteBGM");
        if (bgm != null && bgm.Mute)
        {
            bgm.Mute = false;
        }
    }

    public void InitBGM()
    {
        if (bgm != null)
        {
            bgm.Mute = !GameConfig.SettingBGMEnabled;
            bgm.Volume = MUSIC_VOLUME;
            bgm.Loop = false;
        }

        bgmIntermission_ = 0;
    }

    public void ToggleBGM()
    {
        bool enabled = !GameConfig.SettingBGMEnabled;
        GameConfig.SettingBGMEnabled = enabled;
        if (bgm == null)
        {
            return;
        }

        bgm.Mute = !enabled;

        // Music switched on before any track was loaded would otherwise stay silent until the
        // next change of situation.
        if (enabled && bgm.Clip == null)
        {
            PlayBGM();
        }
    }

    public void ToggleSFX()
    {
        bool enabled = !GameConfig.SettingSFXEnabled;
        GameConfig.SettingSFXEnabled = enabled;
        if (VN.VNPlatform.Ads.Exists())
        {
            VN.VNPlatform.Ads.SetMute(!enabled);
        }
    }

    /// <summary>A uniform pick from the current list that avoids the last two picks when it can.</summary>
    private int DrawMusicIndex()
    {
        int count = currentMusicList_.Count;
        int index = Rng.Range(0, count);
        if (count >= 3)
        {
            while (index == lastMusicIndex0_ || index == lastMusicIndex1_)
            {
                index = Rng.Range(0, count);
            }
        }

        lastMusicIndex1_ = lastMusicIndex0_;
        lastMusicIndex0_ = index;
        return index;
    }
}
