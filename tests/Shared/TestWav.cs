namespace MahjongTamberlo.Tests;

/// <summary>The WAV files tests make: a RIFF/WAVE file of any PCM or float layout, or a silent one on disk.</summary>
internal static class TestWav
{
    /// <summary>
    /// A RIFF/WAVE file of <paramref name="data"/> (format 1 PCM, 3 float); an extra chunk before "data", as some
    /// editors write; the extensible header when asked.
    /// </summary>
    public static byte[] Bytes(int format, int channels, int rate, int bits, byte[] data, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        w.Write(4 + (8 + fmtSize) + (8 + 4) + (8 + data.Length));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write((ushort)format);
            w.Write(new byte[14]);
        }
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Writes a silent 16-bit mono 8 kHz WAV of the given length, making its folder.</summary>
    public static void WriteSilent(string file, double seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        const int rate = 8000;
        int frames = (int)(rate * seconds);
        File.WriteAllBytes(file, Bytes(1, 1, rate, 16, new byte[frames * 2]));
    }
}
