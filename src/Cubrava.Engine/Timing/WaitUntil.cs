/*
 * Carries a condition that Routine.Ready polls until it returns true.
 */
namespace Cubrava.Engine;

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
