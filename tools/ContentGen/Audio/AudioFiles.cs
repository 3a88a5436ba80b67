using System.Diagnostics;

namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>WAV writing and MP3 encoding through the lame command-line encoder.</summary>
internal static class AudioFiles
{
    /// <summary>16-bit PCM WAV; channels interleaved.</summary>
    public static void WriteWav(string path, float[] samples, int channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(Synth.Rate);
        w.Write(Synth.Rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (float s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
    }

    /// <summary>
    /// Encodes with lame at constant 128 kbit/s, no ID3 tag, no replay-gain scan. lame's Info header records the
    /// encoder delay and padding, and our decoder (NLayer) trims by it; NLayer does not add the decoder's own
    /// 529-sample delay, so the header is rewritten to include it. The decoded stream then starts on the first
    /// sample and has exactly the encoded length, which keeps effects prompt and the music loop seamless.
    /// </summary>
    public static void WriteMp3(string path, float[] samples, int channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = Path.Combine(Path.GetTempPath(), $"contentgen-{Environment.ProcessId}-{Path.GetFileNameWithoutExtension(path)}");
        string wav = tmp + ".wav", mp3 = tmp + ".mp3";
        try
        {
            WriteWav(wav, samples, channels);
            var psi = new ProcessStartInfo("lame") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--quiet", "--cbr", "-b", "128", "-q", "2", "--resample", "44.1", "-m", channels == 1 ? "m" : "j", "--noreplaygain", wav, mp3 })
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start lame"))
            {
                string err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException($"lame failed ({p.ExitCode}): {err}");
            }
            var bytes = File.ReadAllBytes(mp3);
            PatchDelay(bytes, 529);
            File.WriteAllBytes(path, bytes);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("lame is not installed (apt-get install -y lame): " + e.Message);
        }
        finally
        {
            File.Delete(wav);
            File.Delete(mp3);
        }
    }

    /// <summary>Moves extra samples from the padding field to the delay field of the LAME header and fixes its CRC.</summary>
    public static void PatchDelay(byte[] b, int extra)
    {
        int lame = IndexOf(b, "LAME"u8, 0, Math.Min(b.Length, 400));
        int info = IndexOf(b, "Info"u8, 0, Math.Min(b.Length, 200));
        if (lame < 0 || info < 0) throw new InvalidOperationException("lame wrote no Info header");
        int dp = lame + 21;
        int delay = (b[dp] << 4) | (b[dp + 1] >> 4);
        int pad = ((b[dp + 1] & 0xF) << 8) | b[dp + 2];
        if (pad < extra) throw new InvalidOperationException($"padding {pad} too small to move {extra} samples");
        delay += extra;
        pad -= extra;
        b[dp] = (byte)(delay >> 4);
        b[dp + 1] = (byte)(((delay & 0xF) << 4) | (pad >> 8));
        b[dp + 2] = (byte)(pad & 0xFF);
        // The header's own CRC-16 covers the first 190 bytes of its frame.
        int crcAt = lame + 34;
        ushort crc = 0;
        for (int i = 0; i < crcAt; i++)
        {
            crc ^= b[i];
            for (int k = 0; k < 8; k++) crc = (ushort)((crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1);
        }
        b[crcAt] = (byte)(crc >> 8);
        b[crcAt + 1] = (byte)crc;
    }

    private static int IndexOf(byte[] h, ReadOnlySpan<byte> needle, int from, int to)
    {
        for (int i = from; i <= to - needle.Length; i++)
            if (h.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
