namespace Cubrava;

/// <summary>The drag preview: the ghost of the held piece where it would land, and the guides of the lines it would complete.</summary>
public partial class Board
{
    // ---- the drag preview ----

    /// <summary>
    /// Shows where the dragged piece would land and which rows and columns it would complete.
    /// Rebuilt only when the snapped cells change; nothing is shown while the piece does not fit, nor
    /// where the tutorial would refuse the drop.
    /// </summary>
    public void CheckBlockSet(BlockSet bs)
    {
        var cells = bs.Blocks;
        if (cells.Count == 0)
        {
            return;
        }

        var color = cells[0].Color;
        var snapped = snapScratch_;
        snapped.Clear();
        for (int k = 0; k < cells.Count; k++)
        {
            snapped.Add(_GetBoardCoordinate(cells[k].SceneObject.Position));
        }

        if (SameCells(snapped, floatingBlocks_))
        {
            return;
        }

        snapScratch_ = floatingBlocks_;
        floatingBlocks_ = snapped;

        if (!Fits(snapped) || IsRefusedByTutorial(snapped[0]))
        {
            RestoreBoard();
            ClearGuideEffects();
            return;
        }

        RestoreBoard();
        ClearGuideEffects();

        for (int k = 0; k < snapped.Count; k++)
        {
            var (x, y) = snapped[k];
            var block = blocks_[y, x];
            if (block == null)
            {
                continue;
            }

            block.SetColor(color);
            block.SetGhost(true);
            block.SceneObject.SetActive(true);
        }

        int c = (int)color;
        for (int row = 0; row < SIZE; row++)
        {
            bool complete = IsRowActive(row);
            if (complete)
            {
                for (int j = 0; j < SIZE; j++)
                {
                    blocks_[row, j]!.SetOverrideColor(color);
                }
            }

            psHorizonalGuides_[row, c]?.SetActive(complete);
        }

        for (int column = 0; column < SIZE; column++)
        {
            bool complete = IsColumnActive(column);
            if (complete)
            {
                for (int i = 0; i < SIZE; i++)
                {
                    blocks_[i, column]!.SetOverrideColor(color);
                }
            }

            psVerticalGuides_[column, c]?.SetActive(complete);
        }
    }

    /// <summary>Every cell on the board and free; cells of the old preview do not block.</summary>
    private bool Fits(List<(int x, int y)> cells)
    {
        for (int k = 0; k < cells.Count; k++)
        {
            var (x, y) = cells[k];
            if (!OnGrid(x, y) || IsOccupied(blocks_[y, x]))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsRowActive(int row)
    {
        for (int j = 0; j < SIZE; j++)
        {
            var block = blocks_[row, j];
            if (block == null || !block.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private bool IsColumnActive(int column)
    {
        for (int i = 0; i < SIZE; i++)
        {
            var block = blocks_[i, column];
            if (block == null || !block.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameCells(List<(int x, int y)> a, List<(int x, int y)> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int k = 0; k < a.Count; k++)
        {
            if (a[k].x != b[k].x || a[k].y != b[k].y)
            {
                return false;
            }
        }

        return true;
    }
}
