using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Cubrava.Engine;

/// <summary>
/// The few C library calls that .NET's file classes do not offer: what a path is without opening
/// it (statx, arch-independent), the effective user, and an advisory lock on an open folder.
/// Only the flags shared by every Linux architecture are used.
/// </summary>
internal static class UnixCalls
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxBufferSize = 256;

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private const int RLimitFileSize = 1;
    private const ulong RLimInfinity = ulong.MaxValue;
    private const int SigXfsz = 25;
    private static readonly IntPtr SigIgn = 1;

    private const int ENoEnt = 2;
    private const int ENotDir = 20;
    private const int EWouldBlock = 11;
    private const int ENoSys = 38;

    private static readonly object GroupGate = new();
    private static int available_ = OperatingSystem.IsLinux() ? 1 : 0;

    /// <summary>False where these calls cannot be made (not Linux, or a C library without statx).</summary>
    public static bool Available => Volatile.Read(ref available_) == 1;

    /// <summary>
    /// What is at the path, without opening it; links followed unless <paramref name="followLinks"/>
    /// is false. Null when nothing is there (or a link leads nowhere); an IO error otherwise.
    /// </summary>
    public static FileEntry? Stat(string path, bool followLinks)
    {
        var buffer = new byte[StatxBufferSize];
        int result;
        try
        {
            result = statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            Volatile.Write(ref available_, 0);
            throw new IOException("the system cannot tell what a file is (no statx)", ex);
        }

        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir)
            {
                return null;
            }

            if (errno == ENoSys)
            {
                Volatile.Write(ref available_, 0);
            }

            throw new IOException($"cannot look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }

        return Entry(buffer);
    }

    public static uint EffectiveUser() => geteuid();

    /// <summary>The path with every link on the way resolved, as the system finds it; null when some part of it is not there.</summary>
    public static string? RealPath(string path)
    {
        var resolved = realpath(Encoding.UTF8.GetBytes(path + "\0"), IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    /// <summary>
    /// The largest file this process may write (the soft limit set by "ulimit -f"), in bytes; null
    /// when there is none.
    /// </summary>
    public static ulong? FileSizeLimit()
    {
        var limit = new ulong[2];
        if (getrlimit(RLimitFileSize, limit) != 0 || limit[0] == RLimInfinity)
        {
            return null;
        }

        return limit[0];
    }

    /// <summary>
    /// A write past the file-size limit fails with an error the writer handles, instead of the
    /// signal that would end the process.
    /// </summary>
    public static void IgnoreFileSizeSignal()
    {
        if (RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.Arm or Architecture.X86)
        {
            _ = signal(SigXfsz, SigIgn);
        }
    }

    /// <summary>
    /// Whether the group is the player's own and no one else's: the player's primary group, named
    /// after the player, with no other member listed (a group made for each user, as many systems
    /// make one). What cannot be told counts as shared.
    /// </summary>
    public static bool IsPlayersOwnGroup(uint group)
    {
        lock (GroupGate)
        {
            if (group != getegid())
            {
                return false;
            }

            var player = Environment.UserName;
            var entry = getgrgid(group);
            if (entry == IntPtr.Zero || Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry)) != player)
            {
                return false;
            }

            // struct group: name, password, id (padded to a pointer), then the member list.
            var members = Marshal.ReadIntPtr(entry, 3 * IntPtr.Size);
            for (int i = 0; members != IntPtr.Zero; i++)
            {
                var member = Marshal.ReadIntPtr(members, i * IntPtr.Size);
                if (member == IntPtr.Zero)
                {
                    break;
                }

                if (Marshal.PtrToStringUTF8(member) != player)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Renames what is at the path, whatever it is (a link itself, a folder, a FIFO); IO errors go to the caller.</summary>
    public static void Rename(string from, string to)
    {
        if (rename(Encoding.UTF8.GetBytes(from + "\0"), Encoding.UTF8.GetBytes(to + "\0")) != 0)
        {
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
    }

    /// <summary>
    /// Opens the folder (never blocking, whatever is there) and takes an exclusive lock on it that
    /// the system lets go when the handle closes or the process dies. Null when another open of it
    /// holds the lock; an IO error when it cannot be opened or locked at all.
    /// </summary>
    public static SafeFileHandle? LockFolder(string path, out FileEntry folder)
    {
        int fd = open(Encoding.UTF8.GetBytes(path + "\0"), ORdOnly | ONonBlock | OCloExec, 0);
        if (fd < 0)
        {
            throw new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var buffer = new byte[StatxBufferSize];
            if (statx(fd, "\0"u8.ToArray(), AtEmptyPath, StatxBasicStats, buffer) != 0)
            {
                throw new IOException($"cannot look at {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            }

            folder = Entry(buffer);
            if (folder.Kind != FileKind.Directory)
            {
                throw new IOException($"{path} is {FileGuard.Describe(folder.Kind)}, not a folder");
            }

            if (flock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EWouldBlock)
                {
                    handle.Dispose();
                    return null;
                }

                throw new IOException($"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }

            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileEntry Entry(ReadOnlySpan<byte> statx)
    {
        // The kernel's own struct statx, in the machine's byte order.
        uint owner = MemoryMarshal.Read<uint>(statx[20..]);
        uint group = MemoryMarshal.Read<uint>(statx[24..]);
        int mode = MemoryMarshal.Read<ushort>(statx[28..]);
        ulong inode = MemoryMarshal.Read<ulong>(statx[32..]);
        ulong device = ((ulong)MemoryMarshal.Read<uint>(statx[136..]) << 32) | MemoryMarshal.Read<uint>(statx[140..]);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Unknown,
        };
        return new FileEntry(kind, owner, (UnixFileMode)(mode & 0xFFF), device, inode, group);
    }

#pragma warning disable SYSLIB1054 // plain blittable calls: the runtime's own marshalling is enough, and needs no unsafe code
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern uint getegid();

    // Not reentrant: its answer is read under GroupGate before anyone asks again.
    [DllImport("libc")]
    private static extern IntPtr getgrgid(uint group);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath(byte[] path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, [Out] ulong[] limit);

    [DllImport("libc")]
    private static extern IntPtr signal(int number, IntPtr handler);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename(byte[] from, byte[] to);
#pragma warning restore SYSLIB1054
}
