using System.Numerics;

namespace GameEngine;

/// <summary>
/// A rectangle in the scene tree. Positions are in reference units of the canvas with Y up; a node's local space
/// has its origin at its pivot. Children are drawn after (on top of) their parent, in child order.
/// </summary>
public class Node
{
    private static readonly IReadOnlyList<Node> NoChildren = Array.Empty<Node>();

    private Node? _parent;
    private List<Node>? _children;
    internal readonly List<Component> _components = new(2);

    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _destroyed;

    private Vec2 _anchorMin = Vec2.Half, _anchorMax = Vec2.Half, _pivot = Vec2.Half;
    private Vec2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vec3 _localScale = Vec3.One;
    private float _localRotation, _localZ;

    // Cached layout: when a node is dirty, so is every descendant, so one flag check is enough.
    private bool _dirty = true;
    private Rect _rect;
    private Matrix3x2 _world;

    internal Canvas? ownerCanvas; // set on the canvas root only

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }

    public override string ToString() => Name;

    /// <summary>True when the node exists and has not been destroyed.</summary>
    public static bool IsAlive(Node? n) => n is not null && !n._destroyed;

    public bool IsDestroyed => _destroyed;

    // ---------------------------------------------------------------- hierarchy

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children ?? NoChildren;
    public int ChildCount => _children?.Count ?? 0;
    public Node GetChild(int index) => Children[index];

    /// <summary>The top of this node's tree.</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    /// <summary>The canvas this node is shown on, or null while it is detached.</summary>
    public Canvas? Canvas => Root.ownerCanvas;

    public void AddChild(Node child) => child.SetParent(this);

    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (_destroyed) return;
        if (newParent is not null && newParent._destroyed) throw new InvalidOperationException($"Cannot parent '{Name}' to destroyed node '{newParent.Name}'.");
        if (ReferenceEquals(newParent, _parent)) return;
        if (ownerCanvas is not null) throw new InvalidOperationException("The canvas root cannot be re-parented.");
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' under itself.");

        Vec2 keepPos = default;
        Vec2 keepScale = default;
        if (worldPositionStays)
        {
            keepPos = WorldPosition;
            keepScale = LossyScale;
        }

        _parent?._children?.Remove(this);
        _parent = newParent;
        if (newParent is not null) (newParent._children ??= new List<Node>(4)).Add(this);
        MarkDirty();

        if (worldPositionStays)
        {
            var ps = _parent?.LossyScale ?? Vec2.One;
            if (ps.X != 0 && ps.Y != 0) _localScale = new Vec3(keepScale.X / ps.X, keepScale.Y / ps.Y, _localScale.Z);
            MarkDirty();
            WorldPosition = keepPos;
        }

        RefreshActive();
    }

    public int SiblingIndex
    {
        get => _parent?._children?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive nodes included.</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            if (n._children is not null)
                foreach (var c in n._children)
                    if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>Depth-first search of all descendants (not this node) for a name, inactive nodes included.</summary>
    public Node? FindDeep(string name)
    {
        if (_children is null) return null;
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The names from the root down to this node, joined by '/'.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---------------------------------------------------------------- active state

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && (_parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        SetActiveInHierarchy(now);
    }

    private void SetActiveInHierarchy(bool value)
    {
        _activeInHierarchy = value;
        // Components of this node first, then children: parents wake before their children.
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLive(nodeDeactivated: !value);
        if (_children is null) return;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            bool childNow = c._activeSelf && value;
            if (childNow == c._activeInHierarchy) continue;
            c.SetActiveInHierarchy(childNow);
            // An OnEnable or OnDisable that moved or destroyed children shifts the list: start again, as the
            // children already done are left as they are.
            if (_children is null) return;
            if (i >= _children.Count || !ReferenceEquals(_children[i], c)) i = -1;
        }
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>
    /// Destroys the node and its subtree at once: it leaves its parent, its components get OnDisable and OnDestroy,
    /// their routines stop and tweens on these nodes are killed without completing.
    /// </summary>
    public void Destroy()
    {
        if (_destroyed) return;
        if (ownerCanvas is not null) throw new InvalidOperationException("The canvas root cannot be destroyed.");
        var loop = EngineLoop.CurrentOrNull;
        if (_parent is not null)
        {
            // The parent may be part-way through its own teardown, with its list already let go.
            _parent._children?.Remove(this);
            _parent = null;
        }
        if (_activeInHierarchy) SetActiveInHierarchy(false);
        DestroyTree();
        loop?.Tweens.KillDestroyed();
    }

    private void DestroyTree()
    {
        _destroyed = true;
        for (int i = _components.Count - 1; i >= 0; i--)
            if (i < _components.Count) _components[i].DestroyNow(); // an OnDestroy may remove others
        _components.Clear();
        if (_children is null) return;
        // A child's OnDestroy may destroy a sibling: walk a list nobody else changes any more.
        var kids = _children;
        _children = null;
        foreach (var c in kids)
        {
            if (!ReferenceEquals(c._parent, this)) continue; // already destroyed, or moved away meanwhile
            c.DestroyTree();
            c._parent = null;
        }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        c.RefreshLive(nodeDeactivated: false);
        return c;
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>This node first, then descendants depth-first; skips inactive nodes unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        if (_children is null) return null;
        foreach (var c in _children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(Node n, List<T> list, bool inactive)
        {
            if (!inactive && !n.ActiveInHierarchy) return;
            foreach (var c in n._components)
                if (c is T t) list.Add(t);
            if (n._children is null) return;
            foreach (var ch in n._children) Collect(ch, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- rect transform

    // Layouts and animations write the same values frame after frame; an unchanged value keeps the subtree's
    // cached transforms.
    public Vec2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; MarkDirty(); } }
    public Vec2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; MarkDirty(); } }
    public Vec2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; MarkDirty(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vec2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Size added to the span of the anchors (equals the size when both anchors coincide).</summary>
    public Vec2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; MarkDirty(); } }

    public Vec3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; MarkDirty(); } }

    /// <summary>Rotation about Z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; MarkDirty(); } }

    /// <summary>Sets anchors and keeps nothing else: convenient for stretch-to-parent set-ups.</summary>
    public void SetAnchors(Vec2 min, Vec2 max) { _anchorMin = min; _anchorMax = max; MarkDirty(); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vec2 OffsetMin
    {
        get => _anchoredPosition - Vec2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vec2.Scale(d, Vec2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vec2 OffsetMax
    {
        get => _anchoredPosition + Vec2.Scale(_sizeDelta, Vec2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vec2.Scale(d, _pivot);
            MarkDirty();
        }
    }

    /// <summary>The node's rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect { get { Clean(); return _rect; } }

    public Vec2 Size => Rect.Size;

    /// <summary>Sets the size for the current anchors (changes SizeDelta).</summary>
    public void SetSize(Vec2 size)
    {
        var span = ParentSize;
        SizeDelta = new Vec2(size.X - span.X * (_anchorMax.X - _anchorMin.X), size.Y - span.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    private Vec2 ParentSize => _parent is null ? Vec2.Zero : _parent.Rect.Size;

    /// <summary>The pivot's position in the parent's space (Z carried for code written against 3D transforms).</summary>
    public Vec3 LocalPosition
    {
        get { var p = AnchorReference() + _anchoredPosition; return new Vec3(p.X, p.Y, _localZ); }
        set
        {
            _anchoredPosition = new Vec2(value.X, value.Y) - AnchorReference();
            _localZ = value.Z;
            MarkDirty();
        }
    }

    // The point in parent space that AnchoredPosition is measured from.
    private Vec2 AnchorReference()
    {
        if (_parent is null) return Vec2.Zero;
        var pr = _parent.Rect;
        var a = _anchorMin + Vec2.Scale(_anchorMax - _anchorMin, _pivot);
        return new Vec2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    /// <summary>Maps this node's local space to screen pixels (origin top-left, Y down).</summary>
    public Matrix3x2 LocalToScreenMatrix { get { Clean(); return _world; } }

    public Vec2 LocalToScreen(Vec2 local)
    {
        var v = Vector2.Transform(new Vector2(local.X, local.Y), LocalToScreenMatrix);
        return new Vec2(v.X, v.Y);
    }

    public Vec2 ScreenToLocal(Vec2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inv)) return new Vec2(float.NaN, float.NaN);
        var v = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vec2(v.X, v.Y);
    }

    /// <summary>True when a screen point lies inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vec2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The pivot in screen pixels. Setting it moves the node so that its pivot lands there.</summary>
    public Vec2 WorldPosition
    {
        get => LocalToScreen(Vec2.Zero);
        set
        {
            var inParent = _parent is null ? value : _parent.ScreenToLocal(value);
            if (_parent is null && ownerCanvas is null) inParent = value;
            LocalPosition = new Vec3(inParent.X, inParent.Y, _localZ);
        }
    }

    /// <summary>Product of the scales up the tree (not including the canvas scale factor).</summary>
    public Vec2 LossyScale
    {
        get
        {
            float x = 1, y = 1;
            for (var n = this; n is not null; n = n._parent) { x *= n._localScale.X; y *= n._localScale.Y; }
            return new Vec2(x, y);
        }
    }

    /// <summary>The screen rectangle that bounds this node's rectangle.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var r = Rect;
            var a = LocalToScreen(r.Min);
            var b = LocalToScreen(r.Max);
            var c = LocalToScreen(new Vec2(r.XMin, r.YMax));
            var d = LocalToScreen(new Vec2(r.XMax, r.YMin));
            var min = new Vec2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            var max = new Vec2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (_children is null) return;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Clean()
    {
        if (!_dirty) return;
        Vec2 size;
        Matrix3x2 parentWorld;
        if (_parent is not null)
        {
            var ps = _parent.Rect.Size;
            size = new Vec2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
            parentWorld = _parent.LocalToScreenMatrix;
        }
        else
        {
            size = _sizeDelta;
            parentWorld = ownerCanvas?.RootToScreen(new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y)) ?? Matrix3x2.Identity;
        }
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (ownerCanvas is not null)
        {
            _world = parentWorld;
        }
        else
        {
            var pos = AnchorReference() + _anchoredPosition;
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
            if (_localRotation != 0) local *= Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad);
            local *= Matrix3x2.CreateTranslation(pos.X, pos.Y);
            _world = local * parentWorld;
        }
        _dirty = false;
    }
}
