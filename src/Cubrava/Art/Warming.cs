namespace Cubrava.Art;

/// <summary>
/// The start-up's making ahead of sprites and sounds, shared between this thread and a few of the
/// thread pool's. It leaves a core or two to the thread that opens the window and builds the first
/// scene. A plain shared count hands out the items: a parallel loop would load its library, and
/// its event source and concurrent collections with it, for work this simple.
/// </summary>
internal static class Warming
{
    /// <summary>Threads making at once, the caller's included.</summary>
    internal static readonly int Workers = Math.Max(1, Environment.ProcessorCount - 2);

    /// <summary>
    /// Does the work for every item, each once, on up to <see cref="Workers"/> threads, and returns
    /// when all are done. An item whose work throws does not stop the others; its fault is thrown
    /// once they are done, with those of any other, as one <see cref="AggregateException"/>.
    /// </summary>
    internal static void ForEach<T>(IReadOnlyList<T> items, Action<T> work)
    {
        var next = -1;
        var faultsLock = new object();
        List<Exception>? faults = null;

        void Drain()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < items.Count)
            {
                try
                {
                    work(items[i]);
                }
                catch (Exception ex)
                {
                    lock (faultsLock)
                    {
                        (faults ??= new List<Exception>()).Add(ex);
                    }
                }
            }
        }

        var helpers = new Task[Math.Clamp(items.Count, 1, Workers) - 1];
        for (int k = 0; k < helpers.Length; k++)
        {
            helpers[k] = Task.Run(Drain);
        }

        Drain();
        Task.WaitAll(helpers);
        if (faults != null)
        {
            throw new AggregateException(faults);
        }
    }
}
