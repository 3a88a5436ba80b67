using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

public enum HostExit { Closed, FramesDone, ScreenshotTaken, ScreenshotFailed }

/// <summary>
/// Runs the engine's frame loop in the window: events in, one tick, present, pace. When nothing needs a frame
/// the host blocks in SDL_WaitEventTimeout until input arrives or the next timed routine is due, so an idle
/// window costs next to no CPU. Frames are paced by vsync where the driver honours it, and in any case never
/// faster than the loop's target frame rate.
/// </summary>
public sealed unsafe class SdlHost
{
    private readonly SdlWindow _window;
    private readonly EngineLoop _loop;
    private readonly SdlRenderer _renderer;
    private readonly SdlInput _input;
    private bool _quit;
    private bool _mustPresent = true;

    public SdlHost(SdlWindow window, EngineLoop loop, SdlRenderer renderer)
    {
        _window = window;
        _loop = loop;
        _renderer = renderer;
        _input = new SdlInput(loop.Input);
        loop.Renderer = renderer;
        SyncCanvas();
    }

    public SdlInput Input => _input;

    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Write a PNG of the window after the last frame, or of the first frame after which nothing moves.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// For the screenshot after which nothing moves: whether the scene has reached what it is to show (a game
    /// past its loading display with its board dealt). A moment of stillness before that is not the picture.
    /// </summary>
    public Func<bool>? IsSettled { get; set; }

    /// <summary>A scene that never settles is photographed after this many seconds, with a warning.</summary>
    public double ScreenshotTimeLimit { get; set; } = 10;

    /// <summary>No frame limiter (for measuring frame times; turn vsync off in the window options too).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Called after every presented frame with the frame's number (1 based).</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Called with the tick-plus-render time of every frame, in seconds (probes).</summary>
    public Action<double>? FrameTimed { get; set; }

    /// <summary>Called whenever the host is about to sleep because nothing moves (everything has settled).</summary>
    public Action? Idle { get; set; }

    public int FramesPresented { get; private set; }

    /// <summary>Stopwatch ticks at the first present, or 0 before it.</summary>
    public long FirstPresentTimestamp { get; private set; }

    public string? ScreenshotError { get; private set; }

    public void RequestQuit() => _quit = true;

    /// <summary>Ends the run from another thread: a quit event wakes the loop even while it waits.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the host that runs; SDL's queue is process-wide, the call is the host's.")]
    public void RequestQuitFromAnyThread()
    {
        var ev = new SDL_Event();
        ev.quit.type = SDL_EventType.SDL_EVENT_QUIT;
        SDL_PushEvent(&ev);
    }

    /// <summary>Keeps the canvas the size of the letterboxed viewport (in pixels).</summary>
    private void SyncCanvas()
    {
        var v = _window.UpdateViewport();
        var size = new Vec2(v.Width, v.Height);
        if (_loop.Canvas.ScreenSize.X != size.X || _loop.Canvas.ScreenSize.Y != size.Y)
            _loop.Canvas.ScreenSize = size;
        _loop.RequestFrame();
    }

    private void Handle(in SDL_Event ev)
    {
        switch (ev.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quit = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                _window.KeepInsideDisplay();
                _renderer.Invalidate();
                SyncCanvas();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                _renderer.Invalidate();
                SyncCanvas();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // A desktop app is "in the background" when it is minimised or another window has the focus.
                _loop.SetApplicationPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                // A restored window takes the focus again, so this one notice covers both ways back.
                _loop.SetApplicationPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                _renderer.Invalidate();
                _loop.RequestFrame();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                _mustPresent = true;
                _loop.RequestFrame();
                break;
            default:
                _input.Handle(in ev, _window);
                break;
        }
    }

    private void Drain()
    {
        SDL_Event ev;
        while (SDL_PollEvent(&ev)) Handle(in ev);
    }

    public HostExit Run()
    {
        long frameTicks = 0;
        long started = Stopwatch.GetTimestamp();
        while (true)
        {
            Drain();
            if (_quit || _loop.QuitRequested) return HostExit.Closed;

            bool minimized = _window.IsMinimized;
            // A frame budget (--frames) means frames, so it never idles; otherwise sleep until there is work.
            if (minimized || (MaxFrames is null && !_loop.NeedsNextFrame && FramesPresented > 0))
            {
                if (!WaitForWork(minimized)) continue;
            }

            long start = Stopwatch.GetTimestamp();
            _loop.Tick(); // builds the draw list and renders it
            FrameTimed?.Invoke(Stopwatch.GetElapsedTime(start).TotalSeconds);
            int frame = FramesPresented + 1;
            bool last = MaxFrames is { } max && frame >= max;
            bool idleShot = false;
            if (ScreenshotPath is not null && MaxFrames is null)
            {
                idleShot = !_loop.NeedsNextFrame && (IsSettled?.Invoke() ?? true);
                if (!idleShot && Stopwatch.GetElapsedTime(started).TotalSeconds >= ScreenshotTimeLimit)
                {
                    Log.Warning($"The scene did not settle within {ScreenshotTimeLimit:0} s: the screenshot shows it as it stands");
                    idleShot = true;
                }
            }
            if (ScreenshotPath is not null && (last || idleShot))
            {
                // The renderer's pixels before present: what this frame shows.
                bool ok = _window.SaveScreenshot(ScreenshotPath, out string error);
                ScreenshotError = ok ? null : error;
                _window.Present();
                FramesPresented = frame;
                return ok ? HostExit.ScreenshotTaken : HostExit.ScreenshotFailed;
            }
            // A frame that drew what the window already shows need not be sent to it again.
            if (_renderer.LastFrameMode != FrameMode.Unchanged || _mustPresent) _window.Present();
            _mustPresent = false;
            FramesPresented = frame;
            if (FirstPresentTimestamp == 0) FirstPresentTimestamp = Stopwatch.GetTimestamp();
            AfterFrame?.Invoke(frame);
            if (last) return HostExit.FramesDone;
            if (_quit || _loop.QuitRequested) return HostExit.Closed;

            if (!Unthrottled) Pace(ref frameTicks);
        }
    }

    /// <summary>
    /// Blocks until an event arrives or the next timed routine is due. True when a frame should run now.
    /// </summary>
    private bool WaitForWork(bool minimized)
    {
        Idle?.Invoke();
        double wake = minimized ? double.PositiveInfinity : _loop.SecondsUntilWake;
        bool timed = !double.IsPositiveInfinity(wake);
        int timeout = IdleTimeoutMs(wake);
        // Whatever ends the wait, the frame after it counts the sleep in full (up to the wake asked for).
        if (timed) _loop.AllowIdleGap(timeout / 1000.0);
        SDL_Event ev;
        if (SDL_WaitEventTimeout(&ev, timeout))
        {
            Handle(in ev);
            return false; // handle the rest of the batch first, then decide again
        }
        // Timed out: run a frame when a routine waits on time (without one, the 5 s cap passed: nothing to do).
        return timed;
    }

    /// <summary>
    /// How long an idle loop may sleep: until the next timed routine (a running clock wakes once a second,
    /// not every frame-length), at most 5 s.
    /// </summary>
    internal static int IdleTimeoutMs(double secondsUntilWake)
    {
        if (double.IsPositiveInfinity(secondsUntilWake) || double.IsNaN(secondsUntilWake)) return 5000;
        return (int)Math.Clamp(Math.Ceiling(secondsUntilWake * 1000), 0, 5000);
    }

    /// <summary>Keeps frames from running faster than the target rate (vsync usually already has).</summary>
    private void Pace(ref long last)
    {
        int fps = _loop.TargetFrameRate;
        long now = Stopwatch.GetTimestamp();
        if (fps <= 0 || last == 0) { last = now; return; }
        long period = Stopwatch.Frequency / fps;
        long due = last + period;
        while (now < due)
        {
            int ms = (int)((due - now) * 1000 / Stopwatch.Frequency);
            SDL_Event ev;
            if (ms >= 1)
            {
                if (SDL_WaitEventTimeout(&ev, ms)) Handle(in ev);
            }
            else
            {
                SDL_DelayNS((ulong)((due - now) * 1_000_000_000 / Stopwatch.Frequency));
            }
            now = Stopwatch.GetTimestamp();
            if (_quit) break;
        }
        // After a long frame, start counting again rather than rushing to catch up.
        last = now - due > period ? now : due;
    }
}
