/*
 * Fills and drives a list of packs from which the player goes on to the level screen. InitWidgets
 * builds the UIMenuItem rows under the list's single page, and BeforeShow later writes the current
 * stars and progress from DataProgress into those same rows. A clicked row first records its pack
 * id on the shared UIControl, then calls back into UIMenu, which sets uiLevel as the son dialog
 * and closes. InitWidgets has to run before BeforeShow, which fills rows but does not create them.
 */
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The pack list of the pack flavour: twelve rows with their stars, the unlock bar and their state.</summary>
public sealed class UIMenu : UIDialog
{
    public const string ItemTemplateName = "UIMenuItem";

    public Label? mStar;
    public UIScrollRectVerticalController? mScrollController;
    public List<UIMenuItem> mMenuItemList = new();

    static UIControl Control => UIControl.gUIControl!;

    public override void InitWidgets()
    {
        Node.SetActive(true);
        // The list's one page is made once, when the screen is first prepared.
        if (mScrollController is not null && mScrollController.GetPages().Count == 0)
            mScrollController.SetMaxPageNum(1);
        CreateItems();
        Node.SetActive(false);
    }

    /// <summary>
    /// A list that already has rows returns early, so a second call cannot stack duplicates. If a
    /// row cannot be made, the loop ends and keeps the rows built so far; BeforeShow copes because
    /// it stops at the shorter list.
    /// </summary>
    public void CreateItems()
    {
        Node? page = mScrollController?.GetPages().FirstOrDefault();
        if (page is null || mMenuItemList.Count > 0)
            return;
        for (int i = 0; i < DataProgress.PackCount; i++)
        {
            UIMenuItem? item = UIMenuItem.Create(page);
            if (item is null)
                return;
            // One under the other from the top of the page; the rows come at position 0 from their template.
            item.Node.AnchoredPosition = new Vec2(0, -i * (mScrollController!.verticalItemHeight + mScrollController.verticalitemHeightSpacing));
            item.SetClickCallback(MenuItemClickCallback);
            mMenuItemList.Add(item);
        }
    }

    public void UpdateElementState()
    {
        if (mStar is not null)
            mStar.Text = DataProgress.Instance.GetStars().ToString(CultureInfo.InvariantCulture);
    }

    public override void BeforeShow()
    {
        UpdateElementState();
        // One page only: the page count is set, not rebuilt, so the list keeps its single page.
        if (mScrollController is not null)
            mScrollController.pageNum = 1;
        List<DataGameMode> packs = DataProgress.Instance.GetDataGameModes();
        List<int> stars = DataProgress.Instance.GetGameModeStarsList();
        int finished = DataProgress.Instance.GetAllGameLevelCompleteProgress();
        // Row i shows pack i, so the star list must follow the order of the packs and have an
        // entry for each row filled here.
        for (int i = 0; i < mMenuItemList.Count && i < packs.Count; i++)
            mMenuItemList[i].UpdateData(packs[i], stars[i], finished);
        mScrollController?.LocateTargetVerticalItem(0, 0, false, false);
    }

    public void UpdateCoinsNum()
    {
    }

    public override void AfterShow()
    {
    }

    public void MenuItemClickCallback()
    {
        SetSonDialog(Control.uiLevel);
        Close(true);
    }

    /// <summary>
    /// Goes to uiGameLevel only when floatSonDialog is empty; otherwise this override does nothing.
    /// </summary>
    public override void DoClose()
    {
        if (floatSonDialog.Count == 0)
            JumpTo(Control.uiGameLevel);
    }

    public override void BackKey() => BackToParentOrHub();
}

/// <summary>One pack of the pack list: its name, stars, the unlock bar and the open, complete or locked overlay.</summary>
public sealed class UIMenuItem : UIItem
{
    public Node? mOpen, mCompetele, mLock;
    public Label? mTitleText;
    public Label? mNumberText, mRangeText;
    public Label? mStarProgressText;
    public Image? mUnlockProgress;
    public DataGameMode? mDataGameMode;
    public Action? mOnClickCallback;
    public int mFinishLevel;

    /// <summary>
    /// Null means the template gave no node or the node carries no UIMenuItem; CreateItems then
    /// stops building.
    /// </summary>
    public static UIMenuItem? Create(Node parent)
    {
        Node? node = Templates.Instantiate(UIMenu.ItemTemplateName, parent);
        if (node is null)
            return null;
        node.AnchoredPosition = Vec2.Zero;
        node.LocalScale = Vec3.One;
        return node.GetComponent<UIMenuItem>();
    }

    public void UpdateData(DataGameMode pack, int star, int finishLevel)
    {
        mDataGameMode = pack;
        mFinishLevel = finishLevel;
        string[] names = UIControl.gUIControl!.mPacksName;
        // An id outside the name table gives an empty title instead of an index exception.
        if (mTitleText is not null)
            mTitleText.Text = pack.mode_id >= 0 && pack.mode_id < names.Length ? names[pack.mode_id] : "";
        if (mNumberText is not null)
            mNumberText.Text = (pack.mode_id + 1).ToString(CultureInfo.InvariantCulture);
        // Ids count from 0 and each pack starts 100 levels after the one before: id 2 with 100
        // levels reads "LEVELS 201 - 300".
        if (mRangeText is not null)
            mRangeText.Text = "LEVELS " + (pack.mode_id * 100 + 1).ToString(CultureInfo.InvariantCulture) + " - " + (pack.mode_id * 100 + pack.mode_levels.Count).ToString(CultureInfo.InvariantCulture);
        if (mStarProgressText is not null)
            mStarProgressText.Text = star.ToString(CultureInfo.InvariantCulture) + "/" + (pack.mode_levels.Count * 3).ToString(CultureInfo.InvariantCulture);
        // The bar compares all finished levels with the end of this pack's hundred: 150 finished
        // gives 150 / 300 = 0.5 for id 2, and is capped at 1 for id 0. The cast comes before the
        // division, as integer division would drop the fraction.
        if (mUnlockProgress is not null)
            mUnlockProgress.FillAmount = Math.Min(1f, (float)finishLevel / (pack.mode_id * 100 + 100));
    }

    /// <summary>
    /// Works from the pack stored by UpdateData, so before that call it changes nothing. Passing
    /// false also returns early and leaves the content as it is.
    /// </summary>
    public override void UpdateState(bool show)
    {
        if (!show || mDataGameMode is null)
            return;
        mContent?.SetActive(true);
        switch (mDataGameMode.mode_state)
        {
            case DataGameMode.StateCompleted:
                Overlays(complete: true, open: false, locked: false);
                break;
            case DataGameMode.StateCurrent:
                Overlays(complete: false, open: true, locked: false);
                break;
            case DataGameMode.StateLocked:
                Overlays(complete: false, open: false, locked: true);
                break;
        }
    }

    void Overlays(bool complete, bool open, bool locked)
    {
        mCompetele?.SetActive(complete);
        mOpen?.SetActive(open);
        mLock?.SetActive(locked);
    }

    public void SetClickCallback(Action cb) => mOnClickCallback = cb;

    public void OnClick()
    {
        if (mOnClickCallback is null || mDataGameMode is null)
            return;
        // The pack id is set before the callback runs, because the callback starts the move to the
        // level screen.
        UIControl.gUIControl!.SetGamemodeID(mDataGameMode.mode_id);
        mOnClickCallback();
    }

    public void UnlockGameMode()
    {
    }
}
