/*
 * Builds the home screen as a node tree and connects it to its UIHome component. Register files
 * Build under Name; Build makes the fading root, adds UIHome, then creates the petals, coins, logo
 * and buttons in turn. Each button's click goes straight to a UIHome method, and the nodes that
 * component works with later are handed over through its fields. FootButton and BuildRain are
 * helpers that return what they made, so Build does the wiring itself.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The home screen: coins and the coin offer at the top, the logo under a drift of petals, Play, the daily
/// challenge and the themes in the middle, the free-coin video and the options at the foot.
/// </summary>
public static class UIHomeTemplate
{
    public const string Name = "UIHome";
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = UiKitMenus.ScreenRoot(Name, out TweenAnimation fade);
        var home = root.AddComponent<UIHome>();
        home.anims = [fade];

        // The petals' node goes in first, so the logo and buttons come after it among root's
        // children and lie above it; moving this call changes the stacking.
        home.mRain = BuildRain(root);

        home.mCoinsText = UiKitMenus.Coins(root, "Coins", new Vec2(1, 1), new Vec2(-175, -70));
        UiKit.Button<UIButton>(root, "AddDiamondsBtn", new Vec2(1, 1), new Vec2(-46, -70), new Vec2(60, 64), "green", "", "icon_plus")
            .onClick.AddListener(home.AddDiamonds);

        Node logo = UiKit.Box(root, "Logo", Centre, new Vec2(0, 330), new Vec2(600, 300));
        Image logoArt = UiKit.Art(logo, "UI/logo", new Color(1, 1, 1, 0));
        // The logo's fallback colour is fully transparent, so without a picture the box would be
        // blank. The name is written out only in that case.
        if (logoArt.Picture is null)
            UiKit.Text(UiKit.Stretch(logo, "Title"), "Mahjong Tamberlo", 64, Color.White, bold: true);

        UiKit.Button<UIButton>(root, "PlayBtn", Centre, new Vec2(0, 40), new Vec2(440, 140), "green", "Play", "icon_play")
            .onClick.AddListener(home.Play);

        Node daily = UiKit.Box(root, "DailyEntry", Centre, new Vec2(0, -120), new Vec2(440, 124));
        var dailyBtn = UiKit.Button<UIButton>(daily, "DailyBtn", Centre, Vec2.Zero, new Vec2(440, 124), "orange", "Daily Challenge", "icon_calendar");
        dailyBtn.onClick.AddListener(home.DailyChallenge);
        Node symbol = UiKit.Box(dailyBtn.Node, "DailySymbol", new Vec2(1, 1), new Vec2(-16, -14), new Vec2(36, 36));
        UiKit.Art(symbol, "UI/Badges/badge_dot", UiKit.Coral);
        // Entry, button and dot are handed over separately, so UIHome can address the whole slot,
        // the button alone or just the dot.
        home.mDailyEntry = daily;
        home.mDailyButton = dailyBtn.Node;
        home.mDailySymbol = symbol;

        Node theme = UiKit.Box(root, "ThemeEntry", Centre, new Vec2(0, -270), new Vec2(440, 124));
        UiKit.Button<UIButton>(theme, "ThemeBtn", Centre, Vec2.Zero, new Vec2(440, 124), "teal", "Themes", "icon_theme")
            .onClick.AddListener(home.MahjongSkin);
        home.mThemeEntry = theme;

        FootButton(root, "WatchAdsBtn", -120, "orange", "icon_video", "Free Coins").onClick.AddListener(home.WatchAds);
        FootButton(root, "OptionBtn", 120, "purple", "icon_settings", "Options").onClick.AddListener(home.Option);
        return root;
    }

    static UIButton FootButton(Node root, string name, float x, string colour, string icon, string caption)
    {
        // Anchored to the bottom centre, so x is the distance from the middle: -120 and 120 put
        // two buttons 104 wide side by side with a gap of 136. The caption hangs below the
        // button's lower edge, and the caller adds the click listener.
        var button = UiKit.Button<UIButton>(root, name, new Vec2(0.5f, 0), new Vec2(x, 190), new Vec2(104, 110), colour, "", icon);
        UiKit.Text(UiKit.Box(button.Node, "Caption", new Vec2(0.5f, 0), new Vec2(0, -28), new Vec2(200, 40)), caption, 28, Color.White, bold: true);
        return button;
    }

    /// <summary>A handful of petals that drift down across the top of the screen each time home is shown.</summary>
    static Node BuildRain(Node root)
    {
        // Stretched over the root, so the petal coordinates below count from the middle of the
        // screen.
        Node rain = UiKit.Stretch(root, "Rain");
        (float X, float Y, float Size, float Fall, float Delay)[] petals =
        [
            (-280, 560, 34, 260, 0f), (-150, 620, 26, 300, 0.6f), (-40, 540, 30, 220, 1.2f), (90, 600, 24, 280, 0.3f),
            (200, 560, 36, 240, 0.9f), (300, 620, 28, 320, 1.5f), (-230, 420, 22, 200, 1.8f), (250, 430, 26, 210, 2.1f),
        ];
        for (int i = 0; i < petals.Length; i++)
        {
            var p = petals[i];
            Node petal = UiKit.Box(rain, "Petal" + i, new Vec2(0.5f, 0.5f), new Vec2(p.X, p.Y), new Vec2(p.Size, p.Size));
            UiKit.Art(petal, "UI/Effects/petal", new Color(1, 0.8f, 0.9f, 0.6f));
            var drift = petal.AddComponent<TweenAnimation>();
            drift.Type = TweenAnimationType.Move;
            // The start equals the position the box was given, so a petal does not jump when its
            // delay ends. The first one goes from (-280, 560) to (-240, 300): 40 to the right and
            // its own Fall downwards. With delays up to 2.1 and a duration of 5 seconds, the last
            // petal stops after 7.1.
            drift.StartValue = new Vec3(p.X, p.Y, 0);
            drift.EndValue = new Vec3(p.X + 40, p.Y - p.Fall, 0);
            drift.Duration = 5f;
            drift.Delay = p.Delay;
            drift.Ease = Ease.InOutSine;
        }
        // Built inactive, so nothing is seen of the petals until the node, kept as mRain, is
        // switched on.
        rain.SetActive(false);
        return rain;
    }
}
