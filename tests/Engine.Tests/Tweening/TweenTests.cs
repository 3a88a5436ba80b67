/*
 * Checks tweens and sequences by running a headless host frame by frame and reading the node they
 * change. A frame lasts 0.01 seconds, so RunFrames(50) is half a second and the expected values
 * can be worked out by hand. Tweens start playing when created, with no call to Play, and are
 * killed on completion unless SetAutoKill(false) is set, which the tests that replay or seek a
 * finished tween depend on. Each test has its own host and node.
 */
using GameEngine;

namespace GameEngine.Tests.Tweening;

public class TweenTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.01 };
    private readonly Node _node = new("n");

    public TweenTests() => _host.Root.AddChild(_node);

    [Fact]
    public void Values_follow_the_curve_over_time()
    {
        var t = _node.DoAnchorPos(new Vec2(100, -50), 1).SetEase(Ease.InQuad);
        _host.RunFrames(50);
        // Halfway through InQuad the progress is 0.5² = 0.25, hence 25 of 100 and -12.5 of -50.
        Assert.Equal(25, _node.AnchoredPosition.X, 2);
        Assert.Equal(-12.5f, _node.AnchoredPosition.Y, 2);
        Assert.True(t.IsPlaying);
        _host.RunFrames(50);
        Assert.Equal(new Vec2(100, -50), _node.AnchoredPosition);
        Assert.False(t.IsActive); // auto-killed
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_after_it()
    {
        bool done = false;
        _node.DoLocalMoveX(10, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear).OnComplete(() => done = true);
        _host.RunFrames(20);
        _node.AnchoredPosition = new Vec2(-10, 0); // moved during the delay: the tween starts from here
        _host.RunFrames(30);
        // 50 frames are 0.5 s, of which 0.3 s was delay. The remaining 0.2 s of a 0.5 s tween is
        // 0.4 of the way from -10 to 10, giving -2.
        Assert.Equal(-10 + 20 * 0.4f, _node.LocalPosition.X, 2);
        Assert.False(done);
        _host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(10, _node.LocalPosition.X, 4);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        int done = 0;
        var t = _node.DoScale(2, 5).OnComplete(() => done++);
        _host.RunFrames(1);
        t.Complete();
        // The second call and the frames after it must not fire the callback again.
        t.Complete();
        _host.RunFrames(5);
        Assert.Equal(new Vec3(2, 2, 2), _node.LocalScale);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 80f, 1)]
    public void Kill_stops_with_or_without_completing(bool complete, float x, int callbacks)
    {
        int done = 0;
        var t = _node.DoAnchorPosX(80, 1).OnComplete(() => done++);
        t.Kill(complete);
        // Two seconds is past the tween's one-second length, so a tween that survived the kill
        // would have moved the node or called back by now.
        _host.RunFrames(200);
        Assert.Equal(x, _node.AnchoredPosition.X);
        Assert.Equal(callbacks, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        int steps = 0, done = 0;
        var t = _node.DoAnchorPosX(10, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        // The duration counts the loops: two passes of 0.5 s.
        Assert.Equal(1f, t.Duration());
        _host.RunFrames(50);
        Assert.Equal(10, _node.AnchoredPosition.X, 3);
        _host.RunFrames(25);
        Assert.Equal(5, _node.AnchoredPosition.X, 3);
        _host.RunFrames(25);
        Assert.Equal(0, _node.AnchoredPosition.X, 3);
        // The step callback fires at the end of each pass, the completion callback only after the
        // last.
        Assert.Equal(2, steps);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_loops_keep_playing_until_killed()
    {
        var t = _node.DoRotate(360, 1).SetEase(Ease.Linear).SetLoops(-1);
        _host.RunFrames(250);
        // 2.5 s is two and a half turns, and each loop starts again from 0, so the angle is 180
        // and not 900.
        Assert.Equal(180, _node.LocalRotation, 2);
        Assert.True(t.IsPlaying);
        Assert.True(_host.Loop.NeedsNextFrame);
        t.Kill();
        // The loop gets one frame after the kill before it is asked whether it still has work.
        _host.RunFrames(1);
        Assert.False(_host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void Prepared_tween_plays_forward_and_backwards()
    {
        var t = _node.DoAnchorPosY(100, 0.4f).SetEase(Ease.Linear).SetAutoKill(false);
        t.Pause();
        _host.RunFrames(10);
        Assert.Equal(0, _node.AnchoredPosition.Y);

        t.PlayForward();
        _host.RunFrames(40);
        Assert.Equal(100, _node.AnchoredPosition.Y, 3);
        Assert.True(t.IsComplete);
        // Complete yet still active: this is what allows the same tween to be played backwards and
        // restarted below.
        Assert.True(t.IsActive);

        bool rewound = false;
        t.OnRewind(() => rewound = true);
        t.PlayBackwards();
        _host.RunFrames(10);
        // 0.1 s of the 0.4 s has been undone, a quarter of the way back from 100.
        Assert.Equal(75, _node.AnchoredPosition.Y, 3);
        _host.RunFrames(30);
        Assert.Equal(0, _node.AnchoredPosition.Y, 3);
        Assert.True(rewound);

        t.Restart();
        _host.RunFrames(20);
        Assert.Equal(50, _node.AnchoredPosition.Y, 3);
        Assert.Equal(0.4f, t.FullDuration, 4);
    }

    [Fact]
    public void Sequences_chain_and_place_tweens_and_callbacks()
    {
        var log = new List<string>();
        // The timeline is: x to 100 during 0 to 0.5, callback at 0.5, pause to 0.7, x back to 0 by
        // 1.0. The scale runs beside it from 0 to 1.0, so it does not lengthen the sequence.
        var s = Tweens.Sequence()
            .Append(_node.DoAnchorPosX(100, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"x {_node.AnchoredPosition.X:0}"))
            .AppendInterval(0.2f)
            .Append(_node.DoAnchorPosX(0, 0.3f).SetEase(Ease.Linear))
            .Insert(0, _node.DoScale(3, 1).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1f, s.Duration(), 4);

        _host.RunFrames(25);
        Assert.Equal(50, _node.AnchoredPosition.X, 2);
        Assert.Equal(1.5f, _node.LocalScale.X, 2);
        _host.RunFrames(35);
        // At 0.6 s the sequence is inside the pause; the callback has run once and saw the
        // finished first move.
        Assert.Equal(new[] { "x 100" }, log);
        Assert.Equal(100, _node.AnchoredPosition.X, 2);
        _host.RunFrames(25);
        // At 0.85 s the second move is half done. It goes from 100 to 0, so its start was taken
        // when its turn came and not when the sequence was built with x at 0.
        Assert.Equal(50, _node.AnchoredPosition.X, 2);
        _host.RunFrames(15);
        Assert.Equal(0, _node.AnchoredPosition.X, 3);
        Assert.Equal(3, _node.LocalScale.X, 3);
        Assert.Equal(new[] { "x 100", "done" }, log);
    }

    [Fact]
    public void A_sequence_jumped_to_its_end_gives_the_same_values()
    {
        var s = Tweens.Sequence()
            .Append(_node.DoAnchorPosX(100, 0.5f))
            .Append(_node.DoAnchorPosX(40, 0.5f))
            .Join(_node.DoScale(0.5f, 0.25f));
        // No frame has run, so the jump alone must apply the steps in time order; otherwise x
        // could end at the first step's 100.
        s.Complete();
        Assert.Equal(40, _node.AnchoredPosition.X, 4);
        Assert.Equal(0.5f, _node.LocalScale.X, 4);
    }

    [Fact]
    public void A_sequence_played_backwards_restores_each_step()
    {
        var s = Tweens.Sequence()
            .Append(_node.DoAnchorPosX(10, 0.5f).SetEase(Ease.Linear))
            .Append(_node.DoAnchorPosX(20, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        _host.RunFrames(100);
        Assert.Equal(20, _node.AnchoredPosition.X, 3);
        s.PlayBackwards();
        // 0.75 s back from the end is 0.25 s on the timeline, halfway through the first step.
        // Reaching 5 needs each step to remember its own start: 10 for the second, 0 for the
        // first.
        _host.RunFrames(75);
        Assert.Equal(5, _node.AnchoredPosition.X, 3);
        _host.RunFrames(25);
        Assert.Equal(0, _node.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Fades_reach_images_labels_and_groups()
    {
        var img = _node.AddComponent<Image>();
        var child = new Node("c");
        _node.AddChild(child);
        var label = child.AddComponent<Label>();
        var groupNode = new Node("g");
        _host.Root.AddChild(groupNode);
        var group = groupNode.AddComponent<Group>();

        // The same call on a node fades whichever component it finds: the image's colour alpha
        // here, the group's alpha below.
        _node.DoFade(0.2f, 0.1f);
        label.DoColor(Color.Red, 0.1f);
        groupNode.DoFade(0, 0.1f);
        _host.RunFrames(10);

        Assert.Equal(0.2f, img.Color.A, 4);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(0, group.Alpha);
    }

    [Fact]
    public void Moves_in_screen_pixels()
    {
        var canvasHost = new HeadlessHost(1080, 1920);
        var n = new Node("n");
        canvasHost.Root.AddChild(n);
        n.DoMove(new Vec2(100, 200), 0.2f);
        canvasHost.RunSeconds(0.25);
        Assert.Equal(100, n.WorldPosition.X, 3);
        Assert.Equal(200, n.WorldPosition.Y, 3);
    }

    [Fact]
    public void Failing_callbacks_are_logged_not_thrown()
    {
        using var capture = Log.Capture();
        _node.DoScale(2, 0.05f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        _host.RunFrames(10);
        // The value has reached its end although the callback threw; the exception's message is
        // found only in the log.
        Assert.Equal(2, _node.LocalScale.X);
        Assert.Contains(capture.Errors, l => l.Text.Contains("bad callback", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_whose_setter_fails_is_killed_and_the_others_play_on()
    {
        using var capture = Log.Capture();
        int calls = 0;
        var broken = Tweens.To(() => 0f, v => { calls++; throw new InvalidOperationException("label gone"); }, 1f, 0.05f);
        _node.DoScale(2, 0.05f);

        _host.RunFrames(10);

        // Ten frames would have called the setter several times, so one call shows that the tween
        // was dropped at its first failure.
        Assert.Equal(1, calls);
        Assert.False(broken.IsActive);
        Assert.Equal(2, _node.LocalScale.X);
        Assert.Contains(capture.Errors, l => l.Text.Contains("label gone", StringComparison.Ordinal));
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back()
    {
        _node.AnchoredPosition = new Vec2(30, 0);
        _node.DoAnchorPosX(-70, 1).SetEase(Ease.Linear).From();
        // From swaps the ends and applies the new start at once, before any frame: the node jumps
        // to -70 and then travels to 30, where it stood. Halfway that is -20.
        Assert.Equal(-70, _node.AnchoredPosition.X);
        _host.RunFrames(50);
        Assert.Equal(-20, _node.AnchoredPosition.X, 2);
        _host.RunFrames(50);
        Assert.Equal(30, _node.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Join_starts_with_the_last_appended_tween()
    {
        var other = new Node("o");
        _host.Root.AddChild(other);
        var s = Tweens.Sequence()
            .Append(_node.DoAnchorPosX(10, 0.5f))
            .Append(_node.DoAnchorPosX(20, 0.5f))
            .Insert(0, other.DoScale(2, 0.1f))
            .Join(other.DoAnchorPosY(5, 0.8f).SetEase(Ease.Linear));
        // The Insert at 0 in between does not move the joining point, which stays at the start of
        // the second Append.
        Assert.Equal(1.3f, s.Duration(), 4); // joined at 0.5, ends at 1.3
        _host.RunFrames(90);
        // At 0.9 s the joined tween is 0.4 s into its 0.8 s, half of 5.
        Assert.Equal(2.5f, other.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_sequence_loops_from_its_start_each_time()
    {
        int firstDone = 0;
        Tweens.Sequence()
            .Append(_node.DoAnchorPosX(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => firstDone++))
            .Append(_node.DoAnchorPosX(20, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        _host.RunFrames(125);
        // 1.25 s is a quarter second into the second pass. The first step runs from 0 again and
        // not from the 20 where the last pass ended, giving 5.
        Assert.Equal(5, _node.AnchoredPosition.X, 2);
        Assert.Equal(1, firstDone);
        _host.RunFrames(100);
        Assert.Equal(20, _node.AnchoredPosition.X, 3);
        Assert.Equal(2, firstDone);
    }

    [Fact]
    public void Goto_applies_the_value_at_that_time()
    {
        var t = _node.DoAnchorPosX(100, 2).SetEase(Ease.Linear).SetAutoKill(false);
        // The value is applied by the call itself without a frame, and the tween is left paused
        // there: 0.5 s of 2 s is a quarter of 100.
        t.Goto(0.5f);
        Assert.Equal(25, _node.AnchoredPosition.X, 3);
        Assert.False(t.IsPlaying);
        t.Goto(2);
        Assert.Equal(100, _node.AnchoredPosition.X, 3);
        Assert.True(t.IsComplete);
    }
}
