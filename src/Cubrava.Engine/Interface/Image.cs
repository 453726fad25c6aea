namespace Cubrava.Engine;

/// <summary>An interface image: a sprite (or a plain colour) over its rect, with a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>For horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 top, clockwise.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }
}
