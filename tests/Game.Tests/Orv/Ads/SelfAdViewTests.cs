/*
 * Drives the self-promotion views through the canvas as a player would: the plain and the campaign
 * quit dialog, the interstitial and the gift icon. StartOwn serves two apps, starts AdSdk with
 * "own" as its source and waits until the campaigns are settled; StartQuit prepares
 * AdLogicManager, which chooses the quit dialog. Tests that want the campaign dialog call StartOwn
 * before StartQuit, and the plain window appears when no campaign was loaded. Taps go by node
 * path, so renaming a node in a view breaks the tests here.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>The "own" source, the quit dialogs and the gift icon, over campaigns from a loopback server.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SelfAdViewTests : IDisposable
{
    private readonly SelfAdFixture _f = new();

    public SelfAdViewTests()
    {
        // The templates are registered before any view is opened. The quit counter is static, so
        // it is reset to let the tests compare Requests with exact numbers.
        ViewTemplates.RegisterAll();
        OrvAppQuit.ResetForTests();
    }

    public void Dispose() => _f.Dispose();

    private AdFixture Ads => _f.Ads;

    /// <summary>The orchestrator with "own" as its one source, its campaigns read from the loopback host.</summary>
    private SelfAdWrapper StartOwn(string recommend = "")
    {
        // The files have to be served before Ads.Start, since starting the source makes it read
        // its campaign file.
        _f.ServeTwoApps();
        var own = new SelfAdWrapper();
        Ads.Configure(
            ("ad_provider", "own=1"),
            ("ad_opts", "banner_on=1;full_on=1;rewardedvideo_on=1"),
            ("full_opts", "own_f=1"),
            ("full_opts_extra", "times=1;full_mode=0"),
            ("recommend_ads", recommend.Length > 0 ? "exe=1;ids=" + recommend : "exe=0;ids="),
            ("own_opts", "conf=" + _f.Conf + ";icon_url=" + _f.IconBase + ";pic_url=" + _f.PicBase));
        Ads.Start(own);
        // The campaigns arrive over HTTP, so a caller that looked for them without this wait could
        // find none.
        _f.Pump(() => SelfAd.Instance.IsSettled);
        return own;
    }

    private void StartQuit() => AdLogicManager.Instance.InitWithCmpCheck(Ads.AdCanvas, null, false, false, false);

    [Fact]
    public void Without_a_campaign_the_back_key_opens_the_plain_quit_window_and_exit_ends_the_game_after_saving()
    {
        StartQuit();
        // Written without an explicit save. Reading it below through a second store opened on the
        // same path shows that exiting put it on disk.
        PlayerPrefs.SetString("quit-probe", "kept");

        AdLogicManager.Instance.ShowQuit();
        Assert.True(AdLogicManager.Instance.IsQuitDialogActive());
        Assert.NotNull(Ads.Host.Find("AdCanvas/OrvQuitWindow"));
        // While it is open, another back key does not stack a second one.
        AdLogicManager.Instance.ShowQuit();
        Assert.Single(Ads.AdCanvas.GetComponentsInChildren<OrvQuitWindow>());

        Assert.True(Ads.Host.Tap("AdCanvas/OrvQuitWindow/Card/Exit"));

        Assert.Equal(1, OrvAppQuit.Requests);
        Assert.True(Ads.Host.Loop.QuitRequested);
        Assert.False(AdLogicManager.Instance.IsQuitDialogActive());
        using PreferencesStore reopened = PreferencesStore.Open(Ads.Game.StorePath);
        Assert.Equal("kept", reopened.GetString("quit-probe"));
    }

    [Fact]
    public void Keep_playing_closes_the_plain_quit_window_and_the_game_goes_on()
    {
        StartQuit();
        AdLogicManager.Instance.ShowQuit();

        Assert.True(Ads.Host.Tap("AdCanvas/OrvQuitWindow/Card/Cancel"));

        Assert.False(AdLogicManager.Instance.IsQuitDialogActive());
        Assert.Equal(0, OrvAppQuit.Requests);
        Assert.False(Ads.Host.Loop.QuitRequested);
    }

    [Theory]
    [InlineData("More", false)]
    [InlineData("Close", false)]
    [InlineData("Exit", true)]
    public void With_a_campaign_the_quit_dialog_shows_its_picture_and_more_closes_like_cancel(string button, bool quits)
    {
        // The campaigns must be there before ShowQuit, which decides between the campaign dialog
        // and the plain window.
        StartOwn();
        StartQuit();

        AdLogicManager.Instance.ShowQuit();

        SelfAdQuitDialog dialog = Assert.Single(Ads.AdCanvas.GetComponentsInChildren<SelfAdQuitDialog>());
        Assert.NotNull(dialog.adUnit);
        Assert.True(dialog.uiChild!.ActiveSelf);
        Assert.NotNull(dialog.uiAdImage!.Picture);
        Assert.Null(Ads.Host.Find("AdCanvas/OrvQuitWindow"));

        Assert.True(Ads.Host.Tap("AdCanvas/OrvAdQuit/Box/Child/Card/" + button));

        Assert.False(AdLogicManager.Instance.IsQuitDialogActive());
        Assert.Equal(quits ? 1 : 0, OrvAppQuit.Requests);
        // More only closes the dialog: it opens no link and requests no quit. The link belongs to
        // a tap on the picture.
        Assert.Empty(Ads.Links.Opened);
    }

    [Fact]
    public void A_tap_on_the_quit_dialogs_picture_opens_the_campaign_and_reports_it()
    {
        StartOwn();
        StartQuit();
        AdLogicManager.Instance.ShowQuit();
        // Taken before the tap, because the tap closes the dialog and the campaign could no longer
        // be read from it.
        SelfAdCampaign campaign = Ads.AdCanvas.GetComponentInChildren<SelfAdQuitDialog>()!.adUnit!;

        Assert.True(Ads.Host.Tap("AdCanvas/OrvAdQuit/Box/Child/Card/Picture"));

        Assert.Equal([campaign.url], Ads.Links.Opened);
        Assert.Contains(Ads.Game.Lines, l => l.Text.Contains("OnEvent eventName : AD_RECOMMEND_QUIT", StringComparison.Ordinal));
        Assert.False(AdLogicManager.Instance.IsQuitDialogActive());
    }

    [Fact]
    public void The_own_interstitial_leaves_the_banner_strip_free_and_closing_it_raises_closed_once()
    {
        SelfAdWrapper own = StartOwn();
        Assert.True(own.IsInterstitalLoaded());
        // The configuration sets banner_on=1, yet this source reports no banner.
        Assert.False(own.IsBannerLoaded());
        int closes = 0;
        Assert.True(AdSdk.ShowInterstitial(null, () => closes++));
        Ads.Host.RunFrames(2);

        SelfAdInterstitial view = Assert.Single(Ads.AdCanvas.GetComponentsInChildren<SelfAdInterstitial>());
        Rect box = view.boxRectTrans!.ScreenBounds;
        Rect screen = Ads.AdCanvas.ScreenBounds;
        // The box stops 100 units short of the screen's YMax edge, where the banner strip is, and
        // reaches the opposite edge. The last argument compares to one decimal place, which
        // absorbs rounding in the layout.
        Assert.Equal(screen.YMax - 100, box.YMax, 1);
        Assert.Equal(screen.YMin, box.YMin, 1);
        Assert.True(view.uiAdImage!.Node.ActiveSelf);

        Assert.True(Ads.Host.Tap("AdCanvas/OrvAdsWindow/Box/Close"));
        Ads.Host.RunFrames(2);

        // Exactly one closed event may occur among all the events of the source, and the callback
        // given to ShowInterstitial must run once too.
        Assert.Single(Ads.EventsOf("own"), AdEvent.interstitial_closed);
        Assert.Equal(1, closes);
        Assert.Empty(Ads.AdCanvas.GetComponentsInChildren<SelfAdInterstitial>());
        // A closed view is gone; the next show makes a new one.
        AdSdk.ShowInterstitial(null, null);
        Ads.Host.RunFrames(2);
        Assert.Single(Ads.AdCanvas.GetComponentsInChildren<SelfAdInterstitial>());
    }

    [Theory]
    [InlineData("com.tamberlo.bubblereef/com.tamberlo.wordgarden", new[] { "com.tamberlo.bubblereef", "com.tamberlo.wordgarden", "com.tamberlo.bubblereef" })]
    [InlineData("com.tamberlo.wordgarden", new[] { "com.tamberlo.wordgarden", "com.tamberlo.wordgarden", "com.tamberlo.wordgarden" })]
    public void The_gift_icon_shows_the_next_recommended_campaign_after_each_tap(string ids, string[] expected)
    {
        StartOwn(ids);
        var host = new Node("Gift");
        host.SetParent(Ads.Host.Root);
        var giftGo = UiKit.Box(host, "Icon", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(100, 100));
        // The component sits on the parent and shows or hides the child, so hiding the gift does
        // not deactivate the component itself. Its references are set before ShowAdIcon uses them.
        var icon = host.AddComponent<UIGiftIcon>();
        icon.uiGiftGo = giftGo;
        icon.uiGift = giftGo.AddComponent<Image>();
        icon.uiGiftBtn = giftGo.AddComponent<Button>();

        var seen = new List<string>();
        icon.ShowAdIcon();
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(giftGo.ActiveSelf);
            // Read before the tap, since the tap moves the icon on to the next campaign.
            seen.Add(icon.currentCampaign!.id);
            icon.OnAdIconClick();
            Ads.Host.RunFrames(2);
            // The tap may have opened the campaign's interstitial. It is closed and given two
            // frames to go away, so the next round does not start with a view left over.
            Ads.AdCanvas.GetComponentInChildren<SelfAdInterstitial>()?.Close(false);
            Ads.Host.RunFrames(2);
        }

        // Recommended ids are separated by a slash and used in turn, starting over at the end; a
        // single id simply repeats.
        Assert.Equal(expected, seen);
        Assert.Contains(Ads.Game.Lines, l => l.Text.Contains("OnEvent eventName : AD_RECOMMEND_ICON", StringComparison.Ordinal));
        // With oneTime set, a tap hides the icon instead of offering another campaign.
        icon.oneTime = true;
        icon.OnAdIconClick();
        Assert.False(giftGo.ActiveSelf);
    }

    [Fact]
    public void With_no_campaign_the_gift_icon_stays_hidden()
    {
        // An empty but valid campaign file, so reading it settles normally and the recommended id
        // com.x.one has no campaign to match.
        _f.Server.Serve("/conf/normal.conf", SelfAdFixture.Campaigns([]));
        var own = new SelfAdWrapper();
        Ads.Configure(("ad_provider", "own=1"), ("recommend_ads", "exe=1;ids=com.x.one"), ("own_opts", "conf=" + _f.Conf));
        Ads.Start(own);
        _f.Pump(() => SelfAd.Instance.IsSettled);
        var giftGo = new Node("Icon");
        giftGo.SetParent(Ads.Host.Root);
        var icon = giftGo.AddComponent<UIGiftIcon>();
        icon.uiGiftGo = giftGo;
        icon.uiGiftBtn = giftGo.AddComponent<Button>();

        icon.ShowAdIcon();

        Assert.False(giftGo.ActiveSelf);
        Assert.False(own.IsInterstitalLoaded());
    }
}
