namespace GameEngine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A timed change of a value. Its value is a function of its position on its timeline, so jumping (Goto,
/// Complete) gives exactly what playing to that point gives. A new tween plays from the next frame;
/// the default ease is OutQuad. When it completes it is killed unless SetAutoKill(false).
/// </summary>
public abstract class Tween
{
    internal float _delay, _duration;
    internal int _loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool autoKill = true;
    internal Node? _target;
    internal Sequence? parentSequence;
    internal TweenManager? manager;

    internal Action? onComplete, onStart, onUpdate, onKill, onRewind, onStepComplete;

    private float _elapsedDelay;
    private float _position;
    private bool _playing = true, _backwards, _started, _complete, _killed;
    private int _lastLoop;

    /// <summary>The object this tween animates; a destroyed target kills the tween.</summary>
    public Node? Target => _target;

    public float Delay => _delay;
    public int Loops => _loops;

    /// <summary>Seconds of one loop.</summary>
    public virtual float LoopDuration => _duration;

    /// <summary>All loops (infinite for endless loops), without the delay.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? LoopDuration : _loops < 0 ? float.PositiveInfinity : LoopDuration * _loops;

    /// <summary>Delay plus every loop.</summary>
    public float FullDuration => _delay + Duration();

    /// <summary>Position on the timeline without the delay, in seconds.</summary>
    public float Elapsed => _position;

    public bool IsActive => !_killed;
    public bool IsPlaying => _playing && !_killed;
    public bool IsComplete => _complete;
    public bool IsBackwards => _backwards;
    public bool HasStarted => _started;

    // ------------------------------------------------------------ control

    public void Play() { if (!_killed) _playing = true; }
    public void Pause() => _playing = false;
    public void TogglePause() { if (_playing) Pause(); else Play(); }

    public void PlayForward() { if (_killed) return; _backwards = false; _playing = true; }

    public void PlayBackwards() { if (_killed) return; _backwards = true; _playing = true; }

    /// <summary>Back to the start (values included) and paused.</summary>
    public void Rewind()
    {
        if (_killed) return;
        _elapsedDelay = 0;
        if (_started) SetPosition(0, fireCallbacks: false);
        _backwards = false;
        _complete = false;
        _playing = false;
    }

    /// <summary>From the start, delay included, playing forward.</summary>
    public void Restart()
    {
        if (_killed) return;
        Rewind();
        _playing = true;
    }

    /// <summary>Jumps to the end and completes (callbacks included). Endless loops stop at the end of the current loop.</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        float end = _loops < 0 ? (MathF.Floor(_position / MathF.Max(LoopDuration, 1e-6f)) + 1) * LoopDuration : Duration();
        _elapsedDelay = _delay;
        _backwards = false;
        SetPosition(end, fireCallbacks: true, forceComplete: true);
    }

    /// <summary>Moves to a timeline position (without delay) and applies the value there.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (_killed) return;
        _elapsedDelay = _delay;
        SetPosition(seconds, fireCallbacks: true);
        if (!_killed) _playing = andPlay && !_complete;
    }

    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && parentSequence is null) Complete();
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        Invoke(onKill);
    }

    internal virtual void OnKilled() { }

    // ------------------------------------------------------------ timeline

    internal void Advance(float dt)
    {
        if (!_playing || _killed) return;
        if (!_backwards)
        {
            if (_elapsedDelay < _delay)
            {
                _elapsedDelay += dt;
                if (_elapsedDelay < _delay) return;
                dt = _elapsedDelay - _delay;
                _elapsedDelay = _delay;
            }
            SetPosition(_position + dt, fireCallbacks: true);
        }
        else
        {
            SetPosition(_position - dt, fireCallbacks: true);
        }
    }

    /// <summary>Used by a sequence: the child's time relative to its insertion point, delay included.</summary>
    internal void SetSequenceTime(float t)
    {
        if (_target is not null && _target.IsDestroyed) return;
        if (t < _delay)
        {
            if (!_started) return;
            t = _delay;
        }
        SetPosition(t - _delay, fireCallbacks: true);
    }

    internal float CurrentPosition => _position;

    private void SetPosition(float p, bool fireCallbacks, bool forceComplete = false)
    {
        float loopDur = LoopDuration;
        float full = Duration();
        if (!_started)
        {
            _started = true;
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
        bool wasComplete = _complete;
        _position = p;

        int loop;
        float local;
        if (loopDur <= 0)
        {
            loop = _loops < 0 ? 0 : Math.Max(0, _loops - 1);
            local = p > 0 || forceComplete || full <= 0 ? 1 : 0;
        }
        else if (p >= full || (forceComplete && _loops < 0))
        {
            loop = _loops < 0 ? (int)MathF.Round(p / loopDur) - 1 : _loops - 1;
            local = 1;
        }
        else
        {
            loop = (int)MathF.Floor(p / loopDur);
            local = (p - loop * loopDur) / loopDur;
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) local = 1 - local;

        int steps = loop - _lastLoop;
        _lastLoop = loop;
        ApplyAt(local, loop);
        if (_killed) return;
        if (fireCallbacks)
        {
            Invoke(onUpdate);
            for (int i = 0; i < steps; i++) Invoke(onStepComplete);
        }

        bool atEnd = forceComplete || (_loops >= 0 && p >= full);
        if (atEnd && !_backwards)
        {
            _complete = true;
            // Played forward from its end, it stops at once, as it does played backwards from its start: a
            // caller waiting for it to end must not wait for ever.
            if (parentSequence is null) _playing = false;
            if (!wasComplete)
            {
                if (fireCallbacks) Invoke(onStepComplete);
                if (fireCallbacks) Invoke(onComplete);
                if (autoKill && parentSequence is null && !_killed) Kill();
            }
        }
        else
        {
            _complete = false;
            if (_backwards && p <= 0 && parentSequence is null)
            {
                _playing = false;
                if (fireCallbacks) Invoke(onRewind);
            }
        }
    }

    private static void Invoke(Action? a)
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
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _start, _end;
    private bool _relative, _from;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _duration = duration < 0 ? 0 : duration;
        _lerp = lerp;
        _add = add;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true) { _relative = isRelative; return this; }

    /// <summary>Plays from the given value (or the current one plus it) to the current one; the target jumps there at once.</summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (_from || HasStarted) return this;
        var current = _getter();
        _start = isRelative && _add is not null ? _add(current, _end) : _end;
        _end = current;
        _from = true;
        _setter(_start);
        return this;
    }

    internal override void Capture()
    {
        if (_from) return; // read when From() was called
        _start = _getter();
        if (_relative && _add is not null) _end = _add(_start, _end);
    }

    internal override void ApplyAt(float fraction, int loop) => _setter(_lerp(_start, _end, Easing.Evaluate(ease, fraction)));
}
