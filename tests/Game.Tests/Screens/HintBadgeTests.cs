/*
 * Checks that the hint counter's badge grows with the number it shows and goes back to its round
 * size: the stock changes through DataGameUser, UpdateHintsNum carries it to the screen, and the
 * badge is read two frames later.
 */
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using Orv;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class HintBadgeTests
{
    [Fact]
    public void The_hint_counter_widens_for_a_large_stock_and_goes_round_again_when_it_shrinks()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UIGameLevel screen = app.Screen;
        Node badge = screen.mHintText.Node.Parent!;
        Assert.Equal("5", screen.mHintText.Text);
        Assert.Equal(CountBadge.Round, badge.SizeDelta.X);

        // 5 + 1495 = 1500 gives four digits; taking the same 1495 away below returns to 5.
        DataGameUser.Instance.AddUserHints(1495);
        screen.UpdateHintsNum();
        app.Host.RunFrames(2);
        Assert.Equal("1500", screen.mHintText.Text);
        // Four digits of the bold 26-point face, with room at both ends.
        Assert.True(badge.SizeDelta.X >= 4 * 15 + 16, "the badge stayed " + badge.SizeDelta.X + " wide");

        DataGameUser.Instance.ReduceUserHints(1495);
        screen.UpdateHintsNum();
        app.Host.RunFrames(2);
        Assert.Equal(CountBadge.Round, badge.SizeDelta.X);
    }
}
