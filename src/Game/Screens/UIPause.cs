using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The pause pop-up: music and sound, play the level again, or give it up for the level list.</summary>
public sealed class UIPause : UIFloatDialog
{
    public const string TemplateName = "UIPause";

    public Toggle? ToggleMusic;
    public Toggle? ToggleSound;
    public bool mDialogButtonClickReady;

    bool _activated;

    static UIControl Control => UIControl.gUIControl!;

    public override void Show(bool playAnim)
    {
        if (!_activated)
        {
            _activated = true;
            SoundToggles.Attach(ToggleMusic, ClickToggleMusic, ToggleSound, ClickToggleSound);
        }
        base.Show(playAnim);
    }

    public override void AfterShow() => mDialogButtonClickReady = true;

    public void ClickToggleMusic(bool on) => SoundToggles.Music(on);

    public void ClickToggleSound(bool on) => SoundToggles.Sound(on);

    // Retry and Quit act on the game screen of the flavour being played: the pause pop-up also opens over the
    // level game screen, where acting on the ladder screen would leave the board in play untouched.
    public void GameRetry()
    {
        if (!mDialogButtonClickReady)
            return;
        UIControl c = Control;
        afterCloseCallback = c.isNewUser ? c.uiGameLevel.ReStartGame : c.uiGame.ReStartGame;
        mDialogButtonClickReady = false;
        Close(true);
    }

    public void GameQuit()
    {
        if (!mDialogButtonClickReady)
            return;
        UIControl c = Control;
        afterJumpToCallback = c.isNewUser ? c.uiGameLevel.GiveUpGame : c.uiGame.GiveUpGame;
        mDialogButtonClickReady = false;
        JumpTo(c.gameMode == Define.GameMode.daily ? c.uiDailyChallenge : c.uiLevel);
    }
}
