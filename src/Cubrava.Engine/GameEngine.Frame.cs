namespace Cubrava.Engine;

// The step, in the frame order the class summary gives; engine delays and end-of-frame work.
public sealed partial class GameEngine
{
    public void Step(float dt)
    {
        current_ = this;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Pump);
        try
        {
            stepping_ = true;
            Time.Advance(dt);
            Input.BeginFrame();
            Canvas.UpdateAll(this);
            Ui.ProcessPointer();
            RunStarts();
            RunUpdates();
            Scheduler.RunDue(Pump);
            Scheduler.RunRoutines();
            Tweens.Update();
            Pump.Run();
            Scheduler.RunEndOfFrame();
            RunDestroys();
            Scenes.ProcessPending();
            Preferences.SaveIfDirty(Time.UnscaledTime);
            Canvas.UpdateAll(this);
        }
        finally
        {
            stepping_ = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => stepping_;

    /// <summary>
    /// Runs code at once on the caller's thread, outside a step, with this engine as the current
    /// one and its task pump as the synchronization context: awaits in it resume on the engine's
    /// thread, in a later step. Hosts use it for start-up work, tests for calling async code.
    /// </summary>
    public void RunInEngineContext(Action action)
    {
        current_ = this;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Pump);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunStarts()
    {
        // Every component that became ready this frame starts before any update runs; components
        // enabled by an OnStart start in the same pass.
        while (pendingStart_.Count > 0)
        {
            startBatch_.Clear();
            startBatch_.AddRange(pendingStart_);
            pendingStart_.Clear();
            for (int i = 0; i < startBatch_.Count; i++)
            {
                var c = startBatch_[i];
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled)
                {
                    // Disabled again before its start: it queues itself when it is next enabled.
                    continue;
                }

                c.Started = true;
                Guard(c, "OnStart", static x => x.OnStart());
            }
        }

        startBatch_.Clear();
    }

    private void RunUpdates()
    {
        int count = updatables_.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables_[i];
            if (c.UpdateSlot != UpdateSlot.Listed || !c.Started || !c.IsActiveAndEnabled)
            {
                if (!c.IsAlive)
                {
                    updatablesDirty_ = true;
                }

                continue;
            }

            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                LogHookError(c, "OnUpdate", ex);
            }
        }

        if (updatablesDirty_)
        {
            updatables_.RemoveAll(static c =>
            {
                if (c.UpdateSlot == UpdateSlot.Listed && c.IsAlive)
                {
                    return false;
                }

                c.UpdateSlot = UpdateSlot.None;
                return true;
            });
            updatablesDirty_ = false;
        }
    }

    /// <summary>
    /// A task that completes after the given milliseconds of engine time (unscaled by default).
    /// Unlike <c>Task.Delay</c> it follows the engine's clock, so headless tests step through it.
    /// It completes in a later frame than the one that asked, even for zero; an awaiting method
    /// resumes in that frame's pass of due calls, at its turn in the order asked, on the main thread.
    /// </summary>
    public Task Delay(int milliseconds, bool scaled = false) => Scheduler.Delay(milliseconds, scaled);

    /// <summary>Engine delays not yet completed.</summary>
    public int PendingDelays => Scheduler.PendingDelays;

    private void RunDestroys()
    {
        if (destroyQueue_.Count == 0)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        for (int i = 0; i < destroyQueue_.Count; i++)
        {
            var (obj, comp, due) = destroyQueue_[i];
            if (due > now + 1e-9)
            {
                continue;
            }

            destroyQueue_.RemoveAt(i);
            i--;
            if (obj != null)
            {
                if (obj.IsAlive)
                {
                    DestroyNow(obj);
                }
            }
            else if (comp != null && comp.IsAlive)
            {
                DestroyComponentNow(comp);
            }
        }
    }

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        destroyQueue_.Add((obj, null, Time.TimeSinceStart + Math.Max(0, delay)));
    }

    internal void QueueDestroy(Component c)
    {
        destroyQueue_.Add((null, c, Time.TimeSinceStart));
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        if (obj.ActiveInHierarchy)
        {
            DisableTree(obj);
        }

        obj.TearDown();
        obj.DetachForDestroy();
        updatablesDirty_ = true;
    }

    private void DisableTree(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.Enabled && c.IsAliveInternal)
            {
                RunDisable(c);
            }
        }

        foreach (var ch in obj.Children)
        {
            if (ch.ActiveSelf && ch.IsAlive)
            {
                DisableTree(ch);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy && c.Enabled)
        {
            RunDisable(c);
        }

        RunDestroy(c);
        c.SceneObject.RemoveComponent(c);
        updatablesDirty_ = true;
    }
}
