namespace Cubrava;

/// <summary>The dim panel behind system popups; a tap on it, from 0.2 s after it appeared, closes the one on screen.</summary>
public class UISystemTopPanel : UIDimPanel
{
    public void OnClickEmptyArea()
    {
        if (!UnLockClose)
        {
            return;
        }

        TappedScene?.CloseSystemTopPopup();
    }
}
