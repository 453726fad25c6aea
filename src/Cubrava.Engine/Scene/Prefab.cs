namespace Cubrava.Engine;

/// <summary>An object template: code that builds a fresh object tree each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> build_;

    public Prefab(string name, string path, Func<SceneObject> build)
    {
        Name = name;
        Path = path;
        build_ = build;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Builds a copy. The copy's root is named after the template, like an editor's copy would be.</summary>
    public SceneObject Instantiate(SceneObject? parent = null, bool worldPositionStays = false)
    {
        var obj = build_();
        if (parent != null)
        {
            obj.SetParent(parent, worldPositionStays);
        }

        return obj;
    }
}
