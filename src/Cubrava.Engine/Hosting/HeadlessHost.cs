using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// The engine without a window: fixed steps, a manual clock and scripted pointer input.
/// Both test projects drive the real scenes through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly bool ownsDataDir_;
    private bool disposed_;

    public HeadlessHost(int width = 540, int height = 960, string? dataDirectory = null, DateTime? utcNow = null)
    {
        ownsDataDir_ = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "cubrava-test-" + Guid.NewGuid().ToString("N"));
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(DataDirectory);
        }
        else
        {
            Directory.CreateDirectory(DataDirectory, DataFolder.PrivateFolder);
        }

        Clock = new ManualClock(utcNow ?? new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc));
        // A test's output stays quiet; the terminal is as it was once the host is gone.
        terminal_ = Log.TerminalAs(LogTerminal.Off);
        Logs = new LogCapture();
        try
        {
            Engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height, DataDirectory = DataDirectory, Clock = Clock });
        }
        catch
        {
            // A refused folder: no host, and no listener left behind.
            Logs.Dispose();
            terminal_.Dispose();
            throw;
        }

        Haptics.Reset();
    }

    private readonly IDisposable terminal_;

    public GameEngine Engine { get; }

    public ManualClock Clock { get; }

    public LogCapture Logs { get; }

    public string DataDirectory { get; }

    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(dt);
        }
    }

    /// <summary>Steps whole frames until at least the given game seconds have passed.</summary>
    public void StepSeconds(float seconds, float dt = FrameTime)
    {
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(Math.Max(1, frames), dt);
    }

    /// <summary>Steps until the condition holds; false when it never did within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Step(FrameTime);
        }

        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds or the wall-clock timeout passes: for work that runs
    /// on real time (a <c>Task.Delay</c>, the thread pool), which manual frames outrun.
    /// </summary>
#pragma warning disable RS0030 // a host: this wait is for work on real time, so it is bounded by the machine's clock
    public bool StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }

            Engine.Step(FrameTime);
            Thread.Sleep(1);
        }

        return true;
    }
#pragma warning restore RS0030

    /// <summary>Runs test code as main-thread code: awaits in it resume through the engine's frames.</summary>
    public void Run(Action action) => Engine.RunInEngineContext(action);

    public Vector2 WorldToScreen(Vector3 world) =>
        Engine.MainCamera?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);

    public void PointerDown(Vector3 world) => Engine.Input.SetPointer(WorldToScreen(world), true);

    public void PointerMove(Vector3 world) => Engine.Input.SetPointer(WorldToScreen(world), true);

    public void PointerUp(Vector3 world) => Engine.Input.SetPointer(WorldToScreen(world), false);

    public void PointerDownScreen(Vector2 screen) => Engine.Input.SetPointer(screen, true);

    public void PointerUpScreen(Vector2 screen) => Engine.Input.SetPointer(screen, false);

    /// <summary>Presses, steps a frame, releases and steps a frame at a world point.</summary>
    public void Tap(Vector3 world)
    {
        PointerDown(world);
        Step();
        PointerUp(world);
        Step();
    }

    /// <summary>Clicks the interface element at its rect's centre, through the real hit test.</summary>
    public void Click(SceneObject element)
    {
        var rt = element.GetComponent<RectTransform>();
        var (min, max) = rt != null ? rt.WorldCorners() : (element.Position, element.Position);
        Tap((min + max) * 0.5f);
    }

    public void Back()
    {
        Engine.Input.SetBack(true);
        Step();
        Engine.Input.SetBack(false);
    }

    /// <summary>
    /// Where a host that ends with error lines its test did not declare sends that failure, while
    /// set; while null, <see cref="Dispose"/> throws it. A test runner sets it for the length of a
    /// test and fails the test with what it was sent once the test has run: a Dispose that threw
    /// while the test's own failed assertion was on its way out of a <c>using</c> would take that
    /// assertion's place in the report.
    /// </summary>
    public static Action<Exception>? UndeclaredErrorsSink { get; set; }

    /// <summary>
    /// Ends the engine (every object destroyed, the kept ones too) and forgets the test's data
    /// folder; then fails when an error line was logged that the test did not declare with
    /// <see cref="LogCapture.Expect"/>: it throws, or hands the failure to
    /// <see cref="UndeclaredErrorsSink"/> when a test runner has set one.
    /// </summary>
    public void Dispose()
    {
        if (disposed_)
        {
            return;
        }

        disposed_ = true;
        Engine.Shutdown();
        Logs.Dispose();
        terminal_.Dispose();
        DeleteOwnDataFolder();
        var unexpected = Logs.UnexpectedErrors();
        if (unexpected.Count == 0)
        {
            return;
        }

        var failure = new InvalidOperationException(
            $"{unexpected.Count} error line(s) the test did not declare with Logs.Expect:\n"
            + string.Join("\n", unexpected.Select(e => e.Exception == null ? e.Message : e.Message + "\n" + e.Exception)));
        var sink = UndeclaredErrorsSink;
        if (sink == null)
        {
            throw failure;
        }

        sink(failure);
    }

    private void DeleteOwnDataFolder()
    {
        if (ownsDataDir_)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
