using System.Collections;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

public static partial class AdSdk
{
    /// <summary>Seconds the ad-break cover stays before the interstitial of an adapter named in "ad_break".</summary>
    public const float AdBreakSeconds = 1f;

    /// <summary>The interstitial under the configured rule: every <c>times</c>-th call, or after a cool-down.</summary>
    public static bool ShowSmartInterstitial(int times, List<string>? exclude, Callback? afterClose = null)
    {
        AdConfig config = Config;
        if (!config.showInterstitial)
            return false;
        if (config.full_mode == AdConfig.FULL_MODE_CD)
        {
            if (config.show_cd > 0 && (TimeSource.UtcNow - latelyShowIntiDT).TotalSeconds < config.show_cd)
                return false;
        }
        else if (config.show_interval <= 0 || times % config.show_interval != 0)
        {
            return false;
        }
        return ShowInterstitial(exclude, afterClose);
    }

    public static bool ShowInterstitial(List<string>? exclude, Callback? afterClose)
    {
        interstitialCloseCallback = afterClose;
        if (!Config.showInterstitial || (Config.adAfterRate && !RateController.Instance.rated) || IsRemoveAd())
            return false;
        AdBase? ad = GetShowInterstitialItem(exclude);
        if (ad is not null)
        {
            (loop ?? EngineLoop.Current).StartRoutine(DelayShowInterstitial(ad));
            return true;
        }
        if (isRequestAd)
            Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.interstitial_show_nofill);
        return false;
    }

    public static bool IsInterstitialReady() => GetShowInterstitialItem(null) is not null;

    /// <summary>
    /// A loaded interstitial adapter drawn by weight: each takes the draws below its running total that the
    /// adapters before it have not taken, so weights 3 and 1 give three draws in four and one in four.
    /// </summary>
    public static AdBase? GetShowInterstitialItem(List<string>? exclude)
    {
        var listed = new List<(AdBase Ad, int Total)>();
        int total = 0;
        foreach ((string name, AdBase ad) in adList)
        {
            bool loaded = ad.IsInterstitalLoaded();
            if (loaded && ad.priorityInterstitial > 0 && (exclude is null || !exclude.Contains(name)))
            {
                total += ad.priorityInterstitial;
                listed.Add((ad, total));
            }
            D("ad = " + name + ", IsInterstitalLoaded = " + loaded + ", InterstitalPriority = " + ad.priorityInterstitial + ", total = " + total);
        }
        return Draw(listed, total);
    }

    /// <summary>
    /// The first listed adapter whose running total is greater than a uniform draw from 0 to total - 1. ("At
    /// least" would hand the first adapter one draw more than its share and make weights 3 and 1 choose it
    /// always.)
    /// </summary>
    static AdBase? Draw(List<(AdBase Ad, int Total)> listed, int total)
    {
        int r = total > 0 ? GameRandom.Range(0, total) : 0;
        foreach ((AdBase ad, int running) in listed)
        {
            if (running > r)
                return ad;
        }
        return null;
    }

    static IEnumerator DelayShowInterstitial(AdBase ad)
    {
        int delay = Config.show_delay;
        if (delay > 0)
            yield return new WaitForSeconds(GameRandom.Range(0, delay));
        string name = ad.ToString();
        bool cover = Config.adBreaks.Any(fragment => name.Contains(fragment, StringComparison.Ordinal));
        if (cover)
        {
            yield return ActiveAdBreak(true);
            yield return new WaitForSeconds(AdBreakSeconds);
        }
        SetShowResumeAdState(false);
        // An adapter whose ad expired meanwhile raises interstitial_show_failed, which ends the wait for the close.
        ad.ShowInterstitial();
        latelyShowIntiDT = TimeSource.UtcNow;
        D("ShowIntiCD lately : " + TimeSource.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        if (cover)
            yield return ActiveAdBreak(false);
    }

    /// <summary>The ad-break cover: made on first use under the ad canvas, shown top-most while active.</summary>
    static IEnumerator ActiveAdBreak(bool active)
    {
        if ((adBreakObj is null || adBreakObj.IsDestroyed) && adBreakItemCallback is not null && canvasGo is not null)
        {
            adBreakObj = adBreakItemCallback();
            if (adBreakObj is not null)
            {
                adBreakObj.SetParent(canvasGo);
                adBreakObj.LocalPosition = Vec3.Zero;
                adBreakObj.LocalScale = Vec3.One;
                adBreakObj.SetAsLastSibling();
                adBreakObj.SetActive(false);
            }
        }
        if (adBreakObj is not null && !adBreakObj.IsDestroyed)
        {
            adBreakObj.SetActive(active);
            if (active)
                adBreakObj.SetAsLastSibling();
        }
        yield return null;
    }
}
