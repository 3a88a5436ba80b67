/*
 * Runs the start-up of the AdLogicManager singleton from end to end: dependency check, remote
 * configuration, consent, ads and reminders, and then its dialogs. StartGamePath only begins the
 * work; it goes on over later frames, so tests pump the host until a log line or a state appears.
 * Much is judged by log lines, whose exact text and order therefore matter. Country, stored
 * preferences, host address and analytics factories must be set before the start, because the
 * start-up reads them. The fixture holds the canvas, the host and the opened links, and is
 * disposed after each test.
 */
using global::Orv;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv.Ads;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

[Collection(GameStateCollection.Name)]
public sealed class AdLogicManagerTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Starts the singleton with the arguments these tests share and returns at once, before the
    /// configuration is ready.
    /// </summary>
    private AdLogicManager StartGamePath()
    {
        AdLogicManager manager = AdLogicManager.Instance;
        manager.InitWithCmpCheck(_f.AdCanvas, null, false, true, true);
        return manager;
    }

    [Fact]
    public void The_start_up_logs_its_steps_in_order_up_to_the_reminders()
    {
        // A player in a country that needs consent, asked by the packaged configuration (show_cmp 1).
        Utils.country = "FR";
        StartGamePath();
        // The start-up stops at the consent form, so the test waits for it and taps Agree; the
        // check then answers with result 3.
        Assert.True(_f.Pump(() => _f.AdCanvas.GetComponentInChildren<OrvConsentForm>() is not null));
        _f.Host.Tap(_f.AdCanvas.FindDeep("Agree")!);
        Assert.True(_f.Pump(() => _f.Logged("Init...NotificationManager Failed!")));

        // The lines of AdConfig and AdSdk are taken out so that the list holds the manager's own
        // steps; their places are checked separately below.
        List<string> own = _f.IntegrationLines()
            .Where(l => l.StartsWith("Init", StringComparison.Ordinal) && !l.StartsWith("Init...AdConfig", StringComparison.Ordinal) && !l.StartsWith("Init...AdSdk", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(
            [
                "InitExceptAd...",
                "Init...Firebase CheckAndFixDependenciesAsync...",
                "Init...Firebase IsFirebaseRady: False",
                "Init...InitAnalytics...",
                "Init...InitRemoteConfig...",
                "Init...OnAdConfigReady ",
                "Init...CheckConsentInformation Start",
                "Init...CheckConsentInformation Start canReqAds:False",
                "Init...CheckConsentInformation ByRemoteConfig result:3",
                "Init...NotificationManager...",
                "Init...NotificationManager Failed!",
            ],
            own);

        List<string> all = _f.IntegrationLines();
        int config = all.IndexOf("Init...AdConfig...");
        // The bounds are moved inwards by one, so the configuration must start strictly between
        // the two steps. A missing line has index -1 and fails as well.
        Assert.InRange(config, all.IndexOf("Init...InitRemoteConfig...") + 1, all.IndexOf("Init...OnAdConfigReady ") - 1);
        // The ads may start only after the consent answer has been logged.
        Assert.True(all.IndexOf("Init...AdSdk...") > all.IndexOf("Init...CheckConsentInformation ByRemoteConfig result:3"));
        Assert.True(AdSdk.isInited);
    }

    [Fact]
    public void A_second_start_registers_one_handler_and_checks_once()
    {
        AdLogicManager manager = StartGamePath();
        // The repeated calls come before any frame has run, while the first start is still under
        // way, and must not begin a second one.
        manager.InitWithCmpCheck(_f.AdCanvas, null, false, true, true);
        manager.Init(_f.AdCanvas);
        Assert.True(_f.Pump(() => AdConfig.Instance.ready));
        // The extra frames give a wrongly doubled handler time to log before the lines are
        // counted.
        _f.Host.RunFrames(3);

        Assert.Equal(1, _f.Count("Init...Firebase CheckAndFixDependenciesAsync..."));
        Assert.Equal(1, _f.Count("Init...InitRemoteConfig..."));
        Assert.Equal(1, _f.Count("Init...OnAdConfigReady "));
    }

    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 3, 2)]
    public void The_dependency_answer_decides_the_sources_and_back_ends(bool hostSet, int sources, int backEnds)
    {
        using var server = new LoopbackServer();
        // The address decides whether the dependency check succeeds. With it there are three
        // configuration sources and two analytics back ends; without it the Firebase one is
        // missing from both, leaving two and one.
        ServicesHost.Set(hostSet ? server.Address : null);
        // Recorders replace both back ends before the start, since the analytics list is filled
        // during it.
        AdLogicManager.gaAnalyticsFactory = () => new RecordingAnalytics(AnalyticsAbstract.Mode.GA);
        AdLogicManager.firebaseAnalyticsFactory = () => new RecordingAnalytics(AnalyticsAbstract.Mode.Firebase);
        AdLogicManager manager = StartGamePath();
        Assert.True(_f.Pump(() => manager.remoteConfigs is not null));

        Assert.Equal(hostSet, manager.FirebaseReady);
        Assert.Equal(sources, manager.remoteConfigs!.Count);
        Assert.Equal(hostSet, manager.remoteConfigs.Any(r => r is FirebaseRemoteConfig));
        Assert.Equal(backEnds, AnalyticsManager.Instance.analyticsList.Count);
        Assert.Equal(hostSet, _f.Logged("FirebaseAnalytics"));
        Assert.Equal(!hostSet, _f.Logged("Could not resolve all Firebase dependencies: UnavailableDisabled"));
    }

    [Fact]
    public void Offline_the_packaged_configuration_is_ready_without_waiting()
    {
        StartGamePath();
        Assert.True(_f.Pump(() => AdConfig.Instance.ready));
        // With no host set, the packaged source is the one in use, although the configured mode
        // still reads Firebase.
        Assert.IsType<DefaultConfig>(AdConfig.Instance.remoteConfig);
        Assert.DoesNotContain("Init...AdConfig, remoteConfig not ready.", _f.IntegrationLines());
        Assert.Equal(RemoteMode.Firebase, AdSdk.REMOTECONFIG_MODE);
    }

    [Fact]
    public void Consent_from_an_earlier_run_starts_the_ads_once_although_the_check_answers_too()
    {
        // These values must be stored before the start, whose first check reads them and answers
        // canReqAds:True instead of False.
        PlayerPrefs.SetInt(ConsentInformation.StatusKey, 3);
        PlayerPrefs.SetString(ConsentInformation.PurposeConsentsKey, "11111111111");
        Utils.country = "DE";
        AdLogicManager manager = StartGamePath();
        Assert.True(_f.Pump(() => _f.Logged("ByRemoteConfig result:3")));
        _f.Host.RunFrames(3);

        Assert.Contains("Init...CheckConsentInformation Start canReqAds:True", _f.IntegrationLines());
        Assert.True(manager.adsInited);
        // Stored consent and the finished check could both start the ads. The missing line shows
        // that no second attempt was made.
        Assert.False(_f.Logged("AdSdk Already init ads!"));
        Assert.Equal(1, _f.Count("Init...NotificationManager..."));
    }

    [Fact]
    public void A_required_consent_without_a_form_keeps_the_ads_off()
    {
        Utils.country = "FR";
        AdLogicManager manager = StartGamePath();
        // Cleared after the start call but before the first pump, so the check finds no parent for
        // the form and ends with result 2.
        ConsentInformation.formParent = null;
        Assert.True(_f.Pump(() => _f.Logged("ByRemoteConfig result:2")));
        _f.Host.RunFrames(3);
        Assert.False(manager.adsInited);
        Assert.False(AdSdk.isInited);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void The_upgrade_prompt_follows_force_redirect(int forceRedirect, int buttons)
    {
        // The redirect address is percent-encoded because the option text uses ; and = as its own
        // separators; the link opened at the end must be the decoded one.
        AdConfig.Instance.Init([new MapConfig([("app_opts", "force_redirect=" + forceRedirect + ";redirect_url=https%3A%2F%2Fexample.com%2Fapp%3Fid%3Dcom.other.game")])]);
        _f.Host.RunFrames(2);
        AdLogicManager.Instance.ShowUpgradeDialog(_f.AdCanvas);
        _f.Host.RunFrames(2);

        OrvCommonMsgDialog? dialog = _f.AdCanvas.GetComponentInChildren<OrvCommonMsgDialog>();
        // Value 1 opens no dialog, which counts as 0 buttons; 2 gives two buttons and 3 gives one.
        Assert.Equal(buttons, dialog?.buttons.Count ?? 0);
        if (dialog is null)
            return;
        Assert.Equal("Upgrade", dialog.uiTitle!.Text);
        Assert.Equal("There is a New Version Available. \n Get new Version now!", dialog.uiContent!.Text);
        // The confirm button comes last in both layouts, so the index from the end works for one
        // button or two.
        dialog.buttons[^1].Click();
        Assert.Equal(["https://example.com/app?id=com.other.game"], _f.Links.Opened);
    }

    [Fact]
    public void The_factory_knows_no_other_network_and_the_cover_is_a_library_pop_up()
    {
        AdLogicManager manager = StartGamePath();
        Assert.Null(manager.OnCreateAdItem("admob"));
        Node? cover = manager.GetAdBreakItem();
        Assert.NotNull(cover?.GetComponent<OrvAdBreak>());
        // The cover goes under the canvas that was passed in at the start.
        Assert.Same(_f.AdCanvas, cover!.Parent);
    }

    [Fact]
    public void Closing_the_library_pop_ups_reports_whether_there_was_one()
    {
        AdLogicManager manager = StartGamePath();
        // With nothing open the call reports false, so a caller can tell whether it closed
        // something.
        Assert.False(manager.CloseSelfAdDialog());
        OrvCommonMsgDialog.Show("t", "c", (Callback?)null, _f.AdCanvas);
        // An open library pop-up blocks the quit prompt until it has been closed.
        Assert.False(manager.CanShowQuit());
        Assert.True(manager.CloseSelfAdDialog());
        // No frame runs in between, so the box must be gone as soon as the call returns.
        Assert.Null(_f.AdCanvas.GetComponentInChildren<OrvCommonMsgDialog>());
        Assert.True(manager.CanShowQuit());
    }

    [Fact]
    public void The_library_settings_switch_the_log_mask()
    {
        StartGamePath();
        // Start and end of the line are matched separately, which leaves the settings between them
        // free to change.
        Assert.Contains(_f.IntegrationLines(), l => l.StartsWith("Setting, isDebugLogEnable : True , isInfoLogEnable : True", StringComparison.Ordinal)
            && l.EndsWith("remoteConfigMode : Firebase , isAdmobOpenbidding : False", StringComparison.Ordinal));
        // The mask is set from the library's settings during the start call itself, so no pump is
        // needed here.
        Assert.Equal(OrvLog.Enable_Debug | OrvLog.Enable_Info | OrvLog.Enable_Warning | OrvLog.Enable_Error, OrvLog.flag);
        Assert.True(_f.Logged("IsAllow Enable_DebugTrue"));
    }
}
