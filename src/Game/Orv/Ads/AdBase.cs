using GameEngine;

namespace Orv;

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
    Custom = 2,
}

/// <summary>
/// The face every ad source shows the orchestrator: five formats, ids and priorities read from the configuration
/// under the adapter's name, requests gated on the global switches, and every network report funnelled into one
/// event callback.
/// </summary>
/// <remarks>
/// What an adapter must do (network callbacks may arrive on any thread; <see cref="SafeCallback"/> is safe from
/// there, everything else runs on the main thread):
/// answer its load queries from the network's state; raise a format's _loaded event when a load succeeds and
/// reset that format's failure counter; on a failed load call the matching failure report and, while the
/// matching retry test holds, request again after <see cref="retryInterval"/> seconds through
/// <see cref="AdSdk.DelayCallback"/>; raise _opened, _click, _closed and, for rewarded formats, _finished before
/// _closed; raise _show_failed when asked to show with nothing ready (a show that ends in no event would leave
/// the game waiting); load the next ad after a close or a failed show; a mediation adapter raises
/// mediation_inited once its network is ready.
/// </remarks>
public class AdBase
{
    public static readonly string TAG = "[Orv.AdBase]";

    public Callback<AdBase, AdEvent>? eventCallback;
    public AdBannerPosition bannerPosition = AdBannerPosition.Bottom;
    public int priorityBanner;
    public int priorityInterstitial;
    public int priorityVideo;
    public int priorityRectangle;
    public int priorityRVInti;
    public Node? goParent;
    public string appKey = "";
    public string idBanner = "";
    public string idInterstitail = "";
    public string idRVInti = "";
    public string idVideo = "";
    public string idRectangle = "";
    public bool bannerLoaded;
    public bool rectangleLoaded;
    public bool interstitialLoaded;
    public bool rvintiLoaded;
    public int retryInterval = 10;
    public int retryTimes = 5;
    public int bannerRetry;
    public int interstitialRetry;
    public int rewardVideoRetry;
    public int rectangleRetry;
    public int rvintiRetry;
    public bool debugLog = true;

    public override string ToString() => "adbase";

    public virtual void ChangeParent(Node? go) => goParent = go;

    public virtual void Init(Node? go, Callback<AdBase, AdEvent>? callback)
    {
        SetDefaultValue(go, callback);
        SetActive(true);
        GetAdIds();
        OnInit();
    }

    public virtual void OnInit()
    {
    }

    public virtual void OnRequestBanner()
    {
    }

    public virtual void OnRequestInterstitial()
    {
    }

    public virtual void OnRequestVideo()
    {
    }

    public virtual void OnRequestRVInti()
    {
    }

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    // A source without a format has nothing ready to show; saying so ends the orchestrator's wait.
    public virtual void ShowInterstitial() => SafeCallback(AdEvent.interstitial_show_failed);

    public virtual void ShowRewardedVideo() => SafeCallback(AdEvent.rewardvideo_show_failed);

    public virtual void ShowRewardedInterstitial() => SafeCallback(AdEvent.rvinterstitial_show_failed);

    public virtual bool IsBannerLoaded() => false;

    public virtual bool IsInterstitalLoaded() => false;

    public virtual bool IsVideoLoaded() => false;

    public virtual bool IsRVInterstitalLoaded() => false;

    public virtual void OnPause(bool isPaused)
    {
    }

    public virtual void SetMute()
    {
    }

    public virtual void SetBannerPosition(AdBannerPosition bannerPosition) => this.bannerPosition = bannerPosition;

    public virtual bool IsRectangleLoaded() => false;

    public virtual bool IsMediationClass() => false;

    public void RequestBanner()
    {
        if (!AdConfig.Instance.showBanner || priorityBanner <= 0)
            return;
        SafeCallback(AdEvent.banner_request);
        OnRequestBanner();
    }

    public void RequestInterstitial()
    {
        if (!AdConfig.Instance.showInterstitial || priorityInterstitial <= 0)
            return;
        SafeCallback(AdEvent.interstitial_request);
        OnRequestInterstitial();
    }

    public void RequestVideo()
    {
        if (!AdConfig.Instance.showRewardedVideo || priorityVideo <= 0)
            return;
        SafeCallback(AdEvent.rewardvideo_request);
        OnRequestVideo();
    }

    public void RequestRVInti()
    {
        if (!AdConfig.Instance.showRVInti || priorityRVInti <= 0)
            return;
        SafeCallback(AdEvent.rvinterstitial_request);
        OnRequestRVInti();
    }

    public void SetActive(bool active)
    {
        DebugLog("SetActive " + (active ? "True" : "False"));
        if (active)
        {
            GetPriority();
        }
        else
        {
            priorityBanner = 0;
            priorityInterstitial = 0;
            priorityVideo = 0;
            priorityRectangle = 0;
            priorityRVInti = 0;
        }
        DebugLog("Priority priorityBanner:" + priorityBanner + ", priorityInterstitial:" + priorityInterstitial +
                 ", priorityVideo:" + priorityVideo + ", priorityRectangle:" + priorityRectangle +
                 ", priorityRVInti:" + priorityRVInti);
    }

    public void GetPriority()
    {
        string n = ToString();
        AdConfig config = AdConfig.Instance;
        priorityBanner = AdConfig.GetOptAsInt(config.GetOpts("banner_opts"), n + "_b", priorityBanner);
        priorityInterstitial = AdConfig.GetOptAsInt(config.GetOpts("full_opts"), n + "_f", priorityInterstitial);
        priorityVideo = AdConfig.GetOptAsInt(config.GetOpts("video_opts"), n + "_v", priorityVideo);
        priorityRectangle = AdConfig.GetOptAsInt(config.GetOpts("rect_opts"), n + "_r", priorityRectangle);
        priorityRVInti = AdConfig.GetOptAsInt(config.GetOpts("rfull_opts"), n + "_rf", priorityRVInti);
    }

    public void GetAdIds()
    {
        string n = ToString();
        Dictionary<string, string> ids = AdConfig.Instance.GetOpts(n + "_ids");
        if (ids.Count == 0)
        {
            DebugLog("GetAdIds get ad ids failed.");
            return;
        }
        idBanner = AdConfig.GetOptAsString(ids, n + "_b", idBanner);
        idInterstitail = AdConfig.GetOptAsString(ids, n + "_f", idInterstitail);
        idVideo = AdConfig.GetOptAsString(ids, n + "_v", idVideo);
        idRectangle = AdConfig.GetOptAsString(ids, n + "_r", idRectangle);
        idRVInti = AdConfig.GetOptAsString(ids, n + "_rf", idRVInti);
        appKey = AdConfig.GetOptAsString(ids, "app_key", "");
        // The application key is a secret of the network account: it never reaches the log.
        OrvLog.Info(TAG, "AdIds idBanner:" + idBanner + ",idInterstitail:" + idInterstitail + ",idVideo:" + idVideo +
                      ",idRectangle:" + idRectangle + ",idRVInti:" + idRVInti);
    }

    public void SetDefaultValue(Node? go, Callback<AdBase, AdEvent>? callback)
    {
        retryInterval = AdConfig.Instance.retry_interval;
        retryTimes = AdConfig.Instance.retry_times;
        eventCallback = callback;
        goParent = go;
        bannerRetry = 0;
        interstitialRetry = 0;
        rewardVideoRetry = 0;
        rvintiRetry = 0;
        bannerLoaded = false;
        interstitialLoaded = false;
        rvintiLoaded = false;
    }

    /// <summary>Hands an event to the orchestrator; safe from any thread (the orchestrator queues it).</summary>
    public void SafeCallback(AdEvent adEvent) => eventCallback?.Invoke(this, adEvent);

    public void DebugLog(string text)
    {
        if (debugLog)
            OrvLog.Debug(TAG, ToString() + " " + text);
    }

    public int GetRetryInterval() => retryInterval;

    // The failure counter already counts the failure being judged, so "at most retryTimes" gives retryTimes
    // retries: retry_times 1 means one retry, 0 means none.
    public bool CanRetryReq(int reqTimes) => reqTimes <= retryTimes;

    public bool CanRetryIntiReq() => CanRetryReq(interstitialRetry);

    public bool CanRetryVideoReq() => CanRetryReq(rewardVideoRetry);

    public void OnBannerLoadFailed(string? error)
    {
        bannerLoaded = false;
        SafeCallback(AdEvent.banner_failed);
        bannerRetry++;
    }

    public void OnIntiLoadFailed(string? error)
    {
        interstitialLoaded = false;
        SafeCallback(AdEvent.interstitial_failed);
        interstitialRetry++;
    }

    public void OnRewardVideoFailed(string? error)
    {
        SafeCallback(AdEvent.rewardvideo_failed);
        rewardVideoRetry++;
    }
}

/// <summary>The self-promotion adapter's base: it can also show one given campaign.</summary>
public class AdSelfBase : AdBase
{
    public virtual void ShowInterstitial(object? adUnit, string? tracking)
    {
    }
}
