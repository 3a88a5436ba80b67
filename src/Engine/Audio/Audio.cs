namespace GameEngine;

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

    /// <summary>The draws of <see cref="EffectVariation"/>; tests set a seeded one.</summary>
    public static Random VariationRandom { get; set; } = new();

    /// <summary>Plays an effect with a fresh random pitch and level within <paramref name="variation"/> (none for the default).</summary>
    public static void PlayEffect(AudioClip clip, float volume, EffectVariation variation)
    {
        if (variation == default)
        {
            PlayEffect(clip, volume);
            return;
        }
        var (pitch, gain) = variation.Draw(VariationRandom);
        _backend.PlayEffect(clip, Math.Clamp(volume * gain * EffectsVolume, 0f, 1f), pitch);
    }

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

/// <summary>
/// How much an effect heard very often may differ from one play to the next, so a repeated sound does not turn
/// mechanical: the pitch moves up or down by up to <see cref="PitchCents"/>, the level drops by up to
/// <see cref="LevelDb"/> (never rises, so the mix keeps its headroom).
/// </summary>
public readonly record struct EffectVariation(float PitchCents, float LevelDb)
{
    public (float Pitch, float Gain) Draw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var cents = (random.NextDouble() * 2 - 1) * Math.Abs(PitchCents);
        var db = -random.NextDouble() * Math.Abs(LevelDb);
        return ((float)Math.Pow(2, cents / 1200), (float)Math.Pow(10, db / 20));
    }
}
