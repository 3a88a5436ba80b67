using GameEngine;
using Orv;
using Orv.HouseAds;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// The house ad network over a board, with its packaged creatives: a banner under the board, then (by scene) an
/// interstitial or a rewarded ad on top. B shows or hides the banner, I shows an interstitial, V a rewarded ad.
/// The quit scene shows the quit dialog with a campaign picture.
/// </summary>
internal static class HouseAdsScene
{
    public static void BuildBanner(Node root, GalleryNavigator nav) => Build(root, nav, null);

    public static void BuildInterstitial(Node root, GalleryNavigator nav) => Build(root, nav, HouseAdFormat.Interstitial);

    public static void BuildRewarded(Node root, GalleryNavigator nav) => Build(root, nav, HouseAdFormat.Rewarded);

    /// <summary>The rewarded ad a few seconds in, with the question its close button asks.</summary>
    public static void BuildRewardedAsk(Node root, GalleryNavigator nav)
    {
        Build(root, nav, HouseAdFormat.Rewarded);
        root.FindDeep("AdCanvas")!.GetComponent<Driver>()!.AskAfter = 3;
    }

    static void Build(Node root, GalleryNavigator nav, HouseAdFormat? show)
    {
        var body = Kit.Frame(root, "House ads", nav.Back);
        var area = Kit.Fill(body, "BoardArea");
        // The board keeps clear of the banner's strip at the bottom.
        area.OffsetMin = new Vec2(0, HouseAdViews.BannerHeight + 10);
        var board = BoardGallery.Build(area, LevelLayout.FromTiles(BoardScene.Layout()), 2);

        var adCanvas = Kit.Fill(root, "AdCanvas");
        var inventory = HouseAdInventory.FromResources();
        // Every load fills here, so the scene always shows its ad.
        foreach (var format in Enum.GetValues<HouseAdFormat>())
            inventory.SetUnit(UnitOf(format), inventory.UnitConfig(UnitOf(format), format) with { Fill = 1 });
        var network = new HouseAdNetwork(adCanvas, inventory);
        network.InitializeSdk();
        network.CreateBanner("house-banner", BannerPosition.BottomCenter);
        network.ShowBanner("house-banner");
        network.LoadInterstitial("house-interstitial");
        network.LoadRewardedAd("house-rewarded");
        var driver = adCanvas.AddComponent<Driver>();
        driver.Network = network;
        driver.Pending = show;
        nav.SetKeyHandler(key =>
        {
            switch (key)
            {
                case "B":
                    if (network.IsBannerVisible("house-banner")) network.HideBanner("house-banner");
                    else network.ShowBanner("house-banner");
                    return true;
                case "I":
                    driver.Pending = HouseAdFormat.Interstitial;
                    network.LoadInterstitial("house-interstitial");
                    return true;
                case "V":
                    driver.Pending = HouseAdFormat.Rewarded;
                    network.LoadRewardedAd("house-rewarded");
                    return true;
                default:
                    return key.Length == 1 && board.OnKey(key[0]);
            }
        });
    }

    static string UnitOf(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Banner => "house-banner",
        HouseAdFormat.Interstitial => "house-interstitial",
        _ => "house-rewarded",
    };

    public static void BuildQuit(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Quit", nav.Back);
        var area = Kit.Fill(body, "BoardArea");
        BoardGallery.Build(area, LevelLayout.FromTiles(BoardScene.Layout()), 1);
        string? file = Resources.LoadPicture("HouseAds/inter_bubblereef")?.FilePath;
        var campaign = new SelfAdCampaign { id = "com.tamberlo.bubblereef", url = "https://games.tamberlo.example/bubblereef", title = "Bubble Reef" };
        if (file is not null)
            campaign.assetsPortrait.Add(new SelfAdAsset(campaign.id, file, 1) { assetUrl = file, isLoaded = true });
        var adCanvas = Kit.Fill(root, "AdCanvas");
        SelfAdTemplates.Register();
        var dialog = OrvFloatDialog.Create<SelfAdQuitDialog>(adCanvas, SelfAdQuitDialog.TemplateName);
        if (dialog is null) return;
        dialog.SetAd(campaign);
        dialog.ShowQuitDialog();
    }

    /// <summary>The plain quit window, shown when no campaign is ready.</summary>
    public static void BuildQuitWindow(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Quit", nav.Back);
        BoardGallery.Build(Kit.Fill(body, "BoardArea"), LevelLayout.FromTiles(BoardScene.Layout()), 1);
        SelfAdTemplates.Register();
        OrvFloatDialog.Create<OrvQuitWindow>(Kit.Fill(root, "AdCanvas"), OrvQuitWindow.TemplateName)?.Show(true);
    }

    /// <summary>Shows the asked-for full-screen ad once it has loaded; ends the network with the scene.</summary>
    sealed class Driver : Component
    {
        public HouseAdNetwork? Network;
        public HouseAdFormat? Pending;
        public float AskAfter = -1;

        public override bool IsMoving => Pending is not null || AskAfter > 0;

        public override void Update(float dt)
        {
            if (AskAfter > 0 && Network?.FullScreenView is { } view && (AskAfter -= dt) <= 0)
                view.GetComponent<HouseRewardedAd>()?.AskClose();
            if (Network is null || Pending is not { } format || Network.FullScreenView is not null) return;
            if (format == HouseAdFormat.Interstitial && Network.IsInterstitialReady("house-interstitial"))
            {
                Network.ShowInterstitial("house-interstitial");
                Pending = null;
            }
            else if (format == HouseAdFormat.Rewarded && Network.IsRewardedAdReady("house-rewarded"))
            {
                Network.ShowRewardedAd("house-rewarded");
                Pending = null;
            }
        }

        public override void OnDestroy() => Network?.Dispose();
    }
}
