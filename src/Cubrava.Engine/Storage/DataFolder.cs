namespace Cubrava.Engine;

/// <summary>
/// The per-user data folder: private to its owner (0700, its files 0600 on Unix), named on the
/// command line with "~" meaning the home folder, and read with a bound so that no planted file
/// (a link to an endless device, a huge text) can stall or swamp a loader.
/// </summary>
public static class DataFolder
{
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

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
    /// game goes on with it.
    /// </summary>
    public static void Prepare(string path)
    {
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
                refused = Refusal(path, UnixCalls.EffectiveUser(), p => UnixCalls.Stat(p, followLinks: true), UnixCalls.IsPlayersOwnGroup);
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
            Log.Info($"Data folder {path} was open to other users ({Octal(mode)}); it is now {Octal(mode & ~Others)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Data folder {path} is open to other users ({Octal(mode)}) and cannot be made private: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Why the folder is not one the game may use, or null when it may: it must be a folder (or
    /// not there yet), belong to <paramref name="player"/>, and stand in a parent that no one else
    /// can write to, unless the parent is shared with the sticky bit (as /tmp is), where others
    /// cannot rename or remove what is not theirs. <paramref name="look"/> tells what a path is
    /// (links followed), null when nothing is there; <paramref name="playersOwnGroup"/> whether a
    /// group has no member but the player, whose parent folder its group may write to (a system
    /// that makes a group for each user gives the player's folders that group's write bit).
    /// Nothing is opened or read.
    /// </summary>
    public static DataFolderRefusedException? Refusal(string path, uint player, Func<string, FileEntry?> look, Func<uint, bool>? playersOwnGroup = null)
    {
        var full = Path.GetFullPath(path);
        if (look(full) is { } folder)
        {
            if (folder.Kind != FileKind.Directory)
            {
                return new DataFolderRefusedException(DataFolderRefusal.NotAFolder,
                    $"the data folder {full} is {FileGuard.Describe(folder.Kind)}, not a folder; name a folder for the game's data");
            }

            if (folder.Owner != player)
            {
                return new DataFolderRefusedException(DataFolderRefusal.NotThePlayers,
                    $"the data folder {full} belongs to another user (user id {folder.Owner}), who could change or replace the saves; use a folder of your own");
            }
        }
        else
        {
            // To be made: the nearest part of the path that is there must be a folder.
            for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
            {
                if (look(up) is { } above)
                {
                    if (above.Kind != FileKind.Directory)
                    {
                        return new DataFolderRefusedException(DataFolderRefusal.NotAFolder,
                            $"the data folder {full} cannot be made: {up} is {FileGuard.Describe(above.Kind)}, not a folder; name a folder for the game's data");
                    }

                    break;
                }
            }
        }

        var parentPath = Path.GetDirectoryName(full.TrimEnd(Path.DirectorySeparatorChar));
        if (parentPath != null && look(parentPath) is { Kind: FileKind.Directory } parent &&
            (parent.Mode & UnixFileMode.StickyBit) == 0 &&
            ((parent.Mode & UnixFileMode.OtherWrite) != 0 ||
             ((parent.Mode & UnixFileMode.GroupWrite) != 0 && playersOwnGroup?.Invoke(parent.Group) != true)))
        {
            return new DataFolderRefusedException(DataFolderRefusal.NotThePlayers,
                $"the data folder {full} is in {parentPath}, which other users can write to ({Octal(parent.Mode)}), so they could replace it; use a folder in a place only you can change");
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
