/*
 * Builds system popups ahead of time and keeps them hidden in systemTopPopups until OnUpdate takes
 * one off, activates it and raises its onOpen. OpenSystemTopPopup makes the popup and, when none
 * is live, the dim panel that the queued popups share. CloseSystemTopPopup empties
 * opendSystemTopPopup, which lets a later update show the next in line, and drops the panel once
 * the queue is empty.
 */
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The system popups: queued, shown one at a time over everything, behind a dim panel of their own.</summary>
public partial class BaseScene
{
    public const string SystemTopPanelPath = "Prefabs/SystemTopPanel";
    public const string SystemTopPopupPath = "Popups/SystemTopPopup";

    protected UISystemTopPanel? currentSystemTopPanel;
    private Prefab? _topPanelPrefab;

    // ---- system popups ----

    /// <summary>Queues a system popup; it shows when none is on screen, behind its own dim panel.</summary>
    public void OpenSystemTopPopup(Action<SystemTopPopup>? onOpened)
    {
        var parent = PopupParent();
        // The panel goes up as soon as a popup is requested, before OnUpdate shows that popup; a
        // live panel is reused.
        if (!currentSystemTopPanel.Exists())
        {
            currentSystemTopPanel = CreateSystemTopPanel(parent);
        }

        var template = Resources.Load(SystemTopPopupPath);
        var copy = template?.Instantiate();
        var popup = copy?.GetComponent<SystemTopPopup>();
        if (popup == null)
        {
            Log.Error("System popup template not found : " + SystemTopPopupPath);
            if (copy != null)
            {
                SceneObject.DestroyImmediate(copy);
            }

            // The panel is shared, so a failed build takes it down only when no other system popup
            // is open or queued.
            if (!ExistSystemPopup() && currentSystemTopPanel.Exists())
            {
                SceneObject.DestroyImmediate(currentSystemTopPanel.SceneObject);
                currentSystemTopPanel = null;
            }

            return;
        }

        popup.Scene = this;
        copy!.Name = SystemTopPopupPath;
        // Kept hidden until its turn: OnUpdate switches it on just before raising onOpen, and that
        // is when onOpened runs.
        if (copy.ActiveSelf)
        {
            copy.SetActive(false);
        }

        if (parent != null)
        {
            copy.SetParent(parent, false);
        }

        if (onOpened != null)
        {
            popup.onOpen.AddListener(() => onOpened(popup));
        }

        systemTopPopups.Enqueue(popup);
    }

    private UISystemTopPanel? CreateSystemTopPanel(SceneObject? parent)
    {
        // A failed load leaves the field null, so the next call tries again.
        _topPanelPrefab ??= Resources.Load(SystemTopPanelPath);
        var obj = _topPanelPrefab?.Instantiate();
        var panel = obj?.GetComponent<UISystemTopPanel>();
        if (panel == null)
        {
            Log.Error("Dim panel template not found : " + SystemTopPanelPath);
            if (obj != null)
            {
                SceneObject.DestroyImmediate(obj);
            }

            return null;
        }

        panel.Scene = this;
        panel.image ??= obj!.GetComponent<Image>();
        if (panel.image != null)
        {
            panel.image.Color = Color.Black with { A = 0 };
        }

        Stretch(obj!, parent);
        if (panel.image != null)
        {
            panel.image.Color = Color.Black with { A = DarkenAlpha / 255f };
        }

        return panel;
    }

    /// <summary>Closes the system popup on screen; the last one takes the system dim panel with it.</summary>
    public void CloseSystemTopPopup()
    {
        if (!opendSystemTopPopup.Exists())
        {
            return;
        }

        var popup = opendSystemTopPopup;
        // Cleared before onClose is raised, so a listener that calls this method again returns at
        // the guard above.
        opendSystemTopPopup = null;
        popup.onClose.Invoke();
        SceneObject.Destroy(popup.SceneObject);
        // Counted after onClose, so a popup queued by a listener keeps the panel. With one popup
        // open and one queued, the first close finds a count of 1 and leaves the panel; the second
        // finds 0 and destroys it.
        if (systemTopPopups.Count == 0 && currentSystemTopPanel.Exists())
        {
            SceneObject.Destroy(currentSystemTopPanel.SceneObject);
            currentSystemTopPanel = null;
        }
    }
}
