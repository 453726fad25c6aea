using System.Diagnostics.CodeAnalysis;

namespace Cubrava.Engine;

public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is { IsAlive: true };

    /// <summary>True when the reference is set and neither the component nor its object has been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is { IsAlive: true };

    /// <summary>Shows or hides the component's object; nothing when the component is gone.</summary>
    public static void SetActive(this Component? c, bool active)
    {
        if (c.Exists())
        {
            c.SceneObject.SetActive(active);
        }
    }
}
