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
            Log.Exception(ex, $"Scene load completion failed for '{SceneName}'");
        }
    }
}
