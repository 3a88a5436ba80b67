using global::Orv;
using global::Orv.HouseAds;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// The no-more-moves Continue through the real ad path: the orchestrator over the mediation adapter over the
/// house network with its packaged creatives, shown in the game's own ad canvas.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class NoMatchRewardedAdTests
{
    sealed class AdsInApp : IDisposable
    {
        public AdsInApp(GameApp app)
        {
            App = app;
            // The packaged configuration and creatives, beside the app's own small level set.
            foreach (string folder in new[] { "Text", "HouseAds" })
                Directory.CreateSymbolicLink(Path.Combine(Resources.Root, folder), Path.Combine(Resources.DefaultRoot(), folder));
            Platform.Current = RuntimePlatform.Android;
            AdConfig.Instance.Init(null);
            AdSdk.Init(app.Control.adCanvas, name => name switch
            {
                "maxm" => new AdMaxM(Network = new HouseAdNetwork(app.Control.adCanvas, seed: 3)),
                "own" => new SelfAdWrapper(),
                _ => null,
            }, autoShowBanner: false);
            Assert.True(Run(() => AdSdk.IsVideoReady(), 10), "the house network never filled a rewarded ad");
        }

        public GameApp App { get; }

        public HouseAdNetwork? Network { get; private set; }

        /// <summary>Frames until <paramref name="done"/>, letting the network's worker deliver its callbacks in between.</summary>
        public bool Run(Func<bool> done, double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                Network?.WaitForCallbacks();
                App.Host.RunFrames(1);
                if (done())
                    return true;
            }
            return false;
        }

        public void Dispose() => Network?.Dispose();
    }

    static int ReDeals(GameApp app) => app.Game.Lines.Count(l => l.Text.StartsWith("restmjlist.Count", StringComparison.Ordinal));

    static UITipNoMatch OpenNoMatch(GameApp app)
    {
        app.Control.ShowNoMatch();
        Shop.Settle(app);
        return (UITipNoMatch)app.Control.uiNoMatch!;
    }

    [Fact]
    public void Continue_plays_a_rewarded_ad_to_its_end_and_re_deals_while_an_early_close_leaves_the_board_as_it_was()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using var ads = new AdsInApp(app);
        int[] suits = app.Board.uiMjList.Select(t => t.mSuit).ToArray();
        int redeals = ReDeals(app);

        // Closed early, with the ad's own question answered: nothing is paid, nothing dealt.
        UITipNoMatch tip = OpenNoMatch(app);
        Shop.TapNamed(app, tip.Node, "ContinueBtn");
        Assert.True(ads.Run(() => app.Host.Find("UIControl/AdCanvas/HouseRewarded") is not null, 5), "no rewarded ad came up");
        ads.Run(() => false, 3);
        Assert.True(app.Host.Tap("UIControl/AdCanvas/HouseRewarded/Close"));
        ads.Run(() => false, 0.5);
        Assert.True(app.Host.Tap("UIControl/AdCanvas/HouseRewarded/Confirm/Card/CloseAd"));
        Assert.True(ads.Run(() => app.Host.Find("UIControl/AdCanvas/HouseRewarded") is null, 3));
        ads.Run(() => false, 1);
        Assert.Equal(suits, app.Board.uiMjList.Select(t => t.mSuit).ToArray());
        Assert.Equal(redeals, ReDeals(app));
        Assert.True(Shop.IsOpen(tip), "the offer stays for another try");

        // Watched to its end: the board is dealt again.
        if (Shop.IsOpen(app.Control.uiVideoOpen))
        {
            Shop.TapNamed(app, app.Control.uiVideoOpen!.Node, "CloseBtn");
            Shop.Settle(app);
        }
        // Reloaded after the show, or after a failed fill and its retry interval.
        Assert.True(ads.Run(() => AdSdk.IsVideoReady(), 60), "no second rewarded ad loaded");
        Shop.TapNamed(app, tip.Node, "ContinueBtn");
        Assert.True(ads.Run(() => app.Host.Find("UIControl/AdCanvas/HouseRewarded") is not null, 5));
        Assert.True(ads.Run(() => app.Host.TextOf("UIControl/AdCanvas/HouseRewarded/Countdown")?.StartsWith("Reward earned", StringComparison.Ordinal) == true, 20),
            "the ad never ran to its end");
        Assert.True(app.Host.Tap("UIControl/AdCanvas/HouseRewarded/Close"));
        Assert.True(ads.Run(() => ReDeals(app) == redeals + 1 && !Shop.IsOpen(tip), 5), "a finished ad re-deals the board");
        Assert.Equal(16, app.Board.uiMjList.Count);
    }
}
