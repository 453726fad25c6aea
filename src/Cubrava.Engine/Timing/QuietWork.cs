using System.Collections.Concurrent;

namespace Cubrava.Engine;

/// <summary>
/// The one queue of work for frames with time to spare, made ahead of need one small step at a
/// time: the host's uploads of what was made ready off the main thread (textures, fonts) and the
/// game's own work ahead. The desktop host runs steps after drawing a quiet frame for as long as
/// that frame can afford, the headless host only when a test asks. Work may be queued from any
/// thread; steps run on the engine's thread between frames, the first work queued first, each in
/// the engine's context; a step returns true while its work has more to do. Whoever needs the
/// result must not rely on it being done: it finishes the rest itself.
/// </summary>
public sealed class QuietWork
{
    private readonly GameEngine engine_;
    // Added to from any thread; only the engine's thread takes from it, so the first is still the
    // first when its last step is done.
    private readonly ConcurrentQueue<Func<bool>> work_ = new();
    private readonly Action runFirst_;

    internal QuietWork(GameEngine engine)
    {
        engine_ = engine;
        runFirst_ = RunFirst;
    }

    /// <summary>True while some work has steps left.</summary>
    public bool HasWork => !work_.IsEmpty;

    /// <summary>Queues work (from any thread): <paramref name="step"/> is called once per step until it returns false.</summary>
    public void Add(Func<bool> step) => work_.Enqueue(step);

    /// <summary>Runs one step of the first work queued; false when nothing was queued.</summary>
    public bool RunStep()
    {
        if (!HasWork)
        {
            return false;
        }

        engine_.RunInEngineContext(runFirst_);
        return true;
    }

    private void RunFirst()
    {
        if (!work_.TryPeek(out var step))
        {
            return;
        }

        bool more;
        try
        {
            more = step();
        }
        catch (Exception ex)
        {
            // Work made ahead is only ahead: whoever needs it makes what is missing.
            Log.Exception(ex, "Quiet work failed");
            more = false;
        }

        if (!more)
        {
            work_.TryDequeue(out _);
        }
    }
}
