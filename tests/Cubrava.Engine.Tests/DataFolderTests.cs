/*
 * Puts the data folder into awkward states and checks what the engine makes of them through
 * Preferences, EncryptedFileStore, BackupFiles and DataFolder. Most tests lay out files by hand,
 * then start a HeadlessHost or load a Preferences on them, and read the files back from disk
 * instead of relying on objects in memory. States that a start has to deal with are prepared
 * before the host is created, in a folder that the test makes and deletes itself. Tests about a
 * single call use the host's own folder.
 */
using System.Text;

namespace Cubrava.Engine.Tests;

/// <summary>
/// The data folder as a hostile place: links planted where the game writes, copies of damaged
/// files that pile up, files and folders open to other users, a folder that cannot be written.
/// </summary>
public class DataFolderTests
{
    /// <summary>
    /// Mode 0755: the owner may do everything, others may list and enter.
    /// </summary>
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Makes a file one level above the data folder, standing for something of the user's that a
    /// planted link could reach. The caller deletes it, and the random name keeps runs apart.
    /// </summary>
    private static string Victim(HeadlessHost host, string text)
    {
        var victim = Path.Combine(host.DataDirectory, "..", "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, text);
        return Path.GetFullPath(victim);
    }

    // ---- links ----

    [Theory]
    [InlineData("prefs.json.tmp", false)]
    [InlineData("prefs.json.corrupt", true)]
    public void ALinkPlantedBesideThePreferenceFileIsNeverWrittenThrough(string planted, bool beforeLoading)
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Preferences: ");
        var victim = Victim(host, "victim's own text");
        try
        {
            var path = host.Engine.Preferences.FilePath!;
            // Damage makes the load below keep a copy at prefs.json.corrupt, so that case needs
            // its link in place before loading, while the .tmp case concerns the save alone.
            File.WriteAllText(path, "{ damaged");
            var link = Path.Combine(host.DataDirectory, planted);
            if (beforeLoading)
            {
                File.CreateSymbolicLink(link, victim);
            }

            var prefs = new Preferences(path);
            if (!beforeLoading)
            {
                // Planted while the game runs, where earlier versions wrote their temporary file.
                File.CreateSymbolicLink(link, victim);
            }

            prefs.SetInt("a", 1);
            Assert.True(prefs.Save());

            // Both halves matter: the link's target is untouched, and the save still reached the
            // preference file.
            Assert.Equal("victim's own text", File.ReadAllText(victim));
            Assert.Equal(1, new Preferences(path).GetInt("a"));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    [Fact]
    public void ALinkInThePlaceOfTheFileIsReplacedNotFollowed()
    {
        using var host = new HeadlessHost();
        var victim = Victim(host, "{\"a\": {\"int\": 7}}");
        try
        {
            var path = Path.Combine(host.DataDirectory, "prefs.json");
            File.CreateSymbolicLink(path, victim);

            // Reading goes through the link, hence the 7. Saving puts an ordinary file in the
            // link's place, so LinkTarget becomes null and the target keeps its 7 while the path
            // gives 8.
            var prefs = new Preferences(path);
            Assert.Equal(7, prefs.GetInt("a"));
            prefs.SetInt("a", 8);
            prefs.Save();

            Assert.Equal("{\"a\": {\"int\": 7}}", File.ReadAllText(victim));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(8, new Preferences(path).GetInt("a"));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    [Fact]
    public void TemporaryFilesLeftByKilledWritersGoAtTheNextStart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-left-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{\"a\": {\"int\": 3}}");
        File.WriteAllBytes(Path.Combine(dir, EncryptedFileStore.KeyFileName), new byte[EncryptedFileStore.KeySize]);
        // These names are a stored file's name, with or without ".corrupt", then sixteen
        // lower-case hexadecimal digits and ".tmp"; the two without digits are plain
        // "prefs.json.tmp" and "store.key.tmp".
        var left = new[]
        {
            "prefs.json.tmp", "prefs.json.0123456789abcdef.tmp", "prefs.json.corrupt.89abcdef01234567.tmp",
            "store.key.tmp", "store.key.fedcba9876543210.tmp", "store.key.corrupt.0000000000000000.tmp",
            "GameData.corrupt.a1b2c3d4e5f60718.tmp", "5B2CE5C4A1.00112233aabbccdd.tmp", "5B2CE5C4A1.corrupt.ffeeddccbbaa9988.tmp",
        }.Select(n => Path.Combine(dir, n)).ToArray();
        foreach (var file in left)
        {
            // The value 99 would show up in the check for 3 below if a leftover were ever taken
            // for the preferences.
            File.WriteAllText(file, "{\"a\": {\"int\": 99}");
        }

        // Near misses that have to survive: a word instead of digits, a bare name, capital digits,
        // and fifteen digits instead of sixteen.
        var others = new[] { "prefs.json.notes.tmp", "notes.tmp", "prefs.json.0123456789ABCDEF.tmp", "x.0123456789abcde.tmp" }
            .Select(n => Path.Combine(dir, n)).ToArray();
        foreach (var file in others)
        {
            File.WriteAllText(file, "not ours");
        }

        try
        {
            using var host = new HeadlessHost(dataDirectory: dir);
            Assert.Equal(3, Prefs.GetInt("a"));
            Assert.All(left, f => Assert.False(File.Exists(f), f));
            Assert.All(others, f => Assert.True(File.Exists(f), f));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // ---- permissions ----

    [Fact]
    public void TheFolderAndEveryFileTheGameWritesArePrivate()
    {
        // Windows has no Unix file modes, and setting one there throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-modes-" + Guid.NewGuid().ToString("N"));
        // The system takes the process's umask off this mode, so the 0755 expected in the log line
        // below needs a umask that leaves it whole, such as 022. SetUnixFileMode further down is
        // not subject to that.
        Directory.CreateDirectory(dir, Open);
        try
        {
            // A folder and a preference file as an earlier version left them: readable by all.
            var prefsPath = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefsPath, "{\"a\": {\"int\": 1}}");
            File.SetUnixFileMode(prefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

            using var host = new HeadlessHost(dataDirectory: dir);
            Assert.Equal(DataFolder.PrivateFolder, File.GetUnixFileMode(dir));
            Assert.Contains(host.Logs.Lines(LogLevel.Info), l => l.StartsWith($"Data folder {dir} was open to other users (0755)", StringComparison.Ordinal));

            Prefs.SetInt("a", 2);
            host.Step();
            var store = EncryptedFileStore.Open("record");
            store.SetInt("n", 1);
            File.WriteAllText(store.FilePath!, "damaged");
            EncryptedFileStore.Open("record").GetInt("n", 0);
            Log.OpenFile(Path.Combine(dir, "game.log"));
            Log.Info("a line");
            Log.CloseFile();

            // Goes by what is in the folder, not by a list of names, so a new kind of file written
            // above is checked without a change here.
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                if (Path.GetFileName(file) == "record")
                {
                    continue; // damaged by the test itself
                }

                Assert.True(File.GetUnixFileMode(file) == DataFolder.PrivateFile, $"{Path.GetFileName(file)}: {DataFolder.Octal(File.GetUnixFileMode(file))}");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // ---- "~" ----

    [Theory]
    [InlineData("~", "")]
    [InlineData("~/games/cubrava", "games/cubrava")]
    public void AFolderStartingAtTheHomeFolderIsExpanded(string given, string underHome)
    {
        // For "~" alone the rest is empty and the result is the home folder itself. A trailing
        // slash is ignored on both sides, because the home folder may be given with or without
        // one.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.True(DataFolder.TryResolve(given, out var full, out var error), error);
        Assert.Equal(Path.GetFullPath(Path.Combine(home, underHome)).TrimEnd('/'), full.TrimEnd('/'));
        Assert.DoesNotContain("~", full);
    }

    [Fact]
    public void AnotherUsersHomeFolderIsRefusedWithTheReason()
    {
        // A tilde has a meaning only at the start of the path: "~alice" is refused, while
        // "saves/~x" is an ordinary relative path, completed from the current folder.
        Assert.False(DataFolder.TryResolve("~alice/cubrava", out _, out var error));
        Assert.Contains("another user's home folder", error);
        Assert.True(DataFolder.TryResolve("saves/~x", out var relative, out _));
        Assert.Equal(Path.GetFullPath("saves/~x"), relative);
    }

    // ---- kept copies ----

    [Fact]
    public void DamagedCopiesAreKeptNewestFirstAndBounded()
    {
        using var host = new HeadlessHost();
        var aside = Path.Combine(host.DataDirectory, "prefs.json.corrupt");
        // After three rounds the copies are 3, 2, 1. The fourth moves each one down and drops
        // "damage 1", which leaves 4, 3, 2.
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(BackupFiles.Keep(aside, Encoding.UTF8.GetBytes("damage " + i), out _, out _));
        }

        // The same damage again (a second launch on the same file) keeps no second copy.
        Assert.True(BackupFiles.Keep(aside, "damage 4"u8, out _, out _));

        // Had the repeated "damage 4" been stored again, the list would read 4, 4, 3 and a
        // distinct older copy would be lost.
        Assert.Equal(new[] { aside, aside + ".1", aside + ".2" }, BackupFiles.List(aside));
        Assert.Equal(new[] { "damage 4", "damage 3", "damage 2" }, BackupFiles.List(aside).Select(File.ReadAllText));
        Assert.False(File.Exists(aside + ".3"));
    }

    /// <summary>
    /// What a kill inside the keeping of damage "D" can leave of the copies "A" (newest), "B" and
    /// "C": the new copy written aside, then one copy moved down, then two.
    /// </summary>
    [Theory]
    [InlineData("A B C", "D A B")]
    [InlineData("A - B", "D A B")]
    [InlineData("- A B", "D A B")]
    [InlineData("- - A", "D - A")]
    [InlineData("A - -", "D A -")]
    public void AKeepingKilledHalfwayIsFinishedAtTheNextStartWithoutLosingACopy(string left, string expected)
    {
        // In the rows each place is an age, newest first, and "-" is an empty one. "A - B" is a
        // rotation stopped after B moved down and C was dropped; finishing it moves A down and
        // puts D first. In "- - A" the first place is already free, so D goes there and A stays
        // where it is, giving "D - A".
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-rotation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            var aside = path + ".corrupt";
            // The damaged file is still at its own name, so the next start finds the same damage
            // and keeps it again.
            File.WriteAllText(path, "{ D");
            var copies = left.Split(' ');
            for (int age = 0; age < copies.Length; age++)
            {
                if (copies[age] != "-")
                {
                    File.WriteAllText(BackupFiles.PathOf(aside, age), "{ " + copies[age]);
                }
            }

            // The new copy as a killed writer leaves it: written in full under a temporary name
            // but not yet moved to its place.
            File.WriteAllText(aside + ".0123456789abcdef.tmp", "{ D");

            // Starting the host is the whole action under test; it is disposed before the folder
            // is examined.
            using (var host = new HeadlessHost(dataDirectory: dir))
            {
                host.Logs.Expect("Preferences: ");
            }

            // Rebuilds the notation of the rows from the disk; [2..] drops the "{ " that was put
            // before each letter.
            var found = string.Join(" ", Enumerable.Range(0, BackupFiles.Count)
                .Select(age => BackupFiles.PathOf(aside, age))
                .Select(f => File.Exists(f) ? File.ReadAllText(f)[2..] : "-"));
            Assert.Equal(expected, found);
            Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AHugeDamagedFileIsKeptByItsStart()
    {
        using var host = new HeadlessHost();
        var aside = Path.Combine(host.DataDirectory, "big.corrupt");
        var big = new byte[10 * 1024 * 1024];
        // Ten mebibytes of filler with a recognisable beginning laid over it, so the check below
        // can tell which end of the file was kept.
        big.AsSpan().Fill((byte)'x');
        "{\"BestScore\": 5"u8.CopyTo(big);

        Assert.True(BackupFiles.Keep(aside, big, out bool cut, out _));

        // The caller is told that the copy is incomplete, and the copy is exactly MaxBytes long,
        // not merely shorter than the input.
        Assert.True(cut);
        var kept = File.ReadAllBytes(aside);
        Assert.Equal(BackupFiles.MaxBytes, kept.Length);
        Assert.StartsWith("{\"BestScore\": 5", Encoding.UTF8.GetString(kept, 0, 32));
    }
}
