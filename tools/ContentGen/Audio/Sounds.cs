using static MahjongTamberlo.ContentGen.Audio.Synth;

namespace MahjongTamberlo.ContentGen.Audio;

/// <summary>The game's sound effects: short, prompt and at one loudness.</summary>
internal static class Sounds
{
    /// <summary>
    /// Loudness target of every effect: its loudest BS.1770 momentary loudness (LUFS), whatever its length, so a
    /// short tap and a long fanfare sound equally loud; the sample peak stays under PeakLimit (-1.5 dBFS, which
    /// keeps the encoded files' true peak under -1 dBTP).
    /// </summary>
    public const double TargetLufs = -18.0;
    public const float PeakLimit = 0.84f;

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
        foreach (var (file, make) in Effects) WriteEffect(assets, file, make);
        var music = Music.Render();
        WriteMp3Levelled(Path.Combine(assets, "Sound", "music.mp3"), 2, Music.TargetLufs, pcm => Loudness.Integrated(pcm, 2),
            offset => offset == 0 ? music : music.Select(v => v * (float)Math.Pow(10, offset / 20)).ToArray());
    }

    public static void WriteEffect(string assets, string file, Func<float[]> make)
    {
        var raw = make();
        string path = Path.Combine(assets, "Sound", file);
        if (file.EndsWith(".mp3", StringComparison.Ordinal))
            WriteMp3Levelled(path, 1, TargetLufs, pcm => Loudness.MaxMomentary(pcm), offset => Normalise(raw, TargetLufs + offset));
        else
            AudioFiles.WriteWav(path, Normalise(raw, TargetLufs), 1);
    }

    /// <summary>
    /// Encodes, decodes the file as the game does and, when the encoder has moved its loudness (lame comes out
    /// about 0.4 dB quieter), levels and encodes once more with the difference made up.
    /// </summary>
    private static void WriteMp3Levelled(string path, int channels, double target, Func<float[], double> measure, Func<double, float[]> level)
    {
        AudioFiles.WriteMp3(path, level(0), channels);
        var decoded = GameEngine.AudioDecoder.DecodeFile(path) ?? throw new InvalidOperationException("cannot decode " + path);
        double error = target - measure(decoded.Samples);
        if (Math.Abs(error) >= 0.05) AudioFiles.WriteMp3(path, level(error), channels);
    }

    /// <summary>Scale to the loudness target, rounding off any peak above the limit with a soft knee.</summary>
    public static float[] Normalise(float[] x, double target = TargetLufs)
    {
        double gain = Math.Pow(10, (target - Loudness.MaxMomentary(x)) / 20);
        float[] y = x;
        for (int pass = 0; pass < 6; pass++)
        {
            y = new float[x.Length];
            for (int i = 0; i < x.Length; i++) y[i] = SoftLimit((float)(x[i] * gain));
            double err = target - Loudness.MaxMomentary(y);
            if (Math.Abs(err) < 0.05) break;
            gain *= Math.Pow(10, err / 20);
        }
        return y;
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

    // Tile taken: a short knock on a small wooden block, its body tuned to A5 (the fifth of the music's D major).
    // The modes are those of a hollow block (well apart and inharmonic), so no single one carries the sound; the
    // contact noise gives the attack its grain.
    private static float[] Pickup()
    {
        var o = Buffer(0.2);
        Add(o, 0, Modes(Hz("A5"), 0.2,
            [(1.0, 1.0, 0.040), (2.32, 1.0, 0.026), (3.87, 0.7, 0.015), (5.61, 0.4, 0.008), (0.5, 0.5, 0.03)], droop: 0.04), 0.6f);
        Add(o, 0, Noise(0.04, 11, 2400, 0.7, t => Math.Exp(-t / 0.004)), 0.9f);
        Add(o, 0, Noise(0.04, 12, 900, 1.2, t => Math.Exp(-t / 0.008)), 0.6f);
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

    // The result pop-up: a bell arpeggio up the D major chord, landing on a full D chord with a warm pad.
    private static float[] Congratulation() =>
        Arpeggio(["D5", "F#5", "A5", "D6", "F#6"], 0.11, 2.4, 0.8, 0.45, 0.58, ["D5", "A5", "F#6", "D6"]);

    // A new record: a different voice and a different gesture from the pop-up's bells: a quick harp run up the
    // pentatonic scale, then a plagal close (G, then D) on soft brass-like pads with a high glint.
    private static float[] NewRecord()
    {
        const double total = 2.8;
        var o = Buffer(total);
        string[] run = ["A4", "B4", "D5", "E5", "F#5", "A5", "B5", "D6", "E6"];
        for (int i = 0; i < run.Length; i++)
            Add(o, At(i * 0.055), Pluck(Hz(run[i]), 1.4, (uint)(300 + i), 0.997, 0.25), 0.34f);
        (string[] Chord, double At, double Hold)[] cadence = [(["G3", "D4", "G4", "B4"], 0.55, 0.5), (["D4", "A4", "D5", "F#5"], 1.1, 0.9)];
        foreach (var (chord, at, hold) in cadence)
            foreach (var n in chord)
                Add(o, At(at), Brass(Hz(n), hold, 0.5), 0.12f);
        Add(o, At(1.1), Bell(Hz("A6"), 1.2, 0.9, 1.2), 0.16f);
        Add(o, At(1.16), Bell(Hz("D7"), 1.1, 0.8, 1.0), 0.1f);
        return WithRoom(o, 0.28, 0.9);
    }

    /// <summary>Soft brass: a sawtooth-rich tone whose brightness swells with its level.</summary>
    private static float[] Brass(double f, double hold, double release)
    {
        int n = (int)((hold + release) * Rate);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = t < 0.06 ? t / 0.06 : t < hold ? 1 : Math.Cos(0.5 * Math.PI * Math.Min(1, (t - hold) / release));
            double s = 0;
            for (int h = 1; h <= 8; h++)
            {
                if (f * h > 12000) break;
                s += Math.Sin(2 * Math.PI * f * h * t) / h * Math.Pow(env, 0.4 * (h - 1));
            }
            o[i] = (float)(s * env);
        }
        return o;
    }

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

    // Button: a crisp click (press and release) on a small hard body ringing at B6, shorter, higher and
    // brighter than the tile knock so the two never sound alike.
    private static float[] Click()
    {
        var o = Buffer(0.1);
        Add(o, 0, Modes(Hz("B6"), 0.1, [(1.0, 1.0, 0.03), (1.83, 0.9, 0.022), (2.9, 0.7, 0.012), (4.1, 0.4, 0.007)]), 0.45f);
        Add(o, 0, Noise(0.03, 31, 3800, 1.0, t => Math.Exp(-t / 0.003)), 0.6f);
        Add(o, At(0.024), Noise(0.03, 32, 5200, 1.2, t => Math.Exp(-t / 0.002)), 0.35f);
        Add(o, At(0.024), Modes(Hz("B6") * 1.06, 0.05, [(1.0, 1.0, 0.006)]), 0.15f);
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
