/*
 * Drives child tweens and callbacks from a single playhead. Adding a tween takes it from the
 * manager and stores it as an entry with a start time; the sequence itself stays registered and is
 * advanced like other tweens. Each advance reaches ApplyAt, which turns the loop fraction into
 * eased seconds and handles loop changes, and Move then hands every child concerned its own time.
 * Tweens must be added before the sequence starts, with their delay and loops already set, because
 * the append position is stored when they are added.
 */
namespace GameEngine;

/// <summary>
/// Tweens and callbacks placed on one timeline. Added tweens are driven by the sequence only (they stop playing
/// on their own); a sequence's default ease is Linear.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Holds either a tween or a callback. A callback has no length, so its End equals At; a
    /// tween's End includes its delay and all its loops.
    /// </summary>
    private readonly struct Entry(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public float End => Tween is null ? At : At + Tween.FullDuration;
    }

    private readonly List<Entry> _entries = new();
    /// <summary>
    /// _lastAppend is where the next Append goes and _lastTweenAt is where the last appended tween
    /// starts, which Join uses. _length can exceed _lastAppend when something was inserted further
    /// out.
    /// </summary>
    private float _length, _lastAppend, _lastTweenAt;
    /// <summary>
    /// Eased time, in seconds within one pass, that the previous Move reached.
    /// </summary>
    private float _lastLocal;
    private int _lastLoopIndex;
    private bool _appliedOnce;

    public Sequence()
    {
        ease = Ease.Linear;
        EngineLoop.Current.Tweens.Add(this);
    }

    public override float LoopDuration => _length;

    public int Count => _entries.Count;

    /// <summary>Adds a tween after everything appended so far.</summary>
    public Sequence Append(Tween tween) => Insert(_lastAppend, tween, advance: true);

    /// <summary>Adds a tween at an absolute time of the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Insert(atPosition, tween, advance: false);

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        // Appending A (2 s) and joining B (3 s) puts both at 0 and moves the append position to 3.
        // _lastTweenAt stays, so a further Join also starts with A.
        float at = _lastTweenAt;
        Insert(at, tween, advance: false);
        _lastAppend = MathF.Max(_lastAppend, at + tween.FullDuration);
        return this;
    }

    public Sequence Prepend(Tween tween)
    {
        // Runs before anything shifts, so a rejected tween leaves the timeline as it was.
        Adopt(tween);
        float shift = tween.FullDuration;
        for (int i = 0; i < _entries.Count; i++)
            _entries[i] = new Entry(_entries[i].At + shift, _entries[i].Tween, _entries[i].Callback);
        _entries.Insert(0, new Entry(0, tween, null));
        _lastAppend += shift;
        Recompute();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // No entry is stored; the gap exists only in _lastAppend. Recompute starts from that
        // value, so an interval at the end still lengthens the sequence.
        _lastAppend += MathF.Max(0, seconds);
        Recompute();
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_lastAppend, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        // The append position does not move, so a tween appended next starts at the callback's
        // time, after it in the list.
        _entries.Add(new Entry(MathF.Max(0, atPosition), null, callback));
        Recompute();
        return this;
    }

    private Sequence Insert(float at, Tween tween, bool advance)
    {
        Adopt(tween);
        var e = new Entry(MathF.Max(0, at), tween, null);
        _entries.Add(e);
        if (advance)
        {
            _lastTweenAt = e.At;
            _lastAppend = e.End;
        }
        Recompute();
        return this;
    }

    private void Adopt(Tween tween)
    {
        // All checks come before the first change to the tween. Endless loops are refused because
        // their infinite FullDuration would push the append position and the length to infinity.
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.");
        if (tween.parentSequence is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween._loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be placed in a sequence.");
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change after it started.");
        tween.parentSequence = this;
        tween.Pause();
        tween.manager?.Remove(tween);
    }

    private void Recompute()
    {
        _length = _lastAppend;
        foreach (var e in _entries) _length = MathF.Max(_length, e.End);
    }

    /// <summary>
    /// Nothing to read here: each child captures its own start value when the playhead first
    /// reaches it.
    /// </summary>
    internal override void Capture() { }

    internal override void ApplyAt(float fraction, int loop)
    {
        float local = Easing.Evaluate(ease, fraction) * _length;
        if (!_appliedOnce)
        {
            _appliedOnce = true;
            _lastLoopIndex = loop;
            _lastLocal = 0;
        }
        if (loop != _lastLoopIndex)
        {
            // Wrapped to another loop: finish the old pass, rewind the children, then play into the new one.
            bool forwardLoop = loop > _lastLoopIndex;
            if (loopType == LoopType.Restart)
            {
                // With length 2, going from 1.9 to 2.1 runs Move(2), Move(0), Move(0.1), so the
                // end of the old pass is played before the new one begins. Yoyo skips this, as its
                // fraction arrives already mirrored.
                Move(forwardLoop ? _length : 0);
                Move(forwardLoop ? 0 : _length);
            }
            _lastLoopIndex = loop;
        }
        Move(local);
    }

    // Forward moves walk entries in order, backward moves in reverse, so that the tween owning a time wins.
    private void Move(float to)
    {
        float from = _lastLocal;
        _lastLocal = to;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Tween is null)
                {
                    // The start of the range is excluded, since the previous move already covered
                    // it: moves 0.9 to 1 and 1 to 1.1 fire a callback at 1 once. Time 0 is the
                    // exception, so a callback at the very start can fire. IsActive is checked
                    // each time because an earlier callback may have killed the sequence.
                    if (e.Callback is not null && e.At >= from && e.At <= to && !(e.At == from && from > 0) && IsActive)
                        Fire(e.Callback);
                    continue;
                }
                if (to < e.At) continue;
                // A child finished in an earlier move is left alone, so it does not overwrite what
                // now owns the value.
                if (from > e.End && e.Tween.HasStarted) continue;
                // May exceed the child's length; the child clamps it and holds its end value.
                e.Tween.SetSequenceTime(to - e.At);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween is null) continue;
                // A child that never started has no start value to go back to.
                if (!e.Tween.HasStarted) continue;
                if (from < e.At) continue;
                // Clamped to 0, which puts a child lying wholly ahead of the playhead back at its
                // start value.
                e.Tween.SetSequenceTime(Math.Max(0, to - e.At));
            }
        }
    }

    /// <summary>
    /// Catching here lets the remaining entries still get their time; an exception reaching the
    /// manager's update would kill the whole sequence.
    /// </summary>
    private static void Fire(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"Sequence callback failed: {ex}"); }
    }

    internal override void OnKilled()
    {
        // The manager no longer lists the children, so they are killed from here, which also runs
        // their onKill.
        foreach (var e in _entries) e.Tween?.Kill();
    }
}
