using System.Numerics;
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>The tutorial: three boards emptied by their given pieces, the guide, and the hand-over to classic.</summary>
public class TutorialTests
{
    private static readonly Vector3 GuideStart = new(0f, -6.6f, 0f);

    private static GameFixture InTutorial(string? dataDirectory = null)
    {
        var f = new GameFixture(dataDirectory: dataDirectory, beforeLoad: _ => LocalData.GameData.NextGameMode = EGameMode.TUTORIAL);
        f.StartPlay();
        return f;
    }

    private static void AssertOffered(GameFixture f, string[] shape, EBlockColor color)
    {
        var middle = f.Scene.Middle!;
        Assert.True(middle.SceneObject.ActiveSelf);
        Assert.False(f.Scene.Left!.SceneObject.ActiveSelf);
        Assert.False(f.Scene.Right!.SceneObject.ActiveSelf);
        Assert.Equal(BoardText.Shape(shape).BlockInfos, middle.BlockInfos);
        Assert.Equal(color, middle.Color);
        Assert.Equal($"Middle ({shape.Length}x{shape[0].Length})", middle.SceneObject.Name);
    }

    /// <summary>Drops the middle piece with its first cell at (row, column) and waits for the next board.</summary>
    private static void PlayStep(GameFixture f, int row, int column)
    {
        int step = f.Manager.TutorialPhase;
        f.Drop(f.Scene.Middle!, row, column);
        Assert.DoesNotContain('#', f.Picture());
        Assert.True(f.Host.StepUntil(() => f.Manager.TutorialPhase == step + 1, 200), "the next board never came");
    }

    private static void AssertGuide(GameFixture f, string[] shape, Vector3 target)
    {
        var guide = f.Scene.TutorialGuide!;
        Assert.True(guide.SceneObject.ActiveSelf);
        Assert.Equal(BoardText.Shape(shape).BlockInfos, guide.BlockInfos);
        Assert.All(guide.Blocks, b => Assert.True(b.IsGhost));

        // It glides from the slot to the spot in 2 s, and starts over.
        f.Host.StepSeconds(1.9f);
        Assert.True(Vector3.Distance(target, guide.SceneObject.Position) < 0.05f);
        f.Host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(GuideStart, guide.SceneObject.Position) < 1f);
    }

    /// <summary>Names of the board's effects of one group ("Guides", "Removes") that are switched on.</summary>
    private static List<string> Lit(GameFixture f, string group) =>
        f.Board.SceneObject.Find(group)!.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    [Theory]
    // The first board's bar one cell left of its spot would complete two columns; at the top left, none.
    [InlineData(0, 4, 2, 4, 3)]
    [InlineData(0, 0, 0, 4, 3)]
    // The second board's bar one row above or below its spot would complete two rows.
    [InlineData(1, 1, 2, 2, 2)]
    [InlineData(1, 3, 2, 2, 2)]
    [InlineData(1, 5, 0, 2, 2)]
    public void ASpotTheDropWouldRefuseShowsNoShadowAndLightsNoLine(int step, int row, int column, int spotRow, int spotColumn)
    {
        using var f = InTutorial();
        if (step == 1)
        {
            PlayStep(f, 4, 3);
        }

        var board = f.Picture();
        var middle = f.Scene.Middle!;
        var at = f.DragTo(middle, f.Press(middle), row, column);
        Assert.Equal(board, f.Picture());
        Assert.Empty(Lit(f, "Guides"));
        Assert.All(f.Board.Blocks.Cast<Block>(), b => Assert.Same(b.BlockImages[(int)b.Color], b.Renderer!.Sprite));

        // Over its spot the same hold shows the shadow and the lines, and the drop clears just those.
        at = f.DragTo(middle, at, spotRow, spotColumn);
        Assert.Equal(3, f.Picture().Count(c => c == 'o'));
        var lit = Lit(f, "Guides");
        Assert.Equal(3, lit.Count);
        Assert.All(lit, name => Assert.EndsWith(" Orange", name, StringComparison.Ordinal));

        f.Host.PointerUp(at);
        f.Host.Step();
        Assert.Equal(lit.Select(n => n.Replace("Guide ", "Remove ", StringComparison.Ordinal)).Order(), Lit(f, "Removes").Order());
        Assert.DoesNotContain('#', f.Picture());
        Assert.True(f.Host.StepUntil(() => f.Manager.TutorialPhase == step + 1, 200), "the next board never came");
    }

    [Fact]
    public void OnTheLastBoardEverySpotThatFitsIsPreviewed()
    {
        using var f = InTutorial();
        PlayStep(f, 4, 3);
        PlayStep(f, 2, 2);
        var middle = f.Scene.Middle!;
        f.DragTo(middle, f.Press(middle), 0, 0);
        Assert.Equal(new[] { "oo.##...", "oo.##..." }, f.Picture().Split('\n')[..2]);
    }

    [Theory]
    [InlineData(3, 3, 900, true)]
    [InlineData(0, 0, 604, false)]
    public void TheThreeBoardsPlayedWithTheirPiecesHandOverToAClassicGame(int row, int column, int score, bool allClear)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = InTutorial(dir))
            {
                Assert.False(f.Scene.ButtonMenu!.ActiveSelf);
                Assert.Equal(0, f.Manager.TutorialPhase);
                AssertOffered(f, new[] { "###" }, EBlockColor.Orange);
                Assert.Equal(21, f.Picture().Count(c => c == '#'));
                AssertGuide(f, new[] { "###" }, new Vector3(0.6f, -0.6f, 0f));

                // The bar completes three columns: no points of its own, the all clear brings 300.
                PlayStep(f, 4, 3);
                Assert.Equal(300, f.Score);
                AssertOffered(f, new[] { "#", "#", "#" }, EBlockColor.Orange);
                AssertGuide(f, new[] { "#", "#", "#" }, new Vector3(-1.8f, 0.6f, 0f));

                PlayStep(f, 2, 2);
                Assert.Equal(600, f.Score);
                AssertOffered(f, new[] { "##", "##" }, EBlockColor.Blue);

                // The square ends the tutorial wherever it lands; only the centre empties the board.
                f.Drop(f.Scene.Middle!, row, column);
                Assert.Equal(EGameMode.CLASSIC, f.Manager.GameMode);
                Assert.Equal(3, f.Manager.TutorialPhase);
                Assert.Equal(EStatus.PLAY, f.Manager.Status);
                Assert.True(f.Scene.ButtonMenu.ActiveSelf);
                Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
                Assert.Equal(allClear, !f.Picture().Contains('#'));
                f.Host.StepSeconds(1.6f);
                Assert.Equal(score, f.Score);
                Assert.Equal(EGameMode.CLASSIC, f.Manager.GameMode);

                var stored = JsonNode.Parse(f.Stored)!;
                Assert.True(stored["TutorialPlayed"]!.GetValue<bool>());
                Assert.True(stored["Classic"]!["Playing"]!.GetValue<bool>());
                Assert.True(Prefs.HasKey("Analytics_Funnel_TutorialEnd"));
                Assert.Empty(f.Errors());

                // The classic game goes on with its moves.
                var piece = f.Slots.First(s => f.Fits(s.Data).Count > 0);
                var (r, c) = f.Fits(piece.Data)[0];
                f.Drop(piece, r, c + GameFixture.FirstColumn(piece.Data));
                Assert.False(piece.SceneObject.ActiveSelf);
            }

            // The next launch knows the tutorial is done.
            GameStatics.Reset();
            using var next = new GameFixture(dataDirectory: dir);
            Assert.True(next.Data.TutorialPlayed);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void TheFirstClassicTrayAfterTheTutorialAlwaysHoldsAPieceThatFits()
    {
        // A spawn table that answers no rate: every template is then drawn with the same chance,
        // from the engine's seeded generator, so the deals below are the same on every run.
        var rows = "band\t" + BlockSpawnRateTable.HeaderLabel + "\tmin\t" + string.Join("\t", Enumerable.Range(0, 44)) + "\n"
            + "band\tx\t2\t" + string.Join("\t", Enumerable.Repeat("1", 44)) + "\n";
        using var f = new GameFixture(seed: 2, beforeLoad: h =>
        {
            h.Engine.Resources.RegisterText("Tables/block_spawn_rate", rows);
            LocalData.GameData.NextGameMode = EGameMode.TUTORIAL;
        });
        f.StartPlay();
        for (int trial = 0; trial < 8; trial++)
        {
            // The last board, as a player may leave it: the square goes top left, and then
            // only a 2 by 2 gap and single holes are left, where 10 of the 44 shapes fit.
            f.Manager.GameMode = EGameMode.TUTORIAL;
            f.Manager.TutorialPhase = 2;
            f.SetBoard("..GGGG.G", "..G.GGGG", "GGGGGGG.", "G.GGGGGG", "GGGG..GG", "GGGG..GG", ".GGGGGGG", "GG.GGGGG");
            f.Offer(null, BoardText.Shape("##", "##"), null, EBlockColor.Blue);
            f.Drop(f.Scene.Middle!, 0, 0);

            Assert.Equal(EGameMode.CLASSIC, f.Manager.GameMode);
            Assert.True(EStatus.PLAY == f.Manager.Status, "hand-over " + trial + " dealt a tray that fits nowhere");
            Assert.Contains(f.Slots, s => s.SceneObject.ActiveSelf && f.Fits(s.Data).Count > 0);
        }
    }

    [Fact]
    public void TheClassicGameAfterTheTutorialKeepsTheClassicBest()
    {
        // A document whose tutorial flag was lost still holds the player's classic best.
        using var f = InTutorial();
        f.Data.Classic.BestScore = 5000;
        PlayStep(f, 4, 3);
        PlayStep(f, 2, 2);
        f.Drop(f.Scene.Middle!, 3, 3);

        Assert.Equal(5000, f.Scene.BestScoreValue);
        Assert.Equal(5000, JsonNode.Parse(f.Stored)!["Classic"]!["BestScore"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 5)]
    [InlineData(0, 0)]
    public void ADropAnywhereButTheSpotIsRefusedAndTheGuidePlaysAgain(int row, int column)
    {
        using var f = InTutorial();
        var board = f.Picture();
        var middle = f.Scene.Middle!;
        var guide = f.Scene.TutorialGuide!;
        f.Host.StepSeconds(1f);

        var pressed = f.Press(middle);
        Assert.False(guide.SceneObject.ActiveSelf);
        var at = f.DragTo(middle, pressed, row, column);
        f.Host.PointerUp(at);
        f.Host.Step();

        Assert.Equal(board, f.Picture());
        Assert.True(middle.SceneObject.ActiveSelf);
        Assert.Equal(-6.6f, middle.SceneObject.Position.Y, 3);
        Assert.Equal(0, f.Score);
        Assert.Equal(0, f.Manager.TutorialPhase);
        Assert.True(guide.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(GuideStart, guide.SceneObject.Position) < 0.5f);
    }
}
