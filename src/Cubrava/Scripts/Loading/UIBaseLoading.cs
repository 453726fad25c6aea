using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Common base of the loading overlays: it survives scene loads, keeps itself on the list of live
/// overlays, and can load a scene behind itself for at least <see cref="minDuration"/> seconds.
/// </summary>
public class UIBaseLoading : Component
{
    /// <summary>The overlays alive, in the order of their creation.</summary>
    public static readonly List<UIBaseLoading> ActiveLoadings = new();

    /// <summary>Raised with the scene name when a <see cref="LoadScene"/> has finished.</summary>
    public static event Action<string>? onComplete;

    /// <summary>The least time from the start of a <see cref="LoadScene"/> to its <see cref="EndLoading"/>.</summary>
    public float minDuration;

    protected string _sceneName = "";

    /// <summary>Forgets the overlays of a previous engine (tests make a fresh engine each time).</summary>
    internal static void ResetStatics()
    {
        ActiveLoadings.Clear();
        onComplete = null;
        UILoading.instance = null;
        UISyncLoadingCanvas.CreatedSyncLoadingCanvas = false;
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes = true;
        ActiveLoadings.Add(this);
    }

    protected override void OnDestroy()
    {
        ActiveLoadings.Remove(this);
    }

    /// <summary>Loads a scene behind the overlay, then ends the overlay.</summary>
    public void LoadScene(string sceneName)
    {
        _sceneName = sceneName;
        StartRoutine(LoadSceneAsync());
    }

    private IEnumerator LoadSceneAsync()
    {
        var started = Engine.Time.TimeSinceStart;
        yield return Wait.EndOfFrame;

        // Templates are factories held by the registry, so there is nothing to unload before the switch.
        var load = Engine.Scenes.LoadSceneAsync(_sceneName);
        yield return load.Task;

        var elapsed = (float)(Engine.Time.TimeSinceStart - started);
        if (elapsed < minDuration)
        {
            yield return Wait.Seconds(minDuration - elapsed);
        }

        EndLoading();
        onComplete?.Invoke(_sceneName);
    }

    /// <summary>Ends the overlay; each kind ends in its own way.</summary>
    public virtual void EndLoading()
    {
    }
}
