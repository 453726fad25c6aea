namespace Cubrava.Engine;

/// <summary>An event without arguments whose listeners are added by scene data or by code.</summary>
public sealed class EngineEvent
{
    private readonly List<Action> listeners_ = new();
    private Action[] snapshot_ = Array.Empty<Action>();
    private bool changed_;

    public int ListenerCount => listeners_.Count;

    public void AddListener(Action listener)
    {
        listeners_.Add(listener);
        changed_ = true;
    }

    public void RemoveListener(Action listener)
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

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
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
                list[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}
