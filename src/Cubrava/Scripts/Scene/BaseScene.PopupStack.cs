using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The popup stack: opening a popup from its template (one at a time, later requests waiting their
/// turn), closing it with its dim panel, and what is on top.
/// </summary>
public partial class BaseScene
{
    private const float PanelDestroyDelay = 0.02f;

    /// <summary>The scene's canvas; popups and panels go here when there is no top canvas.</summary>
    public Canvas? canvas;

    /// <summary>The canvas for popups and panels.</summary>
    public Canvas? topCanvas;

    private string? openingPopupName_;

    // ---- opening ----

    /// <summary>
    /// Opens the popup whose template lies at <paramref name="popupName"/>. A request made while
    /// another popup is being opened waits its turn; a second request for the popup being opened is
    /// dropped (a double tap).
    /// </summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened, bool darkenBackground = true, bool fadeIn = true, bool playAnimation = true)
        where T : Popup
    {
        if (!IsAlive)
        {
            return;
        }

        if (_openingPopup)
        {
            if (popupName != openingPopupName_ && !IsPending(popupName))
            {
                pendingPopups_.Enqueue(new PendingPopup(popupName, () => OpenPopup(popupName, onOpened, darkenBackground, fadeIn, playAnimation)));
            }

            return;
        }

        OpenPopupEvents();
        StartRoutine(OpenPopupAsync(popupName, onOpened, darkenBackground, fadeIn, playAnimation));
    }

    private bool IsPending(string popupName)
    {
        foreach (var p in pendingPopups_)
        {
            if (p.Name == popupName)
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened, bool darkenBackground, bool fadeIn, bool playAnimation)
        where T : Popup
    {
        _openingPopup = true;
        openingPopupName_ = popupName;
        var panel = darkenBackground ? CreateDarkenImage(DarkenAlpha, fadeIn) : null;

        if (playAnimation)
        {
            // The template is ready on the next frame, as an asynchronous load would be.
            yield return null;
        }

        var copy = Instantiate(popupName);
        if (copy == null)
        {
            FailOpening(panel);
            yield break;
        }

        copy.Name = popupName;
        Log.Info("Create Popup : " + popupName);
        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        var parent = PopupParent();
        if (parent != null)
        {
            copy.SetParent(parent, false);
        }

        var popup = copy.GetComponent<Popup>();
        if (popup == null)
        {
            Log.Error("Popup template has no popup component : " + popupName);
            SceneObject.DestroyImmediate(copy);
            FailOpening(panel);
            yield break;
        }

        GetTopPopup()?.OnHideTopMost();
        popup.parentScene = this;
        if (panel != null)
        {
            panel.Owner = popup;
        }

        currentPopups.Add(popup);
        popup.OnShowTopMost();
        _openingPopup = false;
        openingPopupName_ = null;

        if (onOpened != null)
        {
            var typed = copy.GetComponent<T>();
            if (typed == null)
            {
                Log.Error($"Popup {popupName} is not a {typeof(T).Name}");
            }
            else
            {
                try
                {
                    onOpened(typed);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Popup {popupName} opened callback failed");
                }
            }
        }

        OpenNextPending();
    }

    private static SceneObject? Instantiate(string path)
    {
        var template = Resources.Load(path);
        if (template == null)
        {
            Log.Error("Popup template not found : " + path);
            return null;
        }

        try
        {
            return template.Instantiate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Popup template {path} failed to build");
            return null;
        }
    }

    /// <summary>An opening that made no popup gives its panel back and lets the next request go.</summary>
    private void FailOpening(UIEmptyPanel? panel)
    {
        if (panel != null)
        {
            int index = currentPanels.IndexOf(panel);
            if (index >= 0)
            {
                RemovePanelAt(index, 0f);
                if (index == currentPanels.Count)
                {
                    ShowTopPanel();
                }
            }
        }

        _openingPopup = false;
        openingPopupName_ = null;
        OpenNextPending();
    }

    private void OpenNextPending()
    {
        if (_openingPopup || pendingPopups_.Count == 0 || !IsAlive)
        {
            return;
        }

        pendingPopups_.Dequeue().Open();
    }

    private SceneObject? PopupParent()
    {
        if (topCanvas.Exists())
        {
            return topCanvas.SceneObject;
        }

        return canvas.Exists() ? canvas.SceneObject : null;
    }

    // ---- closing ----

    /// <summary>
    /// Drops a closing popup from the stack, with its dim panel 0.02 s later, and tells the popup
    /// that is then on top. Without an argument the top entry goes.
    /// </summary>
    public void ClosePopup(Popup? popup = null)
    {
        int index = popup == null ? currentPopups.Count - 1 : currentPopups.LastIndexOf(popup);
        if (index < 0)
        {
            return;
        }

        RemoveEntryAt(index, PanelDestroyDelay);
        PruneDeadEntries();
        ClosePopupEvents();
    }

    /// <summary>Closes the top popup through its own <see cref="Popup.Close"/>.</summary>
    public void CloseCurrentPopup()
    {
        var top = GetTopPopup();
        top?.Close();
    }

    /// <summary>Removes every popup and panel at once; none of them raises its close event.</summary>
    public void AllClose()
    {
        if (_openingPopup)
        {
            _openingPopup = false;
            openingPopupName_ = null;
            StopAllRoutines();
        }

        pendingPopups_.Clear();
        panelFade_ = null;
        for (int i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (currentPopups[i].Exists())
            {
                SceneObject.DestroyImmediate(currentPopups[i].SceneObject);
            }
        }

        currentPopups.Clear();
        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (currentPanels[i].Exists())
            {
                SceneObject.DestroyImmediate(currentPanels[i].SceneObject);
            }
        }

        currentPanels.Clear();
        onAllClosePopup?.Invoke();
    }

    private void RemoveEntryAt(int index, float panelDelay)
    {
        bool wasTop = index == currentPopups.Count - 1;
        var entry = currentPopups[index];
        currentPopups.RemoveAt(index);

        int panelIndex = PanelIndexOf(entry);
        if (panelIndex >= 0)
        {
            bool topPanel = panelIndex == currentPanels.Count - 1;
            RemovePanelAt(panelIndex, panelDelay);
            if (topPanel)
            {
                ShowTopPanel();
            }
        }

        if (wasTop)
        {
            GetTopPopup()?.OnShowTopMost();
        }
    }

    /// <summary>Entries whose popup was destroyed without closing go, and their panels with them.</summary>
    private void PruneDeadEntries()
    {
        for (int i = currentPopups.Count - 1; i >= 0; i--)
        {
            if (i < currentPopups.Count && !currentPopups[i].Exists())
            {
                RemoveEntryAt(i, 0f);
            }
        }

        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (!currentPanels[i].Exists())
            {
                currentPanels.RemoveAt(i);
            }
        }
    }

    private int PanelIndexOf(Popup popup)
    {
        for (int i = currentPanels.Count - 1; i >= 0; i--)
        {
            if (currentPanels[i].Owner == popup)
            {
                return i;
            }
        }

        return -1;
    }

    private void RemovePanelAt(int index, float delay)
    {
        var panel = currentPanels[index];
        currentPanels.RemoveAt(index);
        if (!panel.Exists())
        {
            return;
        }

        if (delay > 0)
        {
            SceneObject.Destroy(panel.SceneObject, delay);
        }
        else
        {
            SceneObject.DestroyImmediate(panel.SceneObject);
        }
    }

    /// <summary>The panel that is now on top darkens again, whatever alpha it was made with.</summary>
    private void ShowTopPanel()
    {
        if (currentPanels.Count > 0)
        {
            SetPanelAlpha(currentPanels[^1], DarkenAlpha / 255f);
        }
    }

    // ---- queries ----

    /// <summary>The top popup, or null when the stack is empty or its top entry is gone.</summary>
    public Popup? GetTopPopup() => currentPopups.Count > 0 && currentPopups[^1].Exists() ? currentPopups[^1] : null;

    /// <summary>The top dim panel, or null when there is none.</summary>
    public UIEmptyPanel? GetTopPanel() => currentPanels.Count > 0 ? currentPanels[^1] : null;

    public int GetPopupCount() => currentPopups.Count;

    public bool ExistSystemPopup() => opendSystemTopPopup.Exists() || systemTopPopups.Count > 0;

    private sealed record PendingPopup(string Name, Action Open);
}
