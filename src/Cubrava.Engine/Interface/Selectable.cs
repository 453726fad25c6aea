namespace Cubrava.Engine;

/// <summary>Base of pressable elements.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer holds this element down (the host draws it pressed).</summary>
    public bool IsPressed { get; internal set; }

    internal abstract void Click();

    public bool IsInteractableInHierarchy()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }
}
