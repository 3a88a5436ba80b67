/*
 * Exercises self-promotion from end to end over real HTTP: a campaign file is downloaded and
 * parsed, its icons and pictures go into a cache folder, and the campaigns are then handed out in
 * turn. SelfAdFixture owns the game and a loopback server; a test first serves its content, then
 * calls Read, and afterwards checks campaigns, request counts, cache files and log lines. Frames
 * must be pumped for downloads to move on, so results are looked at only after Read or Pump has
 * returned. The downloader and the campaign list are shared instances, which is why the fixture
 * redirects the cache folder before anything is requested.
 */
using System.Diagnostics;
using System.Text;
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>A fresh game whose campaign host is a loopback web server; the picture cache lives in the game's folder.</summary>
internal sealed class SelfAdFixture : IDisposable
{
    public SelfAdFixture()
    {
        Ads = new AdFixture();
        Server = new LoopbackServer();
        CacheFolder = Path.Combine(Ads.Game.Folder, "cache", AssetDownloader.CacheFolderName);
        // The downloader is a shared instance, so its folder is pointed into this game's own
        // folder before the first request.
        AssetDownloader.Instance.CacheFolder = CacheFolder;
    }

    public AdFixture Ads { get; }

    public LoopbackServer Server { get; }

    public string CacheFolder { get; }

    public string Conf => Server.BaseUrl + "/conf/normal.conf";

    public string IconBase => Server.BaseUrl + "/icon/";

    public string PicBase => Server.BaseUrl + "/pic/";

    /// <summary>
    /// Builds the JSON by plain concatenation without escaping. A backslash sequence in an argument
    /// therefore reaches the parser as a JSON escape, which the control-character and Windows-path
    /// rows below rely on; a quote in an argument would break the document.
    /// </summary>
    public static string App(string id, string url = "https://games.tamberlo.example/x", params string[] pictures) =>
        "{\"portrait_pic\":[" + string.Join(",", pictures.Select(p => "\"" + p + "\"")) + "],\"url\":\"" + url + "\",\"priority\":1,\"id\":\"" + id +
        "\",\"title\":\"T\",\"desc\":\"D\",\"reward\":0}";

    /// <summary>
    /// An icon entry is one comma-separated string whose first field is the file name and whose
    /// third is the bundle id it belongs to, as in "reef.png,1,com.tamberlo.bubblereef". With no
    /// apps given the result is still valid JSON with empty lists.
    /// </summary>
    public static string Campaigns(string[] icons, params string[] apps) =>
        "{\"icon\":[" + string.Join(",", icons.Select(i => "\"" + i + "\"")) + "],\"app\":[" + string.Join(",", apps) + "]}";

    /// <summary>The usual host: two apps with a picture and an icon each, and an icon of the running app itself.</summary>
    public void ServeTwoApps()
    {
        // The garden picture is listed as "garden_pic.png,2" but served as garden_pic.png: only
        // the part before the comma is the file name.
        Server.Serve("/conf/normal.conf", Campaigns(
            ["reef.png,1,com.tamberlo.bubblereef", "garden.png,1,com.tamberlo.wordgarden", "self.png,1," + Platform.AppIdentifier],
            App("com.tamberlo.bubblereef", "https://games.tamberlo.example/reef", "reef_pic.png"),
            App("com.tamberlo.wordgarden", "https://games.tamberlo.example/garden", "garden_pic.png,2")));
        foreach (string f in new[] { "/icon/reef.png", "/icon/garden.png", "/icon/self.png" })
            Server.Serve(f, TestPng.Make(8, 8, 90));
        Server.Serve("/pic/reef_pic.png", TestPng.Make(9, 16, 40));
        Server.Serve("/pic/garden_pic.png", TestPng.Make(9, 16, 160));
    }

    public void Read()
    {
        // The wait also requires an empty task list, so callers can check request counts and cache
        // files straight afterwards without a download still running.
        SelfAd.Instance.Init(Conf, IconBase, PicBase);
        // Read, or given up after its four attempts (then nothing is called back).
        Pump(() => AssetDownloader.Instance.taskList.Count == 0 && (SelfAd.Instance.IsSettled || Server.Hits("/conf/normal.conf") == 4));
    }

    /// <summary>Runs frames until the condition holds, giving the loopback server time to answer.</summary>
    public void Pump(Func<bool> done)
    {
        // Limits the wait by real time, because the server answers in real time while the game
        // advances only by frames. Without the limit, a download that never ends would hang the
        // test run.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for the downloads");
            Ads.Host.RunFrames(1);
            if (!done())
                Thread.Sleep(1);
        }
        // One more frame runs even if the condition held from the start, so work triggered by the
        // last change gets its turn.
        Ads.Host.RunFrames(1);
    }

    /// <summary>Every file the game wrote, outside the preferences store.</summary>
    public IEnumerable<string> FilesOutsideTheCache() =>
        Directory.EnumerateFiles(Ads.Game.Folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(CacheFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => !Path.GetFileName(f).StartsWith(PlayerPrefs.DefaultFileName, StringComparison.Ordinal));

    public void Dispose()
    {
        Server.Dispose();
        Ads.Dispose();
    }
}

[Collection(GameStateCollection.Name)]
public sealed class SelfAdTests : IDisposable
{
    private readonly SelfAdFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Md5Of(string text) => AdUtils.Md5Sum(text);

    [Fact]
    public void Two_requests_for_one_address_make_one_download_and_both_callbacks_get_the_path()
    {
        _f.Server.Serve("/pic/a.png", TestPng.Make());
        string url = _f.PicBase + "a.png";
        var paths = new List<string>();

        // Both requests are made before the test pumps a frame, so the second cannot rely on a
        // finished file in the cache and has to join the first.
        AssetDownloader.Instance.DownloadFile(url, 0, 1, paths.Add);
        AssetDownloader.Instance.DownloadFile(url, 0, 1, paths.Add);
        _f.Pump(() => paths.Count == 2);

        Assert.Equal(1, _f.Server.Hits("/pic/a.png"));
        // A cached file is named by the MD5 sum of its full address, without an extension, so
        // equal file names under different base addresses stay apart.
        string expected = Path.Combine(_f.CacheFolder, Md5Of(url));
        Assert.Equal([expected, expected], paths);
        Assert.Equal(TestPng.Make(), File.ReadAllBytes(expected));
        Assert.True(AssetDownloader.Instance.IsAssetCached(url));
        Assert.Equal(expected, AssetDownloader.Instance.GetCachedAssetFilePath(url));
    }

    [Fact]
    public void Text_downloads_are_retried_and_given_up_after_their_attempts_without_a_call()
    {
        _f.Server.Serve("/conf/normal.conf", Encoding.UTF8.GetBytes("busy"), status: 503);
        int calls = 0;

        AssetDownloader.Instance.DownloadContent(_f.Conf, 0, 3, _ => calls++);
        _f.Pump(() => AssetDownloader.Instance.taskList.Count == 0);

        // The 3 passed above counts retries after the first attempt: 1 + 3 = 4 requests. Read
        // relies on the same number to recognise a campaign file that was given up.
        Assert.Equal(4, _f.Server.Hits("/conf/normal.conf"));
        Assert.Equal(0, calls);
        // Directory.GetFiles throws for a missing folder, so a cache folder that was never created
        // is treated as empty.
        Assert.Empty(Directory.Exists(_f.CacheFolder) ? Directory.GetFiles(_f.CacheFolder) : []);
    }

    [Fact]
    public void A_campaign_file_listing_the_running_app_keeps_neither_its_icons_nor_its_app()
    {
        // Three kinds of icon entry are mixed: one for the running app, one for another app and
        // one with no bundle id. The last is served properly, so its absence from the campaign
        // cannot be blamed on a failed download.
        _f.Server.Serve("/conf/normal.conf", SelfAdFixture.Campaigns(
            ["self.png,1," + Platform.AppIdentifier, "reef.png,1,com.tamberlo.bubblereef", "lonely.png"],
            SelfAdFixture.App(Platform.AppIdentifier, "https://x.example/self", "self_pic.png"),
            SelfAdFixture.App("com.tamberlo.bubblereef", "https://x.example/reef", "reef_pic.png")));
        _f.Server.Serve("/icon/reef.png", TestPng.Make());
        _f.Server.Serve("/icon/lonely.png", TestPng.Make());
        _f.Server.Serve("/pic/reef_pic.png", TestPng.Make());

        _f.Read();

        SelfAdCampaign campaign = Assert.Single(SelfAd.Instance.GetAllAds());
        Assert.Equal("com.tamberlo.bubblereef", campaign.id);
        Assert.Equal([_f.IconBase + "reef.png"], campaign.assetsIcon.Select(a => a.RemoteUrl));
        Assert.Equal(0, _f.Server.Hits("/icon/self.png"));
        Assert.Equal(0, _f.Server.Hits("/pic/self_pic.png"));
        // An icon without a bundle id is filed under "", which no campaign uses.
        Assert.DoesNotContain(campaign.assetsIcon, a => a.RemoteUrl.EndsWith("lonely.png", StringComparison.Ordinal));
        Assert.True(campaign.IsIconLoaded());
        // The app entries list only portrait pictures, so asking with true finds one and asking
        // with false does not.
        Assert.True(SelfAd.Instance.InterstitialReady(true));
        Assert.False(SelfAd.Instance.InterstitialReady(false));
    }

    [Fact]
    public void Icons_and_campaigns_take_turns()
    {
        _f.Server.Serve("/conf/normal.conf", SelfAdFixture.Campaigns(
            ["a.png,1,com.x.one", "b.png,1,com.x.one"],
            SelfAdFixture.App("com.x.one", "https://x.example/1", "p1.png"),
            SelfAdFixture.App("com.x.two", "https://x.example/2", "p2.png")));
        foreach (string p in new[] { "/icon/a.png", "/icon/b.png", "/pic/p1.png", "/pic/p2.png" })
            _f.Server.Serve(p, TestPng.Make());
        _f.Read();

        SelfAdCampaign one = SelfAd.Instance.GetAllAds()[0];
        string a = Path.Combine(_f.CacheFolder, Md5Of(_f.IconBase + "a.png"));
        string b = Path.Combine(_f.CacheFolder, Md5Of(_f.IconBase + "b.png"));
        // Asking for an icon also moves on to the next, and array elements are evaluated from left
        // to right. Two icons therefore give a, b and then a again; an extra call in between would
        // shift the sequence.
        Assert.Equal([a, b, a], new[] { one.GetIconUnit(), one.GetIconUnit(), one.GetIconUnit() });
        Assert.Equal(["com.x.one", "com.x.two", "com.x.one"],
            new[] { SelfAd.Instance.GetInterstitial(true)!.id, SelfAd.Instance.GetInterstitial(true)!.id, SelfAd.Instance.GetInterstitial(true)!.id });
        // A campaign without icons never makes the gift icon.
        Assert.True(SelfAd.Instance.TryGetAdCampaign("com.x.one", true, out _));
        Assert.False(SelfAd.Instance.TryGetAdCampaign("com.x.two", true, out _));
    }

    [Fact]
    public void A_campaign_picture_that_fails_twice_never_qualifies()
    {
        _f.Server.Serve("/conf/normal.conf", SelfAdFixture.Campaigns(["i.png,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "broken.png")));
        _f.Server.Serve("/icon/i.png", TestPng.Make());
        // Only the picture fails while the icon loads, so the refusals below are due to the
        // picture alone.
        _f.Server.Serve("/pic/broken.png", [], status: 500);

        _f.Read();

        // A picture gets one retry, which makes two requests, compared with four for the campaign
        // file.
        Assert.Equal(2, _f.Server.Hits("/pic/broken.png"));
        Assert.False(SelfAd.Instance.GetAllAds()[0].IsPortraitLoaded());
        Assert.False(SelfAd.Instance.InterstitialReady(true));
        Assert.Null(SelfAd.Instance.GetInterstitial(true));
        Assert.False(SelfAd.Instance.TryGetAdCampaign("com.x.one", true, out _));
    }

    [Fact]
    public void A_cached_picture_that_does_not_decode_is_fetched_again_and_unused_files_are_cleaned_away()
    {
        _f.ServeTwoApps();
        Directory.CreateDirectory(_f.CacheFolder);
        string reef = Path.Combine(_f.CacheFolder, Md5Of(_f.PicBase + "reef_pic.png"));
        string garden = Path.Combine(_f.CacheFolder, Md5Of(_f.PicBase + "garden_pic.png"));
        // A PNG starts with an 8-byte signature and a 25-byte header chunk, 33 bytes together.
        // Keeping 40 leaves both intact and cuts into the next chunk, so looking at the start of
        // the file is not enough to notice the damage.
        File.WriteAllBytes(reef, TestPng.Make(9, 16, 40)[..40]);
        File.WriteAllBytes(garden, TestPng.Make(9, 16, 160));
        // Named after an address that no campaign mentions, so the clean-up has to remove both it
        // and the partial file beside it.
        string stale = Path.Combine(_f.CacheFolder, Md5Of("https://old.example/gone.png"));
        File.WriteAllBytes(stale, TestPng.Make());
        File.WriteAllBytes(stale + ".part", [1, 2, 3]);

        _f.Read();

        Assert.Equal(1, _f.Server.Hits("/pic/reef_pic.png"));
        // The intact cached file is used as it is; a request here would mean that valid pictures
        // are downloaded again.
        Assert.Equal(0, _f.Server.Hits("/pic/garden_pic.png"));
        Assert.True(PngCheck.IsValidFile(reef));
        Assert.All(SelfAd.Instance.GetAllAds(), c => Assert.True(c.IsPortraitLoaded()));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(stale + ".part"));
        // Fetching the reef picture again must not leave its own partial file behind either.
        Assert.Empty(Directory.GetFiles(_f.CacheFolder, "*.part"));
    }

    /// <summary>
    /// A row holds a label, the body served as the campaign file, and a text the log must contain.
    /// That text shows where the content is stopped: the 10 MB body, 13 bytes over 10 * 1024 *
    /// 1024, ends as a failed download, malformed or wrongly shaped JSON in the parser, odd names
    /// before any request, and fake pictures when their bytes are checked.
    /// </summary>
    public static TheoryData<string, string, string> HostileInputs => new()
    {
        { "not JSON", "<html>Service unavailable</html>", "SelfAd FromJson ex" },
        { "10 MB long", "{\"icon\":[\"" + new string('a', 10 * 1024 * 1024) + "\"]}", "download failed" },
        { "deeply nested", "{\"icon\":" + new string('[', 5000) + new string(']', 5000) + "}", "SelfAd FromJson ex" },
        { "wrong types", "{\"icon\":{\"a\":1},\"app\":\"none\"}", "SelfAd FromJson ex" },
        { "a name walking up", SelfAdFixture.Campaigns(["../../escape.png,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "../../../etc/passwd")), "file name refused" },
        { "an absolute path", SelfAdFixture.Campaigns(["/etc/passwd,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "C:\\\\Windows\\\\x.png")), "file name refused" },
        { "an address of its own", SelfAdFixture.Campaigns(["http://127.0.0.1:1/evil.png,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "file:///etc/passwd")), "file name refused" },
        { "control characters", SelfAdFixture.Campaigns(["a\\u0000b\\n.png,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "p\\u0007.png")), "file name refused" },
        { "a picture that is no picture", SelfAdFixture.Campaigns(["fake.png,1,com.x.one"], SelfAdFixture.App("com.x.one", "https://x.example/1", "fake.png")), "not a picture" },
    };

    [Theory]
    [MemberData(nameof(HostileInputs))]
    public void Hostile_campaign_files_leave_the_game_running_and_nothing_outside_the_cache(string what, string content, string logged)
    {
        // The label only tells the rows apart in the test output and has no part in the outcome.
        Assert.NotEmpty(what);
        _f.Server.Serve("/conf/normal.conf", content);
        _f.Server.Serve("/icon/fake.png", Encoding.UTF8.GetBytes("<html>not found</html>"));
        // Begins with the GIF signature but holds no image, so recognising the first bytes must
        // not be enough to accept it.
        _f.Server.Serve("/pic/fake.png", Encoding.UTF8.GetBytes("GIF89a not really"));

        _f.Read();
        _f.Ads.Host.RunFrames(5);

        // Rows whose file cannot be parsed may leave no campaign, and Assert.All accepts an empty
        // list. Where a campaign does remain, it must have neither a picture nor an icon.
        Assert.All(SelfAd.Instance.GetAllAds(), c => Assert.False(c.IsInterstitialLoaded(true) || c.IsIconLoaded()));
        Assert.False(SelfAd.Instance.InterstitialReady(true));
        // The cache folder and files whose names begin with that of the preferences store are left
        // out; any other file under the game's folder fails the test.
        Assert.Empty(_f.FilesOutsideTheCache());
        Assert.Empty(Directory.Exists(_f.CacheFolder) ? Directory.GetFiles(_f.CacheFolder) : []);
        Assert.Contains(_f.Ads.Game.Lines, l => l.Text.Contains(logged, StringComparison.Ordinal));
        // Bad content from the host is an expected condition, so it has to be logged below Error.
        Assert.DoesNotContain(_f.Ads.Game.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Empty(_f.Ads.Links.Opened);
    }

    [Theory]
    [InlineData("https://games.tamberlo.example/reef", true)]
    [InlineData("market://details?id=com.tamberlo.bubblereef", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///home/player/.ssh/id_rsa", false)]
    [InlineData("https://x.example/\u0000", false)]
    public void A_campaign_link_opens_only_through_the_allow_listed_link_service(string url, bool opened)
    {
        var campaign = new SelfAdCampaign { id = "com.x.one", url = url };

        Assert.Equal(opened, OrvSelfAdUtils.OpenAd(campaign));

        Assert.Equal(opened ? 1 : 0, _f.Ads.Links.Opened.Count);
    }

    [Fact]
    public void Only_the_running_app_or_an_app_the_platform_hook_finds_counts_as_installed()
    {
        Assert.True(PackageInstalledUtils.IsInstalled(Platform.AppIdentifier));
        Assert.False(PackageInstalledUtils.IsInstalled("com.tamberlo.bubblereef"));
        // The same name was refused just before the hook was set, so the negative answer must not
        // be remembered. A positive one is added to allInstalledPackages.
        PackageInstalledUtils.platformUtils = new OneInstalled("com.tamberlo.bubblereef");
        Assert.True(PackageInstalledUtils.IsInstalled("com.tamberlo.bubblereef"));
        Assert.Contains("com.tamberlo.bubblereef", PackageInstalledUtils.allInstalledPackages);
    }

    private sealed class OneInstalled(string name) : PlatformUtilsAbstract
    {
        public override bool IsPackageInstalled(string packageName) => packageName == name;
    }
}
