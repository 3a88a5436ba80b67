using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class GiveUpTests
{
    [Fact]
    public void A_game_given_up_on_the_way_out_by_a_jump_never_tears_down_a_later_board()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var old = app.Board.uiMjList.Select(t => UIMahjong.ViewOf(t).Node).ToList();

        // Given up and left by a jump, as the result pop-up's Home and the menus leave.
        app.Screen.GiveUpGame();
        app.Screen.JumpTo(app.Control.uiLevel);
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevel.Node.ActiveSelf, 2));

        app.Control.uiLevel.JumpTo(app.Screen);
        Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 16 && app.Screen.mCurrentTime >= 1, 5), "a fresh board is dealt and timed");
        Assert.All(old, n => Assert.False(Node.IsAlive(n)));
        Assert.Equal(16, app.Board.mBoard.GetComponentsInChildren<UIMahjong>().Length);

        // An ordinary close and a resume later: the board in play is still there and the clock still runs.
        var tiles = app.Board.uiMjList.ToList();
        app.Host.Tap(app.Screen.Node.FindDeep("DailyBtn")!);
        Assert.True(app.Host.RunUntil(() => app.Control.uiDailyChallenge.Node.ActiveSelf, 3));
        app.Host.Tap(app.Control.uiDailyChallenge.Node.FindDeep("BackBtn")!);
        Assert.True(app.Host.RunUntil(() => app.Screen.Node.ActiveSelf, 3));
        int t = app.Screen.mCurrentTime;
        app.Host.RunSeconds(2.5);
        Assert.Equal(tiles, app.Board.uiMjList);
        Assert.All(tiles, x => Assert.True(Node.IsAlive(UIMahjong.ViewOf(x).Node)));
        Assert.True(app.Screen.mCurrentTime > t);
    }
}
