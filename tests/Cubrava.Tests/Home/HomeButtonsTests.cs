/*
 * Checks how the home screen's mode buttons follow the saved play counts, and what a click stores
 * and loads. Open writes a save, loads the home scene and finishes start-up; each test then clicks
 * a button, calls a handler or edits the live GameData, and steps frames to see the effect. A mode
 * click is judged both by the stored NextGameMode and by the mode the new GameManager runs in.
 */
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Home;

public class HomeButtonsTests : IDisposable
{
    private readonly HomeFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    /// <summary>
    /// Store has to come before Load, because start-up reads the saved game. The last Step is
    /// needed too: the buttons appear on the frame after InitialLoaded turns true.
    /// </summary>
    private HomeScene Open(int classicGames, bool timeAttackPlayed = false)
    {
        f_.Store(d =>
        {
            d.TutorialPlayed = true;
            d.ClassicPlayCount = classicGames;
            d.TimeAttackPlayed = timeAttackPlayed;
        });
        var scene = f_.Load();
        Assert.True(f_.FinishStartUp());
        Host.Step();
        return scene;
    }

    /// <summary>
    /// The lock opens at five classic games. The message shows 5 minus the games played, with no
    /// lower bound: 4 games give 1, and 6 give -1.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "Play 5 more classic games")]
    [InlineData(4, false, false, "Play 1 more classic games")]
    [InlineData(5, false, true, "Play 0 more classic games")]
    [InlineData(6, true, true, "Play -1 more classic games")]
    public void TimeAttackOpensAfterMoreThanFourClassicGames(int games, bool played, bool open, string message)
    {
        var scene = Open(games, played);
        Assert.True(scene.ButtonClassic!.ActiveSelf);
        Assert.Equal(open, scene.ButtonTimeAttack!.ActiveSelf);
        Assert.Equal(!open, scene.ImageTimeAttackDisable!.ActiveSelf);
        // The badge needs both an open mode and one not yet played: five games unplayed show it,
        // six games with the mode played do not.
        Assert.Equal(open && !played, scene.TimeAttackRedDot!.ActiveSelf);
        Assert.Equal(message, scene.TextTimeAttackMessage!.Text);

        // The message lies inside the lock, so it is seen exactly while time attack is locked.
        Assert.Equal(!open, scene.TextTimeAttackMessage.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLockFollowsTheCountOnTheNextTick()
    {
        var scene = Open(4);
        Assert.False(scene.ButtonTimeAttack!.ActiveSelf);
        // Changes the live data, not the save, so the running scene has to notice it by itself.
        f_.Data.ClassicPlayCount = 5;
        Host.StepSeconds(1.1f);
        Assert.True(scene.ButtonTimeAttack.ActiveSelf);
        Assert.False(scene.ImageTimeAttackDisable!.ActiveSelf);
        Assert.True(scene.TimeAttackRedDot!.ActiveSelf);
    }

    [Fact]
    public void ClassicLoadsTheGameScreenInClassicMode()
    {
        var scene = Open(0);
        // Starts from another mode, so that CLASSIC below can only come from the click.
        f_.Data.NextGameMode = EGameMode.TUTORIAL;
        Host.Click(scene.ButtonClassic!);
        Host.Step();
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(EGameMode.CLASSIC, f_.Data.NextGameMode);
        Assert.Equal(EGameMode.CLASSIC, GameManager.Instance!.GameMode);
        Assert.Contains("HomeScene: OnClickClassic", Host.Logs.Lines());
        Assert.Contains("HomeScene _LoadGameScene: CLASSIC -------------------------------------------------------", Host.Logs.Lines());
    }

    [Fact]
    public void TimeAttackClearsItsBadgeStoresThatItWasPlayedAndLoadsItsMode()
    {
        var scene = Open(5);
        Assert.True(scene.TimeAttackRedDot!.ActiveSelf);
        // Holds the badge itself, as the click is about to replace the home scene. It is checked
        // before the next step, so the click must clear it at once.
        var dot = scene.TimeAttackRedDot;
        Host.Click(scene.ButtonTimeAttack!);
        Assert.False(dot.ActiveSelf);
        Host.Step();
        Assert.Equal("GameScene", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(EGameMode.TIMEATTACK, f_.Data.NextGameMode);
        Assert.Equal(EGameMode.TIMEATTACK, GameManager.Instance!.GameMode);
        Assert.True(f_.Data.TimeAttackPlayed);
        // Reads the stored text instead of the live object, which shows that the flag was saved
        // and not merely set.
        var stored = JsonNode.Parse(Prefs.GetString(PreferenceKeys.GameData, ""))!;
        Assert.True(stored["TimeAttackPlayed"]!.GetValue<bool>());
    }

    [Fact]
    public void TheWeeklyChallengeHandlerChangesNothing()
    {
        var scene = Open(5);
        // Remembers how many lines were logged so far. Earlier lines such as "HomeScene : Create"
        // would otherwise match the prefix searched for below.
        var lines = Host.Logs.Lines().Count();
        scene.OnClickWeeklyChallenge();
        Host.Step(2);
        Assert.Equal("HomeScene", Host.Engine.Scenes.ActiveSceneName);
        Assert.DoesNotContain(Host.Logs.Lines().Skip(lines), l => l.StartsWith("HomeScene", StringComparison.Ordinal) || l.Contains("click", StringComparison.Ordinal));
    }
}
