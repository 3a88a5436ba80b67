namespace MahjongTamberlo.Engine;

/// <summary>
/// The game's sound calls, by resource path, over the current <see cref="Backend"/> (silent until the desktop
/// sets a real one). A sound that is missing or does not decode logs once and is skipped.
/// </summary>
public static class Audio
{
    private static IAudioBackend _backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Scales every effect, 0 to 1.</summary>
    public static float EffectsVolume { get; set; } = 1f;

    public static float MusicVolume
    {
        get => _backend.MusicVolume;
        set => _backend.MusicVolume = Math.Clamp(value, 0f, 1f);
    }

    public static bool IsMusicPlaying => _backend.IsMusicPlaying;

    public static AudioClip? Load(string resourcePath) => _backend.Load(resourcePath);

    public static bool PlayEffect(string resourcePath, float volume = 1f)
    {
        var clip = _backend.Load(resourcePath);
        if (clip is null)
            return false;
        _backend.PlayEffect(clip, Math.Clamp(volume * EffectsVolume, 0f, 1f));
        return true;
    }

    public static void PlayEffect(AudioClip clip, float volume = 1f) =>
        _backend.PlayEffect(clip, Math.Clamp(volume * EffectsVolume, 0f, 1f));

    public static AudioClip? LoadMusic(string resourcePath) => _backend.LoadMusic(resourcePath);

    public static bool PlayMusic(string resourcePath, bool loop = true)
    {
        var clip = _backend.LoadMusic(resourcePath);
        if (clip is null)
            return false;
        _backend.PlayMusic(clip, loop);
        return true;
    }

    public static void PlayMusic(AudioClip clip, bool loop = true) => _backend.PlayMusic(clip, loop);

    public static void PauseMusic() => _backend.PauseMusic();

    public static void ResumeMusic() => _backend.ResumeMusic();

    public static void StopMusic() => _backend.StopMusic();
}
