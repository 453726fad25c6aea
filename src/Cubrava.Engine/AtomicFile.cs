namespace Cubrava.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it, are flushed to
/// the disk, and the temporary file is renamed over the old one. A crash or a kill at any point
/// leaves either the old file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <param name="unixMode">Permissions for the new file on Unix (for secrets: owner only).</param>
    /// <param name="syncToDisk">
    /// Waits for the disk before the rename. Without it the new file is still whole after a crash or
    /// a kill of the process (the system holds the bytes); only a power cut may bring back the old one.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null, bool syncToDisk = true)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode.HasValue && !OperatingSystem.IsWindows())
        {
            // The mode applies only to a file being created, so a leftover temporary file goes first.
            File.Delete(tmp);
            options.UnixCreateMode = unixMode.Value;
        }

        using (var fs = new FileStream(tmp, options))
        {
            fs.Write(bytes);
            fs.Flush(syncToDisk);
        }

        File.Move(tmp, full, true);
    }
}
