namespace Cubrava.Engine;

/// <summary>
/// The game's own mixer: every playing source is a voice, summed a little below the level a voice
/// had in the device's mixer and passed through a limiter, so that no overlap of the game's
/// sounds reaches full scale. A voice that is stopped, cut or muted fades over a few tens of
/// milliseconds instead of stepping, and so does a change of volume. The game's thread plays and
/// stops sources; the host's audio thread asks for samples with <see cref="Render"/>, and a test
/// can ask for them without any device.
/// </summary>
public sealed class AudioMix : IAudioMixer
{
    /// <summary>The rate of <see cref="Render"/>'s samples (mono).</summary>
    public const int Rate = 44100;

    /// <summary>
    /// What a voice at volume 1 gives on each side: the level of a centred voice in the device's
    /// own mixer, which the sounds were made for.
    /// </summary>
    public const float VoiceLevel = 0.6875f;

    /// <summary>The mix sits this far (0.75 dB) below <see cref="VoiceLevel"/>, so that the limiter has less to do.</summary>
    public const float Headroom = 0.917f;

    /// <summary>How long a stop, a cut, a mute or a change of volume takes, in seconds.</summary>
    public const float FadeSeconds = 0.03f;

    /// <summary>How many voices one clip may sound on at once; a further play cuts the oldest (with a fade).</summary>
    public const int VoicesPerClip = 4;

    private readonly object gate_ = new();
    private readonly List<Voice> voices_ = new();
    private readonly Dictionary<AudioSource, Voice> bySource_ = new();
    private readonly Limiter limiter_ = new(Rate);

    public bool Available => true;

    /// <summary>Voices that sound now, fading ones included.</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate_)
            {
                return voices_.Count;
            }
        }
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null)
        {
            return;
        }

        // Made here, on the game's thread, never on the audio thread.
        var samples = clip.Samples;
        if (samples.Length == 0)
        {
            return;
        }

        lock (gate_)
        {
            Release(source);
            int same = 0;
            Voice? oldest = null;
            foreach (var v in voices_)
            {
                if (v.Clip == clip && !v.Releasing)
                {
                    same++;
                    oldest ??= v;
                }
            }

            if (same >= VoicesPerClip && oldest != null)
            {
                Cut(oldest);
            }

            var voice = new Voice(clip, samples, source)
            {
                Step = clip.SampleRate / (double)Rate,
                Loop = source.Loop,
                Gain = LevelOf(source),
                Target = LevelOf(source),
            };
            voices_.Add(voice);
            bySource_[source] = voice;
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate_)
        {
            Release(source);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (gate_)
        {
            if (!bySource_.TryGetValue(source, out var v))
            {
                return false;
            }

            if (v.Ended)
            {
                bySource_.Remove(source);
                return false;
            }

            return true;
        }
    }

    public void Update(AudioSource source)
    {
        lock (gate_)
        {
            if (bySource_.TryGetValue(source, out var v) && !v.Ended)
            {
                v.Loop = source.Loop;
                v.FadeTo(LevelOf(source));
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, at <see cref="Rate"/>).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate_)
        {
            for (int i = voices_.Count - 1; i >= 0; i--)
            {
                var v = voices_[i];
                v.MixInto(output);
                if (v.Ended)
                {
                    voices_.RemoveAt(i);
                }
            }

            limiter_.Process(output);
        }
    }

    private static float LevelOf(AudioSource source) => source.Mute ? 0f : source.Volume * VoiceLevel * Headroom;

    /// <summary>The source lets go of its voice, which fades out and ends.</summary>
    private void Release(AudioSource source)
    {
        if (bySource_.Remove(source, out var v))
        {
            Cut(v);
        }
    }

    private void Cut(Voice v)
    {
        if (v.Owner != null && bySource_.TryGetValue(v.Owner, out var owned) && owned == v)
        {
            // The source still asks about it: it has stopped at once, as far as the game can tell.
            bySource_.Remove(v.Owner);
        }

        v.Owner = null;
        v.Releasing = true;
        v.FadeTo(0f);
    }

    private sealed class Voice(AudioClip clip, short[] samples, AudioSource owner)
    {
        public AudioClip Clip { get; } = clip;

        public AudioSource? Owner { get; set; } = owner;

        public double Step { get; init; }

        public bool Loop { get; set; }

        public float Gain { get; set; }

        public float Target { get; set; }

        public bool Releasing { get; set; }

        public bool Ended { get; private set; }

        private double position_;
        private float rampStep_;

        public void FadeTo(float target)
        {
            Target = target;
            rampStep_ = MathF.Abs(target - Gain) / (FadeSeconds * Rate);
        }

        public void MixInto(Span<float> output)
        {
            const float Scale = 1f / 32768f;
            int count = samples.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (Gain != Target)
                {
                    Gain = Gain < Target ? MathF.Min(Target, Gain + rampStep_) : MathF.Max(Target, Gain - rampStep_);
                }
                else if (Releasing && Gain == 0f)
                {
                    Ended = true;
                    return;
                }

                int at = (int)position_;
                if (at >= count)
                {
                    if (!Loop)
                    {
                        Ended = true;
                        return;
                    }

                    position_ -= count;
                    at -= count;
                }

                float frac = (float)(position_ - at);
                float a = samples[at];
                float b = at + 1 < count ? samples[at + 1] : Loop ? samples[0] : 0f;
                output[i] += (a + (b - a) * frac) * Scale * Gain;
                position_ += Step;
            }
        }
    }

    /// <summary>
    /// A look-ahead peak limiter: the output is delayed by a millisecond and a half, time enough
    /// for the gain to glide down before a peak that would pass <see cref="Threshold"/> comes out;
    /// it recovers over 80 ms. A last soft knee keeps any stray sample under <see cref="Ceiling"/>.
    /// </summary>
    private sealed class Limiter
    {
        /// <summary>The limiter's bound: −1.5 dBFS.</summary>
        public const float Threshold = 0.841f;

        /// <summary>No sample passes this: −1.1 dBFS.</summary>
        public const float Ceiling = 0.88f;

        private readonly int lookAhead_;
        private readonly int span_;
        private readonly float[] delay_;
        private readonly float[] window_;

        // The least gain needed over the last span_ samples: a ring of (time, need) pairs, needs
        // rising from the oldest, each the least needed from its time on.
        private readonly long[] queueTime_;
        private readonly float[] queueNeed_;
        private readonly float release_;
        private int queueHead_;
        private int queueCount_;
        private long t_;
        private int slot_;
        private int delayAt_;
        private double windowSum_;
        private float gain_ = 1f;

        public Limiter(int rate)
        {
            lookAhead_ = rate * 3 / 2000;
            span_ = lookAhead_ + 1;
            delay_ = new float[lookAhead_];
            queueTime_ = new long[span_ + 1];
            queueNeed_ = new float[span_ + 1];
            window_ = new float[span_];
            Array.Fill(window_, 1f);
            windowSum_ = span_;
            release_ = 1f - MathF.Exp(-1f / (0.08f * rate));
        }

        public void Process(Span<float> samples)
        {
            int w = span_;
            int q = queueTime_.Length;
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                float ax = MathF.Abs(x);
                float need = ax > Threshold ? Threshold / ax : 1f;

                while (queueCount_ > 0)
                {
                    int back = queueHead_ + queueCount_ - 1;
                    if (queueNeed_[back >= q ? back - q : back] < need)
                    {
                        break;
                    }

                    queueCount_--;
                }

                int end = queueHead_ + queueCount_;
                end = end >= q ? end - q : end;
                queueTime_[end] = t_;
                queueNeed_[end] = need;
                queueCount_++;
                while (queueTime_[queueHead_] <= t_ - w)
                {
                    queueHead_ = queueHead_ + 1 == q ? 0 : queueHead_ + 1;
                    queueCount_--;
                }

                float least = queueNeed_[queueHead_];

                // Averaged over the same span, so that the gain glides rather than steps.
                windowSum_ += least - window_[slot_];
                window_[slot_] = least;
                slot_ = slot_ + 1 == w ? 0 : slot_ + 1;
                float smooth = (float)(windowSum_ / w);
                gain_ = MathF.Min(smooth, gain_ + (1f - gain_) * release_);

                float delayed = delay_[delayAt_];
                delay_[delayAt_] = x;
                delayAt_ = delayAt_ + 1 == lookAhead_ ? 0 : delayAt_ + 1;
                samples[i] = Knee(delayed * gain_);
                t_++;
            }
        }

        private static float Knee(float y)
        {
            float a = MathF.Abs(y);
            if (a <= Threshold)
            {
                return y;
            }

            float room = Ceiling - Threshold;
            return MathF.CopySign(Threshold + room * MathF.Tanh((a - Threshold) / room), y);
        }
    }
}
