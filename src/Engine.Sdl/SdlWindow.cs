using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Mahjong Tamberlo";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Create the window hidden (probes and tests that never look at it still get real pixels).</summary>
    public bool Hidden { get; init; }
    /// <summary>
    /// The size is the default one (not remembered): grow it with the display's content scale where the system
    /// does not (X11 scaling) and shrink it, keeping its shape, to fit a small screen.
    /// </summary>
    public bool FitToDisplay { get; init; }
    /// <summary>SDL's renderer to use ("software", "opengl"); null chooses: the software one when there is no GPU.</summary>
    public string? Renderer { get; init; }
}

/// <summary>Thrown when SDL cannot give us a window; the message is SDL's own error.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The native window and its GPU renderer. Owns the raw SDL handles; nothing outside the backend sees them.
/// </summary>
public sealed unsafe class SdlWindow : IDisposable
{
    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private bool _videoStarted;

    public bool VSyncEnabled { get; private set; }
    public string RendererName { get; private set; } = "";
    public uint WindowId { get; private set; }
    public CanvasViewport Viewport { get; private set; }

    internal SDL_Renderer* Renderer => _renderer;
    internal SDL_Window* Handle => _window;

    /// <summary>Opens the window, or throws <see cref="WindowUnavailableException"/> with SDL's reason.</summary>
    public SdlWindow(WindowOptions options)
    {
        SDL_SetHint(SDL_HINT_APP_NAME, options.Title);
        // Touch screens give finger events; do not also turn them into mouse clicks (we map both ourselves).
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        // Without a GPU, OpenGL is Mesa's software rasteriser: SDL's own software renderer on the window's
        // shared-memory framebuffer draws the same frames with half the memory, a quarter of the threads and
        // less CPU (measured with the probes). Where a GPU exists, the default GPU renderer stays.
        string? renderer = Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER") is { Length: > 0 } ? null
            : options.Renderer ?? (HasGpu() ? null : "software");
        if (renderer == "software") SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new WindowUnavailableException(SDL_GetError() ?? "unknown error");
        _videoStarted = true;

        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        _window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (_window == null) Fail();
        SDL_SetWindowMinimumSize(_window, options.MinWidth, options.MinHeight);
        // The offscreen and dummy drivers have no real screen to fit.
        string driver = SDL_GetCurrentVideoDriver() ?? "";
        if (options.FitToDisplay && driver is not ("offscreen" or "dummy")) FitToDisplay(options);
        if (!options.FitToDisplay && driver is not ("offscreen" or "dummy"))
        {
            // A remembered size and position, possibly from another screen or scale: inside this display's usable area.
            int? x = options.X, y = options.Y;
            if (x is { } rx && y is { } ry && !OnSomeDisplay(rx, ry, options.Width, options.Height)) { x = null; y = null; }
            var display = x is { } px && y is { } py ? DisplayAt(px, py) : SDL_GetPrimaryDisplay();
            Place(display, x, y, options.Width, options.Height, options.MinWidth, options.MinHeight);
        }
        _minWidth = options.MinWidth;
        _minHeight = options.MinHeight;

        _renderer = SDL_CreateRenderer(_window, renderer);
        if (_renderer == null && renderer is not null) _renderer = SDL_CreateRenderer(_window, (byte*)null);
        if (_renderer == null) Fail();
        RendererName = SDL_GetRendererName(_renderer) ?? "";
        VSyncEnabled = options.VSync && SDL_SetRenderVSync(_renderer, 1);
        if (!VSyncEnabled) SDL_SetRenderVSync(_renderer, 0);
        WindowId = (uint)SDL_GetWindowID(_window);
        UpdateViewport();
    }

    /// <summary>
    /// Whether the process can reach a GPU: on Linux a DRM render node, and Mesa not told to rasterise in
    /// software; elsewhere assumed.
    /// </summary>
    internal static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void FitToDisplay(WindowOptions options)
    {
        var display = SDL_GetDisplayForWindow(_window);
        float density = PixelDensity;
        float scale = DisplayScale;
        double k = scale > density * 1.01f ? scale / density : 1.0;
        double w = options.Width * k, h = options.Height * k;
        SDL_Rect usable;
        if (display != 0 && SDL_GetDisplayUsableBounds(display, &usable) && usable.w > 0 && usable.h > 0)
        {
            // Leave room for the title bar and panels.
            double fit = Math.Min(1.0, Math.Min(usable.w * 0.95 / w, usable.h * 0.9 / h));
            w *= fit;
            h *= fit;
        }
        int iw = Math.Max(options.MinWidth, (int)w), ih = Math.Max(options.MinHeight, (int)h);
        if (iw != options.Width || ih != options.Height) SDL_SetWindowSize(_window, iw, ih);
    }

    private int _minWidth, _minHeight;

    /// <summary>Moves and shrinks the window into the usable area of the display it is on (after a display or scale change).</summary>
    public void KeepInsideDisplay()
    {
        if (_window == null || SDL_GetCurrentVideoDriver() is "offscreen" or "dummy") return;
        var (w, h) = SizeInPoints;
        var (x, y) = Position;
        Place(SDL_GetDisplayForWindow(_window), x, y, w, h, _minWidth, _minHeight);
    }

    private void Place(SDL_DisplayID display, int? x, int? y, int w, int h, int minW, int minH)
    {
        SDL_Rect b;
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &b) || b.w <= 0 || b.h <= 0) return;
        var fit = WindowPlacement.Fit(x, y, w, h, (b.x, b.y, b.w, b.h), minW, minH);
        if (fit.Width != w || fit.Height != h) SDL_SetWindowSize(_window, fit.Width, fit.Height);
        if (fit.X is { } fx && fit.Y is { } fy) SDL_SetWindowPosition(_window, fx, fy);
    }

    private static SDL_DisplayID DisplayAt(int x, int y)
    {
        var point = new SDL_Point { x = x + 50, y = y + 10 };
        var id = SDL_GetDisplayForPoint(&point);
        return id != 0 ? id : SDL_GetPrimaryDisplay();
    }

    /// <summary>Whether a remembered position still shows the window's top on one of the displays.</summary>
    private static bool OnSomeDisplay(int x, int y, int w, int h)
    {
        using var displays = SDL_GetDisplays();
        if (displays is null) return false;
        foreach (var id in displays)
        {
            SDL_Rect b;
            if (!SDL_GetDisplayUsableBounds(id, &b)) continue;
            // At least a good part of the title strip must be reachable with the mouse.
            int overlapX = Math.Min(x + w, b.x + b.w) - Math.Max(x, b.x);
            if (overlapX >= Math.Min(100, w) && y >= b.y - 10 && y < b.y + b.h - 40) return true;
        }
        return false;
    }

    private void Fail()
    {
        string error = SDL_GetError() ?? "unknown error";
        Dispose();
        throw new WindowUnavailableException(error);
    }

    public (int Width, int Height) SizeInPoints
    {
        get { int w, h; SDL_GetWindowSize(_window, &w, &h); return (w, h); }
    }

    public (int Width, int Height) SizeInPixels
    {
        get { int w, h; SDL_GetRenderOutputSize(_renderer, &w, &h); return (w, h); }
    }

    public (int X, int Y) Position
    {
        get { int x, y; SDL_GetWindowPosition(_window, &x, &y); return (x, y); }
    }

    public float PixelDensity => _window == null ? 1f : Math.Max(SDL_GetWindowPixelDensity(_window), 0.01f);
    public float DisplayScale => _window == null ? 1f : Math.Max(SDL_GetWindowDisplayScale(_window), 0.01f);

    /// <summary>Pixels per window point, as mouse and touch coordinates need it.</summary>
    public (float X, float Y) PointToPixel
    {
        get
        {
            var (pw, ph) = SizeInPixels;
            var (w, h) = SizeInPoints;
            return (w > 0 ? pw / (float)w : 1f, h > 0 ? ph / (float)h : 1f);
        }
    }

    public bool IsMinimized => _window != null && (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>Restores a minimised window and asks the window manager to bring it forward.</summary>
    public void Raise()
    {
        if (_window == null) return;
        if (IsMinimized) SDL_RestoreWindow(_window);
        SDL_RaiseWindow(_window);
    }

    /// <summary>The X11 window number (for tools that click into it), 0 when not on X11.</summary>
    public long X11WindowNumber =>
        _window == null ? 0 : SDL_GetNumberProperty(SDL_GetWindowProperties(_window), SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);

    /// <summary>Recomputes where the canvas sits; call after a resize or a density change.</summary>
    public CanvasViewport UpdateViewport()
    {
        var (pw, ph) = SizeInPixels;
        Viewport = CanvasViewport.Fit(pw, ph);
        return Viewport;
    }

    /// <summary>Clears the whole window (bars included) and sets the canvas viewport for drawing.</summary>
    public void BeginFrame(float r, float g, float b)
    {
        SDL_SetRenderViewport(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColorFloat(_renderer, r, g, b, 1f);
        SDL_RenderClear(_renderer);
        var v = Viewport;
        var rect = new SDL_Rect { x = v.X, y = v.Y, w = v.Width, h = v.Height };
        SDL_SetRenderViewport(_renderer, &rect);
    }

    /// <summary>Sets the canvas viewport for drawing over what the window holds, without clearing it.</summary>
    public void ResumeFrame()
    {
        SDL_SetRenderClipRect(_renderer, null);
        var v = Viewport;
        var rect = new SDL_Rect { x = v.X, y = v.Y, w = v.Width, h = v.Height };
        SDL_SetRenderViewport(_renderer, &rect);
    }

    /// <summary>
    /// Whether the window keeps its pixels from one present to the next: the software renderer draws into the
    /// window's own surface; a GPU back buffer is undefined after a present.
    /// </summary>
    public bool KeepsPixels => RendererName == "software";

    public void Present() => SDL_RenderPresent(_renderer);

    /// <summary>
    /// Writes the window's pixels (bars included) as a PNG. Call after drawing and before <see cref="Present"/>.
    /// </summary>
    public bool SaveScreenshot(string file, out string error)
    {
        error = "";
        SDL_Rect saved;
        SDL_GetRenderViewport(_renderer, &saved);
        SDL_SetRenderViewport(_renderer, null);
        SDL_Surface* raw = SDL_RenderReadPixels(_renderer, null);
        SDL_SetRenderViewport(_renderer, &saved);
        if (raw == null) { error = SDL_GetError() ?? "read failed"; return false; }
        // The renderer's byte order differs between back ends; the PNG always gets RGBA.
        SDL_Surface* rgba = SDL_ConvertSurface(raw, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(raw);
        if (rgba == null) { error = SDL_GetError() ?? "convert failed"; return false; }
        try
        {
            // A folder that is not there is a typo, not a request to create one.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) { error = "no folder " + dir; return false; }
            if (!SDL_SavePNG(rgba, file)) { error = SDL_GetError() ?? "save failed"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    /// <summary>Queues a left-button event at a point of the window, as the system would (tests).</summary>
    internal void PushMouseButton(float x, float y, bool down, SDL_MouseID which = default)
    {
        var ev = new SDL_Event();
        ev.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        ev.button.windowID = (SDL_WindowID)WindowId;
        ev.button.which = which;
        ev.button.button = 1;
        ev.button.down = down;
        ev.button.clicks = 1;
        ev.button.x = x;
        ev.button.y = y;
        SDL_PushEvent(&ev);
    }

    /// <summary>Queues a mouse wheel turn at a point of the window (tests); positive is away from the user.</summary>
    internal void PushWheel(float x, float y, float notches)
    {
        var ev = new SDL_Event();
        ev.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        ev.wheel.windowID = (SDL_WindowID)WindowId;
        ev.wheel.y = notches;
        ev.wheel.integer_y = (int)notches;
        ev.wheel.mouse_x = x;
        ev.wheel.mouse_y = y;
        ev.wheel.direction = SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL;
        SDL_PushEvent(&ev);
    }

    /// <summary>Queues a touch event at a point given as fractions of the window (tests).</summary>
    internal void PushFinger(float fx, float fy, bool down, ulong finger = 7, SDL_TouchID touch = (SDL_TouchID)1)
    {
        var ev = new SDL_Event();
        ev.tfinger.type = down ? SDL_EventType.SDL_EVENT_FINGER_DOWN : SDL_EventType.SDL_EVENT_FINGER_UP;
        ev.tfinger.windowID = (SDL_WindowID)WindowId;
        ev.tfinger.touchID = touch;
        ev.tfinger.fingerID = (SDL_FingerID)finger;
        ev.tfinger.x = fx;
        ev.tfinger.y = fy;
        ev.tfinger.pressure = down ? 1f : 0f;
        SDL_PushEvent(&ev);
    }

    /// <summary>Asks for a new window size in points (the resize events follow as from the system).</summary>
    public void SetSize(int width, int height)
    {
        SDL_SetWindowSize(_window, width, height);
        SDL_SyncWindow(_window);
    }

    /// <summary>Queues the close request a window manager sends (tests).</summary>
    internal void PushCloseRequest()
    {
        var ev = new SDL_Event();
        ev.window.type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        ev.window.windowID = (SDL_WindowID)WindowId;
        SDL_PushEvent(&ev);
    }

    /// <summary>Queues a key press and release (tests).</summary>
    internal void PushKey(SDL_Keycode key)
    {
        foreach (bool down in new[] { true, false })
        {
            var ev = new SDL_Event();
            ev.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
            ev.key.windowID = (SDL_WindowID)WindowId;
            ev.key.key = key;
            ev.key.down = down;
            SDL_PushEvent(&ev);
        }
    }

    public void Dispose()
    {
        if (_renderer != null) { SDL_DestroyRenderer(_renderer); _renderer = null; }
        if (_window != null) { SDL_DestroyWindow(_window); _window = null; }
        if (_videoStarted) { SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO); _videoStarted = false; }
    }
}
