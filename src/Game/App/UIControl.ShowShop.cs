using System.Globalization;
using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>The openers of the theme screen, the store, the login reward, the gifts and the tip pop-ups.</summary>
public sealed partial class UIControl
{
    public const string CongratulationSound = "congratulation.mp3";
    public const string WatchVideoEvent = "UmengClickToWatchVideo";

    /// <summary><see cref="ShowDialog{T}"/> over a slot declared with the base type.</summary>
    T? Open<T>(ref UIFloatDialog? slot, string template, string? sound = null, Action<T>? data = null, Action<T>? after = null)
        where T : UIFloatDialog
    {
        T? typed = slot as T;
        if (slot is not null && typed is null && Node.IsAlive(slot.Node))
            return null;
        T? dialog = ShowDialog(ref typed, template, sound, data, after);
        slot = typed;
        return dialog;
    }

    public void ShowTheme() => Open<UISkin>(ref uiSkin, UISkin.TemplateName);

    public void ShowStore() => Open<UIStore>(ref uiStore, UIStore.TemplateName);

    public void ShowSkinPayConfirm(int id, KeyValuePair<string, int> price, int unlockKind, Action confirmCallback) =>
        Open<UITipSkinPayConfirm>(ref uiSkinPayConfirm, UITipSkinPayConfirm.TemplateName,
            data: d => d.SetData(id, price.Key, price.Value, unlockKind, confirmCallback));

    public void ShowPayConfirm(string desc, int price, Action confirm) =>
        Open<UITipPayConfirm>(ref uiPayConfirm, UITipPayConfirm.TemplateName, data: d => d.SetData(desc, price, confirm));

    public void ShowTipNewSkin(int themeid) =>
        ShowDialog(ref uiTipNewSkin, UITipNewSkin.TemplateName, null, d => d.SetData(themeid));

    public void ShowDailyLogin(List<int> states) =>
        Open<UITipDailyLogin>(ref uiTipDailyLogin, UITipDailyLogin.TemplateName, CongratulationSound, d => d.SetStates(states));

    public void ShowTipReset(Action? resetcallback) =>
        Open<UITipReset>(ref uiTipReset, UITipReset.TemplateName, data: d => d.SetResetCallBack(resetcallback));

    public void ShowTipStatistic() => Open<UITipStatistics>(ref uiTipStatistic, UITipStatistics.TemplateName);

    public void ShowWatchAddHint() => Open<UITipWatchConfirm>(ref uiWatchConfirm, UITipWatchConfirm.TemplateName);

    public void ShowTipRate(Action? afterClose) =>
        Open<UITipRate>(ref uiTipRate, UITipRate.TemplateName, data: d => d.afterCloseCallback = afterClose is null ? null : new Callback(afterClose));

    public void ShowNoStars() => Open<UITipNoStars>(ref uiNoStars, UITipNoStars.TemplateName);

    public void ShowVideoAddDiamonds() => Open<UITipVideoAddHints>(ref uiVideoAddHints, UITipVideoAddHints.TemplateName);

    public void ShowVideoUnavailable() =>
        Open<UITipVideoUnavailable>(ref uiVideoUnavailable, UITipVideoUnavailable.TemplateName,
            after: _ => AnalyticsManager.Instance.OnEvent(WatchVideoEvent, "False"));

    /// <summary>A rewarded video for the 10-coin gift.</summary>
    public void ShowVideoOpen()
    {
        if (IsOpen(uiVideoOpen))
            return;
        if (!RewardedVideo.IsReady())
        {
            ShowVideoUnavailable();
            return;
        }
        if (Open<UITipVideoOpen>(ref uiVideoOpen, UITipVideoOpen.TemplateName) is null)
            return;
        AnalyticsManager.Instance.OnEvent(WatchVideoEvent, "True");
        RewardedVideo.Show(finished =>
        {
            if (finished)
                ShowAdsGetGift();
        });
    }

    /// <summary>
    /// A rewarded video that pays through <paramref name="videoFinishedCallback"/>. Without a ready video the
    /// library would never answer, so the unavailable pop-up opens instead of a video pop-up that waits for ever.
    /// </summary>
    public void ShowVideoToPay(Action videoFinishedCallback)
    {
        if (IsOpen(uiVideoOpen))
            return;
        if (!RewardedVideo.IsReady())
        {
            ShowVideoUnavailable();
            return;
        }
        UITipVideoOpen? dialog = Open<UITipVideoOpen>(ref uiVideoOpen, UITipVideoOpen.TemplateName);
        if (dialog is null)
            return;
        AnalyticsManager.Instance.OnEvent(WatchVideoEvent, "True");
        RewardedVideo.Show(finished =>
        {
            if (!finished)
                return;
            if (Node.IsAlive(dialog.Node))
                dialog.Close(false);
            videoFinishedCallback();
        });
    }

    /// <summary>The video start of the coin offers: on Android a video when one is ready; elsewhere nothing.</summary>
    public void WatchVideoForCoins()
    {
        if (!Platform.IsAndroid)
            return;
        if (RewardedVideo.IsReady())
            ShowVideoOpen();
        else
            ShowVideoUnavailable();
    }

    public void ShowAdsGetGift()
    {
        if (IsOpen(uiGetGiftAds))
            return;
        if (uiVideoOpen is { } open && Node.IsAlive(open.Node))
            open.Close(false);
        Open<UITipGetGift>(ref uiGetGiftAds, UITipGetGift.TemplateName, CongratulationSound, d => d.SetGiftText(UITipGetGift.VideoGiftCoins),
            _ => PayGiftCoins(UITipGetGift.VideoGiftCoins));
    }

    public void ShowDownloadsGetGift() =>
        Open<UITipGetGift>(ref uiGetGiftDownloads, UITipGetGift.TemplateName, CongratulationSound, d => d.SetGiftText(UITipGetGift.DownloadGiftCoins),
            _ => PayGiftCoins(UITipGetGift.DownloadGiftCoins));

    void PayGiftCoins(int coins)
    {
        DataGameUser.Instance.AddUserCoins(coins);
        UpdateCoinsCount();
    }

    public void ShowGetHint(int hintNum) =>
        Open<UITipGetHint>(ref uiGetHint, UITipGetHint.TemplateName, CongratulationSound, d =>
        {
            d.SetHintNum(hintNum);
            d.afterCloseCallback = UpdateGameHints;
        }, _ => DataGameUser.Instance.AddUserHints(hintNum));

    // The hints are shown on the level game screen only; the ladder screen has no counter of its own here.
    void UpdateGameHints() => uiGameLevel.UpdateHintsNum();

    /// <summary>No free pair left: a re-deal for a finished video, or giving the game up as a lost one.</summary>
    public void ShowNoMatch()
    {
        UITipNoMatch? dialog = Open<UITipNoMatch>(ref uiNoMatch, UITipNoMatch.TemplateName, data: d =>
        {
            d.mContinueCallback = uiGameLevel.ReDealMj;
            d.mGiveUpCallback = () =>
            {
                uiGameLevel.GiveUpGame();
                DataUserStatistics.Instance.gameLose();
            };
        });
        if (dialog is null)
            return;
        string value = gameMode == Define.GameMode.daily
            ? "Daily_" + mDailyChallengeId.ToString(CultureInfo.InvariantCulture)
            : "Normal_" + NoMatchLevelIndex().ToString(CultureInfo.InvariantCulture);
        AnalyticsManager.Instance.OnEvent("NoMatch", value);
    }

    // The ladder numbers its levels on one line, the packs by pack and level.
    int NoMatchLevelIndex() => isNewUser ? mGameLevelId + mGameModeId * 100 : mGameLevelId;

    /// <summary>
    /// The coin labels of the theme and store pop-ups when they are open, and the level game screen's, which a
    /// purchase or a gift over it would otherwise leave stale until the next level.
    /// </summary>
    void UpdateShopCoins()
    {
        (uiSkin as UISkin)?.UpdateCoinsNum();
        (uiStore as UIStore)?.UpdateCoinsNum();
        if (uiGameLevel.Node.ActiveSelf)
            uiGameLevel.UpdateCoinsNum();
    }

    static bool IsOpen(UIFloatDialog? slot) => slot is not null && Node.IsAlive(slot.Node);
}
