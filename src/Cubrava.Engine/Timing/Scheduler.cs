using System.Collections;

namespace Cubrava.Engine;

/// <summary>A delayed or repeating call; cancel it, or let its owner's destruction end it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, Action action, double due, float rate, long frame)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Rate = rate;
        Frame = frame;
    }

    internal Component? Owner { get; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal float Rate { get; }

    internal long Frame { get; }

    public bool IsActive { get; internal set; } = true;

    public void Cancel() => IsActive = false;
}

/// <summary>What a routine can wait on besides a plain <c>yield return null</c> (one frame).</summary>
public static class Wait
{
    /// <summary>Waits until the end of the current frame (after updates, tweens and tasks).</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>
    /// Waits the given game seconds, and at least one frame. The wait is read when yielded, so a
    /// routine that loops can make it once and yield the same one each time (no allocation per wait).
    /// </summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits the given real seconds, unaffected by the time scale, and at least one frame.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    internal sealed class EndOfFrameMarker
    {
    }
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public float Seconds { get; }

    public bool Realtime { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>A frame-stepped routine owned by a component. It stops when its owner is destroyed or deactivated.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack_ = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack_.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; set; } = double.NegativeInfinity;

    internal bool ResumeRealtime { get; set; }

    internal long ResumeFrame { get; set; }

    internal Func<bool>? Until { get; set; }

    internal Routine? Inner { get; set; }

    internal bool AtEndOfFrame { get; set; }

    public void Stop()
    {
        IsRunning = false;
        stack_.Clear();
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(Scheduler scheduler)
    {
        while (IsRunning && stack_.Count > 0)
        {
            var top = stack_.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.SceneObject?.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                Stop();
                return;
            }

            if (!moved)
            {
                stack_.Pop();
                continue;
            }

            if (!IsRunning)
            {
                return;
            }

            switch (top.Current)
            {
                case null:
                    ResumeFrame = scheduler.Frame + 1;
                    return;
                case IEnumerator nested:
                    stack_.Push(nested);
                    continue;
                case WaitSeconds ws:
                    ResumeRealtime = ws.Realtime;
                    ResumeAt = (ws.Realtime ? scheduler.Time.UnscaledTime : scheduler.Time.TimeSinceStart) + ws.Seconds;
                    ResumeFrame = scheduler.Frame + 1;
                    return;
                case WaitUntil wu:
                    Until = wu.Condition;
                    ResumeFrame = scheduler.Frame + 1;
                    return;
                case Wait.EndOfFrameMarker:
                    AtEndOfFrame = true;
                    return;
                case Routine other:
                    Inner = other;
                    ResumeFrame = scheduler.Frame + 1;
                    return;
                case Task task:
                    // A closure here would be allocated on every resume, whatever was yielded.
                    Until = TaskDone(task);
                    ResumeFrame = scheduler.Frame + 1;
                    return;
                default:
                    ResumeFrame = scheduler.Frame + 1;
                    return;
            }
        }

        IsRunning = false;
    }

    private static Func<bool> TaskDone(Task task) => () => task.IsCompleted;

    internal bool Ready(Scheduler s)
    {
        if (s.Frame < ResumeFrame)
        {
            return false;
        }

        var now = ResumeRealtime ? s.Time.UnscaledTime : s.Time.TimeSinceStart;
        if (now + 1e-9 < ResumeAt)
        {
            return false;
        }

        if (Inner != null)
        {
            if (Inner.IsRunning)
            {
                return false;
            }

            Inner = null;
        }

        if (Until != null)
        {
            bool ok;
            try
            {
                ok = Until();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine wait condition failed: {ex.GetType().Name}: {ex.Message}");
                Stop();
                return false;
            }

            if (!ok)
            {
                return false;
            }

            Until = null;
        }

        ResumeAt = double.NegativeInfinity;
        ResumeRealtime = false;
        return true;
    }
}

/// <summary>Runs delayed calls and routines once per frame, after the components' updates.</summary>
public sealed class Scheduler
{
    private readonly List<ScheduledCall> calls_ = new();
    private readonly List<ScheduledCall> newCalls_ = new();
    private readonly List<Routine> routines_ = new();
    private readonly List<Routine> newRoutines_ = new();
    private List<Routine> endOfFrame_ = new();
    private List<Routine> endOfFrameBatch_ = new();

    internal Scheduler(GameTime time) => Time = time;

    internal GameTime Time { get; }

    internal long Frame => Time.FrameCount;

    public int PendingCalls => calls_.Count + newCalls_.Count;

    public int RunningRoutines => routines_.Count + newRoutines_.Count + endOfFrame_.Count;

    internal ScheduledCall Schedule(Component? owner, Action action, float delay, float rate)
    {
        var call = new ScheduledCall(owner, action, Time.TimeSinceStart + Math.Max(0f, delay), rate, Frame);
        newCalls_.Add(call);
        return call;
    }

    internal void CancelAll(Component owner)
    {
        Cancel(calls_, owner);
        Cancel(newCalls_, owner);

        static void Cancel(List<ScheduledCall> list, Component owner)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Owner == owner)
                {
                    list[i].IsActive = false;
                }
            }
        }
    }

    internal bool HasPending(Component owner)
    {
        return Any(calls_, owner) || Any(newCalls_, owner);

        static bool Any(List<ScheduledCall> list, Component owner)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Owner == owner && list[i].IsActive && list[i].Owner!.IsAlive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{owner.SceneObject?.Name}' is inactive or destroyed");
            r.Stop();
            return r;
        }

        r.Advance(this);
        if (r.IsRunning)
        {
            if (r.AtEndOfFrame)
            {
                endOfFrame_.Add(r);
            }
            else
            {
                newRoutines_.Add(r);
            }
        }

        return r;
    }

    internal void StopAll(Component owner)
    {
        StopOwned(routines_, owner);
        StopOwned(newRoutines_, owner);
        StopOwned(endOfFrame_, owner);

        static void StopOwned(List<Routine> list, Component owner)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Owner == owner)
                {
                    list[i].Stop();
                }
            }
        }
    }

    private static bool OwnerGone(Component? owner) => owner != null && !owner.IsAlive;

    internal void RunCalls()
    {
        calls_.AddRange(newCalls_);
        newCalls_.Clear();
        var now = Time.TimeSinceStart;
        int count = calls_.Count;
        for (int i = 0; i < count; i++)
        {
            var call = calls_[i];
            if (!call.IsActive || OwnerGone(call.Owner))
            {
                call.IsActive = false;
                continue;
            }

            if (call.Frame >= Frame || now + 1e-9 < call.Due)
            {
                continue;
            }

            if (call.Rate > 0)
            {
                call.Due += call.Rate;
            }
            else
            {
                call.IsActive = false;
            }

            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        calls_.RemoveAll(static c => !c.IsActive);
    }

    internal void RunRoutines()
    {
        routines_.AddRange(newRoutines_);
        newRoutines_.Clear();
        int count = routines_.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines_[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            if (!r.Ready(this))
            {
                continue;
            }

            r.Advance(this);
            if (r.IsRunning && r.AtEndOfFrame)
            {
                endOfFrame_.Add(r);
            }
        }

        routines_.RemoveAll(static r => !r.IsRunning || r.AtEndOfFrame);
    }

    internal void RunEndOfFrame()
    {
        // Routines that wait for the end of the frame resume here; a wait they start now ends next frame.
        if (endOfFrame_.Count == 0)
        {
            return;
        }

        // Swap the lists: a routine that waits for the end of the frame again is not resumed twice.
        var batch = endOfFrame_;
        endOfFrame_ = endOfFrameBatch_;
        endOfFrameBatch_ = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning || !r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            r.AtEndOfFrame = false;
            r.Advance(this);
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.AtEndOfFrame)
            {
                // Waiting for the end of the frame again: the end of the next one.
                endOfFrame_.Add(r);
            }
            else
            {
                newRoutines_.Add(r);
            }
        }

        batch.Clear();
    }
}
