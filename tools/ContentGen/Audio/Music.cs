using System.Globalization;
using static MahjongTamberlo.ContentGen.Audio.Synth;

namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>
/// The background track: a calm D-major pentatonic piece of 24 bars at 90 beats a minute (64 s). The loop is an
/// exact number of samples (one beat = 29,400); every note and the reverb tail are rendered circularly, so what
/// rings past the end sounds again at the start and the track joins itself without a seam.
/// </summary>
internal static class Music
{
    public const int Beat = 29400;     // 90 bpm at 44.1 kHz
    public const int Bars = 24;
    public const int Length = Bars * 4 * Beat;

    private static readonly string[][] Chords =
    [
        ["D3", "A3", "E4", "F#4"],   // D(add9)
        ["B2", "F#3", "D4", "A4"],   // Bm7
        ["G2", "D3", "B3", "A4"],    // Gmaj9 (no 7)
        ["A2", "E3", "B3", "E4"],    // Asus2
    ];

    private const string Melody =
        // A
        "F#5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 E5:2 | F#5:1.5 A5:0.5 B5:1 A5:1 | F#5:2 r:2 | " +
        "D5:1.5 E5:0.5 F#5:1 A5:1 | B5:1 A5:1 F#5:1 E5:1 | E5:1.5 F#5:0.5 E5:1 D5:1 | E5:3 r:1 | " +
        // B
        "A5:1 B5:1 D6:1.5 B5:0.5 | A5:2 F#5:2 | B5:1 A5:1 F#5:1 E5:1 | F#5:3 r:1 | " +
        "D6:1 B5:1 A5:1.5 F#5:0.5 | E5:1 F#5:1 A5:2 | B5:1.5 A5:0.5 F#5:1 E5:1 | E5:2 r:2 | " +
        // A'
        "F#5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 E5:2 | F#5:1.5 A5:0.5 B5:1 D6:1 | B5:2 A5:2 | " +
        "D5:1.5 E5:0.5 F#5:1 A5:1 | B5:1 A5:1 F#5:1 E5:1 | E5:1.5 F#5:0.5 E5:1 D5:1 | D5:3 r:1";

    /// <summary>Interleaved stereo samples, exactly Length frames.</summary>
    public static float[] Render()
    {
        var left = new float[Length];
        var right = new float[Length];
        var centre = new float[Length];

        // Pad: one chord per two bars, voices spread left and right.
        for (int bar = 0; bar < Bars; bar += 2)
        {
            var chord = Chords[bar / 2 % 4];
            long start = (long)bar * 4 * Beat;
            double seconds = 8.0 * Beat / Rate;
            for (int k = 0; k < chord.Length; k++)
            {
                var v = Pad(Hz(chord[k]), seconds - 0.2, 1.2, 1.4, 0.003 + 0.001 * k, 1400);
                Add(k % 2 == 0 ? left : right, start, v, 0.07f, wrap: true);
                Add(k % 2 == 0 ? right : left, start, v, 0.035f, wrap: true);
            }
        }

        // Bass: root on beat 1, fifth on beat 3, a passing note before each chord change.
        uint seed = 500;
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar / 2 % 4];
            long b0 = (long)bar * 4 * Beat;
            double root = Hz(chord[0]), fifth = Hz(chord[1]);
            if (root > 140) root /= 2;
            if (fifth > 200) fifth /= 2;
            Add(centre, b0, Tone(root, 1.6, 0.55, 0.25, 0.01), 0.21f, wrap: true);
            Add(centre, b0 + 2 * Beat, Tone(bar % 2 == 1 ? fifth : root, 1.4, 0.5, 0.25, 0.01), 0.16f, wrap: true);
            if (bar % 2 == 1)
                Add(centre, b0 + (long)(3.5 * Beat), Tone(fifth * 9 / 8.0, 0.5, 0.2, 0.25, 0.01), 0.09f, wrap: true);
            seed++;
        }

        // Arpeggio: soft plucks on the eighths, in the second and third sections a little busier.
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar / 2 % 4];
            long b0 = (long)bar * 4 * Beat;
            for (int e = 0; e < 8; e++)
            {
                if (bar < 8 && e % 2 == 1 && e != 3) continue;
                double f = Hz(chord[pattern[e]]) * 2;
                while (f > 700) f /= 2;
                var v = Pluck(f, 1.2, seed++, 0.994, 0.55);
                float g = e == 0 ? 0.11f : 0.08f;
                Add(e % 2 == 0 ? left : right, b0 + e * Beat / 2, v, g, wrap: true);
                Add(e % 2 == 0 ? right : left, b0 + e * Beat / 2, v, g * 0.45f, wrap: true);
            }
        }

        // Melody on a soft bell, doubled an octave down by a pluck.
        double beat = 0;
        foreach (var tok in Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            double len = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                long at = (long)Math.Round(beat * Beat);
                double f = Hz(parts[0]);
                double ring = Math.Max(1.2, len * Beat / Rate + 0.8);
                Add(centre, at, Bell(f, ring, 0.9 + 0.25 * len, 0.55), 0.16f, wrap: true);
                Add(centre, at, Pluck(f / 2, ring, seed++, 0.995, 0.6), 0.07f, wrap: true);
            }
            beat += len;
        }
        if (Math.Abs(beat - Bars * 4) > 1e-9) throw new InvalidOperationException($"melody has {beat} beats, expected {Bars * 4}");

        // Room: the reverb runs over two periods and keeps the second, so its tail wraps as well.
        var sendL = new float[2 * Length];
        var sendR = new float[2 * Length];
        for (int i = 0; i < 2 * Length; i++)
        {
            int j = i % Length;
            sendL[i] = left[j] + centre[j] * 0.8f;
            sendR[i] = right[j] + centre[j] * 0.8f;
        }
        var wetL = Reverb(sendL, 1.3, 0.84, 0.4);
        var wetR = Reverb(sendR, 1.37, 0.84, 0.4);

        var o = new float[2 * Length];
        double peak = 0;
        for (int i = 0; i < Length; i++)
        {
            float l = left[i] + centre[i] + 0.35f * wetL[Length + i];
            float r = right[i] + centre[i] + 0.35f * wetR[Length + i];
            o[2 * i] = l;
            o[2 * i + 1] = r;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }
        // Peak at -3 dBFS; music sits under the effects.
        float gain = (float)(0.708 / peak);
        for (int i = 0; i < o.Length; i++) o[i] *= gain;
        return o;
    }
}
