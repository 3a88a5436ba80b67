using global::Orv;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.App;

/// <summary>
/// The whole app on a headless host over a fresh store, with a small level set of its own: three 16-tile
/// levels and their target times. <see cref="Relaunch"/> quits and starts a new app over the same store.
/// </summary>
public sealed class GameApp : IDisposable
{
    /// <param name="timeTable">The time table file as it stands, in place of one made from <paramref name="threeStarTimes"/>.</param>
    /// <param name="folder">The data folder to play in; a new one by default.</param>
    /// <param name="levels">How many levels the normal set has; the three layouts repeat.</param>
    public GameApp(int[]? threeStarTimes = null, string? timeTable = null, string? folder = null, int levels = 3)
    {
        Game = new FreshGame(folder: folder);
        string assets = Path.Combine(Game.Folder, "assets");
        Write(assets, "Level/normal/level.txt", string.Join("\n", Enumerable.Range(0, levels).Select(i => Layouts[i % Layouts.Length])));
        Write(assets, "Level/daily/1.DailyChallenge.txt", Layouts[0] + "\n" + Layouts[1]);
        int[] times = threeStarTimes ?? Enumerable.Repeat(120, levels).ToArray();
        Write(assets, "Level/time/NormalLevelTime.txt", timeTable ?? string.Join("\n", times.Select(t => t + "," + (t * 2))));
        Resources.Root = assets;
        Launch();
    }

    public FreshGame Game { get; }

    /// <summary>Every analytics report of this app, over relaunches.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    public HeadlessHost Host { get; private set; } = null!;

    public UIControl Control { get; private set; } = null!;

    public UIGameLevel Screen => Control.uiGameLevel;

    public MahjongBoard Board => Screen.Board;

    /// <summary>Two layers: a 3 x 4 block and a 2 x 2 block on its middle, shifted half a tile.</summary>
    public static readonly string[] Layouts =
    [
        Layout(0),
        Layout(1),
        Layout(2),
    ];

    static string Layout(int shift) => LevelLayout.FromTiles(
        Enumerable.Range(0, 3).SelectMany(r => Enumerable.Range(0, 4).Select(c => (0, 2 * r, 2 * c + shift)))
            .Concat(Enumerable.Range(0, 2).SelectMany(r => Enumerable.Range(0, 2).Select(c => (1, 2 * r + 1, 2 * c + 3 + shift)))));

    static void Write(string root, string path, string text)
    {
        string file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    void Launch()
    {
        Messenger.Cleanup();
        UIControl.gUIControl = null;
        CurrentTopDialog.Instance.mCurrentTopDialog = null;
        // Joins the back-ends the start-up chooses, once it has chosen them.
        Messenger.AddListener(AnalyticsManager.MESSAGE_ANALYTICS_INIT, () => AnalyticsManager.Instance.analyticsList.Add(Analytics));
        Host = new HeadlessHost();
        Host.Loop.MakeCurrent();
        Control = GameScene.Build(Host.Root);
    }

    /// <summary>Runs until the loading display is gone and the first game is dealt and shown.</summary>
    public void RunToFirstGame()
    {
        Assert.True(Host.RunUntil(() => !Control.uiLoadingScene.Node.ActiveSelf && Board.uiMjList.Count > 0, 10), "the first game never started");
        Host.RunSeconds(1.0);
    }

    public void Relaunch()
    {
        Control.Node.Destroy();
        Game.Restart();
        Launch();
    }

    /// <summary>Taps free pairs, as a player would, until the board is empty; returns the pairs taken.</summary>
    public int PlayWholeBoard(double secondsBetweenPairs = 0.6)
    {
        int pairs = 0;
        while (Board.uiMjList.Count > 0)
        {
            TakeOnePair();
            pairs++;
            Host.RunSeconds(secondsBetweenPairs);
        }
        return pairs;
    }

    /// <summary>Taps the first free pair on the board; returns its two tiles, now in flight.</summary>
    public UIMahjong[] TakeOnePair()
    {
        var free = Board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
        var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).FirstOrDefault();
        Assert.True(pair.a is not null, "no free pair on a dealt board");
        int before = Board.uiMjList.Count;
        UIMahjong[] views = [UIMahjong.ViewOf(pair.a), UIMahjong.ViewOf(pair.b!)];
        Host.Tap(views[0].Node);
        Host.Tap(views[1].Node);
        Assert.Equal(before - 2, Board.uiMjList.Count);
        return views;
    }

    public void Dispose()
    {
        Control.Node.Destroy();
        Game.Dispose();
    }
}
