/*
 * Tests that Duplicate gives a shape its own grid, so that changing the copy cannot alter the
 * source. This matters most for a template, whose grid is shared by everyone who reads it from the
 * catalogue.
 */
namespace Cubrava.Tests.Templates;

public class BlockSetDataTests
{
    [Fact]
    public void DuplicateIsADeepCopy()
    {
        var grid = new[,] { { 1, 0, 1 }, { 0, 1, 1 } };
        var shape = new BlockSetData { BlockInfos = grid, RowCount = 2, ColumnCount = 3 };

        var copy = shape.Duplicate();
        copy.BlockInfos[0, 1] = 1;

        Assert.NotSame(grid, copy.BlockInfos);
        Assert.Equal((2, 3), (copy.RowCount, copy.ColumnCount));
        Assert.Equal(new[,] { { 1, 0, 1 }, { 0, 1, 1 } }, shape.BlockInfos);
        Assert.Equal(new[,] { { 1, 1, 1 }, { 0, 1, 1 } }, copy.BlockInfos);
    }

    [Fact]
    public void DuplicateOfANewShapeIsEmpty()
    {
        var copy = new BlockSetData().Duplicate();
        Assert.Equal((0, 0), (copy.RowCount, copy.ColumnCount));
        Assert.Empty(copy.BlockInfos);
    }

    [Fact]
    public void DuplicateOfATemplateLeavesTheSharedGridAlone()
    {
        var template = new BlockSetTemplate();
        var grid = new[,] { { 1, 1 }, { 1, 0 } };
        // The template keeps this very array instead of copying it, and counts its three filled
        // cells as BlockCount.
        template.SetBlocks(7, grid, 2, 2);

        var copy = template.Duplicate();
        copy.BlockInfos[1, 1] = 1;

        Assert.Same(grid, template.BlockInfos);
        Assert.Equal(0, grid[1, 1]);
        Assert.Equal(3, template.BlockCount);
        // IsType demands the exact type, so duplicating a template yields plain shape data and not
        // a second template.
        Assert.IsType<BlockSetData>(copy);
    }
}
