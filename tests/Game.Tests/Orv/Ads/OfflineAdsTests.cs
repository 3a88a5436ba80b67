/*
 * Plays a whole ad session from the packaged data: the configuration is initialised with null,
 * AdSdk starts on the house network, and a rewarded video is watched to its end. Run drives the
 * game by simulated frames, and _net stays null until the adapter factory is asked for "maxm".
 */
using global::Orv;
using global::Orv.HouseAds;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>With nothing configured: the packaged configuration file and the house network's packaged creatives.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OfflineAdsTests : IDisposable
{
    private readonly AdFixture _ads = new();
    private HouseAdNetwork? _net;

    public void Dispose()
    {
        _net?.Dispose();
        _ads.Dispose();
    }

    private void Run(double seconds)
    {
        // Sixty frames stand for one second, with a minimum of one: Run(7.5) makes 450 passes plus
        // the two closing frames. Callbacks are awaited before the frame so that the frame can act
        // on them.
        for (int i = 0; i < Math.Max(1, (int)(seconds * 60)); i++)
        {
            _net?.WaitForCallbacks();
            _ads.Host.RunFrames(1);
        }
        _net?.WaitForCallbacks();
        _ads.Host.RunFrames(2);
    }

    [Fact]
    public void The_packaged_configuration_serves_a_banner_and_a_rewarded_video_from_the_packaged_creatives()
    {
        AdConfig.Instance.Init(null);
        AdSdk.Init(_ads.AdCanvas, name => name switch
        {
            "maxm" => new AdMaxM(_net = new HouseAdNetwork(_ads.AdCanvas, seed: 3)),
            "own" => new SelfAdWrapper(),
            _ => null,
        }, autoShowBanner: true);
        Run(5);

        Assert.True(AdSdk.isMediationInited);
        Assert.True(_net!.IsBannerVisible("house-banner"));
        Assert.True(AdSdk.IsVideoReady());
        var results = new List<bool>();
        AdSdk.ShowRewardedVideo(results.Add);
        Run(8);
        Assert.Equal("Reward in 7 s", _ads.Host.TextOf("AdCanvas/HouseRewarded/Countdown"));
        // The countdown still reads 7 after the first 8 s, so another 7.5 s carries it past zero
        // before Close is tapped.
        Run(7.5);
        Assert.True(_ads.Host.Tap("AdCanvas/HouseRewarded/Close"));
        Run(1);

        Assert.Equal([true], results);
        // No campaign host: self-promotion has nothing to show and says so.
        Assert.False(AdSdk.adList["own"].IsInterstitalLoaded());
        Assert.Null(AdSdk.GetQuitSelfAdCampaign());
    }
}
