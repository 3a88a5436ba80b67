/*
 * Shows rewarded videos and rewarded interstitials, and answers whether those or a rectangle ad
 * are ready. Both show methods collect the loaded adapters with running priority totals, let Draw
 * pick one by weight, and park the game's handler in a static field. The outcome arrives later as
 * an adapter event through the queue, where FireEvent takes the handler out and calls it.
 */
namespace Orv;

public static partial class AdSdk
{
    /// <summary>
    /// Shows a rewarded video when one is loaded. The handler gets true once when the reward is earned, false when
    /// the video closes early or fails to show; it is not called when nothing could be shown (check
    /// <see cref="IsVideoReady"/> first).
    /// </summary>
    public static void ShowRewardedVideo(Callback<bool>? videoFinishCallback)
    {
        if (!isInited || !Config.showRewardedVideo)
            return;
        var listed = new List<(AdBase Ad, int Total)>();
        int total = 0;
        foreach ((string name, AdBase ad) in adList)
        {
            bool loaded = ad.IsVideoLoaded();
            if (loaded)
            {
                // Priorities 3 and 1 give totals 3 and 4: draws 0 to 2 choose the first, 3 the
                // second. An adapter with priority 0 adds nothing and is not drawn; if the total
                // is 0, Draw returns null.
                total += ad.priorityVideo;
                listed.Add((ad, total));
            }
            D(" ad = " + name + ", IsVideoLoaded = " + loaded + ", priority = " + ad.priorityVideo + ", total = " + total);
        }
        AdBase? chosen = Draw(listed, total);
        if (chosen is not null)
        {
            // Stored before the show, so that the adapter's events find it. The finished event
            // takes it and passes true, so a close event after that finds null and sends no false.
            rewardedVideoCallback = videoFinishCallback;
            // Keeps a return from pause during the video from starting a resume ad; the closed and
            // show-failed events allow it again.
            SetShowResumeAdState(false);
            chosen.ShowRewardedVideo();
            return;
        }
        // Until StartReqAds has run nothing was requested, so an empty result is not reported as a
        // missing fill.
        if (isRequestAd)
            Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.rewardvideo_show_nofill);
    }

    /// <summary>
    /// With no handler stored, a finished video is announced by MESSAGE_REWARDED_VIDEO_COMPLETE
    /// instead.
    /// </summary>
    public static void ShowRewardedVideo() => ShowRewardedVideo(null);

    public static bool IsVideoReady() => Config.showRewardedVideo && GetVideoReadyCount() > 0;

    public static int GetVideoReadyCount()
    {
        int count = 0;
        foreach (AdBase ad in adList.Values)
        {
            if (ad.IsVideoLoaded())
                count++;
        }
        return count;
    }

    /// <summary>A rewarded interstitial; the handler always hears false when nothing was shown.</summary>
    public static void ShowRewardInterstitial(Callback<bool>? callback)
    {
        // Stored before the checks, so the last line can answer false for a disabled setting and
        // for an empty draw alike.
        rewardInterstitialCallback = callback;
        if (Config.showRVInti)
        {
            var listed = new List<(AdBase Ad, int Total)>();
            int total = 0;
            foreach ((string name, AdBase ad) in adList)
            {
                bool loaded = ad.IsRVInterstitalLoaded();
                if (loaded)
                {
                    total += ad.priorityRVInti;
                    listed.Add((ad, total));
                }
                D("Show Reward Interstitial ad = " + name + ", IsRVInterstitalLoaded = " + loaded + ", priority = " + ad.priorityRVInti + ", total = " + total);
            }
            AdBase? chosen = Draw(listed, total);
            if (chosen is not null)
            {
                SetShowResumeAdState(false);
                chosen.ShowRewardedInterstitial();
                return;
            }
            if (isRequestAd)
                Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.rewardinti_show_nofill);
        }
        // The take clears the field before the call, so the handler may start another show and set
        // a new handler.
        TakeRewardInterstitialCallback()?.Invoke(false);
    }

    public static bool IsRewardInterstitialReady()
    {
        if (!Config.showRVInti)
            return false;
        foreach (AdBase ad in adList.Values)
        {
            if (ad.IsRVInterstitalLoaded())
                return true;
        }
        return false;
    }

    public static bool IsRectangleReady()
    {
        if (!Config.showRectangle)
        {
            D("IsRectangleReady is showRectangle: false");
            return false;
        }
        // With adAfterRate set, loaded rectangles count as not ready until the player has rated.
        if (Config.adAfterRate && !RateController.Instance.rated)
        {
            D("IsRectangleReady user not rated.");
            return false;
        }
        foreach (AdBase ad in adList.Values)
        {
            if (ad.IsRectangleLoaded())
                return true;
        }
        return false;
    }
}
