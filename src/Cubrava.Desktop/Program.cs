using System.Runtime.ExceptionServices;
using Cubrava.Art;
using Cubrava.Engine;
using Cubrava.Engine.Windowing;
using Cubrava.SceneData;

namespace Cubrava.Desktop;

public static class Program
{
    private const string LogFileName = "cubrava.log";

    /// <summary>The side of the icon --save-icon writes, in pixels: a launcher's largest common size.</summary>
    private const int GameIconFileSize = 256;

    public static int Main(string[] args)
    {
        NativeHeap.Configure();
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

        if (options.Version)
        {
            Console.WriteLine($"Cubrava {GameVersion.Text}");
            return 0;
        }

        if (options.SaveIcon != null)
        {
            return IconImages.SavePng(ArtKit.GameIcon(GameIconFileSize), options.SaveIcon) ? 0 : 1;
        }

        if (options.CheckScreenshot != null)
        {
            return ScreenshotCheck.Run(options.CheckScreenshot);
        }

        // The data folder first, before anything is read or written: one that is not the player's
        // own, or that another game holds, ends the start here with one line. The engine takes
        // over the claim and says in the log what taking the folder found.
        DataFolderClaim folder;
        try
        {
            folder = DataFolderClaim.Take(options.DataDirectory);
        }
        catch (DataFolderRefusedException ex)
        {
            Console.Error.WriteLine($"Cubrava: {ex.Message}");
            return ex.ExitStatus;
        }

        if (folder.CannotBeMade is { } unusable)
        {
            Console.Error.WriteLine($"Cubrava: cannot use the data folder {options.DataDirectory}: {unusable.Message}");
            return 2;
        }

        if (RaylibHost.MissingDisplay() is { } problem)
        {
            Console.Error.WriteLine($"Cubrava: {problem}");
            return 1;
        }

        // The game's names (sorting layers, the reference screen) are known before anything is made.
        GameContent.Configure();

        // The terminal shows warnings, errors and the start line; --verbose echoes every line of the log file.
        Log.Terminal = options.Verbose ? LogTerminal.Verbose : LogTerminal.Quiet;

        // The log file opens on a thread of its own while the host is made; the window waits for it.
        // The start line follows there, first on the terminal and in the file: every other line, of
        // the game's thread or of a window that cannot open, waits for it, but the window does not.
        // The window's icons are painted while the window opens, which sets them as soon as it is up.
        var windowIcons = OnThreadOfItsOwn<IReadOnlyList<Sprite>>(ArtKit.WindowIcons);

        var logPath = Path.Combine(options.DataDirectory, LogFileName);
        var logOpened = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        OnThreadOfItsOwn(() => Log.OpenFileAndAnnounce(logPath, $"Cubrava {GameVersion.Text} starting, data in {options.DataDirectory}", logOpened.SetResult));
        try
        {
            using var host = new RaylibHost(new HostOptions
            {
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames,
                FrameReport = options.FrameReport,
                Icon = () => windowIcons.GetAwaiter().GetResult(),
            });
            if (logOpened.Task.GetAwaiter().GetResult() is { } logFailure)
            {
                if (logFailure is not (IOException or UnauthorizedAccessException))
                {
                    ExceptionDispatchInfo.Throw(logFailure);
                }

                // The game can still run and read what the player has; saving says for itself whether it works.
                Log.Error($"Cubrava: no log file at {logPath} ({logFailure.Message}); log lines go to the console only", logFailure);
            }

            var game = Task.CompletedTask;
            try
            {
                // The sprites are made on threads of their own from the start, as the first scene asks for
                // them; then their textures are made ready and uploaded in quiet frames of the home screen.
                OnThreadOfItsOwn(() =>
                {
                    ArtKit.Warm();
                    host.Preload(ArtKit.MadeSprites(), ArtKit.BlockSprites()).Wait();
                });

                // The game is made and its first frame stepped on another thread while this one opens the
                // window: none of that needs the window, and opening it is most of the start-up.
                game = OnThreadOfItsOwn(() =>
                {
                    Cubrava.Platform.Sdk.StandInOptions.RewardedAdAvailable = options.RewardedAd;
                    if (options.ConsentRequired)
                    {
                        Cubrava.Platform.Sdk.StandInOptions.RequireConsentFromThePlayer();
                    }

                    host.OpenAudio();

                    // The game's drag values are made for a finger; this window is played with a mouse.
                    LocalData.GameData.TuneTouchForMouse();
                    Utils.NtpServer = options.NtpServer;
                    var engine = new GameEngine(new EngineOptions
                    {
                        ScreenWidth = 540,
                        ScreenHeight = 960,
                        DataDirectory = options.DataDirectory,
                        HeldFolder = folder,
                        Device = new DeviceInfo { AppVersion = GameVersion.Text },
                    });
                    host.Prepare(engine, () =>
                    {
                        GameContent.Register(engine);
                        engine.Scenes.LoadSceneNow(GameContent.StartScene);
                    });
                });

                // The sounds are made once the first frame is up, well before the first of them plays. A
                // game without an audio device plays none of them: their lengths are all it needs.
                host.FirstFrameShown += () =>
                {
                    if (host.AudioOpen)
                    {
                        Task.Run(SoundKit.Warm);
                    }
                };

                // The start-up's garbage is collected and its room given back at each of its steps:
                // once the first frame is up (the first scene's making, and the sprites'), once the
                // sprites made ahead are uploaded (their pixels and mipmaps), and once a scene's work
                // ahead is all done (its faces, outlines and pooled copies).
                host.FirstFrameShown += () => GiveBackGarbage("the first frame's garbage");
                host.SpritesUploaded += () => GiveBackGarbage("the uploaded sprites' garbage");
                host.WorkAheadDone += scene => GiveBackGarbage($"{scene}'s garbage");

                host.Open();
                game.GetAwaiter().GetResult();
                return host.Run();
            }
            finally
            {
                // The host is closed only once the game's thread is done with it. The sprites and
                // sounds made ahead are left behind: a run that ends does not wait for them.
                WaitQuietly(game);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Cubrava stopped");
            return 1;
        }
        finally
        {
            Log.CloseFile();
            folder.Dispose();
        }
    }

    private static void GiveBackGarbage(string what)
    {
        NativeHeap.GiveBackGarbage();
        Log.Info($"Memory: {what} is given back; the collected heap holds {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB");
    }

    /// <summary>A dedicated thread, not the pool's: the thread pool would start up on the window's thread.</summary>
    private static Task OnThreadOfItsOwn(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static Task<T> OnThreadOfItsOwn<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Its fault has been reported where it was awaited, or the run is ending for another reason.
        }
    }
}
