using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>A coin gift: after a finished video, or for a self-promotion download.</summary>
public sealed class UITipGetGift : UIFloatDialog
{
    public const string TemplateName = "UITipGetGift";
    public const int VideoGiftCoins = 10;
    public const int DownloadGiftCoins = 5;

    public Label mTipsNum = null!;
    public Label mTipsDesc = null!;
    public int tipsNum;
    public Action? onClickCallback;

    public void SetGiftText(int n)
    {
        if (n != 0)
        {
            tipsNum = n;
            mTipsNum.Text = "+" + n.ToString(CultureInfo.InvariantCulture);
            mTipsDesc.Text = "Congratulations!\nGet Gift!";
        }
        else
        {
            mTipsDesc.Text = "You have already solved it.\nCome back tomorrow!";
        }
        onClickCallback = null;
    }

    public void SetClickCallback(Action? cb) => onClickCallback = cb;

    public void OKBtn()
    {
        UIControl.gUIControl!.UpdateCoinsCount();
        Close(true);
    }
}

/// <summary>A hint gift: from the store or a hint video.</summary>
public sealed class UITipGetHint : UIFloatDialog
{
    public const string TemplateName = "UITipGetHint";

    public Label mText = null!;

    public void SetHintNum(int n) => mText.Text = "+" + n.ToString(CultureInfo.InvariantCulture);

    public void OKBtn() => Close(true);
}

/// <summary>Too few coins for a purchase; a video earns some.</summary>
public sealed class UITipNoStars : UIFloatDialog
{
    public const string TemplateName = "UITipNoStars";

    public void WatchVideo()
    {
        afterCloseCallback = UIControl.gUIControl!.WatchVideoForCoins;
        Close(true);
    }
}
