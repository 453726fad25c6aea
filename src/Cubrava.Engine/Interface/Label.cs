namespace Cubrava.Engine;

/// <summary>A text label. Under a canvas it lays out in its rect; in world space it sorts like a sprite.</summary>
public sealed class Label : Graphic, ISorted
{
    private SortingLayerRef layer_ = new(SortingLayers.Default);

    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Size in the object's local units (canvas units under a canvas).</summary>
    public float FontSize { get; set; } = 48;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; } = true;

    /// <summary>Shrinks the text to fit its rect's width.</summary>
    public bool AutoSize { get; set; } = true;

    public Color? OutlineColor { get; set; }

    public string SortingLayerName
    {
        get => layer_.Name;
        set => layer_ = new(value);
    }

    public int SortingLayerIndex => layer_.Index;

    public int SortingOrder { get; set; }
}
