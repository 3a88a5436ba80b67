/*
 * Tests ScrollView: inertia, dragging, elastic and clamped edges, the wheel, normalized positions,
 * and changes of content or axis. The fixture places a view in a headless host, and the tests feed
 * it pointer or wheel input, or set Velocity directly, and then step frames. Results are read from
 * the content's AnchoredPosition, from Velocity and from Loop.NeedsNextFrame, which must turn
 * false once nothing moves. Screen y grows downwards, so moving the pointer to a smaller y scrolls
 * further down the list.
 */
using GameEngine;

namespace GameEngine.Tests.Widgets;

public class ScrollViewTests
{
    // A 400 x 400 window in the middle of a 720 x 1280 screen over content 400 wide and 2000 tall, top-aligned.
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Node View = new("View") { SizeDelta = new Vec2(400, 400) };
        public readonly Node Content = new("Content");
        public readonly ScrollView Scroll;

        public Fixture(bool vertical = true, Vec2? contentSize = null)
        {
            View.AddComponent<Image>();
            Scroll = View.AddComponent<ScrollView>();
            Scroll.Horizontal = !vertical;
            Scroll.Vertical = vertical;
            // Anchor and pivot share the edge where scrolling starts, so the offset is 0 there. A
            // vertical list runs from Y 0 to 2000 - 400 = 1600; a horizontal one moves left, from
            // X 0 to -1600.
            Content.AnchorMin = Content.AnchorMax = vertical ? new Vec2(0.5f, 1f) : new Vec2(0f, 0.5f);
            Content.Pivot = vertical ? new Vec2(0.5f, 1f) : new Vec2(0f, 0.5f);
            Content.SizeDelta = contentSize ?? (vertical ? new Vec2(400, 2000) : new Vec2(2000, 400));
            View.AddChild(Content);
            Scroll.Content = Content;
            Host.Root.AddChild(View);
            Host.RunFrames(1);
        }

        public Vec2 Center => HeadlessHost.CenterOf(View);

        public float Y => Content.AnchoredPosition.Y;
    }

    [Fact]
    public void Free_velocity_decays_by_the_deceleration_rate_per_second()
    {
        var f = new Fixture();
        // Starts away from the top, and the roughly 249 units travelled end far short of 1600, so
        // no edge disturbs the decay.
        f.Content.AnchoredPosition = new Vec2(0, 200);
        f.Scroll.DecelerationRate = 0.2f;
        f.Scroll.Velocity = new Vec2(0, 500);

        float start = f.Y;
        f.Host.RunFrames(60);

        // One second of friction keeps 20 % of the speed; the distance is the integral of that decay.
        Assert.Equal(100f, f.Scroll.Velocity.Y, 1f);
        // 500 x 0.8 / ln 5 is about 248.5. The 3 % tolerance allows for motion in whole frames
        // instead of a smooth curve.
        float expected = 500f * (1f - 0.2f) / MathF.Log(1f / 0.2f);
        Assert.Equal(expected, f.Y - start, expected * 0.03f);
    }

    [Fact]
    public void A_fling_keeps_moving_after_release_until_friction_stops_it()
    {
        var f = new Fixture();
        int begun = 0, ended = 0;
        f.Scroll.DragStarted += _ => begun++;
        f.Scroll.DragEnded += _ => ended++;
        f.Host.Drag(f.Center + new Vec2(0, 150), f.Center - new Vec2(0, 150), steps: 6);
        float atRelease = f.Y;
        Assert.Equal((1, 1), (begun, ended));
        // The content must still be moving at release, and the loop must ask for more frames, or
        // the fling would freeze.
        Assert.True(f.Scroll.Velocity.Y > 100f, $"velocity {f.Scroll.Velocity}");
        Assert.True(f.Host.Loop.NeedsNextFrame);

        f.Host.RunSeconds(6);

        Assert.True(f.Y > atRelease + 50f, $"coasted from {atRelease} to {f.Y}");
        // Exact zero matters: decay by a factor only approaches it, so the view has to cut off a
        // small remaining speed before the loop can rest.
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        f.Host.RunFrames(1);
        Assert.False(f.Host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void A_deceleration_rate_of_zero_stops_at_release()
    {
        var f = new Fixture();
        f.Scroll.DecelerationRate = 0f;
        f.Host.Drag(f.Center + new Vec2(0, 150), f.Center - new Vec2(0, 150), steps: 6);
        // Read right after release; with a rate of 0 no speed may survive into the next frames.
        float settled = f.Y;

        f.Host.RunFrames(10);

        Assert.Equal(settled, f.Y);
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_the_pointer_let_go()
    {
        var f = new Fixture();
        f.Scroll.Inertia = false;
        f.Host.Drag(f.Center + new Vec2(0, 150), f.Center - new Vec2(0, 150), steps: 6);
        float atRelease = f.Y;

        f.Host.RunFrames(30);

        Assert.Equal(atRelease, f.Y);
        // The pointer travels 300 in steps of 50. The first step starts the drag, so the content
        // follows the other 250, which shows that the drag itself worked.
        Assert.True(atRelease > 200f);
    }

    [Fact]
    public void Dragging_follows_the_pointer_one_to_one_inside_the_bounds()
    {
        var f = new Fixture();
        // Far from both ends, so no elastic resistance alters the distance.
        f.Content.AnchoredPosition = new Vec2(0, 500);
        f.Host.RunFrames(1);
        var from = f.Center;
        f.Host.Loop.Input.PointerDown(from);
        f.Host.RunFrames(1);
        f.Host.Loop.Input.PointerMove(from - new Vec2(0, 20)); // passes the drag threshold: the drag starts here
        f.Host.RunFrames(1);
        f.Host.Loop.Input.PointerMove(from - new Vec2(0, 120));
        f.Host.RunFrames(1);

        // The content follows from the point where the drag began: 500 + (120 - 20) = 600. The 20
        // spent on the threshold is not made up.
        Assert.Equal(600f, f.Y, 0.01f);
    }

    [Theory]
    [InlineData(true)]  // pulled down past the top
    [InlineData(false)] // pulled up past the bottom
    public void An_over_drag_rubber_bands_and_springs_back_inside_the_bounds(bool pastTop)
    {
        var f = new Fixture();
        if (!pastTop) f.Content.AnchoredPosition = new Vec2(0, 1600);
        f.Host.RunFrames(1);
        // The resting offset at the end being tested: 0 at the top, 1600 at the bottom.
        float bound = f.Y;
        var from = f.Center;
        var to = from + new Vec2(0, pastTop ? 300 : -300);
        f.Host.Loop.Input.PointerDown(from);
        f.Host.RunFrames(1);
        for (int i = 1; i <= 6; i++)
        {
            // Six moves of 50 with a frame after each, so the drag starts at the first and the
            // rest pull past the end.
            f.Host.Loop.Input.PointerMove(Vec2.Lerp(from, to, i / 6f));
            f.Host.RunFrames(1);
        }
        // Measured while the pointer is still down, before the spring back can begin.
        float stretched = MathF.Abs(f.Y - bound);
        // The content went out, but by less than the pointer did.
        Assert.InRange(stretched, 20f, 250f);

        f.Host.Loop.Input.PointerUp(to);
        f.Host.RunSeconds(1);

        // The content must return to the very end it left, with no speed remaining, or the loop
        // would never go idle.
        Assert.Equal(bound, f.Y, 0.001f);
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        f.Host.RunFrames(1);
        Assert.False(f.Host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_bounds()
    {
        var f = new Fixture();
        f.Scroll.MovementType = ScrollMovement.Clamped;
        f.Host.Drag(f.Center, f.Center + new Vec2(0, 300), steps: 6);
        // Without elasticity the content may not go out even during the drag, so this is an exact
        // 0.
        Assert.Equal(0f, f.Y);

        // Drives the content towards the bottom, where it must stop at 1600 instead of
        // overshooting.
        f.Scroll.Velocity = new Vec2(0, 5000);
        f.Host.RunSeconds(3);
        Assert.Equal(1600f, f.Y, 0.01f);
    }

    [Fact]
    public void Wheel_scrolls_by_the_sensitivity_and_stops_at_the_ends()
    {
        var f = new Fixture();
        f.Scroll.ScrollSensitivity = 100f;

        // One notch of -1 at a sensitivity of 100 adds 100 to the offset.
        f.Host.Scroll(f.Center, -1); // wheel down: further down the list
        Assert.Equal(100f, f.Y, 0.01f);

        // Three notches from 100 would lead to -200; the wheel stops at 0 with no elastic stretch.
        // The second that follows shows that no late movement is left over.
        f.Host.Scroll(f.Center, 3); // up past the top: stops there
        Assert.Equal(0f, f.Y, 0.01f);
        f.Host.RunSeconds(1);
        Assert.Equal(0f, f.Y, 0.01f);

        // 30 x 100 = 3000 is well beyond the range of 1600.
        for (int i = 0; i < 30; i++) f.Host.Scroll(f.Center, -1);
        Assert.Equal(1600f, f.Y, 0.01f);
    }

    [Fact]
    public void Wheel_down_moves_a_horizontal_list_on_to_the_right()
    {
        var f = new Fixture(vertical: false);
        f.Scroll.ScrollSensitivity = 50f;

        f.Host.Scroll(f.Center, -2);

        // Moving on to the right shifts the content left, hence the minus sign: 2 notches x 50.
        Assert.Equal(-100f, f.Content.AnchoredPosition.X, 0.01f);
        Assert.True(f.Scroll.HorizontalNormalizedPosition > 0f);
    }

    [Fact]
    public void Normalized_position_maps_the_scroll_range_and_reports_changes()
    {
        var f = new Fixture();
        var reported = new List<Vec2>();
        f.Scroll.OnValueChanged += reported.Add;

        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 0.001f); // at the top

        f.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1600f, f.Y, 0.01f);
        // 1 is the top and 0 the bottom, so 0.25 lies at (1 - 0.25) x 1600 = 1200.
        f.Scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1200f, f.Y, 0.01f);
        f.Host.RunFrames(1);
        // Two changes before one frame give a single report, carrying the last position. Reporting
        // belongs to the frame, not to the setter.
        Assert.Single(reported);
        Assert.Equal(0.25f, reported[0].Y, 0.001f);

        f.Host.RunFrames(3);
        Assert.Single(reported); // nothing moved, nothing reported
    }

    [Fact]
    public void Content_smaller_than_the_view_cannot_scroll()
    {
        // Content of 300 in a window of 400 has no range to scroll, so whatever the drag does must
        // be undone by the end.
        var f = new Fixture(contentSize: new Vec2(400, 300));
        f.Host.Drag(f.Center, f.Center - new Vec2(0, 200), steps: 4);
        f.Host.RunSeconds(1);

        Assert.Equal(0f, f.Y, 0.01f);
    }

    [Fact]
    public void Stop_movement_ends_inertia_and_the_loop_may_idle()
    {
        var f = new Fixture();
        f.Content.AnchoredPosition = new Vec2(0, 500);
        f.Scroll.Velocity = new Vec2(0, 800);
        f.Host.RunFrames(2);
        // Shows that the content really was coasting, so the idle loop at the end is the work of
        // StopMovement.
        Assert.True(f.Host.Loop.NeedsNextFrame);

        f.Scroll.StopMovement();
        float y = f.Y;
        f.Host.RunFrames(2);

        Assert.Equal(y, f.Y);
        Assert.False(f.Host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void Velocity_along_an_axis_the_view_no_longer_scrolls_is_dropped()
    {
        var f = new Fixture();
        f.Content.AnchoredPosition = new Vec2(0, 500);
        f.Scroll.DecelerationRate = 1f; // no friction: only the axis switch can stop it
        f.Scroll.Velocity = new Vec2(0, 500);
        f.Host.RunFrames(1);

        f.Scroll.Vertical = false;
        f.Scroll.Horizontal = true;
        // The speed is all on the y axis, now switched off. Unless it is dropped it would neither
        // move anything nor fade, and would keep the loop awake.
        f.Host.RunFrames(2);

        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        Assert.False(f.Host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void A_press_catches_a_flinging_list()
    {
        var f = new Fixture();
        f.Content.AnchoredPosition = new Vec2(0, 500);
        f.Scroll.Velocity = new Vec2(0, 800);
        f.Host.RunFrames(1);

        // The pointer goes down without moving: the press alone has to stop the list, before any
        // drag begins.
        f.Host.Loop.Input.PointerDown(f.Center);
        f.Host.RunFrames(1);

        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
    }

    [Fact]
    public void Swapped_content_is_the_one_that_moves()
    {
        var f = new Fixture();
        // Anchored like the fixture's content, so its offset also starts at 0 at the top.
        var other = new Node("Other") { AnchorMin = new Vec2(0.5f, 1f), AnchorMax = new Vec2(0.5f, 1f), Pivot = new Vec2(0.5f, 1f), SizeDelta = new Vec2(400, 1000) };
        f.View.AddChild(other);
        f.Scroll.Velocity = new Vec2(0, 500);

        f.Scroll.Content = other;
        // Speed belongs to the old content and must not pass to the new one.
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        f.Host.Scroll(f.Center, -1);

        Assert.Equal(0f, f.Y);
        // One notch moves the new content by the sensitivity, while the old one stays at 0.
        Assert.Equal(f.Scroll.ScrollSensitivity, other.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_page_inside_a_row_scrolls_vertically_once_made_the_content()
    {
        // A row of two 400-wide pages, each a 1000-tall list; the view pages sideways or scrolls a page's list.
        var f = new Fixture(vertical: false, contentSize: new Vec2(800, 400));
        var row = f.Content;
        // The page sits in the row's second slot, 400 to the right, so moving the row by -400
        // brings it into the window.
        var page = new Node("Page1") { AnchorMin = new Vec2(0, 1), AnchorMax = new Vec2(0, 1), Pivot = new Vec2(0, 1), SizeDelta = new Vec2(400, 1000), AnchoredPosition = new Vec2(400, 0) };
        row.AddChild(page);
        // Keeps the offset at release exact, with no coasting added.
        f.Scroll.Inertia = false;
        row.AnchoredPosition = new Vec2(-400, 0); // showing page 1
        f.Host.RunFrames(1);

        // Both the axis and the content change, turning the view from a sideways pager into a
        // vertical list over one page.
        f.Scroll.Horizontal = false;
        f.Scroll.Vertical = true;
        f.Scroll.Content = page;
        f.Host.Drag(f.Center, f.Center - new Vec2(0, 250), steps: 5);

        Assert.Equal(200f, page.AnchoredPosition.Y, 0.01f); // the first 50 px began the drag
        // The row is the page's parent and must stay put, or the page would slide out of view.
        Assert.Equal(new Vec2(-400, 0), row.AnchoredPosition);

        f.Scroll.VerticalNormalizedPosition = 0f; // the page's bottom at the view's bottom
        Assert.Equal(600f, page.AnchoredPosition.Y, 0.01f);
        // Pulls past the bottom; the second that follows lets the page spring back to 1000 - 400 =
        // 600.
        f.Host.Drag(f.Center, f.Center - new Vec2(0, 250), steps: 5);
        f.Host.RunSeconds(1);
        Assert.Equal(600f, page.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Destroyed_content_is_left_alone()
    {
        var f = new Fixture();
        f.Scroll.Velocity = new Vec2(0, 500);
        // The view still refers to this node and has speed left. Wheel, drag and frame steps must
        // each cope with that without throwing, and the loop must go idle.
        f.Content.Destroy();

        f.Host.Scroll(f.Center, -1);
        f.Host.Drag(f.Center, f.Center - new Vec2(0, 100), steps: 3);
        f.Host.RunFrames(2);

        Assert.False(f.Host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void A_view_that_ignores_the_pointer_moves_only_by_forwarded_drags()
    {
        var f = new Fixture();
        f.Content.AnchoredPosition = new Vec2(0, 500);
        f.Scroll.Inertia = false;
        f.Scroll.ReceivesPointerEvents = false;

        f.Host.Drag(f.Center, f.Center - new Vec2(0, 200), steps: 4);
        // The drag must pass the view by, leaving the offset untouched.
        Assert.Equal(500f, f.Y);

        var forwarder = f.View.AddComponent<DragForwarder>();
        // The forwarder sits on the same node and calls the view's drag handlers directly; these
        // still work with ReceivesPointerEvents off, since the flag concerns events sent by the
        // input system.
        forwarder.Target = f.Scroll;
        f.Host.Drag(f.Center, f.Center - new Vec2(0, 200), steps: 4);

        // The drag began at the first step (50 px), so the content followed the remaining 150.
        Assert.Equal(1, forwarder.Begins);
        Assert.Equal(650f, f.Y, 0.01f);
    }

    /// <summary>
    /// Receives drag events in the view's place and hands each phase on unchanged. Target must be
    /// set before the first drag, because the handlers use it without a null check.
    /// </summary>
    private sealed class DragForwarder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public ScrollView? Target;
        /// <summary>
        /// Counts drag starts, so the test can tell that one gesture was forwarded once.
        /// </summary>
        public int Begins;

        public void OnBeginDrag(PointerEventData e)
        {
            Begins++;
            Target!.OnBeginDrag(e);
        }

        public void OnDrag(PointerEventData e) => Target!.OnDrag(e);

        public void OnEndDrag(PointerEventData e) => Target!.OnEndDrag(e);
    }
}
