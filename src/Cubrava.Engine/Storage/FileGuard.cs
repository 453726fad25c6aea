namespace Cubrava.Engine;

/// <summary>
/// Every file the game reads is looked at before it is opened: only a regular file is (a link to
/// one too). Opening a FIFO waits for a writer that never comes, a device can be endless and a
/// folder cannot be read as a file, so anything else in a file's place is never opened: it is moved
/// aside as "name.not-a-file" where it can be, with one line that names it, and the game goes on as
/// if the file were not there.
/// </summary>
public static class FileGuard
{
    /// <summary>The suffix of the name that something other than a file is moved aside to.</summary>
    public const string AsideSuffix = ".not-a-file";

    private const int AsideTries = 10;

    /// <summary>
    /// What an open of the path would reach (links followed), without opening it; null when nothing
    /// is there. Where the system cannot tell more, anything that is not a folder counts as a file.
    /// IO errors (a folder on the way that cannot be searched) go to the caller.
    /// </summary>
    public static FileKind? KindOf(string path)
    {
        if (UnixCalls.Available)
        {
            try
            {
                return UnixCalls.Stat(path, followLinks: true)?.Kind;
            }
            catch (IOException) when (!UnixCalls.Available)
            {
                // No statx in this C library: fall back to what .NET tells.
            }
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        return File.Exists(path) ? FileKind.Regular : null;
    }

    /// <summary>
    /// True when the path holds a regular file to open. False when nothing is there, and when
    /// something else is: that is never opened, but moved aside (see <see cref="AsideSuffix"/>)
    /// with one warning starting with <paramref name="who"/>, so that the file can be written anew.
    /// When the system cannot even tell, the answer is true and the open reports its own error.
    /// </summary>
    public static bool ReadyToOpen(string path, string who) => ReadyToOpen(path, who, Log.Warning);

    /// <summary>As <see cref="ReadyToOpen(string, string)"/>, with the warning handed to <paramref name="say"/>.</summary>
    internal static bool ReadyToOpen(string path, string who, Action<string> say)
    {
        FileKind? kind;
        try
        {
            kind = KindOf(path);
        }
        catch (IOException)
        {
            return true;
        }

        if (kind is null or FileKind.Regular)
        {
            return kind != null;
        }

        MoveAsideSaying(path, kind.Value, who, say);
        return false;
    }

    /// <summary>
    /// Moves aside (as <see cref="ReadyToOpen(string, string)"/> does, with its one warning) whatever is at the path
    /// and is not itself a plain file: a folder, a FIFO, a device, or a link of any kind, which a
    /// file written in its place must not go through. False only when such a thing is there and
    /// cannot be moved.
    /// </summary>
    public static bool ClearForFile(string path, string who)
    {
        FileKind? kind;
        try
        {
            kind = UnixCalls.Available ? UnixCalls.Stat(path, followLinks: false)?.Kind : new FileInfo(path).LinkTarget != null ? FileKind.Link : KindOf(path);
        }
        catch (IOException)
        {
            return true;
        }

        if (kind is null or FileKind.Regular)
        {
            return true;
        }

        return MoveAsideSaying(path, kind.Value, who, Log.Warning);
    }

    /// <summary>Moves aside what is at the path, which is <paramref name="kind"/> and not a file, with one warning; false when it cannot be moved.</summary>
    private static bool MoveAsideSaying(string path, FileKind kind, string who, Action<string> say)
    {
        var problem = $"{who}: {path} is {Describe(kind)}, not a file; it is not opened";
        if (MoveAside(path, AsideSuffix, out var aside, out var error))
        {
            say($"{problem}, and is moved aside as {aside}");
            return true;
        }

        say($"{problem}, and cannot be moved aside ({error})");
        return false;
    }

    /// <summary>The kind as a line says it: "a FIFO", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        _ => "no regular file",
    };

    /// <summary>
    /// Renames what is at the path (a link itself, never what it leads to) to the first free name of
    /// "name" + <paramref name="suffix"/>, then with ".1", ".2", ...; nothing that is already there
    /// is replaced.
    /// </summary>
    internal static bool MoveAside(string path, string suffix, out string aside, out string error)
    {
        error = "";
        for (int i = 0; i < AsideTries; i++)
        {
            aside = path + suffix + (i == 0 ? "" : "." + i);
            if (Path.Exists(aside) || new FileInfo(aside).LinkTarget != null)
            {
                continue;
            }

            try
            {
                if (UnixCalls.Available)
                {
                    UnixCalls.Rename(path, aside);
                }
                else if (new FileInfo(path).LinkTarget == null && Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside, overwrite: false);
                }

                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return false;
            }
        }

        aside = path + suffix;
        error = $"{aside} and the next {AsideTries - 1} names are taken";
        return false;
    }
}
