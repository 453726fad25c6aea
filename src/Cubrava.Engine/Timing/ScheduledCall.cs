namespace Cubrava.Engine;

/// <summary>A delayed or repeating call; cancel it, or let its owner's destruction end it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, Action action, double due, float rate, long frame, long asked)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Rate = rate;
        Frame = frame;
        Asked = asked;
    }

    internal Component? Owner { get; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal float Rate { get; }

    internal long Frame { get; }

    /// <summary>When it was asked for, in the scheduler's count of requests; a repeating call is asked again each time it runs.</summary>
    internal long Asked { get; set; }

    public bool IsActive { get; internal set; } = true;

    public void Cancel() => IsActive = false;
}
