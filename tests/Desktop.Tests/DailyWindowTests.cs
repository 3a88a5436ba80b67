/*
 * Plays the daily challenge from the calendar to its result and back, in the real window loop. The
 * constructor prepares all that the game reads at start: linked assets, small level files, a
 * preferences store with solved days and a fixed clock. The test then moves in stages through
 * WindowShots.ShootWhen, which takes a condition for the picture and a per-frame callback that
 * taps when the game is ready. Each stage starts from the screen the previous one left.
 */
using System.Text.Json;
using MahjongTamberlo.App;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// The daily challenge in a real window of this process, on 16 December with some days of the month solved: the
/// calendar reached by the level screen's Daily button, then today's board played by taps to the daily result.
/// Set MAHJONG_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection("sdl")]
public sealed class DailyWindowTests : IDisposable
{
    /// <summary>
    /// Nine days of December. The 16th is not among them, so today's board is still to be solved.
    /// </summary>
    static readonly int[] Solved = [1, 2, 3, 5, 8, 9, 10, 12, 13];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mt-dailywin-" + Guid.NewGuid().ToString("N"));
    private readonly TestState _state = new();
    private readonly PreferencesStore _store;

    public DailyWindowTests()
    {
        // The Level folder is not linked, so the level files written below are the ones the game
        // finds.
        string assets = WindowShots.LinkPackagedAssets(_dir, "Fonts", "Mahjongs", "UI", "Sound", "Pictures");
        Write(assets, "Level/normal/level.txt", Square(0) + "\n" + Square(0) + "\n");
        Write(assets, "Level/time/NormalLevelTime.txt", "150,240\n150,240\n");
        // The 360 lines switch between shift 0 and shift 1, so neighbouring boards differ in their
        // columns.
        Write(assets, "Level/daily/1.DailyChallenge.txt", string.Join("\n", Enumerable.Range(0, 360).Select(i => Square(i % 2))));
        Resources.Root = assets;
        _store = PreferencesStore.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.Store = _store;
        TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2026, 12, 16, 10, 0, 0), TimeZoneInfo.Utc));
        var months = Enumerable.Range(1, 12).ToList();
        // One array per month, as long as that month, with 1 for a solved day. In October every
        // third day is solved, 3 to 30, which makes the ten days counted at the end; months other
        // than October and December stay at 0.
        var days = months.Select(m => Enumerable.Range(1, DateTime.DaysInMonth(2026, m))
            .Select(d => m == 12 && Solved.Contains(d) || m == 10 && d % 3 == 0 ? 1 : 0).ToArray()).ToList();
        // Stored before the window starts, so the calendar finds these days when it loads. The
        // three lists run in parallel: entry 11 of each belongs to December.
        _store.SetString(DataCalendarChallenge.DataCalendarName,
            JsonSerializer.Serialize(new { years = Enumerable.Repeat(2026, 12).ToList(), months, dateReward = days }));
        _store.Save();
    }

    static void Write(string root, string path, string text)
    {
        string file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A 4 x 4 block with a 2 x 2 block on its middle: 20 tiles.</summary>
    static string Square(int shift) => LevelLayout.FromTiles(
        Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 4).Select(c => (0, 2 * r, 2 * c + shift)))
            .Concat(Enumerable.Range(0, 2).SelectMany(r => Enumerable.Range(0, 2).Select(c => (1, 2 * r + 3, 2 * c + 3 + shift)))));

    /// <summary>
    /// The store is closed before the folder is deleted, because its database file lies inside.
    /// </summary>
    public void Dispose()
    {
        _state.Dispose();
        _store.Dispose();
        Directory.Delete(_dir, true);
    }



    [Fact]
    public void The_calendar_and_the_daily_result_in_a_real_window()
    {
        using var game = new WindowShots.GameWindow();
        var (window, loop, renderer, clock, control) = game;
        UIDailyChallenge daily = control.uiDailyChallenge;
        MahjongBoard board = control.uiGameLevel.Board;

        // Holds the frame of the tap on Daily, with -1 for not tapped yet, so the button is tapped
        // just once and no picture is taken before it.
        int openedAt = -1;
        PngImage calendar = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "daily-calendar.png"),
            () => openedAt > 0 && daily.Node.ActiveSelf && !daily.IsClosing && daily.mCalendarMonthItem!.mSelectedPlayDate is not null,
            f =>
            {
                // The tap waits until the loading scene is gone, tiles are dealt and the bottom
                // toggle is on; an earlier one could miss the button.
                if (openedAt < 0 && !control.uiLoadingScene.Node.ActiveSelf && board.uiMjList.Count > 0 && f > 200 && control.uiGameLevel.mBottomToggle.IsOn)
                {
                    WindowShots.Tap(loop, control.uiGameLevel.Node.FindDeep("DailyBtn")!);
                    openedAt = f;
                }
            });
        UIDailyChallengeCalendarMonthItem grid = daily.mCalendarMonthItem!;
        Assert.Equal("December", daily.mScrollController.titles[11].Text);
        Assert.Equal(16, grid.mSelectedPlayDate!.mDate);
        // Cells with hidden content are left out first, as Single demands exactly one match. The
        // 20th lies after the clock's 16th and so is marked as not arrived.
        Assert.True(grid.mDateOfMonthItems.Single(c => c.mContent.ActiveSelf && c.mDate == 20).mNotArrived.ActiveSelf);
        Assert.Equal(Solved.Length, daily.mRewardMonthItems[11].EarnedCount());
        Assert.True(calendar.DistinctColours() > 200, "the trophy pieces are drawn in colour");

        int nextTap = 0;
        bool played = false;
        // Waits until the buttons accept clicks and the reward has stopped growing, so the picture
        // shows the finished dialog.
        PngImage result = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "daily-result.png"),
            () => control.uiDailyChallengeWin is { mDialogButtonClickReady: true } w && !w.mRewardAnimation.IsPlaying && w.mRewardAnimation.Node.LocalScale.X > 0.99f,
            f =>
            {
                if (!played)
                {
                    WindowShots.Tap(loop, grid.mPlayButton);
                    played = true;
                    // Leaves 120 frames for the calendar to give way to the board before the first
                    // tile is looked for.
                    nextTap = f + 120;
                    return;
                }
                if (f < nextTap || !control.uiGameLevel.isDailyMode || board.uiMjList.Count == 0)
                    return;
                // The list is built anew for each pair, since removing tiles frees others and
                // moving ones cannot be used yet.
                var free = board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
                // With no pair free, FirstOrDefault gives a tuple of nulls; the callback then
                // returns and looks again on the next frame.
                var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).FirstOrDefault();
                if (pair.a is null)
                    return;
                WindowShots.Tap(loop, UIMahjong.ViewOf(pair.a).Node);
                WindowShots.Tap(loop, UIMahjong.ViewOf(pair.b).Node);
                // Forty frames for the match to play out. The board of 20 tiles takes ten such
                // rounds.
                nextTap = f + 40;
            });
        // Months and days both count from zero, so 11 and 15 mean 16 December.
        Assert.Equal(1, DataCalendarChallenge.Instance.GetDates(11)[15]);
        Assert.Equal(UILevelWin.GetTimeFormat(control.uiGameLevel.mCurrentTime), control.uiDailyChallengeWin!.mTime.Text);
        Assert.NotNull(control.uiDailyChallengeWin.mReward.Picture);
        Assert.True(result.DistinctColours() > 50);

        // Back on the calendar, two months earlier: a past month of 31 days, its 31st without a board.
        WindowShots.Tap(loop, control.uiDailyChallengeWin.Node.FindDeep("HomeBtn")!);
        int pagedAt = -1;
        PngImage october = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "daily-october.png"),
            () => daily.mScrollController.currentPageIndex == 9 && pagedAt > 0,
            f =>
            {
                // Acts on every 30th frame only, which gives a page turn time to finish before the
                // next tap. December is page 11, so two taps lead to page 9.
                if (!daily.Node.ActiveSelf || daily.IsClosing || f % 30 != 0)
                    return;
                if (daily.mScrollController.currentPageIndex > 9)
                    WindowShots.Tap(loop, daily.Node.FindDeep("LastBtn")!);
                else if (pagedAt < 0)
                    pagedAt = f;
            });
        Assert.Equal("October", daily.mScrollController.titles[9].Text);
        Assert.True(grid.mDateOfMonthItems.Single(c => c.mContent.ActiveSelf && c.mDate == 31).mUnplayableDay.ActiveSelf);
        // October's solved days from the constructor: 3, 6, 9 and so on up to 30.
        Assert.Equal(10, daily.mRewardMonthItems[9].EarnedCount());
        Assert.True(october.DistinctColours() > 200);

        WindowShots.Tap(loop, daily.Node.FindDeep("HelpBtn")!);
        WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "daily-help.png"),
            () => control.uiDailyChallengeHelp is { } h && Node.IsAlive(h.Node) && !h.anims[0]!.IsPlaying && h.anims[0]!.Node.LocalScale.X > 0.99f);
    }
}
