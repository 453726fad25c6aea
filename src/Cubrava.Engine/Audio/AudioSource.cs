/*
 * Keeps one clip's playback settings and passes play and stop requests to the engine's mixer,
 * which holds the playing state; the enable, disable and destroy hooks tie playback to the
 * component's life.
 */
namespace Cubrava.Engine;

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

        // Ends a run still going first, so calling Play again starts the clip over.
        Engine.Audio.Stop(this);
        Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    private void Changed()
    {
        // A setter used without a scene object or clip, or while nothing plays, only stores its
        // value; the mixer is told just during playback.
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
