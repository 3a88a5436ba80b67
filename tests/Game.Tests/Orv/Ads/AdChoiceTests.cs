using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdChoiceTests : IDisposable
{
    private const int Draws = 10_000;

    private readonly AdFixture _ads = new();

    public AdChoiceTests()
    {
        // Thousands of draws log two lines each; the choice, not the log, is under test.
        OrvLog.flag = OrvLog.Enable_Warning | OrvLog.Enable_Error;
    }

    public void Dispose() => _ads.Dispose();

    /// <summary>Whether a count of hits in <see cref="Draws"/> lies within five standard deviations of share p.</summary>
    private static void AssertBinomial(int hits, double p)
    {
        double mean = Draws * p;
        double bound = 5 * Math.Sqrt(Draws * p * (1 - p));
        Assert.InRange(hits, mean - bound, mean + bound);
    }

    [Fact]
    public void Interstitial_weights_3_and_1_give_three_draws_in_four_and_weight_0_none()
    {
        var maxm = new TestAdNetwork("maxm");
        var own = new TestAdNetwork("own");
        var idle = new TestAdNetwork("idle");
        _ads.Configure(("ad_provider", "maxm=1;idle=1;own=1"), ("ad_opts", "full_on=1"), ("full_opts", "maxm_f=3;own_f=1;idle_f=0"));
        _ads.Start(maxm, idle, own);
        // A loaded adapter whose weight is 0 still takes part in the walk.
        idle.LoadInterstitial();

        var counts = new Dictionary<string, int> { ["maxm"] = 0, ["own"] = 0, ["idle"] = 0 };
        for (int i = 0; i < Draws; i++)
            counts[AdSdk.GetShowInterstitialItem(null)!.ToString()]++;

        AssertBinomial(counts["maxm"], 0.75);
        AssertBinomial(counts["own"], 0.25);
        Assert.Equal(0, counts["idle"]);
        Assert.Same(own, AdSdk.GetShowInterstitialItem(["maxm"]));
    }

    [Fact]
    public void Rewarded_video_weights_3_and_1_share_the_shows_and_weight_0_is_never_shown()
    {
        var idle = new TestAdNetwork("idle");
        var maxm = new TestAdNetwork("maxm");
        var own = new TestAdNetwork("own");
        _ads.Configure(("ad_provider", "idle=1;maxm=1;own=1"), ("ad_opts", "rewardedvideo_on=1"), ("video_opts", "maxm_v=3;own_v=1;idle_v=0"));
        _ads.Start(idle, maxm, own);

        for (int i = 0; i < Draws; i++)
        {
            idle.LoadVideo();
            maxm.LoadVideo();
            own.LoadVideo();
            AdSdk.ShowRewardedVideo(null);
            AdSdk.Update(); // the load events, so the queue stays short
        }

        AssertBinomial(maxm.Count("ShowRewardedVideo"), 0.75);
        AssertBinomial(own.Count("ShowRewardedVideo"), 0.25);
        Assert.Equal(0, idle.Count("ShowRewardedVideo"));
    }
}
