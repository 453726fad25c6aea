/*
 * Puts a FIFO, socket, device or folder where a preference, record, key, log or table file
 * belongs, then runs the real class on it. Plant makes the thing and returns a Planted, which owns
 * the socket if there is one and can free an open stuck on a FIFO. WithinBound runs the work on a
 * second thread, so that a wait becomes a failed test and not a hung run. The stores and the log
 * must move the thing aside and write a regular file in its place, while a resource table is left
 * where it is and loads as null.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Cubrava.Engine.Tests;

/// <summary>
/// Something other than a file where the game keeps one: a FIFO (which an open would wait on for
/// ever), a socket, a device, a folder. None is opened; each is moved aside with one line, and the
/// store it stood for starts as without it and writes a real file again.
/// </summary>
public class NotAFileTests
{
    /// <summary>
    /// WithinBound may wait this long twice, for the work and again after the release, so a stuck
    /// case takes up to 40 seconds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The first value picks the code that uses the path, the second the branch of Plant. Both log
    /// names share the default branch of the use switch, and "folder" is the default of Plant.
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "prefs.json", "fifo" },
        { "prefs.json", "socket" },
        { "prefs.json", "device" },
        { "prefs.json", "folder" },
        { "prefs.json", "link to a folder" },
        { "prefs.json.corrupt", "fifo" },
        { "record", "fifo" },
        { "record", "folder" },
        { "store.key", "fifo" },
        { "store.key", "socket" },
        { "cubrava.log", "fifo" },
        { "cubrava.log", "folder" },
        { "cubrava.log.1", "folder" },
    };

    /// <summary>
    /// The thing is planted before the store is first constructed, so the store meets it on its
    /// first look, as a game would on starting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void ItIsNeverOpenedButMovedAsideAndTheFileIsWrittenAnew(string name, string kind)
    {
        using var host = new HeadlessHost();
        var dir = host.DataDirectory;
        var path = Path.Combine(dir, name);
        using var planted = Plant(path, kind);

        Action use = name switch
        {
            "prefs.json" => () =>
            {
                var prefs = new Preferences(path);
                Assert.False(prefs.HasKey("a"));
                prefs.SetInt("a", 1);
                Assert.True(prefs.Save());
                // A second instance has to read the value from disk, which shows that the save
                // reached a real file.
                Assert.Equal(1, new Preferences(path).GetInt("a"));
            },
            "prefs.json.corrupt" => () =>
            {
                // An empty, damaged preference file is kept aside: the copy's place is only looked at.
                var prefsPath = Path.Combine(dir, "prefs.json");
                // Written after the planting, so that the damaged file is real and only the place
                // for its copy is blocked.
                File.WriteAllText(prefsPath, "");
                host.Logs.Expect("Preferences: ");
                _ = new Preferences(prefsPath);
            },
            "record" => () =>
            {
                var key = new byte[EncryptedFileStore.KeySize];
                // This store is disposed before the next one opens the same record with the same
                // key, so the 2 read below comes from disk.
                using (var store = new EncryptedFileStore(name, dir, key))
                {
                    // A thing that is not a file counts as no record at all, not as a record that
                    // was tampered with.
                    Assert.False(store.IntegrityFailed);
                    store.SetInt("a", 2);
                }

                using var again = new EncryptedFileStore(name, dir, key);
                Assert.Equal(2, again.GetInt("a"));
            },
            "store.key" => () =>
            {
                // Two calls agree only if the first left a key on disk where the second finds it.
                var key = EncryptedFileStore.ResolveKey(null, dir);
                Assert.Equal(key, EncryptedFileStore.ResolveKey(null, dir));
            },
            _ => () =>
            {
                var log = Path.Combine(dir, "cubrava.log");
                try
                {
                    Log.OpenFile(log, 1024);
                    Log.Info("a line that goes to the file");
                    // 2000 characters exceed the cap of 1024 and force a turn-over. That is when a
                    // folder at the ".1" name gets in the way, and it is why the first line is
                    // looked for in the old file.
                    Log.Info(new string('x', 2000));
                }
                finally
                {
                    Log.CloseFile();
                }

                Assert.Contains("a line that goes to the file", File.ReadAllText(log + ".1"));
            },
        };

        WithinBound(use, planted, $"{name} as a {kind}");
        // The words describe what a link leads to: the link to /dev/null reads as a character
        // device, and the link to a folder as a folder.
        var kindWords = kind switch { "fifo" => "a FIFO (named pipe)", "socket" => "a socket", "device" => "a character device", _ => "a folder" };
        // Only the end of the line is compared, because the part before the colon differs with the
        // store that logs it.
        Assert.True(host.Logs.Lines(LogLevel.Warning).Any(l => l.EndsWith(
            $": {path} is {kindWords}, not a file; it is not opened, and is moved aside as {path}{FileGuard.AsideSuffix}", StringComparison.Ordinal)), string.Join("\n", host.Logs.Lines()));
        Assert.True(Path.Exists(path + FileGuard.AsideSuffix) || new FileInfo(path + FileGuard.AsideSuffix).LinkTarget != null);
        // For the ".corrupt" and ".1" names the regular file is the copy made in use: the damaged
        // preferences or the turned-over log.
        Assert.Equal(FileKind.Regular, FileGuard.KindOf(path));
    }

    /// <summary>
    /// With the plain aside name already taken, the folder must go to the same name with ".1"
    /// added, and the earlier file must keep its text.
    /// </summary>
    [Fact]
    public void WhatWasMovedAsideBeforeIsKeptAndTheNextNameTaken()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "prefs.json");
        File.WriteAllText(path + FileGuard.AsideSuffix, "kept");
        using (Plant(path, "folder"))
        {
            _ = new Preferences(path);
        }

        Assert.Equal("kept", File.ReadAllText(path + FileGuard.AsideSuffix));
        Assert.True(Directory.Exists(path + FileGuard.AsideSuffix + ".1"));
    }

    /// <summary>
    /// Tables are only read, never written, so the FIFO is reported and left in place, unlike at
    /// the path of a store.
    /// </summary>
    [Fact]
    public void ATableThatIsNotAFileIsNotReadAndStaysWhereItIs()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataDirectory, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        var table = Path.Combine(root, "Tables", "block_spawn_rate.txt");
        using var planted = Plant(table, "fifo");
        host.Engine.Resources.TextRoot = root;

        // Starts as something other than null, so the null asserted below can only have come from
        // LoadText.
        string? text = "";
        WithinBound(() => text = host.Engine.Resources.LoadText("Tables/block_spawn_rate"), planted, "a FIFO in the tables");
        Assert.Null(text);
        Assert.True(host.Logs.Contains($"Resources: {table} is a FIFO (named pipe), not a file; it is not read", LogLevel.Warning));
        Assert.Equal(FileKind.Fifo, FileGuard.KindOf(table));
    }

    [Fact]
    public void ATableThatCannotBeLookedAtIsNotReadAndSaysSo()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataDirectory, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        var table = Path.Combine(root, "Tables", "block_spawn_rate.txt");

        // A link to itself: the system cannot tell what is there.
        File.CreateSymbolicLink(table, table);
        host.Engine.Resources.TextRoot = root;

        Assert.Null(host.Engine.Resources.LoadText("Tables/block_spawn_rate"));
        // The middle of the message is the system's own reason, so only its start and end are
        // pinned.
        Assert.Contains(host.Logs.Lines(LogLevel.Warning), l => l.StartsWith($"Resources: cannot look at {table}: ", StringComparison.Ordinal) && l.EndsWith("; it is not read", StringComparison.Ordinal));
    }

    /// <summary>Runs the work on a thread of its own; a wait on the FIFO past the bound fails the test (and is let through).</summary>
    private static void WithinBound(Action work, Planted planted, string what)
    {
        Exception? failure = null;
        // An exception that escaped a thread would end the whole test process, so it is kept and
        // thrown again by the caller. As a background thread, one that stays stuck cannot keep the
        // process alive.
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        })
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(Bound))
        {
            // Frees the stuck open first and then gives the thread time to finish, so that it is
            // not still at work on the folder when the test cleans up.
            planted.Release();
            thread.Join(Bound);
            Assert.Fail(what + " held the game up");
        }

        if (failure != null)
        {
            // Throws the same exception with the stack of the thread it came from, so a failed
            // assertion still points to its own line.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    /// <summary>Makes the thing at the path; disposing it closes what it holds open.</summary>
    internal static Planted Plant(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", new[] { path }))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                return new Planted(path, null);
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the socket's entry at the path. The socket is not
                // disposed here, because the Planted takes it over.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return new Planted(path, socket);
            case "device":
                // A link is enough to present a device, and needs none of the privileges that
                // making a device node does.
                File.CreateSymbolicLink(path, "/dev/null");
                return new Planted(path, null);
            case "link to a folder":
                var target = path + ".target";
                Directory.CreateDirectory(target);
                Directory.CreateSymbolicLink(path, target);
                return new Planted(path, null);
            default:
                // Creates the folder together with a subfolder, so it is never empty when it has
                // to be moved.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return new Planted(path, null);
        }
    }

    internal sealed class Planted : IDisposable
    {
        private readonly string path_;
        private readonly IDisposable? held_;

        public Planted(string path, IDisposable? held)
        {
            path_ = path;
            held_ = held;
        }

        /// <summary>Lets an open that waits on the FIFO through (read and write at once never waits).</summary>
        public void Release()
        {
            // The FIFO may already have been moved when the wait began, so both names are tried.
            foreach (var candidate in new[] { path_, path_ + FileGuard.AsideSuffix })
            {
                // A name with nothing at it fails with an IOException, since FileMode.Open creates
                // nothing; the loop then goes on to the other name.
                try
                {
                    using var both = new FileStream(candidate, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                    // Opening for both directions frees an open that waits for its other end; the
                    // byte also lets a read that has already begun return.
                    both.WriteByte((byte)'x');
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        public void Dispose() => held_?.Dispose();
    }
}
