namespace Cubrava;

/// <summary>A lazily made plain object with one shared instance; safe to ask for from several threads.</summary>
public class Singleton<T>
    where T : class
{
    private static readonly object _lock = new();
    private static T? _instance;

    protected Singleton()
    {
        Init();
    }

    public static T instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }

            lock (_lock)
            {
                if (_instance == null)
                {
                    var made = Activator.CreateInstance(typeof(T), nonPublic: true);
                    _instance = (T)made!;
                }
            }

            return _instance;
        }
    }

    /// <summary>Forgets the instance; the next read makes a new one.</summary>
    public static void ResetInstance()
    {
        lock (_lock)
        {
            _instance = null;
        }
    }

    /// <summary>Registers the object being constructed when nothing is registered yet.</summary>
    protected virtual void Init()
    {
        if (_instance == null)
        {
            _instance = (T)(object)this;
        }
    }
}
