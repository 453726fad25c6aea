using Microsoft.Win32.SafeHandles;

namespace Cubrava.Engine;

/// <summary>
/// One game per data folder: the folder is locked while a holder lives. The lock is the system's
/// own on the open folder (flock), so the kernel lets it go when the process ends, a crash or a
/// kill included, and it writes nothing into the folder. Where the system has no lock on folders,
/// the fallback holds the file "cubrava.lock" in the folder open exclusively, making it when it is
/// not there; that file is the one thing the lock writes. A second process asking for a folder
/// that is held is refused; within one process the lock is shared (tests that make hosts on one
/// folder) and let go when the last holder is disposed. Games take it through
/// <see cref="DataFolderClaim"/>.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Where the system has no lock on folders, a file in the folder is held open exclusively instead.</summary>
    private const string LockFileName = "cubrava.lock";

    private static readonly object Gate = new();
    private static readonly List<Held> HeldHere = new();

    private Held? held_;

    private DataFolderLock(Held held) => held_ = held;

    /// <summary>
    /// Locks the folder, which must exist. Throws <see cref="DataFolderRefusedException"/> (reason
    /// <see cref="DataFolderRefusal.InUse"/>) when another process holds it; other IO errors go to
    /// the caller.
    /// </summary>
    public static DataFolderLock Take(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (Gate)
        {
            if (UnixCalls.Available && TakeFolder(full) is { } byFolder)
            {
                return byFolder;
            }

            var same = HeldHere.Find(h => string.Equals(h.Path, full, StringComparison.OrdinalIgnoreCase));
            if (same != null)
            {
                same.Count++;
                return new DataFolderLock(same);
            }

            var file = TakeLockFile(full);
            var byFile = new Held(file, full, 0, 0);
            HeldHere.Add(byFile);
            return new DataFolderLock(byFile);
        }
    }

    /// <summary>Whether this process holds the lock of the folder (by any of its names).</summary>
    public static bool IsHeld(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (Gate)
        {
            if (HeldHere.Count == 0)
            {
                return false;
            }

            if (UnixCalls.Available)
            {
                FileEntry? entry;
                try
                {
                    entry = UnixCalls.Stat(full, followLinks: true);
                }
                catch (IOException)
                {
                    return false;
                }

                return entry is { } e && HeldHere.Exists(h => h.Device == e.Device && h.Inode == e.Inode);
            }

            return HeldHere.Exists(h => string.Equals(h.Path, full, StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> still names the folder this hold locked; when not, the
    /// reason, as a line goes on after the path. The lock file's fallback knows no folder by what it
    /// is, and takes the path at its word.
    /// </summary>
    public bool StillAt(string path, out string why)
    {
        why = "";
        var held = held_;
        if (held == null || (held.Device == 0 && held.Inode == 0))
        {
            return true;
        }

        FileEntry? entry;
        try
        {
            entry = UnixCalls.Stat(path, followLinks: true);
        }
        catch (IOException ex)
        {
            why = $"cannot be looked at ({ex.Message})";
            return false;
        }

        if (entry is not { } e)
        {
            why = "is gone (the folder this game locked was moved or removed)";
            return false;
        }

        if (e.Device != held.Device || e.Inode != held.Inode)
        {
            why = "names another folder than the one this game locked (it was moved, and something else put in its place)";
            return false;
        }

        return true;
    }

    /// <summary>The one line that a second game on the folder says.</summary>
    public static string InUseMessage(string path) =>
        $"the data folder {path} is in use by another Cubrava that is running; only one game at a time can play on a folder, so close the other one or give another --data-dir";

    /// <summary>Lets go of this hold; the folder is unlocked when no other hold of this process is left.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (held_ == null)
            {
                return;
            }

            if (--held_.Count == 0)
            {
                HeldHere.Remove(held_);
                held_.Handle.Dispose();
            }

            held_ = null;
        }
    }

    private static DataFolderRefusedException InUse(string path) => new(DataFolderRefusal.InUse, InUseMessage(path));

    /// <summary>The lock on the open folder; null where the C library cannot tell what a path is.</summary>
    private static DataFolderLock? TakeFolder(string full)
    {
        FileEntry? entry;
        try
        {
            entry = UnixCalls.Stat(full, followLinks: true);
        }
        catch (IOException) when (!UnixCalls.Available)
        {
            return null;
        }

        // Known by what it is, not by its name: two names of one folder are one lock.
        var mine = entry is { } e ? HeldHere.Find(h => h.Device == e.Device && h.Inode == e.Inode) : null;
        if (mine != null)
        {
            mine.Count++;
            return new DataFolderLock(mine);
        }

        var handle = UnixCalls.LockFolder(full, out var folder) ?? throw InUse(full);
        var held = new Held(handle, full, folder.Device, folder.Inode);
        HeldHere.Add(held);
        return new DataFolderLock(held);
    }

    private static SafeFileHandle TakeLockFile(string folder)
    {
        var file = System.IO.Path.Combine(folder, LockFileName);
        try
        {
            return File.OpenHandle(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (File.Exists(file) && ex is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw InUse(folder);
        }
    }

    private sealed class Held
    {
        public Held(SafeFileHandle handle, string path, ulong device, ulong inode)
        {
            Handle = handle;
            Path = path;
            Device = device;
            Inode = inode;
        }

        public SafeFileHandle Handle { get; }

        public string Path { get; }

        public ulong Device { get; }

        public ulong Inode { get; }

        public int Count { get; set; } = 1;
    }
}
