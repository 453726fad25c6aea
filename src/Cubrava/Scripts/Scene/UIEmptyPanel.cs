using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The dim panel behind a popup. A tap on it, from 0.2 s after it appeared, is the same request as
/// the back key for the top popup.
/// </summary>
public class UIEmptyPanel : UIDimPanel
{
    /// <summary>The popup this panel darkens behind; none while that popup is still loading.</summary>
    public Popup? Owner { get; internal set; }

    public void OnClickEmptyArea()
    {
        Log.Info("OnClickEmptyArea");
        if (!UnLockClose)
        {
            return;
        }

        TappedScene?.GetTopPopup()?.OnBackPressed();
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
