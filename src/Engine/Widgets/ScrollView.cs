namespace GameEngine;

/// <summary>How a scroll view keeps its content inside the viewport.</summary>
public enum ScrollMovement
{
    /// <summary>The content can leave the viewport freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its bounds and springs back.</summary>
    Elastic,
    /// <summary>The content stops hard at its bounds.</summary>
    Clamped,
}

/// <summary>
/// Lets the player drag a content node inside a viewport, horizontally and/or vertically, with inertia after
/// release, elastic bounds and the mouse wheel. Positions and velocities are in the viewport's local units.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Below this speed (units per second) inertia stops; within this distance a spring that has lost its speed
    // lands on its bound (it would otherwise creep there for many frames, keeping the loop awake).
    private const float RestSpeed = 1f;
    private const float RestDistance = 0.5f;
    private const float OffsetNoise = 0.001f;

    private Node? _content;
    private Node? _viewport;
    private Vec2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vec2 _pointerStart;
    private Vec2 _contentStart;
    private Vec2 _prevPosition;
    private Box _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private bool _havePrev;

    /// <summary>The node that moves. Swapping it stops any motion.</summary>
    public Node? Content
    {
        get => _content;
        set
        {
            if (ReferenceEquals(_content, value)) return;
            _content = value;
            _velocity = Vec2.Zero;
            _dragging = false;
            _havePrev = false;
        }
    }

    /// <summary>The visible window; the scroll view's own node when not set.</summary>
    public Node? Viewport
    {
        get => _viewport;
        set { _viewport = value; _havePrev = false; }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Time in seconds the content takes to spring back inside its bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after the pointer lets go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of its velocity the content keeps per second of free motion (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// Whether drag and wheel events from the input system reach this view. A controller that decides the axis
    /// itself turns this off and forwards the events through <see cref="OnBeginDrag"/> and its siblings.
    /// </summary>
    public bool ReceivesPointerEvents { get; set; } = true;

    /// <summary>Content velocity in viewport units per second.</summary>
    public Vec2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content or the bounds moved.</summary>
    public event Action<Vec2>? OnValueChanged;

    /// <summary>Raised when a drag of the content begins (from the pointer or forwarded).</summary>
    public event Action<PointerEventData>? DragStarted;

    /// <summary>Raised when a drag of the content ends; inertia may carry the content on.</summary>
    public event Action<PointerEventData>? DragEnded;

    public override bool IsMoving
    {
        get
        {
            if (_content is null || _content.IsDestroyed || !IsActiveAndEnabled) return false;
            if (_velocity != Vec2.Zero) return true;
            if (_dragging) return false;
            UpdateBounds();
            return MovementType == ScrollMovement.Elastic && CalculateOffset(Vec2.Zero) != Vec2.Zero;
        }
    }

    /// <summary>0 at the left edge of the content, 1 at the right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return NormalizedOf(0); }
        set => SetNormalized(value, 0);
    }

    /// <summary>0 at the bottom of the content, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return NormalizedOf(1); }
        set => SetNormalized(value, 1);
    }

    public Vec2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Size of the visible window in its own units.</summary>
    public Vec2 ViewportSize => ViewNode.Rect.Size;

    /// <summary>Ends inertia and any spring motion started by it (not the spring back from an over-drag).</summary>
    public void StopMovement() => _velocity = Vec2.Zero;

    private Node ViewNode => _viewport ?? Node;

    // A press on the list catches it mid-fling, as a finger would.
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (ReceivesPointerEvents) StopMovement();
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        if (ReceivesPointerEvents) OnBeginDrag(eventData);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (ReceivesPointerEvents) OnDrag(eventData);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        if (ReceivesPointerEvents) OnEndDrag(eventData);
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (ReceivesPointerEvents) OnScroll(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_content is null || _content.IsDestroyed || !IsActiveAndEnabled) return;
        UpdateBounds();
        _pointerStart = ViewNode.ScreenToLocal(eventData.Position);
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
        DragStarted?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || _content.IsDestroyed || !IsActiveAndEnabled) return;
        var local = ViewNode.ScreenToLocal(eventData.Position);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
        UpdateBounds();
        var position = _contentStart + ToContentUnits(local - _pointerStart);
        var offset = CalculateOffset(ToViewUnits(position - _content.AnchoredPosition));
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past the bound the content follows the pointer less and less.
            if (offset.X != 0f) offset = new Vec2(offset.X - ScrollMath.RubberDelta(offset.X, _viewBounds.Size.X), offset.Y);
            if (offset.Y != 0f) offset = new Vec2(offset.X, offset.Y - ScrollMath.RubberDelta(offset.Y, _viewBounds.Size.Y));
        }
        SetContentPosition(position + ToContentUnits(offset));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        DragEnded?.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (_content is null || _content.IsDestroyed || !IsActiveAndEnabled) return;
        UpdateBounds();
        // Wheel up (positive) shows what lies above, so the content moves down.
        var delta = new Vec2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta = new Vec2(0f, delta.X);
            else delta = new Vec2(0f, delta.Y);
        }
        if (Horizontal && !Vertical)
        {
            // A plain wheel turns a horizontal list sideways: wheel down moves on to the right.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta = new Vec2(-delta.Y, 0f);
            else delta = new Vec2(delta.X, 0f);
        }
        var step = delta * ScrollSensitivity;
        // The wheel has no pointer to pull against, so it never overshoots.
        if (MovementType != ScrollMovement.Unrestricted) step += CalculateOffset(step);
        var position = _content.AnchoredPosition + ToContentUnits(step);
        _scrolling = true;
        SetContentPosition(position);
        UpdateBounds();
    }

    public override void OnDisable()
    {
        _dragging = false;
        _velocity = Vec2.Zero;
    }

    public override void LateUpdate()
    {
        if (_content is null || _content.IsDestroyed) return;
        UpdateBounds();
        float dt = Time.deltaTime;
        var offset = CalculateOffset(Vec2.Zero);
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vec2.Zero || _velocity != Vec2.Zero))
                MoveFreely(offset, dt);
            if (_dragging && Inertia)
            {
                var moved = (_content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vec2.Lerp(_velocity, moved, MathF.Min(1f, dt * 10f));
            }
            else if (_dragging)
            {
                _velocity = Vec2.Zero;
            }
        }
        UpdateBounds();
        if (!_havePrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            bool first = !_havePrev;
            RememberState();
            if (!first) OnValueChanged?.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    private void MoveFreely(Vec2 offset, float dt)
    {
        var start = _content!.AnchoredPosition;
        var offsetInContent = ToContentUnits(offset);
        Span<float> pos = stackalloc float[] { start.X, start.Y };
        Span<float> vel = stackalloc float[] { Horizontal ? _velocity.X : 0f, Vertical ? _velocity.Y : 0f };
        Span<float> off = stackalloc float[] { offsetInContent.X, offsetInContent.Y };
        for (int axis = 0; axis < 2; axis++)
        {
            if (MovementType == ScrollMovement.Elastic && off[axis] != 0f)
            {
                float speed = vel[axis];
                float smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                float target = pos[axis] + off[axis];
                pos[axis] = ScrollMath.SmoothDamp(pos[axis], target, ref speed, smoothTime, dt);
                if (MathF.Abs(speed) < RestSpeed) speed = 0f;
                if (MathF.Abs(target - pos[axis]) < RestDistance && speed == 0f) pos[axis] = target;
                vel[axis] = speed;
            }
            else if (Inertia)
            {
                vel[axis] = ScrollMath.Decelerate(vel[axis], DecelerationRate, dt);
                if (MathF.Abs(vel[axis]) < RestSpeed) vel[axis] = 0f;
                pos[axis] += vel[axis] * dt;
            }
            else
            {
                vel[axis] = 0f;
            }
        }
        _velocity = new Vec2(vel[0], vel[1]);
        var position = new Vec2(pos[0], pos[1]);
        if (MovementType == ScrollMovement.Clamped)
        {
            var clamp = CalculateOffset(ToViewUnits(position - start));
            if (clamp.X != 0f) _velocity = new Vec2(0f, _velocity.Y);
            if (clamp.Y != 0f) _velocity = new Vec2(_velocity.X, 0f);
            position += ToContentUnits(clamp);
        }
        SetContentPosition(position);
    }

    private void SetContentPosition(Vec2 position)
    {
        var current = _content!.AnchoredPosition;
        if (!Horizontal) position = new Vec2(current.X, position.Y);
        if (!Vertical) position = new Vec2(position.X, current.Y);
        if (position != current)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private void RememberState()
    {
        _prevPosition = _content!.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _havePrev = true;
    }

    private void UpdateBounds()
    {
        var view = ViewNode.Rect;
        _viewBounds = new Box(view.Min, view.Max);
        if (_content is null || _content.IsDestroyed)
        {
            _contentBounds = default;
            return;
        }
        var raw = ContentBoundsInView();
        // Content smaller than the view is treated as view-sized, placed by its pivot: it cannot scroll that way.
        var size = raw.Size;
        var center = raw.Center;
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        if (excess.X > 0f)
        {
            center = new Vec2(center.X - excess.X * (pivot.X - 0.5f), center.Y);
            size = new Vec2(_viewBounds.Size.X, size.Y);
        }
        if (excess.Y > 0f)
        {
            center = new Vec2(center.X, center.Y - excess.Y * (pivot.Y - 0.5f));
            size = new Vec2(size.X, _viewBounds.Size.Y);
        }
        _contentBounds = new Box(center - size * 0.5f, center + size * 0.5f);
    }

    private Box ContentBoundsInView()
    {
        var view = ViewNode;
        var r = _content!.Rect;
        if (ReferenceEquals(_content.Parent, view) && _content.LocalRotation == 0f)
        {
            // The usual case, worked out directly so that springs land exactly on their bounds.
            var at = (Vec2)_content.LocalPosition;
            var s = _content.LocalScale;
            var a = at + new Vec2(r.XMin * s.X, r.YMin * s.Y);
            var b = at + new Vec2(r.XMax * s.X, r.YMax * s.Y);
            return new Box(new Vec2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vec2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        Span<Vec2> corners = [r.Min, new Vec2(r.XMax, r.YMin), r.Max, new Vec2(r.XMin, r.YMax)];
        var min = new Vec2(float.MaxValue, float.MaxValue);
        var max = new Vec2(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            var p = view.ScreenToLocal(_content.LocalToScreen(c));
            min = new Vec2(MathF.Min(min.X, p.X), MathF.Min(min.Y, p.Y));
            max = new Vec2(MathF.Max(max.X, p.X), MathF.Max(max.Y, p.Y));
        }
        return new Box(min, max);
    }

    // How far the content, moved by delta (view units), would stand outside its allowed range; zero inside it.
    private Vec2 CalculateOffset(Vec2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vec2.Zero;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        float x = 0f, y = 0f;
        if (Horizontal)
        {
            if (min.X > _viewBounds.Min.X) x = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) x = _viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.Max.Y) y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) y = _viewBounds.Min.Y - min.Y;
        }
        // Rounding noise is not an offset: it would keep a spring (and the loop) awake for ever.
        if (MathF.Abs(x) < OffsetNoise) x = 0f;
        if (MathF.Abs(y) < OffsetNoise) y = 0f;
        return new Vec2(x, y);
    }

    private float NormalizedOf(int axis)
    {
        if (_content is null || _content.IsDestroyed) return 0f;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        float hidden = (axis == 0 ? _contentBounds.Size.X - _viewBounds.Size.X : _contentBounds.Size.Y - _viewBounds.Size.Y);
        if (hidden <= 0f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (_content is null || _content.IsDestroyed) return;
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        float hidden = axis == 0 ? _contentBounds.Size.X - _viewBounds.Size.X : _contentBounds.Size.Y - _viewBounds.Size.Y;
        float wantedMin = viewMin - value * hidden;
        float shift = wantedMin - contentMin;
        if (MathF.Abs(shift) <= 0.001f) return;
        var delta = ToContentUnits(axis == 0 ? new Vec2(shift, 0f) : new Vec2(0f, shift));
        _content.AnchoredPosition += delta;
        _velocity = axis == 0 ? new Vec2(0f, _velocity.Y) : new Vec2(_velocity.X, 0f);
        UpdateBounds();
    }

    /// <summary>Moves the content so that it shifts by <paramref name="viewDelta"/> in viewport units.</summary>
    public void ScrollBy(Vec2 viewDelta)
    {
        if (_content is null || _content.IsDestroyed) return;
        _content.AnchoredPosition += ToContentUnits(viewDelta);
        UpdateBounds();
    }

    // Converts a displacement in viewport units to the content's anchored-position units (its parent's space).
    private Vec2 ToContentUnits(Vec2 viewDelta) => Convert(viewDelta, ViewNode, _content!.Parent);

    private Vec2 ToViewUnits(Vec2 contentDelta) => Convert(contentDelta, _content!.Parent, ViewNode);

    // A displacement in one node's space as seen in another's; as it is when either is missing or they are one.
    private static Vec2 Convert(Vec2 delta, Node? from, Node? to)
    {
        if (from is null || to is null || ReferenceEquals(from, to)) return delta;
        var a = to.ScreenToLocal(from.LocalToScreen(Vec2.Zero));
        var b = to.ScreenToLocal(from.LocalToScreen(delta));
        return b - a;
    }

    private readonly record struct Box(Vec2 Min, Vec2 Max)
    {
        public Vec2 Size => Max - Min;
        public Vec2 Center => (Min + Max) * 0.5f;
    }
}
