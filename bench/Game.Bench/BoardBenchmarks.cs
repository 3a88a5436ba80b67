/*
 * Measures the board's rules and its idle frame on one generated 144-tile layout. BoardLayouts
 * builds the layout text, which the first class parses into a bare model and the last one turns
 * into a full board on a headless host. The model benchmarks share one BoardModel prepared in
 * setup, so each must leave it usable for the next call.
 */
using BenchmarkDotNet.Attributes;
using GameEngine;

namespace MahjongTamberlo.Game.Bench;

/// <summary>The board's hot paths on the 144-tile turtle: deal, free-tile recomputation, pair check, build.</summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    BoardModel _model = null!;
    List<MahjongTile> _all = null!;
    readonly List<MahjongTile> _work = new(144);
    string _line = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The deal writes one closing line per call; keep console output out of the figures.
        Log.Enabled = false;
        // Seeded before the first deal, so each run starts from the same random sequence.
        GameRandom.Seed(1234);
        _line = BoardLayouts.Turtle;
        _model = new BoardModel();
        _model.BuildTiles(LevelLayout.Parse(_line));
        // A copy of the freshly built tile list, kept as the source from which DealMj refills its
        // working list.
        _all = new List<MahjongTile>(_model.uiMjList);
        _work.AddRange(_all);
        _model.DealMj(_work, null);
        // Run once here so that CheckPairMatch can be timed without the mask pass before it.
        _model.CheckMask(_model.uiMjList);
    }

    [Benchmark]
    public int DealMj()
    {
        // The working list and the redeal allowance are both restored first, so every call deals
        // the full set under the same limit.
        _work.Clear();
        _work.AddRange(_all);
        _model.redealTimes = BoardModel.InitialRedealTimes;
        _model.DealMj(_work, null);
        return _work.Count;
    }

    [Benchmark]
    public bool CheckMask()
    {
        _model.CheckMask(_model.uiMjList);
        return _model.uiMjList[0].mCanMatch;
    }

    [Benchmark]
    public bool CheckPairMatch() => _model.CheckPairMatch();

    /// <summary>
    /// Parsing is part of the figure, and a new model each time keeps earlier boards out of it.
    /// </summary>
    [Benchmark]
    public int ParseAndCreatBoard()
    {
        var model = new BoardModel();
        model.CreatBoard(LevelLayout.Parse(_line));
        return model.uiMjList.Count;
    }
}

/// <summary>The classic 144-tile turtle, in the level file format.</summary>
public static class BoardLayouts
{
    public static string Turtle { get; } = Build();

    /// <summary>
    /// Coordinates are (layer, row, column) in half tiles, so whole tiles are 2 apart and odd
    /// values sit halfway between. The count is 84 in the rows, 3 at the sides, 36 + 16 + 4 in the
    /// squares and 1 on top: 144.
    /// </summary>
    static string Build()
    {
        var tiles = new List<(int, int, int)>();
        (int From, int To)[] rows = { (1, 12), (3, 10), (2, 11), (1, 12), (1, 12), (2, 11), (3, 10), (1, 12) };
        for (int r = 0; r < rows.Length; r++)
            for (int c = rows[r].From; c <= rows[r].To; c++)
                tiles.Add((0, 2 * r, 2 * c));
        // Row 7 lies between rows 6 and 8, so these side tiles straddle the two middle rows.
        tiles.Add((0, 7, 0));
        tiles.Add((0, 7, 26));
        tiles.Add((0, 7, 28));
        // Bounds are inclusive and in whole tiles; columns are shifted by 3 to centre the square.
        // Square(3, 3, 4) gives rows 6 and 8, columns 12 and 14.
        void Square(int layer, int from, int to)
        {
            for (int r = from; r <= to; r++)
                for (int c = from + 3; c <= to + 3; c++)
                    tiles.Add((layer, 2 * r, 2 * c));
        }
        Square(1, 1, 6);
        Square(2, 2, 5);
        Square(3, 3, 4);
        // Row 7, column 13 is the middle of the four tiles of layer 3, so the top tile rests on
        // all of them.
        tiles.Add((4, 7, 13));
        return LevelLayout.FromTiles(tiles);
    }
}

/// <summary>One frame of a full turtle standing still on a headless engine: what the board costs when nothing moves.</summary>
[MemoryDiagnoser]
public class BoardStillFrameBenchmarks
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        GameRandom.Seed(99);
        TileThemes.mSkins = Enumerable.Range(0, 5).Select(_ => Array.Empty<Picture>()).ToList();
        // A store of its own, on the first theme: a benchmark never reads the player's.
        PlayerPrefs.Store = PreferencesStore.InMemory();
        _host = new HeadlessHost();
        _host.Loop.MakeCurrent();
        var board = MahjongBoard.Build(_host.Root, new StillScreen());
        board.CreatBoard(BoardLayouts.Turtle);
        // Lets the board's opening movement pass, so StillFrame measures a board at rest.
        _host.RunSeconds(2);
    }

    [Benchmark]
    public void StillFrame() => _host.RunFrames(1);

    /// <summary>
    /// Answers the board's calls with nothing, so no screen work enters the figure.
    /// </summary>
    sealed class StillScreen : IBoardScreen
    {
        public void ReStartGame() { }
        public void ShowNoMatch() { }
        public void SetBottomToggle(bool isOn) { }
        public void ShowMatchEffect(MahjongBoard board, Vec3 position) { }
        public void BoardCleared() { }
        public void ShowHintOffer() { }
        public void BeforeHintSpent() { }
        public void SetHintText(string text) { }
        public void BeforeShuffle() { }
        public void ShuffleCounted() { }
        public void BeforeAutoFitChange() { }
        public bool IsNormalMode => true;
        public string AnalyticsLevelValue => "Normal_0";
    }
}
