using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// An overlay placed in a scene, of which only one lives; it shows its loading indicator once the
/// start-up splash has finished.
/// </summary>
public class UILoading : UIBaseLoading
{
    /// <summary>The live overlay of this kind.</summary>
    public static UILoading? instance;

    /// <summary>The loading indicator.</summary>
    public SceneObject? loading;

    public Label? textLoading;

    /// <summary>The indicator has been shown.</summary>
    public bool finishedLogo;

    protected override void OnCreate()
    {
        minDuration = 1;
        if (instance.Exists())
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        instance = this;
        base.OnCreate();
    }

    protected override void OnUpdate()
    {
        if (finishedLogo || !Engine.Device.SplashFinished)
        {
            return;
        }

        SetShown(true);
        finishedLogo = true;
    }

    public override void EndLoading()
    {
        Log.Info("UILoading EndLoading");
        StartRoutine(EndLoadingAsync());
    }

    private IEnumerator EndLoadingAsync()
    {
        Log.Info("UILoading EndLoadingAsync");
        yield return Wait.EndOfFrame;
        SetShown(false);
        SceneObject.Destroy(SceneObject);
    }

    private void SetShown(bool shown)
    {
        if (loading.Exists())
        {
            loading.SetActive(shown);
        }

        if (textLoading.Exists())
        {
            textLoading.SceneObject.SetActive(shown);
        }
    }
}
