namespace Cubrava.Engine;

/// <summary>Where a component stands in the engine's list of components to update each frame.</summary>
internal enum UpdateSlot : byte
{
    /// <summary>Not in the list.</summary>
    None,

    /// <summary>In the list, updated each frame.</summary>
    Listed,

    /// <summary>Still in the list but disabled: skipped, and dropped at the next sweep unless enabled again.</summary>
    Leaving,
}
