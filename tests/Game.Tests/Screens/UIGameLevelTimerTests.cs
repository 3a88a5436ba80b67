/*
 * Exercises the level screen's clock and what hangs on it: stars, target time, pausing, restarts,
 * leaving and daily boards. The tests start a GameApp, run it to the first game and move time on
 * by frames, then compare the screen with analytics reports and saved progress. Classes for the
 * menu and for daily boards follow the clock tests in the same collection, since they use shared
 * instances such as DataProgress.Instance. Clock readings taken at an arbitrary moment are
 * compared with a range, because a second may be partly over when the count begins.
 */
using MahjongTamberlo.Game.Tests.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UIGameLevelTimerTests
{
    static int LitStars(UIGameLevel s) => s.mStarsOn.Count(n => n.ActiveSelf);

    /// <summary>
    /// Returns at the first frame where the clock has reached the second, and may find it already
    /// past, so a test that needs the exact second checks it itself. The limit of second + 5 grows
    /// with the target.
    /// </summary>
    static void RunToSecond(GameApp app, int second) =>
        Assert.True(app.Host.RunUntil(() => app.Screen.mCurrentTime >= second, second + 5));

    /// <summary>
    /// Minutes stop at 59 while the seconds still show the remainder: 3725 is 62 minutes and 5
    /// seconds, and shows as 59 : 05.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(75, "01 : 15")]
    [InlineData(3599, "59 : 59")]
    [InlineData(3725, "59 : 05")]
    public void Time_texts_cap_the_minutes_at_59(int seconds, string text) =>
        Assert.Equal(text, UIGameLevel.GetTimeFormat(seconds));

    /// <summary>
    /// The target time itself still counts, so the star goes at 121 and not at 120. The shuffle's
    /// loss is added to that: 3 - 1 = 2 at 120, then 1 at 121.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2)]
    [InlineData(true, 2, 1)]
    public void The_third_star_goes_out_after_the_target_time_and_a_shuffle_costs_one(bool shuffle, int starsAt120, int starsAt121)
    {
        using var app = new GameApp(threeStarTimes: [120, 120, 120]);
        app.RunToFirstGame();
        app.Host.FrameTime = 0.05;
        // The colours are read before anything dims them, because the expected alphas are half of
        // these values.
        Color target = app.Screen.mTargetTime.Color, shuffleText = app.Screen.mShuffleText.Color;
        if (shuffle)
        {
            app.Host.Tap(app.Screen.mShuffleOn);
            Assert.Equal(1, app.Screen.mShuffleTimes);
        }
        RunToSecond(app, 120);
        Assert.Equal(120, app.Screen.mCurrentTime);
        Assert.Equal("02 : 00", app.Screen.mTime.Text);
        Assert.Equal(starsAt120, app.Screen.mLevelRank);
        Assert.Equal(starsAt120, LitStars(app.Screen));
        Assert.Equal(target.A, app.Screen.mTargetTime.Color.A);
        Assert.Equal(shuffle ? shuffleText.A * 0.5f : shuffleText.A, app.Screen.mShuffleText.Color.A, 3);

        RunToSecond(app, 121);
        Assert.Equal(starsAt121, app.Screen.mLevelRank);
        Assert.Equal(starsAt121, LitStars(app.Screen));
        Assert.Equal(3 - starsAt121, app.Screen.mStarsOff.Count(n => n.ActiveSelf));
        Assert.Equal(target.A * 0.5f, app.Screen.mTargetTime.Color.A, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12x,30\n90,180")]
    [InlineData("1.5e3\n90,180")]
    public void A_level_without_a_readable_target_time_starts_with_the_default_one(string timeTable)
    {
        using var app = new GameApp(timeTable: timeTable);
        app.RunToFirstGame();
        Assert.Equal(DataLevelCsv.DefaultThreeStarsTime, app.Screen.mThreeStarsTime);
        Assert.Equal(DataLevelCsv.DefaultTwoStarsTime, app.Screen.mTwoStarsTime);
        // The default three-star time is thus 150 s.
        Assert.Equal("& In 02 : 30", app.Screen.mTargetTime.Text);
        RunToSecond(app, 2);
        Assert.Equal(3, app.Screen.mLevelRank);
    }

    [Fact]
    public void A_damaged_layout_line_is_logged_and_deals_no_board()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using LogCapture log = Log.Capture();
        // The layout is replaced just before the restart, and the log capture began after the
        // first game, so both errors come from this deal. The first names the bad character, the
        // second reports that there are no tiles to play.
        app.Control.mGameLevelMajongString = "11,1x1";
        app.Screen.ReStartGame();
        app.Host.RunSeconds(1.0);
        Assert.Empty(app.Board.uiMjList);
        Assert.Equal(new[] { "UIGameLevel: the level to play is damaged: layout character 'x' is not a decimal digit", "UIGameLevel: the level to play has no tiles" },
            log.Errors.Select(l => l.Text));
    }

    [Fact]
    public void Thirty_seconds_under_a_pop_up_add_at_most_one_second_and_closing_it_resumes_the_clock()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        RunToSecond(app, 3);
        app.Host.RunSeconds(0.5);
        int before = app.Screen.mCurrentTime;

        app.Control.ShowTipNewSkin(10);
        app.Host.RunFrames(2);
        Assert.True(app.Screen.mPause);
        app.Host.FrameTime = 0.05;
        app.Host.RunSeconds(30);
        Assert.Equal(before, app.Screen.mCurrentTime);
        // A paused clock needs no frames: the screen under the pop-up is not redrawn for it.
        Assert.False(app.Host.Loop.NeedsNextFrame);

        UITipNewSkin tip = app.Control.uiTipNewSkin!;
        app.Host.Tap(tip.mCloseBtn[0]!.Node);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(tip.Node), 2));
        Assert.False(app.Screen.mPause);
        // The second that came due under the pop-up counts at once.
        app.Host.RunFrames(2);
        Assert.Equal(before + 1, app.Screen.mCurrentTime);
        int resumed = app.Screen.mCurrentTime;
        app.Host.RunSeconds(5);
        Assert.InRange(app.Screen.mCurrentTime - resumed, 4, 5);
    }

    static int Failures(GameApp app) => app.Analytics.Count("FailLevel 0");

    [Fact]
    public void A_restart_reports_a_failure_only_while_the_level_is_not_won()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // The first board of a run is dealt by a restart, but no level was left unfinished: nothing failed.
        Assert.Equal(0, Failures(app));
        RunToSecond(app, 2);

        app.Screen.ReStartGame();
        Assert.Equal(1, Failures(app));
        Assert.Equal("00 : 00", app.Screen.mTime.Text);
        Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 16 && app.Screen.mCurrentTime == 1, 5));

        app.PlayWholeBoard();
        Assert.True(app.Host.RunUntil(() => app.Screen.mWin, 5));
        int atWin = app.Screen.mCurrentTime;
        app.Host.RunSeconds(3);
        Assert.Equal(atWin, app.Screen.mCurrentTime);
        app.Screen.ReStartGame();
        // The level was already won, so this restart adds no second failure.
        Assert.Equal(1, Failures(app));
    }

    [Fact]
    public void Leaving_for_a_screen_without_a_restart_resumes_the_same_board_and_time()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        RunToSecond(app, 4);
        var tiles = app.Board.uiMjList.ToList();
        app.Host.Tap(app.Screen.Node.FindDeep("DailyBtn")!);
        Assert.True(app.Host.RunUntil(() => app.Control.uiDailyChallenge.Node.ActiveSelf && !app.Screen.Node.ActiveSelf, 3));
        int left = app.Screen.mCurrentTime;

        app.Host.Tap(app.Control.uiDailyChallenge.Node.FindDeep("BackBtn")!);
        Assert.True(app.Host.RunUntil(() => app.Screen.Node.ActiveSelf, 3));
        app.Host.RunSeconds(2.5);
        Assert.Equal(tiles, app.Board.uiMjList);
        Assert.InRange(app.Screen.mCurrentTime, left + 1, left + 3);
        // The flag reads true although the board was kept, so it does not by itself tell that a
        // new deal took place.
        Assert.True(app.Screen.NeedRestart);
    }

    [Fact]
    public void Leaving_while_the_last_pair_flies_still_records_the_win_on_coming_back()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var board = app.Board;
        while (board.uiMjList.Count > 2)
        {
            var free = board.uiMjList.Where(t => t.mCanMatch).ToList();
            // Picks a free tile that has a free partner of the same suit; First throws if the
            // board offers none.
            var a = free.First(t => free.Any(b => b != t && b.mSuit == t.mSuit));
            UIMahjong.ViewOf(a).Onclick();
            UIMahjong.ViewOf(free.First(b => b != a && b.mSuit == a.mSuit)).Onclick();
            app.Host.RunSeconds(1.5);
        }
        // Copied because the clicks may take tiles out of the live list.
        var last = board.uiMjList.ToList();
        UIMahjong.ViewOf(last[0]).Onclick();
        UIMahjong.ViewOf(last[1]).Onclick();
        // No frame runs between the clicks and leaving, so the pair is still at the start of its
        // flight when the screen begins to close.
        app.Screen.ShowDaily();
        Assert.True(app.Host.RunUntil(() => app.Control.uiDailyChallenge.Node.ActiveSelf && !app.Screen.Node.ActiveSelf, 3));
        app.Host.RunSeconds(2);
        Assert.False(app.Screen.mWin);

        app.Host.Tap(app.Control.uiDailyChallenge.Node.FindDeep("BackBtn")!);
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is { } w && Node.IsAlive(w.Node), 3));
        Assert.True(app.Screen.mWin);
        Assert.True(app.Screen.mPause);
        Assert.Equal(Define.LevelState.isFinish, DataProgress.Instance.GetDataGameLevel(0, 0).levelState);
    }
}

/// <summary>
/// Tests the menu opened over a running level: closing it must leave the game as it was, while
/// either of its deal buttons must count as one failure of the level.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UITipMenuTests
{
    /// <summary>
    /// Waits for the ready flag before handing the menu back, so that a test's tap is not made too
    /// early.
    /// </summary>
    static UITipMenu OpenMenu(GameApp app)
    {
        app.Host.Tap(app.Screen.Node.FindDeep("MenuBtn")!);
        UITipMenu menu = app.Control.uiTipMenu!;
        Assert.True(app.Host.RunUntil(() => menu.mDialogButtonClickReady, 2));
        Assert.True(app.Screen.mPause);
        return menu;
    }

    [Fact]
    public void Closing_the_menu_resumes_the_same_board_and_clock()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var tiles = app.Board.uiMjList.ToList();
        UITipMenu menu = OpenMenu(app);
        app.Host.Tap(menu.mCloseBtn[0]!.Node);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(menu.Node), 2));
        int t = app.Screen.mCurrentTime;
        app.Host.RunSeconds(2.1);
        Assert.Equal(tiles, app.Board.uiMjList);
        Assert.InRange(app.Screen.mCurrentTime, t + 1, t + 3);
    }

    [Theory]
    [InlineData("RestartBtn")]
    [InlineData("NewGameBtn")]
    public void Restart_and_new_game_deal_the_current_level_again_and_count_a_failure(string button)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var tiles = app.Board.uiMjList.ToList();
        int failures = app.Analytics.Count("FailLevel 0");
        UITipMenu menu = OpenMenu(app);
        app.Host.Tap(menu.Node.FindDeep(button)!);
        // The second tap comes with no frame in between and must not deal or count twice.
        app.Host.Tap(menu.Node.FindDeep(button)!);
        // The old board had 16 tiles as well, so the tiles themselves are compared to see the new
        // deal.
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(menu.Node) && app.Board.uiMjList.Count == 16 && !app.Board.uiMjList.SequenceEqual(tiles), 3));
        Assert.Equal(failures + 1, app.Analytics.Count("FailLevel 0"));
        Assert.Equal((0, 0), (app.Control.mGameModeId, app.Control.mGameLevelId));
        Assert.False(app.Screen.mPause);
    }
}

/// <summary>
/// Sets up a daily board by hand on the level screen, without the calendar, and checks that its win
/// goes to the calendar and the statistics and not to the level's progress and reports.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UIGameLevelDailyTests
{
    [Fact]
    public void A_daily_challenge_hides_the_level_header_and_records_its_win_with_no_stars_and_its_day()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        Assert.True(app.Screen.mDailySymbol.ActiveSelf);
        int starts = app.Analytics.Reports.Count(r => r.StartsWith("StartLevel", StringComparison.Ordinal));
        app.Control.gameMode = Define.GameMode.daily;
        // The id of 2 is not the one the calendar gives 14 July, which is 194. The win is still
        // marked under page index 6 and date 14, so GetDates(6)[13] is what the test reads.
        app.Control.mDailyChallengeId = 2;
        app.Control.mDailyChallengeMonth = 7;
        app.Control.mDailyChallengeDate = 14;
        app.Control.mDailyChallengeCalendarPageIndex = 6;
        app.Screen.NeedRestart = true;
        app.Screen.BeforeShow();
        app.Screen.AfterShow();
        Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 16 && app.Screen.isDailyMode, 3));
        Assert.False(app.Screen.mLevel.ActiveSelf);
        Assert.False(app.Screen.mBestRecord.ActiveSelf);
        Assert.False(app.Screen.mStars.ActiveSelf);
        Assert.False(app.Screen.mTargetTime.Node.ActiveSelf);
        Assert.False(app.Screen.mFulStarDesc.ActiveSelf);
        Assert.False(app.Screen.mShuffleOn.ActiveSelf);
        Assert.True(app.Screen.mShuffleOff.ActiveSelf);

        app.PlayWholeBoard();
        Assert.True(app.Host.RunUntil(() => app.Screen.mWin, 5));
        Assert.Null(app.Control.uiLevelWin);
        Assert.Contains("\"threeStartaWon\":0", app.Game.Stored("UserStatistic"));
        Assert.Contains("\"gamesWon\":1", app.Game.Stored("UserStatistic"));
        Assert.Equal(1, DataCalendarChallenge.Instance.GetDates(6)[13]);
        // Compared with the count taken before, since the first game may have reported its own
        // start.
        Assert.Equal(starts, app.Analytics.Reports.Count(r => r.StartsWith("StartLevel", StringComparison.Ordinal)));
        Assert.Equal(0, app.Analytics.Reports.Count(r => r.StartsWith("FinishLevel", StringComparison.Ordinal)));
        Assert.Equal(1, app.Analytics.Count("Event daily_complete"));
        Assert.Equal(1, app.Analytics.Count("Event game_complete"));
        Assert.Contains("\"levelState\":1", app.Game.Stored("DataGameModesName"));
        Assert.DoesNotContain("\"levelState\":2", app.Game.Stored("DataGameModesName"));
    }
}
