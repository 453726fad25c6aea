using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The play field. There is no separate occupancy array: the board is an 8 by 8 grid of pooled
/// cell blocks, and a cell is filled when its block is active and not a ghost. Around the grid it
/// keeps pre-built grids of pooled effects per cell or line and colour, taken once when the board
/// first runs and given back when it is destroyed.
/// </summary>
public partial class Board : Component
{
    private const int SIZE = Constants.BOARD_SIZE;
    private const int COLORS = (int)EBlockColor.Max;

    // Cell pitch: a cell centre lies BOARD_POSITION_SCALE from each of its borders.
    private const float CELL = Constants.BOARD_POSITION_SCALE * 2f;

    private static readonly Vector3 GuideScale = new(0.72f, 0.65f, 1f);
    private static readonly Vector3 RemoveScale = new(0.72f, 0.72f, 1f);
    private const float COLUMN_TURN = 90f;

    private static readonly string[] DropKeys = ColorKeys("FX_BlockDrop_{0}");
    private static readonly string[] GuideKeys = ColorKeys("FX_Guide_{0}_01");
    private static readonly string[] RemoveKeys = ColorKeys("FX_Removal_{0}_01");
    private static readonly string[] RemainKeys = ColorKeys("FX_RemainingRemoval_{0}");

    private Block?[,] blocks_ = new Block?[SIZE, SIZE];
    private SceneObject?[,,] psDrops_ = new SceneObject?[SIZE, SIZE, COLORS];
    private SceneObject?[,] psHorizonalGuides_ = new SceneObject?[SIZE, COLORS];
    private SceneObject?[,] psVerticalGuides_ = new SceneObject?[SIZE, COLORS];
    private SceneObject?[,] psHorizonalRemoves_ = new SceneObject?[SIZE, COLORS];
    private SceneObject?[,] psVerticalRemoves_ = new SceneObject?[SIZE, COLORS];
    private SceneObject?[,,] psRemains_ = new SceneObject?[SIZE, SIZE, COLORS];
    private List<(int x, int y)> floatingBlocks_ = new();
    private int remainedBlockCount_;
    private readonly StringBuilder sb_ = new();

    // The fit test's board bits, and the version of the cells' parent they were read at.
    private SceneObject? blocksRoot_;
    private ulong occupied_;
    private int occupiedVersion_;
    private bool occupiedKnown_;

    // The snapped cells of the current drag frame; swapped with floatingBlocks_ when they changed.
    private List<(int x, int y)> snapScratch_ = new();

    /// <summary>The cells, [row, column], row 0 at the top.</summary>
    public Block?[,] Blocks => blocks_;

    public int RemainedBlockCount => remainedBlockCount_;

    protected override void OnCreate()
    {
        Log.Info("Board.OnCreate()");
        blocks_ = new Block?[SIZE, SIZE];
        floatingBlocks_ = new List<(int x, int y)>();
    }

    protected override void OnStart()
    {
        Log.Info("Board.OnStart()");
        var pools = ResourceManager.instance;
        if (pools == null)
        {
            Log.Error("Board: ResourceManager not found");
            return;
        }

        pools.Initialize();

        var blocksRoot = MakeChild("Blocks");
        blocksRoot_ = blocksRoot;
        occupiedKnown_ = false;
        var dropsRoot = MakeChild("Drops");
        var guidesRoot = MakeChild("Guides");
        var removesRoot = MakeChild("Removes");
        var remainsRoot = MakeChild("Remains");
        float boardY = SceneObject.Position.Y;

        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                var obj = pools.Get("Block", blocksRoot);
                if (obj == null)
                {
                    continue;
                }

                obj.Position = CellCenter(i, j, boardY);
                obj.LocalScale = Vector3.One;
                obj.Name = string.Format(CultureInfo.InvariantCulture, "Block [{0}, {1}]", i, j);
                var block = obj.GetComponent<Block>();
                block?.SetColor((EBlockColor)Rng.Range(0, COLORS));
                if (block != null)
                {
                    block.OnBoard = this;
                }

                Place(obj, Layers.Game);
                blocks_[i, j] = block;
            }
        }

        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                for (int c = 0; c < COLORS; c++)
                {
                    psDrops_[i, j, c] = TakeEffect(pools, DropKeys[c], dropsRoot, CellCenter(i, j, boardY), null, 0f,
                        string.Format(CultureInfo.InvariantCulture, "Drop {0}x{1} {2}", i, j, (EBlockColor)c), true);
                }
            }
        }

        for (int i = 0; i < SIZE; i++)
        {
            for (int c = 0; c < COLORS; c++)
            {
                psHorizonalGuides_[i, c] = TakeEffect(pools, GuideKeys[c], guidesRoot, RowCenter(i, boardY), GuideScale, 0f,
                    string.Format(CultureInfo.InvariantCulture, "Guide Row{0} {1}", i, (EBlockColor)c), false);
                psVerticalGuides_[i, c] = TakeEffect(pools, GuideKeys[c], guidesRoot, ColumnCenter(i, boardY), GuideScale, COLUMN_TURN,
                    string.Format(CultureInfo.InvariantCulture, "Guide Col{0} {1}", i, (EBlockColor)c), false);
            }
        }

        for (int i = 0; i < SIZE; i++)
        {
            for (int c = 0; c < COLORS; c++)
            {
                psHorizonalRemoves_[i, c] = TakeEffect(pools, RemoveKeys[c], removesRoot, RowCenter(i, boardY), RemoveScale, 0f,
                    string.Format(CultureInfo.InvariantCulture, "Remove Row{0} {1}", i, (EBlockColor)c), true);
                psVerticalRemoves_[i, c] = TakeEffect(pools, RemoveKeys[c], removesRoot, ColumnCenter(i, boardY), RemoveScale, COLUMN_TURN,
                    string.Format(CultureInfo.InvariantCulture, "Remove Col{0} {1}", i, (EBlockColor)c), true);
            }
        }

        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                for (int c = 0; c < COLORS; c++)
                {
                    psRemains_[i, j, c] = TakeEffect(pools, RemainKeys[c], remainsRoot, CellCenter(i, j, boardY), null, 0f,
                        string.Format(CultureInfo.InvariantCulture, "Remain {0}x{1} {2}", i, j, (EBlockColor)c), true);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        var pools = ResourceManager.instance;
        blocksRoot_ = null;
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                var block = blocks_[i, j];
                if (block.Exists())
                {
                    block.OnBoard = null;
                    block.ResetBlock();
                    GiveBack(pools, block.SceneObject);
                }

                blocks_[i, j] = null;
                for (int c = 0; c < COLORS; c++)
                {
                    GiveBack(pools, psDrops_[i, j, c]);
                    psDrops_[i, j, c] = null;
                    GiveBack(pools, psRemains_[i, j, c]);
                    psRemains_[i, j, c] = null;
                }
            }
        }

        for (int i = 0; i < SIZE; i++)
        {
            for (int c = 0; c < COLORS; c++)
            {
                GiveBack(pools, psHorizonalGuides_[i, c]);
                psHorizonalGuides_[i, c] = null;
                GiveBack(pools, psVerticalGuides_[i, c]);
                psVerticalGuides_[i, c] = null;
                GiveBack(pools, psHorizonalRemoves_[i, c]);
                psHorizonalRemoves_[i, c] = null;
                GiveBack(pools, psVerticalRemoves_[i, c]);
                psVerticalRemoves_[i, c] = null;
            }
        }
    }

    // ---- whole-board operations ----

    /// <summary>Empties every cell and resets it (a random colour is kept for the new-game animation).</summary>
    public void ClearBoard()
    {
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                var block = blocks_[i, j];
                if (block != null)
                {
                    block.SceneObject.SetActive(false);
                    block.ResetBlock();
                }
            }
        }
    }

    /// <summary>Takes the drag preview away: ghosts go, override colours and effects are dropped.</summary>
    public void RestoreBoard()
    {
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                var block = blocks_[i, j];
                if (block == null)
                {
                    continue;
                }

                if (block.IsGhost)
                {
                    block.SetGhost(false);
                    block.SceneObject.SetActive(false);
                }

                block.RestoreColor();
                block.SetEffect(EBlockEffect.NORMAL);
            }
        }
    }

    public void SetActiveRow(int row, bool active)
    {
        for (int j = 0; j < SIZE; j++)
        {
            blocks_[row, j]?.SceneObject.SetActive(active);
        }
    }

    public void ClearGuideEffects()
    {
        for (int i = 0; i < SIZE; i++)
        {
            for (int c = 0; c < COLORS; c++)
            {
                psHorizonalGuides_[i, c]?.SetActive(false);
                psVerticalGuides_[i, c]?.SetActive(false);
            }
        }
    }

    // ---- geometry ----

    /// <summary>The cell under a world point (x = column, y = row); points off the grid give indices outside 0..7.</summary>
    public (int x, int y) _GetBoardCoordinate(Vector3 position)
    {
        float boardY = SceneObject.Position.Y;
        int x = (int)MathF.Floor((position.X / CELL) + 4f);
        int y = (int)MathF.Floor(4f - ((position.Y - boardY) / CELL));
        return (x, y);
    }

    private static Vector3 CellCenter(int row, int column, float boardY) =>
        new((2 * column - 7) * Constants.BOARD_POSITION_SCALE, ((7 - 2 * row) * Constants.BOARD_POSITION_SCALE) + boardY, 0f);

    private static Vector3 RowCenter(int row, float boardY) =>
        new(0f, ((7 - 2 * row) * Constants.BOARD_POSITION_SCALE) + boardY, 0f);

    private static Vector3 ColumnCenter(int column, float boardY) =>
        new((2 * column - 7) * Constants.BOARD_POSITION_SCALE, boardY, 0f);

    // ---- the drag preview ----

    /// <summary>
    /// Shows where the dragged piece would land and which rows and columns it would complete.
    /// Rebuilt only when the snapped cells change; nothing is shown while the piece does not fit.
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

        for (int k = 0; k < snapped.Count; k++)
        {
            var (x, y) = snapped[k];
            if (!OnGrid(x, y) || IsOccupied(blocks_[y, x]))
            {
                RestoreBoard();
                ClearGuideEffects();
                return;
            }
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

        var manager = GameManager.Instance;
        if (manager.Exists() && manager.GameMode == EGameMode.TUTORIAL)
        {
            var (x, y) = floatingBlocks_[0];
            switch (manager.TutorialPhase)
            {
                case 0 when x != 3 || y != 4:
                case 1 when x != 2 || y != 2:
                    return false;
            }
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

    // ---- counts ----

    public int GetBlockCount()
    {
        int count = 0;
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                if (IsOccupied(blocks_[i, j]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public int SetRemainedBlockCount()
    {
        remainedBlockCount_ = GetBlockCount();
        return remainedBlockCount_;
    }

    // ---- helpers ----

    private static bool OnGrid(int x, int y) => (uint)x < SIZE && (uint)y < SIZE;

    private static bool IsOccupied([NotNullWhen(true)] Block? block) => block != null && block.SceneObject.ActiveSelf && !block.IsGhost;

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

    private SceneObject MakeChild(string name)
    {
        var child = new SceneObject(name, SceneObject);
        child.LocalPosition = Vector3.Zero;
        child.LocalScale = Vector3.One;
        return child;
    }

    private static void Place(SceneObject obj, string tag)
    {
        obj.Tag = tag;
        Util.SetSortingLayerRecursively(obj, tag, 0);
    }

    private static SceneObject? TakeEffect(ResourceManager pools, string key, SceneObject parent, Vector3 position,
        Vector3? localScale, float rotation, string name, bool selfEnding)
    {
        var obj = pools.Get(key, parent);
        if (obj == null)
        {
            return null;
        }

        obj.Position = position;
        if (localScale.HasValue)
        {
            obj.LocalScale = localScale.Value;
        }

        if (rotation != 0f)
        {
            obj.LocalRotation = rotation;
        }

        obj.Name = name;
        Place(obj, Layers.FX1);
        if (selfEnding && obj.GetComponent<ParticleAutoDeactivateComponent>() == null)
        {
            obj.AddComponent<ParticleAutoDeactivateComponent>();
        }

        return obj;
    }

    private static void GiveBack(ResourceManager? pools, SceneObject? obj)
    {
        if (obj.Exists() && pools.Exists())
        {
            pools.Return(obj);
        }
    }

    private static string[] ColorKeys(string format)
    {
        var keys = new string[COLORS];
        for (int c = 0; c < COLORS; c++)
        {
            keys[c] = string.Format(CultureInfo.InvariantCulture, format, (EBlockColor)c);
        }

        return keys;
    }
}
