/*
 * Checks the clips that SoundKit hands out by name: single effects, music lists and praise lists.
 * The name tests cover identity, kind and length, and treat unknown names as a case of their own.
 * AssertAudible reads a clip's samples and judges their loudness, while SoundFigures supplies the
 * share of the sound above a given frequency. The warming test ties the two ways of getting a clip
 * together: asking for it by name and making all of them ahead.
 */
using Cubrava.Art;
using Cubrava.Tests.Sound;
using Cubrava.Engine;

namespace Cubrava.Tests.Art;

/// <summary>The synthesized sounds: every name the game plays exists, sounds, and is the right kind.</summary>
public class SoundKitTests
{
    /// <summary>The sound names the game passes to the sound manager.</summary>
    public static readonly TheoryData<string> GameSoundNames = new()
    {
        "block_touch", "Block_Placed", "Start_01", "Lose_00", "Lose_01", "game_end_animation", "Score_Increase",
        "countdown", "continue_popup", "game_revive", "Combo_Match_01", "Combo_Match_02", "Combo_Match_03",
        "Combo_Match_04", "Combo_Match_05", "click_button",
    };

    [Theory]
    [MemberData(nameof(GameSoundNames))]
    public void EveryNameTheGamePlaysIsAnAudibleEffect(string name)
    {
        var clip = SoundKit.Clip(name);
        Assert.NotNull(clip);
        // Same, not Equal: both spellings must lead to one cached instance, so the lookup may
        // neither depend on case nor make a clip twice.
        Assert.Same(clip, SoundKit.Clip(name.ToLowerInvariant()));
        Assert.False(clip!.IsMusic);
        Assert.Contains(clip.Name, SoundKit.AllEffectNames);
        AssertAudible(clip);
        // Only the countdown may run longer than three seconds.
        Assert.InRange(clip.Length, 0.03f, name == "countdown" ? 5.5f : 3f);
    }

    [Fact]
    public void TheCountdownIsNamedInLowerCaseAndLastsFiveSeconds()
    {
        // Stopping a sound by name compares the clip's own name with the lower-cased request.
        var clip = SoundKit.Clip("countdown")!;
        Assert.Equal("countdown", clip.Name);
        Assert.InRange(clip.Length, 4.2f, 5.5f);
    }

    [Fact]
    public void EveryMusicListAndPraiseGradeHasItsOwnClips()
    {
        var names = new HashSet<string>();
        foreach (var list in SoundKit.MusicListNames)
        {
            var clips = SoundKit.MusicClips(list);
            Assert.NotEmpty(clips);
            Assert.All(clips, c => Assert.True(c.IsMusic));
            // Add returns false for a name already in the set. The set is shared by the whole
            // loop, so a repeat inside one list fails as well as one across two lists.
            Assert.All(clips, c => Assert.True(names.Add(c.Name), $"{c.Name} is in two lists"));
        }

        foreach (var grade in SoundKit.PraiseListNames)
        {
            var clips = SoundKit.PraiseClips(grade);
            Assert.NotEmpty(clips);
            Assert.All(clips, c => Assert.False(c.IsMusic));
        }

        // Unknown names give an empty list for a group but null for a single clip, so whoever
        // calls Clip has to check for null.
        Assert.Empty(SoundKit.MusicClips("NoSuchList"));
        Assert.Empty(SoundKit.PraiseClips("Superb"));
        Assert.Null(SoundKit.Clip("no_such_sound"));
    }

    [Fact]
    public void MusicTracksAreTunesWhoseLengthIsKnownBeforeTheyAreMade()
    {
        foreach (var list in SoundKit.MusicListNames)
        {
            foreach (var clip in SoundKit.MusicClips(list))
            {
                // Read before AssertAudible touches Samples; read afterwards, it would not show
                // that the length is known ahead of the tune.
                var announced = clip.Length;
                AssertAudible(clip);
                Assert.Equal(clip.Samples.Length / (float)clip.SampleRate, announced, 3);
                Assert.InRange(announced, 6f, 40f);
            }
        }
    }

    [Fact]
    public void AClipAskedForDuringWarmingIsTheSameClip()
    {
        // Fetched before Warm, so warming has to keep a clip that is already there instead of
        // putting a new one in its place.
        var before = SoundKit.Clip("Start_01");
        SoundKit.Warm();
        Assert.Same(before, SoundKit.Clip("Start_01"));
        Assert.True(before!.IsReady);
        Assert.Equal(SoundKit.AllEffectNames.Count, SoundKit.EffectClips().Count);
    }

    private static void AssertAudible(AudioClip clip)
    {
        int peak = 0;
        double sum = 0;
        foreach (var s in clip.Samples)
        {
            // Widened to int before Math.Abs, because the absolute value of a 16-bit -32768 does
            // not fit in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
        }

        var rms = Math.Sqrt(sum / clip.Samples.Length);
        // The peak bounds the loudest sample from both sides, and the rms catches a clip that is
        // one click in silence. An empty clip has peak 0 and fails here, before its 0/0 rms is
        // looked at.
        Assert.InRange(peak, 10000, 32000);
        Assert.True(rms > 300, $"{clip.Name} is almost silent (rms {rms:F0})");
    }

    /// <summary>
    /// Small speakers hardly play below 200 Hz: the low sounds keep part of their energy above it
    /// (the placement some above 1 kHz too), and the placement stays a thump, mostly below 200 Hz.
    /// </summary>
    [Theory]
    [InlineData("Block_Placed", 0.3, 0.05)]
    [InlineData("Lose_00", 0.52, 0)]
    [InlineData("Lose_01", 0.54, 0)]
    public void TheLowEffectsCarryOnSmallSpeakers(string name, double above200, double above1000)
    {
        var clip = SoundKit.Clip(name)!;
        var samples = SoundFigures.OfClip(clip.Samples);

        // The upper bound of 0.7 keeps at least 30 % of the sound at or below 200 Hz, so a low
        // effect cannot pass by becoming a high one.
        Assert.InRange(SoundFigures.ShareAbove(samples, clip.SampleRate, 200), above200, 0.7);
        Assert.InRange(SoundFigures.ShareAbove(samples, clip.SampleRate, 1000), above1000, 0.3);
    }

    [Fact]
    public void EveryTrackCarriesAboveTwoHundredHertz()
    {
        foreach (var list in SoundKit.MusicListNames)
        {
            foreach (var track in SoundKit.MusicClips(list))
            {
                var share = SoundFigures.ShareAbove(SoundFigures.OfClip(track.Samples), track.SampleRate, 200);
                Assert.True(share >= 0.27, $"{track.Name}: {share:P1} above 200 Hz");
            }
        }
    }
}
