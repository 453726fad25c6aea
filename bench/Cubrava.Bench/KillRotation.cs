using System.Diagnostics;
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Bench;

/// <summary>
/// The kill run's case with a damaged file present: a child starts again and again on a data
/// folder whose preference file is damaged, so that each start keeps it among the copies (the
/// next damage planted after each), and is killed at a moment unrelated to that. The next start
/// then runs on the folder; after it the copies must be the newest three damages, and no
/// temporary file may be left. With <c>--old-bench DLL</c> a second folder is run the same way,
/// in turns, by that bench (the same bench over an older engine), so both figures come from one run.
/// </summary>
public static class KillRotation
{
    public const string ChildCommand = "kill-rotation-child";
    public const string StartCommand = "kill-rotation-start";
    private const string Damage = "{ damage ";

    public static int Run(int rounds, Random random, string? oldBench)
    {
        var sides = new List<Side> { new("new code", null) };
        if (oldBench != null)
        {
            sides.Add(new Side("old code", Path.GetFullPath(oldBench)));
        }

        var watch = Stopwatch.StartNew();
        try
        {
            for (int kill = 1; kill <= rounds; kill++)
            {
                // In turns, so the machine's load falls on both alike.
                foreach (var side in sides)
                {
                    int frames = 1 + random.Next(6);
                    long spinTicks = Stopwatch.Frequency * random.Next(3000) / 1_000_000;
                    side.Round(frames, spinTicks);
                }

                if (kill % 25 == 0 || kill == rounds)
                {
                    foreach (var side in sides)
                    {
                        Console.WriteLine($"rotation kill {kill}/{rounds}, {side}");
                    }
                }
            }
        }
        finally
        {
            foreach (var side in sides)
            {
                side.Dispose();
            }
        }

        watch.Stop();
        Console.WriteLine($"rotation: {rounds} kills a side in {watch.Elapsed.TotalSeconds:F0} s");
        foreach (var side in sides)
        {
            Console.WriteLine($"  {side}");
        }

        return sides[0].Bad == 0 ? 0 : 1;
    }

    private sealed class Side : IDisposable
    {
        private readonly string? bench_;
        private readonly string dir_;
        private readonly List<string> notes_ = new();
        private int kills_;
        private int inside_;
        private int lost_;
        private int leftByKills_;
        private int leftAfterStart_;
        private int stillThere_;

        public Side(string name, string? bench)
        {
            Name = name;
            bench_ = bench;
            dir_ = Path.Combine(Path.GetTempPath(), "cubrava-rotation-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir_);
        }

        public string Name { get; }

        public int Bad => lost_ + leftAfterStart_;

        private int Temporary() => Directory.EnumerateFiles(dir_, "*.tmp").Count();

        public void Round(int frames, long spinTicks)
        {
            kills_++;
            using (var child = KillCommand.StartChild(bench_, ChildCommand, dir_))
            {
                KillCommand.KillAfter(child, "kept ", frames, spinTicks);
            }

            // Only what this kill left: an older engine never sweeps some of them.
            int left = Temporary() - stillThere_;
            leftByKills_ += left;
            int current = Current(dir_);
            if (left > 0 || !string.Join(" ", Copies(dir_)).Equals(string.Join(" ", Expected(current)), StringComparison.Ordinal))
            {
                inside_++;
            }

            // The next start: the damaged file is kept again, what the kill left is swept.
            using (var start = KillCommand.StartChild(bench_, StartCommand, dir_))
            {
                start.WaitForExit();
                if (start.ExitCode != 0)
                {
                    Note("the start failed: " + start.StandardError.ReadToEnd());
                }
            }

            var copies = Copies(dir_);
            foreach (var expected in Expected(current))
            {
                if (!copies.Contains(expected))
                {
                    lost_++;
                    Note($"damage {expected} is in no copy ({string.Join(", ", copies)})");
                }
            }

            int after = Temporary();
            if (after > 0)
            {
                // Every one still there counts once, in the round that left it.
                leftAfterStart_ += Math.Max(0, after - stillThere_);
                Note($"{after} temporary file(s) after the start, such as {Path.GetFileName(Directory.EnumerateFiles(dir_, "*.tmp").First())}");
            }

            stillThere_ = after;
        }

        private void Note(string what)
        {
            if (notes_.Count < 8)
            {
                notes_.Add($"kill {kills_}: {what}");
            }
        }

        public override string ToString() =>
            $"{Name}: {kills_} kills, {inside_} inside a keeping, {lost_} copies lost, " +
            $"{leftByKills_} temporary files left by kills, {leftAfterStart_} of them still there after the next start" +
            (notes_.Count > 0 ? "\n    " + string.Join("\n    ", notes_) : "");

        public void Dispose() => Directory.Delete(dir_, true);
    }

    /// <summary>The damage the preference file holds now (0 for none).</summary>
    private static int Current(string dir)
    {
        var path = Path.Combine(dir, "prefs.json");
        return File.Exists(path) ? Number(File.ReadAllText(path)) : 0;
    }

    private static int Number(string text) =>
        text.StartsWith(Damage, StringComparison.Ordinal) && int.TryParse(text.AsSpan(Damage.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    /// <summary>What the copies hold, newest first ("-" for a free place).</summary>
    private static List<string> Copies(string dir)
    {
        var aside = Path.Combine(dir, "prefs.json.corrupt");
        var list = new List<string>();
        for (int age = 0; age < BackupFiles.Count; age++)
        {
            var path = BackupFiles.PathOf(aside, age);
            list.Add(File.Exists(path) ? Number(File.ReadAllText(path)).ToString(CultureInfo.InvariantCulture) : "-");
        }

        return list;
    }

    /// <summary>Once damage <paramref name="current"/> is kept: it and the two before it.</summary>
    private static List<string> Expected(int current)
    {
        var list = new List<string>();
        for (int age = 0; age < BackupFiles.Count; age++)
        {
            list.Add(current - age >= 1 ? (current - age).ToString(CultureInfo.InvariantCulture) : "-");
        }

        return list;
    }

    // ---- the children: they call only what every engine version has ----

    /// <summary>Starts on the damaged file again and again (a load keeps it), plants the next damage; "kept N" after each.</summary>
    public static int RunChild(string[] args)
    {
        var dir = args[0];
        Log.Terminal = LogTerminal.Off;
        var path = Path.Combine(dir, "prefs.json");
        var next = Path.Combine(dir, "damage-next");
        int n = Current(dir);
        var output = Console.Out;
        while (true)
        {
            if (n == 0 || !File.Exists(path))
            {
                n++;
                Plant(next, path, n);
            }

            _ = new Preferences(path);
            output.WriteLine("kept " + n);
            output.Flush();
            n++;
            Plant(next, path, n);
        }
    }

    private static void Plant(string next, string path, int n)
    {
        File.WriteAllText(next, Damage + n.ToString(CultureInfo.InvariantCulture));
        File.Move(next, path, true);
    }

    /// <summary>One start of the engine on the folder, as a launch makes it.</summary>
    public static int RunStart(string[] args)
    {
        Log.Terminal = LogTerminal.Off;
        _ = new GameEngine(new EngineOptions { DataDirectory = args[0] });
        return 0;
    }
}
