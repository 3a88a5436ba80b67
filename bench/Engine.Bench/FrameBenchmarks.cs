/*
 * Measures the engine loop headlessly, with time supplied by a ManualClock so that each measured
 * frame lasts exactly 1/60 s. One class builds a board-like tree once per Busy value, then times a
 * whole frame, the draw list alone and ray casts against that same tree. The other fills a fresh
 * loop with either routines or tweens and times the tick, so the cost of each can be read by
 * itself. In both, setup must run before the benchmarks, which share its loop and clock.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;

namespace GameEngine.Bench;

/// <summary>One frame of the loop over a 1,000-node tree like a board screen, and its parts.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private ManualClock _clock = null!;
    private EngineLoop _loop = null!;
    private Vec2 _probe;

    [Params(false, true)]
    public bool Busy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        var canvas = new Canvas(1080, 1920);
        _loop = new EngineLoop(canvas, _clock);
        var board = new Node("board") { SizeDelta = new Vec2(700, 1000) };
        canvas.Root.AddChild(board);
        // 9 layers x 111 tiles, each tile an image, plus a label on every tenth: about 1,000 nodes.
        int count = 0;
        for (int layer = 0; layer < 9; layer++)
        {
            var l = new Node($"layer{layer}") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
            board.AddChild(l);
            count++;
            for (int i = 0; i < 111; i++)
            {
                // Ten tiles to a row, 80 wide but 60 apart, so neighbours overlap; each layer sits
                // 9 higher. Tile 37 of layer 2 lands at x = -300 + 7 * 60 = 120, y = -450 + 3 * 80
                // + 18 = -192.
                var tile = new Node($"tile{i}") { SizeDelta = new Vec2(80, 114), AnchoredPosition = new Vec2(-300 + i % 10 * 60, -450 + i / 10 * 80 + layer * 9) };
                tile.AddComponent<Image>();
                var button = tile.AddComponent<Button>();
                button.OnClick += static () => { };
                if (i % 10 == 0) tile.AddComponent<Label>().Text = "<color=#FFD700FF>12</color> coins";
                if (Busy) tile.AddComponent<Spinner>();
                l.AddChild(tile);
                count++;
            }
        }
        if (Busy)
        {
            for (int i = 0; i < 200; i++) _loop.StartRoutine(Ticker());
            int k = 0;
            // k runs on across layers, so every fifth of the 999 tiles gets an endless tween, 200
            // in all.
            foreach (var layer in board.Children)
                foreach (var tile in layer.Children)
                    if (k++ % 5 == 0) tile.DoLocalMoveY(tile.LocalPosition.Y + 50, 1).SetLoops(-1, LoopType.Yoyo);
        }
        // Taken from a real tile through the tree's own transforms, so HitTest keeps aiming at
        // that spot if the layout numbers change.
        _probe = canvas.Root.Find("board/layer0/tile0")!.LocalToScreen(Vec2.Zero);
        // The first tick happens here, which keeps its one-time work out of the measured frames.
        _loop.Tick();
    }

    /// <summary>
    /// Alternates a null yield with a timed wait, so both kinds of resumption occur; 0.05 s spans
    /// three steps of 1/60 s.
    /// </summary>
    private static IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            yield return new WaitForSeconds(0.05f);
        }
    }

    private sealed class Spinner : Component
    {
        public override void Update(float dt) => Node.LocalRotation += dt;
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60);
        _loop.Tick();
    }

    /// <summary>
    /// The clock is not advanced here or in the hit tests, so repeated calls see the same scene.
    /// </summary>
    [Benchmark]
    public int DrawListOnly() => _loop.BuildDrawList().Count;

    [Benchmark]
    public Node? HitTest() => _loop.Raycast(_probe);

    [Benchmark]
    public Node? HitTestMiss() => _loop.Raycast(new Vec2(5, 5));
}

/// <summary>The routine and tween phases alone, at scale.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private ManualClock _clock = null!;
    private EngineLoop _loop = null!;

    [Params(1000)]
    public int Count { get; set; }

    /// <summary>
    /// Target ties this setup to Routines alone, so that loop holds no tweens; SetupTweens likewise
    /// starts no routines.
    /// </summary>
    [GlobalSetup(Target = nameof(Routines))]
    public void SetupRoutines()
    {
        Make();
        for (int i = 0; i < Count; i++) _loop.StartRoutine(Waiter(i));
    }

    [GlobalSetup(Target = nameof(Tweens))]
    public void SetupTweens()
    {
        Make();
        for (int i = 0; i < Count; i++)
        {
            var n = new Node("n");
            _loop.Canvas.Root.AddChild(n);
            n.DoScale(2, 1).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void Make()
    {
        _clock = new ManualClock();
        _loop = new EngineLoop(new Canvas(720, 1280), _clock);
    }

    /// <summary>
    /// Even numbers yield null each time and odd ones wait 0.1 s, so a Count of 1000 gives 500 of
    /// each.
    /// </summary>
    private static IEnumerator Waiter(int i)
    {
        while (true)
        {
            if ((i & 1) == 0) yield return null;
            else yield return new WaitForSeconds(0.1f);
        }
    }

    [Benchmark]
    public void Routines()
    {
        _clock.Advance(1.0 / 60);
        _loop.Tick();
    }

    [Benchmark]
    public void Tweens()
    {
        _clock.Advance(1.0 / 60);
        _loop.Tick();
    }
}
