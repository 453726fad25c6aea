namespace Cubrava.Engine;

/// <summary>
/// Copies of damaged data kept beside it: the newest under the backup name itself
/// ("prefs.json.corrupt"), older ones under that name with ".1" and ".2". A new copy moves the
/// others down and the oldest goes, so a second damage never overwrites the only copy of the
/// first; a copy holds at most <see cref="MaxBytes"/> (the start of the data, where a stored
/// document keeps its scores). The same data twice in a row is kept once. No copy is ever lost on
/// the way: the new one is written whole (temporary file, flushed) before any older one moves, and
/// each move is a rename, so a kill at any moment or a full disk leaves every copy there was.
/// </summary>
public static class BackupFiles
{
    /// <summary>Copies kept of one file, the newest included.</summary>
    public const int Count = 3;

    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Where the copy of the given age lives: 0 is the newest.</summary>
    public static string PathOf(string backupPath, int age) => age == 0 ? backupPath : backupPath + "." + age;

    /// <summary>The copies there are, newest first.</summary>
    public static List<string> List(string backupPath)
    {
        var list = new List<string>();
        for (int age = 0; age < Count; age++)
        {
            if (File.Exists(PathOf(backupPath, age)))
            {
                list.Add(PathOf(backupPath, age));
            }
        }

        return list;
    }

    /// <summary>
    /// Keeps the bytes as the newest copy. False (with the reason) when it could not be written;
    /// <paramref name="cut"/> tells that only the first <see cref="MaxBytes"/> were kept.
    /// </summary>
    public static bool Keep(string backupPath, ReadOnlySpan<byte> bytes, out bool cut, out string error)
    {
        error = "";
        cut = bytes.Length > MaxBytes;
        if (cut)
        {
            bytes = bytes[..MaxBytes];
        }

        try
        {
            // What is not a file at a copy's name (a folder, a link) would stop every copy, and with
            // it the file's own save: it is moved aside as at the file's own name.
            for (int age = 0; age < Count; age++)
            {
                var place = PathOf(backupPath, age);
                if (!FileGuard.ClearForFile(place, "Backup copies"))
                {
                    error = $"{place} is not a file and cannot be moved aside";
                    return false;
                }
            }

            if (HoldsAlready(backupPath, bytes))
            {
                return true;
            }

            // The new copy is whole on disk before any older one moves: a full disk stops here
            // with every copy where it was, and a kill from here on leaves the new copy beside them.
            var full = Path.GetFullPath(backupPath);
            var fresh = AtomicFile.WriteTemporary(full, bytes);
            try
            {
                MakeRoomForNewest(full);
                File.Move(fresh, full, true);
            }
            catch
            {
                AtomicFile.TryDelete(fresh);
                throw;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Frees the newest copy's place by moving copies one age down, only as far as the first free
    /// place: a gap that a killed rotation left is filled, not pushed on over an older copy. Only
    /// when every place is taken does the oldest copy go.
    /// </summary>
    private static void MakeRoomForNewest(string backupPath)
    {
        int free = 0;
        while (free < Count - 1 && Present(PathOf(backupPath, free)))
        {
            free++;
        }

        for (int age = free - 1; age >= 0; age--)
        {
            // A rename moves a link itself, never what it points to.
            File.Move(PathOf(backupPath, age), PathOf(backupPath, age + 1), true);
        }
    }

    /// <summary>Whether the newest copy there is, a plain file, holds these bytes already.</summary>
    private static bool HoldsAlready(string backupPath, ReadOnlySpan<byte> bytes)
    {
        for (int age = 0; age < Count; age++)
        {
            var path = PathOf(backupPath, age);
            if (!Present(path))
            {
                continue;
            }

            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || !FileGuard.ReadyToOpen(path, "Backup copies") || info.Length != bytes.Length)
            {
                return false;
            }

            return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }

        return false;
    }

    /// <summary>A file or a link (a dangling one too) at the path.</summary>
    private static bool Present(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null;
    }
}
