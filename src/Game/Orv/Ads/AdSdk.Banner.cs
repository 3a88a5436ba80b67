/*
 * Shows one banner at a time, choosing the loaded adapter with the highest banner priority.
 * ShowBanner and AutoShowBanner both lead to ShowBannerNow; FireEvent calls the latter when a
 * banner loads and after several full-screen ad events. currentBanner remembers which adapter
 * HideBannerNow has to hide, and isShowBanner lets later events show a banner when
 * isAutoShowBanner is off.
 */
namespace Orv;

public static partial class AdSdk
{
    public static void ShowBanner() => ShowBannerNow();

    public static void HideBanner()
    {
        isShowBanner = false;
        HideBannerNow();
    }

    /// <summary>A banner when banners are wanted: shown whenever one loads, or asked for and not hidden.</summary>
    public static void AutoShowBanner()
    {
        if (isAutoShowBanner || isShowBanner)
            ShowBannerNow();
    }

    static void ShowBannerNow()
    {
        if (!Config.showBanner || (Config.adAfterRate && !RateController.Instance.rated) || IsRemoveAd())
            return;
        bool canShow = checkShowBannerCallback is null || checkShowBannerCallback();
        D("CanShowBanner : " + canShow);
        if (!canShow)
            return;
        AdBase? best = null;
        foreach ((string name, AdBase ad) in adList)
        {
            if (!ad.IsBannerLoaded())
                continue;
            D(" ad = " + name + ", IsBannerLoaded = True, priority = " + ad.priorityBanner);
            // The comparison is strict, so on a tie the adapter met first stays: priorities 2, 5,
            // 5 give the first 5.
            if (best is null || ad.priorityBanner > best.priorityBanner)
                best = ad;
        }
        if (best is null)
            return;
        // Adapters are compared by their text, so showing the same one again refreshes it without
        // hiding it first.
        if (currentBanner is not null && currentBanner.ToString() != best.ToString())
        {
            D("Hide Current banner : " + currentBanner);
            currentBanner.HideBanner();
        }
        D("Refresh banner!");
        currentBanner = best;
        best.ShowBanner();
        // Set only once a show gets this far; a call that returned earlier leaves the flag as it
        // was.
        isShowBanner = true;
        bannerStateCallback?.Invoke(currentBanner.IsBannerLoaded());
        Messenger.Broadcast(MESSAGE_ADSDK_EVENT, best, AdEvent.banner_show);
    }

    static void HideBannerNow()
    {
        bannerStateCallback?.Invoke(false);
        if (currentBanner is null)
            return;
        currentBanner.HideBanner();
        currentBanner = null;
    }
}
