namespace GameEngine;

/// <summary>
/// A vertical grid of many cells inside a <see cref="ScrollView"/> that only keeps the rows in view (plus a
/// buffer) alive. It asks <see cref="Provider"/> for the cell at an index whenever one comes into view; the
/// provider gets its node from <see cref="NewCell(string)"/>, which hands back cells that scrolled out.
/// </summary>
/// <remarks>
/// The scroll view's content should be anchored to the top of the viewport; the grid sets its height and
/// places cells from its top-left corner: left margin, then columns spread evenly across the width between the
/// margins (or <see cref="ColumnSpacing"/> apart when set).
/// </remarks>
public sealed class RecyclingGrid : Component
{
    private readonly Dictionary<int, Node> _shown = [];
    private readonly Dictionary<string, Stack<Node>> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, string> _kind = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _leaving = []; // reused: scrolling recycles rows every frame
    private ScrollView? _scrollView;
    private ScrollView? _subscribed;
    private int _first = -1, _last = -1;
    private float _placedWidth = float.NaN;
    private bool _dirty = true;

    /// <summary>The scroll view that moves the cells; the one on this node when not set.</summary>
    public ScrollView? ScrollView
    {
        get => _scrollView ?? GetComponent<ScrollView>();
        set
        {
            _scrollView = value;
            _dirty = true;
        }
    }

    public int Count { get; private set; }

    public int Columns { get; set; } = 1;

    public Vec2 CellSize { get; set; } = new(100f, 100f);

    public float MarginLeft { get; set; }

    public float MarginRight { get; set; }

    public float MarginTop { get; set; }

    public float MarginBottom { get; set; }

    /// <summary>Gap between rows.</summary>
    public float RowSpacing { get; set; }

    /// <summary>Gap between columns; when null the columns spread over the width between the margins.</summary>
    public float? ColumnSpacing { get; set; }

    /// <summary>Rows kept alive beyond the last one in view.</summary>
    public int BufferRows { get; set; } = 1;

    /// <summary>Asked for the cell at an index as it comes into view; null leaves the slot empty.</summary>
    public Func<RecyclingGrid, int, Node?>? Provider { get; set; }

    /// <summary>How many cell nodes the grid has had made, over its life.</summary>
    public int CreatedCellCount { get; private set; }

    /// <summary>The indices with a cell at present, in no particular order.</summary>
    public IReadOnlyCollection<int> ShownIndices => _shown.Keys;

    public int RowCount => Columns <= 0 ? 0 : (Count + Columns - 1) / Columns;

    /// <summary>Sets the grid up and fills the view from the top.</summary>
    public void Init(int count, int columns, Vec2 cellSize, float sideMargin, Func<RecyclingGrid, int, Node?> provider)
    {
        Columns = Math.Max(1, columns);
        CellSize = cellSize;
        MarginLeft = sideMargin;
        MarginRight = sideMargin;
        Provider = provider;
        ClearShown();
        Count = Math.Max(0, count);
        ResizeContent();
        var content = ScrollView?.Content;
        if (content is not null) ScrollTo(0f);
        Refresh();
    }

    /// <summary>Changes the number of cells, keeping the scroll position where it can.</summary>
    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        RecycleOutside(0, Count - 1);
        ResizeContent();
        Refresh();
    }

    /// <summary>
    /// A cell made from the named template: one that scrolled out if there is one, otherwise a new one.
    /// Null (and an error in the log) when the template is unknown.
    /// </summary>
    public Node? NewCell(string templateName)
    {
        var reused = TakeFromPool(templateName);
        if (reused is not null) return reused;
        var made = Templates.Instantiate(templateName, ScrollView?.Content ?? Node);
        if (made is null) return null;
        Adopt(made, templateName);
        return made;
    }

    /// <summary>As <see cref="NewCell(string)"/>, making new cells with <paramref name="factory"/>.</summary>
    public Node NewCell(string kind, Func<Node> factory)
    {
        var reused = TakeFromPool(kind);
        if (reused is not null) return reused;
        var made = factory();
        made.SetParent(ScrollView?.Content ?? Node);
        Adopt(made, kind);
        return made;
    }

    public Node? GetShownCell(int index) => _shown.TryGetValue(index, out var n) ? n : null;

    /// <summary>Asks the provider again for every cell in view (after the data behind them changed).</summary>
    public void RefreshAllShownCells()
    {
        RecycleOutside(0, -1);
        _first = _last = -1;
        Refresh();
    }

    /// <summary>Asks the provider again for one cell, if it is in view.</summary>
    public void RefreshCell(int index)
    {
        if (!_shown.ContainsKey(index)) return;
        Recycle(index);
        Show(index);
    }

    /// <summary>Scrolls so that the row of <paramref name="index"/> is at the top of the view (or as near as the bounds allow).</summary>
    public void ScrollToIndex(int index)
    {
        if (Count == 0) return;
        index = Math.Clamp(index, 0, Count - 1);
        int row = index / Math.Max(1, Columns);
        ScrollTo(MarginTop + row * RowPitch);
        Refresh();
    }

    public override void OnEnable()
    {
        Subscribe();
        _dirty = true;
    }

    public override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnValueChanged -= OnScrolled;
        _subscribed = null;
    }

    public override void LateUpdate()
    {
        Subscribe();
        Refresh();
    }

    private float RowPitch => CellSize.Y + RowSpacing;

    private void OnScrolled(Vec2 _) => Refresh();

    private void Subscribe()
    {
        var view = ScrollView;
        if (ReferenceEquals(view, _subscribed)) return;
        if (_subscribed is not null) _subscribed.OnValueChanged -= OnScrolled;
        _subscribed = view;
        if (view is not null) view.OnValueChanged += OnScrolled;
    }

    private void Refresh()
    {
        var view = ScrollView;
        var content = view?.Content;
        if (view is null || content is null || Count == 0 || Columns <= 0)
        {
            if (_shown.Count > 0) ClearShown();
            return;
        }
        var (top, bottom) = VisibleSpan(view, content);
        int rows = RowCount;
        float pitch = MathF.Max(RowPitch, 0.001f);
        int firstRow = Math.Clamp((int)MathF.Floor((top - MarginTop) / pitch), 0, rows - 1);
        int lastRow = Math.Clamp((int)MathF.Floor((bottom - MarginTop) / pitch) + Math.Max(0, BufferRows), firstRow, rows - 1);
        int first = firstRow * Columns;
        int last = Math.Min(Count - 1, (lastRow + 1) * Columns - 1);
        float width = content.Rect.Width;
        if (width != _placedWidth)
        {
            // The content was resized (a new screen size): the columns spread differently.
            _placedWidth = width;
            foreach (var (index, cell) in _shown)
                if (!cell.IsDestroyed) Place(cell, index, content);
        }
        if (!_dirty && first == _first && last == _last) return;
        _dirty = false;
        _first = first;
        _last = last;
        RecycleOutside(first, last);
        for (int i = first; i <= last; i++)
            if (!_shown.ContainsKey(i)) Show(i);
    }

    // Distances from the content's top edge to the top and bottom of the view, in content units.
    private static (float Top, float Bottom) VisibleSpan(ScrollView view, Node content)
    {
        var viewNode = view.Viewport ?? view.Node;
        var vr = viewNode.Rect;
        float contentTop = content.Rect.YMax;
        float viewTop = content.ScreenToLocal(viewNode.LocalToScreen(new Vec2(vr.XMin, vr.YMax))).Y;
        float viewBottom = content.ScreenToLocal(viewNode.LocalToScreen(new Vec2(vr.XMin, vr.YMin))).Y;
        return (contentTop - MathF.Max(viewTop, viewBottom), contentTop - MathF.Min(viewTop, viewBottom));
    }

    private void Show(int index)
    {
        var content = ScrollView?.Content;
        if (content is null || Provider is null) return;
        var cell = Provider(this, index);
        if (cell is null || cell.IsDestroyed) return;
        if (!ReferenceEquals(cell.Parent, content)) cell.SetParent(content);
        if (!cell.ActiveSelf) cell.SetActive(true);
        Place(cell, index, content);
        _shown[index] = cell;
    }

    private void Place(Node cell, int index, Node content)
    {
        int row = index / Columns;
        int column = index % Columns;
        float width = content.Rect.Width;
        float columnPitch;
        if (ColumnSpacing is { } gap) columnPitch = CellSize.X + gap;
        else if (Columns > 1) columnPitch = (width - MarginLeft - MarginRight - CellSize.X) / (Columns - 1);
        else columnPitch = 0f;
        float left = MarginLeft + column * columnPitch;
        if (ColumnSpacing is null && Columns == 1) left = MarginLeft + (width - MarginLeft - MarginRight - CellSize.X) * 0.5f;
        float top = MarginTop + row * RowPitch;
        var pivot = cell.Pivot;
        cell.AnchorMin = new Vec2(0f, 1f);
        cell.AnchorMax = new Vec2(0f, 1f);
        cell.AnchoredPosition = new Vec2(left + CellSize.X * pivot.X, -(top + CellSize.Y * (1f - pivot.Y)));
    }

    /// <summary>Recycles every shown cell whose index is not in first..last (an empty range takes them all).</summary>
    private void RecycleOutside(int first, int last)
    {
        // Hiding a cell runs its components' OnDisable, which may reach back into the grid: each call works on
        // its own stretch of the buffer.
        int start = _leaving.Count;
        foreach (var index in _shown.Keys)
            if (index < first || index > last) _leaving.Add(index);
        int end = _leaving.Count;
        for (int i = start; i < end; i++) Recycle(_leaving[i]);
        _leaving.RemoveRange(start, _leaving.Count - start);
    }

    private void Recycle(int index)
    {
        if (!_shown.Remove(index, out var cell)) return;
        if (cell.IsDestroyed)
        {
            _kind.Remove(cell);
            return;
        }
        if (!_kind.TryGetValue(cell, out var kind))
        {
            // Not one of ours: the provider owns it, so only hide it.
            cell.SetActive(false);
            return;
        }
        cell.SetActive(false);
        if (!_pool.TryGetValue(kind, out var stack)) _pool[kind] = stack = new Stack<Node>();
        stack.Push(cell);
    }

    private Node? TakeFromPool(string kind)
    {
        if (!_pool.TryGetValue(kind, out var stack)) return null;
        while (stack.Count > 0)
        {
            var cell = stack.Pop();
            if (cell.IsDestroyed)
            {
                _kind.Remove(cell);
                continue;
            }
            cell.SetActive(true);
            return cell;
        }
        return null;
    }

    private void Adopt(Node cell, string kind)
    {
        _kind[cell] = kind;
        CreatedCellCount++;
    }

    private void ClearShown()
    {
        RecycleOutside(0, -1);
        _first = _last = -1;
        _dirty = true;
    }

    private void ResizeContent()
    {
        var content = ScrollView?.Content;
        if (content is null) return;
        int rows = RowCount;
        float height = MarginTop + MarginBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * RowSpacing;
        content.SetSize(new Vec2(content.Rect.Width, height));
        _dirty = true;
    }

    // Moves the content so that the view's top is `distance` below the content's top, within bounds.
    private void ScrollTo(float distance)
    {
        var view = ScrollView;
        var content = view?.Content;
        if (view is null || content is null) return;
        var (top, bottom) = VisibleSpan(view, content);
        float maxDistance = MathF.Max(0f, content.Rect.Height - (bottom - top));
        float wanted = Math.Clamp(distance, 0f, maxDistance);
        float shift = wanted - top;
        // Content units to its parent's units; moving the content up moves the view down it.
        content.AnchoredPosition += new Vec2(0f, shift * content.LocalScale.Y);
        view.StopMovement();
        _dirty = true;
    }
}
