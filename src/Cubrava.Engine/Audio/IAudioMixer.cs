namespace Cubrava.Engine;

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
