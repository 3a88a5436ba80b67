namespace GameEngine;

/// <summary>
/// The game's mix: every playing effect and the music summed into interleaved stereo at one rate, each voice
/// resampled to it (with its playback pitch), then through a soft limiter, so overlapping sounds never reach
/// full scale: below <see cref="Knee"/> the mix passes unchanged, above it the level bends smoothly towards
/// <see cref="Ceiling"/> and never gets there. The limiter's gain follows the loudest recent frame (instant
/// attack, <see cref="ReleaseSeconds"/> release), so a loud moment turns the mix down briefly as a whole instead
/// of squaring off waves. Safe to call from the audio thread while the game adds sounds.
/// </summary>
public sealed class AudioMixer
{
    public const float Knee = 0.71f;        // -3 dBFS: untouched below
    public const float Ceiling = 0.944f;    // -0.5 dBFS: approached, never reached
    public const double ReleaseSeconds = 0.08;
    public const int MaxEffects = 24;

    private readonly object _gate = new();
    private readonly List<Voice> _effects = [];
    private readonly double _release;
    private MusicVoice? _music;
    private float _musicVolume = 1f;
    private double _envelope;

    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _release = Math.Exp(-1.0 / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    public int PlayingEffects
    {
        get { lock (_gate) return _effects.Count; }
    }

    /// <summary>Starts an effect; a streamed clip is read whole first. Past <see cref="MaxEffects"/> the oldest stops.</summary>
    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (volume <= 0f || !(pitch > 0f))
            return;
        var samples = clip.IsStreamed ? ReadAll(clip) : clip.Samples;
        if (samples.Length < clip.Channels)
            return;
        var voice = new Voice(samples, clip.Channels, clip.SampleRate * (double)pitch / SampleRate, Math.Clamp(volume, 0f, 1f));
        lock (_gate)
        {
            if (_effects.Count >= MaxEffects)
                _effects.RemoveAt(0);
            _effects.Add(voice);
        }
    }

    private static float[] ReadAll(AudioClip clip)
    {
        using var reader = clip.OpenReader();
        if (reader is null)
            return [];
        var all = new List<float>();
        var buffer = new float[8192];
        int n;
        while ((n = reader.Read(buffer)) > 0)
            all.AddRange(buffer.AsSpan(0, n));
        return [.. all];
    }

    /// <summary>Replaces the music with this reader (owned by the mixer from now on); null stops the music.</summary>
    public void SetMusic(PcmReader? reader, bool loop)
    {
        MusicVoice? old;
        lock (_gate)
        {
            old = _music;
            _music = reader is null ? null : new MusicVoice(reader, loop, reader.SampleRate / (double)SampleRate);
        }
        old?.Reader.Dispose();
    }

    public bool MusicPaused
    {
        get { lock (_gate) return _music?.Paused ?? false; }
        set { lock (_gate) if (_music is not null) _music.Paused = value; }
    }

    public bool HasMusic
    {
        get { lock (_gate) return _music is not null; }
    }

    /// <summary>A track that does not loop has played to its end.</summary>
    public bool MusicEnded
    {
        get { lock (_gate) return _music?.Ended ?? false; }
    }

    /// <summary>Nothing to hear: no effect playing and no music, or music paused or run out.</summary>
    public bool IsSilent
    {
        get { lock (_gate) return _effects.Count == 0 && (_music is null || _music.Paused || _music.Ended); }
    }

    public float MusicVolume
    {
        get { lock (_gate) return _musicVolume; }
        set { lock (_gate) _musicVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next frames of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        lock (_gate)
        {
            _music?.MixInto(output, frames, _musicVolume);
            for (var i = _effects.Count - 1; i >= 0; i--)
            {
                if (!_effects[i].MixInto(output, frames))
                    _effects.RemoveAt(i);
            }
            Limit(output, frames);
        }
    }

    private void Limit(Span<float> output, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            double l = output[2 * i], r = output[2 * i + 1];
            var peak = Math.Max(Math.Abs(l), Math.Abs(r));
            _envelope = peak > _envelope ? peak : peak + (_envelope - peak) * _release;
            if (_envelope <= Knee)
                continue;
            var gain = Curve(_envelope) / _envelope;
            output[2 * i] = (float)(l * gain);
            output[2 * i + 1] = (float)(r * gain);
        }
    }

    /// <summary>The limiter's output level for an input level: unity to the knee, then a tanh bend to the ceiling.</summary>
    public static double Curve(double level)
    {
        if (level <= Knee)
            return level;
        const double room = Ceiling - Knee;
        return Knee + room * Math.Tanh((level - Knee) / room);
    }

    /// <summary>An effect held in memory, read at a fractional step with linear interpolation.</summary>
    private sealed class Voice(float[] samples, int channels, double step, float volume)
    {
        private readonly long _frames = samples.Length / channels;
        private double _position;

        /// <summary>Adds the next frames; false once the effect has ended.</summary>
        public bool MixInto(Span<float> output, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var index = (long)_position;
                if (index >= _frames)
                    return false;
                var frac = (float)(_position - index);
                var next = Math.Min(index + 1, _frames - 1);
                var l = Lerp(samples, channels, index, next, 0, frac);
                var r = channels > 1 ? Lerp(samples, channels, index, next, 1, frac) : l;
                output[2 * i] += l * volume;
                output[2 * i + 1] += r * volume;
                _position += step;
            }
            return (long)_position < _frames;
        }

        private static float Lerp(float[] s, int channels, long a, long b, int ch, float frac)
        {
            var x = s[a * channels + ch];
            return x + (s[b * channels + ch] - x) * frac;
        }
    }

    /// <summary>The music, read from its decoder a block at a time; a loop joins its end to its start.</summary>
    private sealed class MusicVoice(PcmReader reader, bool loop, double step)
    {
        private readonly int _channels = reader.Channels;
        private readonly float[] _block = new float[4096 * Math.Max(1, reader.Channels)];
        private int _blockFrames;
        private double _position; // frames into the block, fractional

        public PcmReader Reader { get; } = reader;

        public bool Paused { get; set; }

        public bool Ended { get; private set; }

        public void MixInto(Span<float> output, int frames, float volume)
        {
            if (Paused || Ended)
                return;
            for (var i = 0; i < frames; i++)
            {
                var index = (int)_position;
                // Interpolation needs the frame after this one; refill keeps the current frame as the block's first.
                while (index + 1 >= _blockFrames && !Ended)
                {
                    Refill(index);
                    index = (int)_position;
                }
                if (Ended && index >= _blockFrames)
                    return;
                var frac = (float)(_position - index);
                float l, r;
                if (index + 1 < _blockFrames)
                {
                    l = At(index, 0) + (At(index + 1, 0) - At(index, 0)) * frac;
                    r = _channels > 1 ? At(index, 1) + (At(index + 1, 1) - At(index, 1)) * frac : l;
                }
                else
                {
                    l = At(index, 0);
                    r = _channels > 1 ? At(index, 1) : l;
                }
                output[2 * i] += l * volume;
                output[2 * i + 1] += r * volume;
                _position += step;
            }
        }

        private float At(int frame, int ch) => _block[frame * _channels + ch];

        private void Refill(int index)
        {
            // Keep the frames from the current one on, then read after them.
            var keep = Math.Max(0, _blockFrames - index);
            if (keep > 0)
                _block.AsSpan(index * _channels, keep * _channels).CopyTo(_block);
            _position -= index;
            _blockFrames = keep;
            var space = _block.AsSpan(keep * _channels);
            var n = Reader.Read(space);
            if (n <= 0 && loop)
            {
                Reader.Rewind();
                n = Reader.Read(space);
            }
            if (n <= 0)
            {
                Ended = true;
                return;
            }
            _blockFrames += n / _channels;
        }
    }
}
