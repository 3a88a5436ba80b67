using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The daily challenge calendar as stored under "DataCalendar": a rolling window of 12 month slots, oldest first,
/// with one entry per day (0 open, 1 completed).
/// </summary>
public sealed class DataCalendar
{
    public const int SlotCount = 12;

    public List<int> years = [];
    public List<int> months = [];
    public List<List<int>> dateReward = [];

    /// <summary>Slots January to December of <paramref name="year"/>, every day open.</summary>
    public static DataCalendar ForYear(int year)
    {
        var calendar = new DataCalendar();
        for (var month = 1; month <= SlotCount; month++)
            calendar.AddMonth(year, month);
        return calendar;
    }

    public static int GetDaysOfMonth(int year, int month) => DateTime.DaysInMonth(year, month);

    internal void AddMonth(int year, int month)
    {
        years.Add(year);
        months.Add(month);
        dateReward.Add(new List<int>(new int[GetDaysOfMonth(year, month)]));
    }

    /// <summary>Why the stored record cannot be used, or null.</summary>
    internal string? Problem()
    {
        if (years == null || months == null || dateReward == null)
            return "a missing list";
        if (years.Count != SlotCount || months.Count != SlotCount || dateReward.Count != SlotCount)
            return "expected " + SlotCount + " month slots";
        for (var i = 0; i < SlotCount; i++)
        {
            if (months[i] is < 1 or > 12 || years[i] is < 1 or > 9999)
                return "slot " + i + " names no month";
            if (dateReward[i] == null || dateReward[i].Count != GetDaysOfMonth(years[i], months[i]))
                return "slot " + i + " does not hold one entry per day";
        }
        return null;
    }
}

/// <summary>Owner of the daily challenge calendar.</summary>
public sealed class DataCalendarChallenge : Singleton<DataCalendarChallenge>
{
    public const string DataCalendarName = "DataCalendar";

    private DataCalendar mDataCalendar = new();

    protected override void Awake()
    {
        mDataCalendar = GameSaveData.Instance.LoadRecord<DataCalendar>(DataCalendarName, static c => c.Problem())
                        ?? DataCalendar.ForYear(TimeSource.Now.Year);
        CheckUpdateMonths();
        Save();
    }

    /// <summary>
    /// Brings the window up to today. A window that holds this month (or lies ahead of it) stays as it is. Once
    /// this month is past its end it becomes the 12 months ending with this month, in order, keeping the slots (and their completed days) still inside it and
    /// starting the others afresh, so that today is never answered from the same month of another year.
    /// </summary>
    public void CheckUpdateMonths()
    {
        var now = TimeSource.Now;
        var c = mDataCalendar;
        var current = MonthNumber(now.Year, now.Month);
        var kept = new Dictionary<int, List<int>>();
        for (var i = 0; i < c.years.Count && i < c.months.Count && i < c.dateReward.Count; i++)
            kept.TryAdd(MonthNumber(c.years[i], c.months[i]), c.dateReward[i]);
        // A clock set back leaves the window alone: the months ahead keep their days.
        if (kept.Count == 0 || kept.ContainsKey(current) || current < kept.Keys.Max())
            return;

        c.years.Clear();
        c.months.Clear();
        c.dateReward.Clear();
        for (var n = current - DataCalendar.SlotCount + 1; n <= current; n++)
        {
            int year = n / 12, month = n % 12 + 1;
            if (kept.TryGetValue(n, out var days))
            {
                c.years.Add(year);
                c.months.Add(month);
                c.dateReward.Add(days);
            }
            else
            {
                c.AddMonth(year, month);
            }
        }
    }

    private static int MonthNumber(int year, int month) => year * 12 + month - 1;

    public List<int> GetYears() => mDataCalendar.years;

    public List<int> GetMonths() => mDataCalendar.months;

    public List<int> GetDates(int calendarIndex) => mDataCalendar.dateReward[calendarIndex];

    public void CompleteDate(int calendarIndex, int date)
    {
        if (calendarIndex < 0 || calendarIndex >= mDataCalendar.dateReward.Count ||
            date < 1 || date > mDataCalendar.dateReward[calendarIndex].Count)
        {
            Log.Error("CompleteDate: no day " + date + " in calendar slot " + calendarIndex);
            return;
        }
        mDataCalendar.dateReward[calendarIndex][date - 1] = 1;
        Save();
    }

    /// <summary>True when today's challenge is still open, read from the slot of this month of this year.</summary>
    public bool GetTodayChallenge()
    {
        var now = TimeSource.Now;
        var c = mDataCalendar;
        var slot = Enumerable.Range(0, c.months.Count).FirstOrDefault(i => c.years[i] == now.Year && c.months[i] == now.Month, -1);
        if (slot < 0)
            return false;
        var days = mDataCalendar.dateReward[slot];
        // A February slot of a common year has no 29th: no challenge is recorded for it.
        return now.Day <= days.Count && days[now.Day - 1] == 0;
    }

    public void Save() => GameSaveData.Instance.Save(DataCalendarName, mDataCalendar);
}
