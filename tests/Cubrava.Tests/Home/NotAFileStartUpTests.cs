using Cubrava.Engine;

namespace Cubrava.Tests.Home;

/// <summary>
/// The whole start-up with a FIFO where each of the game's files belongs: an open of any of them
/// would wait for ever. The home screen comes up all the same, each FIFO moved aside with its line.
/// </summary>
public class NotAFileStartUpTests
{
    [Fact]
    public void FifosInThePlaceOfEveryFileHoldNothingUp()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "cubrava-fifos-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir, DataFolder.PrivateFolder);
        var names = new[] { "prefs.json", EncryptedFileStore.KeyFileName, SecurityDataStore.RecordFileName(HomeScene.RecordUserId), "cubrava.log", "cubrava.log.1" };
        foreach (var name in names)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(dir, name) });
            mkfifo.WaitForExit();
        }

        List<string> warnings = new();
        bool started = false;
        Exception? failure = null;
        var game = new Thread(() =>
        {
            try
            {
                GameStatics.Reset();
                using var all = new LogCapture();
                Log.OpenFile(Path.Combine(dir, "cubrava.log"));
                using var f = new HomeFixture(dir);
                f.Load();
                started = f.FinishStartUp();

                // The record store is opened at start-up and read on first use.
                SecurityDataStore.HasKey("record_install_date");
                LocalData.GameData.SaveGameData();
                f.Host.Step();
                warnings = all.Lines(LogLevel.Warning).ToList();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                Log.CloseFile();
                GameStatics.Reset();
            }
        })
        { IsBackground = true };

        try
        {
            game.Start();
            Assert.True(game.Join(TimeSpan.FromSeconds(60)), "the start-up waited on a FIFO");
            Assert.Null(failure);
            Assert.True(started);
            foreach (var name in names)
            {
                var path = Path.Combine(dir, name);
                Assert.True(warnings.Any(l => l.EndsWith($"{path} is a FIFO (named pipe), not a file; it is not opened, and is moved aside as {path}{FileGuard.AsideSuffix}", StringComparison.Ordinal)), name + ":\n" + string.Join("\n", warnings));
            }

            // What the game wrote since is real files again.
            Assert.Equal(FileKind.Regular, FileGuard.KindOf(Path.Combine(dir, "prefs.json")));
            Assert.Equal(FileKind.Regular, FileGuard.KindOf(Path.Combine(dir, "cubrava.log")));
            Assert.Equal(FileKind.Regular, FileGuard.KindOf(Path.Combine(dir, EncryptedFileStore.KeyFileName)));
        }
        finally
        {
            if (game.IsAlive)
            {
                // Let every waiting open through, so that the test run can end.
                foreach (var name in names)
                {
                    try
                    {
                        using var both = new FileStream(Path.Combine(dir, name), FileMode.Open, FileAccess.ReadWrite);
                    }
                    catch (IOException)
                    {
                    }
                }

                game.Join(TimeSpan.FromSeconds(10));
            }

            Directory.Delete(dir, true);
        }
    }
}
