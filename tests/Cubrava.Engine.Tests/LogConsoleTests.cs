/*
 * Checks how one log line is spread over the terminal, the log file and the listeners under each
 * terminal mode. Run sends a fixed set of lines through a redirected console and a real file and
 * returns what each of the three received. Other tests cover the start line, lines from a second
 * thread, and which levels are asked for. Console.Out, the terminal mode and the open log file are
 * shared by the whole process, so each test that changes them puts them back, and it closes the
 * file before reading it.
 */
namespace Cubrava.Engine.Tests;

/// <summary>
/// What the terminal shows of the log: warnings, errors and announcements, each as one line, while
/// the file and the listeners get every line whole; a console that echoes all shows every line as it is.
/// </summary>
public class LogConsoleTests
{
    /// <summary>
    /// Four lines with mixed line endings and a newline at the end. That last newline starts no
    /// fifth line, so the quiet console speaks of 3 more lines after the first.
    /// </summary>
    private const string Board = "===== DEAD =====\r\n<<CHECK>>\n□□□□\n■■■■\n";

    private static (string Console, string[] File, IReadOnlyList<LogEntry> Heard) Run(LogTerminal terminal, Action write)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        // Set after the host is created, because the host turns the terminal off for its own
        // lifetime.
        var shown = Log.TerminalAs(terminal);
        Log.OpenFile(path);
        try
        {
            write();
        }
        finally
        {
            // The file has to be closed before it is read below, and the shared console and
            // terminal mode are restored even if the writing throws.
            Log.CloseFile();
            shown.Dispose();
            Console.SetOut(previous);
        }

        // Every error message in Lines begins with these words, so one declaration covers them
        // all. It may come after the errors, as long as it comes before the host is disposed.
        host.Logs.Expect("an error");
        return (console.ToString(), File.ReadAllLines(path), host.Logs.Entries);
    }

    /// <summary>
    /// One line for each way of treating the terminal. Always is shown even on a quiet console, and
    /// Never is left out even on a verbose one. Instead replaces the line on a quiet console, or
    /// drops it there when given null, while a verbose console shows the original.
    /// </summary>
    private static void Lines()
    {
        Log.Write(LogLevel.Info, "starting, data in /somewhere", terminal: TerminalLine.Always);
        Log.Info("an info line");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Warning(Board);
        Log.Info(Board);
        Log.Write(LogLevel.Error, "an error the caller says itself", terminal: TerminalLine.Never);
        Log.Write(LogLevel.Error, "an error with a short word", terminal: TerminalLine.Instead("in short"));
        Log.Write(LogLevel.Error, "an error said before", terminal: TerminalLine.Instead(null));
    }

    [Fact]
    public void AQuietConsoleShowsWarningsErrorsAndAnnouncementsOneLineEach()
    {
        var (console, _, _) = Run(LogTerminal.Quiet, Lines);

        // The replacement text appears bare, without the \"[error]\" mark. The range at the end
        // drops the empty piece that Split leaves after the last newline.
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
        var (console, _, _) = Run(LogTerminal.Verbose, Lines);

        // The board ends in a newline of its own and the console adds another, so an empty line
        // follows each board in the expected text.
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
    [InlineData(LogTerminal.Quiet)]
    [InlineData(LogTerminal.Verbose)]
    public void TheFileAndTheListenersGetEveryLineWholeWhateverTheConsoleShows(LogTerminal terminal)
    {
        var (_, file, heard) = Run(terminal, Lines);

        var messages = new[]
        {
            "starting, data in /somewhere", "an info line", "a warning", "an error", Board, Board,
            "an error the caller says itself", "an error with a short word", "an error said before",
        };
        Assert.Equal(messages, heard.Select(e => e.Message));

        // The board pictures are kept in the file as they were written, line by line.
        var text = string.Join("\n", file);
        // The first line of a message follows the log's own prefix, hence EndsWith. The rows below
        // it carry no prefix and are compared whole: two boards with two such rows each make four.
        Assert.Equal(2, file.Count(l => l.EndsWith(" ===== DEAD =====\r", StringComparison.Ordinal) || l.EndsWith(" ===== DEAD =====", StringComparison.Ordinal)));
        Assert.Equal(4, file.Count(l => l == "■■■■" || l == "□□□□"));
        // The level is padded to eight characters, so \"Error\" is followed by three spaces and
        // \"Info\" by four.
        Assert.Contains("Error   an error the caller says itself", text);
        Assert.Contains("Info    starting, data in /somewhere", text);
    }

    [Fact]
    public void TheStartLineLeadsTheFileAndTheConsoleAndALogThatCannotOpenIsHandedBack()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        var file = Path.Combine(host.DataDirectory, "a file");
        File.WriteAllText(file, "");
        // A path below an ordinary file cannot be opened, which gives a reliable failure without
        // touching permissions.
        var underAFile = Path.Combine(file, "game.log");
        var failures = new List<Exception?>();
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        var shown = Log.TerminalAs(LogTerminal.Quiet);
        try
        {
            // The callback is called on success as well, with null, so the list ends up with one
            // entry for each attempt.
            Log.OpenFileAndAnnounce(path, "starting, data in /here", failures.Add);
            Log.Warning("after it");
            Log.CloseFile();

            // A log that cannot be opened: the caller hears why, and the line is still said.
            Log.OpenFileAndAnnounce(underAFile, "starting again", failures.Add);
        }
        finally
        {
            Log.CloseFile();
            shown.Dispose();
            Console.SetOut(previous);
        }

        var lines = File.ReadAllLines(path);
        // The second start line reached the console alone: the first file was closed by then and
        // still holds its two lines.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("Info    starting, data in /here", lines[0]);
        Assert.EndsWith("Warning after it", lines[1]);
        Assert.Null(failures[0]);
        Assert.IsAssignableFrom<IOException>(failures[1]);
        Assert.Equal("starting, data in /here\n[warn] after it\nstarting again\n", console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ALineForTheErrorOutputWaitsForTheStartLine()
    {
        // The caller hears the log is open before the start line is said; a window that cannot open
        // then writes its line and ends the process, which must find the start line already out.
        using var host = new HeadlessHost();
        var terminal = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        // Output and error share one writer so that their order can be compared, and it is
        // synchronized because two threads write to it.
        var shared = TextWriter.Synchronized(terminal);
        Console.SetOut(shared);
        Console.SetError(shared);
        var shown = Log.TerminalAs(LogTerminal.Quiet);
        Thread? failing = null;
        try
        {
            Log.OpenFileAndAnnounce(Path.Combine(host.DataDirectory, "game.log"), "starting, data in /here", _ =>
            {
                failing = new Thread(() => Log.ErrorOutput("Cubrava: no display"));
                failing.Start();
                // The time limit is needed: the thread is waiting for the start line, which cannot
                // be said until this callback returns. The 300 ms give a line that does not wait
                // the chance to come out too early and fail the test.
                failing.Join(300);
            });
            // The start line is out by now, so the thread can finish; its line must be written
            // before the terminal is read.
            failing!.Join();
        }
        finally
        {
            Log.CloseFile();
            shown.Dispose();
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        Assert.Equal("starting, data in /here\nCubrava: no display\n", terminal.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void OnlyAConsoleThatShowsInfoLinesAsksForThem()
    {
        using var host = new HeadlessHost();

        // Nothing but the console listens.
        host.Logs.Dispose();
        // Info is wanted as soon as one receiver takes it. With no listener and no open file, the
        // terminal mode alone decides.
        using (Log.TerminalAs(LogTerminal.Quiet))
        {
            Assert.False(Log.IsEnabled(LogLevel.Info));
            Assert.True(Log.IsEnabled(LogLevel.Warning));
        }

        using (Log.TerminalAs(LogTerminal.Verbose))
        {
            Assert.True(Log.IsEnabled(LogLevel.Info));
        }
    }

    [Fact]
    public void TheHeadlessHostPutsBackTheTerminalItQuieted()
    {
        // Verbose differs from the host's Off, so the last check shows that the earlier mode came
        // back.
        using (Log.TerminalAs(LogTerminal.Verbose))
        {
            using (var host = new HeadlessHost())
            {
                Assert.Equal(LogTerminal.Off, Log.Terminal);
            }

            Assert.Equal(LogTerminal.Verbose, Log.Terminal);
        }
    }

    /// <summary>A terminal that, on hearing a line, waits for a line written by another thread.</summary>
    private sealed class WaitingTerminal(Func<bool> wait) : StringWriter
    {
        /// <summary>
        /// Starts as true so that the listener case, in which this terminal is not used, does not
        /// fail on it.
        /// </summary>
        public bool Waited { get; private set; } = true;

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            // Waits on this one line, after passing it on; waiting on each line would make the
            // wait start again for others.
            if (value == "[warn] first")
            {
                Waited = wait();
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AListenerOrTheTerminalCanWaitForALineOfAnotherThread(bool listener)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "game.log");
        // If the log held its lock while it called out, the other thread could not finish; the
        // limit turns that deadlock into false. The line is an info line, which a quiet console
        // leaves out, so the second thread does not need the console that the first is still
        // writing to.
        bool OtherThreadWrites() => Task.Run(() => Log.Info("second")).Wait(TimeSpan.FromSeconds(10));
        bool waited = true;
        void Heard(LogEntry e)
        {
            if (e.Message == "first")
            {
                waited = OtherThreadWrites();
            }
        }

        var terminal = new WaitingTerminal(OtherThreadWrites);
        var previous = Console.Out;
        Log.OpenFile(path);
        if (listener)
        {
            Log.AddListener(Heard);
        }
        else
        {
            Console.SetOut(terminal);
        }

        try
        {
            using (Log.TerminalAs(listener ? LogTerminal.Off : LogTerminal.Quiet))
            {
                Log.Warning("first");
            }
        }
        finally
        {
            // Runs in the terminal case too, where the listener was not added, so removing an
            // unknown listener must do no harm.
            Log.RemoveListener(Heard);
            Console.SetOut(previous);
            Log.CloseFile();
        }

        Assert.True(waited && terminal.Waited, "the other thread's line waited for the first line's listeners and terminal");
        // \"second\" is the last line although it was written while \"first\" was still being
        // handed out, so a line goes into the file before the listeners and the terminal get it.
        Assert.EndsWith("Info    second", File.ReadAllLines(path)[^1]);
    }
}
