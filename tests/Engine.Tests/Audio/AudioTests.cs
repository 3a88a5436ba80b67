/*
 * Tests the sound path from file bytes to playback requests: decoding, caching clips, the silent
 * backend that records requests, and the static Audio facade in front of them. WAV input is built
 * in memory by TestWav with the sample helpers here, while MP3 input comes from a fixture file.
 * Time in the backend tests is a local variable read through a delegate, so nothing waits for real
 * playback. The facade tests change global state, so they share a collection with other such tests
 * and put the state back in Dispose.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameEngine.Tests.Services;

public class AudioDecoderTests
{
    private static readonly string Mp3Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz.mp3");

    /// <summary>
    /// Writes the bytes little-endian explicitly, as WAV stores them, so the result does not depend
    /// on the machine's byte order.
    /// </summary>
    private static byte[] Int16s(params short[] values)
    {
        var b = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), values[i]);
        return b;
    }

    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    [Fact]
    public void Sixteen_bit_stereo_wav_decodes_to_interleaved_floats()
    {
        // Samples are divided by 32768, so 16384 gives 0.5 and -32768 gives exactly -1, while
        // 32767 stays just under 1. Six values in two channels make three frames.
        var clip = AudioDecoder.Decode(TestWav.Bytes(1, 2, 8000, 16, Int16s(16384, -32768, 0, 32767, -16384, 8192)), "Sound/click");
        Assert.NotNull(clip);
        Assert.Equal((2, 8000, 3L), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal([0.5f, -1f, 0f, 32767 / 32768f, -0.5f, 0.25f], clip.Samples);
        Assert.Equal(3 / 8000f, clip.LengthSeconds, 6);
        Assert.Equal("Sound/click", clip.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Float_wav_decodes_as_stored(bool extensible)
    {
        // Format 3 is floating point, whose values must come through unscaled, with the plain
        // header and the extensible one alike.
        var clip = AudioDecoder.Decode(TestWav.Bytes(3, 1, 44100, 32, Floats(0.25f, -0.75f, 1f), extensible), "f");
        Assert.NotNull(clip);
        Assert.Equal([0.25f, -0.75f, 1f], clip.Samples);
    }

    [Fact]
    public void Eight_and_twenty_four_bit_wav_scale_to_the_unit_range()
    {
        // Eight-bit WAV is unsigned with silence at 128: (192 - 128) / 128 = 0.5, and 0 becomes
        // -1.
        var eight = AudioDecoder.Decode(TestWav.Bytes(1, 1, 8000, 8, [128, 0, 192]), "8");
        Assert.Equal([0f, -1f, 0.5f], eight!.Samples);
        // Three little-endian bytes form one signed value: 0x400000 / 0x800000 = 0.5, and 0x800000
        // itself is the most negative value, -1.
        var twentyFour = AudioDecoder.Decode(TestWav.Bytes(1, 1, 8000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0x80]), "24");
        Assert.Equal([0.5f, -1f], twentyFour!.Samples);
    }

    [Fact]
    public void The_mp3_fixture_decodes_to_its_tone()
    {
        var clip = AudioDecoder.DecodeFile(Mp3Fixture, "Sound/tone");
        Assert.NotNull(clip);
        Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
        // A quarter second of tone plus the encoder's padding.
        Assert.InRange(clip.LengthSeconds, 0.25f, 0.40f);
        Assert.InRange(clip.Samples.Max(), 0.2f, 0.6f);
        // Rising zero crossings over the steady middle give the pitch.
        var middle = clip.Samples.AsSpan(2205, 2205);
        // The window is 2205 samples at 22050 Hz, a tenth of a second, taken after the first tenth
        // to avoid the encoder's start.
        var rising = 0;
        for (var i = 1; i < middle.Length; i++)
        {
            if (middle[i - 1] < 0 && middle[i] >= 0)
                rising++;
        }
        // Crossings in 0.1 s times ten give hertz, so a 440 Hz tone should count about 44.
        Assert.InRange(rising * 10, 420, 460);
    }

    [Fact]
    public void A_streamed_mp3_reads_the_same_samples_and_rewinds()
    {
        var whole = AudioDecoder.DecodeFile(Mp3Fixture)!;
        var streamed = AudioDecoder.OpenStreamed(Mp3Fixture, "Sound/music");
        Assert.NotNull(streamed);
        Assert.True(streamed.IsStreamed);
        // A streamed clip holds no samples itself; they are reachable only through a reader.
        Assert.Empty(streamed.Samples);
        using var reader = streamed.OpenReader()!;
        var buffer = new float[1000];
        var read = new List<float>();
        int n;
        // Read returns how many values it filled and 0 at the end. The last block may be short, so
        // only the first n values are kept.
        while ((n = reader.Read(buffer)) > 0)
            read.AddRange(buffer.AsSpan(0, n));
        Assert.Equal(whole.Samples, read);
        // The reader stands at its end here, so a full block equal to the clip's opening proves
        // that it really went back.
        reader.Rewind();
        Assert.Equal(1000, reader.Read(buffer));
        Assert.Equal(whole.Samples.AsSpan(0, 1000).ToArray(), buffer);
    }

    /// <summary>
    /// Each case fails at a different point, from no bytes at all to a valid frame sync followed by
    /// junk. The noise has its top bit masked off, so it holds no 0xFF byte that could pass for an
    /// MP3 sync. The key doubles as the clip name, which lets the test look for it in the log.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "text", Encoding.UTF8.GetBytes("<html>404 Not Found</html>") },
        { "noise", Enumerable.Range(0, 3000).Select(i => (byte)(i * 31 % 256 & 0x7F)).ToArray() },
        { "wav without data", TestWav.Bytes(1, 1, 8000, 16, [])[..36] },
        { "wav with odd encoding", TestWav.Bytes(2, 1, 8000, 4, [1, 2, 3]) },
        { "wav with zero channels", TestWav.Bytes(1, 0, 8000, 16, [1, 2]) },
        { "mp3 sync then junk", [0xFF, 0xFB, 0x90, 0x00, .. Enumerable.Repeat((byte)0x55, 200)] },
        { "id3 tag only", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 10, .. new byte[10]] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_does_not_decode_gives_null_and_one_error_line(string kind, byte[] data)
    {
        using var log = Log.Capture();
        Assert.Null(AudioDecoder.Decode(data, kind));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(kind, line.Text);
    }

    /// <summary>
    /// Damage after good frames is not a failure: the clip is shorter, and unlike the broken inputs
    /// above it logs nothing.
    /// </summary>
    [Fact]
    public void A_truncated_mp3_keeps_the_frames_before_the_cut()
    {
        var bytes = File.ReadAllBytes(Mp3Fixture);
        using var log = Log.Capture();
        var clip = AudioDecoder.Decode(bytes[..(bytes.Length / 2)], "half");
        Assert.NotNull(clip);
        Assert.InRange(clip.LengthSeconds, 0.05f, 0.2f);
        Assert.Empty(log.Lines);
    }
}

public sealed class AudioClipCacheTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public void Clips_are_decoded_once_and_failures_log_once()
    {
        // The bytes 0 and 64 make one 16-bit sample, 0x4000, which is enough for a valid clip.
        _root.Write("Sound/pickup.wav", TestWav.Bytes(1, 1, 8000, 16, [0, 64]));
        _root.Write("Sound/broken.mp3", "not audio");
        var library = new ResourceLibrary(_root.Path);
        var cache = new AudioClipCache(() => library);
        using var log = Log.Capture();

        var clip = cache.Get("Sound/pickup");
        Assert.NotNull(clip);
        Assert.Same(clip, cache.Get("Sound/pickup"));
        Assert.Null(cache.Get("Sound/broken.mp3"));
        Assert.Null(cache.Get("Sound/broken.mp3"));
        Assert.Null(cache.Get("Sound/missing"));
        Assert.Null(cache.Get("Sound/missing"));
        // Two failing paths were asked for twice each, so two lines rather than four show that
        // failures are remembered like clips.
        Assert.Equal(2, log.Lines.Count);
    }
}

public class SilentAudioBackendTests
{
    /// <summary>
    /// At 100 samples a second in one channel, the array length is the seconds times 100, so 0.5 s
    /// is 50 frames.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 1, 100);

    [Fact]
    public void Effects_overlap_and_are_recorded_with_frame_times()
    {
        var now = 0.0;
        // The lambda captures the variable itself, so assigning to now moves the backend's clock.
        var backend = new SilentAudioBackend(() => now);
        var pickup = Clip("Sound/pickup", 0.5f);
        backend.PlayEffect(pickup, 1f);
        now = 0.1;
        // A volume of 2 is recorded as 1 below: the backend limits it before storing the event.
        backend.PlayEffect(pickup, 2f);
        backend.PlayEffect(Clip("Sound/match", 0.2f), 0.5f);
        Assert.Equal(
            [new AudioEvent(AudioEventKind.Effect, "Sound/pickup", 1f, 0), new AudioEvent(AudioEventKind.Effect, "Sound/pickup", 1f, 0.1), new AudioEvent(AudioEventKind.Effect, "Sound/match", 0.5f, 0.1)],
            backend.Events);
    }

    [Fact]
    public void Music_plays_pauses_resumes_and_runs_out_on_the_clock()
    {
        var now = 10.0;
        var backend = new SilentAudioBackend(() => now);
        backend.PlayMusic(Clip("Sound/bgm", 2f), loop: false);
        Assert.True(backend.IsMusicPlaying);
        now = 11;
        backend.PauseMusic();
        Assert.False(backend.IsMusicPlaying);
        now = 50;
        // One second was played before the pause, and the 39 s of pause do not count. The
        // remaining second runs from 50 to 51, so the music is still on at 50.9 and over at 51.1.
        backend.ResumeMusic();
        now = 50.9;
        Assert.True(backend.IsMusicPlaying);
        now = 51.1;
        Assert.False(backend.IsMusicPlaying);
        backend.StopMusic();
        Assert.Null(backend.CurrentMusic);
        // Running out adds no event of its own; only the four requests appear.
        Assert.Equal(
            [AudioEventKind.MusicPlay, AudioEventKind.MusicPause, AudioEventKind.MusicResume, AudioEventKind.MusicStop],
            backend.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_long_session_keeps_a_bounded_history_of_the_latest_requests()
    {
        var backend = new SilentAudioBackend();
        var tap = Clip("Sound/tap", 0.1f);
        for (var i = 0; i < SilentAudioBackend.HistoryLimit * 3; i++)
            backend.PlayEffect(tap, 1);

        var events = backend.Events;
        // Old events are dropped in bulk rather than one at a time, so the count may lie anywhere
        // from half the limit to the limit.
        Assert.InRange(events.Count, SilentAudioBackend.HistoryLimit / 2, SilentAudioBackend.HistoryLimit);
        Assert.Equal(SilentAudioBackend.HistoryLimit * 3.0, events[^1].Time);
        Assert.Equal(events.Select(e => e.Time).Order(), events.Select(e => e.Time)); // still oldest first, no gaps
        // Without a clock the times are request numbers, so a gapless history of n events spans
        // exactly n - 1.
        Assert.Equal(events.Count - 1, events[^1].Time - events[0].Time);
    }

    [Fact]
    public void Without_a_clock_requests_are_numbered()
    {
        var backend = new SilentAudioBackend();
        backend.PlayMusic(Clip("m", 1), loop: true);
        backend.PlayEffect(Clip("e", 1), 1);
        backend.PauseMusic();
        backend.PauseMusic();
        // Four calls give three numbers, because pausing music that is already paused records
        // nothing.
        Assert.Equal([1.0, 2.0, 3.0], backend.Events.Select(e => e.Time));
        Assert.True(backend.IsMusicPaused);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class AudioFacadeTests : IDisposable
{
    private readonly TempFolder _root = new();
    /// <summary>
    /// Read when the test instance is created, before its body replaces the backend, so Dispose can
    /// restore it.
    /// </summary>
    private readonly IAudioBackend _previous = Audio.Backend;

    public void Dispose()
    {
        Audio.Backend = _previous;
        Audio.EffectsVolume = 1;
        _root.Dispose();
    }

    [Fact]
    public void Effects_by_path_scale_with_the_effects_volume_and_missing_ones_are_skipped()
    {
        _root.Write("Sound/pickup.wav", TestWav.Bytes(1, 1, 8000, 16, [0, 64]));
        var library = new ResourceLibrary(_root.Path);
        var backend = new SilentAudioBackend(cache: new AudioClipCache(() => library));
        Audio.Backend = backend;
        Audio.EffectsVolume = 0.5f;
        using var log = Log.Capture();
        Assert.True(Audio.PlayEffect("Sound/pickup.wav", 0.8f));
        Assert.False(Audio.PlayEffect("Sound/none.mp3"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz.mp3"), _root.File("Sound/bgm.mp3"));
        // The file was copied in after the library was created and is named without its extension,
        // yet it must be found. Music opens as a stream, unlike effects.
        Assert.True(Audio.PlayMusic("Sound/bgm"));
        Assert.True(Audio.IsMusicPlaying);
        Assert.True(backend.CurrentMusic!.IsStreamed);
        var effect = Assert.Single(backend.Events, e => e.Kind == AudioEventKind.Effect);
        // The request's own volume and the global one multiply: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, effect.Volume, 5);
        // The missing effect accounts for the one line; the sounds that played log nothing.
        Assert.Single(log.Lines);
    }
}
