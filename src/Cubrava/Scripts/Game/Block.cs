using Cubrava.Engine;
using EngineColor = Cubrava.Engine.Color;

namespace Cubrava;

/// <summary>
/// One cell sprite: a board cell, a piece cell or a piece's shadow over its pooled life. It keeps a
/// colour, a material effect, a ghost look (the drag preview) and the time-bonus mark.
/// </summary>
public class Block : Component
{
    private static readonly EngineColor GhostTint = new(1f, 1f, 1f, 0.3f);

    private SpriteRenderer? spr_;
    private SceneObject? objBonusTime_;
    private List<Sprite> blockImages_ = new();
    private Material? matOriginal_;
    private Material? matGrayscale_;
    private Material? matHighlighted_;
    private EBlockColor color_;
    private EBlockEffect effect_ = EBlockEffect.NORMAL;
    private bool isGhost_;
    private bool isBonusTime_;

    /// <summary>One sprite per colour, indexed by the colour's value (set on the template).</summary>
    public List<Sprite> BlockImages
    {
        get => blockImages_;
        set => blockImages_ = value;
    }

    public Material? MatOriginal
    {
        get => matOriginal_;
        set => matOriginal_ = value;
    }

    public Material? MatGrayscale
    {
        get => matGrayscale_;
        set => matGrayscale_ = value;
    }

    public Material? MatHighlighted
    {
        get => matHighlighted_;
        set => matHighlighted_ = value;
    }

    public EBlockColor Color => color_;

    public bool IsGhost => isGhost_;

    public bool IsBonusTime => isBonusTime_;

    public EBlockEffect Effect => effect_;

    /// <summary>The board this block is a cell of, told when the block turns into a ghost or back; null off the board.</summary>
    internal Board? OnBoard { get; set; }

    /// <summary>The block's own sprite renderer (the piece tints its shadows through it).</summary>
    public SpriteRenderer? Renderer
    {
        get
        {
            if (!spr_.Exists())
            {
                spr_ = GetComponent<SpriteRenderer>();
            }

            return spr_;
        }
    }

    protected override void OnCreate()
    {
        spr_ = GetComponent<SpriteRenderer>();
        objBonusTime_ = SceneObject.Find("BonusTime");
        objBonusTime_?.SetActive(false);
    }

    public void SetColor(EBlockColor color)
    {
        color_ = color;
        Renderer!.Sprite = blockImages_[(int)color];
    }

    /// <summary>Shows another colour's sprite; the stored colour stays.</summary>
    public void SetOverrideColor(EBlockColor color)
    {
        Renderer!.Sprite = blockImages_[(int)color];
    }

    public void RestoreColor()
    {
        Renderer!.Sprite = blockImages_[(int)color_];
    }

    public void SetEffect(EBlockEffect effect)
    {
        Material? material;
        switch (effect)
        {
            case EBlockEffect.NORMAL:
                material = matOriginal_;
                break;
            case EBlockEffect.GRAYSCALE:
                material = matGrayscale_;
                break;
            case EBlockEffect.HIGHLIGHTED:
                material = matHighlighted_;
                break;
            default:
                return;
        }

        if (effect != effect_)
        {
            Renderer!.Material = material;
            effect_ = effect;
        }
    }

    public void SetGhost(bool ghost)
    {
        Renderer!.Color = ghost ? GhostTint : EngineColor.White;
        if (isGhost_ != ghost)
        {
            isGhost_ = ghost;
            OnBoard?.OnCellGhostChanged();
        }
    }

    public void SetBonusTime(bool bonusTime)
    {
        isBonusTime_ = bonusTime;
        if (!objBonusTime_.Exists())
        {
            objBonusTime_ = SceneObject.Find("BonusTime");
        }

        if (objBonusTime_ == null)
        {
            return;
        }

        var markSprite = objBonusTime_.GetComponent<SpriteRenderer>();
        if (markSprite != null)
        {
            markSprite.SortingOrder = 1;
        }

        if (bonusTime)
        {
            objBonusTime_.SetActive(true);
        }
        else
        {
            objBonusTime_.SetActive(false);

            // Rewound so the mark's animation starts from its beginning when it is shown again.
            objBonusTime_.GetComponent<TweenAnimation>()?.Rewind();
        }
    }

    /// <summary>Back to a plain cell: random colour, normal material, opaque, unmarked, on "Game" at order 0.</summary>
    public void ResetBlock()
    {
        SetColor((EBlockColor)Rng.Range(0, 7));
        SetEffect(EBlockEffect.NORMAL);
        SetGhost(false);
        SetBonusTime(false);
        Util.SetSortingLayerRecursively(SceneObject, Layers.Game, 0);
    }
}
