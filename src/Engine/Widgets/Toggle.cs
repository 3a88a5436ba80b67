namespace GameEngine;

/// <summary>
/// An on/off switch. A click flips it; <see cref="OnValueChanged"/> is raised only when the value really changes.
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    private Node? _graphic, _offGraphic;

    /// <summary>Shown while the toggle is on (a check mark, a knob); optional.</summary>
    public Node? Graphic
    {
        get => _graphic;
        set { _graphic = value; UpdateGraphics(); }
    }

    /// <summary>Shown while the toggle is off; optional.</summary>
    public Node? OffGraphic
    {
        get => _offGraphic;
        set { _offGraphic = value; UpdateGraphics(); }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>With a group, switching this toggle on switches the others of the group off.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    private ToggleGroup? _group;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void Awake() => UpdateGraphics();

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // In a group that must keep one on, clicking the one that is on does nothing.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            UpdateGraphics();
            return;
        }
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateGraphics();
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateGraphics()
    {
        if (Node.IsAlive(_graphic) && _graphic!.ActiveSelf != _isOn) _graphic.SetActive(_isOn);
        if (Node.IsAlive(_offGraphic) && _offGraphic!.ActiveSelf == _isOn) _offGraphic.SetActive(!_isOn);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }
}
