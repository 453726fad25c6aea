using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game's keyed pools of cells, pieces, effects and texts, built once per process on the
/// manager's object (which survives scene loads) and reached through <c>instance</c>.
/// </summary>
public class ResourceManager : SingletonBehaviour<ResourceManager>
{
    /// <summary>Every pooled template with the copies made up front, in the order the pools are built.</summary>
    public static readonly IReadOnlyList<(string Path, int Count)> PoolTable = BuildPoolTable();

    private bool initialized_;
    private Dictionary<string, Pool>? dict_;

    public bool IsInitialized => initialized_;

    /// <summary>Builds the pools on the first call; later calls only log.</summary>
    public void Initialize()
    {
        Log.Info("ResourceManager.Initialize()");
        if (initialized_)
        {
            return;
        }

        dict_ = new Dictionary<string, Pool>(PoolTable.Count, StringComparer.Ordinal);
        for (int i = 0; i < PoolTable.Count; i++)
        {
            var (path, count) = PoolTable[i];
            var template = Engine.Resources.Load(path);
            if (template == null)
            {
                // Nothing to copy: the key stays unknown, so every Get of it reports itself.
                Log.Error("ResourceManager.Initialize() : template not found => " + path);
                continue;
            }

            dict_[template.Name] = new Pool(template.Name, template, count);
        }

        initialized_ = true;
    }

    /// <summary>A copy from the pool of the key, inactive, under <paramref name="parent"/> when given; null for an unknown key.</summary>
    public SceneObject? Get(string key, SceneObject? parent)
    {
        if (dict_ == null || !dict_.TryGetValue(key, out var pool))
        {
            Log.Error("ResourceManager.Get() : key not found => " + key);
            return null;
        }

        return pool.Get(parent);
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
