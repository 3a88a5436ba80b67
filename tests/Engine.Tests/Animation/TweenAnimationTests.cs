/*
 * Checks how TweenAnimation moves, scales, fades and rotates its node, and how it reports its
 * state. MakeNode supplies a host with 0.05 s frames and a panel at y = -600. Each test configures
 * the component, starts it by a call or by AutoPlay, steps the host and compares the node's
 * property with the value expected at that moment. The play calls only set the tween going; its
 * progress comes from the host's frames.
 */
using GameEngine;

namespace GameEngine.Tests.Animation;

public class TweenAnimationTests
{
    private static (HeadlessHost host, Node node) MakeNode()
    {
        var host = new HeadlessHost { FrameTime = 0.05 };
        var node = new Node("Panel") { AnchoredPosition = new Vec2(0, -600) };
        host.Root.AddChild(node);
        return (host, node);
    }

    [Fact]
    public void Plays_forward_to_its_end_and_backwards_to_its_start()
    {
        var (host, node) = MakeNode();
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Move;
        // No start value is given, so the move begins at the node's own y of -600 and passes -300
        // halfway through a linear run.
        anim.EndValue = new Vec3(0, 0);
        anim.Duration = 0.5f;
        anim.Ease = Ease.Linear;

        anim.PlayForward();
        host.RunSeconds(0.25);
        Assert.Equal(-300f, node.AnchoredPosition.Y, 0.01f);
        // Runs 0.25 s past the end, so the value must also hold there and not overshoot.
        host.RunSeconds(0.5);
        Assert.Equal(0f, node.AnchoredPosition.Y, 0.01f);

        anim.PlayBackwards();
        host.RunSeconds(0.25);
        Assert.Equal(-300f, node.AnchoredPosition.Y, 0.01f);
        host.RunSeconds(0.5);
        Assert.Equal(-600f, node.AnchoredPosition.Y, 0.01f);
        Assert.False(anim.IsPlaying);

        anim.PlayForward(); // the tween survives its ends, so it plays again
        host.RunSeconds(0.6);
        Assert.Equal(0f, node.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Played_forward_from_its_end_it_stops_at_once_as_it_does_backwards_from_its_start()
    {
        var (host, node) = MakeNode();
        var anim = node.AddComponent<TweenAnimation>();
        anim.EndValue = new Vec3(0, 0);
        anim.Duration = 0.5f;
        int completed = 0;
        anim.Completed += () => completed++;

        // Jumps to the end without running a frame and accounts for the single Completed call
        // counted below.
        anim.Complete();
        anim.PlayForward();
        host.RunSeconds(0.1);
        Assert.False(anim.IsPlaying); // waiting for it to end would wait for ever
        Assert.False(host.Loop.Tweens.AnyPlaying);
        Assert.Equal(0f, node.AnchoredPosition.Y, 0.01f);

        anim.PlayForward();
        host.RunSeconds(0.1);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, completed); // once, when it first got there

        // Back at the start, playing backwards has no distance left, the mirror of playing forward
        // from the end.
        anim.Rewind();
        anim.PlayBackwards();
        host.RunSeconds(0.1);
        Assert.False(anim.IsPlaying);
    }

    /// <summary>
    /// The delay counts once and the duration once per loop: 0.2 + 3 × 0.5 = 1.7. A loop count of
    /// -1 means endless, hence infinity.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1, 0.5f)]
    [InlineData(0.5f, 0.2f, 1, 0.7f)]
    [InlineData(0.5f, 0.2f, 3, 1.7f)]
    [InlineData(0.5f, 0f, -1, float.PositiveInfinity)]
    public void Full_duration_counts_the_delay_and_every_loop(float duration, float delay, int loops, float expected)
    {
        var (_, node) = MakeNode();
        var anim = node.AddComponent<TweenAnimation>();
        anim.Duration = duration;
        anim.Delay = delay;
        anim.Loops = loops;

        Assert.Equal(expected, anim.FullDuration, 0.0001f);
    }

    [Fact]
    public void A_scale_with_delay_waits_and_ends_after_its_full_duration()
    {
        var (host, node) = MakeNode();
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Scale;
        anim.StartValue = new Vec3(0, 0, 0);
        anim.EndValue = new Vec3(1, 1, 1);
        anim.Duration = 0.3f;
        anim.Delay = 0.2f;
        // Two yoyo loops run 0 to 1 and back to 0, so the full duration is 0.2 + 2 × 0.3 = 0.8 s.
        anim.Loops = 2;
        anim.LoopType = LoopType.Yoyo;
        int completed = 0;
        anim.Completed += () => completed++;

        anim.PlayForward();
        host.RunSeconds(0.15);
        Assert.Equal(1f, node.LocalScale.X); // still in the delay: untouched
        // At 0.35 s the first loop is 0.15 s old; a scale below 1 shows that the start value of 0
        // was applied once the delay was over.
        host.RunSeconds(0.2);
        Assert.True(node.LocalScale.X < 1f);
        // Takes the total from 0.35 s to 0.85 s, one frame beyond the full duration, so the last
        // step is surely included.
        host.RunSeconds(anim.FullDuration - 0.35 + 0.05);

        Assert.Equal(1, completed);
        Assert.Equal(0f, node.LocalScale.X, 0.001f); // a yoyo pair ends where it began
    }

    [Fact]
    public void Restart_replays_from_the_start_value()
    {
        var (host, node) = MakeNode();
        // A fade acts on the Group's alpha, so the node needs one.
        var group = node.AddComponent<Group>();
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Fade;
        anim.StartValue = new Vec3(0, 0, 0);
        // Fade is a single number and reads it from X; Y and Z play no part.
        anim.EndValue = new Vec3(1, 0, 0);
        anim.Duration = 0.4f;
        anim.Ease = Ease.Linear;
        anim.PlayForward();
        // The tween must have finished before Restart, so that the 0.5 below can only come from a
        // new run, halfway through its 0.4 s.
        host.RunSeconds(0.6);
        Assert.Equal(1f, group.Alpha, 0.001f);

        anim.Restart();
        host.RunSeconds(0.2);

        Assert.Equal(0.5f, group.Alpha, 0.01f);
    }

    [Fact]
    public void A_from_animation_comes_in_from_the_end_value()
    {
        var (host, node) = MakeNode();
        node.LocalRotation = 0f;
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Rotate;
        anim.EndValue = new Vec3(90, 0, 0);
        // Reverses the roles: the node is set to the end value, 90, and travels back to the
        // rotation it had, 0.
        anim.IsFrom = true;
        anim.Duration = 0.2f;
        // Nothing calls a play method here; the tween has to start by itself once frames run.
        anim.AutoPlay = true;

        host.RunFrames(2);
        Assert.True(node.LocalRotation > 0f);
        host.RunSeconds(0.3);

        Assert.Equal(0f, node.LocalRotation, 0.001f);
    }
}
