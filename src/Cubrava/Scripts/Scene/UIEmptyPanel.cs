using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The dim panel behind a popup. A tap on it, from 0.2 s after it appeared, is the same request as
/// the back key for the top popup.
/// </summary>
public class UIEmptyPanel : Component
{
    /// <summary>The image covering the screen.</summary>
    public Image? image;

    private bool unLockClose;

    /// <summary>The popup this panel darkens behind; none while that popup is still loading.</summary>
    public Popup? Owner { get; internal set; }

    /// <summary>The scene whose stack made the panel.</summary>
    internal BaseScene? Scene { get; set; }

    public bool UnLockClose => unLockClose;

    protected override void OnEnable() => StartRoutine(UnlockClose());

    private IEnumerator UnlockClose()
    {
        yield return Wait.Seconds(0.2f);
        unLockClose = true;
    }

    public void OnClickEmptyArea()
    {
        Log.Info("OnClickEmptyArea");
        if (!unLockClose)
        {
            return;
        }

        var scene = Scene.Exists() ? Scene : BaseScene.Instance;
        scene?.GetTopPopup()?.OnBackPressed();
    }

    /// <summary>Draws the panel on the game layer above the board, for a tutorial that dims around it.</summary>
    public void SetTutorialDepth()
    {
        var target = image != null ? image.SceneObject : SceneObject;
        var c = target.GetComponent<Canvas>() ?? target.AddComponent<Canvas>();
        c.SortingLayerName = Layers.Game;
        c.SortingOrder = 1050;
    }
}
