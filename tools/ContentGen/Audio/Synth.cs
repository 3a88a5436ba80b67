namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>Small additive and plucked voices written into float buffers at 44.1 kHz.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static double Hz(string note)
    {
        // "A4", "F#5", "Bb3": equal temperament from A4 = 440 Hz.
        int i = 0;
        int semis = note[i++] switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => throw new FormatException(note) };
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 440.0 * Math.Pow(2, (semis + 12 * (octave - 4)) / 12.0);
    }

    /// <summary>Adds into buf at start, wrapping around its end when wrap is set (for loops).</summary>
    public static void Add(float[] buf, long start, float[] voice, float gain, bool wrap = false)
    {
        for (int i = 0; i < voice.Length; i++)
        {
            long j = start + i;
            if (wrap) j %= buf.Length;
            else if (j >= buf.Length) break;
            if (j >= 0) buf[j] += voice[i] * gain;
        }
    }

    /// <summary>Bell: inharmonic partials, each with its own decay; a 1.5 ms attack keeps the onset click-free.</summary>
    public static float[] Bell(double f, double seconds, double decay = 1.0, double brightness = 1.0)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        (double Ratio, double Amp, double Tau)[] partials =
        [
            (1.0, 1.0, 0.9), (2.0, 0.45 * brightness, 0.45), (2.76, 0.28 * brightness, 0.3),
            (4.07, 0.14 * brightness, 0.18), (5.4, 0.08 * brightness, 0.12),
        ];
        int attack = (int)(0.0015 * Rate);
        foreach (var (ratio, amp, tau) in partials)
        {
            double w = 2 * Math.PI * f * ratio / Rate;
            if (f * ratio > 16000) continue;
            double t = tau * decay;
            for (int i = 0; i < n; i++)
            {
                double env = Math.Exp(-i / (t * Rate));
                if (i < attack) env *= (double)i / attack;
                o[i] += (float)(amp * env * Math.Sin(w * i));
            }
        }
        Fade(o, 0.02);
        return o;
    }

    /// <summary>Plucked string (Karplus-Strong) from a seeded noise burst.</summary>
    public static float[] Pluck(double f, double seconds, uint seed, double damping = 0.996, double softness = 0.5)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        int period = Math.Max(2, (int)Math.Round(Rate / f));
        var line = new double[period];
        var rng = new Gfx.Rng(seed);
        for (int i = 0; i < period; i++) line[i] = rng.Float() * 2 - 1;
        // Pre-smooth the excitation: a softer, rounder attack.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 1; i < period; i++) line[i] = line[i] * (1 - softness) + line[i - 1] * softness;
        int p = 0;
        double prev = 0;
        for (int i = 0; i < n; i++)
        {
            double cur = line[p];
            int q = (p + 1) % period;
            line[p] = damping * 0.5 * (cur + line[q]);
            o[i] = (float)(0.5 * (cur + prev));
            prev = cur;
            p = q;
        }
        RemoveDc(o);
        int attack = (int)(0.002 * Rate);
        for (int i = 0; i < Math.Min(attack, n); i++) o[i] *= (float)i / attack;
        Fade(o, 0.03);
        return o;
    }

    /// <summary>Soft sine with a little second harmonic: the bass and the wooden knock.</summary>
    public static float[] Tone(double f, double seconds, double tau, double harmonic = 0.15, double attackSec = 0.003, double glide = 0)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        int attack = Math.Max(1, (int)(attackSec * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double freq = f * (1 + glide * Math.Exp(-t / 0.04));
            phase += 2 * Math.PI * freq / Rate;
            double env = Math.Exp(-t / tau) * (i < attack ? (double)i / attack : 1);
            o[i] = (float)(env * (Math.Sin(phase) + harmonic * Math.Sin(2 * phase)));
        }
        Fade(o, 0.01);
        return o;
    }

    /// <summary>
    /// Struck body: a few inharmonic modes, each with its own decay, the lowest drooping a little in pitch as a
    /// struck piece of wood does. Starts at full level on its first sample (a knock has no fade-in); the modes
    /// start in sine phase, so the first sample is still zero.
    /// </summary>
    public static float[] Modes(double f, double seconds, (double Ratio, double Amp, double Tau)[] modes, double droop = 0)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        foreach (var (ratio, amp, tau) in modes)
        {
            if (f * ratio > 18000) continue;
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                o[i] += (float)(amp * Math.Exp(-t / tau) * Math.Sin(phase));
                phase += 2 * Math.PI * f * ratio * (1 + droop * Math.Exp(-t / 0.015)) / Rate;
            }
        }
        Fade(o, 0.01);
        return o;
    }

    /// <summary>Warm pad: detuned triangles through a one-pole low-pass, with slow attack and release.</summary>
    public static float[] Pad(double f, double seconds, double attack, double release, double detune, double cutoff = 1800)
    {
        int n = (int)((seconds + release) * Rate);
        var o = new float[n];
        double[] offsets = [-detune, 0, detune];
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double lp = 0;
        var phases = new double[offsets.Length];
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            for (int k = 0; k < offsets.Length; k++)
            {
                phases[k] += f * (1 + offsets[k]) / Rate;
                phases[k] -= Math.Floor(phases[k]);
                double ph = phases[k];
                s += 1 - 4 * Math.Abs(ph - 0.5);
            }
            lp += a * (s / offsets.Length - lp);
            double t = (double)i / Rate;
            double env = t < attack ? Math.Sin(0.5 * Math.PI * t / attack) : 1;
            if (t > seconds) env *= Math.Cos(0.5 * Math.PI * Math.Min(1, (t - seconds) / release));
            o[i] = (float)(lp * env);
        }
        return o;
    }

    /// <summary>Band-passed noise with an envelope: clicks, swishes and shakers.</summary>
    public static float[] Noise(double seconds, uint seed, double centre, double q, Func<double, double> env)
    {
        int n = (int)(seconds * Rate);
        var o = new float[n];
        var rng = new Gfx.Rng(seed);
        // RBJ band-pass biquad.
        double w0 = 2 * Math.PI * centre / Rate, alpha = Math.Sin(w0) / (2 * q);
        double b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * Math.Cos(w0), a2 = 1 - alpha;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < n; i++)
        {
            double x = rng.Float() * 2 - 1;
            double y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            o[i] = (float)(y * env((double)i / Rate));
        }
        return o;
    }

    public static void Fade(float[] o, double seconds)
    {
        int n = Math.Min(o.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) o[o.Length - 1 - i] *= (float)i / n;
    }

    public static void RemoveDc(float[] o)
    {
        double prevX = 0, prevY = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double y = o[i] - prevX + 0.995 * prevY;
            prevX = o[i]; prevY = y;
            o[i] = (float)y;
        }
    }

    /// <summary>Schroeder reverb (four combs, two all-passes) on a mono signal; returns the wet part only.</summary>
    public static float[] Reverb(float[] x, double size = 1.0, double feedback = 0.8, double damp = 0.3)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] alls = [225, 556];
        var wet = new float[x.Length];
        foreach (int baseLen in combs)
        {
            int len = (int)(baseLen * size);
            var line = new float[len];
            int p = 0;
            float store = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float y = line[p];
                store = (float)(y * (1 - damp) + store * damp);
                line[p] = (float)(x[i] + store * feedback);
                wet[i] += y * 0.25f;
                p = (p + 1) % len;
            }
        }
        foreach (int len in alls)
        {
            var line = new float[len];
            int p = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float buf = line[p];
                float y = -wet[i] + buf;
                line[p] = wet[i] + buf * 0.5f;
                wet[i] = y;
                p = (p + 1) % len;
            }
        }
        return wet;
    }
}
