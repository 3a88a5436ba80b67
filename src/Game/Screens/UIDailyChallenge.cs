using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The daily challenge screen: a pager with one page per kept month up to the current one, each carrying the
/// month's trophy strip, and one calendar grid under it for the month in view. Play starts the chosen day's board
/// on the game screen of the flavour.
/// </summary>
public sealed class UIDailyChallenge : UIDialog
{
    public const string TemplateName = "UIDailyChallenge";

    public static readonly string[] MonthNames =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    public Label mCoinsText = null!;
    public UIScrollRectController mScrollController = null!;
    public Node mCalendarParent = null!;
    public List<UIDailyChallengeRewardMonthItem> mRewardMonthItems = new();
    public UIDailyChallengeCalendarMonthItem? mCalendarMonthItem;
    public List<int> mCalendarYears = new();
    public List<int> mCalendarMonths = new();
    public int mCurrentMonthPage;

    bool _created;

    static UIControl Control => UIControl.gUIControl!;

    /// <summary>
    /// True when today has a board that is not solved yet: the home and level screens' badge. The 31st has no
    /// board, so it never calls the player.
    /// </summary>
    public static bool IsTodayChallengeOpen() =>
        TimeSource.Now.Day <= 30 && DataCalendarChallenge.Instance.GetTodayChallenge();

    /// <summary>The kept months and the pager's pages; the page count stays for the whole run.</summary>
    void CreatePages()
    {
        if (_created)
            return;
        _created = true;
        mCalendarYears = new List<int>(DataCalendarChallenge.Instance.GetYears());
        mCalendarMonths = new List<int>(DataCalendarChallenge.Instance.GetMonths());
        List<string> titles = GetMonthName(mCalendarMonths);
        mCurrentMonthPage = CurrentMonthPage();
        mScrollController.SetMaxPageNum(mCurrentMonthPage + 1, titles);
        mScrollController.SetMovePageCallback(UpdateCalendar);
    }

    /// <summary>
    /// The page of this month, matched by year and month: a window that still holds last year's month of the same
    /// name must not open on it. Page 0 when the window lacks this month.
    /// </summary>
    int CurrentMonthPage()
    {
        DateTime now = TimeSource.Now;
        for (int i = 0; i < mCalendarMonths.Count && i < mCalendarYears.Count; i++)
        {
            if (mCalendarYears[i] == now.Year && mCalendarMonths[i] == now.Month)
                return i;
        }
        return 0;
    }

    public override void InitWidgets()
    {
        CreatePages();
        Node.SetActive(true);
        CreateRewardMonthItems();
        Node.SetActive(false);
    }

    public void CreateRewardMonthItems()
    {
        if (mCalendarMonthItem is not null)
            return;
        List<Node> pages = mScrollController.GetPages();
        for (int page = 0; page <= mCurrentMonthPage && page < pages.Count; page++)
        {
            Node? node = Templates.Instantiate(UIDailyChallengeRewardMonthItem.TemplateName, pages[page]);
            if (node?.GetComponent<UIDailyChallengeRewardMonthItem>() is not { } strip)
                continue;
            strip.SetData(page, mCalendarYears[page], mCalendarMonths[page]);
            mRewardMonthItems.Add(strip);
        }
        Node? grid = Templates.Instantiate(UIDailyChallengeCalendarMonthItem.TemplateName, mCalendarParent);
        mCalendarMonthItem = grid?.GetComponent<UIDailyChallengeCalendarMonthItem>();
        if (mCalendarMonthItem is null)
            return;
        mCalendarMonthItem.CreateCalendarDateItems();
        mCalendarMonthItem.mSelectedPlayRewardCallback = UpdateRewardItemSelectCallback;
        mCalendarMonthItem.mClickPlayCallback = PlayDailyChallenge;
    }

    public override void BackKey() => BackToParentOrHub();

    public override void BeforeShow()
    {
        Control.mBgCommon.SetActive(true);
        UpdateCoinsNum();
        UpdateReward();
        mScrollController.SetPageNum(mCurrentMonthPage + 1);
        mScrollController.LocateTargetHorizontalItem(mCurrentMonthPage, 0, false, false);
    }

    public void UpdateCoinsNum() =>
        mCoinsText.Text = "<color=#38FF7BFF>+</color> " + DataGameUser.Instance.GetUserCoins().ToString(CultureInfo.InvariantCulture);

    public void UpdateReward()
    {
        foreach (UIDailyChallengeRewardMonthItem strip in mRewardMonthItems)
            strip.UpdateRewardState();
    }

    public void UpdateCalendar(int page)
    {
        if (page < 0 || page >= mCalendarMonths.Count)
            return;
        mCalendarMonthItem?.UpdateData(page, mCalendarYears[page], mCalendarMonths[page]);
    }

    public void UpdateRewardItemSelectCallback(int page, int date, bool active)
    {
        if (page >= 0 && page < mRewardMonthItems.Count)
            mRewardMonthItems[page].UpdateRewardItemSelectState(date, active);
    }

    public void PlayDailyChallenge(int page, int month, int date, int id)
    {
        UIControl c = Control;
        c.mDailyChallengeCalendarPageIndex = page;
        c.mDailyChallengeMonth = month;
        c.mDailyChallengeDate = date;
        c.mDailyChallengeId = id;
        AdHelper.ShowSmartInterstitial(IntiSource.Daily);
        c.gameMode = Define.GameMode.daily;
        OrvView target;
        if (c.isNewUser)
        {
            c.uiGameLevel.UpdateRestartState();
            target = c.uiGameLevel;
        }
        else
        {
            target = c.uiGame;
        }
        SetSonDialog(target);
        Close(true);
    }

    public static List<string> GetMonthName(List<int> months) =>
        months.Select(m => m >= 1 && m <= 12 ? MonthNames[m - 1] : "").ToList();

    public void LastPage() => mScrollController.LastPage();

    public void NextPage() => mScrollController.NextPage();

    public void ShowHelp() => Control.ShowChallengeHelp();

    /// <summary>The strip of the page in view.</summary>
    public UIDailyChallengeRewardMonthItem? CurrentStrip =>
        mScrollController.currentPageIndex < mRewardMonthItems.Count ? mRewardMonthItems[mScrollController.currentPageIndex] : null;
}
