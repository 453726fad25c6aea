using System.Runtime.InteropServices;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.Tests.Sound;

/// <summary>
/// The game's own mix rendered offline, with no device: the sound manager plays the game's real
/// clips into it, frame by frame, and the samples a device would get are looked at.
/// </summary>
public class MixTests : IDisposable
{
    /// <summary>−1 dBFS.</summary>
    private const float MinusOneDb = 0.891f;

    private const int SamplesPerFrame = AudioMix.Rate / 60;

    private readonly HeadlessHost host_;
    private readonly AudioMix mix_ = new();
    private readonly List<float> heard_ = new();

    public MixTests()
    {
        host_ = GameStatics.NewHost();
        host_.Engine.Audio = mix_;
    }

    public void Dispose() => GameStatics.Close(host_);

    private SoundManager MakeManager(Action<SoundManager> configure)
    {
        var manager = SoundManagerRig.Make(8, m =>
        {
            m.Sounds = SoundKit.EffectClips();
            configure(m);
        });
        Frames(1);
        return manager;
    }

    /// <summary>Steps the game frame by frame and renders what the mix sounds meanwhile.</summary>
    private void Frames(int count)
    {
        var buffer = new float[SamplesPerFrame];
        for (int i = 0; i < count; i++)
        {
            host_.Step();
            mix_.Render(buffer);
            heard_.AddRange(buffer);
        }
    }

    private static float Peak(List<float> samples) => SoundFigures.Peak(CollectionsMarshal.AsSpan(samples));

    /// <summary>The largest step between two samples from <paramref name="from"/> (and the one before it) up to <paramref name="to"/>.</summary>
    private static float LargestStep(List<float> samples, int from, int to)
    {
        from = Math.Max(0, from - 1);
        to = Math.Min(to, samples.Count);
        return SoundFigures.LargestStep(CollectionsMarshal.AsSpan(samples)[from..to]);
    }

    public static TheoryData<string, int> Overlaps()
    {
        var data = new TheoryData<string, int>();
        foreach (var grade in SoundKit.PraiseListNames)
        {
            for (int variant = 0; variant < 2; variant++)
            {
                data.Add(grade, variant);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void ThePlacementEveryComboAPraiseAndTheMusicInOneFrameStayUnderMinusOneDb(string grade, int variant)
    {
        var manager = MakeManager(m => m.MusicListHome = SoundKit.MusicClips("Home"));
        manager.PlayBGM();
        Frames(30);
        float loudest = 0;
        for (int combo = 1; combo <= 5; combo++)
        {
            heard_.Clear();
            manager.PlaySound("Block_Placed");
            manager.PlaySound($"Combo_Match_{combo:D2}");
            manager.PlaySound(SoundKit.PraiseClips(grade)[variant]);
            Frames(90);
            loudest = MathF.Max(loudest, Peak(heard_));
        }

        Assert.True(loudest < MinusOneDb, $"peak {20 * MathF.Log10(loudest):0.00} dBFS");
    }

    [Fact]
    public void ASingleEffectIsWithinOneDecibelOfTheDevicesOwnMix()
    {
        var manager = MakeManager(_ => { });
        foreach (var clip in SoundKit.EffectClips())
        {
            heard_.Clear();
            manager.PlaySound(clip);
            Frames((int)MathF.Ceiling(clip.Length * 60) + 2);
            double mixed = heard_.Sum(x => (double)x * x);
            double device = clip.Samples.Sum(s => Math.Pow(s / 32768.0 * AudioMix.VoiceLevel, 2));
            double db = 10 * Math.Log10(mixed / device);
            Assert.True(Math.Abs(db) < 1, $"{clip.Name}: {db:0.00} dB");
            Frames(10);
        }
    }

    /// <summary>The first samples of a track at the music's volume, alone in a mix of its own.</summary>
    private static List<float> Alone(AudioClip track, int count)
    {
        var alone = new AudioMix();
        alone.Play(new AudioSource { Clip = track, Volume = 0.45f });
        var buffer = new float[count];
        alone.Render(buffer);
        return new List<float>(buffer);
    }

    /// <summary>The frame, after the first half second of the track, whose end has the track at its loudest.</summary>
    private static int LoudFrame(AudioClip track)
    {
        var alone = new AudioMix();
        var source = new AudioSource { Clip = track, Volume = 0.45f };
        alone.Play(source);
        var buffer = new float[SamplesPerFrame];
        int best = 0;
        float most = 0;
        for (int frame = 1; frame <= 120; frame++)
        {
            alone.Render(buffer);
            if (frame > 30 && MathF.Abs(buffer[^1]) > most)
            {
                (best, most) = (frame, MathF.Abs(buffer[^1]));
            }
        }

        return best;
    }

    [Fact]
    public void TheMusicSwitchFadesTheOldTrackWithNoStep()
    {
        var home = SoundKit.MusicClips("Home")[0];
        var classic = SoundKit.MusicClips("Classic")[0];
        var manager = MakeManager(m => m.MusicListHome = new List<AudioClip> { home });
        manager.PlayBGM();

        // The switch comes where the home track is loud, as the home screen's classic button might.
        int frames = LoudFrame(home);
        Frames(frames - 1);
        int at = heard_.Count;
        float level = MathF.Abs(heard_[^1]);
        // A screen whose music is another track (the home list's own, so that no game runs beside it).
        manager.MusicListHome = new List<AudioClip> { classic };
        manager.StopBGM();
        manager.PlayBGM();
        Frames(30);

        // Where the two overlap, a step is at most the old track's own and the new one's (as it starts alone) together.
        // The home track began one frame into what was heard; the classic one at the switch.
        int after = AudioMix.Rate / 10;
        var oldAlone = Alone(home, at + after - SamplesPerFrame);
        var newAlone = Alone(classic, after);
        float ownSteps = LargestStep(oldAlone, at - 1 - SamplesPerFrame, oldAlone.Count) + LargestStep(newAlone, 0, after);
        float atSwitch = LargestStep(heard_, at - 1, at + after);
        Assert.True(level > 2 * ownSteps, $"the switch comes at {level:0.000}, steps of the tracks themselves {ownSteps:0.000}");
        Assert.True(atSwitch <= ownSteps * 1.1f, $"step at the switch {atSwitch:0.0000}, of the tracks themselves {ownSteps:0.0000}");
        Assert.True(Peak(heard_) < MinusOneDb);
    }

    [Fact]
    public void ACutCountdownFadesOut()
    {
        var manager = MakeManager(_ => { });
        manager.PlaySound("countdown");
        var clip = SoundKit.Clip("countdown")!;

        // Cut where the tick is loudest, at a frame's end.
        int loudest = 0;
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            loudest = Math.Abs(clip.Samples[i]) > Math.Abs(clip.Samples[loudest]) ? i : loudest;
        }

        Frames(Math.Max(1, loudest / SamplesPerFrame));
        int at = heard_.Count;
        manager.StopSound("countdown");
        Frames(10);

        // It dies away over a few tens of milliseconds, never faster than the tick's own steps.
        float ownSteps = LargestStep(heard_, 0, at);
        Assert.True(LargestStep(heard_, at - 1, heard_.Count) <= ownSteps);
        Assert.True(Peak(heard_.GetRange(at + (AudioMix.Rate / 50), AudioMix.Rate / 200)) > 0.01f, "still fading 20 ms after the cut");
        Assert.Equal(0f, Peak(heard_.GetRange(at + (AudioMix.Rate / 20), AudioMix.Rate / 20)));
    }
}
