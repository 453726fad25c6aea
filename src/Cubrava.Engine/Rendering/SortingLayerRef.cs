namespace Cubrava.Engine;

/// <summary>A drawn thing's sorting layer: its name, and its place among the registered layers, found once when it is set.</summary>
internal readonly struct SortingLayerRef
{
    public SortingLayerRef(string name)
    {
        Name = name;
        Index = SortingLayers.IndexOf(name);
    }

    public string Name { get; }

    public int Index { get; }
}
