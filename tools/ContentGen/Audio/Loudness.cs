namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>
/// BS.1770 loudness at 44.1 kHz for levelling the sounds: K-weighted mean square, the loudest 400 ms window
/// (momentary) and the gated integrated loudness. A mono file is measured as its one channel.
/// </summary>
internal static class Loudness
{
    /// <summary>Loudest momentary loudness (LUFS) of interleaved samples; a sound under 400 ms counts as padded with silence.</summary>
    public static double MaxMomentary(float[] x, int channels = 1)
    {
        var (prefix, frames) = Energy(x, channels);
        int win = (int)(0.4 * Synth.Rate), step = Synth.Rate / 10;
        double best = 0;
        for (int s = 0; s == 0 || s + win <= frames; s += step)
            best = Math.Max(best, (prefix[Math.Min(frames, s + win)] - prefix[s]) / win);
        return Lufs(best);
    }

    /// <summary>Integrated loudness (LUFS): 400 ms blocks every 100 ms, gated at -70 LUFS and 10 LU under their mean.</summary>
    public static double Integrated(float[] x, int channels = 1, int channel = -1)
    {
        var (prefix, frames) = Energy(x, channels, channel);
        int win = (int)(0.4 * Synth.Rate), step = Synth.Rate / 10;
        var blocks = new List<double>();
        for (int s = 0; s + win <= frames; s += step) blocks.Add((prefix[s + win] - prefix[s]) / win);
        blocks.RemoveAll(z => Lufs(z) <= -70);
        if (blocks.Count == 0) return -70;
        double gate = Lufs(blocks.Average()) - 10;
        return Lufs(blocks.Where(z => Lufs(z) > gate).Average());
    }

    /// <summary>Short-term loudness (3 s windows) every <paramref name="stepSeconds"/>, for drawing a track's course.</summary>
    public static double[] ShortTermCourse(float[] x, int channels, double stepSeconds)
    {
        var (prefix, frames) = Energy(x, channels);
        int win = 3 * Synth.Rate, step = (int)(stepSeconds * Synth.Rate);
        var o = new List<double>();
        for (int s = 0; s + win <= frames; s += step) o.Add(Lufs((prefix[s + win] - prefix[s]) / win));
        return [.. o];
    }

    /// <summary>Power in third-octave bands from 50 Hz up (centres 50 * 2^(k/3)), averaged over Hann windows of 4,096 samples.</summary>
    public static double[] ThirdOctaves(float[] x, int channels, int bands)
    {
        const int size = 4096;
        var power = new double[bands];
        var re = new double[size];
        var im = new double[size];
        int frames = x.Length / channels;
        for (int start = 0; start == 0 || start + size <= frames; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                int j = start + i;
                double v = 0;
                if (j < frames) for (int c = 0; c < channels; c++) v += x[j * channels + c];
                re[i] = v / channels * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < size / 2; k++)
            {
                double f = k * (double)Synth.Rate / size;
                int band = (int)Math.Round(3 * Math.Log2(f / 50));
                if (band >= 0 && band < bands) power[band] += re[k] * re[k] + im[k] * im[k];
            }
        }
        return power;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }

    private static double Lufs(double z) => -0.691 + 10 * Math.Log10(Math.Max(z, 1e-20));

    /// <summary>Running sum of the K-weighted squares over the chosen channel, or all of them.</summary>
    private static (double[] Prefix, int Frames) Energy(float[] x, int channels, int only = -1)
    {
        int frames = x.Length / channels;
        var prefix = new double[frames + 1];
        var sum = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            if (only >= 0 && c != only) continue;
            var shelf = Shelf();
            var highPass = HighPass();
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Step(shelf.Step(x[i * channels + c]));
                sum[i] += y * y;
            }
        }
        for (int i = 0; i < frames; i++) prefix[i + 1] = prefix[i] + sum[i];
        return (prefix, frames);
    }

    // The standard's two stages, derived for 44.1 kHz from their analogue prototypes.
    private static Biquad Shelf()
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / Synth.Rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416), a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass()
    {
        double k = Math.Tan(Math.PI * 38.13547087602444 / Synth.Rate), q = 0.5003270373238773, a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Step(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
