using Cubrava.Engine;

namespace Cubrava;

/// <summary>One pooled effect player. A one-shot returns itself to its pool when its clip ends.</summary>
public class SoundFx : Component
{
    private AudioSource? audioSource;
    private bool playing_;

    /// <summary>The name of the clip on the source, or "" when there is none.</summary>
    public string AudioClipName => audioSource?.Clip?.Name ?? "";

    protected override void OnCreate()
    {
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        if (playing_ && (audioSource == null || !audioSource.IsPlaying))
        {
            DisableSoundFx();
        }
    }

    public void Play(AudioClip? clip, bool loop)
    {
        playing_ = false;
        if (clip == null || audioSource == null)
        {
            return;
        }

        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        playing_ = !loop;
    }

    public void Stop()
    {
        audioSource?.Stop();
        DisableSoundFx();
    }

    public void DisableSoundFx()
    {
        playing_ = false;
        var pooled = GetComponent<PooledObject>();
        pooled?.pool?.ReturnObject(SceneObject);
    }
}
