using MahjongTamberlo.App;
using Orv;

namespace MahjongTamberlo;

/// <summary>The in-game menu of the level game screen: restart this level, or a new game on the current level.</summary>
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

    public void NewGame()
    {
        if (!mDialogButtonClickReady)
            return;
        afterCloseCallback = NewGameStep;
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
        string? text = DataLevelCsv.Instance.GetLevelStringData("normal", level + pack * 100);
        c.mGameLevelMajongString = text ?? "";
        c.mGameModeId = pack;
        c.mGameLevelId = level;
        if (text is not null)
            c.uiGameLevel.ReStartGame();
        else
            c.uiGameLevel.JumpTo(c.uiLevel);
    }
}
