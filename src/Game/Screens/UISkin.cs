using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The theme pop-up: one cell per tile theme, three to a row. All five cells fit in the pop-up, so the list
/// is laid out once and never scrolls.
/// </summary>
public sealed class UISkin : UIFloatDialog
{
    public const string TemplateName = "UISkin";
    public const int CellsPerRow = 3;

    public Label mCoinsText = null!;
    public Node mPage = null!;
    public List<int> mAllThemes = new();
    public List<UISkinItem> mSkinItemList = new();
    public int mCurrentThemeIndex;
    public UISkinItem? mSelectedItem;
    public Node mBottomBar = null!;

    static UIControl Control => UIControl.gUIControl!;

    bool _built;

    public override void Show(bool playAnim)
    {
        // The cells are built once per pop-up, when the flavour is known.
        if (!_built)
        {
            _built = true;
            InitWidgets();
        }
        base.Show(playAnim);
    }

    /// <summary>The body's height given up when the ladder's coin bar is hidden.</summary>
    public const float BottomBarHeight = 120;

    public override void InitWidgets()
    {
        bool ladder = !Control.isNewUser;
        mBottomBar.SetActive(ladder);
        if (!ladder && Node.FindDeep("Body") is { } body)
            body.SizeDelta -= new Vec2(0, BottomBarHeight);
        CreateItems();
    }

    public void CreateItems()
    {
        int count = DataTheme.Instance.GetDataThemes().Count;
        for (int i = 0; i < count; i++)
        {
            Node cell = Templates.Instantiate(UISkinItem.TemplateName, mPage)!;
            cell.AnchoredPosition = Vec2.Zero;
            cell.LocalScale = Vec3.One;
            UISkinItem item = cell.GetComponent<UISkinItem>()!;
            item.SetData(i);
            item.selectedCallback = UpdateSelectedItem;
            mSkinItemList.Add(item);
        }
    }

    public override void BeforeShow()
    {
        UpdateCoinsNum();
        mAllThemes = new List<int>(DataTheme.Instance.GetDataThemes());
        for (int i = 0; i < mSkinItemList.Count && i < mAllThemes.Count; i++)
        {
            mSkinItemList[i].UpdateData(mAllThemes[i]);
            if (mAllThemes[i] == DataTheme.InUse)
            {
                mSelectedItem = mSkinItemList[i];
                mCurrentThemeIndex = i;
            }
        }
        // Every row is in view.
        foreach (UISkinItem item in mSkinItemList)
            item.UpdateState(true);
    }

    public void UpdateCoinsNum() => mCoinsText.Text = DataGameUser.Instance.GetUserCoins().ToString(CultureInfo.InvariantCulture);

    public void UpdateSelectedItem(UISkinItem cell)
    {
        // The cell that is already selected must not unselect itself.
        if (mSelectedItem is not null && !ReferenceEquals(mSelectedItem, cell))
            mSelectedItem.Unselect();
        mSelectedItem = cell;
        mCurrentThemeIndex = cell.mId;
    }

    public void AddDiamonds()
    {
        if (RewardedVideo.IsReady())
            Control.ShowVideoOpen();
        else
            Control.ShowVideoUnavailable();
    }
}

/// <summary>One theme of the theme pop-up: its picture and name, and its state or its way to unlock.</summary>
public sealed class UISkinItem : UIItem
{
    public const string TemplateName = "UISkinItem";
    public const int UnlockByVideo = 0;
    public const int UnlockByCoins = 1;
    public const int UnlockByStages = 2;

    public Image mIconImage = null!;
    public Label mTitleText = null!;
    public Label mPriceText = null!;
    public Label mLevelText = null!;
    public Node mOpen = null!, mSelected = null!, mLock = null!;
    public Node mPriceItem = null!, mVideoItem = null!, mLevelItem = null!;
    public int mId;
    public int mState;
    public int mPrice;
    public bool mCanUpdate;
    public List<KeyValuePair<string, int>> mPrices = new();
    public int mUnlockIndex;
    public Action<UISkinItem>? selectedCallback;

    static UIControl Control => UIControl.gUIControl!;

    /// <summary>Prices by theme: coins when positive, stages to solve when negative, a video at 0.</summary>
    public static readonly int[] PackPrices = [0, -10, -50, -100, -200];
    public static readonly int[] LadderPrices = [0, 200, 0, 300, 500];

    static readonly Color LockedTint = new(0.55f, 0.5f, 0.62f, 1f);

    public override void Awake()
    {
        int[] prices = Control.isNewUser ? PackPrices : LadderPrices;
        mPrices = TileThemes.Names.Select((name, i) => new KeyValuePair<string, int>(name, prices[i])).ToList();
    }

    public void SetData(int id)
    {
        mId = id;
        mTitleText.Text = mPrices[id].Key;
        mPrice = mPrices[id].Value;
        string amount = Math.Abs(mPrice).ToString(CultureInfo.InvariantCulture);
        mPriceText.Text = amount;
        mLevelText.Text = amount;
    }

    public void SetSuit()
    {
        List<Picture>? icons = Control.mSkinIcons;
        if (icons is not null && mId < icons.Count)
            mIconImage.Picture = icons[mId];
    }

    public void UpdateData(int state)
    {
        mState = state;
        mCanUpdate = true;
    }

    public override void UpdateState(bool show)
    {
        if (!show)
        {
            mContent!.SetActive(false);
            return;
        }
        mContent!.SetActive(true);
        SetSuit();
        if (!mCanUpdate)
            return;
        mIconImage.Color = mState == DataTheme.Locked ? LockedTint : Color.White;
        mOpen.SetActive(mState == DataTheme.Owned);
        mSelected.SetActive(mState == DataTheme.InUse);
        mLock.SetActive(mState == DataTheme.Locked);
        if (mState == DataTheme.Locked)
        {
            mLevelItem.SetActive(mPrice < 0);
            mPriceItem.SetActive(mPrice > 0);
            mVideoItem.SetActive(mPrice == 0);
            mUnlockIndex = mPrice < 0 ? UnlockByStages : mPrice > 0 ? UnlockByCoins : UnlockByVideo;
        }
        mCanUpdate = false;
    }

    /// <summary>The cell's one button: a locked theme asks to be unlocked, an owned one is selected.</summary>
    public void OnClick()
    {
        if (mState == DataTheme.Locked)
            UnlockSkin();
        else
            Select();
    }

    public void UnlockSkin() => Control.ShowSkinPayConfirm(mId, mPrices[mId], mUnlockIndex, ConfirmUnlock);

    void ConfirmUnlock()
    {
        switch (mUnlockIndex)
        {
            case UnlockByCoins:
                DataGameUser.Instance.ReduceUserCoins(mPrice);
                Control.UpdateCoinsCount();
                Unlocked();
                break;
            case UnlockByVideo:
                int id = mId;
                Control.ShowVideoToPay(() =>
                {
                    // The video was earned even if the theme pop-up has been closed meanwhile.
                    if (Node.IsAlive(Node))
                        Unlocked();
                    else
                        SelectTheme(id);
                });
                break;
            default:
                // A stage theme has no other source than the gift strip, which a player can pass by; the
                // confirmation is only allowed through (see the pop-up) once enough levels are finished.
                if (DataProgress.Instance.GetAllGameLevelCompleteProgress() >= -mPrice)
                    Unlocked();
                break;
        }
    }

    void Unlocked()
    {
        Select();
        SendUnlocked(mId);
    }

    static void SendUnlocked(int id) =>
        AnalyticsManager.Instance.OnEvent("MahjongSkinUnlocked", (id + 1).ToString(CultureInfo.InvariantCulture));

    static void SelectTheme(int id)
    {
        DataTheme.Instance.SetDataTheme(id, DataTheme.InUse);
        if (Control.isNewUser)
            Control.uiGameLevel.UpdateTheme();
        SendUnlocked(id);
    }

    public void Select()
    {
        DataTheme.Instance.SetDataTheme(mId, DataTheme.InUse);
        mState = DataTheme.InUse;
        mCanUpdate = true;
        UpdateState(true);
        selectedCallback?.Invoke(this);
        if (Control.isNewUser)
            Control.uiGameLevel.UpdateTheme();
    }

    public void Unselect()
    {
        mCanUpdate = true;
        mState = DataTheme.Owned;
        UpdateState(true);
    }
}
