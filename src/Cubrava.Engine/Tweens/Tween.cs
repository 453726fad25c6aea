using System.Numerics;

namespace Cubrava.Engine;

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
                Log.Exception(ex, "Tween completion failed");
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
            Log.Exception(ex, "Tween failed");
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
