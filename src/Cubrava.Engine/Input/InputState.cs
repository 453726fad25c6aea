using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// Pointer and keys as the host (or a test) last reported them; edges (pressed, released this
/// frame) are worked out at the start of each step.
/// </summary>
public sealed class InputState
{
    private bool rawHeld_;
    private bool rawBack_;
    private bool wasHeld_;
    private bool wasBack_;
    private bool pressLatched_;
    private bool releaseLatched_;
    private bool backLatched_;

    /// <summary>Pointer position in screen pixels, y down from the top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>Touches in progress: 1 while the pointer is held (or pressed or released this frame), else 0.</summary>
    public int TouchCount => PointerHeld || PointerPressed || PointerReleased ? 1 : 0;

    public Vector2 FirstTouchPosition => PointerPosition;

    /// <summary>Host side: the pointer's current state. A press and release between two steps both count.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        if (held && !rawHeld_)
        {
            pressLatched_ = true;
        }

        if (!held && rawHeld_)
        {
            releaseLatched_ = true;
        }

        rawHeld_ = held;
    }

    public void SetPointerPosition(Vector2 screenPosition) => PointerPosition = screenPosition;

    /// <summary>Host side: the back key's state.</summary>
    public void SetBack(bool down)
    {
        if (down && !rawBack_)
        {
            backLatched_ = true;
        }

        rawBack_ = down;
    }

    internal void BeginFrame()
    {
        PointerPressed = pressLatched_ || (rawHeld_ && !wasHeld_);
        PointerReleased = releaseLatched_ || (!rawHeld_ && wasHeld_ && !PointerPressed);
        PointerHeld = rawHeld_;
        BackPressed = backLatched_ || (rawBack_ && !wasBack_);
        pressLatched_ = false;
        releaseLatched_ = false;
        backLatched_ = false;
        wasHeld_ = rawHeld_;
        wasBack_ = rawBack_;
    }
}

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerHeld => S.PointerHeld;

    public static bool PointerPressed => S.PointerPressed;

    public static bool PointerReleased => S.PointerReleased;

    public static bool BackPressed => S.BackPressed;

    public static int TouchCount => S.TouchCount;

    /// <summary>True when the pointer is over an interface element that takes hits.</summary>
    public static bool IsPointerOverUI => Engine.Current.Ui.IsPointerOverUI;
}

/// <summary>The interface side of input: canvases, the hit test, and button clicks.</summary>
public sealed class UiSystem
{
    private readonly Engine engine_;
    private readonly List<Canvas> canvases_ = new();
    private readonly List<Canvas> sorted_ = new();
    private readonly List<Graphic> graphics_ = new();
    private int nextIndex_;
    private long hitFrame_ = -1;
    private Graphic? hit_;
    private Selectable? pressed_;
    private bool sortDirty_ = true;

    internal UiSystem(Engine engine) => engine_ = engine;

    public IReadOnlyList<Canvas> Canvases => canvases_;

    internal int Register(Canvas c)
    {
        canvases_.Add(c);
        sortDirty_ = true;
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

        if (input.PointerReleased)
        {
            var p = pressed_;
            pressed_ = null;
            if (p != null)
            {
                p.IsPressed = false;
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
