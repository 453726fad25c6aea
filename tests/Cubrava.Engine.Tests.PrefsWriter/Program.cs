namespace Cubrava.Engine.Tests.PrefsWriter;

/// <summary>
/// Writes preferences in a loop, one frame per round, and prints the round number once the frame
/// that set it has ended. The test kills it at some point and checks the file it left. With
/// "start" it only starts once on the folder and saves once ("big": a save of a round's payload,
/// with the log's warnings and errors on the terminal). A folder that the engine refuses
/// (another writer holds it) ends it at once with the game's line and status.
/// </summary>
public static class Program
{
    /// <summary>The text stored beside round <paramref name="round"/>: big, so a kill often lands mid-write.</summary>
    public static string Payload(int round) => string.Concat(Enumerable.Repeat($"round {round};", 20000));

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] is "start" or "big")
        {
            // One start on the folder and one save, as a launch that is closed at once; "big"
            // saves the payload of a round as well, with warnings and errors on the terminal as
            // the game shows them.
            bool big = args[0] == "big";
            Log.Terminal = big ? LogTerminal.Quiet : LogTerminal.Off;
            if (Start(args[1], out var started) is { } refused)
            {
                return refused;
            }

            Prefs.SetInt("round", big ? 2 : 1);
            if (big)
            {
                Prefs.SetString("payload", Payload(2));
            }

            started.Step(1f / 60f);
            return 0;
        }

        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter DATA_DIR, or PrefsWriter start DATA_DIR");
            return 2;
        }

        Log.Terminal = LogTerminal.Off;
        if (Start(args[0], out var engine) is { } status)
        {
            return status;
        }

        for (int round = 1; ; round++)
        {
            Prefs.SetInt("round", round);
            Prefs.SetFloat("half", round / 2f);
            Prefs.SetString("payload", Payload(round));
            engine.Step(1f / 60f);
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Starts an engine on the folder; null when it started, else the status to end with once the
    /// refusal is said as the game says it: one line, and a status of its own.
    /// </summary>
    private static int? Start(string folder, out GameEngine engine)
    {
        try
        {
            engine = new GameEngine(new EngineOptions { DataDirectory = folder });
            return null;
        }
        catch (DataFolderRefusedException ex)
        {
            engine = null!;
            Console.Error.WriteLine("Cubrava: " + ex.Message);
            return ex.ExitStatus;
        }
    }
}
