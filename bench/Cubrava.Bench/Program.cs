using BenchmarkDotNet.Running;

namespace Cubrava.Bench;

public static class Program
{
    /// <summary>"bot ...", "frames ..." and "dead-trays ..." run those commands; anything else goes to the benchmark switcher.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "dead-trays")
        {
            return DeadTrayRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
        }

        if (args.Length > 0 && args[0] == "bot")
        {
            return BotCommand.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "frames")
        {
            return FramesCommand.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
