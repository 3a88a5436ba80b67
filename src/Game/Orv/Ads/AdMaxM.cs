using System.Collections;
using GameEngine;
using Orv.HouseAds;

namespace Orv;

/// <summary>
/// The mediation adapter, "maxm": banners, interstitials and rewarded videos from the house ad network, each
/// network callback mapped to its event. Callbacks arrive on the network's thread; they only set flags and hand
/// events to the orchestrator's queue, and everything that loads or shows again runs on the main thread.
/// </summary>
public class AdMaxM : AdBase
{
    public const string Msg_AdAdMax_OnPaidEvent = "Msg_AdAdMax_OnPaidEvent";

    /// <summary>The network reported a reward for the rewarded video on screen (set on the network's thread).</summary>
    public volatile bool getReward;

    /// <summary>The bidding add-on; nothing in the game makes it.</summary>
    public AdAPSM? adAps;

    HouseAdNetwork? _network;
    bool _callbacksRegistered;

    /// <param name="network">The network to front; by default one made when the adapter starts.</param>
    public AdMaxM(HouseAdNetwork? network = null)
    {
        _network = network;
    }

    public HouseAdNetwork? Network => _network;

    public override string ToString() => "maxm";

    public override bool IsMediationClass() => true;

    public override void ChangeParent(Node? go)
    {
        base.ChangeParent(go);
        _network?.SetAdCanvas(go);
    }

    public override void OnInit()
    {
        _network ??= new HouseAdNetwork(goParent) { ManifestUrl = HouseAdNetwork.HostManifestUrl };
        _network.SetAdCanvas(goParent);
        _network.OnSdkInitializedEvent += HandleInitCompleteAction;
        // The key is an account secret: the line says that it was set, never what it is.
        DebugLog("Init MaxSdk appKey:");
        _network.SetSdkKey(appKey);
        _network.InitializeSdk();
    }

    void HandleInitCompleteAction(SdkConfiguration sdkConfiguration)
    {
        DebugLog("Init MaxSdk Complete!");
        RegisterCallbacks();
        SafeCallback(AdEvent.mediation_inited);
        // The configuration and the consent dialog are main-thread work.
        AdSdk.RunOnMainThread(() =>
        {
            bool showGdpr = AdConfig.Instance.BoolValue("max_gdpr", false);
            DebugLog("showGDPR:" + (showGdpr ? "True" : "False") + ",sdkConfiguration.ConsentDialogState:" + sdkConfiguration.ConsentDialogState);
            if (sdkConfiguration.ConsentDialogState == ConsentDialogState.Applies && showGdpr)
            {
                _network?.ShowConsentDialog();
                AnalyticsManager.Instance.OnEvent("Set_Max_GDPR");
            }
        });
    }

    void RegisterCallbacks()
    {
        if (_callbacksRegistered || _network is null)
            return;
        _callbacksRegistered = true;
        HouseAdCallbacks inti = _network.Interstitial;
        inti.OnAdLoadedEvent += (_, _) =>
        {
            DebugLog("Inti-Ready");
            interstitialRetry = 0;
            SafeCallback(AdEvent.interstitial_loaded);
        };
        inti.OnAdLoadFailedEvent += (_, error) =>
        {
            DebugLog("Inti-LoadFailed");
            OnIntiLoadFailed(error.Message);
            if (CanRetryIntiReq())
                AdSdk.DelayCallback(retryInterval, RequestInterstitial);
        };
        inti.OnAdDisplayedEvent += (_, _) =>
        {
            DebugLog("Inti-Showed");
            SafeCallback(AdEvent.interstitial_opened);
        };
        inti.OnAdDisplayFailedEvent += (_, _, _) =>
        {
            DebugLog("Inti-ShowFailed");
            SafeCallback(AdEvent.interstitial_show_failed);
            AdSdk.DelayCallback(0, RequestInterstitial);
        };
        inti.OnAdClickedEvent += (_, _) =>
        {
            DebugLog("Inti-Click");
            SafeCallback(AdEvent.interstitial_click);
        };
        inti.OnAdHiddenEvent += (_, _) =>
        {
            DebugLog("Inti-Closed");
            SafeCallback(AdEvent.interstitial_closed);
            AdSdk.DelayCallback(0, RequestInterstitial);
        };
        inti.OnAdRevenuePaidEvent += (id, info) =>
        {
            DebugLog("Inti-RevenuePaidEvent");
            BroadcastRevenue(id, info);
        };

        HouseAdCallbacks video = _network.Rewarded;
        video.OnAdLoadedEvent += (_, _) =>
        {
            DebugLog("RewardedVideo-Ready");
            rewardVideoRetry = 0;
            SafeCallback(AdEvent.rewardvideo_loaded);
        };
        video.OnAdLoadFailedEvent += (_, error) =>
        {
            DebugLog("RewardedVideo-LoadFailed");
            OnRewardVideoFailed(error.Message);
            if (CanRetryVideoReq())
                AdSdk.DelayCallback(retryInterval, RequestVideo);
        };
        video.OnAdDisplayedEvent += (_, _) =>
        {
            DebugLog("RewardedVideo-Showed");
            getReward = false;
            SafeCallback(AdEvent.rewardvideo_opened);
        };
        video.OnAdDisplayFailedEvent += (_, _, _) =>
        {
            DebugLog("RewardedVideo-ShowFailed");
            getReward = false;
            SafeCallback(AdEvent.rewardvideo_show_failed);
            AdSdk.DelayCallback(0, RequestVideo);
        };
        video.OnAdClickedEvent += (_, _) =>
        {
            DebugLog("RewardedVideo-Click");
            SafeCallback(AdEvent.rewardvideo_click);
        };
        video.OnAdReceivedRewardEvent += (_, _, _) =>
        {
            DebugLog("RewardedVideo-ReceivedReward");
            getReward = true;
        };
        video.OnAdHiddenEvent += (_, _) =>
        {
            DebugLog("RewardedVideo-Hidden");
            AdSdk.RunOnMainThread(() => EngineLoop.Current.StartRoutine(RewardedClosing()));
        };
        video.OnAdRevenuePaidEvent += (id, info) =>
        {
            DebugLog("RewardedVideo-RevenuePaidEvent");
            BroadcastRevenue(id, info);
        };

        HouseAdCallbacks banner = _network.Banner;
        banner.OnAdLoadedEvent += (_, _) =>
        {
            DebugLog("Banner-Ready");
            bannerRetry = 0;
            bannerLoaded = true;
            // Hidden until the orchestrator, told by banner_loaded, shows it where banners are wanted.
            AdSdk.RunOnMainThread(HideBanner);
            SafeCallback(AdEvent.banner_loaded);
        };
        banner.OnAdLoadFailedEvent += (_, error) =>
        {
            DebugLog("Banner-LoadFailed");
            OnBannerLoadFailed(error.Message);
        };
        banner.OnAdExpandedEvent += (_, _) => DebugLog("Banner-Expanded");
        banner.OnAdCollapsedEvent += (_, _) => DebugLog("Banner-Collapsed");
        banner.OnAdClickedEvent += (_, _) =>
        {
            DebugLog("Banner-Click");
            SafeCallback(AdEvent.banner_click);
        };
        banner.OnAdRevenuePaidEvent += (id, info) =>
        {
            DebugLog("Banner-RevenuePaidEvent");
            BroadcastRevenue(id, info);
        };
    }

    /// <summary>
    /// The end of a rewarded video, one frame after the network hid it: a reward the network reports just after
    /// the hide still counts, and it always comes before the close.
    /// </summary>
    IEnumerator RewardedClosing()
    {
        yield return null;
        if (getReward)
        {
            SafeCallback(AdEvent.rewardvideo_finished);
            getReward = false;
        }
        DebugLog("RewardedVideo-Closed");
        SafeCallback(AdEvent.rewardvideo_closed);
        RequestVideo();
    }

    // Through the orchestrator's queue like every other callback: listeners run on the main thread.
    static void BroadcastRevenue(string adUnitId, AdInfo adInfo) =>
        AdSdk.RunOnMainThread(() => Messenger.Broadcast<string, object?>(Msg_AdAdMax_OnPaidEvent, adUnitId, adInfo));

    public override void OnRequestInterstitial()
    {
        DebugLog("Inti-Request");
        if (string.IsNullOrEmpty(idInterstitail))
        {
            DebugLog("Inti-Request Error: id is empty!");
            return;
        }
        _network?.LoadInterstitial(idInterstitail);
    }

    public override void OnRequestVideo()
    {
        DebugLog("RewardVideo-Request");
        if (string.IsNullOrEmpty(idVideo))
        {
            DebugLog("RewardVideo-Request Error: id is empty!");
            return;
        }
        _network?.LoadRewardedAd(idVideo);
    }

    public override void OnRequestBanner()
    {
        DebugLog("Banner-Request");
        if (string.IsNullOrEmpty(idBanner))
        {
            DebugLog("Banner-Request Error: " + idBanner);
            return;
        }
        _network?.CreateBanner(idBanner, bannerPosition == AdBannerPosition.Top ? BannerPosition.TopCenter : BannerPosition.BottomCenter);
        _network?.SetBannerBackgroundColor(idBanner, new Color(0, 0, 0, 0));
    }

    public override void ShowBanner() => _network?.ShowBanner(idBanner);

    public override void HideBanner() => _network?.HideBanner(idBanner);

    public override void ShowInterstitial()
    {
        if (_network is not null && _network.IsInterstitialReady(idInterstitail))
            _network.ShowInterstitial(idInterstitail);
        else
            SafeCallback(AdEvent.interstitial_show_failed);
    }

    public override void ShowRewardedVideo()
    {
        if (_network is not null && _network.IsRewardedAdReady(idVideo))
            _network.ShowRewardedAd(idVideo);
        else
            SafeCallback(AdEvent.rewardvideo_show_failed);
    }

    public override bool IsBannerLoaded() => bannerLoaded;

    public override bool IsInterstitalLoaded() => _network is not null && _network.IsInterstitialReady(idInterstitail);

    public override bool IsVideoLoaded() => _network is not null && _network.IsRewardedAdReady(idVideo);

    public override void SetMute() => _network?.SetMuted(true);

    public void InitAps()
    {
    }

    public bool IsApsInited() => false;
}

/// <summary>
/// The bidding add-on: it reads its section "aps_id" on a phone platform and reports itself never initialised,
/// so the mediation adapter always loads directly.
/// </summary>
public sealed class AdAPSM
{
    public int on;
    public int fv_on;
    public string app_key = "";
    public string aps_b = "";
    public string aps_f = "";
    public string aps_fv = "";
    public string aps_v = "";

    public AdAPSM()
    {
        if (!Platform.IsAndroid && !Platform.IsIPhone)
            return;
        Dictionary<string, string> opts = AdConfig.Instance.GetOpts("aps_id");
        on = AdConfig.GetOptAsInt(opts, "on", 0);
        fv_on = AdConfig.GetOptAsInt(opts, "fv_on", 0);
        app_key = AdConfig.GetOptAsString(opts, "app_key", "");
        aps_b = AdConfig.GetOptAsString(opts, "aps_b", "");
        aps_f = AdConfig.GetOptAsString(opts, "aps_f", "");
        aps_fv = AdConfig.GetOptAsString(opts, "aps_fv", "");
        aps_v = AdConfig.GetOptAsString(opts, "aps_v", "");
        // The key stays out of the log, like every network key.
        OrvLog.Info(AdBase.TAG, "aps on:" + on + ",fv_on:" + fv_on + ",aps_b:" + aps_b + ",aps_f:" + aps_f + ",aps_fv:" + aps_fv + ",aps_v:" + aps_v);
    }

    public bool IsInited() => false;

    public void RequestBanner()
    {
    }

    public void RequestInterstitial()
    {
    }

    public void RequestVideo()
    {
    }
}
