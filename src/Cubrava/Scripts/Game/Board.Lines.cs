using Cubrava.Engine;

namespace Cubrava;

/// <summary>The clearing of full rows and columns, with their removal effects and the time bonus of a cleared bonus cell.</summary>
public partial class Board
{
    // ---- line clearing ----

    /// <summary>
    /// Clears every full row and column at once (a crossing cell counts for both) and plays their
    /// removal effects in the placed piece's colour. Returns how many lines went.
    /// </summary>
    public int ProcessCompleteLines(EBlockColor color)
    {
        // Both sets are taken before anything is cleared.
        int fullRows = 0;
        int fullColumns = 0;
        for (int i = 0; i < SIZE; i++)
        {
            if (IsRowFull(i))
            {
                fullRows |= 1 << i;
            }

            if (IsColumnFull(i))
            {
                fullColumns |= 1 << i;
            }
        }

        if (fullRows == 0 && fullColumns == 0)
        {
            return 0;
        }

        int c = (int)color;
        int count = 0;
        for (int row = 0; row < SIZE; row++)
        {
            if ((fullRows & (1 << row)) == 0)
            {
                continue;
            }

            for (int column = 0; column < SIZE; column++)
            {
                ClearCell(row, column, c);
            }

            psHorizonalRemoves_[row, c]?.SetActive(true);
            count++;
        }

        for (int column = 0; column < SIZE; column++)
        {
            if ((fullColumns & (1 << column)) == 0)
            {
                continue;
            }

            for (int row = 0; row < SIZE; row++)
            {
                ClearCell(row, column, c);
            }

            psVerticalRemoves_[column, c]?.SetActive(true);
            count++;
        }

        return count;
    }

    private void ClearCell(int row, int column, int color)
    {
        var block = blocks_[row, column];
        if (block != null)
        {
            if (block.IsBonusTime)
            {
                block.SetBonusTime(false);
                var manager = GameManager.Instance;
                if (manager.Exists())
                {
                    manager.DoTimeBonus(block.SceneObject.Position);
                }
            }

            block.SceneObject.SetActive(false);
        }

        psDrops_[row, column, color]?.SetActive(false);
    }

    private bool IsRowFull(int row)
    {
        for (int j = 0; j < SIZE; j++)
        {
            if (!IsOccupied(blocks_[row, j]))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsColumnFull(int column)
    {
        for (int i = 0; i < SIZE; i++)
        {
            if (!IsOccupied(blocks_[i, column]))
            {
                return false;
            }
        }

        return true;
    }
}
