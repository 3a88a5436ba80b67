namespace MahjongTamberlo.Content.Tests.Art;

/// <summary>
/// A loudness meter after ITU-R BS.1770-4 (K-weighting, 400 ms momentary and 3 s short-term windows, gated
/// integrated loudness, 4x oversampled true peak) plus the few spectral figures the sounds are held to.
/// Written independently of the generator's own normaliser so that each checks the other.
/// </summary>
internal static class LoudnessMeter
{
    /// <summary>
    /// Loudness of a file by its own channels, each weighted 1 (a mono effect reads 3 LU under what two speakers
    /// playing it give, the usual convention for one-channel files).
    /// </summary>
    public static Report Measure(float[] pcm, int channels, int rate)
    {
        var planes = Planes(pcm, channels);
        var weighted = planes.Select(p => KWeight(p, rate)).ToArray();
        double momentary = MaxWindow(weighted, rate, 0.4), shortTerm = MaxWindow(weighted, rate, 3.0);
        double integrated = Integrated(weighted, rate);
        double balance = channels == 2 ? Integrated([weighted[0]], rate) - Integrated([weighted[1]], rate) : 0;
        double samplePeak = pcm.Length == 0 ? 0 : pcm.Max(v => Math.Abs(v));
        double truePeak = planes.Max(TruePeak);
        return new Report(integrated, momentary, shortTerm, Db(samplePeak), Db(truePeak), balance, BandShares(planes, rate));
    }

    public sealed record Report(double Integrated, double MaxMomentary, double MaxShortTerm, double SamplePeakDb, double TruePeakDb, double BalanceLu, double[] Bands);

    /// <summary>Band edges in Hz of <see cref="Report.Bands"/>: below 250, 250-500, ..., 4000-8000, above 8000.</summary>
    public static readonly double[] BandEdges = [250, 500, 1000, 2000, 4000, 8000];

    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-10));

    private static float[][] Planes(float[] pcm, int channels)
    {
        int frames = pcm.Length / channels;
        var planes = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            planes[c] = new float[frames];
            for (int i = 0; i < frames; i++) planes[c][i] = pcm[i * channels + c];
        }
        return planes;
    }

    /// <summary>The two K-weighting stages (high shelf, then high pass), derived for any rate.</summary>
    public static double[] KWeight(float[] x, int rate)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        {
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            Biquad(y, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        return y;
    }

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i];
            double o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = v; y2 = y1; y1 = o;
            x[i] = o;
        }
    }

    private static double Lufs(double meanSquareSum) => -0.691 + 10 * Math.Log10(Math.Max(meanSquareSum, 1e-20));

    /// <summary>Mean squares (summed over channels) of windows of the given length, every 100 ms; a signal shorter than one window counts as padded with silence.</summary>
    private static List<double> Blocks(double[][] ch, int rate, double seconds)
    {
        int win = (int)Math.Round(seconds * rate), step = rate / 10, n = ch[0].Length;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            foreach (var c in ch) s += c[i] * c[i];
            prefix[i + 1] = prefix[i] + s;
        }
        var blocks = new List<double>();
        for (int start = 0; start == 0 || start + win <= n; start += step)
            blocks.Add((prefix[Math.Min(n, start + win)] - prefix[start]) / win);
        return blocks;
    }

    private static double MaxWindow(double[][] ch, int rate, double seconds) => Lufs(Blocks(ch, rate, seconds).Max());

    private static double Integrated(double[][] ch, int rate)
    {
        var blocks = Blocks(ch, rate, 0.4).Where(z => Lufs(z) > -70).ToList();
        if (blocks.Count == 0) return -70;
        double relative = Lufs(blocks.Average()) - 10;
        var gated = blocks.Where(z => Lufs(z) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>Peak of the signal upsampled four times by a windowed-sinc interpolator (48 taps a phase).</summary>
    private static double TruePeak(float[] x)
    {
        const int up = 4, half = 24;
        var taps = new double[up][];
        for (int p = 0; p < up; p++)
        {
            taps[p] = new double[2 * half];
            for (int k = 0; k < 2 * half; k++)
            {
                double t = k - half + 1 - (double)p / up;
                double sinc = Math.Abs(t) < 1e-12 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / half);
                taps[p][k] = sinc * w;
            }
        }
        double peak = 0;
        for (int i = 0; i < x.Length; i++)
            for (int p = 0; p < up; p++)
            {
                double s = 0;
                for (int k = 0; k < 2 * half; k++)
                {
                    int j = i + k - half + 1;
                    if (j >= 0 && j < x.Length) s += x[j] * taps[p][k];
                }
                peak = Math.Max(peak, Math.Abs(s));
            }
        return peak;
    }

    /// <summary>Share of the signal's power in each band (Welch: Hann windows of 8,192 samples, half overlapping).</summary>
    private static double[] BandShares(float[][] planes, int rate)
    {
        var power = Spectrum(planes, 8192);
        var shares = new double[BandEdges.Length + 1];
        for (int k = 1; k < power.Length; k++)
        {
            double f = k * (double)rate / 8192;
            int band = Array.FindIndex(BandEdges, e => f < e);
            shares[band < 0 ? BandEdges.Length : band] += power[k];
        }
        double total = shares.Sum();
        return shares.Select(s => total > 0 ? s / total : 0).ToArray();
    }

    /// <summary>Averaged power spectrum, bins 0 to size/2.</summary>
    public static double[] Spectrum(float[][] planes, int size)
    {
        var power = new double[size / 2 + 1];
        var re = new double[size];
        var im = new double[size];
        foreach (var x in planes)
            for (int start = 0; start == 0 || start + size <= x.Length; start += size / 2)
            {
                for (int i = 0; i < size; i++)
                {
                    int j = start + i;
                    re[i] = j < x.Length ? x[j] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size)) : 0;
                    im[i] = 0;
                }
                Fft(re, im);
                for (int k = 0; k <= size / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            }
        return power;
    }

    /// <summary>
    /// How much of a short sound's power lies in its strongest partial (within a semitone of the peak), and
    /// the peak's frequency: a sine blip scores near 1, a knock or a chord well under it.
    /// </summary>
    public static (double Share, double PeakHz) PartialPurity(float[] mono, int rate)
    {
        const int size = 1 << 16;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < Math.Min(size, mono.Length); i++) re[i] = mono[i];
        Fft(re, im);
        var p = new double[size / 2];
        for (int k = 0; k < p.Length; k++) p[k] = re[k] * re[k] + im[k] * im[k];
        int lowest = (int)(60.0 * size / rate);
        int best = lowest;
        for (int k = lowest; k < p.Length; k++) if (p[k] > p[best]) best = k;
        double lo = best * Math.Pow(2, -1 / 12.0), hi = best * Math.Pow(2, 1 / 12.0);
        double inPeak = 0, total = 0;
        for (int k = 1; k < p.Length; k++)
        {
            total += p[k];
            if (k >= lo && k <= hi) inPeak += p[k];
        }
        return (inPeak / total, best * (double)rate / size);
    }

    public static void Fft(double[] re, double[] im)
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
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
