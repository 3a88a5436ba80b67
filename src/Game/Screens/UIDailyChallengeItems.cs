using System.Globalization;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The calendar grid under the month pager: 7 weekday headings and 42 day cells in a 7-column grid, the selected
/// day, and the play and replay controls with their greyed-out masks.
/// </summary>
public sealed class UIDailyChallengeCalendarMonthItem : Component
{
    public const string TemplateName = "UIDailyChallengeCalendarMonthItem";
    public const int DayCellCount = 42;
    public static readonly string[] WeekDays = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    public Node mDateItemParent = null!;
    public Node mPlayButton = null!, mPlayButtonMask = null!;
    public Node mVideoPlayButton = null!, mVideoPlayButtonMask = null!;
    public Node mReplayButton = null!, mReplayButtonMask = null!;
    public List<UIDailyChallengeCalendarWeekItem> mDateOfWeekItems = new();
    public List<UIDailyChallengeCalendarDateItem> mDateOfMonthItems = new();
    public UIDailyChallengeCalendarDateItem? mSelectedPlayDate;
    public Callback<int, int, bool>? mSelectedPlayRewardCallback;
    public Callback<int, int, int, int>? mClickPlayCallback;

    public void SetData() => CreateCalendarDateItems();

    public void CreateCalendarDateItems()
    {
        if (mDateOfMonthItems.Count > 0)
            return;
        foreach (string day in WeekDays)
        {
            var week = Create<UIDailyChallengeCalendarWeekItem>(UIDailyChallengeCalendarWeekItem.TemplateName);
            if (week is null)
                continue;
            week.mText.Text = day;
            mDateOfWeekItems.Add(week);
        }
        for (int i = 0; i < DayCellCount; i++)
        {
            var cell = Create<UIDailyChallengeCalendarDateItem>(UIDailyChallengeCalendarDateItem.TemplateName);
            if (cell is null)
                continue;
            cell.mSelectCallback = UpdateSelectedPlay;
            mDateOfMonthItems.Add(cell);
        }
    }

    T? Create<T>(string template) where T : Component
    {
        Node? node = Templates.Instantiate(template, mDateItemParent);
        if (node is null)
            return null;
        node.LocalPosition = Vec3.Zero;
        node.LocalScale = Vec3.One;
        return node.GetComponent<T>();
    }

    /// <summary>Fills the grid with the days of (year, month), calendar page <paramref name="page"/>.</summary>
    public void UpdateData(int page, int year, int month)
    {
        Log.Info(year.ToString(CultureInfo.InvariantCulture) + "-" + month.ToString(CultureInfo.InvariantCulture));
        CloseSelectedPlay();
        int offset = FirstCell(year, month);
        int days = DataCalendar.GetDaysOfMonth(year, month);
        List<int> flags = DataCalendarChallenge.Instance.GetDates(page);
        for (int i = 0; i < mDateOfMonthItems.Count; i++)
        {
            UIDailyChallengeCalendarDateItem cell = mDateOfMonthItems[i];
            int day = i - offset + 1;
            if (day < 1 || day > days)
            {
                cell.SetActive(false);
                continue;
            }
            cell.SetActive(true);
            cell.UpdateState(page, year, month, day, day - 1 < flags.Count && flags[day - 1] == 1);
        }
    }

    /// <summary>The cell of day 1: its weekday, Sunday 0 to Saturday 6.</summary>
    public static int FirstCell(int year, int month) => (int)new DateTime(year, month, 1).DayOfWeek;

    public void UpdateSelectedPlay(bool select, UIDailyChallengeCalendarDateItem cell)
    {
        CloseSelectedPlay();
        if (!select)
            return;
        mSelectedPlayDate = cell;
        mSelectedPlayRewardCallback?.Invoke(cell.GetCalendarPageIndex(), cell.GetDate(), true);
        bool finished = cell.GetFinishState();
        mReplayButton.SetActive(finished);
        mReplayButtonMask.SetActive(false);
        mPlayButton.SetActive(!finished);
        mPlayButtonMask.SetActive(false);
        mVideoPlayButton.SetActive(false);
        mVideoPlayButtonMask.SetActive(false);
    }

    public void CloseSelectedPlay()
    {
        UIDailyChallengeCalendarDateItem? cell = mSelectedPlayDate;
        if (cell is null)
            return;
        cell.CloseSelect();
        mSelectedPlayRewardCallback?.Invoke(cell.GetCalendarPageIndex(), cell.GetDate(), false);
        bool finished = cell.GetFinishState();
        mReplayButton.SetActive(finished);
        mReplayButtonMask.SetActive(finished);
        mPlayButton.SetActive(!finished);
        mPlayButtonMask.SetActive(!finished);
        mVideoPlayButton.SetActive(false);
        mVideoPlayButtonMask.SetActive(false);
        mSelectedPlayDate = null;
    }

    /// <summary>Plays or replays the selected day; with no day selected the masked buttons have nothing to start.</summary>
    public void Play()
    {
        UIDailyChallengeCalendarDateItem? cell = mSelectedPlayDate;
        if (cell is null)
            return;
        int year = cell.GetYear(), month = cell.GetMonth(), day = cell.GetDate();
        string date = year.ToString(CultureInfo.InvariantCulture) + "-" + month.ToString(CultureInfo.InvariantCulture) + "-" +
                      day.ToString(CultureInfo.InvariantCulture);
        int id = ChallengeId(month, day);
        Log.Info("mSelectedPlayDate = " + date);
        Log.Info("LevelId = " + id.ToString(CultureInfo.InvariantCulture));
        mClickPlayCallback?.Invoke(cell.GetCalendarPageIndex(), month, day, id);
        AnalyticsManager.Instance.OnEvent("PlayDailyChallenge", date);
    }

    /// <summary>The daily board of day <paramref name="day"/> (1 to 30) of <paramref name="month"/>: 1 to 360.</summary>
    public static int ChallengeId(int month, int day) => (month - 1) * 30 + day;
}

/// <summary>One weekday heading of the calendar grid.</summary>
public sealed class UIDailyChallengeCalendarWeekItem : Component
{
    public const string TemplateName = "UIDailyChallengeCalendarWeekItem";

    public Label mText = null!;
}

/// <summary>
/// One day cell: arrived or not, playable or not (the 31st has no board), solved or open, past or today, and
/// selected. Only an arrived, playable day can be selected.
/// </summary>
public sealed class UIDailyChallengeCalendarDateItem : Component
{
    public const string TemplateName = "UIDailyChallengeCalendarDateItem";

    public Node mContent = null!;
    public Node mArrived = null!, mNotArrived = null!;
    public Node mPlayableDay = null!, mUnplayableDay = null!;
    public Node mFinishDay = null!, mUnfinishDay = null!;
    public Node mPastDay = null!, mToday = null!;
    public Node mSelected = null!;
    public List<Label> mText = new();
    public int mCalendarPageIndex, mYear, mMonth, mDate;
    public bool mFinish, mSelect;
    public Action<bool, UIDailyChallengeCalendarDateItem>? mSelectCallback;

    public bool isToday { get; private set; }

    /// <summary>A day that has come and has a board: days 1 to 30 up to today.</summary>
    public bool IsSelectable { get; private set; }

    public void UpdateState(int page, int year, int month, int date, bool finish)
    {
        mCalendarPageIndex = page;
        mYear = year;
        mMonth = month;
        mDate = date;
        mFinish = finish;
        CloseSelect();
        string number = date.ToString(CultureInfo.InvariantCulture);
        foreach (Label label in mText)
            label.Text = number;

        DateTime now = TimeSource.Now;
        int dayNo = DayNumber(new DateTime(year, month, date));
        int todayNo = DayNumber(now);
        isToday = dayNo == todayNo;
        IsSelectable = false;
        if (todayNo < dayNo)
        {
            mArrived.SetActive(false);
            mNotArrived.SetActive(true);
            return;
        }
        mArrived.SetActive(true);
        mNotArrived.SetActive(false);
        if (date == 31)
        {
            mPlayableDay.SetActive(false);
            mUnplayableDay.SetActive(true);
            return;
        }
        mPlayableDay.SetActive(true);
        mUnplayableDay.SetActive(false);
        IsSelectable = true;
        if (finish)
        {
            mFinishDay.SetActive(true);
            mUnfinishDay.SetActive(false);
        }
        else
        {
            mFinishDay.SetActive(false);
            mUnfinishDay.SetActive(true);
            mPastDay.SetActive(!isToday);
            mToday.SetActive(isToday);
        }
        if (isToday)
            Select();
    }

    /// <summary>Whole days from 1970-01-01 to the date of <paramref name="time"/>.</summary>
    static int DayNumber(DateTime time) => (int)(time.Date - new DateTime(1970, 1, 1)).TotalDays;

    /// <summary>The tap on the cell. A future day or the 31st has no board to play, so it takes no selection.</summary>
    public void Click()
    {
        if (mContent.ActiveSelf && IsSelectable)
            Select();
    }

    public void Select()
    {
        mSelect = !mSelect;
        mSelected.SetActive(mSelect);
        mSelectCallback?.Invoke(mSelect, this);
    }

    public void CloseSelect()
    {
        mSelect = false;
        mSelected.SetActive(false);
    }

    public void SetActive(bool on)
    {
        mContent.SetActive(on);
        if (!on)
            IsSelectable = false;
    }

    public bool GetFinishState() => mFinish;

    public int GetCalendarPageIndex() => mCalendarPageIndex;

    public int GetYear() => mYear;

    public int GetMonth() => mMonth;

    public int GetDate() => mDate;
}

/// <summary>
/// The trophy strip of one month page: the month's scene cut in 30 pieces, a piece earned for each solved day
/// and for each day a short month lacks.
/// </summary>
public sealed class UIDailyChallengeRewardMonthItem : Component
{
    public const string TemplateName = "UIDailyChallengeRewardMonthItem";
    public const int PieceCount = 30;

    public Node mDateItemParent = null!;
    public List<UIDailyChallengeRewardDateItem> mDateItems = new();
    public int mCalendarPageIndex, mYear, mMonth;
    public Label? mProgress;

    public void SetData(int page, int year, int month)
    {
        mCalendarPageIndex = page;
        mYear = year;
        mMonth = month;
        CreateRewardDateItems();
    }

    public void CreateRewardDateItems()
    {
        if (mDateItems.Count > 0)
            return;
        for (int i = 0; i < PieceCount; i++)
        {
            Node? node = Templates.Instantiate(UIDailyChallengeRewardDateItem.TemplateName, mDateItemParent);
            if (node?.GetComponent<UIDailyChallengeRewardDateItem>() is not { } piece)
                continue;
            node.LocalPosition = Vec3.Zero;
            node.LocalScale = Vec3.One;
            mDateItems.Add(piece);
        }
    }

    public void UpdateRewardState()
    {
        List<List<Picture>>? all = App.UIControl.gUIControl?.mDailyRewards;
        List<Picture>? pictures = all is not null && mMonth >= 1 && mMonth <= all.Count ? all[mMonth - 1] : null;
        List<int> flags = DataCalendarChallenge.Instance.GetDates(mCalendarPageIndex);
        int days = DataCalendar.GetDaysOfMonth(mYear, mMonth);
        for (int i = 0; i < mDateItems.Count; i++)
        {
            mDateItems[i].SetImage(pictures is not null && i < pictures.Count ? pictures[i] : null);
            mDateItems[i].UpdateState(IsEarned(i, days, flags));
        }
        if (mProgress is not null)
        {
            int playable = Math.Min(days, PieceCount);
            int solved = Enumerable.Range(0, Math.Min(playable, flags.Count)).Count(i => flags[i] == 1);
            mProgress.Text = solved.ToString(CultureInfo.InvariantCulture) + " / " + playable.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Piece <paramref name="i"/> (from 0) is earned when its day was solved or the month has no such day.</summary>
    public static bool IsEarned(int i, int daysInMonth, IReadOnlyList<int> flags) =>
        i >= daysInMonth || (i < flags.Count && flags[i] == 1);

    /// <summary>The number of earned pieces.</summary>
    public int EarnedCount() => mDateItems.Count(p => p.mRewardImage.ActiveSelf);

    public void UpdateRewardItemSelectState(int date, bool active)
    {
        // Day 31 has no piece; the calendar never selects it, and a stray call must not light another piece.
        if (date >= 1 && date <= mDateItems.Count)
            mDateItems[date - 1].UpdateSelectState(active);
    }
}

/// <summary>One trophy piece: the picture in colour when earned, the lock over it when not, and the highlight.</summary>
public sealed class UIDailyChallengeRewardDateItem : Component
{
    public const string TemplateName = "UIDailyChallengeRewardDateItem";

    public Image mImage = null!;
    public Node mRewardImage = null!;
    public Node mLockImage = null!;
    public Node mSelectImage = null!;

    /// <summary>The piece's picture; a missing one leaves the piece in the strip's plain colour.</summary>
    public void SetImage(Picture? picture)
    {
        if (picture is null)
        {
            mImage.Picture = null;
            mImage.Color = UiKit.Gold;
            return;
        }
        mImage.Picture = picture;
        mImage.Color = Color.White;
    }

    public void UpdateState(bool earned)
    {
        mSelectImage.SetActive(false);
        mRewardImage.SetActive(earned);
        mLockImage.SetActive(!earned);
    }

    public void UpdateSelectState(bool active) => mSelectImage.SetActive(active);
}
