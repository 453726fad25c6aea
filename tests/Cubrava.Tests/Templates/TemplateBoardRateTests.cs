using Cubrava.Engine;

namespace Cubrava.Tests.Templates;

/// <summary>A draw for "the current board" reads the fill of the game screen's board.</summary>
public class TemplateBoardRateTests : IDisposable
{
    private readonly BoardScene scene_;

    public TemplateBoardRateTests()
    {
        scene_ = new BoardScene();

        // The game screen below is bare but for the board: it reports the other parts missing.
        scene_.Host.Logs.Expect("GameCanvases is null");
        scene_.Host.Logs.Expect("Combo is null");
        scene_.Host.Logs.Expect("Selections is null");
        var rows = new List<string> { "band\t" + BlockSpawnRateTable.HeaderLabel + "\tmin\t" + string.Join("\t", Enumerable.Range(0, 44)) };
        foreach (var (threshold, template) in new[] { ("0.5", 35), ("0.25", 20), ("0", 3) })
        {
            var weights = Enumerable.Repeat("0", 44).ToArray();
            weights[template] = "1";
            rows.Add("band\tx\t" + threshold + "\t" + string.Join("\t", weights));
        }

        scene_.Host.Engine.Resources.RegisterText("Tables/block_spawn_rate", string.Join("\n", rows) + "\n");

        // The board has already read the shipped tables; the game screen builds the catalogue
        // again, which then loads the tables above.
        TableManager.Clear();
        TemplateManager.ResetStatics();
        new SceneObject("GameScene").AddComponent<GameScene>();
        scene_.Host.Step();
    }

    public void Dispose() => scene_.Dispose();

    [Theory]
    [InlineData(0, -1, 3)]
    [InlineData(16, -1, 20)]
    [InlineData(16, 1.5, 20)]
    [InlineData(15, -1, 3)]
    [InlineData(40, -0.01, 35)]
    [InlineData(40, 0.0, 3)]
    [InlineData(0, 1.0, 35)]
    public void RateOutsideZeroToOneMeansTheBoardsFill(int filled, double rate, int id)
    {
        Assert.Same(scene_.Board, GameScene.instance!.Board);
        for (int i = 0; i < filled; i++)
        {
            scene_.Fill(i / 8, i % 8);
        }

        Assert.Equal(filled, scene_.Board.GetBlockCount());
        Assert.Equal(id, TemplateManager.Instance.GetRandomTemplate(rate).ID);
    }
}
