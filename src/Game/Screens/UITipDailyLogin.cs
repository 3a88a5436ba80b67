using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The daily login reward: the seven days of the cycle with today's coins. The coins were credited together
/// with the new day at start-up, so this pop-up only shows them and refreshes the coin labels when it closes.
/// </summary>
public sealed class UITipDailyLogin : UIFloatDialog
{
    public const string TemplateName = "UITipDailyLogin";
    public const float RewardCloseDelay = 2.0f;

    public Label mRewardCounttext = null!;
    public Node mReward = null!;
    public UILoginDayItem[] mLoginDays = new UILoginDayItem[7];
    public int[] mRewardCount = DataGameUser.LoginRewardCoins;

    bool _taking;

    public void SetStates(List<int> states)
    {
        for (int i = 0; i < mLoginDays.Length && i < states.Count; i++)
        {
            mLoginDays[i].SetState(i + 1, states[i], mRewardCount[i]);
            if (states[i] == UILoginDayItem.Today)
                mRewardCounttext.Text = "+" + mRewardCount[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void AfterShow() => afterCloseCallback = UIControl.gUIControl!.UpdateCoinsCount;

    public void GetReward()
    {
        if (_taking)
            return;
        _taking = true;
        AudioSourcePool.Instance.PlaySound(UIControl.CongratulationSound);
        mReward.SetActive(true);
        StartRoutine(CloseLater());
    }

    IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(RewardCloseDelay);
        Close(true);
    }

    public void FbShare()
    {
    }
}

/// <summary>One day of the login cycle: ahead, today, or taken.</summary>
public sealed class UILoginDayItem : Component
{
    public const int Ahead = 0;
    public const int Today = 1;
    public const int Taken = 2;

    public Node mCommon = null!, mGot = null!, mGet = null!;
    public Label mCommonId = null!, mGetId = null!;
    public Label mRewardCount = null!;

    public int mState { get; set; }

    public void SetState(int id, int state, int reward)
    {
        string day = id.ToString(CultureInfo.InvariantCulture);
        mCommonId.Text = day;
        mGetId.Text = day;
        mGet.SetActive(state == Today);
        mCommon.SetActive(state == Ahead);
        mGot.SetActive(state != Today && state != Ahead);
        mRewardCount.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        mState = state;
    }

    public void ChangeToGot()
    {
        mGet.SetActive(false);
        mCommon.SetActive(false);
        mGot.SetActive(true);
        mState = Taken;
    }
}
