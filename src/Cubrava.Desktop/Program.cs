using Cubrava.Art;
using Cubrava.Engine;
using Cubrava.Engine.RaylibHost;
using Cubrava.SceneData;

namespace Cubrava.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Cubrava: {error} (see --help)");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.CheckScreenshot != null)
        {
            return ScreenshotCheck.Run(options.CheckScreenshot);
        }

        if (RaylibHost.MissingDisplay() is { } problem)
        {
            Console.Error.WriteLine($"Cubrava: {problem}");
            return 1;
        }

        try
        {
            Directory.CreateDirectory(options.DataDirectory);
            Log.OpenFile(Path.Combine(options.DataDirectory, "cubrava.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cubrava: cannot use the data folder {options.DataDirectory}: {ex.Message}");
            return 2;
        }

        Log.Info($"Cubrava starting, data in {options.DataDirectory}");
        Cubrava.Platform.Sdk.StandInOptions.RewardedAdAvailable = options.RewardedAd;
        if (options.ConsentRequired)
        {
            Cubrava.Platform.Sdk.StandInOptions.RequireConsentFromThePlayer();
        }

        // The game's drag values are made for a finger; this window is played with a mouse.
        LocalData.GameData.TuneTouchForMouse();

        // The sprites and sounds are made while the window opens.
        var warm = Task.Run(() =>
        {
            ArtKit.Warm();
            SoundKit.Warm();
        });

        var engine = new Engine.Engine(new EngineOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            DataDirectory = options.DataDirectory,
        });

        try
        {
            using var host = new RaylibHost(engine, new HostOptions
            {
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames,
                FrameReport = options.FrameReport,
            });
            host.Open();
            GameContent.Register(engine);
            engine.Scenes.LoadSceneNow(GameContent.StartScene);
            var status = host.Run();
            warm.Wait();
            return status;
        }
        catch (Exception ex)
        {
            Log.Error($"Cubrava stopped: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
