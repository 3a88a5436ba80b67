using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The level game screen: a two-row header (level, stars, coins; best time, clock, star conditions), the board,
/// and a bottom bar with hint, shuffle and the daily challenge that slides away while pairs fly to the drawer.
/// </summary>
public static class UIGameLevelTemplate
{
    public const string Name = UIGameLevel.TemplateName;
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, fade) = GameScreenParts.ScreenRoot(Name);
        var screen = root.AddComponent<UIGameLevel>();
        // The fade is no show sequence: the board is dealt while the screen fades in.
        screen.mEntryFade = fade;
        screen.Board = MahjongBoard.Build(root, screen);

        BuildHeader(root, screen);
        BuildBottomBar(root, screen);
        screen.SubscribeBottomToggle();
        return root;
    }

    static void BuildHeader(Node root, UIGameLevel screen)
    {
        GameScreenParts.Header h = GameScreenParts.BuildHeader(root, screen);
        var menu = UiKit.Button<UIButton>(root, "MenuBtn", new Vec2(0, 1), new Vec2(56, -46), new Vec2(68, 72), "purple", "", "icon_menu");
        menu.onClick.AddListener(screen.ShowGameMenu);
        // Music, sound and the board fit live in the settings pop-up; any pop-up stops the clock, so the screen
        // needs no pause button of its own.
        var settings = UiKit.Button<UIButton>(root, "SettingsBtn", new Vec2(1, 1), new Vec2(-56, -46), new Vec2(68, 72), "purple", "", "icon_settings");
        settings.onClick.AddListener(screen.ShowSetting);
        screen.mShuffleText = h.NoShuffle;
    }

    static void BuildBottomBar(Node root, UIGameLevel screen)
    {
        GameScreenParts.Bar b = GameScreenParts.BuildBottomBar(root, screen.Hint, screen.Shuffle);
        screen.mBottomAnims.Add(b.Slide);
        screen.mHintText = b.HintCount;
        screen.mShuffleOn = b.ShuffleOn;
        screen.mShuffleOff = b.ShuffleOff;
        screen.mBottomToggle = b.Toggle;

        var daily = UiKit.Button<UIButton>(b.Node, "DailyBtn", Centre, new Vec2(168, 0), new Vec2(196, 100), "orange", "Daily", "icon_calendar");
        daily.onClick.AddListener(screen.ShowDaily);
        Node symbol = UiKit.Box(daily.Node, "DailySymbol", new Vec2(1, 1), new Vec2(-12, -10), new Vec2(30, 30));
        UiKit.Art(symbol, "UI/Badges/badge_dot", UiKit.Coral);
        screen.mDailySymbol = symbol;
    }
}
