/*
 * Holds the colour, material and hit flag shared by drawn elements such as Image and Label.
 */
namespace Cubrava.Engine;

/// <summary>Something an interface element draws; it can take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    public MaterialEffect Effect => Material?.Effect ?? MaterialEffect.Normal;

    /// <summary>
    /// Stored in Color.A, so assigning Color replaces it too.
    /// </summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>
    /// Looked up on every read; null without a RectTransform.
    /// </summary>
    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();
}
