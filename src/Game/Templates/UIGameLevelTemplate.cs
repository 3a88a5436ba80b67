using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>
/// The level game screen: a two-row header (level, stars, coins; best time, clock, star conditions), the board,
/// and a bottom bar with hint, shuffle and the daily challenge that slides away while pairs fly to the drawer.
/// </summary>
public static class UIGameLevelTemplate
{
    public const string Name = UIGameLevel.TemplateName;
    static readonly Vec2 Top = new(0.5f, 1f);
    static readonly Vec2 Bottom = new(0.5f, 0f);
    static readonly Vec2 Centre = new(0.5f, 0.5f);
    const float BarShown = 84f, BarHidden = -120f;

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        root.AddComponent<Group>();
        var fade = root.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.StartValue = Vec3.Zero;
        fade.EndValue = Vec3.One;
        fade.Duration = 0.25f;
        fade.Ease = Ease.OutSine;

        var screen = root.AddComponent<UIGameLevel>();
        screen.anims = [fade];
        screen.Board = MahjongBoard.Build(root, screen);

        BuildHeader(root, screen);
        BuildBottomBar(root, screen);
        screen.SubscribeBottomToggle();
        return root;
    }

    static void BuildHeader(Node root, UIGameLevel screen)
    {
        Node hud = UiKit.Box(root, "Header", Top, new Vec2(0, -78), new Vec2(704, 144));
        UiKit.Art(hud, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);

        var menu = UiKit.Button<UIButton>(root, "MenuBtn", new Vec2(0, 1), new Vec2(56, -46), new Vec2(68, 72), "purple", "", "icon_menu");
        menu.onClick.AddListener(screen.ShowGameMenu);
        // Music, sound and the board fit live in the settings pop-up; any pop-up stops the clock, so the screen
        // needs no pause button of its own.
        var settings = UiKit.Button<UIButton>(root, "SettingsBtn", new Vec2(1, 1), new Vec2(-56, -46), new Vec2(68, 72), "purple", "", "icon_settings");
        settings.onClick.AddListener(screen.ShowSetting);

        // Row 1: level number, stars, coins.
        Node level = UiKit.Box(root, "Level", Top, new Vec2(-170, -44), new Vec2(190, 50));
        UiKit.Text(UiKit.Box(level, "Caption", new Vec2(0, 0.5f), new Vec2(40, 0), new Vec2(80, 40)), "LEVEL", 22, new Color(1, 1, 1, 0.75f), bold: true);
        screen.mLevelID = UiKit.Text(UiKit.Box(level, "Number", new Vec2(0, 0.5f), new Vec2(130, 0), new Vec2(100, 50)), "1", 36, Color.White, bold: true, TextAlign.MiddleLeft);
        screen.mLevel = level;

        Node stars = UiKit.Box(root, "Stars", Top, new Vec2(0, -44), new Vec2(160, 48));
        for (int i = 0; i < 3; i++)
        {
            Node slot = UiKit.Box(stars, "Star" + i, Centre, new Vec2((i - 1) * 50, i == 1 ? 4 : 0), new Vec2(46, 44));
            Node off = UiKit.Stretch(slot, "Off");
            UiKit.Art(off, "UI/Stars/star_small_off", new Color(1, 1, 1, 0.25f));
            Node on = UiKit.Stretch(slot, "On");
            UiKit.Art(on, "UI/Stars/star_small_on", UiKit.Gold);
            screen.mStarsOn[i] = on;
            screen.mStarsOff[i] = off;
        }
        screen.mStars = stars;

        Node coins = UiKit.Box(root, "Coins", Top, new Vec2(190, -44), new Vec2(150, 50));
        UiKit.Art(UiKit.Box(coins, "Coin", new Vec2(0, 0.5f), new Vec2(20, 0), new Vec2(40, 40)), "UI/Items/coin", UiKit.Gold);
        Label coinsText = UiKit.Text(UiKit.Box(coins, "Count", new Vec2(0, 0.5f), new Vec2(95, 0), new Vec2(100, 46)), "", 30, Color.White, bold: true, TextAlign.MiddleLeft);
        coinsText.RichText = true;
        screen.mCoinsText = coinsText;

        // Row 2: best time, the clock, the two conditions of the third star.
        Node best = UiKit.Box(root, "BestRecord", Top, new Vec2(-220, -110), new Vec2(210, 56));
        UiKit.Text(UiKit.Box(best, "Caption", Top, new Vec2(0, -14), new Vec2(210, 26)), "BEST", 20, new Color(1, 1, 1, 0.7f), bold: true);
        screen.mBestRecordText = UiKit.Text(UiKit.Box(best, "Time", Top, new Vec2(0, -40), new Vec2(210, 30)), " -- : --", 26, Color.White);
        screen.mBestRecord = best;

        Node clock = UiKit.Box(root, "Time", Top, new Vec2(0, -110), new Vec2(200, 56));
        screen.mTime = UiKit.Text(clock, "00 : 00", 42, UiKit.Gold, bold: true);

        Node desc = UiKit.Box(root, "FullStarDesc", Top, new Vec2(220, -110), new Vec2(210, 56));
        screen.mShuffleText = UiKit.Text(UiKit.Box(desc, "NoShuffle", Top, new Vec2(0, -14), new Vec2(210, 26)), "No Shuffle", 20, new Color(1, 1, 1, 0.9f), bold: true);
        screen.mTargetTime = UiKit.Text(UiKit.Box(desc, "Target", Top, new Vec2(0, -40), new Vec2(210, 30)), "& In 00 : 00", 24, Color.FromHtml("#FFE39A"));
        screen.mFulStarDesc = desc;
    }

    static void BuildBottomBar(Node root, UIGameLevel screen)
    {
        Node bar = UiKit.Box(root, "BottomBar", Bottom, new Vec2(0, BarHidden), new Vec2(720, 150));
        var slide = bar.AddComponent<TweenAnimation>();
        slide.Type = TweenAnimationType.Move;
        slide.StartValue = new Vec3(0, BarHidden, 0);
        slide.EndValue = new Vec3(0, BarShown, 0);
        slide.Duration = 0.3f;
        slide.Ease = Ease.OutSine;
        screen.mBottomAnims.Add(slide);

        Node plate = UiKit.Box(bar, "Plate", Centre, new Vec2(0, -6), new Vec2(680, 128));
        UiKit.Art(plate, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);

        var hint = UiKit.Button<UIButton>(bar, "HintBtn", Centre, new Vec2(-240, 0), new Vec2(196, 100), "green", "Hint", "icon_hint");
        hint.onClick.AddListener(screen.Hint);
        Node badge = UiKit.Box(hint.Node, "Count", new Vec2(1, 1), new Vec2(-10, -8), new Vec2(48, 48));
        UiKit.Art(badge, "UI/Dots/dot_off", UiKit.Coral).Color = UiKit.Coral;
        screen.mHintText = UiKit.Text(UiKit.Stretch(badge, "Text"), "5", 26, Color.White, bold: true);

        var shuffle = UiKit.Button<UIButton>(bar, "ShuffleBtn", Centre, new Vec2(-36, 0), new Vec2(196, 100), "blue", "Shuffle", "icon_shuffle");
        shuffle.onClick.AddListener(screen.Shuffle);
        screen.mShuffleOn = shuffle.Node;
        Node shuffleOff = UiKit.Box(bar, "ShuffleOff", Centre, new Vec2(-36, 0), new Vec2(196, 100));
        UiKit.Art(shuffleOff, "UI/Buttons/btn_blue_disabled", new Color(0.5f, 0.5f, 0.6f, 1), UiKit.ButtonBorder);
        UiKit.Text(UiKit.Stretch(shuffleOff, "Caption"), "Shuffle", 30, new Color(1, 1, 1, 0.6f), bold: true);
        shuffleOff.SetActive(false);
        screen.mShuffleOff = shuffleOff;

        var daily = UiKit.Button<UIButton>(bar, "DailyBtn", Centre, new Vec2(168, 0), new Vec2(196, 100), "orange", "Daily", "icon_calendar");
        daily.onClick.AddListener(screen.ShowDaily);
        Node symbol = UiKit.Box(daily.Node, "DailySymbol", new Vec2(1, 1), new Vec2(-12, -10), new Vec2(30, 30));
        UiKit.Art(symbol, "UI/Badges/badge_dot", UiKit.Coral);
        screen.mDailySymbol = symbol;

        // The switch that opens and closes the bar; it stays on screen while the bar is away.
        Node tab = UiKit.Box(root, "BottomToggle", new Vec2(1, 0), new Vec2(-54, BarShown - 6), new Vec2(64, 64));
        UiKit.Art(tab, "UI/Buttons/btn_round_purple_normal", UiKit.Purple, raycast: true);
        UiKit.Art(UiKit.Box(tab, "Icon", Centre, new Vec2(0, 2), new Vec2(38, 38)), "UI/Icons/icon_menu", new Color(1, 1, 1, 0));
        var toggle = tab.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(false);
        screen.mBottomToggle = toggle;
    }
}
