/*
 * Checks the decisions around ads that need no real network: when to ask for a rating and which
 * store link to open, whether a player counts as a child, and which places may ask for an
 * interstitial. The tests feed option strings through AdFixture.Configure, call the shared
 * controllers, and read the outcome from the stored preferences, the opened links, the log or a
 * recording analytics sink. Where persistence matters, the game is restarted between writing and
 * reading, so the value has to come back from the store.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class RateAndPlacementTests : IDisposable
{
    private readonly AdFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Keeps the event names in the order they arrive, so a test can compare the complete list and
    /// also notice an event that should not be there.
    /// </summary>
    private sealed class RecordingAnalytics : AnalyticsAbstract
    {
        public List<string> Events { get; } = new();

        public override Mode GetMode() => Mode.GA;

        public override void OnEvent(string eventName) => Events.Add(eventName);
    }

    [Theory]
    [InlineData("rate_pop=3", new[] { false, false, true, false, false, true })]
    [InlineData("rate_pop=0", new[] { false, false, false, false })]
    [InlineData("", new[] { false, false, false })]
    public void The_rating_prompt_comes_on_every_rate_pop_th_ask_and_every_ask_counts(string appOpts, bool[] answers)
    {
        Assert.False(RateController.Instance.IsShowRate()); // before the configuration: counted, never shown
        _ads.Configure(("app_opts", appOpts));

        // The first answer belongs to the ask made above, so only the rest are compared. With
        // rate_pop=3 the asks numbered 2 to 6 give false, true, false, false, true: the early ask
        // has already used up one of the three.
        Assert.Equal(answers.Skip(1), Enumerable.Range(1, answers.Length - 1).Select(_ => RateController.Instance.IsShowRate()));
        // The stored count includes the ask made before the configuration and the asks that were
        // answered with false, so six answers leave askedRateTime at 6.
        Assert.Equal("{\"askedRateTime\":" + answers.Length + ",\"isRated\":false}", _ads.Game.Stored(RateController.SaveKey));
    }

    [Fact]
    public void A_rating_ends_the_prompts_for_good_and_only_five_stars_open_the_store()
    {
        // With rate_pop=1 an unrated game would prompt at the next ask, so the false below can
        // only come from the rating.
        _ads.Configure(("app_opts", "rate_pop=1"));

        RateController.Instance.Rate(4, "");
        Assert.Empty(_ads.Links.Opened);
        Assert.False(RateController.Instance.IsShowRate());

        // The restart forces the rated flag to be read back from the store instead of from memory.
        _ads.Game.Restart();
        Assert.True(RateController.Instance.rated);
        RateController.Instance.Rate(5, "");
        // Nothing on a desktop opens "market:" links, so the store's web page opens instead.
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + Platform.AppIdentifier], _ads.Links.Opened);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, "", "market://details?id=com.tamberlo.mahjong")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "123", "itms-apps://itunes.apple.com/app/id123?action=write-review")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "", null)]
    [InlineData(RuntimePlatform.Desktop, false, "123", null)]
    public void The_store_page_follows_the_platform(RuntimePlatform platform, bool marketLinksOpen, string appId, string? expected)
    {
        Platform.Current = platform;
        RateController.MarketLinksOpen = marketLinksOpen;
        try
        {
            // MarketLinksOpen is static and would carry over into other tests, hence the reset in
            // a finally block that also runs when ShowRate throws.
            RateController.Instance.ShowRate(appId);
        }
        finally
        {
            RateController.MarketLinksOpen = false;
        }

        // Attribute arguments must be constants, so the rows carry a literal app id that is
        // exchanged here for the running one. A null expectation means that no link may be opened
        // at all.
        Assert.Equal(expected is null ? [] : [expected.Replace("com.tamberlo.mahjong", Platform.AppIdentifier, StringComparison.Ordinal)], _ads.Links.Opened);
    }

    [Fact]
    public void A_damaged_rating_record_is_kept_aside_and_counting_starts_again()
    {
        // The JSON breaks off after the comma. It is seeded before the restart so that the
        // controller meets it while loading; the count then becomes 1, not 5.
        _ads.Game.Seed(RateController.SaveKey, "{\"askedRateTime\":4,");
        _ads.Game.Restart();

        Assert.False(RateController.Instance.IsShowRate());
        Assert.Equal(1, RateController.Instance.saveData.askedRateTime);
        Assert.True(Directory.Exists(_ads.Game.DamagedFolder));
    }

    [Theory]
    [InlineData(12, 13, true)]
    [InlineData(13, 13, false)]
    [InlineData(0, 13, false)]
    [InlineData(17, 0, false)] // the configuration not read yet: nobody counts as a child
    public void The_age_gate_stores_a_plain_integer_and_judges_a_child_by_forchild(int age, int forChild, bool child)
    {
        // A forChild of 0 marks the row that runs without any configuration.
        if (forChild > 0)
            _ads.Configure(("age_opts", "forchild=" + forChild));

        Assert.True(AgeGateController.AgeGateOn());
        AgeGateController.SetUserAge(age);
        _ads.Game.Restart();
        // Configured again so that the restarted game knows forchild when it is asked about a
        // child below.
        if (forChild > 0)
            _ads.Configure(("age_opts", "forchild=" + forChild));

        Assert.Equal(age, _ads.Game.Store.GetInt(AgeGateController.Prefs_AgeGate_Age));
        // Age 0 counts as unanswered: the gate stays on and the player is not treated as a child.
        // Otherwise the limit is exclusive, so with forchild=13 an age of 12 is a child and 13 is
        // not.
        Assert.Equal(age == 0, AgeGateController.AgeGateOn());
        Assert.Equal(child, AgeGateController.IsADForChild());
    }

    [Fact]
    public void Before_the_configuration_a_level_win_asks_for_an_ad_and_a_restart_is_skipped()
    {
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Instance.Init([analytics]);

        // Neither place has been configured, so the built-in switches decide: Restart is refused
        // with a log line and no event, while LevelWin goes through and is reported.
        AdHelper.ShowSmartInterstitial(IntiSource.Restart);
        AdHelper.ShowSmartInterstitial(IntiSource.LevelWin);

        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("[Orv] ShowSmartInterstitial Skip!", StringComparison.Ordinal));
        Assert.Equal(["ShowInti:LevelWin"], analytics.Events);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(9, 1)]
    public void A_permitted_place_passes_the_play_count_and_is_reported_either_way(int plays, int shows)
    {
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Instance.Init([analytics]);
        // The plays are counted before the ad source starts. Against times=3, 9 plays are a
        // multiple and yield one show, while 7 are not and yield none.
        for (int i = 0; i < plays; i++)
            DataStatistics.Instance.StartBattle();
        var maxm = new TestAdNetwork("maxm");
        _ads.Configure(("ad_provider", "maxm=1"), ("ad_opts", "full_on=1"), ("full_opts", "maxm_f=1"), ("full_opts_extra", "times=3"));
        _ads.Start(maxm);

        AdHelper.ShowSmartInterstitial(IntiSource.LevelWin);

        Assert.Equal(shows, maxm.Count("ShowInterstitial"));
        // The event records that the place asked for an ad, not that one appeared, so it is
        // expected for 7 plays as well.
        Assert.Equal(["ShowInti:LevelWin"], analytics.Events);
    }

    [Theory]
    [InlineData(false, "True,False,True,False,False,False")]
    [InlineData(true, "False,True,False,True,False,False")]
    public void The_switches_follow_the_configuration_only_with_the_remote_service(bool remoteReady, string expected)
    {
        // Both "1" and "true" switch a place on. The daily and level-win keys are left out on
        // purpose of the expectation: with the remote service they turn from True to False, so a
        // missing key means off instead of keeping the default.
        _ads.Configure(("ShowIntiLevelEnter", "1"), ("ShowIntiNewGame", "true"), ("ShowIntiRestartGame", "0"));

        AdHelper.ApplyConfig(remoteReady);

        Assert.Equal(expected, string.Join(",", AdHelper.dailyInti, AdHelper.levelEnterInti, AdHelper.levelWinInti, AdHelper.newGameInti, AdHelper.restartGameInti, AdHelper.levelQuit));
        Assert.Contains(_ads.Game.Lines, l => l.Text.Contains("OnAdconfigReady AdHelper.dailyInti:" + AdHelper.dailyInti + ",AdHelper.levelEnterInti:", StringComparison.Ordinal));
    }
}
