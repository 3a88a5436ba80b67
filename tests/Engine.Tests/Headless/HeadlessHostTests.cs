/*
 * Drives a small node tree through the headless host the way a user would. Taps go in by path,
 * then the text, the draw list and the component state are read back. A second test checks how the
 * host turns seconds into frames. Both tests build their own host, so they share no state.
 */
using GameEngine;

namespace GameEngine.Tests.Headless;

public class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        public Label Label = null!;
        public int Count;
        /// <summary>
        /// Label is read when a click arrives, not in Start, so the test may assign it after
        /// AddComponent. The colour tags are expected to be gone from the text the host reports.
        /// </summary>
        public override void Start() => Node.GetComponent<Button>()!.OnClick += () => Label.Text = $"<color=#FFFF00FF>{++Count}</color> taps";
    }

    [Fact]
    public void A_test_can_tap_by_path_and_read_what_changed()
    {
        var host = new HeadlessHost(1080, 1920);
        var screen = new Node("Screen") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        host.Root.AddChild(screen);
        var button = new Node("Button") { SizeDelta = new Vec2(200, 80), AnchoredPosition = new Vec2(0, -300) };
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        screen.AddChild(button);
        var text = new Node("Text");
        screen.AddChild(text);
        button.AddComponent<Counter>().Label = text.AddComponent<Label>();
        host.RunFrames(1);

        Assert.True(host.Tap("Screen/Button"));
        Assert.True(host.Tap("Screen/Button"));
        Assert.False(host.Tap("Screen/Nothing"));

        Assert.Equal("2 taps", host.TextOf("Screen/Text"));
        Assert.Equal(new[] { "2 taps" }, host.DrawnTexts());
        Assert.Equal(2, host.Get<Counter>("Screen/Button")!.Count);
    }

    [Fact]
    public void Run_seconds_lands_on_the_requested_time()
    {
        var host = new HeadlessHost();
        // At 60 frames a second this is 60 whole frames and a last one cut to 0.005 s, hence 61.
        host.RunSeconds(1.005);
        Assert.Equal(1.005, host.Loop.GameTime, 6);
        Assert.Equal(61, host.Loop.FrameCount);
        Assert.True(host.RunUntil(() => host.Loop.GameTime >= 2));
        Assert.False(host.RunUntil(() => false, maxSeconds: 0.1));
    }
}
