namespace Cubrava;

/// <summary>One of the catalogue's fixed piece shapes, with its place in the catalogue and its cell count.</summary>
public class BlockSetTemplate : BlockSetData
{
    public int ID { get; private set; }

    /// <summary>Number of filled cells.</summary>
    public int BlockCount { get; private set; }

    /// <summary>Takes the grid itself (pieces share it), so it must not be written afterwards.</summary>
    public void SetBlocks(int id, int[,] blockInfos, int rowCount, int columnCount)
    {
        BlockInfos = blockInfos;
        ID = id;
        RowCount = rowCount;
        ColumnCount = columnCount;

        int count = 0;
        for (int row = 0; row < rowCount; row++)
        {
            for (int column = 0; column < columnCount; column++)
            {
                if (blockInfos[row, column] != 0)
                {
                    count++;
                }
            }
        }

        BlockCount = count;
    }

    /// <summary>Cell-for-cell equality of the shape as it stands: no turning, mirroring or shifting.</summary>
    public bool IsSameBlockSet(BlockSetData? blockSet)
    {
        if (blockSet == null || blockSet.RowCount != RowCount || blockSet.ColumnCount != ColumnCount)
        {
            return false;
        }

        var mine = BlockInfos;
        var theirs = blockSet.BlockInfos;
        for (int row = 0; row < RowCount; row++)
        {
            for (int column = 0; column < ColumnCount; column++)
            {
                if (mine[row, column] != theirs[row, column])
                {
                    return false;
                }
            }
        }

        return true;
    }
}
