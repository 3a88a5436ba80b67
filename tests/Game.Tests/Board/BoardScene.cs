/*
 * Gives board tests a MahjongBoard running in a headless engine, without a real game screen.
 * BoardScene sets up the engine's shared services, then Build deals a board and runs half a second
 * of game time before handing it over. The board reports back through RecordingScreen, which notes
 * calls with the loop's game time, so tests can check what happened and in which order. Records of
 * screen, sound and analytics belong to the scene, and Build does not clear them.
 */
using GameEngine;
using Orv;

namespace MahjongTamberlo.Game.Tests.Board;

/// <summary>The screen side of a board in tests: records every call with the game time it came at.</summary>
internal sealed class RecordingScreen : IBoardScreen
{
    readonly Func<double> _now;
    public RecordingScreen(Func<double> now) => _now = now;

    public readonly List<(string Call, double At)> Calls = new();
    public readonly List<Vec3> Effects = new();
    public string HintText = "";
    public bool Normal = true;

    double At(string call)
    {
        Calls.Add((call, _now()));
        return _now();
    }

    /// <summary>
    /// The cast to double? makes a call that never came answer null; without it FirstOrDefault
    /// would give 0, which reads like a call at time zero.
    /// </summary>
    public double? FirstAt(string call) => Calls.Where(c => c.Call == call).Select(c => (double?)c.At).FirstOrDefault();
    public int Count(string call) => Calls.Count(c => c.Call == call);

    public void ReStartGame() => At("ReStartGame");
    public void ShowNoMatch() => At("ShowNoMatch");
    public void SetBottomToggle(bool isOn) => At(isOn ? "BottomOn" : "BottomOff");
    public void ShowMatchEffect(MahjongBoard board, Vec3 position)
    {
        At("Effect");
        Effects.Add(position);
        // The real effect still runs, so a test sees the board with it and not just the record of
        // the call.
        BoardEffects.FlyPartical(board, position);
    }
    public void BoardCleared() => At("BoardCleared");
    public void ShowHintOffer() => At("ShowHintOffer");
    public void BeforeHintSpent() => At("BeforeHintSpent");
    /// <summary>
    /// Keeps the latest text only and leaves no entry in Calls, so Count and FirstAt cannot find
    /// it.
    /// </summary>
    public void SetHintText(string text) => HintText = text;
    public void BeforeShuffle() => At("BeforeShuffle");
    public void ShuffleCounted() => At("ShuffleCounted");
    public void BeforeAutoFitChange() => At("BeforeAutoFitChange");
    public bool IsNormalMode => Normal;
    public string AnalyticsLevelValue => "Normal_105";
}

/// <summary>A fresh game with a headless engine, effect sounds on disk and a board built from tile places.</summary>
internal sealed class BoardScene : IDisposable
{
    readonly FreshGame _game = new();

    public readonly HeadlessHost Host = new() { FrameTime = 1.0 / 120.0 };
    public readonly SilentAudioBackend Audio;
    public readonly RecordingScreen Screen;
    public readonly RecordingAnalytics Analytics = new();
    public MahjongBoard Board { get; private set; } = null!;

    public BoardScene()
    {
        // The root must be set before the sounds are written, because their paths are built from
        // it.
        Resources.Root = Path.Combine(_game.Folder, "assets");
        foreach (string name in new[] { "pickup.mp3", "match.mp3" })
            TestWav.WriteSilent(Path.Combine(Resources.Root, "Sound", name), 0.2);
        Host.Loop.MakeCurrent();
        // The audio clock and the silent backend both read the loop's game time, so sound times
        // compare directly with those in Screen.Calls.
        AudioClock.Now = () => Host.Loop.GameTime;
        Audio = new SilentAudioBackend(() => Host.Loop.GameTime);
        GameEngine.Audio.Backend = Audio;
        TileThemes.mSkins = Enumerable.Range(0, 5).Select(_ => Array.Empty<Picture>()).ToList();
        AnalyticsManager.Instance.Init(new[] { Analytics });
        Screen = new RecordingScreen(() => Host.Loop.GameTime);
    }

    public IReadOnlyList<LogLine> Lines => _game.Lines;

    public MahjongBoard Build(params (int Layer, int Row, int Column)[] places) => Build(LevelLayout.FromTiles(places));

    public MahjongBoard Build(string line)
    {
        Board = MahjongBoard.Build(Host.Root, Screen);
        Board.CreatBoard(line);
        // At 1/120 s per frame this is about 60 frames; calls made in that time are already in
        // Screen.Calls when a test gets the board.
        Host.RunSeconds(0.5);
        return Board;
    }

    /// <summary>The tiles on the board whose suit is <paramref name="suit"/>.</summary>
    public List<UIMahjong> OfSuit(int suit) => Board.uiMjList.Where(t => t.mSuit == suit).Select(UIMahjong.ViewOf).ToList();

    /// <summary>
    /// Single makes the lookup throw when no tile, or more than one, sits at the place.
    /// </summary>
    public UIMahjong At(int layer, int row, int column) =>
        Board.uiMjList.Where(t => t.mLayer == layer && t.mRowindex == row && t.mColumnindex == column).Select(UIMahjong.ViewOf).Single();

    public IReadOnlyList<AudioEvent> Effects(string clip) =>
        Audio.Events.Where(e => e.Kind == AudioEventKind.Effect && e.Clip == "Sound/" + clip).ToList();

    public void Dispose()
    {
        _game.Dispose();
    }
}
