using System.Diagnostics;
using Cubrava.Tests.Fuzz;

namespace Cubrava.Bench;

/// <summary>
/// The deep run of the loader fuzz that the tests run briefly: many more cases per loader, with a
/// progress line per loader and a summary. Usage: fuzz [--cases N] [--seed S].
/// </summary>
public static class FuzzCommand
{
    public static int Run(string[] args)
    {
        int cases = Options.Int(args, "--cases", 20_000);
        int seed = Options.Int(args, "--seed", 20261230);
        var runs = new (string Name, Func<int, int, FuzzResult> Run)[]
        {
            ("saved document", LoaderFuzz.SavedDocument),
            ("preference file", LoaderFuzz.PreferenceFile),
            ("encrypted store", LoaderFuzz.RecordStore),
            ("tables", LoaderFuzz.Tables),
        };

        Cubrava.Engine.Log.Terminal = Cubrava.Engine.LogTerminal.Off;
        int failed = 0;
        foreach (var (name, run) in runs)
        {
            var watch = Stopwatch.StartNew();
            var result = run(seed, cases);
            watch.Stop();
            Console.WriteLine($"{result} ({watch.Elapsed.TotalSeconds:F1} s)");
            if (result.Escaped + result.LostBest + result.BadValues + result.Unreadable + result.LineEndDiffers > 0)
            {
                failed++;
            }
        }

        Console.WriteLine(failed == 0 ? "fuzz: every loader held" : $"fuzz: {failed} loader(s) failed");
        return failed == 0 ? 0 : 1;
    }
}

/// <summary>The few command-line values of the bench commands.</summary>
internal static class Options
{
    public static int Int(string[] args, string name, int defaultValue)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) ? value : defaultValue;
    }

    public static string? String(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
