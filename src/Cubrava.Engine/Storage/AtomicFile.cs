using System.Security.Cryptography;

namespace Cubrava.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a new temporary file beside it (a fresh
/// name, created exclusively, so a link planted there is never followed), are flushed, and the
/// temporary file is renamed over the old one (a link in the file's own place is replaced, not
/// followed). A crash or a kill at any point leaves either the old file or the new one, never a
/// torn one; the temporary file it may leave is removed by <see cref="RemoveLeftovers"/>.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const int TempNameHexDigits = 16;

    /// <param name="unixMode">Permissions of the new file on Unix; by default owner only, as the data folder's files are.</param>
    /// <param name="syncToDisk">
    /// Waits for the disk before the rename. Without it the new file is still whole after a crash or
    /// a kill of the process (the system holds the bytes); only a power cut may bring back the old one.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null, bool syncToDisk = true)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dir);
            }
            else
            {
                Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
            }
        }

        var tmp = full + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(TempNameHexDigits / 2)).ToLowerInvariant() + TempSuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = unixMode ?? DataFolder.PrivateFile;
        }

        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(syncToDisk);
            }

            File.Move(tmp, full, true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that a writer killed mid-write left beside <paramref name="path"/>
    /// (links among them are removed, never followed); the number removed. Only a process that
    /// holds the folder's <see cref="DataFolderLock"/> removes them: in another one's folder they may
    /// be the files it is writing.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        int removed = 0;
        if (!DataFolderLock.IsHeld(dir))
        {
            return 0;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, name + "*" + TempSuffix))
            {
                if (IsTempName(Path.GetFileName(file), name) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot be cleaned either; the files do no harm.
        }

        return removed;
    }

    /// <summary>"name.tmp" (the name earlier versions used) or "name.&lt;16 hex digits&gt;.tmp".</summary>
    private static bool IsTempName(string candidate, string name)
    {
        if (candidate == name + TempSuffix)
        {
            return true;
        }

        int middle = candidate.Length - name.Length - 1 - TempSuffix.Length;
        if (middle != TempNameHexDigits)
        {
            return false;
        }

        var digits = candidate.AsSpan(name.Length + 1, middle);
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
