/*
 * Turns the Click call inherited from Selectable into an OnClick event for subscribers.
 */
namespace Cubrava.Engine;

public sealed class Button : Selectable
{
    public EngineEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}
