using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>How the desktop window runs.</summary>
public sealed class HostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Cubrava";

    /// <summary>When set, the frame <see cref="Frames"/> is saved here as a PNG and the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to draw before stopping; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }

    /// <summary>
    /// When true, every frame over 10 ms is logged as it happens (and a scene's first two frames,
    /// however short), and the longest at the end of the run; the host then paces the frames
    /// itself, so that a frame's own work is told apart from the wait for the next.
    /// </summary>
    public bool FrameReport { get; set; }

    /// <summary>The window's icon in the sizes it offers the system, asked for once the window is open; null leaves the system's own.</summary>
    public Func<IReadOnlyList<Sprite>>? Icon { get; set; }
}

/// <summary>
/// The desktop window: reads the mouse and keys into the engine's input, steps the engine,
/// draws its scene and plays its sounds through raylib. It never decides game behaviour.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const float FixedStep = 1f / 60f;
    private const float MaxStep = 0.1f;

    /// <summary>A frame whose step and draw took less than this (seconds) has room for quiet work.</summary>
    private const double QuietFrame = 0.006;

    /// <summary>How long a quiet frame goes on uploading and working ahead (it finishes the texture, font or step it is at).</summary>
    private const double UploadTime = 0.003;

    /// <summary>Frames in a row with nothing made ahead left that end a scene's work ahead (see <see cref="WorkAheadDone"/>).</summary>
    private const int IdleFramesAfterWorkAhead = 30;

    private readonly HostOptions options_;
    private readonly TextureCache textures_ = new();
    private readonly YoungGarbage young_ = new();
    private readonly Fonts fonts_;
    private GameEngine? engine_;
    private SceneRenderer? renderer_;
    private RaylibAudioOutput? audio_;
    private bool windowOpen_;
    private bool audioOpen_;

    /// <summary>True once <see cref="OpenAudio"/> has found a device: the game's sounds can be heard.</summary>
    public bool AudioOpen => audioOpen_;
    private bool prepared_;
    // The engine's queue of quiet work, once Prepare has it: the uploads of what was made ahead join it.
    private readonly TaskCompletionSource<QuietWork> quietWork_ = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly bool watching_;

    /// <summary>The window's own place and size, kept while it is full screen, for going back and for the next start.</summary>
    private WindowPlacement windowed_;
    private bool fullScreen_;

    /// <summary>The placement as the data folder has it, so that an unchanged one is not written again.</summary>
    private string? keptPlacement_;

    public RaylibHost(HostOptions options)
    {
        options_ = options;

        // Asks fontconfig at once, on threads of its own.
        fonts_ = new Fonts();

        // raylib's reports are watched from here to the first frame: the window and the audio device open at the same time.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        watching_ = WindowStart.Watch(options.Title);
        WindowEvents.FindAhead();
    }

    /// <summary>Raised on the window's thread once the first frame is on screen.</summary>
    public event Action? FirstFrameShown;

    /// <summary>
    /// Raised on the window's thread once a scene's work ahead is done, the start-up's with the
    /// first scene: half a second of its frames with no quiet work queued and no face or outline on
    /// its way. Once a scene, and again once faces asked for later (larger text) are made. The
    /// fonts have let their files go by then (see <see cref="Fonts.LetFilesGo"/>).
    /// </summary>
    public event Action<string?>? WorkAheadDone;

    /// <summary>
    /// Opens the audio device, before <see cref="Prepare"/>: the engine given to it plays through
    /// the device, or stays silent when there is none. It may run on another thread while the
    /// window opens.
    /// </summary>
    public void OpenAudio()
    {
        // Without a sound card the audio libraries would print a screenful; the one line that Prepare logs says it.
        QuietAlsa();
        if (watching_)
        {
            // Its report of what it opened comes as info lines, which the watch keeps for one line of ours.
            WindowStart.QuietAudio = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowStart.QuietAudio = false;
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        audioOpen_ = Raylib.IsAudioDeviceReady();
    }

    /// <summary>
    /// Readies the game on <paramref name="engine"/> for the first frame: its mixer, then
    /// <paramref name="load"/> (registering and loading the first scene), the first frame's step,
    /// and the sprite pixels and fonts that frame draws. None of it needs the window, so it may run
    /// on another thread while <see cref="Open"/> opens it; <see cref="Run"/> must not start before
    /// it has returned.
    /// </summary>
    public void Prepare(GameEngine engine, Action load)
    {
        engine_ = engine;
        fonts_.Uploads = engine.QuietWork;
        quietWork_.TrySetResult(engine.QuietWork);
        if (audioOpen_)
        {
            audio_ = new RaylibAudioOutput();
            engine.Audio = audio_.Mix;
            Log.Info(AudioDeviceReport.Line(WindowStart.TakeAudioLines()));
        }
        else
        {
            Log.Info("Audio: no audio device could be opened; the game runs silent");
            engine.Audio = new SilentMixer(engine);
        }

        renderer_ = new SceneRenderer(engine, textures_, new TextRenderer(fonts_));
        load();

        // The step Run would make first: a fixed step in counted runs, and no time yet in play.
        engine.Step(Counted ? FixedStep : 0);
        renderer_.Prepare();
        prepared_ = true;
    }

    /// <summary>
    /// Makes the textures of these sprites ready on the thread pool (the normal look of each, and
    /// the grey look of <paramref name="greyed"/>), and queues their uploads as the engine's quiet
    /// work, so that the screen that first shows them only draws. Any thread may call it, before
    /// <see cref="Prepare"/> too: the uploads are queued once the engine is given. The brightened
    /// look is not made ahead: nothing asks for it, and a sprite drawn so gets it on the spot.
    /// </summary>
    public Task Preload(IReadOnlyList<Sprite> sprites, IReadOnlyList<Sprite> greyed) => Task.Run(async () =>
    {
        var quiet = await quietWork_.Task.ConfigureAwait(false);
        void Ahead(Sprite sprite, MaterialEffect effect)
        {
            textures_.Prepare(sprite, effect);
            quiet.Add(textures_.UploadStep(sprite, effect));
        }

        foreach (var sprite in sprites)
        {
            Ahead(sprite, MaterialEffect.Normal);
        }

        foreach (var sprite in greyed)
        {
            Ahead(sprite, MaterialEffect.Grayscale);
        }

        quiet.Add(() =>
        {
            SpritesUploaded?.Invoke();
            return false;
        });
    });

    /// <summary>
    /// The sprites given to <see cref="Preload"/> have their textures, in a quiet frame: the pixels
    /// made ready for them, and the sprites' own, are garbage from now on.
    /// </summary>
    public event Action? SpritesUploaded;

    /// <summary>Counted runs (screenshots, smoke tests) step a fixed time and go as fast as they can.</summary>
    private bool Counted => options_.ScreenshotPath != null || options_.Frames > 0;

    /// <summary>Opens the window; a display that cannot give one ends the program with one line (see WindowStart).</summary>
    public void Open()
    {
        // No multisampling: every sprite and glyph brings its own smooth edges, and software GL pays for each sample.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        WindowStart.Open(options_.Width, options_.Height, options_.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        }

        windowOpen_ = true;
        if (options_.Icon != null)
        {
            IconImages.SetOnWindow(options_.Icon());
        }

        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowEvents.Hook();
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Why no window can open here, as one line, or null when a display is named.</summary>
    public static string? MissingDisplay() => WindowStart.MissingDisplay();

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached; gives the exit status.</summary>
#pragma warning disable RS0030 // the host's frame loop: it measures real time and hands it to the engine as frame time
    public int Run()
    {
        if (!windowOpen_ || engine_ == null || renderer_ == null || !prepared_)
        {
            throw new InvalidOperationException("Open and prepare the host before running it");
        }

        WindowStart.Unwatch();

        // Counted runs go as fast as they can; play keeps the frame rate. A frame report paces the frames below instead.
        Raylib.SetTargetFPS(Counted || options_.FrameReport ? 0 : FrameRate());
        RestorePlacement();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != engine_.Screen.Width || height != engine_.Screen.Height)
        {
            // The first frame was laid out for another size than the window opened at: lay it out again, in a step that takes no time.
            engine_.Screen.Resize(width, height);
            engine_.Step(0);
        }

        var clock = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        var status = 0;
        var fixedStep = Counted;
        var target = options_.Frames > 0 ? options_.Frames : options_.ScreenshotPath != null ? 1 : 0;
        var longest = options_.FrameReport ? new LongestFrames() : null;
        string? reportedScene = null;
        long sceneFrame = 0;
        int idleFrames = 0;
        string? settledScene = null;
        int settledFaces = 0;
        // A timed run paces the frames itself, so that a frame's own work is told apart from the wait for the next.
        var period = longest != null && !fixedStep ? 1.0 / FrameRate() : 0;
        while (!engine_.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                engine_.Quit();
                break;
            }

            for (int n = WindowEvents.Active ? WindowEvents.TakeFullScreenToggles() : PolledFullScreenToggles(); n > 0; n--)
            {
                ToggleFullScreen();
            }

            // A resize, and full screen on or off, lay the screen out again.
            if (Raylib.GetScreenWidth() != engine_.Screen.Width || Raylib.GetScreenHeight() != engine_.Screen.Height)
            {
                engine_.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            var now = clock.Elapsed.TotalSeconds;
            var costs = longest != null ? FrameCosts.Now() : default;
            var dt = fixedStep ? FixedStep : (float)Math.Clamp(now - last, 0, MaxStep);
            last = now;
            if (frames > 0)
            {
                // The first frame's step was made by Prepare.
                ReadInput(engine_.Input);
                engine_.Step(dt);
            }

            var stepped = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            renderer_.Draw();
            var drawn = clock.Elapsed.TotalSeconds;
            frames++;
            bool done = target > 0 && frames >= target;
            if (done && options_.ScreenshotPath != null && !SaveScreenshot(options_.ScreenshotPath))
            {
                status = 1;
            }

            Raylib.EndDrawing();
            if (frames == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"Host: first frame drawn {sinceStart.TotalMilliseconds:F0} ms after the process started");

                // Every size of the labels' face is rasterized in the background from now on, so that
                // no frame of play waits for one (text that grows in a tween passes through several).
                fonts_.PrefetchAll(bold: true);
                fonts_.LetOutlinesStart();
                FirstFrameShown?.Invoke();
            }
            else if (engine_.QuietWork.HasWork && drawn - now < QuietFrame)
            {
                // A quiet frame goes on with the quiet work for a little while: the uploads of what
                // was made ready ahead, and the game's own work ahead (the game screen's pooled copies).
                var until = clock.Elapsed.TotalSeconds + UploadTime;
                while (clock.Elapsed.TotalSeconds < until && engine_.QuietWork.RunStep())
                {
                }
            }

            if (frames > 1 && drawn - now < QuietFrame)
            {
                young_.Step();
            }

            // Waiting for the work ahead only while a scene or a face is new since the last time it was done.
            if (frames > 1 && (fonts_.FacesMade != settledFaces || !string.Equals(settledScene, engine_.Scenes.ActiveSceneName, StringComparison.Ordinal)))
            {
                idleFrames = engine_.QuietWork.HasWork || fonts_.Busy ? 0 : idleFrames + 1;
                if (idleFrames >= IdleFramesAfterWorkAhead)
                {
                    idleFrames = 0;
                    settledFaces = fonts_.FacesMade;
                    settledScene = engine_.Scenes.ActiveSceneName;
                    fonts_.LetFilesGo();
                    WorkAheadDone?.Invoke(settledScene);
                }
            }

            if (longest != null)
            {
                var end = clock.Elapsed.TotalSeconds;
                var scene = engine_.Scenes.ActiveSceneName;
                if (!string.Equals(scene, reportedScene, StringComparison.Ordinal))
                {
                    reportedScene = scene;
                    sceneFrame = frames;
                }

                longest.Note(frames, (end - now) * 1000, scene);

                // A scene's first two frames (the one that builds it and the next) are told however short they were.
                if ((end - now) * 1000 > LongestFrames.TellMs || frames - sceneFrame < 2)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Host: frame {frames} took {(end - now) * 1000:F1} ms ({scene}): step {(stepped - now) * 1000:F1}, draw {(drawn - stepped) * 1000:F1}, present {(end - drawn) * 1000:F1}; {FrameCosts.Now().Since(costs)}"));
                }

                WaitUntil(clock, now + period);
            }

            if (done)
            {
                engine_.Quit();
                break;
            }
        }

        KeepPlacement();
        var secs = clock.Elapsed.TotalSeconds;
        if (longest != null)
        {
            Log.Info("Host: " + longest.Report());
        }

        Log.Info($"Host: {frames} frames in {secs:F1} s ({(secs > 0 ? frames / secs : 0):F1} fps)");
        return status;
    }

    private int FrameRate() => engine_!.Time.TargetFrameRate > 0 ? engine_.Time.TargetFrameRate : 60;

    /// <summary>Sleeps most of the way and spins the last bit, as raylib's own frame wait does.</summary>
    private static void WaitUntil(Stopwatch clock, double until)
    {
        double left;
        while ((left = until - clock.Elapsed.TotalSeconds) > 0)
        {
            if (left > 0.002)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(20);
            }
        }
    }
#pragma warning restore RS0030

    /// <summary>Silences ALSA's own error printing (it writes to the console when no device exists).</summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static unsafe void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    private static void ReadInput(InputState input)
    {
        var pos = Raylib.GetMousePosition();
        var screen = new Vector2(pos.X, pos.Y);
        if (WindowEvents.Active)
        {
            // Every press and release as it came, each where it happened; then where the pointer is now.
            WindowEvents.DrainPointer(input);
            input.SetPointerPosition(screen);
            if (WindowEvents.TakeBackPresses() > 0)
            {
                input.SetBack(false);
                input.SetBack(true);
            }

            input.SetBack(WindowEvents.EscapeDown);
            return;
        }

        // Read once a frame: a press and a release between two frames leave no trace here.
        input.SetPointer(screen, Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            input.SetBack(true);
        }

        input.SetBack(Raylib.IsKeyDown(KeyboardKey.Escape));
    }

    private static int PolledFullScreenToggles()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) ? 1 : 0;
    }

    // ---- full screen and the window's placement ----

    private WindowPlacement Current()
    {
        if (fullScreen_)
        {
            return windowed_ with { FullScreen = true };
        }

        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Full screen on the window's monitor, without a border, or back to the window it was.</summary>
    private void ToggleFullScreen()
    {
        if (!fullScreen_)
        {
            windowed_ = Current();
        }

        Raylib.ToggleBorderlessWindowed();
        fullScreen_ = !fullScreen_;
        var monitor = Raylib.GetCurrentMonitor();
        Log.Info(fullScreen_
            ? $"Host: full screen ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)})"
            : $"Host: windowed ({windowed_.Format()})");
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
            }
        }

        return list;
    }

    /// <summary>The window's size, place and full screen as the last run left them, on a monitor there is now.</summary>
    private void RestorePlacement()
    {
        var prefs = engine_!.Preferences;
        if (!prefs.HasKey(WindowPlacement.PreferenceKey))
        {
            return;
        }

        var text = prefs.GetString(WindowPlacement.PreferenceKey, "");
        keptPlacement_ = text;
        if (WindowPlacement.Parse(text) is not { } kept)
        {
            Log.Warning($"Host: the kept window placement \"{text}\" is damaged; the window opens at its default size and place");
            return;
        }

        var placement = kept.ClampTo(Monitors());
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.FullScreen)
        {
            windowed_ = placement with { FullScreen = false };
            Raylib.ToggleBorderlessWindowed();
            fullScreen_ = true;
        }

        Log.Info($"Host: the window opens as it was ({placement.Format()})");
    }

    /// <summary>Keeps the window's size, place and full screen for the next start, when they changed.</summary>
    private void KeepPlacement()
    {
        var text = Current().Format();
        if (string.Equals(text, keptPlacement_, StringComparison.Ordinal))
        {
            return;
        }

        var prefs = engine_!.Preferences;
        prefs.SetString(WindowPlacement.PreferenceKey, text);
        if (!prefs.Save() && prefs.SaveFailing)
        {
            Log.Warning($"Host: the window's placement could not be kept in {prefs.FilePath}");
        }
    }

    private static bool SaveScreenshot(string path)
    {
        // Read the frame before it is presented: after the swap the back buffer's content is undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"Host: the screenshot could not be written to {path}");
                return false;
            }

            Log.Info($"Host: screenshot saved to {path} ({image.Width}x{image.Height})");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        WindowStart.Unwatch();
        if (audio_ != null && engine_ != null)
        {
            if (ReferenceEquals(engine_.Audio, audio_.Mix))
            {
                engine_.Audio = new SilentMixer(engine_);
            }

            audio_.Dispose();
            audio_ = null;
        }

        if (audioOpen_)
        {
            Raylib.CloseAudioDevice();
            audioOpen_ = false;
        }

        fonts_.Dispose();
        textures_.Dispose();
        if (windowOpen_)
        {
            Raylib.CloseWindow();
            windowOpen_ = false;
        }
    }
}
