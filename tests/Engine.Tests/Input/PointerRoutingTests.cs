using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Engine.Tests.Input;

public class PointerRoutingTests
{
    private readonly HeadlessHost host = new(1080, 1920); // 1.5 px per unit
    private readonly List<string> log = new();

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
        public void OnScroll(PointerEventData e) => Log.Add($"{Name}:scroll {e.ScrollDelta.Y}");
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

    private Node Box(string name, Node parent, Vec2 pos, float size = 200, bool raycast = true)
    {
        var n = new Node(name) { AnchoredPosition = pos, SizeDelta = new Vec2(size, size) };
        n.AddComponent<Image>().RaycastTarget = raycast;
        parent.AddChild(n);
        return n;
    }

    private Recorder Record(Node n)
    {
        var r = n.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void Press_and_release_in_one_frame_make_one_click()
    {
        var node = Box("b", host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        host.Tap(node);
        Assert.Equal(1, clicks);

        // Two full taps queued in one frame are two clicks.
        var c = HeadlessHost.CenterOf(node);
        host.Loop.Input.PointerDown(c);
        host.Loop.Input.PointerUp(c);
        host.Loop.Input.PointerDown(c);
        host.Loop.Input.PointerUp(c);
        host.RunFrames(1);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void The_top_most_target_wins_and_inactive_or_non_target_nodes_are_skipped()
    {
        var under = Box("under", host.Root, Vec2.Zero);
        var over = Box("over", host.Root, new Vec2(50, 0));
        var hidden = Box("hidden", host.Root, Vec2.Zero);
        var glass = Box("glass", host.Root, Vec2.Zero, raycast: false);
        hidden.SetActive(false);
        Record(under); Record(over); Record(hidden); Record(glass);

        host.Tap(under);          // centre of under lies inside over too, and over is later in order
        over.SetAsFirstSibling(); // now under is on top
        host.Tap(under);
        var overOnly = over.LocalToScreen(new Vec2(90, 0)); // right part of over, outside under
        host.TapAt(overOnly);

        Assert.Equal(new[] { "over:down", "over:up", "over:click", "under:down", "under:up", "under:click",
            "over:down", "over:up", "over:click" }, log);
    }

    [Fact]
    public void Children_are_hit_before_their_parent_and_events_bubble_to_the_first_handler()
    {
        var panel = Box("panel", host.Root, Vec2.Zero, 400);
        var icon = Box("icon", panel, Vec2.Zero, 100);   // no handler of its own
        Record(panel);

        Assert.Same(icon, host.Loop.Raycast(HeadlessHost.CenterOf(icon)));
        host.Tap(icon);

        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, log);
    }

    [Fact]
    public void Click_needs_the_release_on_the_same_handler()
    {
        var a = Box("a", host.Root, new Vec2(-200, 0));
        var b = Box("b", host.Root, new Vec2(200, 0));
        Record(a); Record(b);
        host.Loop.Pointers.DragThreshold = 1000; // no drag: only the click rule is at work

        host.Loop.Input.PointerDown(HeadlessHost.CenterOf(a));
        host.Loop.Input.PointerUp(HeadlessHost.CenterOf(b));
        host.RunFrames(1);

        Assert.Equal(new[] { "a:down", "a:up" }, log);
    }

    [Fact]
    public void Click_without_down_handler_still_goes_to_the_click_handler()
    {
        var a = Box("a", host.Root, Vec2.Zero);
        a.AddComponent<ClickOnly>().Log = log;
        host.Tap(a);
        Assert.Equal(new[] { "a:click" }, log);
    }

    private sealed class Tapper : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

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
        var list = Box("list", host.Root, Vec2.Zero, 600);
        var cell = Box("cell", list, Vec2.Zero, 100);
        list.AddComponent<DragOnly>().Log = log;
        cell.AddComponent<Tapper>().Log = log;
        var start = HeadlessHost.CenterOf(cell);

        // 9 units (13.5 px at 1.5 px/unit) stays below the 10-unit threshold: still a click.
        host.Drag(start, start + new Vec2(0, 13.5f), steps: 3);
        Assert.Equal(new[] { "cell:down", "cell:up", "cell:click" }, log);
        log.Clear();

        // Past it, the drag goes to the list, the cell hears its release at once and gets no click.
        host.Drag(start, start + new Vec2(0, 90), steps: 3);
        Assert.Equal(new[] { "cell:down", "cell:up", "list:begin", "list:drag", "list:drag", "list:drag", "list:end" }, log);
    }

    [Fact]
    public void A_pressed_node_that_also_drags_still_clicks_when_released_on_it()
    {
        var tile = Box("tile", host.Root, Vec2.Zero, 400);
        Record(tile);
        var start = HeadlessHost.CenterOf(tile);
        host.Drag(start, start + new Vec2(60, 0), steps: 2);
        Assert.Equal(new[] { "tile:down", "tile:begin", "tile:drag", "tile:drag", "tile:up", "tile:click", "tile:end" }, log);
    }

    [Fact]
    public void Drag_events_carry_positions_and_deltas()
    {
        var area = Box("area", host.Root, Vec2.Zero, 600);
        var seen = new List<(Vec2 pos, Vec2 delta, Vec2 press)>();
        area.AddComponent<DragProbe>().Seen = seen;

        host.Drag(new Vec2(500, 900), new Vec2(500, 960), steps: 2);

        Assert.Equal(2, seen.Count);
        Assert.Equal((new Vec2(500, 930), new Vec2(0, 30), new Vec2(500, 900)), seen[0]);
        Assert.Equal((new Vec2(500, 960), new Vec2(0, 30), new Vec2(500, 900)), seen[1]);
    }

    private sealed class DragProbe : Component, IDragHandler
    {
        public List<(Vec2, Vec2, Vec2)> Seen = null!;
        public void OnDrag(PointerEventData e) => Seen.Add((e.Position, e.Delta, e.PressPosition));
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var view = Box("view", host.Root, Vec2.Zero, 500);
        Box("item", view, Vec2.Zero, 100);
        var other = Box("other", host.Root, new Vec2(0, 400), 100);
        Record(view); Record(other);

        host.Scroll(HeadlessHost.CenterOf(view), -2);

        Assert.Equal(new[] { "view:scroll -2" }, log);
    }

    [Fact]
    public void Groups_can_let_the_pointer_through_or_forbid_interaction()
    {
        var back = Box("back", host.Root, Vec2.Zero);
        var front = Box("front", host.Root, Vec2.Zero);
        Record(back); Record(front);
        var group = front.AddComponent<Group>();
        group.BlocksRaycasts = false;
        host.Tap(front);
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, log);

        var button = back.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        var parentGroup = host.Root.AddComponent<Group>();
        parentGroup.Interactable = false;
        host.Tap(back);
        Assert.Equal(0, clicks);
        parentGroup.Interactable = true;
        host.Tap(back);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click()
    {
        var node = Box("b", host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        button.Interactable = false;
        host.Tap(node);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledTint, node.GetComponent<Image>()!.StateTint);
    }

    [Fact]
    public void Back_key_is_down_for_exactly_one_frame()
    {
        var seen = new List<bool>();
        host.Root.AddComponent<BackProbe>().Seen = seen;
        host.RunFrames(1);
        host.PressBack();
        host.RunFrames(1);
        Assert.Equal(new[] { false, true, false }, seen);
    }

    private sealed class BackProbe : Component
    {
        public List<bool> Seen = null!;
        public override void Update(float dt) => Seen.Add(MahjongTamberlo.Engine.Input.GetBackKeyDown());
    }

    [Fact]
    public void A_handler_that_destroys_its_node_ends_the_press_cleanly()
    {
        var node = Box("b", host.Root, Vec2.Zero);
        var button = node.AddComponent<Button>();
        button.OnClick += () => node.Destroy();
        host.Tap(node);
        host.Tap(node);
        Assert.True(node.IsDestroyed);
        Assert.Null(host.Loop.Raycast(new Vec2(540, 960)));
    }
}
