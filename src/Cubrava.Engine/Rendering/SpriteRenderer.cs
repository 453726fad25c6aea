using System.Numerics;

namespace Cubrava.Engine;

/// <summary>Draws a sprite at its object's transform, tinted, with a material effect.</summary>
public sealed class SpriteRenderer : Component, ISorted
{
    private SortingLayerRef layer_ = new(SortingLayers.Default);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    public MaterialEffect Effect => Material?.Effect ?? MaterialEffect.Normal;

    public string SortingLayerName
    {
        get => layer_.Name;
        set => layer_ = new(value);
    }

    public int SortingLayerIndex => layer_.Index;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is drawn at this size in world units (before the object's scale).</summary>
    public Vector2? Size { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}
