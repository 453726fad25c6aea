/*
 * Measures sound and prints one line of figures for each sound, either from WAV files named on the
 * command line or from the clips that SoundKit makes. Run chooses between the two by its first
 * argument. For a file, Read finds the format and the samples in the bytes, and Run splits them
 * into channels and hands float arrays to SoundFigures, which works out the levels and shares. No
 * state is kept between files, so each line stands for its file alone.
 */
using System.Globalization;
using Cubrava.Art;
using Cubrava.Tests.Sound;

namespace Cubrava.Bench;

/// <summary>
/// "sound FILE.wav ...": the figures of recordings of the game (16-bit PCM WAV, any rate and
/// number of channels): length, peak, samples at full scale, the share of the energy above 200 Hz
/// and 1 kHz, and the largest step between two samples. "sound --clips": the peak, the loudness
/// (RMS) and the shares for every sound the game makes, as synthesized.
/// </summary>
public static class SoundCommand
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: sound FILE.wav ... | sound --clips");
            return 2;
        }

        // Looked for in first place only: what follows it is ignored, and after a file name it
        // would be read as a file name itself.
        if (args[0] == "--clips")
        {
            Console.WriteLine("clip                       peak dBFS  rms dBFS  >200 Hz  >1 kHz");
            var clips = SoundKit.EffectClips();
            foreach (var grade in SoundKit.PraiseListNames)
            {
                clips.AddRange(SoundKit.PraiseClips(grade));
            }

            foreach (var list in SoundKit.MusicListNames)
            {
                clips.AddRange(SoundKit.MusicClips(list));
            }

            foreach (var clip in clips)
            {
                var s = SoundFigures.OfClip(clip.Samples);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clip.Name,-26} {SoundFigures.Decibels(SoundFigures.Peak(s)),8:0.00}  {SoundFigures.Decibels(SoundFigures.Rms(s)),8:0.00}  {SoundFigures.ShareAbove(s, clip.SampleRate, 200) * 100,6:0.0} %  {SoundFigures.ShareAbove(s, clip.SampleRate, 1000) * 100,5:0.0} %"));
            }

            return 0;
        }

        foreach (var path in args)
        {
            var (channels, rate) = Read(path, out var data);
            // A frame is one sample from each channel. The division drops an incomplete last
            // frame: 7 samples in 2 channels make 3 frames.
            int frames = data.Length / channels;
            var mono = new float[frames];
            int full = 0;
            float peak = 0, step = 0;
            // Peak, full-scale count and step are taken channel by channel, since averaging could
            // hide a clipped sample or a jump in one of them. Only the energy shares use the mono
            // mix.
            for (int c = 0; c < channels; c++)
            {
                var one = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    short v = data[(i * channels) + c];
                    full += v is short.MaxValue or short.MinValue ? 1 : 0;
                    // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1, so
                    // full scale reads as 0 dBFS or a hair below.
                    one[i] = v / 32768f;
                    mono[i] += one[i] / channels;
                }

                peak = MathF.Max(peak, SoundFigures.Peak(one));
                step = MathF.Max(step, SoundFigures.LargestStep(one));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path)}: {frames / (double)rate:0.0} s at {rate} Hz, peak {SoundFigures.Decibels(peak):0.00} dBFS, {full} samples at full scale, {SoundFigures.ShareAbove(mono, rate, 200) * 100:0.0} % of the energy above 200 Hz, {SoundFigures.ShareAbove(mono, rate, 1000) * 100:0.0} % above 1 kHz, largest step {step * 32768:0}"));
        }

        return 0;
    }

    /// <summary>
    /// Walks the chunks of the file, each a 4-byte name, a 4-byte size and a body, until the
    /// samples are found. Other chunks are stepped over; with no data chunk the array stays empty.
    /// </summary>
    private static (int Channels, int Rate) Read(string path, out short[] data)
    {
        var bytes = File.ReadAllBytes(path);
        // The first chunk starts at byte 12, after "RIFF", the file's size and "WAVE".
        int channels = 0, rate = 0, at = 12;
        data = Array.Empty<short>();
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                // The body starts at at + 8 with a 2-byte format tag; the channel count follows at
                // + 10 and the sample rate at + 12.
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
            }
            else if (id == "data")
            {
                // A recording cut short says a size it never reached.
                int length = size <= 0 || at + 8 + size > bytes.Length ? bytes.Length - at - 8 : size;
                // Two bytes make a sample, and an odd last byte is left out: a length of 7 gives 3
                // samples and copies 6 bytes.
                data = new short[length / 2];
                Buffer.BlockCopy(bytes, at + 8, data, 0, length / 2 * 2);
                break;
            }

            // Chunks are padded to an even length that their size leaves out: a body of 5 bytes
            // moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }

        return (channels, rate);
    }
}
