using System.Diagnostics;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Bench;

/// <summary>
/// Kills the game with SIGKILL while it saves, again and again, on one data folder. The child is
/// the real game headless: its classic game screen, a game in progress whose board and score
/// change every frame and are saved every frame, the encrypted record store written every frame
/// and the log file. After each kill a fresh launch reads the folder and checks that nothing is
/// torn or lost. Then the case with a damaged file present, whose kills land while it is kept among
/// the copies (<see cref="KillRotation"/>). Usage: kill [--rounds N] [--rotation-rounds N]
/// [--old-bench DLL] [--seed S].
/// </summary>
public static class KillCommand
{
    public const string ChildCommand = "kill-child";
    private const string PlayCountKey = "record_classic_play_count";
    private const float Frame = 1f / 60f;
    private const long LogCap = 256 * 1024;

    public static int Run(string[] args)
    {
        int rounds = Options.Int(args, "--rounds", 200);
        var random = new Random(Options.Int(args, "--seed", 20261230));
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.Terminal = LogTerminal.Off;

        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        try
        {
            for (int kill = 1; kill <= rounds; kill++)
            {
                int reported = RunAndKill(dir, random);
                tally.Kills++;
                Check(dir, reported, tally);
                if (kill % 20 == 0 || kill == rounds)
                {
                    Console.WriteLine($"kill {kill}/{rounds}: {tally}");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        watch.Stop();
        Console.WriteLine($"kill: {tally.Kills} kills in {watch.Elapsed.TotalSeconds:F0} s; {tally}");
        int rotation = KillRotation.Run(Options.Int(args, "--rotation-rounds", 100), random, Options.String(args, "--old-bench"));
        return tally.Bad == 0 && rotation == 0 ? 0 : 1;
    }

    /// <summary>Starts the child, lets it save some frames, kills it at a moment unrelated to them; the last frame it reported done.</summary>
    private static int RunAndKill(string dir, Random random)
    {
        int frames = 1 + random.Next(30);
        long spinTicks = Stopwatch.Frequency * random.Next(4000) / 1_000_000;
        using var child = StartChild(null, ChildCommand, dir);
        return KillAfter(child, "round ", frames, spinTicks);
    }

    /// <summary>This bench (or <paramref name="bench"/>, another build of it) running one of its commands as a child.</summary>
    internal static Process StartChild(string? bench, params string[] args)
    {
        var psi = new ProcessStartInfo(bench != null ? "dotnet" : Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (bench != null)
        {
            psi.ArgumentList.Add(bench);
        }
        else if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(KillCommand).Assembly.Location);
        }

        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        return Process.Start(psi)!;
    }

    /// <summary>
    /// Waits for <paramref name="reports"/> lines of the child that start with the prefix, spins a
    /// while, and kills it; the number of the last such line.
    /// </summary>
    internal static int KillAfter(Process child, string prefix, int reports, long spinTicks)
    {
        int reported = 0;
        try
        {
            int seen = 0;
            while (seen < reports)
            {
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the child ended: " + child.StandardError.ReadToEnd());
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    reported = int.Parse(line.AsSpan(prefix.Length), System.Globalization.CultureInfo.InvariantCulture);
                    seen++;
                }
            }

            var spin = Stopwatch.StartNew();
            while (spin.ElapsedTicks < spinTicks)
            {
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        return reported;
    }

    private sealed class Tally
    {
        public int Kills;
        public int Torn;
        public int Lost;
        public int StoreFailed;
        public int Complaints;
        public int CopiesKept;
        public int LeftTemps;
        public int TempsAfterLaunch;
        public int OpenModes;
        public long LargestLog;
        public readonly List<string> Notes = new();

        public int Bad => Torn + Lost + StoreFailed + Complaints + TempsAfterLaunch;

        public override string ToString() =>
            $"{Torn} torn, {Lost} lost, {StoreFailed} store failures, {Complaints} warnings or errors on relaunch, " +
            $"{CopiesKept} damaged copies, {LeftTemps} temporary files left by kills ({TempsAfterLaunch} after the next launch), " +
            $"{OpenModes} files readable by others, largest log {LargestLog / 1024} KiB" +
            (Notes.Count > 0 ? "\n  " + string.Join("\n  ", Notes.Take(10)) : "");

        public void Note(string what)
        {
            if (Notes.Count < 50)
            {
                Notes.Add($"kill {Kills}: {what}");
            }
        }
    }

    /// <summary>A fresh launch on the folder the kill left: everything reads back whole, and no earlier than the last frame reported.</summary>
    private static void Check(string dir, int reported, Tally tally)
    {
        tally.LeftTemps += Directory.EnumerateFiles(dir, "*.tmp").Count();
        GameManager.Instance = null;
        LocalData.ClearData();
        using var host = new HeadlessHost(dataDirectory: dir);
        var data = LocalData.GameData;
        data.LoadGameData();
        var classic = data.Classic;
        int round = classic.Score;
        if (!classic.Playing || classic.BestScore != round || !SameCells(classic.Blocks, round))
        {
            tally.Torn++;
            tally.Note($"the document does not hold one whole frame (round {round}, playing {classic.Playing})");
        }

        if (round < reported)
        {
            tally.Lost++;
            tally.Note($"round {round} on disk, {reported} reported saved");
        }

        var store = EncryptedFileStore.Open(SecurityDataStore.RecordFileName(HomeScene.RecordUserId), autoSave: false);
        if (store.IntegrityFailed || store.GetInt(PlayCountKey, 0) < reported)
        {
            tally.StoreFailed++;
            tally.Note($"store: integrity {(store.IntegrityFailed ? "failed" : "held")}, round {store.GetInt(PlayCountKey, 0)}");
        }

        store.Close();

        // Each store removes what a killed writer left beside its own file when it reads it.
        foreach (var left in Directory.EnumerateFiles(dir, "*.tmp"))
        {
            tally.TempsAfterLaunch++;
            tally.Note("left: " + Path.GetFileName(left));
        }

        foreach (var entry in host.Logs.Entries)
        {
            if (entry.Level != LogLevel.Info)
            {
                tally.Complaints++;
                tally.Note(entry.Message);
            }
        }

        tally.CopiesKept += Directory.EnumerateFiles(dir, "*corrupt*").Count();
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var mode = File.GetUnixFileMode(file);
                if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                {
                    tally.OpenModes++;
                }
            }
        }

        foreach (var log in Directory.EnumerateFiles(dir, "cubrava.log*"))
        {
            tally.LargestLog = Math.Max(tally.LargestLog, new FileInfo(log).Length);
        }
    }

    // ---- the child ----

    /// <summary>The board of a round: its bits in rows 0 and 7, column 7 always empty, so no line is ever full.</summary>
    private static int Cell(int round, int row, int column)
    {
        if (column == 7 || (row != 0 && row != 7))
        {
            return -1;
        }

        int bit = row == 0 ? column : column + 7;
        return ((round >> bit) & 1) != 0 ? column : -1;
    }

    private static bool SameCells(int[,] cells, int round)
    {
        for (int r = 0; r < 8; r++)
        {
            for (int c = 0; c < 8; c++)
            {
                if (cells[r, c] != Cell(round, r, c))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The game saving every frame until it is killed; prints "round N" once frame N has ended.</summary>
    public static int RunChild(string[] args)
    {
        var dir = args[0];
        Log.Terminal = LogTerminal.Off;

        // The folder is the game's while it runs, as the desktop's is, before the log opens.
        DataFolderClaim folder;
        try
        {
            // Held until the kill: the process never lets it go itself.
            folder = DataFolderClaim.Take(dir);
        }
        catch (DataFolderRefusedException ex)
        {
            Console.Error.WriteLine("Cubrava: " + ex.Message);
            return ex.ExitStatus;
        }

        // A small cap, so that kills land while the log is turned over too.
        Log.OpenFile(Path.Combine(dir, "cubrava.log"), LogCap);
        var engine = new GameEngine(new EngineOptions { HeldFolder = folder });
        engine.Device.InternetReachable = false;
        GameContent.Register(engine);
        var data = LocalData.GameData;
        data.LoadGameData();
        data.TutorialPlayed = true;
        data.NextGameMode = EGameMode.CLASSIC;
        engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);
        for (int i = 0; i < 1200 && GameManager.Instance?.Status != EStatus.PLAY; i++)
        {
            engine.Step(Frame);
        }

        engine.Step(Frame);
        SecurityDataStore.Initialize(HomeScene.RecordUserId);
        var scene = GameScene.instance!;
        var blocks = scene.Board!.Blocks;
        int round = Math.Max(data.Classic.Score, SecurityDataStore.GetInt(PlayCountKey, 0));
        var output = Console.Out;
        while (true)
        {
            round++;
            for (int r = 0; r < 8; r++)
            {
                for (int c = 0; c < 8; c++)
                {
                    int cell = Cell(round, r, c);
                    var block = blocks[r, c]!;
                    block.SceneObject.SetActive(cell >= 0);
                    if (cell >= 0)
                    {
                        block.SetColor((EBlockColor)cell);
                    }
                }
            }

            scene.Score!.SetScore(round);
            scene.BestScore!.SetBestScore(round, true);
            data.SaveGameData(true);
            SecurityDataStore.SetInt(PlayCountKey, round);
            SecurityDataStore.ForceSave();
            Log.Info("kill test: round " + round);
            engine.Step(Frame);
            output.WriteLine("round " + round);
            output.Flush();
        }
    }
}
