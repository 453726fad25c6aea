namespace Cubrava.Engine.Tests;

/// <summary>
/// Two games on one data folder, as two real processes: the second is turned away with its line
/// and status and writes nothing, the first goes on saving whole frames; a game on another folder
/// runs beside it; what a running game writes is never swept by another process.
/// </summary>
public class OneGameAFolderTests
{
    [Fact]
    public void ASecondGameOnTheFolderEndsWithItsLineAndStatusAndTheFirstSavesWhole()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(host.DataDirectory, "player");
        var other = Path.Combine(host.DataDirectory, "other");
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(other);
        using var first = WriterProcess.Start(dir);
        try
        {
            WriterProcess.ReadRounds(first, 5);

            using (var second = WriterProcess.Start(dir))
            {
                try
                {
                    Assert.True(second.WaitForExit(60_000), "the second game did not end");
                    Assert.Equal(3, second.ExitCode);
                    Assert.Equal("", second.StandardOutput.ReadToEnd());
                    var lines = second.StandardError.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                    Assert.Equal(new[] { "Cubrava: " + DataFolderLock.InUseMessage(dir) }, lines);
                }
                finally
                {
                    WriterProcess.Stop(second);
                }
            }

            // Another folder is another game's, and it plays.
            using (var beside = WriterProcess.Start(other))
            {
                try
                {
                    WriterProcess.ReadRounds(beside, 3);
                }
                finally
                {
                    WriterProcess.Stop(beside);
                }
            }

            int reported = WriterProcess.ReadRounds(first, 40);
            WriterProcess.Stop(first);

            // The kill let the lock go with the process: the next start takes the folder and reads
            // the last frame the first game finished, whole.
            using (DataFolderLock.Take(dir))
            {
                var prefs = new Preferences(Path.Combine(dir, "prefs.json"));
                int round = prefs.GetInt("round");
                Assert.True(round >= reported, $"round {round} on disk, {reported} reported saved");
                Assert.Equal(PrefsWriter.Program.Payload(round), prefs.GetString("payload"));
            }

            Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        }
        finally
        {
            WriterProcess.Stop(first);
        }
    }

    [Fact]
    public void TheTemporaryFileOfARunningGameIsNeverSweptByAnotherProcess()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(host.DataDirectory, "player");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var inFlight = path + ".0123456789abcdef.tmp";
        using var writer = WriterProcess.Start(dir);
        try
        {
            WriterProcess.ReadRounds(writer, 3);
            File.WriteAllText(inFlight, "being written");

            // This process cannot take the folder, so it sweeps nothing: what looks left over may be the writer's.
            var refused = Assert.Throws<DataFolderRefusedException>(() => DataFolderClaim.Take(dir));
            Assert.Equal(DataFolderRefusal.InUse, refused.Reason);
            Assert.True(File.Exists(inFlight));
        }
        finally
        {
            WriterProcess.Stop(writer);
        }

        // Taken by this process, it is swept as it is taken.
        using (DataFolderClaim.Take(dir))
        {
            Assert.False(File.Exists(inFlight));
        }
    }

    [Fact]
    public void HoldsOfOneProcessShareTheLockUntilTheLastLetsGo()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(host.DataDirectory, "player");
        Directory.CreateDirectory(dir);
        var viaLink = Path.Combine(host.DataDirectory, "link");
        Directory.CreateSymbolicLink(viaLink, dir);

        var engine = new GameEngine(new EngineOptions { DataDirectory = dir });
        var second = DataFolderLock.Take(viaLink);
        Assert.True(DataFolderLock.IsHeld(dir));
        engine.Shutdown();
        Assert.True(DataFolderLock.IsHeld(dir));
        second.Dispose();
        Assert.False(DataFolderLock.IsHeld(dir));
        host.Engine.MakeCurrent();

        // Let go for good: another process takes it.
        using var writer = WriterProcess.Start(dir);
        try
        {
            WriterProcess.ReadRounds(writer, 1);
        }
        finally
        {
            WriterProcess.Stop(writer);
        }
    }
}
