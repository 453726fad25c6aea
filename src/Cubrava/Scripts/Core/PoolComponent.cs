using Cubrava.Engine;

namespace Cubrava;

/// <summary>Marks a copy made by a <see cref="Cubrava.Pool"/>: which pool it belongs to and under which key.</summary>
public class PoolComponent : Component
{
    public Pool Pool { get; set; } = null!;

    public string PoolKey { get; set; } = "";

    /// <summary>True while the copy sits in its pool, false while someone has borrowed it.</summary>
    public bool IsParked { get; internal set; }
}
