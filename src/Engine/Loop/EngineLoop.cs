using System.Collections;
using System.Collections.Concurrent;

namespace MahjongTamberlo.Engine;

/// <summary>
/// The frame loop, on one thread. A frame (Tick): posted actions, input, Update, fixed steps (0.02 s, zero or
/// more, capped), routines, tweens, LateUpdate, draw, end-of-frame routines. The loop made last on a thread is
/// that thread's current loop, which the static facades (Time, Input, tweens, routines) use.
/// </summary>
public sealed class EngineLoop
{
    private const double FixedStepSeconds = 0.02;

    [ThreadStatic] private static EngineLoop? current;

    private readonly List<Component> live = new(256);
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly DrawContext drawContext;
    private double lastClock, startClock, fixedAccumulator;
    private bool inFixedStep;
    private bool anyMoving;
    private bool frameRequested = true;
    private double idleAllowance;

    public EngineLoop(Canvas canvas, IFrameClock clock)
    {
        Canvas = canvas;
        Clock = clock;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager();
        Pointers = new PointerRouter(this);
        drawContext = new DrawContext(DrawList);
        lastClock = startClock = clock.Now;
        current = this;
    }

    /// <summary>This thread's loop; one with a manual clock and a 720 x 1280 canvas is made if there is none.</summary>
    public static EngineLoop Current => current ?? MakeStandIn();

    private static EngineLoop MakeStandIn()
    {
        // Reaching for the loop on a thread without one is usually a callback that left the main thread.
        Log.Warning($"No engine loop on thread {Environment.CurrentManagedThreadId}; using a stand-alone one that no backend drives.");
        return new EngineLoop(new Canvas(720, 1280), new ManualClock());
    }

    internal static EngineLoop? CurrentOrNull => current;

    /// <summary>Makes this loop the one the static facades use on this thread.</summary>
    public void MakeCurrent() => current = this;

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

    internal float DeltaTimeForCaller => inFixedStep ? Time.FixedStep : DeltaTime;

    /// <summary>True during the frame in which a back action arrived.</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>
    /// Whether another frame is needed soon: a tween plays, a routine waits on frames, a component is moving,
    /// input or posted work is waiting, or a frame was requested. Timed waits are reported by SecondsUntilWake.
    /// </summary>
    public bool NeedsNextFrame =>
        frameRequested || anyMoving || Tweens.AnyPlaying || Routines.NeedsFrames(out _) || Input.Count > 0 || !posted.IsEmpty;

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
    public void AllowIdleGap(double seconds) => idleAllowance = Math.Max(idleAllowance, seconds);

    /// <summary>Asks for one more frame (for example after changing the tree from outside a frame).</summary>
    public void RequestFrame() => frameRequested = true;

    /// <summary>Runs an action on the loop's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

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
        current = this;
        double now = Clock.Now;
        double raw = Math.Max(0, now - lastClock);
        lastClock = now;
        double step = Math.Min(raw, Math.Max(MaximumDeltaTime, idleAllowance));
        idleAllowance = 0;
        float dt = (float)step;
        FrameCount++;
        DeltaTime = dt;
        GameTime += step;
        RealTime = now - startClock;
        frameRequested = false;

        while (posted.TryDequeue(out var a)) Safe(a, "posted action");

        BackPressed = false;
        var events = Input.Take();
        for (int i = 0; i < events.Count; i++) Pointers.Handle(events[i]);
        events.Clear();

        CollectLive(Canvas.Root);

        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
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

        fixedAccumulator += step;
        int steps = 0;
        while (fixedAccumulator >= FixedStepSeconds - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedStepSeconds;
            steps++;
            FixedStepCount++;
            inFixedStep = true;
            for (int i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (!c.hooks.FixedUpdate || !c.IsActiveAndEnabled || !c.started) continue;
                try { c.FixedUpdate(); }
                catch (Exception ex) { Fail(c, "FixedUpdate", ex); }
            }
            Routines.RunFixedStep();
            inFixedStep = false;
        }
        if (fixedAccumulator >= FixedStepSeconds) fixedAccumulator = 0; // capped: drop the backlog

        Routines.RunMain();
        Tweens.Update(dt);

        anyMoving = false;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.hooks.LateUpdate && c.started)
            {
                try { c.LateUpdate(); }
                catch (Exception ex) { Fail(c, "LateUpdate", ex); }
            }
            if (c.hooks.Moving && c.IsActiveAndEnabled && c.IsMoving) anyMoving = true;
        }
        live.Clear();

        BuildDrawList();
        Renderer?.Render(DrawList);

        Routines.RunEndOfFrame();
    }

    /// <summary>Rebuilds the draw list from the tree as it is now (Tick does this once per frame).</summary>
    public DrawList BuildDrawList()
    {
        DrawList.Clear();
        drawContext.Begin();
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
        var ctx = drawContext;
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
            if (c.IsActiveAndEnabled && c.hooks.Any) live.Add(c);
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
