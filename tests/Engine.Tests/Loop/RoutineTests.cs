using System.Collections;
using GameEngine;

namespace GameEngine.Tests.Frames;

public class RoutineTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    private void Mark(string what) => _log.Add($"{what}@{_host.Loop.FrameCount}");

    [Fact]
    public void Runs_to_the_first_yield_at_once_then_one_step_per_frame()
    {
        IEnumerator R()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }
        _host.RunFrames(1);
        // The first part of the body runs inside this call, so "a" carries the number of the frame
        // already finished.
        var h = _host.Loop.StartRoutine(R());
        Assert.Equal(new[] { "a@1" }, _log);
        _host.RunFrames(3);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, _log);
        Assert.False(h.IsRunning);
    }

    [Theory]
    [InlineData(1.0, 60)]   // at 60 fps, the frame whose time reaches 1 s
    [InlineData(0.5, 30)]
    [InlineData(0.0, 1)]    // zero still waits for the next frame
    [InlineData(0.01, 1)]
    public void Wait_for_seconds_resumes_in_the_first_frame_at_or_after_the_time(double seconds, int frame)
    {
        IEnumerator R()
        {
            yield return new WaitForSeconds((float)seconds);
            Mark("done");
        }
        _host.Loop.StartRoutine(R());
        // Stopping one frame short proves that the wait does not end early. For the cases that
        // expect frame 1 this runs no frames.
        _host.RunFrames(frame - 1);
        Assert.Empty(_log);
        _host.RunFrames(1);
        Assert.Equal(new[] { $"done@{frame}" }, _log);
    }

    [Fact]
    public void End_of_frame_runs_after_the_frame_was_drawn()
    {
        var n = new Node("n");
        _host.Root.AddChild(n);
        n.AddComponent<Image>();
        // Starts at -1, so a routine that never resumed cannot be mistaken for one that saw an
        // empty draw list.
        int drawnWhenResumed = -1;
        IEnumerator R()
        {
            yield return new WaitForEndOfFrame();
            drawnWhenResumed = _host.DrawList.Count;
            Mark("eof");
        }
        _host.Loop.StartRoutine(R());
        _host.RunFrames(1);
        Assert.Equal(new[] { "eof@1" }, _log);
        Assert.Equal(1, drawnWhenResumed);
    }

    [Fact]
    public void Wait_for_fixed_update_counts_fifty_steps_per_second()
    {
        int steps = 0;
        IEnumerator R()
        {
            while (true)
            {
                // Frames and fixed steps do not line up, 60 against 50 a second, so the routine
                // must be resumed by the step and not by the frame.
                yield return new WaitForFixedUpdate();
                steps++;
            }
        }
        _host.Loop.StartRoutine(R());
        _host.RunSeconds(1);
        Assert.Equal(50, steps);
        Assert.Equal(50, _host.Loop.FixedStepCount);
    }

    [Fact]
    public void Wait_until_checks_at_once_and_then_each_frame()
    {
        bool flag = false;
        IEnumerator R()
        {
            yield return new WaitUntil(() => true);
            Mark("passed");
            yield return new WaitUntil(() => flag);
            Mark("flag");
        }
        _host.Loop.StartRoutine(R());
        // No frame has run yet: a condition that already holds does not cost a frame.
        Assert.Equal(new[] { "passed@0" }, _log);
        _host.RunFrames(5);
        // Set between frames 5 and 6; the condition is checked again in the next frame, which
        // gives flag@6.
        flag = true;
        _host.RunFrames(1);
        Assert.Equal(new[] { "passed@0", "flag@6" }, _log);
    }

    [Fact]
    public void Nested_routines_and_handles_are_waited_for()
    {
        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            Mark(name);
        }
        IEnumerator Outer()
        {
            // A bare enumerator is run as part of the outer routine. It waits two frames, and the
            // outer one goes on in the same frame 2 without losing another.
            yield return Inner("inner", 2);
            Mark("after-inner");
            // Starts in frame 2 on its own handle and waits three frames, so it ends in frame 5,
            // where the waiting outer routine also resumes.
            var other = _host.Loop.StartRoutine(Inner("other", 3));
            yield return other;
            Mark("after-other");
        }
        _host.Loop.StartRoutine(Outer());
        _host.RunFrames(6);
        Assert.Equal(new[] { "inner@2", "after-inner@2", "other@5", "after-other@5" }, _log);
    }

    [Fact]
    public void Stopping_a_handle_ends_the_routine_and_runs_its_finally()
    {
        bool cleaned = false;
        IEnumerator R()
        {
            try
            {
                while (true) { Mark("tick"); yield return null; }
            }
            finally { cleaned = true; }
        }
        var h = _host.Loop.StartRoutine(R());
        _host.RunFrames(2);
        // The routine is suspended inside its try block here, so stopping must dispose the
        // enumerator for the finally to run.
        h.Stop();
        _host.RunFrames(2);
        // One tick at the start and one in each of two frames; the two frames after the stop add
        // none.
        Assert.Equal(3, _log.Count);
        Assert.False(h.IsRunning);
        Assert.True(cleaned);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        IEnumerator R()
        {
            yield return null;
            // Thrown in the first frame after the start, inside the loop, so the exception must
            // end up in the log and not come out of RunFrames.
            throw new InvalidOperationException("boom");
        }
        using var capture = Log.Capture();
        var h = _host.Loop.StartRoutine(R());
        _host.RunFrames(3);
        Assert.False(h.IsRunning);
        Assert.Contains(capture.Errors, l => l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_yielded_tween_is_waited_for()
    {
        var n = new Node("n");
        _host.Root.AddChild(n);
        IEnumerator R()
        {
            yield return n.DoAnchorPosX(50, 0.5f);
            Mark("moved");
        }
        _host.Loop.StartRoutine(R());
        // Ends just before the tween does. Of the two frames that follow, the first finishes the
        // tween and the second resumes the routine.
        _host.RunSeconds(0.49);
        Assert.Empty(_log);
        _host.RunFrames(2); // tweens play after routines, so the routine goes on the frame after the end
        Assert.Single(_log);
        Assert.Equal(50, n.AnchoredPosition.X);
    }

    [Fact]
    public void After_runs_the_action_once_at_its_time_and_not_once_its_node_is_hidden()
    {
        var n = new Node("n");
        _host.Root.AddChild(n);
        var image = n.AddComponent<Image>();
        image.After(0.5f, () => Mark("due"));
        _host.RunSeconds(0.45);
        Assert.Empty(_log);
        // Takes the time to 0.55 s, just past the 0.5 s delay; the further second shows that the
        // action does not repeat.
        _host.RunSeconds(0.1);
        Assert.Single(_log);
        _host.RunSeconds(1);
        Assert.Single(_log);

        image.After(0.5f, () => Mark("hidden"));
        n.SetActive(false);
        _host.RunSeconds(1);
        // Showing the node again and waiting past the delay tells a cancelled action from a paused
        // one, which would fire now.
        n.SetActive(true);
        _host.RunSeconds(1);
        Assert.Single(_log);
    }
}
