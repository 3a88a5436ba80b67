/*
 * Drives the win pop-up through a running GameApp and checks its figures, stars, buttons, gift
 * strip and payouts. Tests reach it by two routes: Open calls ShowLevelWin directly with chosen
 * figures, while Win sets the board's result on the game screen and calls GameWin, the route the
 * payout tests take. The reveal is animated, so a test runs the host until mDialogButtonClickReady
 * before it taps a button that should work or reads the final look. Levels are counted from 0 in
 * the code, so level 9 is the player's level 10.
 */
using MahjongTamberlo.Game.Tests.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UILevelWinTests
{
    /// <summary>
    /// The level id must be set before the pop-up opens. Returns half a second after the buttons
    /// come alive, so that stars and badges have finished growing when the caller reads their
    /// scale.
    /// </summary>
    static UILevelWin Open(GameApp app, int stars, int time, int best, int level = 0)
    {
        app.Control.mGameLevelId = level;
        app.Control.ShowLevelWin(stars, time, best);
        UILevelWin win = app.Control.uiLevelWin!;
        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 10));
        app.Host.RunSeconds(0.5);
        return win;
    }

    /// <summary>Wins <paramref name="level"/> of the first pack as the board would: three stars in 30 s, a first win.</summary>
    static UILevelWin Win(GameApp app, int level)
    {
        // Rank, time and level are fields that GameWin reads, so they are all set before the call.
        // The pop-up is returned at once with its reveal still running; callers wait for it
        // themselves.
        app.Control.mGameLevelId = level;
        app.Screen.mLevelRank = 3;
        app.Screen.mCurrentTime = 30;
        app.Screen.GameWin();
        return app.Control.uiLevelWin!;
    }

    /// <summary>
    /// A mark counts once its node has grown to nearly full size; 0.99 leaves room for rounding at
    /// the end of the animation.
    /// </summary>
    static int Marks(UILevelWin win) => win.mRewardGift.mArrivalAnimation.Count(a => a.Node.LocalScale.X > 0.99f);

    /// <summary>
    /// A best of 0 means no earlier win, so any time is a record. Otherwise the new time must be
    /// strictly lower: 65 against 80 is a record, while 80 against 80 is not and leaves 01:20
    /// standing. A stunning success needs both a record and three stars. The last row is 62 min 5
    /// s, which shows as 59:05: the minutes stop at 59 and the seconds are kept.
    /// </summary>
    [Theory]
    [InlineData(3, 65, 0, true, true, "01:05")]
    [InlineData(2, 65, 0, true, false, "01:05")]
    [InlineData(3, 65, 80, true, true, "01:05")]
    [InlineData(3, 90, 80, false, false, "01:20")]
    [InlineData(3, 80, 80, false, false, "01:20")]
    [InlineData(1, 3725, 0, true, false, "59:05")]
    public void Result_figures_mark_a_new_record_only_for_a_faster_or_first_win(int stars, int time, int best, bool record, bool stunning, string bestText)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UILevelWin win = Open(app, stars, time, best);
        Assert.Equal(record, win.mNewRecord);
        Assert.Equal(stunning, win.mStunningSuccess);
        Assert.Equal(record, win.mNewRecordOn.ActiveSelf);
        // The time goes through the same formatter as the pop-up; the literal bestText is what
        // pins the format itself.
        Assert.Equal(UILevelWin.GetTimeFormat(time), win.mTime.Text);
        Assert.Equal(bestText, win.mBestRecord.Text);
        Assert.Equal(stars, win.mStarsAnimation.Count(s => s.Node.LocalScale.X > 0.99f));
        Assert.True(app.Game.Lines.Count(l => l.Text.Contains("ShowInti:LevelWin", StringComparison.Ordinal)) == 1);
    }

    /// <summary>
    /// The leading yield puts the open call on a later step of the routine, so the pop-up is
    /// created in the middle of a frame and not between two frames.
    /// </summary>
    static System.Collections.IEnumerator OpenNow(Action open)
    {
        yield return null;
        open();
    }

    [Fact]
    public void The_first_frame_of_a_one_star_result_draws_no_lit_star()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Opened inside a frame, as a win does: that frame is drawn before the pop-up's show hooks run.
        app.Control.StartRoutine(OpenNow(() => app.Control.ShowLevelWin(1, 200, 0)));
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is not null, 1));
        UILevelWin win = app.Control.uiLevelWin!;
        var lit = win.mStarsAnimation.Select(s => s.Node).ToHashSet();
        // Width times height of the drawn quad, made positive in case it is flipped. A star scaled
        // to zero may still issue a draw command, but its area is 0.
        float Area(DrawCommand c) => MathF.Abs((c.TopRight - c.TopLeft).X * (c.BottomLeft - c.TopLeft).Y);
        var drawn = app.Host.DrawList.Commands.ToArray().Where(c => c.Node is { } n && lit.Contains(n)).ToList();
        // Also passes when no star was drawn at all, since either way nothing lit is seen.
        Assert.All(drawn, c => Assert.Equal(0, Area(c), 3));

        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 10));
        Assert.Equal([true, false, false], win.mStarsAnimation.Select(s => s.Node.LocalScale.X > 0.99f));
    }

    [Fact]
    public void Buttons_wait_for_the_whole_reveal()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Control.ShowLevelWin(3, 30, 0);
        UILevelWin win = app.Control.uiLevelWin!;
        // Half a second in, the reveal is still running, so both taps must be ignored: the pop-up
        // lives on and the level id stays 0. The same tap on Next after the reveal closes it and
        // moves the id to 1.
        app.Host.RunSeconds(0.5);
        app.Host.Tap(win.mNextBtn.Node);
        app.Host.Tap(win.mRetryBtn.Node);
        app.Host.RunSeconds(0.3);
        Assert.True(Node.IsAlive(win.Node));
        Assert.Equal(0, app.Control.mGameLevelId);
        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 5));
        app.Host.Tap(win.mNextBtn.Node);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(win.Node), 2));
        Assert.Equal(1, app.Control.mGameLevelId);
    }

    /// <summary>
    /// The strip counts in fives: marks are level % 5 + 1, so 8 gives 4, 9 and 14 give 5, and 0
    /// gives 1. The second value is the index of the one gift shown, 1 for the theme and 0 for the
    /// hint.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 4, false)]   // level 9: the fourth mark, the theme 1 gift in view
    [InlineData(9, 1, 5, true)]    // level 10: the fifth mark opens the theme gift
    [InlineData(14, 0, 5, false)]  // level 15: the fifth mark pays a hint
    [InlineData(0, 0, 1, false)]
    public void The_gift_strip_fills_a_mark_per_first_win_and_pays_on_the_fifth(int level, int giftShown, int marks, bool newTheme)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Read before the win, because GameWin itself pays the hint.
        int hints = DataGameUser.Instance.GetUserHints();
        UILevelWin win = Win(app, level);
        // Paid with the win, in the same save, before the pop-up has shown anything.
        Assert.Equal(hints + (level == 14 ? 1 : 0), DataGameUser.Instance.GetUserHints());
        Assert.Equal(newTheme ? 1 : 0, DataTheme.Instance.GetDataThemeState(1));
        Assert.False(app.Game.Store.HasUnsavedChanges);
        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 10));
        // The last mark and the theme pop-up come after the buttons are ready, so the strip gets
        // more time.
        app.Host.RunSeconds(1.5);
        Assert.True(win.mRewardGift.mArrivalReward[giftShown].ActiveSelf);
        Assert.Equal(1, win.mRewardGift.mArrivalReward.Count(n => n.ActiveSelf));
        Assert.Equal(marks, Marks(win));
        Assert.Equal(newTheme, app.Control.uiTipNewSkin is { } tip && Node.IsAlive(tip.Node));
        // Theme and hints are checked again after the reveal, to prove that the animation pays
        // nothing a second time.
        Assert.Equal(newTheme ? 1 : 0, DataTheme.Instance.GetDataThemeState(1));
        Assert.Equal(hints + (level == 14 ? 1 : 0), DataGameUser.Instance.GetUserHints());
    }

    [Theory]
    [InlineData(9, "NextBtn")]
    [InlineData(14, "NextBtn")]
    [InlineData(14, "HomeBtn")]
    public void A_fifth_mark_pays_even_when_the_pop_up_is_left_at_once(int level, string button)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        int hints = DataGameUser.Instance.GetUserHints();
        UILevelWin win = Win(app, level);
        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 10));
        app.Host.Tap(win.Node.FindDeep(button)!);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(win.Node), 3));
        // Leaves time for a late second payment to show up before the balances are read.
        app.Host.RunSeconds(1);
        Assert.Equal(level == 9 ? 1 : 0, DataTheme.Instance.GetDataThemeState(1));
        Assert.Equal(hints + (level == 14 ? 1 : 0), DataGameUser.Instance.GetUserHints());
        Assert.Equal(DataGameUser.Instance.GetUserHints().ToString(System.Globalization.CultureInfo.InvariantCulture), app.Screen.mHintText.Text);
    }

    [Fact]
    public void A_replay_shows_the_earlier_marks_and_pays_nothing()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // 30 s against a best of 20 is a replay of a level whose first win filled the fifth mark.
        // With false as the first argument, InitShow draws only the four marks before it.
        UILevelWin win = Open(app, 3, 30, 20, level: 9);
        int hints = DataGameUser.Instance.GetUserHints();
        win.mRewardGift.InitShow(false, 0, 9);
        win.mRewardGift.Arrival();
        app.Host.RunSeconds(1);
        Assert.Equal(4, Marks(win));
        Assert.Equal(hints, DataGameUser.Instance.GetUserHints());
        Assert.Contains(app.Game.Lines, l => l.Text == "isFirstPlay = False modeid = 0 levelid = 9");
    }

    [Theory]
    [InlineData("HomeBtn")]
    [InlineData("RetryBtn")]
    [InlineData("NextBtn")]
    public void The_ladder_coin_award_is_paid_with_the_win_once_whichever_way_out(string button)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Switches to the ladder flavour, and must come before the win because the coins are
        // credited inside GameWin.
        app.Control.isNewUser = false;
        UILevelWin win = Win(app, 0);
        Assert.Equal(UILevelWin.StunningCoins, DataGameUser.Instance.GetUserCoins());
        Assert.True(app.Host.RunUntil(() => win.mDialogButtonClickReady, 10));
        Assert.True(win.mReward.ActiveSelf);
        Assert.False(win.mRewardNewUser.ActiveSelf);

        app.Host.Tap(win.Node.FindDeep(button)!);
        Assert.True(app.Host.RunUntil(() => !Node.IsAlive(win.Node), 3));
        // Unchanged from the balance right after the win, so neither the reveal nor the chosen
        // button pays again.
        Assert.Equal(UILevelWin.StunningCoins, DataGameUser.Instance.GetUserCoins());
    }

    [Fact]
    public void Home_gives_up_the_game_and_opens_the_level_list()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UILevelWin win = Open(app, 3, 30, 0);
        app.Host.Tap(win.mHomeBtn.Node);
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevel.Node.ActiveSelf && !app.Screen.Node.ActiveSelf, 3));
        Assert.False(Node.IsAlive(win.Node));

        // The level just won is the list's first cell.
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevel.mScrollController!.GetShownCell(0) is not null, 3));
        app.Host.Tap(app.Control.uiLevel.mScrollController!.GetShownCell(0)!);
        // Tapping the cell has to bring back the game screen with the level's 16 tiles dealt.
        Assert.True(app.Host.RunUntil(() => app.Screen.Node.ActiveSelf && app.Board.uiMjList.Count == 16, 3));
    }
}
