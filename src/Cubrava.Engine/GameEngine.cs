using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// Owns the world: clock, scheduler, tweens, scenes, input, audio, preferences and resources.
/// The host (desktop window or headless tests) calls <see cref="Step"/> once per frame.
/// Frame order: input and interface clicks, start hooks of new components, updates, delayed calls,
/// routines, engine delays, tweens, task continuations, end-of-frame work (routines waiting for
/// it, destroys, scene switch, preference save). Drawing happens after the step. Work made during
/// a frame (a call, a routine's wait, a tween, an engine delay) runs at the earliest in the next.
/// </summary>
public sealed class GameEngine
{
    private static GameEngine? current_;
    private readonly List<SceneObject> roots_ = new();
    private readonly List<Component> updatables_ = new();
    private readonly List<Component> pendingStart_ = new();
    private readonly List<Component> startBatch_ = new();
    private readonly List<(SceneObject? Obj, Component? Comp, double Due)> destroyQueue_ = new();
    private readonly List<(double Due, bool Realtime, long Frame, TaskCompletionSource Tcs)> delays_ = new();
    private bool updatablesDirty_;
    private bool stepping_;
    private readonly string? storeKeySetting_;
    private byte[]? storeKey_;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        current_ = this;
        Time = new GameTime();
        Scheduler = new Scheduler(Time);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Clock = options.Clock ?? new SystemClock();
        Audio = options.Audio ?? new SilentMixer(this);
        DataDirectory = options.DataDirectory;
        PrepareDataFolder(options.DataDirectory);
        Preferences = new Preferences(options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, "prefs.json"));
        Device = options.Device ?? new DeviceInfo();
        storeKeySetting_ = options.StoreKey;
        Pump = new TaskPump();
        Ui = new UiSystem(this);
        HookUnobservedTaskExceptions();
    }

    private static void PrepareDataFolder(string? path)
    {
        if (path == null)
        {
            return;
        }

        try
        {
            DataFolder.Prepare(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The stores report their own failures; the game runs on what it can read.
            Log.Error($"Data folder {path} cannot be made: {ex.Message}", ex);
        }
    }

    private static int unobservedHooked_;

    private static void HookUnobservedTaskExceptions()
    {
        // A faulted task nobody awaited would otherwise vanish without a trace.
        if (Interlocked.Exchange(ref unobservedHooked_, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += static (_, e) =>
            {
                var inner = e.Exception.InnerException ?? e.Exception;
                Log.Exception(inner, "Unobserved task exception");
                e.SetObserved();
            };
        }
    }

    /// <summary>The engine that is running (the last one made). Game code reaches the world through it.</summary>
    public static GameEngine Current => current_ ?? throw new InvalidOperationException("No engine has been created");

    public static bool HasCurrent => current_ != null;

    public GameTime Time { get; }

    public Scheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public IClock Clock { get; set; }

    public IAudioMixer Audio { get; set; }

    public Preferences Preferences { get; }

    public DeviceInfo Device { get; }

    public TaskPump Pump { get; }

    public UiSystem Ui { get; }

    public string? DataDirectory { get; }

    /// <summary>The key of the encrypted stores (see <see cref="EncryptedFileStore.ResolveKey"/>), resolved once.</summary>
    internal byte[] StoreKey() => storeKey_ ??= EncryptedFileStore.ResolveKey(storeKeySetting_, DataDirectory);

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots_;

    /// <summary>The main camera of the scene, if one exists.</summary>
    public Camera? MainCamera { get; internal set; }

    public void MakeCurrent() => current_ = this;

    // ---- the frame ----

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
            Scheduler.RunCalls();
            Scheduler.RunRoutines();
            RunDelays();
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
    /// Runs code outside a step as if it ran on the main thread inside one: awaits in it resume
    /// through the engine's task pump. Hosts use it for start-up work, tests for calling async code.
    /// </summary>
    public void RunOnMainThread(Action action)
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

    private void RunDelays()
    {
        for (int i = delays_.Count - 1; i >= 0; i--)
        {
            var d = delays_[i];
            var now = d.Realtime ? Time.UnscaledTime : Time.TimeSinceStart;
            if (d.Frame < Time.FrameCount && now + 1e-9 >= d.Due)
            {
                delays_.RemoveAt(i);
                d.Tcs.TrySetResult();
            }
        }
    }

    /// <summary>
    /// A task that completes after the given milliseconds of engine time (unscaled by default).
    /// Unlike <c>Task.Delay</c> it follows the engine's clock, so headless tests step through it.
    /// It completes in a later frame than the one that asked, even for zero; an awaiting method
    /// resumes in that frame's task pass, on the main thread.
    /// </summary>
    public Task Delay(int milliseconds, bool scaled = false)
    {
        // Asynchronous continuations: the awaiting code resumes through the task pump, not inside the delay pass.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = scaled ? Time.TimeSinceStart : Time.UnscaledTime;
        delays_.Add((start + Math.Max(0, milliseconds) / 1000.0, !scaled, Time.FrameCount, tcs));
        return tcs.Task;
    }

    /// <summary>Engine delays not yet completed.</summary>
    public int PendingDelays => delays_.Count;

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

    // ---- hooks ----

    internal void RegisterComponent(Component c)
    {
        c.Created = true;
        Guard(c, "OnCreate", static x => x.OnCreate());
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

    // ---- roots and lookups ----

    internal void AddRoot(SceneObject o) => roots_.Add(o);

    internal void RemoveRoot(SceneObject o) => roots_.Remove(o);

    internal int RootIndex(SceneObject o) => roots_.IndexOf(o);

    internal void ClearSceneObjects()
    {
        var doomed = new List<SceneObject>();
        foreach (var r in roots_)
        {
            if (!r.KeepAcrossScenes)
            {
                doomed.Add(r);
            }
        }

        foreach (var r in doomed)
        {
            DestroyNow(r);
        }

        Tweens.KillDead();
    }

    /// <summary>The first active object with the exact name, searched depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < roots_.Count; i++)
        {
            var found = FindActive(roots_[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;

        static SceneObject? FindActive(SceneObject o, string name)
        {
            if (!o.IsAlive || !o.ActiveSelf)
            {
                return null;
            }

            if (o.Name == name)
            {
                return o;
            }

            for (int i = 0; i < o.ChildCount; i++)
            {
                var f = FindActive(o.GetChild(i), name);
                if (f != null)
                {
                    return f;
                }
            }

            return null;
        }
    }

    /// <summary>The first component of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        // Inactive subtrees are skipped by GetComponentInChildren; a disabled component still counts.
        for (int i = 0; i < roots_.Count; i++)
        {
            var c = roots_[i].GetComponentInChildren<T>(false);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots_.Count; i++)
        {
            roots_[i].GetComponentsInChildren(includeInactive, list);
        }

        return list;
    }

    // ---- application ----

    /// <summary>Tells every component the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        var all = FindObjectsOfType<Component>(true);
        RunOnMainThread(() =>
        {
            foreach (var c in all)
            {
                if (c.IsAlive)
                {
                    try
                    {
                        c.OnApplicationPause(paused);
                    }
                    catch (Exception ex)
                    {
                        LogHookError(c, "OnApplicationPause", ex);
                    }
                }
            }
        });
    }

    /// <summary>Ends the application: the pause notification first (so the game saves), then the host stops.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        SetPaused(true);
        if (!Preferences.Save() && Preferences.SaveFailing)
        {
            Log.Error($"Preferences: the game ends with changes that could not be saved to {Preferences.FilePath}");
        }
        QuitRequested = true;
    }

    /// <summary>True once <see cref="Shutdown"/> has ended this engine.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Ends the world: every root is destroyed, the ones kept across scenes too, with their disable
    /// and destroy hooks, and this engine stops being the running one. Objects that a destroy hook
    /// makes are destroyed as well. The host calls it once, when it closes.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        RunOnMainThread(() =>
        {
            // A destroy hook may make objects of its own (a pool parks a copy): sweep until none is left.
            for (int pass = 0; pass < 8 && roots_.Count > 0; pass++)
            {
                var doomed = roots_.ToArray();
                foreach (var r in doomed)
                {
                    DestroyNow(r);
                }
            }

            Tweens.KillDead();
        });

        destroyQueue_.Clear();
        IsShutDown = true;
        if (ReferenceEquals(current_, this))
        {
            current_ = null;
        }
    }

    /// <summary>Converts a screen pixel (y down, origin top-left) to world coordinates through the main camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
}
