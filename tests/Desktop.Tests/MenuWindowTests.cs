using MahjongTamberlo.App;
using GameEngine;
using GameEngine.Sdl;
using Orv;
using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// The menus in a real window of this process, over the packaged levels and thumbnails: home and its options,
/// the ladder's level list and its game screen, and in the pack flavour the settings, the in-game menu, the pack list and a pack's
/// level list scrolled to its middle. Taps go through the loop's input queue and Enter through SDL's key events.
/// Set MAHJONG_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection("sdl")]
public sealed class MenuWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mt-menuwin-" + Guid.NewGuid().ToString("N"));
    private readonly TestState _state = new();
    private readonly PreferencesStore _store;

    public MenuWindowTests()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        Directory.CreateDirectory(_dir);
        _store = PreferencesStore.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.Store = _store;
    }

    public void Dispose()
    {
        _state.Dispose();
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class Rig : IDisposable
    {
        private readonly WindowShots.GameWindow _game;

        public Rig()
        {
            CurrentTopDialog.Instance.mCurrentTopDialog = null;
            _game = new WindowShots.GameWindow();
        }

        public SdlWindow Window => _game.Window;
        public EngineLoop Loop => _game.Loop;
        public SdlRenderer Renderer => _game.Renderer;
        public ManualClock Clock => _game.Clock;
        public UIControl Control => _game.Control;

        /// <summary>Runs until <paramref name="ready"/> holds, then one more frame, captured when a file is named.</summary>
        public void RunUntil(Func<bool> ready, string? shot = null)
        {
            var host = new SdlHost(Window, Loop, Renderer) { MaxFrames = 30000, Unthrottled = true };
            bool done = false;
            host.AfterFrame = frame =>
            {
                Clock.Advance(1.0 / 60.0);
                if (!done && ready())
                {
                    done = true;
                    host.ScreenshotPath = shot;
                    host.MaxFrames = frame + 1;
                }
            };
            HostExit exit = host.Run();
            Assert.True(done, "the window never got there");
            if (shot is null)
                return;
            Assert.Equal(HostExit.ScreenshotTaken, exit);
            string? keep = Environment.GetEnvironmentVariable("MAHJONG_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
            Assert.True(new PngImage(shot).DistinctColours() > 50, "a drawn screen");
        }

        public void Tap(Node node)
        {
            Vec2 at = HeadlessHost.CenterOf(node);
            Loop.Input.PointerDown(at);
            Loop.Input.PointerUp(at);
        }

        public void Tap(Node root, string name) => Tap(root.FindDeep(name)!);

        /// <summary>Shown, done with its entry, and every tween of the screen at rest.</summary>
        public static bool Settled(UIDialog view) => view.Node.ActiveSelf && !view.IsClosing && !EngineLoop.Current.Tweens.AnyPlaying;

        public static bool Ready<T>(T? dialog, Func<T, bool> ready) where T : UIFloatDialog =>
            dialog is not null && Node.IsAlive(dialog.Node) && ready(dialog) && !EngineLoop.Current.Tweens.AnyPlaying;

        public void Dispose()
        {
            Control.Node.Destroy();
            _game.Dispose();
        }
    }

    [Fact]
    public void Home_options_and_the_ladder_level_list_in_a_real_window()
    {
        _store.SetString(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        for (int id = 0; id < 37; id++)
            DataGameProgress.Instance.FinishLevel(id, 1 + id % 3, 60);
        DataGameUser.Instance.AddUserCoins(250);
        // Today's login reward already taken (25 coins), so no pop-up covers home.
        DataGameUser.Instance.TakeLoginReward();
        using var rig = new Rig();
        UIControl c = rig.Control;

        rig.RunUntil(() => c.IsStarted && !c.uiLoadingScene.Node.ActiveSelf && Rig.Settled(c.uiHome) && c.uiHome.mRain!.ActiveSelf,
            Path.Combine(_dir, "menus-home.png"));
        Assert.Equal("+ 275", c.uiHome.mCoinsText!.PlainText);

        rig.Tap(c.uiHome.Node, "OptionBtn");
        rig.RunUntil(() => Rig.Ready(c.uiOption, _ => true), Path.Combine(_dir, "menus-options.png"));

        // Enter presses the options' default button, its close.
        rig.Window.PushKey(SDL_Keycode.SDLK_RETURN);
        rig.RunUntil(() => c.uiOption is null || !Node.IsAlive(c.uiOption.Node));

        rig.Tap(c.uiHome.Node, "PlayBtn");
        rig.RunUntil(() => Rig.Settled(c.uiLevel) && c.uiLevel.mScrollController!.ShownIndices.Contains(37), Path.Combine(_dir, "menus-ladder-levels.png"));
        Assert.Equal("37/1200", c.uiLevel.mAchievement!.Text);

        // The ladder screen mid-game: the open level, two pairs taken.
        rig.Tap(c.uiLevel.mScrollController!.GetShownCell(37)!);
        MahjongBoard board = c.uiGame.Board;
        rig.RunUntil(() => Rig.Settled(c.uiGame) && board.uiMjList.Count > 0);
        for (int i = 0; i < 2; i++)
        {
            var free = board.uiMjList.Where(t => t.mCanMatch).ToList();
            var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).First();
            rig.Tap(UIMahjong.ViewOf(pair.a).Node);
            rig.Tap(UIMahjong.ViewOf(pair.b).Node);
            rig.RunUntil(() => !board.uiMjList.Any(t => t.isMoving) && !EngineLoop.Current.Tweens.AnyPlaying);
        }
        rig.RunUntil(() => c.uiGame.mCurrentTime >= 1 && !EngineLoop.Current.Tweens.AnyPlaying, Path.Combine(_dir, "ladder-game.png"));
        Assert.Equal("38", c.uiGame.mLevelID.Text);
    }

    [Fact]
    public void Settings_the_in_game_menu_the_pack_list_and_a_pack_in_a_real_window()
    {
        for (int p = 0; p < 2; p++)
            for (int l = 0; l < 100; l++)
                DataProgress.Instance.CompleteGameLevel(p, l, 3 - (l % 3 == 2 ? 1 : 0), 60);
        for (int l = 0; l < 46; l++)
            DataProgress.Instance.CompleteGameLevel(2, l, 1 + l % 3, 60);
        using var rig = new Rig();
        UIControl c = rig.Control;
        UIGameLevel game = c.uiGameLevel;

        rig.RunUntil(() => c.IsStarted && !c.uiLoadingScene.Node.ActiveSelf && Rig.Settled(game) && game.Board.uiMjList.Count > 0
            && !game.Board.uiMjList.Any(t => t.isMoving));
        Assert.Equal("247", game.mLevelID.Text);

        rig.Tap(game.Node, "SettingsBtn");
        rig.RunUntil(() => Rig.Ready(c.uiSetting, s => s.mDialogButtonClickReady), Path.Combine(_dir, "menus-settings.png"));
        rig.Window.PushKey(SDL_Keycode.SDLK_KP_ENTER);
        rig.RunUntil(() => c.uiSetting is null || !Node.IsAlive(c.uiSetting.Node));

        rig.Tap(game.Node, "MenuBtn");
        rig.RunUntil(() => Rig.Ready(c.uiTipMenu, m => m.mDialogButtonClickReady), Path.Combine(_dir, "menus-in-game-menu.png"));

        rig.Tap(c.uiTipMenu!.Node, "PacksBtn");
        rig.RunUntil(() => Rig.Settled(c.uiMenu), Path.Combine(_dir, "menus-packs.png"));
        Assert.Equal("91/300", c.uiMenu.mMenuItemList[2].mStarProgressText!.Text);

        rig.Tap(c.uiMenu.mMenuItemList[2].Node);
        rig.RunUntil(() => Rig.Settled(c.uiLevel) && c.uiLevel.mScrollController!.ShownIndices.Contains(46), Path.Combine(_dir, "menus-pack-levels.png"));
        Assert.Equal("46/100", c.uiLevel.mAchievement!.Text);
    }

    // The ladder flavour as its player meets it: a level picked on the level list plays on the ladder screen, its
    // pause pop-up leads back to the list, and the daily challenge from home plays on the same screen.
    [Fact]
    public void A_ladder_level_and_a_ladder_daily_board_play_on_the_ladder_screen_in_a_real_window()
    {
        _store.SetString(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        for (int id = 0; id < 5; id++)
            DataGameProgress.Instance.FinishLevel(id, 3, 60);
        DataGameUser.Instance.TakeLoginReward();
        // A stock of hints as a player who bought the largest pack has: the badge holds four digits.
        DataGameUser.Instance.AddUserHints(1495);
        using var rig = new Rig();
        UIControl c = rig.Control;
        UIGame game = c.uiGame;
        // The board has dealt, every layer has faded in and the bottom bar has slid in.
        bool Dealt() => Rig.Settled(game) && game.Board.uiMjList.Count > 0 && game.mBottomToggle.IsOn;

        // Stage 1: home, Play, the level list, the current level.
        rig.RunUntil(() => c.IsStarted && !c.uiLoadingScene.Node.ActiveSelf && Rig.Settled(c.uiHome));
        rig.Tap(c.uiHome.Node, "PlayBtn");
        rig.RunUntil(() => Rig.Settled(c.uiLevel) && c.uiLevel.mScrollController!.ShownIndices.Contains(5));
        rig.Tap(c.uiLevel.mScrollController!.GetShownCell(5)!);
        rig.RunUntil(Dealt, Path.Combine(_dir, "qa-ladder-level.png"));
        Assert.Equal("6", game.mLevelID.Text);
        Assert.Equal("1500", game.mHintText.Text);

        // Stage 2: the pause pop-up, and its Quit back to the level list.
        rig.Tap(game.Node, "PauseBtn");
        rig.RunUntil(() => Rig.Ready(c.uiPause, p => p.mDialogButtonClickReady), Path.Combine(_dir, "qa-ladder-pause.png"));
        rig.Tap(c.uiPause!.Node, "QuitBtn");
        rig.RunUntil(() => Rig.Settled(c.uiLevel));
        Assert.False(game.Node.ActiveSelf);

        // Stage 3: back to home, the calendar, today's board.
        rig.Tap(c.uiLevel.Node, "BackBtn");
        rig.RunUntil(() => Rig.Settled(c.uiHome));
        rig.Tap(c.uiHome.Node, "DailyBtn");
        rig.RunUntil(() => Rig.Settled(c.uiDailyChallenge) && c.uiDailyChallenge.mCalendarMonthItem?.mSelectedPlayDate is not null,
            Path.Combine(_dir, "qa-ladder-calendar.png"));
        rig.Tap(c.uiDailyChallenge.mCalendarMonthItem!.mPlayButton);
        // A daily start is a chance for an interstitial of the house network: a player waits for its close
        // button and takes it.
        Node? Interstitial() => c.adCanvas.FindDeep("HouseInterstitial");
        Node? Close() => Interstitial()?.FindDeep("Close") is { ActiveInHierarchy: true } close ? close : null;
        rig.RunUntil(() => Dealt() || Close() is not null);
        if (Close() is { } close)
        {
            rig.Tap(close);
            rig.RunUntil(() => Interstitial() is null);
        }
        rig.RunUntil(Dealt, Path.Combine(_dir, "qa-ladder-daily.png"));
        Assert.True(game.isDailyMode);
    }
}
