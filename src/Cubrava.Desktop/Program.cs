using Cubrava.Art;
using Cubrava.Engine;
using Cubrava.Engine.RaylibHost;
using Cubrava.SceneData;

namespace Cubrava.Desktop;

public static class Program
{
    private const string LogFileName = "cubrava.log";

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
            DataFolder.Prepare(options.DataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cubrava: cannot use the data folder {options.DataDirectory}: {ex.Message}");
            return 2;
        }

        var logPath = Path.Combine(options.DataDirectory, LogFileName);
        try
        {
            Log.OpenFile(logPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game can still run and read what the player has; saving says for itself whether it works.
            Log.Error($"Cubrava: no log file at {logPath} ({ex.Message}); log lines go to the console only", ex);
        }

        Log.Info($"Cubrava starting, data in {options.DataDirectory}");
        Cubrava.Platform.Sdk.StandInOptions.RewardedAdAvailable = options.RewardedAd;
        if (options.ConsentRequired)
        {
            Cubrava.Platform.Sdk.StandInOptions.RequireConsentFromThePlayer();
        }

        GameContent.Configure();

        // The game's drag values are made for a finger; this window is played with a mouse.
        LocalData.GameData.TuneTouchForMouse();
        Utils.NtpServer = options.NtpServer;

        // The sprites and sounds are made while the window opens.
        var warm = Task.Run(() =>
        {
            ArtKit.Warm();
            SoundKit.Warm();
        });

        var engine = new GameEngine(new EngineOptions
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
            Log.Exception(ex, "Cubrava stopped");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
