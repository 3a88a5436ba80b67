using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class BottomBarSwitchTests
{
    [Fact]
    public void The_bar_switch_shows_an_arrow_the_way_the_bar_will_move_and_never_the_menu_icon()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        var toggle = app.Screen.mBottomToggle;
        var down = toggle.Node.FindDeep("ArrowDown")!;
        var up = toggle.Node.FindDeep("ArrowUp")!;
        foreach (bool shown in new[] { true, false, true })
        {
            app.Screen.SetBottomToggle(shown);
            app.Host.RunSeconds(0.5);
            Assert.Equal((shown, !shown), (down.ActiveSelf, up.ActiveSelf));
        }
        Assert.DoesNotContain(toggle.Node.GetComponentsInChildren<MahjongTamberlo.Engine.Image>(includeInactive: true),
            i => i.Picture?.Name.Contains("icon_menu", StringComparison.Ordinal) == true);
    }
}
