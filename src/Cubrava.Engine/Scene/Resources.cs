/*
 * Keeps no state: each call goes to the registry of whichever engine is current then.
 */
namespace Cubrava.Engine;

/// <summary>Static access to the running engine's resources.</summary>
public static class Resources
{
    public static Prefab? Load(string path) => GameEngine.Current.Resources.Load(path);

    public static string? LoadText(string path) => GameEngine.Current.Resources.LoadText(path);

    /// <summary>
    /// Null for an unregistered path; under a parent, local rather than world placement is kept.
    /// </summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent = null) =>
        GameEngine.Current.Resources.Load(path)?.Instantiate(parent);
}
