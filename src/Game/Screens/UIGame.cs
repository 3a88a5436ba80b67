using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The ladder game screen of players from the first release: the flat ladder of levels and the daily challenges
/// on the shared board. Every showing starts a new game; the clock counts fixed steps, and the rating uses both
/// target times.
/// </summary>
public sealed class UIGame : GameScreen, IBoardScreen
{
    public const string TemplateName = "UIGame";

    /// <summary>Fixed steps of the frame loop that make one second of play.</summary>
    public const int TicksPerSecond = 50;

    // Parts of the screen of its own (the shared ones are the base's).
    public Node mCompleteDesc = null!;
    public Toggle mAutoFitToggle = null!;

    public override bool mPause { get; set; }

    bool _subscribed;

    string LevelText => Control.mGameLevelId.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        base.Awake();
        SubscribeToggles();
    }

    /// <summary>Called by the template once its parts are set: the bar switch, then the fit switch with the stored preference.</summary>
    public void SubscribeToggles()
    {
        if (_subscribed || mBottomToggle is null || mAutoFitToggle is null)
            return;
        _subscribed = true;
        mBottomToggle.OnValueChanged += BottomToggle;
        mAutoFitToggle.OnValueChanged += AutoFit;
        mAutoFitToggle.IsOn = DataAutoFitSave.Instance.GetDataAutoFit();
    }

    // ------------------------------------------------------------ counters and header

    public override void ReSetTimeRecord()
    {
        if (IsDaily)
        {
            mLevel.SetActive(false);
            mBestRecord.SetActive(false);
            mStars.SetActive(false);
            // A daily board has no targets: the line would show the last level's times.
            mFulStarDesc.SetActive(false);
            mCompleteDesc.SetActive(false);
            mShuffleOff.SetActive(true);
            mShuffleOn.SetActive(false);
        }
        else
        {
            int id = Control.mGameLevelId;
            mLevel.SetActive(true);
            mBestRecord.SetActive(true);
            mStars.SetActive(true);
            mLevelID.Text = (id + 1).ToString(CultureInfo.InvariantCulture);
            int best = DataGameProgress.Instance.GetLevelTimeRecord(id);
            mBestRecordText.Text = best == 0 ? " -- : --" : " " + UIGameLevel.GetTimeFormat(best);
            List<int> times = DataLevelCsv.Instance.GetLevelTime(id);
            mThreeStarsTime = times.Count > 0 ? times[0] : DataLevelCsv.DefaultThreeStarsTime;
            mTwoStarsTime = times.Count > 1 ? times[1] : DataLevelCsv.DefaultTwoStarsTime;
            mFulStarDesc.SetActive(true);
            mCompleteDesc.SetActive(false);
            mTargetTime.Text = " " + UIGameLevel.GetTimeFormat(mThreeStarsTime);
            ShowStars(3);
            mShuffleOn.SetActive(true);
            mShuffleOff.SetActive(false);
        }
        mCurrentTime = 0;
        mTime.Text = UIGameLevel.GetTimeFormat(0);
        StopTiming();
        mLevelRank = 3;
        Board.mShuffleTimes = 0;
        UpdateHintsNum();
    }

    void DropToOneStar()
    {
        mLevelRank = 1;
        mFulStarDesc.SetActive(false);
        mCompleteDesc.SetActive(!IsDaily);
        ShowStars(1);
    }

    // ------------------------------------------------------------ games

    public override void StartNewGame()
    {
        RecycleLeftovers();
        Board.ResetForNewGame();
        mPause = false;
        mWin = false;
        isDailyMode = IsDaily;
        List<List<int>> grid;
        try
        {
            grid = isDailyMode
                ? DataLevelCsv.Instance.GetLevelData(DataLevelCsv.DailySet, 1, Control.mDailyChallengeId)
                : DataLevelCsv.Instance.GetLevelData(DataLevelCsv.NormalSet, 1, Control.mGameLevelId + 1);
        }
        catch (FormatException e)
        {
            Log.Error("UIGame: the level to play is damaged: " + e.Message);
            grid = new List<List<int>>();
        }
        if (!grid.Any(row => row.Any(v => v != 0)))
        {
            Log.Error("UIGame: the level to play has no tiles");
            ShowUnplayableLevel();
            return;
        }
        Board.CreatBoard(grid);
        mTimingRoutine = StartRoutine(BeginTiming());
        DataStatistics.Instance.StartBattle();
        if (!isDailyMode)
        {
            StartedLevel = LevelText;
            AnalyticsManager.Instance.StartLevel(StartedLevel);
        }
        MahjongAnalytics.Instance.GameStart(isDailyMode);
    }

    void ShowUnplayableLevel()
    {
        StopTiming();
        string what = IsDaily ? "This day's board" : "Level " + (Control.mGameLevelId + 1).ToString(CultureInfo.InvariantCulture);
        OrvCommonMsgDialog.Show("Level missing", what + " could not be loaded from the game's files.", () =>
        {
            GiveUpGame();
            JumpTo(IsDaily ? Control.uiDailyChallenge : Control.uiLevel);
        }, Control.canvas);
    }

    /// <summary>Counts fixed steps while no pop-up is open; every 50th is a second of play, and the play is rated after it.</summary>
    public IEnumerator BeginTiming()
    {
        yield return null;
        if (mWin)
            yield break;
        int ticks = 0;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            while (mPause)
                yield return null;
            if (++ticks < TicksPerSecond)
                continue;
            mCurrentTime++;
            mTime.Text = UIGameLevel.GetTimeFormat(mCurrentTime);
            Rate();
            if (mWin)
                yield break;
            ticks = 0;
        }
    }

    void Rate()
    {
        if (isDailyMode)
            return;
        if (Board.mShuffleTimes > 0 || mCurrentTime > mTwoStarsTime)
        {
            DropToOneStar();
        }
        else if (mCurrentTime > mThreeStarsTime)
        {
            mLevelRank = 2;
            mFulStarDesc.SetActive(true);
            mCompleteDesc.SetActive(false);
            mTargetTime.Text = " " + UIGameLevel.GetTimeFormat(mTwoStarsTime);
            ShowStars(2);
        }
    }

    public void GameWin()
    {
        mWin = true;
        SetBottomToggle(false);
        Board.HideBoard(null);
        if (isDailyMode)
        {
            Control.ShowChallengeWin(mCurrentTime);
            DataCalendarChallenge.Instance.CompleteDate(Control.mDailyChallengeCalendarPageIndex, Control.mDailyChallengeDate);
        }
        else
        {
            int id = Control.mGameLevelId;
            int best = DataGameProgress.Instance.GetLevelTimeRecord(id);
            Control.ShowLevelWin(mLevelRank, mCurrentTime, best);
            DataGameProgress.Instance.FinishLevel(id, mLevelRank, mCurrentTime);
            AnalyticsManager.Instance.FinishLevel(LevelText);
            StartedLevel = null;
        }
        MahjongAnalytics.Instance.GameComplete(isDailyMode);
    }

    // ------------------------------------------------------------ the bottom bar and buttons

    public void CreateMiniMap() { }

    public void Pause()
    {
        SetBottomToggle(false);
        Control.ShowPause();
    }

    public override void DoClose()
    {
        if (floatSonDialog.Count == 0)
            Control.ShowPause();
    }

    // ------------------------------------------------------------ screen hooks

    public override void BeforeShow()
    {
        ShowBoardBackground(true);
        UpdateCoinsNum();
        ReSetTimeRecord();
    }

    public override void AfterShow()
    {
        mPause = false;
        StartNewGame();
    }

    /// <summary>
    /// Back closes the screen, as on every screen; the game in play ends first, so the next showing never
    /// builds its board over the old tiles. Reached with nothing under it, back goes to the home screen.
    /// </summary>
    public override void BackKey()
    {
        if (floatSonDialog.Count != 0)
            return;
        GiveUpGame();
        if (parentDialog is null)
            JumpTo(Control.uiHome);
        else
            Close(true);
    }

    // ------------------------------------------------------------ the board's hand-over points

    void IBoardScreen.ShowNoMatch() => Control.ShowNoMatch();

    void IBoardScreen.ShowMatchEffect(MahjongBoard board, Vec3 position) => BoardEffects.StayingPartical(board, position);

    void IBoardScreen.BoardCleared() => GameWin();

    void IBoardScreen.ShowHintOffer() => Control.ShowStore();

    void IBoardScreen.BeforeHintSpent() => SetBottomToggle(false);

    void IBoardScreen.SetHintText(string text) => mHintText.Text = text;

    void IBoardScreen.BeforeShuffle() => SetBottomToggle(false);

    void IBoardScreen.ShuffleCounted() => DropToOneStar();

    void IBoardScreen.BeforeAutoFitChange() => SetBottomToggle(false);

    bool IBoardScreen.IsNormalMode => !IsDaily;

    string IBoardScreen.AnalyticsLevelValue =>
        IsDaily ? "Daily_" + Control.mDailyChallengeId.ToString(CultureInfo.InvariantCulture) : "Normal_" + LevelText;
}
