using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The home screen: the coin count, Play, the daily challenge with its badge, the themes, the video and coin
/// offers and the options. It is the first screen of the ladder flavour.
/// </summary>
public sealed class UIHome : UIDialog
{
    public Label? mCoinsText;
    public Node? mDailyButton;
    public Node? mDailySymbol;
    public Node? mRain;
    public Node? mDailyEntry;
    public Node? mThemeEntry;

    static UIControl Control => UIControl.gUIControl!;

    public override void BeforeShow()
    {
        mDailyButton?.SetActive(true);
        mDailySymbol?.SetActive(DataCalendarChallenge.Instance.GetTodayChallenge());
        bool ladder = !Control.isNewUser;
        mDailyEntry?.SetActive(ladder);
        mThemeEntry?.SetActive(ladder);
        UpdateCoinsNum();
    }

    public Orv.UIGiftIcon? uiGiftIcon;

    public override void AfterShow()
    {
        if (mRain is not null)
        {
            mRain.SetActive(true);
            foreach (TweenAnimation drift in mRain.GetComponentsInChildren<TweenAnimation>())
                drift.PlayForward();
        }
        uiGiftIcon?.ShowAdIcon();
    }

    public void UpdateCoinsNum()
    {
        if (mCoinsText is not null)
            mCoinsText.Text = CoinsLabel(DataGameUser.Instance.GetUserCoins());
    }

    /// <summary>The coin label of the home screen and the level list: a green plus, a blank and the count.</summary>
    public static string CoinsLabel(int coins) =>
        "<color=#38FF7BFF>+</color> " + coins.ToString(CultureInfo.InvariantCulture);

    public void Play()
    {
        UIControl c = Control;
        c.gameMode = Define.GameMode.normal;
        if (!c.isNewUser)
        {
            SetSonDialog(c.uiLevel);
            Close(true);
            return;
        }
        int pack = DataProgress.Instance.GetCurrentGameModeIndex();
        int level = DataProgress.Instance.GetCurrentGameModeLevelIndex(pack);
        string? text = DataLevelCsv.Instance.GetLevelStringData(nameof(Define.GameMode.normal), level + pack * 100);
        if (text is null)
        {
            Log.Error("UIHome.Play: no layout for level " + (level + pack * 100));
            return;
        }
        c.SetCurrentGameLevel(text, pack, level);
        // The level just chosen is dealt afresh, even when a game of another level waits on the screen.
        c.uiGameLevel.NeedRestart = true;
        SetSonDialog(c.uiGameLevel);
        Close(true);
    }

    public void DailyChallenge()
    {
        Control.gameMode = Define.GameMode.daily;
        SetSonDialog(Control.uiDailyChallenge);
        Close(true);
    }

    public void WatchAds()
    {
        if (!Platform.IsAndroid)
            return;
        if (AdSdk.IsVideoReady())
            Control.ShowVideoOpen();
        else
            Control.ShowVideoUnavailable();
    }

    public void AddDiamonds() => Control.ShowVideoAddDiamonds();

    public void MahjongSkin() => Control.ShowTheme();

    public void Option() => Control.ShowOption();

    public override void DoClose()
    {
        if (floatSonDialog.Count == 0)
            AdLogicManager.Instance.ShowQuit();
    }

    // Closing home would leave an empty window behind: the back key asks to quit instead, as the close
    // button does.
    public override void BackKey() => DoClose();
}
