/*
 * Finds the interface element under the pointer and turns a press and release on the same
 * Selectable into a click. Canvases enter and leave through Register and Unregister; a hit test
 * sorts the active root canvases back to front, gathers each one's targets in tree order and scans
 * both lists from the end, so the topmost match wins. ProcessPointer acts on that hit and keeps
 * the held element in pressed_ between calls. The sorted and graphics lists are buffers that are
 * refilled on use.
 */
using System.Numerics;

namespace Cubrava.Engine;

/// <summary>The interface side of input: canvases, the hit test, and button clicks.</summary>
public sealed class UiSystem
{
    private readonly GameEngine engine_;
    private readonly List<Canvas> canvases_ = new();
    private readonly List<Canvas> sorted_ = new();
    private readonly List<Graphic> graphics_ = new();
    private int nextIndex_;
    private long hitFrame_ = -1;
    private Graphic? hit_;
    private Selectable? pressed_;
    /// <summary>
    /// Raised when a canvas is added or removed, which makes HitTest search again within the same
    /// frame; CanvasesInDrawOrder sorts whether or not it is set.
    /// </summary>
    private bool sortDirty_ = true;

    internal UiSystem(GameEngine engine) => engine_ = engine;

    public IReadOnlyList<Canvas> Canvases => canvases_;

    internal int Register(Canvas c)
    {
        canvases_.Add(c);
        sortDirty_ = true;
        // The counter only grows, so unregistering a canvas does not free its number for another.
        return nextIndex_++;
    }

    internal void Unregister(Canvas c)
    {
        canvases_.Remove(c);
        sortDirty_ = true;
    }

    internal void FitCanvases()
    {
        for (int i = 0; i < canvases_.Count; i++)
        {
            if (canvases_[i].IsAlive)
            {
                canvases_[i].Fit();
            }
        }
    }

    /// <summary>Active root canvases, back to front: by layer and order, overlay canvases last.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        // Callers receive this very list, so the next call rewrites an order they still hold.
        sorted_.Clear();
        for (int i = 0; i < canvases_.Count; i++)
        {
            var c = canvases_[i];
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                sorted_.Add(c);
            }
        }

        sorted_.Sort(static (a, b) =>
        {
            // Mode is compared before layer: an overlay canvas on layer 0 still sorts after a
            // non-overlay one on layer 5.
            int ka = a.Mode == CanvasMode.Overlay ? 1 : 0;
            int kb = b.Mode == CanvasMode.Overlay ? 1 : 0;
            if (ka != kb)
            {
                return ka.CompareTo(kb);
            }

            int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            if (c != 0)
            {
                return c;
            }

            c = a.SortingOrder.CompareTo(b.SortingOrder);
            // List.Sort is not stable, so the creation index settles ties and keeps equal canvases
            // from swapping places.
            return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
        });
        sortDirty_ = false;
        return sorted_;
    }

    public bool IsPointerOverUI => HitTest() != null;

    /// <summary>The topmost interface element that takes hits under the pointer, or null.</summary>
    public Graphic? HitTest()
    {
        if (hitFrame_ == engine_.Time.FrameCount && !sortDirty_)
        {
            // If the cached element has died since the search, the answer is null for now; what
            // lay beneath it is not looked for.
            return hit_ is { IsAlive: true } ? hit_ : null;
        }

        hitFrame_ = engine_.Time.FrameCount;
        hit_ = HitTestAt(engine_.Input.PointerPosition);
        return hit_;
    }

    public Graphic? HitTestAt(Vector2 screen)
    {
        var world = engine_.ScreenToWorld(screen);
        var order = CanvasesInDrawOrder();
        for (int c = order.Count - 1; c >= 0; c--)
        {
            graphics_.Clear();
            CollectTargets(order[c].SceneObject, graphics_);
            for (int i = graphics_.Count - 1; i >= 0; i--)
            {
                var g = graphics_[i];
                var rect = g.Rect;
                if (rect != null && rect.ContainsWorld(world))
                {
                    return g;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Adds a parent before its children and earlier siblings before later ones: P with children A
    /// and B gives P, A, B, which the caller tests as B, A, P. An inactive object or a group that
    /// does not block raycasts drops its whole subtree.
    /// </summary>
    private static void CollectTargets(SceneObject o, List<Graphic> list)
    {
        if (!o.ActiveSelf || !o.IsAlive)
        {
            return;
        }

        var group = o.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts)
        {
            return;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { RaycastTarget: true, Enabled: true } g)
            {
                list.Add(g);
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTargets(children[i], list);
        }
    }

    internal void ProcessPointer()
    {
        var input = engine_.Input;
        if (!input.PointerPressed && !input.PointerReleased)
        {
            return;
        }

        var hit = HitTest();
        // The hit may be a child graphic, such as a label, so the Selectable is sought up the
        // hierarchy.
        var target = hit?.SceneObject.GetComponentInParent<Selectable>();
        if (input.PointerPressed)
        {
            if (pressed_ != null)
            {
                pressed_.IsPressed = false;
            }

            pressed_ = target != null && target.IsInteractableInHierarchy() ? target : null;
            if (pressed_ != null)
            {
                pressed_.IsPressed = true;
            }
        }

        // Handled after the press, so both arriving in one call still make a click.
        if (input.PointerReleased)
        {
            var p = pressed_;
            pressed_ = null;
            if (p != null)
            {
                p.IsPressed = false;
                // Releasing over another element cancels the click, as does becoming
                // non-interactable while held.
                if (p == target && p.IsInteractableInHierarchy())
                {
                    p.Click();
                }
            }
        }
    }

    /// <summary>Clicks a selectable as a player would (tests and keyboard shortcuts).</summary>
    public static void Click(Selectable s)
    {
        if (s.IsInteractableInHierarchy())
        {
            s.Click();
        }
    }
}
