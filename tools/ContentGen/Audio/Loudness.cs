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
