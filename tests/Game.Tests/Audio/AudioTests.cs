/*
 * Checks the game's sound paths against a backend that records what it plays: AudioSourcePool and
 * SoundManager for effects, Speaker for music and the switches. The constructor writes silent
 * clips and ties the audio clock and the backend to _now, so a test moves audio time by assigning
 * that field. The platform picks the route for effects: in the pool, Android caches loaded clips
 * and Desktop reuses a list of players. Several tests therefore run on both.
 */
using GameEngine;
using MahjongTamberlo.Game.Tests.Board;

namespace MahjongTamberlo.Game.Tests.Audio;

[Collection(GameStateCollection.Name)]
public sealed class AudioTests : IDisposable
{
    readonly FreshGame _game = new();
    readonly SilentAudioBackend _backend;
    /// <summary>
    /// Audio time in seconds. The clock and the backend read it through lambdas, so an assignment
    /// takes effect at once.
    /// </summary>
    double _now;

    public AudioTests()
    {
        Resources.Root = Path.Combine(_game.Folder, "assets");
        // Effects last 0.5 s and the music 5 s, so an effect is over at _now = 1 while the music
        // is still running when it is paused at 2.
        foreach (string name in new[] { "pickup.mp3", "match.mp3", "se_usehint.wav", "music.wav" })
            // The effect names keep their .mp3 names: the decoder reads the header.
            TestWav.WriteSilent(Path.Combine(Resources.Root, "Sound", name), seconds: name == "music.wav" ? 5 : 0.5);
        AudioClock.Now = () => _now;
        _backend = new SilentAudioBackend(() => _now);
        GameEngine.Audio.Backend = _backend;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void Sound_switch_is_read_at_each_request(RuntimePlatform platform)
    {
        Platform.Current = platform;
        var pool = AudioSourcePool.Instance;
        DataSetting.Instance.SetGameSound(false);
        pool.PlaySound("match.mp3");
        Assert.Empty(_backend.EffectsPlayed);
        // With the switch off the request ends early: no player is made and nothing is cached. The
        // cache may not exist yet, so null counts as empty.
        Assert.Empty(pool.mAudioPlayerList);
        Assert.True(pool.cachedAudios is null || pool.cachedAudios.Count == 0);

        // The same pool obeys the new setting on its next request, without a reset. Speaker also
        // writes the change through to DataSetting.
        Speaker.Instance.SetGameSound(true);
        pool.PlaySound("match.mp3");
        Assert.Single(_backend.EffectsPlayed);
        Assert.True(DataSetting.Instance.GetGameSound());
    }

    [Fact]
    public void Players_are_reused_once_idle()
    {
        Platform.Current = RuntimePlatform.Desktop;
        var pool = AudioSourcePool.Instance;
        pool.PlaySound("pickup.mp3");
        // Time has not moved, so the first player is still busy and a second one is made.
        pool.PlaySound("match.mp3");
        Assert.Equal(2, pool.mAudioPlayerList.Count);
        // Both 0.5 s clips are over by now, so the third sound finds an idle player and the list
        // stays at two.
        _now = 1.0;
        pool.PlaySound("pickup.mp3");
        Assert.Equal(2, pool.mAudioPlayerList.Count);
        Assert.Equal("Sound/pickup.mp3", pool.mAudioPlayerList[0].clip!.Name);
        Assert.Equal(3, _backend.EffectsPlayed.Count);
    }

    [Fact]
    public void Low_latency_path_loads_each_file_once()
    {
        Platform.Current = RuntimePlatform.Android;
        var pool = AudioSourcePool.Instance;
        pool.PlaySound("pickup.mp3");
        pool.PlaySound("pickup.mp3");
        pool.PlaySound("missing.mp3");
        // Three requests leave two entries: pickup.mp3 is loaded once, and missing.mp3 is
        // remembered although it has no file. Only the two pickup requests reach the backend.
        Assert.Equal(2, pool.cachedAudios!.Count);
        Assert.Equal(2, _backend.EffectsPlayed.Count);
        Assert.Empty(pool.mAudioPlayerList);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void SoundManager_plays_listed_names_only_and_ignores_the_switch(RuntimePlatform platform)
    {
        Platform.Current = platform;
        DataSetting.Instance.SetGameSound(false);
        var manager = SoundManager.Instance;
        Assert.Equal(16, manager.audioFileList.Count);
        // Names are given without an extension and the list supplies it, here .wav. The name that
        // is not listed is dropped without an exception, and the listed one plays although the
        // switch is off.
        manager.PlaySound("se_usehint");
        manager.PlaySound("se_unknown");
        Assert.Equal(new[] { "Sound/se_usehint.wav" }, _backend.EffectsPlayed);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void The_effects_are_decoded_off_the_thread_that_starts_the_sound_manager(RuntimePlatform platform)
    {
        Platform.Current = platform;
        var loads = new LoadRecorder(_backend);
        // Replaces the backend from the constructor before Start, because Start begins the loads.
        GameEngine.Audio.Backend = loads;
        SoundManager.Instance.Start();
        Assert.DoesNotContain(loads.Threads, t => t == Environment.CurrentManagedThreadId);
        // The loads run in the background, so this polls for up to about 5 s (500 times 10 ms). A
        // load counts when it is asked for, so listed names without a file count too.
        for (int i = 0; i < 500 && loads.Threads.Count < 16; i++) Thread.Sleep(10);
        Assert.Equal(16, loads.Threads.Count);
        Assert.DoesNotContain(loads.Threads, t => t == Environment.CurrentManagedThreadId);
    }

    /// <summary>Which threads ask the backend for clips.</summary>
    sealed class LoadRecorder(IAudioBackend inner) : IAudioBackend
    {
        /// <summary>
        /// Also serves as its own lock, since loads may arrive from several threads while the test
        /// reads.
        /// </summary>
        readonly List<int> _threads = [];

        public IReadOnlyList<int> Threads
        {
            // Returns a copy, so the caller can go through it without the lock while loads go on.
            get { lock (_threads) return [.. _threads]; }
        }

        public AudioClip? Load(string resourcePath)
        {
            // Recorded before the real load, so a load that fails is counted too. The lock is
            // released first, so a slow load does not hold up the others.
            lock (_threads) _threads.Add(Environment.CurrentManagedThreadId);
            return inner.Load(resourcePath);
        }

        public void PlayEffect(AudioClip clip, float volume, float pitch = 1f) => inner.PlayEffect(clip, volume, pitch);
        public void PlayMusic(AudioClip clip, bool loop) => inner.PlayMusic(clip, loop);
        public void PauseMusic() => inner.PauseMusic();
        public void ResumeMusic() => inner.ResumeMusic();
        public void StopMusic() => inner.StopMusic();
        public float MusicVolume { get => inner.MusicVolume; set => inner.MusicVolume = value; }
        public bool IsMusicPlaying => inner.IsMusicPlaying;
    }

    [Fact]
    public void Music_pauses_and_resumes_where_it_stopped()
    {
        var speaker = Speaker.Instance;
        speaker.SetGameMusic(true);
        Assert.True(_backend.IsMusicPlaying);
        _now = 2;
        speaker.SetGameMusic(false);
        Assert.False(_backend.IsMusicPlaying);
        Assert.False(DataSetting.Instance.GetGameMusic());
        speaker.SetGameMusic(true);
        Assert.True(_backend.IsMusicPlaying);
        Assert.True(DataSetting.Instance.GetGameMusic());
        // One MusicPlay event over both switch-ons shows that the second resumed the paused track
        // instead of starting it again.
        Assert.Equal(1, _backend.Events.Count(e => e.Kind == AudioEventKind.MusicPlay));
        Assert.True(speaker.mMusicIsOn);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void The_tap_varies_a_little_in_pitch_and_level_and_other_effects_do_not(RuntimePlatform platform)
    {
        Platform.Current = platform;
        Random previous = GameEngine.Audio.VariationRandom;
        // The fixed seed makes the variations repeatable. The generator is static, so the finally
        // block puts the previous one back for other tests.
        GameEngine.Audio.VariationRandom = new Random(7);
        try
        {
            var pool = AudioSourcePool.Instance;
            for (int i = 0; i < 40; i++)
            {
                pool.PlaySound("pickup.mp3");
                // A full second lets each 0.5 s clip end before the next tap.
                _now += 1;
            }
            pool.PlaySound("match.mp3");
            SoundManager.Instance.PlaySound("pickup");

            var taps = _backend.Events.Where(e => e.Clip == "Sound/pickup.mp3").ToList();
            // 40 taps from the pool and one from SoundManager, so both routes are held to the same
            // limits.
            Assert.Equal(41, taps.Count);
            double maxCents = 0, minDb = 0;
            foreach (var tap in taps)
            {
                // An octave is 1200 cents, so a pitch of 1.02 is about 34 cents up. On the next
                // line a volume of 0.8 is about -1.9 dB. The extra 0.01 in the limits leaves room
                // for float rounding, and the level may only go down.
                double cents = 1200 * Math.Log2(tap.Pitch);
                double db = 20 * Math.Log10(tap.Volume);
                Assert.InRange(cents, -35.01, 35.01);
                Assert.InRange(db, -2.01, 0);
                maxCents = Math.Max(maxCents, Math.Abs(cents));
                minDb = Math.Min(minDb, db);
            }
            // Every play differs, over most of the allowed range.
            Assert.Equal(taps.Count, taps.Select(t => t.Pitch).Distinct().Count());
            Assert.True(maxCents > 25 && minDb < -1.5, $"pitch up to {maxCents:F0} cents, level down to {minDb:F1} dB");

            var match = Assert.Single(_backend.Events, e => e.Clip == "Sound/match.mp3");
            Assert.Equal((1f, 1f), (match.Pitch, match.Volume));
        }
        finally
        {
            GameEngine.Audio.VariationRandom = previous;
        }
    }
}
