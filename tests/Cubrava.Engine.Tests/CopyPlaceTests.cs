namespace Cubrava.Engine.Tests;

/// <summary>
/// A copy of a damaged file that cannot be written where it goes (a folder, or a link to one, at
/// the copy's name) never stops the file's own save: the thing in the copy's place is moved aside
/// as at the file's own name, the damage is kept, and the file is written again.
/// </summary>
public class CopyPlaceTests
{
    public static TheoryData<string, int, string> Places()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var stored in new[] { "prefs.json", "store.key", "record" })
        {
            for (int age = 0; age < BackupFiles.Count; age++)
            {
                data.Add(stored, age, "folder");
                data.Add(stored, age, "link to a folder");
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void ACopysPlaceThatIsNotAFileIsMovedAsideAndTheFileIsSaved(string stored, int age, string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-copies-" + Guid.NewGuid().ToString("N"));
        var elsewhere = dir + "-documents";
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(elsewhere);
        try
        {
            var path = Path.Combine(dir, stored);
            var damage = stored == "store.key" ? "short"u8.ToArray() : "{ damaged"u8.ToArray();
            File.WriteAllBytes(path, damage);

            // The older copies are there, so the new one has to move them down onto the planted thing.
            var aside = path + ".corrupt";
            for (int older = 0; older < age; older++)
            {
                File.WriteAllText(BackupFiles.PathOf(aside, older), "earlier damage " + older);
            }

            var place = BackupFiles.PathOf(aside, age);
            if (kind == "folder")
            {
                Directory.CreateDirectory(place);
            }
            else
            {
                Directory.CreateSymbolicLink(place, elsewhere);
            }

            using (var host = new HeadlessHost(dataDirectory: dir))
            {
                host.Logs.Expect("Preferences: ");
                host.Logs.Expect("Encrypted store: ");
                switch (stored)
                {
                    case "prefs.json":
                        Prefs.SetInt("score", 25);
                        host.Step();
                        Assert.Equal(25, new Preferences(path).GetInt("score"));
                        break;
                    case "store.key":
                        var key = EncryptedFileStore.ResolveKey(null, dir);
                        Assert.Equal(key, File.ReadAllBytes(path));
                        break;
                    default:
                        var store = new EncryptedFileStore(stored, dir, new byte[EncryptedFileStore.KeySize]);
                        Assert.True(store.IntegrityFailed);
                        store.SetInt("score", 25);
                        store.Close();
                        Assert.Equal(25, new EncryptedFileStore(stored, dir, new byte[EncryptedFileStore.KeySize]).GetInt("score", 0));
                        break;
                }

                Assert.Contains(host.Logs.Lines(LogLevel.Warning), l => l == $"Backup copies: {place} is {(kind == "folder" ? "a folder" : "a link")}, not a file; it is not opened, and is moved aside as {place}{FileGuard.AsideSuffix}");
            }

            Assert.Equal(damage, File.ReadAllBytes(aside));
            Assert.True(Path.Exists(place + FileGuard.AsideSuffix));
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(elsewhere, true);
        }
    }
}
