/*
 * Drives the static `AdSdk` through two scripted networks, `maxm` and `own`, and checks what they
 * were asked to do and which events, errors and callbacks came out. A test first sets option
 * strings through the fixture, then starts the adapters, then shows ads and plays the network's
 * part by closing, finishing or expiring them. Events passed on by a network take effect as the
 * host runs frames, so most checks come after `RunFrames` or `RunSeconds`. Waiting by the game
 * clock is simulated with `Clock.Advance`. Because `AdSdk` keeps its state in static members, the
 * class belongs to a test collection, whose classes xUnit does not run in parallel.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdSdkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fixture and both
    /// networks start fresh and `Dispose` ends them after it.
    /// </summary>
    private readonly AdFixture _ads = new();
    private readonly TestAdNetwork _maxm = new("maxm");
    private readonly TestAdNetwork _own = new("own");

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Builds the option set shared by the waterfall tests. The two networks rank differently by
    /// format: `own` leads for banners (2 against 1), `maxm` for interstitials and videos (3
    /// against 1).
    /// </summary>
    private static (string, string)[] Waterfall(params (string Key, string Value)[] more)
    {
        var values = new Dictionary<string, string>
        {
            ["ad_provider"] = "maxm=1;own=1",
            ["ad_opts"] = "banner_on=1;full_on=1;rewardedvideo_on=1",
            ["banner_opts"] = "maxm_b=1;own_b=2",
            ["full_opts"] = "maxm_f=3;own_f=1",
            ["video_opts"] = "maxm_v=3;own_v=1",
            ["full_opts_extra"] = "times=3",
        };
        // An override replaces the whole string of its key and is not merged. Passing
        // `full_opts_extra` as `full_mode=1;cd=60` therefore also drops the default `times=3`.
        foreach ((string key, string value) in more)
            values[key] = value;
        return values.Select(p => (p.Key, p.Value)).ToArray();
    }

    /// <summary>
    /// Options have to be in place before the start, since starting creates the adapters and makes
    /// their first requests from them.
    /// </summary>
    private void StartWaterfall(params (string Key, string Value)[] more)
    {
        _ads.Configure(Waterfall(more));
        _ads.Start(_maxm, _own);
    }

    private bool AnyInterstitialShowing => _maxm.ShowingInterstitial || _own.ShowingInterstitial;

    private void CloseInterstitials()
    {
        // Each network is asked first, because either may hold the ad, depending on priorities and
        // on the networks a test leaves out.
        if (_maxm.ShowingInterstitial)
            _maxm.CloseInterstitial();
        if (_own.ShowingInterstitial)
            _own.CloseInterstitial();
        // Gives the close event frames in which to reach `AdSdk`, so callers see the state after
        // the close.
        _ads.Host.RunFrames(3);
    }

    [Fact]
    public void Waterfall_set_up_makes_the_adapters_and_their_first_requests()
    {
        StartWaterfall();

        Assert.Equal(["maxm", "own"], AdSdk.adList.Keys);
        Assert.True(AdSdk.isRequestAd);
        Assert.Same(_own, AdSdk.selfAdWrapper);
        // This overload takes no close handler: it ends up as a `ShowCampaign` call on the `own`
        // network.
        AdSdk.ShowInterstitial(new object(), "gift");
        Assert.Contains("ShowCampaign gift", _own.Calls);
        // The sequence is compared in order. Each request is followed directly by its loaded event
        // because the test networks fill at once unless `AutoFill` is switched off.
        Assert.Equal(
            [AdEvent.banner_request, AdEvent.banner_loaded, AdEvent.interstitial_request, AdEvent.interstitial_loaded, AdEvent.rewardvideo_request, AdEvent.rewardvideo_loaded],
            _ads.EventsOf("maxm"));
    }

    /// <summary>
    /// With the default `times=3`, counts 3 and 6 are multiples and show an ad, while 4 and 7 leave
    /// a remainder of 1 and are refused.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(4, false)]
    [InlineData(7, false)]
    public void Times_mode_shows_on_multiples_of_the_interval(int times, bool shown)
    {
        StartWaterfall();

        Assert.Equal(shown, AdSdk.ShowSmartInterstitial(times, null));
        Assert.Equal(shown, AnyInterstitialShowing);
    }

    [Fact]
    public void Cool_down_mode_refuses_within_show_cd_seconds_of_the_last_interstitial()
    {
        // Replacing the string removes the interval of 3, which is why a count of 1 can show
        // below.
        StartWaterfall(("full_opts_extra", "full_mode=1;cd=60"));

        Assert.True(AdSdk.ShowSmartInterstitial(1, null));
        CloseInterstitials();
        _ads.Game.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.False(AdSdk.ShowSmartInterstitial(2, null));
        // The clock now stands 30 + 31 = 61 seconds after the first ad, past the 60 of `cd`. The
        // refusal at 30 seconds must not restart the wait, or only 31 seconds would have passed
        // and this show would be refused too.
        _ads.Game.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True(AdSdk.ShowSmartInterstitial(3, null));
    }

    [Fact]
    public void Cool_down_zero_never_refuses()
    {
        StartWaterfall(("full_opts_extra", "full_mode=1;cd=0"));

        // The clock stands still between the three shows, so any wait above zero would refuse the
        // second one. Closing each ad keeps an open one from being the cause of a refusal.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(AdSdk.ShowSmartInterstitial(1, null));
            CloseInterstitials();
        }
    }

    [Fact]
    public void The_close_handler_runs_once_when_the_interstitial_closes()
    {
        StartWaterfall();
        int closes = 0;

        // The list names networks to leave out: `maxm` has the higher priority, yet `own` shows
        // the ad.
        Assert.True(AdSdk.ShowInterstitial(["maxm"], () => closes++));
        Assert.True(_own.ShowingInterstitial);
        Assert.False(AdSdk.canShowResumeAd);
        CloseInterstitials();
        // The extra frames give a repeated close event the chance to raise the count to 2.
        _ads.Host.RunFrames(3);

        Assert.Equal(1, closes);
        Assert.True(AdSdk.canShowResumeAd);
    }

    /// <summary>
    /// With an ad break, showing has two stages: a cover node comes up first and the network is
    /// asked for its ad a moment later. The ad can be lost in between, and the caller must still
    /// get its close callback and the cover must go away.
    /// </summary>
    [Fact]
    public void An_ad_that_expires_behind_the_ad_break_ends_in_show_failed_and_still_closes()
    {
        var cover = new Node("OrvAdBreak");
        AdSdk.adBreakItemCallback = () => cover;
        StartWaterfall(("ad_break", "maxm=1"));
        int closes = 0;

        // The call answers true although no ad is up yet; only the cover is visible. Leaving out
        // `own` sends the show to `maxm`, the network with the `ad_break` option.
        Assert.True(AdSdk.ShowInterstitial(["own"], () => closes++));
        Assert.Same(_ads.AdCanvas, cover.Parent);
        Assert.True(cover.ActiveSelf);
        Assert.False(_maxm.ShowingInterstitial);

        _maxm.ExpireInterstitial();
        // Long enough for the break to end. The show is still attempted once on the expired ad,
        // and the failure it reports is what hides the cover and runs the close handler.
        _ads.Host.RunSeconds(1.2);

        Assert.False(cover.ActiveSelf);
        Assert.Equal(1, _maxm.Count("ShowInterstitial"));
        Assert.Contains(AdEvent.interstitial_show_failed, _ads.EventsOf("maxm"));
        Assert.Equal(1, closes);
        Assert.True(AdSdk.canShowResumeAd);
    }

    [Fact]
    public void No_fill_is_reported_only_after_the_first_requests()
    {
        // Must be set before the start, because the first requests go out during it and would
        // otherwise be filled.
        _maxm.AutoFill = _own.AutoFill = false;
        StartWaterfall();

        Assert.False(AdSdk.ShowInterstitial(null, null));
        AdSdk.ShowRewardedVideo(_ => Assert.Fail("no video was shown"));
        AdSdk.ShowRewardInterstitial(null);

        // Three shows were tried but two errors are expected: the rewarded interstitial adds none.
        Assert.Equal([AdSdkError.interstitial_show_nofill, AdSdkError.rewardvideo_show_nofill], _ads.Errors);
    }

    [Fact]
    public void A_finished_rewarded_video_pays_once_and_its_close_does_not_call_again()
    {
        StartWaterfall();
        var results = new List<bool>();

        AdSdk.ShowRewardedVideo(results.Add);
        // Takes whichever network is showing, so the test does not depend on the video priorities.
        TestAdNetwork shown = _maxm.ShowingVideo ? _maxm : _own;
        Assert.False(AdSdk.canShowResumeAd);
        shown.FinishVideo();
        _ads.Host.RunFrames(3);

        // Comparing the whole list catches a second answer: a close that called back again would
        // add another entry.
        Assert.Equal([true], results);
        Assert.True(AdSdk.canShowResumeAd);
        Assert.True(AdSdk.IsVideoReady()); // the next one was loaded after the close
    }

    [Fact]
    public void A_rewarded_video_closed_early_answers_false()
    {
        StartWaterfall();
        var results = new List<bool>();

        // Closing without finishing gives no reward, so the one answer is false.
        AdSdk.ShowRewardedVideo(results.Add);
        (_maxm.ShowingVideo ? _maxm : _own).CloseVideo();
        _ads.Host.RunFrames(2);

        Assert.Equal([false], results);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_answers_false_and_restores_the_resume_ad()
    {
        // With automatic filling off, the video loaded by hand on `maxm` is the only one
        // available, which settles which network shows it.
        _maxm.AutoFill = _own.AutoFill = false;
        StartWaterfall();
        _maxm.LoadVideo();
        var results = new List<bool>();

        AdSdk.ShowRewardedVideo(results.Add);
        Assert.False(AdSdk.canShowResumeAd);
        // The network reports its ad gone when asked to show it.
        _maxm.FailLoads = true;
        // `FireEvent` is handled at once, unlike `OnAdEvent`, so the results are checked without
        // running a frame.
        AdSdk.FireEvent(_maxm, AdEvent.rewardvideo_show_failed);

        Assert.Equal([false], results);
        Assert.True(AdSdk.canShowResumeAd);
    }

    /// <summary>
    /// Two exceptions are raised on purpose, one in a message listener when the interstitial opens
    /// and one in the close handler. Both must be caught per event, or the video's reward in the
    /// same frame would be lost.
    /// </summary>
    [Fact]
    public void A_failing_listener_or_handler_does_not_drop_the_other_events_of_its_frame()
    {
        StartWaterfall();
        Messenger.AddListener<AdBase, AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, e) =>
        {
            if (e == AdEvent.interstitial_opened)
                throw new InvalidOperationException("listener broke");
        });
        var results = new List<bool>();

        AdSdk.ShowInterstitial(["own"], () => throw new InvalidOperationException("handler broke"));
        AdSdk.ShowRewardedVideo(results.Add);
        _maxm.CloseInterstitial();
        (_maxm.ShowingVideo ? _maxm : _own).FinishVideo();
        // A single frame has to deliver everything raised so far: the opening, the interstitial's
        // close and the finished video.
        _ads.Host.RunFrames(1);

        Assert.Equal([true], results);
        Assert.True(AdSdk.canShowResumeAd);
        // One logged error comes from the listener and one from the handler; both texts contain
        // "broke".
        Assert.Equal(2, _ads.Game.Errors.Count(l => l.Text.Contains("broke", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit is inclusive: with `video_menu=10`, 9 minutes away shows nothing and exactly 10
    /// shows one interstitial.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    public void Returning_from_the_background_shows_an_interstitial_after_video_menu_minutes(int minutes, int shows)
    {
        StartWaterfall(("app_opts", "resume_ad=1"), ("full_opts_extra", "video_menu=10"));

        _ads.Host.Loop.SetApplicationPaused(true);
        // The time must pass between the two pause calls, since it is the length of the absence
        // that is measured.
        _ads.Game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        _ads.Host.Loop.SetApplicationPaused(false);

        Assert.Equal(shows, _maxm.Count("ShowInterstitial") + _own.Count("ShowInterstitial"));
        Assert.Equal(["OnPause True", "OnPause False"], _maxm.Calls.Where(c => c.StartsWith("OnPause", StringComparison.Ordinal)));
    }

    [Fact]
    public void Returning_while_a_full_screen_ad_is_up_shows_no_second_ad()
    {
        // A `video_menu` of 0 removes the waiting time, so the open video is what holds the second
        // ad back.
        StartWaterfall(("app_opts", "resume_ad=2"), ("full_opts_extra", "video_menu=0"));
        AdSdk.ShowRewardedVideo(null);

        _ads.Host.Loop.SetApplicationPaused(true);
        _ads.Host.Loop.SetApplicationPaused(false);

        // The single video counted here is the one the test itself showed.
        Assert.Equal(1, _maxm.Count("ShowRewardedVideo") + _own.Count("ShowRewardedVideo"));
        Assert.Equal(0, _maxm.Count("ShowInterstitial") + _own.Count("ShowInterstitial"));
    }

    [Fact]
    public void The_skipped_version_makes_no_adapter_no_request_and_no_error()
    {
        _ads.Configure(Waterfall(("ad_opts", "banner_on=1;full_on=1;skip_version=" + Platform.AppVersion)));

        AdSdk.Init(_ads.AdCanvas, _ => _maxm, false);
        // Runs past the 20 seconds after which a missing configuration is reported, so a late
        // error would be caught as well.
        _ads.Host.RunSeconds(25);

        Assert.Empty(AdSdk.adList);
        Assert.False(AdSdk.isAdInited);
        Assert.Empty(_maxm.Calls);
        Assert.Empty(_ads.Errors);
    }

    [Fact]
    public void Waterfall_mode_leaves_out_a_mediation_adapter()
    {
        var mediation = new TestAdNetwork("maxm", mediation: true);
        // Without `mediation=1` in `ad_opts` the SDK runs in waterfall mode. It skips the
        // mediation adapter but still finishes its initialisation with an empty list.
        _ads.Configure(("ad_provider", "maxm=1"), ("ad_opts", "full_on=1"));

        _ads.Start(mediation);

        Assert.Empty(AdSdk.adList);
        Assert.True(AdSdk.isAdInited);
        Assert.Empty(mediation.Calls);
    }

    [Fact]
    public void Mediation_mode_makes_its_first_requests_when_the_network_is_ready()
    {
        // Keeps the network from reporting itself ready during the start, so the test decides when
        // that happens.
        var mediation = new TestAdNetwork("maxm", mediation: true) { RaiseInitedOnInit = false };
        _ads.Configure(("adm_provider", "own=1;maxm=1"), ("ad_opts", "full_on=1;mediation=1"), ("full_opts", "maxm_f=1;own_f=1"));
        _ads.Start(_own, mediation);
        // The adapters follow the order of `adm_provider`, the provider list used in mediation
        // mode.
        Assert.Equal(["own", "maxm"], AdSdk.adList.Keys);
        Assert.Equal(0, mediation.Count("OnRequestInterstitial"));

        AdSdk.OnAdEvent(_own, AdEvent.mediation_inited);
        _ads.Host.RunFrames(1);
        Assert.False(AdSdk.isRequestAd); // only a mediation class can report its network ready

        AdSdk.OnAdEvent(mediation, AdEvent.mediation_inited);
        // The ready event is sent twice on purpose: each network must still be asked for an
        // interstitial just once.
        AdSdk.OnAdEvent(mediation, AdEvent.mediation_inited);
        _ads.Host.RunFrames(1);
        Assert.Equal((1, 1), (mediation.Count("OnRequestInterstitial"), _own.Count("OnRequestInterstitial")));
    }

    [Fact]
    public void The_banner_shown_is_the_loaded_one_of_highest_priority()
    {
        StartWaterfall();
        var states = new List<bool>();
        AdSdk.bannerStateCallback = states.Add;

        // Both networks have a banner loaded, and `own_b=2` beats `maxm_b=1`.
        AdSdk.ShowBanner();
        Assert.True(_own.BannerVisible);
        Assert.False(_maxm.BannerVisible);
        Assert.Contains(("own", AdEvent.banner_show), _ads.Events);

        AdSdk.HideBanner();
        Assert.False(_own.BannerVisible);
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void A_configuration_that_never_comes_is_reported_once_after_a_hundred_polls()
    {
        // The configuration is never started, so it never becomes ready.
        AdSdk.Init(_ads.AdCanvas, _ => null, false);

        // Polls come 0.2 seconds apart, so 19.8 seconds hold 99 of them, one short of the hundred
        // that raises the error.
        _ads.Host.RunSeconds(19.8);
        Assert.Empty(_ads.Errors);
        // Goes on to 49.8 seconds, far enough for a second report to appear if the error were
        // repeated.
        _ads.Host.RunSeconds(30);
        Assert.Equal([AdSdkError.fetch_remoteconfig_error], _ads.Errors);
    }

    [Fact]
    public void A_rewarded_interstitial_that_cannot_show_answers_false_at_once()
    {
        StartWaterfall();
        var results = new List<bool>();

        AdSdk.ShowRewardInterstitial(results.Add);

        Assert.Equal([false], results);
        // The stored callback must be cleared, or a later event could answer the same caller
        // again.
        Assert.Null(AdSdk.rewardInterstitialCallback);
    }

    [Fact]
    public void Recommended_campaigns_take_turns_and_skip_ids_without_a_campaign()
    {
        AdSdk.findCampaign = (id, portrait) => id == "b" ? null : id + (portrait ? ":portrait" : ":landscape");
        StartWaterfall(("recommend_ads", "exe=1;ids=a/b/c"));

        // An id moves to the back of the list when it is tried, with or without a campaign. From
        // a, b, c the first call returns a and leaves b, c, a; the second passes over b, returns c
        // and leaves a, b, c; the third returns a and leaves b, c, a.
        Assert.Equal(["a:portrait", "c:portrait", "a:portrait"], new[] { AdSdk.GetRecommendCampaign(), AdSdk.GetRecommendCampaign(), AdSdk.GetRecommendCampaign() });
        Assert.Equal(["b", "c", "a"], AdSdk.recommendAds);
    }

    [Fact]
    public void An_orientation_change_can_hide_the_banner_and_request_again_after_its_delay()
    {
        StartWaterfall();
        AdSdk.ShowBanner();

        // The banner is hidden at once, while the new request waits 2 seconds: after 1.5 the count
        // is still the 1 from the start, after 2.5 it is 2.
        AdSdk.SetOrientation(true, hideBanner: true, forceReqAd: true, delay: 2);
        Assert.False(_own.BannerVisible);
        Assert.True(AdSdk.IsLandscape());
        _ads.Host.RunSeconds(1.5);
        Assert.Equal(1, _maxm.Count("OnRequestBanner"));
        _ads.Host.RunSeconds(1);
        Assert.Equal(2, _maxm.Count("OnRequestBanner"));
    }

    /// <summary>
    /// The cases are a plain address, a percent-encoded one that must be decoded before opening,
    /// and one that names the running app and must not open.
    /// </summary>
    [Theory]
    [InlineData("https://store.test/app?id=com.other.game", "https://store.test/app?id=com.other.game")]
    [InlineData("https%3A%2F%2Fstore.test%2Fapp%3Fid%3Dcom.other.game", "https://store.test/app?id=com.other.game")]
    [InlineData("https://store.test/app?id={this app}", null)]
    public void Force_redirect_opens_the_new_app_unless_it_is_this_one(string url, string? opened)
    {
        // Attribute arguments must be constants, so the running app's identifier is filled in
        // here. The address has its own `=` signs, which reading the option must leave intact.
        url = url.Replace("{this app}", Platform.AppIdentifier, StringComparison.Ordinal);
        _ads.Configure(Waterfall(("app_opts", "force_redirect=1;redirect_url=" + url)));
        _ads.Start(_maxm);

        Assert.Equal(opened is null ? [] : [opened], _ads.Links.Opened);
    }
}
