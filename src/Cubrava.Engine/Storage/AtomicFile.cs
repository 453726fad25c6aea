using System.Security.Cryptography;

namespace Cubrava.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a new temporary file beside it (a fresh
/// name, created exclusively, so a link planted there is never followed), are flushed, and the
/// temporary file is renamed over the old one (a link in the file's own place is replaced, not
/// followed). A crash or a kill at any point leaves either the old file or the new one, never a
/// torn one; the temporary file it may leave is removed by <see cref="RemoveLeftoversIn"/>.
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
        var tmp = WriteTemporary(full, bytes, unixMode, syncToDisk);
        try
        {
            File.Move(tmp, full, true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Writes the bytes whole into a new temporary file beside <paramref name="full"/> and flushes
    /// it; its path. The caller moves it into place or deletes it. Nothing else is touched, so a
    /// failure (a full disk) changes nothing but the temporary file, which is removed.
    /// </summary>
    internal static string WriteTemporary(string full, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null, bool syncToDisk = true)
    {
        var dir = Path.GetDirectoryName(full)!;
        DataFolder.MakePrivateIfMissing(dir);

        var tmp = full + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(TempNameHexDigits / 2)).ToLowerInvariant() + TempSuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = unixMode ?? DataFolder.PrivateFile;
        }

        try
        {
            using var fs = new FileStream(tmp, options);
            fs.Write(bytes);
            fs.Flush(syncToDisk);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // .NET tells a write past the file-size limit (ulimit -f) as an out-of-range length.
            TryDelete(tmp);
            throw new IOException($"File too large: {bytes.Length} bytes pass the file-size limit (ulimit -f)", ex);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }

        return tmp;
    }

    /// <summary>
    /// Deletes the temporary files that writers killed mid-write left in <paramref name="directory"/>:
    /// those of every file kept there and of the copies kept of damaged ones
    /// ("name.&lt;16 hex digits&gt;.tmp", "prefs.json.corrupt.&lt;16 hex digits&gt;.tmp"), and "name.tmp",
    /// the name earlier versions used, beside a file of the folder. Links among them are removed,
    /// never followed; nothing else is touched. The number removed. Called only by the holder of the
    /// folder's lock (<see cref="DataFolderClaim"/>): in a folder another game holds they may be the
    /// files it is writing.
    /// </summary>
    public static int RemoveLeftoversIn(string directory)
    {
        int removed = 0;

        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*" + TempSuffix))
            {
                var name = Path.GetFileName(file);
                if ((IsTempName(name) || IsOldTempName(directory, name)) && TryDelete(file))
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

    /// <summary>"name.&lt;16 hex digits&gt;.tmp", as <see cref="WriteTemporary"/> names them.</summary>
    private static bool IsTempName(string candidate)
    {
        int middle = candidate.Length - TempSuffix.Length - TempNameHexDigits;
        if (middle < 2 || candidate[middle - 1] != '.')
        {
            return false;
        }

        foreach (var c in candidate.AsSpan(middle, TempNameHexDigits))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>"name.tmp" beside the file "name".</summary>
    private static bool IsOldTempName(string directory, string candidate)
    {
        var name = candidate[..^TempSuffix.Length];
        return name.Length > 0 && File.Exists(Path.Combine(directory, name));
    }

    internal static bool TryDelete(string file)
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
