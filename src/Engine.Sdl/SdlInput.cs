using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Turns SDL events into engine input. Every button and finger event is queued as it comes (state is never
/// sampled), so a press and release inside one frame still reach the game as a click.
/// Positions become canvas pixels: window points times the pixel density, less the letterbox bars.
/// </summary>
public sealed class SdlInput
{
    private readonly InputQueue _queue;
    private readonly Dictionary<ulong, int> _fingers = [];

    public SdlInput(InputQueue queue) => _queue = queue;

    /// <summary>Keys other than the back keys, by SDL's key name ("H", "Space"), for a game that wants them.</summary>
    public event Action<string>? KeyDown;

    /// <summary>Handles one event; true if it was input for the game.</summary>
    public unsafe bool Handle(in SDL_Event ev, SdlWindow window)
    {
        switch (ev.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                {
                    if (ev.button.which == SDL_TOUCH_MOUSEID || ev.button.button != 1) return false;
                    var p = FromPoints(ev.button.x, ev.button.y, window);
                    if (ev.button.down) _queue.PointerDown(p, 0);
                    else _queue.PointerUp(p, 0);
                    return true;
                }
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                {
                    if (ev.motion.which == SDL_TOUCH_MOUSEID) return false;
                    _queue.PointerMove(FromPoints(ev.motion.x, ev.motion.y, window), 0);
                    return true;
                }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    if (ev.wheel.which == SDL_TOUCH_MOUSEID) return false;
                    float dy = ev.wheel.y;
                    if (ev.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) dy = -dy;
                    if (dy == 0) return false;
                    _queue.Wheel(FromPoints(ev.wheel.mouse_x, ev.wheel.mouse_y, window), dy);
                    return true;
                }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                return HandleFinger(in ev, window);
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                {
                    var key = ev.key.key;
                    if (key == SDL_Keycode.SDLK_ESCAPE || key == SDL_Keycode.SDLK_BACKSPACE || key == SDL_Keycode.SDLK_AC_BACK)
                    {
                        if (!ev.key.repeat) _queue.Back();
                        return true;
                    }
                    if (key == SDL_Keycode.SDLK_RETURN || key == SDL_Keycode.SDLK_KP_ENTER)
                    {
                        if (!ev.key.repeat) _queue.Submit();
                        return true;
                    }
                    if (!ev.key.repeat && KeyDown is { } handler)
                    {
                        string? name = SDL_GetKeyName(key);
                        if (!string.IsNullOrEmpty(name)) handler(name);
                    }
                    return true;
                }
            default:
                return false;
        }
    }

    private bool HandleFinger(in SDL_Event ev, SdlWindow window)
    {
        // A pen (and a mouse, where SDL is asked to) also sends touches made up from its own events, which
        // arrive as mouse events too: taking both would tap twice (select, then deselect, a tile).
        if (ev.tfinger.touchID == SDL_PEN_TOUCHID || ev.tfinger.touchID == SDL_MOUSE_TOUCHID) return false;
        ulong finger = (ulong)ev.tfinger.fingerID;
        var (pw, ph) = window.SizeInPixels;
        var v = window.Viewport;
        var p = new Vec2(ev.tfinger.x * pw - v.X, ev.tfinger.y * ph - v.Y);
        switch (ev.Type)
        {
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                {
                    // Pointer ids: 0 is the mouse, fingers take the smallest free id from 1.
                    int id = 1;
                    while (_fingers.ContainsValue(id)) id++;
                    _fingers[finger] = id;
                    _queue.PointerDown(p, id);
                    return true;
                }
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                if (_fingers.TryGetValue(finger, out int moving)) _queue.PointerMove(p, moving);
                return true;
            default:
                if (_fingers.Remove(finger, out int up)) _queue.PointerUp(p, up);
                return true;
        }
    }

    private static Vec2 FromPoints(float x, float y, SdlWindow window)
    {
        var (sx, sy) = window.PointToPixel;
        var (cx, cy) = window.Viewport.ToCanvas(x * sx, y * sy);
        return new Vec2(cx, cy);
    }
}
