using System.Diagnostics;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// One effect player over the platform's audio: it knows what it plays and until when, so a pool can
/// tell an idle player from a busy one. The backend mixes; several players may sound at once.
/// </summary>
public sealed class AudioPlayer
{
    readonly Func<double> _clock;
    double _endsAt = double.NegativeInfinity;

    public AudioPlayer(Func<double> clock) => _clock = clock;

    public AudioClip? clip { get; private set; }

    public bool enabled { get; set; } = true;

    public bool isPlaying => clip is not null && _clock() < _endsAt;

    public void PlayOneShot(AudioClip audioClip, float volume) => PlayOneShot(audioClip, volume, default);

    public void PlayOneShot(AudioClip audioClip, float volume, EffectVariation variation)
    {
        clip = audioClip;
        // A lowered pitch plays longer; reckoning with the lowest keeps a busy player from being taken.
        _endsAt = _clock() + audioClip.LengthSeconds * Math.Pow(2, Math.Abs(variation.PitchCents) / 1200);
        GameEngine.Audio.PlayEffect(audioClip, volume, variation);
    }
}

/// <summary>The clock the sound layer measures playing time with; tests set a manual one.</summary>
public static class AudioClock
{
    static readonly Stopwatch Watch = Stopwatch.StartNew();

    public static Func<double> Now { get; set; } = () => Watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The low-latency path: each file is loaded once into a source that replays it at once on every request.
/// </summary>
public sealed class LowLatencyAudioManager
{
    public LowLatencySource CreateSource(string path) => new(path);
}

public sealed class LowLatencySource
{
    AudioClip? _clip;
    bool _loaded;

    internal LowLatencySource(string path) => Path = path;

    public string Path { get; }

    /// <summary>
    /// Read on first use (a hit in the backend's cache once the preload has decoded it); null when the file is
    /// missing or does not decode, and playing it then does nothing.
    /// </summary>
    public AudioClip? Clip
    {
        get
        {
            if (!_loaded)
            {
                _clip = GameEngine.Audio.Load(Path);
                _loaded = true;
            }
            return _clip;
        }
    }

    public void Play()
    {
        if (Clip is { } clip)
            GameEngine.Audio.PlayEffect(clip, 1f, SoundVariations.For(Path));
    }
}

/// <summary>
/// Effects that vary a little each time they play. The tile tap is heard hundreds of times a session; a third of
/// a semitone either way keeps it in the music's key, and up to 2 dB quieter keeps the mix's headroom.
/// </summary>
public static class SoundVariations
{
    public static readonly EffectVariation Tap = new(PitchCents: 35f, LevelDb: 2f);

    /// <summary>The variation of a sound by path or name, with or without folder and extension ("Sound/pickup.mp3", "pickup").</summary>
    public static EffectVariation For(string path) =>
        System.IO.Path.GetFileNameWithoutExtension(path) == "pickup" ? Tap : default;
}
