/*
 * Checks how `HouseAdInventory` combines a manifest fetched over HTTP with a packaged inventory,
 * and that bad input leaves the packaged creatives in use. Each test puts a manifest and its
 * pictures on the loopback server, reads them through `FromHostAsync` or a starting
 * `HouseAdNetwork`, and then looks at creatives, unit settings and files. The replacement goes
 * format by format, so the ids tell which source won. Downloads go to a cache folder inside the
 * temporary game's folder, where the tests can see what was written.
 */
using global::Orv.HouseAds;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>The house network's inventory from a services host's manifest, over a loopback server.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HouseAdInventoryTests : IDisposable
{
    private readonly FreshGame _game = new();
    private readonly LoopbackServer _server = new();
    private readonly string _cache;

    public HouseAdInventoryTests()
    {
        // Lies under the game's folder so that one search of that folder finds files written
        // inside the cache and beside it.
        _cache = Path.Combine(_game.Folder, "houseads");
    }

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Makes one creative for each format, with the format in its id, so a test can see which
    /// formats kept their packaged creative. The 16 bytes are 2 × 2 pixels of 4 bytes each.
    /// </summary>
    private static HouseAdInventory Packaged()
    {
        var inventory = new HouseAdInventory();
        var picture = Picture.FromRgba("packaged", 2, 2, new byte[16]);
        foreach (HouseAdFormat format in Enum.GetValues<HouseAdFormat>())
            inventory.Add(new HouseAdCreative("packaged-" + format, format, [picture], "https://games.tamberlo.example/p", "P"));
        return inventory;
    }

    private Task<HouseAdInventory> Read() => HouseAdInventory.FromHostAsync(_server.BaseUrl + "/ads/manifest.json", _cache, Packaged());

    [Fact]
    public async Task A_host_manifest_replaces_the_packaged_creatives_of_the_formats_it_brings()
    {
        // The manifest brings two formats, but only the banner's picture is served. Rewarded
        // creatives are not mentioned at all, so that format must stay packaged too.
        _server.Serve("/ads/manifest.json", """
            {"consent_applies": true,
             "units": {"house-banner": {"format": "banner", "fill": 0.5, "latency_min": 1, "latency_max": 2, "ecpm": 0.8}},
             "creatives": [
               {"id": "reef-banner", "format": "banner", "pictures": ["b.png"], "url": "https://games.tamberlo.example/reef"},
               {"id": "reef-inter", "format": "interstitial", "pictures": ["missing.png"], "url": "https://games.tamberlo.example/reef"}]}
            """);
        // Picture names are resolved against the manifest's own folder, so `b.png` is requested as
        // `/ads/b.png`.
        _server.Serve("/ads/b.png", TestPng.Make());

        HouseAdInventory inventory = await Read();

        Assert.Equal(["reef-banner"], inventory.CreativesOf(HouseAdFormat.Banner).Select(c => c.Id));
        // The interstitial's only picture is missing: the packaged interstitials stay.
        Assert.Equal(["packaged-Interstitial"], inventory.CreativesOf(HouseAdFormat.Interstitial).Select(c => c.Id));
        Assert.Equal(["packaged-Rewarded"], inventory.CreativesOf(HouseAdFormat.Rewarded).Select(c => c.Id));
        HouseAdUnitConfig banner = inventory.UnitConfig("house-banner", HouseAdFormat.Banner);
        Assert.Equal((0.5, 1.0, 2.0, 0.8), (banner.Fill, banner.LatencyMin, banner.LatencyMax, banner.Ecpm));
        Assert.Equal(ConsentDialogState.Applies, inventory.ConsentState);
        // Just the one picture that was found is cached; neither the manifest nor the missing
        // picture leaves a file.
        Assert.Single(Directory.GetFiles(_cache));
    }

    /// <summary>
    /// Each row pairs a label with a manifest that is malformed, oversized, points outside its
    /// folder or carries extreme numbers. The long one holds a single string of 400 × 1024 =
    /// 409,600 characters.
    /// </summary>
    public static TheoryData<string, string> HostileManifests => new()
    {
        { "not JSON", "<html>502 Bad Gateway</html>" },
        { "deeply nested", "{\"units\":" + new string('[', 3000) + new string(']', 3000) + "}" },
        { "too long", "{\"creatives\":[\"" + new string('x', 400 * 1024) + "\"]}" },
        { "names that leave the host", """{"creatives":[{"id":"x","format":"banner","pictures":["file:///etc/passwd","//evil.example/x.png","../../x.png"]}]}""" },
        { "a picture that is no picture", """{"creatives":[{"id":"x","format":"banner","pictures":["fake.png"]}]}""" },
        { "silly numbers", """{"units":{"house-banner":{"format":"banner","fill":1e308,"latency_min":-5,"latency_max":1e9}}}""" },
    };

    [Theory]
    [MemberData(nameof(HostileManifests))]
    public async Task A_hostile_manifest_leaves_the_packaged_inventory_and_writes_nothing_outside_the_cache(string what, string manifest)
    {
        // Uses the label, which otherwise serves just to name the case in the test results.
        Assert.NotEmpty(what);
        _server.Serve("/ads/manifest.json", manifest);
        // Answers with status 200 and HTML, so the content has to be rejected, not the response.
        _server.Serve("/ads/fake.png", System.Text.Encoding.UTF8.GetBytes("<html>not found</html>"));
        // From `/ads/`, the name `../../x.png` would resolve to this path. A valid picture waits
        // here, so zero hits shows that the name was refused before any request was made.
        _server.Serve("/x.png", TestPng.Make());

        HouseAdInventory inventory = await Read();

        foreach (HouseAdFormat format in Enum.GetValues<HouseAdFormat>())
            Assert.Equal(["packaged-" + format], inventory.CreativesOf(format).Select(c => c.Id));
        HouseAdUnitConfig banner = inventory.UnitConfig("house-banner", HouseAdFormat.Banner);
        // The ranges hold for every manifest in the list: a fill of 1e308, a latency of -5 or one
        // of 1e9 must end up within 0 to 1 and 0 to 60, and the minimum may not exceed the
        // maximum.
        Assert.InRange(banner.Fill, 0, 1);
        Assert.InRange(banner.LatencyMin, 0, banner.LatencyMax);
        Assert.InRange(banner.LatencyMax, 0, 60);
        Assert.Equal(0, _server.Hits("/x.png"));
        // Searches the whole game folder and accepts only paths in the cache and the player
        // preferences files, which the game writes itself.
        Assert.DoesNotContain(Directory.EnumerateFiles(_game.Folder, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(_cache, StringComparison.Ordinal) && !Path.GetFileName(f).StartsWith(PlayerPrefs.DefaultFileName, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unreachable_host_keeps_the_packaged_inventory()
    {
        HouseAdInventory packaged = Packaged();

        // Nothing is served under this path, so the server answers 404 and the very same packaged
        // object must come back, not a copy.
        HouseAdInventory inventory = await HouseAdInventory.FromHostAsync(_server.BaseUrl + "/nothing-here.json", _cache, packaged);

        Assert.Same(packaged, inventory);
    }

    [Fact]
    public void A_network_given_the_hosts_manifest_reads_it_while_it_starts()
    {
        _server.Serve("/ads/manifest.json", """{"creatives":[{"id":"reef-banner","format":"banner","pictures":["b.png"],"url":"https://games.tamberlo.example/reef"}]}""");
        _server.Serve("/ads/b.png", TestPng.Make());
        var host = new HeadlessHost();
        using var network = new HouseAdNetwork(host.Root, Packaged()) { ManifestUrl = _server.BaseUrl + "/ads/manifest.json", CacheFolder = _cache };
        SdkConfiguration? started = null;
        // Subscribed before the start so that the event cannot be missed.
        network.OnSdkInitializedEvent += c => started = c;

        network.InitializeSdk();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The manifest travels over a real socket while the network advances with the host's
        // frames, so the loop runs frames in real time. It gives up after 20 seconds, and the
        // short sleep leaves time to the server's tasks.
        while (!network.IsInitialized && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        // Initialisation may be complete before its event has been delivered, so pending callbacks
        // are awaited before `started` is read.
        Assert.True(network.WaitForCallbacks());

        Assert.NotNull(started);
        Assert.Equal(["reef-banner"], network.Inventory.CreativesOf(HouseAdFormat.Banner).Select(c => c.Id));
        Assert.Equal(["packaged-Interstitial"], network.Inventory.CreativesOf(HouseAdFormat.Interstitial).Select(c => c.Id));
    }
}
