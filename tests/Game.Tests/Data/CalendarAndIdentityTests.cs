/*
 * Checks the twelve-month challenge calendar and the new-user flag, from start-up through to the
 * stored JSON. A test opens a FreshGame, in the calendar tests at a fixed clock time, and may seed
 * a record. Seeding has to come before the first use of the owner's Instance, since that is when
 * the record is read. Restart then shows whether the state survives in the store. Calendar slots
 * are indexed from 0 to 11, while CompleteDate takes days counted from 1.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

/// <summary>
/// The owners are reached through static Instance properties, so test classes that use them share
/// one collection, which xUnit does not run in parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CalendarAndIdentityTests
{
    /// <summary>
    /// Builds twelve consecutive months from the given one; AddMonths carries the year over, so a
    /// window may start in any month.
    /// </summary>
    private static DataCalendar Window(int firstYear, int firstMonth)
    {
        var calendar = new DataCalendar();
        var month = new DateTime(firstYear, firstMonth, 1);
        for (var i = 0; i < 12; i++, month = month.AddMonths(1))
            calendar.AddMonth(month.Year, month.Month);
        return calendar;
    }

    /// <summary>
    /// Pairs years and months by index into text such as "2025-01 2025-02", so one comparison
    /// covers both lists and their order.
    /// </summary>
    private static string Slots(DataCalendarChallenge c) =>
        string.Join(" ", c.GetYears().Zip(c.GetMonths(), (y, m) => $"{y}-{m:00}"));

    [Fact]
    public void A_first_run_holds_the_months_of_this_year_and_today_stays_open_until_completed()
    {
        using var game = new FreshGame(new DateTime(2025, 7, 9, 12, 0, 0));
        var calendar = DataCalendarChallenge.Instance;
        Assert.Equal("2025-01 2025-02 2025-03 2025-04 2025-05 2025-06 2025-07 2025-08 2025-09 2025-10 2025-11 2025-12", Slots(calendar));
        Assert.Equal([31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31], Enumerable.Range(0, 12).Select(i => calendar.GetDates(i).Count));
        Assert.True(calendar.GetTodayChallenge());

        // Slot 6 is July and the clock stands on the 9th. Completing the 8th must leave today
        // open; only the 9th closes it.
        calendar.CompleteDate(6, 8);
        Assert.True(calendar.GetTodayChallenge());
        calendar.CompleteDate(6, 9);
        calendar.CompleteDate(6, 9);
        Assert.False(calendar.GetTodayChallenge());
        // Day 9 is at index 8. Completing it twice still leaves 1, so the entry is a mark and not
        // a counter.
        Assert.Equal(1, calendar.GetDates(6)[8]);

        game.Restart();
        Assert.False(DataCalendarChallenge.Instance.GetTodayChallenge());
        Assert.StartsWith("{\"years\":[2025,2025,", game.Stored("DataCalendar"), StringComparison.Ordinal);
        Assert.Contains("],\"months\":[1,2,3,4,5,6,7,8,9,10,11,12],\"dateReward\":[[0,0,", game.Stored("DataCalendar"), StringComparison.Ordinal);
        // The eighth and ninth entries are the two completed days of July, written out as 1.
        Assert.Contains("[0,0,0,0,0,0,0,1,1,0,", game.Stored("DataCalendar"), StringComparison.Ordinal);
    }

    // A window without this month becomes the 12 months up to it, keeping the months still inside, in order.
    [Theory]
    [InlineData(2025, 1, "2026-02-03", 2, "2025-03 2025-04 2025-05 2025-06 2025-07 2025-08 2025-09 2025-10 2025-11 2025-12 2026-01 2026-02")]
    [InlineData(2024, 4, "2025-04-10", 1, "2024-05 2024-06 2024-07 2024-08 2024-09 2024-10 2024-11 2024-12 2025-01 2025-02 2025-03 2025-04")]
    [InlineData(2023, 1, "2025-03-20", 12, "2024-04 2024-05 2024-06 2024-07 2024-08 2024-09 2024-10 2024-11 2024-12 2025-01 2025-02 2025-03")]
    [InlineData(2024, 4, "2026-02-11", 11, "2025-03 2025-04 2025-05 2025-06 2025-07 2025-08 2025-09 2025-10 2025-11 2025-12 2026-01 2026-02")]
    [InlineData(2024, 4, "2031-06-01", 12, "2030-07 2030-08 2030-09 2030-10 2030-11 2030-12 2031-01 2031-02 2031-03 2031-04 2031-05 2031-06")]
    [InlineData(2026, 1, "2025-07-14", 0, "2026-01 2026-02 2026-03 2026-04 2026-05 2026-06 2026-07 2026-08 2026-09 2026-10 2026-11 2026-12")]
    [InlineData(2025, 1, "2025-12-31", 0, "2025-01 2025-02 2025-03 2025-04 2025-05 2025-06 2025-07 2025-08 2025-09 2025-10 2025-11 2025-12")]
    public void The_window_rolls_on_opening(int firstYear, int firstMonth, string today, int rolled, string expected)
    {
        // A window that lies wholly after today is left alone: the case starting in 2026 with a
        // clock in July 2025 expects no roll.
        var now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(10);
        using var game = new FreshGame(now);
        var stored = Window(firstYear, firstMonth);
        // Marks the first day of each month, so a month that was kept can be told from one newly
        // added.
        for (var i = 0; i < 12; i++)
            stored.dateReward[i][0] = 1;
        game.Seed("DataCalendar", GameSaveData.ToJson(stored));

        var calendar = DataCalendarChallenge.Instance;
        Assert.Equal(expected, Slots(calendar));
        for (var i = 0; i < 12; i++)
        {
            var (year, month) = (calendar.GetYears()[i], calendar.GetMonths()[i]);
            // With rolled = 2, slots 10 and 11 are new and unmarked, while slots 0 to 9 keep their
            // mark. A gap longer than a year is capped at 12, which leaves no mark at all.
            Assert.Equal(DateTime.DaysInMonth(year, month), calendar.GetDates(i).Count);
            // The completed days of a rolled-out month go with it.
            Assert.Equal(i >= 12 - rolled ? 0 : 1, calendar.GetDates(i)[0]);
        }
        // Opening again on the same date must not roll a second time.
        game.Restart();
        Assert.Equal(expected, Slots(DataCalendarChallenge.Instance));
    }

    [Fact]
    public void Today_is_never_answered_from_the_same_month_of_another_year()
    {
        // A year away: February 2025 was solved on the 11th, and today is 11 February 2026.
        using var game = new FreshGame(new DateTime(2026, 2, 11, 10, 0, 0));
        var stored = Window(2024, 4);
        // The window starts in April 2024, so slot 10 is February 2025 and index 10 is the 11th. A
        // lookup by month and day without the year would find this mark and report today as done.
        stored.dateReward[10][10] = 1;
        game.Seed("DataCalendar", GameSaveData.ToJson(stored));
        var calendar = DataCalendarChallenge.Instance;
        Assert.True(calendar.GetTodayChallenge());
        Assert.Equal((2026, 2), (calendar.GetYears()[11], calendar.GetMonths()[11]));
        // After the roll February 2026 is the last slot, 11; the second argument is the day.
        calendar.CompleteDate(11, 11);
        game.Restart(new DateTime(2026, 2, 11, 18, 0, 0));
        Assert.False(DataCalendarChallenge.Instance.GetTodayChallenge());
    }

    [Fact]
    public void February_has_29_entries_in_leap_years_only()
    {
        // Century years are leap only when divisible by 400, which is why 2000 has 29 days and
        // 2100 has 28.
        Assert.Equal(29, DataCalendar.GetDaysOfMonth(2024, 2));
        Assert.Equal(28, DataCalendar.GetDaysOfMonth(2025, 2));
        Assert.Equal(29, DataCalendar.GetDaysOfMonth(2000, 2));
        Assert.Equal(28, DataCalendar.GetDaysOfMonth(2100, 2));

        // April 2026 to March 2027 seen on 29 February 2028: the window moves up to February 2028, which has a 29th.
        using var game = new FreshGame(new DateTime(2028, 2, 29, 10, 0, 0));
        game.Seed("DataCalendar", GameSaveData.ToJson(Window(2026, 4)));
        // Today's entry is index 28, which exists only if the new slot was built with the
        // leap-year length.
        Assert.True(DataCalendarChallenge.Instance.GetTodayChallenge());
        Assert.Equal(29, DataCalendarChallenge.Instance.GetDates(11).Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_day_outside_the_slot_is_refused_with_an_error_and_changes_nothing()
    {
        using var game = new FreshGame(new DateTime(2025, 4, 2, 10, 0, 0));
        // Creating the owner first puts the default calendar in the store, so the text read next
        // is a real baseline.
        _ = DataCalendarChallenge.Instance;
        var before = game.Stored("DataCalendar");
        // Slot 3 is April, which has 30 days; slot 12 is one past the last; day 0 is below the
        // first. Each call must log one error.
        DataCalendarChallenge.Instance.CompleteDate(3, 31);
        DataCalendarChallenge.Instance.CompleteDate(12, 1);
        DataCalendarChallenge.Instance.CompleteDate(0, 0);
        Assert.Equal(before, game.Stored("DataCalendar"));
        Assert.Equal(3, game.Errors.Count);
    }

    [Fact]
    public void A_fresh_store_makes_a_new_user_and_writes_the_flag_once()
    {
        using var game = new FreshGame();
        Assert.True(DataIdentityConfirm.Instance.GetNewUser());
        // The leading space belongs to the logged text, and the comparison is exact.
        Assert.Contains(game.Lines, l => l.Severity == LogSeverity.Info && l.Text == " Newuser = True");
        Assert.Equal("{\"isNewUser\":true}", game.Stored("IdentityDataName"));
    }

    [Fact]
    public void A_store_from_an_earlier_release_keeps_the_ladder_flavour_without_rewriting_it()
    {
        using var game = new FreshGame();
        // Written with spaces, so a rewrite would show.
        game.Seed("IdentityDataName", "{ \"isNewUser\": false }");
        // The stored flag wins over the new-user default, and the unchanged spacing after a
        // restart shows that reading it does not save it again.
        Assert.False(DataIdentityConfirm.Instance.GetNewUser());
        Assert.Contains(game.Lines, l => l.Text == " Newuser = False");
        game.Restart();
        Assert.False(DataIdentityConfirm.Instance.GetNewUser());
        Assert.Equal("{ \"isNewUser\": false }", game.Stored("IdentityDataName"));
    }
}
