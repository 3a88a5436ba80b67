namespace GameEngine;

public enum AudioEventKind
{
    Effect,
    MusicPlay,
    MusicPause,
    MusicResume,
    MusicStop,
}

/// <summary>One request made of the silent backend: what, which clip, how loud, and when (and an effect's pitch).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, float Volume, double Time, float Pitch = 1f);

/// <summary>
/// Plays nothing and records the requests (the latest <see cref="HistoryLimit"/>); for tests and for machines
/// without a sound device. Times come from
/// the given clock (the frame clock's seconds) or, without one, from a counter that rises by one per request.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// Requests kept at most. On a machine without sound this backend serves the whole session, so the history
    /// must not grow for ever; once full, the older half is dropped.
    /// </summary>
    public const int HistoryLimit = 4096;

    private readonly List<AudioEvent> _events = [];
    private readonly Func<double>? _clock;
    private readonly AudioClipCache _cache;
    private AudioClip? _music;
    private bool _paused;
    private bool _loop;
    private double _musicStarted;
    private double _pausedAt;
    private long _counter;
    private float _musicVolume = 1f;

    public SilentAudioBackend(Func<double>? clock = null, AudioClipCache? cache = null)
    {
        _clock = clock;
        _cache = cache ?? new AudioClipCache();
    }

    public IReadOnlyList<AudioEvent> Events
    {
        get
        {
            lock (_events)
                return _events.ToArray();
        }
    }

    /// <summary>Names of the effects played, in order.</summary>
    public IReadOnlyList<string> EffectsPlayed => Events.Where(e => e.Kind == AudioEventKind.Effect).Select(e => e.Clip).ToArray();

    public AudioClip? CurrentMusic => _music;

    public bool IsMusicPaused => _music is not null && _paused;

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Music counts as playing until a non-looping track has run its length on the clock.</summary>
    public bool IsMusicPlaying
    {
        get
        {
            if (_music is null || _paused)
                return false;
            if (_loop || _clock is null)
                return true;
            return _clock() - _musicStarted < _music.LengthSeconds;
        }
    }

    public AudioClip? Load(string resourcePath) => _cache.Get(resourcePath);

    public AudioClip? LoadMusic(string resourcePath) => _cache.GetStreamed(resourcePath);

    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(AudioEventKind.Effect, clip.Name, Math.Clamp(volume, 0f, 1f), pitch);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _music = clip;
        _loop = loop;
        _paused = false;
        _musicStarted = Record(AudioEventKind.MusicPlay, clip.Name, _musicVolume);
    }

    public void PauseMusic()
    {
        if (_music is null || _paused)
            return;
        _paused = true;
        _pausedAt = Record(AudioEventKind.MusicPause, _music.Name, _musicVolume);
    }

    public void ResumeMusic()
    {
        if (_music is null || !_paused)
            return;
        _paused = false;
        var now = Record(AudioEventKind.MusicResume, _music.Name, _musicVolume);
        _musicStarted += now - _pausedAt;
    }

    public void StopMusic()
    {
        if (_music is null)
            return;
        Record(AudioEventKind.MusicStop, _music.Name, _musicVolume);
        _music = null;
        _paused = false;
    }

    public void Clear()
    {
        lock (_events)
            _events.Clear();
    }

    private double Record(AudioEventKind kind, string clip, float volume, float pitch = 1f)
    {
        var time = _clock?.Invoke() ?? Interlocked.Increment(ref _counter);
        lock (_events)
        {
            if (_events.Count >= HistoryLimit)
                _events.RemoveRange(0, HistoryLimit / 2);
            _events.Add(new AudioEvent(kind, clip, volume, time, pitch));
        }
        return time;
    }
}
