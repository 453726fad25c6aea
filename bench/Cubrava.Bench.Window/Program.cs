using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Cubrava.Bench.Window;

/// <summary>
/// The reference for the game's figures: a bare Raylib-cs window of the game's size, without
/// multisampling as the game's own. Without arguments it draws one frame and closes, timed as a
/// whole process beside the game's own first frame; with <c>--seconds S</c> it draws at 60 frames
/// a second for that long, the reference for the game's memory.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 0;
        if (args.Length == 2 && args[0] == "--seconds" && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            seconds = s;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Cubrava.Bench.Window [--seconds S]");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("one frame", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame drawn {sinceStart.TotalMilliseconds:F0} ms after the process started");
        if (seconds > 0)
        {
            Raylib.SetTargetFPS(60);
            var clock = Stopwatch.StartNew();
            long frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkBlue);
                Raylib.DrawText($"frame {++frames}", 20, 20, 40, Color.White);
                Raylib.EndDrawing();
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
