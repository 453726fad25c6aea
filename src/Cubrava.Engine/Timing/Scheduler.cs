using System.Collections;

namespace Cubrava.Engine;

/// <summary>
/// Runs delayed calls, engine delays and routines once per frame, after the components' updates.
/// Delayed calls and engine delays due in a frame run in one pass, in the order they were asked
/// for, whichever kind each is: an engine delay's awaiting code resumes at its turn in that pass.
/// </summary>
public sealed class Scheduler
{
    private readonly List<ScheduledCall> calls_ = new();
    private readonly List<EngineDelay> delays_ = new();
    private readonly List<(long Asked, int Index)> due_ = new();
    private long asked_;
    private readonly List<ScheduledCall> newCalls_ = new();
    private readonly List<Routine> routines_ = new();
    private readonly List<Routine> newRoutines_ = new();
    private List<Routine> endOfFrame_ = new();
    private List<Routine> endOfFrameBatch_ = new();

    internal Scheduler(GameTime time) => Time = time;

    internal GameTime Time { get; }

    internal long Frame => Time.FrameCount;

    public int PendingCalls => calls_.Count + newCalls_.Count;

    /// <summary>Engine delays not yet completed.</summary>
    public int PendingDelays => delays_.Count;

    public int RunningRoutines => routines_.Count + newRoutines_.Count + endOfFrame_.Count;

    internal ScheduledCall Schedule(Component? owner, Action action, float delay, float rate)
    {
        var call = new ScheduledCall(owner, action, Time.TimeSinceStart + Math.Max(0f, delay), rate, Frame, ++asked_);
        newCalls_.Add(call);
        return call;
    }

    internal Task Delay(int milliseconds, bool scaled)
    {
        // Asynchronous continuations: the awaiting code is posted, and the due pass runs it in place.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = scaled ? Time.TimeSinceStart : Time.UnscaledTime;
        delays_.Add(new EngineDelay(start + Math.Max(0, milliseconds) / 1000.0, !scaled, Frame, ++asked_, tcs));
        return tcs.Task;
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

    /// <summary>
    /// Runs the delayed calls and engine delays due this frame, in the order they were asked for;
    /// a delay's awaiting code runs at its turn (through <paramref name="pump"/>).
    /// </summary>
    internal void RunDue(TaskPump pump)
    {
        calls_.AddRange(newCalls_);
        newCalls_.Clear();
        var now = Time.TimeSinceStart;
        due_.Clear();
        for (int i = 0; i < calls_.Count; i++)
        {
            var call = calls_[i];
            if (!call.IsActive || OwnerGone(call.Owner))
            {
                call.IsActive = false;
                continue;
            }

            if (call.Frame < Frame && now + 1e-9 >= call.Due)
            {
                due_.Add((call.Asked, i));
            }
        }

        for (int i = 0; i < delays_.Count; i++)
        {
            var d = delays_[i];
            if (d.Frame < Frame && (d.Realtime ? Time.UnscaledTime : now) + 1e-9 >= d.Due)
            {
                due_.Add((d.Asked, ~i));
            }
        }

        if (due_.Count > 1)
        {
            due_.Sort(static (a, b) => a.Asked.CompareTo(b.Asked));
        }

        for (int k = 0; k < due_.Count; k++)
        {
            int index = due_[k].Index;
            if (index < 0)
            {
                var delay = delays_[~index];
                delay.Done = true;
                pump.CompleteInPlace(delay.Tcs);
                continue;
            }

            var call = calls_[index];
            if (!call.IsActive || OwnerGone(call.Owner))
            {
                // Cancelled, or its owner destroyed, by something that ran before it in this pass.
                call.IsActive = false;
                continue;
            }

            if (call.Rate > 0)
            {
                call.Due += call.Rate;
                call.Asked = ++asked_;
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
                Log.Exception(ex, "Delayed call failed");
            }
        }

        due_.Clear();
        calls_.RemoveAll(static c => !c.IsActive);
        delays_.RemoveAll(static d => d.Done);
    }

    private sealed class EngineDelay
    {
        public EngineDelay(double due, bool realtime, long frame, long asked, TaskCompletionSource tcs)
        {
            Due = due;
            Realtime = realtime;
            Frame = frame;
            Asked = asked;
            Tcs = tcs;
        }

        public double Due { get; }

        public bool Realtime { get; }

        public long Frame { get; }

        public long Asked { get; }

        public TaskCompletionSource Tcs { get; }

        public bool Done { get; set; }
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
