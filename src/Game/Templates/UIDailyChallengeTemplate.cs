/*
 * Builds the daily challenge screen, the repeated pieces that fill it and its two pop-ups, and
 * registers a builder for each by template name. BuildScreen lays out the fixed frame from the top
 * down, with BuildPager supplying the month pager. Strips, pieces, calendars, week headings and
 * days are separate templates, joined to their parents only through fields such as
 * mDateItemParent. The builders create the looks of each state and store them in the view's
 * fields; choosing between them at run time is left to the views. Texts that depend on data start
 * empty or with a placeholder.
 */
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The daily challenge screen and its parts: the header with the coins, the month pager with its trophy strips
/// (5 x 6 pieces that make the month's picture), the calendar grid with the play controls, the result and the
/// help pop-ups.
/// </summary>
public static class UIDailyChallengeTemplate
{
    static readonly Vec2 Centre = new(0.5f, 0.5f);
    static readonly Vec2 Top = new(0.5f, 1);
    static readonly Vec2 Bottom = new(0.5f, 0);

    /// <summary>
    /// Sets both the size of a trophy piece and, through BuildStrip, the frame around the pieces,
    /// so changing it resizes the whole strip. At 58 the frame is 364 high, which just fits the
    /// pager's 380.
    /// </summary>
    public const float PieceSize = 58;
    /// <summary>
    /// Shared by the day cells, the weekday headings and the calendar grid, which keeps headings
    /// and days in the same columns. The width is tight: seven cells with their gaps and padding
    /// need 662 of the calendar's 680.
    /// </summary>
    public static readonly Vec2 DayCell = new(88, 64);
    /// <summary>
    /// Distances from the top of the screen. The pager ends at 200 + 380 = 580, the dots cover 584
    /// to 604 and the calendar starts at 622, so moving one block means checking the next.
    /// </summary>
    const float PagerTop = 200, PagerHeight = 380, CalendarTop = 622, CalendarHeight = 500;

    static readonly Border CellBorder = new(40, 40, 40, 40);
    static readonly Border WeekBorder = new(24, 24, 24, 24);

    public static void Register()
    {
        Templates.Register(UIDailyChallenge.TemplateName, BuildScreen);
        Templates.Register(UIDailyChallengeRewardMonthItem.TemplateName, BuildStrip);
        Templates.Register(UIDailyChallengeRewardDateItem.TemplateName, BuildPiece);
        Templates.Register(UIDailyChallengeCalendarMonthItem.TemplateName, BuildCalendar);
        Templates.Register(UIDailyChallengeCalendarWeekItem.TemplateName, BuildWeekDay);
        Templates.Register(UIDailyChallengeCalendarDateItem.TemplateName, BuildDay);
        Templates.Register(UIDailyChallengeWin.TemplateName, BuildWin);
        Templates.Register(UIDailyChallengeHelp.TemplateName, BuildHelp);
    }

    // ------------------------------------------------------------ the screen

    static Node BuildScreen()
    {
        var root = new Node(UIDailyChallenge.TemplateName);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        // The view is added first because the button handlers below refer to it.
        var view = root.AddComponent<UIDailyChallenge>();

        UiKit.Text(UiKit.Box(root, "Title", Top, new Vec2(-24, -80), new Vec2(400, 70)), "Daily Challenge", 44, Color.White, bold: true);
        UiKit.Button<UIButton>(root, "BackBtn", new Vec2(0, 1), new Vec2(60, -80), new Vec2(68, 72), "purple", "", "icon_back")
            .onClick.AddListener(() => view.Close(true));

        Node coins = UiKit.Box(root, "Coins", new Vec2(1, 1), new Vec2(-96, -80), new Vec2(156, 56));
        UiKit.Art(coins, "UI/Panels/hud", UiKit.DeepPurple, UiKit.HudBorder);
        UiKit.Art(UiKit.Box(coins, "Coin", new Vec2(0, 0.5f), new Vec2(26, 0), new Vec2(44, 44)), "UI/Items/coin", UiKit.Gold);
        view.mCoinsText = UiKit.Text(UiKit.Box(coins, "Count", Centre, new Vec2(22, 2), new Vec2(100, 50)), "0", 30, Color.White, bold: true);

        UiKit.Button<UIButton>(root, "LastBtn", Top, new Vec2(-262, -165), new Vec2(68, 72), "purple", "", "icon_back")
            .onClick.AddListener(view.LastPage);
        // Kept in a variable, unlike the other buttons, because its icon is turned round
        // afterwards. That step looks the icon up by the name "Icon" and would fail on null if no
        // such child existed.
        var next = UiKit.Button<UIButton>(root, "NextBtn", Top, new Vec2(262, -165), new Vec2(68, 72), "purple", "", "icon_back");
        next.onClick.AddListener(view.NextPage);
        // The back arrow mirrored, so the two page arrows match.
        next.Node.Find("Icon")!.LocalScale = new Vec3(-1, 1, 1);
        Node ribbon = UiKit.Box(root, "MonthRibbon", Top, new Vec2(0, -165), new Vec2(400, 84));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        // The title has to be under the root, with this name, before BuildPager runs, since that
        // method finds it by "MonthTitle". MarkCopyable gets the finished node together with the
        // function that makes another like it.
        Node title = NodeCopy.MarkCopyable(MonthTitle(), MonthTitle);
        title.SetParent(root);
        title.SetAnchors(Top, Top);
        title.AnchoredPosition = new Vec2(0, -161);
        title.SizeDelta = new Vec2(340, 64);

        view.mScrollController = BuildPager(root);

        // A Box position marks the middle, hence the added half height: -622 - 250 = -872 puts the
        // panel's top edge at 622.
        Node calendar = UiKit.Box(root, "Calendar", Top, new Vec2(0, -CalendarTop - CalendarHeight / 2), new Vec2(680, CalendarHeight));
        UiKit.Art(calendar, "UI/Panels/inner", new Color(1, 1, 1, 0.12f), UiKit.InnerBorder);
        view.mCalendarParent = calendar;
        // Anchored to the calendar's bottom edge with a negative y, so it hangs below the panel,
        // on the same line as the play controls.
        UiKit.Button<UIButton>(calendar, "HelpBtn", Bottom, new Vec2(-270, -80), new Vec2(68, 72), "blue", "", "icon_help")
            .onClick.AddListener(view.ShowHelp);
        return root;
    }

    /// <summary>
    /// Makes a bare title without place or size; BuildScreen sets those on the sample only after
    /// making it.
    /// </summary>
    static Node MonthTitle()
    {
        var node = new Node("MonthTitle");
        UiKit.Text(node, "", 40, Color.White, bold: true);
        return node;
    }

    /// <summary>
    /// Builds the viewport, the row that scrolls in it and the dots below, then hands them to one
    /// controller. The root must already hold MonthTitle, otherwise the lookup gives null and the
    /// build throws.
    /// </summary>
    static UIScrollRectController BuildPager(Node root)
    {
        Node scroll = UiKit.Box(root, "Pager", Top, new Vec2(0, -PagerTop - PagerHeight / 2), new Vec2(720, PagerHeight));
        scroll.AddComponent<NoDrawingRayCast>();
        scroll.AddComponent<RectMask>();
        var view = scroll.AddComponent<ScrollView>();
        view.Horizontal = true;
        view.Vertical = false;

        // The row starts as wide as a single page, the same 720 x 380 as the viewport. It is both
        // the scroll view's content and the controller's scroll area, so the two have to stay the
        // same node.
        Node row = UiKit.TopLeft(scroll, "Row", new Vec2(720, PagerHeight));
        view.Content = row;
        Node page = NodeCopy.MarkCopyable(UiKit.TopLeft(row, "Page", new Vec2(720, PagerHeight)), () => new Node("Page"));

        // The dots lie 14 below the pager's lower edge, centred at 594, which leaves 18 free above
        // the calendar.
        Node dots = UiKit.Box(root, "Dots", Top, new Vec2(0, -PagerTop - PagerHeight - 14), new Vec2(400, 20));
        var layout = dots.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;
        layout.Spacing = 4;
        Node dot = NodeCopy.MarkCopyable(Dot(), Dot);
        dot.SetParent(dots);

        var controller = scroll.AddComponent<UIScrollRectController>();
        controller.mScrollRect = view;
        controller.viewPort = scroll;
        controller.horizontalScrollArea = row;
        // Page, title and dot are handed over as samples, not as finished content; no month is
        // known while the template is built.
        controller.pageSample = page;
        controller.titleSample = root.Find("MonthTitle")!.GetComponent<Label>();
        controller.togglesLayout = layout;
        controller.toggleSample = dot;
        controller.horizontalScrollPage = true;
        return controller;
    }

    /// <summary>
    /// Serves both as the sample and as the function that makes further dots, so it has to build a
    /// complete dot. The gold Mark lies over the pale base, and hiding Mark alone is enough to show
    /// the unlit look.
    /// </summary>
    static Node Dot()
    {
        var dot = new Node("Dot") { SizeDelta = new Vec2(16, 16) };
        UiKit.Art(dot, "UI/Dots/dot_off", new Color(1, 1, 1, 0.35f));
        Node mark = UiKit.Stretch(dot, "Mark");
        UiKit.Art(mark, "UI/Dots/dot_on", UiKit.Gold);
        return dot;
    }

    // ------------------------------------------------------------ the trophy strip

    static Node BuildStrip()
    {
        var frame = new Node(UIDailyChallengeRewardMonthItem.TemplateName);
        frame.SetAnchors(Centre, Centre);
        // Five columns and six rows of 58 plus a border of 8 on each side: 306 x 364. The Pieces
        // box inside has no border of its own, so the grid has room for exactly 30 pieces.
        frame.SizeDelta = new Vec2(5 * PieceSize + 16, 6 * PieceSize + 16);
        UiKit.Art(frame, "UI/Panels/inner", UiKit.Cream, UiKit.InnerBorder);
        var strip = frame.AddComponent<UIDailyChallengeRewardMonthItem>();
        Node pieces = UiKit.Box(frame, "Pieces", Centre, Vec2.Zero, new Vec2(5 * PieceSize, 6 * PieceSize));
        var grid = pieces.AddComponent<GridLayout>();
        grid.Columns = 5;
        grid.CellSize = new Vec2(PieceSize, PieceSize);
        strip.mDateItemParent = pieces;

        // Beside the picture: the trophy and how many of the month's boards are solved.
        Node tally = UiKit.Box(frame, "Tally", new Vec2(1, 0.5f), new Vec2(100, 0), new Vec2(140, 170));
        UiKit.Art(UiKit.Box(tally, "Trophy", Top, new Vec2(0, -50), new Vec2(96, 96)), "UI/Items/trophy", UiKit.Gold);
        strip.mProgress = UiKit.Text(UiKit.Box(tally, "Count", Bottom, new Vec2(0, 30), new Vec2(140, 50)), "", 32, Color.White, bold: true);
        return frame;
    }

    /// <summary>
    /// Stacks three layers, in this order: the picture piece, the lock over it and the selection on
    /// top. The lock starts visible, so a new piece stays covered until the view hides it; only the
    /// selection starts hidden.
    /// </summary>
    static Node BuildPiece()
    {
        var root = new Node(UIDailyChallengeRewardDateItem.TemplateName) { SizeDelta = new Vec2(PieceSize, PieceSize) };
        var piece = root.AddComponent<UIDailyChallengeRewardDateItem>();
        Node reward = UiKit.Stretch(root, "Reward");
        piece.mImage = reward.AddComponent<Image>();
        piece.mImage.RaycastTarget = false;
        // No picture is assigned here, so the piece is plain gold until the view changes it.
        piece.mImage.Color = UiKit.Gold;
        piece.mRewardImage = reward;
        Node lockCover = UiKit.Stretch(root, "Lock");
        UiKit.Art(lockCover, "UI/Calendar/piece_lock", UiKit.DeepPurple);
        piece.mLockImage = lockCover;
        Node select = UiKit.Stretch(root, "Select");
        UiKit.Art(select, "UI/Calendar/piece_select", UiKit.Gold with { A = 0.6f });
        select.SetActive(false);
        piece.mSelectImage = select;
        return root;
    }

    // ------------------------------------------------------------ the calendar grid

    static Node BuildCalendar()
    {
        var root = new Node(UIDailyChallengeCalendarMonthItem.TemplateName);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        var item = root.AddComponent<UIDailyChallengeCalendarMonthItem>();
        Node cells = UiKit.Stretch(root, "Days");
        var grid = cells.AddComponent<GridLayout>();
        grid.Columns = 7;
        grid.CellSize = DayCell;
        // With 64-high cells, gaps of 6 and a padding of 8, seven rows take 7 x 64 + 6 x 6 + 16 =
        // 500, exactly the calendar's height. That is a row of headings and six weeks; a larger
        // cell or gap would overflow.
        grid.Spacing = new Vec2(5, 6);
        grid.Padding = Padding.All(8);
        grid.ChildAlignment = LayoutAlignment.UpperCenter;
        item.mDateItemParent = cells;

        (item.mPlayButton, item.mPlayButtonMask) = PlayControl(root, item, "Play", "green", "Play", "icon_play");
        (item.mReplayButton, item.mReplayButtonMask) = PlayControl(root, item, "Replay", "orange", "Replay", "icon_replay");
        (item.mVideoPlayButton, item.mVideoPlayButtonMask) = PlayControl(root, item, "VideoPlay", "teal", "Play", "icon_video");
        // Nothing is selected yet: the masked Play.
        item.mReplayButton.SetActive(false);
        // Each control is a pair, so button and mask have to be switched off together. A mask left
        // on would still cover the place that the three controls share.
        item.mReplayButtonMask.SetActive(false);
        item.mVideoPlayButton.SetActive(false);
        item.mVideoPlayButtonMask.SetActive(false);
        return root;
    }

    /// <summary>
    /// A play button and its mask, the greyed-out look laid over it as a sibling: the mask takes the tap itself,
    /// so a masked button cannot start a board.
    /// </summary>
    static (Node Button, Node Mask) PlayControl(Node root, UIDailyChallengeCalendarMonthItem item, string name, string colour, string caption, string icon)
    {
        // The three controls use the same place and size, so only one of them should show at a
        // time. The negative y puts them below the calendar, with the top edge 25 under it.
        Vec2 at = new(0, -80), size = new(300, 110);
        var button = UiKit.Button<UIButton>(root, name + "Btn", Bottom, at, size, colour, caption, icon);
        // Play, Replay and VideoPlay lead to the same method, so the item itself has to know which
        // kind of start is due.
        button.onClick.AddListener(item.Play);
        Node mask = UiKit.Box(root, name + "BtnMask", Bottom, at, size);
        // The colour name picks the art: "green" gives btn_green_disabled. A new colour needs a
        // picture of that name, or the grey fallback is used.
        UiKit.Art(mask, $"UI/Buttons/btn_{colour}_disabled", new Color(0.55f, 0.5f, 0.6f, 1), UiKit.ButtonBorder, raycast: true);
        UiKit.Text(UiKit.Stretch(mask, "Caption"), caption, 34, new Color(1, 1, 1, 0.7f), bold: true);
        return (button.Node, mask);
    }

    static Node BuildWeekDay()
    {
        var root = new Node(UIDailyChallengeCalendarWeekItem.TemplateName) { SizeDelta = DayCell };
        var week = root.AddComponent<UIDailyChallengeCalendarWeekItem>();
        // Narrower and lower than the cell, 82 x 38 against 88 x 64, so neighbouring headings stay
        // apart while the cell keeps its column width.
        Node pill = UiKit.Box(root, "Pill", Centre, new Vec2(0, -6), new Vec2(DayCell.X - 6, 38));
        UiKit.Art(pill, "UI/Calendar/week", UiKit.Purple, WeekBorder);
        week.mText = UiKit.Text(UiKit.Stretch(pill, "Text"), "", 22, Color.White, bold: true);
        return root;
    }

    /// <summary>
    /// Nests the looks by state, so that hiding one group hides what is under it: Arrived holds
    /// Playable and Unplayable, Playable holds Unfinished and Finished, and Unfinished holds Past
    /// and Today. NotArrived and Selected stand beside Arrived. Only Selected is switched off here,
    /// so the view has to pick among the others before a day looks right.
    /// </summary>
    static Node BuildDay()
    {
        var root = new Node(UIDailyChallengeCalendarDateItem.TemplateName) { SizeDelta = DayCell };
        var day = root.AddComponent<UIDailyChallengeCalendarDateItem>();
        root.AddComponent<UIButton>().onClick.AddListener(day.Click);

        Node content = UiKit.Stretch(root, "Content");
        content.AddComponent<NoDrawingRayCast>();
        day.mContent = content;

        Node arrived = UiKit.Stretch(content, "Arrived");
        Node playable = UiKit.Stretch(arrived, "Playable");
        Node unfinished = UiKit.Stretch(playable, "Unfinished");
        day.mPastDay = Look(unfinished, "Past", "UI/Calendar/day_missed", new Color(0.93f, 0.9f, 0.97f, 1));
        day.mToday = Look(unfinished, "Today", "UI/Calendar/day_today", UiKit.Gold);
        day.mUnfinishDay = unfinished;
        day.mFinishDay = Look(playable, "Finished", "UI/Calendar/day_done", UiKit.Green);
        day.mPlayableDay = playable;
        Node unplayable = Look(arrived, "Unplayable", "UI/Calendar/day", new Color(1, 1, 1, 0.3f));
        // Set on the Image itself, so the faint white holds whether or not the art was found.
        unplayable.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.3f);
        day.mUnplayableDay = unplayable;
        // Added after the looks, so the number lies over them. Arrived, NotArrived and Selected
        // each have their own label in their own colour, and mText collects the three so that one
        // day number can be written to them all.
        day.mText.Add(DayNumber(arrived, UiKit.Ink));
        day.mArrived = arrived;

        Node future = Look(content, "NotArrived", "UI/Calendar/day_future", new Color(0.75f, 0.72f, 0.8f, 1));
        day.mText.Add(DayNumber(future, new Color(0.45f, 0.4f, 0.55f, 1)));
        day.mNotArrived = future;

        Node selected = Look(content, "Selected", "UI/Calendar/day_selected", UiKit.Purple);
        day.mText.Add(DayNumber(selected, Color.White));
        selected.SetActive(false);
        day.mSelected = selected;
        return root;
    }

    /// <summary>
    /// Stretches a look over its parent, so looks under the same cell cover each other exactly. The
    /// fallback colour stands in when the art is missing.
    /// </summary>
    static Node Look(Node parent, string name, string art, Color fallback)
    {
        Node node = UiKit.Stretch(parent, name);
        UiKit.Art(node, art, fallback, CellBorder);
        return node;
    }

    static Label DayNumber(Node parent, Color colour) =>
        UiKit.Text(UiKit.Stretch(parent, "Number"), "", 30, colour, bold: true);

    // ------------------------------------------------------------ the pop-ups

    static Node BuildWin()
    {
        var (root, body, entry) = UiKit.PopupFrame(UIDailyChallengeWin.TemplateName, "Challenge Solved", new Vec2(600, 800));
        var view = root.AddComponent<UIDailyChallengeWin>();
        view.anims = [entry];

        view.mDay = UiKit.Text(UiKit.Box(body, "Day", Centre, new Vec2(0, 265), new Vec2(480, 56)), "", 36, UiKit.Ink, bold: true);

        // Made before the reward box, so it lies behind it. Both are centred at 90, and the glow
        // shows 50 past each side.
        Node glow = UiKit.Box(body, "Glow", Centre, new Vec2(0, 90), new Vec2(340, 340));
        UiKit.Art(glow, "UI/Effects/glow", UiKit.Gold with { A = 0.35f });
        Node piece = UiKit.Box(body, "Reward", Centre, new Vec2(0, 90), new Vec2(240, 240));
        UiKit.Art(piece, "UI/Panels/inner", UiKit.Cream, UiKit.InnerBorder);
        Node picture = UiKit.Box(piece, "Picture", Centre, Vec2.Zero, new Vec2(216, 216));
        view.mReward = picture.AddComponent<Image>();
        view.mReward.RaycastTarget = false;
        var pop = piece.AddComponent<TweenAnimation>();
        pop.Type = TweenAnimationType.Scale;
        // Grows from nothing, and OutBack carries the scale a little past 1 before it settles.
        pop.StartValue = Vec3.Zero;
        pop.EndValue = Vec3.One;
        pop.Duration = 0.45f;
        pop.Ease = Ease.OutBack;
        view.mRewardAnimation = pop;
        UiKit.Text(UiKit.Box(body, "PieceNote", Centre, new Vec2(0, -60), new Vec2(520, 44)), "A new piece of this month's picture!", 26, UiKit.Ink);

        Node card = UiKit.Box(body, "TimeCard", Centre, new Vec2(0, -140), new Vec2(420, 90));
        UiKit.Art(card, "UI/Panels/inner", new Color(0.9f, 0.85f, 0.95f, 1), UiKit.InnerBorder);
        UiKit.Text(UiKit.Box(card, "TimeCaption", Centre, new Vec2(-100, 0), new Vec2(180, 50)), "TIME", 30, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        view.mTime = UiKit.Text(UiKit.Box(card, "Time", Centre, new Vec2(90, 0), new Vec2(200, 56)), "00:00", 44, UiKit.Purple, bold: true, TextAlign.MiddleRight);

        UiKit.Button<UIButton>(body, "HomeBtn", Bottom, new Vec2(-138, 100), new Vec2(252, 112), "blue", "Calendar", "icon_calendar")
            .onClick.AddListener(view.BackHome);
        UiKit.Button<UIButton>(body, "RetryBtn", Bottom, new Vec2(138, 100), new Vec2(252, 112), "orange", "Replay", "icon_replay")
            .onClick.AddListener(view.ClickToRetry);
        return root;
    }

    static Node BuildHelp()
    {
        // Uses the same frame and size as the win pop-up, with the shared help text as its only
        // content.
        var (root, body, entry) = UiKit.PopupFrame(UIDailyChallengeHelp.TemplateName, "Daily Challenge", new Vec2(600, 800));
        var view = root.AddComponent<UIDailyChallengeHelp>();
        view.anims = [entry];
        Node text = UiKit.Box(body, "Text", Centre, new Vec2(0, 50), new Vec2(500, 500));
        Label label = UiKit.PlainText(text, UIDailyChallengeHelp.HelpText, 27, UiKit.Ink);
        label.Alignment = TextAlign.UpperLeft;
        var ok = UiKit.Button<UIButton>(body, "OkBtn", Bottom, new Vec2(0, 90), new Vec2(260, 112), "green", "OK");
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        // OK and the corner cross are handed over as one list, so the view can treat both as ways
        // to close. No handler is attached to either here.
        view.mCloseBtn = [ok, close];
        return root;
    }
}
