/*
 * Drives the menu screens and pop-ups of a headless game with taps, wheel, Back and Enter, and
 * checks what they show, select and store. Apart from the mail link theory, each test builds its
 * own MenuApp, whose progress callback writes saved state before the first frame, and then calls
 * RunToFirstScreen. The pack flavour starts on uiGameLevel, the ladder flavour on uiHome. Screens
 * and pop-ups take frames to come and go, so RunUntilShown waits for a screen and WaitReady for a
 * pop-up before the next step touches it.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using MahjongTamberlo.Game.Tests.Board;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because MenuApp swaps
/// the static audio backend and the progress records are shared singletons.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuScreensTests
{
    [Fact]
    public void Home_play_in_the_pack_flavour_deals_the_current_level()
    {
        // Ranks 3 and 2 finish levels 0 and 1 of pack 0, so the current level is index 2.
        using var app = new MenuApp(progress: () => MenuApp.Finish(0, 3, 2));
        app.RunToFirstScreen();
        UIControl c = app.Control;
        Assert.True(c.uiGameLevel.Node.ActiveSelf);

        // stage: leave the board for home, with another level selected meanwhile
        c.SetCurrentGameLevel(GameApp.Layouts[0], 0, 0);
        // Home has to be named as the follow-up before the board closes; it is the screen awaited
        // after Close.
        c.uiGameLevel.SetSonDialog(c.uiHome);
        c.uiGameLevel.Close(true);
        app.RunUntilShown(c.uiHome);
        Assert.False(c.uiHome.mDailyEntry!.ActiveSelf);
        Assert.False(c.uiHome.mThemeEntry!.ActiveSelf);

        // stage: Play
        app.Tap(c.uiHome.Node, "PlayBtn");
        app.RunUntilShown(c.uiGameLevel);
        Assert.False(c.uiHome.Node.ActiveSelf);
        // The selection was moved to level 0 above, so index 2 here shows that Play picks the
        // current level itself. The same index gives layout 2 and, counted from one, the label
        // "3".
        Assert.Equal((Define.GameMode.normal, 0, 2), (c.gameMode, c.mGameModeId, c.mGameLevelId));
        Assert.Equal(GameApp.Layouts[2], c.mGameLevelMajongString);
        Assert.Equal("3", c.uiGameLevel.mLevelID.Text);
        // The tiles arrive over several frames, so the count is polled for up to 3 seconds instead
        // of read once.
        Assert.True(app.Host.RunUntil(() => c.uiGameLevel.Board.uiMjList.Count == 16, 3));
    }

    [Fact]
    public void Home_of_the_ladder_flavour_shows_its_entries_and_play_opens_the_level_list()
    {
        using var app = new MenuApp(packFlavour: false);
        app.RunToFirstScreen();
        UIControl c = app.Control;
        UIHome home = c.uiHome;
        Assert.True(home.Node.ActiveSelf);
        // The first day's login reward is already in the wallet.
        Assert.Equal("<color=#38FF7BFF>+</color> 25", home.mCoinsText!.Text);
        // PlainText is the same label with the colour tags taken out.
        Assert.Equal("+ 25", home.mCoinsText.PlainText);
        Assert.True(home.mDailyEntry!.ActiveSelf);
        Assert.True(home.mThemeEntry!.ActiveSelf);
        // The badge stands for a daily challenge still open today; completing that date hides it,
        // as the next test shows.
        Assert.True(home.mDailySymbol!.ActiveSelf);
        Assert.True(home.mRain!.ActiveSelf);

        app.Tap(home.Node, "PlayBtn");
        app.RunUntilShown(c.uiLevel);
        Assert.False(home.Node.ActiveSelf);
        Assert.Equal(Define.GameMode.normal, c.gameMode);
        Assert.Equal("0/1200", c.uiLevel.mAchievement!.Text);
        Assert.Equal("LEVELS", c.uiLevel.mTitle!.Text);
        UILevelItem first = c.uiLevel.mScrollController!.GetShownCell(0)!.GetComponent<UILevelItem>()!;
        // With nothing finished, the first cell is open and the second is locked.
        Assert.True(first.mLevelNormal!.ActiveSelf);
        Assert.Same(c.mMaps![0], first.mMap[0].Picture);
        Assert.True(c.uiLevel.mScrollController.GetShownCell(1)!.GetComponent<UILevelItem>()!.mLevelLock!.ActiveSelf);

        // Back goes home again, which asks to quit on its own back key instead of closing into nothing.
        app.Host.PressBack();
        app.RunUntilShown(home);
        app.Host.PressBack();
        app.Host.RunSeconds(0.5);
        Assert.True(home.Node.ActiveSelf);
        Assert.True(global::Orv.AdLogicManager.Instance.IsQuitDialogActive(), "home's back key asks to quit");
    }

    [Fact]
    public void Finishing_todays_challenge_hides_the_daily_badge_the_next_time_home_shows()
    {
        using var app = new MenuApp(packFlavour: false);
        app.RunToFirstScreen();
        UIHome home = app.Control.uiHome;
        Assert.True(home.mDailySymbol!.ActiveSelf);
        DateTime today = TimeSource.Now;
        int page = DataCalendarChallenge.Instance.GetMonths().IndexOf(today.Month);
        // CompleteDate takes the month's position in GetMonths, not the month number, hence the
        // IndexOf above.
        DataCalendarChallenge.Instance.CompleteDate(page, today.Day);

        // The trip to the level list and back makes home show again, which is when the badge is
        // brought up to date.
        app.Tap(home.Node, "PlayBtn");
        app.RunUntilShown(app.Control.uiLevel);
        app.Host.PressBack();
        app.RunUntilShown(home);
        Assert.False(home.mDailySymbol.ActiveSelf);
    }

    [Fact]
    public void A_finished_ladder_reads_its_full_count_and_scrolls_to_its_last_level()
    {
        using var app = new MenuApp(packFlavour: false, progress: () =>
        {
            // Written in the progress callback, so the records are complete before the first frame
            // runs.
            for (int id = 0; id < DataGameProgress.LadderLevelCount; id++)
                DataGameProgress.Instance.FinishLevel(id, 3, 60);
        });
        app.RunToFirstScreen();
        UIControl c = app.Control;
        app.Tap(c.uiHome.Node, "PlayBtn");
        app.RunUntilShown(c.uiLevel);
        // The counter counts finished levels, not stars: 1200 levels at 3 stars each would read
        // 3600.
        Assert.Equal("1200/1200", c.uiLevel.mAchievement!.Text);
        // No open level is left to scroll to, so the index stays on the last cell, 1199, instead
        // of running on to 1200.
        Assert.Equal(1199, c.uiLevel.mCurrentLevelIndex);
        UILevelItem last = c.uiLevel.mScrollController!.GetShownCell(1199)!.GetComponent<UILevelItem>()!;
        Assert.Equal("1200", last.mTextLevelId[0].Text);
        Assert.Equal(3, last.mStarsOn.Count(s => s.ActiveSelf));
        // Valid indices are 0 to 1199; one past the end yields no cell.
        Assert.Null(c.uiLevel.OnGetItemByIndex(c.uiLevel.mScrollController, 1200));

        // stage: a ladder cell stores its id and opens the ladder screen
        app.Host.Tap(last.Node);
        app.RunUntilShown(c.uiGame);
        // The stored id counts from zero, so the cell labelled "1200" stores 1199.
        Assert.Equal(1199, c.mGameLevelId);
    }

    /// <summary>Packs 1 and 2 done, 50 levels of pack 3 done with 45 stars, the first five with none: 250 levels finished in all.</summary>
    static void PackThreeHalfDone()
    {
        MenuApp.Finish(0, Enumerable.Repeat(3, 100).ToArray());
        MenuApp.Finish(1, Enumerable.Repeat(2, 100).ToArray());
        // A rank of 0 still finishes its level. That keeps the two counts apart: 5 + 45 = 50
        // levels finished, but only 45 stars.
        MenuApp.Finish(2, Enumerable.Repeat(0, 5).Concat(Enumerable.Repeat(1, 45)).ToArray());
    }

    /// <summary>
    /// Needs uiGameLevel on show, since the way leads through its menu pop-up. It returns once the
    /// pack list is shown and its entry has played out, so callers can tap rows at once.
    /// </summary>
    static UIMenu OpenPackList(MenuApp app)
    {
        UIControl c = app.Control;
        app.Host.Tap(c.uiGameLevel.Node.FindDeep("MenuBtn")!);
        // The pop-up exists before its buttons take clicks, so the wait is for its ready flag and
        // not just for the slot to fill.
        UITipMenu menu = app.WaitReady(() => c.uiTipMenu, m => m.mDialogButtonClickReady);
        app.Tap(menu.Node, "PacksBtn");
        app.RunUntilShown(c.uiMenu);
        return c.uiMenu;
    }

    [Fact]
    public void The_pack_list_shows_stars_unlock_bars_and_states_and_a_pack_opens_its_level_list()
    {
        using var app = new MenuApp(progress: PackThreeHalfDone);
        app.RunToFirstScreen();
        UIControl c = app.Control;
        UIMenu packs = OpenPackList(app);
        Assert.False(c.uiGameLevel.Node.ActiveSelf);
        // 100 levels at 3 stars, 100 at 2 and 45 at 1 make 545.
        Assert.Equal((300 + 200 + 45).ToString(System.Globalization.CultureInfo.InvariantCulture), packs.mStar!.Text);
        Assert.Equal(12, packs.mMenuItemList.Count);

        UIMenuItem third = packs.mMenuItemList[2];
        Assert.Equal("REGULAR", third.mTitleText!.Text);
        Assert.Equal("45/300", third.mStarProgressText!.Text);
        // The bar measures finished levels overall against 100 for each pack up to and including
        // this one. For pack 3 that is 250 / 300, about 0.833; for pack 12 below it is 250 / 1200,
        // about 0.208.
        Assert.Equal(250f / 300f, third.mUnlockProgress!.FillAmount, 5);
        Assert.Equal("300/300", packs.mMenuItemList[0].mStarProgressText!.Text);
        // Packs 1 and 2 would come to 250 / 100 and 250 / 200, so their bars stop at 1.
        Assert.Equal(1f, packs.mMenuItemList[0].mUnlockProgress!.FillAmount);
        Assert.Equal(1f, packs.mMenuItemList[1].mUnlockProgress!.FillAmount);
        Assert.Equal(250f / 1200f, packs.mMenuItemList[11].mUnlockProgress!.FillAmount, 5);
        // Read down the three lists, each of the first four rows has one mark on: done, done,
        // open, locked.
        Assert.Equal([true, true, false, false], packs.mMenuItemList.Take(4).Select(r => r.mCompetele!.ActiveSelf));
        Assert.Equal([false, false, true, false], packs.mMenuItemList.Take(4).Select(r => r.mOpen!.ActiveSelf));
        Assert.Equal([false, false, false, true], packs.mMenuItemList.Take(4).Select(r => r.mLock!.ActiveSelf));

        // stage: the wheel scrolls the list, a locked pack takes no tap
        Node page = packs.mScrollController!.GetPages()[0];
        // A negative wheel step goes down the list: the page itself moves up, so its Y grows.
        app.Host.Scroll(HeadlessHost.CenterOf(packs.mScrollController.Node), -3);
        app.Host.RunSeconds(0.5);
        Assert.True(page.AnchoredPosition.Y > 100, "the wheel moved the list down");
        app.Host.Tap(packs.mMenuItemList[3].Node);
        // Opening a list takes time, so the half second gives a wrongly accepted tap the chance to
        // show.
        app.Host.RunSeconds(0.5);
        Assert.True(packs.Node.ActiveSelf);

        // stage: pack 3 opens its list, scrolled to its first open level
        app.Host.Tap(third.Node);
        app.RunUntilShown(c.uiLevel);
        UILevel list = c.uiLevel;
        // Pack ids count from zero, so the third row stores 2.
        Assert.Equal(2, c.mGameModeId);
        Assert.Equal("REGULAR", list.mTitle!.Text);
        Assert.Equal("50/100", list.mAchievement!.Text);
        // Indices 0 to 49 are finished, which makes 50 the first open one. The list opens around
        // it, so cell 0 is out of view.
        Assert.Equal(50, list.mCurrentLevelIndex);
        var shown = list.mScrollController!.ShownIndices;
        Assert.Contains(50, shown);
        Assert.DoesNotContain(0, shown);
        // Looks the cell up afresh on each call, because scrolling changes which indices are
        // shown. The index must be in view, or there is no cell to read.
        UILevelItem Cell(int i) => list.mScrollController.GetShownCell(i)!.GetComponent<UILevelItem>()!;
        Assert.True(Cell(49).mLevelComplete!.ActiveSelf);
        // Index 49 is the last of the 45 levels finished with rank 1 (5 to 49), so one star is
        // lit.
        Assert.Equal(1, Cell(49).mStarsOn.Count(s => s.ActiveSelf));
        Assert.True(Cell(50).mLevelNormal!.ActiveSelf);
        Assert.True(Cell(51).mLevelLock!.ActiveSelf);
        // Thumbnails run on across packs: 2 * 100 + 50 = 250.
        Assert.Same(c.mMaps![250], Cell(50).mMap[0].Picture);

        // stage: a locked cell does not start its level
        app.Host.Tap(Cell(51).Node);
        app.Host.RunSeconds(0.5);
        Assert.True(list.Node.ActiveSelf);

        // stage: the wheel brings the first cell back; level 1 of pack 3 is thumbnail 200 and plays line 200
        for (int i = 0; i < 60; i++)
            app.Host.Scroll(HeadlessHost.CenterOf(list.mScrollController.Node), 3);
        // Lets the list come to rest before its cells are read and tapped.
        app.Host.RunSeconds(1);
        Assert.Contains(0, list.mScrollController.ShownIndices);
        UILevelItem first = Cell(0);
        // Cell numbers start again at 1 in each pack, while the board's label further down counts
        // across packs: 2 * 100 + 0 + 1 = 201.
        Assert.Equal(["1", "1"], first.mTextLevelId.Select(l => l.Text));
        Assert.True(first.mLevelComplete!.ActiveSelf);
        // This is one of the five levels finished with rank 0: complete, yet without a star.
        Assert.Equal(0, first.mStarsOn.Count(s => s.ActiveSelf));
        Assert.Same(c.mMaps[200], first.mMap[0].Picture);
        Assert.Equal(new Vec2(120, 160), first.mMap[0].Node.SizeDelta);
        app.Host.Tap(first.Node);
        app.RunUntilShown(c.uiGameLevel);
        Assert.Equal((2, 0), (c.mGameModeId, c.mGameLevelId));
        Assert.Equal(GameApp.Layouts[200 % 3], c.mGameLevelMajongString);
        Assert.Equal("201", c.uiGameLevel.mLevelID.Text);
    }

    [Fact]
    public void A_finished_pack_reads_100_of_100_and_scrolls_to_its_last_cell()
    {
        using var app = new MenuApp(progress: () => MenuApp.Finish(0, Enumerable.Repeat(2, 100).ToArray()));
        app.RunToFirstScreen();
        UIControl c = app.Control;
        OpenPackList(app);
        app.Host.Tap(c.uiMenu.mMenuItemList[0].Node);
        app.RunUntilShown(c.uiLevel);
        // Again levels and not stars: 100 levels at rank 2 would be 200 stars.
        Assert.Equal("100/100", c.uiLevel.mAchievement!.Text);
        // With no open level left, the index stops at the last cell, 99.
        Assert.Equal(99, c.uiLevel.mCurrentLevelIndex);
        Assert.Contains(99, c.uiLevel.mScrollController!.ShownIndices);
    }

    [Fact]
    public void The_pack_list_goes_back_to_the_game_and_the_game_goes_on()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        app.Host.RunSeconds(2);
        // Taken after two seconds of play, so that a clock started over would stand out from one
        // that goes on.
        int played = c.uiGameLevel.mCurrentTime;
        UIMenu packs = OpenPackList(app);
        app.Tap(packs.Node, "BackBtn");
        app.RunUntilShown(c.uiGameLevel);
        Assert.Equal(16, c.uiGameLevel.Board.uiMjList.Count);
        // The lower bound catches a restarted clock; the upper one leaves room for the seconds
        // spent changing screens.
        Assert.InRange(c.uiGameLevel.mCurrentTime, played, played + 2);
    }

    [Fact]
    public void Pause_in_the_ladder_flavour_acts_on_the_ladder_screen()
    {
        using var app = new MenuApp(packFlavour: false);
        app.RunToFirstScreen();
        UIControl c = app.Control;
        app.Tap(c.uiHome.Node, "PlayBtn");
        app.RunUntilShown(c.uiLevel);
        app.Host.Tap(c.uiLevel.mScrollController!.GetShownCell(0)!);
        app.RunUntilShown(c.uiGame);
        Assert.True(app.Host.RunUntil(() => c.uiGame.Board.uiMjList.Count > 0, 3));
        // ToList takes a copy. Comparing with the board's own list would prove nothing if the new
        // deal refills that same list.
        var dealt = c.uiGame.Board.uiMjList.ToList();
        app.Host.RunSeconds(1);

        c.uiGame.Pause();
        UIPause pause = app.WaitReady(() => c.uiPause, p => p.mDialogButtonClickReady);
        app.Tap(pause.Node, "RetryBtn");
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(pause.Node), 3));
        // The count alone cannot tell the new deal from the old one, so the tiles must also differ
        // from the copy.
        Assert.True(app.Host.RunUntil(() => c.uiGame.Board.uiMjList.Count > 0 && !c.uiGame.Board.uiMjList.SequenceEqual(dealt), 3),
            "the ladder screen deals its level again");
        // Retry gives up the running level, which logs one failure; Single also catches a retry
        // handled twice.
        Assert.Single(app.App.Game.Lines, l => l.Text.Contains("FailLevel level01: 0 ,", StringComparison.Ordinal));
        Assert.False(c.uiGameLevel.Node.ActiveSelf);
    }

    [Fact]
    public void Quitting_a_daily_game_from_the_pause_pop_up_goes_to_the_daily_screen()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        // Quit chooses its target by gameMode, so setting the mode is enough and no daily game has
        // to be played. With the mode left alone, the next test ends on the level list.
        c.gameMode = Define.GameMode.daily;
        c.ShowPause();
        UIPause pause = app.WaitReady(() => c.uiPause, p => p.mDialogButtonClickReady);
        app.Tap(pause.Node, "QuitBtn");
        app.RunUntilShown(c.uiDailyChallenge);
        Assert.False(c.uiGameLevel.Node.ActiveSelf);
        Assert.False(c.uiLevel.Node.ActiveSelf);
    }

    [Fact]
    public void A_level_list_reached_by_a_jump_goes_back_to_the_flavour_hub()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        c.ShowPause();
        UIPause pause = app.WaitReady(() => c.uiPause, p => p.mDialogButtonClickReady);
        app.Tap(pause.Node, "QuitBtn");
        app.RunUntilShown(c.uiLevel);
        Assert.False(c.uiGameLevel.Node.ActiveSelf);
        // Reached from the pause pop-up, the list has no parent to return to. Back then falls to
        // the flavour's hub, which in the pack flavour is the game screen.
        Assert.Null(c.uiLevel.parentDialog);

        app.Host.PressBack();
        app.RunUntilShown(c.uiGameLevel);
        Assert.False(c.uiLevel.Node.ActiveSelf);
        Assert.True(app.Host.RunUntil(() => c.uiGameLevel.Board.uiMjList.Count == 16, 3));
    }

    [Fact]
    public void A_double_tap_on_retry_restarts_the_level_game_once()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        // The first deal has already counted as one play.
        Assert.Contains("\"playtimes\":1", app.App.Game.Stored("DataStatistics"));
        c.uiGameLevel.Pause();
        UIPause pause = app.WaitReady(() => c.uiPause, p => p.mDialogButtonClickReady);
        Assert.True(c.uiGameLevel.mPause);
        Node retry = pause.Node.FindDeep("RetryBtn")!;
        app.Host.Tap(retry);
        app.Host.Tap(retry);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(pause.Node), 3));
        Assert.True(app.Host.RunUntil(() => c.uiGameLevel.Board.uiMjList.Count == 16, 3));
        app.Host.RunSeconds(1);
        // One for the first deal and one for the restart; a second tap that took effect would make
        // it 3.
        Assert.Contains("\"playtimes\":2", app.App.Game.Stored("DataStatistics"));
        Assert.False(c.uiGameLevel.mPause);
        // The restart must stay on the pack flavour's screen and not reach the ladder's.
        Assert.DoesNotContain(app.App.Game.Lines, l => l.Text.Contains("UIGame.ReStartGame", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_fit_switch_stores_the_preference_and_slides_the_notice()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        app.Host.Tap(c.uiGameLevel.Node.FindDeep("SettingsBtn")!);
        UISetting setting = app.WaitReady(() => c.uiSetting, s => s.mDialogButtonClickReady);
        // With nothing stored, auto fit and sound start on and music starts off.
        Assert.True(setting.ToggleAutoFit!.IsOn);
        Assert.False(setting.ToggleMusic!.IsOn);
        Assert.True(setting.ToggleSound!.IsOn);
        Assert.False(c.uiGameLevel.Board.mAutoFitAnim.IsPlaying);

        app.Host.Tap(setting.ToggleAutoFit.Node);
        Assert.False(setting.ToggleAutoFit.IsOn);
        // The tap itself stores the value; the pop-up is still open here.
        Assert.Equal("{\"autoFit\":false}", app.App.Game.Stored(DataAutoFitSave.mDataAutoFitName));
        Assert.Equal("Auto Fit : OFF", c.uiGameLevel.Board.mAutoFitText.Text);
        app.Host.RunSeconds(0.4);
        Node notice = c.uiGameLevel.Board.mAutoFitAnim.Node;
        // After 0.4 seconds the notice has slid in to -12; 1.5 seconds later it is back at 180.
        // The last argument compares to one decimal place.
        Assert.Equal(-12f, notice.AnchoredPosition.Y, 1);
        app.Host.RunSeconds(1.5);
        Assert.Equal(180f, notice.AnchoredPosition.Y, 1);

        // Closing keeps it; a new pop-up shows the stored value without touching it.
        app.Tap(setting.Node, "CloseBtn");
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(setting.Node), 3));
        c.ShowSetting();
        UISetting again = app.WaitReady(() => c.uiSetting, s => s.mDialogButtonClickReady);
        Assert.False(again.ToggleAutoFit!.IsOn);
        Assert.Equal("{\"autoFit\":false}", app.App.Game.Stored(DataAutoFitSave.mDataAutoFitName));
    }

    [Fact]
    public void The_music_switch_starts_the_music_and_stores_it_and_sound_goes_off()
    {
        using var app = new MenuApp(packFlavour: false);
        app.RunToFirstScreen();
        UIControl c = app.Control;
        Assert.False(app.Audio.IsMusicPlaying);
        app.Tap(c.uiHome.Node, "OptionBtn");
        // The condition adds nothing, so this waits only until the pop-up exists, plus WaitReady's
        // own 0.1 seconds.
        UIOption option = app.WaitReady(() => c.uiOption, _ => true);
        Assert.False(option.mDevButton!.ActiveSelf);
        Assert.False(option.mGDPRBtn!.ActiveSelf);

        app.Host.Tap(option.ToggleMusic!.Node);
        Assert.True(option.ToggleMusic.IsOn);
        Assert.True(app.Audio.IsMusicPlaying);
        // "Sound/music" is 11 characters long, so the cut compares the start of the name and
        // ignores what follows.
        Assert.Equal("Sound/music", app.Audio.CurrentMusic!.Name[..11]);
        // Both switches share one record, so each tap writes the pair and must keep the other
        // value.
        Assert.Equal("{\"sound\":true,\"music\":true}", app.App.Game.Stored(DataSetting.DataSettingSaveName));

        app.Host.Tap(option.ToggleSound!.Node);
        Assert.Equal("{\"sound\":false,\"music\":true}", app.App.Game.Stored(DataSetting.DataSettingSaveName));
        app.Host.Tap(option.ToggleMusic.Node);
        Assert.False(app.Audio.IsMusicPlaying);
        Assert.Equal("{\"sound\":false,\"music\":false}", app.App.Game.Stored(DataSetting.DataSettingSaveName));
    }

    [Fact]
    public void Stored_switches_show_on_a_new_pop_up_and_playing_music_goes_on_undisturbed()
    {
        // Stored before the first frame, so the music is already playing when the first screen
        // shows.
        using var app = new MenuApp(packFlavour: false, progress: () => DataSetting.Instance.SetGameMusic(true));
        app.RunToFirstScreen();
        UIControl c = app.Control;
        Assert.True(app.Audio.IsMusicPlaying);
        c.ShowOption();
        UIOption option = app.WaitReady(() => c.uiOption, _ => true);
        Assert.True(option.ToggleMusic!.IsOn);
        Assert.True(option.ToggleSound!.IsOn);
        Assert.True(app.Audio.IsMusicPlaying);
        // A single play event over the whole run: setting the switch from the stored value must
        // neither stop the music nor start it again.
        Assert.Equal([AudioEventKind.MusicPlay], app.Audio.Events.Where(e => e.Clip.StartsWith("Sound/music", StringComparison.Ordinal)).Select(e => e.Kind));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "mailto:support@tamberlo.com?subject=Mahjong%20Tamberlo%20For%20iOS&body=")]
    [InlineData(RuntimePlatform.Android, "mailto:support@tamberlo.com?subject=Mahjong%20Tamberlo%20For%20Android&body=")]
    [InlineData(RuntimePlatform.Desktop, "mailto:support@tamberlo.com?subject=Mahjong%20Tamberlo&body=")]
    public void The_contact_mail_names_the_platform_with_its_spaces_as_percent_20(RuntimePlatform platform, string link)
    {
        Assert.Equal(link, UIOption.ContactLink(platform));
        // A plus sign becomes %2B, a space %20 and an ampersand %26. Left bare, an ampersand would
        // end the field and start another one in the link.
        Assert.Equal("a%2Bb%20c%26d", UIOption.MyEscapeURL("a+b c&d"));
    }

    [Fact]
    public void Contact_and_like_us_open_their_links_through_the_link_service()
    {
        // The app's state scope puts the platform and the link opener back.
        using var app = new MenuApp(packFlavour: false);
        var opener = new RecordingLinkOpener();
        Platform.LinkOpener = opener;
        // Set before the option pop-up opens, so the contact button builds the iOS link expected
        // at the end.
        Platform.Current = RuntimePlatform.IPhonePlayer;
        app.RunToFirstScreen();
        app.Control.ShowOption();
        UIOption option = app.WaitReady(() => app.Control.uiOption, _ => true);
        app.Tap(option.Node, "ContactBtn");
        app.Tap(option.Node, "LikeBtn");
        Assert.Equal([UIOption.ContactLink(RuntimePlatform.IPhonePlayer), UIOption.SocialPageAddress], opener.Opened);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_pop_up_on_top_only()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        // With no pop-up open there is nothing to press, and the call says so by returning false.
        Assert.False(c.PressDefaultButton());

        c.ShowPause();
        UIPause pause = app.WaitReady(() => c.uiPause, p => p.mDialogButtonClickReady);
        app.Host.PressEnter();
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(pause.Node), 3));
        // The default button of the pause pop-up closes it and lets the game go on.
        Assert.False(c.uiGameLevel.mPause);

        // stage: the menu's default is New Game, which deals the current level again
        app.Host.Tap(c.uiGameLevel.Node.FindDeep("MenuBtn")!);
        UITipMenu menu = app.WaitReady(() => c.uiTipMenu, m => m.mDialogButtonClickReady);
        app.Host.PressEnter();
        app.Host.PressEnter();
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(menu.Node), 3));
        Assert.True(app.Host.RunUntil(() => c.uiGameLevel.Board.uiMjList.Count == 16, 3));
        app.Host.RunSeconds(1);
        // Enter was pressed twice, but the count rises only from 1 to 2, so one new game was
        // dealt.
        Assert.Contains("\"playtimes\":2", app.App.Game.Stored("DataStatistics"));
    }

    [Fact]
    public void Openers_open_one_pop_up_per_kind_and_a_missing_one_logs_a_line()
    {
        using var app = new MenuApp();
        app.RunToFirstScreen();
        UIControl c = app.Control;
        c.ShowSetting();
        // Read without running a frame: the opener fills the slot at once, and the second call
        // then finds it taken.
        UISetting first = c.uiSetting!;
        c.ShowSetting();
        Assert.Same(first, c.uiSetting);
        // The slot could hold the first pop-up while a second one hangs in the canvas, so the
        // canvas is counted too.
        Assert.Single(c.canvas.GetComponentsInChildren<UISetting>());

        // The settings' theme button opens the theme pop-up, once.
        app.WaitReady(() => c.uiSetting, s => s.mDialogButtonClickReady);
        app.Tap(first.Node, "ThemeBtn");
        // The theme pop-up must be alive before ShowTheme is called, or the call would not test a
        // second opening.
        Assert.True(app.Host.RunUntil(() => c.uiSkin is { } skin && Node.IsAlive(skin.Node), 3));
        c.ShowTheme();
        Assert.Single(c.canvas.GetComponentsInChildren<UISkin>());

        // A kind whose template the build lacks logs one line and opens nothing.
        UIFloatDialog? none = null;
        Assert.Null(c.ShowDialog(ref none, "UINoSuchPopup"));
        Assert.Contains(app.App.Game.Lines, l => l.Text.Contains("Pop-up UINoSuchPopup", StringComparison.Ordinal));
    }
}
