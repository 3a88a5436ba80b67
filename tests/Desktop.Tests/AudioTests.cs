/*
 * Checks mixing, limiting, music control, reopening after silence and the fallback when no device
 * opens. A typical test calls OpenDisk, plays short sine tones from Tone, polls with WaitUntil,
 * disposes the backend and only then measures the written file with Peak. The driver and output
 * file are chosen through process-wide SDL hints, which must be set before a device opens and are
 * reset in Dispose.
 */
using GameEngine;
using GameEngine.Sdl;
using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// Sound through SDL's "disk" driver, which writes the device's mix to a file, so the test hears what was played.
/// The device plays in real time: the waits below poll the device, bounded, and assert nothing about speed.
/// </summary>
[Collection("sdl")]
public sealed class AudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-audio-").FullName;

    public void Dispose()
    {
        // Hints outlive the test instance; left set, they would send later sound in this process
        // to the disk driver or a missing one.
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A mono 440 Hz sine that starts at phase zero, so tones started together rise and fall
    /// together and their amplitudes add. At 22050 samples a second, 0.15 seconds gives 3307
    /// samples.
    /// </summary>
    private static AudioClip Tone(float seconds, float amplitude)
    {
        const int rate = 22050;
        var s = new float[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(i * 2 * MathF.PI * 440 / rate);
        return new AudioClip("tone", s, 1, rate);
    }

    private static bool WaitUntil(Func<bool> done)
    {
        // Up to 300 waits of 10 ms, so about three seconds before giving up. The condition is read
        // once more afterwards, so a change during the last wait still counts.
        for (int i = 0; i < 300 && !done(); i++) SDL_Delay(10);
        return done();
    }

    private (SdlAudioBackend Backend, string File) OpenDisk()
    {
        string file = Path.Combine(_dir, "mix.raw");
        // Override priority lets the hint win over an SDL_AUDIO_DRIVER variable set in the
        // environment.
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "disk", SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file, SDL_HintPriority.SDL_HINT_OVERRIDE);
        // Create can also return a SilentAudioBackend; the type check stops the test here instead
        // of letting it measure a file that was never written.
        var backend = Assert.IsType<SdlAudioBackend>(SdlAudioBackend.Create());
        return (backend, file);
    }

    private static float Peak(string file)
    {
        var bytes = File.ReadAllBytes(file);
        float peak = 0;
        // Reads the mix as 32-bit float samples, four bytes each; an incomplete sample at the end
        // is left out.
        for (int i = 0; i + 4 <= bytes.Length; i += 4) peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(bytes, i)));
        return peak;
    }

    [Fact]
    public void Overlapping_effects_are_mixed_into_the_device_output()
    {
        var (audio, file) = OpenDisk();
        // The backend is disposed at the end of this block, before the file is read, so the device
        // no longer writes to it.
        using (audio)
        {
            audio.PlayEffect(Tone(0.15f, 0.3f), 1f);
            audio.PlayEffect(Tone(0.15f, 0.3f), 1f);
            Assert.Equal(2, audio.PlayingEffects);
            Assert.True(WaitUntil(() => audio.PlayingEffects == 0), "effects finish and their streams are freed");
        }
        // Two in-phase tones of 0.3 add up to about 0.6 in the mix.
        Assert.InRange(Peak(file), 0.45f, 0.7f);
    }

    [Fact]
    public void Loud_overlapping_effects_and_music_reach_the_device_under_full_scale()
    {
        var (audio, file) = OpenDisk();
        using (audio)
        {
            audio.PlayMusic(Tone(0.3f, 0.5f), loop: true);
            for (int i = 0; i < 4; i++) audio.PlayEffect(Tone(0.15f, 0.6f), 1f);
            // The music loops and would never end, so only the effects are waited for.
            Assert.True(WaitUntil(() => audio.PlayingEffects == 0), "effects finish");
        }
        // In phase the tones add up to 2.9: the mixer's limiter bends that under its ceiling, never to 1.
        Assert.InRange(Peak(file), AudioMixer.Knee, AudioMixer.Ceiling + 1e-3f);
    }

    [Fact]
    public void Music_pauses_resumes_and_a_track_without_loop_ends()
    {
        var (audio, _) = OpenDisk();
        using (audio)
        {
            audio.PlayMusic(Tone(0.2f, 0.2f), loop: true);
            Assert.True(audio.IsMusicPlaying);
            audio.PauseMusic();
            Assert.False(audio.IsMusicPlaying);
            audio.ResumeMusic();
            Assert.True(audio.IsMusicPlaying);
            audio.MusicVolume = 0.5f;
            Assert.Equal(0.5f, audio.MusicVolume);
            audio.StopMusic();
            Assert.False(audio.IsMusicPlaying);

            audio.PlayMusic(Tone(0.1f, 0.2f), loop: false);
            Assert.True(audio.IsMusicPlaying);
            Assert.True(WaitUntil(() => !audio.IsMusicPlaying), "a track that does not loop stops at its end");
        }
    }

    [Fact]
    public void A_silent_device_closes_and_the_next_sound_opens_it_again_and_is_heard()
    {
        var (audio, _) = OpenDisk();
        using (audio)
        {
            audio.CloseAfterSilence = TimeSpan.FromMilliseconds(100);
            audio.PlayEffect(Tone(0.1f, 0.2f), 1f);
            Assert.True(audio.IsDeviceOpen);
            Assert.True(WaitUntil(() => !audio.IsDeviceOpen), "the device closes once the mix has been silent a while");

            // What plays next goes to a fresh file, so only the reopened device's output is read.
            string after = Path.Combine(_dir, "after.raw");
            // Set while the device is closed, because the path is taken up when a device opens.
            SDL_SetHintWithPriority(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, after, SDL_HintPriority.SDL_HINT_OVERRIDE);
            // Far longer than WaitUntil's three seconds, so the reopened device does not close
            // while the next checks poll it.
            audio.CloseAfterSilence = TimeSpan.FromSeconds(30);
            audio.PlayEffect(Tone(0.15f, 0.3f), 1f);
            Assert.True(WaitUntil(() => audio.IsDeviceOpen), "a new sound opens the device");
            Assert.True(WaitUntil(() => audio.PlayingEffects == 0), "the effect plays to its end");
            // Ends the writing before the file is read. The using block disposes the backend a
            // second time, so Dispose has to tolerate repeated calls.
            audio.Dispose();
            // A single tone of 0.3 is expected, so anything left over from the first effect or a
            // doubled sound would fall outside the range.
            Assert.InRange(Peak(after), 0.25f, 0.35f);
        }
    }

    [Fact]
    public void Without_a_device_the_game_plays_silently_and_says_so_once()
    {
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "no-such-driver", SDL_HintPriority.SDL_HINT_OVERRIDE);
        // Capturing starts before Create, since the missing device is reported while the backend
        // is being made.
        using var log = Log.Capture();
        var backend = SdlAudioBackend.Create();
        var silent = Assert.IsType<SilentAudioBackend>(backend);
        silent.PlayEffect(Tone(0.1f, 0.2f), 1f);
        Assert.Single(silent.EffectsPlayed);
        var line = Assert.Single(log.Lines);
        Assert.Contains("no sound device", line.Text);
    }
}
