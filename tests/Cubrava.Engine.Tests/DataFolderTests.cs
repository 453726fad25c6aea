using System.Text;

namespace Cubrava.Engine.Tests;

/// <summary>
/// The data folder as a hostile place: links planted where the game writes, copies of damaged
/// files that pile up, files and folders open to other users, a folder that cannot be written.
/// </summary>
public class DataFolderTests
{
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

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
    public void TemporaryFilesLeftByAKilledWriterGoWhenTheFileIsNextRead()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "prefs.json");
        File.WriteAllText(path, "{\"a\": {\"int\": 3}}");
        var left = new[] { path + ".tmp", path + ".0123456789abcdef.tmp" };
        foreach (var file in left)
        {
            File.WriteAllText(file, "{\"a\": {\"int\": 99}");
        }

        var other = Path.Combine(host.DataDirectory, "prefs.json.notes.tmp");
        File.WriteAllText(other, "not ours");

        Assert.Equal(3, new Preferences(path).GetInt("a"));
        Assert.All(left, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(other));
    }

    // ---- permissions ----

    [Fact]
    public void TheFolderAndEveryFileTheGameWritesArePrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-modes-" + Guid.NewGuid().ToString("N"));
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
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.True(DataFolder.TryResolve(given, out var full, out var error), error);
        Assert.Equal(Path.GetFullPath(Path.Combine(home, underHome)).TrimEnd('/'), full.TrimEnd('/'));
        Assert.DoesNotContain("~", full);
    }

    [Fact]
    public void AnotherUsersHomeFolderIsRefusedWithTheReason()
    {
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
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(BackupFiles.Keep(aside, Encoding.UTF8.GetBytes("damage " + i), out _, out _));
        }

        // The same damage again (a second launch on the same file) keeps no second copy.
        Assert.True(BackupFiles.Keep(aside, "damage 4"u8, out _, out _));

        Assert.Equal(new[] { aside, aside + ".1", aside + ".2" }, BackupFiles.List(aside));
        Assert.Equal(new[] { "damage 4", "damage 3", "damage 2" }, BackupFiles.List(aside).Select(File.ReadAllText));
        Assert.False(File.Exists(aside + ".3"));
    }

    [Fact]
    public void AHugeDamagedFileIsKeptByItsStart()
    {
        using var host = new HeadlessHost();
        var aside = Path.Combine(host.DataDirectory, "big.corrupt");
        var big = new byte[10 * 1024 * 1024];
        big.AsSpan().Fill((byte)'x');
        "{\"BestScore\": 5"u8.CopyTo(big);

        Assert.True(BackupFiles.Keep(aside, big, out bool cut, out _));

        Assert.True(cut);
        var kept = File.ReadAllBytes(aside);
        Assert.Equal(BackupFiles.MaxBytes, kept.Length);
        Assert.StartsWith("{\"BestScore\": 5", Encoding.UTF8.GetString(kept, 0, 32));
    }
}
