using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The dim panel behind system popups; a tap on it, from 0.2 s after it appeared, closes the one on screen.</summary>
public class UISystemTopPanel : Component
{
    public Image? image;

    private bool unLockClose;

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
        if (!unLockClose)
        {
            return;
        }

        var scene = Scene.Exists() ? Scene : BaseScene.Instance;
        scene?.CloseSystemTopPopup();
    }
}
