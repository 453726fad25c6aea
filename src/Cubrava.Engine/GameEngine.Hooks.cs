/*
 * Runs the lifecycle hooks and keeps the start queue and update list in step with them.
 * RegisterComponent leads into RunEnable, which queues the component for RunStarts and, if it has
 * updates, RunUpdates; RunDisable marks it for removal from updates. EnabledHookDone pairs the
 * two, so a repeated call does nothing.
 */
namespace Cubrava.Engine;

// Components' lifecycle hooks, each call guarded so that one failure is logged and the frame goes on.
public sealed partial class GameEngine
{
    internal void RegisterComponent(Component c)
    {
        c.Created = true;
        Guard(c, "OnCreate", static x => x.OnCreate());
        // OnCreate may have destroyed its own component.
        if (!c.IsAlive)
        {
            return;
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            RunEnable(c);
        }
    }

    internal void RunEnable(Component c)
    {
        if (c.EnabledHookDone)
        {
            return;
        }

        c.EnabledHookDone = true;

        // Only enabled components on active objects sit in the update list, so the thousands of
        // parked pool copies cost nothing per frame.
        if (c.UpdateSlot == UpdateSlot.Leaving)
        {
            // Still in the list until RunUpdates sweeps it; adding it again would run OnUpdate
            // twice a frame.
            c.UpdateSlot = UpdateSlot.Listed;
        }
        else if (c.UpdateSlot == UpdateSlot.None && c.HasUpdate)
        {
            c.UpdateSlot = UpdateSlot.Listed;
            updatables_.Add(c);
        }

        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart_.Add(c);
        }

        Guard(c, "OnEnable", static x => x.OnEnable());
    }

    internal void RunDisable(Component c)
    {
        if (!c.EnabledHookDone)
        {
            return;
        }

        c.EnabledHookDone = false;
        if (c.UpdateSlot == UpdateSlot.Listed)
        {
            // Only marked, because RunUpdates may be walking the list by index and a removal would
            // shift it.
            c.UpdateSlot = UpdateSlot.Leaving;
            updatablesDirty_ = true;
        }

        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    internal void RunDestroy(Component c)
    {
        if (!c.IsAliveInternal)
        {
            return;
        }

        Guard(c, "OnDestroy", static x => x.OnDestroy());
        // Comes after the hook, so OnDestroy runs on a component not yet marked, and is reached
        // even if the hook throws.
        c.MarkDestroyed();
    }

    private static void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            LogHookError(c, hook, ex);
        }
    }

    private static void LogHookError(Component c, string hook, Exception ex) =>
        Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{c.SceneObject?.Name}' failed");
}
