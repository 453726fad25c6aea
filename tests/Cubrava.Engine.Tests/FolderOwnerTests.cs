/*
 * Checks which data folders are refused, first as a pure decision and then on a real disk. The
 * table in Cases feeds DataFolder.Refusal with made-up entries for the folder and its parent, so
 * it needs no real users, modes or root rights. The remaining tests make folders under the temp
 * path, change their mode, group or owner, and go through GameEngine, DataFolder.Prepare or
 * HeadlessHost. They check the reason, exit status and wording of the refusal, and that what was
 * on the disk is left as it was.
 */
namespace Cubrava.Engine.Tests;

/// <summary>
/// The data folder must be the player's own: another user's folder, or one that others could
/// replace through its parent, is refused before anything in it is read or changed.
/// </summary>
public class FolderOwnerTests
{
    private const uint Player = 1000;
    private const uint Someone = 1001;
    /// <summary>
    /// The same number as Player, but a group id: it is compared only by the group callback given
    /// to Refusal, never with an owner.
    /// </summary>
    private const uint PlayersGroup = 1000;
    private const uint SharedGroup = 100;
    /// <summary>
    /// Folder and Parent are constants because the look-up in the test matches on them as patterns.
    /// Parent has to stay the direct parent of Folder, or a row's second entry would not be the one
    /// looked at.
    /// </summary>
    private const string Folder = "/home/player/.local/share/Cubrava";
    private const string Parent = "/home/player/.local/share";

    private static readonly UnixFileMode Private = DataFolder.PrivateFolder;
    private static readonly UnixFileMode Shared = (UnixFileMode)0b111_101_101; // 0755

    /// <summary>
    /// Mode bits go in threes: owner, group, others. So 0b111_111_101 is 0775, which lets the group
    /// write, and the extra leading bit in 0b1_111_111_111 is the sticky bit, 01777. A null entry
    /// is a path that does not exist, and a null answer means the folder is taken.
    /// </summary>
    public static TheoryData<string, FileEntry?, FileEntry?, DataFolderRefusal?> Cases => new()
    {
        // what, the folder, its parent, the answer
        { "the player's own", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, Player, Shared), null },
        { "the player's own, left open (made private later)", new FileEntry(FileKind.Directory, Player, (UnixFileMode)0b111_111_111), new FileEntry(FileKind.Directory, Player, Shared), null },
        { "not made yet", null, new FileEntry(FileKind.Directory, Player, Shared), null },
        { "in a shared parent with the sticky bit (/tmp)", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, 0, (UnixFileMode)0b1_111_111_111), null },
        { "in a parent of root's", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, 0, Shared), null },
        { "another user's", new FileEntry(FileKind.Directory, Someone, Private), new FileEntry(FileKind.Directory, Player, Shared), DataFolderRefusal.NotThePlayers },
        { "root's, for a player", new FileEntry(FileKind.Directory, 0, Private), new FileEntry(FileKind.Directory, 0, Shared), DataFolderRefusal.NotThePlayers },
        { "in a parent anyone can write to", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, 0, (UnixFileMode)0b111_111_111), DataFolderRefusal.NotThePlayers },
        { "in a parent a shared group can write to", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, Player, (UnixFileMode)0b111_111_101, Group: SharedGroup), DataFolderRefusal.NotThePlayers },
        { "in a parent the player's own group can write to", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, Player, (UnixFileMode)0b111_111_101, Group: PlayersGroup), null },
        { "in a parent anyone can write to, of the player's own group", new FileEntry(FileKind.Directory, Player, Private), new FileEntry(FileKind.Directory, Player, (UnixFileMode)0b111_111_111, Group: PlayersGroup), DataFolderRefusal.NotThePlayers },
        { "not made yet, in a parent anyone can write to", null, new FileEntry(FileKind.Directory, 0, (UnixFileMode)0b111_111_111), DataFolderRefusal.NotThePlayers },
        { "a file", new FileEntry(FileKind.Regular, Player, DataFolder.PrivateFile), new FileEntry(FileKind.Directory, Player, Shared), DataFolderRefusal.NotAFolder },
        { "a FIFO", new FileEntry(FileKind.Fifo, Player, DataFolder.PrivateFile), new FileEntry(FileKind.Directory, Player, Shared), DataFolderRefusal.NotAFolder },
        { "not made yet, in a file", null, new FileEntry(FileKind.Regular, Player, DataFolder.PrivateFile), DataFolderRefusal.NotAFolder },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFolderIsTakenOnlyWhenItIsThePlayersOwn(string what, FileEntry? folder, FileEntry? parent, DataFolderRefusal? expected)
    {
        // The ancestors above Parent are fixed as sound, so the answer turns on the row's two
        // entries alone. A path outside this list throws, which catches a check that starts
        // looking elsewhere. The last argument tells which group is the player's own: a 0775
        // parent passes with group 1000 and is refused with group 100.
        var refusal = DataFolder.Refusal(Folder, Player, path => path switch
        {
            Folder => folder,
            Parent => parent,
            "/home/player/.local" or "/home/player" => new FileEntry(FileKind.Directory, Player, Shared),
            "/home" or "/" => new FileEntry(FileKind.Directory, 0, Shared),
            _ => throw new InvalidOperationException("looked at " + path),
        }, group => group == PlayersGroup);

        // A folder that is taken gives a null refusal and so a null reason, which lets one
        // comparison cover both outcomes.
        Assert.True(expected == refusal?.Reason, $"{what}: {refusal?.Message ?? "taken"}");
        if (refusal != null)
        {
            // The message has to name the folder the player asked for and fit on one terminal
            // line.
            Assert.Contains(Folder, refusal.Message);
            Assert.DoesNotContain("\n", refusal.Message);
        }
    }

    [Fact]
    public void AFolderOfAnotherUserIsRefusedBeforeAnythingInItIsReadOrChanged()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return; // giving a folder to another user takes root
        }

        var dir = NewFolder();
        try
        {
            // Mode 0777 and broken JSON are bait: making the folder private, or repairing the
            // preferences, before the owner is checked would show in the assertions below.
            var open = (UnixFileMode)0b111_111_111;
            File.SetUnixFileMode(dir, open);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ damaged");
            File.SetUnixFileMode(Path.Combine(dir, "prefs.json"), open);
            // A numeric id needs no account of that name on the machine, and it differs from
            // root's 0, under which this test runs.
            Chown(dir, "4242");

            // The whole engine is constructed, not just DataFolder.Prepare, so that a step of the
            // start that ran ahead of the owner check would be noticed too.
            var refused = Assert.Throws<DataFolderRefusedException>(() => new GameEngine(new EngineOptions { DataDirectory = dir }));

            Assert.Equal(DataFolderRefusal.NotThePlayers, refused.Reason);
            Assert.Equal(4, refused.ExitStatus);
            Assert.Equal($"the data folder {dir} belongs to another user (user id 4242), who could change or replace the saves; use a folder of your own", refused.Message);
            // No lock, key or temporary file may have been added beside the one that was there.
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Equal(open, File.GetUnixFileMode(dir));
            Assert.False(DataFolderLock.IsHeld(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In octal the parents are 0777, 0770 with group 4343, 0770 with root's group 0, 01777 and
    /// 0755. A null group leaves the parent with the group it was made with, and then no root
    /// rights are needed.
    /// </summary>
    [Theory]
    [InlineData(0b111_111_111, null, true)]
    [InlineData(0b111_111_000, 4343, true)]
    [InlineData(0b111_111_000, 0, false)]
    [InlineData(0b1_111_111_111, null, false)]
    [InlineData(0b111_101_101, null, false)]
    public void AFolderWhoseParentOthersCanWriteToIsRefusedUnlessItIsSticky(int parentMode, int? group, bool refused)
    {
        if (!OperatingSystem.IsLinux() || (group != null && !Environment.IsPrivilegedProcess))
        {
            return; // a folder's group is given by root; group 0 is root's own group
        }

        var parent = NewFolder();
        try
        {
            // The mode is set after the folder is made, because the process's umask would take
            // write bits away from a mode given at creation.
            File.SetUnixFileMode(parent, (UnixFileMode)parentMode);
            if (group != null)
            {
                // An owner argument that starts with a colon, such as ":4343", makes chown change
                // the group and leave the user alone.
                Chown(parent, ":" + group.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            var dir = Path.Combine(parent, "Cubrava");
            if (refused)
            {
                var ex = Assert.Throws<DataFolderRefusedException>(() => DataFolder.Prepare(dir));
                Assert.Equal(4, ex.ExitStatus);
                Assert.Equal($"the data folder {dir} is in {parent}, which other users can write to ({DataFolder.Octal((UnixFileMode)parentMode)}), so they could replace it; use a folder in a place only you can change", ex.Message);
                // The refusal has to come before the folder is made, not after.
                Assert.False(Directory.Exists(dir));
            }
            else
            {
                // The accepted rows start a full host, which makes the folder and holds its lock.
                // It is disposed at the end of this block, before the parent is deleted below.
                using var host = new HeadlessHost(dataDirectory: dir);
                Assert.True(DataFolderLock.IsHeld(dir));
            }
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    [Fact]
    public void AFileNamedAsTheFolderIsSaidInTheGamesWords()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var parent = NewFolder();
        try
        {
            var file = Path.Combine(parent, "saves.txt");
            File.WriteAllText(file, "not a folder");
            var ex = Assert.Throws<DataFolderRefusedException>(() => DataFolder.Prepare(file));
            Assert.Equal(DataFolderRefusal.NotAFolder, ex.Reason);
            // Status 2 goes with a path that is not a folder, while the ownership refusals above
            // end with 4.
            Assert.Equal(2, ex.ExitStatus);
            Assert.Equal($"the data folder {file} is a file, not a folder; name a folder for the game's data", ex.Message);
            Assert.Equal("not a folder", File.ReadAllText(file));

            // Two missing levels lie below the file. The message has to name the file that stands
            // in the way, not the first folder that is missing.
            var under = Path.Combine(file, "Cubrava", "saves");
            ex = Assert.Throws<DataFolderRefusedException>(() => DataFolder.Prepare(under));
            Assert.Equal(2, ex.ExitStatus);
            Assert.Equal($"the data folder {under} cannot be made: {file} is a file, not a folder; name a folder for the game's data", ex.Message);
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders. The caller deletes the folder.
    /// </summary>
    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-owner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the system's chown program, since .NET's file API sets modes but not owners. The owner
    /// is either a user id, "4242", or a group alone, ":4343". A failed change fails the test here,
    /// before it could be mistaken for a wrong answer from the engine.
    /// </summary>
    private static void Chown(string path, string owner)
    {
        using var chown = System.Diagnostics.Process.Start("chown", new[] { owner, path });
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }
}
