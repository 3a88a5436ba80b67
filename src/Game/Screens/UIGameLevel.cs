using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The level game screen of the pack flavour: one game at a time around the shared board, with the timer, the
/// star rating, the counters, and the win recorded in the stores. It also plays the daily challenges.
/// </summary>
public sealed class UIGameLevel : GameScreen, IBoardScreen
{
    public const string TemplateName = "UIGameLevel";

    // Parts of the screen of its own (the shared ones are the base's).
    public Label mShuffleText = null!;
    public Node mDailySymbol = null!;

    public bool isFirstPlay { get; private set; }
    public bool NeedRestart { get; set; } = true;

    Color _shuffleTextColor, _targetTimeColor;
    bool _bottomSubscribed;
    bool _pause;
    bool _secondDue;

    /// <summary>A second that came due under a pop-up counts in the frame after it is gone.</summary>
    public override bool mPause
    {
        get => _pause;
        set
        {
            _pause = value;
            // A second that came due under the pop-up counts in the frame after it is gone.
            if (!value && _secondDue && Node.ActiveInHierarchy)
            {
                _secondDue = false;
                mTimingRoutine = StartRoutine(Timing(secondDue: true));
            }
        }
    }

    public TweenAnimation[] mBoardLayerAnimations => Board.mBoardLayerAnimations;
    public int mTotalLayers => Board.mTotalLayers;
    int AnalyticsLevelId => Control.mGameModeId * 100 + Control.mGameLevelId;

    string LevelText => AnalyticsLevelId.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        base.Awake();
        SubscribeBottomToggle();
    }

    /// <summary>Called by the template once its parts are set.</summary>
    public void SubscribeBottomToggle()
    {
        if (_bottomSubscribed || mBottomToggle is null)
            return;
        _bottomSubscribed = true;
        _shuffleTextColor = mShuffleText.Color;
        _targetTimeColor = mTargetTime.Color;
        mBottomToggle.OnValueChanged += BottomToggle;
    }

    // ------------------------------------------------------------ counters and header

    /// <summary>Minutes and seconds, two digits each, joined by " : "; minutes stop at 59 from an hour on.</summary>
    public static string GetTimeFormat(int secondTime)
    {
        int minutes = secondTime >= 3600 ? 59 : secondTime / 60;
        int seconds = secondTime % 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public override void ReSetTimeRecord()
    {
        if (IsDaily)
        {
            mTargetTime.Node.SetActive(false);
            mLevel.SetActive(false);
            mBestRecord.SetActive(false);
            mFulStarDesc.SetActive(false);
            mStars.SetActive(false);
            mShuffleOff.SetActive(true);
            mShuffleOn.SetActive(false);
        }
        else
        {
            int p = Control.mGameModeId, l = Control.mGameLevelId;
            mLevel.SetActive(true);
            mBestRecord.SetActive(true);
            mStars.SetActive(true);
            mTargetTime.Node.SetActive(true);
            mLevelID.Text = (p * 100 + l + 1).ToString(CultureInfo.InvariantCulture);
            int best = DataProgress.Instance.GetLevelTimeRecord(p, l);
            mBestRecordText.Text = best == 0 ? " -- : --" : " " + GetTimeFormat(best);
            List<int> times = DataLevelCsv.Instance.GetLevelTime(p * 100 + l);
            // A short or damaged time table line takes the targets of a level the table does not reach,
            // rather than a three-star time of 0 that no play could meet.
            mThreeStarsTime = times.Count > 0 ? times[0] : DataLevelCsv.DefaultThreeStarsTime;
            mTwoStarsTime = times.Count > 1 ? times[1] : DataLevelCsv.DefaultTwoStarsTime;
            mFulStarDesc.SetActive(true);
            mTargetTime.Text = "& In " + GetTimeFormat(mThreeStarsTime);
            mShuffleText.Color = _shuffleTextColor;
            mTargetTime.Color = _targetTimeColor;
            ShowStars(3);
            mShuffleOn.SetActive(true);
            mShuffleOff.SetActive(false);
        }
        mCurrentTime = 0;
        mTime.Text = GetTimeFormat(0);
        StopTiming();
        mLevelRank = 3;
        Board.mShuffleTimes = 0;
        UpdateHintsNum();
    }

    // ------------------------------------------------------------ games

    public override void StartNewGame()
    {
        RecycleLeftovers();
        Board.ResetForNewGame();
        mPause = false;
        mWin = false;
        List<List<int>> grid;
        try
        {
            if (IsDaily)
            {
                grid = DataLevelCsv.Instance.GetLevelData(DataLevelCsv.DailySet, 1, Control.mDailyChallengeId);
            }
            else
            {
                grid = DataLevelCsv.Instance.ChangeStringToInt(Control.mGameLevelMajongString);
                isFirstPlay = DataProgress.Instance.GetDataGameLevel(Control.mGameModeId, Control.mGameLevelId).levelState == Define.LevelState.unLock;
            }
        }
        catch (FormatException e)
        {
            // A damaged level file: played as the empty level it amounts to, refused below.
            Log.Error("UIGameLevel: the level to play is damaged: " + e.Message);
            grid = new List<List<int>>();
        }
        isDailyMode = IsDaily;
        if (!grid.Any(row => row.Any(v => v != 0)))
        {
            // A missing or damaged level file: an empty grid would be a board that can never be won.
            Log.Error("UIGameLevel: the level to play has no tiles");
            ShowUnplayableLevel();
            return;
        }
        Board.CreatBoard(grid);
        mTimingRoutine = StartRoutine(BeginTiming());
        MahjongAnalytics.Instance.GameStart(isDailyMode);
        DataStatistics.Instance.StartBattle();
        if (!isDailyMode)
        {
            StartedLevel = LevelText;
            AnalyticsManager.Instance.StartLevel(StartedLevel);
        }
    }

    /// <summary>Tells the player the board could not be loaded and lets them go on rather than face an empty screen.</summary>
    void ShowUnplayableLevel()
    {
        StopTiming();
        string what = IsDaily
            ? "This day's board"
            : "Level " + (Control.mGameModeId * 100 + Control.mGameLevelId + 1).ToString(CultureInfo.InvariantCulture);
        string next = IsDaily ? "Back to the calendar." : "Go on to the next level.";
        OrvCommonMsgDialog.Show("Level missing", what + " could not be loaded from the game's files. " + next,
            SkipUnplayableLevel, Control.canvas);
    }

    void SkipUnplayableLevel()
    {
        UIControl c = Control;
        if (IsDaily)
        {
            GiveUpGame();
            JumpTo(c.uiDailyChallenge);
            return;
        }
        int p = c.mGameModeId, l = c.mGameLevelId;
        if (c.SetNextGameLevel(c.gameMode, p, l))
        {
            // The level after a broken one opens, so the level list does not lock the player out behind it.
            DataGameLevelSave after = DataProgress.Instance.GetDataGameLevel(c.mGameModeId, c.mGameLevelId);
            if (after.levelState == Define.LevelState.isLock)
            {
                after.levelState = Define.LevelState.unLock;
                DataProgress.Instance.SaveData();
            }
            NextGame();
        }
        else
        {
            GiveUpGame();
            JumpTo(c.uiLevel);
        }
    }

    protected override void StopTiming()
    {
        base.StopTiming();
        _secondDue = false;
    }

    /// <summary>Counts whole seconds while no pop-up is open, and rates the play after each.</summary>
    public IEnumerator BeginTiming() => Timing(secondDue: false);

    IEnumerator Timing(bool secondDue)
    {
        yield return null;
        if (!secondDue && mWin)
            yield break;
        while (true)
        {
            if (!secondDue)
                yield return new WaitForSeconds(1f);
            secondDue = false;
            if (mPause)
            {
                // Ends rather than checking every frame, which would keep the screen redrawing under the
                // pop-up; clearing the pause goes on from here.
                _secondDue = true;
                yield break;
            }
            mCurrentTime++;
            mTime.Text = GetTimeFormat(mCurrentTime);
            int r = 3;
            if (Board.mShuffleTimes > 0)
            {
                mShuffleText.Color = _shuffleTextColor with { A = _shuffleTextColor.A * 0.5f };
                r = 2;
            }
            if (mCurrentTime > mThreeStarsTime)
            {
                mTargetTime.Color = _targetTimeColor with { A = _targetTimeColor.A * 0.5f };
                r--;
            }
            mLevelRank = r;
            ShowStars(r);
            if (mWin)
                yield break;
        }
    }

    /// <summary>Any way back to this screen deals afresh.</summary>
    public override void GiveUpGame()
    {
        base.GiveUpGame();
        NeedRestart = true;
    }

    public void GameWin()
    {
        // The win and every reward it earns reach the disk in one save: a kill can keep both or neither.
        using var together = PlayerPrefs.Together();
        mWin = true;
        SetBottomToggle(false);
        Board.HideBoard(null);
        if (IsDaily)
        {
            Control.ShowChallengeWin(mCurrentTime);
            DataUserStatistics.Instance.gameWin(mCurrentTime, 0);
            DataCalendarChallenge.Instance.CompleteDate(Control.mDailyChallengeCalendarPageIndex, Control.mDailyChallengeDate);
        }
        else
        {
            int p = Control.mGameModeId, l = Control.mGameLevelId;
            int best = DataProgress.Instance.GetLevelTimeRecord(p, l);
            Control.ShowLevelWin(mLevelRank, mCurrentTime, best);
            DataUserStatistics.Instance.gameWin(mCurrentTime, mLevelRank);
            UILevelWin.PayRewards(Control.isNewUser, isFirstPlay, p, l, mLevelRank, mCurrentTime, best);
            DataProgress.Instance.CompleteGameLevel(p, l, mLevelRank, mCurrentTime);
            AnalyticsManager.Instance.FinishLevel(LevelText);
            StartedLevel = null;
        }
        MahjongAnalytics.Instance.GameComplete(isDailyMode);
    }

    // ------------------------------------------------------------ the bottom bar

    // ------------------------------------------------------------ buttons

    public void Pause() => Control.ShowPause();

    public void ShowSetting() => Control.ShowSetting();

    public void ShowGameMenu()
    {
        NeedRestart = false;
        Control.ShowTipMenu();
    }

    public void ShowDaily()
    {
        NeedRestart = false;
        SetSonDialog(Control.uiDailyChallenge);
        Close(true);
    }

    public void UpdateRestartState() => NeedRestart = true;

    public void UpdateTheme() => Board.UpdateTheme();


    // ------------------------------------------------------------ screen hooks

    public override void BeforeShow()
    {
        ShowBoardBackground(true);
        if (NeedRestart)
        {
            UpdateCoinsNum();
            ReSetTimeRecord();
        }
        mDailySymbol.SetActive(UIDailyChallenge.IsTodayChallengeOpen());
    }

    public override void AfterShow()
    {
        bool resume = !NeedRestart;
        if (NeedRestart)
        {
            ReStartGame();
        }
        else
        {
            StopTiming();
            mTimingRoutine = StartRoutine(BeginTiming());
        }
        NeedRestart = true;
        mPause = false;
        // A board cleared while the screen was away owes its win now.
        if (resume)
            Board.DeliverCleared();
    }

    public override void BackKey()
    {
        if (floatSonDialog.Count == 0)
            AdLogicManager.Instance.ShowQuit();
    }

    // ------------------------------------------------------------ the board's hand-over points

    void IBoardScreen.ShowNoMatch() => Control.ShowNoMatch();

    void IBoardScreen.ShowMatchEffect(MahjongBoard board, Vec3 position) => Control.ShowFlyPartical(board.mMahjongBox, position);

    void IBoardScreen.BoardCleared()
    {
        DataStatistics.Instance.WinBattle();
        GameWin();
    }

    void IBoardScreen.ShowHintOffer() => Control.ShowWatchAddHint();

    void IBoardScreen.BeforeHintSpent() { }

    void IBoardScreen.SetHintText(string text) => mHintText.Text = text;

    void IBoardScreen.BeforeShuffle() { }

    void IBoardScreen.ShuffleCounted() { }

    void IBoardScreen.BeforeAutoFitChange() { }

    bool IBoardScreen.IsNormalMode => !IsDaily;

    string IBoardScreen.AnalyticsLevelValue =>
        IsDaily ? "Daily_" + Control.mDailyChallengeId.ToString(CultureInfo.InvariantCulture) : "Normal_" + LevelText;
}
