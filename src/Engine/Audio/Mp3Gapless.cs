namespace GameEngine;

/// <summary>
/// The gapless header of an MP3 file: the Xing/Info frame with its LAME extension, which records how many samples
/// the encoder put before the sound (delay) and after it (padding). A standard gapless decoder skips delay + 529
/// samples at the start (529 is the MP3 synthesis filter's own delay) and stops padding − 529 before the end.
/// NLayer trims by the two fields as written and leaves the 529 out, so the sound would start 12 ms late and
/// lose its last 12 ms; <see cref="CorrectForDecoder"/> moves the 529 samples from padding to delay in a copy
/// given to NLayer only, and the files themselves stay standard.
/// </summary>
public static class Mp3Gapless
{
    /// <summary>The MPEG layer III decoder delay in samples.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Where the delay and padding fields sit, and what they say; null for a file without the header.</summary>
    public readonly record struct Header(int FrameStart, int FieldOffset, int Delay, int Padding);

    public static Header? Find(ReadOnlySpan<byte> data)
    {
        var frame = FirstFrame(data);
        if (frame < 0 || frame + 4 > data.Length)
            return null;
        var h = data.Slice(frame, 4);
        var mpeg1 = (h[1] & 0x08) != 0;
        var mono = (h[3] >> 6) == 3;
        var crc = (h[1] & 0x01) == 0;
        var sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var tag = frame + 4 + (crc ? 2 : 0) + sideInfo;
        if (tag + 8 > data.Length)
            return null;
        var id = data.Slice(tag, 4);
        if (!id.SequenceEqual("Xing"u8) && !id.SequenceEqual("Info"u8))
            return null;
        int flags = data[tag + 7];
        var ext = tag + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        // The extension: a 9-byte encoder name, then revision, low-pass, replay gain (8), flags, bit rate, and the
        // 24 bits of delay (12) and padding (12).
        var field = ext + 21;
        if (field + 3 > data.Length || data[ext] == 0)
            return null;
        var delay = (data[field] << 4) | (data[field + 1] >> 4);
        var padding = ((data[field + 1] & 0x0F) << 8) | data[field + 2];
        return new Header(frame, field, delay, padding);
    }

    /// <summary>
    /// A copy of the file whose header makes NLayer start on the first sample and end on the last; the same bytes
    /// when there is no header, or when its padding is too short to hold the decoder's delay.
    /// </summary>
    public static byte[] CorrectForDecoder(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Find(data) is not { } header || header.Padding < DecoderDelay || header.Delay + DecoderDelay > 0xFFF)
            return data;
        var copy = (byte[])data.Clone();
        Write(copy, header.FieldOffset, header.Delay + DecoderDelay, header.Padding - DecoderDelay);
        // The extension ends with a CRC-16 of the frame up to it; keep it right for any reader that checks.
        var crcAt = header.FieldOffset + 13;
        if (crcAt + 2 <= copy.Length)
        {
            var crc = Crc16(copy.AsSpan(header.FrameStart, crcAt - header.FrameStart));
            copy[crcAt] = (byte)(crc >> 8);
            copy[crcAt + 1] = (byte)crc;
        }
        return copy;
    }

    public static void Write(byte[] data, int fieldOffset, int delay, int padding)
    {
        data[fieldOffset] = (byte)(delay >> 4);
        data[fieldOffset + 1] = (byte)(((delay & 0xF) << 4) | (padding >> 8));
        data[fieldOffset + 2] = (byte)(padding & 0xFF);
    }

    /// <summary>CRC-16 (polynomial 0x8005, reflected, as the LAME extension uses).</summary>
    public static ushort Crc16(ReadOnlySpan<byte> bytes)
    {
        ushort crc = 0;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (ushort)((crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1);
        }
        return crc;
    }

    private static int FirstFrame(ReadOnlySpan<byte> d)
    {
        var pos = 0;
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F)) + ((d[5] & 0x10) != 0 ? 10 : 0);
        var limit = Math.Min(d.Length - 1, pos + 4096);
        for (var i = pos; i < limit; i++)
        {
            if (d[i] == 0xFF && (d[i + 1] & 0xE0) == 0xE0)
                return i;
        }
        return -1;
    }
}
