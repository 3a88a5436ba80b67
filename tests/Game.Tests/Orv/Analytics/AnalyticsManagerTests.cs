/*
 * Drives AnalyticsManager with recording back-ends and checks which calls reach them. Started
 * hands the manager its back-ends, the test then reports through the manager or sends an ad event
 * on the bus, and the recorded text is compared in order. Other tests cover a repeated Init, a
 * back-end that throws, stored custom dimensions, play time and a damaged record. The manager, the
 * message bus and the preferences are shared state, so each test creates its AnalyticsGame before
 * it touches the manager.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static instances used here
/// depend on.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// The extra back-ends go between A and B, so a failure in one of them has a back-end before it
    /// and one after it. A has mode GA and B has mode Firebase, which lets a test tell a report
    /// sent to one mode from a report sent to both.
    /// </summary>
    static (AnalyticsManager Manager, RecordingBackend A, RecordingBackend B) Started(params AnalyticsAbstract[] more)
    {
        var a = new RecordingBackend(AnalyticsAbstract.Mode.GA);
        var b = new RecordingBackend(AnalyticsAbstract.Mode.Firebase);
        AnalyticsManager m = AnalyticsManager.Instance;
        m.Init(new AnalyticsAbstract[] { a }.Concat(more).Append(b));
        return (m, a, b);
    }

    [Fact]
    public void Every_report_form_reaches_each_back_end_and_a_mode_reaches_only_its_kind()
    {
        using var game = new AnalyticsGame();
        var (m, a, b) = Started();

        m.OnEvent("BuyHints", "10");
        m.OnEvent("OpenGooglePlayAppDetail", 1f);
        m.OnEvent("cmp_reset");
        m.OnEvent("ShowInti:LevelWin", AnalyticsAbstract.Mode.GA);
        // An empty and a null dictionary both end in a log line and no report, so cmp_pop_show is
        // missing from the lists below.
        m.OnEvent("cmp_pop_show", new Dictionary<string, string>());
        m.OnEvent("cmp_pop_show", (Dictionary<string, string>?)null);
        m.StartLevel("105");
        m.FailLevel("105");
        m.FinishLevel("105", 3);
        // The dots are taken out of the app id, so "a.b.c" arrives as "abc"; an empty id is still
        // reported.
        m.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_QUIT, "a.b.c");
        m.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_ICON, "");
        m.BusinessEvent("hints10", "USD", 1, 0.99f, "r");

        string[] both =
        [
            "OnEvent(BuyHints,{BuyHints=10})", "OnEvent(OpenGooglePlayAppDetail,1)", "OnEvent(cmp_reset)",
        ];
        string[] rest =
        [
            "StartLevel(105,)", "FailLevel(105,)", "FinishLevel(105,)",
            "OnRecommendEvent(AD_RECOMMEND_QUIT,abc)", "OnRecommendEvent(AD_RECOMMEND_ICON,)",
            "OnBusinessEvent(hints10,USD,1,0.99,r)",
        ];
        // Only the GA back-end has the ShowInti line, in its place between the other reports, so
        // order is checked as well as content.
        Assert.Equal([.. both, "OnEvent(ShowInti:LevelWin)", .. rest], a.Reports);
        Assert.Equal([.. both, .. rest], b.Reports);
        Assert.Contains(game.Game.Lines, l => l.Text.Contains("OnEvent values is empty, eventName: cmp_pop_show", StringComparison.Ordinal));
        // The score of 3 shows up in the log only; the back-ends get FinishLevel(105,) without it.
        Assert.Contains(game.Game.Lines, l => l.Text.Contains("FinishLevel level01: 105 ,level02: ,score: 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_once_starts_each_back_end_in_order_says_it_is_ready_and_keeps_the_first_list()
    {
        using var game = new AnalyticsGame();
        int ready = 0;
        // The listener is added after AnalyticsGame is made, because that constructor cleans up
        // the message bus.
        Messenger.AddListener(AnalyticsManager.MESSAGE_ANALYTICS_INIT, () => ready++);
        var first = new RecordingBackend();
        var second = new RecordingBackend();
        AnalyticsManager m = AnalyticsManager.Instance;
        // A report made before Init is dropped, not queued: first.Calls below starts with Init()
        // and has no before_init.
        m.OnEvent("before_init");
        Assert.False(m.isReady);

        m.Init([first]);
        // The second Init changes nothing: its back-end is never called and the ready message is
        // not sent again.
        m.Init([second]);
        m.OnEvent("game_start");

        Assert.True(m.isReady);
        Assert.Equal(1, ready);
        Assert.Equal([first], m.analyticsList);
        Assert.Equal(["Init()", "OnEvent(game_start)"], first.Calls);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void A_failing_back_end_is_logged_once_per_report_and_the_others_still_get_everything()
    {
        using var game = new AnalyticsGame();
        var broken = new ThrowingBackend();
        var (m, a, b) = Started(broken);

        for (int i = 0; i < 3; i++)
            m.OnEvent("game_complete");
        m.OnEvent("BuyHints", "10");
        m.FinishLevel("7");

        // Three game_complete, one BuyHints and one FinishLevel make 5 calls, so a back-end that
        // has failed is still called for later reports.
        Assert.Equal(5, broken.Calls);
        string[] expected = ["OnEvent(game_complete)", "OnEvent(game_complete)", "OnEvent(game_complete)", "OnEvent(BuyHints,{BuyHints=10})", "FinishLevel(7,)"];
        Assert.Equal(expected, a.Reports);
        Assert.Equal(expected, b.Reports);
        var errors = game.Game.Errors.Select(e => e.Text).ToList();
        // Five failures leave 3 errors, because the three for game_complete are logged once.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("ThrowingBackend failed on game_complete: InvalidOperationException: broken back-end", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("failed on BuyHints", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("failed on FinishLevel", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs an ad event with the form and action it is reported as; null marks an event that must
    /// give no report. A shown banner and an opened interstitial or reward video all use the action
    /// Open.
    /// </summary>
    public static TheoryData<AdEvent, string?> AdEvents => new()
    {
        { AdEvent.banner_request, "ADBanner,Request" },
        { AdEvent.banner_loaded, "ADBanner,Loaded" },
        { AdEvent.banner_failed, "ADBanner,Fail" },
        { AdEvent.banner_click, "ADBanner,Click" },
        { AdEvent.banner_show, "ADBanner,Open" },
        { AdEvent.interstitial_request, "ADInterstitial,Request" },
        { AdEvent.interstitial_loaded, "ADInterstitial,Loaded" },
        { AdEvent.interstitial_failed, "ADInterstitial,Fail" },
        { AdEvent.interstitial_opened, "ADInterstitial,Open" },
        { AdEvent.interstitial_click, "ADInterstitial,Click" },
        { AdEvent.rewardvideo_request, "ADRewardVideo,Request" },
        { AdEvent.rewardvideo_loaded, "ADRewardVideo,Loaded" },
        { AdEvent.rewardvideo_failed, "ADRewardVideo,Fail" },
        { AdEvent.rewardvideo_click, "ADRewardVideo,Click" },
        { AdEvent.rewardvideo_opened, "ADRewardVideo,Open" },
        { AdEvent.rewardvideo_finished, "ADRewardVideo,Finished" },
        { AdEvent.interstitial_closed, null },
        { AdEvent.interstitial_show_failed, null },
        { AdEvent.rewardvideo_closed, null },
        { AdEvent.rvinterstitial_opened, null },
        { AdEvent.rectangle_loaded, null },
        { AdEvent.mediation_inited, null },
        { AdEvent.banner_is_show, null },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void An_ad_event_on_the_bus_becomes_its_form_and_action_named_after_the_adapter(AdEvent adEvent, string? report)
    {
        using var game = new AnalyticsGame();
        var (_, a, b) = Started();

        AdBus.Send("maxm", adEvent);

        // The adapter name from the bus comes last, so banner_show from maxm gives
        // OnAdEvent(ADBanner,Open,maxm).
        string[] expected = report is null ? [] : ["OnAdEvent(" + report + ",maxm)"];
        Assert.Equal(expected, a.Reports);
        Assert.Equal(expected, b.Reports);
    }

    [Theory]
    [InlineData("fetch_remoteconfig_error", "SdkError:Remoteconfig_Fetch")]
    [InlineData("interstitial_show_nofill", "SdkError:ShowInti_Nofill")]
    [InlineData("rewardvideo_show_nofill", "SdkError:ShowRewardVideo_Nofill")]
    [InlineData("banner_show_nofill", "")]
    [InlineData(null, "")]
    public void Ad_library_errors_have_keys_and_only_keyed_ones_are_reported(string? error, string key)
    {
        using var game = new AnalyticsGame();
        var (m, a, _) = Started();

        Assert.Equal(key, EventDefine.SdkErrorEventKey(error));
        m.OnAdSdkErrorEvent(error);

        // An empty key means the error has no event of its own, and then nothing may be reported;
        // the null error is such a case.
        Assert.Equal(key.Length == 0 ? [] : new[] { "OnEvent(" + key + ")" }, a.Reports);
    }

    [Fact]
    public void Custom_dimensions_are_stored_on_pause_without_repeats_and_given_again_at_the_next_start()
    {
        using var game = new AnalyticsGame();
        var (m, a, _) = Started();
        m.SetCustomDimension01("pack");
        m.SetCustomDimension01("pack");
        m.SetCustomDimension03("ladder");
        // With save: false the value still goes to the back-ends but stays out of the stored
        // record, where customDimension02 is null.
        m.SetCustomDimension02("quiet", save: false);
        // Setting a dimension does not write it; the record first appears in the store at the
        // pause.
        Assert.False(game.Game.Store.HasKey(AnalyticsManager.PrefsKey_CustomDimension));

        m.OnApplicationPause(true);
        m.OnApplicationPause(false);

        // The back-end gets "pack" twice, while the stored list holds it once.
        Assert.Equal(["SetCustomDimension01(pack)", "SetCustomDimension01(pack)", "SetCustomDimension03(ladder)", "SetCustomDimension02(quiet)", "OnPause()", "OnResume()"], a.Reports);
        Assert.Equal("{\"customDimension01\":[\"pack\"],\"customDimension02\":null,\"customDimension03\":[\"ladder\"]}",
            game.Game.Stored(AnalyticsManager.PrefsKey_CustomDimension));
        // The flag is down again once the pause has written the record.
        Assert.False(m.saveCustomDimension);

        game.Game.Restart();
        var again = new RecordingBackend();
        AnalyticsManager.Instance.Init([again]);
        // Init comes before the stored dimensions, and "quiet" is not given again because it was
        // never stored. Giving them again does not raise the save flag.
        Assert.Equal(["Init()", "SetCustomDimension01(pack)", "SetCustomDimension03(ladder)"], again.Calls);
        Assert.False(AnalyticsManager.Instance.saveCustomDimension);
    }

    [Fact]
    public void The_device_kind_is_reported_once_per_installation_and_play_time_thresholds_once_per_run()
    {
        using var game = new AnalyticsGame();
        var (m, a, _) = Started();

        m.LogIsTablet();
        m.LogIsTablet();
        // 1199 seconds is one short of 20 minutes; the next step reaches 1200 exactly.
        game.Game.Clock.Advance(TimeSpan.FromSeconds(1199));
        m.LogGameTimeSpan();
        game.Game.Clock.Advance(TimeSpan.FromSeconds(1));
        m.LogGameTimeSpan();
        m.LogGameTimeSpan();
        // The total is now 2500 seconds, past both 1800 and 2400, so this single call reports the
        // 30 and the 40 minute thresholds.
        game.Game.Clock.Advance(TimeSpan.FromSeconds(1300));
        m.LogGameTimeSpan();

        Assert.Equal(["OnEvent(Phone)", "OnEvent(GameTimeMore20Min)", "OnEvent(GameTimeMore30Min)", "OnEvent(GameTimeMore40Min)"], a.Reports);
        // The stored 1 marks the device kind as reported, which is what limits it to once per
        // installation.
        Assert.Equal(1, PlayerPrefs.GetInt(AnalyticsManager.PrefsKey_IsTablet, 0));
    }

    [Fact]
    public void A_damaged_dimension_record_is_kept_aside_and_the_start_goes_on_with_none()
    {
        using var game = new AnalyticsGame();
        // The JSON breaks off inside a string. It is seeded before Started because the record is
        // read when the manager starts.
        game.Game.Seed(AnalyticsManager.PrefsKey_CustomDimension, "{\"customDimension01\":[\"pa");
        var (m, a, _) = Started();

        Assert.Empty(a.Reports);
        Assert.Null(m.customDimension.customDimension01);
        Assert.True(m.isReady);
        // The unreadable record is kept as one file in the damaged folder, and the error names its
        // key.
        Assert.Single(Directory.GetFiles(game.Game.DamagedFolder));
        Assert.Contains(game.Game.Errors, e => e.Text.Contains("\"Orv_CustomDimension\"", StringComparison.Ordinal));
    }
}
