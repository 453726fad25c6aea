using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game's keyed pools of cells, pieces, effects and texts, built once per process on the
/// manager's object (which survives scene loads) and reached through <c>instance</c>.
/// </summary>
public class ResourceManager : SingletonBehaviour<ResourceManager>
{
    /// <summary>Every pooled template with its pool's size, in the order the pools are built.</summary>
    public static readonly IReadOnlyList<(string Path, int Count)> PoolTable = BuildPoolTable();

    /// <summary>
    /// The pools whose copies are not all made up front: how many are made ahead and how many free
    /// copies are kept made after that (topped up in quiet work); the rest of the pool's size is
    /// owed, and a copy owed is made when it is got. Play holds at most 264 cells at once (the
    /// board's 64 and the tutorial's guide and three pieces of 25 cells and 25 shadows each; 214 in
    /// classic and time attack); 50 more, one piece, are made ahead and kept spare. The board holds
    /// one red drop effect per cell. Every other pool is held whole by the board, or is too small to
    /// matter, and is made whole.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Ahead, int Spare)> PartlyMade =
        new Dictionary<string, (int Ahead, int Spare)>(StringComparer.Ordinal)
        {
            ["Block"] = (314, 50),
            ["FX_BlockDrop_Red"] = (72, 8),
        };

    private bool initialized_;
    private Dictionary<string, Pool>? dict_;

    // Pools being made ahead, in the table's order (null where a template is missing); Initialize takes them over.
    private List<Pool?>? ahead_;
    private Func<bool>? aheadStep_;

    // The pools in the table's order once built, and the quiet work that keeps their spare copies made.
    private List<Pool>? pools_;
    private Func<bool>? topUpStep_;
    private bool topUpQueued_;

    public bool IsInitialized => initialized_;

    /// <summary>Copies made up front for the table's row <paramref name="row"/>: its whole size unless it is made partly.</summary>
    public static int MadeAheadCount(int row)
    {
        var count = PoolTable[row].Count;
        return PartOf(row) is { } part ? Math.Min(part.Ahead, count) : count;
    }

    // The table row's entry in PartlyMade, or null when its pool is made whole.
    private static (int Ahead, int Spare)? PartOf(int row) =>
        PartlyMade.TryGetValue(KeyOf(PoolTable[row].Path), out var part) ? part : null;

    /// <summary>The key of a pooled template's resource path: its last part.</summary>
    public static string KeyOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Makes the pools' copies ahead, one copy per step of the engine's quiet work, so that the frame
    /// that first calls <see cref="Initialize"/> only finishes what is left. The pools, their copies
    /// and their order come out as Initialize alone would make them, and nothing can be got before it.
    /// </summary>
    public void MakeAhead()
    {
        if (initialized_ || ahead_ != null)
        {
            return;
        }

        ahead_ = new List<Pool?>(PoolTable.Count);
        aheadStep_ ??= MakeAheadStep;
        Engine.QuietWork.Add(aheadStep_);
    }

    /// <summary>Copies made ahead and not yet taken over by <see cref="Initialize"/>.</summary>
    internal int MadeAhead
    {
        get
        {
            int made = 0;
            if (ahead_ != null)
            {
                foreach (var pool in ahead_)
                {
                    made += pool == null ? 0 : pool.Made;
                }
            }

            return made;
        }
    }

    private bool MakeAheadStep()
    {
        // Initialize has taken over, or the copies would have nowhere to be parked.
        if (initialized_ || ahead_ == null || !ReferenceEquals(instance, this))
        {
            return false;
        }

        int row = ahead_.Count - 1;
        var current = row >= 0 ? ahead_[row] : null;
        if (current != null && current.Made < MadeAheadCount(row))
        {
            current.MakeOwed(1);
            return true;
        }

        if (ahead_.Count == PoolTable.Count)
        {
            Log.Info($"ResourceManager: {MadeAhead} copies made ahead");
            return false;
        }

        ahead_.Add(OwingPool(ahead_.Count));
        return true;
    }

    /// <summary>The pool of the table's row <paramref name="row"/>, its copies still owed; null when its template is missing.</summary>
    private Pool? OwingPool(int row)
    {
        var (path, count) = PoolTable[row];
        var template = Engine.Resources.Load(path);
        if (template == null)
        {
            return null;
        }

        var pool = Pool.Owing(template.Name, template, count);
        pool.Spare = PartOf(row)?.Spare ?? 0;
        return pool;
    }

    /// <summary>Builds the pools on the first call; later calls only log.</summary>
    public void Initialize()
    {
        Log.Info("ResourceManager.Initialize()");
        if (initialized_)
        {
            return;
        }

        dict_ = new Dictionary<string, Pool>(PoolTable.Count, StringComparer.Ordinal);
        pools_ = new List<Pool>(PoolTable.Count);
        var ahead = ahead_;
        ahead_ = null;
        for (int i = 0; i < PoolTable.Count; i++)
        {
            // Begun ahead or not, the copies it makes up front are all made here, in the table's order.
            var pool = ahead != null && i < ahead.Count && ahead[i] is { } made ? made : OwingPool(i);
            if (pool == null)
            {
                // Nothing to copy: the key stays unknown, so every Get of it reports itself.
                Log.Error("ResourceManager.Initialize() : template not found => " + PoolTable[i].Path);
                continue;
            }

            pool.MakeOwed(MadeAheadCount(i) - pool.Made);
            dict_[pool.PoolKey] = pool;
            pools_.Add(pool);
        }

        initialized_ = true;
    }

    /// <summary>
    /// Makes one copy for the first pool, in the table's order, that has fewer spare copies parked
    /// than it keeps; false once none has.
    /// </summary>
    private bool TopUpStep()
    {
        if (pools_ != null && ReferenceEquals(instance, this))
        {
            foreach (var pool in pools_)
            {
                if (pool.NeedsCopies)
                {
                    pool.MakeOwed(1);
                    return true;
                }
            }
        }

        topUpQueued_ = false;
        return false;
    }

    /// <summary>A copy from the pool of the key, inactive, under <paramref name="parent"/> when given; null for an unknown key.</summary>
    public SceneObject? Get(string key, SceneObject? parent)
    {
        if (dict_ == null || !dict_.TryGetValue(key, out var pool))
        {
            Log.Error("ResourceManager.Get() : key not found => " + key);
            return null;
        }

        var copy = pool.Get(parent);
        if (pool.NeedsCopies && !topUpQueued_)
        {
            topUpQueued_ = true;
            topUpStep_ ??= TopUpStep;
            Engine.QuietWork.Add(topUpStep_);
        }

        return copy;
    }

    /// <summary>Gives a copy back to the pool named by its <see cref="PoolComponent"/>.</summary>
    public void Return(SceneObject obj)
    {
        var marker = obj.GetComponent<PoolComponent>();
        if (marker == null)
        {
            Log.Error("Pool.Return() : PoolComponent not found");
            return;
        }

        if (dict_ == null || !dict_.TryGetValue(marker.PoolKey, out var pool))
        {
            Log.Error("ResourceManager.Return() : key not found => " + marker.PoolKey);
            return;
        }

        pool.Return(obj);
    }

    /// <summary>The pool of a key, or null.</summary>
    public Pool? GetPool(string key) => dict_ != null && dict_.TryGetValue(key, out var pool) ? pool : null;

    private static (string Path, int Count)[] BuildPoolTable()
    {
        var colors = BlockColorNames.All;
        var rows = new List<(string, int)>
        {
            ("Prefabs/Block", 664),
            ("Prefabs/BlockSet", 8),
        };

        for (int c = 0; c < colors.Length; c++)
        {
            rows.Add(("Prefabs/FX/FX_BlockDrop_" + colors[c], c == 0 ? 300 : 64));
        }

        for (int c = 0; c < colors.Length; c++)
        {
            rows.Add(("Prefabs/FX/FX_Guide_" + colors[c] + "_01", 16));
        }

        for (int c = 0; c < colors.Length; c++)
        {
            rows.Add(("Prefabs/FX/FX_Removal_" + colors[c] + "_01", 16));
        }

        for (int c = 0; c < colors.Length; c++)
        {
            rows.Add(("Prefabs/FX/FX_RemainingRemoval_" + colors[c], 64));
        }

        rows.Add(("Prefabs/Text/TMP_Typo_Good", 3));
        rows.Add(("Prefabs/Text/TMP_Typo_Great", 3));
        rows.Add(("Prefabs/Text/TMP_Typo_Excellent", 3));
        rows.Add(("Prefabs/Text/TMP_Typo_Amazing", 3));
        rows.Add(("Prefabs/Text/TMP_Typo_Incredible", 3));
        rows.Add(("Prefabs/Text/TMP_Typo_Score", 1));
        rows.Add(("Prefabs/Text/TMP_Typo_Plus", 1));
        rows.Add(("Prefabs/Text/TMP_ComboSet", 1));
        rows.Add(("Prefabs/FX/FX_ReviveCount", 1));
        rows.Add(("Prefabs/BonusTime", 3));
        rows.Add(("Prefabs/FX/FX_Burst_BingBing_01", 3));
        rows.Add(("Prefabs/FX/FX_Charging", 3));
        return rows.ToArray();
    }
}
