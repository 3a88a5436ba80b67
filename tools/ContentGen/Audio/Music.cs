using System.Globalization;
using static MahjongTamberlo.ContentGen.Audio.Synth;

namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>
/// The background track: a calm D-major pentatonic piece at 90 beats a minute in six sections, A B A' C B' A''
/// (56 bars, about 2.5 minutes), where C turns to the relative minor with its own tune, a glassy lead and a
/// busier arpeggio. The loop is an exact number of samples (one beat = 29,400); every note and the reverb tail
/// are rendered circularly, so what rings past the end sounds again at the start and the track joins itself
/// without a seam. A soft shaker and bright bells give the 2-4 kHz band the presence small speakers need, and
/// the two channels are levelled to the same loudness.
/// </summary>
internal static class Music
{
    public const int Beat = 29400;     // 90 bpm at 44.1 kHz
    public const int Bars = 56;
    public const int Length = Bars * 4 * Beat;

    /// <summary>Loudness target of the music (integrated, LUFS), well under the effects' loudest moments.</summary>
    public const double TargetLufs = -24.0;

    private static readonly Dictionary<string, string[]> ChordNotes = new()
    {
        ["D"] = ["D3", "A3", "E4", "F#4"],    // D(add9)
        ["Bm"] = ["B2", "F#3", "D4", "A4"],   // Bm7
        ["G"] = ["G2", "D3", "B3", "A4"],     // Gmaj9 (no 7)
        ["A"] = ["A2", "E3", "B3", "E4"],     // Asus2
        ["Em"] = ["E3", "B3", "D4", "G4"],    // Em7
    };

    private static readonly string[] MainChords = ["D", "Bm", "G", "A"];
    private static readonly string[] BridgeChords = ["Bm", "G", "D", "A", "Em", "G", "Bm", "A"];

    private const string TuneA =
        "F#5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 E5:2 | F#5:1.5 A5:0.5 B5:1 A5:1 | F#5:2 r:2 | " +
        "D5:1.5 E5:0.5 F#5:1 A5:1 | B5:1 A5:1 F#5:1 E5:1 | E5:1.5 F#5:0.5 E5:1 D5:1 | E5:3 r:1";
    private const string TuneB =
        "A5:1 B5:1 D6:1.5 B5:0.5 | A5:2 F#5:2 | B5:1 A5:1 F#5:1 E5:1 | F#5:3 r:1 | " +
        "D6:1 B5:1 A5:1.5 F#5:0.5 | E5:1 F#5:1 A5:2 | B5:1.5 A5:0.5 F#5:1 E5:1 | E5:2 r:2";
    private const string TuneA2 =
        "F#5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 E5:2 | F#5:1.5 A5:0.5 B5:1 D6:1 | B5:2 A5:2 | " +
        "D5:1.5 E5:0.5 F#5:1 A5:1 | B5:1 A5:1 F#5:1 E5:1 | E5:1.5 F#5:0.5 E5:1 D5:1 | D5:3 r:1";
    private const string TuneC =
        "B5:3 A5:1 | F#5:2 D6:2 | B5:1.5 A5:0.5 G5:2 | D5:4 | F#5:1 A5:1 D6:2 | E6:1 D6:1 B5:2 | A5:3 E5:1 | E5:4 | " +
        "G5:2 B5:2 | E6:3 D6:1 | B5:1 A5:1 G5:1 B5:1 | D6:4 | F#6:2 E6:1 D6:1 | B5:2 A5:2 | E5:1 F#5:1 A5:2 | A5:2 r:2";

    private enum Part { A, B, C }

    private static readonly (Part Part, string Tune, int Bars)[] Sections =
        [(Part.A, TuneA, 8), (Part.B, TuneB, 8), (Part.A, TuneA2, 8), (Part.C, TuneC, 16), (Part.B, TuneB, 8), (Part.A, TuneA2, 8)];

    /// <summary>Interleaved stereo samples, exactly Length frames.</summary>
    public static float[] Render()
    {
        var left = new float[Length];
        var right = new float[Length];
        var centre = new float[Length];
        uint seed = 500;
        int bar0 = 0, section = 0;
        foreach (var (part, tune, bars) in Sections)
        {
            for (int bar = 0; bar < bars; bar++)
                RenderBar(part, section, bar, ChordOf(part, bar), (long)(bar0 + bar) * 4 * Beat, left, right, centre, ref seed);
            RenderTune(part, tune, bars, (long)bar0 * 4 * Beat, left, right, centre, ref seed);
            bar0 += bars;
            section++;
        }
        if (bar0 != Bars) throw new InvalidOperationException($"sections have {bar0} bars, expected {Bars}");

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
        for (int i = 0; i < Length; i++)
        {
            o[2 * i] = left[i] + centre[i] + 0.35f * wetL[Length + i];
            o[2 * i + 1] = right[i] + centre[i] + 0.35f * wetR[Length + i];
        }
        // Level each channel to the mean of the two, then the whole to the target.
        double l = Loudness.Integrated(o, 2, 0), r = Loudness.Integrated(o, 2, 1), mid = (l + r) / 2;
        float gl = (float)Math.Pow(10, (mid - l) / 20), gr = (float)Math.Pow(10, (mid - r) / 20);
        for (int i = 0; i < Length; i++) { o[2 * i] *= gl; o[2 * i + 1] *= gr; }
        float gain = (float)Math.Pow(10, (TargetLufs - Loudness.Integrated(o, 2)) / 20);
        for (int i = 0; i < o.Length; i++) o[i] *= gain;
        return o;
    }

    private static string ChordOf(Part part, int bar) =>
        part == Part.C ? BridgeChords[bar / 2 % BridgeChords.Length] : MainChords[bar / 2 % MainChords.Length];

    private static void RenderBar(Part part, int section, int bar, string chordName, long b0, float[] left, float[] right, float[] centre, ref uint seed)
    {
        var chord = ChordNotes[chordName];
        // Pad: one chord per two bars, its voices alternating sides from one chord to the next so neither side leads.
        if (bar % 2 == 0)
        {
            double seconds = 8.0 * Beat / Rate;
            bool flip = (bar / 2 + section) % 2 == 1;
            for (int k = 0; k < chord.Length; k++)
            {
                var v = Pad(Hz(chord[k]), seconds - 0.2, part == Part.C ? 1.8 : 1.2, 1.4, 0.003 + 0.001 * k, part == Part.C ? 2600 : 2000);
                bool toLeft = (k % 2 == 0) ^ flip;
                Add(toLeft ? left : right, b0, v, 0.06f, wrap: true);
                Add(toLeft ? right : left, b0, v, 0.035f, wrap: true);
            }
        }

        // Bass: root on beat 1, fifth on beat 3, a passing note before each chord change; the bridge holds longer.
        double root = Hz(chord[0]), fifth = Hz(chord[1]);
        if (root > 140) root /= 2;
        if (fifth > 200) fifth /= 2;
        Add(centre, b0, Tone(root, 1.6, part == Part.C ? 0.9 : 0.55, 0.3, 0.01), 0.2f, wrap: true);
        if (part != Part.C || bar % 2 == 1)
            Add(centre, b0 + 2 * Beat, Tone(bar % 2 == 1 ? fifth : root, 1.4, 0.5, 0.3, 0.01), 0.15f, wrap: true);
        if (bar % 2 == 1)
            Add(centre, b0 + (long)(3.5 * Beat), Tone(fifth * 9 / 8.0, 0.5, 0.2, 0.3, 0.01), 0.08f, wrap: true);

        // Arpeggio: soft plucks on the eighths; sparse in the first A, busier after it, in sixteenths in the bridge.
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
        int steps = part == Part.C ? 16 : 8;
        for (int e = 0; e < steps; e++)
        {
            if (section == 0 && e % 2 == 1 && e != 3) continue;
            if (part == Part.C && e % 4 == 3) continue;
            double f = Hz(chord[pattern[e % 8]]) * 2;
            while (f > 700) f /= 2;
            if (part == Part.C && e % 2 == 1) f *= 2;
            var v = Pluck(f, 1.2, seed++, 0.994, part == Part.C ? 0.2 : 0.3);
            float g = (e == 0 ? 0.11f : 0.08f) * (part == Part.C ? 0.75f : 1f);
            bool toLeft = e % 2 == 0;
            long at = b0 + (long)e * 4 * Beat / steps;
            Add(toLeft ? left : right, at, v, g, wrap: true);
            Add(toLeft ? right : left, at, v, g * 0.45f, wrap: true);
        }

        // Shaker: bright noise on the off-beat eighths (and a light tick on the beats in the bridge); the first A
        // has it only in its second half, so the track opens quietly.
        if (section > 0 || bar >= 4)
            for (int e = 0; e < 8; e++)
            {
                bool off = e % 2 == 1;
                if (!off && part != Part.C) continue;
                var hit = Noise(0.09, seed++, 3400, 1.0, t => Math.Exp(-t / (off ? 0.03 : 0.012)));
                float g = off ? 0.11f : 0.05f;
                long at = b0 + (long)e * Beat / 2;
                Add(e % 4 == 1 ? left : right, at, hit, g, wrap: true);
                Add(e % 4 == 1 ? right : left, at, hit, g * 0.6f, wrap: true);
            }
    }

    private static void RenderTune(Part part, string tune, int bars, long start, float[] left, float[] right, float[] centre, ref uint seed)
    {
        // A and B: a soft bell doubled an octave down by a pluck. C: a glassy bell an octave up over a pluck.
        double beat = 0;
        foreach (var tok in tune.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            double len = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                long at = start + (long)Math.Round(beat * Beat);
                double f = Hz(parts[0]);
                double ring = Math.Max(1.2, len * Beat / Rate + 0.8);
                if (part == Part.C)
                {
                    Add(centre, at, Pluck(f, ring, seed++, 0.996, 0.35), 0.11f, wrap: true);
                    var glass = Bell(f * 2, ring * 0.8, 0.7 + 0.2 * len, 1.3);
                    Add(left, at, glass, 0.05f, wrap: true);
                    Add(right, at, glass, 0.05f, wrap: true);
                }
                else
                {
                    Add(centre, at, Bell(f, ring, 0.9 + 0.25 * len, 1.6), 0.15f, wrap: true);
                    Add(centre, at, Pluck(f / 2, ring, seed++, 0.995, 0.35), 0.07f, wrap: true);
                    if (part == Part.B)
                    {
                        var glint = Bell(f * 2, 0.8, 0.5, 1.2);
                        Add(left, at, glint, 0.025f, wrap: true);
                        Add(right, at, glint, 0.025f, wrap: true);
                    }
                }
            }
            beat += len;
        }
        if (Math.Abs(beat - bars * 4) > 1e-9) throw new InvalidOperationException($"a tune has {beat} beats, expected {bars * 4}");
    }
}
