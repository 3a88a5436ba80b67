namespace GameEngine;

/// <summary>
/// Plays sounds. Effects play once and overlap; there is one music track at a time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A clip by resource path ("Sound/pickup.mp3" or "Sound/pickup"); null with one log line.</summary>
    AudioClip? Load(string resourcePath);

    /// <summary>A music track by resource path, decoded as it plays where the backend can; by default as an effect.</summary>
    AudioClip? LoadMusic(string resourcePath) => Load(resourcePath);

    /// <summary>Plays once; <paramref name="pitch"/> is a playback-rate factor (1 as recorded, 2 an octave up).</summary>
    void PlayEffect(AudioClip clip, float volume, float pitch = 1f);

    /// <summary>Replaces the current music track and starts it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "No Visual Basic caller; loop says what it does.")]
    void PlayMusic(AudioClip clip, bool loop);

    void PauseMusic();

    void ResumeMusic();

    void StopMusic();

    /// <summary>0 to 1.</summary>
    float MusicVolume { get; set; }

    /// <summary>True while music plays (not paused, not stopped, not run out).</summary>
    bool IsMusicPlaying { get; }
}
