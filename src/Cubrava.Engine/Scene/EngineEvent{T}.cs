namespace Cubrava.Engine;

/// <summary>An event with one argument.</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> listeners_ = new();
    private Action<T>[] snapshot_ = Array.Empty<Action<T>>();
    private bool changed_;

    public int ListenerCount => listeners_.Count;

    public void AddListener(Action<T> listener)
    {
        listeners_.Add(listener);
        changed_ = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners_.Remove(listener))
        {
            changed_ = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners_.Clear();
        changed_ = true;
    }

    /// <summary>Calls every listener with the value; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (changed_)
        {
            snapshot_ = listeners_.ToArray();
            changed_ = false;
        }

        var list = snapshot_;
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}
