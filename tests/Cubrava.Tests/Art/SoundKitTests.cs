using Cubrava.Art;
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
        Assert.Same(clip, SoundKit.Clip(name.ToLowerInvariant()));
        Assert.False(clip!.IsMusic);
        Assert.Contains(clip.Name, SoundKit.AllEffectNames);
        AssertAudible(clip);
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
            Assert.All(clips, c => Assert.True(names.Add(c.Name), $"{c.Name} is in two lists"));
        }

        foreach (var grade in SoundKit.PraiseListNames)
        {
            var clips = SoundKit.PraiseClips(grade);
            Assert.NotEmpty(clips);
            Assert.All(clips, c => Assert.False(c.IsMusic));
        }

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
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
        }

        var rms = Math.Sqrt(sum / clip.Samples.Length);
        Assert.InRange(peak, 10000, 32000);
        Assert.True(rms > 300, $"{clip.Name} is almost silent (rms {rms:F0})");
    }
}
