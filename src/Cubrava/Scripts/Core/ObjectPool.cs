using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// A pool that is itself a component: it parks its copies under its own object and hands them out
/// active. The sound manager keeps its effect players in one.
/// </summary>
public class ObjectPool : Component
{
    /// <summary>What the copies are made from (set on the scene object).</summary>
    public Prefab? objectTemplate;

    /// <summary>Copies made before the first frame (set on the scene object).</summary>
    public int initialSize;

    public readonly Stack<SceneObject> instances = new();

    protected override void OnStart()
    {
        for (int i = 0; i < initialSize; i++)
        {
            var copy = CreateInstance();
            copy.SetActive(false);
            MarkParked(copy, true);
            instances.Push(copy);
        }
    }

    /// <summary>Makes one copy under the pool's object; its active state is the template's.</summary>
    public SceneObject CreateInstance()
    {
        if (objectTemplate == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] perfab Is Null", SceneObject.Name));
            throw new InvalidOperationException($"ObjectPool '{SceneObject.Name}' has no template to copy");
        }

        var copy = objectTemplate.Instantiate();
        copy.AddComponent<PooledObject>(p => p.pool = this);
        copy.SetParent(SceneObject, true);
        return copy;
    }

    /// <summary>An active copy, a parked one when there is one.</summary>
    public SceneObject GetObject()
    {
        SceneObject? obj = null;
        if (instances.Count > 0)
        {
            obj = instances.Pop();
        }

        if (!obj.Exists())
        {
            obj = CreateInstance();
        }

        MarkParked(obj, false);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Parks a copy: local scale one, inactive; its parent and position stay.</summary>
    public void ReturnObject(SceneObject obj)
    {
        var marker = obj.GetComponent<PooledObject>();
        if (marker != null ? marker.IsParked : instances.Contains(obj))
        {
            Log.Error($"[{SceneObject.Name}] ReturnObject: already in the pool => {obj.Name}");
            return;
        }

        obj.LocalScale = System.Numerics.Vector3.One;
        obj.SetActive(false);
        MarkParked(obj, true);
        instances.Push(obj);
    }

    /// <summary>Returns every active copy under the pool's object.</summary>
    public void Reset()
    {
        var active = CollectActiveCopies();
        for (int i = 0; i < active.Count; i++)
        {
            ReturnObject(active[i]);
        }
    }

    /// <summary>Forgets the parked copies and destroys the active ones.</summary>
    public void AllDestroy()
    {
        instances.Clear();
        var active = CollectActiveCopies();
        for (int i = 0; i < active.Count; i++)
        {
            SceneObject.DestroyImmediate(active[i]);
        }
    }

    private List<SceneObject> CollectActiveCopies()
    {
        var list = new List<SceneObject>();
        foreach (var d in SceneObject.Descendants())
        {
            if (d.ActiveInHierarchy && d.GetComponent<PooledObject>() != null)
            {
                list.Add(d);
            }
        }

        return list;
    }

    private static void MarkParked(SceneObject obj, bool parked)
    {
        var marker = obj.GetComponent<PooledObject>();
        if (marker != null)
        {
            marker.IsParked = parked;
        }
    }
}

/// <summary>Marks a copy made by an <see cref="ObjectPool"/>.</summary>
public class PooledObject : Component
{
    public ObjectPool? pool;

    /// <summary>True while the copy sits in its pool.</summary>
    public bool IsParked { get; internal set; }
}

/// <summary>Returns its object to its <see cref="ObjectPool"/> once <see cref="time"/> seconds have passed since it was enabled.</summary>
public class AutoKillPooled : Component
{
    public float time = 3f;

    public PooledObject? pooledObject;

    public float accTime;

    public static AutoKillPooled SetAutoKillPooled(SceneObject go, float time)
    {
        var auto = go.GetComponent<AutoKillPooled>() ?? go.AddComponent<AutoKillPooled>();
        auto.accTime = 0f;
        auto.time = time;
        return auto;
    }

    protected override void OnEnable()
    {
        accTime = 0f;
    }

    protected override void OnStart()
    {
        pooledObject = GetComponent<PooledObject>();
    }

    protected override void OnUpdate()
    {
        if (!pooledObject.Exists())
        {
            return;
        }

        accTime += Engine.Time.DeltaTime;
        if (time <= accTime)
        {
            pooledObject.pool?.ReturnObject(SceneObject);
        }
    }
}

/// <summary>Deactivates its object once <see cref="time"/> seconds have passed since it was enabled.</summary>
public class AutoDisable : Component
{
    public float time = 3f;

    public float accTime;

    protected override void OnEnable()
    {
        accTime = 0f;
    }

    protected override void OnUpdate()
    {
        accTime += Engine.Time.DeltaTime;
        if (time <= accTime)
        {
            SceneObject.SetActive(false);
        }
    }
}
