/*
 * Tests how AdConfig chooses a source, turns its option strings into fields and answers typed
 * lookups, and how DefaultConfig parses the packaged text file. Tests supply values through a
 * MapConfig or write a temporary default file, then call Init and inspect the fields, the getters
 * and the log. A source that is ready is read during Init itself, while one that is not ready is
 * polled as the host's clock advances. Listeners and files must therefore be in place before Init.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdConfigTests : IDisposable
{
    private readonly AdFixture _ads = new();
    /// <summary>
    /// The random name keeps the folders of parallel or earlier runs apart. The folder exists just
    /// for tests that call PackageDefaultFile.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "mt-assets-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceLibrary _savedLibrary = Resources.Library;

    /// <summary>
    /// The resource library is static and is put back first, so later tests read the real packaged
    /// files again. Deleting a folder that was never created throws DirectoryNotFoundException,
    /// which is an IOException, so the empty catch covers tests without a file.
    /// </summary>
    public void Dispose()
    {
        Resources.Library = _savedLibrary;
        _ads.Dispose();
        try
        {
            Directory.Delete(_assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Packages <paramref name="text"/> as "Text/default" for this test.</summary>
    private void PackageDefaultFile(string text)
    {
        // Call this before the DefaultConfig under test is initialised. The resource is looked up
        // by its path below the root, here "Text/default" without an extension.
        Directory.CreateDirectory(Path.Combine(_assets, "Text"));
        File.WriteAllText(Path.Combine(_assets, "Text", "default"), text);
        Resources.Root = _assets;
    }

    /// <summary>
    /// Entries without an equals sign or with an empty key are dropped, and spaces are kept. A
    /// repeated key keeps its first position but takes the last value, so own=1;maxm=0;own=2 gives
    /// own=2 before maxm=0.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("banner_on=1;full_on=1;rewardedvideo_on=1", "banner_on=1|full_on=1|rewardedvideo_on=1")]
    [InlineData("url=a=b", "url=a=b")]
    [InlineData("=5;flag;x=1", "x=1")]
    [InlineData("own=1;maxm=0;own=2", "own=2|maxm=0")]
    [InlineData(" k = v ;;k2=", " k = v |k2=")]
    public void Option_strings_split_at_the_first_equals_and_keep_first_insertion_order(string text, string expected)
    {
        Dictionary<string, string> map = AdConfig.ParserParams2Dict(text);

        Assert.Equal(expected, string.Join("|", map.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// A switch is read as a number: x does not parse and counts as 0, while -1 is not 0 and keeps
    /// the provider.
    /// </summary>
    [Theory]
    [InlineData("own=1;maxm=0;own=2", "own")]
    [InlineData("maxm=1;own=1", "maxm,own")]
    [InlineData("maxm=x;own=-1", "own")]
    public void Providers_are_the_names_with_a_non_zero_switch_in_string_order(string value, string expected)
    {
        _ads.Configure(("ad_provider", value));

        Assert.Equal(expected, string.Join(",", AdConfig.Instance.providers));
    }

    [Fact]
    public void Reading_fills_the_fields_and_announces_the_configuration_once()
    {
        int ready = 0;
        // The listener has to be added first, because the source is ready at once and the message
        // is sent before Configure returns.
        Messenger.AddListener(AdConfig.MESSAGE_ADCONFIG_READY, () => ready++);

        _ads.Configure(
            ("ad_opts", "banner_on=2;full_on=1;retry_times=2;skip_version=1.2.3;mediation2=1"),
            ("full_opts_extra", "cd=30;full_mode=1"),
            ("app_opts", "force_redirect=2;redirect_url=https://x.test/a?id=b;resume_ad=1;ad_after_rate=1"),
            ("ad_break", "max=1;own=0"));
        AdConfig c = AdConfig.Instance;
        Assert.Equal(1, ready);
        Assert.True(c.ready);
        Assert.False(c.showBanner); // only 1 switches on
        Assert.True(c.showInterstitial);
        Assert.Equal((2, "1.2.3", true), (c.retry_times, c.skip_version, c.IsMediationOpen()));
        // Without "times" the interval reads 0, not the 3 set before reading: times mode then never shows.
        Assert.Equal((0, 30, 1, 10), (c.show_interval, c.show_cd, c.full_mode, c.video_menu));
        Assert.Equal((2, "https://x.test/a?id=b", 1, true), (c.force_redirect, c.redirect_url, c.adResume, c.adAfterRate));
        // The value works as a switch here too, so own=0 is left out of the list.
        Assert.Equal(["max"], c.adBreaks);
        // No option sets this age here, so 18 is the value that applies without one.
        Assert.Equal(18, c.forChildAge);
    }

    [Fact]
    public void A_remote_source_not_ready_after_ten_one_second_waits_gives_way_to_the_packaged_file()
    {
        PackageDefaultFile("key,type,value\nad_opts,text,full_on=1");
        // The two sources carry different switches, so the fields show which one was read:
        // banner_on belongs to the remote source and full_on to the file.
        var remote = new MapConfig([("ad_opts", "banner_on=1")]) { IsReady = false };
        AdConfig.Instance.Init([new DefaultConfig(), remote]);

        // After 9.5 seconds the tenth wait is still running. One more second completes it and the
        // packaged file takes over.
        _ads.Host.RunSeconds(9.5);
        Assert.False(AdConfig.Instance.ready);

        _ads.Host.RunSeconds(1);
        Assert.True(AdConfig.Instance.ready);
        Assert.IsType<DefaultConfig>(AdConfig.Instance.remoteConfig);
        Assert.True(AdConfig.Instance.showInterstitial);
        Assert.False(AdConfig.Instance.showBanner);
        // One line is logged for each unsuccessful wait, which pins the number of polls at ten.
        Assert.Equal(10, _ads.Game.Lines.Count(l => l.Text.EndsWith("Init...AdConfig, remoteConfig not ready.", StringComparison.Ordinal)));
        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("Init...AdConfig, local config ready.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_source_of_the_configured_mode_the_packaged_file_is_read()
    {
        PackageDefaultFile("key,type,value\nad_opts,text,banner_on=1");
        // The only source given has the Firebase mode, which is not the configured one, so it is
        // passed over without any waiting even though it is ready.
        AdConfig.Instance.Init([new MapConfig([("ad_opts", "full_on=1")], RemoteMode.Firebase)]);

        Assert.True(AdConfig.Instance.ready);
        Assert.True(AdConfig.Instance.showBanner);
        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("Init...AdConfig, remoteConfig is empty, set local config.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first line is skipped as a header. Of the others, field 1 is the key and field 3 the
    /// value. Empty and short lines are skipped with a warning, except for the empty end after a
    /// final line feed. Lines split at the line feed alone, so a carriage return stays in the
    /// value.
    /// </summary>
    [Theory]
    [InlineData("header only", "key,type,value", "", 0)]
    [InlineData("one line", "k,t,v\nad_opts,text,banner_on=1;full_on=1", "ad_opts=banner_on=1;full_on=1", 0)]
    [InlineData("fields 2 and 4 unread", "h\na,ignored,1,extra", "a=1", 0)]
    [InlineData("last wins", "h\na,t,1\na,t,2", "a=2", 0)]
    [InlineData("empty line warned", "h\na,t,1\n\nb,t,2", "a=1|b=2", 1)]
    [InlineData("carriage return kept", "h\r\na,t,1\r\nb,t,2", "a=1\r|b=2", 0)]
    [InlineData("final line feed ends the file", "h\na,t,1\n", "a=1", 0)]
    [InlineData("short line left out", "h\na,t\nb,t,2", "b=2", 1)]
    public void Default_file_lines(string name, string text, string expected, int warnings)
    {
        // The name just labels the row in the test report.
        _ = name;
        PackageDefaultFile(text);
        var config = new DefaultConfig();

        config.Init();

        Assert.True(config.Ready());
        Assert.Equal(expected, string.Join("|", config.defaultParams.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(warnings, _ads.Game.Lines.Count(l => l.Severity == LogSeverity.Warning));
    }

    [Fact]
    public void An_empty_line_warning_counts_the_header_in_its_index()
    {
        PackageDefaultFile("h\na,t,1\n\nb,t,2");
        new DefaultConfig().Init();

        Assert.Contains(_ads.Game.Lines, l => l.Text.EndsWith("[Orv] default line : 2 is empty!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_default_file_never_becomes_ready()
    {
        // The folder was never created, so the lookup finds no file. Ready stays false and lookups
        // answer with an empty string.
        Resources.Root = _assets;
        var config = new DefaultConfig();

        config.Init();

        Assert.False(config.Ready());
        Assert.Equal("", config.GetValue("ad_opts"));
    }

    /// <summary>
    /// The defaults are chosen opposite to the expected answers, so a getter that returned the
    /// caller's default would fail in each row.
    /// </summary>
    [Theory]
    [InlineData("max_gdpr", true, false)] // the file says 0
    [InlineData("show_cmp", false, true)] // the file says 1: an offline first run still asks for consent
    [InlineData("ShowIntiLevelWin", false, true)] // "true"
    [InlineData("missing", true, false)] // the base answer of a source, not the caller's default
    public void Typed_getters_under_the_default_file_answer_from_its_values(string key, bool defVal, bool expected)
    {
        PackageDefaultFile("h\nmax_gdpr,bool,0\nshow_cmp,bool,1\nShowIntiLevelWin,bool,true\nrate,num,2.5");
        AdConfig.Instance.Init([new DefaultConfig()]);

        Assert.Equal(expected, AdConfig.Instance.BoolValue(key, defVal));
        Assert.Equal(2.5, AdConfig.Instance.DoubleValue("rate", 0));
        // The integer getter drops the fraction of 2.5 instead of falling back to the default.
        Assert.Equal(2, AdConfig.Instance.IntVal("rate", 0));
        // The key is missing, yet the source's 0 wins over the caller's 7. The caller's default
        // applies when there is no source yet or when the source throws.
        Assert.Equal(0, AdConfig.Instance.DoubleValue("show_cmp_missing", 7));
    }

    [Fact]
    public void Before_reading_and_when_the_source_throws_the_getters_give_the_default()
    {
        // No Init has run yet, so there is no source to ask and the caller's default comes back.
        Assert.True(AdConfig.Instance.BoolValue("show_cmp", true));
        Assert.Empty(AdConfig.Instance.GetOpts("ad_opts"));

        AdConfig.Instance.Init([new ThrowingConfig()]);

        Assert.Equal("d", AdConfig.Instance.StringValue("x", "d"));
        Assert.Contains(_ads.Game.Lines, l => l.Severity == LogSeverity.Warning && l.Text.EndsWith("get StringValue failed:broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last row is a number, but 99999999999 exceeds the largest int, 2147483647, so it counts
    /// as not parsed.
    /// </summary>
    [Theory]
    [InlineData("5", 0, 5)]
    [InlineData("x", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    public void Int_options_that_do_not_parse_give_the_default(string value, int defaultVal, int expected) =>
        Assert.Equal(expected, AdConfig.GetOptAsInt(new Dictionary<string, string> { ["k"] = value }, "k", defaultVal));

    [Fact]
    public void The_network_key_never_reaches_the_log_from_the_configuration_lines()
    {
        PackageDefaultFile("h\nmaxm_ids,text,maxm_f=unit-f;app_key=SECRET-KEY;maxm_v=unit-v");
        AdConfig.Instance.Init([new DefaultConfig()]);
        var ad = new TestAdNetwork("maxm");
        // Init reads the ids from the maxm_ids section, and null callbacks are accepted.
        ad.Init(null, null);

        Assert.Equal("SECRET-KEY", ad.appKey);
        Assert.Equal(("unit-f", "unit-v"), (ad.idInterstitail, ad.idVideo));
        // Searching for a part of the key also catches a line that prints it cut short.
        Assert.DoesNotContain(_ads.Game.Lines, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
        Assert.Contains(_ads.Game.Lines, l => l.Text.Contains("app_key=***", StringComparison.Ordinal));
    }

    [Fact]
    public void The_packaged_default_file_turns_ads_on_through_the_house_network()
    {
        // No temporary file is packaged here, so this reads the default file shipped with the
        // game. Changing its switches, providers or timings means changing these expectations.
        AdConfig.Instance.Init([new DefaultConfig()]);

        AdConfig c = AdConfig.Instance;
        Assert.True(c.ready);
        Assert.DoesNotContain(_ads.Game.Lines, l => l.Severity != LogSeverity.Info);
        Assert.Equal(["maxm", "own"], c.mediation_providers);
        Assert.True(c.showBanner && c.showInterstitial && c.showRewardedVideo && c.IsMediationOpen());
        Assert.True(c.BoolValue("show_cmp", false));
        Assert.True(c.BoolValue("ShowIntiLevelWin", false));
        Assert.False(c.BoolValue("ShowIntiRestartGame", true));
        Assert.Equal((1, 180, 13), (c.full_mode, c.show_cd, c.forChildAge));
    }

    /// <summary>
    /// Ready answers true so that Init accepts the source at once. The failure then appears when
    /// StringValue is called, which the getter must catch and log.
    /// </summary>
    private sealed class ThrowingConfig : RemoteConfigProvider
    {
        public override bool Ready() => true;

        public override RemoteMode GetMode() => RemoteMode.Engine;

        public override string StringValue(string key) => throw new InvalidOperationException("broken");
    }
}
