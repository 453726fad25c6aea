namespace Cubrava.Engine;

/// <summary>
/// The one logging facade: every line goes to an optional log file and any attached listeners; the
/// terminal shows what <see cref="Terminal"/> and the line's own <see cref="TerminalLine"/> say. The log file is private to its owner,
/// never written through a link, and capped: past <see cref="DefaultMaxFileBytes"/> it becomes
/// "name.1" (replacing the one before) and a new file starts. A log file that cannot be written is
/// said once on the console and left. A line that reports an exception is one line on the console;
/// the file also gets the whole exception, with its stack. A text of several lines is kept whole in
/// the file; a quiet console shows its first line.
/// </summary>
public static class Log
{
    /// <summary>The size at which the log file is turned over.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    private static readonly object Gate = new();

    // Taken before Gate when both are: the start line holds it so that it leads the terminal.
    private static readonly object TerminalGate = new();
    private static StreamWriter? file_;
    private static string? filePath_;
    private static long fileBytes_;
    private static long maxFileBytes_ = DefaultMaxFileBytes;
    private static volatile Action<LogEntry>[] listeners_ = [];
    private static volatile LogTerminal terminal_ = LogTerminal.Quiet;

    /// <summary>What the terminal shows: by default warnings, errors and the lines said to it on purpose.</summary>
    public static LogTerminal Terminal
    {
        get => terminal_;
        set => terminal_ = value;
    }

    /// <summary>Sets <see cref="Terminal"/> until the answer is disposed, which puts back what was there.</summary>
    public static IDisposable TerminalAs(LogTerminal terminal)
    {
        var before = terminal_;
        terminal_ = terminal;
        return new TerminalRestore(before);
    }

    /// <summary>
    /// Whether a line of this level would be written anywhere (terminal, file or a listener). Code
    /// that builds a costly text only for the log asks first.
    /// </summary>
    public static bool IsEnabled(LogLevel level)
    {
        var terminal = terminal_;
        if (terminal == LogTerminal.Verbose || (terminal == LogTerminal.Quiet && level >= LogLevel.Warning) || listeners_.Length > 0)
        {
            return true;
        }

        lock (Gate)
        {
            return file_ != null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The line as given, for an exception caught where it is said; the file also gets the exception.</summary>
    public static void Info(string message, Exception exception) => Write(LogLevel.Info, message, exception);

    /// <inheritdoc cref="Info(string, System.Exception)"/>
    public static void Warning(string message, Exception exception) => Write(LogLevel.Warning, message, exception);

    /// <inheritdoc cref="Info(string, System.Exception)"/>
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    /// <summary>
    /// The one line for a caught exception, "context: Type: message" (an error unless said
    /// otherwise); the log file also gets the whole exception, with its stack.
    /// </summary>
    public static void Exception(Exception exception, string context, LogLevel level = LogLevel.Error) =>
        Write(level, $"{context}: {exception.GetType().Name}: {exception.Message}", exception);

    /// <summary>
    /// Writes a line: to the file (with the exception, when there is one), to the listeners, and to
    /// the terminal as <paramref name="terminal"/> says (by its level unless told otherwise). The
    /// file is written under the log's lock; the listeners and the terminal after it is let go.
    /// </summary>
    public static void Write(LogLevel level, string message, Exception? exception = null, TerminalLine terminal = default)
    {
        var entry = new LogEntry(level, message, exception);
        string? failure;
        lock (Gate)
        {
            failure = PutInFile(entry);
        }

        Emit(entry, terminal);
        if (failure != null)
        {
            // Said on the terminal and to the listeners only: the file is what failed.
            Emit(new LogEntry(LogLevel.Error, failure), TerminalLine.Always);
        }
    }

    private static string? PutInFile(LogEntry entry) =>
        file_ == null ? null : WriteToFile(FileLine(entry.Level, entry.Message, entry.Exception));

    /// <summary>The line the terminal shows for the entry, or null.</summary>
    private static string? TerminalText(LogEntry entry, TerminalLine how)
    {
        var terminal = terminal_;
        if (terminal == LogTerminal.Off)
        {
            return null;
        }

        bool verbose = terminal == LogTerminal.Verbose;
        return how.Kind switch
        {
            TerminalLineKind.Always => ConsoleText(entry.Level, entry.Message, verbose),
            TerminalLineKind.Never => null,
            TerminalLineKind.Instead => verbose ? ConsoleText(entry.Level, entry.Message, verbose) : how.Text,
            _ => verbose || entry.Level >= LogLevel.Warning ? ConsoleText(entry.Level, entry.Message, verbose) : null,
        };
    }

    /// <summary>
    /// The line as the console shows it: marked by its level; a text of several lines (a board
    /// picture, a saved text) shows its first line only, unless the console echoes every line.
    /// </summary>
    private static string ConsoleText(LogLevel level, string message, bool verbose)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        int end = verbose ? -1 : message.AsSpan().IndexOfAny('\r', '\n');
        if (end < 0)
        {
            return prefix + message;
        }

        int more = message.AsSpan(end).Count('\n');
        if (message.EndsWith('\n'))
        {
            more--;
        }

        return more > 0 ? $"{prefix}{message.AsSpan(0, end)} (and {more} more line{(more == 1 ? "" : "s")} in the log file)" : prefix + message[..end];
    }

    /// <summary>
    /// The line as the file keeps it: stamped, and followed by the exception as .NET writes it
    /// (type, message, inner exceptions, stack), each of its lines indented.
    /// </summary>
    private static string FileLine(LogLevel level, string message, Exception? exception)
    {
#pragma warning disable RS0030 // the log file is stamped with the machine's time, to be read beside other logs
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}";
#pragma warning restore RS0030
        return exception == null ? line : line + "\n    " + exception.ToString().ReplaceLineEndings("\n    ");
    }

    private static void Emit(LogEntry entry, TerminalLine how)
    {
        if (TerminalText(entry, how) is { } text)
        {
            lock (TerminalGate)
            {
                Console.WriteLine(text);
            }
        }

        var listeners = listeners_;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i](entry);
        }
    }

    /// <summary>
    /// Opens the log file for appending; later lines go there as well. A link in its place is
    /// refused, and a file already past the cap is turned over first. IO errors go to the caller.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes)
    {
        lock (Gate)
        {
            CloseFileLocked();
        }

        // Looked at before the lock is taken: what the looks find is said as any line is.
        var full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is { } target)
        {
            throw new IOException($"{full} is a link (to {target}); the log is not written through it");
        }

        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            DataFolder.Prepare(dir);
        }

        // Opening a FIFO for writing would wait for a reader for ever: only a file is opened,
        // and the old copy is only ever renamed over, which a folder in its place would stop.
        FileGuard.ReadyToOpen(full, "Log");
        FileGuard.ReadyToOpen(full + ".1", "Log");

        lock (Gate)
        {
            CloseFileLocked();
            maxFileBytes_ = Math.Max(1024, maxBytes);
            filePath_ = full;
            OpenLocked();
            if (fileBytes_ >= maxFileBytes_)
            {
                TurnOverLocked();
            }
        }
    }

    /// <summary>
    /// Opens the log file as <see cref="OpenFile"/> does, then says <paramref name="firstLine"/> on
    /// the terminal whatever its setting, the first line of the file and of the terminal.
    /// <paramref name="opened"/> hears as soon as the file is open, or why it could not be, before
    /// the line is said: a process's first line sets up the console and the local time zone, which
    /// takes a while, and the caller need not wait for it, since every later line, on any thread,
    /// waits for the first.
    /// </summary>
    public static void OpenFileAndAnnounce(string path, string firstLine, Action<Exception?> opened)
    {
        lock (TerminalGate)
        {
            var entry = new LogEntry(LogLevel.Info, firstLine);
            string? failureLine;
            lock (Gate)
            {
                Exception? failure = null;
                try
                {
                    OpenFile(path);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }

                opened(failure);
                failureLine = PutInFile(entry);
            }

            Emit(entry, TerminalLine.Always);
            if (failureLine != null)
            {
                Emit(new LogEntry(LogLevel.Error, failureLine), TerminalLine.Always);
            }
        }
    }

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return file_ == null ? null : filePath_;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    private static void OpenLocked()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = DataFolder.PrivateFile;
        }

        var stream = new FileStream(filePath_!, options);
        if (!OperatingSystem.IsWindows())
        {
            // A file from an older version may be open to others.
            File.SetUnixFileMode(stream.SafeFileHandle, DataFolder.PrivateFile);
        }

        fileBytes_ = stream.Length;
        file_ = new StreamWriter(stream);
    }

    private static void CloseFileLocked()
    {
        file_?.Dispose();
        file_ = null;
    }

    /// <summary>The file becomes "name.1" and a new one starts.</summary>
    private static void TurnOverLocked()
    {
        CloseFileLocked();
        File.Move(filePath_!, filePath_ + ".1", true);
        OpenLocked();
    }

    /// <summary>Null when the line is written; else the one line that says the log file is given up.</summary>
    private static string? WriteToFile(string line)
    {
        try
        {
            file_!.WriteLine(line);
            file_.Flush();
            fileBytes_ += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes_ >= maxFileBytes_)
            {
                TurnOverLocked();
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                file_?.Dispose();
            }
            catch (Exception disposeEx) when (disposeEx is IOException or ObjectDisposedException)
            {
            }

            file_ = null;
            return $"The log file {filePath_} cannot be written ({ex.Message}); log lines go to the console only";
        }
    }

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            listeners_ = [.. listeners_, listener];
        }
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(listeners_, listener);
            if (i >= 0)
            {
                listeners_ = [.. listeners_.AsSpan(0, i), .. listeners_.AsSpan(i + 1)];
            }
        }
    }

    private sealed class TerminalRestore(LogTerminal before) : IDisposable
    {
        private int done_;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done_, 1) == 0)
            {
                terminal_ = before;
            }
        }
    }
}
