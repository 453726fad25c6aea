using Cubrava.Engine;

namespace Cubrava;

/// <summary>The drop of a piece on free cells, and the test whether a shape fits anywhere on the board.</summary>
public partial class Board
{
    // ---- the drop ----

    /// <summary>Places the piece when every cell lands on a free cell (and, in the tutorial, on the demanded one).</summary>
    public bool ReleaseBlockSet(BlockSet bs)
    {
        RestoreBoard();
        floatingBlocks_.Clear();
        var cells = bs.Blocks;
        for (int k = 0; k < cells.Count; k++)
        {
            floatingBlocks_.Add(_GetBoardCoordinate(cells[k].SceneObject.Position));
        }

        for (int k = 0; k < floatingBlocks_.Count; k++)
        {
            var (x, y) = floatingBlocks_[k];
            if (!OnGrid(x, y) || (blocks_[y, x]?.SceneObject.ActiveSelf ?? false))
            {
                return false;
            }
        }

        if (floatingBlocks_.Count == 0)
        {
            return false;
        }

        if (IsRefusedByTutorial(floatingBlocks_[0]))
        {
            return false;
        }

        var color = cells[0].Color;
        int c = (int)color;
        for (int k = 0; k < floatingBlocks_.Count; k++)
        {
            var (x, y) = floatingBlocks_[k];
            var block = blocks_[y, x];
            if (block != null)
            {
                block.SetColor(color);
                block.SetGhost(false);
                block.SceneObject.SetActive(true);
            }

            psDrops_[y, x, c]?.SetActive(true);
        }

        floatingBlocks_.Clear();
        SoundManager.instance?.PlaySound("Block_Placed", false);
        return true;
    }

    /// <summary>
    /// In the tutorial the first two boards take their piece only on the spot the guide shows: the
    /// piece's first cell at column 3, row 4, then at column 2, row 2. The preview asks the same,
    /// so it never promises a drop that would be refused.
    /// </summary>
    private static bool IsRefusedByTutorial((int x, int y) first)
    {
        var manager = GameManager.Instance;
        return manager.Exists() && manager.Rules.RefusesDrop(manager, first);
    }

    // ---- fit test ----

    /// <summary>True when the shape fits on free cells somewhere (ghost cells count as free).</summary>
    public bool CheckBlockSetAnywhere(BlockSetData data)
    {
        int h = data.RowCount;
        int w = data.ColumnCount;
        if (h > SIZE || w > SIZE)
        {
            return false;
        }

        ulong occupied = OccupiedMask();
        ulong shape = data.ShapeMask;
        for (int r = 0; r <= SIZE - h; r++)
        {
            for (int c = 0; c <= SIZE - w; c++)
            {
                if ((occupied & (shape << ((r * SIZE) + c))) == 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The filled cells as bits, bit (row * 8 + column). Kept from call to call while no cell was
    /// shown, hidden, replaced or turned into a ghost or back.
    /// </summary>
    private ulong OccupiedMask()
    {
        var root = blocksRoot_;
        if (root == null)
        {
            return ReadOccupied();
        }

        int version = root.ChildrenVersion;
        if (!occupiedKnown_ || version != occupiedVersion_)
        {
            occupied_ = ReadOccupied();
            occupiedVersion_ = version;
            occupiedKnown_ = true;
        }

        return occupied_;
    }

    /// <summary>A cell of this board became a ghost or stopped being one.</summary>
    internal void OnCellGhostChanged() => occupiedKnown_ = false;

    private ulong ReadOccupied()
    {
        ulong mask = 0;
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                if (IsOccupied(blocks_[i, j]))
                {
                    mask |= 1UL << ((i * SIZE) + j);
                }
            }
        }

        return mask;
    }
}
