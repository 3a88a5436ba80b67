/*
 * Runs the mediation adapter AdMaxM against a simulated house ad network, from loading through
 * showing, tapping and closing ads. Inventory describes the ad units, Start wires network,
 * adapter, configuration and orchestrator together, and Run advances the clock. The network raises
 * callbacks on its own thread; they pass through the adapter into the AdSdk queue and reach
 * listeners on a later frame. Run therefore waits for pending callbacks around each frame, which
 * keeps the timings repeatable. Tests must call Start before they use Net or MaxM.
 */
using global::Orv;
using global::Orv.HouseAds;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>The mediation adapter over the house ad network, on the manual clock, with the network's callback thread.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdMaxMTests : IDisposable
{
    /// <summary>
    /// A distinctive text that the tests search for in the log, where it must not appear.
    /// </summary>
    private const string Key = "KEY-7f3a9c";
    private readonly AdFixture _ads = new();
    /// <summary>
    /// Stays null until Start. The packaged inventory and bidding add-on tests never call it, so
    /// Dispose must accept null.
    /// </summary>
    private HouseAdNetwork? _net;
    private AdMaxM? _maxm;

    public void Dispose()
    {
        // The network goes first, because it works on the fixture's ad canvas and has a callback
        // thread that could still report to the orchestrator.
        _net?.Dispose();
        _ads.Dispose();
    }

    private HouseAdNetwork Net => _net!;

    private AdMaxM MaxM => _maxm!;

    /// <summary>
    /// Builds one unit per tested format: b for banners, f for interstitials and v for rewarded
    /// videos. Equal minimum and maximum latency makes each load answer after exactly 0.5 seconds,
    /// so tests can reason in fixed times. A fill of 1 makes loads succeed and 0 makes them fail.
    /// </summary>
    private static HouseAdInventory Inventory(double fill = 1, bool rewardAfterHide = false, string url = "https://games.tamberlo.example/reef")
    {
        var inventory = new HouseAdInventory();
        // A picture of 2 by 2 pixels with four bytes each needs 16 bytes. Two pictures give a
        // creative more than one frame.
        var pictures = new[] { Picture.FromRgba("frame0", 2, 2, new byte[16]), Picture.FromRgba("frame1", 2, 2, new byte[16]) };
        foreach (HouseAdFormat format in Enum.GetValues<HouseAdFormat>())
            inventory.Add(new HouseAdCreative("reef-" + format, format, pictures, url, "Bubble Reef"));
        inventory.SetUnit("b", new HouseAdUnitConfig { Format = HouseAdFormat.Banner, Fill = fill, LatencyMin = 0.5, LatencyMax = 0.5, Ecpm = 0.4 });
        inventory.SetUnit("f", new HouseAdUnitConfig { Format = HouseAdFormat.Interstitial, Fill = fill, LatencyMin = 0.5, LatencyMax = 0.5, Ecpm = 6, CloseAfter = 3 });
        inventory.SetUnit("v", new HouseAdUnitConfig { Format = HouseAdFormat.Rewarded, Fill = fill, LatencyMin = 0.5, LatencyMax = 0.5, Ecpm = 12, Duration = 15, RewardAfterHide = rewardAfterHide });
        return inventory;
    }

    /// <summary>
    /// The order matters: the adapter needs the network, and the configuration must be read before
    /// the orchestrator starts and initialises the adapter. Retries are off unless a test passes
    /// its own options, so a failed load is not repeated unnoticed.
    /// </summary>
    private void Start(HouseAdInventory inventory, string adOpts = "retry_times=0;retry_interval=5", bool gdpr = false)
    {
        _net = new HouseAdNetwork(_ads.AdCanvas, inventory, seed: 7);
        _maxm = new AdMaxM(_net);
        // The ids tie the adapter's formats to the units of the inventory, so maxm_f=f makes
        // interstitial requests use unit f.
        _ads.Configure(
            ("adm_provider", "maxm=1"),
            ("ad_opts", "banner_on=1;full_on=1;rewardedvideo_on=1;mediation=1;" + adOpts),
            ("banner_opts", "maxm_b=1"),
            ("full_opts", "maxm_f=1"),
            ("video_opts", "maxm_v=1"),
            ("full_opts_extra", "times=1;full_mode=0"),
            ("max_gdpr", gdpr ? "1" : "0"),
            ("maxm_ids", "maxm_b=b;maxm_f=f;maxm_v=v;app_key=" + Key));
        _ads.Start(_maxm);
        // One second is longer than the load latency of 0.5, so the first requests have been
        // answered when a test begins.
        Run(1);
    }

    /// <summary>Game time passes while every callback the network raised meanwhile reaches the orchestrator.</summary>
    private void Run(double seconds)
    {
        // Time is counted in frames of 1/60 second and rounded up, with at least one frame. Run(1)
        // plays 60 frames plus the two at the end, so it lasts slightly over a second.
        int frames = Math.Max(1, (int)Math.Ceiling(seconds * 60));
        for (int i = 0; i < frames; i++)
        {
            // Waiting before the frame puts callbacks of the previous frame in the queue in time
            // for this one, whatever the speed of the callback thread.
            Assert.True(Net.WaitForCallbacks());
            _ads.Host.RunFrames(1);
        }
        Assert.True(Net.WaitForCallbacks());
        // Two more frames deliver what the last frame raised, including an event that a listener
        // queues while the first of them runs.
        _ads.Host.RunFrames(2);
    }

    private bool Tap(string path) => _ads.Host.Tap("AdCanvas/" + path);

    /// <summary>
    /// Builds a new list on each read, so a test that compares positions takes one copy first.
    /// </summary>
    private List<AdEvent> Events => _ads.EventsOf("maxm").ToList();

    [Fact]
    public void Starting_reads_the_ids_makes_the_first_requests_and_never_logs_the_key()
    {
        Start(Inventory());

        Assert.True(Net.IsInitialized);
        Assert.True(Net.HasSdkKey);
        Assert.True(MaxM.IsBannerLoaded());
        Assert.True(MaxM.IsInterstitalLoaded());
        Assert.True(MaxM.IsVideoLoaded());
        Assert.True(AdSdk.IsVideoReady());
        Assert.Equal(AdEvent.mediation_inited, Events[0]);
        // The line that mentions the key must exist; otherwise the next check would pass merely
        // because nothing was logged about it.
        Assert.Contains(_ads.Game.Lines, l => l.Text.Contains("Init MaxSdk appKey:", StringComparison.Ordinal));
        Assert.DoesNotContain(_ads.Game.Lines, l => l.Text.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The network may grant the reward before or after it reports the ad as hidden. The player has
    /// to be paid once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_played_to_its_end_pays_once_before_it_closes(bool rewardAfterHide)
    {
        Start(Inventory(rewardAfterHide: rewardAfterHide));
        var order = new List<string>();
        // These handlers listen to the network itself, so they record its raw order, while the
        // event list below shows the order the adapter passes on.
        Net.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => order.Add("reward");
        Net.Rewarded.OnAdHiddenEvent += (_, _) => order.Add("hidden");
        var results = new List<bool>();
        AdSdk.ShowRewardedVideo(results.Add);
        Run(0.2);
        Assert.NotNull(_ads.Host.Find("AdCanvas/HouseRewarded"));
        Assert.True(_ads.Host.Loop.ApplicationPaused);

        // Together with the 0.2 seconds before, this passes the unit's duration of 15 seconds, so
        // closing needs no confirmation.
        Run(15);
        Assert.StartsWith("Reward earned", _ads.Host.TextOf("AdCanvas/HouseRewarded/Countdown"));
        Assert.True(Tap("HouseRewarded/Close"));
        Run(0.2);

        Assert.Equal(rewardAfterHide ? ["hidden", "reward"] : ["reward", "hidden"], order);
        Assert.Equal([true], results);
        List<AdEvent> events = Events;
        int finished = events.IndexOf(AdEvent.rewardvideo_finished);
        // Finished must come before closed even when the network hides the ad first, so that the
        // result is known to be a reward when the show ends.
        Assert.True(finished >= 0 && finished < events.IndexOf(AdEvent.rewardvideo_closed));
        Assert.Single(events, AdEvent.rewardvideo_finished);
        Assert.Null(_ads.Host.Find("AdCanvas/HouseRewarded"));
        Assert.False(_ads.Host.Loop.ApplicationPaused);
        // The next video is loaded after the close.
        Run(1);
        // One load belongs to the start and the other follows the close, after its latency of 0.5
        // seconds.
        Assert.Equal(2, Events.Count(e => e == AdEvent.rewardvideo_loaded));
    }

    [Fact]
    public void A_rewarded_video_closed_early_asks_first_and_pays_nothing()
    {
        Start(Inventory());
        var results = new List<bool>();
        AdSdk.ShowRewardedVideo(results.Add);
        // Slightly more than 5 of 15 seconds have passed, and the remaining 9.97 or so is shown
        // rounded up as 10.
        Run(5);
        Assert.Equal("Reward in 10 s", _ads.Host.TextOf("AdCanvas/HouseRewarded/Countdown"));

        // Before the reward is earned this tap just opens the confirmation card. The ad stays on
        // screen until CloseAd is tapped there.
        Assert.True(Tap("HouseRewarded/Close"));
        Run(3);
        // The countdown waits while the player decides; "keep watching" goes on where it stopped.
        Assert.Equal("Reward in 10 s", _ads.Host.TextOf("AdCanvas/HouseRewarded/Countdown"));
        Assert.True(Tap("HouseRewarded/Confirm/Card/Resume"));
        Run(1);
        Assert.Equal("Reward in 9 s", _ads.Host.TextOf("AdCanvas/HouseRewarded/Countdown"));
        Assert.True(Tap("HouseRewarded/Close"));
        Assert.True(Tap("HouseRewarded/Confirm/Card/CloseAd"));
        Run(0.2);

        // The callback still fires exactly once, with false, so the caller learns that the show is
        // over.
        Assert.Equal([false], results);
        Assert.DoesNotContain(AdEvent.rewardvideo_finished, Events);
        Assert.Single(Events, AdEvent.rewardvideo_closed);
    }

    [Fact]
    public void A_banner_loaded_while_banners_are_not_wanted_stays_hidden_until_asked_for()
    {
        Start(Inventory());

        // Loading and showing are separate: the banner is fetched at the start but appears just
        // after ShowBanner.
        Assert.Contains(AdEvent.banner_loaded, Events);
        Assert.False(Net.IsBannerVisible("b"));

        AdSdk.ShowBanner();
        Assert.True(Net.IsBannerVisible("b"));
        Rect banner = Net.BannerView("b")!.ScreenBounds;
        Rect canvas = _ads.AdCanvas.ScreenBounds;
        // The banner must touch the YMax edge of the canvas and be 100 units high.
        Assert.Equal(canvas.YMax, banner.YMax, 1);
        Assert.Equal(100, banner.Height, 1);

        AdSdk.HideBanner();
        Assert.False(Net.IsBannerVisible("b"));
    }

    [Fact]
    public void A_failed_interstitial_is_retried_once_after_the_interval_with_one_retry()
    {
        // A fill of 0 makes each load fail after its latency, and the options permit one retry
        // after 5 seconds.
        Start(Inventory(fill: 0), "retry_times=1;retry_interval=5");
        int Requests() => Events.Count(e => e == AdEvent.interstitial_request);

        Assert.Equal(1, Requests());
        Assert.Single(Events, AdEvent.interstitial_failed);
        // Start has used about 1 second, so this ends near 4.6 seconds, before the retry is due.
        // The next second passes that point, and the one after it covers the latency of the second
        // load.
        Run(3.5);
        Assert.Equal(1, Requests());
        Run(1);
        Assert.Equal(2, Requests());
        Run(1);
        Assert.Equal(2, Events.Count(e => e == AdEvent.interstitial_failed));
        // Thirty seconds would hold several more intervals, so an unlimited retry would show here.
        Run(30);
        Assert.Equal(2, Requests());
        // Banners are never retried.
        Assert.Single(Events, AdEvent.banner_request);
    }

    /// <summary>
    /// Both conditions are needed. An unknown state counts like one where consent does not apply,
    /// so the dialog stays away even if the configuration asks for it.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, true, true)]
    [InlineData(ConsentDialogState.Applies, false, false)]
    [InlineData(ConsentDialogState.DoesNotApply, true, false)]
    [InlineData(ConsentDialogState.Unknown, true, false)]
    public void The_consent_dialog_shows_only_where_consent_applies_and_the_configuration_asks(ConsentDialogState state, bool maxGdpr, bool shown)
    {
        HouseAdInventory inventory = Inventory();
        // The state has to be set before Start, which initialises the network and so decides about
        // the dialog.
        inventory.ConsentState = state;
        Start(inventory, gdpr: maxGdpr);

        Assert.Equal(shown ? 1 : 0, Net.ConsentDialogShows);
        Assert.Equal(shown, _ads.Host.Find("AdCanvas/HouseConsent") is not null);
        Assert.Equal(shown, _ads.Game.Lines.Any(l => l.Text.Contains("OnEvent eventName : Set_Max_GDPR", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_wait_and_its_revenue_reaches_the_bus_on_the_main_thread()
    {
        Start(Inventory());
        var paid = new List<(string Unit, AdInfo Info, int Thread)>();
        // The revenue message is caught on the bus rather than at the network, because the thread
        // change between the two is under test.
        Messenger.AddListener<string, object?>(AdMaxM.Msg_AdAdMax_OnPaidEvent, (unit, info) => paid.Add((unit, (AdInfo)info!, Environment.CurrentManagedThreadId)));
        // Taken before the show, since the network lowers the music while the ad is open and must
        // restore this value afterwards.
        float music = GameEngine.Audio.MusicVolume;

        Assert.True(AdSdk.ShowInterstitial(null, null));
        Run(1);
        Assert.NotNull(_ads.Host.Find("AdCanvas/HouseInterstitial"));
        Assert.Equal(music * HouseAdNetwork.DuckedMusic, GameEngine.Audio.MusicVolume, 3);
        Assert.False(_ads.Host.Find("AdCanvas/HouseInterstitial/Close")!.ActiveSelf);
        // About 1 of the 3 seconds in CloseAfter has passed, and the remaining 1.97 or so is shown
        // rounded up as 2.
        Assert.Equal("2", _ads.Host.TextOf("AdCanvas/HouseInterstitial/Countdown"));

        // This brings the total to about 3.3 seconds, past the wait of 3, so the close button can
        // now be tapped.
        Run(2.2);
        Assert.True(Tap("HouseInterstitial/Close"));
        Run(1);

        Assert.Null(_ads.Host.Find("AdCanvas/HouseInterstitial"));
        Assert.Equal(music, GameEngine.Audio.MusicVolume, 3);
        (string unit, AdInfo info, int thread) = Assert.Single(paid);
        Assert.Equal("f", unit);
        // Ecpm is a price per thousand shows, so a single show at 6 earns 6 / 1000 = 0.006.
        Assert.Equal(("house", "INTER", 0.006), (info.NetworkName, info.AdFormat, info.Revenue));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        List<AdEvent> events = Events;
        Assert.True(events.IndexOf(AdEvent.interstitial_opened) < events.IndexOf(AdEvent.interstitial_closed));
        // The second load is the replacement requested after the close.
        Assert.Equal(2, events.Count(e => e == AdEvent.interstitial_loaded));
    }

    /// <summary>
    /// The web address is opened, while the script and local file addresses are refused. The click
    /// event is reported in all three rows, so counting clicks does not depend on the link.
    /// </summary>
    [Theory]
    [InlineData("https://games.tamberlo.example/reef", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void A_click_on_an_ad_opens_only_a_web_or_store_link(string url, bool opened)
    {
        Start(Inventory(url: url));
        AdSdk.ShowInterstitial(null, null);
        Run(0.2);

        // The tap succeeds even for a refused address, because the refusal comes later, when the
        // link would be opened.
        Assert.True(Tap("HouseInterstitial/Creative"));
        Run(0.2);

        Assert.Equal(opened ? [url] : [], _ads.Links.Opened);
        Assert.Contains(AdEvent.interstitial_click, Events);
    }

    [Fact]
    public void The_packaged_inventory_has_every_format_and_a_rewarded_card_of_at_least_15_seconds()
    {
        // Reads the inventory shipped with the game, so this test guards its content: an edit that
        // removes a format or shortens the rewarded unit fails here.
        HouseAdInventory packaged = HouseAdInventory.FromResources();

        foreach (HouseAdFormat format in Enum.GetValues<HouseAdFormat>())
            Assert.NotEmpty(packaged.CreativesOf(format));
        Assert.All(packaged.CreativesOf(HouseAdFormat.Rewarded), c => Assert.True(c.Pictures.Count >= 2));
        Assert.True(packaged.UnitConfig("house-rewarded", HouseAdFormat.Rewarded).Duration >= 15);
        Assert.Equal(0.9, packaged.UnitConfig("house-interstitial", HouseAdFormat.Interstitial).Fill);
        // VetLink returns null for an address it refuses, so a packaged creative whose link could
        // not be opened is found here.
        Assert.All(packaged.Creatives, c => Assert.NotNull(Platform.VetLink(c.Url, out _)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void The_bidding_add_on_reads_its_section_on_a_phone_and_never_starts(RuntimePlatform platform, bool reads)
    {
        // The section must be configured and the platform set before the add-on is created,
        // because its constructor reads both. The fixture restores the platform afterwards.
        _ads.Configure(("aps_id", "on=1;fv_on=1;app_key=" + Key + ";aps_b=bb;aps_f=ff;aps_fv=fv;aps_v=vv"));
        _ads.Host.RunFrames(2);
        Platform.Current = platform;

        var aps = new AdAPSM();

        // On the desktop the section is not read, so the switches stay 0 and the ids empty
        // although the values are configured.
        Assert.Equal(reads ? (1, 1, "bb", "ff", "fv", "vv") : (0, 0, "", "", "", ""), (aps.on, aps.fv_on, aps.aps_b, aps.aps_f, aps.aps_fv, aps.aps_v));
        Assert.False(aps.IsInited());
        Assert.DoesNotContain(_ads.Game.Lines, l => l.Text.Contains(Key, StringComparison.Ordinal));
        // The logged line confirms that the section was read on the phone, which gives the check
        // for the key above something to examine.
        Assert.Equal(reads, _ads.Game.Lines.Any(l => l.Text.Contains("[Orv.AdBase] aps on:1", StringComparison.Ordinal)));
    }
}
