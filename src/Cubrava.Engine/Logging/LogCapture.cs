namespace Cubrava.Engine;

/// <summary>Collects log lines while alive; tests use it to check exact texts.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries_ = new();
    private readonly Action<LogEntry> listener_;

    public LogCapture()
    {
        listener_ = e =>
        {
            lock (entries_)
            {
                entries_.Add(e);
            }
        };
        Log.AddListener(listener_);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries_)
            {
                return entries_.ToArray();
            }
        }
    }

    public IEnumerable<string> Lines(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);

    public bool Contains(string message, LogLevel? level = null) => Lines(level).Contains(message);

    public void Clear()
    {
        lock (entries_)
        {
            entries_.Clear();
        }
    }

    public void Dispose() => Log.RemoveListener(listener_);
}
