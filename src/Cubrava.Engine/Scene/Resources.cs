namespace Cubrava.Engine;

/// <summary>Static access to the running engine's resources.</summary>
public static class Resources
{
    public static Prefab? Load(string path) => Engine.Current.Resources.Load(path);

    public static string? LoadText(string path) => Engine.Current.Resources.LoadText(path);

    public static SceneObject? Instantiate(string path, SceneObject? parent = null) =>
        Engine.Current.Resources.Load(path)?.Instantiate(parent);
}
