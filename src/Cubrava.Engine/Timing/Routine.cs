/*
 * Drives a stack of enumerators, the innermost on top, by turning each yielded value into wait
 * fields that are polled on later frames. Advance runs the body until it yields a wait and records
 * it; Ready tests that wait and clears it once met. The scheduler calls Advance at once on start,
 * then once per frame after Ready returns true. End-of-frame waits skip Ready: the scheduler
 * clears AtEndOfFrame itself before advancing.
 */
using System.Collections;

namespace Cubrava.Engine;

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

    /// <summary>
    /// Negative infinity means no time limit, so the time test in Ready passes at once.
    /// </summary>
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
                Log.Exception(ex, $"Routine of {Owner.GetType().Name} on '{Owner.SceneObject?.Name}' failed");
                Stop();
                return;
            }

            if (!moved)
            {
                stack_.Pop();
                continue;
            }

            // The body may have stopped this routine while it ran; the value it yielded is then
            // ignored.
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
                    // The nested body starts in this same frame, and its parent continues without
                    // losing a frame when it ends.
                    stack_.Push(nested);
                    continue;
                case WaitSeconds ws:
                    ResumeRealtime = ws.Realtime;
                    // At game time 2.0 in frame 10, a 0.5 second wait gives ResumeAt 2.5 and
                    // ResumeFrame 11.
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
                    // Unlike a nested enumerator, the other routine is stepped by the scheduler;
                    // this one only watches its IsRunning, so stopping it also ends the wait.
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

    /// <summary>
    /// IsCompleted is also true for a failed or cancelled task: the routine resumes, and the task's
    /// exception is not rethrown here.
    /// </summary>
    private static Func<bool> TaskDone(Task task) => () => task.IsCompleted;

    internal bool Ready(Scheduler s)
    {
        if (s.Frame < ResumeFrame)
        {
            return false;
        }

        var now = ResumeRealtime ? s.Time.UnscaledTime : s.Time.TimeSinceStart;
        // The small tolerance keeps rounding in the summed frame times from costing an extra
        // frame.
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
                Log.Exception(ex, "Routine wait condition failed");
                Stop();
                return false;
            }

            if (!ok)
            {
                return false;
            }

            Until = null;
        }

        // Without this reset, a later wait on a condition or routine would still be tested against
        // the old time.
        ResumeAt = double.NegativeInfinity;
        ResumeRealtime = false;
        return true;
    }
}
