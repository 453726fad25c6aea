/*
 * Turns requests on audio sources into raylib calls and keeps account of which source holds which
 * voice. Play finds or loads the clip's native sound or stream, cached in the clip's HostHandle,
 * and records a Voice in playing_; Stop, IsPlaying, Update and Tick work from that record. An
 * effect voice can be taken from its source, so its Owner slot decides who may still touch it,
 * while a music stream belongs to the source listed for it in playing_. Tick must run every frame
 * to keep streams fed, and loaded audio is held until Dispose walks handles_.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.RaylibHost;

/// <summary>
/// Plays the engine's audio sources on raylib's audio device. An effect clip becomes one sound
/// (made on its first play) with a few aliases, so the same clip can sound several times at
/// once; a music clip becomes a music stream read from an in-memory WAV image.
/// </summary>
internal sealed class RaylibAudioMixer : IAudioMixer, IDisposable
{
    /// <summary>
    /// The clip's main sound in slot 0 plus up to three aliases.
    /// </summary>
    private const int VoicesPerClip = 4;

    /// <summary>
    /// An entry can outlive its sound: a voice that ended or was taken stays listed until Tick,
    /// IsPlaying, Stop or a new Play removes it.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> playing_ = new();
    private readonly List<AudioSource> scratch_ = new();
    private readonly List<object> handles_ = new();

    public bool Available => true;

    /// <summary>
    /// A null or empty clip returns before Stop, so whatever the source is already playing goes on.
    /// Otherwise the source's earlier sound is stopped first, which keeps it to one voice at a
    /// time.
    /// </summary>
    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || clip.Samples.Length == 0)
        {
            return;
        }

        Stop(source);
        if (clip.IsMusic)
        {
            var music = MusicOf(clip);

            // One stream per clip: a second source of the same music takes it over.
            scratch_.Clear();
            foreach (var (other, v) in playing_)
            {
                if (v.Music == music)
                {
                    scratch_.Add(other);
                }
            }

            foreach (var other in scratch_)
            {
                playing_.Remove(other);
            }

            // Stopping also rewinds, so the music starts from its beginning even when the stream
            // was already running for another source.
            Raylib.StopMusicStream(music.Stream);

            // Music is a struct behind a property, so the loop flag is set on a copy that is then
            // stored back.
            var stream = music.Stream;
            stream.Looping = source.Loop;
            music.Stream = stream;
            Raylib.PlayMusicStream(music.Stream);
            Raylib.SetMusicVolume(music.Stream, Volume(source));
            playing_[source] = new Voice(music, null, -1);
        }
        else
        {
            var sounds = SoundsOf(clip);
            int pick = sounds.Pick();
            var sound = sounds.Voices[pick];
            Raylib.SetSoundVolume(sound, Volume(source));
            Raylib.PlaySound(sound);
            // Overwriting the slot is what dispossesses an earlier owner: its own record stays,
            // but the owner checks no longer match it.
            sounds.Owner[pick] = source;
            playing_[source] = new Voice(null, sounds, pick);
        }
    }

    public void Stop(AudioSource source)
    {
        if (!playing_.Remove(source, out var v))
        {
            return;
        }

        if (v.Music != null)
        {
            // No owner check is needed here, because Play removes other sources of the same stream
            // from playing_.
            Raylib.StopMusicStream(v.Music.Stream);
        }
        else if (v.Sounds != null && v.Sounds.Owner[v.Index] == source)
        {
            Raylib.StopSound(v.Sounds.Voices[v.Index]);
            v.Sounds.Owner[v.Index] = null;
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!playing_.TryGetValue(source, out var v))
        {
            return false;
        }

        if (Sounding(source, v))
        {
            return true;
        }

        // Asking also tidies up: a source found silent is forgotten here without waiting for Tick.
        playing_.Remove(source);
        return false;
    }

    public void Update(AudioSource source)
    {
        if (!playing_.TryGetValue(source, out var v))
        {
            return;
        }

        if (v.Music != null)
        {
            var stream = v.Music.Stream;
            stream.Looping = source.Loop;
            v.Music.Stream = stream;
            Raylib.SetMusicVolume(stream, Volume(source));
        }
        else if (v.Sounds != null && v.Sounds.Owner[v.Index] == source)
        {
            Raylib.SetSoundVolume(v.Sounds.Voices[v.Index], Volume(source));
        }
    }

    /// <summary>Once per frame: feeds the music streams and restarts looping effects that ran out.</summary>
    public void Tick()
    {
        scratch_.Clear();
        foreach (var (source, v) in playing_)
        {
            if (v.Music != null)
            {
                // Refills the stream's buffers from the decoder; without regular calls the music
                // runs dry.
                Raylib.UpdateMusicStream(v.Music.Stream);
                if (!Raylib.IsMusicStreamPlaying(v.Music.Stream))
                {
                    scratch_.Add(source);
                }
            }
            else if (v.Sounds != null)
            {
                var sound = v.Sounds.Voices[v.Index];
                // Another source took this voice in Pick's turn-taking, so the old record goes and
                // the sound is left alone.
                if (v.Sounds.Owner[v.Index] != source)
                {
                    scratch_.Add(source);
                }
                else if (!Raylib.IsSoundPlaying(sound))
                {
                    if (source.Loop && source.IsAlive)
                    {
                        Raylib.PlaySound(sound);
                    }
                    else
                    {
                        scratch_.Add(source);
                    }
                }
            }
        }

        // Removal waits until the walk over playing_ is finished.
        foreach (var s in scratch_)
        {
            playing_.Remove(s);
        }
    }

    private bool Sounding(AudioSource source, Voice v)
    {
        if (v.Music != null)
        {
            return Raylib.IsMusicStreamPlaying(v.Music.Stream);
        }

        if (v.Sounds == null || v.Sounds.Owner[v.Index] != source)
        {
            return false;
        }

        // A looping effect between its end and the next frame's restart still counts as playing.
        return source.Loop || Raylib.IsSoundPlaying(v.Sounds.Voices[v.Index]);
    }

    /// <summary>
    /// Muting only lowers the volume to 0, so playback keeps its position and is heard again from
    /// there.
    /// </summary>
    private static float Volume(AudioSource s) => s.Mute ? 0f : s.Volume;

    private unsafe ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds cs)
        {
            return cs;
        }

        Sound main;
        // The samples need pinning only during the load, since raylib copies them into a buffer of
        // its own.
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }

        cs = new ClipSounds(main);
        clip.HostHandle = cs;
        handles_.Add(cs);
        return cs;
    }

    private unsafe ClipMusic MusicOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipMusic cm)
        {
            return cm;
        }

        // The decoder reads the WAV image in place for as long as the stream lives, so it stays in native memory.
        var bytes = WaveFile.Encode(clip.Samples, clip.SampleRate);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
        }

        cm = new ClipMusic(music, data);
        clip.HostHandle = cm;
        handles_.Add(cm);
        return cm;
    }

    public unsafe void Dispose()
    {
        // Order matters: aliases share the main sound's sample data and go before it, and a stream
        // is unloaded before the memory its decoder reads is freed.
        foreach (var h in handles_)
        {
            if (h is ClipSounds cs)
            {
                for (int i = 1; i < cs.Voices.Length; i++)
                {
                    if (cs.Voices[i].FrameCount != 0)
                    {
                        Raylib.UnloadSoundAlias(cs.Voices[i]);
                    }
                }

                Raylib.UnloadSound(cs.Voices[0]);
            }
            else if (h is ClipMusic cm)
            {
                Raylib.UnloadMusicStream(cm.Stream);
                NativeMemory.Free(cm.Data);
            }
        }

        handles_.Clear();
        playing_.Clear();
    }

    /// <summary>
    /// Exactly one of Music and Sounds is set; Index is a slot in Voices and Owner, or -1 for
    /// music.
    /// </summary>
    private readonly record struct Voice(ClipMusic? Music, ClipSounds? Sounds, int Index);

    private sealed class ClipSounds
    {
        public ClipSounds(Sound main)
        {
            Voices = new Sound[VoicesPerClip];
            Owner = new AudioSource?[VoicesPerClip];
            Voices[0] = main;
        }

        public Sound[] Voices { get; }

        /// <summary>
        /// Runs parallel to Voices; null means that no source has claimed the slot or that Stop
        /// released it.
        /// </summary>
        public AudioSource?[] Owner { get; }

        private int next_;

        /// <summary>A voice that is not sounding (made on demand), or else the next one in turn.</summary>
        public int Pick()
        {
            for (int i = 0; i < Voices.Length; i++)
            {
                // A FrameCount of 0 marks a slot whose alias is not loaded yet. A new alias is
                // silent, so the check below returns it at once.
                if (i > 0 && Voices[i].FrameCount == 0)
                {
                    Voices[i] = Raylib.LoadSoundAlias(Voices[0]);
                }

                if (!Raylib.IsSoundPlaying(Voices[i]))
                {
                    return i;
                }
            }

            // With all four voices sounding, slots are taken in the order 0, 1, 2, 3, then 0
            // again, whatever their age or owner.
            var pick = next_;
            next_ = (next_ + 1) % Voices.Length;
            Raylib.StopSound(Voices[pick]);
            return pick;
        }
    }

    private sealed unsafe class ClipMusic
    {
        public ClipMusic(Music stream, byte* data)
        {
            Stream = stream;
            Data = data;
        }

        public Music Stream { get; set; }

        public byte* Data { get; }
    }
}

/// <summary>Mono 16-bit PCM as a RIFF WAVE file image.</summary>
internal static class WaveFile
{
    /// <summary>
    /// Writes a 44-byte header followed by the samples. Three samples at 44100 Hz give 6 data
    /// bytes, an array of 50, a RIFF size of 42 (all but the first 8 bytes) and 88200 bytes per
    /// second.
    /// </summary>
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        // Format 1 is plain PCM; the next field is the channel count.
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)1);
        BitConverter.TryWriteBytes(s[24..], sampleRate);
        BitConverter.TryWriteBytes(s[28..], sampleRate * 2);
        // Bytes per sample frame, 2 for one 16-bit channel, then the bits per sample.
        BitConverter.TryWriteBytes(s[32..], (short)2);
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], dataBytes);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(s[44..]);
        return bytes;
    }
}
