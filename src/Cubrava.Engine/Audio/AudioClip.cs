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
