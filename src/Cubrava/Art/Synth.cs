using System.Runtime.InteropServices;

namespace Cubrava.Art;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>A sine with a few quiet overtones and a fast decay: chimes and bells.</summary>
    Bell,

    /// <summary>Filtered noise; <see cref="Tone.From"/> and <see cref="Tone.To"/> are the filter's cut-off in Hz.</summary>
    Noise,
}

/// <summary>One sounding note of a synthesized clip. Times in seconds, pitches in Hz.</summary>
internal readonly record struct Tone(
    float At,
    float Length,
    float From,
    float To,
    Wave Wave,
    float Volume,
    float Attack = 0.004f,
    float Release = 0.06f,
    float Vibrato = 0f);

/// <summary>Renders tones into 16-bit mono samples: sum, gentle saturation, peak normalisation.</summary>
internal static class Synth
{
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>How many samples <see cref="Render"/> gives for these tones.</summary>
    public static int SampleCount(IReadOnlyList<Tone> tones, int rate, float echo = 0f, float echoDelay = 0.25f)
    {
        float end = 0;
        foreach (var t in tones)
        {
            end = MathF.Max(end, t.At + t.Length + t.Release);
        }

        if (echo > 0)
        {
            end += echoDelay * 3;
        }

        return (int)MathF.Ceiling(end * rate) + 1;
    }

    public static unsafe short[] Render(IReadOnlyList<Tone> tones, int rate, float echo = 0f, float echoDelay = 0.25f, float peak = 0.85f)
    {
        // The sum is kept outside the collected heap and freed the moment the samples are made: a
        // track's sum is megabytes, the sounds are made on many threads at once at start-up, and the
        // collector would keep the room of every one of them until its next full collection.
        int count = SampleCount(tones, rate, echo, echoDelay);
        var sum = (float*)NativeMemory.AllocZeroed((nuint)count, sizeof(float));
        try
        {
            return Mix(new Span<float>(sum, count), tones, rate, echo, echoDelay, peak);
        }
        finally
        {
            NativeMemory.Free(sum);
        }
    }

    private static short[] Mix(Span<float> buf, IReadOnlyList<Tone> tones, int rate, float echo, float echoDelay, float peak)
    {
        uint noise = 0x9E3779B9;
        foreach (var t in tones)
        {
            Add(buf, t, rate, ref noise);
        }

        if (echo > 0)
        {
            int d = (int)(echoDelay * rate);
            for (int i = d; i < buf.Length; i++)
            {
                buf[i] += buf[i - d] * echo;
            }
        }

        float max = 1e-6f;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = MathF.Tanh(buf[i] * 1.2f);
            max = MathF.Max(max, MathF.Abs(buf[i]));
        }

        var gain = peak / max;
        var samples = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            samples[i] = (short)Math.Clamp((int)(buf[i] * gain * 32767f), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    private static void Add(Span<float> buf, in Tone t, int rate, ref uint noise)
    {
        int start = (int)(t.At * rate);
        int length = Math.Min((int)((t.Length + t.Release) * rate), buf.Length - start);
        int glideSamples = Math.Max(1, (int)(t.Length * rate));
        int attackSamples = Math.Max(1, (int)(t.Attack * rate));
        int holdSamples = (int)(t.Length * rate);
        float releaseSamples = MathF.Max(1, t.Release * rate);

        // Pitch glides exponentially from From to To over the tone's length: one multiply a sample.
        double f = t.From;
        double glide = t.From == t.To ? 1.0 : Math.Pow(t.To / (double)t.From, 1.0 / glideSamples);
        double phase = 0;
        float bellDecay = MathF.Exp(-5f / rate);
        float bell = 1f;
        float low = 0;
        float vibratoStep = MathF.PI * 2 * 5.5f / rate;
        for (int k = 0; k < length; k++)
        {
            var freq = f;
            if (t.Vibrato > 0)
            {
                freq *= 1 + t.Vibrato * MathF.Sin(k * vibratoStep);
            }

            if (k < glideSamples)
            {
                f *= glide;
            }

            float env = k < attackSamples ? k / (float)attackSamples : 1f;
            if (k > holdSamples)
            {
                env *= MathF.Max(0, 1 - (k - holdSamples) / releaseSamples);
            }

            phase += freq / rate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
            }

            var x = (float)phase;
            float v;
            switch (t.Wave)
            {
                case Wave.Sine:
                    v = MathF.Sin(x * MathF.PI * 2);
                    break;
                case Wave.Triangle:
                    v = 4 * MathF.Abs(x - 0.5f) - 1;
                    break;
                case Wave.Square:
                    // Softened edges keep the square from buzzing.
                    v = MathF.Tanh(MathF.Sin(x * MathF.PI * 2) * 4f) * 0.7f;
                    break;
                case Wave.Saw:
                    v = (2 * x - 1) * 0.6f;
                    break;
                case Wave.Bell:
                    var p = x * MathF.PI * 2;
                    v = (MathF.Sin(p) + 0.35f * MathF.Sin(p * 2) + 0.12f * MathF.Sin(p * 4)) * bell;
                    bell *= bellDecay;
                    break;
                default:
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    var white = noise / (float)uint.MaxValue * 2 - 1;
                    var a = 1 - MathF.Exp(-2 * MathF.PI * (float)freq / rate);
                    low += (white - low) * a;
                    v = low;
                    break;
            }

            buf[start + k] += v * env * t.Volume;
        }
    }
}
