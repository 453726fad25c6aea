/*
 * Tests how the catalogue turns a board fill rate into a template through the spawn-rate table,
 * and what it does when the table has no answer. RegisterSpawnRates must run before the first use
 * of TemplateManager.Instance, because the catalogue loads the tables while it is built and keeps
 * that spawn table. Each registered band gives weight to one template only, so the drawn id tells
 * which band was chosen. Where the draw is uniform instead, a scripted source decides it.
 */
using Cubrava.Engine;
using Cubrava.Tests.Tables;

namespace Cubrava.Tests.Templates;

/// <summary>Draws through the spawn-rate table, on a catalogue rebuilt for each test.</summary>
public class TemplateDrawTests : IDisposable
{
    private const string Label = BlockSpawnRateTable.HeaderLabel;

    private readonly HeadlessHost host_;

    public TemplateDrawTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>A spawn table whose rows each weigh one template only, so every draw is known.</summary>
    private void RegisterSpawnRates(params (string Threshold, int Template)[] rows)
    {
        var lines = new List<string> { "band\t" + Label + "\tmin\t" + string.Join("\t", Enumerable.Range(0, 44)) };
        foreach (var (threshold, template) in rows)
        {
            var weights = new string[44];
            Array.Fill(weights, "0");
            // The only weight above zero, so this template is drawn whatever random number comes
            // up.
            weights[template] = "1";
            lines.Add("band\tx\t" + threshold + "\t" + string.Join("\t", weights));
        }

        // Rows keep the order in which they were given; the tests list them from the highest
        // threshold to the lowest.
        host_.Engine.Resources.RegisterText("Tables/block_spawn_rate", string.Join("\n", lines) + "\n");
    }

    [Theory]
    [InlineData(1.0, 7)]
    [InlineData(0.75, 20)]
    [InlineData(0.25, 20)]
    [InlineData(0.2, 3)]
    [InlineData(0.0, 3)]
    public void TemplateIsDrawnFromTheBandOfTheRate(double rate, int id)
    {
        // A rate takes the highest band whose threshold it reaches. 0.75 misses 1 but reaches 0.25
        // and gives template 20, while 0.2 falls through to threshold 0 and gives 3.
        RegisterSpawnRates(("1", 7), ("0.25", 20), ("0", 3));

        // The registry is empty: the catalogue loads the tables itself.
        Assert.Equal(id, TemplateManager.Instance.GetRandomTemplate(rate).ID);
    }

    [Fact]
    public void ARateOutsideZeroToOneWithoutABoardCountsAsEmpty()
    {
        // There is no game screen in this test, so -1 and 1.5 are both read as a fill of 0 and
        // land in the last band. Clamping 1.5 to 1 would give template 7 instead.
        RegisterSpawnRates(("0.5", 7), ("0", 3));
        Assert.Equal(3, TemplateManager.Instance.GetRandomTemplate(-1).ID);
        Assert.Equal(3, TemplateManager.Instance.GetRandomTemplate(1.5).ID);
    }

    [Fact]
    public void NoBandForTheRateDealsUniformlyAndSaysSoOnce()
    {
        // The only band starts at 0.5, so 0.1 lies below it and the table answers -1. NaN compares
        // false with every threshold and ends up in the same fallback.
        RegisterSpawnRates(("0.5", 7));
        var random = new ScriptedRandom(ints: new[] { 17, 43 });
        Rng.Source = random;

        Assert.Equal(17, TemplateManager.Instance.GetRandomTemplate(0.1).ID);
        Assert.Equal(43, TemplateManager.Instance.GetRandomTemplate(double.NaN).ID);

        int count = TemplateManager.Instance.TemplateCount;
        // The fallback makes one draw over the whole catalogue per deal, so the scripted 17 and 43
        // are the template ids themselves.
        Assert.Equal(new[] { (0, count), (0, count) }, random.IntDraws);
        var warnings = host_.Logs.Lines(LogLevel.Warning).ToList();
        // Two deals fell back but only the first, at rate 0.1, left a warning, which keeps a long
        // game from filling the log.
        Assert.Single(warnings);
        Assert.Equal("[TemplateManager] Spawn-rate table gave no template (-1) for rate 0.1; dealing uniformly", warnings[0]);
    }

    [Fact]
    public void MissingSpawnTableStillDeals()
    {
        host_.Logs.Expect("[Tables/text] Text resource not found");
        host_.Logs.Expect("[Tables/forbidden_text] Text resource not found");
        host_.Logs.Expect("[Tables/block_spawn_rate] Text resource not found");
        // Points at a folder name made unique by a new Guid, so the shipped tables cannot be found
        // and the three loads fail.
        host_.Engine.Resources.TextRoot = Path.Combine(Path.GetTempPath(), "cubrava-no-tables-" + Guid.NewGuid());
        Rng.Source = new ScriptedRandom(ints: new[] { 5 });

        Assert.Equal(5, TemplateManager.Instance.GetRandomTemplate(0.5).ID);
        Assert.Contains("[Tables/block_spawn_rate] Text resource not found", host_.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void CatalogueKeepsTheTableItWasBuiltWith()
    {
        RegisterSpawnRates(("0", 7));
        var catalogue = TemplateManager.Instance;

        RegisterSpawnRates(("0", 9));
        TableManager.Init();
        // The registry now holds a table that would deal template 9, but the catalogue still draws
        // from the one it took when it was built.
        TableManager.LoadFromTables();

        Assert.Equal(7, catalogue.GetRandomTemplate(0.5).ID);
    }

    [Fact]
    public void EasyPiecesReplaceEveryRandomDrawButTheWeeklyOne()
    {
        RegisterSpawnRates(("0", 7));
        // These numbers must remain unused until the last draw: 2 and 1 pick the second member of
        // group 2, which is id 6.
        var random = new ScriptedRandom(ints: new[] { 2, 1 });
        Rng.Source = random;
        GameManager.Instance = new SceneObject("GameManager").AddComponent<GameManager>(gm => gm.UseEasyBlock = true);
        var catalogue = TemplateManager.Instance;
        // Template 13 is the flat four-cell bar. The table would have given 7, so the easy mode
        // bypasses the table as well as the group draw.
        Assert.Equal(13, catalogue.GetRandomTemplate(0.5).ID);
        Assert.Equal(13, catalogue.GetRandomTemplate(-1).ID);
        Assert.Equal(13, catalogue.GetRandomGroupTemplate(0, 12).ID);
        Assert.Empty(random.IntDraws);

        // The index draw ignores the easy mode and still takes its two numbers from the generator
        // passed in.
        Assert.Equal(6, catalogue.GetRandomGroupTemplateIndex(0, 12, random));
        Assert.Equal(2, random.IntDraws.Count);
    }
}
