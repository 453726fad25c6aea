namespace Cubrava.Engine;

/// <summary>Something drawn in world space that sorts by layer and order.</summary>
public interface ISorted
{
    string SortingLayerName { get; set; }

    int SortingOrder { get; set; }
}
