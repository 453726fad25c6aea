/*
 * Drives a Combo through clears (Do), misses (Fail) and restores (SetForce), and compares its
 * count and hearts with the effects the game scene shows. The constructor loads the real scene on
 * a headless host, steps one frame and clears the chain; xUnit builds a new instance for each
 * case, so each begins there. The count runs one behind the clearing moves: the first clear gives
 * 0 with three hearts, the second gives 1 and lights the display. After the set-up no frame is
 * stepped, so the effects have to change within the calls themselves.
 */
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests;

/// <summary>The combo chain on the real game screen: its counter, hearts, heart effects, aurora and camera shake.</summary>
public class ComboTests : IDisposable
{
    private readonly HeadlessHost host_;
    private readonly GameScene scene_;
    private readonly Combo combo_;
    private readonly TweenAnimation shake_;

    public ComboTests()
    {
        host_ = GameStatics.NewHost();
        // Both registrations come before the load, which finds the scene by name, and the step
        // comes before GameScene.instance is read below.
        PrefabLibrary.Register(host_.Engine);
        GameSceneBuilder.Register(host_.Engine);
        host_.Engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);
        host_.Step();
        scene_ = GameScene.instance!;
        combo_ = scene_.Combo!;
        shake_ = scene_.MainCamera!.GetComponent<TweenAnimation>()!;
        combo_.ClearCombo(true);
    }

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>0 when no heart effect shows, else the hearts it stands for.</summary>
    private int HeartsShown()
    {
        int shown = 0;
        var effects = new[] { scene_.Combo1, scene_.Combo2, scene_.Combo3 };
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i]!.SceneObject.ActiveSelf)
            {
                // Fails if an earlier effect is already active, so at most one of the three may
                // show and the result is never ambiguous.
                Assert.Equal(0, shown);
                shown = i + 1;
            }
        }

        return shown;
    }

    /// <summary>
    /// Joins the names of the active auroras in a fixed order, so two showing at once would read
    /// "Game+Combo1" and fail a comparison with a single name.
    /// </summary>
    private string Aurora()
    {
        var shown = new List<string>();
        if (scene_.AuroraBase!.ActiveSelf)
        {
            shown.Add("Game");
        }

        if (scene_.AuroraCombo1!.ActiveSelf)
        {
            shown.Add("Combo1");
        }

        if (scene_.AuroraCombo2!.ActiveSelf)
        {
            shown.Add("Combo2");
        }

        if (scene_.AuroraCombo3!.ActiveSelf)
        {
            shown.Add("Combo3");
        }

        return string.Join("+", shown);
    }

    /// <summary>Runs a move and tells whether it restarted the camera shake.</summary>
    /// <remarks>No frame is stepped: the running controller would play on meanwhile.</remarks>
    private bool Shook(Action move)
    {
        // Rewinding first leaves the shake stopped, so IsPlaying afterwards can only come from the
        // move, even if an earlier move had started it.
        shake_.Rewind();
        move();
        return shake_.IsPlaying;
    }

    [Fact]
    public void ClearClearMissMissClear()
    {
        Assert.Equal(("Game", 0, 0), (Aurora(), HeartsShown(), combo_.GetComboCount()));

        // Each row gives a move and the state expected after it; the rows build on each other, so
        // their order matters. Misses take a heart but keep the count, and the last clear raises
        // the count from 1 to 2 and refills the hearts to 3.
        var steps = new (bool Clear, int Count, int Hearts, int Shown, bool Shake, string Aurora)[]
        {
            (true, 0, 3, 0, false, "Game"),
            (true, 1, 3, 3, true, "Combo1"),
            (false, 1, 2, 2, false, "Combo1"),
            (false, 1, 1, 1, false, "Combo1"),
            (true, 2, 3, 3, true, "Combo1"),
        };

        foreach (var step in steps)
        {
            bool shook = Shook(() =>
            {
                if (step.Clear)
                {
                    combo_.Do(default);
                }
                else
                {
                    combo_.Fail();
                }
            });

            Assert.Equal(
                (step.Count, step.Hearts, step.Shown, step.Shake, step.Aurora),
                (combo_.GetComboCount(), combo_.GetComboHeart(), HeartsShown(), shook, Aurora()));
        }
    }

    [Fact]
    public void TheThirdMissEndsTheChain()
    {
        // Two clears are needed for a count of 1. The hearts then go 3, 2, 1 over two misses, and
        // the third miss brings hearts and count to 0 together.
        combo_.Do(default);
        combo_.Do(default);
        combo_.Fail();
        combo_.Fail();
        Assert.Equal((1, 1), (combo_.GetComboCount(), combo_.GetComboHeart()));

        combo_.Fail();
        Assert.Equal((0, 0), (combo_.GetComboCount(), combo_.GetComboHeart()));
        Assert.Equal("Game", Aurora());
        Assert.Equal(0, HeartsShown());

        // A chain of one clearing move survives its misses without touching the display.
        combo_.Do(default);
        combo_.Fail();
        Assert.Equal((0, 2, 0), (combo_.GetComboCount(), combo_.GetComboHeart(), HeartsShown()));
    }

    [Theory]
    [InlineData(4, "Combo1")]
    [InlineData(5, "Combo2")]
    [InlineData(9, "Combo2")]
    [InlineData(10, "Combo3")]
    [InlineData(14, "Combo3")]
    public void TheAuroraGrowsWithTheChain(int count, string aurora)
    {
        // Runs count + 1 clears because the first one leaves the count at 0. The rows sit on both
        // sides of the thresholds: 4 is still Combo1 and 5 is Combo2, 9 is still Combo2 and 10 is
        // Combo3.
        for (int i = 0; i <= count; i++)
        {
            combo_.Do(default);
        }

        Assert.Equal(count, combo_.GetComboCount());
        Assert.Equal(aurora, Aurora());
    }

    [Theory]
    [InlineData(0, 3, 3, "Game", 1)]
    [InlineData(6, 2, 2, "Combo2", 7)]
    [InlineData(12, 1, 1, "Combo3", 13)]
    [InlineData(3, 5, 3, "Combo1", 4)]
    public void SetForceRestoresASavedChainWithoutAShake(int count, int hearts, int shown, string aurora, int next)
    {
        // A restore shows its hearts at once, even with a count of 0, and more than three hearts
        // show as three (the row with 5).
        Assert.False(Shook(() => combo_.SetForce(count, hearts)));
        Assert.Equal((shown, aurora), (HeartsShown(), Aurora()));

        // A restored chain goes on with the next clear: 6 becomes 7, the hearts return to three
        // and the shake plays.
        Assert.True(Shook(() => combo_.Do(default)));
        Assert.Equal((next, 3), (combo_.GetComboCount(), HeartsShown()));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -1)]
    public void SetForceWithoutHeartsRestoresNoChainSoTheNextClearStartsOne(int count, int hearts)
    {
        // What a game saved while no chain ran stores (-1: a record reset since, or an old document).
        combo_.SetForce(count, hearts);
        Assert.Equal((0, "Game"), (HeartsShown(), Aurora()));

        // With no hearts restored this clear counts as the first of a chain, so the count stays 0
        // and nothing shakes; with three hearts and the same count it would have given 1.
        Assert.False(Shook(() => combo_.Do(default)));
        Assert.Equal((0, 3, 0), (combo_.GetComboCount(), combo_.GetComboHeart(), HeartsShown()));
        Assert.True(Shook(() => combo_.Do(default)));
        Assert.Equal(1, combo_.GetComboCount());
    }
}
