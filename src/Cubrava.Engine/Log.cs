namespace Cubrava.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The one logging facade: every line goes to the console, an optional log file and any attached listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file_;
    private static readonly List<Action<LogEntry>> Listeners = new();

    /// <summary>When false, lines are not written to the console (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// Whether a line of this level would be written anywhere (console, file or a listener). Code
    /// that builds a costly text only for the log asks first.
    /// </summary>
    public static bool IsEnabled(LogLevel level)
    {
        lock (Gate)
        {
            return ConsoleEnabled || file_ != null || Listeners.Count > 0;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                var prefix = level switch
                {
                    LogLevel.Warning => "[warn] ",
                    LogLevel.Error => "[error] ",
                    _ => "",
                };
                Console.WriteLine(prefix + message);
            }

            if (file_ != null)
            {
#pragma warning disable RS0030 // the log file is stamped with the machine's time, to be read beside other logs
                file_.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");
#pragma warning restore RS0030
                file_.Flush();
            }

            for (int i = 0; i < Listeners.Count; i++)
            {
                Listeners[i](entry);
            }
        }
    }

    /// <summary>Opens (appending) the log file; later lines go there as well.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file_?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file_ = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file_?.Dispose();
            file_ = null;
        }
    }

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            Listeners.Add(listener);
        }
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            Listeners.Remove(listener);
        }
    }
}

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
