/*
 * Builds the pack list screen and the row used for each pack. Register files both, the row under
 * the name that UIMenu declares. Build creates a scroll list, sizes its content for the full
 * number of packs and sets up a vertical controller with the row measurements. BuildItem makes one
 * row with all its states (open, complete, locked) present at once and gives UIMenuItem the nodes
 * to switch between them.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The pack list and its row: the total of stars at the top, the twelve packs in a scrolling list.</summary>
public static class UIMenuTemplate
{
    public const string Name = "UIMenu";
    /// <summary>
    /// Used for the row itself, for the controller and for the content height, so a change here
    /// keeps all three in agreement.
    /// </summary>
    public const float RowWidth = 640, RowHeight = 150, RowSpacing = 18;
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register()
    {
        Templates.Register(Name, Build);
        Templates.Register(UIMenu.ItemTemplateName, BuildItem);
    }

    static Node Build()
    {
        var root = UiKitMenus.ScreenRoot(Name, out TweenAnimation fade);
        var menu = root.AddComponent<UIMenu>();
        menu.anims = [fade];
        UiKitMenus.ScreenTitle(root, "PACKS");
        UiKitMenus.BackButton(root).onClick.AddListener(menu.DoClose);
        menu.mStar = UiKitMenus.StarTotal(root, new Vec2(1, 1), new Vec2(-130, -70));

        var (view, content) = UiKitMenus.ScrollList(root, "List", top: 160, bottom: 20, sides: 30);
        // Each pack takes 150 plus 18, so twelve packs give a height of 2016. This counts one
        // spacing after the last row as well, which leaves a small margin at the end.
        content.SizeDelta = new Vec2(0, DataProgress.PackCount * (RowHeight + RowSpacing));
        var controller = view.Node.AddComponent<UIScrollRectVerticalController>();
        controller.mScrollRect = view;
        controller.viewPort = view.Node;
        controller.pageSample = content;
        controller.verticalScroll = true;
        // The controller is told the height and spacing rather than measuring a row, so these must
        // match the size that BuildItem sets.
        controller.verticalItemHeight = RowHeight;
        controller.verticalitemHeightSpacing = RowSpacing;
        menu.mScrollController = controller;
        return root;
    }

    static Node BuildItem()
    {
        var root = new Node(UIMenu.ItemTemplateName);
        // Anchor and pivot are both at the top centre, so a row's y counts from the content's top
        // to the row's own top edge: 0 for the first place, -168 for the second.
        root.AnchorMin = root.AnchorMax = new Vec2(0.5f, 1);
        root.Pivot = new Vec2(0.5f, 1);
        root.SizeDelta = new Vec2(RowWidth, RowHeight);
        var item = root.AddComponent<UIMenuItem>();
        // The row's panel is also its tap target, and it lies behind the content.
        Node tap = UiKit.Stretch(root, "Tap");
        UiKit.Art(tap, "UI/Panels/row", UiKit.Cream, UiKit.InnerBorder, raycast: true);
        tap.AddComponent<UIButton>().onClick.AddListener(item.OnClick);

        // Everything except the panel and the lock hangs under this node, so UIMenuItem can treat
        // a row's contents as one.
        Node content = UiKit.Stretch(root, "Content");
        item.mContent = content;
        item.mTitleText = UiKit.Text(UiKit.Box(content, "Title", new Vec2(0, 1), new Vec2(287, -44), new Vec2(230, 50)), "", 36, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        item.mRangeText = UiKit.Text(UiKit.Box(content, "Range", new Vec2(0, 1), new Vec2(287, -84), new Vec2(230, 30)), "", 22, new Color(0.23f, 0.16f, 0.33f, 0.7f), align: TextAlign.MiddleLeft);
        item.mUnlockProgress = UiKitMenus.Bar(content, "Unlock", new Vec2(0, 0), new Vec2(312, 32), new Vec2(280, 24));

        Node stars = UiKit.Box(content, "Stars", new Vec2(1, 0.5f), new Vec2(-175, 0), new Vec2(130, 50));
        UiKit.Art(UiKit.Box(stars, "Star", new Vec2(0, 0.5f), new Vec2(20, 2), new Vec2(40, 38)), "UI/Stars/star_small_on", UiKit.Gold);
        item.mStarProgressText = UiKit.Text(UiKit.Box(stars, "Count", new Vec2(0, 0.5f), new Vec2(86, 0), new Vec2(92, 44)), "0/300", 26, UiKit.Ink, bold: true, TextAlign.MiddleLeft);

        Node open = UiKit.Box(content, "Open", new Vec2(1, 0.5f), new Vec2(-64, 0), new Vec2(84, 88));
        UiKit.Art(open, "UI/Buttons/btn_round_green_normal", UiKit.Green);
        UiKit.Art(UiKit.Box(open, "Icon", Centre, new Vec2(2, 3), new Vec2(46, 46)), "UI/Icons/icon_play", new Color(1, 1, 1, 0));
        item.mOpen = open;

        // Same place and size as Open, and created later, so it covers the play button when both
        // are active.
        Node complete = UiKit.Box(content, "Complete", new Vec2(1, 0.5f), new Vec2(-64, 0), new Vec2(84, 88));
        UiKit.Art(complete, "UI/Buttons/btn_round_orange_normal", UiKit.Gold);
        UiKit.Art(UiKit.Box(complete, "Icon", Centre, new Vec2(0, 3), new Vec2(46, 46)), "UI/Icons/icon_check", new Color(1, 1, 1, 0));
        item.mCompetele = complete;

        // The lock covers the whole row and takes its taps: a locked pack does not open its list.
        Node locked = UiKit.Stretch(root, "Lock");
        // Setting the colour after Art keeps the cover dark and translucent even when the panel
        // picture is found, so the row still shows through.
        UiKit.Art(locked, "UI/Panels/row", new Color(0.2f, 0.15f, 0.3f, 0.55f), UiKit.InnerBorder, raycast: true).Color = new Color(0.25f, 0.2f, 0.35f, 0.55f);
        UiKit.Art(UiKit.Box(locked, "Icon", new Vec2(1, 0.5f), new Vec2(-64, 0), new Vec2(60, 68)), "UI/Items/lock", UiKit.Ink);
        item.mLock = locked;

        // Created after the lock but placed under Content, which comes before Lock in the row, so
        // the lock still covers the badge.
        Node badge = UiKit.Box(content, "Badge", new Vec2(0, 0.5f), new Vec2(92, 0), new Vec2(120, 120));
        UiKit.Art(badge, "UI/Badges/badge_level", UiKit.Purple);
        item.mNumberText = UiKit.Text(UiKit.Stretch(badge, "Number"), "1", 44, Color.White, bold: true);
        return root;
    }
}
