namespace Cubrava.Engine;

/// <summary>
/// Collects log lines while alive; tests use it to check exact texts. It also keeps every error
/// line, whatever <see cref="Clear"/> drops, so that the headless host can fail a test on an error
/// the test did not declare with <see cref="Expect"/>.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries_ = new();
    private readonly List<LogEntry> errors_ = new();
    private readonly List<string> expected_ = new();
    private readonly Action<LogEntry> listener_;

    public LogCapture()
    {
        listener_ = e =>
        {
            lock (entries_)
            {
                entries_.Add(e);
                if (e.Level == LogLevel.Error)
                {
                    errors_.Add(e);
                }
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

    /// <summary>Declares that error lines starting with the text are what the test looks for, not a fault.</summary>
    public void Expect(string startOfLine)
    {
        lock (entries_)
        {
            expected_.Add(startOfLine);
        }
    }

    /// <summary>Error lines, since this capture began, that no <see cref="Expect"/> covers.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors()
    {
        lock (entries_)
        {
            return errors_.Where(e => !expected_.Any(x => e.Message.StartsWith(x, StringComparison.Ordinal))).ToArray();
        }
    }

    /// <summary>Forgets the lines seen so far (not the errors kept for <see cref="UnexpectedErrors"/>).</summary>
    public void Clear()
    {
        lock (entries_)
        {
            entries_.Clear();
        }
    }

    public void Dispose() => Log.RemoveListener(listener_);
}
