using System.Diagnostics;
using Raylib_cs;

namespace Cubrava.Bench.Window;

/// <summary>
/// The reference for the game's start-up figures: a bare Raylib-cs window of the game's size that
/// draws one frame and closes, timed as a whole process beside the game's own first frame.
/// </summary>
public static class Program
{
    public static int Main()
    {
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
        Raylib.CloseWindow();
        return 0;
    }
}
