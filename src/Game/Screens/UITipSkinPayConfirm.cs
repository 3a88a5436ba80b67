using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>A pop-up that asks before something is bought: its button pays, or opens the not-enough-coins pop-up.</summary>
public abstract class UIPayConfirmDialog : UIFloatDialog
{
    public Label mPriceText = null!;
    public int mPrice;
    public Action? mConfirmCallback;

    protected void SetPrice(int price, Action confirm)
    {
        mPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        mPrice = price;
        mConfirmCallback = confirm;
    }

    /// <summary>Too few coins opens the not-enough-coins pop-up over this one and charges nothing.</summary>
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

/// <summary>Asks before a theme is unlocked: by coins, by a video, or by the stages solved (all three buttons pay).</summary>
public sealed class UITipSkinPayConfirm : UIPayConfirmDialog
{
    public const string TemplateName = "UITipSkinPayConfirm";

    public Image mMahjongImage = null!;
    public Label Title = null!;
    public Node mBuyBtn = null!, mWatchVideoBtn = null!, mLevelBtn = null!;
    public Label mLevelText = null!;

    public void SetData(int id, string name, int price, int kind, Action confirm)
    {
        List<Picture>? icons = UIControl.gUIControl!.mSkinIcons;
        if (icons is not null && id >= 0 && id < icons.Count)
            mMahjongImage.Picture = icons[id];
        Title.Text = name.ToUpperInvariant();
        mLevelBtn.SetActive(kind == UISkinItem.UnlockByStages);
        mBuyBtn.SetActive(kind == UISkinItem.UnlockByCoins);
        mWatchVideoBtn.SetActive(kind == UISkinItem.UnlockByVideo);
        mLevelText.Text = "Solve " + Math.Abs(price).ToString(CultureInfo.InvariantCulture) + " Stages";
        SetPrice(price, confirm);
    }
}

/// <summary>Asks before hints are bought for coins.</summary>
public sealed class UITipPayConfirm : UIPayConfirmDialog
{
    public const string TemplateName = "UITipPayConfirm";

    public Label mGoodsDesc = null!;

    public void SetData(string desc, int price, Action confirm)
    {
        mGoodsDesc.Text = desc;
        SetPrice(price, confirm);
    }
}
