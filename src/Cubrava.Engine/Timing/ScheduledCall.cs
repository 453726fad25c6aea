namespace Cubrava.Engine;

/// <summary>A delayed or repeating call; cancel it, or let its owner's destruction end it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, Action action, double due, float rate, long frame)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Rate = rate;
        Frame = frame;
    }

    internal Component? Owner { get; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal float Rate { get; }

    internal long Frame { get; }

    public bool IsActive { get; internal set; } = true;

    public void Cancel() => IsActive = false;
}
