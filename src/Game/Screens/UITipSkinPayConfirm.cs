using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>Asks before a theme is unlocked: by coins, by a video, or by the stages solved.</summary>
public sealed class UITipSkinPayConfirm : UIFloatDialog
{
    public const string TemplateName = "UITipSkinPayConfirm";

    public Image mMahjongImage = null!;
    public Label Title = null!;
    public Node mBuyBtn = null!, mWatchVideoBtn = null!, mLevelBtn = null!;
    public Label mPriceText = null!;
    public Label mLevelText = null!;
    public int mPrice;
    public Action? mConfirmCallback;

    public void SetData(int id, string name, int price, int kind, Action confirm)
    {
        List<Picture>? icons = UIControl.gUIControl!.mSkinIcons;
        if (icons is not null && id >= 0 && id < icons.Count)
            mMahjongImage.Picture = icons[id];
        Title.Text = name.ToUpperInvariant();
        mLevelBtn.SetActive(kind == UISkinItem.UnlockByStages);
        mBuyBtn.SetActive(kind == UISkinItem.UnlockByCoins);
        mWatchVideoBtn.SetActive(kind == UISkinItem.UnlockByVideo);
        mPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        mLevelText.Text = "Solve " + Math.Abs(price).ToString(CultureInfo.InvariantCulture) + " Stages";
        mConfirmCallback = confirm;
        mPrice = price;
    }

    /// <summary>All three buttons: too few coins opens the not-enough-coins pop-up over this one and charges nothing.</summary>
    public void PayConfirm()
    {
        if (DataGameUser.Instance.GetUserCoins() < mPrice)
        {
            UIControl.gUIControl!.ShowNoStars();
            return;
        }
        Action? confirm = mConfirmCallback;
        afterCloseCallback = confirm is null ? null : () => confirm();
        Close(true);
    }
}

/// <summary>Asks before hints are bought for coins.</summary>
public sealed class UITipPayConfirm : UIFloatDialog
{
    public const string TemplateName = "UITipPayConfirm";

    public Label mGoodsDesc = null!;
    public Label mPriceText = null!;
    public int mPrice;
    public Action? mConfirmCallback;

    public void SetData(string desc, int price, Action confirm)
    {
        mGoodsDesc.Text = desc;
        mPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        mPrice = price;
        mConfirmCallback = confirm;
    }

    public void PayConfirm()
    {
        if (DataGameUser.Instance.GetUserCoins() < mPrice)
        {
            UIControl.gUIControl!.ShowNoStars();
            return;
        }
        Action? confirm = mConfirmCallback;
        afterCloseCallback = confirm is null ? null : () => confirm();
        Close(true);
    }
}
