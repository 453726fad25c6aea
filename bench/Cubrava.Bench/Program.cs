using BenchmarkDotNet.Running;

namespace Cubrava.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Long runs of the real game come first; everything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "dead-trays")
        {
            return DeadTrayRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
