namespace Cubrava.Engine;

/// <summary>
/// The per-user data folder: private to its owner (0700, its files 0600 on Unix), named on the
/// command line with "~" meaning the home folder, and read with a bound so that no planted file
/// (a link to an endless device, a huge text) can stall or swamp a loader.
/// </summary>
public static class DataFolder
{
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes the folder when it is missing, private to its owner where the system has modes.</summary>
    internal static void MakePrivateIfMissing(string dir)
    {
        if (Directory.Exists(dir))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, PrivateFolder);
        }
    }

    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode Others =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// A folder given by the player as a full path: "~" and "~/..." start at the home folder; the
    /// home folder of another user ("~name") is not looked up and is refused with the reason.
    /// </summary>
    public static bool TryResolve(string text, out string full, out string error)
    {
        full = "";
        error = "";
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal) || text.StartsWith("~" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                error = $"'{text}' starts at the home folder, and there is none; give the full path";
                return false;
            }

            text = text.Length <= 2 ? home : Path.Combine(home, text[2..]);
        }
        else if (text.StartsWith('~'))
        {
            error = $"'{text}' names another user's home folder, which is not looked up; give the full path";
            return false;
        }

        try
        {
            full = Path.GetFullPath(text);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{text}' is not a usable path: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Makes the folder, private to its owner, or takes an existing one private (with a log line
    /// telling what it was). A folder that is not the player's own (see <see cref="Refusal"/>) is
    /// refused with <see cref="DataFolderRefusedException"/> before anything in it is touched.
    /// Failing to create it throws; failing to change an existing one's mode is a warning, and the
    /// game goes on with it. The lines it has to say go to <paramref name="say"/> (by default the log).
    /// </summary>
    public static void Prepare(string path, Action<LogLevel, string, Exception?>? say = null)
    {
        say ??= static (level, line, ex) => Log.Write(level, line, ex);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        if (UnixCalls.Available)
        {
            DataFolderRefusedException? refused;
            try
            {
                refused = Refusal(path, UnixCalls.EffectiveUser(), p => UnixCalls.Stat(p, followLinks: true), UnixCalls.IsPlayersOwnGroup, UnixCalls.RealPath);
            }
            catch (IOException) when (!UnixCalls.Available)
            {
                // A C library that cannot tell: the folder is taken as earlier versions took it.
                refused = null;
            }

            if (refused != null)
            {
                throw refused;
            }
        }

        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, PrivateFolder);
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & Others) == 0)
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(path, mode & ~Others);
            say(LogLevel.Info, $"Data folder {path} was open to other users ({Octal(mode)}); it is now {Octal(mode & ~Others)}", null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            say(LogLevel.Warning, $"Data folder {path} is open to other users ({Octal(mode)}) and cannot be made private: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Makes every file of the folder private to its owner (0600), as a save would make it, for
    /// the files an older version or the player left open to others: only plain files of the
    /// player's own, never a link or what it leads to. One line names those changed.
    /// </summary>
    internal static void MakeFilesPrivate(string path, Action<LogLevel, string, Exception?> say)
    {
        if (OperatingSystem.IsWindows() || !UnixCalls.Available)
        {
            return;
        }

        var changed = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(path))
            {
                FileEntry? entry;
                try
                {
                    entry = UnixCalls.Stat(file, followLinks: false);
                }
                catch (IOException)
                {
                    continue;
                }

                if (entry is not { Kind: FileKind.Regular } e || e.Owner != UnixCalls.EffectiveUser() || (e.Mode & Others) == 0)
                {
                    continue;
                }

                try
                {
                    File.SetUnixFileMode(file, e.Mode & ~Others);
                    changed.Add($"{Path.GetFileName(file)} ({Octal(e.Mode)})");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    say(LogLevel.Warning, $"Data folder {path}: {Path.GetFileName(file)} is open to other users ({Octal(e.Mode)}) and cannot be made private: {ex.Message}", ex);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed: the stores report what they cannot read.
        }

        if (changed.Count > 0)
        {
            say(LogLevel.Info, $"Data folder {path}: {changed.Count} file(s) were open to other users and are now private to you ({string.Join(", ", changed.Take(5))})", null);
        }
    }

    /// <summary>
    /// Why the folder is not one the game may use, or null when it may. Trusted as ssh trusts a key
    /// file: it must be a folder (or not there yet) that belongs to <paramref name="player"/>, and
    /// every folder above it up to the root, on the path as given and once links are resolved (a
    /// link is judged by where it leads, and by the folder it stands in), must belong to the player
    /// or to root and be closed to writing by others, unless it has the sticky bit (as /tmp has),
    /// where others cannot rename or remove what is not theirs.
    /// Any one of them that others could change would let them move the data folder away and put
    /// another in its place. <paramref name="look"/> tells what a path is (links followed), null
    /// when nothing is there; <paramref name="resolve"/> gives a path that is there with its links
    /// resolved (by default the path as it is); <paramref name="playersOwnGroup"/> whether a group
    /// has no member but the player, whose folders that group may write to (a system that makes a
    /// group for each user gives the player's folders that group's write bit). Nothing is opened or read.
    /// </summary>
    public static DataFolderRefusedException? Refusal(string path, uint player, Func<string, FileEntry?> look, Func<uint, bool>? playersOwnGroup = null, Func<string, string?>? resolve = null)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

        // The nearest part of the path that is there: the folder itself, or the one it is to be made in.
        var existing = full;
        var entry = look(existing);
        while (entry == null && Path.GetDirectoryName(existing) is { } up)
        {
            existing = up;
            entry = look(existing);
        }

        if (entry is not { } found)
        {
            return null;
        }

        if (found.Kind != FileKind.Directory)
        {
            return new DataFolderRefusedException(DataFolderRefusal.NotAFolder, existing == full
                ? $"the data folder {full} is {FileGuard.Describe(found.Kind)}, not a folder; name a folder for the game's data"
                : $"the data folder {full} cannot be made: {existing} is {FileGuard.Describe(found.Kind)}, not a folder; name a folder for the game's data");
        }

        if (existing == full && found.Owner != player)
        {
            return new DataFolderRefusedException(DataFolderRefusal.NotThePlayers,
                $"the data folder {full} belongs to another user (user id {found.Owner}), who could change or replace the saves; use a folder of your own");
        }

        // Every folder above it, both on the path as given (a link there is in a folder whoever
        // owns that folder can swap) and where the links lead.
        var real = resolve?.Invoke(existing) ?? existing;
        var above = new List<string>();
        for (var dir = Path.GetDirectoryName(full); dir != null; dir = Path.GetDirectoryName(dir))
        {
            above.Add(dir);
        }

        for (var dir = existing == full ? Path.GetDirectoryName(real) : real; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (!above.Contains(dir))
            {
                above.Add(dir);
            }
        }

        foreach (var dir in above)
        {
            if (look(dir) is not { Kind: FileKind.Directory } folder)
            {
                continue;
            }

            var where = dir == Path.GetDirectoryName(full) ? $"is in {dir}" : $"stands under {dir}";
            if (folder.Owner != player && folder.Owner != 0)
            {
                return new DataFolderRefusedException(DataFolderRefusal.NotThePlayers,
                    $"the data folder {full} {where}, which belongs to another user (user id {folder.Owner}), who could replace it; use a folder in a place only you can change");
            }

            if ((folder.Mode & UnixFileMode.StickyBit) == 0 &&
                ((folder.Mode & UnixFileMode.OtherWrite) != 0 ||
                 ((folder.Mode & UnixFileMode.GroupWrite) != 0 && playersOwnGroup?.Invoke(folder.Group) != true)))
            {
                return new DataFolderRefusedException(DataFolderRefusal.NotThePlayers,
                    $"the data folder {full} {where}, which other users can write to ({Octal(folder.Mode)}), so they could replace it; use a folder in a place only you can change");
            }
        }

        return null;
    }

    /// <summary>The permission bits as the shell writes them ("0755").</summary>
    public static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0xFFF, 8).PadLeft(4, '0');

    /// <summary>
    /// The file's bytes, at most <paramref name="maxBytes"/> of them; <paramref name="cut"/> tells
    /// that there were more. IO errors go to the caller.
    /// </summary>
    public static byte[] ReadBounded(string path, int maxBytes, out bool cut)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        long limit = maxBytes + 1L;
        long expected = stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024;
        var buffer = new byte[Math.Min(limit, expected)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length == limit)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
            }

            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        cut = total > maxBytes;
        return buffer.AsSpan(0, Math.Min(total, maxBytes)).ToArray();
    }
}
