/*
 * Drives the game's pop-ups through a running GameApp and checks what the player sees, what is
 * stored and which events are recorded. Each test first runs to the first game, then opens a
 * pop-up through app.Control or the screen, taps its buttons by node name, and lets the app settle
 * before asserting. Video outcomes are chosen by a TestVideoNetwork, which the test tells to close
 * early or play to the end. The tests read singletons such as DataGameUser and DataUserStatistics
 * that belong to the whole process, so the class joins the GameStateCollection and does not run in
 * parallel with the others in it.
 */
using System.Text.Json;
using global::Orv;
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UITipDialogTests
{
    /// <summary>
    /// Opens the pop-up through the controller, as a direct call rather than by playing into a dead
    /// end. Mode and level ids must be set before this call, because the NoMatch event is built
    /// from them.
    /// </summary>
    static UITipNoMatch OpenNoMatch(GameApp app)
    {
        app.Control.ShowNoMatch();
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiNoMatch));
        return (UITipNoMatch)app.Control.uiNoMatch!;
    }

    /// <summary>
    /// Suits in board-list order, so comparing two results shows a changed order as well as changed
    /// tiles.
    /// </summary>
    static int[] Suits(GameApp app) => app.Board.uiMjList.Select(t => t.mSuit).ToArray();

    /// <summary>
    /// Counts deals by the line each one logs. The log keeps growing, so a result means something
    /// only against an earlier count.
    /// </summary>
    static int ReDeals(GameApp app) => app.Game.Lines.Count(l => l.Text.StartsWith("restmjlist.Count", StringComparison.Ordinal));

    // ------------------------------------------------------------ no more moves

    [Theory]
    [InlineData(true, Define.GameMode.normal, 2, 7, "Normal_207")]
    [InlineData(false, Define.GameMode.normal, 0, 7, "Normal_7")]
    [InlineData(true, Define.GameMode.daily, 0, 0, "Daily_45")]
    public void NoMatch_names_the_level_being_played(bool packs, Define.GameMode mode, int pack, int level, string value)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var events = EventRecorder.Attach();
        // With isNewUser true, pack 2 and level 7 give "Normal_207"; with it false, level 7 gives
        // only "Normal_7". Daily mode takes its number from mDailyChallengeId, hence "Daily_45".
        app.Control.isNewUser = packs;
        app.Control.gameMode = mode;
        (app.Control.mGameModeId, app.Control.mGameLevelId, app.Control.mDailyChallengeId) = (pack, level, 45);
        OpenNoMatch(app);
        // A second call while the pop-up is open must record nothing, which is why a single value
        // is expected below.
        app.Control.ShowNoMatch();
        Assert.Equal([value], events.ValuesOf("NoMatch"));
    }

    [Fact]
    public void Continue_re_deals_only_after_a_video_watched_to_its_end()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using var video = new TestVideoNetwork(ready: false);
        var events = EventRecorder.Attach();
        // Both baselines are taken before the pop-up opens, so any later difference comes from the
        // Continue button.
        int[] before = Suits(app);
        int redeals = ReDeals(app);
        UITipNoMatch tip = OpenNoMatch(app);

        // No video ready.
        Shop.TapNamed(app, tip.Node, "ContinueBtn");
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiVideoUnavailable));
        Assert.False(Shop.IsOpen(app.Control.uiVideoOpen));
        // The event's value tells whether a video was ready at the tap, not whether it was
        // watched: the video closed early also adds "True" to the final list.
        Assert.Equal(["False"], events.ValuesOf(UIControl.WatchVideoEvent));
        Shop.TapNamed(app, app.Control.uiVideoUnavailable!.Node, "OKBtn");
        Shop.Settle(app);

        // A video closed before its end.
        video.Ready = true;
        Shop.TapNamed(app, tip.Node, "ContinueBtn");
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiVideoOpen));
        video.CloseEarly();
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(tip));
        Assert.True(Shop.IsOpen(app.Control.uiVideoOpen));
        // A new deal could repeat the same suits by chance, so the count of logged deals is
        // compared as well.
        Assert.Equal(before, Suits(app));
        Assert.Equal(redeals, ReDeals(app));
        // Closing early leaves the video pop-up open, so it has to be dismissed before Continue is
        // tapped again.
        Shop.TapNamed(app, app.Control.uiVideoOpen!.Node, "CloseBtn");
        Shop.Settle(app);

        // Watched to the end: the pop-ups close and the board is dealt again, with no shuffle counted.
        Shop.TapNamed(app, tip.Node, "ContinueBtn");
        Shop.Settle(app);
        video.WatchToTheEnd();
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiVideoOpen));
        Assert.False(Shop.IsOpen(tip));
        // Exactly one more deal than the baseline: neither the failed attempt nor the early close
        // may have added one.
        Assert.Equal(redeals + 1, ReDeals(app));
        Assert.Equal(0, app.Screen.mShuffleTimes);
        Assert.Equal(3, app.Screen.mLevelRank);
        Assert.False(app.Screen.mPause);
        Assert.Equal(["False", "True", "True"], events.ValuesOf(UIControl.WatchVideoEvent));
    }

    [Fact]
    public void The_back_key_on_the_no_more_moves_pop_up_gives_the_game_up()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UITipNoMatch tip = OpenNoMatch(app);
        app.Host.PressBack();
        // Waits for both halves of the screen change: the level screen shown and the game screen
        // hidden.
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevel.Node.ActiveSelf && !app.Screen.Node.ActiveSelf, 3));
        Assert.False(Shop.IsOpen(tip));
        // Leaving by the back key still counts as a played game, just as the GiveUpBtn path does.
        Assert.Equal(1, DataUserStatistics.Instance.GetUserStatistic().gamesPlayed);
    }

    [Fact]
    public void A_seeded_board_played_into_a_dead_end_opens_the_pop_up_and_giving_up_counts_a_lost_game()
    {
        using var app = new GameApp();
        // Stage: a theme of four pictures for eight pairs, so suits repeat and a dead end can come.
        string theme = Path.Combine(app.Game.Folder, "assets", "Mahjongs", TileThemes.Folders[0]);
        // The pictures must be in the theme folder before the app runs to its first game; the
        // count of 4 checked afterwards proves they were picked up.
        foreach (string name in new[] { "a", "b", "c", "d" })
            Shop.WritePngHeader(Path.Combine(theme, name + ".png"), 64, 80);
        app.RunToFirstGame();
        Assert.Equal(4, TileThemes.CurrentCount);

        // Stage: deal seeded boards and take the first free pair each time until no pair is left.
        int seed = 0;
        // A greedy player does not get stuck on every deal, so new boards are dealt until one ends
        // without a pair. Seeds start at 1 and rise by one, which makes the search repeatable; the
        // 61st attempt fails the test instead of looping on.
        while (!Shop.IsOpen(app.Control.uiNoMatch))
        {
            Assert.True(++seed <= 60, "no seeded deal led into a dead end");
            // The seed has to be set before ReStartGame, because the deal draws from it.
            GameRandom.Seed(seed);
            app.Screen.ReStartGame();
            app.Host.RunSeconds(1.5);
            Assert.Equal(16, app.Board.uiMjList.Count);
            // Stops at two tiles, so the last pair is never tapped and no board is won; a win here
            // would spoil the gamesWon and streak figures checked at the end.
            while (app.Board.uiMjList.Count > 2 && !Shop.IsOpen(app.Control.uiNoMatch))
            {
                var free = app.Board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
                // First() throws when no pair is free, so a dead end that fails to open the pop-up
                // breaks the test here.
                var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).First();
                app.Host.Tap(UIMahjong.ViewOf(pair.a).Node);
                app.Host.Tap(UIMahjong.ViewOf(pair.b).Node);
                // Gives the tapped pair time to leave the board, since the loop conditions read
                // the tile count and the pop-up next.
                app.Host.RunSeconds(0.6);
            }
        }
        Assert.True(app.Board.uiMjList.Count > 0);
        // Confirms the pop-up was justified: tiles remain and the board itself finds no pair.
        Assert.False(app.Board.CheckPairMatch());
        Assert.True(app.Screen.mPause);

        // Stage: give up.
        Shop.Settle(app);
        Shop.TapNamed(app, app.Control.uiNoMatch!.Node, "GiveUpBtn");
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevel.Node.ActiveSelf && !app.Screen.Node.ActiveSelf, 3));
        using JsonDocument stats = JsonDocument.Parse(app.Game.Stored(DataUserStatistics.UserStatisticName));
        // One game, however many boards were dealt above: restarting does not count as a loss,
        // giving up does. The figures are read from the stored JSON, so saving is tested too.
        Assert.Equal(1, stats.RootElement.GetProperty("gamesPlayed").GetInt32());
        Assert.Equal(0, stats.RootElement.GetProperty("gamesWon").GetInt32());
        Assert.Equal(0, stats.RootElement.GetProperty("winningSterak").GetInt32());
    }

    // ------------------------------------------------------------ video offers and gifts

    [Fact]
    public void Out_of_hints_a_finished_video_pays_one_hint_and_the_counter_follows()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using var video = new TestVideoNetwork();
        // Spends the whole balance, whatever a new player starts with, so that Hint() has none
        // left and offers a video instead.
        DataGameUser.Instance.ReduceUserHints(DataGameUser.Instance.GetUserHints());
        app.Screen.UpdateHintsNum();
        app.Screen.Hint();
        Shop.Settle(app);
        Assert.True(Shop.IsOpen(app.Control.uiWatchConfirm));

        Shop.TapNamed(app, app.Control.uiWatchConfirm!.Node, "WatchBtn");
        Shop.Settle(app);
        video.WatchToTheEnd();
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiWatchConfirm));
        var gift = (UITipGetHint)app.Control.uiGetHint!;
        Assert.Equal("+1", gift.mText.Text);
        // The hint is already credited while the gift pop-up is open; the label on the game screen
        // is checked only after OK.
        Assert.Equal(1, DataGameUser.Instance.GetUserHints());
        Shop.TapNamed(app, gift.Node, "OKBtn");
        Shop.Settle(app);
        Assert.Equal("1", app.Screen.mHintText.Text);
        Assert.False(app.Screen.mPause);
    }

    [Fact]
    public void The_coin_video_offer_pays_ten_coins_for_a_finished_video_and_nothing_otherwise()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using var video = new TestVideoNetwork();
        app.Control.ShowVideoAddDiamonds();
        Shop.Settle(app);
        Shop.TapNamed(app, app.Control.uiVideoAddHints!.Node, "WatchBtn");
        Shop.Settle(app);
        video.CloseEarly();
        Shop.Settle(app);
        Assert.Equal(0, DataGameUser.Instance.GetUserCoins());
        Assert.False(Shop.IsOpen(app.Control.uiGetGiftAds));
        // The video pop-up is closed by hand so that the second offer starts afresh.
        app.Control.uiVideoOpen!.Close(false);

        app.Control.ShowVideoAddDiamonds();
        Shop.Settle(app);
        Shop.TapNamed(app, app.Control.uiVideoAddHints!.Node, "WatchBtn");
        Shop.Settle(app);
        video.WatchToTheEnd();
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiVideoOpen));
        var gift = (UITipGetGift)app.Control.uiGetGiftAds!;
        Assert.Equal(("+10", "Congratulations!\nGet Gift!"), (gift.mTipsNum.Text, gift.mTipsDesc.Text));
        // Exactly 10 shows that only the finished video paid.
        Assert.Equal(10, DataGameUser.Instance.GetUserCoins());
    }

    [Fact]
    public void An_opener_adds_nothing_while_its_pop_up_is_open()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        int hints = DataGameUser.Instance.GetUserHints();
        app.Control.ShowGetHint(3);
        // Paying is tied to opening: from h hints, two calls in a row give h + 3, and h + 6 is
        // reached only after the pop-up was closed and opened again.
        app.Control.ShowGetHint(3);
        Shop.Settle(app);
        Assert.Equal(hints + 3, DataGameUser.Instance.GetUserHints());
        Shop.TapNamed(app, app.Control.uiGetHint!.Node, "OKBtn");
        Shop.Settle(app);
        app.Control.ShowGetHint(3);
        Assert.Equal(hints + 6, DataGameUser.Instance.GetUserHints());

        Messenger.Broadcast(UIControlMessages.MESSAGE_REWARDED_DOWNLOAD_COMPLETE);
        // No settling between or after the broadcasts, so the coins must be paid at once, and only
        // by the first message.
        Messenger.Broadcast(UIControlMessages.MESSAGE_REWARDED_DOWNLOAD_COMPLETE);
        Assert.Equal(UITipGetGift.DownloadGiftCoins, DataGameUser.Instance.GetUserCoins());
        Assert.Equal("+5", ((UITipGetGift)app.Control.uiGetGiftDownloads!).mTipsNum.Text);
    }

    // ------------------------------------------------------------ rating

    [Fact]
    public void Dismissing_the_rating_prompt_by_its_close_action_stops_later_prompts_the_back_key_does_not()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Control.ShowTipRate(null);
        Shop.Settle(app);
        app.Host.PressBack();
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiTipRate));
        // Still unrated after the back key, which is what lets the prompt open a second time
        // below.
        Assert.False(RateController.Instance.rated);

        bool closed = false;
        app.Control.ShowTipRate(() => closed = true);
        Shop.Settle(app);
        Shop.TapNamed(app, app.Control.uiTipRate!.Node, "CloseBtn");
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(app.Control.uiTipRate));
        Assert.True(closed);
        Assert.True(RateController.Instance.rated);
        // Checks the saved form too, so the choice outlasts this run.
        Assert.Contains("\"isRated\":true", app.Game.Stored(RateController.SaveKey), StringComparison.Ordinal);
        Assert.False(RateController.Instance.IsShowRate());
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    public void A_star_rates_and_five_stars_open_the_store_page(int star, int links)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using var opened = new RecordingLinks();
        app.Control.ShowTipRate(null);
        Shop.Settle(app);
        var rate = (UITipRate)app.Control.uiTipRate!;
        Assert.All(rate.mStars, s => Assert.False(s.IsOn));
        // Stars count from 1 and the list from 0, so 3 stars taps index 2. One tap rates and
        // closes, with no confirming button.
        app.Host.Tap(rate.mStars[star - 1].Node);
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(rate));
        Assert.True(RateController.Instance.rated);
        Assert.Contains(app.Game.Lines, l => l.Text == "Starnum: " + star);
        // The store page of this app: a market link where one can be opened, else its web form.
        Assert.Equal(links, opened.Opened.Count(u => u.Contains("id=" + Platform.AppIdentifier, StringComparison.Ordinal)));
        // The total equals the matching count, so no other link was opened; for 3 stars both are
        // 0.
        Assert.Equal(links, opened.Opened.Count);
    }

    // ------------------------------------------------------------ statistics

    [Theory]
    [InlineData(0, 0, new int[0], "0%", "00 : 00")]
    [InlineData(2, 1, new[] { 75, 90 }, "66%", "01 : 15")]
    [InlineData(1, 2, new[] { 3725 }, "33%", "59 : 05")]
    [InlineData(3, 0, new[] { 30, 20, 40 }, "100%", "00 : 20")]
    public void Statistics_show_the_win_rate_by_integer_division_and_the_best_time(int won, int lost, int[] times, string rate, string best)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // The times array needs an entry for each win; losses carry no time.
        for (int i = 0; i < won; i++)
            DataUserStatistics.Instance.gameWin(times[i], 3);
        for (int i = 0; i < lost; i++)
            DataUserStatistics.Instance.gameLose();
        app.Control.ShowTipStatistic();
        Shop.Settle(app);
        var s = (UITipStatistics)app.Control.uiTipStatistic!;
        Assert.Equal((won + lost).ToString(System.Globalization.CultureInfo.InvariantCulture), s.mGamePlayedText.Text);
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), s.mGameWonText.Text);
        // 2 wins in 3 games give 200 / 3 = 66, cut rather than rounded, and no games give 0%. The
        // best time is the smallest, 75 s showing as "01 : 15". 3725 s is 62 min 5 s: minutes stop
        // at 59 while the seconds stay 05.
        Assert.Equal((rate, best), (s.mWinRateText.Text, s.mBestTimeText.Text));
    }

    [Fact]
    public void Reset_zeroes_the_stored_figures_and_the_labels()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        DataUserStatistics.Instance.gameWin(50, 3);
        DataUserStatistics.Instance.gameWin(40, 3);
        app.Control.ShowTipStatistic();
        Shop.Settle(app);
        var s = (UITipStatistics)app.Control.uiTipStatistic!;
        Assert.Equal(("2", "2", "100%", "2", "00 : 40"), (s.mGameWonText.Text, s.mWinningStreakText.Text, s.mWinRateText.Text, s.mThreeStartWonText.Text, s.mBestTimeText.Text));

        Shop.TapNamed(app, s.Node, "ResetBtn");
        Shop.Settle(app);
        var reset = (UITipReset)app.Control.uiTipReset!;
        // The first ResetBtn only opens a confirmation; this second one, on the UITipReset pop-up,
        // clears the figures.
        Shop.TapNamed(app, reset.Node, "ResetBtn");
        Shop.Settle(app);
        Assert.False(Shop.IsOpen(reset));
        Assert.True(Shop.IsOpen(s));
        Assert.Equal(("0", "0", "0%", "00 : 00"), (s.mGamePlayedText.Text, s.mGameWonText.Text, s.mWinRateText.Text, s.mBestTimeText.Text));
        // Comparing the whole string also fixes the names and order of the stored keys, so
        // renaming one fails here.
        Assert.Equal("{\"gamesPlayed\":0,\"gamesWon\":0,\"winningSterak\":0,\"maxWinningSterak\":0,\"threeStartaWon\":0,\"bestTime\":0}",
            app.Game.Stored(DataUserStatistics.UserStatisticName));
    }
}
