namespace Cubrava.Engine;

/// <summary>
/// The one logging facade: every line goes to an optional log file and any attached listeners; the
/// terminal shows what <see cref="Terminal"/> and the line's own <see cref="TerminalLine"/> say.
/// The log file is private to its owner, never written through a link, and capped: past
/// <see cref="DefaultMaxFileBytes"/> it becomes "name.1" (replacing the one before) and a new file
/// starts. A log file that cannot be written (a full disk, an old copy that cannot be replaced)
/// pauses the log, with one line on the terminal; it is tried again with each line, and once it
/// can be written it says how many lines were lost. A line that reports an exception is one line on
/// the terminal; the file also gets the whole exception, with its stack. A text of several lines is
/// kept whole in the file; a quiet terminal shows its first line.
/// </summary>
public static class Log
{
    /// <summary>The size at which the log file is turned over.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The suffix of the name that a log file of another user is moved aside to.</summary>
    public const string ForeignSuffix = ".other-user";

    private static readonly object Gate = new();

    // Taken before Gate when both are: the start line holds it so that it leads the terminal.
    private static readonly object TerminalGate = new();
    private static StreamWriter? file_;
    private static string? filePath_;
    private static long fileBytes_;
    private static long maxFileBytes_ = DefaultMaxFileBytes;

    // A file that could not be written: the log pauses, counts what it could not keep, and tries again with the next line.
    private static bool paused_;
    private static long lost_;
    private static string pauseReason_ = "";
    private static long keptBytes_;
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
            return filePath_ != null;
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
        LogEntry? news;
        lock (Gate)
        {
            news = PutInFile(entry);
        }

        Emit(entry, terminal);
        SayNews(news);
    }

    /// <summary>Writes the entry to the log file when one is open or paused; the answer is news of the file to say besides.</summary>
    private static LogEntry? PutInFile(LogEntry entry) =>
        filePath_ == null ? null : WriteToFile(FileLine(entry.Level, entry.Message, entry.Exception));

    /// <summary>A pause of the file is said on the terminal whatever its setting: the file is what failed.</summary>
    private static void SayNews(LogEntry? news)
    {
        if (news is { } n)
        {
            Emit(n, n.Level == LogLevel.Error ? TerminalLine.Always : TerminalLine.ByLevel);
        }
    }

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
    /// Opens the log file for appending; later lines go there as well. What is in its place and
    /// is not a file of the player's own (a link, a FIFO, a folder, a device, a file of another
    /// user) is moved aside with a line that says so, and a fresh log is started; a file already
    /// past the cap is turned over first. IO errors go to the caller.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes)
    {
        lock (Gate)
        {
            CloseQuietly();
            filePath_ = null;
        }

        // Looked at before the lock is taken; what the looks find goes in the file once it is open.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        // The data folder is taken by its game (DataFolderClaim) before its log opens; a folder of
        // the log's own is only made, private.
        DataFolder.MakePrivateIfMissing(dir);

        var found = new List<string>();
        Guard(full, found.Add);

        // The old copy is only ever renamed over, which something other than a file in its place would stop.
        FileGuard.ReadyToOpen(full + ".1", "Log", found.Add);

        var said = new List<LogEntry>();
        lock (Gate)
        {
            CloseQuietly();
            maxFileBytes_ = Math.Max(1024, maxBytes);
            filePath_ = full;
            paused_ = false;
            lost_ = 0;
            try
            {
                OpenLocked();
                if (fileBytes_ >= maxFileBytes_)
                {
                    TurnOverLocked();
                }
            }
            catch
            {
                filePath_ = null;
                CloseQuietly();
                throw;
            }
            finally
            {
                foreach (var line in found)
                {
                    var entry = new LogEntry(LogLevel.Warning, line);
                    said.Add(entry);
                    if (file_ != null && PutInFile(entry) is { } news)
                    {
                        said.Add(news);
                    }
                }
            }
        }

        foreach (var entry in said)
        {
            Emit(entry, entry.Level == LogLevel.Error ? TerminalLine.Always : TerminalLine.ByLevel);
        }
    }

    /// <summary>
    /// Moves aside what is at the log's path unless it is a file of the player's own: a link is
    /// never written through (whatever it leads to), a FIFO would hold the open up for ever, and a
    /// file of another user is theirs to read.
    /// </summary>
    private static void Guard(string path, Action<string> say)
    {
        string? problem = null;
        string suffix = FileGuard.AsideSuffix;
        if (new FileInfo(path).LinkTarget is { } target)
        {
            problem = $"Log: {path} is a link (to {target}); the log is not written through it";
        }
        else if (!FileGuard.ReadyToOpen(path, "Log", say))
        {
            return;
        }
        else if (UnixCalls.Available && UnixCalls.Stat(path, followLinks: false) is { } entry && entry.Owner != UnixCalls.EffectiveUser())
        {
            problem = $"Log: {path} belongs to another user (user id {entry.Owner}); it is not written";
            suffix = ForeignSuffix;
        }

        if (problem == null)
        {
            return;
        }

        say(FileGuard.MoveAside(path, suffix, out var aside, out var error)
            ? $"{problem}, and is moved aside as {aside}; a fresh log starts"
            : $"{problem}, and cannot be moved aside ({error})");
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
            LogEntry? news;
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
                news = PutInFile(entry);
            }

            Emit(entry, TerminalLine.Always);
            SayNews(news);
        }
    }

    /// <summary>
    /// Writes one line to the error output, after the start line when one is being said: for a
    /// process that ends right after it, which would otherwise leave the start line unsaid.
    /// </summary>
    public static void ErrorOutput(string line)
    {
        lock (TerminalGate)
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return filePath_;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseQuietly();
            filePath_ = null;
            paused_ = false;
        }
    }

    private static void OpenLocked()
    {
        // Written at its end, as appending would, but so that a torn last line can be cut off.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, Share = FileShare.ReadWrite };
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

        fileBytes_ = stream.Seek(0, SeekOrigin.End);
        file_ = new StreamWriter(stream);
    }

    /// <summary>The file becomes "name.1" and a new one starts.</summary>
    private static void TurnOverLocked()
    {
        CloseQuietly();
        File.Move(filePath_!, filePath_ + ".1", true);
        OpenLocked();
    }

    /// <summary>
    /// Writes the line to the file. Null when that is all; else news of the file: the error that
    /// pauses it (said once a pause), or the line that it is written again, which the file gets
    /// just before this line, and only with it.
    /// </summary>
    private static LogEntry? WriteToFile(string line)
    {
        bool wasPaused = paused_;
        LogEntry? resumed = null;
        if (wasPaused)
        {
            resumed = ReopenLocked();
            if (resumed == null)
            {
                lost_++;
                return null;
            }
        }

        bool written = false;
        try
        {
            if (resumed is { } r)
            {
                file_!.WriteLine(FileLine(r.Level, r.Message, null));
            }

            file_!.WriteLine(line);
            file_.Flush();
            written = true;
            fileBytes_ = file_.BaseStream.Position;
            paused_ = false;
            lost_ = 0;
            if (fileBytes_ >= maxFileBytes_)
            {
                TurnOverLocked();
            }

            return resumed;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            // A file-size limit (ulimit -f) reached is told as an out-of-range length.
            CloseQuietly();
            if (!written && wasPaused)
            {
                // Still no room: what was written of the two lines is cut off at the next try.
                lost_++;
                return null;
            }

            paused_ = true;
            keptBytes_ = fileBytes_;
            lost_ = written ? 0 : 1;
            pauseReason_ = written ? $"it could not be turned over: {ex.Message}" : ex.Message;
            return new LogEntry(LogLevel.Error, $"The log file {filePath_} cannot be written ({pauseReason_}); the log pauses, and tries the file again with each line");
        }
    }

    /// <summary>
    /// Opens the paused file again (without the torn end of a line it could not finish, and turned
    /// over when due); the answer is the line that says how many lines were lost, or null while the
    /// file still cannot be opened.
    /// </summary>
    private static LogEntry? ReopenLocked()
    {
        var moved = new List<string>();
        try
        {
            FileGuard.ReadyToOpen(filePath_ + ".1", "Log", moved.Add);
            OpenLocked();
            if (fileBytes_ > keptBytes_)
            {
                file_!.BaseStream.SetLength(keptBytes_);
                file_.BaseStream.Seek(0, SeekOrigin.End);
                fileBytes_ = keptBytes_;
            }

            if (fileBytes_ >= maxFileBytes_)
            {
                TurnOverLocked();
                keptBytes_ = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            CloseQuietly();
            return null;
        }

        var text = $"The log file {filePath_} is written again: {(lost_ == 0 ? "no line was" : lost_ == 1 ? "1 line was" : $"{lost_} lines were")} lost while it paused ({pauseReason_})";
        if (moved.Count > 0)
        {
            text += "; " + string.Join("; ", moved);
        }

        return new LogEntry(LogLevel.Warning, text);
    }

    /// <summary>Closes the file without a word: what it could not write is already counted.</summary>
    private static void CloseQuietly()
    {
        try
        {
            file_?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // The buffer it could not write is dropped with it.
        }

        file_ = null;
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
