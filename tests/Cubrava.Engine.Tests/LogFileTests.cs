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
        Assert.True(new FileInfo(path + ".1").Length < 4096 + 100);
        Assert.False(File.Exists(path + ".2"));

        // Nothing between the old file and the new one is missing.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        Assert.EndsWith("line 399 " + new string('x', 40), lines[^1]);
        var first = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[0], @"line (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(400 - first, lines.Count);
    }

    [Fact]
    public void ALogAlreadyPastItsCapIsTurnedOverWhenOpened()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        File.WriteAllText(path, new string('x', 5000));

        Log.OpenFile(path, maxBytes: 4096);
        Log.Info("fresh");
        Log.CloseFile();

        Assert.Equal(5000, new FileInfo(path + ".1").Length);
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void ALogFileThatIsALinkIsRefused()
    {
        using var host = new HeadlessHost();
        var victim = Path.Combine(Path.GetTempPath(), "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "victim's own text\n");
        try
        {
            var path = Path.Combine(host.DataDirectory, "game.log");
            File.CreateSymbolicLink(path, victim);

            var refused = Assert.Throws<IOException>(() => Log.OpenFile(path));
            Log.Info("a line for the log");

            Assert.Contains("is a link", refused.Message);
            Assert.Null(Log.FilePath);
            Assert.Equal("victim's own text\n", File.ReadAllText(victim));
        }
        finally
        {
            Log.CloseFile();
            File.Delete(victim);
        }
    }

    private static void Load() => throw new InvalidOperationException("the table is gone", new FileNotFoundException("no file"));

    [Fact]
    public void AnExceptionIsOneLineOnTheConsoleAndWholeWithItsStackInTheFile()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Loading failed: ");
        var path = Path.Combine(host.DataDirectory, "game.log");
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        var shown = Log.TerminalAs(LogTerminal.Quiet);
        Log.OpenFile(path);
        try
        {
            try
            {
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
        Assert.Equal("[error] " + Line + Environment.NewLine, console.ToString());
        var entry = Assert.Single(host.Logs.Entries);
        Assert.Equal((LogLevel.Error, Line), (entry.Level, entry.Message));
        var file = File.ReadAllLines(path);
        Assert.EndsWith("Error   " + Line, file[0]);
        Assert.All(file.Skip(1), l => Assert.StartsWith("    ", l));
        Assert.Contains(file, l => l.Contains("System.IO.FileNotFoundException: no file", StringComparison.Ordinal));
        Assert.Contains(file, l => l.Contains("at Cubrava.Engine.Tests.LogFileTests.Load()", StringComparison.Ordinal));
    }
}
