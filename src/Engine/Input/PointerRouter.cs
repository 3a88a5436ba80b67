namespace GameEngine;

/// <summary>
/// Routes pointer events to the top-most raycast target. An event goes to the first node from the target upwards
/// that has a live component implementing the handler; a press, release and click go to the node that took the
/// press. A drag begins once the pointer moved the drag threshold from the press, and then no click follows
/// unless the dragged node is the pressed node.
/// </summary>
public sealed class PointerRouter
{
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Pressed;
    }

    private readonly EngineLoop _loop;
    private readonly Dictionary<int, PointerState> _pointers = new();

    internal PointerRouter(EngineLoop loop) { _loop = loop; }

    /// <summary>Distance in reference units a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Any pointer held down right now.</summary>
    public bool AnyPressed
    {
        get
        {
            foreach (var p in _pointers.Values) if (p.Pressed) return true;
            return false;
        }
    }

    internal void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: Down(e.Position, e.PointerId); break;
            case InputEventKind.PointerMove: Move(e.Position, e.PointerId); break;
            case InputEventKind.PointerUp: Up(e.Position, e.PointerId); break;
            case InputEventKind.Wheel: Wheel(e.Position, e.Delta); break;
            case InputEventKind.Back: _loop.BackPressed = true; break;
            case InputEventKind.Submit: _loop.SubmitPressed = true; break;
        }
    }

    private PointerState State(int id)
    {
        if (!_pointers.TryGetValue(id, out var s)) _pointers[id] = s = new PointerState();
        s.Data.PointerId = id;
        return s;
    }

    private void Down(Vec2 pos, int id)
    {
        var s = State(id);
        if (s.Pressed) Up(s.Data.Position, id); // a lost release: finish the old press first
        var d = s.Data;
        s.Pressed = true;
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vec2.Zero;
        d.ScrollDelta = Vec2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.Used = false;
        var hit = _loop.Raycast(pos);
        d.PointerCurrentRaycast = hit;
        var press = Execute<IPointerDownHandler>(FindHandler<IPointerDownHandler>(hit), d, static (h, ev) => h.OnPointerDown(ev));
        press ??= FindHandler<IPointerClickHandler>(hit);
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Move(Vec2 pos, int id)
    {
        var s = State(id);
        var d = s.Data;
        d.Delta = pos - d.Position;
        d.Position = pos;
        if (!s.Pressed || d.PointerDrag is null) return;
        if (!Node.IsAlive(d.PointerDrag)) { d.PointerDrag = null; return; }
        if (!d.Dragging)
        {
            float threshold = DragThreshold * _loop.Canvas.ScaleFactor;
            if (Vec2.Distance(pos, d.PressPosition) < threshold) return;
            d.Dragging = true;
            if (!ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                Execute<IPointerUpHandler>(d.PointerPress, d, static (h, ev) => h.OnPointerUp(ev));
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
            Execute<IBeginDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnBeginDrag(ev));
        }
        Execute<IDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnDrag(ev));
    }

    private void Up(Vec2 pos, int id)
    {
        var s = State(id);
        if (!s.Pressed) return;
        var d = s.Data;
        if (pos != d.Position) Move(pos, id);
        d.Delta = Vec2.Zero;
        s.Pressed = false;
        var hit = _loop.Raycast(pos);
        d.PointerCurrentRaycast = hit;
        var press = d.PointerPress;
        Execute<IPointerUpHandler>(press, d, static (h, ev) => h.OnPointerUp(ev));
        if (press is not null && d.EligibleForClick && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), press))
            Execute<IPointerClickHandler>(press, d, static (h, ev) => h.OnPointerClick(ev));
        if (d.Dragging && d.PointerDrag is not null)
            Execute<IEndDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnEndDrag(ev));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.EligibleForClick = false;
    }

    private void Wheel(Vec2 pos, float delta)
    {
        var d = new PointerEventData { Position = pos, ScrollDelta = new Vec2(0, delta) };
        var hit = _loop.Raycast(pos);
        d.PointerCurrentRaycast = hit;
        Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), d, static (h, ev) => h.OnScroll(ev));
    }

    /// <summary>The first node from start upwards with a live component implementing T.</summary>
    public static Node? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    // Runs the handler on every live component of the node that implements it; returns the node when any did.
    private static Node? Execute<T>(Node? node, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (node is null || node.IsDestroyed) return null;
        bool any = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"Pointer handler {typeof(T).Name} on '{node.Name}' failed: {ex}"); }
            if (node.IsDestroyed) break;
            comps = node.Components;
        }
        return any ? node : null;
    }
}
