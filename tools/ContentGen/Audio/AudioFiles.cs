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
    /// Encodes with lame at constant 128 kbit/s, no ID3 tag, no replay-gain scan, and keeps lame's gapless header
    /// (the Info frame with the encoder delay and padding) exactly as written, so every gapless decoder plays the
    /// encoded samples and nothing else. The engine's decoder makes its own correction (GameEngine.Mp3Gapless).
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
            if (GameEngine.Mp3Gapless.Find(bytes) is not { } header || header.Delay + header.Padding == 0)
                throw new InvalidOperationException("lame wrote no gapless header for " + path);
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
}
