/*
 * Connects the pop-up's switches to the sound, music and board-fit settings, and opens the theme
 * pop-up through UIControl. The first Show attaches the handlers, and the flag keeps later shows
 * from attaching them again, which would run each handler more than once per change.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The settings pop-up of the level game screen: music, sound, the board fit and the themes.</summary>
public sealed class UISetting : UIFloatDialog
{
    public const string TemplateName = "UISetting";

    public Toggle? ToggleMusic;
    public Toggle? ToggleSound;
    public Toggle? ToggleAutoFit;
    public Node? mDevButton;
    public bool mDialogButtonClickReady;

    bool _activated;

    public override void Show(bool playAnim)
    {
        if (!_activated)
        {
            _activated = true;
            mDevButton?.SetActive(false);
            SoundToggles.Attach(ToggleMusic, ClickToggleMusic, ToggleSound, ClickToggleSound);
            if (ToggleAutoFit is not null)
            {
                // Same order as in SoundToggles.Attach: the handler is in place before the stored
                // value is set, so a value that differs from the switch's default reaches
                // uiGameLevel.
                ToggleAutoFit.OnValueChanged += ClickToggleAutoFit;
                ToggleAutoFit.IsOn = DataAutoFitSave.Instance.GetDataAutoFit();
            }
        }
        base.Show(playAnim);
    }

    public void ClickToggleMusic(bool on) => SoundToggles.Music(on);

    public void ClickToggleSound(bool on) => SoundToggles.Sound(on);

    public void ClickToggleAutoFit(bool on) => UIControl.gUIControl!.uiGameLevel.AutoFit(on);

    public void ShowTheme()
    {
        // Clicks are ignored until AfterShow has set the flag.
        if (mDialogButtonClickReady)
            UIControl.gUIControl!.ShowTheme();
    }

    public override void AfterShow() => mDialogButtonClickReady = true;
}
