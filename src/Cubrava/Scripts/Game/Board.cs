/*
 * Builds the field from pooled objects and keeps its basic operations. OnStart takes the cell
 * blocks and effects and stores them in arrays, and the board's other methods then switch,
 * recolour and count those same objects instead of creating new ones. An entry stays null when its
 * object could not be taken, so the loops here skip nulls. Cells are indexed [row, column], while
 * coordinate pairs are (x = column, y = row), so a pair has to be swapped before it indexes the
 * grid. OnDestroy hands the objects back and empties the arrays.
 */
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
/// first runs and given back when it is destroyed. The drag preview is in Board.Preview.cs, the drop
/// and the fit test in Board.Placement.cs, line clearing in Board.Lines.cs.
/// </summary>
public partial class Board : Component
{
    private const int SIZE = Constants.BOARD_SIZE;
    /// <summary>
    /// EBlockColor.Max is 7, so it serves as the number of real colours; valid colour indices are 0
    /// to 6.
    /// </summary>
    private const int COLORS = (int)EBlockColor.Max;

    // Cell pitch: a cell centre lies BOARD_POSITION_SCALE from each of its borders.
    private const float CELL = Constants.BOARD_POSITION_SCALE * 2f;

    private static readonly Vector3 GuideScale = new(0.72f, 0.65f, 1f);
    private static readonly Vector3 RemoveScale = new(0.72f, 0.72f, 1f);
    /// <summary>
    /// Rows and columns share one effect template per colour; a column's copy differs only by this
    /// rotation and its centre.
    /// </summary>
    private const float COLUMN_TURN = 90f;

    private static readonly string[] DropKeys = ColorKeys("FX_BlockDrop_{0}");
    private static readonly string[] GuideKeys = ColorKeys("FX_Guide_{0}_01");
    private static readonly string[] RemoveKeys = ColorKeys("FX_Removal_{0}_01");
    private static readonly string[] RemainKeys = ColorKeys("FX_RemainingRemoval_{0}");

    private Block?[,] blocks_ = new Block?[SIZE, SIZE];
    private SceneObject?[,,] psDrops_ = new SceneObject?[SIZE, SIZE, COLORS];
    /// <summary>
    /// The first index of the guide and removal grids is the row for the horizontal ones and the
    /// column for the vertical ones; the second is the colour.
    /// </summary>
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

    /// <summary>
    /// Returns the stored figure without counting; SetRemainedBlockCount takes a new count.
    /// </summary>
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
        // Without the pools the method stops before anything is built, so each cell and effect
        // entry stays null.
        if (pools == null)
        {
            Log.Error("Board: ResourceManager not found");
            return;
        }

        pools.Initialize();

        var blocksRoot = MakeChild("Blocks");
        blocksRoot_ = blocksRoot;
        // The cells get a new parent here, so bits and a version read earlier do not describe
        // them.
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
                // With no object from the pool the cell stays null, and IsOccupied reads it as not
                // filled.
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
                // One effect per cell and colour comes to 8 x 8 x 7 = 448 drop effects, and the
                // remain effects below need as many; adding a colour adds 128 objects over these
                // two grids.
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
                // Guides pass false for selfEnding, so they get no auto-deactivate component here
                // and are switched off by ClearGuideEffects. The drop, removal and remain effects
                // pass true.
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
                    // The link to this board is cut and the block reset before it goes back, so
                    // whoever takes it from the pool next does not get a block still tied to a
                    // destroyed board.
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
        // Only the cells change: guide effects and the stored remained count are left as they
        // were.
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

                // A ghost is an active block with a flag. Clearing the flag alone would make
                // IsOccupied count the cell as filled, so the object is switched off as well.
                if (block.IsGhost)
                {
                    block.SetGhost(false);
                    block.SceneObject.SetActive(false);
                }

                // Runs for real blocks too, since the preview can override the colour and effect
                // of filled cells.
                block.RestoreColor();
                block.SetEffect(EBlockEffect.NORMAL);
            }
        }
    }

    /// <summary>
    /// Switches the objects only. A row switched on counts as filled wherever its blocks are not
    /// ghosts. The row must be 0 to 7, or the array access throws.
    /// </summary>
    public void SetActiveRow(int row, bool active)
    {
        for (int j = 0; j < SIZE; j++)
        {
            blocks_[row, j]?.SceneObject.SetActive(active);
        }
    }

    /// <summary>
    /// Switches off each row and column guide in each colour, so callers need not remember which
    /// were lit.
    /// </summary>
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
        // Undoes CellCenter: 4 is half the board's 8 cells. With a pitch of 1.2, x = -4.2 gives
        // -3.5 + 4 = 0.5, column 0. Floor matters left of the grid: x = -5 gives about -0.17,
        // which floors to -1, where a plain cast would give column 0. Only the board's height is
        // taken into account; the grid is centred on world x = 0.
        float boardY = SceneObject.Position.Y;
        int x = (int)MathF.Floor((position.X / CELL) + 4f);
        int y = (int)MathF.Floor(4f - ((position.Y - boardY) / CELL));
        return (x, y);
    }

    /// <summary>
    /// Centres lie an odd number of half pitches from the middle: column 0 is at -7 x 0.6 = -4.2
    /// and column 7 at 4.2. The row term is reversed so that row 0 comes out on top, 4.2 above
    /// boardY. The 7 is the board size less one and must change with it.
    /// </summary>
    private static Vector3 CellCenter(int row, int column, float boardY) =>
        new((2 * column - 7) * Constants.BOARD_POSITION_SCALE, ((7 - 2 * row) * Constants.BOARD_POSITION_SCALE) + boardY, 0f);

    private static Vector3 RowCenter(int row, float boardY) =>
        new(0f, ((7 - 2 * row) * Constants.BOARD_POSITION_SCALE) + boardY, 0f);

    private static Vector3 ColumnCenter(int column, float boardY) =>
        new((2 * column - 7) * Constants.BOARD_POSITION_SCALE, boardY, 0f);

    // ---- counts ----

    public int GetBlockCount()
    {
        // Counted afresh from the blocks on each call, giving 0 to 64. The deal divides it by 64
        // for the fill rate, so 20 filled cells give 0.3125.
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

    /// <summary>
    /// Ghosts are active while a preview shows, so the active state alone would count them as
    /// filled. The attribute lets callers use the block without another null test after a true
    /// result.
    /// </summary>
    private static bool IsOccupied([NotNullWhen(true)] Block? block) => block != null && block.SceneObject.ActiveSelf && !block.IsGhost;

    private SceneObject MakeChild(string name)
    {
        var child = new SceneObject(name, SceneObject);
        child.LocalPosition = Vector3.Zero;
        child.LocalScale = Vector3.One;
        return child;
    }

    /// <summary>
    /// The same string is both the tag and the sorting layer, and the layer is applied to child
    /// objects too.
    /// </summary>
    private static void Place(SceneObject obj, string tag)
    {
        obj.Tag = tag;
        Util.SetSortingLayerRecursively(obj, tag, 0);
    }

    /// <summary>
    /// Gives null when the pool has no object for the key. A null scale or a rotation of 0 leaves
    /// the object's own value in place, so 0 does not reset a rotation.
    /// </summary>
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
        // Pooled objects are reused and may already carry the component from an earlier use; the
        // test keeps a second one from being added.
        if (selfEnding && obj.GetComponent<ParticleAutoDeactivateComponent>() == null)
        {
            obj.AddComponent<ParticleAutoDeactivateComponent>();
        }

        return obj;
    }

    /// <summary>
    /// Does nothing when either the object or the pools are gone, so OnDestroy can pass empty
    /// entries and can run after the pools have been destroyed.
    /// </summary>
    private static void GiveBack(ResourceManager? pools, SceneObject? obj)
    {
        if (obj.Exists() && pools.Exists())
        {
            pools.Return(obj);
        }
    }

    /// <summary>
    /// The colour's enum name goes into the key: "FX_Guide_{0}_01" at index 1 gives
    /// "FX_Guide_Orange_01". Renaming a colour therefore changes the pool keys asked for.
    /// </summary>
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
