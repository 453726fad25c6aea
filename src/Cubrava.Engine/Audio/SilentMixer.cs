/*
 * Simulates playback by storing an end time per source and comparing it with unscaled engine time
 * whenever IsPlaying is asked.
 */
namespace Cubrava.Engine;

/// <summary>No device: sources "play" for their clip's length of engine time, and nothing is heard.</summary>
public sealed class SilentMixer : IAudioMixer
{
    private readonly GameEngine engine_;
    private readonly Dictionary<AudioSource, double> endTimes_ = new();

    public SilentMixer(GameEngine engine) => engine_ = engine;

    public bool Available => false;

    public void Play(AudioSource source)
    {
        var len = source.Clip?.Length ?? 0;
        // A non-looping 2-second clip started at 10 ends at 12; without a clip the length is 0, so
        // the next query finds it over.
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
            // A finished entry stays until this query or Stop removes it.
            endTimes_.Remove(source);
            return false;
        }

        return true;
    }

    public void Update(AudioSource source)
    {
    }
}
