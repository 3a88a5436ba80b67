using MahjongTamberlo;
using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace Orv;

/// <summary>
/// The start-up of the library's services. This build carries no remote configuration service, no consent
/// service and no ad network, so the sequence runs its steps, says so in the log and leaves the ads off:
/// the configuration-ready message never comes and nothing is shown that did not happen.
/// </summary>
public sealed class AdLogicManager : Singleton<AdLogicManager>
{
    public const string SettingsResource = "OrvSdk/Settings";

    public bool inited { get; private set; }
    public bool adsInited { get; private set; }
    public bool FirebaseReady { get; private set; }
    public bool showBannerAfterLoaded { get; private set; }
    public bool checkCmpRemoteConfig { get; private set; }
    public bool initSkipNtf { get; private set; }
    public Node? adCanvas { get; private set; }
    public Callback<bool>? ntfSettingCallback { get; private set; }
    public readonly List<string> testDevices = new();

    public void InitWithCmpCheck(Node? canvas, Callback<bool>? ntfCallback, bool skipNtf, bool autoBanner, bool checkRemoteConfig)
    {
        if (inited)
            return;
        Messenger.AddListener(UIControlMessages.MESSAGE_ADCONFIG_READY, OnAdConfigReady);
        InitSetting();
        OrvLog.IntegrationLog("InitExceptAd...");
        adCanvas = canvas;
        ntfSettingCallback = ntfCallback;
        showBannerAfterLoaded = autoBanner;
        checkCmpRemoteConfig = checkRemoteConfig;
        initSkipNtf = skipNtf;
        inited = true;

        OrvLog.IntegrationLog("Init...Firebase CheckAndFixDependenciesAsync...");
        // No remote service is linked into the desktop build: its dependency check answers "unavailable".
        FirebaseReady = false;
        OrvLog.Error("Could not resolve all Firebase dependencies: Unavailable");
        OrvLog.IntegrationLog("Init...Firebase IsFirebaseRady: False");

        InitAnalytics();
        InitRemoteConfig();
    }

    void InitSetting()
    {
        OrvLog.Info("InitSetting...");
        string? settings = Resources.Exists(SettingsResource) ? Resources.LoadText(SettingsResource) : null;
        if (settings is null)
            OrvLog.Info("InitSetting... no library settings packaged; default log switches kept");
        string? devices = Resources.Exists("test_devices") ? Resources.LoadText("test_devices") : null;
        if (!string.IsNullOrEmpty(devices))
        {
            foreach (string line in devices.Split('\n'))
            {
                if (line.Trim().Length > 0)
                    testDevices.Add(line.Trim());
            }
        }
    }

    void InitAnalytics()
    {
        OrvLog.IntegrationLog("Init...InitAnalytics...");
        AnalyticsManager.Instance.Init(AnalyticsBackends.Create(FirebaseReady));
    }

    void InitRemoteConfig()
    {
        OrvLog.IntegrationLog("Init...InitRemoteConfig...");
        OrvLog.IntegrationLog("Init...InitRemoteConfig no configuration service configured; ads stay off");
    }

    void OnAdConfigReady()
    {
        OrvLog.IntegrationLog("Init...OnAdConfigReady ");
    }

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

    /// <summary>"app_opts" force_redirect; the configuration service that would set it is not in this build.</summary>
    public int AppOptsForceRedirect { get; set; }

    /// <summary>
    /// The new-version prompt: only a configured force_redirect of 2 or 3 opens it. Without a configuration
    /// the value is its default 0, so no prompt is shown.
    /// </summary>
    public void ShowUpgradeDialog(Node? canvas = null)
    {
        int forceRedirect = AppOptsForceRedirect;
        if (forceRedirect is 2 or 3)
            OrvLog.IntegrationLog("ShowUpgradeDialog");
    }
}
