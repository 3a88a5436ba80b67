/*
 * Measures widgets on headless hosts, one host for the scrolling list and another for the
 * particles, so neither adds to the other's frame. The calendar grid is attached to no host and is
 * laid out by calling Rebuild directly. Setup builds all three scenes once, and state such as the
 * scroll position carries over from one call to the next.
 */
using BenchmarkDotNet.Attributes;

namespace GameEngine.Bench;

/// <summary>Frame cost of the widgets that move every frame: a long level list while it scrolls, particle bursts.</summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private HeadlessHost _listHost = null!;
    private ScrollView _scroll = null!;
    private HeadlessHost _particleHost = null!;
    private GridLayout _calendar = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _listHost = new HeadlessHost();
        var view = new Node("List") { SizeDelta = new Vec2(720, 1000) };
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        _scroll = view.AddComponent<ScrollView>();
        _scroll.Horizontal = false;
        // Anchored across the parent's top edge with the pivot at top centre, so the content takes
        // the parent's width and any height it gains extends downwards.
        var content = new Node("Content") { AnchorMin = new Vec2(0, 1), AnchorMax = new Vec2(1, 1), Pivot = new Vec2(0.5f, 1), SizeDelta = Vec2.Zero };
        view.AddChild(content);
        _scroll.Content = content;
        var grid = view.AddComponent<RecyclingGrid>();
        _listHost.Root.AddChild(view);
        _listHost.RunFrames(1);
        grid.Init(1200, 3, new Vec2(180, 220), 30, (g, i) => g.NewCell("Cell", () =>
        {
            var cell = new Node("Cell") { SizeDelta = new Vec2(180, 220) };
            cell.AddComponent<Image>();
            var label = new Node("Number");
            label.AddComponent<Label>().Text = "1";
            cell.AddChild(label);
            return cell;
        }));

        _particleHost = new HeadlessHost();
        for (int b = 0; b < 4; b++)
        {
            var node = new Node("Burst" + b);
            var burst = node.AddComponent<ParticleBurst>();
            burst.Count = 40;
            // A huge lifetime keeps the particles alive through the run; were they to expire,
            // later frames would measure an empty scene.
            burst.Lifetime = 1e6f;
            // Fixed seeds, different for each burst, make runs repeatable without four identical
            // bursts.
            burst.Seed = b;
            _particleHost.Root.AddChild(node);
        }
        _particleHost.RunFrames(1);

        var calendar = new Node("Calendar") { SizeDelta = new Vec2(700, 600) };
        _calendar = calendar.AddComponent<GridLayout>();
        _calendar.Columns = 7;
        _calendar.CellSize = new Vec2(90, 80);
        // 49 children in 7 columns make 7 rows; the cells alone take 630 x 560 of the 700 x 600
        // node.
        for (int i = 0; i < 49; i++) calendar.AddChild(new Node("d" + i));
    }

    /// <summary>One frame of the 1,200-level list scrolling at 40 units a frame (rows come and go).</summary>
    [Benchmark]
    public void ScrollingListFrame()
    {
        // Jumps back to the top once the bottom is reached; without this the list would stop there
        // and the frames would no longer measure scrolling.
        if (_scroll.VerticalNormalizedPosition <= 0f) _scroll.VerticalNormalizedPosition = 1f;
        _scroll.ScrollBy(new Vec2(0, 40));
        _listHost.RunFrames(1);
    }

    /// <summary>One frame with four 40-particle bursts in flight.</summary>
    [Benchmark]
    public void ParticleFrame() => _particleHost.RunFrames(1);

    /// <summary>Laying out a 7 x 7 calendar grid.</summary>
    [Benchmark]
    public void CalendarLayout() => _calendar.Rebuild();
}
