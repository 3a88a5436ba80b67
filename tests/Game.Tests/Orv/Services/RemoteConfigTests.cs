/*
 * Tests how remote options get from a host into the option sources, and what happens when the host
 * is slow, failing, throttled or skipped in favour of the cache. A loopback server plays the host;
 * its status, body and Retry-After are set before a source is started. NewService builds each
 * service over the same game folder, so a second one in a test acts like a later start with the
 * first one's stored state. Because answers come over HTTP, the tests pump frames until the source
 * is ready or a log line appears, then count requests.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

[Collection(GameStateCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// One test points this process-wide root at a folder of its own, and the packaged file is
    /// found through it, so Dispose has to put it back.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;

    public RemoteConfigTests()
    {
        // The fixture has just cleared the services host, so the address can only be set here,
        // after the fixture was built.
        ServicesHost.Set(_server.Address);
        // The values cover the special cases: a number instead of a string, an empty value, and a
        // key that the packaged file need not know.
        _server.Body = """{"ad_opts":"banner_on=0;full_on=1","show_cmp":"0","empty_key":"","fresh_key":"fresh","app_opts":7}""";
        // The source runs only where the start-up found the service available.
        AdLogicManager.Instance.FirebaseReady = true;
    }

    public void Dispose()
    {
        Resources.Root = _savedRoot;
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// The cache sits in the game's folder and not in the service, so a new instance finds what an
    /// earlier one stored.
    /// </summary>
    private RemoteConfigService NewService() =>
        new(new Uri(_server.Address, ServicesHost.RemoteConfigPath), _f.Game.Folder);

    private FirebaseRemoteConfig StartSource(RemoteConfigService service)
    {
        var source = new FirebaseRemoteConfig(service);
        source.Init();
        return source;
    }

    [Fact]
    public void A_fetch_brings_the_host_values_into_the_option_sections()
    {
        RemoteConfigService service = NewService();
        FirebaseRemoteConfig source = StartSource(service);
        Assert.True(_f.Pump(() => source.Ready()));

        // The list holds the path of each request, so this also proves that the host was asked
        // just once.
        Assert.Equal(["/" + ServicesHost.RemoteConfigPath], _server.Paths);
        Assert.Equal("banner_on=0;full_on=1", source.GetValue("ad_opts"));
        Assert.Equal("fresh", source.GetValue("fresh_key"));
        // The JSON number 7 arrives as the text "7".
        Assert.Equal("7", source.GetValue("app_opts"));
        Assert.False(source.BoolValue("show_cmp"));
        // A key with no default and an empty fetched value never reaches the map.
        Assert.False(source.adConfigParams!.ContainsKey("empty_key"));
        Assert.Equal("", source.GetValue("empty_key"));
        // Keys the host does not send keep their packaged default.
        Assert.Equal("forchild=13", source.GetValue("age_opts"));
        Assert.True(_f.Logged("Fetching emoteConfig data... fetchDataCache = 01:00:00"));
        Assert.True(_f.Logged(" Fetch completed successfully!"));
        Assert.True(_f.Logged(" , ActivateFetched = True"));
        Assert.True(_f.Logged("FirebaseRemoteConfig Update key: ad_opts, value: banner_on=0;full_on=1"));
    }

    [Fact]
    public void Before_its_fetch_the_source_is_not_ready_and_answers_nothing()
    {
        // With a host that only fails, no early answer can make the source ready before the
        // assertions. Its answers are then the empty string, false and 0.
        _server.Status = 503;
        _server.RetryAfter = null;
        FirebaseRemoteConfig source = StartSource(NewService());
        Assert.False(source.Ready());
        Assert.Equal("", source.GetValue("ad_opts"));
        Assert.False(source.BoolValue("show_cmp"));
        Assert.Equal(0, source.DoubleValue("ShowIntiLevelWin"));
    }

    [Fact]
    public void A_second_start_within_the_hour_asks_the_host_nothing()
    {
        FirebaseRemoteConfig first = StartSource(NewService());
        Assert.True(_f.Pump(() => first.Ready()));
        Assert.Equal(1, _server.Requests);

        // The cache holds for one hour, so at 59 minutes the second start is served from it. Both
        // the server's count and the service's own count must show that nothing was asked.
        _f.Game.Clock.Advance(TimeSpan.FromMinutes(59));
        RemoteConfigService again = NewService();
        FirebaseRemoteConfig second = StartSource(again);
        Assert.True(_f.Pump(() => second.Ready()));
        Assert.Equal(1, _server.Requests);
        Assert.Equal(0, again.Requests);
        Assert.Equal("banner_on=0;full_on=1", second.GetValue("ad_opts"));

        // 59 + 2 = 61 minutes after the first fetch the cache is too old, so the third start must
        // ask again and see the new body.
        _f.Game.Clock.Advance(TimeSpan.FromMinutes(2));
        _server.Body = """{"ad_opts":"banner_on=1"}""";
        FirebaseRemoteConfig third = StartSource(NewService());
        Assert.True(_f.Pump(() => third.Ready()));
        Assert.Equal(2, _server.Requests);
        Assert.Equal("banner_on=1", third.GetValue("ad_opts"));
    }

    /// <summary>
    /// Status 429 with Retry-After is throttling; 500 is a plain failure, and so is 200 with a body
    /// that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(429, "120", " Fetch throttled until ")]
    [InlineData(500, null, " Fetch failed for unknown reason")]
    [InlineData(200, null, " Fetch failed for unknown reason")]
    public void A_throttled_or_failing_host_leaves_the_source_unready_and_the_file_takes_over(int status, string? retryAfter, string line)
    {
        _server.Status = status;
        _server.RetryAfter = retryAfter;
        if (status == 200)
            _server.Body = "this is not JSON";
        var source = new FirebaseRemoteConfig(NewService());
        // The mode is set before Init, and the packaged source is passed along so that there is
        // something to fall back on.
        AdSdk.REMOTECONFIG_MODE = RemoteMode.Firebase;
        AdConfig.Instance.Init([new DefaultConfig(), source]);
        Assert.True(_f.Pump(() => _f.Logged(line)));
        Assert.False(source.Ready());

        Assert.True(_f.Pump(() => AdConfig.Instance.ready));
        // Each check that finds the source unready logs one line. After RemoteWaitLimit of them
        // AdConfig settles for the packaged file.
        Assert.Equal(AdConfig.RemoteWaitLimit, _f.Count("Init...AdConfig, remoteConfig not ready."));
        Assert.IsType<DefaultConfig>(AdConfig.Instance.remoteConfig);
        Assert.True(AdConfig.Instance.showBanner);
        // Waiting must not turn into asking: the whole wait costs the host one request.
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public void A_throttled_host_is_not_asked_again_before_its_time()
    {
        _server.Status = 429;
        _server.RetryAfter = "3600";
        FirebaseRemoteConfig first = StartSource(NewService());
        Assert.True(_f.Pump(() => _f.Logged(" Fetch throttled until ")));
        // The host would answer now, so only the remembered throttle time can keep the second
        // service from asking. That time has to outlive the first service instance.
        _server.Status = 200;
        RemoteConfigService again = NewService();
        FirebaseRemoteConfig second = StartSource(again);
        // The count of two shows that the second source was turned down as well, and is not merely
        // still waiting.
        Assert.True(_f.Pump(() => _f.Count(" Fetch throttled until ") == 2));
        Assert.Equal(0, again.Requests);
        Assert.False(first.Ready() || second.Ready());
    }

    [Fact]
    public void The_service_defaults_keep_the_first_value_of_a_key_and_the_local_source_the_last()
    {
        string assets = Path.Combine(_f.Game.Folder, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Text"));
        // Below the header come ad_opts, a blank line, ad_opts again with another value, and a key
        // without a value. Counted from 0 at the header, the blank line is number 2, as the log
        // says.
        File.WriteAllText(Path.Combine(assets, "Text", "default"), "key,type,value\nad_opts,string,banner_on=1\n\nad_opts,string,banner_on=0\nempty,string,\n");
        Resources.Root = assets;

        Dictionary<string, string> defaults = new FirebaseRemoteConfig(NewService()).LoadDefaults();
        var local = new DefaultConfig();
        local.Init();

        // The equality also proves that the key with the empty value was left out of the defaults.
        Assert.Equal(new Dictionary<string, string> { ["ad_opts"] = "banner_on=1" }, defaults);
        Assert.Equal("banner_on=0", local.GetValue("ad_opts"));
        Assert.True(_f.Logged("LoadDefaults default line : 2 is empty!"));
        Assert.True(_f.Logged("LoadDefaults init key: empty, val: "));
    }

    [Fact]
    public void The_engine_settings_answer_nothing_before_they_are_asked_and_are_ready_once_they_hold_values()
    {
        var engine = new EngineRemoteConfig();
        engine.Init();
        Assert.False(engine.BoolValue("show_cmp"));
        // The body set in the constructor has show_cmp at 0, so the true below can only come from
        // this document.
        _server.Body = """{"show_cmp":"1"}""";
        Assert.True(_f.Pump(() => engine.Ready()));
        Assert.True(engine.BoolValue("show_cmp"));
        Assert.True(_f.Logged("EngineRemoteConfig HandleRemoteSettings count: "));
    }

    [Fact]
    public void A_damaged_cache_costs_one_fetch()
    {
        // Written before the service is built, so the service meets it as its cache. Unreadable
        // content must count as no cache and not as a failure.
        File.WriteAllText(Path.Combine(_f.Game.Folder, RemoteConfigService.CacheFileName), "{ not json");
        FirebaseRemoteConfig source = StartSource(NewService());
        Assert.True(_f.Pump(() => source.Ready()));
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public void The_example_host_document_is_a_configuration_of_known_keys()
    {
        // The repository is the parent of the packaged resource folder, so this relies on
        // Resources.Root being at its normal value.
        string repo = Path.GetDirectoryName(Resources.Root)!;
        byte[] json = File.ReadAllBytes(Path.Combine(repo, "services", ServicesHost.RemoteConfigPath));
        Dictionary<string, string> values = RemoteConfigService.ParseDocument(json);
        var packaged = new DefaultConfig();
        packaged.Init();
        // "notification" is exempt from the lookup in the packaged file; its value is compared on
        // its own below.
        Assert.All(values.Keys.Where(k => k != "notification"), k => Assert.True(packaged.HasKey(k), k + " is not a key of the packaged file"));
        Assert.Equal("exe=2;timespan=19", values["notification"]);
    }
}
