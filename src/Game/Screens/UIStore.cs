/*
 * Sells hints for coins: the first Show copies the pack table into the rows, and each BeforeShow
 * refreshes the coin balance. A purchase starts in UIStoreItem.BuyHints, which asks for
 * confirmation through UIControl and passes ConfirmBuy as the callback, so coins are taken only
 * once that callback runs.
 */
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>The hint store: six packs for coins. The six rows fit in the pop-up, so the list never scrolls.</summary>
public sealed class UIStore : UIFloatDialog
{
    public const string TemplateName = "UIStore";

    public Label mCoinsText = null!;
    /// <summary>
    /// Matched to the rows by index; it may be shorter than the row list or hold nulls, and such
    /// rows keep the picture they already have.
    /// </summary>
    public List<Picture?> mStoreItemIcon = new();
    public List<UIStoreItem> mStoreItemList = new();
    public List<KeyValuePair<int, int>> mGoodPrices = new();

    /// <summary>Hints and their price in coins, by row.</summary>
    public static readonly (int Hints, int Coins)[] HintPacks = [(1, 5), (10, 50), (50, 200), (100, 400), (200, 800), (500, 2000)];

    static UIControl Control => UIControl.gUIControl!;

    bool _built;

    public override void Show(bool playAnim)
    {
        if (!_built)
        {
            _built = true;
            InitWidgets();
        }
        base.Show(playAnim);
    }

    public override void InitWidgets() => InitItems();

    /// <summary>
    /// Rows and packs are paired by index up to the shorter list. Row 2, for example, gets 50 hints
    /// for 200 coins and shows "+50" and "200".
    /// </summary>
    public void InitItems()
    {
        mGoodPrices = HintPacks.Select(p => new KeyValuePair<int, int>(p.Hints, p.Coins)).ToList();
        for (int i = 0; i < mStoreItemList.Count && i < mGoodPrices.Count; i++)
            mStoreItemList[i].SetData(i, mGoodPrices[i].Key, mGoodPrices[i].Value, i < mStoreItemIcon.Count ? mStoreItemIcon[i] : null);
    }

    public override void BeforeShow()
    {
        UpdateCoinsNum();
        foreach (UIStoreItem item in mStoreItemList)
            item.UpdateState(true);
    }

    public void UpdateCoinsNum() => mCoinsText.Text = DataGameUser.Instance.GetUserCoins().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Does nothing outside Android; there, it offers the video only when one is ready and
    /// otherwise tells the player that none is available.
    /// </summary>
    public void AddDiamonds()
    {
        if (!Platform.IsAndroid)
            return;
        if (RewardedVideo.IsReady())
            Control.ShowVideoOpen();
        else
            Control.ShowVideoUnavailable();
    }
}

/// <summary>One hint pack of the store.</summary>
public sealed class UIStoreItem : UIItem
{
    public Image mIconImage = null!;
    public Label mTitleText = null!;
    public Label? mCaptionText;
    public Label mPriceText = null!;
    public int mId;
    public int mGood;
    public int mPrice;

    static UIControl Control => UIControl.gUIControl!;

    public void SetData(int id, int good, int price, Picture? picture)
    {
        mId = id;
        mGood = good;
        mPrice = price;
        mTitleText.Text = "+" + good.ToString(CultureInfo.InvariantCulture);
        if (mCaptionText is not null)
            mCaptionText.Text = good == 1 ? "hint" : "hints";
        mPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        if (picture is not null)
            mIconImage.Picture = picture;
    }

    public override void UpdateState(bool show) => mContent?.SetActive(show);

    /// <summary>
    /// Only opens the confirmation; the amount and price come from the last SetData call, which
    /// must have run first.
    /// </summary>
    public void BuyHints() =>
        Control.ShowPayConfirm("+" + mGood.ToString(CultureInfo.InvariantCulture) + " Hints!", mPrice, ConfirmBuy);

    void ConfirmBuy()
    {
        // The coins are deducted before UpdateCoinsCount, so the refreshed count already reflects
        // the purchase. ShowGetHint then receives the number of hints bought.
        DataGameUser.Instance.ReduceUserCoins(mPrice);
        Control.UpdateCoinsCount();
        Control.ShowGetHint(mGood);
        AnalyticsManager.Instance.OnEvent("BuyHints", mGood.ToString(CultureInfo.InvariantCulture));
    }
}
