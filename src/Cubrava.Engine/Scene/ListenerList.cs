namespace Cubrava.Engine;

/// <summary>
/// The listeners of an event. They may be added or removed at any time, even by a listener being
/// called: each call goes over the list as it stood when the call began. A listener that throws
/// is logged and the rest are still called.
/// </summary>
internal sealed class ListenerList<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> listeners_ = new();
    private TListener[] snapshot_ = Array.Empty<TListener>();
    private bool changed_;

    public int Count => listeners_.Count;

    public void Add(TListener listener)
    {
        listeners_.Add(listener);
        changed_ = true;
    }

    public void Remove(TListener listener)
    {
        if (listeners_.Remove(listener))
        {
            changed_ = true;
        }
    }

    public void Clear()
    {
        listeners_.Clear();
        changed_ = true;
    }

    /// <summary>Calls every listener through <paramref name="call"/> with the value.</summary>
    public void Invoke<TValue>(TValue value, Action<TListener, TValue> call)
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
                call(list[i], value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Event listener failed");
            }
        }
    }
}
