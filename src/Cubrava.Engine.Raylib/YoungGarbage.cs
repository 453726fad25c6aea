namespace Cubrava.Engine.Windowing;

/// <summary>
/// The youngest generation of the collected heap, collected by the host in a quiet frame once
/// <see cref="Budget"/> bytes were allocated since the last collection. The collector sizes its
/// own budget by the processor's cache: tens of MB on a large one, which a game that makes a few
/// KB of garbage a frame takes minutes to fill, the heap's memory growing all that time. Collected
/// here, the heap stays within the budget of what is live, and the collection (a fraction of a
/// millisecond) comes in a frame with time to spare instead of in whichever frame fills the budget.
/// </summary>
internal sealed class YoungGarbage
{
    /// <summary>What may be allocated between two collections.</summary>
    public const long Budget = 2 << 20;

    private readonly Func<long> allocated_;
    private readonly Func<int> collections_;
    private readonly Action collect_;
    private long since_;
    private int seen_;

    public YoungGarbage()
        : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0), static () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    /// <summary>For tests: the bytes allocated so far, the young collections so far, and a collection.</summary>
    internal YoungGarbage(Func<long> allocated, Func<int> collections, Action collect)
    {
        allocated_ = allocated;
        collections_ = collections;
        collect_ = collect;
        since_ = allocated();
        seen_ = collections();
    }

    /// <summary>In a quiet frame: collects if the budget is spent since the last collection (the collector's own counts too); true if it did.</summary>
    public bool Step()
    {
        long now = allocated_();
        int count = collections_();
        if (count != seen_)
        {
            seen_ = count;
            since_ = now;
            return false;
        }

        if (now - since_ < Budget)
        {
            return false;
        }

        collect_();
        seen_ = collections_();
        since_ = allocated_();
        return true;
    }
}
