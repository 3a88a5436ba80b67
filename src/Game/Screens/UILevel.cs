using System.Collections;
using System.Globalization;
using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>
/// The level list. This version shows the pack and the level the player is on and plays it; the paged list of
/// every level comes with the level selection work.
/// </summary>
public sealed class UILevel : UIDialog
{
    public Label mTitle = null!;
    public Label mLevelText = null!;
    public Label mCoinsText = null!;
    public Button mPlayBtn = null!;

    bool _wired;

    public IEnumerator DoInitWidgets()
    {
        InitWidgets();
        if (!_wired && mPlayBtn is not null)
        {
            _wired = true;
            mPlayBtn.onClick.AddListener(PlayCurrentLevel);
        }
        yield return null;
    }

    public void UpdateCoinsNum()
    {
        if (mCoinsText is not null)
            mCoinsText.Text = DataGameUser.Instance.GetUserCoins().ToString(CultureInfo.InvariantCulture);
    }

    public override void BeforeShow()
    {
        UIControl c = UIControl.gUIControl!;
        c.mBgCommon.SetActive(true);
        int p = DataProgress.Instance.GetCurrentGameModeIndex();
        int l = DataProgress.Instance.GetCurrentGameModeLevelIndex(p);
        mTitle.Text = p < c.mPacksName.Length ? c.mPacksName[p] : "";
        mLevelText.Text = "Level " + (p * 100 + l + 1).ToString(CultureInfo.InvariantCulture);
        UpdateCoinsNum();
    }

    /// <summary>Opens the game screen on the player's current level.</summary>
    public void PlayCurrentLevel()
    {
        UIControl c = UIControl.gUIControl!;
        int p = DataProgress.Instance.GetCurrentGameModeIndex();
        int l = DataProgress.Instance.GetCurrentGameModeLevelIndex(p);
        string? layout = DataLevelCsv.Instance.GetLevelStringData(nameof(Define.GameMode.normal), p * 100 + l);
        if (layout is null)
            return;
        Orv.AdHelper.ShowSmartInterstitial(Orv.IntiSource.LevelEnter);
        c.gameMode = Define.GameMode.normal;
        c.SetCurrentGameLevel(layout, p, l);
        c.uiGameLevel.NeedRestart = true;
        SetSonDialog(c.uiGameLevel);
        Close(true);
    }
}
