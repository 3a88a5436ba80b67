namespace MahjongTamberlo.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A timed change of a value. Its value is a function of its position on its timeline, so jumping (Goto,
/// Complete) gives exactly what playing to that point gives. A new tween plays from the next frame;
/// the default ease is OutQuad. When it completes it is killed unless SetAutoKill(false).
/// </summary>
public abstract class Tween
{
    internal float delay, duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool autoKill = true;
    internal Node? target;
    internal Sequence? parentSequence;
    internal TweenManager? manager;

    internal Action? onComplete, onStart, onUpdate, onKill, onRewind, onStepComplete;

    private float elapsedDelay;
    private float position;
    private bool playing = true, backwards, started, complete, killed;
    private int lastLoop;

    /// <summary>The object this tween animates; a destroyed target kills the tween.</summary>
    public Node? Target => target;

    public float Delay => delay;
    public int Loops => loops;

    /// <summary>Seconds of one loop.</summary>
    public virtual float LoopDuration => duration;

    /// <summary>All loops (infinite for endless loops), without the delay.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? LoopDuration : loops < 0 ? float.PositiveInfinity : LoopDuration * loops;

    /// <summary>Delay plus every loop.</summary>
    public float FullDuration => delay + Duration();

    /// <summary>Position on the timeline without the delay, in seconds.</summary>
    public float Elapsed => position;

    public bool IsActive => !killed;
    public bool IsPlaying => playing && !killed;
    public bool IsComplete => complete;
    public bool IsBackwards => backwards;
    public bool HasStarted => started;

    // ------------------------------------------------------------ control

    public void Play() { if (!killed) playing = true; }
    public void Pause() => playing = false;
    public void TogglePause() { if (playing) Pause(); else Play(); }

    public void PlayForward() { if (killed) return; backwards = false; playing = true; }

    public void PlayBackwards() { if (killed) return; backwards = true; playing = true; }

    /// <summary>Back to the start (values included) and paused.</summary>
    public void Rewind()
    {
        if (killed) return;
        elapsedDelay = 0;
        if (started) SetPosition(0, fireCallbacks: false);
        backwards = false;
        complete = false;
        playing = false;
    }

    /// <summary>From the start, delay included, playing forward.</summary>
    public void Restart()
    {
        if (killed) return;
        Rewind();
        playing = true;
    }

    /// <summary>Jumps to the end and completes (callbacks included). Endless loops stop at the end of the current loop.</summary>
    public void Complete()
    {
        if (killed || complete) return;
        float end = loops < 0 ? (MathF.Floor(position / MathF.Max(LoopDuration, 1e-6f)) + 1) * LoopDuration : Duration();
        elapsedDelay = delay;
        backwards = false;
        SetPosition(end, fireCallbacks: true, forceComplete: true);
    }

    /// <summary>Moves to a timeline position (without delay) and applies the value there.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (killed) return;
        elapsedDelay = delay;
        SetPosition(seconds, fireCallbacks: true);
        if (!killed) playing = andPlay && !complete;
    }

    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && parentSequence is null) Complete();
        if (killed) return;
        killed = true;
        playing = false;
        OnKilled();
        Invoke(onKill);
    }

    internal virtual void OnKilled() { }

    // ------------------------------------------------------------ timeline

    internal void Advance(float dt)
    {
        if (!playing || killed) return;
        if (!backwards)
        {
            if (elapsedDelay < delay)
            {
                elapsedDelay += dt;
                if (elapsedDelay < delay) return;
                dt = elapsedDelay - delay;
                elapsedDelay = delay;
            }
            SetPosition(position + dt, fireCallbacks: true);
        }
        else
        {
            SetPosition(position - dt, fireCallbacks: true);
        }
    }

    /// <summary>Used by a sequence: the child's time relative to its insertion point, delay included.</summary>
    internal void SetSequenceTime(float t)
    {
        if (target is not null && target.IsDestroyed) return;
        if (t < delay)
        {
            if (!started) return;
            t = delay;
        }
        SetPosition(t - delay, fireCallbacks: true);
    }

    internal float CurrentPosition => position;

    private void SetPosition(float p, bool fireCallbacks, bool forceComplete = false)
    {
        float loopDur = LoopDuration;
        float full = Duration();
        if (!started)
        {
            started = true;
            try { Capture(); }
            catch (Exception ex)
            {
                Log.Error($"Tween could not start: {ex.Message}");
                Kill();
                return;
            }
            if (fireCallbacks) Invoke(onStart);
        }
        // Frame times add up with rounding errors: snap what is within a hair of the ends.
        if (p < 1e-5f) p = 0;
        if (p > full - 1e-5f) p = full;
        bool wasComplete = complete;
        position = p;

        int loop;
        float local;
        if (loopDur <= 0)
        {
            loop = loops < 0 ? 0 : Math.Max(0, loops - 1);
            local = p > 0 || forceComplete || full <= 0 ? 1 : 0;
        }
        else if (p >= full || (forceComplete && loops < 0))
        {
            loop = loops < 0 ? (int)MathF.Round(p / loopDur) - 1 : loops - 1;
            local = 1;
        }
        else
        {
            loop = (int)MathF.Floor(p / loopDur);
            local = (p - loop * loopDur) / loopDur;
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) local = 1 - local;

        int steps = loop - lastLoop;
        lastLoop = loop;
        ApplyAt(local, loop);
        if (killed) return;
        if (fireCallbacks)
        {
            Invoke(onUpdate);
            for (int i = 0; i < steps; i++) Invoke(onStepComplete);
        }

        bool atEnd = forceComplete || (loops >= 0 && p >= full);
        if (atEnd && !backwards)
        {
            complete = true;
            if (!wasComplete)
            {
                if (parentSequence is null) playing = false;
                if (fireCallbacks) Invoke(onStepComplete);
                if (fireCallbacks) Invoke(onComplete);
                if (autoKill && parentSequence is null && !killed) Kill();
            }
        }
        else
        {
            complete = false;
            if (backwards && p <= 0 && parentSequence is null)
            {
                playing = false;
                if (fireCallbacks) Invoke(onRewind);
            }
        }
    }

    private void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Log.Error($"Tween callback failed: {ex}"); }
    }

    /// <summary>Reads the start values, the first time the tween is applied (after its delay).</summary>
    internal abstract void Capture();

    /// <summary>Applies the tween at a fraction (0..1) of a loop; the ease is the tween's to apply.</summary>
    internal abstract void ApplyAt(float fraction, int loop);
}

/// <summary>A tween of one value read and written through delegates.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start, end;
    private bool relative, from;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        this.getter = getter;
        this.setter = setter;
        end = endValue;
        this.duration = duration < 0 ? 0 : duration;
        this.lerp = lerp;
        this.add = add;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true) { relative = isRelative; return this; }

    /// <summary>Plays from the given value (or the current one plus it) to the current one; the target jumps there at once.</summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (from || HasStarted) return this;
        var current = getter();
        start = isRelative && add is not null ? add(current, end) : end;
        end = current;
        from = true;
        setter(start);
        return this;
    }

    internal override void Capture()
    {
        if (from) return; // read when From() was called
        start = getter();
        if (relative && add is not null) end = add(start, end);
    }

    internal override void ApplyAt(float fraction, int loop) => setter(lerp(start, end, Easing.Evaluate(ease, fraction)));
}
