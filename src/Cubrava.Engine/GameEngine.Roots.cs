namespace Cubrava.Engine;

// The scene's root objects and the lookups over them.
public sealed partial class GameEngine
{
    internal void AddRoot(SceneObject o) => roots_.Add(o);

    internal void RemoveRoot(SceneObject o) => roots_.Remove(o);

    internal int RootIndex(SceneObject o) => roots_.IndexOf(o);

    internal void ClearSceneObjects()
    {
        var doomed = new List<SceneObject>();
        foreach (var r in roots_)
        {
            if (!r.KeepAcrossScenes)
            {
                doomed.Add(r);
            }
        }

        foreach (var r in doomed)
        {
            DestroyNow(r);
        }

        Tweens.KillDead();
    }

    /// <summary>The first active object with the exact name, searched depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < roots_.Count; i++)
        {
            var found = FindActive(roots_[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;

        static SceneObject? FindActive(SceneObject o, string name)
        {
            if (!o.IsAlive || !o.ActiveSelf)
            {
                return null;
            }

            if (o.Name == name)
            {
                return o;
            }

            for (int i = 0; i < o.ChildCount; i++)
            {
                var f = FindActive(o.GetChild(i), name);
                if (f != null)
                {
                    return f;
                }
            }

            return null;
        }
    }

    /// <summary>The first component of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        // Inactive subtrees are skipped by GetComponentInChildren; a disabled component still counts.
        for (int i = 0; i < roots_.Count; i++)
        {
            var c = roots_[i].GetComponentInChildren<T>(false);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots_.Count; i++)
        {
            roots_[i].GetComponentsInChildren(includeInactive, list);
        }

        return list;
    }
}
