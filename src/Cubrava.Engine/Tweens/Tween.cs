using System.Numerics;

namespace Cubrava.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    OutBounce,
    OutElastic,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go back and forth.</summary>
    Yoyo,
}

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = t - 1;
                return u * u * u + 1;
            }

            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack:
            {
                const float s = 1.70158f;
                return t * t * ((s + 1) * t - s);
            }

            case Ease.OutBack:
            {
                const float s = 1.70158f;
                var u = t - 1;
                return u * u * ((s + 1) * u + s) + 1;
            }

            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }

        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5 / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>
/// A running animation of one value over game time (or real time with <see cref="SetUnscaled"/>).
/// Start values are read when the tween first runs after its delay.
/// </summary>
public sealed class Tween
{
    private readonly Action<Tween>? begin_;
    private readonly Action<Tween, float> apply_;
    private float elapsed_;
    private int completedLoops_;
    private bool begun_;

    internal Tween(TweenRunner runner, object? target, SceneObject? owner, float duration, Action<Tween>? begin, Action<Tween, float> apply)
    {
        Runner = runner;
        Target = target;
        Owner = owner;
        Duration = Math.Max(0f, duration);
        begin_ = begin;
        apply_ = apply;
        StartFrame = runner.Frame;
    }

    /// <summary>In the runner's lists or parked on its owner; a restarted tween is not added twice.</summary>
    internal bool Queued { get; set; }

    /// <summary>An endless loop set aside while its owner is hidden (see <see cref="TweenRunner"/>).</summary>
    internal bool Parked { get; set; }

    /// <summary>While parked: the runner's clock up to which the tween's own time is accounted for.</summary>
    internal double ParkClock;

    /// <summary>While parked: time the tween has to make up when its owner is shown again.</summary>
    internal float Owed;

    /// <summary>The frame the tween was made or restarted in; it first advances in a later one.</summary>
    internal long StartFrame { get; set; }

    internal TweenRunner Runner { get; }

    public object? Target { get; private set; }

    /// <summary>The object the tween animates; the tween dies with it.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool Unscaled { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Elapsed seconds past the delay in the current loop.</summary>
    public float Elapsed => elapsed_ - Delay;

    internal Action? OnCompleteAction { get; private set; }

    // Scratch values for the tween kinds, captured at begin.
    internal Vector3 From;
    internal Vector3 To;
    internal float FromF;
    internal float ToF;
    internal float Power;
    internal int Count;

    public Tween SetDelay(float delay)
    {
        Delay = Math.Max(0f, delay);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        OnCompleteAction = action;
        return this;
    }

    public void Pause()
    {
        if (Parked && !IsPaused)
        {
            Runner.Accrue(this);
        }

        IsPaused = true;
    }

    /// <summary>Resumes a paused (or rewound) tween; a finished or killed one stays finished, use <see cref="Restart"/>.</summary>
    public void Play()
    {
        if (IsActive)
        {
            if (Parked && IsPaused)
            {
                Runner.Accrue(this);
            }

            IsPaused = false;
        }
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsActive = false;
    }

    /// <summary>Jumps to the end value and raises the completion.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        EnsureBegun();
        var endT = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        Apply(endT);
        Finish();
    }

    /// <summary>Back to the start values, paused; <see cref="Play"/> then runs it again from the start.</summary>
    public void Rewind()
    {
        if (begun_)
        {
            Apply(0);
        }

        elapsed_ = 0;
        completedLoops_ = 0;
        IsComplete = false;
        IsPaused = true;
        Revive();
    }

    /// <summary>Starts again from the beginning (the delay included).</summary>
    public void Restart()
    {
        if (begun_)
        {
            Apply(0);
        }

        elapsed_ = 0;
        completedLoops_ = 0;
        IsComplete = false;
        IsPaused = false;
        Revive();
    }

    private void Revive()
    {
        StartFrame = Runner.Frame;
        if (Parked)
        {
            // Made anew while hidden: it owes nothing, and from the next frame on its time runs again.
            Owed = 0;
            ParkClock = Runner.ClockAtFrameEnd(this);
        }

        if (!IsActive)
        {
            IsActive = true;
            Runner.Add(this);
        }
    }

    private void EnsureBegun()
    {
        if (!begun_)
        {
            begun_ = true;
            begin_?.Invoke(this);
        }
    }

    private void Apply(float rawT)
    {
        var eased = Easing.Apply(Ease, rawT);
        apply_(this, eased);
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        var cb = OnCompleteAction;
        if (cb != null)
        {
            try
            {
                cb();
            }
            catch (Exception ex)
            {
                Log.Error($"Tween completion failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Advances; returns false once the tween is over.</summary>
    internal bool Step(float dt, float unscaledDt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Owner != null && !Owner.IsAlive)
        {
            IsActive = false;
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        return Advance(Unscaled ? unscaledDt : dt);
    }

    /// <summary>Makes up the time a parked tween missed, and shows where it now stands.</summary>
    internal void CatchUp(float seconds)
    {
        if (IsActive && seconds > 0f && (Owner == null || Owner.IsAlive))
        {
            Advance(seconds);
        }
    }

    private bool Advance(float seconds)
    {
        elapsed_ += seconds;
        if (elapsed_ < Delay)
        {
            return true;
        }

        EnsureBegun();
        var t = elapsed_ - Delay;
        if (Duration <= 0f)
        {
            Apply(1);
            return LoopDone();
        }

        if (Loops < 0 && t >= 2 * Duration)
        {
            // An endless loop making up a long time: whole loops at once (only their parity matters).
            var whole = MathF.Floor(t / Duration) - 1;
            completedLoops_ = (int)((completedLoops_ + (long)whole) & 1);
            t -= whole * Duration;
            elapsed_ -= whole * Duration;
        }

        while (t >= Duration)
        {
            if (!LoopDoneAndContinue(ref t))
            {
                return false;
            }
        }

        var raw = t / Duration;
        if (LoopType == LoopType.Yoyo && completedLoops_ % 2 == 1)
        {
            raw = 1 - raw;
        }

        try
        {
            Apply(raw);
        }
        catch (Exception ex)
        {
            Log.Error($"Tween failed: {ex.GetType().Name}: {ex.Message}");
            IsActive = false;
            return false;
        }

        return true;
    }

    private bool LoopDone()
    {
        completedLoops_++;
        if (Loops > 0 && completedLoops_ >= Loops)
        {
            Finish();
            return false;
        }

        elapsed_ = Delay;
        return true;
    }

    private bool LoopDoneAndContinue(ref float t)
    {
        completedLoops_++;
        if (Loops > 0 && completedLoops_ >= Loops)
        {
            var endT = LoopType == LoopType.Yoyo && completedLoops_ % 2 == 0 ? 0f : 1f;
            Apply(endT);
            Finish();
            return false;
        }

        t -= Duration;
        elapsed_ -= Duration;
        return true;
    }
}

/// <summary>
/// Runs every tween once per frame, after the scheduler. An endless loop whose object is hidden is
/// parked on that object instead of being stepped (pooled copies keep hundreds of them); when the
/// object is shown again the loop makes up the time it missed in one step, so it stands exactly
/// where it would have stood. Tweens that end are always stepped: their completion may matter.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine_;
    private readonly List<Tween> tweens_ = new();
    private readonly List<Tween> added_ = new();

    // Game and real seconds the runner has stepped so far, and the frame it last stepped.
    private double clock_;
    private double unscaledClock_;
    private long steppedFrame_ = -1;
    private int parked_;

    internal TweenRunner(Engine engine) => engine_ = engine;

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

/// <summary>The tweens the game makes, as extension methods on their targets.</summary>
public static class Tweens
{
    private static TweenRunner R(SceneObject o) => o.Engine.Tweens;

    public static Tween MoveTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.Position,
            static (t, e) => t.Owner!.Position = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    public static Tween LocalMoveTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.LocalPosition,
            static (t, e) => t.Owner!.LocalPosition = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    /// <summary>Turns about z to the given angle in degrees (world rotation).</summary>
    public static Tween RotateTo(this SceneObject o, float degrees, float duration) =>
        R(o).Create(o, o, duration, static t => t.FromF = t.Owner!.Rotation,
            static (t, e) => t.Owner!.Rotation = MathUtil.Lerp(t.FromF, t.ToF, e)).WithToF(degrees);

    public static Tween LocalRotateTo(this SceneObject o, float degrees, float duration) =>
        R(o).Create(o, o, duration, static t => t.FromF = t.Owner!.LocalRotation,
            static (t, e) => t.Owner!.LocalRotation = MathUtil.Lerp(t.FromF, t.ToF, e)).WithToF(degrees);

    public static Tween ScaleTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.LocalScale,
            static (t, e) => t.Owner!.LocalScale = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    /// <summary>Jumps to a world position: straight in x, with <paramref name="jumps"/> arcs of height <paramref name="power"/> in y.</summary>
    public static Tween JumpTo(this SceneObject o, Vector3 to, float power, int jumps, float duration)
    {
        var tw = R(o).Create(o, o, duration, static t => t.From = t.Owner!.Position, static (t, e) =>
        {
            var p = Vector3.Lerp(t.From, t.To, e);
            var phase = e * t.Count;
            var frac = phase - MathF.Floor(phase);
            if (e >= 1f)
            {
                frac = 0;
            }

            p.Y += t.Power * 4f * frac * (1 - frac);
            t.Owner!.Position = p;
        }).WithTo(to);
        tw.Power = power;
        tw.Count = Math.Max(1, jumps);
        return tw.SetEase(Ease.Linear);
    }

    /// <summary>Counts whole numbers from one value to another, handing each to <paramref name="set"/>.</summary>
    public static Tween CountTo(this SceneObject o, int from, int to, float duration, Action<int> set)
    {
        var tw = R(o).Create(o, o, duration, null, (t, e) => set((int)MathF.Round(MathUtil.Lerp(t.FromF, t.ToF, e))));
        tw.FromF = from;
        tw.ToF = to;
        return tw.SetEase(Ease.Linear);
    }

    /// <summary>Animates any float from a getter's start value to <paramref name="to"/>.</summary>
    public static Tween FloatTo(this SceneObject o, Func<float> get, Action<float> set, float to, float duration)
    {
        var tw = R(o).Create(o, o, duration, t => t.FromF = get(), (t, e) => set(MathUtil.Lerp(t.FromF, t.ToF, e)));
        tw.ToF = to;
        return tw;
    }

    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        g.SceneObject.FloatTo(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        r.SceneObject.FloatTo(() => r.Alpha, a => r.Alpha = a, alpha, duration).SetTarget(r);

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) =>
        g.SceneObject.FloatTo(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static Tween FillTo(this Image img, float amount, float duration) =>
        img.SceneObject.FloatTo(() => img.FillAmount, a => img.FillAmount = a, amount, duration).SetTarget(img);

    /// <summary>Kills every tween on the object.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.Engine.Tweens.Kill(o, complete);

    private static Tween WithTo(this Tween t, Vector3 to)
    {
        t.To = to;
        return t;
    }

    private static Tween WithToF(this Tween t, float to)
    {
        t.ToF = to;
        return t;
    }
}
