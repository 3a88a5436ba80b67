using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The result pop-up of a normal level: the stars one by one, this time and the best time, the new-record badge,
/// the reward, and the way on (next level, replay, or the level list). Its buttons wait for the whole reveal.
/// </summary>
public sealed class UILevelWin : UIFloatDialog
{
    public const string TemplateName = "UILevelWin";
    public const int StunningCoins = 5;

    public ParticleBurst? mFireParticle;
    public AnimationPlayer[] mStarsAnimation = new AnimationPlayer[3];
    public Label mTime = null!;
    public Label mBestRecord = null!;
    public Node mReward = null!;
    public Node mRewardNewUser = null!;
    public RewardGift mRewardGift = null!;
    public Node mNewRecordOn = null!;
    public Orv.UIGiftIcon? uiGiftIcon;
    public TweenAnimation mRewardAnimation = null!;
    public TweenAnimation mNewRecordAnimation = null!;
    public UIButton mHomeBtn = null!, mRetryBtn = null!, mNextBtn = null!;

    public int mCurrentTime;
    public int mBestTime;
    public bool mNewRecord;
    public bool mStunningSuccess;
    public int mStarCount;
    public bool mDialogButtonClickReady;

    bool _wired;

    static UIControl Control => UIControl.gUIControl!;

    public void WireButtons()
    {
        if (_wired)
            return;
        _wired = true;
        mHomeBtn.onClick.AddListener(BackHome);
        mRetryBtn.onClick.AddListener(ClickToRetry);
        mNextBtn.onClick.AddListener(ClickToNextLevel);
    }

    /// <summary>
    /// Pays what a win earns into the records, called with the win itself so that both are saved together; the
    /// pop-up then only shows it. Pack flavour: the fifth mark of a group on a first win gives a hint, or at
    /// levels 10, 50, 100 and 200 a tile theme. Ladder flavour: a three-star new record gives coins.
    /// </summary>
    public static void PayRewards(bool isNewUser, bool firstPlay, int modeId, int levelId, int stars, int time, int lastBest)
    {
        if (isNewUser)
        {
            int levelindex = modeId * 100 + levelId + 1;
            if (!firstPlay || levelindex % 5 != 0)
                return;
            if (levelindex is 10 or 50 or 100 or 200)
                DataTheme.Instance.OpenDataTheme(RewardGift.GiftKind(levelindex));
            else
                DataGameUser.Instance.AddUserHints(1);
        }
        else if ((time < lastBest || lastBest == 0) && stars == 3)
        {
            DataGameUser.Instance.AddUserCoins(StunningCoins);
        }
    }

    /// <summary>Minutes and seconds joined by ":"; minutes stop at 59 from an hour on.</summary>
    public static string GetTimeFormat(int seconds)
    {
        int minutes = seconds >= 3600 ? 59 : seconds / 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void SetTimeData(int stars, int current, int lastBest)
    {
        mStarCount = stars;
        mNewRecord = false;
        mStunningSuccess = false;
        mCurrentTime = current;
        mBestTime = lastBest;
        if (current < lastBest || lastBest == 0)
        {
            mBestTime = current;
            mNewRecord = true;
            mStunningSuccess = stars == 3;
        }
        mTime.Text = GetTimeFormat(current);
        mBestRecord.Text = GetTimeFormat(mBestTime);
        mNewRecordOn.SetActive(mNewRecord);
        mReward.SetActive(mStunningSuccess);
        if (Control.isNewUser)
        {
            mRewardNewUser.SetActive(true);
            mReward.SetActive(false);
            mRewardGift.InitShow(Control.uiGameLevel.isFirstPlay, Control.mGameModeId, Control.mGameLevelId);
        }
        else
        {
            mRewardNewUser.SetActive(false);
            mReward.SetActive(true);
        }
    }

    public override void BeforeShow()
    {
        foreach (AnimationPlayer star in mStarsAnimation)
            star.Node.LocalScale = Vec3.Zero;
    }

    public override void AfterShow()
    {
        uiGiftIcon?.ShowAdIcon();
        mFireParticle?.Play();
        ShowStars(StepA);
        if (RateController.Instance.IsShowRate())
            Control.ShowDialog(ref Control.uiTipRate, "UITipRate");
    }

    // ------------------------------------------------------------ the reveal

    public void ShowStars(Action cb) => StartRoutine(PlayStarsAnimation(cb));

    IEnumerator PlayStarsAnimation(Action cb)
    {
        for (int i = 0; i < mStarCount && i < mStarsAnimation.Length; i++)
        {
            PalyAnimation(mStarsAnimation[i], 1f, null);
            float length = mStarsAnimation[0].Length;
            After(length - 0.3f, () => AudioSourcePool.Instance.PlaySound("getstar.mp3"));
            yield return new WaitForSeconds(0.3f);
        }
        yield return new WaitForSeconds(1.0f);
        cb();
    }

    void StepA()
    {
        if (mNewRecord)
        {
            AudioSourcePool.Instance.PlaySound("newrecord.mp3");
            PalyTween(mNewRecordAnimation, true, StepB);
        }
        else
        {
            mDialogButtonClickReady = true;
        }
    }

    void StepB()
    {
        if (Control.isNewUser)
        {
            mRewardGift.Arrival();
        }
        else if (mStunningSuccess)
        {
            AudioSourcePool.Instance.PlaySound("newrecord.mp3");
            mRewardAnimation.PlayForward();
            // The coins were paid with the win; the count catches up with the reveal.
            Control.UpdateCoinsCount();
        }
        mDialogButtonClickReady = true;
    }

    public void PalyAnimation(AnimationPlayer anim, float speed, Action? afterPlay) => StartRoutine(DoPlayAnimation(anim, speed, afterPlay));

    public void PalyTween(TweenAnimation tween, bool forward, Action? afterPlay) => StartRoutine(DoPlayTween(tween, forward, afterPlay));

    IEnumerator DoPlayAnimation(AnimationPlayer anim, float speed, Action? afterPlay)
    {
        yield return WaitForEndOfFrame.Instance;
        anim.Rewind();
        anim.Speed = speed;
        anim.Play();
        yield return new WaitForSeconds(anim.Length / speed);
        afterPlay?.Invoke();
    }

    static IEnumerator DoPlayTween(TweenAnimation tween, bool forward, Action? afterPlay)
    {
        yield return WaitForEndOfFrame.Instance;
        if (forward) tween.PlayForward();
        else tween.PlayBackwards();
        yield return new WaitForSeconds(tween.Duration + tween.Delay);
        afterPlay?.Invoke();
    }

    // ------------------------------------------------------------ buttons

    public void BackHome()
    {
        if (!mDialogButtonClickReady)
            return;
        mDialogButtonClickReady = false;
        afterJumpToCallback = Control.isNewUser ? Control.uiGameLevel.GiveUpGame : Control.uiGame.GiveUpGame;
        JumpTo(Control.uiLevel);
    }

    public void ClickToRetry()
    {
        if (!mDialogButtonClickReady)
            return;
        afterCloseCallback += Control.isNewUser ? Control.uiGameLevel.ReStartGame : Control.uiGame.ReStartGame;
        mDialogButtonClickReady = false;
        Close(true);
    }

    /// <summary>Back goes on to the next level, as Next does: closing the pop-up alone would leave an empty board.</summary>
    public override void BackKey()
    {
        if (floatSonDialog.Count == 0)
            ClickToNextLevel();
    }

    public void ClickToNextLevel()
    {
        if (!mDialogButtonClickReady)
            return;
        mDialogButtonClickReady = false;
        UIControl c = Control;
        if (c.isNewUser)
        {
            if (c.SetNextGameLevel(c.gameMode, c.mGameModeId, c.mGameLevelId))
            {
                afterCloseCallback += c.uiGameLevel.NextGame;
                Close(true);
            }
            else
            {
                afterJumpToCallback = c.uiGameLevel.GiveUpGame;
                JumpTo(c.uiLevel);
            }
            return;
        }
        DataGameLevelSave? next = DataGameProgress.Instance.GetLevel(c.mGameLevelId + 1);
        if (next is not null)
        {
            int id = next.id;
            afterCloseCallback += () =>
            {
                c.SetNextGameLeveID(id);
                c.uiGame.NextGame();
            };
            Close(true);
        }
        else
        {
            afterJumpToCallback = c.uiGame.GiveUpGame;
            JumpTo(c.uiLevel);
        }
    }
}

/// <summary>
/// The gift strip of the pack flavour: five marks per group of five levels; the fifth shows the hint paid with
/// the win, or at levels 10, 50, 100 and 200 announces the tile theme it unlocked.
/// </summary>
public sealed class RewardGift : Component
{
    public TweenAnimation[] mArrivalAnimation = new TweenAnimation[5];
    public TweenAnimation mRewardAnimation = null!;
    public Node[] mArrivalReward = new Node[5];
    public int levelindex;
    public bool mFirstPlay;

    public void InitShow(bool isFirstPlay, int modeid, int levelid)
    {
        Log.Info("isFirstPlay = " + (isFirstPlay ? "True" : "False") + " modeid = " + modeid.ToString(CultureInfo.InvariantCulture) +
                 " levelid = " + levelid.ToString(CultureInfo.InvariantCulture));
        foreach (Node gift in mArrivalReward)
            gift.SetActive(false);
        levelindex = modeid * 100 + levelid + 1;
        mFirstPlay = isFirstPlay;
        int n = levelindex % 5;
        int earned = n == 0 ? 4 : n - 1;
        for (int i = 0; i < earned; i++)
            mArrivalAnimation[i].Restart();
        mArrivalReward[GiftKind(levelindex)].SetActive(true);
    }

    /// <summary>0 a hint; 1 to 4 the theme given at the end of that group of five.</summary>
    public static int GiftKind(int levelindex) => levelindex switch
    {
        >= 6 and <= 10 => 1,
        >= 46 and <= 50 => 2,
        >= 96 and <= 100 => 3,
        >= 196 and <= 200 => 4,
        _ => 0,
    };

    public void Arrival()
    {
        if (!mFirstPlay)
            return;
        int k = levelindex % 5 == 0 ? 4 : levelindex % 5 - 1;
        TweenAnimation mark = mArrivalAnimation[k];
        mark.Restart();
        // The buttons are ready before the mark has played: the gift's wait runs on the controller, so a
        // pop-up left at once still pays it.
        if (levelindex % 5 == 0)
            UIControl.gUIControl!.StartRoutine(AfterMark(levelindex, mark.Duration));
    }

    IEnumerator AfterMark(int level, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (level is 10 or 50 or 100 or 200)
        {
            UIControl.gUIControl!.ShowTipNewSkin(level);
        }
        else
        {
            // The hint itself was paid with the win (UILevelWin.PayRewards).
            if (Node.IsAlive(mRewardAnimation.Node))
                mRewardAnimation.Restart();
            // The next game may already show its counter.
            UIControl.gUIControl!.uiGameLevel?.UpdateHintsNum();
        }
    }
}
