/*
 * Exercises the game screen as it is built on a headless host: which objects its registry fields
 * end up bound to, what is shown at the start, how it switches effects, and how it pauses, opens
 * popups and leaves for home. The tests load a scene through the fixture, which runs set-up and
 * binding before the call returns, so start states are asserted without stepping a frame. Whatever
 * the set-up must see (saved counters, stored text, registered scenes, expected error lines) is
 * therefore arranged before the load. After it, tests act on the returned screen and step the host
 * when an effect needs frames to appear.
 */
using System.Reflection;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Scene;

public class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for every test case, each InlineData row
    /// included, so every case starts on its own host and Dispose closes it afterwards.
    /// </summary>
    private readonly GameSceneFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    /// <summary>
    /// DeclaredOnly leaves out what the base class declares, and properties are not fields, so this
    /// yields just the public instance fields written in GameScene itself.
    /// </summary>
    private static FieldInfo[] RegistryFields() =>
        typeof(GameScene).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

    /// <summary>
    /// The walk starts at the parent, so an object does not count as being under itself. It ends
    /// with false once an object without a parent has been passed.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void EveryRegistryFieldIsBoundToALiveObject()
    {
        var scene = f_.Load();
        var fields = RegistryFields();
        // The exact count keeps the loop below from passing on an empty or shortened list. Adding
        // or removing a public field in GameScene means changing this number.
        Assert.Equal(66, fields.Length);
        foreach (var field in fields)
        {
            var value = field.GetValue(scene);
            Assert.True(value != null, field.Name + " is not bound");
            // A bound reference may still point to a destroyed object, so being non-null is not
            // enough. A public field of any type other than SceneObject or Component lands in the
            // default arm and fails.
            var alive = value switch
            {
                SceneObject o => o.IsAlive,
                Component c => c.IsAlive,
                _ => false,
            };
            Assert.True(alive, field.Name + " is not a live scene object");
        }

        Assert.False(Host.Logs.Lines(LogLevel.Error).Any(), string.Join("\n", Host.Logs.Lines(LogLevel.Error)));
    }

    [Fact]
    public void RepeatedNamesResolveInsideTheirOwnGroups()
    {
        var s = f_.Load();
        var game = s.CanvasGame!.SceneObject;
        var over = s.CanvasGameOver!.SceneObject;
        var best = s.CanvasBestScore!.SceneObject;

        // Three different fields are bound to objects that share the name TextScore, so a search
        // by name alone could return the wrong one. Checking the names first proves that the clash
        // is real.
        var scores = new[] { s.Score!.SceneObject, s.TextScoreGameOver!.SceneObject, s.TextScoreBestScore!.SceneObject };
        Assert.All(scores, o => Assert.Equal("TextScore", o.Name));
        // Without this, three references to one and the same object would still pass the name
        // check.
        Assert.Equal(3, scores.Distinct().Count());
        Assert.True(IsUnder(scores[0], game));
        Assert.True(IsUnder(scores[1], over));
        Assert.True(IsUnder(scores[2], best));

        Assert.Equal("TextBestScore", s.BestScore!.SceneObject.Name);
        Assert.Equal("TextBestScore", s.TextBestScoreGameOver!.SceneObject.Name);
        Assert.True(IsUnder(s.BestScore.SceneObject, game));
        Assert.True(IsUnder(s.TextBestScoreGameOver.SceneObject, over));

        // The group holding TypoScore is itself named Score, so the grandparent is checked too, to
        // show it is the group under TextEffects.
        Assert.Equal("Score", s.TypoScore!.Parent!.Name);
        Assert.Equal("TextEffects", s.TypoScore.Parent.Parent!.Name);
        Assert.Same(s.GameCanvases!.GetComponent<GameBackgroundInfo>(), s.GameBackgroundInfo);
        Assert.Same(s.Left!.SceneObject, s.AppearLeft!.Parent);
        Assert.Same(s.Right!.SceneObject, s.AppearRight!.Parent);
        Assert.Equal("MainCamera", s.MainCamera!.SceneObject.Name);
        // The number in a field's name need not match the one in the object's name: AuroraCombo3
        // is bound to an object numbered 02.
        Assert.Equal("FX_BlockBackAurora_02_Combo", s.AuroraCombo3!.Name);
        Assert.Equal("FX_Combo_Keep_01_1step", s.Combo1!.SceneObject.Name);
    }

    [Fact]
    public void BindingLeavesTheStartStates()
    {
        var s = f_.Load();
        // Each object is paired with its name only so that a failure says which one is in the
        // wrong state.
        var shown = new (string Name, SceneObject? Obj)[]
        {
            ("GameCanvases", s.GameCanvases), ("CanvasGame", s.CanvasGame!.SceneObject), ("CanvasGameUI", s.CanvasGameUI!.SceneObject),
            ("ButtonMenu", s.ButtonMenu), ("BoardBack", s.BoardBack),
        };
        var hidden = new (string Name, SceneObject? Obj)[]
        {
            ("CanvasGameOver", s.CanvasGameOver!.SceneObject), ("CanvasBestScore", s.CanvasBestScore!.SceneObject),
            ("BlockBack", s.BlockBack), ("Score", s.Score!.SceneObject), ("Timer", s.Timer),
            ("Next0", s.Next0!.SceneObject), ("Next1", s.Next1!.SceneObject), ("Next2", s.Next2!.SceneObject),
            ("MenuButtonRedDot", s.MenuButtonRedDot), ("ButtonRotate", s.ButtonRotate), ("ButtonRefresh", s.ButtonRefresh),
            ("ButtonNext", s.ButtonNext), ("NoSpaceLeft", s.NoSpaceLeft), ("TimeIsUp", s.TimeIsUp),
            ("TypoGood", s.TypoGood), ("TypoGreat", s.TypoGreat), ("TypoExcellent", s.TypoExcellent),
            ("TypoAmazing", s.TypoAmazing), ("TypoIncredible", s.TypoIncredible), ("TypoScore", s.TypoScore),
            ("TypoPlus", s.TypoPlus), ("TypoCombo", s.TypoCombo), ("FXAllClear", s.FXAllClear), ("TypoAllClear", s.TypoAllClear),
            ("Combo3", s.Combo3!.SceneObject), ("Combo2", s.Combo2!.SceneObject), ("Combo1", s.Combo1!.SceneObject),
            ("Left", s.Left!.SceneObject), ("Middle", s.Middle!.SceneObject), ("Right", s.Right!.SceneObject),
            ("AppearLeft", s.AppearLeft), ("AppearMiddle", s.AppearMiddle), ("AppearRight", s.AppearRight),
            ("Select", s.Select), ("TutorialGuide", s.TutorialGuide!.SceneObject),
        };
        Assert.All(shown, e => Assert.True(e.Obj!.ActiveSelf, e.Name + " should be shown"));
        // Parents and children are listed separately, for example Left and AppearLeft, because
        // each has its own active flag and showing a slot must not bring its effect along.
        Assert.All(hidden, e => Assert.False(e.Obj!.ActiveSelf, e.Name + " should be hidden"));

        // Drawing layers come from each object's tag.
        Assert.Equal("FX1", s.FXAllClear!.GetComponent<ParticleSystem>()!.SortingLayerName);
        Assert.Equal("Floating", s.TypoAllClear!.GetComponent<Label>()!.SortingLayerName);
        Assert.Equal("FX1", s.Combo2!.SortingLayerName);
        Assert.Equal("FX1", s.AppearMiddle!.GetComponent<ParticleSystem>()!.SortingLayerName);
        Assert.NotNull(s.Select!.GetComponent<ParticleAutoDeactivateComponent>());
    }

    [Theory]
    [InlineData(5, false, true)]
    [InlineData(5, true, false)]
    [InlineData(4, false, false)]
    public void TheMenuBadgeShowsWhileTimeAttackIsNewlyUnlocked(int classicGames, bool timeAttackPlayed, bool shown)
    {
        // Both values must be set before the load, because the badge is decided while the screen
        // is being set up. The rows put the threshold between 4 and 5 classic games, and having
        // played time attack hides the badge even at 5.
        LocalData.GameData.ClassicPlayCount = classicGames;
        LocalData.GameData.TimeAttackPlayed = timeAttackPlayed;
        var s = f_.Load();
        Assert.Equal(shown, s.MenuButtonRedDot!.ActiveSelf);
    }

    [Fact]
    public void SetUpMakesTheControllerPoolsAndCanvases()
    {
        var s = f_.Load();
        Assert.NotNull(GameManager.Instance);
        Assert.Equal("GameManager", GameManager.Instance!.SceneObject.Name);
        // The controller was made by the set-up rather than found in the scene, so it is reached
        // through Instance and FoundGameManager stays null. A controller placed in the scene gives
        // the reverse.
        Assert.Null(s.FoundGameManager);
        Assert.True(ResourceManager.instance!.IsInitialized);
        Assert.Same(s.CanvasGameUI, BaseScene.mainCanvas);
        Assert.Same(s.CanvasGameUI, s.canvas);
        Assert.Equal("TopCanvas", s.topCanvas!.SceneObject.Name);
        Assert.Same(s, BaseScene.Instance);
        Assert.Equal("GameScene", BaseScene.CurrentSceneName);
        // The fixture's 540 by 960 screen is reported as 1080 by 1920, so these sizes are canvas
        // units and not pixels.
        Assert.Equal(1080f, BaseScene.Width, 2);
        Assert.Equal(1920f, BaseScene.Height, 2);
    }

    /// <summary>
    /// The null row leaves the preference unset; the other stores JSON that breaks off after the
    /// colon and so cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"NextMonday\": ")]
    public void SetUpMakesTheWeeklySequenceWhenTheDocumentHoldsNone(string? stored)
    {
        Host.Logs.Expect("GameData: the stored game data is not a JSON object");
        if (stored != null)
        {
            Prefs.SetString(PreferenceKeys.GameData, stored);
        }

        f_.Load();

        // Before the first frame, whose week check would otherwise be the first to make it.
        var week = LocalData.GameData.WeeklyChallenge;
        // Indice and Colors are parallel lists, one id and one colour per position, so both must
        // have the full length.
        Assert.Equal(999, week.Indice.Count);
        Assert.Equal(999, week.Colors.Count);
    }

    /// <summary>
    /// A null mode stands for no controller at all, and a null expectation for no aurora shown.
    /// Only the Game state varies here with the mode: TIMEATTACK takes AuroraBaseTop, and without a
    /// controller nothing is shown. Names are matched by case, so gameover is not GameOver and gets
    /// AuroraBase.
    /// </summary>
    [Theory]
    [InlineData("Game", EGameMode.CLASSIC, "AuroraBase")]
    [InlineData("Game", EGameMode.TIMEATTACK, "AuroraBaseTop")]
    [InlineData("Game", null, null)]
    [InlineData("WEEKLYCHALLENGE", EGameMode.WEEKLYCHALLENGE, "AuroraBase")]
    [InlineData("GameOver", EGameMode.CLASSIC, "AuroraResult")]
    [InlineData("BestScore", null, "AuroraResult")]
    [InlineData("gameover", EGameMode.CLASSIC, "AuroraBase")]
    [InlineData("Combo1", EGameMode.CLASSIC, "AuroraCombo1")]
    [InlineData("Combo2", EGameMode.TIMEATTACK, "AuroraCombo2")]
    [InlineData("Combo3", null, "AuroraCombo3")]
    public void SetAuroraShowsOneEffectForTheState(string name, EGameMode? mode, string? expected)
    {
        var s = f_.Load();
        if (mode == null)
        {
            GameManager.Instance = null;
        }
        else
        {
            GameManager.Instance!.GameMode = mode.Value;
        }

        // Something must already be showing for the second call to have an effect to switch off.
        // In the Combo3 row the second call is a repeat and must leave it on.
        s.SetAurora("Combo3");
        s.SetAurora(name);
        var auroras = new[] { "AuroraBase", "AuroraBaseTop", "AuroraResult", "AuroraCombo3", "AuroraCombo2", "AuroraCombo1" };
        foreach (var aurora in auroras)
        {
            // The field is looked up by its text name, so renaming an aurora field breaks this at
            // run time and not at compile time.
            var obj = (SceneObject)typeof(GameScene).GetField(aurora)!.GetValue(s)!;
            // All six are compared, so a leftover effect fails as surely as a missing one. When
            // expected is null, no name equals it and all must be hidden.
            Assert.True(obj.ActiveSelf == (aurora == expected), aurora + (obj.ActiveSelf ? " is shown" : " is hidden"));
        }
    }

    [Fact]
    public void AnAuroraAlreadyShowingIsNotRestarted()
    {
        var s = f_.Load();
        var counter = s.AuroraCombo2!.AddComponent<EnableCounter>();
        s.SetAurora("Combo2");
        s.SetAurora("Combo2");
        // One enable and no disable over two calls means that the second call did not switch the
        // effect off and on again, which would replay it from its start.
        Assert.Equal(1, counter.Enables);
        Assert.Equal(0, counter.Disables);

        s.SetCombo(2);
        // This counter is attached when the heart effect is already on, so only its disables can
        // tell whether the repeated call restarted it.
        var heart = s.Combo2!.SceneObject.AddComponent<EnableCounter>();
        s.SetCombo(2);
        Assert.Equal(0, heart.Disables);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    [InlineData(4, false, false, false)]
    [InlineData(-1, false, false, false)]
    public void SetComboShowsTheHeartEffectOfTheRemainingHearts(int combo, bool one, bool two, bool three)
    {
        var s = f_.Load();
        // Starts from three hearts so that the next call has an effect to hide. The values 0, 4
        // and -1 lie outside 1 to 3 and must leave all three off.
        s.SetCombo(3);
        s.SetCombo(combo);
        Assert.Equal(one, s.Combo1!.SceneObject.ActiveSelf);
        Assert.Equal(two, s.Combo2!.SceneObject.ActiveSelf);
        Assert.Equal(three, s.Combo3!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTickDropsTheExcessOfASecond()
    {
        var s = f_.Load();
        Host.Step(1, 0.65f);
        Assert.Equal(0.65f, s.UpdateTime, 4);
        Host.Step(1, 0.65f);
        // 0.65 + 0.65 = 1.30 passes one second, and the tick goes back to 0 instead of keeping the
        // 0.30.
        Assert.Equal(0f, s.UpdateTime);
        Host.Step(1, 0.65f);
        // Had the excess been carried over, this would read 0.95.
        Assert.Equal(0.65f, s.UpdateTime, 4);
    }

    [Fact]
    public void TheMenuButtonPausesOpensTheMenuOnceAndItsCloseResumes()
    {
        var s = f_.Load();
        Host.Step(2);
        Host.Click(s.ButtonMenu!);
        Assert.True(GameManager.Instance!.IsPaused);
        // A second request before any frame has run, while the first popup is still on its way. It
        // must not add another, hence the count of 1 below.
        s.OnClickMenu();
        Host.Step(3);
        var menu = Assert.IsType<Cubrava.Tests.Popups.QuickPopup>(s.GetTopPopup());
        Assert.Equal(GameScene.MenuPopupPath, menu.SceneObject.Name);
        Assert.Equal(1, s.GetPopupCount());
        Assert.True(GameManager.Instance.IsPaused);

        Host.Back();
        // Read without stepping a frame: closing the menu resumes the game within the back key's
        // own handling.
        Assert.False(GameManager.Instance.IsPaused);
        Assert.Equal(0, s.GetPopupCount());
    }

    [Fact]
    public void TheBackKeyOnTheGameScreenOpensAndClosesTheExitPopup()
    {
        var s = f_.Load();
        Host.Step();
        Host.Back();
        Host.Step(3);
        Assert.Equal(BaseScene.ExitPopupPath, s.GetTopPopup()!.SceneObject.Name);
        Host.Back();
        Host.Step();
        Assert.Equal(0, s.GetPopupCount());
    }

    [Fact]
    public void APlayButtonStartsTheNextGameOnceItsAnimationEnds()
    {
        var s = f_.Load();
        Host.Step();
        s.OnClickGameOverPlay();
        Host.Step(2);
        // Pressed again while the button's animation is still running. The log line serves as the
        // sign that the game was started, so it must be absent now and appear exactly once after
        // the animation.
        s.OnClickGameOverPlay();
        Assert.DoesNotContain("OnClickGameOverPlay", Host.Logs.Lines());
        Host.StepSeconds(0.5f);
        Assert.Single(Host.Logs.Lines(), l => l == "OnClickGameOverPlay");

        // With the animation gone there is no end to wait for, and pressing the button must not
        // log its start line. The frame after the destroy lets the removal take effect before the
        // press.
        Component.Destroy(s.ButtonBestScorePlay!.GetComponent<TweenAnimation>());
        Host.Step();
        s.OnClickBestScorePlay();
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain("OnClickBestScorePlay", Host.Logs.Lines());
    }

    [Fact]
    public void GoingHomeDropsTheControllerAndTheScreen()
    {
        Host.Engine.Scenes.Register(GameScene.HomeSceneName, () => new SceneObject("Home"));
        var s = f_.Load();
        Host.Step();
        s.OnClickHome();
        Assert.True(Host.Logs.Contains("GameScene _LoadHomeScene -------------------------------------------------------"));
        // The controller is dropped inside OnClickHome itself, while the change of scene needs the
        // next frame.
        Assert.Null(GameManager.Instance);
        Host.Step();
        Assert.Equal(GameScene.HomeSceneName, Host.Engine.Scenes.ActiveSceneName);
        Assert.False(s.IsAlive);
        Assert.Null(BaseScene.Instance);
    }

    [Fact]
    public void LeavingTheGameScreenGivesThePiecesBlocksBackSoTheNextVisitTakesNoNewOnes()
    {
        Host.Engine.Scenes.Register(GameScene.HomeSceneName, () => new SceneObject("Home"));
        for (int visit = 0; visit < 3; visit++)
        {
            var s = f_.Load();
            for (int i = 0; i < 5; i++)
            {
                Host.Step();
            }

            s.OnClickHome();
            Host.Step();
            Host.Step();
            Assert.Equal(GameScene.HomeSceneName, Host.Engine.Scenes.ActiveSceneName);
            // The pool is read after the home screen has become active, so it outlives the game
            // screen. Equal counts mean that no block is still out.
            var blocks = ResourceManager.instance!.GetPool("Block")!;
            Assert.Equal(blocks.StackCount, blocks.FreeCount);
        }

        // The same host serves all three visits, so one such warning on any of them fails the
        // test.
        Assert.DoesNotContain(Host.Logs.Lines(LogLevel.Warning), l => l.StartsWith("Get: Block", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameManagerPlacedInTheSceneIsKeptAndGoesFirstWhenLeaving()
    {
        Host.Engine.Scenes.Register("GameSceneWithManager", () =>
        {
            // Placed before the rest of the scene is built, so the controller already exists when
            // GameScene looks for one.
            new SceneObject("GameManager").AddComponent<GameManager>();
            GameSceneBuilder.Build();
        });
        Host.Engine.Scenes.Register(GameScene.HomeSceneName, () => new SceneObject("Home"));
        var s = f_.Load("GameSceneWithManager");
        var found = s.FoundGameManager;
        Assert.NotNull(found);
        Assert.Null(GameManager.Instance);

        s.LoadHomeScene();
        // No frame is stepped after LoadHomeScene: the placed controller is destroyed and its
        // reference cleared within the call.
        Assert.False(found!.IsAlive);
        Assert.Null(s.FoundGameManager);
    }

    [Fact]
    public void MissingRootsAreOneErrorEachAndTheRestIsStillSetUp()
    {
        Host.Logs.Expect("Board is null");
        Host.Logs.Expect("Combo is null");
        Host.Logs.Expect("Selections is null");
        // Board, Combo and Selections are the roots left out; camera, managers and canvases are
        // built as usual.
        Host.Engine.Scenes.Register("CanvasesOnly", () =>
        {
            var camera = GameWorld.BuildCamera();
            GameWorld.BuildManagers();
            GameCanvases.Build();
            UiBuilder.Canvas("TopCanvas", null, "Top", 0);
            new SceneObject("GameScene").AddComponent<GameScene>(s => s.MainCamera = camera);
        });
        var s = f_.Load("CanvasesOnly");
        var errors = Host.Logs.Lines(LogLevel.Error).ToList();
        // Compares the whole list, so a repeated error, an extra one or a different order fails
        // too.
        Assert.Equal(new[] { "Board is null", "Combo is null", "Selections is null" }, errors);
        Assert.NotNull(s.CanvasGameOver);
        Assert.False(s.CanvasGameOver!.SceneObject.ActiveSelf);
        Assert.Null(s.Board);
        Assert.Null(s.Left);
        // These show that the set-up went on past the missing roots instead of stopping at the
        // first.
        Assert.NotNull(GameManager.Instance);
        Assert.True(ResourceManager.instance!.IsInitialized);
    }

    [Fact]
    public void WithoutTheCanvasesRootTheWorldIsStillBound()
    {
        Host.Logs.Expect("GameCanvases is null");
        Host.Engine.Scenes.Register("WorldOnly", () =>
        {
            GameWorld.BuildCamera();
            GameWorld.BuildManagers();
            GameWorld.BuildBoard();
            GameWorld.BuildCombo();
            GameWorld.BuildSelections();
            new SceneObject("GameScene").AddComponent<GameScene>();
        });
        var s = f_.Load("WorldOnly");
        Assert.Equal(new[] { "GameCanvases is null" }, Host.Logs.Lines(LogLevel.Error).ToArray());
        Assert.NotNull(s.MainCamera);
        Assert.NotNull(s.Board);
        Assert.NotNull(s.BoardBack);
        Assert.NotNull(s.Middle);
        // The slot is not just found but also given its hidden start state, although the canvases
        // could not be bound.
        Assert.False(s.Middle!.SceneObject.ActiveSelf);
        Assert.Null(s.Score);
        Assert.Null(BaseScene.mainCanvas);
    }
}

/// <summary>Counts how often its object is switched on and off.</summary>
public class EnableCounter : Component
{
    /// <summary>
    /// Counting begins when the component is attached, so switches made earlier are not seen.
    /// Attach it before the call being measured.
    /// </summary>
    public int Enables { get; private set; }

    public int Disables { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}
