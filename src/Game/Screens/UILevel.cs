/*
 * Shows the levels of the chosen pack, or of the whole ladder, as a scrolling grid of reused
 * cells. DoInitWidgets runs first, over several frames: it sets the level count, loads the layouts
 * or records and sets up the grid. Every BeforeShow then refills the record list, which bounds the
 * grid and drives the progress label and scroll position. The grid asks OnGetItemByIndex for
 * cells, and each UILevelItem draws one record. A tap stores the chosen level on UIControl before
 * the callback opens the matching game screen.
 */
using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The level list: a recycling grid of the levels of one pack (pack flavour) or of the whole ladder (ladder
/// flavour), each cell with its number, a thumbnail of its board and its state.
/// </summary>
public sealed class UILevel : UIDialog
{
    public const string ItemTemplateName = "UILevelItem";
    public const int Columns = 3;
    public const float CellWidth = 180, CellHeight = 260, SideMargin = 30;

    public Label? mAchievement;
    public Label? mCoinsText;
    public Label? mStarText;
    public Label? mTitle;
    public RecyclingGrid? mScrollController;
    /// <summary>
    /// Records on show, in level order; its count, not AllLevelCount, decides which indexes get a
    /// cell.
    /// </summary>
    public List<DataGameLevelSave> mAllLevelsAchievement = new();
    /// <summary>
    /// Layout texts of all packs in one list, read at pack * 100 + level; filled only in the pack
    /// flavour.
    /// </summary>
    public List<string> mAllLevels = new();
    public int mCurrentLevelIndex;
    public int AllLevelCount = 100;

    static UIControl Control => UIControl.gUIControl!;

    static bool PackFlavour => Control.isNewUser;

    public IEnumerator DoInitWidgets()
    {
        // Set before any FillRecords call, which cuts the records to this count.
        AllLevelCount = PackFlavour ? DataProgress.PackLevelCount : DataGameProgress.LadderLevelCount;
        Node.SetActive(true);
        yield return null;

        if (PackFlavour)
        {
            mAllLevels.Clear();
            mAllLevels.AddRange(DataLevelCsv.Instance.GetNormalAllLevelString() ?? new List<string>());
        }
        else
        {
            FillRecords(DataGameProgress.Instance.normalDataGameLevelSave);
            mCurrentLevelIndex = DataGameProgress.Instance.GetCurrentGameLevelIndex();
        }
        yield return null;

        // In the pack flavour the records are still empty here, so OnGetItemByIndex returns null
        // until BeforeShow fills them.
        mScrollController?.Init(AllLevelCount, Columns, new Vec2(CellWidth, CellHeight), SideMargin, OnGetItemByIndex);
        yield return null;

        Node.SetActive(false);
    }

    /// <summary>
    /// Copies the references, not the records, so cells see later changes of state or rank once
    /// they are redrawn.
    /// </summary>
    void FillRecords(List<DataGameLevelSave> records)
    {
        mAllLevelsAchievement.Clear();
        mAllLevelsAchievement.AddRange(records.Take(AllLevelCount));
    }

    public override void BeforeShow()
    {
        UIControl c = Control;
        c.mBgCommon.SetActive(true);
        UpdateCoinsNum();
        if (PackFlavour)
        {
            SetText(mStarText, DataProgress.Instance.GetStars());
            List<DataGameMode> packs = DataProgress.Instance.GetDataGameModes();
            // Keeps the index inside the pack list, which must hold at least one pack: Math.Clamp
            // throws when the maximum is below the minimum.
            int pack = Math.Clamp(c.mGameModeId, 0, packs.Count - 1);
            FillRecords(packs[pack].mode_levels);
            if (mTitle is not null)
                mTitle.Text = pack < c.mPacksName.Length ? c.mPacksName[pack] : "";
        }
        else
        {
            SetText(mStarText, DataGameProgress.Instance.GetStars());
            FillRecords(DataGameProgress.Instance.normalDataGameLevelSave);
            if (mTitle is not null)
                mTitle.Text = "LEVELS";
        }
        // The label counts the finished levels from the first one on, so a list played to its end reads
        // 100/100 (or 1200/1200), and the scroll goes to that last level rather than one past it.
        int finished = LeadingFinished(mAllLevelsAchievement);
        // With 7 levels finished the index is 7, the eighth level. The inner Max keeps the upper
        // bound at 0 for an empty list, where Clamp would otherwise throw.
        mCurrentLevelIndex = Math.Clamp(finished, 0, Math.Max(0, mAllLevelsAchievement.Count - 1));
        if (mAchievement is not null)
            mAchievement.Text = finished.ToString(CultureInfo.InvariantCulture) + "/" + mAllLevelsAchievement.Count.ToString(CultureInfo.InvariantCulture);
        if (mScrollController is not null)
        {
            if (mScrollController.Count != mAllLevelsAchievement.Count)
                mScrollController.SetCount(mAllLevelsAchievement.Count);
            // Needed even when the count is unchanged, since a game played in between may have
            // changed a level's state or stars.
            mScrollController.RefreshAllShownCells();
            // The current level's row comes second from the top, under the last levels played.
            mScrollController.ScrollToIndex(mCurrentLevelIndex - Columns);
        }
    }

    /// <summary>Finished levels counted from the first up to the first one not finished.</summary>
    public static int LeadingFinished(IReadOnlyList<DataGameLevelSave> records)
    {
        // Stops at the first gap: finished, finished, unlocked, finished gives 2.
        int n = 0;
        while (n < records.Count && records[n].levelState == Define.LevelState.isFinish)
            n++;
        return n;
    }

    static void SetText(Label? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public Node? OnGetItemByIndex(RecyclingGrid list, int index)
    {
        if (index < 0 || index > mAllLevelsAchievement.Count - 1)
            return null;
        Node? cell = list.NewCell(ItemTemplateName);
        UILevelItem? item = cell?.GetComponent<UILevelItem>();
        if (item is null)
            return null;
        string? text = null;
        if (PackFlavour)
        {
            // Index 4 of pack 2 reads entry 204. Past the end of the layouts the text stays null,
            // and the cell is drawn but ignores taps.
            int at = index + Control.mGameModeId * 100;
            text = at >= 0 && at < mAllLevels.Count ? mAllLevels[at] : null;
        }
        item.SetData(index, mAllLevelsAchievement[index], LevelItemClickCallback, text);
        return cell;
    }

    public void LevelItemClickCallback()
    {
        AdHelper.ShowSmartInterstitial(IntiSource.LevelEnter);
        UIControl c = Control;
        // The cell has already stored the chosen level on UIControl, which the game screen reads
        // when it deals.
        SetSonDialog(PackFlavour ? c.uiGameLevel : c.uiGame);
        Close(true);
    }

    public void UpdateCoinsNum()
    {
        if (mCoinsText is not null)
            mCoinsText.Text = UIHome.CoinsLabel(DataGameUser.Instance.GetUserCoins());
    }

    public void AddDiamonds() => Control.ShowVideoAddDiamonds();

    /// <summary>
    /// Back with no pop-up open. A list reached by a jump (pause, result, no more moves) has no screen under
    /// it, and closing it would leave an empty window: it goes to the flavour's hub instead.
    /// </summary>
    public override void BackKey() => BackToParentOrHub();
}

/// <summary>One cell of the level list: the number, the board's thumbnail, the state overlay and the stars.</summary>
public sealed class UILevelItem : Component
{
    public Label[] mTextLevelId = [];
    public Image[] mMap = [];
    public List<Node> mStarsOn = new();
    public Node? mLevelNormal, mLevelComplete, mLevelLock;
    public Node? mStarsRow;
    public int mId;
    public DataGameLevelSave? mGamelevel;
    public string? mLevelData;
    public Action? mOnClickCallback;

    static UIControl Control => UIControl.gUIControl!;

    /// <summary>
    /// The cell may have shown another level before, so every field and picture is set again. The
    /// id counts from 0 within the list, the label from 1.
    /// </summary>
    public void SetData(int id, DataGameLevelSave level, Action onClick, string? leveldata)
    {
        mGamelevel = level;
        mId = id;
        string number = (id + 1).ToString(CultureInfo.InvariantCulture);
        foreach (Label label in mTextLevelId)
            label.Text = number;
        // Thumbnails run on across packs: id 6 of pack 3 uses picture 306, while a ladder id is
        // used as it is.
        int map = id + (Control.isNewUser ? Control.mGameModeId * 100 : 0);
        Picture? picture = Control.mMaps is { } maps && map >= 0 && map < maps.Count ? maps[map] : null;
        foreach (Image image in mMap)
        {
            image.Picture = picture;
            // Hidden without a picture, so a reused cell does not keep showing an earlier board.
            image.Node.SetActive(picture is not null);
            if (picture is not null)
                image.SetNativeSize();
        }
        // Must follow the assignment of mGamelevel, which it reads.
        UpdateState();
        mOnClickCallback = onClick;
        mLevelData = leveldata;
    }

    /// <summary>
    /// Switches everything off first, then turns on what the state calls for, so nothing remains
    /// from the cell's previous level.
    /// </summary>
    public void UpdateState()
    {
        mLevelNormal?.SetActive(false);
        mLevelComplete?.SetActive(false);
        mLevelLock?.SetActive(false);
        foreach (Node star in mStarsOn)
            star.SetActive(false);
        // An unlocked level shows the row with no star lit; only a locked one hides it.
        mStarsRow?.SetActive(mGamelevel?.levelState != Define.LevelState.isLock);
        switch (mGamelevel?.levelState)
        {
            case Define.LevelState.isFinish:
                mLevelComplete?.SetActive(true);
                // Bounded by 3 and by the star nodes present, so a rank of 2 lights the first two.
                for (int i = 0; i < Math.Min(mGamelevel.rank, 3) && i < mStarsOn.Count; i++)
                    mStarsOn[i].SetActive(true);
                break;
            case Define.LevelState.unLock:
                mLevelNormal?.SetActive(true);
                break;
            case Define.LevelState.isLock:
                mLevelLock?.SetActive(true);
                break;
        }
    }

    public void OnClick()
    {
        UIControl c = Control;
        if (c.isNewUser)
        {
            if (mOnClickCallback is null || mGamelevel is null || mLevelData is null)
                return;
            c.gameMode = Define.GameMode.normal;
            // Makes the game screen deal this level instead of resuming the game it may still
            // hold.
            c.uiGameLevel.NeedRestart = true;
            c.SetCurrentGameLevel(mLevelData, c.mGameModeId, mId);
            mOnClickCallback();
        }
        else
        {
            if (mOnClickCallback is null || mGamelevel is null)
                return;
            // The ladder passes only the id, so it needs no layout text here.
            c.SetNextGameLeveID(mId);
            mOnClickCallback();
        }
    }
}
