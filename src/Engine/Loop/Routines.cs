/*
 * Runs iterator routines cooperatively at three points of the loop. A handle holds the stack of
 * nested enumerators and a record of what it waits for, and the scheduler lists the handles.
 * Create makes a handle, and Begin lists it and runs it up to its first wait. After that each
 * phase walks the list and gives Step the handles whose wait is over; Step runs the innermost
 * enumerator until it yields a new wait or ends. A stopped handle stays listed until a phase
 * finishes or StopAll clears the list.
 */
using System.Collections;

namespace GameEngine;

/// <summary>A running routine; stop it through the handle, or wait for it by yielding the handle.</summary>
public sealed class RoutineHandle
{
    /// <summary>
    /// A handle that has already ended: it has no enumerator, and yielding it goes on at once
    /// because Step skips handles that aren't running.
    /// </summary>
    internal static readonly RoutineHandle Finished = new(null, null) { running = false };

    internal enum WaitKind : byte { None, NextFrame, Seconds, EndOfFrame, FixedStep, Until, While, Routine, Tween }

    /// <summary>
    /// The innermost enumerator is last, and only that one advances; the ones below it wait for it
    /// to end.
    /// </summary>
    internal readonly List<IEnumerator> stack = new(2);
    internal readonly Component? _owner;
    internal RoutineScheduler? scheduler;
    internal bool running = true;
    internal WaitKind wait;
    internal int yieldFrame;
    internal long yieldPhase;
    /// <summary>
    /// Absolute game time in seconds, meaningful only while wait is Seconds.
    /// </summary>
    internal double until;
    internal Func<bool>? predicate;
    internal RoutineHandle? other;
    internal Tween? tween;

    internal RoutineHandle(IEnumerator? routine, Component? owner)
    {
        if (routine is not null) stack.Add(routine);
        _owner = owner;
    }

    public bool IsRunning => running;

    /// <summary>The component that owns the routine, or null for a loop-level routine.</summary>
    public Component? Owner => _owner;

    public void Stop()
    {
        if (!running) return;
        // Cleared before the disposals, because a finally block run by Dispose may call Stop again
        // and must return early.
        running = false;
        for (int i = stack.Count - 1; i >= 0; i--)
            (stack[i] as IDisposable)?.Dispose();
        stack.Clear();
        predicate = null;
        other = null;
        tween = null;
        _owner?.ForgetRoutine(this);
    }
}

/// <summary>Runs IEnumerator routines at the loop's phases: after fixed steps, after Update, and at the end of frame.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineLoop _loop;
    private readonly List<RoutineHandle> _list = new();
    /// <summary>
    /// Goes up by one for each phase run of whichever kind, so several values fall within one
    /// frame.
    /// </summary>
    private long _phase;

    internal RoutineScheduler(EngineLoop loop) { _loop = loop; }

    public int Count
    {
        get
        {
            int n = 0;
            // Stopped handles can linger in the list until a phase ends, so the list's length
            // would be too high.
            foreach (var r in _list) if (r.running) n++;
            return n;
        }
    }

    internal RoutineHandle Create(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new RoutineHandle(routine, owner) { scheduler = this };
    }

    internal void Begin(RoutineHandle h)
    {
        // Listed before the first step, so a routine that this one starts during that step comes
        // after it in the list.
        _list.Add(h);
        Step(h);
    }

    internal void RunFixedStep() => RunPhase(RoutineHandle.WaitKind.FixedStep);

    /// <summary>
    /// None matches no wait of its own here: it selects the default branch in RunPhase, which
    /// handles all waits except FixedStep and EndOfFrame.
    /// </summary>
    internal void RunMain() => RunPhase(RoutineHandle.WaitKind.None);

    internal void RunEndOfFrame() => RunPhase(RoutineHandle.WaitKind.EndOfFrame);

    private void RunPhase(RoutineHandle.WaitKind kind)
    {
        long current = ++_phase;
        int frame = _loop.FrameCount;
        double now = _loop.GameTime;
        int count = _list.Count; // routines started during this phase already ran their first step
        for (int i = 0; i < count; i++)
        {
            var h = _list[i];
            // Skips a routine that already yielded in this phase. If phase 7 wakes a waiter
            // further down the list and it yields again, its yieldPhase is 7, so the loop passes
            // over it.
            if (!h.running || h.yieldPhase >= current) continue;
            // The frame test is separate from the phase test: a routine that yields null in a
            // fixed step of frame 5 isn't resumed by the main phase of frame 5, only from frame 6.
            // The 1e-6 absorbs rounding, so a wait until 10.5 ends at 10.4999995.
            bool resume = kind switch
            {
                RoutineHandle.WaitKind.FixedStep => h.wait == RoutineHandle.WaitKind.FixedStep,
                RoutineHandle.WaitKind.EndOfFrame => h.wait == RoutineHandle.WaitKind.EndOfFrame,
                _ => h.wait switch
                {
                    RoutineHandle.WaitKind.NextFrame => h.yieldFrame < frame,
                    RoutineHandle.WaitKind.Seconds => h.yieldFrame < frame && now + 1e-6 >= h.until,
                    RoutineHandle.WaitKind.Until => SafeCheck(h, expect: true),
                    RoutineHandle.WaitKind.While => SafeCheck(h, expect: false),
                    RoutineHandle.WaitKind.Routine => !h.other!.running,
                    RoutineHandle.WaitKind.Tween => !h.tween!.IsActive || h.tween.IsComplete,
                    _ => false,
                },
            };
            if (resume) Step(h);
        }
        // Removal waits until the walk is over, so a routine stopped in mid-phase doesn't shift
        // the indexes still to be visited.
        _list.RemoveAll(static r => !r.running);
    }

    private static bool SafeCheck(RoutineHandle h, bool expect)
    {
        try { return h.predicate!() == expect; }
        catch (Exception ex)
        {
            Log.Error($"Routine condition failed: {ex}");
            h.Stop();
            return false;
        }
    }

    /// <summary>Advances a routine until it yields something that makes it wait, or ends.</summary>
    private void Step(RoutineHandle h)
    {
        h.wait = RoutineHandle.WaitKind.None;
        h.predicate = null;
        h.other = null;
        h.tween = null;
        while (h.running)
        {
            var top = h.stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Routine failed in {h._owner?.GetType().Name ?? "loop"} on '{h._owner?.Node?.Name}': {ex}");
                h.Stop();
                return;
            }
            // Stop has emptied the stack, so the removal below would fail.
            if (!h.running) return; // stopped itself
            if (!more)
            {
                h.stack.RemoveAt(h.stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (h.stack.Count == 0)
                {
                    // Marked as ended before the waiters run, so one that yields this handle again
                    // goes straight on. Waiters are woken here only on a normal end; after a Stop
                    // or an exception they resume in the next main phase.
                    h.Stop();
                    WakeWaitersOf(h);
                    return;
                }
                continue; // the enclosing routine resumes at once
            }
            switch (top.Current)
            {
                case null:
                    Wait(h, RoutineHandle.WaitKind.NextFrame);
                    return;
                case WaitForSeconds w:
                    Wait(h, RoutineHandle.WaitKind.Seconds);
                    // Counted from the current frame's time, so overshoot adds up: a 0.5 s wait
                    // from 10.0 that resumes at 10.51 makes the next one end at 11.01.
                    h.until = _loop.GameTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait(h, RoutineHandle.WaitKind.EndOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Wait(h, RoutineHandle.WaitKind.FixedStep);
                    return;
                case WaitUntil u:
                    if (Holds(h, u.Predicate, true)) continue;
                    // Holds also returns false when the predicate threw, and by then the handle is
                    // stopped and must not be given a new wait.
                    if (!h.running) return;
                    Wait(h, RoutineHandle.WaitKind.Until);
                    h.predicate = u.Predicate;
                    return;
                case WaitWhile w:
                    if (Holds(h, w.Predicate, false)) continue;
                    if (!h.running) return;
                    Wait(h, RoutineHandle.WaitKind.While);
                    h.predicate = w.Predicate;
                    return;
                case RoutineHandle other:
                    // A routine waiting for itself would never resume, so yielding its own handle
                    // is ignored.
                    if (!other.running || ReferenceEquals(other, h)) continue;
                    Wait(h, RoutineHandle.WaitKind.Routine);
                    h.other = other;
                    return;
                case Tween t:
                    if (!t.IsActive || t.IsComplete) continue;
                    Wait(h, RoutineHandle.WaitKind.Tween);
                    h.tween = t;
                    return;
                case IEnumerator nested:
                    // The nested enumerator takes its first step on the next pass of this loop,
                    // without losing a frame.
                    h.stack.Add(nested);
                    continue;
                default:
                    // Anything else waits one frame, as game code may yield arbitrary values.
                    Wait(h, RoutineHandle.WaitKind.NextFrame);
                    return;
            }
        }
    }

    // A routine waiting on another goes on in the same phase the other one ends.
    private void WakeWaitersOf(RoutineHandle done)
    {
        // Indexed with a live count because Step can start routines that extend the list, which
        // would break a foreach.
        for (int i = 0; i < _list.Count; i++)
        {
            var w = _list[i];
            if (w.running && w.wait == RoutineHandle.WaitKind.Routine && ReferenceEquals(w.other, done)) Step(w);
        }
    }

    private static bool Holds(RoutineHandle h, Func<bool> p, bool expect)
    {
        try { return p() == expect; }
        catch (Exception ex)
        {
            Log.Error($"Routine condition failed: {ex}");
            h.Stop();
            return false;
        }
    }

    private void Wait(RoutineHandle h, RoutineHandle.WaitKind kind)
    {
        h.wait = kind;
        h.yieldFrame = _loop.FrameCount;
        h.yieldPhase = _phase;
    }

    /// <summary>True when some routine needs frames (anything but a timed wait); sets the earliest timed wake-up.</summary>
    internal bool NeedsFrames(out double earliestWake)
    {
        earliestWake = double.PositiveInfinity;
        bool frames = false;
        foreach (var h in _list)
        {
            if (!h.running) continue;
            // With only timed waits until 12.0 and 15.0 the result is false and 12.0; with no
            // routines, false and infinity.
            if (h.wait == RoutineHandle.WaitKind.Seconds) earliestWake = Math.Min(earliestWake, h.until);
            else frames = true;
        }
        return frames;
    }

    internal void StopAll()
    {
        // Walks a copy, since disposal can run routine code that changes the list.
        foreach (var h in _list.ToArray()) h.Stop();
        _list.Clear();
    }
}
