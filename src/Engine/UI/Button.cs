namespace MahjongTamberlo.Engine;

/// <summary>A list of listeners in the style game code registers click handlers with.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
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
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;
    private bool pressed;

    public ClickEvent onClick { get; } = new();

    public event Action OnClick
    {
        add => onClick.AddListener(value);
        remove => onClick.RemoveListener(value);
    }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshTint(); }
    }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => pressed;

    /// <summary>Interactable, live, and not under a group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && Group.AllowsInteraction(Node);

    public override void OnEnable() => RefreshTint();

    public override void OnDisable()
    {
        pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pressed = false;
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
        img.StateTint = !interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }
}
