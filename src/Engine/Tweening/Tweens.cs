/*
 * Creates tweens and holds their chained settings. The To and typed Make overloads pick the
 * interpolation and addition for a value kind, then meet in the generic Make, which builds the
 * Tweener and registers it with EngineLoop.Current. TweenSettings only writes fields of the tween,
 * which are read later, when the manager or a sequence moves it. Tweens made through To have no
 * target, so Kill and IsTweening find them by node only after SetTarget.
 */
namespace GameEngine;

/// <summary>Makes tweens on the current loop.</summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(getter, setter, end, duration, null);

    public static Tweener<Vec2> To(Func<Vec2> getter, Action<Vec2> setter, Vec2 end, float duration) =>
        Make(getter, setter, end, duration, null);

    public static Tweener<Vec3> To(Func<Vec3> getter, Action<Vec3> setter, Vec3 end, float duration) =>
        Make(getter, setter, end, duration, null);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(getter, setter, end, duration, null);

    /// <summary>A float from one value to another, handed to a callback each frame.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Tweens a float, as To tweens a property; the name says what it animates.")]
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        // The local stands in for a property: the getter reads it as the start value, and the
        // setter updates it before calling onValue.
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Calls the action after a delay (a tween so it can be killed, and pauses nothing).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        float dummy = 0;
        // With zero duration, the first position applied after the delay is already the end, so
        // the tween completes at once. A delay of 0.5 with frames of 0.2 fires on the third frame.
        var t = To(() => dummy, x => dummy = x, 1, 0);
        t._delay = MathF.Max(0, delay);
        // The callback occupies the onComplete slot, so calling OnComplete on the returned tween
        // replaces it. Kill() cancels the call, while Kill(complete: true) makes it at once.
        t.onComplete = callback;
        t.ease = Ease.Linear;
        return t;
    }

    public static Sequence Sequence() => new();

    public static int Kill(Node target, bool complete = false) => EngineLoop.Current.Tweens.Kill(target, complete);

    /// <summary>
    /// Paused tweens and children of a sequence do not count.
    /// </summary>
    public static bool IsTweening(Node target) => EngineLoop.Current.Tweens.IsTweening(target);

    public static void KillAll(bool complete = false) => EngineLoop.Current.Tweens.KillAll(complete);

    internal static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? add, Node? target) where T : struct
    {
        var t = new Tweener<T>(getter, setter, end, duration, lerp, add) { _target = target };
        // Registered at once; settings chained onto the returned tween still apply, as its start
        // value is not read until the manager advances it.
        EngineLoop.Current.Tweens.Add(t);
        return t;
    }

    // The value kinds' own interpolation and (for relative tweens) addition; colours have no addition.
    internal static Tweener<float> Make(Func<float> getter, Action<float> setter, float end, float duration, Node? target) =>
        Make(getter, setter, end, duration, Mathf.LerpUnclamped, static (a, b) => a + b, target);

    internal static Tweener<Vec2> Make(Func<Vec2> getter, Action<Vec2> setter, Vec2 end, float duration, Node? target) =>
        Make(getter, setter, end, duration, LerpVec2, static (a, b) => a + b, target);

    internal static Tweener<Vec3> Make(Func<Vec3> getter, Action<Vec3> setter, Vec3 end, float duration, Node? target) =>
        Make(getter, setter, end, duration, LerpVec3, static (a, b) => a + b, target);

    /// <summary>
    /// With null for the addition, SetRelative and From(true) both treat the given colour as
    /// absolute.
    /// </summary>
    internal static Tweener<Color> Make(Func<Color> getter, Action<Color> setter, Color end, float duration, Node? target) =>
        Make(getter, setter, end, duration, Color.Lerp, null, target);

    /// <summary>
    /// Not clamped: from 10 to 20, t = 1.1 gives 21, so an ease that leaves 0..1 can overshoot.
    /// </summary>
    internal static Vec2 LerpVec2(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    internal static Vec3 LerpVec3(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
}

/// <summary>The fluent settings of tweens (each returns the tween for chaining).</summary>
public static class TweenSettings
{
    /// <summary>
    /// On a sequence this eases the playhead of the whole timeline, on top of each child's own
    /// ease.
    /// </summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>
    /// Waited once before the first loop, not between loops. Set it before adding the tween to a
    /// sequence: a 1 s tween with a 0.5 s delay appended at 0 puts the next one at 1.5, and a later
    /// change does not move that.
    /// </summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t._delay = MathF.Max(0, seconds); return t; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // Zero becomes 1, since a total of zero loops would give a zero duration; -5 becomes -1.
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>
    /// With false, a completed tween stays in the manager's list and can be restarted, until
    /// something kills it.
    /// </summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t.autoKill = autoKill; return t; }

    /// <summary>
    /// Decides which node's kill or destruction ends the tween; the value it writes to stays the
    /// same.
    /// </summary>
    public static T SetTarget<T>(this T t, Node? target) where T : Tween { t._target = target; return t; }

    /// <summary>
    /// Replaces the previous callback instead of adding to it, as the other On* setters do. It runs
    /// before the automatic kill, hence before onKill.
    /// </summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }

    /// <summary>
    /// Runs after the delay, once the start value is read and before the first value is written;
    /// Restart does not make it run again.
    /// </summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }

    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }

    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }

    /// <summary>
    /// Runs when backward playback reaches the start, not when Rewind() is called, and not for a
    /// child of a sequence.
    /// </summary>
    public static T OnRewind<T>(this T t, Action? action) where T : Tween { t.onRewind = action; return t; }

    /// <summary>
    /// Runs at the end of each loop played forward, the last included: three loops give three
    /// calls.
    /// </summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.onStepComplete = action; return t; }
}
