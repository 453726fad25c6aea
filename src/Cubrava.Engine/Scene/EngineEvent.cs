namespace Cubrava.Engine;

/// <summary>An event without arguments whose listeners are added by scene data or by code.</summary>
public sealed class EngineEvent
{
    // Made with the first listener: most events (one on every pooled tween) never get one.
    private ListenerList<Action>? listeners_;

    public int ListenerCount => listeners_?.Count ?? 0;

    public void AddListener(Action listener) => (listeners_ ??= new()).Add(listener);

    public void RemoveListener(Action listener) => listeners_?.Remove(listener);

    public void RemoveAllListeners() => listeners_?.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke() => listeners_?.Invoke(0, static (listener, _) => listener());
}
