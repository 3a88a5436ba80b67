namespace GameEngine;

/// <summary>Plays the loop's tweens once per frame, after routines.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _list = new();

    internal void Add(Tween t)
    {
        t.manager = this;
        _list.Add(t);
    }

    internal void Remove(Tween t)
    {
        _list.Remove(t);
        t.manager = null;
    }

    /// <summary>Tweens alive at the top level (sequence children not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _list) if (t.IsActive) n++;
            return n;
        }
    }

    public bool AnyPlaying
    {
        get
        {
            foreach (var t in _list)
                if (t.IsPlaying && !(t.Target?.IsDestroyed ?? false)) return true;
            return false;
        }
    }

    internal void Update(float dt)
    {
        int count = _list.Count; // tweens made by callbacks start next frame
        for (int i = 0; i < count; i++)
        {
            var t = _list[i];
            if (!t.IsActive) continue;
            if (t.Target is { IsDestroyed: true }) { t.Kill(); continue; }
            try { t.Advance(dt); }
            catch (Exception ex)
            {
                // A setter that throws would throw again every frame: the tween ends here, the frame goes on.
                Log.Error($"Tween on '{t.Target?.Name}' failed and was killed: {ex}");
                t.Kill();
            }
        }
        _list.RemoveAll(static t => !t.IsActive);
    }

    internal void KillDestroyed()
    {
        for (int i = 0; i < _list.Count; i++)
            if (_list[i] is { IsActive: true, Target.IsDestroyed: true } t) t.Kill();
    }

    /// <summary>Kills the tweens whose target is the node; returns how many.</summary>
    public int Kill(Node target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _list.ToArray())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(Node target)
    {
        foreach (var t in _list)
            if (t.IsPlaying && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _list.ToArray()) t.Kill(complete);
        _list.Clear();
    }
}
