namespace GameEngine;

/// <summary>Inner margins of a layout, in the node's units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static readonly Padding None = new(0f, 0f, 0f, 0f);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>Where a layout puts its children when they do not fill it.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Common part of the layouts: positions the active children of its node in child order, every frame before
/// drawing (or at once through <see cref="Rebuild"/>). Inactive children are skipped. Children are anchored to
/// the node's top-left corner, keeping their own pivots.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    /// <summary>Resize the node's width to what the children need.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Resize the node's height to what the children need.</summary>
    public bool FitHeight { get; set; }

    // Reused between frames: layouts run every frame and should not feed the collector.
    private readonly List<Node> _children = [];

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        _children.Clear();
        var all = Node.Children;
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveSelf && !all[i].IsDestroyed) _children.Add(all[i]);
        Arrange(_children);
        _children.Clear();
    }

    public override void LateUpdate() => Rebuild();

    public override void OnEnable() => Rebuild();

    protected abstract void Arrange(List<Node> children);

    protected float AlignX => ChildAlignment switch
    {
        LayoutAlignment.UpperCenter or LayoutAlignment.MiddleCenter or LayoutAlignment.LowerCenter => 0.5f,
        LayoutAlignment.UpperRight or LayoutAlignment.MiddleRight or LayoutAlignment.LowerRight => 1f,
        _ => 0f,
    };

    protected float AlignY => ChildAlignment switch
    {
        LayoutAlignment.MiddleLeft or LayoutAlignment.MiddleCenter or LayoutAlignment.MiddleRight => 0.5f,
        LayoutAlignment.LowerLeft or LayoutAlignment.LowerCenter or LayoutAlignment.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>Sets the node's size along the fitted axes (touching nothing when it already matches).</summary>
    protected void Fit(float width, float height)
    {
        if (!FitWidth && !FitHeight) return;
        var size = Node.Rect.Size;
        var wanted = new Vec2(FitWidth ? width : size.X, FitHeight ? height : size.Y);
        if (!Near(wanted, size)) Node.SetSize(wanted);
    }

    /// <summary>Places a child so that its top-left corner is (left, top) below the node's top-left corner.</summary>
    protected static void PlaceTopLeft(Node child, float left, float top, Vec2 size)
    {
        var corner = new Vec2(0f, 1f);
        if (child.AnchorMin != corner || child.AnchorMax != corner) child.SetAnchors(corner, corner);
        var pivot = child.Pivot;
        var position = new Vec2(left + size.X * pivot.X, -(top + size.Y * (1f - pivot.Y)));
        if (!Near(position, child.AnchoredPosition)) child.AnchoredPosition = position;
    }

    protected static void Resize(Node child, Vec2 size)
    {
        if (!Near(child.Rect.Size, size)) child.SetSize(size);
    }

    private static bool Near(Vec2 a, Vec2 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;
}

/// <summary>A row (or column) of children, <see cref="Spacing"/> apart.</summary>
public abstract class LinearLayout : LayoutGroup
{
    private Vec2[] _sizes = [];

    public float Spacing { get; set; }

    /// <summary>Share out the room left over between the children's slots.</summary>
    public bool ChildForceExpand { get; set; }

    /// <summary>Size the children along the row so that together they fill it.</summary>
    public bool ControlChildSize { get; set; }

    /// <summary>Stretch the children across the row to the room between the paddings.</summary>
    public bool ControlChildCrossSize { get; set; }

    protected abstract bool IsVertical { get; }

    protected override void Arrange(List<Node> children)
    {
        var rect = Node.Rect;
        bool vertical = IsVertical;
        float mainRoom = vertical ? rect.Height - Padding.Vertical : rect.Width - Padding.Horizontal;
        float crossRoom = vertical ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        int n = children.Count;
        float gaps = Spacing * Math.Max(0, n - 1);

        if (_sizes.Length < n) _sizes = new Vec2[n];
        var sizes = _sizes;
        for (int i = 0; i < n; i++) sizes[i] = children[i].Rect.Size;
        if (ControlChildSize && n > 0)
        {
            float each = MathF.Max(0f, (mainRoom - gaps) / n);
            for (int i = 0; i < n; i++) sizes[i] = vertical ? new Vec2(sizes[i].X, each) : new Vec2(each, sizes[i].Y);
        }
        if (ControlChildCrossSize)
            for (int i = 0; i < n; i++) sizes[i] = vertical ? new Vec2(MathF.Max(0f, crossRoom), sizes[i].Y) : new Vec2(sizes[i].X, MathF.Max(0f, crossRoom));

        float used = gaps;
        float crossUsed = 0f;
        for (int i = 0; i < n; i++)
        {
            used += vertical ? sizes[i].Y : sizes[i].X;
            crossUsed = MathF.Max(crossUsed, vertical ? sizes[i].X : sizes[i].Y);
        }
        float extra = MathF.Max(0f, mainRoom - used);
        float slotExtra = ChildForceExpand && n > 0 ? extra / n : 0f;
        float mainAlign = vertical ? AlignY : AlignX;
        float crossAlign = vertical ? AlignX : AlignY;
        float cursor = ChildForceExpand ? 0f : extra * mainAlign;

        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var size = sizes[i];
            if (ControlChildSize || ControlChildCrossSize) Resize(child, size);
            float main = vertical ? size.Y : size.X;
            float cross = vertical ? size.X : size.Y;
            float along = cursor + slotExtra * mainAlign;
            float across = (crossRoom - cross) * crossAlign;
            if (vertical) PlaceTopLeft(child, Padding.Left + across, Padding.Top + along, size);
            else PlaceTopLeft(child, Padding.Left + along, Padding.Top + across, size);
            cursor += main + slotExtra + Spacing;
        }

        float total = used;
        if (vertical) Fit(Padding.Horizontal + crossUsed, Padding.Vertical + total);
        else Fit(Padding.Horizontal + total, Padding.Vertical + crossUsed);
    }
}

/// <summary>Lays its active children out left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    protected override bool IsVertical => false;
}

/// <summary>Lays its active children out top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Lays its active children out in cells of <see cref="CellSize"/>, row by row, <see cref="Columns"/> to a row
/// (as many as fit when 0). Children are sized to the cell.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vec2 CellSize { get; set; } = new(100f, 100f);

    public Vec2 Spacing { get; set; }

    /// <summary>Cells per row; 0 or less fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>Cells per row as laid out for <paramref name="childCount"/> children.</summary>
    public int ColumnsFor(int childCount)
    {
        if (Columns > 0) return Columns;
        float room = Node.Rect.Width - Padding.Horizontal;
        int fit = CellSize.X + Spacing.X > 0f ? (int)MathF.Floor((room + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f) : childCount;
        return Math.Max(1, Math.Min(fit, Math.Max(1, childCount)));
    }

    protected override void Arrange(List<Node> children)
    {
        int n = children.Count;
        int columns = ColumnsFor(n);
        int rows = n == 0 ? 0 : (n + columns - 1) / columns;
        int usedColumns = Math.Min(columns, n);
        float blockWidth = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X;
        float blockHeight = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var rect = Node.Rect;
        float left = Padding.Left + MathF.Max(0f, rect.Width - Padding.Horizontal - blockWidth) * AlignX;
        float top = Padding.Top + MathF.Max(0f, rect.Height - Padding.Vertical - blockHeight) * AlignY;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            Resize(child, CellSize);
            int row = i / columns, column = i % columns;
            PlaceTopLeft(child, left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        Fit(Padding.Horizontal + blockWidth, Padding.Vertical + blockHeight);
    }
}
