namespace Cubrava.Engine;

/// <summary>
/// Work made ahead of need, one small step at a time, in frames with time to spare: the desktop
/// host runs steps after drawing a quiet frame for as long as that frame can afford, the headless
/// host only when a test asks. Steps run on the main thread between frames, the first work queued
/// first; a step returns true while its work has more to do. Whoever needs the result must not
/// rely on it being done: it finishes the rest itself.
/// </summary>
public sealed class QuietWork
{
    private readonly GameEngine engine_;
    private readonly List<Func<bool>> work_ = new();
    private readonly Action runFirst_;

    internal QuietWork(GameEngine engine)
    {
        engine_ = engine;
        runFirst_ = RunFirst;
    }

    /// <summary>True while some work has steps left.</summary>
    public bool HasWork => work_.Count > 0;

    /// <summary>Queues work: <paramref name="step"/> is called once per step until it returns false.</summary>
    public void Add(Func<bool> step) => work_.Add(step);

    /// <summary>Runs one step of the first work queued; false when nothing was queued.</summary>
    public bool RunStep()
    {
        if (work_.Count == 0)
        {
            return false;
        }

        engine_.RunOnMainThread(runFirst_);
        return true;
    }

    private void RunFirst()
    {
        var step = work_[0];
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
            work_.Remove(step);
        }
    }
}
