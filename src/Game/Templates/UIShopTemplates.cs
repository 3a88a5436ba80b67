/*
 * Builds the theme, store, reward, video, rating and statistics pop-ups as node trees. Register
 * ties each view's template name to a builder. A dialog builder calls Frame, which makes the panel
 * and puts the view on its root, then adds controls to the body, stores them in the view's fields,
 * binds buttons to the view's methods and returns the root. The theme cell is registered as a
 * template of its own, while store rows and login days are made directly by the dialog that holds
 * them. Texts that depend on data start empty or with a zero.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The theme pop-up and its cells, the store and its rows, and the reward and tip pop-ups. Buttons are bound
/// here: a theme cell is one button (select an owned theme, unlock a locked one).
/// </summary>
public static class UIShopTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent, and positions are offsets from them with y pointing up,
    /// so a bottom-anchored control needs a positive y to lie inside the panel and a top-anchored
    /// one a negative y.
    /// </summary>
    static readonly Vec2 Centre = new(0.5f, 0.5f);
    static readonly Vec2 Bottom = new(0.5f, 0);

    /// <summary>
    /// Passes the builders themselves, not finished trees. A new pop-up needs its line here as well
    /// as its builder; the name registered and the name given to the root come from the same
    /// TemplateName constant, so they cannot drift apart.
    /// </summary>
    public static void Register()
    {
        Templates.Register(UISkin.TemplateName, BuildSkin);
        Templates.Register(UISkinItem.TemplateName, BuildSkinItem);
        Templates.Register(UITipSkinPayConfirm.TemplateName, BuildSkinPayConfirm);
        Templates.Register(UIStore.TemplateName, BuildStore);
        Templates.Register(UITipPayConfirm.TemplateName, BuildPayConfirm);
        Templates.Register(UITipDailyLogin.TemplateName, BuildDailyLogin);
        Templates.Register(UITipGetGift.TemplateName, BuildGetGift);
        Templates.Register(UITipGetHint.TemplateName, BuildGetHint);
        Templates.Register(UITipVideoAddHints.TemplateName, BuildVideoAddHints);
        Templates.Register(UITipVideoOpen.TemplateName, BuildVideoOpen);
        Templates.Register(UITipVideoUnavailable.TemplateName, BuildVideoUnavailable);
        Templates.Register(UITipWatchConfirm.TemplateName, BuildWatchConfirm);
        Templates.Register(UITipNoMatch.TemplateName, BuildNoMatch);
        Templates.Register(UITipNoStars.TemplateName, BuildNoStars);
        Templates.Register(UITipRate.TemplateName, BuildRate);
        Templates.Register(UITipStatistics.TemplateName, BuildStatistics);
        Templates.Register(UITipReset.TemplateName, BuildReset);
    }

    /// <summary>
    /// Common start of the dialog builders. The view goes on the root while content goes into body,
    /// so builders add to body but return view.Node. The UIFloatDialog constraint is what lets this
    /// shared code set anims.
    /// </summary>
    static T Frame<T>(string name, string title, Vec2 size, out Node body) where T : UIFloatDialog, new()
    {
        var (root, b, entry) = UiKit.PopupFrame(name, title, size);
        var view = root.AddComponent<T>();
        view.anims = [entry];
        body = b;
        return view;
    }

    /// <summary>
    /// Places a picture by its offset from the parent's centre. The fallback colour is handed to
    /// Art together with the path.
    /// </summary>
    static Node Picture(Node parent, string name, Vec2 position, Vec2 size, string path, Color fallback)
    {
        Node node = UiKit.Box(parent, name, Centre, position, size);
        UiKit.Art(node, path, fallback);
        return node;
    }

    // The kit's pictograms are white: they sit on a round coloured plate.
    static void RoundIcon(Node parent, string name, Vec2 position, float side, string icon, string colour)
    {
        // The pictogram is 60 percent of the plate and raised by 3: a plate of 120 gets an icon of
        // 72. The colour is a part of the picture's file name, so it must be one for which a round
        // button picture exists.
        Node plate = UiKit.Box(parent, name, Centre, position, new Vec2(side, side));
        UiKit.Art(plate, "UI/Buttons/btn_round_" + colour + "_normal", UiKit.Purple);
        UiKit.Art(UiKit.Box(plate, "Icon", Centre, new Vec2(0, 3), new Vec2(side * 0.6f, side * 0.6f)), "UI/Icons/" + icon, Color.White);
    }

    // ------------------------------------------------------------ themes

    const float CellWidth = 190, CellHeight = 270, CellGap = 14;

    /// <summary>
    /// Makes the frame, an empty page for theme cells and the coin bar. No cells are added here;
    /// the view receives the page through mPage. The page measures 598 by 554, which is three cells
    /// across and two down with gaps of 14 between them.
    /// </summary>
    static Node BuildSkin()
    {
        var view = Frame<UISkin>(UISkin.TemplateName, "Themes", new Vec2(660, 820), out Node body);
        Node page = UiKit.Box(body, "Page", new Vec2(0.5f, 1), new Vec2(0, -110), new Vec2(3 * CellWidth + 2 * CellGap, 2 * CellHeight + CellGap));
        // With the pivot on the top edge, the offset of -110 is the distance from the panel's top
        // to the first row, whatever height the page has.
        page.Pivot = new Vec2(0.5f, 1);
        var grid = page.AddComponent<GridLayout>();
        grid.CellSize = new Vec2(CellWidth, CellHeight);
        grid.Spacing = new Vec2(CellGap, CellGap);
        // The page width above is worked out for three columns, so a change to UISkin.CellsPerRow
        // also needs the 3 and the 2 in that width changed.
        grid.Columns = UISkin.CellsPerRow;
        view.mPage = page;

        Node bar = UiKit.Box(body, "BottomBar", Bottom, new Vec2(0, 80), new Vec2(560, 90));
        view.mCoinsText = UiKitShop.CoinLabel(bar, "Coins", Centre, new Vec2(-120, 0));
        UiKit.Button<UIButton>(bar, "AddCoinsBtn", Centre, new Vec2(140, 0), new Vec2(250, 90), "green", "Free", "icon_video")
            .onClick.AddListener(view.AddDiamonds);
        view.mBottomBar = bar;
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    /// <summary>
    /// Does not use Frame, because a cell is no dialog: it has no title, entry animation or close
    /// button. The selected, owned and locked looks are all built together and left active, and the
    /// item gets a reference to each.
    /// </summary>
    static Node BuildSkinItem()
    {
        var cell = new Node(UISkinItem.TemplateName) { SizeDelta = new Vec2(CellWidth, CellHeight) };
        var item = cell.AddComponent<UISkinItem>();
        Node content = UiKit.Stretch(cell, "Content");
        item.mContent = content;
        // This picture is the press surface for the button added to the same node, hence raycast.
        // Its border equals that of the selected frame below, so the two frames stretch alike and
        // cover each other exactly.
        UiKit.Art(content, "UI/Panels/row", Color.White, new Border(48, 52, 48, 44), raycast: true);
        content.AddComponent<UIButton>().onClick.AddListener(item.OnClick);

        Node selected = UiKit.Stretch(content, "Selected");
        UiKit.Art(selected, "UI/Panels/row_selected", UiKit.Gold, new Border(48, 52, 48, 44));
        Node check = UiKit.Box(selected, "Check", new Vec2(1, 1), new Vec2(-26, -26), new Vec2(52, 52));
        UiKit.Art(check, "UI/Badges/badge_selected", UiKit.Green);
        UiKit.Text(UiKit.Box(selected, "InUse", Bottom, new Vec2(0, 34), new Vec2(170, 40)), "IN USE", 26, UiKit.Green, bold: true);
        item.mSelected = selected;

        Node icon = UiKit.Box(content, "Icon", new Vec2(0.5f, 1), new Vec2(0, -88), new Vec2(140, 140));
        item.mIconImage = UiKit.Art(icon, "UI/Icons/icon_theme", UiKit.Teal);
        item.mTitleText = UiKit.Text(UiKit.Box(content, "Title", Bottom, new Vec2(0, 84), new Vec2(176, 40)), "", 28, UiKit.Ink, bold: true);

        // Shares the spot at (0, 34) above the bottom edge with IN USE and the three badges, so
        // only one of them can show without overlapping another.
        Node open = UiKit.Box(content, "Open", Bottom, new Vec2(0, 34), new Vec2(170, 40));
        UiKit.Text(open, "OWNED", 24, UiKit.Purple, bold: true);
        item.mOpen = open;

        // The padlock and the badges are children of this one node, so switching it off hides them
        // all together. The padlock has the same offset as the theme icon and therefore lies over
        // its middle.
        Node locked = UiKit.Stretch(content, "Lock");
        Node padlock = UiKit.Box(locked, "Padlock", new Vec2(0.5f, 1), new Vec2(0, -88), new Vec2(66, 72));
        UiKit.Art(padlock, "UI/Items/lock", UiKit.Ink);
        item.mLock = locked;

        // The badge pictures carry their own pictogram at the left (coin, flag) or in the middle (video), so
        // they are drawn at their own size and the number sits right of the pictogram.
        Node price = Badge(locked, "PriceItem", "UI/Badges/badge_price", UiKit.Gold, 136);
        item.mPriceText = UiKit.Text(UiKit.Box(price, "Price", Centre, new Vec2(20, 2), new Vec2(86, 44)), "", 28, Color.White, bold: true);
        item.mPriceItem = price;

        // This badge has no number, so it is narrower than the other two (120 against 136) and the
        // item gets only its node, without a label.
        Node video = Badge(locked, "VideoItem", "UI/Badges/badge_video", UiKit.Green, 120);
        item.mVideoItem = video;

        Node level = Badge(locked, "LevelItem", "UI/Badges/badge_level", UiKit.Teal, 136);
        item.mLevelText = UiKit.Text(UiKit.Box(level, "Stages", Centre, new Vec2(20, 2), new Vec2(86, 44)), "", 28, Color.White, bold: true);
        item.mLevelItem = level;
        return cell;
    }

    /// <summary>
    /// Puts a badge at the common bottom spot. Only the width varies; the height stays 56, so new
    /// badge art should have matching proportions.
    /// </summary>
    static Node Badge(Node parent, string name, string art, Color fallback, float width)
    {
        Node badge = UiKit.Box(parent, name, Bottom, new Vec2(0, 34), new Vec2(width, 56));
        UiKit.Art(badge, art, fallback);
        return badge;
    }

    /// <summary>
    /// Builds one confirm dialog for three ways to unlock a theme: paying coins, watching a video
    /// or solving stages. The three buttons lie at the same place and all call PayConfirm, so the
    /// view has to show just one and know which way applies.
    /// </summary>
    static Node BuildSkinPayConfirm()
    {
        var view = Frame<UITipSkinPayConfirm>(UITipSkinPayConfirm.TemplateName, "", new Vec2(560, 640), out Node body);
        // Frame returns no title label, so it is looked up by name in the body. The exclamation
        // marks only quiet the compiler: without a Title node this line throws, and with one that
        // has no Label the view's Title stays null.
        view.Title = body.FindDeep("Title")!.GetComponent<Label>()!;
        Node icon = UiKit.Box(body, "MahjongImage", Centre, new Vec2(0, 70), new Vec2(220, 220));
        view.mMahjongImage = UiKit.Art(icon, "UI/Icons/icon_theme", UiKit.Teal);
        UiKit.Text(UiKit.Box(body, "Ask", Centre, new Vec2(0, -80), new Vec2(480, 44)), "Unlock this theme?", 30, UiKit.Ink);

        // An icon name is passed so that the button has an icon for SwapIcon to turn into the
        // coin. The "0" is a starting caption that the view can overwrite through mPriceText.
        var buy = UiKit.Button<UIButton>(body, "BuyBtn", Bottom, new Vec2(0, 90), new Vec2(320, 108), "orange", "0", "icon_plus");
        SwapIcon(buy, "UI/Items/coin");
        view.mPriceText = UiKitShop.Caption(buy);
        buy.onClick.AddListener(view.PayConfirm);
        view.mBuyBtn = buy.Node;

        var watch = UiKit.Button<UIButton>(body, "WatchVideoBtn", Bottom, new Vec2(0, 90), new Vec2(320, 108), "green", "Watch", "icon_video");
        watch.onClick.AddListener(view.PayConfirm);
        view.mWatchVideoBtn = watch.Node;

        var level = UiKit.Button<UIButton>(body, "LevelBtn", Bottom, new Vec2(0, 90), new Vec2(400, 108), "blue", "Solve 0 Stages");
        view.mLevelText = UiKitShop.Caption(level);
        // The caption is a whole phrase with a number in it, so it gets a set font size and a
        // button 400 wide, where the other two have 320.
        view.mLevelText.FontSize = 32;
        level.onClick.AddListener(view.PayConfirm);
        view.mLevelBtn = level.Node;

        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    // The kit's pictograms live under UI/Icons; the coin is an item picture.
    static void SwapIcon(Button button, string path)
    {
        // If the icon node, its Image or the picture is missing, nothing changes and the button
        // keeps the icon it was made with. The colour is set to white along with the picture so
        // that no earlier tint discolours the coin.
        Node? icon = button.Node.FindDeep("Icon");
        Image? image = icon?.GetComponent<Image>();
        Picture? picture = UiKit.Picture(path);
        if (image is not null && picture is not null)
        {
            image.Picture = picture;
            image.Color = Color.White;
        }
    }

    // ------------------------------------------------------------ store

    static Node BuildStore()
    {
        var view = Frame<UIStore>(UIStore.TemplateName, "Hint Store", new Vec2(640, 1000), out Node body);
        view.mCoinsText = UiKitShop.CoinLabel(body, "Coins", new Vec2(0.5f, 1), new Vec2(-110, -120));
        UiKit.Button<UIButton>(body, "AddCoinsBtn", new Vec2(0.5f, 1), new Vec2(150, -120), new Vec2(230, 80), "green", "Free", "icon_video")
            .onClick.AddListener(view.AddDiamonds);
        // One pass fills both lists, so index i means the same pack in HintPacks, mStoreItemIcon
        // and mStoreItemList. The panel height is fixed at 1000, so more packs may need a taller
        // frame.
        for (int i = 0; i < UIStore.HintPacks.Length; i++)
        {
            // The pictures are numbered from 1, so the first pack, i = 0, takes store_1. The
            // result is added even when it is null, which keeps the indexes in step.
            view.mStoreItemIcon.Add(UiKit.Picture("UI/Store/store_" + (i + 1)));
            view.mStoreItemList.Add(BuildStoreItem(body, i));
        }
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    /// <summary>
    /// Builds one store row and returns its component for the view's list. Rows are 134 apart and
    /// 124 high, leaving a gap of 10: rows 0, 1 and 2 lie at -236, -370 and -504.
    /// </summary>
    static UIStoreItem BuildStoreItem(Node body, int row)
    {
        Node node = UiKit.Box(body, "StoreItem" + row, new Vec2(0.5f, 1), new Vec2(0, -236 - row * 134), new Vec2(560, 124));
        var item = node.AddComponent<UIStoreItem>();
        Node content = UiKit.Stretch(node, "Content");
        item.mContent = content;
        UiKit.Art(content, "UI/Panels/row", Color.White, new Border(48, 52, 48, 44));
        Node icon = UiKit.Box(content, "Icon", new Vec2(0, 0.5f), new Vec2(70, 0), new Vec2(100, 100));
        item.mIconImage = UiKit.Art(icon, "UI/Items/hint", UiKit.Gold);
        item.mTitleText = UiKit.Text(UiKit.Box(content, "Title", new Vec2(0, 0.5f), new Vec2(225, 14), new Vec2(160, 56)), "", 40, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        item.mCaptionText = UiKit.Text(UiKit.Box(content, "Caption", new Vec2(0, 0.5f), new Vec2(225, -30), new Vec2(160, 34)), "hints", 24, UiKit.Purple, align: TextAlign.MiddleLeft);
        var buy = UiKit.Button<UIButton>(content, "BuyBtn", new Vec2(1, 0.5f), new Vec2(-110, 0), new Vec2(200, 96), "orange", "0", "icon_plus");
        SwapIcon(buy, "UI/Items/coin");
        item.mPriceText = UiKitShop.Caption(buy);
        // The listener is bound to this row's own item, so BuyHints runs on the row that was
        // pressed and needs no index.
        buy.onClick.AddListener(item.BuyHints);
        return item;
    }

    /// <summary>
    /// The goods text starts empty and the price at 0, so the view must fill in both through
    /// mGoodsDesc and mPriceText before the player sees the dialog.
    /// </summary>
    static Node BuildPayConfirm()
    {
        var view = Frame<UITipPayConfirm>(UITipPayConfirm.TemplateName, "Buy Hints", new Vec2(540, 560), out Node body);
        Picture(body, "Hint", new Vec2(0, 90), new Vec2(130, 130), "UI/Items/hint", UiKit.Gold);
        view.mGoodsDesc = UiKit.Text(UiKit.Box(body, "GoodsDesc", Centre, new Vec2(0, -30), new Vec2(460, 60)), "", 40, UiKit.Ink, bold: true);
        var buy = UiKit.Button<UIButton>(body, "BuyBtn", Bottom, new Vec2(0, 90), new Vec2(300, 108), "orange", "0", "icon_plus");
        SwapIcon(buy, "UI/Items/coin");
        view.mPriceText = UiKitShop.Caption(buy);
        buy.onClick.AddListener(view.PayConfirm);
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    // ------------------------------------------------------------ daily login

    static Node BuildDailyLogin()
    {
        // Take is the only button built for this dialog; unlike most others here, it gets no
        // corner cross and no closing list.
        var view = Frame<UITipDailyLogin>(UITipDailyLogin.TemplateName, "Daily Reward", new Vec2(660, 900), out Node body);
        UiKit.Text(UiKit.Box(body, "Note", new Vec2(0.5f, 1), new Vec2(0, -100), new Vec2(560, 44)), "Come back every day for more coins!", 26, UiKit.Ink);
        for (int i = 0; i < 7; i++)
        {
            // Four days on the first row, three on the second.
            int row = i < 4 ? 0 : 1;
            int inRow = row == 0 ? 4 : 3;
            int col = row == 0 ? i : i - 4;
            // Centres each row on x = 0 with 148 between days: four days give -222, -74, 74 and
            // 222, three give -148, 0 and 148. The divisor must be a float, since 3 / 2 in whole
            // numbers is 1 and would push the first row half a step to the right.
            float x = (col - (inRow - 1) / 2f) * 148;
            // Written by index, not appended, so mLoginDays must already have seven slots when the
            // view is created.
            view.mLoginDays[i] = BuildLoginDay(body, i, new Vec2(x, 200 - row * 196));
        }
        Node today = UiKit.Box(body, "Today", Centre, new Vec2(0, -170), new Vec2(320, 90));
        UiKit.Art(UiKit.Box(today, "Coin", new Vec2(0, 0.5f), new Vec2(60, 0), new Vec2(72, 72)), "UI/Items/coin", UiKit.Gold);
        view.mRewardCounttext = UiKit.Text(UiKit.Box(today, "Count", Centre, new Vec2(40, 0), new Vec2(200, 80)), "", 56, UiKit.Purple, bold: true);

        Node reward = UiKit.Box(body, "Reward", Centre, new Vec2(0, -170), new Vec2(460, 120));
        UiKit.Art(reward, "UI/Panels/hud", UiKit.Green, UiKit.HudBorder);
        UiKit.Text(UiKit.Stretch(reward, "Text"), "Coins added!", 40, Color.White, bold: true);
        // The "Coins added!" banner is centred on the same point as today's amount, so it starts
        // hidden and the view gets it through mReward to switch on later.
        reward.SetActive(false);
        view.mReward = reward;

        UiKit.Button<UIButton>(body, "GetBtn", Bottom, new Vec2(0, 90), new Vec2(300, 108), "green", "Take")
            .onClick.AddListener(view.GetReward);
        return view.Node;
    }

    /// <summary>
    /// Stacks three full-size looks in one cell (future, today, done) and hands each to the day
    /// item, which has to show one at a time. The done look has a tick in place of the coin and
    /// carries no day label.
    /// </summary>
    static UILoginDayItem BuildLoginDay(Node body, int index, Vec2 position)
    {
        Node node = UiKit.Box(body, "Day" + (index + 1), Centre, position, new Vec2(136, 180));
        var day = node.AddComponent<UILoginDayItem>();

        Node common = UiKit.Stretch(node, "Common");
        UiKit.Art(common, "UI/Calendar/day_future", new Color(0.85f, 0.8f, 0.92f, 1), UiKit.InnerBorder);
        day.mCommonId = DayLabel(common, UiKit.Ink);
        DayCoin(common);
        day.mCommon = common;

        Node get = UiKit.Stretch(node, "Get");
        UiKit.Art(get, "UI/Calendar/day_today", UiKit.Gold, UiKit.InnerBorder);
        day.mGetId = DayLabel(get, UiKit.Purple);
        DayCoin(get);
        day.mGet = get;

        Node got = UiKit.Stretch(node, "Got");
        UiKit.Art(got, "UI/Calendar/day_done", new Color(0.7f, 0.7f, 0.75f, 1), UiKit.InnerBorder);
        UiKit.Art(UiKit.Box(got, "Check", Centre, new Vec2(0, 6), new Vec2(80, 80)), "UI/Items/check", UiKit.Green);
        day.mGot = got;

        // The amount hangs on the cell itself and not on one of the looks, so it stays visible
        // whichever look is switched on.
        day.mRewardCount = UiKit.Text(UiKit.Box(node, "Reward", Bottom, new Vec2(0, 26), new Vec2(130, 40)), "", 28, UiKit.Ink, bold: true);
        return day;
    }

    /// <summary>
    /// Each look needs a label of its own, because a label inside a hidden look is hidden with it;
    /// the item therefore has mCommonId and mGetId to fill.
    /// </summary>
    static Label DayLabel(Node look, Color color) =>
        UiKit.Text(UiKit.Box(look, "Day", new Vec2(0.5f, 1), new Vec2(0, -24), new Vec2(130, 40)), "", 26, color, bold: true);

    static void DayCoin(Node look) => UiKit.Art(UiKit.Box(look, "Coin", Centre, new Vec2(0, 6), new Vec2(64, 64)), "UI/Items/coin", UiKit.Gold);

    // ------------------------------------------------------------ gifts and video offers

    static Node BuildGetGift()
    {
        var view = Frame<UITipGetGift>(UITipGetGift.TemplateName, "Gift", new Vec2(540, 620), out Node body);
        Picture(body, "Coins", new Vec2(0, 120), new Vec2(160, 128), "UI/Items/coin_pile", UiKit.Gold);
        view.mTipsNum = UiKit.Text(UiKit.Box(body, "TipsNum", Centre, new Vec2(0, 10), new Vec2(300, 70)), "", 56, UiKit.Purple, bold: true);
        view.mTipsDesc = UiKitShop.Message(body, "TipsDesc", new Vec2(0, -80), new Vec2(460, 100), "", 30);
        // OK calls the view's own method and is not put in a closing list, so whatever must happen
        // on leaving belongs in OKBtn.
        UiKit.Button<UIButton>(body, "OKBtn", Bottom, new Vec2(0, 90), new Vec2(260, 108), "green", "OK")
            .onClick.AddListener(view.OKBtn);
        return view.Node;
    }

    static Node BuildGetHint()
    {
        var view = Frame<UITipGetHint>(UITipGetHint.TemplateName, "Hints", new Vec2(520, 560), out Node body);
        Picture(body, "Hint", new Vec2(0, 90), new Vec2(140, 140), "UI/Items/hint", UiKit.Gold);
        view.mText = UiKit.Text(UiKit.Box(body, "Text", Centre, new Vec2(0, -40), new Vec2(300, 70)), "", 56, UiKit.Purple, bold: true);
        UiKit.Button<UIButton>(body, "OKBtn", Bottom, new Vec2(0, 90), new Vec2(260, 108), "green", "OK")
            .onClick.AddListener(view.OKBtn);
        return view.Node;
    }

    static Node BuildVideoAddHints()
    {
        var view = Frame<UITipVideoAddHints>(UITipVideoAddHints.TemplateName, "Free Coins", new Vec2(540, 560), out Node body);
        Picture(body, "Coins", new Vec2(0, 100), new Vec2(160, 128), "UI/Items/coin_pile", UiKit.Gold);
        // The amount is read from VideoGiftCoins when the tree is built, here and in BuildNoStars,
        // so changing that constant changes both texts.
        UiKitShop.Message(body, "Text", new Vec2(0, -30), new Vec2(460, 100), "Watch a short video\nto get " + UITipGetGift.VideoGiftCoins + " coins.");
        UiKit.Button<UIButton>(body, "WatchBtn", Bottom, new Vec2(0, 90), new Vec2(300, 108), "green", "Watch", "icon_video")
            .onClick.AddListener(view.WatchAds);
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    static Node BuildVideoOpen()
    {
        var view = Frame<UITipVideoOpen>(UITipVideoOpen.TemplateName, "Video", new Vec2(520, 440), out Node body);
        RoundIcon(body, "Video", new Vec2(0, 60), 120, "icon_video", "purple");
        UiKitShop.Message(body, "Text", new Vec2(0, -70), new Vec2(440, 90), "Your reward comes when\nthe video has ended.");
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    static Node BuildVideoUnavailable()
    {
        var view = Frame<UITipVideoUnavailable>(UITipVideoUnavailable.TemplateName, "No Video", new Vec2(540, 480), out Node body);
        UiKitShop.Message(body, "Text", new Vec2(0, 40), new Vec2(460, 130), "No video is ready right now.\nPlease try again later.");
        var ok = UiKit.Button<UIButton>(body, "OKBtn", Bottom, new Vec2(0, 90), new Vec2(260, 108), "blue", "OK");
        // Neither button has an action beyond closing, so both go straight into the closing list
        // without a listener.
        view.mCloseBtn = [ok, UiKitShop.CloseButton(body)];
        return view.Node;
    }

    static Node BuildWatchConfirm()
    {
        var view = Frame<UITipWatchConfirm>(UITipWatchConfirm.TemplateName, "Out of Hints", new Vec2(540, 560), out Node body);
        Picture(body, "Hint", new Vec2(0, 100), new Vec2(130, 130), "UI/Items/hint", UiKit.Gold);
        // The "1 hint" is plain text and not taken from a constant, so it must be edited by hand
        // if the reward changes.
        UiKitShop.Message(body, "Text", new Vec2(0, -30), new Vec2(460, 100), "Watch a short video\nto get 1 hint.");
        UiKit.Button<UIButton>(body, "WatchBtn", Bottom, new Vec2(0, 90), new Vec2(300, 108), "green", "Watch", "icon_video")
            .onClick.AddListener(view.WatchVideo);
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    static Node BuildNoStars()
    {
        var view = Frame<UITipNoStars>(UITipNoStars.TemplateName, "Not Enough Coins", new Vec2(560, 580), out Node body);
        Picture(body, "Coin", new Vec2(0, 110), new Vec2(110, 110), "UI/Items/coin", UiKit.Gold);
        UiKitShop.Message(body, "Text", new Vec2(0, -20), new Vec2(480, 110), "You need more coins.\nWatch a video to get " + UITipGetGift.VideoGiftCoins + " coins.");
        UiKit.Button<UIButton>(body, "WatchBtn", Bottom, new Vec2(0, 90), new Vec2(300, 108), "green", "Watch", "icon_video")
            .onClick.AddListener(view.WatchVideo);
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    // ------------------------------------------------------------ no more moves, rating, statistics

    static Node BuildNoMatch()
    {
        // No close button: closing would leave a board without a move.
        var view = Frame<UITipNoMatch>(UITipNoMatch.TemplateName, "No More Moves", new Vec2(580, 640), out Node body);
        RoundIcon(body, "Shuffle", new Vec2(0, 160), 120, "icon_shuffle", "purple");
        UiKitShop.Message(body, "Text", new Vec2(0, 30), new Vec2(500, 130), "No pairs are left to take.\nWatch a video to shuffle the tiles,\nor give up this game.");
        // With no closing list set here, Continue and Give Up are the two buttons out of this
        // dialog, and each leads to a method of the view.
        UiKit.Button<UIButton>(body, "ContinueBtn", Bottom, new Vec2(0, 210), new Vec2(340, 108), "green", "Continue", "icon_video")
            .onClick.AddListener(view.Continue);
        UiKit.Button<UIButton>(body, "GiveUpBtn", Bottom, new Vec2(0, 84), new Vec2(340, 100), "red", "Give Up")
            .onClick.AddListener(view.GiveUp);
        return view.Node;
    }

    static Node BuildRate()
    {
        var view = Frame<UITipRate>(UITipRate.TemplateName, "Rate Us", new Vec2(620, 520), out Node body);
        UiKitShop.Message(body, "Text", new Vec2(0, 90), new Vec2(540, 100), "Enjoying the game?\nTap a star to rate it.");
        for (int i = 0; i < 5; i++)
        {
            // The middle star, i = 2, lies at x = 0 and the others 108 apart, from -216 to 216.
            // The names count from 1, so Star1 is the leftmost.
            Node star = UiKit.Box(body, "Star" + (i + 1), Centre, new Vec2((i - 2) * 108, -40), new Vec2(100, 97));
            // The alpha of 0 keeps the star node itself unseen; what the player sees are its Off
            // and On children.
            UiKit.Tint(star, new Color(0, 0, 0, 0));
            Node off = UiKit.Stretch(star, "Off");
            UiKit.Art(off, "UI/Stars/star_off", new Color(0.4f, 0.3f, 0.5f, 0.35f));
            Node on = UiKit.Stretch(star, "On");
            UiKit.Art(on, "UI/Stars/star_on", UiKit.Gold);
            var toggle = star.AddComponent<Toggle>();
            toggle.Graphic = on;
            toggle.OffGraphic = off;
            // Stars are added from left to right, so a star's index in mStars is its rating minus
            // one. Keep this order if the loop changes.
            view.mStars.Add(toggle);
        }
        UiKit.Text(UiKit.Box(body, "Note", Bottom, new Vec2(0, 70), new Vec2(540, 40)), "Your rating helps us a lot.", 24, UiKit.Ink);
        // The close button dismisses the prompt for good; the back key only closes it.
        UiKitShop.CloseButton(body).onClick.AddListener(view.DoClose);
        return view.Node;
    }

    /// <summary>
    /// The order here is tied to the indexes used at the end of BuildStatistics: values[4], for
    /// example, belongs to "Three-Star Wins". Moving or inserting a caption means changing those
    /// assignments too, or numbers appear under the wrong heading.
    /// </summary>
    static readonly string[] StatisticCaptions = ["Games Played", "Games Won", "Best Streak", "Win Rate", "Three-Star Wins", "Best Time"];

    static Node BuildStatistics()
    {
        var view = Frame<UITipStatistics>(UITipStatistics.TemplateName, "Statistics", new Vec2(600, 860), out Node body);
        var values = new Label[StatisticCaptions.Length];
        for (int i = 0; i < StatisticCaptions.Length; i++)
        {
            // Rows are 94 apart and 82 high, so six of them run from -140 down to -610 and stay
            // clear of the Reset button at the bottom.
            Node row = UiKit.Box(body, "Row" + i, new Vec2(0.5f, 1), new Vec2(0, -140 - i * 94), new Vec2(520, 82));
            UiKit.Art(row, "UI/Panels/inner", new Color(0.9f, 0.85f, 0.95f, 1), UiKit.InnerBorder);
            UiKit.Text(UiKit.Box(row, "Caption", new Vec2(0, 0.5f), new Vec2(150, 0), new Vec2(270, 60)), StatisticCaptions[i], 30, UiKit.Ink, align: TextAlign.MiddleLeft);
            values[i] = UiKit.Text(UiKit.Box(row, "Value", new Vec2(1, 0.5f), new Vec2(-110, 0), new Vec2(190, 60)), "0", 34, UiKit.Purple, bold: true, TextAlign.MiddleRight);
        }
        view.mGamePlayedText = values[0];
        view.mGameWonText = values[1];
        view.mWinningStreakText = values[2];
        view.mWinRateText = values[3];
        view.mThreeStartWonText = values[4];
        view.mBestTimeText = values[5];
        UiKit.Button<UIButton>(body, "ResetBtn", Bottom, new Vec2(0, 86), new Vec2(280, 100), "orange", "Reset", "icon_replay")
            .onClick.AddListener(view.Resetdata);
        view.mCloseBtn = [UiKitShop.CloseButton(body)];
        return view.Node;
    }

    /// <summary>
    /// Asks before the statistics are cleared. Only the red button is bound to Reset; Cancel is in
    /// the closing list, so it leaves without calling it.
    /// </summary>
    static Node BuildReset()
    {
        var view = Frame<UITipReset>(UITipReset.TemplateName, "Reset", new Vec2(540, 460), out Node body);
        UiKitShop.Message(body, "Text", new Vec2(0, 50), new Vec2(460, 110), "Set all statistics\nback to zero?");
        UiKit.Button<UIButton>(body, "ResetBtn", Bottom, new Vec2(-120, 90), new Vec2(210, 100), "red", "Reset")
            .onClick.AddListener(view.Reset);
        var cancel = UiKit.Button<UIButton>(body, "CancelBtn", Bottom, new Vec2(120, 90), new Vec2(210, 100), "blue", "Cancel");
        view.mCloseBtn = [cancel];
        return view.Node;
    }
}
