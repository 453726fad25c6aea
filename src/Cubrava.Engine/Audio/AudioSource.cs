namespace Cubrava.Engine;

/// <summary>A sound made of mono 16-bit PCM samples.</summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]>? render_;
    private readonly int sampleCount_;
    private short[]? samples_;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, bool isMusic = false)
    {
        Name = name;
        samples_ = samples;
        sampleCount_ = samples.Length;
        SampleRate = sampleRate;
        IsMusic = isMusic;
    }

    /// <summary>
    /// A clip whose samples are made on first use (by whichever thread asks first), so that
    /// clips can be handed out at start-up before they have been synthesized.
    /// <paramref name="sampleCount"/> is the length <paramref name="render"/> will give.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<short[]> render, int sampleRate = 44100, bool isMusic = false)
    {
        Name = name;
        sampleCount_ = sampleCount;
        render_ = new Lazy<short[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
        IsMusic = isMusic;
    }

    public string Name { get; }

    public short[] Samples => samples_ ??= render_!.Value;

    /// <summary>True once the samples exist.</summary>
    public bool IsReady => samples_ != null || render_!.IsValueCreated;

    public int SampleRate { get; }

    /// <summary>Music is streamed by the host; effects are loaded whole.</summary>
    public bool IsMusic { get; }

    public float Length => sampleCount_ / (float)SampleRate;

    /// <summary>The host's sound for this clip, made once.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>What the host implements to make audio sources heard.</summary>
public interface IAudioMixer
{
    bool Available { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called when the source's volume, mute or loop changes while it plays.</summary>
    void Update(AudioSource source);
}

/// <summary>No device: sources "play" for their clip's length of engine time, and nothing is heard.</summary>
public sealed class SilentMixer : IAudioMixer
{
    private readonly Engine engine_;
    private readonly Dictionary<AudioSource, double> endTimes_ = new();

    public SilentMixer(Engine engine) => engine_ = engine;

    public bool Available => false;

    public void Play(AudioSource source)
    {
        var len = source.Clip?.Length ?? 0;
        endTimes_[source] = source.Loop ? double.PositiveInfinity : engine_.Time.UnscaledTime + len;
    }

    public void Stop(AudioSource source) => endTimes_.Remove(source);

    public bool IsPlaying(AudioSource source)
    {
        if (!endTimes_.TryGetValue(source, out var end))
        {
            return false;
        }

        if (source.Loop)
        {
            return true;
        }

        if (engine_.Time.UnscaledTime >= end)
        {
            endTimes_.Remove(source);
            return false;
        }

        return true;
    }

    public void Update(AudioSource source)
    {
    }
}

/// <summary>Plays a clip: loop, mute and volume.</summary>
public sealed class AudioSource : Component
{
    private bool loop_;
    private bool mute_;
    private float volume_ = 1f;

    public AudioClip? Clip { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool Loop
    {
        get => loop_;
        set
        {
            loop_ = value;
            Changed();
        }
    }

    public bool Mute
    {
        get => mute_;
        set
        {
            mute_ = value;
            Changed();
        }
    }

    public float Volume
    {
        get => volume_;
        set
        {
            volume_ = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    public bool IsPlaying => Clip != null && Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        Engine.Audio.Stop(this);
        Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    private void Changed()
    {
        if (SceneObject != null && Clip != null && Engine.Audio.IsPlaying(this))
        {
            Engine.Audio.Update(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Engine.Audio.Stop(this);
}

/// <summary>The named sounds the game can play (made at start-up).</summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> clips_ = new(StringComparer.Ordinal);

    public void Add(AudioClip clip) => clips_[clip.Name] = clip;

    public AudioClip? Get(string name) => clips_.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<AudioClip> All => clips_.Values;
}
