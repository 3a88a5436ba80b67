/*
 * Checks that a match survives the level screen being hidden: tiles still in flight must reach the
 * drawer, and a win reached by the last pair must wait until the screen returns. Leave and
 * ComeBack wrap each absence, and the host's clock decides how long it lasts. The tests take a
 * pair and run 0.1 s before leaving, so that the pair is on its way.
 */
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>Leaving the level screen for the daily calendar while a pair flies, and coming back.</summary>
[Collection(GameStateCollection.Name)]
public sealed class UIGameLevelLeaveTests
{
    static void Leave(GameApp app)
    {
        app.Screen.ShowDaily();
        Assert.True(app.Host.RunUntil(() => !app.Screen.Node.ActiveSelf, 3), "the level screen never closed");
    }

    static void ComeBack(GameApp app)
    {
        app.Control.uiDailyChallenge.Close(false);
        Assert.True(app.Host.RunUntil(() => app.Screen.Node.ActiveInHierarchy, 3), "the level screen never came back");
        // Past the match effect's 1.5 s life, counted from the pair's meeting.
        app.Host.RunSeconds(2.0);
    }

    /// <summary>
    /// An effect is found by its UIFlyPartical component among the direct children of mMahjongBox.
    /// </summary>
    static int Effects(GameApp app) =>
        app.Board.mMahjongBox.Children.Count(n => n.GetComponent<UIFlyPartical>() is not null);

    /// <summary>
    /// One absence is shorter and one longer than the effect's 1.5 s life, and the effect must be
    /// gone after both.
    /// </summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(3.0)]
    public void A_pair_taken_just_before_leaving_lands_in_the_drawer_and_its_effect_goes(double secondsAway)
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        using LogCapture log = Log.Capture();
        UIMahjong[] pair = app.TakeOnePair();
        app.Host.RunSeconds(0.1);
        Leave(app);
        app.Host.RunSeconds(secondsAway);
        ComeBack(app);

        Assert.All(pair, t => Assert.Same(app.Board.mMahjongDrawerMove, t.Node.Parent));
        Assert.Equal(0, app.Board.FlightsUnderWay);
        Assert.Equal(0, Effects(app));
        Assert.Empty(log.Errors);
        Assert.False(app.Screen.mWin);
        Assert.Equal(14, app.Board.uiMjList.Count);
    }

    [Fact]
    public void Leaving_during_the_last_flight_holds_the_win_until_the_screen_is_back()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        while (app.Board.uiMjList.Count > 2)
        {
            app.TakeOnePair();
            app.Host.RunSeconds(0.6);
        }
        app.Host.RunSeconds(1.5);
        app.TakeOnePair();
        // The model is cleared before the flight ends, so IsCleared alone does not mean a recorded
        // win.
        Assert.True(app.Board.Model.IsCleared);
        app.Host.RunSeconds(0.1);
        Leave(app);
        app.Host.RunSeconds(3.0);
        Assert.False(app.Screen.mWin);
        Assert.Null(app.Control.uiLevelWin);
        // No flight is left, yet the win, its pop-up and its report still wait for the screen.
        Assert.Equal(0, app.Board.FlightsUnderWay);
        Assert.Equal(0, app.Analytics.Count("FinishLevel 0"));

        ComeBack(app);
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is { } w && Node.IsAlive(w.Node) && w.mDialogButtonClickReady, 5),
            "the result pop-up never came");
        Assert.True(app.Screen.mWin);
        Assert.Equal(1, app.Analytics.Count("FinishLevel 0"));
        Assert.Equal(1, app.Analytics.Count("Event level_complete"));
        Assert.Equal(0, Effects(app));
    }
}
