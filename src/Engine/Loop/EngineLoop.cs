using System.Collections;
using System.Collections.Concurrent;

namespace GameEngine;

/// <summary>
/// The frame loop, on one thread. A frame (Tick): posted actions, input, Update, fixed steps (0.02 s, zero or
/// more, capped), routines, tweens, LateUpdate, draw, end-of-frame routines. The loop made last on a thread is
/// that thread's current loop, which the static facades (Time, Input, tweens, routines) use.
/// </summary>
public sealed class EngineLoop
{
    private const double FixedStepSeconds = 0.02;

    [ThreadStatic] private static EngineLoop? _current;

    private readonly List<Component> _live = new(256);
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _frameHandlers = new();
    private readonly DrawContext _drawContext;
    private double _lastClock, _startClock, _fixedAccumulator;
    private bool _inFixedStep;
    private bool _anyMoving;
    private bool _frameRequested = true;
    private double _idleAllowance;

    public EngineLoop(Canvas canvas, IFrameClock clock)
    {
        Canvas = canvas;
        Clock = clock;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager();
        Pointers = new PointerRouter(this);
        _drawContext = new DrawContext(DrawList);
        _lastClock = _startClock = clock.Now;
        _current = this;
    }

    /// <summary>This thread's loop; one with a manual clock and a 720 x 1280 canvas is made if there is none.</summary>
    public static EngineLoop Current => _current ?? MakeStandIn();

    private static EngineLoop MakeStandIn()
    {
        // Reaching for the loop on a thread without one is usually a callback that left the main thread.
        Log.Warning($"No engine loop on thread {Environment.CurrentManagedThreadId}; using a stand-alone one that no backend drives.");
        return new EngineLoop(new Canvas(720, 1280), new ManualClock());
    }

    internal static EngineLoop? CurrentOrNull => _current;

    /// <summary>Makes this loop the one the static facades use on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public Canvas Canvas { get; }
    public IFrameClock Clock { get; }
    public InputQueue Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PointerRouter Pointers { get; }
    public DrawList DrawList { get; } = new();
    public IRenderer? Renderer { get; set; }

    /// <summary>Frames per second the backend aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds between frames at the target rate (0 when unlimited).</summary>
    public double TargetFrameInterval => TargetFrameRate > 0 ? 1.0 / TargetFrameRate : 0;

    /// <summary>A longer gap between frames (a stall, a debugger) counts as this much game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; time beyond that is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long FixedStepCount { get; private set; }

    internal float DeltaTimeForCaller => _inFixedStep ? Time.FixedStep : DeltaTime;

    /// <summary>True during the frame in which a back action arrived.</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>True during the frame in which a confirm action arrived.</summary>
    public bool SubmitPressed { get; internal set; }

    /// <summary>
    /// Whether another frame is needed soon: a tween plays, a routine waits on frames, a component is moving,
    /// input or posted work is waiting, or a frame was requested. Timed waits are reported by SecondsUntilWake.
    /// </summary>
    public bool NeedsNextFrame =>
        _frameRequested || _anyMoving || Tweens.AnyPlaying || Routines.NeedsFrames(out _) || Input.Count > 0 || !_posted.IsEmpty;

    /// <summary>Seconds of game time until the earliest timed routine wakes (infinity when none; 0 when a frame is needed).</summary>
    public double SecondsUntilWake
    {
        get
        {
            if (NeedsNextFrame) return 0;
            Routines.NeedsFrames(out double wake);
            return double.IsPositiveInfinity(wake) ? wake : Math.Max(0, wake - GameTime);
        }
    }

    /// <summary>
    /// Tells the loop that the backend slept on purpose, waiting up to this many seconds for a timed routine:
    /// the next frame counts that gap in full instead of capping it like a stall. Nothing moved while the loop
    /// slept, so only the routines' timers see the longer step, and they wake when they asked to.
    /// </summary>
    public void AllowIdleGap(double seconds) => _idleAllowance = Math.Max(_idleAllowance, seconds);

    /// <summary>Asks for one more frame (for example after changing the tree from outside a frame).</summary>
    public void RequestFrame() => _frameRequested = true;

    /// <summary>Runs an action on the loop's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// Runs a handler at the start of every frame, after the posted actions: for services that live outside the
    /// scene tree. Main thread only.
    /// </summary>
    public void AddFrameHandler(Action handler) => _frameHandlers.Add(handler);

    public bool RemoveFrameHandler(Action handler) => _frameHandlers.Remove(handler);

    /// <summary>True once the game has asked to end the run; the host closes the window after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run as if the window were closed (the host then runs the game's quit).</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        RequestFrame();
    }

    /// <summary>True while the app is in the background (window minimised or without focus).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>The pause notice: true when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>Reports a change of the background state; a repeat of the current state is not reported again.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        var listeners = ApplicationPause;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
            Safe(() => ((Action<bool>)d)(paused), "pause listener");
        RequestFrame();
    }

    /// <summary>Starts a routine that belongs to no component (it ends only when it finishes or is stopped).</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var h = Routines.Create(routine, null);
        Routines.Begin(h);
        return h;
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Node? Raycast(Vec2 screen) => Hit(Canvas.Root, screen, blocks: true);

    private static Node? Hit(Node n, Vec2 p, bool blocks)
    {
        if (!n.ActiveSelf) return null;
        bool target = false, childrenOk = true;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Group { BlocksRaycasts: false }) blocks = false;
            if (!c.RaycastChildren(p)) childrenOk = false;
            if (c.IsRaycastTarget) target = true;
        }
        if (childrenOk)
        {
            var kids = n.Children;
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var h = Hit(kids[i], p, blocks);
                if (h is not null) return h;
            }
        }
        return target && blocks && n.ContainsScreenPoint(p) ? n : null;
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        _current = this;
        double now = Clock.Now;
        double raw = Math.Max(0, now - _lastClock);
        _lastClock = now;
        double step = Math.Min(raw, Math.Max(MaximumDeltaTime, _idleAllowance));
        _idleAllowance = 0;
        float dt = (float)step;
        FrameCount++;
        DeltaTime = dt;
        GameTime += step;
        RealTime = now - _startClock;
        _frameRequested = false;

        while (_posted.TryDequeue(out var a)) Safe(a, "posted action");
        for (int i = 0; i < _frameHandlers.Count; i++) Safe(_frameHandlers[i], "frame handler");

        BackPressed = false;
        SubmitPressed = false;
        var events = Input.Take();
        for (int i = 0; i < events.Count; i++) Pointers.Handle(events[i]);
        events.Clear();

        CollectLive(Canvas.Root);

        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!c.started)
            {
                c.started = true;
                try { c.Start(); }
                catch (Exception ex) { Fail(c, "Start", ex); }
                if (!c.IsActiveAndEnabled) continue;
            }
            if (c.hooks.Update)
            {
                try { c.Update(dt); }
                catch (Exception ex) { Fail(c, "Update", ex); }
            }
        }

        _fixedAccumulator += step;
        int steps = 0;
        while (_fixedAccumulator >= FixedStepSeconds - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedStepSeconds;
            steps++;
            FixedStepCount++;
            _inFixedStep = true;
            for (int i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                if (!c.hooks.FixedUpdate || !c.IsActiveAndEnabled || !c.started) continue;
                try { c.FixedUpdate(); }
                catch (Exception ex) { Fail(c, "FixedUpdate", ex); }
            }
            Routines.RunFixedStep();
            _inFixedStep = false;
        }
        if (_fixedAccumulator >= FixedStepSeconds) _fixedAccumulator = 0; // capped: drop the backlog

        Routines.RunMain();
        Tweens.Update(dt);

        _anyMoving = false;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.hooks.LateUpdate && c.started)
            {
                try { c.LateUpdate(); }
                catch (Exception ex) { Fail(c, "LateUpdate", ex); }
            }
            if (c.hooks.Moving && c.IsActiveAndEnabled && c.IsMoving) _anyMoving = true;
        }
        _live.Clear();

        BuildDrawList();
        Renderer?.Render(DrawList);

        Routines.RunEndOfFrame();
    }

    /// <summary>Rebuilds the draw list from the tree as it is now (Tick does this once per frame).</summary>
    public DrawList BuildDrawList()
    {
        DrawList.Clear();
        _drawContext.Begin();
        Draw(Canvas.Root, 1f);
        return DrawList;
    }

    private void Draw(Node n, float alpha)
    {
        if (!n.ActiveSelf) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Group { Enabled: true } g) alpha *= g.Alpha;
        if (alpha <= 0) return;
        var ctx = _drawContext;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            ctx.Node = n;
            ctx.Alpha = alpha;
            try { c.Draw(ctx); }
            catch (Exception ex) { Fail(c, "Draw", ex); }
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Draw(kids[i], alpha);
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            ctx.Node = n;
            ctx.Alpha = alpha;
            try { c.DrawAfterChildren(ctx); }
            catch (Exception ex) { Fail(c, "DrawAfterChildren", ex); }
        }
    }

    private void CollectLive(Node n)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled && c.hooks.Any) _live.Add(c);
        }
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) CollectLive(kids[i]);
    }

    private static void Fail(Component c, string what, Exception ex) =>
        Log.Error($"{c.GetType().Name}.{what} on '{c.Node?.Name}' failed: {ex}");

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"{what} failed: {ex}"); }
    }
}
