namespace Cubrava.Engine;

/// <summary>The named sounds the game can play (made at start-up).</summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> clips_ = new(StringComparer.Ordinal);

    public void Add(AudioClip clip) => clips_[clip.Name] = clip;

    public AudioClip? Get(string name) => clips_.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<AudioClip> All => clips_.Values;
}
