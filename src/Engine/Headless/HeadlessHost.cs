namespace GameEngine;

/// <summary>
/// Runs the engine without a window for tests: a manual clock, a canvas of the given pixel size, frames of a
/// fixed length, and pointer and back input sent through the same queue a backend uses.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float screenWidth = 720, float screenHeight = 1280, float matchWidthOrHeight = 0)
    {
        Clock = new ManualClock();
        Canvas = new Canvas(screenWidth, screenHeight) { MatchWidthOrHeight = matchWidthOrHeight };
        Loop = new EngineLoop(Canvas, Clock);
    }

    public ManualClock Clock { get; }
    public Canvas Canvas { get; }
    public EngineLoop Loop { get; }
    public Node Root => Canvas.Root;
    public DrawList DrawList => Loop.DrawList;

    /// <summary>Seconds per frame for RunFrames and RunSeconds.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    /// <summary>Runs n frames, each FrameTime long.</summary>
    public void RunFrames(int n = 1)
    {
        Loop.MakeCurrent();
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(FrameTime);
            Loop.Tick();
        }
    }

    /// <summary>Runs frames until at least the given seconds of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Loop.GameTime + seconds - 1e-9;
        Loop.MakeCurrent();
        while (Loop.GameTime < end)
        {
            Clock.Advance(Math.Min(FrameTime, Math.Max(end - Loop.GameTime + 1e-9, 0)));
            Loop.Tick();
        }
    }

    /// <summary>Runs frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Loop.GameTime + maxSeconds;
        while (!condition())
        {
            if (Loop.GameTime >= end) return false;
            RunFrames(1);
        }
        return true;
    }

    /// <summary>The centre of a node's rectangle in screen pixels.</summary>
    public static Vec2 CenterOf(Node node) => node.LocalToScreen(node.Rect.Center);

    /// <summary>
    /// Presses and releases at the node's centre within one frame, then runs that frame. Like a real tap it goes to
    /// whatever is on top at that point.
    /// </summary>
    public void Tap(Node node) => TapAt(CenterOf(node));

    public void TapAt(Vec2 screen)
    {
        Loop.Input.PointerDown(screen);
        Loop.Input.PointerUp(screen);
        RunFrames(1);
    }

    /// <summary>Presses at from, moves in steps (one frame each) to to, and releases there.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 5)
    {
        steps = Math.Max(1, steps);
        Loop.Input.PointerDown(from);
        RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Loop.Input.PointerMove(Vec2.Lerp(from, to, (float)i / steps));
            RunFrames(1);
        }
        Loop.Input.PointerUp(to);
        RunFrames(1);
    }

    public void Scroll(Vec2 at, float delta)
    {
        Loop.Input.Wheel(at, delta);
        RunFrames(1);
    }

    public void PressBack()
    {
        Loop.Input.Back();
        RunFrames(1);
    }

    public void PressEnter()
    {
        Loop.Input.Submit();
        RunFrames(1);
    }

    /// <summary>A node by its path below the canvas root ("a/b/c").</summary>
    public Node? Find(string path) => Root.Find(path);

    public Node? FindDeep(string name) => Root.FindDeep(name);

    /// <summary>A component on the node at a path, or null.</summary>
    public T? Get<T>(string path) where T : class => Find(path)?.GetComponent<T>();

    /// <summary>The plain text of the label at a path, or null.</summary>
    public string? TextOf(string path) => Get<Label>(path)?.PlainText;

    /// <summary>Taps the node at a path; false when there is no such active node.</summary>
    public bool Tap(string path)
    {
        var n = Find(path);
        if (n is null || !n.ActiveInHierarchy) return false;
        Tap(n);
        return true;
    }

    /// <summary>The labels' plain texts drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<string> DrawnTexts()
    {
        var list = new List<string>();
        foreach (ref readonly var c in DrawList.Commands)
            if (c.Kind == DrawKind.Text && c.Node?.GetComponent<Label>() is { } l) list.Add(l.PlainText);
        return list;
    }
}
