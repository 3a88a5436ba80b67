/*
 * Runs the theme shop and the hint store inside a GameApp, from the tap on a cell or row through
 * the confirmation pop-up to the stored result. Themes have one state each, in list order: 0
 * locked, 1 unlocked, 2 selected. Setting isNewUser to false gives the ladder shop, with themes
 * sold for coins or a video; left alone, the app shows the pack shop, where themes need finished
 * levels. Balances, progress and flavour are set before a screen is opened, and Shop.Settle
 * follows each tap so that pop-ups finish opening or closing before they are checked.
 */
using MahjongTamberlo.App;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UISkinAndStoreTests
{
    /// <summary>
    /// Opens the theme shop over the running game. Whatever the test prepares must be in place by
    /// then, as the cells are read straight after.
    /// </summary>
    static UISkin OpenThemes(GameApp app)
    {
        app.Control.ShowTheme();
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiSkin));
        return (UISkin)app.Control.uiSkin!;
    }

    /// <summary>
    /// Only for a cell that is still locked: an unlocked one is selected by the tap and brings up
    /// no confirmation, so the assert would fail.
    /// </summary>
    static UITipSkinPayConfirm TapLocked(GameApp app, UISkinItem cell)
    {
        app.Host.Tap(cell.mContent!);
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiSkinPayConfirm));
        return (UITipSkinPayConfirm)app.Control.uiSkinPayConfirm!;
    }

    /// <summary>
    /// The order is open, selected, locked. A theme in state 1 gives [true, false, false] and one
    /// in state 2 gives [false, true, false].
    /// </summary>
    static bool[] Looks(UISkinItem cell) => [cell.mOpen.ActiveSelf, cell.mSelected.ActiveSelf, cell.mLock.ActiveSelf];

    /// <summary>
    /// Both sides of the price: 199 is one coin short, 200 is just enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void Ladder_Character_costs_200_coins_and_too_few_open_the_not_enough_coins_pop_up(int coins, bool bought)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Control.isNewUser = false;
        // Attached before the purchase, so the unlock event is caught.
        var events = EventRecorder.Attach();
        Shop.SetCoins(coins);

        UISkin skin = OpenThemes(app);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), skin.mCoinsText.Text);
        Assert.True(skin.mBottomBar.ActiveSelf);
        UISkinItem character = skin.mSkinItemList[1];
        Assert.Equal(("Character", "200"), (character.mTitleText.Text, character.mPriceText.Text));
        // One of price, video and level is shown per cell; the confirmation's three buttons follow
        // the same choice.
        Assert.Equal([true, false, false], new[] { character.mPriceItem.ActiveSelf, character.mVideoItem.ActiveSelf, character.mLevelItem.ActiveSelf });

        UITipSkinPayConfirm confirm = TapLocked(app, character);
        Assert.Equal("CHARACTER", confirm.Title.Text);
        Assert.Equal("200", confirm.mPriceText.Text);
        Assert.Equal([true, false, false], new[] { confirm.mBuyBtn.ActiveSelf, confirm.mWatchVideoBtn.ActiveSelf, confirm.mLevelBtn.ActiveSelf });
        app.Host.Tap(confirm.mBuyBtn);
        Shop.Settle(app);

        // A refused purchase changes nothing: the coins, the theme states and the event list stay
        // as they were, and the confirmation stays open beneath the not-enough-coins pop-up.
        if (!bought)
        {
            Assert.True(Shop.IsOpen(app.Control.uiNoStars));
            Assert.True(Shop.IsOpen(confirm));
            Assert.Equal(199, DataGameUser.Instance.GetUserCoins());
            Assert.Equal([2, 0, 0, 0, 0], DataTheme.Instance.GetDataThemes());
            Assert.Empty(events.ValuesOf("MahjongSkinUnlocked"));
            return;
        }
        Assert.False(Shop.IsOpen(confirm));
        Assert.Equal(0, DataGameUser.Instance.GetUserCoins());
        Assert.Equal("0", skin.mCoinsText.Text);
        // Buying also selects: Character goes from 0 to 2 and the theme that was selected drops
        // from 2 to 1. The check reads the stored text, so the change must have been saved.
        Assert.Equal("[1,2,0,0,0]", app.Game.Stored(DataTheme.DataThemeName));
        Assert.Equal([false, true, false], Looks(character));
        Assert.Equal([true, false, false], Looks(skin.mSkinItemList[0]));
        Assert.Same(character, skin.mSelectedItem);
        // The event carries the theme's number counted from 1, so index 1 is reported as 2.
        Assert.Equal(["2"], events.ValuesOf("MahjongSkinUnlocked"));
    }

    /// <summary>
    /// The rows stand for no progress at all, one level short of the goal (49 of 50) and the goal
    /// met exactly (10 of 10).
    /// </summary>
    [Theory]
    [InlineData(3, 0, "Solve 100 Stages", false)]
    [InlineData(2, 49, "Solve 50 Stages", false)]
    [InlineData(1, 10, "Solve 10 Stages", true)]
    public void A_stage_theme_of_the_packs_unlocks_through_its_confirmation_once_enough_levels_are_finished(
        int theme, int finished, string caption, bool unlocked)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Finishes levels 0 to finished - 1 of the first pack. With finished at 0 the loop does
        // nothing.
        for (int l = 0; l < finished; l++)
            DataProgress.Instance.CompleteGameLevel(0, l, 3, 30);
        UISkin skin = OpenThemes(app);
        Assert.False(skin.mBottomBar.ActiveSelf);
        UISkinItem cell = skin.mSkinItemList[theme];
        Assert.True(cell.mLevelItem.ActiveSelf);
        // Cuts the number out of the caption: "Solve " is six characters long, so in "Solve 100
        // Stages" the slice runs from 6 to the space at 9 and gives 100.
        Assert.Equal(caption[6..caption.IndexOf(' ', 6)], cell.mLevelText.Text);

        UITipSkinPayConfirm confirm = TapLocked(app, cell);
        Assert.Equal(TileThemes.Names[theme].ToUpperInvariant(), confirm.Title.Text);
        Assert.Equal(caption, confirm.mLevelText.Text);
        Assert.Equal([false, false, true], new[] { confirm.mBuyBtn.ActiveSelf, confirm.mWatchVideoBtn.ActiveSelf, confirm.mLevelBtn.ActiveSelf });
        app.Host.Tap(confirm.mLevelBtn);
        Shop.Settle(app);

        // The confirmation closes whether or not the theme was unlocked, and a lack of levels does
        // not raise the coin pop-up. Only the theme states tell the two results apart.
        Assert.False(Shop.IsOpen(confirm));
        Assert.False(Shop.IsOpen(app.Control.uiNoStars));
        Assert.Equal(unlocked ? 2 : 0, DataTheme.Instance.GetDataThemeState(theme));
        Assert.Equal(unlocked ? 1 : 2, DataTheme.Instance.GetDataThemeState(0));
        Assert.Equal(unlocked, cell.mSelected.ActiveSelf);
        Assert.Equal(unlocked ? theme : 0, TileThemes.CurrentThemeId);
    }

    [Fact]
    public void Ladder_Fruit_is_unlocked_only_by_a_video_watched_to_its_end()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Control.isNewUser = false;
        // Starts with no video ready, for the first of the three attempts below.
        using var video = new TestVideoNetwork(ready: false);
        var events = EventRecorder.Attach();
        UISkin skin = OpenThemes(app);
        UISkinItem fruit = skin.mSkinItemList[2];
        Assert.True(fruit.mVideoItem.ActiveSelf);

        // No video ready: the unavailable pop-up, no video pop-up waiting for ever.
        app.Host.Tap(TapLocked(app, fruit).mWatchVideoBtn);
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiVideoUnavailable));
        Assert.False(Shop.IsOpen(app.Control.uiVideoOpen));
        // The value tells whether a video was ready when the button was tapped, not whether it was
        // watched. That is why the attempt closed early also reports True further down.
        Assert.Equal(["False"], events.ValuesOf(UIControl.WatchVideoEvent));
        app.Control.uiVideoUnavailable!.Close(false);

        // Closed early: nothing unlocked, the video pop-up stays until the player closes it.
        video.Ready = true;
        app.Host.Tap(TapLocked(app, fruit).mWatchVideoBtn);
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiVideoOpen));
        video.CloseEarly();
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiVideoOpen));
        // Fruit stays locked: showing the video earns nothing until it has run to its end.
        Assert.Equal(0, DataTheme.Instance.GetDataThemeState(2));
        app.Control.uiVideoOpen!.Close(false);

        app.Host.Tap(TapLocked(app, fruit).mWatchVideoBtn);
        Shop.Settle(app);
        video.WatchToTheEnd();
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiVideoOpen));
        Assert.Equal([1, 0, 2, 0, 0], DataTheme.Instance.GetDataThemes());
        Assert.True(fruit.mSelected.ActiveSelf);
        Assert.Equal(["False", "True", "True"], events.ValuesOf(UIControl.WatchVideoEvent));
        Assert.Equal(["3"], events.ValuesOf("MahjongSkinUnlocked"));
        // Three attempts but two videos shown, as the first had none ready.
        Assert.Equal(2, video.Shown);
    }

    [Fact]
    public void Selecting_moves_the_selection_and_tapping_the_selected_theme_again_keeps_it_selected()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Unlocks theme 4 before the shop opens. It goes to state 1 only, so theme 0 is still the
        // selected one.
        DataTheme.Instance.OpenDataTheme(4);
        UISkin skin = OpenThemes(app);
        UISkinItem classic = skin.mSkinItemList[0], tamberlo = skin.mSkinItemList[4];
        Assert.Equal([true, false, false], Looks(tamberlo));

        app.Host.Tap(tamberlo.mContent!);
        Shop.Settle(app);
        Assert.Equal([false, true, false], Looks(tamberlo));
        Assert.Equal([true, false, false], Looks(classic));
        Assert.Equal(4, TileThemes.CurrentThemeId);

        // A second tap must neither clear the selection nor treat the theme as locked and ask for
        // payment.
        app.Host.Tap(tamberlo.mContent!);
        Shop.Settle(app);
        Assert.Equal([false, true, false], Looks(tamberlo));
        Assert.Equal(2, tamberlo.mState);
        Assert.Equal([1, 0, 0, 0, 2], DataTheme.Instance.GetDataThemes());
        Assert.False(Shop.IsOpen(app.Control.uiSkinPayConfirm));
    }

    [Fact]
    public void The_level_10_gift_unlocks_Character_without_selecting_it()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // The argument is the level number the player sees, so 10 here is level id 9 on the win
        // pop-up. It leads to theme 1.
        app.Control.ShowTipNewSkin(10);
        Shop.Settle(app);
        UITipNewSkin gift = app.Control.uiTipNewSkin!;
        Assert.Equal(1, gift.mThemeId);
        Assert.Equal([false, true, false, false, false], gift.mSkinIcons.Select(i => i.ActiveSelf));
        // Already unlocked while the gift is still open, so closing it is not what grants the
        // theme. The selection stays on theme 0.
        Assert.Equal([2, 1, 0, 0, 0], DataTheme.Instance.GetDataThemes());
        gift.Close(false);

        UISkin skin = OpenThemes(app);
        Assert.Equal([true, false, false], Looks(skin.mSkinItemList[1]));
        Assert.Equal([false, true, false], Looks(skin.mSkinItemList[0]));
    }

    /// <summary>
    /// The row indexes UIStore.HintPacks: row 5 sells 500 hints for 2000 coins and row 1 sells 10
    /// for 50. 1999 is one coin short; the other two rows spend the whole balance.
    /// </summary>
    [Theory]
    [InlineData(5, 2000, true)]
    [InlineData(5, 1999, false)]
    [InlineData(1, 50, true)]
    public void A_hint_pack_charges_its_price_and_adds_its_hints(int row, int coins, bool bought)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var events = EventRecorder.Attach();
        Shop.SetCoins(coins);
        // The starting hints are not fixed by the test, so later checks are relative to this
        // count.
        int hints = DataGameUser.Instance.GetUserHints();
        app.Control.ShowStore();
        Shop.Settle(app);
        var store = (UIStore)app.Control.uiStore!;
        Assert.Equal(["+1", "+10", "+50", "+100", "+200", "+500"], store.mStoreItemList.Select(i => i.mTitleText.Text));
        Assert.Equal(["hint", "hints", "hints", "hints", "hints", "hints"], store.mStoreItemList.Select(i => i.mCaptionText!.Text));
        Assert.Equal(["5", "50", "200", "400", "800", "2000"], store.mStoreItemList.Select(i => i.mPriceText.Text));
        (int good, int price) = UIStore.HintPacks[row];

        // The first BuyBtn belongs to the row and only opens the confirmation; the one inside the
        // confirmation charges the coins. Each is looked up under its own node because they share
        // a name.
        Shop.TapNamed(app, store.mStoreItemList[row].Node, "BuyBtn");
        Shop.Settle(app);
        var confirm = (UITipPayConfirm)app.Control.uiPayConfirm!;
        Assert.Equal("+" + good + " Hints!", confirm.mGoodsDesc.Text);
        Shop.TapNamed(app, confirm.Node, "BuyBtn");
        Shop.Settle(app);

        if (!bought)
        {
            Assert.True(Shop.IsOpen(app.Control.uiNoStars));
            Assert.True(Shop.IsOpen(confirm));
            // Neither balance may move when the coins do not suffice.
            Assert.Equal((coins, hints), (DataGameUser.Instance.GetUserCoins(), DataGameUser.Instance.GetUserHints()));
            Assert.Empty(events.ValuesOf("BuyHints"));
            return;
        }
        Assert.Equal((coins - price, hints + good), (DataGameUser.Instance.GetUserCoins(), DataGameUser.Instance.GetUserHints()));
        Assert.Equal((coins - price).ToString(System.Globalization.CultureInfo.InvariantCulture), store.mCoinsText.Text);
        var gift = (UITipGetHint)app.Control.uiGetHint!;
        Assert.Equal("+" + good, gift.mText.Text);
        Assert.Equal([good.ToString(System.Globalization.CultureInfo.InvariantCulture)], events.ValuesOf("BuyHints"));

        Shop.TapNamed(app, gift.Node, "OKBtn");
        Shop.Settle(app);
        // The hint count on the game screen behind the store must match the new total once the
        // gift pop-up is confirmed.
        Assert.Equal((hints + good).ToString(System.Globalization.CultureInfo.InvariantCulture), app.Screen.mHintText.Text);
    }
}
