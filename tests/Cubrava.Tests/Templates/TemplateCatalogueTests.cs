/*
 * Pins down the block catalogue: the shape, cell count and group of its 44 templates, the lookup
 * by shape, and the random draw by group. Shapes holds the expected catalogue as text and Shape
 * turns a row of it into a grid for comparison. Group draws take two random numbers, first the
 * group and then the place within it, and ScriptedRandom supplies and records both. Tests that
 * leave out the generator set Rng.Source first, since the draw falls back to it.
 */
using Cubrava.Engine;
using Cubrava.Tests.Tables;

namespace Cubrava.Tests.Templates;

public class TemplateCatalogueTests : IDisposable
{
    private readonly HeadlessHost host_;

    public TemplateCatalogueTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    private static TemplateManager Catalogue => TemplateManager.Instance;

    /// <summary>
    /// Order matters here: the place of a row among the rows of its group is the member index
    /// expected from the group draw, so new rows must follow the catalogue's order.
    /// </summary>
    public static TheoryData<int, int, string> Shapes => new()
    {
        // id, group, rows from the top ('#' filled, '.' empty)
        { 0, 0, "#" },
        { 1, 1, "#/#" },
        { 2, 1, "##" },
        { 3, 1, "#./.#" },
        { 4, 1, ".#/#." },
        { 5, 2, "###" },
        { 6, 2, "#/#/#" },
        { 7, 3, "##/#." },
        { 8, 3, "##/.#" },
        { 9, 3, "#./##" },
        { 10, 3, ".#/##" },
        { 11, 3, "#../.#./..#" },
        { 12, 3, "..#/.#./#.." },
        { 13, 4, "####" },
        { 14, 4, "#/#/#/#" },
        { 15, 5, "##/##" },
        { 16, 6, "###/#.." },
        { 17, 6, "###/..#" },
        { 18, 6, "#../###" },
        { 19, 6, "..#/###" },
        { 20, 6, "##/#./#." },
        { 21, 6, "##/.#/.#" },
        { 22, 6, "#./#./##" },
        { 23, 6, ".#/.#/##" },
        { 24, 7, "##./.##" },
        { 25, 7, ".##/##." },
        { 26, 7, "#./##/.#" },
        { 27, 7, ".#/##/#." },
        { 28, 8, ".#./###" },
        { 29, 8, "###/.#." },
        { 30, 8, "#./##/#." },
        { 31, 8, ".#/##/.#" },
        { 32, 9, "#../###/#.." },
        { 33, 9, "..#/###/..#" },
        { 34, 9, "###/.#./.#." },
        { 35, 9, "#####" },
        { 36, 9, "#/#/#/#/#" },
        { 37, 10, "###/#../#.." },
        { 38, 10, "###/..#/..#" },
        { 39, 10, "#../#../###" },
        { 40, 10, "..#/..#/###" },
        { 41, 11, "###/###" },
        { 42, 11, "##/##/##" },
        { 43, 12, "###/###/###" },
    };

    /// <summary>
    /// Turns rows split by '/' into a grid as wide as the first row. A shorter later row would
    /// throw an index error, and the surplus of a longer one would be ignored.
    /// </summary>
    private static BlockSetData Shape(string rows)
    {
        var lines = rows.Split('/');
        var cells = new int[lines.Length, lines[0].Length];
        for (int r = 0; r < lines.Length; r++)
        {
            for (int c = 0; c < lines[0].Length; c++)
            {
                // Digits pass through as their value, so '2' puts a 2 in the cell. That lets a
                // test build a grid with a cell that is neither 0 nor 1.
                cells[r, c] = lines[r][c] == '#' ? 1 : lines[r][c] == '.' ? 0 : lines[r][c] - '0';
            }
        }

        return new BlockSetData { BlockInfos = cells, RowCount = lines.Length, ColumnCount = lines[0].Length };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachTemplateHasItsShapeCountAndGroup(int id, int group, string rows)
    {
        var template = Catalogue.GetTemplate(id);
        var expected = Shape(rows);

        Assert.Equal(id, template.ID);
        Assert.Equal(expected.RowCount, template.RowCount);
        Assert.Equal(expected.ColumnCount, template.ColumnCount);
        Assert.Equal(expected.BlockInfos, template.BlockInfos);
        Assert.Equal(rows.Count(ch => ch == '#'), template.BlockCount);
        // The lookup returns the catalogue's own object and not an equal copy. It also shows that
        // no two templates share a shape, as the wrong one would be found for one of them.
        Assert.Same(template, Catalogue.GetTemplateByBlockSet(expected));
        Assert.InRange(template.RowCount, 1, Constants.BLOCK_MAX);
        Assert.InRange(template.ColumnCount, 1, Constants.BLOCK_MAX);

        // The group draw of this group lands on this template when the member draw picks its place.
        int member = Shapes.Select(row => ((int)row[0], (int)row[1])).Where(row => row.Item2 == group).ToList().FindIndex(row => row.Item1 == id);
        // The script answers the two draws in order. Id 19 is the fourth row of group 6, so the
        // numbers 6 and 3 must lead to it.
        var random = new ScriptedRandom(ints: new[] { group, member });
        Assert.Equal(id, Catalogue.GetRandomGroupTemplateIndex(group, group, random));
        // The second draw's exclusive upper bound is the group's size, so each member can be
        // reached and no place beyond the last is asked for.
        Assert.Equal(Shapes.Count(row => (int)row[1] == group), random.IntDraws[1].Max);
        Assert.Equal(Shapes.Where(row => (int)row[1] == group).Select(row => (int)row[0]), Catalogue.GroupMembers(group));
    }

    [Fact]
    public void CatalogueHoldsFortyFourTemplates()
    {
        Assert.Equal(44, Catalogue.TemplateCount);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(43, 43)]
    [InlineData(44, 43)]
    [InlineData(1000, 43)]
    public void GetTemplateClampsTheIndex(int index, int id)
    {
        Assert.Equal(id, Catalogue.GetTemplate(index).ID);
    }

    [Theory]
    // bounds, the ranges of the two draws (group, then member)
    [InlineData(1, 12, 1, 13)]
    [InlineData(12, 1, 1, 13)]
    [InlineData(-3, 0, 0, 1)]
    [InlineData(5, 20, 5, 13)]
    [InlineData(0, 1, 0, 2)]
    // both bounds past one end: the last or the first group, not a range that cannot be drawn
    [InlineData(15, 20, 12, 13)]
    [InlineData(-5, -2, 0, 1)]
    public void GroupDrawMakesTwoDrawsWithinTheClampedBounds(int group0, int group1, int lo, int hiExclusive)
    {
        // With an empty script each draw returns the low end of its range, so the result is the
        // first member of the lowest allowed group.
        var random = new ScriptedRandom();
        int id = Catalogue.GetRandomGroupTemplateIndex(group0, group1, random);

        Assert.Equal(2, random.IntDraws.Count);
        // Bounds may come in either order and are clamped to 0 to 12; the upper one is inclusive,
        // so the recorded range ends one higher. Bounds -3 and 0 become 0 and 0, which is the
        // range (0, 1).
        Assert.Equal((lo, hiExclusive), random.IntDraws[0]);
        Assert.Equal(0, random.IntDraws[1].Min);
        // GetTemplate clamps its index, so the ids agree only when the drawn id already lies
        // within the catalogue.
        Assert.Equal(Catalogue.GetTemplate(id).ID, id);
    }

    [Theory]
    [InlineData(15, 20, 43)]
    [InlineData(-5, -2, 0)]
    [InlineData(-3, 0, 0)]
    public void GroupDrawPastTheEndsDoesNotThrow(int group0, int group1, int id)
    {
        // Groups 0 and 12 hold a single template each, 0 and 43, so the answer must be the same
        // for every seed.
        for (int seed = 0; seed < 20; seed++)
        {
            Assert.Equal(id, Catalogue.GetRandomGroupTemplateIndex(group0, group1, new Random(seed)));
        }

        // A null generator, or the overload without one, draws from this source.
        Rng.Source = new Random(1);
        Assert.Equal(id, Catalogue.GetRandomGroupTemplateIndex(group0, group1, null));
        Assert.Equal(id, Catalogue.GetRandomGroupTemplate(group0, group1).ID);
    }

    [Fact]
    public void SeededGeneratorsGiveTheSameSequence()
    {
        var a = new Random(12345);
        var b = new Random(12345);
        for (int i = 0; i < 200; i++)
        {
            // The bounds are swapped on one side, so equal results show that their order affects
            // neither the ranges nor the number of draws.
            Assert.Equal(Catalogue.GetRandomGroupTemplateIndex(1, 12, a), Catalogue.GetRandomGroupTemplateIndex(12, 1, b));
        }
    }

    [Fact]
    public void GroupDrawWithoutAGeneratorUsesTheEngineSource()
    {
        // Picks group 6, whose ids run from 16 to 23, and place 3 in it, which is id 19. The
        // group's eight members explain the second recorded range (0, 8).
        var random = new ScriptedRandom(ints: new[] { 6, 3 });
        Rng.Source = random;
        Assert.Equal(19, Catalogue.GetRandomGroupTemplate(0, 12).ID);
        Assert.Equal(new[] { (0, 13), (0, 8) }, random.IntDraws);
    }

    /// <summary>
    /// The match is exact: shapes are not turned, empty edges are not trimmed, and a cell value of
    /// 2 does not count as filled. The T piece with an empty third row therefore finds nothing,
    /// although template 28 is the same piece without that row.
    /// </summary>
    [Theory]
    [InlineData("#/#/#/#", 14)]
    [InlineData("####", 13)]
    [InlineData("#./.#", 3)]
    [InlineData("##/#2", -1)]
    [InlineData("#./..", -1)]
    [InlineData("..#/.#./#..", 12)]
    [InlineData(".#./###/...", -1)]
    public void ShapesAreMatchedAsTheyStand(string rows, int id)
    {
        var found = Catalogue.GetTemplateByBlockSet(Shape(rows));
        // Maps a lookup without a result to -1, which is no template's id.
        Assert.Equal(id, found?.ID ?? -1);
    }

    [Fact]
    public void NoShapeMatchesNothing()
    {
        Assert.Null(Catalogue.GetTemplateByBlockSet(null));
        // New shape data is a grid of 0 by 0 cells, which must give null and not an index error.
        Assert.Null(Catalogue.GetTemplateByBlockSet(new BlockSetData()));
    }

    [Fact]
    public void BuildingAgainChangesNothing()
    {
        var catalogue = Catalogue;
        var templates = Enumerable.Range(0, 44).Select(catalogue.GetTemplate).ToArray();
        var grids = templates.Select(t => t.BlockInfos).ToArray();

        // A second build must leave the existing templates in place. The references taken above
        // are compared by identity, so replacing them with equal objects would fail.
        catalogue.MakeBlockTemplates();

        for (int id = 0; id < 44; id++)
        {
            Assert.Same(templates[id], catalogue.GetTemplate(id));
            Assert.Same(grids[id], catalogue.GetTemplate(id).BlockInfos);
        }

        Assert.Same(catalogue, TemplateManager.Instance);
    }
}
