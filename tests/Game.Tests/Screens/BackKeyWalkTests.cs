/*
 * Drives the whole app headlessly, presses back and checks that the player still has somewhere to
 * be. One test opens a pop-up by name over the level screen; the other walks through the reachable
 * screens in both flavours of the game. Both go through Press and then AssertNotStranded, which
 * first lets the animations finish. They press back again from where the first press led, since a
 * bad state may only show on the second step.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using Orv;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// The back key on every screen and pop-up: whatever it does, the player is never left in an empty window, and
/// a game screen it returns to still has a game in play.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BackKeyWalkTests
{
    /// <summary>
    /// These are the full screens only, pop-ups excluded; the walk also uses the list to find which
    /// one is active.
    /// </summary>
    static UIDialog[] Screens(UIControl c) => [c.uiHome, c.uiMenu, c.uiLevel, c.uiDailyChallenge, c.uiGame, c.uiGameLevel];

    /// <summary>
    /// A closing screen can still have an active node, so activity alone would count a window that
    /// is about to vanish.
    /// </summary>
    static bool SomeScreenShown(UIControl c) => Screens(c).Any(s => s.Node.ActiveSelf && !s.IsClosing);

    /// <summary>A screen is shown, or the quit confirmation stands over the one that asked for it.</summary>
    static void AssertNotStranded(GameApp app, string what)
    {
        // Gives closing and opening animations time to end; checked sooner, a hand-over between
        // two screens could look like an empty window.
        app.Host.RunSeconds(2.5);
        UIControl c = app.Control;
        Assert.True(SomeScreenShown(c), what + ": back left no screen shown");
        foreach (IBoardScreen game in new IBoardScreen[] { c.uiGameLevel, c.uiGame })
        {
            var view = (UIDialog)game;
            // A hidden screen owes no running game, and one with a pop-up over it may rightly have
            // its clock stopped, so only an uncovered board is examined.
            if (!view.Node.ActiveSelf || view.floatSonDialog.Count > 0)
                continue;
            MahjongBoard board = game is UIGameLevel level ? level.Board : ((UIGame)game).Board;
            Assert.True(board.uiMjList.Count > 0, what + ": back left an empty board on " + view.Node.Name);
            // A non-null timing routine is what tells a running clock from a stopped one.
            Assert.True(game is UIGameLevel l2 ? l2.mTimingRoutine is not null : ((UIGame)game).mTimingRoutine is not null,
                what + ": back left the clock stopped on " + view.Node.Name);
        }
    }

    static void Press(GameApp app)
    {
        // The frames after the press let the app handle it before anything is checked.
        app.Host.PressBack();
        app.Host.RunFrames(2);
    }

    /// <summary>
    /// Each name must have a case in Open, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> PopUps() => new()
    {
        "Option", "Setting", "Pause", "TipMenu", "Theme", "Store", "SkinPayConfirm", "PayConfirm", "TipNewSkin",
        "DailyLogin", "TipReset", "TipStatistic", "WatchAddHint", "TipRate", "NoStars", "VideoAddDiamonds",
        "VideoUnavailable", "AdsGetGift", "DownloadsGetGift", "GetHint", "NoMatch", "LevelWin", "ChallengeWin",
        "ChallengeHelp",
    };

    static void Open(UIControl c, string kind)
    {
        switch (kind)
        {
            case "Option": c.ShowOption(); break;
            case "Setting": c.ShowSetting(); break;
            case "Pause": c.ShowPause(); break;
            case "TipMenu": c.ShowTipMenu(); break;
            case "Theme": c.ShowTheme(); break;
            case "Store": c.ShowStore(); break;
            case "SkinPayConfirm": c.ShowSkinPayConfirm(1, new KeyValuePair<string, int>("coins", 200), 0, () => { }); break;
            case "PayConfirm": c.ShowPayConfirm("10 Hints", 100, () => { }); break;
            case "TipNewSkin": c.ShowTipNewSkin(1); break;
            case "DailyLogin": c.ShowDailyLogin([1, 0, 0, 0, 0, 0, 0]); break;
            case "TipReset": c.ShowTipReset(null); break;
            case "TipStatistic": c.ShowTipStatistic(); break;
            case "WatchAddHint": c.ShowWatchAddHint(); break;
            case "TipRate": c.ShowTipRate(null); break;
            case "NoStars": c.ShowNoStars(); break;
            case "VideoAddDiamonds": c.ShowVideoAddDiamonds(); break;
            case "VideoUnavailable": c.ShowVideoUnavailable(); break;
            case "AdsGetGift": c.ShowAdsGetGift(); break;
            case "DownloadsGetGift": c.ShowDownloadsGetGift(); break;
            case "GetHint": c.ShowGetHint(1); break;
            case "NoMatch": c.ShowNoMatch(); break;
            // The win pop-ups are not opened by hand: the test plays the board to its end and the
            // game shows them itself.
            case "LevelWin":
            case "ChallengeWin":
                break;
            case "ChallengeHelp": c.ShowChallengeHelp(); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(PopUps))]
    public void Back_on_a_pop_up_over_the_level_screen_never_strands_the_player(string kind)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UIControl c = app.Control;
        if (kind == "ChallengeWin")
        {
            // Mode and challenge id are set before the restart, so that the new deal is a daily
            // one. The wait then needs both 16 pieces and the daily flag, because the old board
            // could satisfy the count alone.
            c.gameMode = Define.GameMode.daily;
            c.mDailyChallengeId = 1;
            c.uiGameLevel.ReStartGame();
            Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 16 && app.Screen.isDailyMode, 5));
        }
        if (kind is "LevelWin" or "ChallengeWin")
            app.PlayWholeBoard();
        Open(c, kind);
        app.Host.RunSeconds(3);
        // Guards the test itself: with no pop-up on top, the back press would land on the level
        // screen and the case would prove nothing.
        Assert.True(CurrentTopDialog.Top is not UIGameLevel, kind + " opened no pop-up");
        Press(app);
        AssertNotStranded(app, kind);
        // A second press, wherever the first led, strands nobody either.
        Press(app);
        AssertNotStranded(app, kind + ", then back again");
    }

    [Fact]
    public void Back_on_every_screen_never_strands_the_player()
    {
        foreach (bool packs in new[] { true, false })
        {
            using var app = new GameApp();
            // Stored identity data saying the user is not new selects the ladder flavour. It has
            // to be seeded before the first frames run, as start-up reads it.
            if (!packs)
                app.Game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
            Assert.True(app.Host.RunUntil(() => app.Control.IsStarted && !app.Control.uiLoadingScene.Node.ActiveSelf, 10));
            app.Host.RunSeconds(3);
            UIControl c = app.Control;
            // A daily login pop-up may greet the player and would take the first back press, so
            // its reward is collected and its node awaited until gone.
            if (c.uiTipDailyLogin is UITipDailyLogin login && Node.IsAlive(login.Node))
            {
                login.GetReward();
                Assert.True(app.Host.RunUntil(() => !Node.IsAlive(login.Node), 5));
            }
            // The screens each flavour can reach: the packs have no ladder screen, the ladder no pack list or level screen.
            UIDialog[] reachable = packs
                ? [c.uiHome, c.uiMenu, c.uiLevel, c.uiDailyChallenge, c.uiGameLevel]
                : [c.uiHome, c.uiLevel, c.uiDailyChallenge, c.uiGame];
            foreach (UIDialog screen in reachable)
            {
                // One app serves all screens of a flavour, so each step starts from wherever the
                // last back press landed. With no screen active the target is shown directly, and
                // if it is already showing nothing is done.
                UIDialog? from = Screens(c).FirstOrDefault(s => s.Node.ActiveSelf);
                if (from is null)
                    screen.Show(true);
                else if (from != screen)
                    from.JumpTo(screen);
                app.Host.RunSeconds(2);
                string what = (packs ? "packs: " : "ladder: ") + screen.Node.Name;
                Press(app);
                AssertNotStranded(app, what);
                // Whatever stands over the screen now (the quit confirmation, the pause pop-up) is left by back too.
                if (CurrentTopDialog.Top is UIFloatDialog)
                {
                    Press(app);
                    AssertNotStranded(app, what + ", then back on " + CurrentTopDialog.Top);
                }
            }
        }
    }
}
