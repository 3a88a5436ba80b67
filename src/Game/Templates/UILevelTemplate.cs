/*
 * Builds two templates that work together: the level list screen and the single cell that fills
 * its grid. Register files both, the cell under the name that UILevel declares. Build lays out the
 * heading, the star and finished counters and a scroll view carrying a RecyclingGrid, and stores
 * the changing texts in UILevel. BuildItem stacks a cell in layers, from the tap area at the back
 * to the lock at the front, and gives UILevelItem the layers to switch.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The level list: the pack's name, coins, the star total and the finished count at the top, and the grid of
/// level cells, three to a row.
/// </summary>
public static class UILevelTemplate
{
    public const string Name = "UILevel";
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register()
    {
        Templates.Register(Name, Build);
        // The cell's name comes from UILevel rather than from a constant here, so the list and its
        // template cannot drift apart.
        Templates.Register(UILevel.ItemTemplateName, BuildItem);
    }

    static Node Build()
    {
        var root = UiKitMenus.ScreenRoot(Name, out TweenAnimation fade);
        var view = root.AddComponent<UILevel>();
        view.anims = [fade];
        // The pack's name sits beside the back button, clear of the coins at the right.
        view.mTitle = UiKit.Text(UiKit.Box(root, "Title", new Vec2(0, 1), new Vec2(290, -70), new Vec2(330, 70)), "", 44, Color.White, bold: true, TextAlign.MiddleLeft);
        UiKitMenus.BackButton(root).onClick.AddListener(view.BackKey);
        view.mCoinsText = UiKitMenus.Coins(root, "Coins", new Vec2(1, 1), new Vec2(-175, -70));
        UiKit.Button<UIButton>(root, "AddDiamondsBtn", new Vec2(1, 1), new Vec2(-46, -70), new Vec2(60, 64), "green", "", "icon_plus")
            .onClick.AddListener(view.AddDiamonds);

        // The strip is centred 160 below the top edge and is 70 high, so it ends at 195; the
        // list's top of 205 leaves a gap of 10. Change the two together.
        Node stats = UiKit.Box(root, "Stats", new Vec2(0.5f, 1), new Vec2(0, -160), new Vec2(660, 70));
        UiKit.Art(stats, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);
        UiKit.Art(UiKit.Box(stats, "Star", new Vec2(0, 0.5f), new Vec2(50, 2), new Vec2(46, 44)), "UI/Stars/star_small_on", UiKit.Gold);
        view.mStarText = UiKit.Text(UiKit.Box(stats, "Stars", new Vec2(0, 0.5f), new Vec2(160, 0), new Vec2(160, 50)), "0", 32, Color.White, bold: true, TextAlign.MiddleLeft);
        UiKit.Text(UiKit.Box(stats, "Caption", new Vec2(1, 0.5f), new Vec2(-260, 0), new Vec2(180, 50)), "FINISHED", 24, new Color(1, 1, 1, 0.75f), bold: true, TextAlign.MiddleRight);
        view.mAchievement = UiKit.Text(UiKit.Box(stats, "Progress", new Vec2(1, 0.5f), new Vec2(-90, 0), new Vec2(140, 50)), "0/100", 32, UiKit.Gold, bold: true, TextAlign.MiddleLeft);

        // The content node is not needed here, as the grid is attached to the scroll view's own
        // node.
        var (scroll, _) = UiKitMenus.ScrollList(root, "Levels", top: 205, bottom: 10, sides: 20);
        // One wheel notch moves about a third of a row.
        scroll.ScrollSensitivity = 90;
        view.mScrollController = scroll.Node.AddComponent<RecyclingGrid>();
        view.mScrollController.MarginTop = 16;
        view.mScrollController.MarginBottom = 16;
        view.mScrollController.RowSpacing = 20;
        return root;
    }

    static Node BuildItem()
    {
        var root = new Node(UILevel.ItemTemplateName) { SizeDelta = new Vec2(UILevel.CellWidth, UILevel.CellHeight) };
        var item = root.AddComponent<UILevelItem>();
        Node button = UiKit.Stretch(root, "Tap");
        // Fully transparent: the node shows nothing and serves only as the area that receives the
        // tap for the whole cell.
        UiKit.Tint(button, new Color(1, 1, 1, 0));
        button.AddComponent<UIButton>().onClick.AddListener(item.OnClick);

        // Both backgrounds fill the same area, and Complete is switched off further down, so a new
        // cell starts with the normal look.
        item.mLevelNormal = Overlay(root, "Normal", "UI/Level/cell_open", UiKit.Cream);
        item.mLevelComplete = Overlay(root, "Complete", "UI/Level/cell_done", UiKit.Cream);

        Node number = UiKit.Box(root, "Number", new Vec2(0.5f, 1), new Vec2(0, -28), new Vec2(160, 44));
        Label label = UiKit.Text(number, "1", 34, UiKit.Ink, bold: true);
        Node map = UiKit.Box(root, "Map", Centre, new Vec2(0, -2), new Vec2(120, 160));
        Image picture = map.AddComponent<Image>();
        // The map lies over the Tap node and is not its child, so a picture that caught the
        // pointer would keep taps in the middle of the cell from reaching the button.
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;

        Node stars = UiKit.Box(root, "Stars", new Vec2(0.5f, 0), new Vec2(0, 24), new Vec2(150, 40));
        item.mStarsRow = stars;
        for (int i = 0; i < 3; i++)
        {
            // The slots land at x -46, 0 and 46, with the middle one raised by 4. Off stays in
            // place beneath On, so a star is lit or cleared by switching On alone.
            Node slot = UiKit.Box(stars, "Star" + i, Centre, new Vec2((i - 1) * 46, i == 1 ? 4 : 0), new Vec2(40, 38));
            UiKit.Art(UiKit.Stretch(slot, "Off"), "UI/Stars/star_small_off", new Color(0, 0, 0, 0.2f));
            Node on = UiKit.Stretch(slot, "On");
            UiKit.Art(on, "UI/Stars/star_small_on", UiKit.Gold);
            // Added in loop order, so the list index runs from the left star to the right one.
            item.mStarsOn.Add(on);
        }
        item.mLevelComplete.SetActive(false);

        // The lock lies over everything and takes the tap: a locked level does not start.
        Node locked = UiKit.Stretch(root, "Lock");
        UiKit.Art(locked, "UI/Level/cell_locked", new Color(0.55f, 0.5f, 0.6f, 1), raycast: true);
        UiKit.Art(UiKit.Box(locked, "Icon", Centre, new Vec2(0, 4), new Vec2(64, 72)), "UI/Items/lock", UiKit.Ink);
        // Same box and offset as the cell's own number, which the lock covers, so the digits stay
        // in place when the lock goes.
        Label lockedNumber = UiKit.Text(UiKit.Box(locked, "Number", new Vec2(0.5f, 1), new Vec2(0, -28), new Vec2(160, 44)), "1", 34, new Color(0.23f, 0.16f, 0.33f, 0.45f), bold: true);
        item.mLevelLock = locked;

        // Both labels show the level's number, one on the cell and one on the lock. They are kept
        // in one list so that they can be written together and agree.
        item.mTextLevelId = [label, lockedNumber];
        item.mMap = [picture];
        return root;
    }

    /// <summary>
    /// Makes one full-size cell background. It asks for no raycast, unlike the lock, so that taps
    /// pass through to the Tap node behind it.
    /// </summary>
    static Node Overlay(Node root, string name, string art, Color fallback)
    {
        Node node = UiKit.Stretch(root, name);
        UiKit.Art(node, art, fallback, new Border(40, 48, 40, 40));
        return node;
    }
}
