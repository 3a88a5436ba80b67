/*
 * Offers the ways out of a running level. Restart, pack list and new game ignore taps until
 * AfterShow sets the ready flag; each then stores its work in afterCloseCallback before calling
 * Close, so the work waits for this pop-up to go. Statistics skips both the flag and the callback.
 */
using MahjongTamberlo.App;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The in-game menu of the level game screen: restart this level, the pack list, a new game on the current
/// level, and the play statistics.
/// </summary>
public sealed class UITipMenu : UIFloatDialog
{
    public const string TemplateName = "UITipMenu";

    public bool mDialogButtonClickReady;

    static UIControl Control => UIControl.gUIControl!;

    public override void AfterShow() => mDialogButtonClickReady = true;

    public void GameRestart()
    {
        if (!mDialogButtonClickReady)
            return;
        afterCloseCallback = () =>
        {
            AdHelper.ShowSmartInterstitial(IntiSource.Restart);
            Control.uiGameLevel.ReStartGame();
        };
        mDialogButtonClickReady = false;
        Close(true);
    }

    public void Showmenu()
    {
        if (!mDialogButtonClickReady)
            return;
        afterCloseCallback = () =>
        {
            UIGameLevel screen = Control.uiGameLevel;
            screen.SetSonDialog(Control.uiMenu);
            screen.Close(true);
        };
        Close(true);
    }

    public void ShowStatustic() => Control.ShowTipStatistic();

    public void NewGame()
    {
        if (!mDialogButtonClickReady)
            return;
        afterCloseCallback = NewGameStep;
        // Further taps now stop at the guard until AfterShow sets the flag again.
        mDialogButtonClickReady = false;
        Close(true);
    }

    static void NewGameStep()
    {
        UIControl c = Control;
        AdHelper.ShowSmartInterstitial(IntiSource.NewGame);
        c.gameMode = Define.GameMode.normal;
        int pack = DataProgress.Instance.GetCurrentGameModeIndex();
        int level = DataProgress.Instance.GetCurrentGameModeLevelIndex(pack);
        // Level numbers are spaced 100 per pack: pack 2, level 7 asks for 207.
        string? text = DataLevelCsv.Instance.GetLevelStringData("normal", level + pack * 100);
        c.mGameLevelMajongString = text ?? "";
        c.mGameModeId = pack;
        c.mGameLevelId = level;
        // A null text means no such level: the stored string is empty, so the level list opens
        // instead of a restart with nothing to deal.
        if (text is not null)
            c.uiGameLevel.ReStartGame();
        else
            c.uiGameLevel.JumpTo(c.uiLevel);
    }
}
