using Cubrava.Engine;

namespace Cubrava;

/// <summary>An overlay made from its template; it removes itself when its loading ends.</summary>
public class LoadingCanvas : UIBaseLoading
{
    public const string PrefabPath = "Prefabs/Loading/LoadingCanvas";

    private const float DestroyDelay = 0.02f;

    /// <summary>The loading picture of each language.</summary>
    public Sprite[] loadingLanguages = Array.Empty<Sprite>();

    public Image? imgLoading;

    /// <summary>A new overlay from its template; null when the template is missing or has no overlay.</summary>
    public static LoadingCanvas? CreateLoadingCanvas()
    {
        var copy = Resources.Load(PrefabPath)?.Instantiate();
        var loading = copy?.GetComponent<LoadingCanvas>();
        if (loading == null)
        {
            Log.Error("[LoadingCanvas] template not found or without its overlay : " + PrefabPath);
            if (copy != null)
            {
                SceneObject.DestroyImmediate(copy);
            }
        }

        return loading;
    }

    public override void EndLoading()
    {
        SceneObject.Destroy(SceneObject, DestroyDelay);
    }
}
