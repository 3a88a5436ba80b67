/*
 * Measures decoded clips against fixed limits for length, loudness, peak, pitch and loop seam.
 * Load decodes a file into a shared cache, and the tests hand its samples to LoudnessMeter or to
 * the spectrum and scale helpers. Several calls pass 44,100 Hz as a constant, which holds for the
 * files listed in Effects because the effect test asserts that rate. The last test takes its
 * expected lengths from the ContentGen generators, so a changed generator and its packaged MP3
 * must be updated together.
 */
using GameEngine;

namespace MahjongTamberlo.Content.Tests.Art;

/// <summary>
/// The packaged sounds, decoded as the game decodes them and measured with the BS.1770 meter: one loudness for
/// every effect, the music under them, no clipping, and the character the sounds were made for.
/// </summary>
public class SoundTests
{
    private const double Fanfare = 3.0, Effect = 1.0;
    /// <summary>
    /// In LUFS. Effects are held to theirs by the loudest momentary value, the music by its
    /// integrated loudness over the whole track.
    /// </summary>
    private const double EffectTarget = -18.0, MusicTarget = -24.0;

    /// <summary>
    /// File name and longest allowed length in seconds. The levelling test reads the names from
    /// here too, so a new row joins both checks.
    /// </summary>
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

    /// <summary>
    /// Filled by Load under its own lock; test classes may run in parallel, and MixTests loads
    /// through it as well.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Decoded = [];

    /// <summary>
    /// Every caller gets the same clip object, so its samples must not be written to; MixTests
    /// clones the music before adding to it. The lock is held while decoding, so two tests asking
    /// for one file do not decode it twice. A failed decode throws before the assignment and leaves
    /// no entry behind.
    /// </summary>
    internal static AudioClip Load(string file)
    {
        lock (Decoded)
        {
            if (!Decoded.TryGetValue(file, out var clip))
                Decoded[file] = clip = AudioDecoder.DecodeFile(AssetPaths.Of("Sound", file)) ?? throw new InvalidDataException(file + " does not decode");
            return clip;
        }
    }

    /// <summary>
    /// Takes the first channel of interleaved samples, not an average of the channels. A mono clip
    /// returns its own cached array, not a copy.
    /// </summary>
    private static float[] Mono(AudioClip clip) => clip.Channels == 1 ? clip.Samples : Enumerable.Range(0, (int)clip.Frames).Select(i => clip.Samples[i * clip.Channels]).ToArray();

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_starts_at_once_has_the_common_loudness_and_headroom(string file, double maxSeconds)
    {
        var clip = Load(file);
        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.LengthSeconds, 0.05, maxSeconds);
        var pcm = clip.Samples;
        float peak = pcm.Max(Math.Abs);
        // The onset is the first sample at 5 % of the peak, about 26 dB below it, so faint encoder
        // noise ahead of the sound does not count. It must come within 10 ms, which is 441 samples
        // at 44.1 kHz.
        int first = Array.FindIndex(pcm, s => Math.Abs(s) >= peak * 0.05f);
        Assert.True(first <= clip.SampleRate / 100, $"{file}: first sound at {first * 1000.0 / clip.SampleRate:F1} ms");

        var r = LoudnessMeter.Measure(pcm, 1, clip.SampleRate);
        Assert.InRange(r.MaxMomentary, EffectTarget - 1.5, EffectTarget + 1.5);
        Assert.True(r.TruePeakDb <= -1.0, $"{file}: true peak {r.TruePeakDb:F2} dBTP");
    }

    [Fact]
    public void The_effects_are_levelled_to_each_other_and_the_music_sits_under_them()
    {
        // Measures each clip as one channel at 44.1 kHz, which the effect test asserts for these
        // same files.
        var loudest = Effects.Select(row => (string)row[0]).ToDictionary(f => f, f => LoudnessMeter.Measure(Load(f).Samples, 1, 44100).MaxMomentary);
        // Tighter than the window each effect has to itself: levels of -19.4 and -16.6 both lie
        // within 1.5 of the target, yet their spread of 2.8 fails here.
        double spread = loudest.Values.Max() - loudest.Values.Min();
        Assert.True(spread <= 1.0, $"effects spread {spread:F1} LU: " + string.Join(", ", loudest.Select(kv => $"{kv.Key} {kv.Value:F1}")));

        var music = Load("music.mp3");
        var m = LoudnessMeter.Measure(music.Samples, 2, music.SampleRate);
        Assert.InRange(m.Integrated, MusicTarget - 1, MusicTarget + 1);
        // Even its loudest moments stay under the quietest effect's.
        Assert.True(m.MaxMomentary < loudest.Values.Min(), $"music peaks at {m.MaxMomentary:F1} LUFS momentary");
        Assert.True(m.TruePeakDb <= -1.0, $"music true peak {m.TruePeakDb:F2} dBTP");
    }

    [Fact]
    public void Music_is_long_centred_bright_and_loops_without_a_gap_or_a_jump()
    {
        var clip = Load("music.mp3");
        var (pcm, channels, rate) = (clip.Samples, clip.Channels, clip.SampleRate);
        // One beat at 90 bpm lasts 60/90 s, which is 29,400 frames at 44.1 kHz. The divisor below
        // is that number, so it fits only this rate and tempo.
        int frames = pcm.Length / channels;
        Assert.InRange(frames / (double)rate, 120, 180);
        // A whole number of beats at 90 bpm: the track is one period of the loop.
        Assert.Equal(0, frames % 29400);

        var m = LoudnessMeter.Measure(pcm, channels, rate);
        Assert.True(Math.Abs(m.BalanceLu) <= 0.5, $"left is {m.BalanceLu:F1} LU over right");
        double mid = m.Bands[2], presence = m.Bands[4];
        Assert.True(mid <= 0.45, $"{mid:P0} of the power in 500-1,000 Hz");
        Assert.True(presence >= 0.03, $"{presence:P1} of the power in 2-4 kHz");

        // Mean power over all channels in dB. The index wraps round the track, so a range may
        // cross the seam, and the 1e-12 keeps pure silence at -120 dB instead of minus infinity.
        double RmsDb(int from, int count)
        {
            double s = 0;
            for (int i = 0; i < count * channels; i++) { float v = pcm[(from * channels + i + pcm.Length) % pcm.Length]; s += v * v; }
            return 10 * Math.Log10(s / (count * channels) + 1e-12);
        }
        // No silence on either side of the seam (an encoder gap would show here).
        Assert.True(RmsDb(0, rate / 50) > -50, "silent start");
        Assert.True(RmsDb(frames - rate / 50, rate / 50) > -50, "silent end");

        // The step from the last frame to the first is no larger than the steps inside the track near it.
        double seam = 0, inside = 0;
        for (int ch = 0; ch < channels; ch++)
        {
            // Playback goes from the last frame straight to the first when looping, so this
            // difference is the jump heard there. The reference is the largest step in the first
            // tenth of a second, over both channels.
            seam = Math.Max(seam, Math.Abs(pcm[ch] - pcm[(frames - 1) * channels + ch]));
            for (int i = 1; i < rate / 10; i++)
                inside = Math.Max(inside, Math.Abs(pcm[i * channels + ch] - pcm[(i - 1) * channels + ch]));
        }
        // With a largest inside step of 0.02 the seam may jump by 0.0301. The small constant
        // leaves some room when the opening is almost flat.
        Assert.True(seam <= inside * 1.5 + 1e-4, $"seam step {seam:F4} against {inside:F4} inside");
    }

    // The music's scale, D major pentatonic, as pitch classes counted from A.
    private static readonly int[] Pentatonic = [5, 7, 9, 0, 2];
    private static readonly int[] DMajor = [5, 7, 9, 10, 0, 2, 4];

    /// <summary>
    /// Distance in cents from a frequency to the nearest note of the scale, in any octave. The
    /// remainder arithmetic folds each difference into -6 to 6 semitones, also for notes below A
    /// 440, where C# remainders are negative. For example, 466.16 Hz is 1 semitone above A; the
    /// nearest pentatonic notes are 0 and 2, so the result is 100.
    /// </summary>
    private static double CentsFromScale(double hz, int[] scale)
    {
        double semis = 12 * Math.Log2(hz / 440);
        return scale.Min(pc => Math.Abs(((semis - pc) % 12 + 18) % 12 - 6)) * 100;
    }

    [Fact]
    public void The_tap_is_a_knock_in_the_musics_key_and_the_button_click_is_another_sound()
    {
        var tap = Load("pickup.mp3");
        var click = Load("btn_click.mp3");
        // Purity is the share held by the strongest partial, and its frequency serves as the
        // sound's pitch below. The 0.6 limit rejects a plain beep.
        var (tapPurity, tapHz) = LoudnessMeter.PartialPurity(tap.Samples, 44100);
        var (clickPurity, clickHz) = LoudnessMeter.PartialPurity(click.Samples, 44100);
        Assert.True(tapPurity <= 0.6, $"the tap is {tapPurity:P0} one partial (at {tapHz:F0} Hz)");
        Assert.True(clickPurity <= 0.6, $"the click is {clickPurity:P0} one partial (at {clickHz:F0} Hz)");
        Assert.True(CentsFromScale(tapHz, Pentatonic) <= 30, $"the tap sounds at {tapHz:F0} Hz, off the music's scale");
        // Apart in pitch (more than a fifth) and in length.
        Assert.True(Math.Abs(12 * Math.Log2(clickHz / tapHz)) > 7, $"tap {tapHz:F0} Hz, click {clickHz:F0} Hz");
        Assert.True(click.LengthSeconds < tap.LengthSeconds);
    }

    /// <summary>Share of the power between 110 Hz and 4.2 kHz that falls on the pitch classes of a scale.</summary>
    private static double InKey(AudioClip clip, int[] scale)
    {
        // Bins are 44100 / 8192, about 5.4 Hz, apart, so the clip must be at 44.1 kHz for the
        // frequencies below to be right.
        var power = LoudnessMeter.Spectrum([Mono(clip)], 8192);
        double inKey = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            double f = k * 44100.0 / 8192;
            if (f < 110 || f > 4200) continue;
            total += power[k];
            // Accepts half a semitone to either side of a note. The seven notes of D major then
            // cover 7/12 of each octave, so power spread evenly over pitch would score only about
            // 0.58. A clip with no power in the range gives 0/0, which is NaN and fails the
            // caller's comparison.
            if (CentsFromScale(f, scale) <= 50) inKey += power[k];
        }
        return inKey / total;
    }

    /// <summary>Correlation of two sounds' long-term spectra in third-octave bands (dB), 100 Hz to 10 kHz.</summary>
    private static double EnvelopeCorrelation(AudioClip a, AudioClip b)
    {
        double[] Bands(AudioClip c)
        {
            var p = LoudnessMeter.Spectrum([Mono(c)], 4096);
            var bands = new List<double>();
            // Gives 20 bands, the last starting near 8.1 kHz and ending just above 10 kHz. Both
            // clips get the same band edges, so the arrays pair up by index.
            for (double lo = 100; lo < 10000; lo *= Math.Pow(2, 1 / 3.0))
            {
                double hi = lo * Math.Pow(2, 1 / 3.0), e = 1e-12;
                for (int k = 1; k < p.Length; k++)
                {
                    double f = k * 44100.0 / 4096;
                    if (f >= lo && f < hi) e += p[k];
                }
                bands.Add(10 * Math.Log10(e));
            }
            return bands.ToArray();
        }
        var x = Bands(a);
        var y = Bands(b);
        double mx = x.Average(), my = y.Average();
        // Subtracting each mean removes the overall level, so the same sound played louder still
        // correlates at 1; only the shape of the spectrum counts.
        double num = x.Zip(y).Sum(t => (t.First - mx) * (t.Second - my));
        return num / Math.Sqrt(x.Sum(v => (v - mx) * (v - mx)) * y.Sum(v => (v - my) * (v - my)));
    }

    [Fact]
    public void The_fanfares_are_in_the_musics_key_and_unlike_each_other()
    {
        var congratulation = Load("congratulation.mp3");
        var record = Load("newrecord.mp3");
        foreach (var (name, clip) in new[] { ("congratulation", congratulation), ("newrecord", record) })
        {
            double share = InKey(clip, DMajor);
            Assert.True(share >= 0.9, $"{name}: {share:P0} of its power on D major");
        }
        double r = EnvelopeCorrelation(congratulation, record);
        Assert.True(r <= 0.85, $"spectral envelopes correlate {r:F2}");
    }

    [Fact]
    public void Every_mp3_keeps_the_standard_gapless_header_and_decodes_to_its_exact_length()
    {
        // Generated sample counts are the expected lengths, so encoder delay or padding left in a
        // decoded file shows up as extra frames. The WAV effects are left out because they have no
        // such header.
        var lengths = ContentGen.Audio.Sounds.Effects.Where(e => e.File.EndsWith(".mp3", StringComparison.Ordinal))
            .Select(e => (e.File, Frames: (long)e.Make().Length)).Append(("music.mp3", ContentGen.Audio.Music.Length));
        foreach (var (file, frames) in lengths)
        {
            var header = Mp3Gapless.Find(File.ReadAllBytes(AssetPaths.Of("Sound", file)));
            Assert.NotNull(header);
            // lame's own delay: a standard decoder adds the 529 samples of the synthesis filter itself.
            Assert.Equal(576, header.Value.Delay);
            // The decoder's own delay pushes the end of the sound later, so the padding must be at
            // least that long to bring the tail out. The upper limit allows two more MP3 frames of
            // 1,152 samples.
            Assert.InRange(header.Value.Padding, Mp3Gapless.DecoderDelay, Mp3Gapless.DecoderDelay + 1152 * 2);
            Assert.Equal(frames, Load(file).Frames);
        }
    }
}
