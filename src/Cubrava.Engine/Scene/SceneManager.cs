namespace Cubrava.Engine;

/// <summary>
/// Scenes by name. A scene is a registered builder; loading one replaces the current scene at the
/// end of the frame, keeping the objects marked to survive.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine_;
    private readonly Dictionary<string, Action> builders_ = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> pending_ = new();

    internal SceneManager(GameEngine engine) => engine_ = engine;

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

        engine_.RunInEngineContext(() =>
        {
            engine_.ClearSceneObjects();
            ActiveSceneName = name;
            try
            {
                build();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Scene '{name}' failed to build");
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
                        Log.Exception(ex, $"Scene-loaded handler failed for '{name}'");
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
