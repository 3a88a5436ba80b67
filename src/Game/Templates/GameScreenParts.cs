using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// What the two game screens' templates share: the two-row header (level, stars, coins; best time, clock, star
/// conditions) and the bottom bar with hint and shuffle that slides away while pairs fly, with its switch.
/// </summary>
public static class GameScreenParts
{
    static readonly Vec2 Top = new(0.5f, 1f);
    static readonly Vec2 Bottom = new(0.5f, 0f);
    static readonly Vec2 Centre = new(0.5f, 0.5f);
    public const float BarShown = 84f, BarHidden = -120f;

    public sealed record Header(
        Node Level, Label LevelNumber, Node Stars, Node[] StarsOn, Node[] StarsOff, Label Coins,
        Node Best, Label BestTime, Label Clock, Node FullStarDesc, Label NoShuffle, Label Target);

    public sealed record Bar(Node Node, TweenAnimation Slide, Label HintCount, Node ShuffleOn, Node ShuffleOff, Toggle Toggle);

    static Header BuildHeader(Node root)
    {
        Node hud = UiKit.Box(root, "Header", Top, new Vec2(0, -78), new Vec2(704, 144));
        UiKit.Art(hud, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);

        // Row 1: level number, stars, coins.
        Node level = UiKit.Box(root, "Level", Top, new Vec2(-170, -44), new Vec2(190, 50));
        UiKit.Text(UiKit.Box(level, "Caption", new Vec2(0, 0.5f), new Vec2(40, 0), new Vec2(80, 40)), "LEVEL", 22, new Color(1, 1, 1, 0.75f), bold: true);
        Label number = UiKit.Text(UiKit.Box(level, "Number", new Vec2(0, 0.5f), new Vec2(130, 0), new Vec2(100, 50)), "1", 36, Color.White, bold: true, TextAlign.MiddleLeft);

        Node stars = UiKit.Box(root, "Stars", Top, new Vec2(0, -44), new Vec2(160, 48));
        var starsOn = new Node[3];
        var starsOff = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            Node slot = UiKit.Box(stars, "Star" + i, Centre, new Vec2((i - 1) * 50, i == 1 ? 4 : 0), new Vec2(46, 44));
            Node off = UiKit.Stretch(slot, "Off");
            UiKit.Art(off, "UI/Stars/star_small_off", new Color(1, 1, 1, 0.25f));
            Node on = UiKit.Stretch(slot, "On");
            UiKit.Art(on, "UI/Stars/star_small_on", UiKit.Gold);
            starsOn[i] = on;
            starsOff[i] = off;
        }

        Node coins = UiKit.Box(root, "Coins", Top, new Vec2(190, -44), new Vec2(150, 50));
        UiKit.Art(UiKit.Box(coins, "Coin", new Vec2(0, 0.5f), new Vec2(20, 0), new Vec2(40, 40)), "UI/Items/coin", UiKit.Gold);
        Label coinsText = UiKit.Text(UiKit.Box(coins, "Count", new Vec2(0, 0.5f), new Vec2(95, 0), new Vec2(100, 46)), "", 30, Color.White, bold: true, TextAlign.MiddleLeft);
        coinsText.RichText = true;

        // Row 2: best time, the clock, the conditions of the next star.
        Node best = UiKit.Box(root, "BestRecord", Top, new Vec2(-220, -110), new Vec2(210, 56));
        UiKit.Text(UiKit.Box(best, "Caption", Top, new Vec2(0, -14), new Vec2(210, 26)), "BEST", 20, new Color(1, 1, 1, 0.7f), bold: true);
        Label bestTime = UiKit.Text(UiKit.Box(best, "Time", Top, new Vec2(0, -40), new Vec2(210, 30)), " -- : --", 26, Color.White);

        Node clock = UiKit.Box(root, "Time", Top, new Vec2(0, -110), new Vec2(200, 56));
        Label time = UiKit.Text(clock, "00 : 00", 42, UiKit.Gold, bold: true);

        Node desc = UiKit.Box(root, "FullStarDesc", Top, new Vec2(220, -110), new Vec2(210, 56));
        Label noShuffle = UiKit.Text(UiKit.Box(desc, "NoShuffle", Top, new Vec2(0, -14), new Vec2(210, 26)), "No Shuffle", 20, new Color(1, 1, 1, 0.9f), bold: true);
        Label target = UiKit.Text(UiKit.Box(desc, "Target", Top, new Vec2(0, -40), new Vec2(210, 30)), "& In 00 : 00", 24, Color.FromHtml("#FFE39A"));

        return new Header(level, number, stars, starsOn, starsOff, coinsText, best, bestTime, time, desc, noShuffle, target);
    }

    /// <summary>The header, with the parts both game screens read set on the screen.</summary>
    public static Header BuildHeader(Node root, GameScreen screen)
    {
        Header h = BuildHeader(root);
        screen.mLevelID = h.LevelNumber;
        screen.mLevel = h.Level;
        screen.mStars = h.Stars;
        screen.mStarsOn = h.StarsOn;
        screen.mStarsOff = h.StarsOff;
        screen.mCoinsText = h.Coins;
        screen.mBestRecordText = h.BestTime;
        screen.mBestRecord = h.Best;
        screen.mTime = h.Clock;
        screen.mTargetTime = h.Target;
        screen.mFulStarDesc = h.FullStarDesc;
        return h;
    }

    /// <summary>The bar with the hint and shuffle buttons (the third place, at x 168, is the screen's own) and its switch.</summary>
    public static Bar BuildBottomBar(Node root, Action hint, Action shuffle)
    {
        Node bar = UiKit.Box(root, "BottomBar", Bottom, new Vec2(0, BarHidden), new Vec2(720, 150));
        var slide = bar.AddComponent<TweenAnimation>();
        slide.Type = TweenAnimationType.Move;
        slide.StartValue = new Vec3(0, BarHidden, 0);
        slide.EndValue = new Vec3(0, BarShown, 0);
        slide.Duration = 0.3f;
        slide.Ease = Ease.OutSine;

        Node plate = UiKit.Box(bar, "Plate", Centre, new Vec2(0, -6), new Vec2(680, 128));
        UiKit.Art(plate, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);

        var hintButton = UiKit.Button<UIButton>(bar, "HintBtn", Centre, new Vec2(-240, 0), new Vec2(196, 100), "green", "Hint", "icon_hint");
        hintButton.onClick.AddListener(hint);
        // The counter keeps its right end in the gap before the shuffle button and grows to the left.
        Node badge = UiKit.Box(hintButton.Node, "Count", new Vec2(1, 1), new Vec2(6, -8), new Vec2(CountBadge.Round, CountBadge.Round));
        badge.Pivot = new Vec2(1, 0.5f);
        Image dot = UiKit.Art(badge, "UI/Dots/dot_off", UiKit.Coral);
        dot.Color = UiKit.Coral;
        Label hintCount = UiKit.Text(UiKit.Stretch(badge, "Text"), "5", 26, Color.White, bold: true);
        CountBadge counter = badge.AddComponent<CountBadge>();
        counter.Count = hintCount;
        counter.Dot = dot;

        var shuffleButton = UiKit.Button<UIButton>(bar, "ShuffleBtn", Centre, new Vec2(-36, 0), new Vec2(196, 100), "blue", "Shuffle", "icon_shuffle");
        shuffleButton.onClick.AddListener(shuffle);
        Node shuffleOff = UiKit.Box(bar, "ShuffleOff", Centre, new Vec2(-36, 0), new Vec2(196, 100));
        UiKit.Art(shuffleOff, "UI/Buttons/btn_blue_disabled", new Color(0.5f, 0.5f, 0.6f, 1), UiKit.ButtonBorder);
        UiKit.Text(UiKit.Stretch(shuffleOff, "Caption"), "Shuffle", 30, new Color(1, 1, 1, 0.6f), bold: true);
        shuffleOff.SetActive(false);

        // The switch that opens and closes the bar; it stays on screen while the bar is away. Its arrow shows
        // the way the bar will move, so it never reads as a second menu button.
        Node tab = UiKit.Box(root, "BottomToggle", new Vec2(1, 0), new Vec2(-54, BarShown - 6), new Vec2(64, 64));
        UiKit.Art(tab, "UI/Buttons/btn_round_teal_normal", UiKit.Teal, raycast: true);
        Node down = UiKit.Box(tab, "ArrowDown", Centre, new Vec2(0, 2), new Vec2(36, 36));
        UiKit.Art(down, "UI/Icons/icon_next", Color.White);
        down.LocalRotation = -90;
        Node up = UiKit.Box(tab, "ArrowUp", Centre, new Vec2(0, 2), new Vec2(36, 36));
        UiKit.Art(up, "UI/Icons/icon_next", Color.White);
        up.LocalRotation = 90;
        var toggle = tab.AddComponent<Toggle>();
        toggle.Graphic = down;
        toggle.OffGraphic = up;
        toggle.SetIsOnWithoutNotify(false);

        return new Bar(bar, slide, hintCount, shuffleButton.Node, shuffleOff, toggle);
    }

    /// <summary>The whole-screen root of a game screen, with the fade it enters by.</summary>
    public static (Node Root, TweenAnimation Fade) ScreenRoot(string name)
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        root.AddComponent<Group>();
        var fade = root.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.StartValue = Vec3.Zero;
        fade.EndValue = Vec3.One;
        fade.Duration = 0.25f;
        fade.Ease = Ease.OutSine;
        return (root, fade);
    }
}

/// <summary>
/// Widens the hint counter's dot into a pill with the number of digits: a player with hundreds of hints bought
/// would see the count spill over the dot and under the next button.
/// </summary>
public sealed class CountBadge : Component
{
    public const float Round = 48f, PerDigit = 15f, Margin = 18f;

    public Label? Count;
    public Image? Dot;
    int _version = -1;

    public static float WidthFor(string text) => MathF.Max(Round, Margin + PerDigit * text.Length);

    public override void Update(float dt)
    {
        if (Count is null || Count.Version == _version)
            return;
        _version = Count.Version;
        float width = WidthFor(Count.Text);
        Node.SizeDelta = new Vec2(width, Node.SizeDelta.Y);
        if (Dot is not null)
        {
            // Sliced through its middle the dot stretches into a pill with round ends; a single dot stays a circle.
            Dot.Type = width > Round ? ImageType.Sliced : ImageType.Simple;
            Dot.Border = new Border(17, 17, 17, 17);
        }
    }
}
