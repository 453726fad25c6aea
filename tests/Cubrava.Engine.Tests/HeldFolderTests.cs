/*
 * Runs whole hosts against real folders and checks what ends up on the disk. Two tests use a
 * HeadlessHost in this process: one swaps the folder while the game runs, the other starts on
 * files with open modes. The file-size test starts a separate program through Writer instead,
 * because such a limit holds for a whole process and would hit the test run itself. Each test
 * makes its own folder under the temp path and deletes it at the end.
 */
using System.Diagnostics;

namespace Cubrava.Engine.Tests;

/// <summary>
/// The folder a game holds is the one it saves to: a folder renamed under a running game and
/// replaced gets none of its saves; files left open to others are made private at start; a
/// file-size limit makes a save fail as an error the game handles.
/// </summary>
public class HeldFolderTests
{
    [Fact]
    public void AFolderRenamedUnderARunningGameGetsNoneOfItsLaterSavesAndNeitherDoesTheNewOne()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-held-" + Guid.NewGuid().ToString("N"));
        var moved = dir + "-moved";
        try
        {
            using var host = new HeadlessHost(dataDirectory: dir);
            Prefs.SetInt("score", 17);
            // The step writes 17 to the disk while the folder still has its name; this is the
            // value looked for in the moved folder later.
            host.Step();

            Directory.Move(dir, moved);
            // The new folder is private and the player's own, so nothing but its identity tells it
            // from the one that was locked.
            Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
            host.Logs.Expect($"Data folder {dir} names another folder");
            Prefs.SetInt("score", 25);
            host.Step();
            // A second change after the swap shows that the error is logged once, not with each
            // save that is dropped.
            Prefs.SetInt("score", 26);
            host.Step();

            Assert.Equal(26, Prefs.GetInt("score"));
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            // A fresh Preferences reads the file itself, not the running game's values in memory:
            // the moved folder keeps 17, and neither 25 nor 26 has reached it.
            Assert.Equal(17, new Preferences(Path.Combine(moved, "prefs.json")).GetInt("score"));
            var line = Assert.Single(host.Logs.Lines(LogLevel.Error));
            Assert.Equal($"Data folder {dir} names another folder than the one this game locked (it was moved, and something else put in its place); nothing more is saved in this run, and the game goes on in memory", line);

            // The record store stops with it, without a line of its own.
            using var store = EncryptedFileStore.Open("record");
            store.SetInt("x", 1);
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            Assert.Single(host.Logs.Lines(LogLevel.Error));
        }
        finally
        {
            foreach (var d in new[] { dir, moved })
            {
                if (Directory.Exists(d))
                {
                    Directory.Delete(d, true);
                }
            }
        }
    }

    [Fact]
    public void FilesLeftOpenToOthersArePrivateFromTheStartNotOnlyOnceRewritten()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-held-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            var key = Path.Combine(dir, EncryptedFileStore.KeyFileName);
            File.WriteAllText(prefs, "{}");
            File.WriteAllBytes(key, new byte[EncryptedFileStore.KeySize]);
            // Modes 0666 and 0644: others may write the first and only read the second. Both count
            // as open, which makes the 2 in the log line.
            File.SetUnixFileMode(prefs, (UnixFileMode)0b110_110_110);
            File.SetUnixFileMode(key, (UnixFileMode)0b110_100_100);
            var before = File.GetLastWriteTimeUtc(prefs);

            using (var host = new HeadlessHost(dataDirectory: dir))
            {
                Assert.Contains(host.Logs.Lines(LogLevel.Info), l => l.StartsWith($"Data folder {dir}: 2 file(s) were open to other users and are now private to you", StringComparison.Ordinal));
            }

            Assert.Equal(DataFolder.PrivateFile, File.GetUnixFileMode(prefs));
            Assert.Equal(DataFolder.PrivateFile, File.GetUnixFileMode(key));
            // Changing a file's mode does not touch its write time, so an equal time shows that
            // the file was made private without being rewritten.
            Assert.Equal(before, File.GetLastWriteTimeUtc(prefs));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFileSizeLimitMakesASaveFailWithOneLineAndKeepsTheLastGoodOne()
    {
        if (!OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || !File.Exists("/bin/bash"))
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-held-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
        try
        {
            // The first run has no limit and leaves a good save, which the failing run must not
            // damage.
            var (status, lines) = Writer(dir, "start", null);
            Assert.Equal(0, status);

            // 64 KB: the small save fits, a round's payload (some 240 KB) does not.
            (status, lines) = Writer(dir, "big", 64);

            Assert.True(status == 0, $"status {status}: {string.Join(" | ", lines)}");
            // Round 1 is still readable after the failed save, so the large payload did not
            // replace the file or cut it short.
            Assert.Equal(1, new Preferences(Path.Combine(dir, "prefs.json")).GetInt("round"));
            Assert.Single(lines, l => l.Contains("Preferences: cannot save to", StringComparison.Ordinal) && l.Contains("File too large", StringComparison.Ordinal));
            // The half-written temporary file has to be cleaned up as well.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            // Too small for what the folder holds: said at the start, in one line.
            File.WriteAllBytes(Path.Combine(dir, "big.bin"), new byte[200 * 1024]);
            (status, lines) = Writer(dir, "start", 64);
            // A file of 204800 bytes, over the limit of 65536, must not keep the game from
            // starting.
            Assert.Equal(0, status);
            (status, lines) = Writer(dir, "big", 64);
            Assert.Single(lines, l => l.Contains($"Data folder {dir}: files may be at most 65536 bytes here (ulimit -f)", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The preference writer's single start under a file-size limit in KB (none when null): its status and terminal lines.</summary>
    private static (int Status, string[] Lines) Writer(string dir, string mode, int? limitKb)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Cubrava.Engine.Tests.PrefsWriter.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo("/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-c");
        // After -c, bash takes the first argument as $0: here dotnet, then the writer's path, the
        // mode and the folder. Passing them as quoted arguments keeps spaces in paths harmless.
        // The limit is set in this shell only, and exec replaces the shell with the writer, which
        // keeps the limit and whose exit code becomes the child's. With 64 the command begins
        // "ulimit -f 64 && exec".
        psi.ArgumentList.Add((limitKb is { } kb ? $"ulimit -f {kb} && " : "") + "exec \"$0\" \"$1\" \"$2\" \"$3\"");
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dir);
        using var child = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang: the child would block on a full pipe that nobody
        // empties.
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the writer did not end");
        // Output lines come first and error lines after them, whatever order they were written in,
        // so callers may look for a line but not rely on its place.
        var all = (output + error.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (child.ExitCode, all);
    }
}
