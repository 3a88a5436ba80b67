namespace GameEngine;

/// <summary>A list of listeners in the style game code registers click handlers with.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error($"Click handler failed: {ex}"); }
        }
    }
}

/// <summary>
/// Raises OnClick on a click (press and release on it without a drag). Tints the Image on its node while pressed
/// or not interactable.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "onClick is the listener list the game's screens were written against; OnClick is the plain event over it.")]
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public ClickEvent onClick { get; } = new();

    public event Action OnClick
    {
        add => onClick.AddListener(value);
        remove => onClick.RemoveListener(value);
    }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>Interactable, live, and not under a group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && Group.AllowsInteraction(Node);

    public override void OnEnable() => RefreshTint();

    public override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code (ignored when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    private void RefreshTint()
    {
        if (Node is null) return;
        var img = Node.GetComponent<Image>();
        if (img is null) return;
        img.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
