/*
 * Pins down the frame loop: the order of phases, how time is capped and split into fixed steps,
 * when the loop may sleep, and what happens when a callback throws. Tests set FrameTime on a
 * headless host, run a known number of frames and read the loop's counters or a log filled by
 * small components. Times follow from three numbers used here: 0.02 s for a fixed step, 1/3 s as
 * the default maximum delta, and 1/60 s as the host's default frame.
 */
using System.Collections;
using GameEngine;

namespace GameEngine.Tests.Frames;

public class FrameLoopTests
{
    private sealed class Order : Component
    {
        public List<string> Log = null!;
        public override void Update(float dt) => Log.Add("Update");
        public override void FixedUpdate() => Log.Add("Fixed");
        public override void LateUpdate() => Log.Add("Late");
    }

    [Fact]
    public void Phases_run_in_order_within_a_frame()
    {
        // Exactly one fixed step long, so that Fixed shows up once in the frame.
        var host = new HeadlessHost { FrameTime = 0.02 };
        var log = new List<string>();
        var n = new Node("n");
        host.Root.AddChild(n);
        n.AddComponent<Order>().Log = log;
        n.AddComponent<Image>();
        IEnumerator R()
        {
            while (true)
            {
                // StartRoutine runs the body up to here before the first frame. The loop then
                // resumes it between the fixed step and LateUpdate, and the second wait takes it
                // past drawing.
                yield return null;
                log.Add("Routine");
                yield return new WaitForEndOfFrame();
                log.Add($"EndOfFrame drawn={host.DrawList.Count}");
            }
        }
        host.Loop.StartRoutine(R());
        host.RunFrames(1);
        Assert.Equal(new[] { "Update", "Fixed", "Routine", "Late", "EndOfFrame drawn=1" }, log);
    }

    [Fact]
    public void Fixed_steps_catch_up_but_only_up_to_the_cap()
    {
        var host = new HeadlessHost();
        host.Loop.MaxFixedStepsPerFrame = 5;
        // Raised so that the one-second frame below is limited by the step cap and not by the
        // delta cap.
        host.Loop.MaximumDeltaTime = 10;

        host.FrameTime = 0.05; // 2.5 steps per frame
        host.RunFrames(2);
        Assert.Equal(5, host.Loop.FixedStepCount);

        host.FrameTime = 1; // 50 steps due, 5 run, the rest is dropped
        host.RunFrames(1);
        Assert.Equal(10, host.Loop.FixedStepCount);
        // Half a step, so nothing is due unless steps were carried over. A kept backlog would run
        // five more and give 15.
        host.FrameTime = 0.01;
        host.RunFrames(1);
        Assert.Equal(10, host.Loop.FixedStepCount);
    }

    [Fact]
    public void A_long_stall_counts_as_the_maximum_delta()
    {
        var host = new HeadlessHost { FrameTime = 5 };
        host.RunFrames(1);
        Assert.Equal(1f / 3f, host.Loop.DeltaTime, 5);
        Assert.Equal(1 / 3.0, host.Loop.GameTime, 5);
        // Only game time is capped; real time still moves by the whole 5 s.
        Assert.Equal(5, host.Loop.RealTime, 5);
    }

    [Fact]
    public void An_idle_sleep_counts_in_full_once_so_a_timer_wakes_when_asked()
    {
        var host = new HeadlessHost { FrameTime = 1 };
        int counted = 0;
        IEnumerator Clock()
        {
            while (true)
            {
                yield return new WaitForSeconds(1);
                counted++;
            }
        }
        host.Loop.StartRoutine(Clock());
        host.RunFrames(1); // capped like a stall: a third of the second
        Assert.Equal(0, counted);

        // Game time stands at 1/3 s. Counting the next frame in full takes it to 4/3 s, past the 1
        // s wait; with the cap it would reach only 2/3 s.
        host.Loop.AllowIdleGap(1);
        host.RunFrames(1); // the backend slept a whole second on purpose
        Assert.Equal(1, counted);
        Assert.Equal(1f, host.Loop.DeltaTime, 5);

        host.RunFrames(1); // the allowance is for one frame only
        Assert.Equal(1f / 3f, host.Loop.DeltaTime, 5);
    }

    [Fact]
    public void The_loop_says_when_it_can_sleep()
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        Assert.False(host.Loop.NeedsNextFrame);
        // With no timer pending there is no wake time at all, which is reported as infinity rather
        // than zero.
        Assert.True(double.IsPositiveInfinity(host.Loop.SecondsUntilWake));

        IEnumerator Timer()
        {
            yield return new WaitForSeconds(2);
        }
        var h = host.Loop.StartRoutine(Timer());
        // A waiting timer does not ask for frames; it only sets how long the loop may sleep.
        Assert.False(host.Loop.NeedsNextFrame);
        Assert.Equal(2, host.Loop.SecondsUntilWake, 3);
        h.Stop();

        var n = new Node("n");
        host.Root.AddChild(n);
        n.DoScale(2, 0.1f);
        Assert.True(host.Loop.NeedsNextFrame);
        // Twice the length of the tween, so it has ended and no longer keeps the loop awake.
        host.RunSeconds(0.2);
        Assert.False(host.Loop.NeedsNextFrame);

        var mover = n.AddComponent<Mover>();
        host.RunFrames(1);
        Assert.True(host.Loop.NeedsNextFrame);
        mover.Moving = false;
        host.RunFrames(1);
        Assert.False(host.Loop.NeedsNextFrame);

        // Input that is queued but not yet handled has to wake the loop, or it would sit there
        // until something else did.
        host.Loop.Input.PointerMove(new Vec2(1, 1));
        Assert.True(host.Loop.NeedsNextFrame);
    }

    /// <summary>
    /// Stands for a component that animates by its own means and tells the loop so through
    /// IsMoving.
    /// </summary>
    private sealed class Mover : Component
    {
        public bool Moving = true;
        public override bool IsMoving => Moving;
    }

    [Fact]
    public void Posted_actions_run_on_the_loop_at_the_next_frame()
    {
        var host = new HeadlessHost();
        int ran = 0;
        var t = new Thread(() => host.Loop.Post(() => ran++));
        t.Start();
        // Waiting for the thread proves that Post has returned, so the zero below means the action
        // was queued and not run on the calling thread.
        t.Join();
        Assert.Equal(0, ran);
        host.RunFrames(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Time_facade_reads_the_current_loop()
    {
        // Below the 1/3 s cap, so two frames add up to exactly 0.5 s.
        var host = new HeadlessHost { FrameTime = 0.25 };
        host.RunFrames(2);
        Assert.Equal(0.5f, Time.time, 5);
        Assert.Equal(0.25f, Time.deltaTime, 5);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var n = new Node("n");
        host.Root.AddChild(n);
        n.AddComponent<Thrower>();
        var log = new List<string>();
        // Added after Thrower on the same node, so its entries show that the exception did not end
        // the frame.
        n.AddComponent<Order>().Log = log;
        using var capture = Log.Capture();
        host.RunFrames(1);
        Assert.Contains("Late", log);
        Assert.Contains(capture.Errors, l => l.Text.Contains("Thrower.Update", StringComparison.Ordinal));
    }

    [Fact]
    public void FrameHandlersRunEveryFrameBeforeUpdateAndAFailingOneDoesNotStopTheOthers()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var n = new Node("n");
        host.Root.AddChild(n);
        n.AddComponent<Order>().Log = log;
        // Kept in a variable because removal needs the same delegate. It is registered first, so
        // its exception comes before the handler that logs.
        Action first = () => throw new InvalidOperationException("handler");
        host.Loop.AddFrameHandler(first);
        host.Loop.AddFrameHandler(() => log.Add("Handler"));

        host.RunFrames(2);
        Assert.True(host.Loop.RemoveFrameHandler(first));
        host.RunFrames(1);

        // Fixed is left out because a 1/60 s frame is shorter than a step: the first frame has
        // none and the next two have one each.
        Assert.Equal(["Handler", "Update", "Late", "Handler", "Update", "Late", "Handler", "Update", "Late"], log.Where(l => l != "Fixed"));
    }

    [Fact]
    public void ThePauseNoticeIsReportedOncePerChange()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        // Subscribed first on purpose: with a plain event call its exception would keep the second
        // listener from hearing the change.
        host.Loop.ApplicationPause += _ => throw new InvalidOperationException("listener");
        host.Loop.ApplicationPause += seen.Add;

        host.Loop.SetApplicationPaused(true);
        host.Loop.SetApplicationPaused(true);
        host.Loop.SetApplicationPaused(false);

        Assert.Equal([true, false], seen);
        Assert.False(host.Loop.ApplicationPaused);
    }

    private sealed class Thrower : Component
    {
        public override void Update(float dt) => throw new InvalidOperationException("oops");
    }
}
