using GameEngine;

namespace Orv;

public static partial class AdSdk
{
    /// <summary>
    /// The campaign store's answer for a campaign id and orientation (true: portrait); set by the self-promotion
    /// store. Unset: no campaign.
    /// </summary>
    public static Func<string, bool, object?>? findCampaign;

    /// <summary>The campaign store's next interstitial campaign for an orientation (true: portrait).</summary>
    public static Func<bool, object?>? nextQuitCampaign;

    /// <summary>The engine's pause notice: the window minimised or without focus, and back.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (!isAdInited)
            return;
        if (paused)
        {
            pauseDT = TimeSource.UtcNow;
            foreach (AdBase ad in adList.Values)
                ad.OnPause(true);
            return;
        }
        if (Config.adResume > 0 && canShowResumeAd && (TimeSource.UtcNow - pauseDT).TotalMinutes >= Config.video_menu)
        {
            switch (Config.adResume)
            {
                case 1:
                    ShowInterstitial(null, null);
                    break;
                case 2:
                    if (IsVideoReady())
                        ShowRewardedVideo();
                    else
                        ShowInterstitial(null, null);
                    break;
                case 3:
                    adOpenShowCallback?.Invoke();
                    break;
            }
        }
        foreach (AdBase ad in adList.Values)
            ad.OnPause(false);
    }

    public static bool IsShowSelfAd()
    {
        if (checkShowSelfAdCallback is null)
            return showSelfAd;
        showSelfAd = checkShowSelfAdCallback();
        return showSelfAd;
    }

    static bool IsPortrait
    {
        get
        {
            Vec2 size = (loop ?? EngineLoop.Current).Canvas.ScreenSize;
            return size.Y >= size.X;
        }
    }

    /// <summary>The next gift-icon campaign; the id that gives one moves to the end, so the ids take turns.</summary>
    public static object? GetRecommendCampaign()
    {
        if (findCampaign is null)
            return null;
        bool portrait = IsPortrait;
        for (int i = 0; i < recommendAds.Count; i++)
        {
            string id = recommendAds[i];
            object? campaign = findCampaign(id, portrait);
            if (campaign is null)
                continue;
            recommendAds.RemoveAt(i);
            recommendAds.Add(id);
            return campaign;
        }
        return null;
    }

    public static object? GetQuitSelfAdCampaign() => nextQuitCampaign?.Invoke(IsPortrait);

    /// <summary>Shows one self-promotion campaign through the "own" adapter.</summary>
    public static void ShowInterstitial(object? campaign, string? tracking) => selfAdWrapper?.ShowInterstitial(campaign, tracking);

    public static bool IsLandscape() => isLandscape;

    public static void SetOrientation(bool isLandscape, bool hideBanner, bool forceReqAd, float delay)
    {
        AdSdk.isLandscape = isLandscape;
        D("SetOrientation isLandscape:" + isLandscape + ",force:" + forceReqAd + "hideBanner:" + hideBanner);
        if (hideBanner)
            HideBanner();
        if (forceReqAd && isAdInited)
            DelayCallback(delay, StartReqAds);
    }
}
