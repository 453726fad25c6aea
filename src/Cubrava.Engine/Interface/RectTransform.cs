using System.Numerics;

namespace Cubrava.Engine;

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
                Log.Exception(ex, $"Size-change handler on '{Name}' failed");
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
