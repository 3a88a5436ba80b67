using NLayer;

namespace MahjongTamberlo.Content.Tests.Art;

public class SoundTests
{
    private const double Fanfare = 3.0, Effect = 1.0;

    public static TheoryData<string, double> Effects => new()
    {
        { "pickup.mp3", Effect }, { "match.mp3", Effect }, { "congratulation.mp3", Fanfare }, { "getstar.mp3", Effect },
        { "newrecord.mp3", Fanfare }, { "btn_click.mp3", Effect },
        { "se_blockani.wav", Effect }, { "se_blockdown.wav", Effect }, { "se_blockreset.wav", Effect },
        { "se_blockup.wav", Effect }, { "se_blockwrong.wav", Effect }, { "se_btnclick.wav", Effect },
        { "se_clearpopup.wav", Effect }, { "se_dailyreward.wav", Effect }, { "se_gethint.wav", Effect },
        { "se_hintin.wav", Effect }, { "se_packageclear.wav", Effect }, { "se_questcomp.wav", Effect },
        { "se_questreward.wav", Effect }, { "se_usehint.wav", Effect },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_decodes_is_short_starts_at_once_and_has_the_common_loudness(string file, double maxSeconds)
    {
        var (pcm, channels, rate) = Decode(AssetPaths.Of("Sound", file));
        Assert.Equal(44100, rate);
        double seconds = pcm.Length / (double)channels / rate;
        Assert.InRange(seconds, 0.05, maxSeconds);

        float peak = pcm.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 1.0f);
        int first = Array.FindIndex(pcm, s => Math.Abs(s) >= peak * 0.05f) / channels;
        Assert.True(first <= rate / 100, $"{file}: first sound at {first * 1000.0 / rate:F1} ms");

        double db = LoudestWindowDb(pcm, channels, rate);
        Assert.InRange(db, -17.0, -13.0);
    }

    [Fact]
    public void Music_is_long_loops_without_a_gap_or_a_jump()
    {
        var (pcm, channels, rate) = Decode(AssetPaths.Of("Sound", "music.mp3"));
        int frames = pcm.Length / channels;
        Assert.True(frames >= 60 * rate, $"music is {frames / (double)rate:F1} s");
        // A whole number of beats at 90 bpm: the track is one period of the loop.
        Assert.Equal(0, frames % 29400);

        double RmsDb(int from, int count)
        {
            double s = 0;
            for (int i = 0; i < count * channels; i++) { float v = pcm[(from * channels + i + pcm.Length) % pcm.Length]; s += v * v; }
            return 10 * Math.Log10(s / (count * channels) + 1e-12);
        }
        // No silence on either side of the seam (an encoder gap would show here).
        Assert.True(RmsDb(0, rate / 50) > -45, "silent start");
        Assert.True(RmsDb(frames - rate / 50, rate / 50) > -45, "silent end");

        // The step from the last frame to the first is no larger than the steps inside the track near it.
        double seam = 0, inside = 0;
        for (int ch = 0; ch < channels; ch++)
        {
            seam = Math.Max(seam, Math.Abs(pcm[ch] - pcm[(frames - 1) * channels + ch]));
            for (int i = 1; i < rate / 10; i++)
                inside = Math.Max(inside, Math.Abs(pcm[i * channels + ch] - pcm[(i - 1) * channels + ch]));
        }
        Assert.True(seam <= inside * 1.5 + 1e-4, $"seam step {seam:F4} against {inside:F4} inside");
    }

    internal static double LoudestWindowDb(float[] x, int channels, int rate)
    {
        int win = rate / 20 * channels;
        double best = 0, sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * (double)x[i];
            if (i >= win) sum -= x[i - win] * (double)x[i - win];
            best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(best / Math.Min(win, x.Length) + 1e-12);
    }

    internal static (float[] Pcm, int Channels, int Rate) Decode(string path)
    {
        if (path.EndsWith(".mp3", StringComparison.Ordinal))
        {
            using var stream = File.OpenRead(path);
            using var mp = new MpegFile(stream);
            var all = new List<float>();
            var buf = new float[8192];
            int n;
            while ((n = mp.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n));
            return ([.. all], mp.Channels, mp.SampleRate);
        }
        return ReadWav(File.ReadAllBytes(path));
    }

    private static (float[], int, int) ReadWav(byte[] b)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(b, pos + 8));
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                var o = new float[size / 2];
                for (int i = 0; i < o.Length; i++) o[i] = BitConverter.ToInt16(b, pos + 8 + 2 * i) / 32768f;
                return (o, channels, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
