namespace GameEngine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider. It stretches <see cref="FillRect"/> and moves <see cref="HandleRect"/> by anchors to show the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;

    private Node? _fill, _handle;

    /// <summary>Stretched by its anchors from the start edge to the value.</summary>
    public Node? FillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    /// <summary>Anchored at the value along the slider.</summary>
    public Node? HandleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool Interactable { get; set; } = true;

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void Awake() => UpdateVisuals();

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vec2 screen)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // The handle travels inside its parent; without a handle the fill's parent, else the slider itself.
        var area = HandleRect?.Parent ?? FillRect?.Parent ?? Node;
        var local = area.ScreenToLocal(screen);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
        var r = area.Rect;
        float t = Vertical
            ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f)
            : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float clamped = Clamp(value);
        bool changed = clamped != _value;
        _value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        float shown = Reversed ? 1f - n : n;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null && Node.IsAlive(FillRect))
        {
            // The fill spans from the start edge to the value.
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (axis == 0)
            {
                min = new Vec2(Reversed ? shown : 0f, min.Y);
                max = new Vec2(Reversed ? 1f : shown, max.Y);
            }
            else
            {
                min = new Vec2(min.X, Reversed ? shown : 0f);
                max = new Vec2(max.X, Reversed ? 1f : shown);
            }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect is not null && Node.IsAlive(HandleRect))
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (axis == 0)
            {
                min = new Vec2(shown, min.Y);
                max = new Vec2(shown, max.Y);
            }
            else
            {
                min = new Vec2(min.X, shown);
                max = new Vec2(max.X, shown);
            }
            HandleRect.SetAnchors(min, max);
        }
    }
}
