using MahjongTamberlo.Engine;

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
    /// Moves the months whose turn has come again to the end of the window. Their completed days go with them.
    /// </summary>
    public void CheckUpdateMonths()
    {
        var now = TimeSource.Now;
        var c = mDataCalendar;
        var taken = 0;
        while (taken < DataCalendar.SlotCount && taken < c.years.Count && c.years[taken] < now.Year && c.months[taken] <= now.Month)
            taken++;
        if (taken == 0)
            return;

        var rolled = c.months.GetRange(0, taken);
        c.years.RemoveRange(0, taken);
        c.months.RemoveRange(0, taken);
        c.dateReward.RemoveRange(0, taken);
        foreach (var month in rolled)
            c.AddMonth(now.Year, month);
    }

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

    /// <summary>True when today's challenge is still open. Only the month is compared, not the year.</summary>
    public bool GetTodayChallenge()
    {
        var now = TimeSource.Now;
        var slot = mDataCalendar.months.IndexOf(now.Month);
        if (slot < 0)
            return false;
        var days = mDataCalendar.dateReward[slot];
        // A February slot of a common year has no 29th: no challenge is recorded for it.
        return now.Day <= days.Count && days[now.Day - 1] == 0;
    }

    public void Save() => GameSaveData.Instance.Save(DataCalendarName, mDataCalendar);
}
