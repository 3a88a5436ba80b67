namespace GameEngine;

/// <summary>The play head of one clip on an <see cref="AnimationPlayer"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip; may run past the length for looping clips.</summary>
    public float Time { get; set; }

    /// <summary>Play rate: 1 is normal speed, negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;
}

/// <summary>
/// Plays <see cref="AnimationClip"/>s by name on its node. One clip plays at a time; playing another replaces it.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private AnimationState? _current;

    /// <summary>The clip <see cref="Play()"/> starts, and the one played on enable when <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public bool IsPlaying { get; private set; }

    public override bool IsMoving => IsPlaying;

    /// <summary>The clip last played (or the default clip when none has played yet).</summary>
    public AnimationState? CurrentState => _current ?? (Clip is null ? null : StateOf(Clip));

    /// <summary>Play rate of the current clip.</summary>
    public float Speed
    {
        get => CurrentState?.Speed ?? 1f;
        set
        {
            var state = CurrentState;
            if (state is not null) state.Speed = value;
        }
    }

    /// <summary>Length in seconds of the current clip; 0 without one.</summary>
    public float Length => CurrentState?.Length ?? 0f;

    public IEnumerable<string> ClipNames => _states.Keys;

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/>.</summary>
    public void AddClip(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.TryGetValue(name, out var old) && ReferenceEquals(old, _current))
        {
            _current = null;
            IsPlaying = false;
        }
        _states[name] = new AnimationState(name, clip);
    }

    public void AddClip(AnimationClip clip) => AddClip(clip.Name, clip);

    public AnimationClip? GetClip(string name) => _states.TryGetValue(name, out var s) ? s.Clip : null;

    public bool HasClip(string name) => _states.ContainsKey(name);

    /// <summary>Whether the clip named <paramref name="name"/> is the one playing.</summary>
    public bool IsPlayingClip(string name) => IsPlaying && _current is not null && _current.Name == name;

    /// <summary>The play head of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => _states.TryGetValue(name, out var s) ? s : null;

    public bool RemoveClip(string name)
    {
        if (!_states.Remove(name, out var state)) return false;
        if (ReferenceEquals(state, _current))
        {
            _current = null;
            IsPlaying = false;
        }
        return true;
    }

    /// <summary>Plays the default clip from where its play head stands.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        return Start(StateOf(Clip));
    }

    /// <summary>Plays the named clip from where its play head stands; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var state)) return false;
        return Start(state);
    }

    /// <summary>Sets every play head back to time 0.</summary>
    public void Rewind()
    {
        foreach (var state in _states.Values) state.Time = 0f;
        if (_current is not null && IsPlaying) _current.Clip.Apply(Node, _current.Clip.WrapTime(_current.Time));
    }

    public void Rewind(string name)
    {
        if (!_states.TryGetValue(name, out var state)) return;
        state.Time = 0f;
        if (ReferenceEquals(state, _current) && IsPlaying) state.Clip.Apply(Node, state.Clip.WrapTime(state.Time));
    }

    /// <summary>Stops playing and leaves the node in its current pose; the play head goes back to 0.</summary>
    public void Stop()
    {
        IsPlaying = false;
        if (_current is not null) _current.Time = 0f;
    }

    /// <summary>Poses the node at the current play head without advancing it.</summary>
    public void Sample()
    {
        var state = CurrentState;
        if (state is not null) state.Clip.Apply(Node, state.Clip.WrapTime(state.Time));
    }

    public override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Play();
    }

    public override void OnDisable()
    {
        IsPlaying = false;
    }

    public override void Update(float dt)
    {
        if (!IsPlaying || _current is null) return;
        Advance(_current, dt);
    }

    private bool Start(AnimationState state)
    {
        // A finished clip starts over, as a replay would expect.
        if (state.Clip.WrapMode == ClipWrapMode.Once && IsFinished(state)) state.Time = StartTime(state);
        _current = state;
        IsPlaying = true;
        state.Clip.Apply(Node, state.Clip.WrapTime(state.Time));
        return true;
    }

    private void Advance(AnimationState state, float dt)
    {
        state.Time += dt * state.Speed;
        var clip = state.Clip;
        clip.Apply(Node, clip.WrapTime(state.Time));
        if (clip.WrapMode == ClipWrapMode.Once && IsFinished(state))
        {
            IsPlaying = false;
            return;
        }
    }

    private static bool IsFinished(AnimationState state) =>
        state.Speed >= 0f ? state.Time >= state.Length : state.Time <= 0f;

    private static float StartTime(AnimationState state) => state.Speed >= 0f ? 0f : state.Length;

    private AnimationState StateOf(AnimationClip clip)
    {
        foreach (var state in _states.Values)
            if (ReferenceEquals(state.Clip, clip)) return state;
        var added = new AnimationState(clip.Name, clip);
        _states[clip.Name] = added;
        return added;
    }
}
