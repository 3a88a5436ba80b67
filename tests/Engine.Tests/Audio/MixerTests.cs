/*
 * Checks that MP3 files decode without added silence and that AudioMixer combines effects and
 * music correctly. The gapless tests follow the delay and padding fields from Mp3Gapless.Find
 * through the correction to the decoded samples, with NLayer alone as the comparison. The mixer
 * tests build clips in memory, pull interleaved stereo output through Run in small blocks, and
 * compare it frame by frame. State carries over between Run calls on one mixer, so later checks in
 * a test depend on how many frames earlier ones consumed.
 */
using NLayer;

namespace GameEngine.Tests.Services;

public class Mp3GaplessTests
{
    // 0.1 s of a 1 kHz sine at 0.5 (4,410 samples from sample 0), encoded by lame with its standard header.
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-1khz-gapless.mp3");
    private const int SourceFrames = 4410;

    /// <summary>Where the sound starts: the first sample clearly off zero (the sine's second sample is 0.07).</summary>
    private static int Onset(float[] decoded) => Array.FindIndex(decoded, v => Math.Abs(v) > 0.03f);

    [Fact]
    public void The_header_is_the_encoders_own_and_the_game_decodes_exactly_the_encoded_samples()
    {
        var bytes = File.ReadAllBytes(Fixture);
        var header = Mp3Gapless.Find(bytes);
        Assert.NotNull(header);
        Assert.Equal(576, header.Value.Delay);                 // lame's delay, without the decoder's 529
        // The correction moves the decoder's delay out of the padding, so the padding must be at
        // least that large or it would turn negative.
        Assert.True(header.Value.Padding >= Mp3Gapless.DecoderDelay);

        var clip = AudioDecoder.DecodeFile(Fixture)!;
        Assert.Equal(SourceFrames, clip.Frames);
        // Sample 0 of a sine is zero, so an onset at index 1 means that no leading silence is
        // left.
        Assert.Equal(1, Onset(clip.Samples));
        Assert.InRange(clip.Samples[1], 0.05f, 0.09f);         // the second sample of the sine, not silence

        // NLayer alone honours the fields as written, so its sound starts the decoder's delay late.
        using var raw = new MpegFile(new MemoryStream(bytes));
        var rawSamples = new float[8192];
        int n = raw.ReadSamples(rawSamples, 0, rawSamples.Length);
        // The extra 1 is again the sine's silent first sample, on top of the delay.
        Assert.Equal(Mp3Gapless.DecoderDelay + 1, Onset(rawSamples[..n]));
    }

    [Fact]
    public void The_correction_is_a_copy_with_a_valid_crc_and_leaves_other_files_alone()
    {
        var bytes = File.ReadAllBytes(Fixture);
        // Kept to show that the correction writes to its own copy and not into the caller's array.
        var original = (byte[])bytes.Clone();
        var corrected = Mp3Gapless.CorrectForDecoder(bytes);
        Assert.Equal(original, bytes);
        var before = Mp3Gapless.Find(bytes)!.Value;
        var after = Mp3Gapless.Find(corrected)!.Value;
        // What is added to the delay is taken from the padding, so 576 becomes 1105 while their
        // sum, and with it the length of the sound, stays the same.
        Assert.Equal((before.Delay + 529, before.Padding - 529), (after.Delay, after.Padding));
        // The CRC covers the bytes from the frame start up to its own position and is stored high
        // byte first. The correction changes values in place, so the same offset serves both
        // arrays.
        int crcAt = after.FieldOffset + 13;
        Assert.Equal(Mp3Gapless.Crc16(corrected.AsSpan(after.FrameStart, crcAt - after.FrameStart)), (corrected[crcAt] << 8) | corrected[crcAt + 1]);
        // The stored CRC was right before, too: the encoder's header is intact.
        Assert.Equal(Mp3Gapless.Crc16(bytes.AsSpan(before.FrameStart, crcAt - before.FrameStart)), (bytes[crcAt] << 8) | bytes[crcAt + 1]);

        var plain = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz.mp3"));
        Assert.Null(Mp3Gapless.Find(plain));
        // With no header to correct, the very same array comes back, without a copy.
        Assert.Same(plain, Mp3Gapless.CorrectForDecoder(plain));
    }

    [Fact]
    public void A_streamed_file_decodes_the_same_corrected_samples()
    {
        var whole = AudioDecoder.DecodeFile(Fixture)!;
        using var reader = AudioDecoder.OpenStreamed(Fixture)!.OpenReader()!;
        // Twice the expected size, so surplus samples at the end would be read as well and fail
        // the comparison.
        var buffer = new float[SourceFrames * 2];
        int n = reader.Read(buffer);
        Assert.Equal(whole.Samples, buffer[..n]);
    }
}

public class AudioMixerTests
{
    /// <summary>
    /// A constant level survives resampling and pitch changes, so tests can tell how long a clip
    /// sounds by counting non-zero frames.
    /// </summary>
    private static AudioClip Constant(int frames, float value, int channels = 1, int rate = 48000)
    {
        var s = new float[frames * channels];
        Array.Fill(s, value);
        return new AudioClip("c", s, channels, rate);
    }

    private static float[] Run(AudioMixer mixer, int frames)
    {
        var o = new float[frames * 2];
        // In small blocks, as a device asks for them.
        for (int at = 0; at < o.Length; at += 256) mixer.Mix(o.AsSpan(at, Math.Min(256, o.Length - at)));
        return o;
    }

    [Fact]
    public void Quiet_sounds_pass_unchanged_a_mono_effect_reaching_both_sides()
    {
        var mixer = new AudioMixer(48000);
        mixer.PlayEffect(Constant(100, 0.2f), 1f);
        mixer.PlayEffect(Constant(50, 0.3f), 0.5f);
        // Both effects sound at first: 0.2 + 0.3 × 0.5 = 0.35. Frame 60 is past the 50-frame clip
        // and frame 110 past both.
        var o = Run(mixer, 120);
        Assert.Equal(0.35f, o[0], 5);
        Assert.Equal(0.35f, o[1], 5);
        Assert.Equal(0.2f, o[2 * 60], 5);
        Assert.Equal(0f, o[2 * 110]);
        Assert.Equal(0, mixer.PlayingEffects);
    }

    [Theory]
    [InlineData(0.8f, 2)]
    [InlineData(0.8f, 8)]
    [InlineData(1f, 24)]
    public void Overlapping_loud_sounds_bend_under_the_ceiling_and_never_reach_full_scale(float level, int count)
    {
        var mixer = new AudioMixer(48000);
        var rate = 48000;
        var tone = new float[rate / 4];
        for (int i = 0; i < tone.Length; i++) tone[i] = level * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        // Identical tones started together add up in phase, the worst case: 24 at full level ask
        // for a peak of 24.
        for (int k = 0; k < count; k++) mixer.PlayEffect(new AudioClip("t", tone, 1, rate), 1f);
        var o = Run(mixer, rate / 4);
        float peak = o.Max(Math.Abs);
        Assert.True(peak <= AudioMixer.Ceiling, $"peak {peak}");
        Assert.True(peak > AudioMixer.Knee, "the limiter turns the mix down, it does not cut it off");
        // No squared-off waves: once the limiter has caught the level (after 20 ms), the output is the input
        // turned down as a whole, so its gain is about the same at a crest as near a zero crossing.
        double lo = double.MaxValue, hi = 0;
        for (int i = rate / 50; i < tone.Length; i++)
        {
            double input = count * tone[i];
            // Near a zero crossing the division would magnify tiny errors, so inputs under a tenth
            // of the peak are left out.
            if (Math.Abs(input) < 0.1 * count * level) continue;
            double gain = o[2 * i] / input;
            lo = Math.Min(lo, gain);
            hi = Math.Max(hi, gain);
        }
        Assert.True(hi / lo < 1.1, $"gain {lo:F3} to {hi:F3} within a cycle");
    }

    [Fact]
    public void The_limiter_curve_is_smooth_rising_and_stays_under_the_ceiling()
    {
        double previous = 0;
        for (double x = 0; x < 20; x += 0.01)
        {
            double y = AudioMixer.Curve(x);
            Assert.True(y >= previous && y <= AudioMixer.Ceiling, $"{x} -> {y}");
            // Up to the knee the curve must return its input, which is why quiet sounds pass
            // unchanged.
            if (x <= AudioMixer.Knee) Assert.Equal(x, y, 9);
            previous = y;
        }
    }

    /// <summary>
    /// A clip of 100 frames lasts 100 / pitch frames: 50 at double speed, 200 at half. One frame
    /// either way is allowed at the end.
    /// </summary>
    [Theory]
    [InlineData(2f, 50)]
    [InlineData(0.5f, 200)]
    public void Pitch_changes_the_playback_rate(float pitch, int expectedFrames)
    {
        var mixer = new AudioMixer(48000);
        mixer.PlayEffect(Constant(100, 0.25f), 1f, pitch);
        var o = Run(mixer, 300);
        int sounding = Enumerable.Range(0, 300).Count(i => o[2 * i] != 0);
        Assert.InRange(sounding, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Effects_at_another_rate_are_resampled_to_the_mix()
    {
        var mixer = new AudioMixer(48000);
        mixer.PlayEffect(Constant(44100, 0.1f, rate: 44100), 1f);
        // One second at 44100 Hz must fill 48000 mix frames; the 1000 extra frames let the end
        // show.
        var o = Run(mixer, 49000);
        int sounding = Enumerable.Range(0, 49000).Count(i => o[2 * i] != 0);
        Assert.InRange(sounding, 47999, 48001);
    }

    [Fact]
    public void Music_loops_without_a_seam_pauses_and_a_single_play_ends()
    {
        // A ramp in both channels (under the limiter's knee): the loop must go 98, 99, 0, 1 with no repeated or missing frame.
        var ramp = new float[200];
        // The right channel is the left one negated, so swapped or merged channels would fail too.
        for (int i = 0; i < 100; i++) { ramp[2 * i] = i / 200f; ramp[2 * i + 1] = -i / 200f; }
        var clip = new AudioClip("m", ramp, 2, 48000);
        var mixer = new AudioMixer(48000);
        mixer.SetMusic(clip.OpenReader(), loop: true);
        // Two and a half rounds cross the seam twice and leave the music at frame 50, where the
        // checks after the pause pick it up.
        var o = Run(mixer, 250);
        for (int i = 0; i < 250; i++)
        {
            Assert.Equal(i % 100 / 200f, o[2 * i], 5);
            Assert.Equal(-(i % 100) / 200f, o[2 * i + 1], 5);
        }
        mixer.MusicPaused = true;
        Assert.All(Run(mixer, 10), v => Assert.Equal(0f, v));
        mixer.MusicPaused = false;
        // The ten paused frames must not have advanced the music, so it goes on at frame 50.
        Assert.Equal(50 / 200f, Run(mixer, 1)[0], 5);

        mixer.MusicVolume = 0.5f;
        Assert.Equal(51 / 400f, Run(mixer, 1)[0], 5);

        // A fresh reader starts at frame 0, so 150 frames run past the clip's 100 with no loop to
        // continue it.
        mixer.SetMusic(clip.OpenReader(), loop: false);
        Run(mixer, 150);
        Assert.True(mixer.MusicEnded);
    }
}
