/*
 * Runs the ladder flavour of the game, where levels are opened from a home screen or a level list,
 * on a clock that moves when the test runs frames. UIGameTests gets there with LadderApp, which
 * makes the store a first-release one, then Play, which sets the mode and level and waits for a
 * dealt board. From there a test jumps the clock with SecondsTo, shuffles, or plays the board with
 * PlayThrough. LadderFromLaunchTests uses MenuApp and taps instead, and its stages build on one
 * another, so their order matters.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using MahjongTamberlo.Tests;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>The ladder game screen of a store from the first release, on the manual clock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class UIGameTests
{
    /// <summary>A store whose identity says "first release", launched to its home screen.</summary>
    static GameApp LadderApp(string timeTable = "100,200\n100,200\n100,200")
    {
        // The identity is stored before the first frame runs, so the launch finds it and starts
        // the ladder. Three lines of 100,200 give the first three levels the same star times.
        var app = new GameApp(timeTable: timeTable);
        app.Game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        Assert.True(app.Host.RunUntil(() => app.Control.IsStarted && !app.Control.uiLoadingScene.Node.ActiveSelf && app.Control.uiHome.Node.ActiveSelf, 10),
            "the ladder flavour starts on its home screen");
        return app;
    }

    /// <summary>Opens ladder level <paramref name="id"/> (or a daily board) on the ladder screen and runs until it is dealt.</summary>
    static UIGame Play(GameApp app, int id = 0, bool daily = false)
    {
        // The mode and ids are set before the jump, because the screen deals its board from them
        // as it is shown.
        UIControl c = app.Control;
        c.gameMode = daily ? Define.GameMode.daily : Define.GameMode.normal;
        c.mGameLevelId = id;
        c.mDailyChallengeId = 1;
        if (c.uiGame.Node.ActiveSelf)
        {
            c.uiGame.JumpTo(c.uiHome);
            Assert.True(app.Host.RunUntil(() => c.uiHome.Node.ActiveSelf, 2));
        }
        c.uiHome.JumpTo(c.uiGame);
        // The tiles alone are not enough: mTimingRoutine tells that the clock runs too, which the
        // star tests rely on.
        Assert.True(app.Host.RunUntil(() => c.uiGame.Board.uiMjList.Count == 16 && c.uiGame.mTimingRoutine is not null, 5), "the ladder board is dealt");
        return c.uiGame;
    }

    /// <summary>
    /// Reaches a time without waiting it out: for 101 it sets the clock to 100 and runs until the
    /// next tick. The last second passes by a real tick, so the screen gets to update its stars.
    /// </summary>
    static void SecondsTo(GameApp app, UIGame game, int time)
    {
        // The clock's seconds come from fixed steps; the test starts just before the second that matters.
        game.mCurrentTime = time - 1;
        int before = game.mCurrentTime;
        Assert.True(app.Host.RunUntil(() => game.mCurrentTime == before + 1, 2));
    }

    static int Lit(UIGame game) => game.mStarsOn.Count(s => s.ActiveSelf);

    /// <summary>
    /// Both limits are inclusive: with 100 and 200 the rank is 3 at 100, 2 from 101 to 200 and 1
    /// from 201. The target line moves on to the next limit, 100 s as 01 : 40 and then 200 s as 03
    /// : 20.
    /// </summary>
    [Fact]
    public void Three_stars_to_the_three_star_time_two_to_the_two_star_time_then_one()
    {
        using var app = LadderApp();
        UIGame game = Play(app);
        Assert.Equal("100,200", $"{game.mThreeStarsTime},{game.mTwoStarsTime}");
        Assert.Equal(" 01 : 40", game.mTargetTime.Text);

        SecondsTo(app, game, 100);
        Assert.Equal((3, 3), (game.mLevelRank, Lit(game)));
        SecondsTo(app, game, 101);
        Assert.Equal((2, 2), (game.mLevelRank, Lit(game)));
        Assert.Equal(" 03 : 20", game.mTargetTime.Text);
        Assert.True(game.mFulStarDesc.ActiveSelf && !game.mCompleteDesc.ActiveSelf);
        SecondsTo(app, game, 200);
        Assert.Equal(2, game.mLevelRank);
        SecondsTo(app, game, 201);
        Assert.Equal((1, 1), (game.mLevelRank, Lit(game)));
        Assert.True(!game.mFulStarDesc.ActiveSelf && game.mCompleteDesc.ActiveSelf);
    }

    /// <summary>
    /// Here a shuffle takes the rank straight to 1, unlike UIGameLevel, where it costs a single
    /// star. No frame runs before the first check, so the drop has to happen inside Shuffle.
    /// </summary>
    [Fact]
    public void A_shuffle_drops_to_one_star_at_once_and_it_stays()
    {
        using var app = LadderApp();
        UIGame game = Play(app);
        game.Shuffle();
        Assert.Equal((1, 1), (game.mLevelRank, Lit(game)));
        Assert.True(game.mCompleteDesc.ActiveSelf);
        app.Host.RunSeconds(3);
        Assert.Equal(1, game.mLevelRank);
        Assert.InRange(game.mCurrentTime, 2, 3);
    }

    [Fact]
    public void Fifty_fixed_steps_make_a_second_and_steps_under_a_pop_up_do_not_count()
    {
        using var app = LadderApp();
        UIGame game = Play(app);
        app.Host.FrameTime = 0.02;
        int start = game.mCurrentTime;
        // Waiting for a tick first gives a known starting point: the next 50 frames of 0.02 s are
        // one whole second, 49 are not.
        Assert.True(app.Host.RunUntil(() => game.mCurrentTime == start + 1, 2));
        app.Host.RunFrames(49);
        Assert.Equal(start + 1, game.mCurrentTime);
        app.Host.RunFrames(1);
        Assert.Equal(start + 2, game.mCurrentTime);

        app.Control.ShowTipNewSkin(1);
        Assert.True(game.mPause);
        app.Host.RunFrames(200);
        Assert.Equal(start + 2, game.mCurrentTime);
        UITipNewSkin tip = app.Control.uiTipNewSkin!;
        app.Host.Tap(tip.mCloseBtn[0]!.Node);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(tip.Node), 2));
        // Sixty frames are more than the 50 of one second and fewer than the 100 of two, so one
        // more tick is expected.
        app.Host.RunFrames(60);
        Assert.Equal(start + 3, game.mCurrentTime);
    }

    [Fact]
    public void A_daily_board_hides_the_level_the_best_time_the_stars_and_the_stale_target_line()
    {
        using var app = LadderApp();
        // A level comes first so that the target line is on when the daily board takes over the
        // same screen.
        UIGame level = Play(app, id: 1);
        Assert.True(level.mFulStarDesc.ActiveSelf);
        level.GiveUpGame();
        app.Host.RunSeconds(1);

        UIGame daily = Play(app, daily: true);
        Assert.False(daily.mLevel.ActiveSelf || daily.mBestRecord.ActiveSelf || daily.mStars.ActiveSelf);
        Assert.False(daily.mFulStarDesc.ActiveSelf || daily.mCompleteDesc.ActiveSelf);
        Assert.True(daily.mShuffleOff.ActiveSelf && !daily.mShuffleOn.ActiveSelf);
        SecondsTo(app, daily, 250);
        Assert.False(daily.mFulStarDesc.ActiveSelf || daily.mCompleteDesc.ActiveSelf);
    }

    [Fact]
    public void A_level_played_through_by_taps_is_won_and_a_poorer_replay_keeps_its_stars()
    {
        using var app = LadderApp();
        UIGame game = Play(app, id: 0);
        PlayThrough(app, game);
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is { } w && Node.IsAlive(w.Node), 3));
        DataGameLevelSave won = DataGameProgress.Instance.GetLevel(0)!;
        Assert.Equal((Define.LevelState.isFinish, 3), (won.levelState, won.rank));
        int best = won.timeRecord;
        Assert.Equal(Define.LevelState.unLock, DataGameProgress.Instance.GetLevel(1)!.levelState);
        Assert.Contains(app.Game.Lines, l => l.Text.Contains("FinishLevel level01: 0 ,", StringComparison.Ordinal));

        // The same level again with a shuffle: one star this time, and the three earned before stay.
        app.Control.uiLevelWin!.Node.Destroy();
        app.Control.uiLevelWin = null;
        game.ReStartGame();
        Assert.True(app.Host.RunUntil(() => game.Board.uiMjList.Count == 16 && game.mTimingRoutine is not null, 5));
        game.Shuffle();
        app.Host.RunSeconds(1);
        PlayThrough(app, game);
        Assert.True(app.Host.RunUntil(() => game.mWin, 3));
        // The shuffle made this run worth one star, so a rank of 3 shows that the better result is
        // kept.
        Assert.Equal(3, DataGameProgress.Instance.GetLevel(0)!.rank);
        Assert.True(DataGameProgress.Instance.GetLevel(0)!.timeRecord <= best);
    }

    [Fact]
    public void The_back_key_mid_game_ends_it_so_the_next_showing_has_exactly_one_board()
    {
        using var app = LadderApp();
        UIGame game = Play(app);
        var first = game.Board.uiMjList.Select(t => UIMahjong.ViewOf(t).Node).ToList();
        app.Host.PressBack();
        Assert.True(app.Host.RunUntil(() => !game.Node.ActiveSelf && app.Control.uiHome.Node.ActiveSelf, 3), "back leads home, not to an empty screen");
        Play(app);
        app.Host.RunSeconds(1);
        Assert.All(first, n => Assert.False(Node.IsAlive(n)));
        // Counts the tile views under the board itself, which would also find leftovers that
        // uiMjList no longer lists.
        Assert.Equal(16, game.Board.mBoard.GetComponentsInChildren<UIMahjong>().Length);
    }

    /// <summary>
    /// Plays until the list is empty, tapping one pair of equal mSuit per turn. It expects a board
    /// on which a free pair can be found at each step, and 0.6 s passes between pairs so that the
    /// taken tiles can leave.
    /// </summary>
    static void PlayThrough(GameApp app, UIGame game)
    {
        MahjongBoard board = game.Board;
        while (board.uiMjList.Count > 0)
        {
            var free = board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
            // If no pair exists, FirstOrDefault gives a tuple of two nulls, which the assertion
            // below turns into a clear message.
            var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).FirstOrDefault();
            Assert.True(pair.a is not null, "no free pair on a dealt board");
            app.Host.Tap(UIMahjong.ViewOf(pair.a).Node);
            app.Host.Tap(UIMahjong.ViewOf(pair.b).Node);
            app.Host.RunSeconds(0.6);
        }
    }
}

/// <summary>The ladder flavour through the real app: home, the level list, a level played by taps, the result, the next level.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LadderFromLaunchTests
{
    [Fact]
    public void A_ladder_player_goes_from_home_through_the_level_list_to_a_won_level_and_on_to_the_next()
    {
        using var app = new MenuApp(packFlavour: false);
        UIControl c = app.Control;
        Stage.Run("launch: home", () =>
        {
            app.RunToFirstScreen();
            Assert.True(c.uiHome.Node.ActiveSelf);
        });
        Stage.Run("Play: the level list", () =>
        {
            app.Tap(c.uiHome.Node, "PlayBtn");
            app.RunUntilShown(c.uiLevel);
            app.Host.Tap(c.uiLevel.mScrollController!.GetShownCell(0)!);
            app.RunUntilShown(c.uiGame);
            Assert.True(app.Host.RunUntil(() => c.uiGame.Board.uiMjList.Count > 0 && c.uiGame.mTimingRoutine is not null, 3));
            Assert.Equal(0, c.mGameLevelId);
        });
        Stage.Run("back mid-game and in again: one board", () =>
        {
            app.Host.RunSeconds(1);
            // The game was opened from the level list, and back returns there, not to home.
            app.Host.PressBack();
            app.RunUntilShown(c.uiLevel);
            app.Host.Tap(c.uiLevel.mScrollController!.GetShownCell(0)!);
            app.RunUntilShown(c.uiGame);
            app.Host.RunSeconds(1);
            Assert.Equal(c.uiGame.Board.uiMjList.Count, c.uiGame.Board.mBoard.GetComponentsInChildren<UIMahjong>().Length);
        });
        Stage.Run("the level played through by taps", () =>
        {
            MahjongBoard board = c.uiGame.Board;
            while (board.uiMjList.Count > 0)
            {
                var free = board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
                var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).FirstOrDefault();
                Assert.True(pair.a is not null, "no free pair on a dealt board");
                app.Host.Tap(UIMahjong.ViewOf(pair.a).Node);
                app.Host.Tap(UIMahjong.ViewOf(pair.b).Node);
                app.Host.RunSeconds(0.6);
            }
        });
        Stage.Run("the result, then Next", () =>
        {
            Assert.True(app.Host.RunUntil(() => c.uiLevelWin is { mDialogButtonClickReady: true }, 10), "the result never got ready");
            UILevelWin win = c.uiLevelWin!;
            Assert.Equal(Define.LevelState.isFinish, DataGameProgress.Instance.GetLevel(0)!.levelState);
            app.Tap(win.Node, "NextBtn");
            // The last board ended empty, so tiles in the list mean that the next level has been
            // dealt.
            Assert.True(app.Host.RunUntil(() => !Node.IsAlive(win.Node) && c.uiGame.Board.uiMjList.Count > 0 && c.uiGame.mTimingRoutine is not null, 5),
                "the next level is dealt");
            Assert.Equal(1, c.mGameLevelId);
            // Levels are numbered from 0 in the code and from 1 on the screen.
            Assert.Equal("2", c.uiGame.mLevelID.Text);
        });
    }
}
