using System.Globalization;
using System.Numerics;
using Cubrava.Engine;
using EngineColor = Cubrava.Engine.Color;

namespace Cubrava;

/// <summary>
/// A draggable piece: one shape in one colour, drawn with up to 5 by 5 pooled blocks and a shadow
/// copy of each. It sits in its slot, follows the finger while dragged and turns a quarter to the
/// right. The board reads <see cref="Blocks"/> and their world positions.
/// </summary>
public class BlockSet : Component
{
    private const float RotateHalfTime = 0.05f;
    private static readonly Vector3 ShadowOffset = new(0.17f, -0.19f, 0f);
    private static readonly EngineColor ShadowTint = new(0f, 0f, 0f, 0.5f);

    private bool initialized_;
    private SceneObject? blockRoot_;
    private SceneObject? shadowRoot_;
    private Block?[,]? blocks_;
    private Block?[,]? shadows_;
    private BlockSetData data_ = new();
    private EBlockColor color_;
    private List<Block> list_ = new();
    private Vector3 originPos_;
    private List<Block> shadowList_ = new();

    // 0 at rest, 1 while turning to -45 degrees, 2 while turning back from +45 degrees.
    private int rotatePhase_;
    private bool moving_;
    private Action? onFirstHalfDone_;
    private Action? onSecondHalfDone_;

    public BlockSetData Data => data_;

    public int RowCount => data_.RowCount;

    public int ColumnCount => data_.ColumnCount;

    public int[,] BlockInfos => data_.BlockInfos;

    public EBlockColor Color => color_;

    /// <summary>The shown cells in row-major order of the shape; the first is the leftmost cell of the top row.</summary>
    public List<Block> Blocks => list_;

    /// <summary>The shadows of <see cref="Blocks"/>, in the same order.</summary>
    public List<Block> Shadows => shadowList_;

    public bool IsInitialized => initialized_;

    /// <summary>A quarter turn is being animated.</summary>
    public bool IsRotating => rotatePhase_ != 0;

    /// <summary>Picked up and not yet put back in the slot.</summary>
    public bool IsMoving => moving_;

    public void SetData(BlockSetData template, EBlockColor color)
    {
        color_ = color;
        _Initialize();

        // A turn still running would otherwise turn the new shape when it reaches half-way.
        CancelRotation();
        data_.BlockInfos = template.BlockInfos;
        data_.RowCount = template.RowCount;
        data_.ColumnCount = template.ColumnCount;
        _GenerateBlocks();
    }

    public void KeepOrigin()
    {
        originPos_ = SceneObject.Position;
    }

    public void RestoreStartPosition()
    {
        moving_ = false;
        SceneObject.Position = originPos_;
        var s = GameManager.Instance?.SelectionBlocksScale ?? 1f;
        SceneObject.LocalScale = new Vector3(s, s, 1f);
        for (int i = 0; i < shadowList_.Count; i++)
        {
            shadowList_[i].SceneObject.SetActive(true);
        }
    }

    public void StartMoving()
    {
        // The board reads the cells' world positions while the piece is held: they must stand on
        // the grid, so a turn in progress ends at once.
        SettleRotation();
        moving_ = true;
        SoundManager.instance?.PlaySound("block_touch", false);
        SceneObject.LocalScale = Vector3.One;
        for (int i = 0; i < shadowList_.Count; i++)
        {
            shadowList_[i].SceneObject.SetActive(false);
        }
    }

    public void Move(Vector3 v)
    {
        if (rotatePhase_ != 0)
        {
            SettleRotation();
        }

        float h = data_.RowCount;
        SceneObject.Position = new Vector3(v.X, v.Y + h * 0.5f + LocalData.GameData.TouchCorrectionY, originPos_.Z - 5f);
    }

    public void SetBlockEffect(EBlockEffect effect)
    {
        if (blocks_ == null)
        {
            return;
        }

        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                blocks_[i, j]?.SetEffect(effect);
            }
        }
    }

    public void SetGhost(bool ghost)
    {
        if (blocks_ == null)
        {
            return;
        }

        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                blocks_[i, j]?.SetGhost(ghost);
            }
        }
    }

    /// <summary>A quarter turn clockwise in 0.1 s; the cells are rebuilt for the turned shape half-way.</summary>
    public void RotateRight()
    {
        if (!initialized_ || blockRoot_ == null || shadowRoot_ == null)
        {
            return;
        }

        // One turn at a time: a turn asked for during another finishes the first one at once.
        SettleRotation();
        if (moving_)
        {
            // A held piece is never shown half-turned: the board would snap tilted cells.
            _RightHalf();
            return;
        }

        onFirstHalfDone_ ??= OnFirstHalfDone;
        rotatePhase_ = 1;
        blockRoot_.LocalRotateTo(-45f, RotateHalfTime).SetEase(Ease.Linear).OnComplete(onFirstHalfDone_);
        shadowRoot_.LocalRotateTo(-45f, RotateHalfTime).SetEase(Ease.Linear);
    }

    public void SetSortingLayer(string layerName)
    {
        if (blocks_ == null || shadows_ == null)
        {
            return;
        }

        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                var block = blocks_[i, j];
                if (block.Exists())
                {
                    Util.SetSortingLayerRecursively(block.SceneObject, layerName, 0);
                }

                var shadow = shadows_[i, j];
                if (shadow.Exists())
                {
                    Util.SetSortingLayerRecursively(shadow.SceneObject, layerName, -1);
                }
            }
        }
    }

    /// <summary>Gives every block and shadow back to the pool; the next <see cref="SetData"/> builds them again.</summary>
    public void ReleaseBlockSet()
    {
        _GiveBlocksBack();

        rotatePhase_ = 0;
        SceneObject.DestroyImmediate(blockRoot_);
        SceneObject.DestroyImmediate(shadowRoot_);
        blockRoot_ = null;
        shadowRoot_ = null;
        blocks_ = null;
        shadows_ = null;
        data_ = new BlockSetData();
        list_ = new List<Block>();
        shadowList_ = new List<Block>();
        initialized_ = false;
    }

    /// <summary>
    /// A piece destroyed with its screen gives its blocks and shadows back to the pool, as the board
    /// does: otherwise every visit to the game screen would take new copies from the pool for good.
    /// </summary>
    protected override void OnDestroy() => _GiveBlocksBack();

    private void _GiveBlocksBack()
    {
        var pools = ResourceManager.instance;
        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                if (blocks_ != null)
                {
                    ReleaseOne(blocks_[i, j], pools);
                    blocks_[i, j] = null;
                }

                if (shadows_ != null)
                {
                    ReleaseOne(shadows_[i, j], pools);
                    shadows_[i, j] = null;
                }
            }
        }
    }

    private static void ReleaseOne(Block? block, ResourceManager? pools)
    {
        if (!block.Exists())
        {
            return;
        }

        block.ResetBlock();
        if (pools.Exists())
        {
            pools.Return(block.SceneObject);
        }
    }

    private void _Initialize()
    {
        if (initialized_)
        {
            return;
        }

        data_ = new BlockSetData();
        list_ = new List<Block>();
        shadowList_ = new List<Block>();
        blockRoot_ = MakeRoot("Blocks");
        shadowRoot_ = MakeRoot("Shadows");
        blocks_ = new Block?[Constants.BLOCK_MAX, Constants.BLOCK_MAX];
        shadows_ = new Block?[Constants.BLOCK_MAX, Constants.BLOCK_MAX];

        var pools = ResourceManager.instance;
        var origin = SceneObject.Position;
        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                var block = TakeBlock(pools, blockRoot_, origin, string.Format(CultureInfo.InvariantCulture, "Block ({0}, {1})", i, j), 0);
                blocks_[i, j] = block;

                var shadow = TakeBlock(pools, shadowRoot_, origin, string.Format(CultureInfo.InvariantCulture, "Shadow ({0}, {1})", i, j), -1);
                if (shadow?.Renderer != null)
                {
                    shadow.Renderer.Color = ShadowTint;
                }

                shadows_[i, j] = shadow;
            }
        }

        shadowRoot_.Position = new Vector3(origin.X + ShadowOffset.X, origin.Y + ShadowOffset.Y, 0f);
        initialized_ = true;
    }

    private SceneObject MakeRoot(string name)
    {
        var root = new SceneObject(name, SceneObject);
        root.LocalPosition = Vector3.Zero;
        root.LocalScale = Vector3.One;
        return root;
    }

    private static Block? TakeBlock(ResourceManager? pools, SceneObject parent, Vector3 origin, string name, int order)
    {
        if (pools == null)
        {
            Log.Error("BlockSet: ResourceManager not found");
            return null;
        }

        var obj = pools.Get("Block", parent);
        if (obj == null)
        {
            return null;
        }

        obj.Position = origin;
        obj.LocalScale = Vector3.One;
        obj.Name = name;
        obj.Tag = Layers.Floating;
        Util.SetSortingLayerRecursively(obj, obj.Tag, order);
        return obj.GetComponent<Block>();
    }

    private void _GenerateBlocks()
    {
        list_.Clear();
        shadowList_.Clear();
        if (blocks_ == null || shadows_ == null)
        {
            return;
        }

        int h = data_.RowCount;
        int w = data_.ColumnCount;
        var cells = data_.BlockInfos;
        for (int i = 0; i < Constants.BLOCK_MAX; i++)
        {
            for (int j = 0; j < Constants.BLOCK_MAX; j++)
            {
                var block = blocks_[i, j];
                var shadow = shadows_[i, j];
                bool filled = i < h && j < w && cells[i, j] > 0;
                float x = (2 * j - w + 1) * Constants.BOARD_POSITION_SCALE;
                float y = (h - 2 * i - 1) * Constants.BOARD_POSITION_SCALE;
                if (block != null)
                {
                    block.SetEffect(EBlockEffect.NORMAL);
                    block.SetColor(color_);
                    Place(block.SceneObject, x, y, filled);
                    if (filled)
                    {
                        list_.Add(block);
                    }
                }

                if (shadow != null)
                {
                    shadow.SetColor(color_);
                    Place(shadow.SceneObject, x, y, filled);
                    if (filled)
                    {
                        shadowList_.Add(shadow);
                    }
                }
            }
        }
    }

    private static void Place(SceneObject obj, float x, float y, bool shown)
    {
        obj.LocalPosition = new Vector3(x, y, obj.LocalPosition.Z);
        obj.SetActive(shown);
    }

    private void _RightHalf()
    {
        int h = data_.RowCount;
        int w = data_.ColumnCount;
        var old = data_.BlockInfos;
        var turned = new int[w, h];
        for (int i = 0; i < h; i++)
        {
            for (int j = 0; j < w; j++)
            {
                turned[j, h - 1 - i] = old[i, j];
            }
        }

        // A new grid: the template's own grid is shared and never written.
        data_.BlockInfos = turned;
        data_.RowCount = w;
        data_.ColumnCount = h;
        _GenerateBlocks();
    }

    private void OnFirstHalfDone()
    {
        if (rotatePhase_ != 1 || blockRoot_ == null || shadowRoot_ == null)
        {
            return;
        }

        shadowRoot_.KillTweens();
        blockRoot_.LocalRotation = 0f;
        shadowRoot_.LocalRotation = 0f;
        _RightHalf();
        blockRoot_.LocalRotation = 45f;
        shadowRoot_.LocalRotation = 45f;
        onSecondHalfDone_ ??= OnSecondHalfDone;
        rotatePhase_ = 2;
        blockRoot_.LocalRotateTo(0f, RotateHalfTime).SetEase(Ease.Linear).OnComplete(onSecondHalfDone_);
        shadowRoot_.LocalRotateTo(0f, RotateHalfTime).SetEase(Ease.Linear);
    }

    private void OnSecondHalfDone()
    {
        if (rotatePhase_ == 2)
        {
            rotatePhase_ = 0;
        }
    }

    /// <summary>Ends a turn in progress at once, in its final shape and upright.</summary>
    private void SettleRotation()
    {
        if (rotatePhase_ == 0)
        {
            return;
        }

        bool halfDone = rotatePhase_ == 2;
        CancelRotation();
        if (!halfDone)
        {
            _RightHalf();
        }
    }

    /// <summary>Stops a turn in progress and stands the roots upright, leaving the shape as it is.</summary>
    private void CancelRotation()
    {
        if (rotatePhase_ == 0)
        {
            return;
        }

        rotatePhase_ = 0;
        if (blockRoot_ != null)
        {
            blockRoot_.KillTweens();
            blockRoot_.LocalRotation = 0f;
        }

        if (shadowRoot_ != null)
        {
            shadowRoot_.KillTweens();
            shadowRoot_.LocalRotation = 0f;
        }
    }
}
