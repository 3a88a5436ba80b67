using static MahjongTamberlo.ContentGen.Audio.Synth;

namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>The game's sound effects: short, prompt and at one loudness.</summary>
internal static class Sounds
{
    /// <summary>Loudness target: RMS of the loudest 50 ms window, in dBFS; the peak stays under PeakLimit.</summary>
    public const double TargetDb = -15.0;
    public const float PeakLimit = 0.89f;

    public static readonly (string File, Func<float[]> Make)[] Effects =
    [
        ("pickup.mp3", Pickup),
        ("match.mp3", Match),
        ("congratulation.mp3", Congratulation),
        ("getstar.mp3", GetStar),
        ("newrecord.mp3", NewRecord),
        ("btn_click.mp3", Click),
        ("se_blockani.wav", BlockAni),
        ("se_blockdown.wav", BlockDown),
        ("se_blockreset.wav", BlockReset),
        ("se_blockup.wav", BlockUp),
        ("se_blockwrong.wav", BlockWrong),
        ("se_btnclick.wav", SoftClick),
        ("se_clearpopup.wav", ClearPopup),
        ("se_dailyreward.wav", DailyReward),
        ("se_gethint.wav", GetHint),
        ("se_hintin.wav", HintIn),
        ("se_packageclear.wav", PackageClear),
        ("se_questcomp.wav", QuestComplete),
        ("se_questreward.wav", QuestReward),
        ("se_usehint.wav", UseHint),
    ];

    public static void Write(string assets)
    {
        string dir = Path.Combine(assets, "Sound");
        foreach (var (file, make) in Effects)
        {
            var pcm = Normalise(make());
            string path = Path.Combine(dir, file);
            if (file.EndsWith(".mp3", StringComparison.Ordinal)) AudioFiles.WriteMp3(path, pcm, 1);
            else AudioFiles.WriteWav(path, pcm, 1);
        }
        AudioFiles.WriteMp3(Path.Combine(dir, "music.mp3"), Music.Render(), 2);
    }

    public static double LoudestWindowDb(float[] x, int channels = 1)
    {
        int win = Rate / 20 * channels;
        double best = 0, sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * (double)x[i];
            if (i >= win) sum -= x[i - win] * (double)x[i - win];
            best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(Math.Max(best / Math.Min(win, x.Length), 1e-12));
    }

    /// <summary>Scale to the loudness target, then round off any peak above the limit with a soft knee.</summary>
    public static float[] Normalise(float[] x)
    {
        double gain = Math.Pow(10, (TargetDb - LoudestWindowDb(x)) / 20);
        for (int pass = 0; pass < 4; pass++)
        {
            var y = new float[x.Length];
            for (int i = 0; i < x.Length; i++) y[i] = SoftLimit((float)(x[i] * gain));
            double err = TargetDb - LoudestWindowDb(y);
            if (Math.Abs(err) < 0.2) return y;
            gain *= Math.Pow(10, err / 20);
        }
        var z = new float[x.Length];
        for (int i = 0; i < x.Length; i++) z[i] = SoftLimit((float)(x[i] * gain));
        return z;
    }

    private static float SoftLimit(float v)
    {
        const float knee = 0.6f;
        float a = Math.Abs(v);
        if (a <= knee) return v;
        float over = (a - knee) / (PeakLimit - knee);
        float shaped = knee + (PeakLimit - knee) * (float)Math.Tanh(over);
        return Math.Sign(v) * shaped;
    }

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];
    private static long At(double seconds) => (long)(seconds * Rate);

    private static float[] WithRoom(float[] dry, double amount, double size = 0.6)
    {
        var wet = Reverb(dry, size, 0.72, 0.35);
        var o = new float[dry.Length];
        for (int i = 0; i < o.Length; i++) o[i] = dry[i] + (float)(wet[i] * amount);
        Fade(o, 0.05);
        return o;
    }

    // Tile taken: a light wooden tock with a little ring.
    private static float[] Pickup()
    {
        var o = Buffer(0.16);
        Add(o, 0, Tone(1180, 0.16, 0.025, 0.1, 0.0008, 0.25), 0.8f);
        Add(o, 0, Tone(2650, 0.08, 0.01, 0, 0.0005), 0.25f);
        Add(o, 0, Noise(0.03, 11, 3200, 1.2, t => Math.Exp(-t / 0.005)), 0.5f);
        return o;
    }

    // Pair matched: two bells a fifth apart, the second a moment later.
    private static float[] Match()
    {
        var o = Buffer(0.75);
        Add(o, 0, Tone(880, 0.08, 0.015, 0.1, 0.0008), 0.35f);
        Add(o, 0, Bell(Hz("E6"), 0.7, 0.55), 0.55f);
        Add(o, At(0.07), Bell(Hz("B6"), 0.65, 0.5), 0.5f);
        return WithRoom(o, 0.18);
    }

    private static float[] Arpeggio(string[] notes, double step, double total, double decay, double gainEach, double chordAt = -1, string[]? chord = null)
    {
        var o = Buffer(total);
        for (int i = 0; i < notes.Length; i++)
        {
            Add(o, At(i * step), Bell(Hz(notes[i]), Math.Min(1.6, total - i * step), decay), (float)gainEach);
            Add(o, At(i * step), Pluck(Hz(notes[i]) / 2, Math.Min(1.2, total - i * step), (uint)(100 + i)), (float)(gainEach * 0.5));
        }
        if (chord != null)
            foreach (var (n, k) in chord.Select((n, k) => (n, k)))
            {
                Add(o, At(chordAt), Bell(Hz(n), total - chordAt, 1.4, 0.7), (float)(gainEach * 0.6));
                Add(o, At(chordAt), Pad(Hz(n) / 2, total - chordAt - 0.6, 0.05, 0.55, 0.004), (float)(gainEach * 0.35));
            }
        return WithRoom(o, 0.3, 0.8);
    }

    private static float[] Congratulation() => Arpeggio(["C5", "E5", "G5", "C6", "E6"], 0.11, 2.4, 0.8, 0.45, 0.58, ["C5", "G5", "E6", "C6"]);
    private static float[] NewRecord() => Arpeggio(["G4", "C5", "D5", "E5", "G5", "A5", "C6", "D6"], 0.085, 2.8, 0.7, 0.42, 0.72, ["C5", "E5", "A5", "D6"]);

    // A star lands: a bright rising pair with sparkle.
    private static float[] GetStar()
    {
        var o = Buffer(0.7);
        Add(o, 0, Bell(Hz("A5"), 0.6, 0.5), 0.45f);
        Add(o, At(0.06), Bell(Hz("E6"), 0.6, 0.6), 0.45f);
        Add(o, At(0.1), Bell(Hz("A6"), 0.55, 0.4, 0.6), 0.3f);
        Add(o, 0, Noise(0.4, 21, 7000, 3, t => 0.3 * Math.Exp(-t / 0.12)), 0.5f);
        return WithRoom(o, 0.22);
    }

    private static float[] Click()
    {
        var o = Buffer(0.09);
        Add(o, 0, Tone(1500, 0.09, 0.012, 0.2, 0.0005, 0.4), 0.8f);
        Add(o, 0, Noise(0.02, 31, 4500, 1.5, t => Math.Exp(-t / 0.003)), 0.4f);
        return o;
    }

    private static float[] SoftClick()
    {
        var o = Buffer(0.1);
        Add(o, 0, Tone(980, 0.1, 0.018, 0.15, 0.0006, 0.5), 0.8f);
        return o;
    }

    // Tiles sliding into place: an airy swish.
    private static float[] BlockAni()
    {
        var o = Buffer(0.35);
        Add(o, 0, Noise(0.35, 41, 1800, 0.8, t => Math.Sin(Math.PI * Math.Min(1, t / 0.33)) * (0.4 + t * 2)), 0.9f);
        var swish = Noise(0.35, 42, 3600, 2, t => Math.Sin(Math.PI * Math.Min(1, t / 0.33)));
        Add(o, 0, swish, 0.4f);
        // The onset must be audible at once, so the swell starts from a soft knock.
        Add(o, 0, Tone(700, 0.06, 0.012, 0.1, 0.0008), 0.35f);
        return o;
    }

    private static float[] BlockDown()
    {
        var o = Buffer(0.2);
        Add(o, 0, Tone(520, 0.2, 0.04, 0.3, 0.0008, -0.1), 0.8f);
        Add(o, 0, Noise(0.04, 51, 1500, 1, t => Math.Exp(-t / 0.006)), 0.5f);
        return o;
    }

    private static float[] BlockUp()
    {
        var o = Buffer(0.18);
        Add(o, 0, Tone(900, 0.18, 0.035, 0.2, 0.0008, -0.3), 0.8f);
        Add(o, 0, Noise(0.03, 61, 2500, 1, t => Math.Exp(-t / 0.005)), 0.4f);
        return o;
    }

    // Shuffle: a quick rattle of tiles.
    private static float[] BlockReset()
    {
        var o = Buffer(0.75);
        var rng = new Gfx.Rng(71);
        double t = 0;
        for (int i = 0; t < 0.6; i++)
        {
            double f = 700 + rng.Float() * 900;
            Add(o, At(t), Tone(f, 0.08, 0.015, 0.2, 0.0006), (float)(0.5 + 0.4 * rng.Float()));
            Add(o, At(t), Noise(0.02, (uint)(72 + i), 2500, 1.5, x => Math.Exp(-x / 0.004)), 0.3f);
            t += 0.035 + rng.Float() * 0.035;
        }
        return o;
    }

    // Not a pair: two low, muted knocks.
    private static float[] BlockWrong()
    {
        var o = Buffer(0.38);
        Add(o, 0, Tone(196, 0.18, 0.05, 0.5, 0.001), 0.8f);
        Add(o, At(0.14), Tone(165, 0.22, 0.06, 0.5, 0.001), 0.8f);
        Add(o, 0, Noise(0.05, 81, 600, 1, x => Math.Exp(-x / 0.01)), 0.4f);
        return o;
    }

    private static float[] ClearPopup()
    {
        var o = Buffer(0.9);
        Add(o, 0, Bell(Hz("D5"), 0.85, 0.6), 0.4f);
        Add(o, At(0.08), Bell(Hz("A5"), 0.8, 0.6), 0.4f);
        Add(o, At(0.16), Bell(Hz("D6"), 0.72, 0.6), 0.4f);
        return WithRoom(o, 0.25);
    }

    private static float[] Coins(uint seed, int count, double spacing, double total)
    {
        var o = Buffer(total);
        var rng = new Gfx.Rng(seed);
        string[] notes = ["E6", "G6", "A6", "B6", "D7"];
        for (int i = 0; i < count; i++)
        {
            var n = notes[rng.Int(notes.Length)];
            Add(o, At(i * spacing), Bell(Hz(n), Math.Min(0.5, total - i * spacing), 0.3, 1.3), 0.35f);
        }
        return o;
    }

    private static float[] DailyReward()
    {
        var o = Buffer(0.95);
        Add(o, 0, Bell(Hz("G5"), 0.9, 0.7), 0.4f);
        Add(o, At(0.1), Bell(Hz("D6"), 0.8, 0.7), 0.4f);
        Add(o, 0, Coins(91, 7, 0.07, 0.95), 0.6f);
        return WithRoom(o, 0.2);
    }

    private static float[] Sparkle(uint seed, double total, bool rising)
    {
        var o = Buffer(total);
        string[] up = ["A5", "B5", "D6", "E6", "F#6", "A6", "B6"];
        for (int i = 0; i < up.Length; i++)
        {
            var n = rising ? up[i] : up[up.Length - 1 - i];
            Add(o, At(i * 0.045), Bell(Hz(n), Math.Min(0.45, total - i * 0.045), 0.35), 0.3f);
        }
        Add(o, 0, Noise(total, seed, 8000, 4, t => 0.5 * Math.Exp(-t / 0.15)), 0.3f);
        return WithRoom(o, 0.2);
    }

    private static float[] GetHint() => Sparkle(101, 0.75, true);
    private static float[] UseHint() => Sparkle(111, 0.6, false);

    private static float[] HintIn()
    {
        var o = Buffer(0.5);
        Add(o, 0, Bell(Hz("B5"), 0.48, 0.45, 0.6), 0.5f);
        Add(o, At(0.05), Bell(Hz("F#6"), 0.42, 0.4, 0.5), 0.3f);
        return WithRoom(o, 0.2);
    }

    private static float[] PackageClear()
    {
        var o = Buffer(1.0);
        string[] n = ["D5", "F#5", "A5", "D6"];
        for (int i = 0; i < n.Length; i++) Add(o, At(i * 0.09), Bell(Hz(n[i]), 1.0 - i * 0.09, 0.6), 0.38f);
        Add(o, At(0.36), Pad(Hz("D4"), 0.3, 0.04, 0.3, 0.004), 0.25f);
        return WithRoom(o, 0.25);
    }

    private static float[] QuestComplete()
    {
        var o = Buffer(0.85);
        Add(o, 0, Bell(Hz("E5"), 0.8, 0.6), 0.45f);
        Add(o, At(0.12), Bell(Hz("B5"), 0.72, 0.7), 0.45f);
        return WithRoom(o, 0.22);
    }

    private static float[] QuestReward()
    {
        var o = Buffer(0.85);
        Add(o, 0, Bell(Hz("A5"), 0.8, 0.5), 0.35f);
        Add(o, 0, Coins(121, 6, 0.08, 0.85), 0.6f);
        return WithRoom(o, 0.2);
    }
}
