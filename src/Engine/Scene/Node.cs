using System.Numerics;

namespace MahjongTamberlo.Engine;

/// <summary>
/// A rectangle in the scene tree. Positions are in reference units of the canvas with Y up; a node's local space
/// has its origin at its pivot. Children are drawn after (on top of) their parent, in child order.
/// </summary>
public class Node
{
    private static readonly IReadOnlyList<Node> NoChildren = Array.Empty<Node>();

    private Node? parent;
    private List<Node>? children;
    internal readonly List<Component> components = new(2);

    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool destroyed;

    private Vec2 anchorMin = Vec2.Half, anchorMax = Vec2.Half, pivot = Vec2.Half;
    private Vec2 anchoredPosition, sizeDelta = new(100, 100);
    private Vec3 localScale = Vec3.One;
    private float localRotation, localZ;

    // Cached layout: when a node is dirty, so is every descendant, so one flag check is enough.
    private bool dirty = true;
    private Rect rect;
    private Matrix3x2 world;

    internal Canvas? ownerCanvas; // set on the canvas root only

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }

    public override string ToString() => Name;

    /// <summary>True when the node exists and has not been destroyed.</summary>
    public static bool IsAlive(Node? n) => n is not null && !n.destroyed;

    public bool IsDestroyed => destroyed;

    // ---------------------------------------------------------------- hierarchy

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children ?? NoChildren;
    public int ChildCount => children?.Count ?? 0;
    public Node GetChild(int index) => Children[index];

    /// <summary>The top of this node's tree.</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent is not null) n = n.parent;
            return n;
        }
    }

    /// <summary>The canvas this node is shown on, or null while it is detached.</summary>
    public Canvas? Canvas => Root.ownerCanvas;

    public void AddChild(Node child) => child.SetParent(this);

    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (destroyed) return;
        if (newParent is not null && newParent.destroyed) throw new InvalidOperationException($"Cannot parent '{Name}' to destroyed node '{newParent.Name}'.");
        if (ReferenceEquals(newParent, parent)) return;
        if (ownerCanvas is not null) throw new InvalidOperationException("The canvas root cannot be re-parented.");
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' under itself.");

        Vec2 keepPos = default;
        Vec2 keepScale = default;
        if (worldPositionStays)
        {
            keepPos = WorldPosition;
            keepScale = LossyScale;
        }

        parent?.children?.Remove(this);
        parent = newParent;
        if (newParent is not null) (newParent.children ??= new List<Node>(4)).Add(this);
        MarkDirty();

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vec2.One;
            if (ps.X != 0 && ps.Y != 0) localScale = new Vec3(keepScale.X / ps.X, keepScale.Y / ps.Y, localScale.Z);
            MarkDirty();
            WorldPosition = keepPos;
        }

        RefreshActive();
    }

    public int SiblingIndex
    {
        get => parent?.children?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        var list = parent.children;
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
            if (n.children is not null)
                foreach (var c in n.children)
                    if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>Depth-first search of all descendants (not this node) for a name, inactive nodes included.</summary>
    public Node? FindDeep(string name)
    {
        if (children is null) return null;
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The names from the root down to this node, joined by '/'.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    // ---------------------------------------------------------------- active state

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = activeSelf && (parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        SetActiveInHierarchy(now);
    }

    private void SetActiveInHierarchy(bool value)
    {
        activeInHierarchy = value;
        // Components of this node first, then children: parents wake before their children.
        for (int i = 0; i < components.Count; i++) components[i].RefreshLive(nodeDeactivated: !value);
        if (children is null) return;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            bool childNow = c.activeSelf && value;
            if (childNow == c.activeInHierarchy) continue;
            c.SetActiveInHierarchy(childNow);
            // An OnEnable or OnDisable that moved or destroyed children shifts the list: start again, as the
            // children already done are left as they are.
            if (children is null) return;
            if (i >= children.Count || !ReferenceEquals(children[i], c)) i = -1;
        }
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>
    /// Destroys the node and its subtree at once: it leaves its parent, its components get OnDisable and OnDestroy,
    /// their routines stop and tweens on these nodes are killed without completing.
    /// </summary>
    public void Destroy()
    {
        if (destroyed) return;
        if (ownerCanvas is not null) throw new InvalidOperationException("The canvas root cannot be destroyed.");
        var loop = EngineLoop.CurrentOrNull;
        if (parent is not null)
        {
            // The parent may be part-way through its own teardown, with its list already let go.
            parent.children?.Remove(this);
            parent = null;
        }
        if (activeInHierarchy) SetActiveInHierarchy(false);
        DestroyTree();
        loop?.Tweens.KillDestroyed();
    }

    private void DestroyTree()
    {
        destroyed = true;
        for (int i = components.Count - 1; i >= 0; i--)
            if (i < components.Count) components[i].DestroyNow(); // an OnDestroy may remove others
        components.Clear();
        if (children is null) return;
        // A child's OnDestroy may destroy a sibling: walk a list nobody else changes any more.
        var kids = children;
        children = null;
        foreach (var c in kids)
        {
            if (!ReferenceEquals(c.parent, this)) continue; // already destroyed, or moved away meanwhile
            c.DestroyTree();
            c.parent = null;
        }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        c.RefreshLive(nodeDeactivated: false);
        return c;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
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
        if (children is null) return null;
        foreach (var c in children)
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
            foreach (var c in n.components)
                if (c is T t) list.Add(t);
            if (n.children is null) return;
            foreach (var ch in n.children) Collect(ch, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- rect transform

    // Layouts and animations write the same values frame after frame; an unchanged value keeps the subtree's
    // cached transforms.
    public Vec2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; MarkDirty(); } }
    public Vec2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; MarkDirty(); } }
    public Vec2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; MarkDirty(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vec2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; MarkDirty(); } }

    /// <summary>Size added to the span of the anchors (equals the size when both anchors coincide).</summary>
    public Vec2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; MarkDirty(); } }

    public Vec3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkDirty(); } }

    /// <summary>Rotation about Z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set { if (localRotation == value) return; localRotation = value; MarkDirty(); } }

    /// <summary>Sets anchors and keeps nothing else: convenient for stretch-to-parent set-ups.</summary>
    public void SetAnchors(Vec2 min, Vec2 max) { anchorMin = min; anchorMax = max; MarkDirty(); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vec2 OffsetMin
    {
        get => anchoredPosition - Vec2.Scale(sizeDelta, pivot);
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += Vec2.Scale(d, Vec2.One - pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vec2 OffsetMax
    {
        get => anchoredPosition + Vec2.Scale(sizeDelta, Vec2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += Vec2.Scale(d, pivot);
            MarkDirty();
        }
    }

    /// <summary>The node's rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect { get { Clean(); return rect; } }

    public Vec2 Size => Rect.Size;

    /// <summary>Sets the size for the current anchors (changes SizeDelta).</summary>
    public void SetSize(Vec2 size)
    {
        var span = ParentSize;
        SizeDelta = new Vec2(size.X - span.X * (anchorMax.X - anchorMin.X), size.Y - span.Y * (anchorMax.Y - anchorMin.Y));
    }

    private Vec2 ParentSize => parent is null ? Vec2.Zero : parent.Rect.Size;

    /// <summary>The pivot's position in the parent's space (Z carried for code written against 3D transforms).</summary>
    public Vec3 LocalPosition
    {
        get { var p = AnchorReference() + anchoredPosition; return new Vec3(p.X, p.Y, localZ); }
        set
        {
            anchoredPosition = new Vec2(value.X, value.Y) - AnchorReference();
            localZ = value.Z;
            MarkDirty();
        }
    }

    // The point in parent space that AnchoredPosition is measured from.
    private Vec2 AnchorReference()
    {
        if (parent is null) return Vec2.Zero;
        var pr = parent.Rect;
        var a = anchorMin + Vec2.Scale(anchorMax - anchorMin, pivot);
        return new Vec2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    /// <summary>Maps this node's local space to screen pixels (origin top-left, Y down).</summary>
    public Matrix3x2 LocalToScreenMatrix { get { Clean(); return world; } }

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
            var inParent = parent is null ? value : parent.ScreenToLocal(value);
            if (parent is null && ownerCanvas is null) inParent = value;
            LocalPosition = new Vec3(inParent.X, inParent.Y, localZ);
        }
    }

    /// <summary>Product of the scales up the tree (not including the canvas scale factor).</summary>
    public Vec2 LossyScale
    {
        get
        {
            float x = 1, y = 1;
            for (var n = this; n is not null; n = n.parent) { x *= n.localScale.X; y *= n.localScale.Y; }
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
        if (dirty) return;
        dirty = true;
        if (children is null) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Clean()
    {
        if (!dirty) return;
        Vec2 size;
        Matrix3x2 parentWorld;
        if (parent is not null)
        {
            var ps = parent.Rect.Size;
            size = new Vec2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
            parentWorld = parent.LocalToScreenMatrix;
        }
        else
        {
            size = sizeDelta;
            parentWorld = ownerCanvas?.RootToScreen(new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y)) ?? Matrix3x2.Identity;
        }
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (ownerCanvas is not null)
        {
            world = parentWorld;
        }
        else
        {
            var pos = AnchorReference() + anchoredPosition;
            var local = Matrix3x2.CreateScale(localScale.X, localScale.Y);
            if (localRotation != 0) local *= Matrix3x2.CreateRotation(localRotation * Mathf.Deg2Rad);
            local *= Matrix3x2.CreateTranslation(pos.X, pos.Y);
            world = local * parentWorld;
        }
        dirty = false;
    }
}
