using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Base of the managers that live on scene objects and survive scene loads. The first copy to be
/// created registers itself; any later copy removes its object while it is being created.
/// </summary>
public class SingletonBehaviour<T> : Component
    where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>
    /// The registered manager, or the first active one in the loaded scenes when none is registered;
    /// null when there is none. It never creates one.
    /// </summary>
    public static T? instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = GameEngine.HasCurrent ? GameEngine.Current.FindObjectOfType<T>() : null;
            }

            return _instance;
        }

        set => _instance = value;
    }

    protected override void OnCreate()
    {
        var found = instance;
        if (found != null && !ReferenceEquals(found, this))
        {
            // A second copy (a reloaded scene holds the managers again) goes before its first frame.
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        _instance = (T)this;
        SceneObject.KeepAcrossScenes = true;
    }
}
