using System.Collections;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// The one object through which the game shows ads. Once the configuration is ready it makes the configured
/// adapters through the game's factory, makes their first requests, chooses among them by configured priority,
/// applies the interstitial frequency rules, and turns every adapter event into "MESSAGE_ADSDK_EVENT" and into
/// the results the game waits for.
/// </summary>
/// <remarks>
/// One per process and static, so that the game's calls read <c>AdSdk.ShowBanner()</c>. Everything but
/// <see cref="OnAdEvent"/> and <see cref="DelayCallback"/> runs on the main thread; those two may be called from
/// any thread and reach the main thread through the event queue.
/// </remarks>
public static partial class AdSdk
{
    public const string TAG = "[Orv.AdSdk]";
    public const string MESSAGE_ADSDK_EVENT = "MESSAGE_ADSDK_EVENT";
    public const string MESSAGE_ADSDK_ERROR_EVENT = "MESSAGE_ADSDK_ERROR_EVENT";
    public const string MESSAGE_ADSDK_ADITEMS_READY = "MESSAGE_ADSDK_ADITEMS_READY";
    public const string MESSAGE_REWARDED_VIDEO_COMPLETE = "MESSAGE_REWARDED_VIDEO_COMPLETE";

    /// <summary>Polls of 0.2 s for the configuration before its failure is reported (about 20 s).</summary>
    public const int ConfigPollLimit = 100;

    public static AdBannerPosition BANNER_POSITION = AdBannerPosition.Bottom;
    public static RemoteMode REMOTECONFIG_MODE = RemoteMode.Engine;

    public static readonly Dictionary<string, AdBase> adList = new();
    public static AdBase? currentBanner;
    public static Node? canvasGo;
    public static bool isInited;
    public static bool isRequestAd;
    public static bool isAdInited { get; private set; }
    public static bool showSelfAd;
    public static bool isLandscape;
    public static DateTime pauseDT;
    public static AdSelfBase? selfAdWrapper;
    public static readonly List<string> recommendAds = new();
    public static Node? adBreakObj;
    public static Callback<bool>? rewardInterstitialCallback;
    public static DateTime latelyShowIntiDT = DateTime.MinValue;
    public static bool isMediationInited;
    public static bool isAutoShowBanner = true;
    public static bool isShowBanner;
    public static bool canShowResumeAd = true;
    public static Callback<bool>? rewardedVideoCallback;
    public static Callback? interstitialCloseCallback;
    public static AdIsRemoveAdCallback? isRemoveAdCallback;
    public static AdCheckShowBannerCallback? checkShowBannerCallback;
    public static AdCheckShowSelfAdCallback? checkShowSelfAdCallback;
    public static AdBannerStateCallback? bannerStateCallback;
    public static AdBreakItemCallback? adBreakItemCallback;
    public static AdIsMuteCallback? adIsMuteCallback;
    public static AdOpenShowCallback? adOpenShowCallback;
    public static AdCreateAdItemCallback? createAdItemCallback;

    /// <summary>The loop whose frames drive the orchestrator: the one current when <see cref="Init"/> ran.</summary>
    static EngineLoop? loop;

    static readonly Action FrameHandler = Update;
    static readonly Action<bool> PauseHandler = OnApplicationPause;
    static RoutineHandle? waitingRoutine;

    static AdSdk()
    {
        Singleton.RegisterTypeReset(ResetForTests);
    }

    /// <summary>Debug lines of this class carry the library's "[3060] " mark after the tag.</summary>
    static void D(string text) => OrvLog.Debug(TAG, "[3060] " + text);

    static AdConfig Config => AdConfig.Instance;

    public static void SetAdBreakItemCallback(AdBreakItemCallback? callback) => adBreakItemCallback = callback;

    public static void Init(Node? go, AdCreateAdItemCallback? item, bool autoShowBanner)
    {
        canvasGo = go;
        createAdItemCallback = item;
        isAutoShowBanner = autoShowBanner;
        if (isInited)
        {
            D("AdSdk Already init ads!");
            foreach (AdBase ad in adList.Values)
                ad.ChangeParent(go);
            return;
        }
        isInited = true;
        pauseDT = TimeSource.UtcNow;
        loop = EngineLoop.Current;
        mainThreadId = Environment.CurrentManagedThreadId;
        loop.AddFrameHandler(FrameHandler);
        loop.ApplicationPause += PauseHandler;
        waitingRoutine = loop.StartRoutine(WaitForConfig());
    }

    static IEnumerator WaitForConfig()
    {
        int polls = 0;
        while (!Config.ready)
        {
            yield return new WaitForSeconds(0.2f);
            polls++;
            if (polls == ConfigPollLimit)
                Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.fetch_remoteconfig_error);
        }
        OrvLog.IntegrationLog("Init...AdSdk...");
        ForceRedirect();
        if (Config.skip_version == Platform.AppVersion)
        {
            D("Init...AdSdk skip version, app version: " + Platform.AppVersion + ", skip_version: " + Config.skip_version);
            yield break;
        }
        if (Config.IsMediationOpen())
        {
            OrvLog.IntegrationLog("Init...AdSdk, DoInitMediationAds");
            DoInitMediationAds();
        }
        else
        {
            OrvLog.IntegrationLog("Init...AdSdk, DoInitAds");
            DoInitAds();
        }
    }

    static void ForceRedirect()
    {
        if (Config.force_redirect != 1 || string.IsNullOrEmpty(Config.redirect_url))
            return;
        // Unescaped once: the same text gives the app id and the link, so neither is decoded twice.
        string url = Uri.UnescapeDataString(Config.redirect_url);
        string appId = GetUrlParameter(url, "id");
        if (IsInstalled(appId))
            return;
        Platform.OpenUrl(url);
    }

    /// <summary>The value of one query parameter of an address, "" when it has none or does not parse.</summary>
    public static string GetUrlParameter(string url, string name) => AdUtils.GetUrlParameter(url, name);

    // The desktop cannot look into another app's installation; the one app it knows to be installed is itself.
    static bool IsInstalled(string appId) => appId.Length > 0 && appId == Platform.AppIdentifier;

    static void DoInitAds()
    {
        if (createAdItemCallback is null)
        {
            OrvLog.IntegrationLog("Init...AdSdk Error! createAdItem is null");
            return;
        }
        foreach (string name in Config.providers)
        {
            AdBase? ad = createAdItemCallback(name);
            if (ad is null)
                continue;
            if (name == "own")
            {
                ParseRecommendOpt();
                selfAdWrapper = ad as AdSelfBase;
                showSelfAd = true;
            }
            // A mediation adapter is used only in mediation mode.
            if (ad.IsMediationClass())
                continue;
            ad.SetBannerPosition(BANNER_POSITION);
            ad.Init(canvasGo, OnAdEvent);
            adList[name] = ad;
        }
        isAdInited = true;
        Messenger.Broadcast(MESSAGE_ADSDK_ADITEMS_READY);
        OrvLog.IntegrationLog("Init...AdSdk, AdItems Ready. count:" + adList.Count);
        StartReqAds();
    }

    static void DoInitMediationAds()
    {
        if (createAdItemCallback is null)
        {
            OrvLog.IntegrationLog("Init...AdSdk Error! createAdItem is null");
            return;
        }
        var waterfall = new List<(string Name, AdBase Ad)>();
        var mediationGroup = new List<(string Name, AdBase Ad)>();
        foreach (string name in Config.mediation_providers)
        {
            AdBase? ad = createAdItemCallback(name);
            if (name == "own")
            {
                ParseRecommendOpt();
                selfAdWrapper = ad as AdSelfBase;
                showSelfAd = true;
            }
            if (ad is null)
                continue;
            (ad.IsMediationClass() ? mediationGroup : waterfall).Add((name, ad));
            ad.SetBannerPosition(BANNER_POSITION);
            adList[name] = ad;
        }
        foreach ((string name, AdBase ad) in waterfall)
        {
            D("DoInitMediationAds waterfall adList : " + name);
            ad.Init(canvasGo, OnAdEvent);
        }
        foreach ((string name, AdBase ad) in mediationGroup)
        {
            D("DoInitMediationAds mediation adList : " + name);
            ad.Init(canvasGo, OnAdEvent);
        }
        isAdInited = true;
        OrvLog.IntegrationLog("Init...AdSdk, AdItems Ready. mediation count:" + mediationGroup.Count);
        Messenger.Broadcast(MESSAGE_ADSDK_ADITEMS_READY);
    }

    public static void StartReqAds()
    {
        foreach (AdBase ad in adList.Values)
        {
            if (adIsMuteCallback is not null && adIsMuteCallback())
                ad.SetMute();
            ad.RequestBanner();
            ad.RequestInterstitial();
            ad.RequestVideo();
            ad.RequestRVInti();
        }
        isRequestAd = true;
    }

    static void ParseRecommendOpt()
    {
        Dictionary<string, string> opts = Config.GetOpts("recommend_ads");
        int exe = AdConfig.GetOptAsInt(opts, "exe", 0);
        string ids = AdConfig.GetOptAsString(opts, "ids", "");
        string[] parts = ids.Length > 0 ? ids.Split('/') : [];
        if (exe > 0 && ids.Length > 0)
            recommendAds.AddRange(parts);
        D("ParseRecommendOpt recommendAds: " + recommendAds.Count + ", ids_str: " + ids + ", ids: " + parts.Length);
    }

    public static bool IsRemoveAd() => isRemoveAdCallback is not null && isRemoveAdCallback();

    public static bool IsMuteAd() => adIsMuteCallback is not null && adIsMuteCallback();

    public static void SetAdItemActive(string adItemName, bool active)
    {
        if (adList.TryGetValue(adItemName, out AdBase? ad))
            ad.SetActive(active);
    }

    public static void SetMute()
    {
        foreach (AdBase ad in adList.Values)
            ad.SetMute();
    }

    public static void SetShowResumeAdState(bool value)
    {
        canShowResumeAd = value;
        D("SetShowResumeAdState:" + value);
    }

    /// <summary>Back to the state of a new process; the game itself never does this.</summary>
    internal static void ResetForTests()
    {
        if (loop is not null)
        {
            loop.RemoveFrameHandler(FrameHandler);
            loop.ApplicationPause -= PauseHandler;
        }
        waitingRoutine?.Stop();
        waitingRoutine = null;
        loop = null;
        mainThreadId = -1;
        lock (adEventsQueueLock)
        {
            adEventsQueue.Clear();
            adEventsTaken.Clear();
            adEventsQueueEmpty = true;
        }
        BANNER_POSITION = AdBannerPosition.Bottom;
        REMOTECONFIG_MODE = RemoteMode.Engine;
        adList.Clear();
        currentBanner = null;
        canvasGo = null;
        isInited = isRequestAd = isAdInited = showSelfAd = isLandscape = false;
        pauseDT = default;
        selfAdWrapper = null;
        recommendAds.Clear();
        adBreakObj = null;
        rewardInterstitialCallback = null;
        latelyShowIntiDT = DateTime.MinValue;
        isMediationInited = false;
        isAutoShowBanner = true;
        isShowBanner = false;
        canShowResumeAd = true;
        rewardedVideoCallback = null;
        interstitialCloseCallback = null;
        isRemoveAdCallback = null;
        checkShowBannerCallback = null;
        checkShowSelfAdCallback = null;
        bannerStateCallback = null;
        adBreakItemCallback = null;
        adIsMuteCallback = null;
        adOpenShowCallback = null;
        createAdItemCallback = null;
        findCampaign = null;
        nextQuitCampaign = null;
    }
}
