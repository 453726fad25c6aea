using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Cubrava.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks: <see cref="OnCreate"/> when added,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="OnStart"/> before its first frame, <see cref="OnUpdate"/> every frame,
/// <see cref="OnDestroy"/> when it goes, <see cref="OnApplicationPause"/> when the app pauses or resumes.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();
    private bool enabled_ = true;
    private bool destroyed_;

    public SceneObject SceneObject { get; internal set; } = null!;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledHookDone { get; set; }

    /// <summary>Place in the engine's update list.</summary>
    internal UpdateSlot UpdateSlot { get; set; }

    internal bool IsAliveInternal => !destroyed_;

    public bool IsAlive => !destroyed_ && SceneObject != null && SceneObject.IsAlive;

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled_ && IsAlive && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value)
            {
                return;
            }

            enabled_ = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy && IsAlive)
            {
                if (value)
                {
                    Engine.RunEnable(this);
                }
                else
                {
                    Engine.RunDisable(this);
                }
            }
        }
    }

    internal void MarkDestroyed() => destroyed_ = true;

    internal bool HasUpdate => UpdatesByType.GetOrAdd(GetType(), static t =>
    {
        // Components that never override OnUpdate stay out of the per-frame list.
        try
        {
            var m = t.GetMethod(nameof(OnUpdate), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    });

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    // ---- conveniences ----

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is { IsAlive: true })
        {
            c.Engine.QueueDestroy(c);
        }
    }

    // ---- delayed and repeating calls ----

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds (at the earliest next frame).</summary>
    public ScheduledCall Invoke(Action action, float delay) => Engine.Scheduler.Schedule(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        Engine.Scheduler.Schedule(this, action, delay, Math.Max(rate, 0.0001f));

    /// <summary>Cancels every pending delayed or repeating call of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    public bool IsInvoking() => Engine.Scheduler.HasPending(this);

    // ---- frame-stepped routines ----

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);
}
