using System.Diagnostics;
using System.Globalization;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Bench;

/// <summary>
/// The longest frames of a fresh process, headless: the game screen loaded, its start and first
/// deal, then moves of the bot. Every step is timed on its own, so the first time through each
/// path (the just-in-time compiler, pools filling, sprites made) shows as it would in the window.
/// </summary>
public static class FramesCommand
{
    public static int Run(string[] args)
    {
        int moves = args.Length > 1 && args[0] == "--moves" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        Log.Terminal = LogTerminal.Off;
        var times = new List<(long Frame, double Ms, string Status)>();
        var watch = new Stopwatch();
        var load = Stopwatch.StartNew();
        LocalData.ClearData();
        Rng.Seed(20261230);
        var host = new HeadlessHost();
        PrefabLibrary.Register(host.Engine);
        PopupTemplates.Register(host.Engine);
        GameSceneBuilder.Register(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);
        Console.WriteLine(FormattableString.Invariant($"scene built in {load.Elapsed.TotalMilliseconds:F1} ms"));

        void Step()
        {
            watch.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            watch.Stop();
            times.Add((host.Engine.Time.FrameCount, watch.Elapsed.TotalMilliseconds, GameManager.Instance?.Status.ToString() ?? "-"));
        }

        for (int i = 0; i < 600 && GameManager.Instance?.Status != EStatus.PLAY; i++)
        {
            Step();
        }

        var random = new Random(7);
        for (int m = 0; m < moves && GameManager.Instance!.Status == EStatus.PLAY; m++)
        {
            // The bot's move, with each of its frames timed through the same steps.
            var before = times.Count;
            long frame = host.Engine.Time.FrameCount;
            watch.Restart();
            BotCommand.Move(host, random);
            watch.Stop();
            long made = host.Engine.Time.FrameCount - frame;
            times.Add((frame + 1, watch.Elapsed.TotalMilliseconds / Math.Max(1, made), $"move {m} ({made} frames, per frame)"));
            for (int k = 0; k < 30; k++)
            {
                Step();
            }
        }

        Console.WriteLine("longest frames (frame, ms, state):");
        foreach (var (frame, ms, status) in times.OrderByDescending(t => t.Ms).Take(12))
        {
            Console.WriteLine(FormattableString.Invariant($"  {frame,5} {ms,8:F2}  {status}"));
        }

        host.Dispose();
        return 0;
    }
}
