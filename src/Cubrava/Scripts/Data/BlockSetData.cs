namespace Cubrava;

/// <summary>
/// The shape of a piece: a grid of cells, 1 filled and 0 empty, indexed [row, column].
/// Grids are shared by reference between templates and pieces, so nobody writes into one;
/// a changed shape gets a new grid.
/// </summary>
public class BlockSetData
{
    private int[,] blockInfos_ = new int[0, 0];
    private int rowCount_;
    private int columnCount_;

    /// <summary>The cells. Setting it leaves the counts alone; whoever replaces the grid sets them to match.</summary>
    public int[,] BlockInfos
    {
        get => blockInfos_;
        set => blockInfos_ = value;
    }

    public int RowCount
    {
        get => rowCount_;
        set => rowCount_ = value;
    }

    public int ColumnCount
    {
        get => columnCount_;
        set => columnCount_ = value;
    }

    /// <summary>A deep copy: same counts and a new grid holding the same cells.</summary>
    public BlockSetData Duplicate()
    {
        var copy = new BlockSetData
        {
            RowCount = rowCount_,
            ColumnCount = columnCount_,
        };

        var cells = new int[rowCount_, columnCount_];
        for (int row = 0; row < rowCount_; row++)
        {
            for (int column = 0; column < columnCount_; column++)
            {
                cells[row, column] = blockInfos_[row, column];
            }
        }

        copy.BlockInfos = cells;
        return copy;
    }
}
