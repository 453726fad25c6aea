using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Bench;

/// <summary>
/// The bot as a long run: whole classic games of random legal moves played with the pointer on the
/// real game screen, through the ending, the result screen and its play button, 60 steps a game
/// second. Prints a progress line as it goes and, at the end, games, moves, games per second,
/// preference file replacements per move, each game's score, error lines, stuck states and the
/// pool sizes; a seed repeats the run (the same games, moves and scores). Its data folder is taken
/// as a game takes it, before anything in it is touched, and must be empty or new: what the run
/// made is removed when it ends, and nothing else.
/// </summary>
public static class BotCommand
{
    private const float GainX = 1.5f;
    private const float GainY = 1.8f;
    private const int MaxMovesPerGame = 600;

    public static int Run(string[] args)
    {
        int games = 1000;
        int seed = 20261230;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--games" when i + 1 < args.Length:
                    games = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: bot [--games N] [--seed S] [--data-dir DIR]");
                    return 2;
            }
        }

        dataDir = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "cubrava-bot-" + Guid.NewGuid().ToString("N")));
        using var folder = TakeFolder(dataDir, out bool madeFolder, out int refused);
        if (folder == null)
        {
            return refused;
        }

        try
        {
            return Play(games, seed, dataDir);
        }
        finally
        {
            RemoveWhatItMade(dataDir, madeFolder);
        }
    }

    /// <summary>
    /// The folder, taken as a game takes it before anything in it is touched: refused with one line
    /// and the game's status when it is not the player's own or a running game holds it (3), and
    /// refused (2) when it holds anything at all, which may be a player's saves. Null when refused.
    /// </summary>
    private static DataFolderClaim? TakeFolder(string dataDir, out bool madeFolder, out int status)
    {
        status = 0;
        madeFolder = !Directory.Exists(dataDir);
        DataFolderClaim claim;
        try
        {
            claim = DataFolderClaim.Take(dataDir);
        }
        catch (DataFolderRefusedException ex)
        {
            Console.Error.WriteLine("bot: " + ex.Message);
            status = ex.ExitStatus;
            return null;
        }

        if (claim.CannotBeMade is { } unusable)
        {
            claim.Dispose();
            Console.Error.WriteLine($"bot: cannot use the data folder {dataDir}: {unusable.Message}");
            status = 2;
            return null;
        }

        var there = Directory.EnumerateFileSystemEntries(dataDir).Select(Path.GetFileName).Take(4).ToList();
        if (there.Count > 0)
        {
            claim.Dispose();
            Console.Error.WriteLine($"bot: the data folder {dataDir} holds files ({string.Join(", ", there)}), maybe a player's saves; the bot plays only in an empty folder or one it makes");
            status = 2;
            return null;
        }

        return claim;
    }

    /// <summary>What the run made in the folder, which was empty when it was taken, and the folder itself when the run made it.</summary>
    private static void RemoveWhatItMade(string dataDir, bool madeFolder)
    {
        try
        {
            if (madeFolder)
            {
                Directory.Delete(dataDir, true);
                return;
            }

            foreach (var entry in new DirectoryInfo(dataDir).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo { LinkTarget: null } made)
                {
                    made.Delete(true);
                }
                else
                {
                    entry.Delete();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bot: could not remove what it made in {dataDir}: {ex.Message}");
        }
    }

    private static int Play(int games, int seed, string dataDir)
    {
        using var replacements = new ReplacementCounter(dataDir, "prefs.json");
        var host = GameScreen.Start(seed, dataDir);
        var random = new Random(seed);
        var errors = new List<string>();
        var grown = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var stuck = new List<string>();
        var scores = new List<int>();
        long moves = 0;
        long frames0 = host.Engine.Time.FrameCount;
        var watch = Stopwatch.StartNew();
        var lastReport = watch.Elapsed;

        int played = 0;
        for (int game = 0; game < games; game++)
        {
            played++;
            var outcome = PlayGame(host, random, ref moves, scores);
            if (outcome != null)
            {
                stuck.Add($"game {game}: {outcome}");
                if (!Recover(host))
                {
                    Console.WriteLine($"game {game}: could not get back to play; stopping");
                    break;
                }
            }

            foreach (var line in host.Logs.Lines(LogLevel.Error))
            {
                errors.Add($"game {game}: {line}");
            }

            foreach (var line in host.Logs.Lines(LogLevel.Warning))
            {
                // A pool that ran out of copies: "Get: KEY (free/size)".
                if (line.StartsWith("Get: ", StringComparison.Ordinal))
                {
                    var key = line[5..line.IndexOf(' ', 5)];
                    grown[key] = grown.GetValueOrDefault(key) + 1;
                }
            }

            host.Logs.Clear();
            if (watch.Elapsed - lastReport > TimeSpan.FromSeconds(2) || game == games - 1)
            {
                lastReport = watch.Elapsed;
                Console.WriteLine(FormattableString.Invariant(
                    $"[{game + 1}/{games}] {moves} moves, {(game + 1) / watch.Elapsed.TotalSeconds:F1} games/s, {errors.Count} errors, {stuck.Count} stuck"));
            }
        }

        watch.Stop();
        long frames = host.Engine.Time.FrameCount - frames0;
        int writes = replacements.Settle();
        Console.WriteLine(FormattableString.Invariant($"games {played}, moves {moves}, frames {frames}, {watch.Elapsed.TotalSeconds:F2} s"));
        Console.WriteLine(FormattableString.Invariant($"games/s {played / watch.Elapsed.TotalSeconds:F1}, moves/s {moves / watch.Elapsed.TotalSeconds:F0}, us/frame {watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames):F1}"));
        Console.WriteLine(FormattableString.Invariant(
            $"preference file replacements {writes}, per move {(double)writes / Math.Max(1, moves):F3}, per game beyond one a move {(double)(writes - moves) / Math.Max(1, played):F2}"));
        Console.WriteLine($"scores (seed {seed}): {string.Join(" ", scores)}; sum {scores.Sum()}");
        Console.WriteLine($"error lines {errors.Count}");
        foreach (var e in errors.Take(20))
        {
            Console.WriteLine("  " + e);
        }

        Console.WriteLine($"stuck states {stuck.Count}");
        foreach (var s in stuck.Take(20))
        {
            Console.WriteLine("  " + s);
        }

        Console.WriteLine($"pools grown past their size (\"Get:\" warnings) {grown.Values.Sum()}{string.Concat(grown.Select(g => $"; {g.Key} {g.Value}"))}");
        Console.WriteLine("pools (key: size, out, most out at once, made):");
        var pools = ResourceManager.instance!;
        foreach (var (path, _) in ResourceManager.PoolTable)
        {
            var pool = pools.GetPool(ResourceManager.KeyOf(path));
            if (pool != null)
            {
                Console.WriteLine($"  {pool.PoolKey}: {pool.StackCount}, {pool.StackCount - pool.FreeCount}, {pool.MostOut}, {pool.Made}");
            }
        }

        host.Dispose();
        return errors.Count == 0 && stuck.Count == 0 ? 0 : 1;
    }

    /// <summary>One game from its first piece to the next game's start; null when it went through, else what stuck.</summary>
    private static string? PlayGame(HeadlessHost host, Random random, ref long moves, List<int> scores)
    {
        var manager = GameManager.Instance!;
        if (!host.StepUntil(() => manager.Status == EStatus.PLAY, 600))
        {
            return "never reached play, in " + manager.Status;
        }

        host.Step();
        int made = 0;
        while (manager.Status == EStatus.PLAY)
        {
            if (made++ >= MaxMovesPerGame)
            {
                return "never ended";
            }

            if (!Move(host, random))
            {
                return "a move placed nothing";
            }

            moves++;
        }

        if (!host.StepUntil(() => manager.Status is EStatus.GAMEOVER or EStatus.BESTSCORE, 900))
        {
            return "no result screen, in " + manager.Status;
        }

        scores.Add(GameScene.instance!.ScoreValue);

        return PlayAgain(host) ? null : "the result screen let nobody play again";
    }

    private static bool PlayAgain(HeadlessHost host)
    {
        var manager = GameManager.Instance!;
        var scene = GameScene.instance!;
        host.Step();
        var button = manager.Status == EStatus.BESTSCORE ? scene.ButtonBestScorePlay! : scene.ButtonGameOverPlay!;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (host.StepUntil(() => button.GetComponent<Button>()!.Interactable && BaseScene.Instance!.GetTopPopup() == null, 300))
            {
                host.Click(button);
                if (host.StepUntil(() => manager.Status == EStatus.START, 200))
                {
                    return true;
                }
            }

            // A popup over the result screen (the review question) is answered "later".
            var top = BaseScene.Instance!.GetTopPopup();
            var later = top?.SceneObject.FindDescendant("ButtonCancel");
            if (later != null)
            {
                host.Click(later);
                host.StepSeconds(0.2f);
            }
            else
            {
                host.Back();
            }
        }

        return false;
    }

    /// <summary>After a stuck state: the menu's replay, else a relaunch of the screen is not attempted.</summary>
    private static bool Recover(HeadlessHost host)
    {
        for (int i = 0; i < 3 && BaseScene.Instance!.GetTopPopup() != null; i++)
        {
            host.Back();
            host.StepSeconds(0.2f);
        }

        return host.StepUntil(() => GameManager.Instance!.Status is EStatus.PLAY or EStatus.START, 1200);
    }

    /// <summary>A random piece that fits, dropped at a random place where it fits; a tray where nothing fits is ended by a release.</summary>
    internal static bool Move(HeadlessHost host, Random random)
    {
        var scene = GameScene.instance!;
        var board = scene.Board!;
        ulong occupied = Occupied(board);
        Span<int> playable = stackalloc int[3];
        int count = 0;
        var slots = new[] { scene.Left!, scene.Middle!, scene.Right! };
        for (int s = 0; s < 3; s++)
        {
            if (slots[s].SceneObject.ActiveSelf && CountFits(occupied, slots[s].Data, -1).Count > 0)
            {
                playable[count++] = s;
            }
        }

        if (count == 0)
        {
            var any = Array.Find(slots, s => s.SceneObject.ActiveSelf);
            if (any == null)
            {
                host.Step();
                return true;
            }

            var at = any.SceneObject.Position;
            host.PointerDown(at);
            host.Step();
            host.PointerUp(at);
            host.Step();
            return true;
        }

        var piece = slots[playable[random.Next(count)]];
        var fits = CountFits(occupied, piece.Data, -1).Count;
        var (row, column) = CountFits(occupied, piece.Data, random.Next(fits)).At;
        int score = scene.ScoreValue;
        Drop(host, piece, row, column + FirstColumn(piece.Data));
        return scene.ScoreValue > score || GameManager.Instance!.Status != EStatus.PLAY;
    }

    private static ulong Occupied(Board board)
    {
        ulong mask = 0;
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = board.Blocks[i, j]!;
                if (cell.SceneObject.ActiveSelf && !cell.IsGhost)
                {
                    mask |= 1UL << (i * 8 + j);
                }
            }
        }

        return mask;
    }

    /// <summary>How many origins fit, and the origin of the fit numbered <paramref name="pick"/>.</summary>
    private static (int Count, (int Row, int Column) At) CountFits(ulong occupied, BlockSetData shape, int pick)
    {
        ulong mask = 0;
        for (int i = 0; i < shape.RowCount; i++)
        {
            for (int j = 0; j < shape.ColumnCount; j++)
            {
                if (shape.BlockInfos[i, j] > 0)
                {
                    mask |= 1UL << (i * 8 + j);
                }
            }
        }

        int n = 0;
        for (int r = 0; r <= 8 - shape.RowCount; r++)
        {
            for (int c = 0; c <= 8 - shape.ColumnCount; c++)
            {
                if ((occupied & (mask << (r * 8 + c))) == 0)
                {
                    if (n == pick)
                    {
                        return (n + 1, (r, c));
                    }

                    n++;
                }
            }
        }

        return (n, default);
    }

    private static int FirstColumn(BlockSetData shape)
    {
        for (int j = 0; j < shape.ColumnCount; j++)
        {
            if (shape.BlockInfos[0, j] > 0)
            {
                return j;
            }
        }

        return 0;
    }

    /// <summary>Presses the piece, drags its first cell over the centre of (row, column) in three frames and lets go.</summary>
    private static void Drop(HeadlessHost host, BlockSet piece, int row, int column)
    {
        var pressed = piece.SceneObject.Position;
        host.PointerDown(pressed);
        host.Step();
        var probe = pressed + new Vector3(0.01f, 0.01f, 0f);
        host.PointerMove(probe);
        host.Step();
        var first = piece.Blocks[0].SceneObject.Position;
        var target = new Vector3((2 * column - 7) * 0.6f, (7 - 2 * row) * 0.6f, 0f);
        var goal = new Vector3(probe.X + (target.X - first.X) / GainX, probe.Y + (target.Y - first.Y) / GainY, 0f);
        var pointer = probe;
        for (int k = 1; k <= 3; k++)
        {
            pointer = Vector3.Lerp(probe, goal, k / 3f);
            host.PointerMove(pointer);
            host.Step();
        }

        host.PointerUp(pointer);
        host.Step();
    }

    /// <summary>Counts the times a file is replaced (renamed into place or written anew) in a folder.</summary>
    private sealed class ReplacementCounter : IDisposable
    {
        private readonly FileSystemWatcher watcher_;
        private int count_;

        public ReplacementCounter(string folder, string name)
        {
            watcher_ = new FileSystemWatcher(folder) { InternalBufferSize = 64 * 1024, NotifyFilter = NotifyFilters.FileName };
            watcher_.Renamed += (_, e) =>
            {
                if (e.Name == name)
                {
                    Interlocked.Increment(ref count_);
                }
            };
            watcher_.Created += (_, e) =>
            {
                if (e.Name == name)
                {
                    Interlocked.Increment(ref count_);
                }
            };
            watcher_.Error += (_, e) => Console.WriteLine("file watcher: " + e.GetException().Message);
            watcher_.EnableRaisingEvents = true;
        }

        /// <summary>The count once the last events are in.</summary>
        public int Settle()
        {
            Thread.Sleep(500);
            return Volatile.Read(ref count_);
        }

        public void Dispose() => watcher_.Dispose();
    }
}
