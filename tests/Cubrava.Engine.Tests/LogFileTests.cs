/*
 * Drives the static Log against real files in a headless host's data directory, then reads back
 * both the files and the lines the host captured. A test opens the log at a path, writes entries,
 * closes it and only then looks at the disk. Log is shared by the whole process, so a file left
 * open would receive the entries of whatever runs next. The cases cover the turn-over to the ".1"
 * copy at the cap, things at the path that are moved aside, pauses while writing fails, and the
 * two shapes of an exception. The cases that need another user's file or a mount return early
 * unless run as root.
 */
namespace Cubrava.Engine.Tests;

/// <summary>The desktop's log file: capped and turned over, never written through a link, with the whole of each exception.</summary>
public class LogFileTests
{
    [Fact]
    public void PastItsCapTheLogBecomesTheOldFileAndANewOneStarts()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        Log.OpenFile(path, maxBytes: 4096);
        try
        {
            for (int i = 0; i < 400; i++)
            {
                Log.Info($"line {i:000} " + new string('x', 40));
            }
        }
        finally
        {
            Log.CloseFile();
        }

        Assert.True(new FileInfo(path).Length < 4096);
        // The 100 bytes above the cap leave room for about one entry, so the old file may end with
        // the line that carried it past 4096.
        Assert.True(new FileInfo(path + ".1").Length < 4096 + 100);
        Assert.False(File.Exists(path + ".2"));

        // Nothing between the old file and the new one is missing.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        // The old file is read first, which puts the lines in the order they were written and
        // makes the last one number 399.
        Assert.EndsWith("line 399 " + new string('x', 40), lines[^1]);
        // Earlier turn-overs drop the oldest lines, and how many depends on the length of each
        // entry, so the first surviving number is read from the file. If it is 330, exactly 70
        // lines must remain; a line lost at the turn-over would make the count smaller.
        var first = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[0], @"line (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(400 - first, lines.Count);
    }

    /// <summary>
    /// The cap is checked on opening as well as on writing: 5000 bytes are already above 4096
    /// before the first entry.
    /// </summary>
    [Fact]
    public void ALogAlreadyPastItsCapIsTurnedOverWhenOpened()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        File.WriteAllText(path, new string('x', 5000));

        Log.OpenFile(path, maxBytes: 4096);
        Log.Info("fresh");
        Log.CloseFile();

        // Exactly 5000 bytes show that nothing was appended to the old text before it was moved.
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)));
    }

    /// <summary>
    /// These strings are also the keys of the switch in Make. The last one has no label there and
    /// falls to the default branch, so a case added here without its own branch would be made as
    /// another user's file.
    /// </summary>
    public static TheoryData<string> NotOurFiles => new()
    {
        "a link to a file", "a link to a FIFO", "a link to a folder", "a link to /dev/zero", "a link to nowhere",
        "a FIFO", "a folder", "a file of another user",
    };

    /// <summary>Makes the case at the path; the answer is what the move aside must leave untouched, and the name it goes to.</summary>
    private static (string? Victim, string Aside) Make(string what, string path, string outside)
    {
        // Waits for mkfifo to end so that the FIFO exists on return, and hands the path back so
        // that the call can stand as an argument.
        string Fifo(string at)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { at })!;
            mkfifo.WaitForExit();
            return at;
        }

        string aside = path + FileGuard.AsideSuffix;
        switch (what)
        {
            case "a link to a file":
                File.WriteAllText(outside, "someone else's text\n");
                File.CreateSymbolicLink(path, outside);
                return (outside, aside);
            case "a link to a FIFO":
                File.CreateSymbolicLink(path, Fifo(outside));
                return (outside, aside);
            case "a link to a folder":
                Directory.CreateDirectory(outside);
                File.CreateSymbolicLink(path, outside);
                return (outside, aside);
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return (null, aside);
            case "a link to nowhere":
                File.CreateSymbolicLink(path, outside);
                // Nothing is created at the outside path, so the link dangles and there is no
                // victim to compare.
                return (null, aside);
            case "a FIFO":
                Fifo(path);
                return (null, aside);
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                return (null, aside);
            default:
                File.WriteAllText(path, "another user's log\n");
                using (var chown = System.Diagnostics.Process.Start("chown", new[] { "65534", path })!)
                {
                    chown.WaitForExit();
                }

                // A regular file with another owner goes to a different suffix from things that
                // are not files at all.
                return (null, path + Log.ForeignSuffix);
        }
    }

    [Theory]
    [MemberData(nameof(NotOurFiles))]
    public async Task WhatIsNotAFileOfOurOwnIsMovedAsideAndAFreshLogStarts(string what)
    {
        if (what == "a file of another user" && Environment.UserName != "root")
        {
            // Only root can give a file to another user.
            return;
        }

        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        // Lies outside the host's data directory, so the finally block has to delete it; the
        // random name keeps cases from meeting each other's leftovers.
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (victim, aside) = Make(what, path, outside);
            // Only a regular victim is read: reading a FIFO would block, and reading a folder
            // would throw.
            var before = victim != null && FileGuard.KindOf(victim) == FileKind.Regular ? File.ReadAllText(victim) : null;

            // Opening a FIFO would never return: the open must come back at once.
            await Task.Run(() => Log.OpenFile(path)).WaitAsync(TimeSpan.FromSeconds(10));
            Log.Info("a line for the log");
            Log.CloseFile();

            var kept = File.ReadAllLines(path);
            // The notice of the move is written to the fresh log itself, so the file holds more
            // than the one line logged here.
            Assert.Contains(kept, l => l.Contains(" is moved aside as " + aside, StringComparison.Ordinal));
            Assert.EndsWith("Info    a line for the log", kept[^1]);
            // Either answer will do, since what was moved may be a link whose target does not
            // exist.
            Assert.True(Path.Exists(aside) || new FileInfo(aside).LinkTarget != null, "moved aside");
            Assert.Equal(FileKind.Regular, FileGuard.KindOf(path));
            Assert.Contains(host.Logs.Lines(LogLevel.Warning), l => l.StartsWith("Log: " + path, StringComparison.Ordinal));
            if (before != null)
            {
                Assert.Equal(before, File.ReadAllText(victim!));
            }
            else if (victim != null)
            {
                // A FIFO or a folder has no text to compare, so its kind is checked: an ordinary
                // file in its place would mean the log had been written through the link.
                Assert.NotEqual(FileKind.Regular, FileGuard.KindOf(victim));
            }
        }
        finally
        {
            // On the normal path this is the second close, so CloseFile must bear being called
            // with no file open.
            Log.CloseFile();
            if (Directory.Exists(outside))
            {
                Directory.Delete(outside, true);
            }
            else
            {
                // Also covers the cases that never made anything outside, because File.Delete does
                // nothing when the file is missing.
                File.Delete(outside);
            }
        }
    }

    /// <summary>
    /// Forty messages of 48 characters make at least 1,920 bytes against a cap of 1024, so a
    /// turn-over is certain to meet the folder. The log must pause, move the folder aside and carry
    /// on without losing a line.
    /// </summary>
    [Fact]
    public void AFolderThatStopsTheTurnOverPausesTheLogUntilItIsMovedAside()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("The log file ");
        var path = Path.Combine(host.DataDirectory, "game.log");
        Log.OpenFile(path, maxBytes: 1024);
        try
        {
            // A folder comes at the old copy's name while the game runs.
            Directory.CreateDirectory(path + ".1");
            // The file inside makes the folder non-empty, and finding it again later proves that
            // the folder was moved whole.
            File.WriteAllText(Path.Combine(path + ".1", "inside"), "kept");
            for (int i = 0; i < 40; i++)
            {
                Log.Info($"line {i:00} " + new string('x', 40));
            }
        }
        finally
        {
            Log.CloseFile();
        }

        // One error for the whole pause, not one for each line that met it.
        var paused = Assert.Single(host.Logs.Lines(LogLevel.Error));
        Assert.StartsWith($"The log file {path} cannot be written (it could not be turned over: ", paused);
        var resumed = Assert.Single(host.Logs.Lines(LogLevel.Warning), l => l.Contains("is written again", StringComparison.Ordinal));
        Assert.StartsWith($"The log file {path} is written again: no line was lost while it paused", resumed);
        Assert.Contains("moved aside as " + path + ".1" + FileGuard.AsideSuffix, resumed);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path + ".1" + FileGuard.AsideSuffix, "inside")));

        // Nothing between the old file and the new one is missing.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Where(l => l.Contains(" line ", StringComparison.Ordinal)).ToList();
        // The same count as for the capped log: if 28 is the first number left, 12 lines must
        // follow from there to 39.
        var first = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[0], @"line (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(40 - first, lines.Count);
        Assert.EndsWith("line 39 " + new string('x', 40), lines[^1]);
    }

    [Fact]
    public void AFullDiskPausesTheLogAndItSaysHowManyLinesWereLostOnceThereIsRoom()
    {
        if (Environment.UserName != "root")
        {
            // A small disk of its own needs a mount.
            return;
        }

        using var host = new HeadlessHost();
        host.Logs.Expect("The log file ");
        var disk = Path.Combine(host.DataDirectory, "small-disk");
        Directory.CreateDirectory(disk);
        // Asserting the exit code stops the test at a failed mount, before the filler could start
        // filling the real disk.
        static void Run(string command, params string[] args)
        {
            using var p = System.Diagnostics.Process.Start(command, args)!;
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }

        // Stands before the try, so a mount that fails is not followed by an umount.
        Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        var path = Path.Combine(disk, "game.log");
        var filler = Path.Combine(disk, "filler");
        try
        {
            Log.OpenFile(path);
            Log.Info("before the disk filled");
            using (var fill = new FileStream(filler, FileMode.Create))
            {
                try
                {
                    var block = new byte[4096];
                    while (true)
                    {
                        fill.Write(block);
                        // Flushing every block brings the error for a full disk up here, inside
                        // the try, and not when the stream is disposed.
                        fill.Flush();
                    }
                }
                catch (IOException)
                {
                    // Full.
                }
            }

            for (int i = 0; i < 5; i++)
            {
                // Longer than the page a file is given at a time, so that none fits in what is left.
                Log.Info($"lost {i} " + new string('x', 5000));
            }

            // Room comes back before the next entry, and it is that entry which finds the log
            // writable and brings out the count of lost lines.
            File.Delete(filler);
            Log.Info("after there was room again");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            // Three lines are the entry before, the notice and the entry after. The failure text
            // cuts each line to 120 characters, because a stray long one would have over 5000.
            Assert.True(lines.Length == 3, string.Join("\n", lines.Select(l => l.Length > 120 ? l[..120] : l)));
            Assert.EndsWith("Info    before the disk filled", lines[0]);
            // The notice comes before the entry that ended the pause, and its 5 matches the five
            // oversized lines.
            Assert.Contains($"The log file {path} is written again: 5 lines were lost while it paused", lines[^2]);
            Assert.EndsWith("Info    after there was room again", lines[^1]);
            Assert.StartsWith($"The log file {path} cannot be written (", Assert.Single(host.Logs.Lines(LogLevel.Error)));
        }
        finally
        {
            Log.CloseFile();
            // Comes after CloseFile, because a file still open on the mount would keep it busy and
            // make umount fail.
            Run("umount", disk);
        }
    }

    /// <summary>
    /// A method of its own, so that its name is a frame the test can look for in the stack; the
    /// inner exception gives the file a second thing to hold.
    /// </summary>
    private static void Load() => throw new InvalidOperationException("the table is gone", new FileNotFoundException("no file"));

    [Fact]
    public void AnExceptionIsOneLineOnTheConsoleAndWholeWithItsStackInTheFile()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Loading failed: ");
        var path = Path.Combine(host.DataDirectory, "game.log");
        var console = new StringWriter();
        var previous = Console.Out;
        // Console.Out belongs to the process, so the finally block must put the previous writer
        // back even when logging fails.
        Console.SetOut(console);
        var shown = Log.TerminalAs(LogTerminal.Quiet);
        Log.OpenFile(path);
        try
        {
            try
            {
                // The exception is really thrown, because one that was only constructed would
                // carry no stack trace.
                Load();
            }
            catch (InvalidOperationException ex)
            {
                Log.Exception(ex, "Loading failed");
            }
        }
        finally
        {
            Log.CloseFile();
            shown.Dispose();
            Console.SetOut(previous);
        }

        const string Line = "Loading failed: InvalidOperationException: the table is gone";
        // Equality, not a search: neither the stack nor the inner exception may reach the console.
        Assert.Equal("[error] " + Line + Environment.NewLine, console.ToString());
        var entry = Assert.Single(host.Logs.Entries);
        Assert.Equal((LogLevel.Error, Line), (entry.Level, entry.Message));
        var file = File.ReadAllLines(path);
        Assert.EndsWith("Error   " + Line, file[0]);
        // Continuation lines are indented by four spaces, which keeps them apart from the lines
        // that begin an entry.
        Assert.All(file.Skip(1), l => Assert.StartsWith("    ", l));
        Assert.Contains(file, l => l.Contains("System.IO.FileNotFoundException: no file", StringComparison.Ordinal));
        Assert.Contains(file, l => l.Contains("at Cubrava.Engine.Tests.LogFileTests.Load()", StringComparison.Ordinal));
    }
}
