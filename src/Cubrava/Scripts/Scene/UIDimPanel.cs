using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// A dim panel over the screen that takes taps only from 0.2 s after it appeared, so that the tap
/// that opened its popup does not close it again. The popup stack's panel and the system popups'
/// panel are the two kinds.
/// </summary>
public abstract class UIDimPanel : Component
{
    /// <summary>The image covering the screen.</summary>
    public Image? image;

    private bool unLockClose;

    /// <summary>The scene whose stack made the panel.</summary>
    internal BaseScene? Scene { get; set; }

    public bool UnLockClose => unLockClose;

    /// <summary>The scene a tap goes to: the one that made the panel, else the running one.</summary>
    protected BaseScene? TappedScene => Scene.Exists() ? Scene : BaseScene.Instance;

    protected override void OnEnable() => StartRoutine(UnlockClose());

    private IEnumerator UnlockClose()
    {
        yield return Wait.Seconds(0.2f);
        unLockClose = true;
    }
}
