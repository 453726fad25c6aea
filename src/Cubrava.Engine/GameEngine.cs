
namespace Cubrava.Engine;

/// <summary>
/// Owns the world: clock, scheduler, tweens, scenes, input, audio, preferences and resources.
/// The host (desktop window or headless tests) calls <see cref="Step"/> once per frame.
/// Frame order: input and interface clicks, start hooks of new components, updates, delayed calls
/// and engine delays (one pass: those due run in the order they were asked for, whichever kind,
/// an engine delay's awaiting code at its turn), routines, tweens, task continuations, end-of-frame
/// work (routines waiting for it, destroys, scene switch, preference save). Drawing happens after
/// the step. Work made during a frame (a call, a routine's wait, a tween, an engine delay) runs at
/// the earliest in the next.
/// </summary>
public sealed partial class GameEngine
{
    private static GameEngine? current_;
    private readonly List<SceneObject> roots_ = new();
    private readonly List<Component> updatables_ = new();
    private readonly List<Component> pendingStart_ = new();
    private readonly List<Component> startBatch_ = new();
    private readonly List<(SceneObject? Obj, Component? Comp, double Due)> destroyQueue_ = new();
    private bool updatablesDirty_;
    private bool stepping_;
    private readonly string? storeKeySetting_;
    private byte[]? storeKey_;
    private DataFolderClaim? folder_;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();

        // Before anything is read: a folder that is not the player's, or that another game holds,
        // throws. The folder is taken here unless the host took it already and hands it over.
        var dataDirectory = options.HeldFolder?.Path ?? options.DataDirectory;
        folder_ = options.HeldFolder ?? (dataDirectory == null ? null : DataFolderClaim.Take(dataDirectory));
        folder_?.Report();
        current_ = this;
        Time = new GameTime();
        Scheduler = new Scheduler(Time);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Clock = options.Clock ?? new SystemClock();
        Audio = options.Audio ?? new SilentMixer(this);
        DataDirectory = dataDirectory;
        Preferences = new Preferences(dataDirectory == null ? null : Path.Combine(dataDirectory, "prefs.json"), folder_);
        Device = options.Device ?? new DeviceInfo();
        storeKeySetting_ = options.StoreKey;
        Pump = new TaskPump();
        Ui = new UiSystem(this);
        QuietWork = new QuietWork(this);
        HookUnobservedTaskExceptions();
    }

    private static int unobservedHooked_;

    private static void HookUnobservedTaskExceptions()
    {
        // A faulted task nobody awaited would otherwise vanish without a trace.
        if (Interlocked.Exchange(ref unobservedHooked_, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += static (_, e) =>
            {
                var inner = e.Exception.InnerException ?? e.Exception;
                Log.Exception(inner, "Unobserved task exception");
                e.SetObserved();
            };
        }
    }

    /// <summary>The engine that is running (the last one made). Game code reaches the world through it.</summary>
    public static GameEngine Current => current_ ?? throw new InvalidOperationException("No engine has been created");

    public static bool HasCurrent => current_ != null;

    public GameTime Time { get; }

    public Scheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public IClock Clock { get; set; }

    public IAudioMixer Audio { get; set; }

    public Preferences Preferences { get; }

    public DeviceInfo Device { get; }

    public TaskPump Pump { get; }

    public UiSystem Ui { get; }

    /// <summary>Work the host does ahead, a step at a time, in frames with time to spare.</summary>
    public QuietWork QuietWork { get; }

    public string? DataDirectory { get; }

    /// <summary>The data folder as this engine holds it; null without one.</summary>
    public DataFolderClaim? HeldFolder => folder_;

    /// <summary>The key of the encrypted stores (see <see cref="EncryptedFileStore.ResolveKey"/>), resolved once.</summary>
    internal byte[] StoreKey() => storeKey_ ??= EncryptedFileStore.ResolveKey(storeKeySetting_, DataDirectory, folder_);

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots_;

    /// <summary>The main camera of the scene, if one exists.</summary>
    public Camera? MainCamera { get; internal set; }

    public void MakeCurrent() => current_ = this;
}
