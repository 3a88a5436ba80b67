namespace GameEngine;

/// <summary>
/// A decoded sound: interleaved float samples in [-1, 1]. A streamed clip (long music) holds no samples;
/// <see cref="OpenReader"/> decodes it from its file as it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<PcmReader?>? _streamFactory;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name ?? string.Empty;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        LengthSeconds = (float)(samples.Length / (double)channels / sampleRate);
    }

    internal AudioClip(string name, int channels, int sampleRate, float lengthSeconds, string filePath, Func<PcmReader?> streamFactory)
    {
        Name = name;
        Samples = [];
        Channels = channels;
        SampleRate = sampleRate;
        LengthSeconds = lengthSeconds;
        FilePath = filePath;
        _streamFactory = streamFactory;
    }

    /// <summary>The resource path it was loaded by ("Sound/pickup"), or a name given by the caller.</summary>
    public string Name { get; }

    /// <summary>Interleaved samples; empty for a streamed clip.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public float LengthSeconds { get; }

    /// <summary>Sample frames (one sample per channel).</summary>
    public long Frames => IsStreamed ? (long)(LengthSeconds * SampleRate) : Samples.Length / Channels;

    public bool IsStreamed => _streamFactory is not null;

    /// <summary>The file the clip came from, if any.</summary>
    public string? FilePath { get; init; }

    /// <summary>A reader over the samples from the start; null if a streamed file can no longer be read.</summary>
    public PcmReader? OpenReader() => _streamFactory is not null ? _streamFactory() : new MemoryPcmReader(this);

    /// <summary>Whatever the audio backend keeps for this clip; the engine never looks at it.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {LengthSeconds:0.###} s)";
}

/// <summary>Interleaved float samples read in pieces, for feeding a device buffer.</summary>
public abstract class PcmReader : IDisposable
{
    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    /// <summary>Fills <paramref name="buffer"/> with up to its length in samples; 0 at the end.</summary>
    public abstract int Read(Span<float> buffer);

    /// <summary>Back to the first sample (for looping music).</summary>
    public abstract void Rewind();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}

internal sealed class MemoryPcmReader(AudioClip clip) : PcmReader
{
    private int _position;

    public override int Channels => clip.Channels;

    public override int SampleRate => clip.SampleRate;

    public override int Read(Span<float> buffer)
    {
        var n = Math.Min(buffer.Length, clip.Samples.Length - _position);
        if (n <= 0)
            return 0;
        clip.Samples.AsSpan(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    public override void Rewind() => _position = 0;
}
