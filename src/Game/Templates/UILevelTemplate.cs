using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>The level list: the pack, the level the player is on, and the button that plays it.</summary>
public static class UILevelTemplate
{
    public const string Name = "UILevel";

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        var view = root.AddComponent<UILevel>();
        Vec2 centre = new(0.5f, 0.5f);

        Node coins = UiKit.Box(root, "Coins", new Vec2(1, 1), new Vec2(-110, -60), new Vec2(170, 60));
        UiKit.Art(coins, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);
        UiKit.Art(UiKit.Box(coins, "Coin", new Vec2(0, 0.5f), new Vec2(30, 0), new Vec2(40, 40)), "UI/Items/coin", UiKit.Gold);
        view.mCoinsText = UiKit.Text(UiKit.Box(coins, "Count", new Vec2(0, 0.5f), new Vec2(105, 0), new Vec2(100, 46)), "0", 30, Color.White, bold: true, TextAlign.MiddleLeft);

        Node card = UiKit.Box(root, "Card", centre, new Vec2(0, 60), new Vec2(560, 520));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);
        Node ribbon = UiKit.Box(card, "Ribbon", new Vec2(0.5f, 1), new Vec2(0, -10), new Vec2(440, 110));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        view.mTitle = UiKit.Text(UiKit.Stretch(ribbon, "Title"), "SIMPLE", 40, Color.White, bold: true);
        view.mLevelText = UiKit.Text(UiKit.Box(card, "Level", centre, new Vec2(0, 40), new Vec2(480, 80)), "Level 1", 52, UiKit.Ink, bold: true);
        UiKit.Text(UiKit.Box(card, "Note", centre, new Vec2(0, -30), new Vec2(480, 50)), "Your next level", 28, UiKit.Ink);
        view.mPlayBtn = UiKit.Button<UIButton>(card, "PlayBtn", centre, new Vec2(0, -150), new Vec2(300, 120), "green", "Play", "icon_play");
        return root;
    }
}
