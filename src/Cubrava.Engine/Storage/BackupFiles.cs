namespace Cubrava.Engine;

/// <summary>
/// Copies of damaged data kept beside it: the newest under the backup name itself
/// ("prefs.json.corrupt"), older ones under that name with ".1" and ".2". A new copy moves the
/// others down and the oldest goes, so a second damage never overwrites the only copy of the
/// first; a copy holds at most <see cref="MaxBytes"/> (the start of the data, where a stored
/// document keeps its scores). The same data twice in a row is kept once.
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
            if (HoldsAlready(backupPath, bytes))
            {
                return true;
            }

            for (int age = Count - 2; age >= 0; age--)
            {
                var from = PathOf(backupPath, age);
                if (Present(from))
                {
                    // A rename moves a link itself, never what it points to.
                    File.Move(from, PathOf(backupPath, age + 1), true);
                }
            }

            AtomicFile.Write(backupPath, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Whether the newest copy, a plain file, holds these bytes already.</summary>
    private static bool HoldsAlready(string backupPath, ReadOnlySpan<byte> bytes)
    {
        var info = new FileInfo(backupPath);
        if (!info.Exists || info.LinkTarget != null || !FileGuard.ReadyToOpen(backupPath, "Backup copies") || info.Length != bytes.Length)
        {
            return false;
        }

        return File.ReadAllBytes(backupPath).AsSpan().SequenceEqual(bytes);
    }

    /// <summary>A file or a link (a dangling one too) at the path.</summary>
    private static bool Present(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null;
    }
}
