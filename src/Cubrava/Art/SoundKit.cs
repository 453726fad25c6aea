/*
 * Builds recipes for the game's sounds as lists of Tone values and hands them to Synth, which
 * turns them into samples. The static constructor walks the spec methods and stores one Lazy per
 * clip in the tables, so registering a sound costs no synthesis. Work then happens in two stages:
 * taking a Lazy's Value builds the tone list and the clip with its length, and reading the clip's
 * Samples renders it. The lookup methods stop after the first stage, while Warm forces both for
 * everything. Effects and praise are written out note by note, whereas music is generated from a
 * seeded Track description.
 */
using Cubrava.Engine;

namespace Cubrava.Art;

/// <summary>
/// Every sound of the game, synthesized on first use and kept: the effects by the names the game
/// plays them under, the praise sounds of the five grades, and a few music tracks per music list.
/// </summary>
public static class SoundKit
{
    public const int EffectRate = 44100;
    /// <summary>
    /// Half the effect rate, so a second of music takes half the samples. This rate can carry
    /// frequencies only up to 11,025 Hz; the highest filter cut-off in the music, 9000 Hz, stays
    /// below that.
    /// </summary>
    public const int MusicRate = 22050;

    /// <summary>The music lists, one per situation of play.</summary>
    public static readonly string[] MusicListNames = { "Home", "Classic", "TimeAttack", "WeeklyChallenge", "GameOver", "BestScore" };

    /// <summary>The praise grades, 1 to 5.</summary>
    public static readonly string[] PraiseListNames = { "Good", "Great", "Excellent", "Amazing", "Incredible" };

    /// <summary>
    /// The three tables are filled only in the static constructor and read afterwards. A Lazy made
    /// this way runs its factory once even when several threads ask together, so callers share one
    /// clip object.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> Effects = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Lazy<AudioClip>[]> Praise = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Lazy<AudioClip>[]> Music = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keeps the order in which the specs are yielded, which a Dictionary does not promise when
    /// enumerated.
    /// </summary>
    private static readonly List<string> EffectNames = new();

    /// <summary>
    /// Static field initialisers run before this body wherever they stand in the class, so
    /// EffectPeaks, declared further down, is already filled here.
    /// </summary>
    static SoundKit()
    {
        foreach (var (name, make) in EffectSpecs())
        {
            var (n, m) = (name, make);
            // EffectPeaks compares case-sensitively, unlike the clip tables: its keys must match
            // the spelling in EffectSpecs exactly, or the effect silently gets the default 0.85.
            var peak = EffectPeaks.TryGetValue(n, out var p) ? p : 0.85f;
            Effects[n] = new Lazy<AudioClip>(() => Clip(n, m(), EffectRate, false, peak: peak));
            EffectNames.Add(n);
        }

        for (int grade = 0; grade < PraiseListNames.Length; grade++)
        {
            var list = new Lazy<AudioClip>[2];
            for (int v = 0; v < list.Length; v++)
            {
                var name = $"Praise_{PraiseListNames[grade]}_{v + 1:D2}";
                // The lambda runs long after the loop, and a for variable is shared by all passes.
                // Without these copies every praise clip would see the final values, grade 5 and
                // variant 2.
                var (g, variant) = (grade, v);
                list[v] = new Lazy<AudioClip>(() => Clip(name, PraiseTones(g, variant), EffectRate, false, echo: 0.22f, echoDelay: 0.12f));
            }

            Praise[PraiseListNames[grade]] = list;
        }

        foreach (var (list, tracks) in MusicSpecs())
        {
            var clips = new Lazy<AudioClip>[tracks.Length];
            for (int i = 0; i < tracks.Length; i++)
            {
                var spec = tracks[i];
                var name = $"BGM_{list}_{i + 1:D2}";
                // The echo comes three quarters of a beat later, so it falls in rhythm with the
                // track: at 120 BPM a beat is 0.5 s and the delay 0.375 s.
                clips[i] = new Lazy<AudioClip>(() => Clip(name, MusicTones(spec), MusicRate, true, echo: 0.18f, echoDelay: 60f / spec.Bpm * 0.75f, peak: 0.7f));
            }

            Music[list] = clips;
        }
    }

    /// <summary>A clip that knows its length at once and synthesizes its samples on first use.</summary>
    private static AudioClip Clip(string name, List<Tone> tones, int rate, bool music, float echo = 0f, float echoDelay = 0.25f, float peak = 0.85f) =>
        new(name, Synth.SampleCount(tones, rate, echo, echoDelay), () => Synth.Render(tones, rate, echo, echoDelay, peak), rate, music);

    /// <summary>Every effect name, as the game plays it (the sound manager looks them up in lower case).</summary>
    public static IReadOnlyList<string> AllEffectNames => EffectNames;

    /// <summary>The effect of a name (any case), or null when there is none.</summary>
    public static AudioClip? Clip(string name) => Effects.TryGetValue(name, out var c) ? c.Value : null;

    /// <summary>All effects, in the order of <see cref="AllEffectNames"/>.</summary>
    public static List<AudioClip> EffectClips()
    {
        var list = new List<AudioClip>(EffectNames.Count);
        foreach (var n in EffectNames)
        {
            // The constructor adds each name to both collections, so this lookup cannot miss.
            // Value builds the tones and the length, but does not render the samples.
            list.Add(Effects[n].Value);
        }

        return list;
    }

    /// <summary>The praise sounds of a grade ("Good" ... "Incredible"); empty for an unknown grade.</summary>
    public static List<AudioClip> PraiseClips(string grade) => Values(Praise, grade);

    /// <summary>The music tracks of a list ("Home", "Classic", ...); empty for an unknown list.</summary>
    public static List<AudioClip> MusicClips(string listName) => Values(Music, listName);

    /// <summary>Synthesizes everything now, in parallel (at start-up, off the main thread); clips asked for earlier stay valid.</summary>
    public static void Warm()
    {
        // Gathers the Lazy objects rather than their values, so that building the tone lists also
        // happens on the worker threads.
        var all = new List<Lazy<AudioClip>>();
        all.AddRange(Effects.Values);
        foreach (var l in Praise.Values)
        {
            all.AddRange(l);
        }

        foreach (var l in Music.Values)
        {
            all.AddRange(l);
        }

        // Value alone would only prepare the clip; reading Samples is what makes it render.
        Parallel.ForEach(all, ArtKit.WarmOptions, l => _ = l.Value.Samples);
    }

    /// <summary>
    /// Returns a new list on each call, so a caller may change it without touching the table. An
    /// unknown key gives an empty list, but a null key throws.
    /// </summary>
    private static List<AudioClip> Values(Dictionary<string, Lazy<AudioClip>[]> table, string key)
    {
        var list = new List<AudioClip>();
        if (table.TryGetValue(key, out var clips))
        {
            foreach (var c in clips)
            {
                list.Add(c.Value);
            }
        }

        return list;
    }

    // ---- effects ----

    private static float N(float midi) => Synth.Midi(midi);

    /// <summary>
    /// Takes from and to in Hz, not as MIDI notes; for Wave.Noise they are filter cut-offs. The
    /// sound lasts length plus release.
    /// </summary>
    private static Tone Blip(float at, float length, float from, float to, Wave wave, float volume, float release = 0.05f) =>
        new(at, length, from, to, wave, volume, Release: release);

    /// <summary>Notes one after another, <paramref name="step"/> apart, each ringing <paramref name="length"/>.</summary>
    private static IEnumerable<Tone> Arp(float at, float step, float length, Wave wave, float volume, params float[] midi)
    {
        for (int i = 0; i < midi.Length; i++)
        {
            // The same frequency goes in as start and end, so the note does not glide. Its release
            // adds 80% of the length: a 0.16 s note sounds for 0.288 s and overlaps its followers
            // when the step is shorter.
            var f = N(midi[i]);
            yield return new Tone(at + i * step, length, f, f, wave, volume, Release: length * 0.8f);
        }
    }

    /// <summary>
    /// Every clip is normalised to a peak; short, dense sounds that the player hears all the time
    /// get a lower one, so they do not sound louder than the rewards.
    /// </summary>
    private static readonly Dictionary<string, float> EffectPeaks = new(StringComparer.Ordinal)
    {
        ["click_button"] = 0.45f,
        ["block_touch"] = 0.5f,
        ["Block_Placed"] = 0.72f,
        ["countdown"] = 0.6f,
    };

    /// <summary>
    /// The order of the yields becomes the order of AllEffectNames. Each recipe is a function, so
    /// its tones are built only when the clip is first wanted.
    /// </summary>
    private static IEnumerable<(string Name, Func<List<Tone>> Make)> EffectSpecs()
    {
        yield return ("click_button", () => new()
        {
            Blip(0, 0.045f, 1500, 950, Wave.Sine, 0.6f, 0.03f),
            Blip(0, 0.015f, 5000, 3000, Wave.Noise, 0.25f, 0.01f),
        });
        yield return ("block_touch", () => new()
        {
            Blip(0, 0.06f, 480, 760, Wave.Triangle, 0.55f, 0.05f),
            Blip(0, 0.04f, 960, 1520, Wave.Sine, 0.15f, 0.04f),
        });
        // A thump that small speakers, which hardly play below 200 Hz, still carry: its overtone,
        // a wooden knock and the snap of the landing sit where they play.
        yield return ("Block_Placed", () => new()
        {
            Blip(0, 0.1f, 210, 85, Wave.Sine, 0.8f, 0.06f),
            Blip(0, 0.1f, 630, 255, Wave.Sine, 0.5f, 0.05f),
            Blip(0, 0.05f, 3600, 1400, Wave.Noise, 0.9f, 0.04f),
            Blip(0, 0.07f, 880, 620, Wave.Triangle, 0.4f, 0.05f),
            Blip(0, 0.05f, 1900, 1300, Wave.Triangle, 0.45f, 0.04f),
        });
        // The two closing tones start at 0.34 s, which is four steps of 0.085 s, just where a
        // fifth arpeggio note would fall. Changing the step means moving them too.
        yield return ("Start_01", () => new(Arp(0, 0.085f, 0.16f, Wave.Square, 0.3f, 72, 76, 79, 84))
        {
            new Tone(0.34f, 0.35f, N(84), N(84), Wave.Bell, 0.45f, Release: 0.4f),
            new Tone(0.34f, 0.35f, N(60), N(60), Wave.Triangle, 0.35f, Release: 0.3f),
        });
        // The last sine runs 19 semitones above the low one, about three times its frequency, and
        // falls by the same four semitones, so it is heard as an overtone of it.
        yield return ("Lose_00", () => new()
        {
            new Tone(0, 0.16f, N(67), N(66.5f), Wave.Triangle, 0.5f, Release: 0.08f),
            new Tone(0.18f, 0.32f, N(63), N(62), Wave.Triangle, 0.5f, Release: 0.2f, Vibrato: 0.01f),
            new Tone(0, 0.5f, N(43), N(39), Wave.Sine, 0.4f, Release: 0.2f),
            new Tone(0, 0.5f, N(62), N(58), Wave.Sine, 0.22f, Release: 0.2f),
        });
        yield return ("Lose_01", () => new(Arp(0, 0.17f, 0.3f, Wave.Triangle, 0.45f, 72, 67, 63, 60))
        {
            new Tone(0.68f, 0.7f, N(48), N(47.5f), Wave.Sine, 0.45f, Release: 0.5f, Vibrato: 0.008f),
            new Tone(0.68f, 0.7f, N(67), N(66.5f), Wave.Sine, 0.22f, Release: 0.5f, Vibrato: 0.008f),
        });
        yield return ("game_end_animation", () =>
        {
            // The noise sweep sounds until 1.6 s and so covers all the chimes, the last of which
            // starts at 1.01 s and ends at 1.38 s.
            var tones = new List<Tone> { Blip(0, 1.2f, 400, 7000, Wave.Noise, 0.35f, 0.4f) };
            float[] sparkle = { 84, 88, 91, 96, 91, 95, 98, 103 };
            for (int i = 0; i < sparkle.Length; i++)
            {
                tones.Add(new Tone(0.1f + i * 0.13f, 0.12f, N(sparkle[i]), N(sparkle[i]), Wave.Bell, 0.22f, Release: 0.25f));
            }

            return tones;
        });
        yield return ("Score_Increase", () =>
        {
            var tones = new List<Tone>();
            float[] scale = { 0, 2, 4, 5, 7, 9, 11, 12 };
            for (int i = 0; i < 24; i++)
            {
                // The integer division counts finished passes through the scale, and each pass
                // lifts it by 6 semitones, not 12: the three passes start at 79, 85 and 91.
                var note = 79 + scale[i % scale.Length] + 12 * (i / scale.Length) * 0.5f;
                tones.Add(new Tone(i * 0.075f, 0.035f, N(note), N(note), Wave.Square, 0.22f, Release: 0.03f));
            }

            // Starts at 1.8 s, right after the 24 notes of 0.075 s each; the number has to follow
            // if either changes.
            tones.Add(new Tone(1.8f, 0.3f, N(96), N(96), Wave.Bell, 0.4f, Release: 0.4f));
            return tones;
        });

        // Five seconds of ticking, one a second; the sound is stopped when the danger passes.
        yield return ("countdown", () =>
        {
            var tones = new List<Tone>();
            for (int i = 0; i < 5; i++)
            {
                // The last tick, at 4 s, is higher, longer and steady in pitch to mark the end;
                // the others sag from 880 to 870 Hz.
                var last = i == 4;
                tones.Add(new Tone(i, last ? 0.28f : 0.1f, last ? 1320 : 880, last ? 1320 : 870, Wave.Square, 0.35f, Release: 0.06f));
                tones.Add(Blip(i, 0.02f, 6000, 4000, Wave.Noise, 0.15f, 0.02f));
            }

            return tones;
        });
        yield return ("continue_popup", () => new(Arp(0, 0.07f, 0.3f, Wave.Bell, 0.45f, 76, 81, 85, 88)));
        // The arpeggio enters at 0.3 s, shortly before the rising sweep reaches its top at 0.35 s,
        // so the two join without a gap.
        yield return ("game_revive", () => new(Arp(0.3f, 0.06f, 0.45f, Wave.Bell, 0.4f, 72, 76, 79, 84, 88))
        {
            new Tone(0, 0.35f, 280, 1100, Wave.Sine, 0.35f, Attack: 0.05f, Release: 0.1f),
            new Tone(0.3f, 0.6f, N(48), N(48), Wave.Triangle, 0.3f, Release: 0.4f),
        });
        for (int n = 1; n <= 5; n++)
        {
            var root = 72 + 2 * (n - 1);
            // Copied because the recipe runs after the loop has ended, when n itself would be 6.
            // The root needs no copy, being declared inside the body.
            var count = n;
            yield return ($"Combo_Match_{n:D2}", () =>
            {
                // Combos 1 and 2 play a major triad and higher ones add the octave. From 4 on, a
                // further note 19 semitones above the root follows at 0.14 s, after the four steps
                // of 0.035 s.
                var notes = count < 3 ? new float[] { root, root + 4, root + 7 } : new float[] { root, root + 4, root + 7, root + 12 };
                var tones = new List<Tone>(Arp(0, 0.035f, 0.28f, Wave.Bell, 0.4f, notes))
                {
                    new Tone(0, 0.12f, N(root - 12), N(root - 12), Wave.Square, 0.2f, Release: 0.1f),
                };
                if (count >= 4)
                {
                    tones.Add(new Tone(0.14f, 0.3f, N(root + 19), N(root + 19), Wave.Bell, 0.25f, Release: 0.3f));
                }

                return tones;
            });
        }
    }

    /// <summary>
    /// The grade is the zero-based index into PraiseListNames, so "Good" is 0 and "Incredible" is
    /// 4. The result is a quick arpeggio that lands on a held root and fifth.
    /// </summary>
    private static List<Tone> PraiseTones(int grade, int variant)
    {
        // Each grade is a rising chord a step brighter than the one before; the second variant is a fourth higher.
        var root = 72f + grade * 2 + variant * 5;
        var wave = variant == 0 ? Wave.Bell : Wave.Triangle;
        float[] shape = grade switch
        {
            0 => new[] { 0f, 4, 7 },
            1 => new[] { 0f, 4, 7, 12 },
            2 => new[] { 0f, 4, 7, 11, 14 },
            3 => new[] { 0f, 7, 12, 16, 19, 24 },
            _ => new[] { 0f, 4, 7, 12, 16, 19, 24, 28 },
        };
        var notes = new float[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            notes[i] = root + shape[i];
        }

        // Higher grades have more notes but play them faster: grade 0 takes 0.07 s a note and
        // grade 4 takes 0.038 s. The formula turns negative from grade 9, so a much longer list of
        // grades would need another one.
        var step = 0.07f - grade * 0.008f;
        var tones = new List<Tone>(Arp(0, step, 0.35f, wave, 0.38f, notes));
        // One step after the last note begins, while the arpeggio is still ringing, so the held
        // tones join it instead of following a silence.
        var end = step * shape.Length;
        tones.Add(new Tone(end, 0.4f + grade * 0.1f, N(root), N(root), Wave.Triangle, 0.25f, Release: 0.4f, Vibrato: 0.006f));
        tones.Add(new Tone(end, 0.4f + grade * 0.1f, N(root + 7), N(root + 7), Wave.Triangle, 0.18f, Release: 0.4f, Vibrato: 0.006f));
        if (grade >= 3)
        {
            tones.Add(Blip(end, 0.6f, 2000, 9000, Wave.Noise, 0.12f, 0.4f));
        }

        return tones;
    }

    // ---- music ----

    /// <summary>One generated track: tempo, key, chord degrees (one a bar), and how busy it is.</summary>
    private sealed record Track(int Bpm, int Root, bool Minor, int[] Progression, int Seed, Wave Lead, bool Drums, float Density, int Repeats = 2);

    /// <summary>
    /// The names here key the music table by themselves; MusicListNames is not consulted, so a new
    /// list has to be added to both. Root is a MIDI note, and progression entries are scale degrees
    /// counted from 1.
    /// </summary>
    private static IEnumerable<(string List, Track[] Tracks)> MusicSpecs()
    {
        yield return ("Home", new[]
        {
            new Track(92, 60, false, new[] { 1, 5, 6, 4 }, 11, Wave.Bell, false, 0.5f),
            new Track(100, 62, false, new[] { 1, 4, 6, 5 }, 12, Wave.Triangle, false, 0.55f),
        });
        yield return ("Classic", new[]
        {
            new Track(112, 60, false, new[] { 1, 6, 4, 5 }, 21, Wave.Triangle, true, 0.6f),
            new Track(108, 65, false, new[] { 1, 5, 6, 4 }, 22, Wave.Bell, true, 0.55f),
            new Track(116, 57, true, new[] { 1, 6, 3, 7 }, 23, Wave.Square, true, 0.6f),
        });
        yield return ("TimeAttack", new[]
        {
            new Track(138, 62, true, new[] { 1, 6, 7, 5 }, 31, Wave.Square, true, 0.8f),
            new Track(144, 64, true, new[] { 1, 7, 6, 7 }, 32, Wave.Saw, true, 0.85f),
        });
        yield return ("WeeklyChallenge", new[]
        {
            new Track(120, 67, false, new[] { 1, 4, 5, 1 }, 41, Wave.Bell, true, 0.65f),
            new Track(124, 59, true, new[] { 1, 4, 7, 3 }, 42, Wave.Triangle, true, 0.7f),
        });
        // One repeat instead of two keeps these tracks short: four bars at 76 BPM last about 12.6
        // s before the closing chord.
        yield return ("GameOver", new[]
        {
            new Track(76, 57, true, new[] { 1, 6, 4, 5 }, 51, Wave.Triangle, false, 0.35f, 1),
            new Track(72, 60, true, new[] { 1, 4, 6, 5 }, 52, Wave.Bell, false, 0.3f, 1),
        });
        yield return ("BestScore", new[]
        {
            new Track(126, 60, false, new[] { 1, 4, 5, 1 }, 61, Wave.Square, true, 0.75f, 1),
            new Track(120, 65, false, new[] { 4, 5, 3, 6 }, 62, Wave.Bell, true, 0.7f, 1),
        });
    }

    /// <summary>
    /// Semitones above the root for each scale degree. Both tables need exactly seven entries,
    /// because Pitch wraps degrees by seven.
    /// </summary>
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    private static List<Tone> MusicTones(Track t)
    {
        // The fixed seed gives a track the same tune on each run. The draws below share this one
        // sequence, so adding, removing or reordering a draw changes the melody from there on.
        var rnd = new Random(t.Seed);
        var scale = t.Minor ? MinorScale : MajorScale;
        var beat = 60f / t.Bpm;
        var bar = beat * 4;
        var tones = new List<Tone>();
        int bars = t.Progression.Length * t.Repeats;

        // A melody made once per progression and repeated, so the track has a tune to remember.
        var melody = new List<(int Step, int Degree, int Length)>();
        for (int b = 0; b < t.Progression.Length; b++)
        {
            // A bar has eight steps of half a beat. The header has no increment because each pass
            // advances by the length it drew, for notes and rests alike.
            for (int s = 0; s < 8;)
            {
                // A length of 2 drawn at step 7 rings one step past the bar line, while the next
                // bar still starts at its own step 0.
                var len = rnd.NextDouble() < 0.35 ? 2 : 1;
                if (rnd.NextDouble() < t.Density)
                {
                    var chordTone = new[] { 0, 2, 4 }[rnd.Next(3)];
                    // Next(-1, 2) yields -1, 0 or 1, so only about one note in six really leaves
                    // the chord tone.
                    var passing = rnd.NextDouble() < 0.25 ? rnd.Next(-1, 2) : 0;
                    // The step counts from the start of the progression, and the degree is
                    // zero-based and may be outside 0 to 6, even -1; Pitch copes with that.
                    melody.Add((b * 8 + s, t.Progression[b] - 1 + chordTone + passing, len));
                }

                s += len;
            }
        }

        // Turns a zero-based scale degree into Hz, carrying whole sevens over into octaves. With
        // root 60 in major, degree 8 is scale[1] plus an octave, 60 + 2 + 12 = 74.
        float Pitch(int degree, int octave)
        {
            // The remainder of a negative number is negative in C#, hence the second modulo.
            // Degree -1 gives index 6 and, through Floor, octave -1: 60 + 11 - 12 = 59, the note
            // just below the root.
            var d = ((degree % 7) + 7) % 7;
            var o = (int)Math.Floor(degree / 7.0);
            return Synth.Midi(t.Root + scale[d] + 12 * (o + octave));
        }

        for (int b = 0; b < bars; b++)
        {
            var at = b * bar;
            var deg = t.Progression[b % t.Progression.Length] - 1;

            // Pad: the chord held through the bar.
            foreach (var step in new[] { 0, 2, 4 })
            {
                // Stacking every other scale degree makes the triad, so the scale decides whether
                // it is major or minor. Degree 5 in major on root 60 gives 67, 71 and 74.
                var f = Pitch(deg + step, 0);
                tones.Add(new Tone(at, bar * 0.95f, f, f, Wave.Triangle, 0.07f, Attack: 0.15f, Release: 0.3f));
            }

            // Bass on the beats, the fifth on the off-beat of the last; its octave lets small speakers follow it.
            for (int q = 0; q < 4; q++)
            {
                // The first three beats play the chord's root two octaves down, and the fourth
                // goes four scale steps higher to lead into the next bar.
                var f = Pitch(deg + (q == 3 ? 4 : 0), -2);
                tones.Add(new Tone(at + q * beat, beat * 0.6f, f, f, Wave.Sine, 0.26f, Release: 0.08f));
                tones.Add(new Tone(at + q * beat, beat * 0.5f, f * 2, f * 2, Wave.Triangle, 0.12f, Release: 0.08f));
            }

            if (t.Drums)
            {
                for (int q = 0; q < 4; q++)
                {
                    // Beats one and three get a falling thump with a short click, and beats two
                    // and four a noise burst. The bright tick after the branch falls half a beat
                    // after each.
                    if (q % 2 == 0)
                    {
                        tones.Add(Blip(at + q * beat, 0.09f, 150, 45, Wave.Sine, 0.55f, 0.04f));
                        tones.Add(Blip(at + q * beat, 0.012f, 4500, 2500, Wave.Noise, 0.25f, 0.01f));
                    }
                    else
                    {
                        tones.Add(Blip(at + q * beat, 0.06f, 3000, 1200, Wave.Noise, 0.3f, 0.05f));
                    }

                    tones.Add(Blip(at + (q + 0.5f) * beat, 0.02f, 9000, 7000, Wave.Noise, 0.12f, 0.02f));
                }
            }
        }

        var loopSteps = t.Progression.Length * 8;
        for (int r = 0; r < t.Repeats; r++)
        {
            foreach (var (step, degree, len) in melody)
            {
                // Steps are half beats, hence the 0.5. In the second repeat of a 32-step loop at
                // 120 BPM, step 3 lands at 35 * 0.5 * 0.5 = 8.75 s.
                var at = (r * loopSteps + step) * beat * 0.5f;
                var f = Pitch(degree, 1);
                // A one-step note holds for 0.45 of a beat, slightly less than its half-beat slot,
                // so repeated notes stay distinct. Bell is louder because its tone decays while it
                // is held.
                tones.Add(new Tone(at, len * beat * 0.45f, f, f, t.Lead, t.Lead == Wave.Bell ? 0.32f : 0.18f, Release: 0.12f, Vibrato: 0.004f));
            }
        }

        // A closing chord, so a track ends rather than stops.
        var endAt = bars * bar;
        // Returns to the chord the progression opens with, whichever degree that is. It starts
        // after the last full bar, so the clip runs longer than its bars.
        var last = t.Progression[0] - 1;
        foreach (var step in new[] { 0, 2, 4, 7 })
        {
            var f = Pitch(last + step, 0);
            tones.Add(new Tone(endAt, bar * 0.5f, f, f, Wave.Bell, 0.18f, Release: 0.8f));
        }

        tones.Add(new Tone(endAt, beat, Pitch(last, -2), Pitch(last, -2), Wave.Sine, 0.3f, Release: 0.6f));
        tones.Add(new Tone(endAt, beat, Pitch(last, -1), Pitch(last, -1), Wave.Triangle, 0.12f, Release: 0.6f));
        return tones;
    }
}
