/*
 * Tests SoundManager's effects, with their limit on repeated starts, pooled players and delays,
 * and its music, with the choice of track, muting and the pause between tracks. MakeManager builds
 * a manager through SoundManagerRig and steps one frame before a test uses it. Effect tests find
 * the pooled SoundFx players by clip name, and music tests look at the manager's bgm source.
 * PlayBGM chooses by the static GameManager.Instance, so a test that needs a running game calls
 * MakeGame first. Time moves only when the host is stepped, so clip ends, play windows and pauses
 * are reached by stepping frames.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Sound;

/// <summary>The sound manager on a headless scene object, with silent clips of known lengths.</summary>
public class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Samples per second of the test clips. It is low so that long tracks stay small: 60 s takes
    /// 60,000 samples.
    /// </summary>
    private const int Rate = 1000;

    private readonly HeadlessHost host_;

    public SoundManagerTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>
    /// The length follows from the sample count, so 0.5 s becomes 500 samples, all zero. The
    /// default of ten seconds outlasts the effect tests that count players, so no player ends by
    /// itself there.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 10f, bool music = false) =>
        new(name, new short[(int)(seconds * Rate)], Rate, music);

    /// <summary>
    /// Tracks are named by prefix and index from 0, so "home" with a count of 1 gives just "home0".
    /// </summary>
    private static List<AudioClip> Tracks(string prefix, int count, float seconds = 60f)
    {
        var list = new List<AudioClip>();
        for (int i = 0; i < count; i++)
        {
            list.Add(Clip(prefix + i, seconds, true));
        }

        return list;
    }

    /// <summary>The manager as the home scene holds it: a pool of players and a music source.</summary>
    private SoundManager MakeManager(Action<SoundManager>? configure = null, params AudioClip[] sounds)
    {
        // The pool starts with two players. Sounds is filled before the test's own configure runs,
        // so configure can still replace it, and the step lets the manager start before it is
        // used.
        var manager = SoundManagerRig.Make(2, m =>
        {
            m.Sounds = new List<AudioClip>(sounds);
            configure?.Invoke(m);
        });
        host_.Step();
        return manager;
    }

    private static List<SoundFx> Sounding(SoundManager manager, string clipName)
    {
        var result = new List<SoundFx>();
        foreach (var player in manager.SceneObject.GetComponentsInChildren<SoundFx>())
        {
            // Compares the name exactly, capitals included, and does not ask whether the source is
            // playing; tests that care check IsPlaying themselves.
            if (player.AudioClipName == clipName)
            {
                result.Add(player);
            }
        }

        return result;
    }

    /// <summary>
    /// Makes the game that PlayBGM will see. Mode and status are set before the instance is
    /// published, and no frame is stepped here.
    /// </summary>
    private GameManager MakeGame(EGameMode mode, EStatus status)
    {
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        game.GameMode = mode;
        game.Status = status;
        GameManager.Instance = game;
        return game;
    }

    // ---- effects ----

    [Fact]
    public void ANameIsLookedUpInLowerCaseAndAnUnknownNameIsNotCounted()
    {
        var manager = MakeManager(null, Clip("block_placed"), Clip("click_button"));

        manager.PlaySound("Block_Placed");
        var players = Sounding(manager, "block_placed");
        Assert.Single(players);
        Assert.True(players[0].GetComponent<AudioSource>()!.IsPlaying);

        // If these failed names counted towards the limit on starts, the two clicks below would
        // not both play. block_placed has started once as well, so the limit is kept for each clip
        // and not for all together.
        for (int i = 0; i < 5; i++)
        {
            manager.PlaySound("no_such_sound");
            manager.PlaySound("");
        }

        manager.PlaySound("click_button");
        manager.PlaySound("click_button");
        Assert.Equal(2, Sounding(manager, "click_button").Count);
    }

    [Fact]
    public void OneClipStartsAtMostTwicePerPlayWindow()
    {
        // The clip lasts ten seconds, so its players go on sounding through the few frames below
        // and the counts add up: 2, still 2, then 3.
        var manager = MakeManager(null, Clip("block_placed"));

        for (int i = 0; i < 3; i++)
        {
            manager.PlaySound("block_placed");
        }

        Assert.Equal(2, Sounding(manager, "block_placed").Count);

        // Three frames find the window full and count; the fourth empties it.
        host_.Step(3);
        manager.PlaySound("block_placed");
        Assert.Equal(2, Sounding(manager, "block_placed").Count);

        host_.Step();
        manager.PlaySound("block_placed");
        Assert.Equal(3, Sounding(manager, "block_placed").Count);
    }

    [Fact]
    public void WithEffectsOffNothingPlaysOrCounts()
    {
        var manager = MakeManager(null, Clip("block_touch"));
        manager.ToggleSFX();
        Assert.Equal(0, Prefs.GetInt("SettingSFXEnabled", -1));

        // Three calls are more than a play window allows. Both plays after switching back on
        // succeed, so calls made while effects are off use up none of it.
        for (int i = 0; i < 3; i++)
        {
            manager.PlaySound("block_touch");
        }

        Assert.Empty(Sounding(manager, "block_touch"));

        manager.ToggleSFX();
        Assert.Equal(1, Prefs.GetInt("SettingSFXEnabled", -1));
        // Switching effects on again does not make up for the plays that were dropped.
        Assert.Empty(Sounding(manager, "block_touch"));
        manager.PlaySound("block_touch");
        manager.PlaySound("block_touch");
        Assert.Equal(2, Sounding(manager, "block_touch").Count);
    }

    [Fact]
    public void AOneShotPlayerReturnsItselfWhenItsClipEnds()
    {
        var manager = MakeManager(null, Clip("start_01", 0.5f));
        manager.PlaySound("Start_01");
        var player = Assert.Single(Sounding(manager, "start_01"));

        // The clip lasts 0.5 s: at 0.4 s its player is still active, at 0.6 s it has switched its
        // own object off.
        host_.StepSeconds(0.4f);
        Assert.True(player.SceneObject.ActiveSelf);
        host_.StepSeconds(0.2f);
        Assert.False(player.SceneObject.ActiveSelf);

        // The parked player is handed out again rather than a new one being made.
        host_.Step(4);
        manager.PlaySound("start_01");
        // Looks at the same object as before, so a play that took another player would fail here.
        Assert.True(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StopSoundParksTheSoundingPlayersOfThatLowerCaseClipOnly()
    {
        // The second clip keeps capitals in its own name. PlaySound finds it under the lower-case
        // name, but its player holds "Continue_Popup" as it stands, and StopSound compares that
        // with a lower-cased argument.
        var manager = MakeManager(null, Clip("countdown"), Clip("Continue_Popup"));
        manager.PlaySound("countdown");
        manager.PlaySound("continue_popup");
        var countdown = Assert.Single(Sounding(manager, "countdown"));
        var popup = Assert.Single(Sounding(manager, "Continue_Popup"));

        manager.StopSound("Countdown");
        // Stopping does two things: it switches the player's object off and it silences the
        // source.
        Assert.False(countdown.SceneObject.ActiveSelf);
        Assert.False(countdown.GetComponent<AudioSource>()!.IsPlaying);

        // A clip whose own name has capitals is never matched by name.
        manager.StopSound("Continue_Popup");
        Assert.True(popup.SceneObject.ActiveSelf);

        // Stopping again leaves the parked player alone.
        manager.StopSound("countdown");
        Assert.DoesNotContain("already in the pool", string.Join("\n", host_.Logs.Lines()));
    }

    [Fact]
    public void ADelayedPlayWaitsItsGameSeconds()
    {
        var manager = MakeManager(null, Clip("score_increase"));
        manager.PlaySound("Score_Increase", false, 0.5f);

        // The two steps stop at 0.45 s and 0.55 s, on either side of the half second asked for.
        host_.StepSeconds(0.45f);
        Assert.Empty(Sounding(manager, "score_increase"));
        host_.StepSeconds(0.1f);
        Assert.Single(Sounding(manager, "score_increase"));
    }

    [Fact]
    public void PraiseSoundsDrawFromTheirListAndAnEmptyListIsSilent()
    {
        var manager = MakeManager(m => m.GoodSounds = new List<AudioClip> { Clip("good_a"), Clip("good_b") });
        manager.PlayGoodSound();
        // Which of the two clips is drawn is left open, so the players of both names are counted
        // together.
        Assert.Single(Sounding(manager, "good_a").Concat(Sounding(manager, "good_b")));

        // No list was given for this grade. The count covers the active players of any clip, so it
        // still finds just the one from the good sound.
        manager.PlayIncredibleSound();
        Assert.Single(manager.SceneObject.GetComponentsInChildren<SoundFx>());
    }

    [Fact]
    public void ThePlaySoundComponentNeedsNoManager()
    {
        var button = new SceneObject("Button").AddComponent<PlaySound>();
        // With no manager in existence the call must simply do nothing.
        button.Play("click_button");

        var manager = MakeManager(null, Clip("click_button"));
        // The button was made before the manager, so the component has to look for it when it
        // plays and not once at its creation.
        button.Play("Click_Button");
        Assert.Single(Sounding(manager, "click_button"));
    }

    // ---- music ----

    public static TheoryData<int, EGameMode, EStatus, string> Situations => new()
    {
        { 0, EGameMode.CLASSIC, EStatus.PLAY, "PlayBGM Home" },
        { 1, EGameMode.CLASSIC, EStatus.PLAY, "PlayBGM Home" },
        { 2, EGameMode.CLASSIC, EStatus.BESTSCORE, "PlayBGM BestScore" },
        { 2, EGameMode.TIMEATTACK, EStatus.GAMEOVER, "PlayBGM GameOver" },
        { 2, EGameMode.WEEKLYCHALLENGE, EStatus.PLAY, "PlayBGM WeeklyChallenge" },
        { 2, EGameMode.TIMEATTACK, EStatus.START, "PlayBGM TimeAttack" },
        { 2, EGameMode.CLASSIC, EStatus.NOSPACE, "PlayBGM Classic" },
        { 2, EGameMode.TUTORIAL, EStatus.PLAY, "PlayBGM default: Classic" },
    };

    /// <param name="game">0 no controller, 1 a destroyed one, 2 a running one.</param>
    [Theory]
    [MemberData(nameof(Situations))]
    public void PlayBGMPicksTheListOfTheSituation(int game, EGameMode mode, EStatus status, string line)
    {
        // Each list holds a single track with a name of its own, so the draw is settled and the
        // clip's name tells which list was used.
        var manager = MakeManager(m =>
        {
            m.MusicListHome = Tracks("home", 1);
            m.MusicListClassic = Tracks("classic", 1);
            m.MusicListTimeAttack = Tracks("timeattack", 1);
            m.MusicListWeeklyChallenge = Tracks("weekly", 1);
            m.MusicListGameOver = Tracks("gameover", 1);
            m.MusicListBestScore = Tracks("bestscore", 1);
        });
        if (game > 0)
        {
            var controller = MakeGame(mode, status);
            if (game == 1)
            {
                // The test destroys the controller but does not clear GameManager.Instance itself.
                // The row still expects the home music, though its mode is CLASSIC.
                SceneObject.DestroyImmediate(controller.SceneObject);
            }
        }

        host_.Logs.Clear();
        // The end of a game goes before its mode: TIMEATTACK with GAMEOVER gives the game-over
        // track, while TIMEATTACK with START gives the time attack track.
        manager.PlayBGM();

        // Compares the whole filtered list, so a second PlayBGM line fails as well as a wrong one.
        // The log was cleared above to leave out lines from the set-up.
        Assert.Equal(new[] { line }, host_.Logs.Lines().Where(l => l.Contains("PlayBGM")).ToArray());
        // The last arm serves both "PlayBGM Classic" and "PlayBGM default: Classic", which differ
        // in the log but use the same list.
        string expectedTrack = line switch
        {
            "PlayBGM Home" => "home0",
            "PlayBGM BestScore" => "bestscore0",
            "PlayBGM GameOver" => "gameover0",
            "PlayBGM WeeklyChallenge" => "weekly0",
            "PlayBGM TimeAttack" => "timeattack0",
            _ => "classic0",
        };
        Assert.Equal(expectedTrack, manager.bgm!.Clip!.Name);
        Assert.True(manager.bgm.IsPlaying);
    }

    [Fact]
    public void AStartedTrackStaysUntilStopBGM()
    {
        var manager = MakeManager(m =>
        {
            m.MusicListHome = Tracks("home", 1);
            m.MusicListClassic = Tracks("classic", 1);
        });
        manager.PlayBGM();
        host_.StepSeconds(1f);

        // Entering the game without stopping first keeps the home track; an advertisement's
        // PlayBGM while it plays changes nothing.
        MakeGame(EGameMode.CLASSIC, EStatus.PLAY);
        manager.PlayBGM();
        Assert.Equal("home0", manager.bgm!.Clip!.Name);
        Assert.True(manager.bgm.IsPlaying);

        // StopBGM unloads the clip, and it is the loaded clip that holds PlayBGM back. Only after
        // this does the next call look at the situation again and choose the classic list.
        manager.StopBGM();
        Assert.Null(manager.bgm.Clip);
        manager.PlayBGM();
        Assert.Equal("classic0", manager.bgm.Clip!.Name);
    }

    [Fact]
    public void TurningMusicOnWithoutALoadedTrackStartsTheMusic()
    {
        // Stored before the manager is made, because the manager takes the mute state of its
        // source from the preference as it starts.
        Prefs.SetInt("SettingBGMEnabled", 0);
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", 2));
        Assert.True(manager.bgm!.Mute);

        manager.PlayBGM();
        // With music off PlayBGM does not even load a track, which is why the toggle below has to
        // choose one as well as unmute.
        Assert.Null(manager.bgm.Clip);
        Assert.False(manager.bgm.IsPlaying);

        manager.ToggleBGM();
        Assert.Equal(1, Prefs.GetInt("SettingBGMEnabled", -1));
        Assert.False(manager.bgm.Mute);
        Assert.NotNull(manager.bgm.Clip);
        Assert.True(manager.bgm.IsPlaying);

        manager.ToggleBGM();
        Assert.Equal(0, Prefs.GetInt("SettingBGMEnabled", -1));
        Assert.True(manager.bgm.Mute);
    }

    [Fact]
    public void MuteOnlyTakesAPlayingSourceAndPlayBGMUnmutesBeforeStarting()
    {
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", 1));
        // Nothing plays yet, so the call leaves the source as it is.
        manager.MuteBGM();
        Assert.False(manager.bgm!.Mute);

        manager.PlayBGM();
        manager.MuteBGM();
        Assert.True(manager.bgm.Mute);
        Assert.True(host_.Logs.Contains("MuteBGM"));

        manager.StopBGM();
        // Set directly, because MuteBGM would do nothing to a stopped source. PlayBGM must then
        // clear the flag, or the new track would run unheard.
        manager.bgm.Mute = true;
        manager.PlayBGM();
        Assert.False(manager.bgm.Mute);
        Assert.True(manager.bgm.IsPlaying);

        manager.MuteBGM();
        manager.UnmuteBGM();
        Assert.False(manager.bgm.Mute);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 7)]
    [InlineData(5, 3)]
    public void ThreeOrMoreTracksNeverRepeatEitherOfTheLastTwo(int count, int seed)
    {
        // A fixed seed makes the draws repeatable; the rule has to hold for each seed in the rows.
        Rng.Seed(seed);
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", count));
        var picks = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // Without the stop, PlayBGM would keep the loaded track and each pick would be the
            // same.
            manager.StopBGM();
            manager.PlayBGM();
            picks.Add(manager.bgm!.Clip!.Name);
        }

        // Starts at the first pick that has two before it. With three tracks only one choice is
        // left each time, so the order settles into a cycle such as 0, 2, 1, 0, 2, 1; with five,
        // three are left.
        for (int i = 2; i < picks.Count; i++)
        {
            Assert.NotEqual(picks[i - 1], picks[i]);
            Assert.NotEqual(picks[i - 2], picks[i]);
        }
    }

    [Fact]
    public void TwoTracksMayRepeat()
    {
        // The draw is random, so the seed fixes whether a repeat comes up within the 60 picks; a
        // change to the generator or to the number of draws may call for another seed.
        Rng.Seed(11);
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", 2));
        bool repeated = false;
        string? last = null;
        for (int i = 0; i < 60; i++)
        {
            manager.StopBGM();
            manager.PlayBGM();
            // Last is null at the first pick, so that one cannot count as a repeat.
            repeated |= manager.bgm!.Clip!.Name == last;
            last = manager.bgm.Clip.Name;
        }

        Assert.True(repeated);
    }

    [Fact]
    public void TheNextTrackStartsMoreThanFourSecondsAfterTheMusicWasFoundIdle()
    {
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", 3, 1f));
        var bgm = manager.bgm!;

        // Give the idle stamp set at start-up time to run out, so the first gap is timed afresh.
        host_.StepSeconds(5f);
        manager.PlayBGM();
        string first = bgm.Clip!.Name;
        host_.StepSeconds(0.1f);
        Assert.True(bgm.IsPlaying);

        // Stamps are taken and compared by the manager each frame; follow it frame by frame.
        host_.StepSeconds(0.5f);
        // StepUntil takes a limit in frames; asserting its result makes a track that never ends
        // fail here and not spoil the gap measured below.
        Assert.True(host_.StepUntil(() => !bgm.IsPlaying, 120));
        float idleAt = Time.TimeSinceStart;
        Assert.True(host_.StepUntil(() => bgm.IsPlaying, 600));
        float gap = Time.TimeSinceStart - idleAt;

        // Both ends of the gap are seen only at frame boundaries, so up to two frames are allowed
        // on top of the four seconds, and nothing below them.
        Assert.InRange(gap, 4.0f, 4.0f + (2 * HeadlessHost.FrameTime));
        // With three tracks the one just played is left out of the draw.
        Assert.NotEqual(first, bgm.Clip!.Name);
    }

    [Fact]
    public void TheFirstTrackOfAScreenIsFollowedByTheWholePauseToo()
    {
        var manager = MakeManager(m => m.MusicListHome = Tracks("home", 3, 1f));
        var bgm = manager.bgm!;

        // A screen's music stops, and the next screen's starts after a while with nothing playing.
        manager.PlayBGM();
        host_.StepSeconds(0.5f);
        manager.StopBGM();
        // This silence is longer than the four-second pause. An idle stamp kept from it would look
        // expired when the new track ends, and the next one would follow with no pause.
        host_.StepSeconds(4.5f);
        manager.PlayBGM();
        float startedAt = Time.TimeSinceStart;
        string first = bgm.Clip!.Name;

        // The next track may follow within the frame that finds the first one over: watch the clip.
        Assert.True(host_.StepUntil(() => bgm.Clip?.Name != first && bgm.IsPlaying, 600));
        // The end is worked out as the start plus the clip's one second, since the source may
        // never be seen idle between two tracks.
        float pause = Time.TimeSinceStart - (startedAt + 1f);

        Assert.InRange(pause, 4.0f, 4.0f + (2 * HeadlessHost.FrameTime));
    }
}
