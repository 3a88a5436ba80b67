/*
 * Drives the daily challenge calendar through a headless host with a fixed date, and checks what a
 * player would see and what is stored. Each test builds its own DailyChallengeApp, opens the
 * calendar, acts by taps or drags, and lets the host run frames before it reads the result,
 * because page turns and screen changes take time. Pages and stored months count from 0, dates
 * from 1, and a board's id is page * 30 + date. The reward strip of a month has 30 pieces, so a
 * 31st cannot be played.
 */
using System.Text.Json;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that
/// because they read and change shared state such as DataCalendarChallenge.Instance.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UIDailyChallengeTests
{
    static bool Earned(UIDailyChallengeRewardDateItem piece) => piece.mRewardImage.ActiveSelf && !piece.mLockImage.ActiveSelf;

    /// <summary>
    /// Turns pages backwards, one tap at a time; a page at or after the current one makes no taps.
    /// The loop waits for each turn to land on from - 1 before it taps again, so that no tap falls
    /// into a turn still running.
    /// </summary>
    static void GoToPage(DailyChallengeApp d, int page)
    {
        while (d.Screen.mScrollController.currentPageIndex > page)
        {
            int from = d.Screen.mScrollController.currentPageIndex;
            d.Host.Tap(d.Host.FindDeep("LastBtn")!);
            Assert.True(d.Host.RunUntil(() => d.Screen.mScrollController.currentPageIndex == from - 1, 2));
        }
        d.Host.RunFrames(2);
    }

    [Fact]
    public void A_month_that_starts_on_a_Saturday_uses_cells_6_to_36_and_its_31st_cannot_be_selected()
    {
        // April is chosen as today so that every day of March has arrived and the 31st is refused
        // for its number, not for being in the future.
        using var d = new DailyChallengeApp(new DateTime(2025, 4, 10, 9, 0, 0));
        d.OpenDaily();
        Assert.Equal(3, d.Screen.mCurrentMonthPage);
        Assert.Equal(3, d.Screen.mScrollController.currentPageIndex);
        Assert.Equal(4, d.Screen.mScrollController.pageNum);
        Assert.Equal("April", d.Screen.mScrollController.titles[3].Text);

        GoToPage(d, 2);
        Assert.Equal("March", d.Screen.mScrollController.titles[2].Text);
        var cells = d.Calendar.mDateOfMonthItems;
        Assert.Equal(42, cells.Count);
        Assert.Equal(7, d.Calendar.mDateOfWeekItems.Count);
        // 1 March 2025 is a Saturday, the seventh column of a week that begins on Sunday, so day n
        // sits in cell n + 5: the 1st in cell 6 and the 31st in cell 36. The second argument of
        // Range is a count, giving 6 to 36.
        Assert.Equal(Enumerable.Range(6, 31), Enumerable.Range(0, 42).Where(i => cells[i].mContent.ActiveSelf));
        Assert.Equal(1, cells[6].mDate);
        UIDailyChallengeCalendarDateItem last = cells[36];
        Assert.Equal(31, last.mDate);
        Assert.True(last.mArrived.ActiveSelf);
        Assert.True(last.mUnplayableDay.ActiveSelf);
        Assert.False(last.mPlayableDay.ActiveSelf);
        Assert.True(cells[20].mPastDay.ActiveSelf);

        // Leaving April cleared today's selection; the 31st takes none and lights no piece.
        d.TapDay(31);
        Assert.Null(d.Calendar.mSelectedPlayDate);
        Assert.Empty(d.HighlightedPieces());
        Assert.True(d.PlayMasked);
        d.TapPlay();
        d.Host.RunSeconds(0.5);
        Assert.True(d.Screen.Node.ActiveSelf);
        Assert.Equal(Define.GameMode.normal, d.App.Control.gameMode);
    }

    [Fact]
    public void A_drag_across_the_pager_turns_the_month_and_the_calendar_follows()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 14, 9, 0, 0));
        d.OpenDaily();
        Node pager = d.Screen.mScrollController.Node;
        Vec2 centre = HeadlessHost.CenterOf(pager);
        // Dragging to the right goes back a month, from July at index 6 to June at index 5.
        d.Host.Drag(centre, centre + new Vec2(160, 6));
        Assert.True(d.Host.RunUntil(() => d.Screen.mScrollController.currentPageIndex == 5, 2));
        d.Host.RunFrames(2);
        Assert.Equal(30, d.Calendar.mDateOfMonthItems.Count(c => c.mContent.ActiveSelf));
        // Assert.All passes on an empty list, so the count of 30 above is what proves that June's
        // cells are on.
        Assert.All(d.Calendar.mDateOfMonthItems.Where(c => c.mContent.ActiveSelf), c => Assert.Equal(6, c.mMonth));
        Assert.Null(d.Calendar.mSelectedPlayDate);
        Assert.Empty(d.HighlightedPieces());
        Assert.Equal(0, d.Screen.mRewardMonthItems[6].mDateItems.Count(p => p.mSelectImage.ActiveSelf));

        // The current month is the last page: a drag the other way past it stays there.
        d.Host.Drag(centre, centre - new Vec2(160, 6));
        d.Host.Drag(centre, centre - new Vec2(160, 6));
        Assert.True(d.Host.RunUntil(() => d.Screen.mScrollController.currentPageIndex == 6, 2));
        d.Host.RunSeconds(0.5);
        Assert.Equal(6, d.Screen.mScrollController.currentPageIndex);
        // Coming back to the current month selects today again, though June had left nothing
        // selected.
        Assert.Equal(14, d.Calendar.mSelectedPlayDate?.mDate);
    }

    [Fact]
    public void A_future_day_shows_not_arrived_and_cannot_be_selected()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 14, 9, 0, 0));
        d.OpenDaily();
        UIDailyChallengeCalendarDateItem future = d.Cell(20);
        Assert.True(future.mNotArrived.ActiveSelf);
        Assert.False(future.mArrived.ActiveSelf);
        d.TapDay(20);
        // The refused tap keeps today's selection instead of clearing it.
        Assert.Equal(14, d.Calendar.mSelectedPlayDate?.mDate);
        Assert.Equal([14], d.HighlightedPieces());
    }

    /// <summary>
    /// A strip has 30 pieces even for a shorter month, so the pieces past February's last day are
    /// given as earned and left out of the tally. In 2025, 30 - 28 leaves pieces 29 and 30; in the
    /// leap year 2024, 30 - 29 leaves piece 30.
    /// </summary>
    [Theory]
    [InlineData(2025, new[] { 29, 30 }, "0 / 28")]
    [InlineData(2024, new[] { 30 }, "0 / 29")]
    public void February_counts_the_pieces_of_the_days_it_lacks_as_earned(int year, int[] earned, string tally)
    {
        using var d = new DailyChallengeApp(new DateTime(year, 3, 3, 9, 0, 0));
        d.OpenDaily();
        UIDailyChallengeRewardMonthItem february = d.Screen.mRewardMonthItems[1];
        Assert.Equal(2, february.mMonth);
        Assert.Equal(30, february.mDateItems.Count);
        Assert.Equal(earned, Enumerable.Range(1, 30).Where(n => Earned(february.mDateItems[n - 1])));
        Assert.Equal(tally, february.mProgress!.Text);
        Assert.DoesNotContain(d.Screen.mRewardMonthItems[2].mDateItems, Earned);
    }

    /// <summary>
    /// On a 31st there is nothing to play today, so IsTodayChallengeOpen and the badge must both be
    /// off even though the day is unsolved.
    /// </summary>
    [Fact]
    public void Opening_on_the_31st_selects_nothing_Play_stays_masked_and_no_badge_calls()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 31, 9, 0, 0));
        Assert.False(UIDailyChallenge.IsTodayChallengeOpen());
        Assert.False(d.App.Screen.mDailySymbol.ActiveSelf);
        d.OpenDaily();
        Assert.Null(d.Calendar.mSelectedPlayDate);
        Assert.Empty(d.HighlightedPieces());
        Assert.True(d.PlayMasked);
        Assert.True(d.Cell(31).mUnplayableDay.ActiveSelf);

        d.TapPlay();
        // Calling Play directly goes past the masked button, so the refusal is tested in Play
        // itself as well.
        d.Calendar.Play();
        d.Host.RunSeconds(0.5);
        Assert.True(d.Screen.Node.ActiveSelf);
        Assert.DoesNotContain(d.Events.Events, e => e.Name == "PlayDailyChallenge");
    }

    [Fact]
    public void The_fifth_of_March_plays_board_65_and_reports_its_date()
    {
        using var d = new DailyChallengeApp(new DateTime(2024, 3, 5, 9, 0, 0));
        Assert.True(d.App.Screen.mDailySymbol.ActiveSelf);
        d.OpenDaily();
        Assert.Equal(5, d.Calendar.mSelectedPlayDate?.mDate);
        Assert.Equal([5], d.HighlightedPieces());
        Assert.False(d.PlayMasked);

        d.TapPlay();
        Assert.True(d.Host.RunUntil(() => d.App.Screen.isDailyMode && d.App.Board.uiMjList.Count == 16 && !d.Screen.Node.ActiveSelf, 5));
        var c = d.App.Control;
        // The id comes from page 2 and date 5: 2 * 30 + 5 = 65. The page is one less than the
        // month.
        Assert.Equal((2, 3, 5, 65), (c.mDailyChallengeCalendarPageIndex, c.mDailyChallengeMonth, c.mDailyChallengeDate, c.mDailyChallengeId));
        Assert.Equal(Define.GameMode.daily, c.gameMode);
        Assert.Contains(("PlayDailyChallenge", "2024-3-5"), d.Events.Events);
        Assert.Contains(d.App.Game.Lines, l => l.Text.Contains("ShowInti:Daily", StringComparison.Ordinal));
        Assert.True(d.App.Screen.isDailyMode);
        Assert.False(d.App.Screen.mLevel.ActiveSelf);
        Assert.False(d.App.Screen.mStars.ActiveSelf);
    }

    [Fact]
    public void Selecting_one_day_then_another_moves_the_highlight_and_a_second_tap_clears_it()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 14, 9, 0, 0));
        d.OpenDaily();
        Assert.Equal([14], d.HighlightedPieces());
        Assert.True(d.Cell(14).mToday.ActiveSelf);
        Assert.True(d.Cell(14).mSelected.ActiveSelf);

        d.TapDay(3);
        Assert.Equal([3], d.HighlightedPieces());
        Assert.False(d.Cell(14).mSelected.ActiveSelf);
        Assert.True(d.Cell(3).mSelected.ActiveSelf);
        Assert.True(d.Calendar.mPlayButton.ActiveSelf);
        Assert.False(d.Calendar.mPlayButtonMask.ActiveSelf);

        d.TapDay(3);
        Assert.Null(d.Calendar.mSelectedPlayDate);
        Assert.Empty(d.HighlightedPieces());
        Assert.True(d.PlayMasked);
        Assert.False(d.Calendar.mVideoPlayButton.ActiveSelf);
    }

    [Fact]
    public void Todays_board_played_through_is_stored_solved_then_Home_and_another_day_starts_that_board()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 14, 9, 0, 0));
        var c = d.App.Control;

        // Stage 1: today's board from the calendar.
        d.OpenDaily();
        d.TapPlay();
        Assert.True(d.Host.RunUntil(() => d.App.Screen.isDailyMode && d.App.Board.uiMjList.Count == 16, 5));
        Assert.Equal(6 * 30 + 14, c.mDailyChallengeId);
        d.Host.RunSeconds(1);

        // Stage 2: played by taps to the daily result.
        Assert.Equal(8, d.App.PlayWholeBoard());
        // The result can exist before its buttons respond, so the wait also asks for the ready
        // flag and a live node.
        Assert.True(d.Host.RunUntil(() => c.uiDailyChallengeWin is { mDialogButtonClickReady: true } w && Node.IsAlive(w.Node), 10));
        UIDailyChallengeWin win = c.uiDailyChallengeWin!;
        Assert.Equal(UILevelWin.GetTimeFormat(d.App.Screen.mCurrentTime), win.mTime.Text);
        Assert.Equal("July 14", win.mDay!.Text);
        d.Host.RunSeconds(0.6);
        Assert.Equal(1f, win.mRewardAnimation.Node.LocalScale.X, 3);

        using (JsonDocument stored = JsonDocument.Parse(d.App.Game.Stored(DataCalendarChallenge.DataCalendarName)))
        {
            JsonElement july = stored.RootElement.GetProperty("dateReward")[6];
            Assert.Equal(31, july.GetArrayLength());
            // The arrays count from 0, so index 13 is the 14th, the single day marked 1.
            Assert.Equal([13], Enumerable.Range(0, 31).Where(i => july[i].GetInt32() == 1));
        }
        Assert.False(UIDailyChallenge.IsTodayChallengeOpen());

        // Stage 3: back to the calendar; today's piece is earned and today offers a replay.
        d.Host.Tap(win.Node.FindDeep("HomeBtn")!);
        Assert.True(d.Host.RunUntil(() => d.Screen.Node.ActiveSelf && !Node.IsAlive(win.Node), 5));
        d.Host.RunSeconds(0.3);
        Assert.Equal(Define.GameMode.normal, c.gameMode);
        UIDailyChallengeRewardMonthItem strip = d.Screen.CurrentStrip!;
        Assert.Equal(7, strip.mMonth);
        Assert.Equal([14], Enumerable.Range(1, 30).Where(n => Earned(strip.mDateItems[n - 1])));
        // July has 31 days, but the total is 30 because the 31st has no piece.
        Assert.Equal("1 / 30", strip.mProgress!.Text);
        Assert.True(d.Cell(14).mFinishDay.ActiveSelf);
        Assert.True(d.Calendar.mReplayButton.ActiveSelf);
        Assert.False(d.Calendar.mReplayButtonMask.ActiveSelf);
        Assert.False(d.Calendar.mPlayButton.ActiveSelf);

        // Stage 4: another day's board.
        d.TapDay(2);
        Assert.True(d.Calendar.mPlayButton.ActiveSelf);
        d.TapPlay();
        Assert.True(d.Host.RunUntil(() => d.App.Screen.Node.ActiveSelf && !d.Screen.Node.ActiveSelf && d.App.Board.uiMjList.Count == 16, 5));
        d.Host.RunSeconds(1);
        Assert.Equal(Define.GameMode.daily, c.gameMode);
        Assert.Equal((6, 2, 6 * 30 + 2), (c.mDailyChallengeCalendarPageIndex, c.mDailyChallengeDate, c.mDailyChallengeId));
        Assert.True(d.App.Screen.isDailyMode);
        Assert.False(d.App.Screen.mDailySymbol.ActiveSelf);
        Assert.Equal(16, d.App.Board.uiMjList.Count(t => UIMahjong.ViewOf(t).Node.ActiveInHierarchy));

        // Stage 5: a look at the calendar in the middle of that board, and back to the same board.
        int pairsLeft = d.App.Board.uiMjList.Count;
        d.Host.Tap(d.App.Screen.Node.FindDeep("DailyBtn")!);
        Assert.True(d.Host.RunUntil(() => d.Screen.Node.ActiveSelf && !d.App.Screen.Node.ActiveSelf, 5));
        d.Host.RunSeconds(0.5);
        d.Host.Tap(d.Screen.Node.FindDeep("BackBtn")!);
        Assert.True(d.Host.RunUntil(() => d.App.Screen.Node.ActiveSelf && !d.Screen.Node.ActiveSelf, 5));
        d.Host.RunSeconds(1);
        // pairsLeft holds the number of tiles, 16, since uiMjList has one entry per tile. An equal
        // count means that the visit neither took tiles nor added any to the board.
        Assert.Equal(pairsLeft, d.App.Board.uiMjList.Count);
        Assert.Equal(6 * 30 + 2, c.mDailyChallengeId);
        d.App.PlayWholeBoard();
        Assert.True(d.Host.RunUntil(() => c.uiDailyChallengeWin is { mDialogButtonClickReady: true }, 10));
        // Indices 1 and 13 are the 2nd and the 14th: the second win adds to the first and does not
        // replace it.
        Assert.Equal([1, 13], Enumerable.Range(0, 31).Where(i => DataCalendarChallenge.Instance.GetDates(6)[i] == 1));
    }

    [Fact]
    public void The_daily_result_retry_plays_the_same_board_again()
    {
        using var d = new DailyChallengeApp(new DateTime(2025, 7, 14, 9, 0, 0));
        d.OpenDaily();
        d.TapDay(9);
        d.TapPlay();
        Assert.True(d.Host.RunUntil(() => d.App.Screen.isDailyMode && d.App.Board.uiMjList.Count == 16, 5));
        d.Host.RunSeconds(1);
        d.App.PlayWholeBoard();
        var c = d.App.Control;
        Assert.True(d.Host.RunUntil(() => c.uiDailyChallengeWin is { mDialogButtonClickReady: true }, 10));
        UIDailyChallengeWin win = c.uiDailyChallengeWin!;
        d.Host.Tap(win.Node.FindDeep("RetryBtn")!);
        // The played board was empty, so 16 tiles with mWin off mean that a new deal is ready to
        // play.
        Assert.True(d.Host.RunUntil(() => !Node.IsAlive(win.Node) && d.App.Board.uiMjList.Count == 16 && !d.App.Screen.mWin, 5));
        Assert.Equal(Define.GameMode.daily, c.gameMode);
        Assert.Equal(6 * 30 + 9, c.mDailyChallengeId);
        // The retry keeps the solved mark of the 9th, at index 8.
        Assert.Equal(1, DataCalendarChallenge.Instance.GetDates(6)[8]);
    }

    [Fact]
    public void The_calendar_opens_on_this_year_s_month_never_on_last_year_s_of_the_same_name()
    {
        // A lapsed player's window, April 2024 to March 2025, opened in February 2026.
        var years = Enumerable.Range(0, 12).Select(i => i < 9 ? 2024 : 2025).ToList();
        // For i = 0 this gives 4, for i = 8 it gives 12 and for i = 9 it wraps to 1, in step with
        // the year changing from 2024 to 2025 at i = 9.
        var months = Enumerable.Range(0, 12).Select(i => (i + 3) % 12 + 1).ToList();
        var days = years.Zip(months, (y, m) => new int[DateTime.DaysInMonth(y, m)]).ToList();
        // The property names become the JSON keys, so they must match those that the stored
        // calendar uses.
        string stored = JsonSerializer.Serialize(new { years, months, dateReward = days });
        using var d = new DailyChallengeApp(new DateTime(2026, 2, 10, 9, 0, 0), stored);
        d.OpenDaily();
        var calendar = DataCalendarChallenge.Instance;
        int page = d.Screen.mScrollController.currentPageIndex;
        // A result of -1 says that February 2026 is not in the window, and the calendar is then
        // expected on page 0.
        int kept = Enumerable.Range(0, 12).FirstOrDefault(i => calendar.GetYears()[i] == 2026 && calendar.GetMonths()[i] == 2, -1);
        Assert.Equal(kept >= 0 ? kept : 0, page);
        // February 2025 sits at index 10 of the stored window, and a search by month number alone
        // would stop there.
        Assert.NotEqual((2025, 2), (calendar.GetYears()[page], calendar.GetMonths()[page]));
    }
}
