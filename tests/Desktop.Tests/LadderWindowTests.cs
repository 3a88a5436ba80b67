using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// The ladder flavour as its player meets it in a real window of this process, over the packaged levels: a level
/// picked on the level list plays on the ladder game screen, its pause pop-up leads back to the list, and the
/// daily challenge from home plays on the same screen. Set MAHJONG_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection("sdl")]
public sealed class LadderWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mt-ladderwin-" + Guid.NewGuid().ToString("N"));
    private readonly TestState _state = new();
    private readonly PreferencesStore _store;

    public LadderWindowTests()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        Directory.CreateDirectory(_dir);
        _store = PreferencesStore.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.Store = _store;
    }

    public void Dispose()
    {
        _state.Dispose();
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_ladder_level_and_a_ladder_daily_board_play_on_the_ladder_screen_in_a_real_window()
    {
        _store.SetString(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        for (int id = 0; id < 5; id++)
            DataGameProgress.Instance.FinishLevel(id, 3, 60);
        DataGameUser.Instance.TakeLoginReward();
        // A stock of hints as a player who bought the largest pack has: the badge holds four digits.
        DataGameUser.Instance.AddUserHints(1495);
        using var rig = new MenuWindowTests.Rig();
        UIControl c = rig.Control;
        UIGame game = c.uiGame;
        // The board has dealt, every layer has faded in and the bottom bar has slid in.
        bool Dealt() => MenuWindowTests.Rig.Settled(game) && game.Board.uiMjList.Count > 0 && game.mBottomToggle.IsOn;

        // Stage 1: home, Play, the level list, the current level.
        rig.RunUntil(() => c.IsStarted && !c.uiLoadingScene.Node.ActiveSelf && MenuWindowTests.Rig.Settled(c.uiHome));
        rig.Tap(c.uiHome.Node, "PlayBtn");
        rig.RunUntil(() => MenuWindowTests.Rig.Settled(c.uiLevel) && c.uiLevel.mScrollController!.ShownIndices.Contains(5));
        rig.Tap(c.uiLevel.mScrollController!.GetShownCell(5)!);
        rig.RunUntil(Dealt, Path.Combine(_dir, "qa-ladder-level.png"));
        Assert.Equal("6", game.mLevelID.Text);
        Assert.Equal("1500", game.mHintText.Text);

        // Stage 2: the pause pop-up, and its Quit back to the level list.
        rig.Tap(game.Node, "PauseBtn");
        rig.RunUntil(() => MenuWindowTests.Rig.Ready(c.uiPause, p => p.mDialogButtonClickReady), Path.Combine(_dir, "qa-ladder-pause.png"));
        rig.Tap(c.uiPause!.Node, "QuitBtn");
        rig.RunUntil(() => MenuWindowTests.Rig.Settled(c.uiLevel));
        Assert.False(game.Node.ActiveSelf);

        // Stage 3: back to home, the calendar, today's board.
        rig.Tap(c.uiLevel.Node, "BackBtn");
        rig.RunUntil(() => MenuWindowTests.Rig.Settled(c.uiHome));
        rig.Tap(c.uiHome.Node, "DailyBtn");
        rig.RunUntil(() => MenuWindowTests.Rig.Settled(c.uiDailyChallenge) && c.uiDailyChallenge.mCalendarMonthItem?.mSelectedPlayDate is not null,
            Path.Combine(_dir, "qa-ladder-calendar.png"));
        rig.Tap(c.uiDailyChallenge.mCalendarMonthItem!.mPlayButton);
        // A daily start is a chance for an interstitial of the house network: a player waits for its close
        // button and takes it.
        Node? Interstitial() => c.adCanvas.FindDeep("HouseInterstitial");
        Node? Close() => Interstitial()?.FindDeep("Close") is { ActiveInHierarchy: true } close ? close : null;
        rig.RunUntil(() => Dealt() || Close() is not null);
        if (Close() is { } close)
        {
            rig.Tap(close);
            rig.RunUntil(() => Interstitial() is null);
        }
        rig.RunUntil(Dealt, Path.Combine(_dir, "qa-ladder-daily.png"));
        Assert.True(game.isDailyMode);
    }
}
