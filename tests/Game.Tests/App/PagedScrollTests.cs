/*
 * Pins down how the paged scroll controllers lay out pages, move between them and report it. Tests
 * build a PagedScrollFixture, call SetMaxPageNum, move the list by call, drag or timer, and
 * compare exact positions, page indexes and callback order. Immediate moves are checked at once,
 * while animated ones need frames to run first, so the frame counts are part of what is tested.
 * The last test covers the vertical controller, whose index and dots update at different moments.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.App;

public sealed class PagedScrollTests
{
    /// <summary>
    /// The target is -(index - preItemNum) * 600, held between view width - row width and 0. Index
    /// 3 with one earlier page gives -1200; index 9 stops at 600 - 2400 = -1800, and a 1000-wide
    /// view stops at -1400. A single page narrower than its view ends at 700 - 600 = 100, not at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 600, 3, 0, -1800)]
    [InlineData(4, 600, 3, 1, -1200)]
    [InlineData(4, 600, 3, -1, -1800)]
    [InlineData(4, 600, 9, 0, -1800)]
    [InlineData(4, 600, -2, 3, 0)]
    [InlineData(4, 600, 2, 5, 0)]
    [InlineData(4, 1000, 3, 0, -1400)]
    [InlineData(1, 700, 0, 0, 100)]
    public void Page_target_x_keeps_earlier_pages_and_stays_in_the_row(int pages, float viewWidth, int index, int preItemNum, float x)
    {
        var f = new PagedScrollFixture<UIScrollRectController>(viewWidth: viewWidth);
        f.Controller.SetMaxPageNum(pages, null);

        f.Controller.LocateTargetHorizontalItem(index, preItemNum, false, false);

        Assert.Equal(x, f.RowX);
        Assert.Equal(600 * pages, f.Controller.horizontalScrollArea!.Rect.Width);
    }

    /// <summary>
    /// Three dots of 40 take up 400 - 2 * 102 = 196 with their gaps. In a row of 401 the exact
    /// margin would be 102.5 and 102 is expected; in a row of 100 it goes negative, (100 - 196) / 2
    /// = -48, and is not cut to zero.
    /// </summary>
    [Theory]
    [InlineData(400, 40, 3, 102)]
    [InlineData(401, 40, 3, 102)]
    [InlineData(400, 40, 1, 170)]
    [InlineData(100, 40, 3, -48)]
    public void Dot_margin_centres_the_dots(float row, float dot, int n, int margin)
    {
        Assert.Equal(margin, UIScrollRectControllerBase.DotMargin(row, dot, n));
    }

    [Fact]
    public void Set_max_page_num_builds_pages_titles_and_dots_and_marks_the_current_one()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        var c = f.Controller;

        // Two names for three pages leave the last title empty. The sample itself serves as the
        // first page, so changes to the sample show up there.
        c.SetMaxPageNum(3, ["January", "February"]);

        Assert.Equal([0f, 600f, 1200f], c.GetPages().Select(p => p.AnchoredPosition.X));
        Assert.Same(c.pageSample, c.pages[0]);
        Assert.Equal(["January", "February", ""], c.titles.Select(t => t.Text));
        Assert.Equal([true, false, false], c.titles.Select(t => t.Node.ActiveSelf));
        Assert.Equal([true, true, true], c.toggles.Select(t => t.ActiveSelf));
        Assert.Equal([true, false, false], c.toggles.Select(t => t.Children[0].ActiveSelf));
        Assert.Equal(102, c.togglesLayout!.Padding.Left);
        Assert.Equal(102, c.togglesLayout.Padding.Right);

        c.LocateTargetHorizontalItem(1, 0, false, false);
        Assert.Equal([false, true, false], c.titles.Select(t => t.Node.ActiveSelf));
        Assert.Equal([false, true, false], c.toggles.Select(t => t.Children[0].ActiveSelf));

        // Lowering the count hides the third page and dot but keeps them in their lists, while the
        // row width and the dot margins follow the new count.
        c.SetPageNum(2);
        Assert.Equal([true, true, false], c.pages.Select(p => p.ActiveSelf));
        Assert.Equal([true, true, false], c.toggles.Select(t => t.ActiveSelf));
        Assert.Equal(1200, c.horizontalScrollArea!.Rect.Width);
        Assert.Equal(UIScrollRectControllerBase.DotMargin(400, 40, 2), (int)c.togglesLayout.Padding.Left);
    }

    [Fact]
    public void Remove_page_moves_it_to_the_end_and_closes_the_gap()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        var c = f.Controller;
        c.SetMaxPageNum(3, null);
        var middle = c.pages[1];

        // The page is hidden, not destroyed, and all three positions are laid out again, so the
        // hidden page waits at 1200 behind the two that remain.
        c.RemovePage(middle);

        Assert.Same(middle, c.pages[2]);
        Assert.False(middle.ActiveSelf);
        Assert.Equal(2, c.pageNum);
        Assert.Equal([0f, 600f, 1200f], c.pages.Select(p => p.AnchoredPosition.X));
        Assert.Equal([true, true, false], c.toggles.Select(t => t.ActiveSelf));
    }

    /// <summary>
    /// The 600 units are split into 10 steps of 60, or 25 steps of 24 for the longer move, at two
    /// steps a frame: 120 or 48. The odd 25th step runs alone, which is why the last frame of the
    /// longer move covers just 24, from -576 to -600.
    /// </summary>
    [Theory]
    [InlineData(false, new float[] { -120, -240, -360, -480, -600 })]
    [InlineData(true, new float[] { -48, -96, -144, -192, -240, -288, -336, -384, -432, -480, -528, -576, -600 })]
    public void An_animated_move_takes_two_equal_steps_a_frame_after_a_frame_of_wait(bool longer, float[] perFrame)
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(3, null);
        var moved = new List<int>();
        f.Controller.SetMovePageCallback(moved.Add);

        f.Controller.LocateTargetHorizontalItem(1, 0, true, longer);
        // The call itself moves nothing; the first steps come with the next frame.
        Assert.Equal(0, f.RowX);

        var seen = new List<float>();
        foreach (var _ in perFrame)
        {
            f.Host.RunFrames(1);
            seen.Add(f.RowX);
        }

        Assert.Equal(perFrame, seen);
        // Ten steps end on a frame wait, so their completion comes one frame later.
        f.Host.RunFrames(longer ? 0 : 1);
        Assert.Equal([1], moved);
        Assert.Equal(1, f.Controller.currentPageIndex);
    }

    [Fact]
    public void Page_callback_comes_after_animated_moves_that_change_page_and_after_every_immediate_move()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        var c = f.Controller;
        c.SetMaxPageNum(3, null);
        var moved = new List<int>();
        c.SetMovePageCallback(moved.Add);

        c.LocateTargetHorizontalItem(2, 0, false, false);
        // A repeated immediate move still calls back, hence 2 twice. NextPage on the last page
        // changes no page and stays silent, and LastPage goes back by one, to page 1.
        c.LocateTargetHorizontalItem(2, 0, false, false);
        c.NextPage();
        f.Host.RunFrames(8);
        c.LastPage();
        f.Host.RunFrames(8);

        Assert.Equal([2, 2, 1], moved);
        Assert.Equal(1, c.currentPageIndex);
        Assert.Equal(-600, f.RowX);
    }

    [Fact]
    public void A_three_pixel_drag_left_turns_to_the_next_page()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(5, null);
        f.Controller.LocateTargetHorizontalItem(2, 0, false, false);

        // The first point passes the drag threshold and sets the start at 1, so ending at -2 makes
        // a drag of three pixels. Eight frames cover the five of the move and its completion.
        f.Drag(new Vec2(1, 0), new Vec2(-2, 1));
        f.Host.RunFrames(8);

        Assert.Equal(3, f.Controller.currentPageIndex);
        Assert.Equal(-1800, f.RowX);
        Assert.True(f.View.Horizontal);
        Assert.False(f.View.Vertical);
        Assert.Same(f.Controller.horizontalScrollArea, f.View.Content);
        Assert.Equal(0, f.View.DecelerationRate);
        // The stored start point is cleared once the drag is over.
        Assert.Equal(new Vec2(0, 0), f.Controller.beginDragPosition);
    }

    [Fact]
    public void A_drag_that_ends_where_it_began_stays_on_the_page()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(5, null);
        f.Controller.LocateTargetHorizontalItem(2, 0, false, false);

        // Where the drag ends decides, not how far it went: it starts at 1, swings to -60 and
        // returns to 1, a net distance of zero.
        f.Drag(new Vec2(1, 0), new Vec2(-60, 0), new Vec2(1, 0));
        f.Host.RunFrames(8);

        Assert.Equal(2, f.Controller.currentPageIndex);
        Assert.Equal(-1200, f.RowX);
    }

    [Fact]
    public void A_mostly_vertical_drag_scrolls_the_current_page_and_keeps_the_page()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(3, null);
        f.Controller.LocateTargetHorizontalItem(1, 0, false, false);

        // 40 down against 5 across makes this a vertical drag, so the scroll view's content
        // changes from the row to the current page and the row stays at -600.
        f.Drag(new Vec2(0, 1), new Vec2(-5, -40));
        f.Host.RunFrames(8);

        Assert.True(f.View.Vertical);
        Assert.False(f.View.Horizontal);
        Assert.Same(f.Controller.pages[1], f.View.Content);
        Assert.Equal(f.Controller.decelerationRate, f.View.DecelerationRate);
        Assert.Equal(1, f.Controller.currentPageIndex);
        Assert.Equal(-600, f.RowX);
    }

    [Fact]
    public void Automatic_paging_swings_from_first_to_last_and_back()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(3, null);
        var visited = new List<int>();
        f.Controller.SetMovePageCallback(visited.Add);

        f.Controller.StartAutoScroll(1);
        // Six moves at one-second intervals fit in this time. The walk turns round at pages 2 and
        // 0 without reporting an end page twice.
        f.Host.RunSeconds(6.5);

        Assert.Equal([1, 2, 1, 0, 1, 2], visited);

        f.Controller.StopAutoScroll();
        f.Host.RunSeconds(3);
        Assert.Equal(6, visited.Count);
        // Stopping ends the walk but leaves this flag set.
        Assert.True(f.Controller.autoScroll);

        // The next page drag starts the walk again (the drag itself cannot go past the last page).
        f.Drag(new Vec2(1, 0), new Vec2(-30, 0));
        f.Host.RunSeconds(1.5);
        Assert.Equal([1, 2, 1, 0, 1, 2, 1], visited);
    }

    [Fact]
    public void Items_are_told_whether_they_are_in_view_as_the_page_scrolls()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        var c = f.Controller;
        c.SetMaxPageNum(2, null);
        var items = c.pages[0].Children.Select(n => n.GetComponent<RecordingItem>()!).ToArray();

        // The two earlier items asked for would lie above the top, so the page stays at 0. An item
        // partly in view counts as shown: item 7 starts at 770, inside the 800-high view, and item
        // 8 at 880, outside it.
        c.LocateTargetVerticalItem(0, 2, false, false);
        Assert.Equal(0, c.pages[0].AnchoredPosition.Y);
        Assert.Equal([true, true, true, true, true, true, true, true, false, false], items.Select(i => i.States[^1]));

        // The view now spans 220 to 1020, so items 0 and 1, which end at 100 and 210, are out, and
        // item 9, starting at 990, is in.
        c.LocateTargetVerticalItem(2, 0, false, false);
        Assert.Equal(220, c.pages[0].AnchoredPosition.Y);
        Assert.Equal([false, false, true, true, true, true, true, true, true, true], items.Select(i => i.States[^1]));

        c.LocateTargetVerticalItem(9, 0, false, false);
        Assert.Equal(PagedScrollFixture<UIScrollRectController>.PageHeight - 800, c.pages[0].AnchoredPosition.Y);
        Assert.True(f.View.Vertical);
        Assert.Same(c.pages[0], f.View.Content);
    }

    [Fact]
    public void A_removed_controller_no_longer_follows_the_scroll_view()
    {
        using var log = Log.Capture();
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.verticalScroll = true;
        f.Host.RunFrames(1);
        f.Controller.SetMaxPageNum(1, null);
        f.Controller.LocateTargetVerticalItem(0, 0, false, false);
        f.Host.RunFrames(1);
        var page = f.Controller.pages[0];
        var first = page.Children[0].GetComponent<RecordingItem>()!;

        // Item 0 ends at 100, so scrolling by 200 takes it out of view.
        page.AnchoredPosition = new Vec2(0, 200);
        f.Host.RunFrames(1);
        Assert.False(first.States[^1]); // the scroll view's move reached the controller
        var seen = first.States.Count;

        f.Controller.Destroy();
        // This brings item 0 back into view, so a controller still listening would add an entry.
        page.AnchoredPosition = new Vec2(0, 0);
        f.Host.RunFrames(1);

        Assert.Equal(seen, first.States.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_animated_list_move_refreshes_visibility_after_each_step()
    {
        var f = new PagedScrollFixture<UIScrollRectController>();
        f.Controller.SetMaxPageNum(1, null);
        var first = f.Controller.pages[0].Children[0].GetComponent<RecordingItem>()!;

        f.Controller.LocateTargetVerticalItem(2, 0, true, false);
        // Ten steps of 22 take five frames and the completion a sixth. A count of exactly 10 also
        // shows that neither building the page nor finishing the move adds a refresh.
        f.Host.RunFrames(6);

        Assert.Equal(220, f.Controller.pages[0].AnchoredPosition.Y);
        Assert.Equal(10, first.States.Count);
        Assert.False(first.States[^1]);
    }

    [Fact]
    public void The_vertical_twin_moves_the_index_first_and_refreshes_dots_only_after_an_animation()
    {
        var f = new PagedScrollFixture<UIScrollRectVerticalController>();
        var c = f.Controller;
        c.titleSample!.Text = "Packs";
        c.SetMaxPageNum(3);
        Assert.Equal(["Packs", "Packs", "Packs"], c.titles.Select(t => t.Text));

        c.LocateTargetHorizontalItem(2, 0, false, false);
        Assert.Equal(2, c.currentPageIndex);
        Assert.Equal(-1200, f.RowX);
        // After an immediate move the index is already 2 but the dots still mark page 0. The
        // animated move below sets its index before any frame runs and corrects the dots once it
        // has finished.
        Assert.Equal([true, false, false], c.toggles.Select(t => t.Children[0].ActiveSelf));

        c.LocateTargetHorizontalItem(1, 0, true, false);
        Assert.Equal(1, c.currentPageIndex);
        Assert.Equal([true, false, false], c.toggles.Select(t => t.Children[0].ActiveSelf));
        f.Host.RunFrames(6);
        Assert.Equal([false, true, false], c.toggles.Select(t => t.Children[0].ActiveSelf));
        Assert.Equal(-600, f.RowX);
    }
}
