using BenchmarkDotNet.Running;
using Cubrava.SceneData;

namespace Cubrava.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet benchmarks, or one of the long runs: "bot" (whole games), "frames" (the
    /// longest frames of a fresh process), "dead-trays" (revive deals), "fuzz" (the loaders),
    /// "kill" (saves under kill -9) and "sound" (figures of recordings and of the game's sounds).
    /// </summary>
    public static int Main(string[] args)
    {
        GameContent.Configure();
        switch (args.Length > 0 ? args[0] : "")
        {
            case "bot":
                return BotCommand.Run(args[1..]);
            case "frames":
                return FramesCommand.Run(args[1..]);
            case "dead-trays":
                return DeadTrayRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
            case "fuzz":
                return FuzzCommand.Run(args[1..]);
            case "kill":
                return KillCommand.Run(args[1..]);
            case "sound":
                return SoundCommand.Run(args[1..]);
            case KillCommand.ChildCommand:
                return KillCommand.RunChild(args[1..]);
            case KillRotation.ChildCommand:
                return KillRotation.RunChild(args[1..]);
            case KillRotation.StartCommand:
                return KillRotation.RunStart(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
