/*
 * Presses the back key through the fixture's host and checks which views close. Tests build
 * screens and pop-ups on one ViewFixture, show them, run a frame, press back, then read IsShow,
 * node destruction and ViewFixture.Top. The last test calls DoClose directly and expects the same
 * rule: an open pop-up takes the close before the screen under it. The fixture is new for each
 * test and disposed after it.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class BackKeyTests : IDisposable
{
    private readonly ViewFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_closes_the_pop_up_and_leaves_the_screen_under_it(bool popupUpdatesFirst)
    {
        // The pop-up's branch of the tree comes first in the second case, so it sees the key before the screen.
        var popupLayer = new Node("popups");
        popupLayer.SetParent(_f.Root);
        var screen = _f.Screen<RecordingView>("Home");
        // popupLayer joined the root before the screen existed, so it already comes first; moving
        // it last lets the screen update first in the false case.
        if (!popupUpdatesFirst)
            popupLayer.SetAsLastSibling();
        screen.Show(true);
        var popup = OrvFloatDialog.Create<RecordingPopup>(popupLayer, ViewFixture.PopupTemplate<RecordingPopup>())!;
        popup.Show(true);
        _f.Host.RunFrames(1);

        _f.Host.PressBack();

        Assert.True(popup.Node.IsDestroyed);
        Assert.True(screen.IsShow());
        Assert.Same(screen, ViewFixture.Top);

        // The first press was used up by the pop-up, so a second one is needed to reach the
        // screen.
        _f.Host.PressBack();
        Assert.False(screen.IsShow());
    }

    [Fact]
    public void Back_closes_every_active_view_without_a_pop_up_but_not_the_one_it_brings_back()
    {
        var home = _f.Screen<RecordingView>("Home");
        var game = _f.Screen<RecordingView>("Game");
        var side = _f.Screen<RecordingView>("Side");
        home.InitWidgets();
        side.Show(true);
        game.Show(true);
        // Closing game shows its parent, so home becomes active in the middle of this very key
        // press and must not react to it.
        game.parentDialog = home;
        _f.Host.RunFrames(1);

        _f.Host.PressBack();

        Assert.False(game.IsShow());
        Assert.False(side.IsShow());
        Assert.True(home.IsShow());

        // One more frame shows that the press is not still pending for home.
        _f.Host.RunFrames(1);
        Assert.True(home.IsShow());
    }

    [Fact]
    public void A_view_that_replaces_the_per_frame_check_ignores_back()
    {
        var view = _f.Screen<DeafView>("Reward");
        view.Show(true);
        _f.Host.RunFrames(1);

        _f.Host.PressBack();

        Assert.True(view.IsShow());
    }

    [Fact]
    public void A_pop_up_destroyed_without_closing_no_longer_holds_back_the_screen()
    {
        var screen = _f.Screen<RecordingView>("Home");
        screen.Show(true);
        var popup = OrvFloatDialog.Create<RecordingPopup>(_f.Root, ViewFixture.PopupTemplate<RecordingPopup>())!;
        popup.Show(true);
        _f.Host.RunFrames(1);

        // Destroying the node skips Close, so the screen's list of pop-ups must lose the entry
        // some other way.
        popup.Node.Destroy();
        _f.Host.RunFrames(1);

        Assert.Empty(screen.GetFloatSonDialog());
        Assert.Same(screen, ViewFixture.Top);
        _f.Host.PressBack();
        Assert.False(screen.IsShow());
    }

    [Fact]
    public void Do_close_is_the_back_key()
    {
        var screen = _f.Screen<RecordingView>("Home");
        screen.Show(true);
        var popup = OrvFloatDialog.Create<RecordingPopup>(_f.Root, ViewFixture.PopupTemplate<RecordingPopup>())!;
        popup.Show(true);

        // Refused because the pop-up is still open; after popup.DoClose the same call goes
        // through.
        screen.DoClose();
        Assert.True(screen.IsShow());

        popup.DoClose();
        screen.DoClose();
        Assert.False(screen.IsShow());
    }

    /// <summary>
    /// The empty override leaves out the base class's per-frame work, and the back check with it.
    /// </summary>
    private sealed class DeafView : OrvView
    {
        public override void Update(float dt)
        {
        }
    }
}
