using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Inactive copies of one template, parked under the <see cref="ResourceManager"/> object and handed
/// out by <see cref="ResourceManager"/>. An empty pool grows by one copy per request and warns.
/// </summary>
public class Pool
{
    private readonly Stack<SceneObject> stack_;
    private readonly string poolKey_;
    private readonly Prefab objectTemplate_;
    private int stackCount_;

    // Copies counted in stackCount_ but not made yet: a pool made ahead owes them until it is finished.
    private int owed_;

    public Pool(string poolKey, Prefab objectTemplate, int stackCount)
        : this(poolKey, objectTemplate, stackCount, owing: false)
    {
    }

    private Pool(string poolKey, Prefab objectTemplate, int stackCount, bool owing)
    {
        poolKey_ = poolKey;
        objectTemplate_ = objectTemplate;
        stackCount_ = stackCount;
        stack_ = new Stack<SceneObject>(Math.Max(stackCount, 0));
        owed_ = Math.Max(stackCount, 0);
        if (!owing)
        {
            MakeOwed(owed_);
        }
    }

    public string PoolKey => poolKey_;

    /// <summary>
    /// The pool's size: the copies made so far, free and handed out, and those a pool made ahead
    /// still owes (<see cref="Owed"/>), which it will make before it is handed to anyone.
    /// </summary>
    public int StackCount => stackCount_;

    /// <summary>Copies parked and free to hand out.</summary>
    public int FreeCount => stack_.Count;

    /// <summary>Copies still to be made by a pool made ahead; 0 once it is finished.</summary>
    internal int Owed => owed_;

    /// <summary>
    /// A pool that makes its copies later, through <see cref="MakeOwed"/>: it is handed to no one
    /// before it owes nothing, and is then the pool the constructor would have made.
    /// </summary>
    internal static Pool Owing(string poolKey, Prefab objectTemplate, int stackCount) =>
        new(poolKey, objectTemplate, stackCount, owing: true);

    /// <summary>Makes up to <paramref name="count"/> of the copies still owed, in the order the constructor makes them.</summary>
    internal void MakeOwed(int count)
    {
        for (; count > 0 && owed_ > 0; count--)
        {
            MakeCopy();
            owed_--;
        }
    }

    /// <summary>A free copy, still inactive; under <paramref name="parent"/> (world placement kept) when one is given.</summary>
    public SceneObject Get(SceneObject? parent)
    {
        if (stack_.Count == 0)
        {
            MakeCopy();
            stackCount_++;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get: {0} ({1}/{2})", poolKey_, stack_.Count, stackCount_));
        }

        var obj = stack_.Pop();
        var marker = obj.GetComponent<PoolComponent>();
        if (marker != null)
        {
            marker.IsParked = false;
        }

        if (parent != null)
        {
            obj.SetParent(parent, true);
        }

        return obj;
    }

    /// <summary>Deactivates the copy, resets its placement and parks it.</summary>
    public void Return(SceneObject obj)
    {
        // Parking a copy twice would hand the same object to two users later on.
        var marker = obj.GetComponent<PoolComponent>();
        if (marker != null ? marker.IsParked : stack_.Contains(obj))
        {
            Log.Error($"Pool.Return() : already in the pool => {poolKey_} ({obj.Name})");
            return;
        }

        obj.SetActive(false);
        obj.Position = System.Numerics.Vector3.Zero;
        obj.Rotation = 0f;
        obj.LocalScale = System.Numerics.Vector3.One;
        obj.SetParent(ParkingObject(), true);
        if (marker != null)
        {
            marker.IsParked = true;
        }

        stack_.Push(obj);
    }

    private static SceneObject? ParkingObject() => ResourceManager.instance?.SceneObject;

    private void MakeCopy()
    {
        var copy = objectTemplate_.Instantiate(ParkingObject(), false);
        copy.AddComponent<PoolComponent>(c =>
        {
            c.Pool = this;
            c.PoolKey = poolKey_;
            c.IsParked = true;
        });
        copy.SetActive(false);
        stack_.Push(copy);
    }
}
