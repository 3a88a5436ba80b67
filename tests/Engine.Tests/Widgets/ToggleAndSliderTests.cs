/*
 * Checks how a toggle and a slider turn taps, presses, drags and plain assignments into a value, a
 * visual and change events. MakeToggle and MakeSlider build the control on a headless host,
 * subscribe a list to OnValueChanged and run one frame, so a test can compare that list with the
 * exact sequence of changes. The group test builds its own pair of toggles instead.
 */
using GameEngine;

namespace GameEngine.Tests.Widgets;

public class ToggleAndSliderTests
{
    /// <summary>
    /// The listener is attached before the first frame, so an event raised during start-up would
    /// land in the list and break the tests that expect it empty.
    /// </summary>
    private static (HeadlessHost host, Node node, Toggle toggle, Node mark, List<bool> events) MakeToggle()
    {
        var host = new HeadlessHost();
        var node = new Node("Toggle") { SizeDelta = new Vec2(100, 100) };
        node.AddComponent<Image>();
        var mark = new Node("Mark");
        node.AddChild(mark);
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = mark;
        host.Root.AddChild(node);
        var events = new List<bool>();
        toggle.OnValueChanged += events.Add;
        host.RunFrames(1);
        return (host, node, toggle, mark, events);
    }

    [Fact]
    public void A_click_flips_the_toggle_and_reports_each_change()
    {
        var (host, node, toggle, mark, events) = MakeToggle();
        Assert.False(mark.ActiveSelf);

        host.Tap(node);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);

        host.Tap(node);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], events);
    }

    [Fact]
    public void Setting_the_same_value_or_setting_quietly_raises_nothing()
    {
        var (_, _, toggle, mark, events) = MakeToggle();

        // The toggle starts off, so this changes nothing. The quiet setter then turns it on and
        // shows the mark, which makes the next assignment a repeat as well.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;

        Assert.Empty(events);
        Assert.True(mark.ActiveSelf);

        toggle.IsOn = false;
        Assert.Equal([false], events);
    }

    [Fact]
    public void A_non_interactable_toggle_ignores_clicks()
    {
        var (host, node, toggle, _, events) = MakeToggle();
        toggle.Interactable = false;

        host.Tap(node);

        Assert.False(toggle.IsOn);
        Assert.Empty(events);
    }

    [Fact]
    public void A_group_keeps_one_on()
    {
        var host = new HeadlessHost();
        var group = host.Root.AddComponent<ToggleGroup>();
        var a = new Node("A").AddComponent<Toggle>();
        var b = new Node("B").AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;

        // Neither toggle is under the root and no frame runs, so the group has to switch a off
        // within the assignment to b.
        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Same(b, group.ActiveToggle);

        b.OnPointerClick(new PointerEventData()); // the one that is on cannot be clicked off
        Assert.True(b.IsOn);
    }

    private static (HeadlessHost host, Node node, Slider slider, Node fill, List<float> events) MakeSlider()
    {
        var host = new HeadlessHost();
        var node = new Node("Slider") { SizeDelta = new Vec2(500, 40) };
        node.AddComponent<Image>();
        var fill = new Node("Fill");
        node.AddChild(fill);
        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill;
        host.Root.AddChild(node);
        var events = new List<float>();
        slider.OnValueChanged += events.Add;
        host.RunFrames(1);
        return (host, node, slider, fill, events);
    }

    /// <summary>
    /// The node is 500 wide and x counts from its centre, so the value is (x + 250) / 500 in the
    /// default range of 0 to 1: 125 gives 0.75. At -250 the result equals the starting 0, so that
    /// case expects no event.
    /// </summary>
    [Theory]
    [InlineData(-250f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(125f, 0.75f)]
    [InlineData(240f, 0.98f)]
    public void A_press_sets_the_value_from_where_it_lands(float x, float expected)
    {
        var (host, node, slider, fill, events) = MakeSlider();

        host.Loop.Input.PointerDown(node.LocalToScreen(new Vec2(x, 0)));
        host.RunFrames(1);

        Assert.Equal(expected, slider.Value, 0.001f);
        Assert.Equal(expected, fill.AnchorMax.X, 0.001f);
        Assert.Equal(expected == 0f ? 0 : 1, events.Count);
    }

    [Fact]
    public void Dragging_moves_the_value_along()
    {
        var (host, node, slider, _, events) = MakeSlider();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;

        // The end point gives (50 + 250) / 500 * 100 = 60.
        host.Drag(node.LocalToScreen(new Vec2(-250, 0)), node.LocalToScreen(new Vec2(50, 0)), steps: 3);

        Assert.Equal(60f, slider.Value);
        Assert.Equal(60f, events[^1]);
        Assert.All(events, v => Assert.Equal(MathF.Round(v), v));

        // The drag keeps hold past the end, where the value stops at the maximum.
        host.Drag(node.LocalToScreen(new Vec2(50, 0)), node.LocalToScreen(new Vec2(600, 0)), steps: 3);
        Assert.Equal(100f, slider.Value);
    }

    [Fact]
    public void The_value_stays_in_its_range()
    {
        var (_, _, slider, _, events) = MakeSlider();
        slider.MaxValue = 10;

        // 25 is cut to 10 and reported; assigning 10 again is no change, and 3 is set quietly.
        // Lowering the maximum then moves 3 to 2 and does raise an event.
        slider.Value = 25;
        Assert.Equal(10f, slider.Value);
        slider.Value = 10;
        slider.SetValueWithoutNotify(3);
        slider.MaxValue = 2; // shrinking the range pulls the value in

        Assert.Equal(2f, slider.Value);
        Assert.Equal([10f, 2f], events);
        Assert.Equal(1f, slider.NormalizedValue);
    }
}
