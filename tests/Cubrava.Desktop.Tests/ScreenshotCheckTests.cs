/*
 * Runs ScreenshotCheck.Run on one image per case and checks its exit status, the stream it writes
 * to and the reason it gives. Shot supplies the path, either of a ready-made picture in the Shots
 * folder beside the test build or of a file made on the spot, and Capture collects what the check
 * prints. xUnit builds a new instance for each case, so each has its own temporary folder, which
 * Dispose removes.
 */
using Raylib_cs;

namespace Cubrava.Desktop.Tests;

/// <summary>
/// The screenshot check over shots of each screen made by the game's own --screenshot
/// (Shots/make-shots.sh), and over files that are no screenshot of it at all.
/// </summary>
public sealed class ScreenshotCheckTests : IDisposable
{
    private readonly string dir_ = Directory.CreateTempSubdirectory("cubrava-shots").FullName;

    public void Dispose() => Directory.Delete(dir_, true);

    public static TheoryData<string, bool, string> KnownAnswers => new()
    {
        // The game and the tutorial: the board with its pieces.
        { "tutorial.png", true, "pieces below it: 3 blocks (Orange)" },
        { "classic.png", true, "64 of 64 cells seen (64 empty, 0 blocks)" },
        { "classic-played.png", true, "64 of 64 cells seen (56 empty, 8 blocks)" },

        // Screens without the board, or with the board covered.
        { "loading.png", false, "no board" },
        { "home.png", false, "no board" },
        { "menu.png", false, "no board" },

        // No screenshot of the game at all (made below).
        { "blank.png", false, "blank" },
        { "one-colour.png", false, "blank" },
        { "not-an-image.png", false, "is not a readable image" },
        { "cut-short.png", false, "is not a readable image" },
        { "missing.png", false, "is missing" },
    };

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void Knows_the_board_with_its_pieces_from_every_other_screen(string name, bool passes, string reason)
    {
        var path = Shot(name);
        // A pass is status 0 with one line on standard output, a failure status 1 with one line on
        // standard error; the other stream has to stay empty.
        var (stdout, stderr, status) = Capture(() => ScreenshotCheck.Run(path));

        Assert.Equal(passes ? 0 : 1, status);
        var line = passes ? stdout : stderr;
        Assert.Equal("", passes ? stderr : stdout);
        Assert.Single(line.TrimEnd('\n').Split('\n'));
        Assert.StartsWith(passes ? "Screenshot check: ok: " : "Screenshot check: FAILED: ", line);
        Assert.Contains(reason, line);
    }

    private string Shot(string name)
    {
        // A ready-made shot comes first, and the switch is reached only when there is none.
        // "missing.png" has no case there, so its path comes back with no file behind it, which is
        // what that row needs.
        var made = Path.Combine(AppContext.BaseDirectory, "Shots", name);
        if (File.Exists(made))
        {
            return made;
        }

        var path = Path.Combine(dir_, name);
        switch (name)
        {
            case "blank.png":
                Export(Raylib.GenImageColor(540, 960, Color.Black), path);
                break;
            case "one-colour.png":
                // A uniform picture that is not black has to count as blank too.
                Export(Raylib.GenImageColor(540, 960, new Color(26, 30, 60, 255)), path);
                break;
            case "not-an-image.png":
                File.WriteAllText(path, "Cubrava starting, data in /tmp\n");
                break;
            case "cut-short.png":
                // Half of a real PNG still begins with a valid signature, so this reaches further
                // into the decoding than a text file does.
                var whole = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Shots", "classic.png"));
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
        }

        return path;
    }

    private static void Export(Image image, string path)
    {
        Assert.True(Raylib.ExportImage(image, path));
        // The image's pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
    }

    private static (string Out, string Err, int Status) Capture(Func<int> run)
    {
        // The console's writers belong to the whole process, so they are put back even when the
        // check throws; otherwise later output would vanish into these buffers.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var status = run();
            return (o.ToString(), e.ToString(), status);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
