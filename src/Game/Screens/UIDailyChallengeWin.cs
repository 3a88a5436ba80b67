using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The daily result: the day's trophy piece, the time, and the way back to the calendar or a replay.</summary>
public sealed class UIDailyChallengeWin : UIFloatDialog
{
    public const string TemplateName = "UIDailyChallengeWin";

    public Image mReward = null!;
    public TweenAnimation mRewardAnimation = null!;
    public Label mTime = null!;
    public Label? mDay;
    public bool mDialogButtonClickReady;

    static UIControl Control => UIControl.gUIControl!;

    public void SetData(Picture? picture, int time)
    {
        mReward.Picture = picture;
        // Without the month's pictures the piece keeps the strip's plain colour.
        mReward.Color = picture is null ? UiKit.Gold : Color.White;
        mTime.Text = UILevelWin.GetTimeFormat(time);
        UIControl c = Control;
        if (mDay is not null && c.mDailyChallengeMonth is >= 1 and <= 12)
            mDay.Text = UIDailyChallenge.MonthNames[c.mDailyChallengeMonth - 1] + " " + c.mDailyChallengeDate.ToString(CultureInfo.InvariantCulture);
    }

    public override void BeforeShow() => mRewardAnimation.Node.LocalScale = Vec3.Zero;

    public override void AfterShow()
    {
        mRewardAnimation.PlayForward();
        mDialogButtonClickReady = true;
    }

    /// <summary>Back leads to the calendar, as the Calendar button does, never to the hidden board under the pop-up.</summary>
    public override void BackKey()
    {
        if (floatSonDialog.Count == 0)
            BackHome();
    }

    public void BackHome()
    {
        if (!mDialogButtonClickReady)
            return;
        UIControl c = Control;
        c.gameMode = Define.GameMode.normal;
        afterJumpToCallback = c.isNewUser ? c.uiGameLevel.GiveUpGame : c.uiGame.GiveUpGame;
        mDialogButtonClickReady = false;
        JumpTo(c.uiDailyChallenge);
    }

    public void ClickToRetry()
    {
        if (!mDialogButtonClickReady)
            return;
        UIControl c = Control;
        afterCloseCallback = c.isNewUser ? c.uiGameLevel.ReStartGame : c.uiGame.ReStartGame;
        mDialogButtonClickReady = false;
        Close(true);
    }
}
