/*
 * Brings up the game's pop-ups one at a time in an offscreen window and checks that each one
 * draws. xUnit makes a new instance per test, so each test has its own temporary folder with
 * linked assets and a preferences database. The constructor puts these into the static
 * Resources.Root and PlayerPrefs.Store, which must happen before a GameWindow builds the scene.
 * Each step then sets the data to be shown, opens a pop-up, lets WindowShots.ShootWhen run frames
 * until Shown holds, counts the colours in the picture, and dismisses the pop-up before the next
 * opens.
 */
using MahjongTamberlo.App;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// The theme pop-up, the store, the login reward, the no-more-moves pop-up and the statistics over the first
/// packaged level, each captured from a real window. Set MAHJONG_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection("sdl")]
public sealed class ShopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mt-shopwin-" + Guid.NewGuid().ToString("N"));
    private readonly TestState _state = new();
    private readonly PreferencesStore _store;

    public ShopWindowTests()
    {
        // This call comes first because it creates _dir, the folder the preferences database is
        // then opened in.
        string assets = WindowShots.LinkPackagedAssets(_dir, "Fonts", "Mahjongs", "UI", "Sound", "Pictures", "Level");
        Resources.Root = assets;
        _store = PreferencesStore.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.Store = _store;
    }

    public void Dispose()
    {
        _state.Dispose();
        // The database is closed before its folder goes, since an open file can block the delete
        // on Windows. The recursive delete removes the asset links themselves and does not follow
        // them into the packaged folders.
        _store.Dispose();
        Directory.Delete(_dir, true);
    }


    /// <summary>The pop-up is open and its entry has played: its body is at full size.</summary>
    private static bool Shown(UIFloatDialog? dialog) =>
        dialog is not null && Node.IsAlive(dialog.Node) && dialog.Node.FindDeep("Body")!.LocalScale.X > 0.999f;

    private static void Dismiss(UIFloatDialog? dialog) => dialog?.Close(false);

    [Fact]
    public void The_shop_and_tip_pop_ups_draw_in_a_real_window()
    {
        using var game = new WindowShots.GameWindow();
        // These stay owned by game, so they must not be used once it is disposed at the end of the
        // test.
        var (window, loop, renderer, clock, control) = game;
        MahjongBoard board = control.uiGameLevel.Board;
        string Shot(string name) => Path.Combine(_dir, name);

        // The count test matters: Any is false for an empty list, so without it a board with no
        // tiles yet would pass as settled.
        WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-start.png"),
            () => !control.uiLoadingScene.Node.ActiveSelf && board.uiMjList.Count > 0 && !board.uiMjList.Any(t => t.isMoving));

        // Character owned, Fruit in use, the other two locked. The records may come from an earlier game of
        // this process, so every figure shown is set here.
        for (int i = 1; i < DataTheme.ThemeCount; i++)
            DataTheme.Instance.SetDataTheme(i, DataTheme.Locked);
        DataTheme.Instance.OpenDataTheme(1);
        DataTheme.Instance.SetDataTheme(2, DataTheme.InUse);
        control.ShowTheme();
        PngImage themes = WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-themes.png"), () => Shown(control.uiSkin));
        // The cast and the null-forgiving mark rely on the shot above: ShootWhen captures only
        // after Shown has seen a live, non-null dialog.
        var skin = (UISkin)control.uiSkin!;
        Assert.True(skin.mSkinItemList[2].mSelected.ActiveSelf);
        Assert.True(skin.mSkinItemList[3].mLock.ActiveSelf);
        // The picture is not compared with a stored one. More than 50 colours only rules out a
        // blank or nearly plain frame.
        Assert.True(themes.DistinctColours() > 50);
        Dismiss(control.uiSkin);

        // Coins can only be moved by a difference here, so the current balance is subtracted: from
        // 200 this adds 1050, from 2000 it adds -750, and both end at 1250.
        DataGameUser.Instance.AddUserCoins(1250 - DataGameUser.Instance.GetUserCoins());
        control.ShowStore();
        PngImage store = WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-store.png"), () => Shown(control.uiStore));
        Assert.True(store.DistinctColours() > 50);
        Dismiss(control.uiStore);

        control.ShowDailyLogin(UIControl.DailyLoginStates(3));
        PngImage login = WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-login-day3.png"), () => Shown(control.uiTipDailyLogin));
        Assert.True(login.DistinctColours() > 50);
        Dismiss(control.uiTipDailyLogin);

        control.ShowNoMatch();
        PngImage noMatch = WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-no-more-moves.png"), () => Shown(control.uiNoMatch));
        Assert.True(noMatch.DistinctColours() > 50);
        Dismiss(control.uiNoMatch);

        // Cleared first so that earlier games in this process do not count. Two wins and one loss
        // give 2 / 3 = 66.67%, and the expected "66%" shows that the rate is cut down, not rounded
        // to 67.
        DataUserStatistics.Instance.ResetData();
        DataUserStatistics.Instance.gameWin(95, 3);
        DataUserStatistics.Instance.gameWin(140, 2);
        DataUserStatistics.Instance.gameLose();
        control.ShowTipStatistic();
        PngImage stats = WindowShots.ShootWhen(window, loop, renderer, clock, Shot("shop-statistics.png"), () => Shown(control.uiTipStatistic));
        Assert.Equal("66%", ((UITipStatistics)control.uiTipStatistic!).mWinRateText.Text);
        Assert.True(stats.DistinctColours() > 50);
        Dismiss(control.uiTipStatistic);
    }

    [Fact]
    public void The_other_reward_and_tip_pop_ups_draw_in_a_real_window()
    {
        using var game = new WindowShots.GameWindow();
        var (window, loop, renderer, clock, control) = game;
        // Tiles may still be moving when this returns; it only makes sure that loading is over and
        // the board is filled before pop-ups open.
        WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "start.png"),
            () => !control.uiLoadingScene.Node.ActiveSelf && control.uiGameLevel.Board.uiMjList.Count > 0);
        control.isNewUser = false;
        for (int i = 1; i < DataTheme.ThemeCount; i++)
            DataTheme.Instance.SetDataTheme(i, DataTheme.Locked);
        DataTheme.Instance.SetDataTheme(0, DataTheme.InUse);
        DataGameUser.Instance.AddUserCoins(120 - DataGameUser.Instance.GetUserCoins());

        // Slot is a delegate so that the control's property is read again on each frame after Open
        // has run. A plain value would keep whatever the property held while this table was being
        // built.
        var pops = new (string Name, Action Open, Func<UIFloatDialog?> Slot)[]
        {
            ("themes-ladder", control.ShowTheme, () => control.uiSkin),
            ("skin-pay-confirm", () => control.ShowSkinPayConfirm(3, new("Sushi", 300), UISkinItem.UnlockByCoins, () => { }), () => control.uiSkinPayConfirm),
            ("pay-confirm", () => control.ShowPayConfirm("+10 Hints!", 50, () => { }), () => control.uiPayConfirm),
            ("get-gift", control.ShowDownloadsGetGift, () => control.uiGetGiftDownloads),
            ("get-hint", () => control.ShowGetHint(10), () => control.uiGetHint),
            ("video-add-hints", control.ShowVideoAddDiamonds, () => control.uiVideoAddHints),
            ("video-unavailable", control.ShowVideoUnavailable, () => control.uiVideoUnavailable),
            ("watch-confirm", control.ShowWatchAddHint, () => control.uiWatchConfirm),
            ("no-stars", control.ShowNoStars, () => control.uiNoStars),
            ("rate", () => control.ShowTipRate(null), () => control.uiTipRate),
            ("reset", () => control.ShowTipReset(null), () => control.uiTipReset),
        };
        foreach (var (name, open, slot) in pops)
        {
            open();
            // A pop-up that never reaches full size uses up the frame limit in ShootWhen and fails
            // there, before the colour check.
            PngImage shot = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "shop-" + name + ".png"), () => Shown(slot()));
            Assert.True(shot.DistinctColours() > 30, name);
            Dismiss(slot());
        }
    }
}
