namespace Cubrava.Engine;

/// <summary>How a renderer's colours are treated: as they are, in grey, or brightened.</summary>
public enum MaterialEffect
{
    Normal,
    Grayscale,
    Highlighted,
}
