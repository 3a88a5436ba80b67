/*
 * Checks which node and which handler receive pointer, drag, wheel and back-key input. A test
 * places boxes under the host's root, attaches components that write to a shared log, feeds input
 * through the host and compares the log with the exact expected order. Positions given to the host
 * are in screen pixels, while node positions, sizes and the drag threshold are in units. xUnit
 * creates a new instance of the class for a test case, so the host and the log start out fresh.
 */
using GameEngine;

namespace GameEngine.Tests.Input;

public class PointerRoutingTests
{
    private readonly HeadlessHost _host = new(1080, 1920); // 1.5 px per unit
    private readonly List<string> _log = new();

    /// <summary>
    /// Handles press, click, drag and scroll on one node, so it shows the full order of events when
    /// a single node is the target for them all. Use the narrower components below when press and
    /// drag must land on different nodes.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Must be set before the first event arrives; Record does so right after adding the
        /// component.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
        public void OnScroll(PointerEventData e) => Log.Add($"{Name}:scroll {e.ScrollDelta.Y}");
    }

    /// <summary>
    /// Has no down or up handler, so a click can reach it only if the click target is looked up
    /// separately from the press target.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

    /// <summary>
    /// The Image is what makes the box a raycast target; with raycast false it is still there but
    /// lets the pointer pass. Later calls with the same parent put boxes on top of earlier ones. A
    /// 200-unit box covers 300 px.
    /// </summary>
    private static Node Box(string name, Node parent, Vec2 pos, float size = 200, bool raycast = true)
    {
        var n = new Node(name) { AnchoredPosition = pos, SizeDelta = new Vec2(size, size) };
        n.AddComponent<Image>().RaycastTarget = raycast;
        parent.AddChild(n);
        return n;
    }

    private Recorder Record(Node n)
    {
        var r = n.AddComponent<Recorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void Press_and_release_in_one_frame_make_one_click()
    {
        var node = Box("b", _host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        _host.Tap(node);
        Assert.Equal(1, clicks);

        // Two full taps queued in one frame are two clicks.
        var c = HeadlessHost.CenterOf(node);
        _host.Loop.Input.PointerDown(c);
        _host.Loop.Input.PointerUp(c);
        _host.Loop.Input.PointerDown(c);
        _host.Loop.Input.PointerUp(c);
        _host.RunFrames(1);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void The_top_most_target_wins_and_inactive_or_non_target_nodes_are_skipped()
    {
        var under = Box("under", _host.Root, Vec2.Zero);
        var over = Box("over", _host.Root, new Vec2(50, 0));
        var hidden = Box("hidden", _host.Root, Vec2.Zero);
        var glass = Box("glass", _host.Root, Vec2.Zero, raycast: false);
        // Hidden and glass come later in sibling order than the other two, so either would take
        // the taps if it were not skipped.
        hidden.SetActive(false);
        Record(under); Record(over); Record(hidden); Record(glass);

        _host.Tap(under);          // centre of under lies inside over too, and over is later in order
        over.SetAsFirstSibling(); // now under is on top
        _host.Tap(under);
        // Over is centred 50 units to the right, so this point is 140 units from the centre of
        // under, whose edge is at 100.
        var overOnly = over.LocalToScreen(new Vec2(90, 0)); // right part of over, outside under
        _host.TapAt(overOnly);

        Assert.Equal(new[] { "over:down", "over:up", "over:click", "under:down", "under:up", "under:click",
            "over:down", "over:up", "over:click" }, _log);
    }

    [Fact]
    public void Children_are_hit_before_their_parent_and_events_bubble_to_the_first_handler()
    {
        var panel = Box("panel", _host.Root, Vec2.Zero, 400);
        var icon = Box("icon", panel, Vec2.Zero, 100);   // no handler of its own
        Record(panel);

        // The raycast returns the deepest node hit, even one without a handler. Finding the
        // handler is a later step that walks up through the parents.
        Assert.Same(icon, _host.Loop.Raycast(HeadlessHost.CenterOf(icon)));
        _host.Tap(icon);

        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, _log);
    }

    [Fact]
    public void Click_needs_the_release_on_the_same_handler()
    {
        var a = Box("a", _host.Root, new Vec2(-200, 0));
        var b = Box("b", _host.Root, new Vec2(200, 0));
        Record(a); Record(b);
        // The centres are 400 units apart, far past the usual threshold. Without the higher limit
        // a would also log drag events.
        _host.Loop.Pointers.DragThreshold = 1000; // no drag: only the click rule is at work

        _host.Loop.Input.PointerDown(HeadlessHost.CenterOf(a));
        _host.Loop.Input.PointerUp(HeadlessHost.CenterOf(b));
        _host.RunFrames(1);

        // The up goes to the node that took the press, not to the one under the pointer, so b logs
        // nothing.
        Assert.Equal(new[] { "a:down", "a:up" }, _log);
    }

    [Fact]
    public void Click_without_down_handler_still_goes_to_the_click_handler()
    {
        var a = Box("a", _host.Root, Vec2.Zero);
        a.AddComponent<ClickOnly>().Log = _log;
        _host.Tap(a);
        Assert.Equal(new[] { "a:click" }, _log);
    }

    /// <summary>
    /// Takes the press but no drag, so a drag that starts on it has to bubble on to a parent.
    /// </summary>
    private sealed class Tapper : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

    /// <summary>
    /// The counterpart to Tapper: sits on the parent and hears only the drag.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
    }

    [Fact]
    public void Drag_past_the_threshold_begins_a_drag_and_cancels_the_click()
    {
        var list = Box("list", _host.Root, Vec2.Zero, 600);
        var cell = Box("cell", list, Vec2.Zero, 100);
        list.AddComponent<DragOnly>().Log = _log;
        cell.AddComponent<Tapper>().Log = _log;
        var start = HeadlessHost.CenterOf(cell);

        // 9 units (13.5 px at 1.5 px/unit) stays below the 10-unit threshold: still a click.
        _host.Drag(start, start + new Vec2(0, 13.5f), steps: 3);
        Assert.Equal(new[] { "cell:down", "cell:up", "cell:click" }, _log);
        _log.Clear();

        // Past it, the drag goes to the list, the cell hears its release at once and gets no click.
        _host.Drag(start, start + new Vec2(0, 90), steps: 3);
        Assert.Equal(new[] { "cell:down", "cell:up", "list:begin", "list:drag", "list:drag", "list:drag", "list:end" }, _log);
    }

    [Fact]
    public void A_pressed_node_that_also_drags_still_clicks_when_released_on_it()
    {
        var tile = Box("tile", _host.Root, Vec2.Zero, 400);
        Record(tile);
        var start = HeadlessHost.CenterOf(tile);
        // Two steps of 20 units start a drag, but the 40 units in total stay inside the tile,
        // which reaches 200 from its centre. Press and drag have the same handler here, so the
        // click survives and comes before the end of the drag.
        _host.Drag(start, start + new Vec2(60, 0), steps: 2);
        Assert.Equal(new[] { "tile:down", "tile:begin", "tile:drag", "tile:drag", "tile:up", "tile:click", "tile:end" }, _log);
    }

    [Fact]
    public void Drag_events_carry_positions_and_deltas()
    {
        var area = Box("area", _host.Root, Vec2.Zero, 600);
        var seen = new List<(Vec2 pos, Vec2 delta, Vec2 press)>();
        area.AddComponent<DragProbe>().Seen = seen;

        _host.Drag(new Vec2(500, 900), new Vec2(500, 960), steps: 2);

        Assert.Equal(2, seen.Count);
        // Delta is counted from the previous position, 900 to 930 and then 930 to 960, while the
        // press position stays put. The step that crosses the threshold reports its full 30 px.
        Assert.Equal((new Vec2(500, 930), new Vec2(0, 30), new Vec2(500, 900)), seen[0]);
        Assert.Equal((new Vec2(500, 960), new Vec2(0, 30), new Vec2(500, 900)), seen[1]);
    }

    /// <summary>
    /// Implements only the drag handler, so it also shows that drags arrive without a begin or end
    /// handler.
    /// </summary>
    private sealed class DragProbe : Component, IDragHandler
    {
        public List<(Vec2, Vec2, Vec2)> Seen = null!;
        public void OnDrag(PointerEventData e) => Seen.Add((e.Position, e.Delta, e.PressPosition));
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var view = Box("view", _host.Root, Vec2.Zero, 500);
        // Covers the centre of the view and has no handler, so the wheel event has to bubble up
        // from it.
        Box("item", view, Vec2.Zero, 100);
        var other = Box("other", _host.Root, new Vec2(0, 400), 100);
        Record(view); Record(other);

        _host.Scroll(HeadlessHost.CenterOf(view), -2);

        Assert.Equal(new[] { "view:scroll -2" }, _log);
    }

    [Fact]
    public void Groups_can_let_the_pointer_through_or_forbid_interaction()
    {
        var back = Box("back", _host.Root, Vec2.Zero);
        var front = Box("front", _host.Root, Vec2.Zero);
        Record(back); Record(front);
        var group = front.AddComponent<Group>();
        // Front is on top at the same spot, yet the tap aimed at it must now land on back.
        group.BlocksRaycasts = false;
        _host.Tap(front);
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, _log);

        var button = back.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        // The group sits on the root, two levels away from the button's own state: a group has to
        // switch off buttons in its descendants too.
        var parentGroup = _host.Root.AddComponent<Group>();
        parentGroup.Interactable = false;
        _host.Tap(back);
        Assert.Equal(0, clicks);
        parentGroup.Interactable = true;
        _host.Tap(back);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click()
    {
        var node = Box("b", _host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        button.Interactable = false;
        _host.Tap(node);
        Assert.Equal(0, clicks);
        // Being disabled must also show, through the tint on the Image of the same node.
        Assert.Equal(button.DisabledTint, node.GetComponent<Image>()!.StateTint);
    }

    [Fact]
    public void Back_key_is_down_for_exactly_one_frame()
    {
        var seen = new List<bool>();
        _host.Root.AddComponent<BackProbe>().Seen = seen;
        _host.RunFrames(1);
        // PressBack runs a frame itself, which is why three values are seen although RunFrames is
        // called only twice.
        _host.PressBack();
        _host.RunFrames(1);
        Assert.Equal(new[] { false, true, false }, seen);
    }

    private sealed class BackProbe : Component
    {
        public List<bool> Seen = null!;
        /// <summary>
        /// The full name is needed because Input alone would resolve to the enclosing test
        /// namespace.
        /// </summary>
        public override void Update(float dt) => Seen.Add(GameEngine.Input.GetBackKeyDown());
    }

    [Fact]
    public void A_handler_that_destroys_its_node_ends_the_press_cleanly()
    {
        var node = Box("b", _host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        // The node goes away while its own click is still being delivered, so the rest of the
        // press must cope with a destroyed target.
        button.OnClick += () => node.Destroy();
        _host.Tap(node);
        // The second tap aims at the destroyed node and must neither throw nor hit anything.
        _host.Tap(node);
        Assert.True(node.IsDestroyed);
        Assert.Null(_host.Loop.Raycast(new Vec2(540, 960)));
    }
}
