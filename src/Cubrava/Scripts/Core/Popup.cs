using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Base of every popup window. The popup stack of the scene opens it from its template, keeps it
/// and tells it when it is on top; a popup asks its scene to drop it when it closes and goes at the
/// end of that frame, raising <see cref="onClose"/> just before.
/// </summary>
public class Popup : Component
{
    /// <summary>The scene whose popup stack holds this popup; written by the stack only.</summary>
    public BaseScene? parentScene;

    public readonly EngineEvent onOpen = new();

    /// <summary>Raised once, at the end of the frame the popup closed in, just before it is destroyed.</summary>
    public readonly EngineEvent onClose = new();

    /// <summary>Plays "Open" on the first frame when the template gives one.</summary>
    protected internal Animator? animator;

    protected bool isClosing;

    /// <summary>When set, the back key and a tap on the dim panel close the popup.</summary>
    protected bool unlockBackPressed;

    /// <summary>True from <see cref="Close"/> until the end of that frame.</summary>
    public bool IsClosing => isClosing;

    public bool UnlockBackPressed => unlockBackPressed;

    protected override void OnCreate()
    {
    }

    protected override void OnStart()
    {
        animator?.Play("Open");
        onOpen.Invoke();
        LoadText();
        StartRoutine(UnlockBackPressedRoutine());
    }

    /// <summary>The stack made this popup the top one (just pushed, or uncovered by a close).</summary>
    public virtual void OnShowTopMost()
    {
    }

    /// <summary>Another popup opened above this one.</summary>
    public virtual void OnHideTopMost()
    {
    }

    /// <summary>Texts that depend on the language.</summary>
    public virtual void LoadText()
    {
    }

    /// <summary>The back key or a tap on the dim panel.</summary>
    public virtual void OnBackPressed()
    {
        if (unlockBackPressed && !isClosing)
        {
            Close();
        }
    }

    /// <summary>Closes the popup once; safe to call again in the same frame.</summary>
    public virtual void Close()
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        if (parentScene.Exists())
        {
            parentScene.ClosePopup(this);
        }

        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(CloseRoutine());
        }
        else
        {
            // An inactive popup runs no routines, so it cannot wait for the end of the frame;
            // its listeners still have to hear that it went.
            FinishClose();
        }
    }

    private IEnumerator CloseRoutine()
    {
        yield return Wait.EndOfFrame;
        FinishClose();
    }

    private void FinishClose()
    {
        isClosing = false;
        onClose.Invoke();
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator UnlockBackPressedRoutine()
    {
        yield return Wait.Seconds(0.2f);
        unlockBackPressed = true;
    }
}
