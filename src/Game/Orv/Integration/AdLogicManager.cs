using System.Collections;
using MahjongTamberlo;
using MahjongTamberlo.App;
using GameEngine;

namespace Orv;

/// <summary>Makes the game's own ad-break cover.</summary>
public delegate Node? AdLogicGetAdBreakItemCallback();

/// <summary>
/// Starts the services in their order: the library settings, the remote configuration service's dependency
/// check, analytics, the ad configuration, and once the configuration is ready the consent check, whose answer
/// starts the ad orchestrator and then the reminders. It is also the game's factory of ad adapters and offers the
/// quit window, the new-version prompt and the ad-break cover.
/// </summary>
public sealed class AdLogicManager : Singleton<AdLogicManager>
{
    public const string SettingsResource = OrvSdkSettings.ResourcePath;
    public const string TestDevicesFile = "test_devices.txt";

    /// <summary>
    /// The analytics back-ends the start-up hands to the dispatcher: the game-analytics one always, the remote
    /// service's one when that service can run. Null: no back-end of that kind.
    /// </summary>
    public static Func<AnalyticsAbstract>? gaAnalyticsFactory = DefaultGaAnalytics;
    public static Func<AnalyticsAbstract>? firebaseAnalyticsFactory = DefaultFirebaseAnalytics;

    public static AnalyticsAbstract DefaultGaAnalytics() => new GaAnalytics();

    public static AnalyticsAbstract DefaultFirebaseAnalytics() => new FirebaseAnalytics();

    public Node? canvasGo;
    public bool inited { get; private set; }
    public NotificationSettingCallback? notificationSettingCallback;
    public static OrvSdkSettings? settings;
    public bool FirebaseReady { get; internal set; }
    public bool initSkipNtf { get; private set; }
    public bool showBannerAfterLoaded { get; private set; }
    public bool checkCmpRemoteConfig { get; private set; }
    public readonly List<string> testDevices = new();
    public AdLogicGetAdBreakItemCallback? adBreakItemCallback;
    public bool adsInited { get; private set; }

    public Node? adCanvas => canvasGo;

    /// <summary>The configuration sources handed to the ad configuration (tests read it).</summary>
    public List<RemoteConfigProvider>? remoteConfigs { get; private set; }

    public void InitWithCmpCheck(Node? canvas, bool autoBanner, bool checkRemoteConfig) =>
        InitWithCmpCheck(canvas, null, false, autoBanner, checkRemoteConfig);

    public void InitWithCmpCheck(Node? canvas, NotificationSettingCallback? ntfSettingCallback, bool skipNtf, bool autoBanner, bool checkRemoteConfig)
    {
        if (inited)
            return;
        Messenger.AddListener(UIControlMessages.MESSAGE_ADCONFIG_READY, OnAdConfigReady);
        InitSetting();
        OrvLog.IntegrationLog("InitExceptAd...");
        canvasGo = canvas;
        ConsentInformation.formParent = canvas;
        notificationSettingCallback = ntfSettingCallback;
        showBannerAfterLoaded = autoBanner;
        checkCmpRemoteConfig = checkRemoteConfig;
        initSkipNtf = skipNtf;
        inited = true;
        CheckDependencies(() =>
        {
            InitAnalytics();
            InitRemoteConfig();
        });
    }

    public void Init(Node? canvas) => Init(canvas, 0, null, false, true);

    public void Init(Node? canvas, bool autoShowBanner) => Init(canvas, 0, null, false, autoShowBanner);

    public void Init(Node? canvas, float delayInitAds) => Init(canvas, delayInitAds, null, false, true);

    public void Init(Node? canvas, NotificationSettingCallback? ntfSettingCallback) => Init(canvas, 0, ntfSettingCallback, false, true);

    public void Init(Node? canvas, float delayInitAds, NotificationSettingCallback? ntfSettingCallback, bool skipNtf, bool autoShowBanner)
    {
        if (inited)
            return;
        InitSetting();
        OrvLog.IntegrationLog("Init...");
        canvasGo = canvas;
        ConsentInformation.formParent = canvas;
        notificationSettingCallback = ntfSettingCallback;
        initSkipNtf = skipNtf;
        inited = true;
        CheckDependencies(() =>
        {
            InitAnalytics();
            InitRemoteConfig();
            if (!initSkipNtf)
                InitNotification();
            EngineLoop.Current.StartRoutine(DelayInitAds(delayInitAds, autoShowBanner));
        });
    }

    IEnumerator DelayInitAds(float delayInitAds, bool autoShowBanner)
    {
        // The value reaches the frame scheduler, which waits one frame whatever it is.
        _ = delayInitAds;
        yield return null;
        AdSdk.Init(canvasGo, OnCreateAdItem, autoShowBanner);
        AdSdk.SetAdBreakItemCallback(GetAdBreakItem);
        adsInited = true;
        yield return null;
    }

    /// <summary>The dependency check; its answer comes back on the main thread at a later frame.</summary>
    void CheckDependencies(Action then)
    {
        OrvLog.IntegrationLog("Init...Firebase CheckAndFixDependenciesAsync...");
        EngineLoop loop = EngineLoop.Current;
        ServicesHost.CheckAndFixDependenciesAsync().ContinueWith(t => loop.Post(() =>
        {
            DependencyStatus status = t.IsCompletedSuccessfully ? CompletedTask.ResultOf(t) : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                FirebaseReady = true;
            }
            else
            {
                // No services host is the desktop's ordinary offline start, not a fault: the same line, as
                // information. A host that is named but cannot be used is an error.
                string line = "Could not resolve all Firebase dependencies: " + status;
                if (status == DependencyStatus.UnavailableDisabled)
                    OrvLog.Info(line);
                else
                    OrvLog.Error(line);
                FirebaseReady = false;
            }
            OrvLog.IntegrationLog("Init...Firebase IsFirebaseRady: " + (FirebaseReady ? "True" : "False"));
            then();
        }), TaskScheduler.Default);
    }

    void InitSetting()
    {
        OrvLog.Info("InitSetting...");
        settings = OrvSdkSettings.Instance;
        if (settings is not null)
        {
            settings.LogInfo();
            AdSdk.REMOTECONFIG_MODE = settings.remoteConfigMode;
            OrvLog.SetLogType(OrvLog.MaskFrom(settings.isDebugLogEnable, settings.isInfoLogEnable, settings.isWarringLogEnable, settings.isExceptionLogEnable));
        }
        EngineLoop.Current.StartRoutine(ReadTestDevices());
    }

    /// <summary>The packaged test-device list, one id a line; a missing or empty file leaves the list empty.</summary>
    IEnumerator ReadTestDevices()
    {
        Uri uri = Utils.UriForPackagedFiles(TestDevicesFile);
        Task<string> read = Task.Run(() => File.ReadAllText(uri.LocalPath));
        while (!read.IsCompleted)
            yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            OrvLog.Debug(read.Exception?.InnerException?.Message ?? "cannot read " + uri);
            yield break;
        }
        string content = CompletedTask.ResultOf(read);
        if (content.Length == 0)
            yield break;
        foreach (string line in content.Split('\n'))
            testDevices.Add(line);
    }

    void InitAnalytics()
    {
        OrvLog.IntegrationLog("Init...InitAnalytics...");
        var list = new List<AnalyticsAbstract>();
        OrvLog.IntegrationLog("GaAnalytics");
        if (gaAnalyticsFactory is not null)
            list.Add(gaAnalyticsFactory());
        if (FirebaseReady)
        {
            OrvLog.IntegrationLog("FirebaseAnalytics");
            if (firebaseAnalyticsFactory is not null)
                list.Add(firebaseAnalyticsFactory());
        }
        AnalyticsManager.Instance.Init(list);
    }

    void InitRemoteConfig()
    {
        OrvLog.IntegrationLog("Init...InitRemoteConfig...");
        remoteConfigs = new List<RemoteConfigProvider> { new DefaultConfig(), new EngineRemoteConfig() };
        if (FirebaseReady)
            remoteConfigs.Add(new FirebaseRemoteConfig());
        AdConfig.Instance.Init(remoteConfigs);
    }

    void OnAdConfigReady()
    {
        OrvLog.IntegrationLog("Init...OnAdConfigReady ");
        UmpManager ump = UmpManager.Instance;
        ump.consentInfoStartCallback = () =>
        {
            bool canReqAds = ump.CanRequestAds();
            OrvLog.IntegrationLog("Init...CheckConsentInformation Start canReqAds:" + (canReqAds ? "True" : "False"));
            if (canReqAds)
                InitAdsdk();
        };
        OrvLog.IntegrationLog("Init...CheckConsentInformation Start");
        if (checkCmpRemoteConfig)
        {
            ump.CheckConsentInformationByRemoteConfig(result =>
            {
                OrvLog.IntegrationLog("Init...CheckConsentInformation ByRemoteConfig result:" + result);
                StartAdsIfAllowed(result);
            });
        }
        else
        {
            ump.CheckConsentInformation(result =>
            {
                OrvLog.IntegrationLog("Init...CheckConsentInformation result:" + result);
                StartAdsIfAllowed(result);
            });
        }
    }

    // Ads start when the consent answer allows them: no check was asked for (0 before any update), or the
    // consent library says ads may be requested. A required consent without a form, or a failed form, keeps
    // them off; the consent check of the next start asks again.
    void StartAdsIfAllowed(int result)
    {
        UmpManager ump = UmpManager.Instance;
        if ((result == 0 && !ump.checkStarted) || ump.CanRequestAds())
            InitAdsdk();
        else
            OrvLog.IntegrationLog("Init...AdSdk waits: consent does not allow ads");
    }

    public void InitAdsdk()
    {
        if (adsInited)
            return;
        // With a services host, the house network's manifest and the campaigns come from it; offline both are
        // the packaged ones.
        if (ServicesHost.Address is { } host)
        {
            HouseAds.HouseAdNetwork.HostManifestUrl = ServicesHost.Resolve("ads/manifest.json")?.ToString();
            SelfAd.DefaultHost = host.ToString().TrimEnd('/');
        }
        AdSdk.Init(canvasGo, OnCreateAdItem, showBannerAfterLoaded);
        AdSdk.SetAdBreakItemCallback(GetAdBreakItem);
        adsInited = true;
        if (!initSkipNtf)
            InitNotification();
    }

    public void InitNotification(NotificationSettingCallback? ntfSettingCallback = null)
    {
        if (ntfSettingCallback is not null)
            notificationSettingCallback = ntfSettingCallback;
        OrvLog.IntegrationLog("Init...NotificationManager...");
        NotificationManager.Instance.Init(notificationSettingCallback);
    }

    /// <summary>The adapter for a configured name: "own" self-promotion, "maxm" the house network; none otherwise.</summary>
    public AdBase? OnCreateAdItem(string adProvider) => adProvider switch
    {
        "own" => new SelfAdWrapper(),
        "maxm" => new AdMaxM(),
        _ => null,
    };

    public Node? GetAdBreakItem()
    {
        if (adBreakItemCallback is not null)
            return adBreakItemCallback();
        if (canvasGo is null)
            return null;
        return OrvFloatDialog.Create<OrvAdBreak>(canvasGo, OrvAdBreak.TemplateName)?.Node;
    }

    public List<string> GetAdMobTestDevices() => testDevices;


    public SelfAdQuitDialog? uiQuitDialog;
    public OrvQuitWindow? uiQuit;

    /// <summary>The quit question on the back key: over a campaign when one is ready, else the plain window.</summary>
    public void ShowQuit()
    {
        if (!CanShowQuit() || adCanvas is null)
            return;
        if (AdSdk.GetQuitSelfAdCampaign() is SelfAdCampaign campaign && AdSdk.IsShowSelfAd())
        {
            if (uiQuitDialog is null || uiQuitDialog.Node.IsDestroyed)
                uiQuitDialog = OrvFloatDialog.Create<SelfAdQuitDialog>(adCanvas, SelfAdQuitDialog.TemplateName);
            if (uiQuitDialog is null)
                return;
            uiQuitDialog.SetAd(campaign);
            uiQuitDialog.ShowQuitDialog();
            return;
        }
        if (uiQuit is null || uiQuit.Node.IsDestroyed)
            uiQuit = OrvFloatDialog.Create<OrvQuitWindow>(adCanvas, OrvQuitWindow.TemplateName);
        uiQuit?.Show(true);
    }

    public bool IsQuitDialogActive() =>
        (uiQuitDialog is { } d && !d.Node.IsDestroyed && d.Node.ActiveInHierarchy) ||
        (uiQuit is { } q && !q.Node.IsDestroyed && q.Node.ActiveInHierarchy);

    public bool CanShowQuit()
    {
        if (adCanvas is null)
            return true;
        foreach (OrvFloatDialog d in adCanvas.GetComponentsInChildren<OrvFloatDialog>())
        {
            if (d.Node.ActiveInHierarchy)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The new-version prompt: force_redirect 3 with only a confirm button, 2 with confirm and cancel; confirm
    /// opens the configured link through the link service.
    /// </summary>
    public void ShowUpgradeDialog(Node? canvas = null)
    {
        Node? parent = canvas ?? canvasGo;
        Dictionary<string, string> opts = AdConfig.Instance.GetOpts("app_opts");
        int forceRedirect = AdConfig.GetOptAsInt(opts, "force_redirect", 0);
        // Unescaped once, as the forced redirect at the ad start does.
        string redirectUrl = Uri.UnescapeDataString(AdConfig.GetOptAsString(opts, "redirect_url", ""));
        if (parent is null || forceRedirect is not (2 or 3))
            return;
        const string title = "Upgrade";
        const string text = "There is a New Version Available. \n Get new Version now!";
        Callback confirm = () => Platform.OpenUrl(redirectUrl);
        if (forceRedirect == 3)
            OrvCommonMsgDialog.Show(title, text, confirm, parent);
        else
            OrvCommonMsgDialog.Show(title, text, confirm, null, parent);
    }

    /// <summary>The library's simple consent dialog, while it has not been shown yet.</summary>
    public void ShowGDPRDialog(Node? canvas)
    {
        Node? parent = canvas ?? canvasGo;
        if (parent is null || !DataGDPRConfirm.Instance.GetGDPRFirstShow())
            return;
        OrvFloatDialog.Create<UIGDPRConfirmDialog>(parent, UIGDPRConfirmDialog.TemplateName)?.Show(true);
    }

    /// <summary>Closes every open library pop-up on the ad canvas; true when there was one.</summary>
    public bool CloseSelfAdDialog()
    {
        if (canvasGo is null)
            return false;
        var open = canvasGo.GetComponentsInChildren<OrvFloatDialog>().Where(d => d.Node.ActiveInHierarchy).ToList();
        foreach (OrvFloatDialog dialog in open)
            dialog.Close(true);
        return open.Count > 0;
    }
}
