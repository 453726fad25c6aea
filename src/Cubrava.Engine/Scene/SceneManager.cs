namespace Cubrava.Engine;

/// <summary>A pending scene load: poll <see cref="IsDone"/>, or await <see cref="Task"/>.</summary>
public sealed class SceneLoad
{
    private readonly TaskCompletionSource done_ = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    internal long ReadyFrame { get; set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0.9f;

    /// <summary>When false, an asynchronous load waits before switching (like a held activation).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public Task Task => done_.Task;

    public event Action<SceneLoad>? Completed;

    internal void Finish()
    {
        IsDone = true;
        done_.TrySetResult();
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene load completion failed for '{SceneName}': {ex.GetType().Name}: {ex.Message}");
        }
    }
}

/// <summary>
/// Scenes by name. A scene is a registered builder; loading one replaces the current scene at the
/// end of the frame, keeping the objects marked to survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine_;
    private readonly Dictionary<string, Action> builders_ = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> pending_ = new();

    internal SceneManager(Engine engine) => engine_ = engine;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action build) => builders_[name] = build;

    public bool Has(string name) => builders_.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public SceneLoad LoadScene(string name) => Queue(name, false);

    /// <summary>Loads the scene at the end of the next frame; the caller polls the result.</summary>
    public SceneLoad LoadSceneAsync(string name) => Queue(name, true);

    private SceneLoad Queue(string name, bool async)
    {
        var load = new SceneLoad(name);
        if (!builders_.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return load;
        }

        load.ReadyFrame = engine_.Time.FrameCount + (async ? 1 : 0);
        pending_.Add(load);
        return load;
    }

    /// <summary>Builds a scene now, replacing the current one (used by hosts at start-up and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders_.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }

        engine_.RunOnMainThread(() =>
        {
            engine_.ClearSceneObjects();
            ActiveSceneName = name;
            try
            {
                build();
            }
            catch (Exception ex)
            {
                Log.Error($"Scene '{name}' failed to build: {ex.GetType().Name}: {ex.Message}");
            }

            var handlers = SceneLoaded;
            if (handlers != null)
            {
                foreach (var h in handlers.GetInvocationList())
                {
                    try
                    {
                        ((Action<string>)h)(name);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Scene-loaded handler failed for '{name}': {ex.GetType().Name}: {ex.Message}");
                    }
                }
            }
        });
    }

    internal void ProcessPending()
    {
        for (int i = 0; i < pending_.Count; i++)
        {
            var load = pending_[i];
            if (load.ReadyFrame > engine_.Time.FrameCount || !load.AllowSceneActivation)
            {
                continue;
            }

            pending_.RemoveAt(i);
            LoadSceneNow(load.SceneName);
            load.Finish();
            return;
        }
    }
}

