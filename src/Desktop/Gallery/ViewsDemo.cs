/*
 * Builds two full-window screens on one layer node and lets the user open, stack, jump between and
 * close views. ViewsDemo.Build is the way in: it registers the templates, clears the static top
 * dialog, makes both screens, gives them a link to the demo and then shows the first. Buttons
 * exist before the ViewsDemo object does, so their handlers look up that link when tapped. Pop-ups
 * are created by template name in OpenPopup, which gives them the same link. The paged list on the
 * first screen is driven by a controller that is handed sample nodes for its pages, title and
 * dots.
 */
using MahjongTamberlo.App;
using GameEngine;
using Orv;
using static MahjongTamberlo.UiKit;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// A working sample of the view layer: a first screen that opens a stack of animated pop-ups, moves on to a
/// second screen and back, answers the back key, shows the library's message box and pages a list with dots.
/// </summary>
public sealed class ViewsDemo
{
    /// <summary>
    /// Sets the number of pages as well as their names, since Build passes its length to the paging
    /// controller.
    /// </summary>
    public static readonly string[] PageTitles = ["Spring", "Summer", "Autumn"];

    /// <summary>
    /// Private, so a demo comes from Build, which also does the linking and showing that this
    /// constructor leaves out.
    /// </summary>
    private ViewsDemo(Node layer, DemoScreen home, DemoScreen other, UIScrollRectController pages)
    {
        Layer = layer;
        Home = home;
        Other = other;
        Pages = pages;
    }

    /// <summary>Everything the demo made; pop-ups open here, above both screens.</summary>
    public Node Layer { get; }

    public DemoScreen Home { get; }

    public DemoScreen Other { get; }

    public UIScrollRectController Pages { get; }

    /// <summary>What the back key on the first screen offers to do, if anything.</summary>
    public Action? Leave { get; private set; }

    /// <summary>
    /// Builds the demo under <paramref name="root"/> and shows its first screen. The demo answers the back key
    /// itself; a host that has a way out passes it as <paramref name="leave"/>, and back on the first screen then
    /// asks whether to take it.
    /// </summary>
    public static ViewsDemo Build(Node root, Action? leave = null)
    {
        // Registration comes first because OpenPopup later asks for its pop-up by name.
        ViewTemplates.RegisterAll();
        ViewsDemoPopupTemplate.Register();
        // This is static state that outlives a demo, so a view left from an earlier run could
        // otherwise still count as the top one.
        CurrentTopDialog.Top = null;

        var layer = Stretch(root, "ViewsDemo");
        var other = BuildOther(layer);
        var (home, pages) = BuildHome(layer);
        var demo = new ViewsDemo(layer, home, other, pages) { Leave = leave };

        // The links are set before anything is shown; until then the handlers and BackKey find a
        // null Demo and do nothing.
        home.Demo = demo;
        other.Demo = demo;
        // The second screen is prepared but not shown. The zero alpha set in FadeIn keeps it
        // invisible until its turn.
        other.InitWidgets();
        home.Show(true);
        // The page count is set before the list is moved to its first page and first item.
        pages.SetMaxPageNum(PageTitles.Length, PageTitles);
        pages.LocateTargetHorizontalItem(0, 0, false, false);
        pages.LocateTargetVerticalItem(0, 0, false, false);
        return demo;
    }

    /// <summary>Opens a pop-up over the top view.</summary>
    public DemoPopup? OpenPopup()
    {
        // Creation can give null, in which case nothing is shown and the caller gets null too.
        var popup = UIDialog.Create<DemoPopup>(Layer, ViewsDemoPopupTemplate.Name);
        if (popup == null)
            return null;
        // Without this link the pop-up's "Open another" and "Other screen" buttons would do
        // nothing.
        popup.Demo = this;
        popup.Show(true);
        return popup;
    }

    /// <summary>The library's two-button message box over the top view.</summary>
    public OrvCommonMsgDialog? ShowMessage(string title, string content, Callback? confirm = null) =>
        OrvCommonMsgDialog.Show(title, content, confirm, () => { }, Layer);

    private static (DemoScreen Home, UIScrollRectController Pages) BuildHome(Node layer)
    {
        var node = Stretch(layer, "Home");
        UiKit.Art(node, "UI/bg_common", UiKit.Purple);
        var home = node.AddComponent<DemoScreen>();
        home.IsFirst = true;
        home.anims = [FadeIn(node)];

        Header(node, "Views");
        var caption = Box(node, "Caption", Top, new Vec2(0, -150), new Vec2(660, 60));
        PlainText(caption, "Back on this screen asks first; pop-ups take the key while open.", 22, Fade(Color.White, 0.9f));

        DemoButton(node, "OpenPopups", "Pop-up stack", new Vec2(-160, -232), "green", () => home.Demo?.OpenPopup());
        DemoButton(node, "NextScreen", "Next screen", new Vec2(160, -232), "blue", () =>
        {
            if (home.Demo == null)
                return;
            // The second screen is made this screen's son before the close, because Close itself
            // is not told where to go next.
            home.SetSonDialog(home.Demo.Other);
            home.Close(true);
        });
        DemoButton(node, "MessageBox", "Message box", new Vec2(-160, -334), "red", () =>
            home.Demo?.ShowMessage("Message box", "Two buttons: Cancel on the left, Ok on the right."));
        // Declared ahead of its value because the button below captures the variable, not what it
        // holds now. The list is built last and assigned at the end, and the handler then sees it;
        // the null check covers the time before.
        UIScrollRectController? pages = null;
        DemoButton(node, "AutoPaging", "Auto paging", new Vec2(160, -334), "purple", () =>
        {
            if (pages == null)
                return;
            // The branch follows the controller's own flag, so the button keeps no state that
            // could drift from it.
            if (pages.autoScroll)
            {
                pages.autoScroll = false;
                pages.StopAutoScroll();
            }
            else
            {
                pages.StartAutoScroll(1.5f);
            }
        });

        pages = BuildPagedList(node);
        return (home, pages);
    }

    private static DemoScreen BuildOther(Node layer)
    {
        var node = Stretch(layer, "Other");
        UiKit.Art(node, "UI/bg_common", UiKit.Purple);
        var other = node.AddComponent<DemoScreen>();
        Header(node, "Views");
        var panel = Box(node, "Slide", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(620, 690));
        UiKit.Art(panel, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);
        // The whole screen fades while the panel alone slides, so the background does not move.
        other.anims = [FadeIn(node), SlideIn(panel)];

        var ribbon = Box(panel, "Ribbon", Top, new Vec2(0, 0), new Vec2(460, 100));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        var title = Stretch(ribbon, "Title");
        title.AnchoredPosition = new Vec2(0, 4);
        PlainText(title, "Screen B", 40, Color.White, BoldFont);

        var inset = Box(panel, "Inset", Top, new Vec2(0, -230), new Vec2(540, 240));
        UiKit.Art(inset, "UI/Panels/inner", Fade(UiKit.Ink, 0.08f), UiKit.InnerBorder);
        var text = PlainText(Stretch(inset, "Text"),
            "Reached as the son of the first screen. Back, or the button, returns to its parent.", 30, UiKit.Ink);
        // Insets the text by 30 at the sides and 20 at top and bottom, leaving 480 by 200 of the
        // 540 by 240 panel.
        text.Node.OffsetMin = new Vec2(30, 20);
        text.Node.OffsetMax = new Vec2(-30, -20);
        // The button calls the dialog's own DoClose, so returning to the parent screen is left to
        // the library.
        DemoButton(panel, "Back", "Back", new Vec2(0, -450), "blue", other.DoClose);
        DemoButton(panel, "OpenPopups", "Pop-up here", new Vec2(0, -570), "green", () => other.Demo?.OpenPopup());
        return other;
    }

    /// <summary>
    /// Frame, ribbon, title and dots are siblings of the scroll window rather than children, so its
    /// RectMask does not clip them. The frame spans -500 to 190, which puts the ribbon, centred at
    /// 190, across its top edge and the dots, at -535, just below it.
    /// </summary>
    private static UIScrollRectController BuildPagedList(Node screen)
    {
        // A pop-up style frame around the list, its page title on the ribbon.
        var frame = Box(screen, "PagesFrame", new Vec2(0.5f, 0.5f), new Vec2(0, -155), new Vec2(660, 690));
        UiKit.Art(frame, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);
        var ribbon = Box(screen, "PageRibbon", new Vec2(0.5f, 0.5f), new Vec2(0, 190), new Vec2(400, 96));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);

        var title = Box(screen, "PageTitle", new Vec2(0.5f, 0.5f), new Vec2(0, 194), new Vec2(360, 60));
        PlainText(title, string.Empty, 40, Color.White, BoldFont);
        // The recipe repeats the text style set above, so a change of font, size or colour has to
        // be made in both places. It sets no anchors or size.
        NodeCopy.MarkCopyable(title, () =>
        {
            var n = new Node("PageTitle");
            PlainText(n, string.Empty, 40, Color.White, BoldFont);
            return n;
        });

        var scroll = Box(screen, "Pages", new Vec2(0.5f, 0.5f), new Vec2(0, -160), new Vec2(600, 560));
        UiKit.Art(scroll, "UI/Panels/inner", Fade(UiKit.Ink, 0.08f), UiKit.InnerBorder, raycast: true);
        scroll.AddComponent<RectMask>();
        var view = scroll.AddComponent<ScrollView>();
        // The ScrollView moves the row of pages sideways; vertical movement is switched on
        // separately, on the controller below.
        view.Horizontal = true;
        view.Vertical = false;

        var row = TopLeft(Child(scroll, "Row"));
        row.SizeDelta = new Vec2(600, 560);
        view.Content = row;

        // BuildPage serves twice: called now for the sample, and passed as the recipe for further
        // copies, so both have the same items.
        var sample = NodeCopy.MarkCopyable(BuildPage(), BuildPage);
        sample.SetParent(row);

        var dots = Box(screen, "Dots", new Vec2(0.5f, 0.5f), new Vec2(0, -535), new Vec2(400, 40));
        var layout = dots.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;
        layout.Spacing = 10;
        var dot = NodeCopy.MarkCopyable(BuildDot(), BuildDot);
        dot.SetParent(dots);

        // Added once all the nodes it refers to exist. It shares the scroll node with the
        // ScrollView and the mask, which makes that node its viewport.
        var controller = scroll.AddComponent<UIScrollRectController>();
        controller.mScrollRect = view;
        controller.viewPort = scroll;
        controller.horizontalScrollArea = row;
        controller.pageSample = sample;
        controller.titleSample = title.GetComponent<Label>();
        controller.togglesLayout = layout;
        controller.toggleSample = dot;
        controller.horizontalScrollPage = true;
        controller.verticalScroll = true;
        // These are the constants BuildPage places its rows with. If the two disagreed, the
        // controller's idea of where an item lies would drift further with each row.
        controller.verticalItemHeight = ItemHeight;
        controller.verticalitemHeightSpacing = ItemGap;
        return controller;
    }

    private const float ItemHeight = 90;
    private const float ItemGap = 12;
    private const int ItemsPerPage = 12;

    /// <summary>
    /// Builds one page, taller than its window: 20 + 12 * 102 = 1244 against 560, so it has room to
    /// scroll. Row 0 starts 10 below the top and row 11 ends at 1222.
    /// </summary>
    private static Node BuildPage()
    {
        var page = TopLeft(new Node("Page"));
        page.SizeDelta = new Vec2(600, 20 + (ItemsPerPage * (ItemHeight + ItemGap)));
        for (var i = 0; i < ItemsPerPage; i++)
        {
            var item = TopLeft(Child(page, "Item" + i));
            item.AnchoredPosition = new Vec2(20, -10 - (i * (ItemHeight + ItemGap)));
            item.SizeDelta = new Vec2(560, ItemHeight);
            UiKit.Art(item, "UI/Panels/row", Color.White, RowBorder);
            var label = Stretch(item, "Text");
            label.AnchoredPosition = new Vec2(0, 2);
            var text = PlainText(label, "Level " + (i + 1), 32, UiKit.Ink, BoldFont);
            var demoItem = item.AddComponent<DemoItem>();
            // The item's content is the text node, so the row's background picture stays outside
            // it.
            demoItem.mContent = label;
            demoItem.label = text;
        }
        return page;
    }

    /// <summary>
    /// A faint base with a gold mark stretched over it. Nothing here hides the mark, so a dot fresh
    /// from this method looks switched on.
    /// </summary>
    private static Node BuildDot()
    {
        var dot = new Node("Dot") { SizeDelta = new Vec2(18, 18) };
        UiKit.Art(dot, "UI/Dots/dot_off", Fade(Color.White, 0.35f));
        var mark = Stretch(dot, "Mark");
        UiKit.Art(mark, "UI/Dots/dot_on", UiKit.Gold);
        return dot;
    }

    /// <summary>A kit button (colour: green, blue, orange, red, purple or teal) centred at a point below the parent's top.</summary>
    internal static UIButton DemoButton(Node parent, string name, string text, Vec2 position, string colour, Action onClick)
    {
        // Position is the centre of the button, measured from the middle of the parent's top edge,
        // so y is negative going down.
        var node = Box(parent, name, Top, position, new Vec2(300, 92));
        // The colour word goes straight into the picture's path, so it must match an existing file
        // name. Raycast is on so that the face receives taps.
        UiKit.Art(node, $"UI/Buttons/btn_{colour}_normal", UiKit.Blue, UiKit.ButtonBorder, raycast: true);
        var caption = Stretch(node, "Text");
        caption.AnchoredPosition = new Vec2(0, 3); // the face sits above the button's edge
        PlainText(caption, text, 32, Color.White, BoldFont);
        var button = node.AddComponent<UIButton>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The screen's title on a translucent bar along the top.</summary>
    private static void Header(Node screen, string title)
    {
        var bar = Child(screen, "Header");
        bar.SetAnchors(new Vec2(0, 1), new Vec2(1, 1));
        bar.Pivot = new Vec2(0.5f, 1);
        // The bar is stretched between the screen's sides, so -24 leaves 12 free at either side,
        // matching the 12 above it.
        bar.SizeDelta = new Vec2(-24, 100);
        bar.AnchoredPosition = new Vec2(0, -12);
        UiKit.Art(bar, "UI/Panels/hud", Fade(UiKit.DeepPurple, 0.4f), UiKit.HudBorder);
        PlainText(Stretch(bar, "Title"), title, 54, Color.White, BoldFont);
    }

    private static readonly Border RowBorder = new(48, 52, 48, 44);

    /// <summary>
    /// Gives the node a Group so that its children fade with it. Alpha is zeroed at once, or the
    /// screen would show in full before the animation starts. The alpha travels in the X of the
    /// start and end values. The caller must put the result in the dialog's anims.
    /// </summary>
    private static TweenAnimation FadeIn(Node node)
    {
        var group = node.AddComponent<Group>();
        group.Alpha = 0;
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Fade;
        anim.StartValue = new Vec3(0, 0, 0);
        anim.EndValue = new Vec3(1, 0, 0);
        anim.Duration = 0.25f;
        anim.Ease = Ease.OutSine;
        return anim;
    }

    /// <summary>
    /// Brings the panel in from 720 to the right. The end value repeats the position the panel was
    /// built at, so moving the panel in BuildOther means changing it here too.
    /// </summary>
    private static TweenAnimation SlideIn(Node node)
    {
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Move;
        anim.StartValue = new Vec3(720, 0, 0);
        anim.EndValue = new Vec3(0, 0, 0);
        anim.Duration = 0.3f;
        anim.Ease = Ease.OutCirc;
        return anim;
    }

    /// <summary>
    /// Pins the node to its parent's top-left corner, so positions become offsets from there with y
    /// negative going down: row 1 of a page lies at (20, -112). Returns the same node, so calls can
    /// be nested.
    /// </summary>
    private static Node TopLeft(Node node)
    {
        node.AnchorMin = node.AnchorMax = new Vec2(0, 1);
        node.Pivot = new Vec2(0, 1);
        return node;
    }

    /// <summary>
    /// Works on a copy, so the shared palette colours keep their own alpha.
    /// </summary>
    private static Color Fade(Color c, float alpha) => c with { A = alpha };

    /// <summary>
    /// Anchor at the middle of the parent's top edge, also used by the pop-up template.
    /// </summary>
    internal static readonly Vec2 Top = new(0.5f, 1f);
}

/// <summary>A demo screen; the first one asks before letting the back key close it.</summary>
public sealed class DemoScreen : UIDialog
{
    public ViewsDemo? Demo { get; set; }

    public bool IsFirst { get; set; }

    /// <summary>
    /// The first screen passes the key on while it has floating views open, and asks its question
    /// once there are none. Other screens leave the key to the library. Leave is read when the key
    /// is pressed, and its absence selects the plain notice.
    /// </summary>
    public override void BackKey()
    {
        if (!IsFirst || floatSonDialog.Count > 0)
        {
            base.BackKey();
            return;
        }
        // Closing the first screen would leave an empty window, so back asks instead.
        if (Demo?.Leave is { } leave)
            Demo.ShowMessage("Leave", "Leave the views demo?", () => leave());
        else
            Demo?.ShowMessage("Back", "This is the first screen; there is nothing to go back to.");
    }
}

/// <summary>A pop-up of the stack: opens another, jumps to the other screen, or closes.</summary>
public sealed class DemoPopup : UIFloatDialog
{
    public ViewsDemo? Demo { get; set; }

    /// <summary>
    /// Filled in by the template; Show rewrites its text with the pop-up's number.
    /// </summary>
    public Label? title { get; set; }

    /// <summary>
    /// Goes through the demo, so the new pop-up lands on the same layer and gets its own link.
    /// </summary>
    public void OpenAnother() => Demo?.OpenPopup();

    public void JumpToOtherScreen()
    {
        if (Demo == null)
            return;
        // The target is whichever screen is not under this stack. If no screen is found the root
        // is null, which does not match Home, so the jump goes to Home.
        var root = RootScreen();
        JumpTo(ReferenceEquals(root, Demo.Home) ? Demo.Other : Demo.Home);
    }

    /// <summary>
    /// Numbers and offsets the pop-up by the floating views beneath it. One opened straight from a
    /// screen has depth 0, reads "Pop-up 1" and stays centred; the third has depth 2, reads "Pop-up
    /// 3" and sits at (56, -72), so the cards below still peek out.
    /// </summary>
    public override void Show(bool playAnim)
    {
        base.Show(playAnim);
        var depth = 0;
        for (var v = floatParentDialog; v is UIFloatDialog f; v = f.floatParentDialog)
            depth++;
        if (title != null)
            title.Text = "Pop-up " + (depth + 1);
        // Found by the name the template gives it; after a rename there the cards would silently
        // stack without any offset.
        var card = Node.Find("Card");
        if (card != null)
            card.AnchoredPosition = new Vec2(depth * 28, -depth * 36);
    }

    /// <summary>
    /// Climbs the parent links past the floating views and stops at the first view that is not one,
    /// or at null where the chain ends.
    /// </summary>
    private OrvView? RootScreen()
    {
        OrvView? v = this;
        while (v is UIFloatDialog f)
            v = f.floatParentDialog;
        return v;
    }
}

/// <summary>A list row that dims while it is out of view.</summary>
public sealed class DemoItem : UIItem
{
    public Label? label { get; set; }

    public bool InView { get; private set; }

    /// <summary>
    /// Records the state even without a label, then changes the text's alpha and leaves its colour
    /// alone: 1 in view, 0.3 out of view.
    /// </summary>
    public override void UpdateState(bool show)
    {
        InView = show;
        if (label != null)
            label.Color = label.Color with { A = show ? 1f : 0.3f };
    }
}
