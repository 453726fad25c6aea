using System.Numerics;

namespace Cubrava.Engine;

public enum CanvasMode
{
    /// <summary>Fills the screen, follows the main camera, drawn in its sorting place.</summary>
    ScreenSpace,

    /// <summary>Fills the screen and draws above everything in world space.</summary>
    Overlay,

    /// <summary>Placed by its own transform and rect size.</summary>
    World,
}

/// <summary>
/// A root of interface elements. Canvas units are reference pixels: the scaler fits the 1080 by
/// 1920 reference to the screen, and at 16:9 one world unit is 100 canvas units.
/// </summary>
public sealed class Canvas : Component, ISorted
{
    private string layer_ = "UI";

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public string SortingLayerName
    {
        get => layer_;
        set
        {
            layer_ = value;
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int SortingLayerIndex { get; private set; } = SortingLayers.IndexOf("UI");

    public int SortingOrder { get; set; }

    internal int CreationIndex { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 0.5f;

    public RectTransform Rect { get; private set; } = null!;

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        CreationIndex = Engine.Ui.Register(this);
        Fit();
    }

    protected internal override void OnDestroy() => Engine.Ui.Unregister(this);

    public bool IsRoot => SceneObject.Parent == null || SceneObject.Parent.GetComponentInParent<Canvas>() == null;

    internal static void UpdateAll(Engine engine) => engine.Ui.FitCanvases();

    internal void Fit()
    {
        if (Mode == CanvasMode.World || !IsRoot)
        {
            return;
        }

        var sw = (float)Engine.Screen.Width;
        var sh = (float)Engine.Screen.Height;
        var logW = MathF.Log2(sw / ReferenceResolution.X);
        var logH = MathF.Log2(sh / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2, MathUtil.Lerp(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight)));
        var cam = Engine.MainCamera;
        var k = cam != null && cam.IsAlive ? ScaleFactor / cam.PixelsPerUnit : 0.01f;
        var camPos = cam != null && cam.IsAlive ? cam.SceneObject.Position : Vector3.Zero;
        // In world terms, so a canvas kept under a plain holder object still covers the screen.
        var parent = SceneObject.Parent;
        var ps = parent?.LossyScale ?? Vector3.One;
        SceneObject.Position = new Vector3(camPos.X, camPos.Y, parent?.Position.Z ?? 0);
        SceneObject.Rotation = 0;
        SceneObject.LocalScale = new Vector3(ps.X == 0 ? k : k / ps.X, ps.Y == 0 ? k : k / ps.Y, 1);
        Rect.SetRootSize(new Vector2(sw / ScaleFactor, sh / ScaleFactor));
    }

    /// <summary>Converts a screen pixel (y down) to this canvas's local units (origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var world = Engine.ScreenToWorld(screen);
        return SceneObject.InverseTransformPoint(world).XY();
    }
}

/// <summary>
/// Layout rectangle of an interface element: anchors in the parent's rect, a pivot, a size delta
/// and an anchored position. It keeps its object's local position in step, so interface elements
/// have true world positions.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin_ = new(0.5f, 0.5f);
    private Vector2 anchorMax_ = new(0.5f, 0.5f);
    private Vector2 pivot_ = new(0.5f, 0.5f);
    private Vector2 sizeDelta_ = new(100, 100);
    private Vector2 anchorRef_;
    private Vector2 size_;
    private bool isRoot_;

    /// <summary>Raised when this rect's size changes.</summary>
    public event Action<RectTransform>? SizeChanged;

    protected internal override void OnCreate()
    {
        anchorRef_ = ComputeAnchorRef();
        size_ = ComputeSize();

        // Children given their rects first are measured against this one from now on.
        RelayoutChildren();
    }

    public Vector2 AnchorMin
    {
        get => anchorMin_;
        set
        {
            var ap = AnchoredPosition;
            anchorMin_ = value;
            Relayout(ap);
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax_;
        set
        {
            var ap = AnchoredPosition;
            anchorMax_ = value;
            Relayout(ap);
        }
    }

    public Vector2 Pivot
    {
        get => pivot_;
        set
        {
            var ap = AnchoredPosition;
            var changed = pivot_ != value;
            pivot_ = value;
            Relayout(ap);
            if (changed)
            {
                // The children's anchors are measured from this rect's pivot.
                RelayoutChildren();
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta_;
        set
        {
            var ap = AnchoredPosition;
            sizeDelta_ = value;
            Relayout(ap);
        }
    }

    public Vector2 AnchoredPosition
    {
        get => SceneObject.LocalPosition.XY() - anchorRef_;
        set
        {
            var z = SceneObject.LocalPosition.Z;
            SceneObject.LocalPosition = new Vector3(anchorRef_ + value, z);
        }
    }

    /// <summary>Lower-left corner relative to the anchors' lower-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta_ * pivot_;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta_ * (Vector2.One - pivot_);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rect's size in its own units.</summary>
    public Vector2 Size => size_;

    /// <summary>The rect in local units, relative to the pivot.</summary>
    public Rect Rect => new(-pivot_.X * size_.X, -pivot_.Y * size_.Y, size_.X, size_.Y);

    /// <summary>Sets anchors, pivot, size delta and anchored position at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        anchorMin_ = anchorMin;
        anchorMax_ = anchorMax;
        sizeDelta_ = sizeDelta;
        var pivotChanged = false;
        if (pivot.HasValue)
        {
            pivotChanged = pivot_ != pivot.Value;
            pivot_ = pivot.Value;
        }

        Relayout(anchoredPosition);
        if (pivotChanged)
        {
            RelayoutChildren();
        }

        return this;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parent = ParentSize();
        var d = sizeDelta_;
        if (horizontal)
        {
            d.X = size - parent.X * (anchorMax_.X - anchorMin_.X);
        }
        else
        {
            d.Y = size - parent.Y * (anchorMax_.Y - anchorMin_.Y);
        }

        SizeDelta = d;
    }

    /// <summary>World-space corners of the rect: lower-left and upper-right (rotation ignored).</summary>
    public (Vector3 Min, Vector3 Max) WorldCorners()
    {
        var r = Rect;
        var a = SceneObject.TransformPoint(new Vector3(r.X, r.Y, 0));
        var b = SceneObject.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    public bool ContainsWorld(Vector3 world)
    {
        var (min, max) = WorldCorners();
        return world.X >= min.X && world.X <= max.X && world.Y >= min.Y && world.Y <= max.Y;
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta_ = max - min;
        Relayout(min + sizeDelta_ * pivot_);
    }

    private void Relayout(Vector2 anchoredPosition)
    {
        anchorRef_ = ComputeAnchorRef();
        AnchoredPosition = anchoredPosition;
        UpdateSize();
    }

    internal void SetRootSize(Vector2 size)
    {
        isRoot_ = true;
        anchorRef_ = Vector2.Zero;
        if (size_ != size)
        {
            size_ = size;
            sizeDelta_ = size;
            OnSizeChanged();
        }
    }

    internal void OnParentChanged(bool worldPositionStays)
    {
        if (isRoot_)
        {
            return;
        }

        if (worldPositionStays)
        {
            // The object keeps its place in the world; only its anchored position is measured anew.
            anchorRef_ = ComputeAnchorRef();
            UpdateSize();
            return;
        }

        // A copy placed under a new parent keeps its layout (anchors, size, anchored position).
        var ap = AnchoredPosition;
        Relayout(ap);
    }

    private void OnParentRectChanged()
    {
        var ap = AnchoredPosition;
        Relayout(ap);
    }

    private void UpdateSize()
    {
        var s = isRoot_ ? size_ : ComputeSize();
        if (s != size_)
        {
            size_ = s;
            OnSizeChanged();
        }
    }

    private void OnSizeChanged()
    {
        RelayoutChildren();
        var handlers = SizeChanged;
        if (handlers != null)
        {
            try
            {
                handlers(this);
            }
            catch (Exception ex)
            {
                Log.Error($"Size-change handler on '{Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void RelayoutChildren()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.OnParentRectChanged();
        }
    }

    private RectTransform? ParentRect() => SceneObject.Parent?.GetComponent<RectTransform>();

    private Vector2 ParentSize() => ParentRect()?.size_ ?? Vector2.Zero;

    private Vector2 ComputeSize() => ParentSize() * (anchorMax_ - anchorMin_) + sizeDelta_;

    private Vector2 ComputeAnchorRef()
    {
        var p = ParentRect();
        if (p == null)
        {
            return Vector2.Zero;
        }

        var pr = p.Rect;
        var min = new Vector2(pr.X, pr.Y) + p.size_ * anchorMin_;
        var max = new Vector2(pr.X, pr.Y) + p.size_ * anchorMax_;
        return min + (max - min) * pivot_;
    }
}

/// <summary>Fades and blocks a group of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Something an interface element draws; it can take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    public MaterialEffect Effect => Material?.Effect ?? MaterialEffect.Normal;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>An interface image: a sprite (or a plain colour) over its rect, with a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>For horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 top, clockwise.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A text label. Under a canvas it lays out in its rect; in world space it sorts like a sprite.</summary>
public sealed class Label : Graphic, ISorted
{
    private string layer_ = "Default";

    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Size in the object's local units (canvas units under a canvas).</summary>
    public float FontSize { get; set; } = 48;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; } = true;

    /// <summary>Shrinks the text to fit its rect's width.</summary>
    public bool AutoSize { get; set; } = true;

    public Color? OutlineColor { get; set; }

    public string SortingLayerName
    {
        get => layer_;
        set
        {
            layer_ = value;
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int SortingLayerIndex { get; private set; }

    public int SortingOrder { get; set; }
}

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

public sealed class Button : Selectable
{
    public EngineEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}

public sealed class Toggle : Selectable
{
    private bool isOn_;

    public EngineEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown when on, hidden when off.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn_;
        set
        {
            if (isOn_ == value)
            {
                return;
            }

            isOn_ = value;
            Checkmark?.SetActive(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn_ = value;
        Checkmark?.SetActive(value);
    }

    internal override void Click() => IsOn = !IsOn;
}
