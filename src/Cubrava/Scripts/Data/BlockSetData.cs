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
    private ulong shapeMask_;
    private bool shapeMaskKnown_;

    /// <summary>The cells. Setting it leaves the counts alone; whoever replaces the grid sets them to match.</summary>
    public int[,] BlockInfos
    {
        get => blockInfos_;
        set
        {
            blockInfos_ = value;
            shapeMaskKnown_ = false;
        }
    }

    public int RowCount
    {
        get => rowCount_;
        set
        {
            rowCount_ = value;
            shapeMaskKnown_ = false;
        }
    }

    public int ColumnCount
    {
        get => columnCount_;
        set
        {
            columnCount_ = value;
            shapeMaskKnown_ = false;
        }
    }

    /// <summary>
    /// The filled cells as bits of an 8 by 8 board, bit (row * 8 + column) from the top left; made
    /// once for each grid (a grid is set anew, never changed in place). 0 for a shape wider or
    /// taller than the board.
    /// </summary>
    public ulong ShapeMask
    {
        get
        {
            if (!shapeMaskKnown_)
            {
                shapeMask_ = MakeShapeMask();
                shapeMaskKnown_ = true;
            }

            return shapeMask_;
        }
    }

    private ulong MakeShapeMask()
    {
        const int size = Constants.BOARD_SIZE;
        if (rowCount_ > size || columnCount_ > size)
        {
            return 0;
        }

        ulong mask = 0;
        for (int row = 0; row < rowCount_; row++)
        {
            for (int column = 0; column < columnCount_; column++)
            {
                if (blockInfos_[row, column] > 0)
                {
                    mask |= 1UL << ((row * size) + column);
                }
            }
        }

        return mask;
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
