/*
 * Tests the texts and sounds that follow a scoring move. Show hands one move to TextEffectManager,
 * StepSeconds advances the host's clock, and the helpers read the result from the scene: Shown
 * lists the visible copies under a parent, Sounds the playing clips and Free the copies resting in
 * a pool. Timing is checked just before or after a mark, such as 1.02 seconds for a one-second
 * delay. The last tests cover the separate all-clear show and the placement of pooled copies.
 */
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;
using Cubrava.Tests.Save;
using Cubrava.Tests.Sound;

namespace Cubrava.Tests.TextEffects;

/// <summary>The texts that celebrate a move: which ones, where, in which colour, with which sound and when.</summary>
public class TextEffectTests : IDisposable
{
    private readonly ScreenPartsFixture f_;
    private readonly SoundManager sound_;
    private readonly TextEffectManager texts_;

    public TextEffectTests()
    {
        f_ = new ScreenPartsFixture();
        sound_ = MakeSoundManager();
        texts_ = new SceneObject("TextEffectManager").AddComponent<TextEffectManager>();
        f_.Scene.Score!.SceneObject.SetActive(true);
        f_.Host.Step();
    }

    public void Dispose() => f_.Dispose();

    /// <summary>
    /// Holds 30 seconds of silent samples at 44100 per second for one channel, so a clip is still
    /// playing when Sounds looks for it.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new short[44100 * 30], 44100, false);

    /// <summary>
    /// The order of Sounds matters because the chain length selects the entry: 0 plays the first, 4
    /// and above the fifth. Each praise list holds a single clip, so the choice among its clips is
    /// known in advance.
    /// </summary>
    private static SoundManager MakeSoundManager() => SoundManagerRig.Make(4, m =>
    {
        m.Sounds = new List<AudioClip>
        {
            Clip("Combo_Match_01"), Clip("Combo_Match_02"), Clip("Combo_Match_03"), Clip("Combo_Match_04"), Clip("Combo_Match_05"),
        };
        m.GoodSounds = new List<AudioClip> { Clip("good") };
        m.GreatSounds = new List<AudioClip> { Clip("great") };
        m.ExcellentSounds = new List<AudioClip> { Clip("excellent") };
        m.AmazingSounds = new List<AudioClip> { Clip("amazing") };
        m.IncredibleSounds = new List<AudioClip> { Clip("incredible") };
    });

    /// <summary>Clip names of the sounds started so far (players still sounding; the clips are long).</summary>
    private List<string> Sounds()
    {
        var names = new List<string>();
        foreach (var player in sound_.SceneObject.GetComponentsInChildren<SoundFx>())
        {
            if (player.SceneObject.ActiveSelf && player.AudioClipName.Length > 0)
            {
                names.Add(player.AudioClipName);
            }
        }

        // Ordinal order puts capitals before small letters, so "Combo_Match_01" comes ahead of
        // "great" and the expected lists do not depend on the order of the players.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The shown text copies directly under a parent, by their component.</summary>
    private static List<T> Shown<T>(SceneObject? parent)
        where T : Component
    {
        var found = new List<T>();
        foreach (var child in parent!.Children)
        {
            // Looks at direct children only, and leaves out inactive ones because a copy that has
            // gone back to its pool may still hang under the parent.
            var c = child.GetComponent<T>();
            if (c != null && child.ActiveSelf)
            {
                found.Add(c);
            }
        }

        return found;
    }

    private static string Text(Component c) => c.GetComponent<Label>()!.Text;

    private void Show(int combo, int score, int grade, EBlockColor color = EBlockColor.Red, bool allClear = false) =>
        texts_.ShowTextEffects(new TextEffectParameter { combo = combo, score = score, grade = grade, color = color, allClear = allClear });

    /// <summary>
    /// Counts the copies not in use: the number drops by one while a text is shown and recovers
    /// when the text ends.
    /// </summary>
    private int Free(string key) => f_.Pools.GetPool(key)!.FreeCount;

    [Fact]
    public void MoveWithoutPointsShowsNothingAndPlaysNothing()
    {
        // A score of 0 must silence the move even with a chain, a praise grade and an all-clear.
        // The wait goes beyond one second so that a delayed text would show up as well.
        Show(combo: 4, score: 0, grade: 3, allClear: true);
        f_.Host.StepSeconds(1.2f);

        Assert.Empty(Sounds());
        Assert.Equal(1, Free("TMP_Typo_Score"));
        Assert.Equal(1, Free("TMP_ComboSet"));
        Assert.Equal(3, Free("TMP_Typo_Excellent"));
    }

    [Fact]
    public void OneLineWithoutAChainShowsItsPointsInTheCentreThatFlyToTheScore()
    {
        Show(combo: 0, score: 10, grade: 0);

        Assert.Equal(new[] { "Combo_Match_01" }, Sounds());
        var points = Assert.Single(Shown<TextEffectScore>(f_.Scene.Center));
        Assert.Equal("10", Text(points));
        // The text starts at the reference object's position and moves from there, so the same
        // position is expected to differ at 0.75 seconds.
        Assert.Equal(f_.Scene.TypoScore!.Position, points.SceneObject.Position);
        Assert.Empty(Shown<TextEffectVictory>(f_.Scene.Victory));

        f_.Host.StepSeconds(0.75f);
        var halfWay = points.SceneObject.Position;
        Assert.NotEqual(f_.Scene.TypoScore.Position, halfWay);

        f_.Host.StepSeconds(0.3f);
        // After 1.05 seconds in total the flight is over and the copy is back in its pool.
        Assert.False(points.SceneObject.ActiveSelf);
        Assert.Equal(1, Free("TMP_Typo_Score"));
    }

    [Fact]
    public void ThreeLinesPraiseInThePieceColourAndPutThePointsAtTheScore()
    {
        Show(combo: 0, score: 60, grade: 2, color: EBlockColor.Orange);

        Assert.Equal(new[] { "Combo_Match_01", "great" }, Sounds());
        var praise = Assert.Single(Shown<TextEffectVictory>(f_.Scene.Victory));
        // One of the three pooled copies is out on the screen.
        Assert.Equal(2, Free("TMP_Typo_Great"));
        var label = praise.GetComponent<Label>()!;
        // Orange is index 1 in both the material and the gradient list, so the two lists must keep
        // the same colour order.
        Assert.Equal(texts_.colorFontMaterials[1].OutlineColor, label.OutlineColor);
        Assert.Equal(texts_.gradients[1].Top.WithAlpha(1f), label.Color);

        // With a praise on screen the points appear at the score display, leaving the centre
        // empty.
        var points = Assert.Single(Shown<TextEffectScore>(f_.Scene.Score!.SceneObject));
        Assert.Equal("60", Text(points));
        Assert.Empty(Shown<TextEffectScore>(f_.Scene.Center));

        // The praise lasts as long as its first animation.
        f_.Host.StepSeconds(1.05f);
        Assert.Equal(3, Free("TMP_Typo_Great"));
    }

    [Theory]
    [InlineData(1, "Combo_Match_02")]
    [InlineData(3, "Combo_Match_04")]
    [InlineData(4, "Combo_Match_05")]
    [InlineData(12, "Combo_Match_05")]
    public void ChainPlaysItsNumberedSound(int combo, string soundName)
    {
        // The number in the clip name is the chain plus one, up to five: a chain of 3 plays
        // "Combo_Match_04", and a chain of 12 stays at "Combo_Match_05".
        Show(combo, score: 40, grade: 0);
        Assert.Equal(new[] { soundName }, Sounds());
    }

    [Fact]
    public void ChainShowsItsNumberForASecondThenThePraiseAndThePlusPoints()
    {
        Show(combo: 1, score: 40, grade: 1, color: EBlockColor.Green);

        var number = Assert.Single(Shown<TextEffectCombo>(f_.Scene.Center));
        Assert.Equal("1", number.SceneObject.FindDescendant("TMP_Combo_Num")!.GetComponent<Label>()!.Text);
        // The two glow objects stand for one-digit and two-digit numbers, so only the first may be
        // on for a chain of 1.
        Assert.True(number.SceneObject.FindDescendant("FX_No_01")!.ActiveSelf);
        Assert.False(number.SceneObject.FindDescendant("FX_No_02")!.ActiveSelf);
        // While the number is on screen, neither the points nor the praise may have started.
        Assert.Empty(Shown<TextEffectScore>(f_.Scene.Score!.SceneObject));
        Assert.Empty(Shown<TextEffectVictory>(f_.Scene.Victory));

        // Just past the one-second mark: the number has gone, and the praise and points have taken
        // its place.
        f_.Host.StepSeconds(1.02f);
        Assert.False(number.SceneObject.ActiveSelf);
        Assert.Single(Shown<TextEffectVictory>(f_.Scene.Victory));
        var plus = Assert.Single(Shown<TextEffectScore>(f_.Scene.Score.SceneObject));
        // Points after a chain carry a plus sign and start from TypoPlus, unlike the plain points
        // of a single move.
        Assert.Equal("+40", Text(plus));
        Assert.Equal(f_.Scene.TypoPlus!.Position, plus.SceneObject.Position);
    }

    [Fact]
    public void ChainWithoutPraisePutsThePlusPointsInTheCentre()
    {
        Show(combo: 2, score: 30, grade: 0);
        f_.Host.StepSeconds(1.02f);

        // Grade 0 brings no praise, so the centre is free and the points go there instead of to
        // the score display.
        var plus = Assert.Single(Shown<TextEffectScore>(f_.Scene.Center));
        Assert.Equal("+30", Text(plus));
    }

    [Theory]
    [InlineData(9, 10)]
    [InlineData(10, 9)]
    [InlineData(10, 10)]
    public void OneComboGlowAtATimeWhenTheNumberCopyIsReused(int first, int second)
    {
        Show(first, score: 20, grade: 0);
        // Long enough for the first number to return to its pool, which holds one copy, so the
        // second call gets the same object with the glow state left by the first. Going from 9 to
        // 10 must switch one glow off as well as the other on.
        f_.Host.StepSeconds(2f);
        Show(second, score: 20, grade: 0);

        var number = Assert.Single(Shown<TextEffectCombo>(f_.Scene.Center));
        bool twoDigits = second >= 10;
        Assert.Equal(!twoDigits, number.SceneObject.FindDescendant("FX_No_01")!.ActiveSelf);
        Assert.Equal(twoDigits, number.SceneObject.FindDescendant("FX_No_02")!.ActiveSelf);
        Assert.Equal(second.ToString(CultureInfo.InvariantCulture), number.SceneObject.FindDescendant("TMP_Combo_Num")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void AllClearWithoutAChainShowsItsTextsOneSecondLateAndKeepsThem()
    {
        Show(combo: 0, score: 120, grade: 3, color: EBlockColor.Purple, allClear: true);
        Assert.Equal(new[] { "Combo_Match_01" }, Sounds());
        // Only the sound starts at once; without a chain, an all-clear holds back the praise and
        // the points for a second.
        Assert.Empty(Shown<TextEffectVictory>(f_.Scene.Victory));

        // A drop during that second that clears nothing shows nothing of its own.
        f_.Host.StepSeconds(0.5f);
        // This call has no points. It must neither cancel the waiting texts nor replace their
        // values.
        Show(combo: 0, score: 0, grade: 0, color: EBlockColor.Red);
        Assert.Empty(Shown<TextEffectScore>(f_.Scene.Score!.SceneObject));

        // Brings the total to 1.02 seconds since the first call, just after the delay has run out.
        f_.Host.StepSeconds(0.52f);
        var praise = Assert.Single(Shown<TextEffectVictory>(f_.Scene.Victory));
        Assert.Equal(texts_.gradients[6].Top, praise.GetComponent<Label>()!.Color);
        // Still the 120 points of the first move, and without a plus sign because there was no
        // chain.
        Assert.Equal("120", Text(Assert.Single(Shown<TextEffectScore>(f_.Scene.Score.SceneObject))));
    }

    [Fact]
    public void AllClearDuringAChainDoesNotDelayTheNumber()
    {
        Show(combo: 2, score: 60, grade: 2, allClear: true);
        // Checked without advancing the clock: the number shows at once, since the all-clear delay
        // applies only to moves without a chain.
        Assert.Single(Shown<TextEffectCombo>(f_.Scene.Center));
    }

    [Fact]
    public void OverlappingPointsTextsGrowTheirPool()
    {
        Show(combo: 0, score: 10, grade: 0);
        // Drops earlier messages, so the warning found below must come from the second call.
        f_.Host.Logs.Clear();
        // The pool's only copy is still flying, so this call makes the pool grow to two copies and
        // log a warning, and the first text is not taken away.
        Show(combo: 0, score: 20, grade: 0);

        Assert.Equal(2, Shown<TextEffectScore>(f_.Scene.Center).Count);
        Assert.Contains(f_.Host.Logs.Lines(LogLevel.Warning), l => l.StartsWith("Get: TMP_Typo_Score", StringComparison.Ordinal));
        Assert.Equal(2, f_.Pools.GetPool("TMP_Typo_Score")!.StackCount);
    }

    [Theory]
    [InlineData(EGameMode.CLASSIC, 300)]
    [InlineData(EGameMode.WEEKLYCHALLENGE, 0)]
    public void AllClearShowAddsItsBonusAfterASecondExceptInTheWeeklyChallenge(EGameMode mode, int bonus)
    {
        f_.Manager.GameMode = mode;
        var score = f_.Scene.Score!;
        // A starting score other than 0 shows that the bonus is added and does not replace it: 50
        // + 300 = 350 in classic mode, while the weekly challenge stays at 50.
        score.SetScore(50);
        var show = new SceneObject("TextEffectAllClear", f_.Scene.AllClear).AddComponent<TextEffectAllClear>();
        int completed = 0;
        show.ShowAllClear(() => completed++);

        Assert.True(f_.Scene.TypoAllClear!.ActiveSelf);
        Assert.True(f_.Scene.FXAllClear!.ActiveSelf);
        // Just short of the one-second mark, where the bonus must not have been paid yet.
        f_.Host.StepSeconds(0.95f);
        Assert.Equal(50, score.GetScore());

        f_.Host.StepSeconds(0.1f);
        Assert.Equal(50 + bonus, score.GetScore());
        Assert.False(f_.Scene.TypoAllClear.ActiveSelf);
        Assert.False(f_.Scene.FXAllClear.ActiveSelf);
        // The texts and effects are already off, but the object itself lives on for a while before
        // it finishes.
        Assert.True(show.Exists());

        f_.Host.StepSeconds(0.5f);
        // By 1.55 seconds the show has removed itself and called back exactly once.
        Assert.False(show.Exists());
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PooledTextsTakeTheirReferencePlacement()
    {
        f_.Scene.TypoGood!.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // The reference object is changed before the move is shown, because a pooled copy takes
        // its placement from it when it is brought out.
        f_.Scene.TypoGood.Rotation = 10f;
        Show(combo: 0, score: 20, grade: 1);

        var praise = Assert.Single(Shown<TextEffectVictory>(f_.Scene.Victory));
        Assert.Equal(f_.Scene.TypoGood.Position, praise.SceneObject.Position);
        // The 3 is the number of decimal places compared, which allows for rounding in the
        // rotation.
        Assert.Equal(10f, praise.SceneObject.Rotation, 3);
    }
}
