/*
 * Drives the views demo without a window: pop-ups, screen changes, the Back key, the paged list
 * and the marking of visible rows. The constructor builds the demo and runs half a second so that
 * the first screen is up before a test begins. Input goes through the host, and time passes only
 * when the test runs the host, so each step is followed by enough of it for the animations to end.
 */
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using Orv;

namespace MahjongTamberlo.Desktop.Tests.Gallery;

[Collection(GalleryState.Collection)]
public sealed class ViewsDemoTests : IDisposable
{
    private readonly GalleryState _game = new();
    private readonly HeadlessHost _host = new();
    private readonly ViewsDemo _demo;

    public ViewsDemoTests()
    {
        _demo = ViewsDemo.Build(_host.Root);
        _host.RunSeconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searched afresh on each read, so the length and the indexes follow pop-ups as they open and
    /// close.
    /// </summary>
    private DemoPopup[] Popups => _demo.Layer.GetComponentsInChildren<DemoPopup>();

    private void Tap(Node parent, string name)
    {
        // The tap is followed by a full second, which lets the pop-up or screen change it starts
        // come to rest.
        _host.Tap(parent.FindDeep(name)!);
        _host.RunSeconds(1);
    }

    [Fact]
    public void Pop_ups_stack_close_by_back_one_at_a_time_and_jump_to_the_other_screen()
    {
        Tap(_demo.Home.Node, "OpenPopups");
        Tap(Popups[0].Node, "OpenAnother");
        Tap(Popups[1].Node, "OpenAnother");
        Assert.Equal(3, Popups.Length);
        Assert.Equal("Pop-up 3", Popups[2].title!.Text);
        Assert.Same(Popups[2], CurrentTopDialog.Instance.mCurrentTopDialog);

        _host.PressBack();
        _host.RunSeconds(0.5);
        Assert.Equal(2, Popups.Length);
        Assert.True(_demo.Home.IsShow());

        // The inner pop-up closes, then the outer one, then the screen jumps.
        Tap(Popups[1].Node, "Jump");
        // Tap has already run one second; closing two pop-ups in turn and then changing screens
        // takes longer than a single change.
        _host.RunSeconds(0.5);
        Assert.Empty(Popups);
        Assert.True(_demo.Other.IsShow());
        Assert.False(_demo.Home.IsShow());
    }

    [Fact]
    public void Next_screen_and_back_key_return_to_the_first_screen_which_then_asks()
    {
        Tap(_demo.Home.Node, "NextScreen");
        Assert.True(_demo.Other.IsShow());
        Assert.False(_demo.Home.IsShow());

        _host.PressBack();
        _host.RunSeconds(1);
        Assert.True(_demo.Home.IsShow());
        Assert.False(_demo.Other.IsShow());

        _host.PressBack();
        // Two frames are enough for the box to exist; it need not have finished opening.
        _host.RunFrames(2);
        var box = _demo.Layer.GetComponentInChildren<OrvCommonMsgDialog>();
        Assert.NotNull(box);
        Assert.True(_demo.Home.IsShow());

        // With the box open, Back closes the box and leaves the first screen in place.
        _host.PressBack();
        Assert.True(box!.Node.IsDestroyed);
        Assert.True(_demo.Home.IsShow());
    }

    [Fact]
    public void Back_on_the_first_screen_offers_the_hosts_way_out()
    {
        var left = 0;
        var host = new HeadlessHost();
        // Unlike the shared demo, this one is given a way out, here a counter, so it needs a host
        // of its own.
        var demo = ViewsDemo.Build(host.Root, () => left++);
        host.RunSeconds(0.5);

        host.PressBack();
        host.RunFrames(1);
        var box = demo.Layer.GetComponentInChildren<OrvCommonMsgDialog>()!;
        Assert.Equal(["Cancel", "Ok"], box.buttons.Select(b => b.Node.GetComponentInChildren<Label>()!.Text));

        host.Tap(box.buttons[1].Node);

        // No frames run after the tap, so the callback and the removal of the box both happen
        // within it.
        Assert.Equal(1, left);
        Assert.True(box.Node.IsDestroyed);
    }

    [Fact]
    public void The_paged_list_turns_pages_by_drag_and_marks_its_dot()
    {
        var pages = _demo.Pages;
        Assert.Equal(ViewsDemo.PageTitles, pages.titles.Select(t => t.Text));
        var centre = HeadlessHost.CenterOf(pages.Node);

        // Moves 80 to the left and only 4 vertically, so it reads as a horizontal drag and turns
        // to the next page.
        _host.Drag(centre, centre + new Vec2(-80, 4), 4);
        _host.RunSeconds(0.5);

        Assert.Equal(1, pages.currentPageIndex);
        Assert.Equal([false, true, false], pages.toggles.Select(t => t.Children[0].ActiveSelf));
        // The strip of pages moves left by 600 for page index 1, so it has settled exactly on the
        // page.
        Assert.Equal(-600, pages.horizontalScrollArea!.AnchoredPosition.X);
        Assert.Contains("Summer", _host.DrawnTexts());
    }

    [Fact]
    public void Rows_below_the_window_are_dimmed_until_scrolled_into_view()
    {
        var items = _demo.Pages.pages[0].GetComponentsInChildren<DemoItem>();
        Assert.True(items[0].InView);
        Assert.False(items[^1].InView);

        _demo.Pages.LocateTargetVerticalItem(11, 0, false, false);

        // Checked without running the host, so the rows must be marked during the jump itself and
        // not in a later frame.
        Assert.True(items[^1].InView);
        Assert.False(items[0].InView);
    }
}
