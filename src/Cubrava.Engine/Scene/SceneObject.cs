using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a place in the hierarchy, a 2D transform
/// (position, rotation about z, scale) and components. A destroyed object reads as absent
/// (<see cref="IsAlive"/> false); use <see cref="SceneObjectExtensions.Exists(SceneObject?)"/> on
/// references that may be null or dead.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children_ = new();
    private readonly List<Component> components_ = new();
    private SceneObject? parent_;
    private bool activeSelf_ = true;
    private Vector3 localPosition_;
    private float localRotation_;
    private Vector3 localScale_ = Vector3.One;

    // Where this object last stood among its parent's children. A removal looks there first and then
    // before it (siblings ahead of it may have left since), so that taking copies out of the thousands
    // parked under one object does not search the whole list each time.
    private int siblingHint_;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Engine = GameEngine.Current;
        Name = name;
        Engine.AddRoot(this);
        if (parent != null)
        {
            SetParent(parent, false);
        }
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool IsAlive { get; private set; } = true;

    internal bool DestroyQueued { get; set; }

    /// <summary>Kept across scene loads (only meaningful on a root object).</summary>
    public bool KeepAcrossScenes { get; set; }

    public SceneObject? Parent => parent_;

    public IReadOnlyList<SceneObject> Children => children_;

    public int ChildCount => children_.Count;

    public SceneObject GetChild(int index) => children_[index];

    public IReadOnlyList<Component> Components => components_;

    /// <summary>
    /// Changes whenever a direct child is shown or hidden (its own flag), comes or goes: a cheap
    /// way to know that nothing among the children moved since last looked.
    /// </summary>
    public int ChildrenVersion { get; private set; }

    /// <summary>Endless tween loops set aside while the object is hidden; null until one is.</summary>
    internal List<Tween>? ParkedTweens { get; set; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent_ != null)
            {
                o = o.parent_;
            }

            return o;
        }
    }

    // ---- activity ----

    public bool ActiveSelf => activeSelf_;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent_)
            {
                if (!o.activeSelf_)
                {
                    return false;
                }
            }

            return IsAlive;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf_ == active || !IsAlive)
        {
            return;
        }

        var parentActive = parent_ == null || parent_.ActiveInHierarchy;
        activeSelf_ = active;
        if (parent_ != null)
        {
            parent_.ChildrenVersion++;
        }

        if (parentActive)
        {
            PropagateActive(active);
        }
    }

    private void PropagateActive(bool active)
    {
        // Only objects whose effective state changes are visited: an inactive child stays inactive.
        if (active && ParkedTweens is { Count: > 0 })
        {
            Engine.Tweens.Unpark(this);
        }

        for (int i = 0; i < components_.Count; i++)
        {
            var c = components_[i];
            if (c.Enabled && c.IsAliveInternal)
            {
                if (active)
                {
                    Engine.RunEnable(c);
                }
                else
                {
                    Engine.RunDisable(c);
                }
            }
        }

        for (int i = 0; i < children_.Count; i++)
        {
            var ch = children_[i];
            if (ch.activeSelf_ && ch.IsAlive)
            {
                ch.PropagateActive(active);
            }
        }
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == parent_)
        {
            return;
        }

        if (!IsAlive || (parent != null && !parent.IsAlive))
        {
            // A destroyed object stays out of the scene; one placed under a destroyed parent would vanish unseen.
            Log.Warning($"SetParent ignored: '{Name}' or its new parent '{parent?.Name}' is destroyed");
            return;
        }

        for (var p = parent; p != null; p = p.parent_)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant");
            }
        }

        var wasActive = ActiveInHierarchy;
        Vector3 worldPos = default;
        float worldRot = 0;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (parent_ != null)
        {
            parent_.RemoveChild(this);
            parent_.ChildrenVersion++;
        }
        else
        {
            Engine.RemoveRoot(this);
        }

        parent_ = parent;
        if (parent != null)
        {
            siblingHint_ = parent.children_.Count;
            parent.children_.Add(this);
            parent.ChildrenVersion++;
        }
        else
        {
            Engine.AddRoot(this);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale_ = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && activeSelf_)
        {
            PropagateActive(isActive);
        }

        GetComponent<RectTransform>()?.OnParentChanged(worldPositionStays);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private void RemoveChild(SceneObject child)
    {
        var list = children_;
        int i = Math.Min(child.siblingHint_, list.Count - 1);
        while (i >= 0 && !ReferenceEquals(list[i], child))
        {
            i--;
        }

        if (i < 0)
        {
            // Moved up by a sibling put in ahead of it.
            i = list.IndexOf(child);
        }

        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    public int SiblingIndex => parent_ != null ? parent_.children_.IndexOf(this) : Engine.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (parent_ == null)
        {
            return;
        }

        parent_.RemoveChild(this);
        siblingHint_ = Math.Clamp(index, 0, parent_.children_.Count);
        parent_.children_.Insert(siblingHint_, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'; inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        // Walks the path in place: lookups made every frame allocate nothing.
        var o = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            for (int i = 0; i < o.children_.Count; i++)
            {
                var ch = o.children_[i];
                if (ch.IsAlive && part.SequenceEqual(ch.Name))
                {
                    next = ch;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            o = next;
            if (slash < 0)
            {
                return o;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant (depth first, inactive ones included) with the exact name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < children_.Count; i++)
        {
            var ch = children_[i];
            if (!ch.IsAlive)
            {
                continue;
            }

            if (ch.Name == name)
            {
                return ch;
            }

            var found = ch.FindDescendant(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every descendant, depth first, inactive ones included (not this object).</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        for (int i = 0; i < children_.Count; i++)
        {
            var ch = children_[i];
            if (!ch.IsAlive)
            {
                continue;
            }

            yield return ch;
            foreach (var d in ch.Descendants())
            {
                yield return d;
            }
        }
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition_;
        set => localPosition_ = value;
    }

    /// <summary>Rotation about z in degrees, relative to the parent (positive turns counter-clockwise).</summary>
    public float LocalRotation
    {
        get => localRotation_;
        set => localRotation_ = value;
    }

    public Vector3 LocalScale
    {
        get => localScale_;
        set => localScale_ = value;
    }

    public Vector3 Position
    {
        get => parent_ == null ? localPosition_ : parent_.TransformPoint(localPosition_);
        set => localPosition_ = parent_ == null ? value : parent_.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => parent_ == null ? localRotation_ : parent_.Rotation + localRotation_;
        set => localRotation_ = parent_ == null ? value : value - parent_.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale_;
            for (var p = parent_; p != null; p = p.parent_)
            {
                s *= p.localScale_;
            }

            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var o = this;
        var p = local;
        while (o != null)
        {
            var xy = MathUtil.Rotate(new Vector2(p.X * o.localScale_.X, p.Y * o.localScale_.Y), o.localRotation_);
            p = new Vector3(xy.X + o.localPosition_.X, xy.Y + o.localPosition_.Y, p.Z * o.localScale_.Z + o.localPosition_.Z);
            o = o.parent_;
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent_ == null ? world : parent_.InverseTransformPoint(world);
        var xy = MathUtil.Rotate(new Vector2(p.X - localPosition_.X, p.Y - localPosition_.Y), -localRotation_);
        return new Vector3(Div(xy.X, localScale_.X), Div(xy.Y, localScale_.Y), Div(p.Z - localPosition_.Z, localScale_.Z));
    }

    // ---- components ----

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation hook.</summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        }

        c.SceneObject = this;
        components_.Add(c);
        Engine.RegisterComponent(c);
    }

    internal void RemoveComponent(Component c) => components_.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components_.Count; i++)
        {
            if (components_[i] is T t && components_[i].IsAliveInternal)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < components_.Count; i++)
        {
            if (components_[i] is T t && components_[i].IsAliveInternal)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < children_.Count; i++)
        {
            var ch = children_[i];
            if (!ch.IsAlive || (!includeInactive && !ch.activeSelf_))
            {
                continue;
            }

            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null)
        where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy)
        {
            return results;
        }

        Collect(this, includeInactive, results);
        return results;

        static void Collect(SceneObject o, bool inactive, List<T> list)
        {
            o.GetComponents(list);
            for (int i = 0; i < o.children_.Count; i++)
            {
                var ch = o.children_[i];
                if (ch.IsAlive && (inactive || ch.activeSelf_))
                {
                    Collect(ch, inactive, list);
                }
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.parent_)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is { IsAlive: true })
        {
            obj.Engine.QueueDestroy(obj, delay);
        }
    }

    /// <summary>Destroys the object now: hooks run, children go, every reference reads it as absent.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is { IsAlive: true })
        {
            obj.Engine.DestroyNow(obj);
        }
    }

    public void Destroy(float delay = 0f) => Destroy(this, delay);

    internal void TearDown()
    {
        // The caller has already run the disable hooks; destroy hooks run parent first.
        if (ParkedTweens is { Count: > 0 })
        {
            Engine.Tweens.DropParked(this);
        }

        for (int i = 0; i < components_.Count; i++)
        {
            Engine.RunDestroy(components_[i]);
        }

        for (int i = children_.Count - 1; i >= 0; i--)
        {
            if (i < children_.Count)
            {
                children_[i].TearDown();
            }
        }

        IsAlive = false;
        children_.Clear();
    }

    internal void DetachForDestroy()
    {
        if (parent_ != null)
        {
            parent_.RemoveChild(this);
            parent_.ChildrenVersion++;
            parent_ = null;
        }
        else
        {
            Engine.RemoveRoot(this);
        }
    }

    public override string ToString() => $"{Name}{(IsAlive ? "" : " (destroyed)")}";
}
