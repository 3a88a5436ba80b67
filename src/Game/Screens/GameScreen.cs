using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// What the level game screen and the ladder game screen share around the one board: the header and bottom-bar
/// parts, the counters, the bar's slide, the board background, dealing a game again, and the failure report of a
/// level left unfinished. The clock, the rating and the win are each screen's own.
/// </summary>
public abstract class GameScreen : UIDialog
{
    // Parts of the screen (set by the template).
    public Node mFulStarDesc = null!;
    public Label mTargetTime = null!;
    public Label mLevelID = null!;
    public Label mBestRecordText = null!;
    public Node mLevel = null!, mBestRecord = null!, mStars = null!;
    public Node[] mStarsOn = new Node[3];
    public Node[] mStarsOff = new Node[3];
    public Label mTime = null!;
    public Label mCoinsText = null!;
    public Label mHintText = null!;
    public List<TweenAnimation> mBottomAnims = new();
    public Toggle mBottomToggle = null!;
    public Node mShuffleOn = null!, mShuffleOff = null!;
    public MahjongBoard Board { get; set; } = null!;

    /// <summary>
    /// The screen's entry fade. It plays beside the show rather than as its sequence, so the after-show (which
    /// deals the board) does not wait for it: the board takes taps while the screen is still fading in.
    /// </summary>
    public TweenAnimation? mEntryFade;

    // Game state.
    public bool isDailyMode;
    public bool mWin;
    public int mCurrentTime;
    public RoutineHandle? mTimingRoutine;
    public int mLevelRank = 3;
    public int mThreeStarsTime;
    public int mTwoStarsTime;

    /// <summary>The analytics number of the level in play, from its start until it is won or reported failed.</summary>
    protected string? StartedLevel { get; set; }

    public int mShuffleTimes => Board.mShuffleTimes;

    protected static UIControl Control => UIControl.gUIControl!;

    protected static bool IsDaily => Control.gameMode == Define.GameMode.daily;

    /// <summary>Set while a pop-up is open over the screen: the clock does not count.</summary>
    public abstract bool mPause { get; set; }

    public abstract void StartNewGame();

    /// <summary>The header back to the start of a game: time 0, the clock stopped, the targets of the level.</summary>
    public abstract void ReSetTimeRecord();

    public void ReStartGame()
    {
        ReSetTimeRecord();
        DealAgain();
        ReportLeftUnfinished();
    }

    public void NextGame()
    {
        ReSetTimeRecord();
        DealAgain();
    }

    /// <summary>
    /// Ends the game on the way out. Every caller leaves by a jump, which runs no close callbacks: a tear-down hung
    /// there would fire at some later ordinary close and destroy a board in play, so the board goes once hidden.
    /// </summary>
    public virtual void GiveUpGame()
    {
        StopTiming();
        Board.HideBoard(Board.RecycleAllMj);
    }

    protected virtual void StopTiming()
    {
        mTimingRoutine?.Stop();
        mTimingRoutine = null;
    }

    public void UpdateCoinsNum() =>
        mCoinsText.Text = "<color=#38FF7BFF>+</color> " + DataGameUser.Instance.GetUserCoins().ToString(CultureInfo.InvariantCulture);

    public void UpdateHintsNum()
    {
        int hints = DataGameUser.Instance.GetUserHints();
        mHintText.Text = hints <= 0 ? "+" : hints.ToString(CultureInfo.InvariantCulture);
    }

    protected void ShowStars(int lit)
    {
        for (int i = 0; i < 3; i++)
        {
            mStarsOn[i].SetActive(i < lit);
            mStarsOff[i].SetActive(i >= lit);
        }
    }

    /// <summary>Hides the board, then deals the game again on it (the restart and the next level).</summary>
    protected void DealAgain() =>
        Board.HideBoard(() =>
        {
            Board.RecycleAllMj();
            StartNewGame();
        });

    /// <summary>Tiles of a game whose tear-down was cut short (the screen left mid-hide) never stay under a new board.</summary>
    protected void RecycleLeftovers()
    {
        if (Board.uiMjList.Count > 0 || Board.mjPairList.Count > 0)
            Board.RecycleAllMj();
    }

    /// <summary>
    /// Only a level that was started and left unfinished failed; it is reported under its own number, which the
    /// controller may already have moved past.
    /// </summary>
    protected void ReportLeftUnfinished()
    {
        if (StartedLevel is not null && !mWin)
            AnalyticsManager.Instance.FailLevel(StartedLevel);
        StartedLevel = null;
    }

    // ------------------------------------------------------------ the bottom bar and buttons

    public void BottomToggle(bool ison)
    {
        foreach (TweenAnimation anim in mBottomAnims)
        {
            if (ison) anim.PlayForward();
            else anim.PlayBackwards();
        }
    }

    public void SetBottomToggle(bool isOn) => mBottomToggle.IsOn = isOn;

    public void Hint() => Board.Hint();

    public void Shuffle() => Board.Shuffle();

    public void AutoFit(bool ison) => Board.AutoFit(ison);

    public void ReDealMj() => Board.ReDealMj();

    // ------------------------------------------------------------ the board's background

    /// <summary>The board's own background while a game screen shows, the common one otherwise.</summary>
    protected static void ShowBoardBackground(bool board)
    {
        Control.mBgCamera.SetActive(board);
        Control.mBgCanvas.SetActive(board);
        Control.mBgCommon.SetActive(!board);
    }

    public override void Show(bool playAnim)
    {
        base.Show(playAnim);
        if (playAnim && mEntryFade is { } fade && Node.IsAlive(fade.Node))
            fade.Restart();
    }

    public override void AfterClose() => ShowBoardBackground(false);

    public override void SignInFloatSonDialog(OrvView floatson)
    {
        mPause = true;
        floatson.SignInFloatParentDialog(this);
        floatSonDialog.Add(floatson);
    }

    public override void SignOutFloatSonDialog(OrvView floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        if (floatSonDialog.Count == 0)
            mPause = false;
    }
}
