namespace Cubrava.Engine;

/// <summary>An event with one argument.</summary>
public sealed class EngineEvent<T>
{
    // Made with the first listener: most events never get one.
    private ListenerList<Action<T>>? listeners_;

    public int ListenerCount => listeners_?.Count ?? 0;

    public void AddListener(Action<T> listener) => (listeners_ ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners_?.Remove(listener);

    public void RemoveAllListeners() => listeners_?.Clear();

    /// <summary>Calls every listener with the value; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value) => listeners_?.Invoke(value, static (listener, v) => listener(v));
}
