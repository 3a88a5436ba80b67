/*
 * Tests the behaviour that ad adapters inherit from AdBase: reading priorities and ids, refusing
 * requests, counting failed loads and answering shows. Most tests configure the options first,
 * then create a TestAdNetwork whose callback appends its events to a list. The retry test instead
 * starts the orchestrator through AdFixture, because retries need the frame loop and its clock.
 */
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdBaseTests : IDisposable
{
    private readonly AdFixture _ads = new();
    private readonly List<AdEvent> _raised = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Call Configure before this, because Init reads the adapter's priorities and ids from the
    /// current configuration. The name selects the option keys, so "maxm" reads maxm_f and ignores
    /// own_f. The callback collects events directly in _raised, without the orchestrator's queue.
    /// </summary>
    private TestAdNetwork MakeAdapter(string name = "maxm")
    {
        var ad = new TestAdNetwork(name) { AutoFill = false };
        ad.Init(null, (_, e) => _raised.Add(e));
        return ad;
    }

    [Fact]
    public void Priorities_come_from_the_format_sections_under_the_adapter_name()
    {
        _ads.Configure(("ad_opts", "banner_on=1;full_on=1"), ("full_opts", "maxm_f=3;own_f=1"), ("video_opts", "own_v=2"));
        TestAdNetwork ad = MakeAdapter();

        Assert.Equal((0, 3, 0, 0, 0), (ad.priorityBanner, ad.priorityInterstitial, ad.priorityVideo, ad.priorityRectangle, ad.priorityRVInti));
        // The banner format is switched on, but no banner section gives maxm a priority, so it
        // stays 0 and the request is dropped before it reaches the network hook or raises an
        // event.
        ad.RequestBanner();
        Assert.Empty(_raised);
        ad.RequestInterstitial();
        Assert.Equal([AdEvent.interstitial_request], _raised);
        Assert.Equal(["OnInit", "OnRequestInterstitial"], ad.Calls);
    }

    /// <summary>
    /// A switch counts as on just for the value 1. In the last row banner_on=2 and rvfull_on=true
    /// both leave their formats off, although the adapter has priority 1 in these four formats.
    /// </summary>
    [Theory]
    [InlineData("banner_on=1;full_on=1;rewardedvideo_on=1;rvfull_on=1", true, true, true, true)]
    [InlineData("banner_on=0;full_on=1", false, true, false, false)]
    [InlineData("banner_on=2;rewardedvideo_on=1;rvfull_on=true", false, false, true, false)]
    public void A_request_needs_its_format_switched_on_and_a_priority(string adOpts, bool banner, bool inti, bool video, bool rvInti)
    {
        _ads.Configure(("ad_opts", adOpts), ("banner_opts", "maxm_b=1"), ("full_opts", "maxm_f=1"), ("video_opts", "maxm_v=1"), ("rfull_opts", "maxm_rf=1"));
        TestAdNetwork ad = MakeAdapter();

        ad.RequestBanner();
        ad.RequestInterstitial();
        ad.RequestVideo();
        ad.RequestRVInti();

        Assert.Equal(
            new[] { (AdEvent.banner_request, banner), (AdEvent.interstitial_request, inti), (AdEvent.rewardvideo_request, video), (AdEvent.rvinterstitial_request, rvInti) }
                .Where(x => x.Item2).Select(x => x.Item1),
            _raised);
    }

    [Fact]
    public void SetActive_false_silences_an_adapter_and_true_reads_its_priorities_again()
    {
        _ads.Configure(("ad_opts", "full_on=1"), ("full_opts", "maxm_f=3"));
        TestAdNetwork ad = MakeAdapter();

        // Deactivation sets the five priorities to 0, as the log line checked at the end shows,
        // and a request with priority 0 raises nothing.
        ad.SetActive(false);
        ad.RequestInterstitial();
        Assert.Empty(_raised);

        // The priority comes back from the configuration, not from a remembered value, so the
        // adapter returns with 3.
        ad.SetActive(true);
        ad.RequestInterstitial();
        Assert.Equal(3, ad.priorityInterstitial);
        Assert.Equal([AdEvent.interstitial_request], _raised);
        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("[Orv.AdBase] maxm Priority priorityBanner:0, priorityInterstitial:0, priorityVideo:0, priorityRectangle:0, priorityRVInti:0", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_ids_are_logged_and_leave_every_id_empty()
    {
        // There is no maxm_ids section here, so Init logs the failure and leaves empty strings
        // rather than null.
        _ads.Configure(("ad_opts", "full_on=1"));
        TestAdNetwork ad = MakeAdapter();

        Assert.Equal(("", "", "", "", "", ""), (ad.idBanner, ad.idInterstitail, ad.idVideo, ad.idRectangle, ad.idRVInti, ad.appKey));
        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("[Orv.AdBase] maxm GetAdIds get ad ids failed.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Retry_times_N_gives_N_retries_of_a_failing_load(int retryTimes, int retries)
    {
        _ads.Configure(("ad_provider", "maxm=1"), ("ad_opts", "full_on=1;rewardedvideo_on=1;retry_interval=5;retry_times=" + retryTimes), ("full_opts", "maxm_f=1"), ("video_opts", "maxm_v=1"));
        var ad = new TestAdNetwork("maxm") { FailLoads = true };
        _ads.Start(ad);
        Assert.Equal((1, 1), (ad.Count("OnRequestInterstitial"), ad.Count("OnRequestVideo")));

        // The run lasts two intervals longer than the permitted retries need, so one retry too
        // many would show. For N = 2 it is 5.2 * 4 = 20.8 seconds, while two retries at 5 second
        // intervals need about 10.
        _ads.Host.RunSeconds(5.2 * (retries + 2));

        Assert.Equal((1 + retries, 1 + retries), (ad.Count("OnRequestInterstitial"), ad.Count("OnRequestVideo")));
        // The first request fails too, so N retries give N + 1 failure events.
        Assert.Equal(1 + retries, _ads.EventsOf("maxm").Count(e => e == AdEvent.interstitial_failed));
    }

    [Fact]
    public void A_successful_load_resets_the_failure_count()
    {
        _ads.Configure(("ad_opts", "full_on=1;retry_times=1"), ("full_opts", "maxm_f=1"));
        TestAdNetwork ad = MakeAdapter();

        // With retry_times=1 the first failure in a row still permits a retry and the second does
        // not.
        ad.OnIntiLoadFailed("no fill");
        Assert.True(ad.CanRetryIntiReq());
        ad.OnIntiLoadFailed("no fill");
        Assert.False(ad.CanRetryIntiReq());

        // This successful load clears the count, so the failure after it is again the first in a
        // row.
        ad.LoadInterstitial();
        ad.OnIntiLoadFailed("no fill");
        Assert.True(ad.CanRetryIntiReq());
    }

    [Fact]
    public void A_source_without_a_format_answers_a_show_with_its_show_failed_event()
    {
        // The plain base class implements no format. It must still report an outcome, or code
        // waiting for the show to end would hear nothing.
        var ad = new AdBase();
        ad.Init(null, (_, e) => _raised.Add(e));

        ad.ShowInterstitial();
        ad.ShowRewardedVideo();
        ad.ShowRewardedInterstitial();

        Assert.Equal([AdEvent.interstitial_show_failed, AdEvent.rewardvideo_show_failed, AdEvent.rvinterstitial_show_failed], _raised);
    }
}
