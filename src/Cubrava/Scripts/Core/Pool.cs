using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Inactive copies of one template, parked under the <see cref="ResourceManager"/> object and handed
/// out by <see cref="ResourceManager"/>. A pool may owe part of its copies: they count in its size and
/// are made when they are first needed, with no warning. A pool with nothing free and nothing owed
/// grows by one copy per request and warns.
/// </summary>
public class Pool
{
    private readonly Stack<SceneObject> stack_;
    private readonly string poolKey_;
    private readonly Prefab objectTemplate_;
    private int stackCount_;

    // Copies counted in stackCount_ but not made yet; made on demand, or ahead in quiet work.
    private int owed_;

    // Free copies kept made while the pool still owes some (see NeedsCopies).
    private int spare_;

    // The most copies handed out at once.
    private int mostOut_;

    public Pool(string poolKey, Prefab objectTemplate, int stackCount)
        : this(poolKey, objectTemplate, stackCount, owing: false)
    {
    }

    private Pool(string poolKey, Prefab objectTemplate, int stackCount, bool owing)
    {
        poolKey_ = poolKey;
        objectTemplate_ = objectTemplate;
        stackCount_ = stackCount;
        stack_ = new Stack<SceneObject>();
        owed_ = Math.Max(stackCount, 0);
        if (!owing)
        {
            MakeOwed(owed_);
        }
    }

    public string PoolKey => poolKey_;

    /// <summary>
    /// The pool's size: the copies made so far, free and handed out, and those it still owes
    /// (<see cref="Owed"/>), which it makes when they are needed.
    /// </summary>
    public int StackCount => stackCount_;

    /// <summary>Copies it can hand out without growing: those parked and those still owed.</summary>
    public int FreeCount => stack_.Count + owed_;

    /// <summary>Copies made and parked, ready to hand out.</summary>
    public int ParkedCount => stack_.Count;

    /// <summary>Copies counted in its size and not made yet.</summary>
    internal int Owed => owed_;

    /// <summary>Copies made so far, free and handed out.</summary>
    internal int Made => stackCount_ - owed_;

    /// <summary>The most copies handed out at once since the pool was made.</summary>
    public int MostOut => mostOut_;

    /// <summary>Free copies the pool keeps made while it still owes some; the quiet work tops it up.</summary>
    internal int Spare
    {
        get => spare_;
        set => spare_ = Math.Max(value, 0);
    }

    /// <summary>True while fewer than <see cref="Spare"/> copies are parked and some are still owed.</summary>
    internal bool NeedsCopies => owed_ > 0 && stack_.Count < spare_;

    /// <summary>
    /// A pool that makes its copies later, through <see cref="MakeOwed"/> or as they are got:
    /// it counts them in its size from the start.
    /// </summary>
    internal static Pool Owing(string poolKey, Prefab objectTemplate, int stackCount) =>
        new(poolKey, objectTemplate, stackCount, owing: true);

    /// <summary>Makes up to <paramref name="count"/> of the copies still owed, parked in the order they are made.</summary>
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
            if (owed_ > 0)
            {
                // Within the pool's size: one of the copies it owed.
                owed_--;
            }
            else
            {
                stackCount_++;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get: {0} ({1}/{2})", poolKey_, stack_.Count, stackCount_));
            }
        }

        var obj = stack_.Pop();
        var marker = obj.GetComponent<PoolComponent>();
        if (marker != null)
        {
            marker.IsParked = false;
        }

        mostOut_ = Math.Max(mostOut_, Made - stack_.Count);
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
