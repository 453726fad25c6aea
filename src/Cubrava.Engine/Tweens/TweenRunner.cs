namespace Cubrava.Engine;

/// <summary>
/// Runs every tween once per frame, after the scheduler. An endless loop whose object is hidden is
/// parked on that object instead of being stepped (pooled copies keep hundreds of them); when the
/// object is shown again the loop makes up the time it missed in one step, so it stands exactly
/// where it would have stood. Tweens that end are always stepped: their completion may matter.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameEngine engine_;
    private readonly List<Tween> tweens_ = new();
    private readonly List<Tween> added_ = new();

    // Game and real seconds the runner has stepped so far, and the frame it last stepped.
    private double clock_;
    private double unscaledClock_;
    private long steppedFrame_ = -1;
    private int parked_;

    internal TweenRunner(GameEngine engine) => engine_ = engine;

    public int Count => tweens_.Count + added_.Count + parked_;

    /// <summary>Endless loops set aside on hidden objects.</summary>
    public int ParkedCount => parked_;

    internal long Frame => engine_.Time.FrameCount;

    internal void Add(Tween t)
    {
        if (!t.Queued)
        {
            t.Queued = true;
            added_.Add(t);
        }
    }

    public Tween Create(object? target, SceneObject? owner, float duration, Action<Tween>? begin, Action<Tween, float> apply)
    {
        var t = new Tween(this, target, owner, duration, begin, apply);
        Add(t);
        return t;
    }

    internal void Update()
    {
        // A tween made or restarted during this frame (in an update, a call, or a tween's own
        // callback) first advances in the next one, like every other piece of scheduled work.
        tweens_.AddRange(added_);
        added_.Clear();
        var frame = engine_.Time.FrameCount;
        var dt = engine_.Time.DeltaTime;
        var udt = engine_.Time.UnscaledDeltaTime;
        clock_ += dt;
        unscaledClock_ += udt;
        steppedFrame_ = frame;
        int n = tweens_.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = tweens_[i];
            if (t.Loops < 0 && t.Owner is { } owner && !owner.ActiveInHierarchy && CanPark(t, owner))
            {
                // Not stepped this frame: its time is accounted for up to the frame before, unless it
                // was made this frame and would not have moved anyway.
                Park(t, owner, t.StartFrame >= frame ? Clock(t) : Clock(t) - (t.Unscaled ? udt : dt));
                anyDone = true;
                continue;
            }

            if (t.StartFrame >= frame)
            {
                anyDone |= !t.IsActive;
                continue;
            }

            if (!t.Step(dt, udt))
            {
                anyDone = true;
            }
        }

        if (anyDone)
        {
            RemoveFinished(tweens_);
        }
    }

    private static void RemoveFinished(List<Tween> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Parked)
            {
                continue;
            }

            if (t.IsActive)
            {
                list[w++] = t;
            }
            else
            {
                t.Queued = false;
            }
        }

        list.RemoveRange(w, list.Count - w);
    }

    // ---- parking ----

    /// <summary>Only tweens found through their object are parked there: its own, or one of its components'.</summary>
    private static bool CanPark(Tween t, SceneObject owner) =>
        owner.IsAlive && (ReferenceEquals(t.Target, owner) || (t.Target is Component c && ReferenceEquals(c.SceneObject, owner)));

    private double Clock(Tween t) => t.Unscaled ? unscaledClock_ : clock_;

    /// <summary>The runner's clock once this frame's tweens have been stepped.</summary>
    internal double ClockAtFrameEnd(Tween t)
    {
        if (steppedFrame_ == engine_.Time.FrameCount)
        {
            return Clock(t);
        }

        return Clock(t) + (t.Unscaled ? engine_.Time.UnscaledDeltaTime : engine_.Time.DeltaTime);
    }

    private void Park(Tween t, SceneObject owner, double accountedTo)
    {
        t.Parked = true;
        t.ParkClock = accountedTo;
        t.Owed = 0;
        (owner.ParkedTweens ??= new List<Tween>()).Add(t);
        parked_++;
    }

    /// <summary>Adds the time a parked tween ran while hidden to what it owes (none while paused).</summary>
    internal void Accrue(Tween t)
    {
        var now = Clock(t);
        if (!t.IsPaused && now > t.ParkClock)
        {
            t.Owed += (float)(now - t.ParkClock);
        }

        t.ParkClock = Math.Max(t.ParkClock, now);
    }

    /// <summary>The object is shown again: its parked loops make up their time and run on from there.</summary>
    internal void Unpark(SceneObject owner)
    {
        var list = owner.ParkedTweens!;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            parked_--;
            if (!t.IsActive)
            {
                t.Parked = false;
                t.Queued = false;
                continue;
            }

            Accrue(t);
            t.Parked = false;
            var owed = t.Owed;
            t.Owed = 0;
            added_.Add(t);
            t.CatchUp(owed);
        }

        list.Clear();
    }

    /// <summary>The object goes: its parked loops go with it.</summary>
    internal void DropParked(SceneObject owner)
    {
        var list = owner.ParkedTweens!;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            parked_--;
            t.Kill();
            t.Parked = false;
            t.Queued = false;
        }

        list.Clear();
    }

    private static List<Tween>? ParkedOn(object target) =>
        (target as SceneObject ?? (target as Component)?.SceneObject)?.ParkedTweens;

    /// <summary>Kills every tween of the target (its object, or the target set on the tween).</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = KillIn(tweens_, target, complete) + KillIn(added_, target, complete);
        var parked = ParkedOn(target);
        return parked == null ? killed : killed + KillIn(parked, target, complete);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(object target) =>
        AnyPlaying(tweens_, target) || AnyPlaying(added_, target) || (ParkedOn(target) is { } parked && AnyPlaying(parked, target));

    private static bool AnyPlaying(List<Tween> list, object target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && !t.IsPaused && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target)))
            {
                return true;
            }
        }

        return false;
    }

    internal void KillDead()
    {
        KillDeadIn(tweens_);
        KillDeadIn(added_);

        static void KillDeadIn(List<Tween> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Owner is { IsAlive: false })
                {
                    list[i].Kill();
                }
            }

            RemoveFinished(list);
        }
    }
}
