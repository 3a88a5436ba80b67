using System.Diagnostics;
using System.Globalization;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop;

/// <summary>
/// The maintainers' --play-pairs N: once the dealt board takes input, takes N free pairs one after another, a pair
/// every <see cref="PairInterval"/> seconds so their flights overlap, each tile tapped through the window's own
/// mouse events. It times every frame (tick, draw and present) from a pair's first tap until both its tiles rest
/// in the drawer, logs a line for each pair and a summary, then quits. The probes read these lines.
/// </summary>
internal sealed class PairPlayer
{
    public const double PairInterval = 0.4;
    // A player's second tap follows the first; both in one frame would hide the cost of a selection.
    public const double SecondTapDelay = 0.1;
    private const int FlightLimit = 5;

    private readonly SdlWindow _window;
    private readonly EngineLoop _loop;
    private readonly Func<MahjongBoard?> _board;
    private readonly int _pairs;
    private readonly List<Pair> _open = [];
    private readonly List<double> _frames = [];
    private Pair? _pendingSecond;
    private int _tapped;
    private int _landed;
    private int _wholeFrames;
    private double _nextPairAt;
    private double _firstPairLongest;
    private bool _started;

    private sealed class Pair(int number, MahjongTile first, MahjongTile second, double tappedAt)
    {
        public int Number { get; } = number;
        public MahjongTile First { get; } = first;
        public MahjongTile Second { get; } = second;
        public double TappedAt { get; } = tappedAt;
        public double SecondAt { get; set; } = double.NaN;
        public int Frames { get; set; }
        public double Longest { get; set; }
        public double LongestRender { get; set; }
        public double LongestAt { get; set; }
        public (int Made, double Milliseconds, int StandIns) LongestCopies { get; set; }
        public FrameMode LongestMode { get; set; }
    }

    private PairPlayer(SdlWindow window, EngineLoop loop, Func<MahjongBoard?> board, int pairs)
    {
        _window = window;
        _loop = loop;
        _board = board;
        _pairs = pairs;
    }

    // Every pair landed, or the board gave no free pair or did not take one.
    private bool _done;

    /// <summary>Plays <paramref name="pairs"/> pairs on the board once <paramref name="playable"/> holds after a still frame.</summary>
    public static void Attach(SdlHost host, SdlRenderer renderer, SdlWindow window, EngineLoop loop, Func<MahjongBoard?> board, Func<bool> playable, int pairs)
    {
        var player = new PairPlayer(window, loop, board, pairs);
        var timed = new TimedRenderer(renderer);
        loop.Renderer = timed;
        // The host reports the tick (which renders) as it ends; the frame runs on to the end of its present.
        long tickStart = 0;
        Action<double>? tick = host.FrameTimed;
        host.FrameTimed = seconds =>
        {
            tick?.Invoke(seconds);
            tickStart = Stopwatch.GetTimestamp() - (long)(seconds * Stopwatch.Frequency);
        };
        Action<int>? after = host.AfterFrame;
        host.AfterFrame = frame =>
        {
            double ms = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
            after?.Invoke(frame);
            if (!player._started && playable() && !loop.NeedsNextFrame)
            {
                player._started = true;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Playing {pairs} pairs on a board of {board()?.uiMjList.Count ?? 0} tiles, one every {PairInterval} s"));
            }
            if (player._started && !player._done)
                player.AfterFrame(ms, timed.LastMs, renderer.LastFrameMode, renderer.LastScaledCopies, loop.RealTime);
        };
    }

    private void AfterFrame(double ms, double renderMs, FrameMode mode, (int Made, double Milliseconds, int StandIns) copies, double now)
    {
        MahjongBoard? board = _board();
        if (board is null)
        {
            Finish("the level screen closed");
            return;
        }
        if (_open.Count > 0)
        {
            _frames.Add(ms);
            if (mode == FrameMode.Full) _wholeFrames++;
            foreach (Pair p in _open)
            {
                p.Frames++;
                if (ms > p.Longest)
                {
                    p.Longest = ms;
                    p.LongestRender = renderMs;
                    p.LongestAt = now - p.TappedAt;
                    p.LongestCopies = copies;
                    p.LongestMode = mode;
                }
            }
        }
        // A pair whose second tap has had its frame is either flying or was missed; a flight ends within seconds.
        foreach (Pair p in _open)
        {
            if (!double.IsNaN(p.SecondAt) && now > p.SecondAt && !p.First.isMoving && !Landed(board, p))
            {
                Finish($"pair {p.Number} was tapped but not taken");
                return;
            }
            if (now - p.TappedAt > FlightLimit)
            {
                Finish($"pair {p.Number} did not land within {FlightLimit} s");
                return;
            }
        }
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            Pair p = _open[i];
            if (!Landed(board, p))
                continue;
            _open.RemoveAt(i);
            _landed++;
            if (p.Number == 1) _firstPairLongest = p.Longest;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Pair {p.Number} of {_pairs} landed: {p.Frames} frames, longest {p.Longest:0.00} ms ({p.LongestRender:0.00} ms of it drawing, {p.LongestMode.ToString().ToLowerInvariant()}; {p.LongestCopies.Made} picture copies made in {p.LongestCopies.Milliseconds:0.00} ms, {p.LongestCopies.StandIns} stand-ins) at {p.LongestAt:0.00} s after its first tap"));
        }
        if (_landed == _pairs)
        {
            Finish(null);
            return;
        }

        if (_pendingSecond is { } pending && now >= pending.TappedAt + SecondTapDelay)
        {
            Tap(pending.Second);
            pending.SecondAt = now;
            _pendingSecond = null;
        }
        else if (_pendingSecond is null && _tapped < _pairs && now >= _nextPairAt)
        {
            // The model's first free pair, quietly: its own search logs each miss.
            var pair = board.uiMjList.Where(t => t.mCanMatch && !t.isMoving && !t.isSelected)
                .GroupBy(t => t.mSuit).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            if (pair is null)
            {
                if (_open.Count == 0) Finish($"no free pair left after {_tapped} pairs");
            }
            else
            {
                _tapped++;
                var p = new Pair(_tapped, pair[0], pair[1], now);
                Tap(p.First);
                _open.Add(p);
                _pendingSecond = p;
                _nextPairAt = now + PairInterval;
            }
        }
        // The taps are due on time, not on the next thing that moves.
        _loop.RequestFrame();
    }

    private static bool Landed(MahjongBoard board, Pair p) =>
        InDrawer(board, p.First) && InDrawer(board, p.Second);

    private static bool InDrawer(MahjongBoard board, MahjongTile t) =>
        UIMahjong.ViewOf(t).Node is var n && (n.IsDestroyed || ReferenceEquals(n.Parent, board.mMahjongDrawerMove));

    /// <summary>A press and release at the tile's centre, queued as the system queues the mouse's (window points).</summary>
    private void Tap(MahjongTile tile)
    {
        Node node = UIMahjong.ViewOf(tile).Node;
        Vec2 at = node.LocalToScreen(node.Rect.Center);
        var v = _window.Viewport;
        var (sx, sy) = _window.PointToPixel;
        float x = (at.X + v.X) / sx, y = (at.Y + v.Y) / sy;
        _window.PushMouseButton(x, y, true);
        _window.PushMouseButton(x, y, false);
    }

    private void Finish(string? stopped)
    {
        _done = true;
        if (stopped is not null)
            Log.Warning($"Stopped playing pairs: {stopped}");
        if (_frames.Count > 0)
        {
            var sorted = _frames.Order().ToList();
            double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Pairs played: {_landed} of {_pairs}, {sorted.Count} frames in flight ({_wholeFrames} drawn whole): p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, longest {sorted[^1]:0.00} ms; the first pair's longest {_firstPairLongest:0.00} ms"));
        }
        _loop.RequestQuit();
    }
}

/// <summary>Times each render of the renderer it wraps.</summary>
internal sealed class TimedRenderer(IRenderer inner) : IRenderer
{
    public double LastMs { get; private set; }

    public void Render(DrawList list)
    {
        long start = Stopwatch.GetTimestamp();
        inner.Render(list);
        LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
