namespace Cubrava.Engine.Tests;

/// <summary>
/// The whole path to the data folder is trusted, or the start is refused: tried by real users on
/// real folders, a player and a second user who would steer the player's saves.
/// </summary>
public sealed class PathTrustTests : IDisposable
{
    private static readonly UnixFileMode Open = (UnixFileMode)0b111_111_111;
    private static readonly UnixFileMode Shared = (UnixFileMode)0b111_101_101;

    private readonly string base_;
    private readonly ThrowawayUser? player_;
    private readonly ThrowawayUser? other_;

    public PathTrustTests()
    {
        base_ = Path.Combine(Path.GetTempPath(), "cubrava-trust-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(base_);
        if (OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(base_, Shared);
            player_ = ThrowawayUser.Make();
            try
            {
                other_ = ThrowawayUser.Make();
            }
            catch
            {
                player_.Dispose();
                Directory.Delete(base_, true);
                throw;
            }
        }
    }

    private ThrowawayUser Player => player_!;

    private ThrowawayUser Other => other_!;

    public void Dispose()
    {
        Directory.Delete(base_, true);
        player_?.Dispose();
        other_?.Dispose();
    }

    /// <summary>A folder under the base, made with the owner and mode given.</summary>
    private string Folder(string relative, ThrowawayUser? owner, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException();
        }

        var path = Path.Combine(base_, relative);
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, mode);
        owner?.Owns(path);
        return path;
    }

    [AsRootTheory]
    [InlineData("a parent of another user's (0755)")]
    [InlineData("a grandparent anyone can write to, without the sticky bit")]
    [InlineData("a link whose target's parent anyone can write to")]
    public void AFolderThatAnotherUserCouldReplaceIsRefusedWithOneLineAndStatus4(string what)
    {
        string data;
        string culprit;
        switch (what)
        {
            case "a parent of another user's (0755)":
                culprit = Folder("theirs", Other, Shared);
                data = Folder("theirs/Cubrava", Player, DataFolder.PrivateFolder);
                break;
            case "a grandparent anyone can write to, without the sticky bit":
                culprit = Folder("open", null, Open);
                Folder("open/player", Player, Shared);
                data = Folder("open/player/Cubrava", Player, DataFolder.PrivateFolder);
                break;
            default:
                culprit = Folder("open", null, Open);
                var target = Folder("open/real", Player, DataFolder.PrivateFolder);
                var home = Folder("home", Player, Shared);
                data = Path.Combine(home, "Cubrava");
                File.CreateSymbolicLink(data, target);
                Player.Owns(data);
                break;
        }

        var (status, lines) = Player.StartWriter(data, base_);

        Assert.True(status == 4, $"{what}: status {status}, {string.Join(" | ", lines)}");
        var line = Assert.Single(lines);
        Assert.StartsWith($"Cubrava: the data folder {data} ", line);
        Assert.Contains(culprit, line);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), what);
    }

    [AsRootFact]
    public void AFolderOnAPathOfThePlayersOwnOrRootsIsTakenAsToday()
    {
        var home = Folder("home", Player, Shared);
        var byGroup = Folder("group", Player, (UnixFileMode)0b111_111_101);
        var sticky = Folder("sticky", null, (UnixFileMode)0b1_111_111_111);
        foreach (var data in new[] { Path.Combine(home, "Cubrava"), Path.Combine(byGroup, "Cubrava"), Path.Combine(sticky, "Cubrava-" + Player.Name) })
        {
            var (status, lines) = Player.StartWriter(data, base_);
            Assert.True(status == 0, $"{data}: status {status}, {string.Join(" | ", lines)}");
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), data);
        }
    }

    [AsRootFact]
    public void ASwapByAnotherUserUnderAnOpenGrandparentNeverReachesThePlayersDocuments()
    {
        Folder("open", null, Open);
        Folder("open/player", Player, Shared);
        var data = Folder("open/player/Cubrava", Player, DataFolder.PrivateFolder);
        var documents = Folder("docs", Player, DataFolder.PrivateFolder);
        var letter = Path.Combine(documents, "prefs.json");
        File.WriteAllText(letter, "Dear Sir, not a preference file");
        Player.Owns(letter);

        // The second user moves the player's folder away and leaves a link to the documents in its place.
        Other.Shell($"mv '{base_}/open/player' '{base_}/open/player-away' && mkdir '{base_}/open/player' && ln -s '{documents}' '{data}'");

        var (status, lines) = Player.StartWriter(data, base_);

        Assert.Equal(4, status);
        var line = Assert.Single(lines);
        Assert.StartsWith($"Cubrava: the data folder {data} ", line);
        Assert.Equal("Dear Sir, not a preference file", File.ReadAllText(letter));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(documents).Select(Path.GetFileName));
    }
}
