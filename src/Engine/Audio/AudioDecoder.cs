using System.Buffers.Binary;
using NLayer;

namespace GameEngine;

/// <summary>
/// Decodes sounds to float PCM: MP3 (through NLayer) and WAV (PCM 8/16/24/32-bit integer, 32/64-bit float).
/// A file that does not decode gives null and one log line. MP3 files with a gapless header decode to exactly
/// the encoded samples, from the first one (see <see cref="Mp3Gapless"/>).
/// </summary>
public static class AudioDecoder
{
    /// <summary>Decodes a whole file; the format comes from the content, not the name.</summary>
    public static AudioClip? DecodeFile(string filePath, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(filePath);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Audio: cannot read " + name + ": " + e.Message);
            return null;
        }
        var clip = Decode(data, name);
        return clip is null ? null : new AudioClip(clip.Name, clip.Samples, clip.Channels, clip.SampleRate) { FilePath = filePath };
    }

    /// <summary>Decodes a sound held in memory; null with one log line when it is neither WAV nor MP3.</summary>
    public static AudioClip? Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            if (IsWav(data))
                return DecodeWav(data, name, out var error) ?? Fail(name, error);
            if (!LooksLikeMp3(data))
                return Fail(name, "not a WAV or MP3 file");
            return DecodeMp3(new MemoryStream(Mp3Gapless.CorrectForDecoder(data), writable: false), name) ?? Fail(name, "no MP3 audio frames");
        }
        catch (Exception e)
        {
            // NLayer reports damaged streams with assorted exceptions; none may reach the game.
            return Fail(name, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// A clip that decodes from its file as it plays (MP3 music); WAV files are decoded whole. Reads the file once
    /// now to check it. Null with one log line when it does not decode.
    /// </summary>
    public static AudioClip? OpenStreamed(string filePath, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(filePath);
        try
        {
            var head = new byte[12];
            int got;
            using (var fs = File.OpenRead(filePath))
                got = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (IsWav(head.AsSpan(0, got)))
                return DecodeFile(filePath, name);
            var bytes = Mp3Gapless.CorrectForDecoder(File.ReadAllBytes(filePath));
            using var probe = new MpegFile(new MemoryStream(bytes, writable: false));
            var buffer = new float[4096];
            if (probe.Channels <= 0 || probe.SampleRate <= 0 || probe.ReadSamples(buffer, 0, buffer.Length) <= 0)
                return Fail(name, "no MP3 audio frames");
            var length = (float)probe.Duration.TotalSeconds;
            var channels = probe.Channels;
            var rate = probe.SampleRate;
            return new AudioClip(name, channels, rate, length, filePath, () => OpenMp3Reader(bytes)) { FilePath = filePath };
        }
        catch (Exception e)
        {
            return Fail(name, e.GetType().Name + ": " + e.Message);
        }
    }

    // The corrected bytes are kept in memory (a few MB for a long track): every reader decodes from them.
    private static Mp3PcmReader OpenMp3Reader(byte[] bytes) => new(new MpegFile(new MemoryStream(bytes, writable: false)));

    private static AudioClip? Fail(string name, string reason)
    {
        Log.Error("Audio: cannot decode " + name + ": " + reason);
        return null;
    }

    private static bool IsWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8);

    private static bool LooksLikeMp3(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 3 && d[..3].SequenceEqual("ID3"u8))
            return true;
        // An MPEG audio frame sync somewhere near the start.
        var limit = Math.Min(d.Length - 1, 4096);
        for (var i = 0; i < limit; i++)
        {
            if (d[i] == 0xFF && (d[i + 1] & 0xE0) == 0xE0)
                return true;
        }
        return false;
    }

    private static AudioClip? DecodeMp3(Stream stream, string name)
    {
        using var mpeg = new MpegFile(stream);
        if (mpeg.Channels <= 0 || mpeg.SampleRate <= 0)
            return null;
        var samples = new List<float>(mpeg.SampleRate * mpeg.Channels);
        var buffer = new float[8192];
        int n;
        while ((n = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            samples.AddRange(buffer.AsSpan(0, n));
        if (samples.Count == 0)
            return null;
        var channels = mpeg.Channels;
        var count = samples.Count - (samples.Count % channels);
        return new AudioClip(name, samples.GetRange(0, count).ToArray(), channels, mpeg.SampleRate);
    }

    private static AudioClip? DecodeWav(byte[] data, string name, out string error)
    {
        error = string.Empty;
        var d = data.AsSpan();
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var fmtSeen = false;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length)
                {
                    error = "short format chunk";
                    return null;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in the first two bytes of its sub-format GUID.
                if (format == 0xFFFE && size >= 40 && body + 26 <= d.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                fmtSeen = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmtSeen)
                {
                    error = "data before format";
                    return null;
                }
                // A streaming writer may leave the size unset (0 or all ones): take what is there.
                var available = d.Length - body;
                var length = size == 0 || size > available ? available : (int)size;
                return WavSamples(d.Slice(body, length), format, channels, rate, bits, blockAlign, name, out error);
            }
            pos = body + (int)Math.Min(size, int.MaxValue - body) + (int)(size & 1);
            if (pos < 0)
                break;
        }
        error = fmtSeen ? "no data chunk" : "no format chunk";
        return null;
    }

    private static AudioClip? WavSamples(ReadOnlySpan<byte> d, int format, int channels, int rate, int bits, int blockAlign, string name, out string error)
    {
        error = string.Empty;
        if (channels <= 0 || channels > 8 || rate <= 0 || rate > 384_000)
        {
            error = $"bad format ({channels} channels, {rate} Hz)";
            return null;
        }
        var bytesPer = bits / 8;
        var valid = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits is 32 or 64);
        if (!valid || bits % 8 != 0)
        {
            error = $"unsupported encoding (format {format}, {bits} bits)";
            return null;
        }
        if (blockAlign != bytesPer * channels)
            blockAlign = bytesPer * channels;
        var frames = d.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = d.Slice(i * bytesPer, bytesPer);
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}

internal sealed class Mp3PcmReader(MpegFile mpeg) : PcmReader
{
    public override int Channels => mpeg.Channels;

    public override int SampleRate => mpeg.SampleRate;

    public override int Read(Span<float> buffer)
    {
        try
        {
            return mpeg.ReadSamples(buffer);
        }
        catch (Exception e)
        {
            Log.Error("Audio: stream stopped: " + e.Message);
            return 0;
        }
    }

    public override void Rewind()
    {
        try
        {
            mpeg.Position = 0;
        }
        catch (Exception e)
        {
            Log.Error("Audio: cannot rewind stream: " + e.Message);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            mpeg.Dispose();
        base.Dispose(disposing);
    }
}
