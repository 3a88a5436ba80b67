/*
 * Tests keyframe clips on their own and then played on a node. The clip tests sample position,
 * rotation and scale directly and check length, key order and time wrapping. The player tests use
 * MakePlayer, which puts a node with an AnimationPlayer into a headless host whose frames last
 * 0.05 seconds, so clip time moves by a known step and poses can be worked out from the keys. Most
 * of them play the clip from Shake, which is 0.5 seconds long.
 */
using GameEngine;

namespace GameEngine.Tests.Animation;

public class AnimationClipTests
{
    // A shake: right, left, back to rest, with a turn and a swell on the way.
    private static AnimationClip Shake() => new AnimationClip("Shake")
        .AddPositionKey(0f, new Vec2(0, 0))
        .AddPositionKey(0.1f, new Vec2(10, 0))
        .AddPositionKey(0.3f, new Vec2(-10, 0))
        .AddPositionKey(0.4f, new Vec2(0, 0))
        .AddRotationKey(0f, 0f)
        .AddRotationKey(0.2f, 20f)
        .AddScaleKey(0f, 1f)
        .AddScaleKey(0.5f, 2f);

    /// <summary>
    /// At 0.05, position is halfway from 0 to 10, rotation a quarter of the way to 20, and scale a
    /// tenth of the way from 1 to 2: 5, 5 and 1.1. At 0.35, position is halfway from -10 to 0,
    /// while rotation is past its last key at 0.2 and holds 20.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.05f, 5f, 5f, 1.1f)]
    [InlineData(0.2f, 0f, 20f, 1.4f)]
    [InlineData(0.35f, -5f, 20f, 1.7f)]
    [InlineData(0.5f, 0f, 20f, 2f)]
    [InlineData(9f, 0f, 20f, 2f)]
    public void Samples_interpolate_linearly_between_keys_and_hold_the_ends(float t, float x, float rotation, float scale)
    {
        var clip = Shake();

        Assert.Equal(x, clip.SamplePosition(t).X, 0.001f);
        Assert.Equal(rotation, clip.SampleRotation(t), 0.001f);
        Assert.Equal(scale, clip.SampleScale(t).Y, 0.001f);
    }

    [Fact]
    public void The_clip_lasts_until_its_latest_key_whatever_the_order_of_adding()
    {
        var clip = new AnimationClip().AddRotationKey(0.7f, 90f).AddRotationKey(0.2f, 10f).AddRotationKey(0.2f, 30f);

        Assert.Equal(0.7f, clip.Length);
        Assert.Equal([0.2f, 0.7f], clip.RotationKeys.Select(k => k.Time));
        // Time 0 lies before the first key, so that key's value is held.
        Assert.Equal(30f, clip.SampleRotation(0f)); // the later key at 0.2 replaced the first
        Assert.Equal(0.5f, Shake().Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddScaleKey(-1f, 1f));
    }

    /// <summary>
    /// With a length of 1, a time of 1.3 stops at 1 for Once and leaves 0.3 for Loop. PingPong is
    /// on its way back, 2 - 1.3 = 0.7, and at 2.2 it runs forward again from 0, giving 0.2.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Once, 1.3f, 1f)]
    [InlineData(ClipWrapMode.Loop, 1.3f, 0.3f)]
    [InlineData(ClipWrapMode.PingPong, 1.3f, 0.7f)]
    [InlineData(ClipWrapMode.PingPong, 2.2f, 0.2f)]
    public void Wrap_modes_map_running_time_onto_the_clip(ClipWrapMode mode, float time, float expected)
    {
        var clip = new AnimationClip { WrapMode = mode }.AddRotationKey(0f, 0f).AddRotationKey(1f, 1f);

        Assert.Equal(expected, clip.WrapTime(time), 0.0001f);
    }

    private static (HeadlessHost host, Node node, AnimationPlayer player) MakePlayer()
    {
        var host = new HeadlessHost { FrameTime = 0.05 };
        // The resting place is away from zero to show that a clip's position replaces the node's
        // own: after one frame of Shake, X is 5, not 8.
        var node = new Node("Tile") { AnchoredPosition = new Vec2(3, 4) };
        host.Root.AddChild(node);
        var player = node.AddComponent<AnimationPlayer>();
        return (host, node, player);
    }

    [Fact]
    public void Playing_a_clip_poses_the_node_until_its_length_and_then_stops()
    {
        var (host, node, player) = MakePlayer();
        player.AddClip("Shake", Shake());

        Assert.True(player.Play("Shake"));
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.Length);
        host.RunFrames(1);
        Assert.Equal(5f, node.AnchoredPosition.X, 0.001f);

        // With the frame above this makes 0.55 seconds, past the clip's end. The node keeps the
        // last pose and does not go back to (3, 4).
        host.RunSeconds(0.5);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vec2(0, 0), node.AnchoredPosition);
        Assert.Equal(2f, node.LocalScale.X, 0.001f);
        // One more frame lets the loop settle; with nothing playing, it must not ask for another.
        host.RunFrames(1);
        Assert.False(host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void Rewind_and_speed_replay_a_clip_from_its_start()
    {
        var (host, node, player) = MakePlayer();
        player.AddClip("Shake", Shake());
        player.Play("Shake");
        host.RunSeconds(0.2);

        // Rewind sets the time to 0 without stopping the clip, so no second Play is needed.
        player.Rewind("Shake");
        player.Speed = 2f;
        Assert.Equal(0f, player["Shake"]!.Time);
        host.RunFrames(1); // 0.05 s at double speed
        Assert.Equal(0.1f, player["Shake"]!.Time, 0.0001f);
        Assert.Equal(10f, node.AnchoredPosition.X, 0.001f);

        // Another 0.2 seconds at double speed adds 0.4 to the 0.1 already played, which just
        // reaches the length of 0.5. At normal speed the clip would still be running.
        host.RunSeconds(0.2);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Unknown_clips_do_not_play_and_adding_under_a_name_replaces()
    {
        var (_, _, player) = MakePlayer();
        Assert.False(player.Play("Missing"));
        Assert.Null(player.GetClip("Missing"));

        var first = Shake();
        // Its length of 2 differs from Shake's 0.5, so player.Length tells which clip is played.
        var second = new AnimationClip().AddScaleKey(0f, 1f).AddScaleKey(2f, 1f);
        player.AddClip("Shake", first);
        player.AddClip("Shake", second);

        Assert.Same(second, player.GetClip("Shake"));
        player.Play("Shake");
        Assert.Equal(2f, player.Length);
    }

    [Fact]
    public void A_looping_clip_keeps_playing()
    {
        var (host, node, player) = MakePlayer();
        var spin = new AnimationClip { WrapMode = ClipWrapMode.Loop }.AddRotationKey(0f, 0f).AddRotationKey(1f, 360f);
        player.AddClip("Spin", spin);
        player.Play("Spin");

        // Two full turns and a quarter: the wrapped time is 0.25, and 0.25 * 360 = 90 degrees.
        host.RunSeconds(2.25);

        Assert.True(player.IsPlaying);
        Assert.Equal(90f, node.LocalRotation, 0.01f);
        Assert.True(host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void A_played_out_clip_starts_over_when_played_again()
    {
        var (host, node, player) = MakePlayer();
        player.AddClip("Shake", Shake());
        player.Play("Shake");
        // Twice the clip's length, so it has ended before the second Play.
        host.RunSeconds(1);

        player.Play("Shake");
        host.RunFrames(1);

        Assert.True(player.IsPlaying);
        // X is 5 only at 0.05 seconds into the clip; had it resumed from its end, X would be 0.
        Assert.Equal(5f, node.AnchoredPosition.X, 0.001f);
    }
}
