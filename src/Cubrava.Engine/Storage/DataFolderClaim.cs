namespace Cubrava.Engine;

/// <summary>
/// The data folder as one game holds it, and the one place that takes it: the folder is made
/// ready (see <see cref="DataFolder.Prepare"/>; refused with <see cref="DataFolderRefusedException"/>
/// when it is not the player's own or another game holds it), locked, and then, since this game
/// holds it, swept of the temporary files that writers killed mid-write left and its files made
/// private. A host that must know the answer before its engine is made (the desktop, which says a
/// refusal on the terminal and opens its log there) takes the claim itself and hands it to the
/// engine; otherwise the engine takes it. What the claim has to say is kept until
/// <see cref="Report"/>, so that it reaches the log file once that is open.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    private readonly List<(LogLevel Level, string Line, Exception? Exception)> lines_ = new();
    private DataFolderLock? lock_;

    private DataFolderClaim(string path) => Path = path;

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>True while this game holds the folder's lock (false where the system cannot lock it).</summary>
    public bool Held => lock_ != null;

    /// <summary>Why the folder could not be made (then nothing of it is held); null when it is there.</summary>
    public Exception? CannotBeMade { get; private set; }

    /// <summary>True once saves have stopped because the path no longer names the folder this game locked.</summary>
    public bool Lost { get; private set; }

    /// <summary>
    /// Takes the folder. Throws <see cref="DataFolderRefusedException"/> for a folder that may not
    /// be used; a folder that cannot be made or locked is still claimed, without the lock, and
    /// <see cref="Report"/> says why.
    /// </summary>
    public static DataFolderClaim Take(string path)
    {
        // A save past a file-size limit fails as an error the stores handle, not as a signal that ends the game.
        if (UnixCalls.Available)
        {
            UnixCalls.IgnoreFileSizeSignal();
        }

        var claim = new DataFolderClaim(System.IO.Path.GetFullPath(path));
        void Say(LogLevel level, string line, Exception? ex) => claim.lines_.Add((level, line, ex));
        try
        {
            DataFolder.Prepare(claim.Path, Say);
        }
        catch (Exception ex) when (ex is (IOException and not DataFolderRefusedException) or UnauthorizedAccessException)
        {
            // The stores report their own failures; the game runs on what it can read.
            Say(LogLevel.Error, $"Data folder {claim.Path} cannot be made: {ex.Message}", ex);
            claim.CannotBeMade = ex;
            return claim;
        }

        try
        {
            claim.lock_ = DataFolderLock.Take(claim.Path);
        }
        catch (Exception ex) when (ex is (IOException and not DataFolderRefusedException) or UnauthorizedAccessException)
        {
            Say(LogLevel.Warning, $"Data folder {claim.Path} cannot be locked ({ex.Message}); a second game started on it would not be stopped", ex);
        }

        if (claim.Held)
        {
            // Only the holder sweeps: in a folder another game holds they may be the files it is writing.
            AtomicFile.RemoveLeftoversIn(claim.Path);
            DataFolder.MakeFilesPrivate(claim.Path, Say);
        }

        if (UnixCalls.Available && UnixCalls.FileSizeLimit() is { } limit && limit < (ulong)FileSizeNeeded(claim.Path))
        {
            Say(LogLevel.Warning, $"Data folder {claim.Path}: files may be at most {limit} bytes here (ulimit -f), too few for the files the game keeps here; a save that does not fit fails and the last one that did is kept", null);
        }

        return claim;
    }

    /// <summary>The least a file-size limit must allow: the largest file the folder holds now, and at least 64 KB.</summary>
    private static long FileSizeNeeded(string path)
    {
        long most = 64 * 1024;
        try
        {
            foreach (var file in new DirectoryInfo(path).EnumerateFiles())
            {
                if (file.LinkTarget == null)
                {
                    most = Math.Max(most, file.Length);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return most;
    }

    /// <summary>Says, once, in the log what taking the folder found (a folder made private, a lock the system refused).</summary>
    public void Report()
    {
        foreach (var (level, line, ex) in lines_)
        {
            Log.Write(level, line, ex);
        }

        lines_.Clear();
    }

    /// <summary>
    /// Whether a save may go to the folder: the path must still name the folder this game locked.
    /// When it names another (the folder was moved and something else put in its place) or nothing,
    /// every save of the run stops, with one error line, and the game goes on in memory.
    /// </summary>
    public bool MaySave()
    {
        if (Lost)
        {
            return false;
        }

        if (lock_ == null || lock_.StillAt(Path, out var why))
        {
            return true;
        }

        Lost = true;
        Log.Error($"Data folder {Path} {why}; nothing more is saved in this run, and the game goes on in memory");
        return false;
    }

    /// <summary>Lets go of the folder (later saves are no longer checked against it).</summary>
    public void Dispose()
    {
        lock_?.Dispose();
        lock_ = null;
    }
}
