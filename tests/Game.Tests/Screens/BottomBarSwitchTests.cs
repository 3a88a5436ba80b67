/*
 * Checks the level screen's bottom bar and the switch that hides or shows it, on the running app.
 * The first test flips the switch and looks at its arrows. The second fires the ad SDK's banner
 * callback by hand and measures how far bar and switch stand above the screen's lower edge.
 */
using MahjongTamberlo.App;
using GameEngine;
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
        // The third pass returns to the shown state, so the change is tested in both directions.
        foreach (bool shown in new[] { true, false, true })
        {
            app.Screen.SetBottomToggle(shown);
            app.Host.RunSeconds(0.5);
            Assert.Equal((shown, !shown), (down.ActiveSelf, up.ActiveSelf));
        }
        // Inactive images are searched too, or the hidden arrow would escape the check.
        Assert.DoesNotContain(toggle.Node.GetComponentsInChildren<GameEngine.Image>(includeInactive: true),
            i => i.Picture?.Name.Contains("icon_menu", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void While_a_banner_shows_the_bottom_bar_and_its_switch_sit_above_it()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        Node bar = app.Screen.mBottomAnims[0].Node;
        Node tab = app.Screen.mBottomToggle.Node;
        float scale = app.Host.Canvas.ScaleFactor;
        // Screen y grows downwards, so this is the gap below the node in pixels. With a 1280 high
        // screen, centre at 1200, height 80 and scale 1 it gives 1280 - (1200 + 40) = 40.
        float Bottom(Node n) => app.Host.Canvas.ScreenSize.Y - (HeadlessHost.CenterOf(n).Y + n.Rect.Height * scale / 2);

        float before = Bottom(tab);
        global::Orv.AdSdk.bannerStateCallback!(true);
        app.Host.RunSeconds(0.5);
        Assert.True(Bottom(tab) >= UIControl.BannerHeight * scale, "the switch clears the banner strip");
        Assert.True(Bottom(bar) >= UIControl.BannerHeight * scale - 1, "the bar clears the banner strip");

        global::Orv.AdSdk.bannerStateCallback!(false);
        app.Host.RunSeconds(0.5);
        // Hiding the banner must bring the switch back to its starting height.
        Assert.Equal(before, Bottom(tab), 1);
    }
}
