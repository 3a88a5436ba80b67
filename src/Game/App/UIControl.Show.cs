using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>The pop-up openers: one slot per kind, so a kind is never open twice.</summary>
public sealed partial class UIControl
{
    public UIFloatDialog? uiSkin, uiStore, uiTipDailyLogin, uiTipReset, uiTipStatistic,
        uiWatchConfirm, uiTipRate, uiPayConfirm,
        uiSkinPayConfirm, uiNoStars, uiNoMatch, uiVideoAddHints, uiVideoOpen, uiVideoUnavailable, uiGetGiftAds,
        uiGetGiftDownloads, uiGetHint, uiGdprDialog;
    public UITipNewSkin? uiTipNewSkin;
    public UILevelWin? uiLevelWin;

    /// <summary>
    /// The one form of every opener: nothing at all while the slot holds a live pop-up; otherwise the sound, the
    /// pop-up from its template under the canvas into the slot, its data, the show, and the extra work.
    /// A template that is not registered opens nothing, plays nothing and grants nothing.
    /// </summary>
    public T? ShowDialog<T>(ref T? slot, string template, string? sound = null, Action<T>? data = null, Action<T>? after = null)
        where T : UIFloatDialog
    {
        if (slot is not null && Node.IsAlive(slot.Node))
            return null;
        slot = null;
        if (!Templates.Has(template))
        {
            Log.Warning("Pop-up " + template + " has no template");
            return null;
        }
        if (sound is not null)
            AudioSourcePool.Instance.PlaySound(sound);
        T? dialog = UIDialog.Create<T>(canvas, template);
        if (dialog is null)
            return null;
        slot = dialog;
        data?.Invoke(dialog);
        dialog.Show(true);
        after?.Invoke(dialog);
        return dialog;
    }

    public void ShowLevelWin(int stars, int currentTime, int lastBestTime)
    {
        if (uiLevelWin is not null && Node.IsAlive(uiLevelWin.Node))
            return;
        AdHelper.ShowSmartInterstitial(IntiSource.LevelWin);
        ShowDialog(ref uiLevelWin, "UILevelWin", "congratulation.mp3", d => d.SetTimeData(stars, currentTime, lastBestTime));
    }


    public void ShowMore()
    {
    }
}
