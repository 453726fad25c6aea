namespace Cubrava.Engine;

/// <summary>
/// The one logging facade: every line goes to an optional log file and any attached listeners; the
/// console (the terminal) shows only lines of <see cref="ConsoleLevel"/> and above, warnings and
/// errors unless told otherwise, and those an announcement. The log file is private to its owner,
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
    private static StreamWriter? file_;
    private static string? filePath_;
    private static long fileBytes_;
    private static long maxFileBytes_ = DefaultMaxFileBytes;
    private static readonly List<Action<LogEntry>> Listeners = new();

    /// <summary>When false, lines are not written to the console (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// The least level the console shows: <see cref="LogLevel.Warning"/> keeps the terminal to what
    /// needs a look (and the announcements); <see cref="LogLevel.Info"/> echoes every line, whole.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>True when the console echoes every line (<see cref="ConsoleLevel"/> is Info).</summary>
    public static bool ConsoleEchoesAll => ConsoleLevel <= LogLevel.Info;

    /// <summary>
    /// Whether a line of this level would be written anywhere (console, file or a listener). Code
    /// that builds a costly text only for the log asks first.
    /// </summary>
    public static bool IsEnabled(LogLevel level)
    {
        lock (Gate)
        {
            return (ConsoleEnabled && level >= ConsoleLevel) || file_ != null || Listeners.Count > 0;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An info line that the console shows whatever its level: the few lines a player at a terminal should see.</summary>
    public static void Announce(string message)
    {
        lock (Gate)
        {
            Put(new LogEntry(LogLevel.Info, message), null, message);
        }
    }

    /// <summary>
    /// A line for the file and the listeners only, at every console level: for a fault that its
    /// caller says on the terminal in words of its own.
    /// </summary>
    public static void WriteOffConsole(LogLevel level, string message)
    {
        lock (Gate)
        {
            Put(new LogEntry(level, message), null, null);
        }
    }

    /// <summary>
    /// A line whose place on a quiet console is taken by <paramref name="consoleLine"/> (none when
    /// null); a console that echoes every line shows the line itself, as any other. For a failure
    /// that is normal on some computers (no network), which the terminal need only hear of briefly.
    /// </summary>
    public static void WriteWithConsoleLine(LogLevel level, string message, string? consoleLine)
    {
        lock (Gate)
        {
            Put(new LogEntry(level, message), null, ConsoleEchoesAll ? ConsoleText(level, message) : consoleLine);
        }
    }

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

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        lock (Gate)
        {
            Put(new LogEntry(level, message, exception), exception, level >= ConsoleLevel ? ConsoleText(level, message) : null);
        }
    }

    private static void Put(LogEntry entry, Exception? exception, string? consoleText)
    {
        Emit(entry, consoleText);
        if (file_ != null && WriteToFile(FileLine(entry.Level, entry.Message, exception)) is { } failure)
        {
            // Said on the console and to the listeners only: the file is what failed.
            Emit(new LogEntry(LogLevel.Error, failure), ConsoleText(LogLevel.Error, failure));
        }
    }

    /// <summary>
    /// The line as the console shows it: marked by its level; a text of several lines (a board
    /// picture, a saved text) shows its first line only, unless the console echoes every line.
    /// </summary>
    private static string ConsoleText(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        int end = ConsoleEchoesAll ? -1 : message.AsSpan().IndexOfAny('\r', '\n');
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

    private static void Emit(LogEntry entry, string? consoleText)
    {
        if (ConsoleEnabled && consoleText != null)
        {
            Console.WriteLine(consoleText);
        }

        for (int i = 0; i < Listeners.Count; i++)
        {
            Listeners[i](entry);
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
            var full = Path.GetFullPath(path);
            if (new FileInfo(full).LinkTarget is { } target)
            {
                throw new IOException($"{full} is a link (to {target}); the log is not written through it");
            }

            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir))
            {
                // The data folder is taken by its game (DataFolderClaim) before its log opens; a
                // folder of the log's own is only made, private.
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(dir);
                }
                else
                {
                    Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
                }
            }

            // Opening a FIFO for writing would wait for a reader for ever: only a file is opened,
            // and the old copy is only ever renamed over, which a folder in its place would stop.
            FileGuard.ReadyToOpen(full, "Log");
            FileGuard.ReadyToOpen(full + ".1", "Log");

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
    /// Opens the log file as <see cref="OpenFile"/> does, then announces <paramref name="firstLine"/>,
    /// the first line of the file and of the console. <paramref name="opened"/> hears as soon as the
    /// file is open, or why it could not be, before the line is said: a process's first line sets up
    /// the console and the local time zone, which takes a while, and the caller need not wait for it,
    /// since every later line, on any thread, waits for the first.
    /// </summary>
    public static void OpenFileAndAnnounce(string path, string firstLine, Action<Exception?> opened)
    {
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
            Announce(firstLine);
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            // A file-size limit (ulimit -f) reached is told as an out-of-range length.
            try
            {
                file_?.Dispose();
            }
            catch (Exception disposeEx) when (disposeEx is IOException or ObjectDisposedException or ArgumentOutOfRangeException)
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
