using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// Plays the engine's own mix on raylib's audio device: one stream, filled by the device's thread
/// from <see cref="AudioMix.Render"/>. raylib's mixer gives a centred stream
/// <see cref="AudioMix.VoiceLevel"/> on each side, which the stream's samples make up for, so that
/// the device gets the mix as it was made.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private static volatile AudioMix? playing_;
    private AudioStream stream_;

    public RaylibAudioOutput()
    {
        Mix = new AudioMix();
        playing_ = Mix;
        stream_ = Raylib.LoadAudioStream(AudioMix.Rate, 32, 1);
        Raylib.SetAudioStreamCallback(stream_, &Fill);
        Raylib.PlayAudioStream(stream_);
    }

    public AudioMix Mix { get; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mix = playing_;
        if (mix == null)
        {
            output.Clear();
            return;
        }

        try
        {
            mix.Render(output);
            const float MakeUp = 1f / AudioMix.VoiceLevel;
            for (int i = 0; i < output.Length; i++)
            {
                output[i] *= MakeUp;
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the device's thread: the mix goes silent, and says why once.
            playing_ = null;
            output.Clear();
            Log.Exception(ex, "Audio: the mix stopped");
        }
    }

    public void Dispose()
    {
        playing_ = null;
        if (stream_.Buffer != 0)
        {
            Raylib.StopAudioStream(stream_);
            Raylib.UnloadAudioStream(stream_);
            stream_ = default;
        }
    }
}
