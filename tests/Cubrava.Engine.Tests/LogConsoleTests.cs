namespace Cubrava.Engine.Tests;

/// <summary>
/// What the terminal shows of the log: warnings, errors and announcements, each as one line, while
/// the file and the listeners get every line whole; a console that echoes all shows every line as it is.
/// </summary>
public class LogConsoleTests
{
    private const string Board = "===== DEAD =====\r\n<<CHECK>>\n□□□□\n■■■■\n";

    private static (string Console, string[] File, IReadOnlyList<LogEntry> Heard) Run(LogLevel consoleLevel, Action write)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        Log.ConsoleEnabled = true;
        Log.ConsoleLevel = consoleLevel;
        Log.OpenFile(path);
        try
        {
            write();
        }
        finally
        {
            Log.CloseFile();
            Log.ConsoleEnabled = false;
            Log.ConsoleLevel = LogLevel.Warning;
            Console.SetOut(previous);
        }

        host.Logs.Expect("an error");
        return (console.ToString(), File.ReadAllLines(path), host.Logs.Entries);
    }

    private static void Lines()
    {
        Log.Announce("starting, data in /somewhere");
        Log.Info("an info line");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Warning(Board);
        Log.Info(Board);
        Log.WriteOffConsole(LogLevel.Error, "an error the caller says itself");
        Log.WriteWithConsoleLine(LogLevel.Error, "an error with a short word", "in short");
        Log.WriteWithConsoleLine(LogLevel.Error, "an error said before", null);
    }

    [Fact]
    public void AQuietConsoleShowsWarningsErrorsAndAnnouncementsOneLineEach()
    {
        var (console, _, _) = Run(LogLevel.Warning, Lines);

        Assert.Equal(
            new[]
            {
                "starting, data in /somewhere",
                "[warn] a warning",
                "[error] an error",
                "[warn] ===== DEAD ===== (and 3 more lines in the log file)",
                "in short",
            },
            console.Split(Environment.NewLine)[..^1]);
    }

    [Fact]
    public void AConsoleThatEchoesAllShowsEveryLineWhole()
    {
        var (console, _, _) = Run(LogLevel.Info, Lines);

        var board = Board.ReplaceLineEndings("\n");
        Assert.Equal(
            "starting, data in /somewhere\n" +
            "an info line\n" +
            "[warn] a warning\n" +
            "[error] an error\n" +
            "[warn] " + board + "\n" +
            board + "\n" +
            "[error] an error with a short word\n" +
            "[error] an error said before\n",
            console.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Info)]
    public void TheFileAndTheListenersGetEveryLineWholeWhateverTheConsoleShows(LogLevel consoleLevel)
    {
        var (_, file, heard) = Run(consoleLevel, Lines);

        var messages = new[]
        {
            "starting, data in /somewhere", "an info line", "a warning", "an error", Board, Board,
            "an error the caller says itself", "an error with a short word", "an error said before",
        };
        Assert.Equal(messages, heard.Select(e => e.Message));

        // The board pictures are kept in the file as they were written, line by line.
        var text = string.Join("\n", file);
        Assert.Equal(2, file.Count(l => l.EndsWith(" ===== DEAD =====\r", StringComparison.Ordinal) || l.EndsWith(" ===== DEAD =====", StringComparison.Ordinal)));
        Assert.Equal(4, file.Count(l => l == "■■■■" || l == "□□□□"));
        Assert.Contains("Error   an error the caller says itself", text);
        Assert.Contains("Info    starting, data in /somewhere", text);
    }

    [Fact]
    public void TheStartLineLeadsTheFileAndTheConsoleAndALogThatCannotOpenIsHandedBack()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        var linked = Path.Combine(host.DataDirectory, "linked.log");
        File.CreateSymbolicLink(linked, path);
        var failures = new List<Exception?>();
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        Log.ConsoleEnabled = true;
        try
        {
            Log.OpenFileAndAnnounce(path, "starting, data in /here", failures.Add);
            Log.Warning("after it");
            Log.CloseFile();

            // A link in the log's place: the file is refused, the caller hears why, and the line is still said.
            Log.OpenFileAndAnnounce(linked, "starting again", failures.Add);
        }
        finally
        {
            Log.CloseFile();
            Log.ConsoleEnabled = false;
            Console.SetOut(previous);
        }

        var file = File.ReadAllLines(path);
        Assert.Equal(2, file.Length);
        Assert.EndsWith("Info    starting, data in /here", file[0]);
        Assert.EndsWith("Warning after it", file[1]);
        Assert.Null(failures[0]);
        Assert.IsType<IOException>(failures[1]);
        Assert.Equal("starting, data in /here\n[warn] after it\nstarting again\n", console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void OnlyAConsoleThatShowsInfoLinesAsksForThem()
    {
        using var host = new HeadlessHost();

        // Nothing but the console listens.
        host.Logs.Dispose();
        Log.ConsoleEnabled = true;
        try
        {
            Log.ConsoleLevel = LogLevel.Warning;
            Assert.False(Log.IsEnabled(LogLevel.Info));
            Assert.True(Log.IsEnabled(LogLevel.Warning));
            Log.ConsoleLevel = LogLevel.Info;
            Assert.True(Log.IsEnabled(LogLevel.Info));
        }
        finally
        {
            Log.ConsoleEnabled = false;
            Log.ConsoleLevel = LogLevel.Warning;
        }
    }
}
