namespace GameEngine;

public enum InputEventKind : byte { PointerDown, PointerUp, PointerMove, Wheel, Back, Submit }

public readonly record struct InputEvent(InputEventKind Kind, Vec2 Position, int PointerId = 0, float Delta = 0);

/// <summary>
/// Where the backend puts input as it arrives; the loop takes everything queued at the start of a frame and
/// handles it in order, so a press and a release in one frame still make a click. Positions are screen pixels.
/// Safe to fill from another thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is a queue: events go in from the backend and come out in order at the start of a frame.")]
public sealed class InputQueue
{
    private readonly object _gate = new();
    private List<InputEvent> _pending = new();
    private List<InputEvent> _spare = new();

    public void PointerDown(Vec2 screenPos, int id = 0) => Push(new InputEvent(InputEventKind.PointerDown, screenPos, id));
    public void PointerUp(Vec2 screenPos, int id = 0) => Push(new InputEvent(InputEventKind.PointerUp, screenPos, id));
    public void PointerMove(Vec2 screenPos, int id = 0) => Push(new InputEvent(InputEventKind.PointerMove, screenPos, id));

    /// <summary>Wheel notches; positive scrolls up.</summary>
    public void Wheel(Vec2 screenPos, float delta) => Push(new InputEvent(InputEventKind.Wheel, screenPos, 0, delta));

    /// <summary>The back action: the desktop backend sends it for Escape and Backspace, phones for their back key.</summary>
    public void Back() => Push(new InputEvent(InputEventKind.Back, default));

    /// <summary>The confirm action: the desktop backend sends it for Enter.</summary>
    public void Submit() => Push(new InputEvent(InputEventKind.Submit, default));

    public int Count { get { lock (_gate) return _pending.Count; } }

    private void Push(InputEvent e) { lock (_gate) _pending.Add(e); }

    /// <summary>Swaps out the queued events; the returned list is valid until the next call.</summary>
    internal List<InputEvent> Take()
    {
        lock (_gate)
        {
            (_pending, _spare) = (_spare, _pending);
            _pending.Clear();
            return _spare;
        }
    }
}

/// <summary>Keyboard and button state of the current frame, in the names game code uses.</summary>
public static class Input
{
    /// <summary>True during the frame in which a back action arrived.</summary>
    public static bool GetBackKeyDown() => EngineLoop.Current.BackPressed;

    /// <summary>True during the frame in which a confirm action arrived.</summary>
    public static bool GetSubmitKeyDown() => EngineLoop.Current.SubmitPressed;
}
