using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Engine.Sdl;

/// <summary>
/// Sound through SDL audio streams. One device; every playing effect is its own stream bound to it (SDL mixes
/// them and converts rate and format); music is one more stream, topped up from its decoder by a small feeder
/// thread so a long track is never decoded whole and an idle game loop cannot starve it.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxEffects = 24;
    private const double MusicBufferSeconds = 0.5;

    private readonly AudioClipCache _cache;
    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioSpec _deviceFormat;
    private readonly List<EffectStream> _effects = [];
    private readonly object _musicGate = new();
    private readonly Thread _feeder;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _disposed;

    private SDL_AudioStream* _music;
    private PcmReader? _musicReader;
    private AudioClip? _musicClip;
    private bool _musicLoop;
    private bool _musicPaused;
    private bool _musicEnded;
    private float _musicVolume = 1f;
    private readonly float[] _chunk = new float[4096]; // the feeder's, used under _musicGate

    private sealed class EffectStream
    {
        public SDL_AudioStream* Stream;
    }

    private SdlAudioBackend(SDL_AudioDeviceID device, AudioClipCache cache)
    {
        _device = device;
        _cache = cache;
        // Streams need both ends' formats before they take data; the device end is the device's own.
        SDL_AudioSpec format;
        int frames;
        if (!SDL_GetAudioDeviceFormat(device, &format, &frames)) format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = 48000 };
        _deviceFormat = format;
        _feeder = new Thread(FeedLoop) { IsBackground = true, Name = "music feeder" };
        _feeder.Start();
    }

    /// <summary>
    /// Opens the default playback device; without one, the silent backend and one log line
    /// (a missing sound card is no reason to stop the game).
    /// </summary>
    public static IAudioBackend Create(AudioClipCache? cache = null)
    {
        cache ??= new AudioClipCache();
        // On its own: a failing audio init must not take video down with it.
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Warning("Audio: no sound device (" + SDL_GetError() + "), playing silently");
            return new SilentAudioBackend(cache: cache);
        }
        var wanted = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = 48000 };
        SDL_AudioDeviceID dev = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        if (dev == 0)
        {
            Log.Warning("Audio: no sound device (" + SDL_GetError() + "), playing silently");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new SilentAudioBackend(cache: cache);
        }
        Log.Info("Audio: " + SDL_GetCurrentAudioDriver() + " / " + (SDL_GetAudioDeviceName(dev) ?? "default device"));
        return new SdlAudioBackend(dev, cache);
    }

    public AudioClip? Load(string resourcePath) => _cache.Get(resourcePath);

    /// <summary>A music track decoded as it plays.</summary>
    public AudioClip? LoadMusic(string resourcePath) => _cache.GetStreamed(resourcePath);

    public int PlayingEffects
    {
        get { Reap(); return _effects.Count; }
    }

    public void PlayEffect(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || volume <= 0f) return;
        Reap();
        if (_effects.Count >= MaxEffects) Destroy(0);

        var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = clip.Channels, freq = clip.SampleRate };
        var dst = _deviceFormat;
        SDL_AudioStream* stream = SDL_CreateAudioStream(&src, &dst);
        if (stream == null) return;
        SDL_SetAudioStreamGain(stream, Math.Clamp(volume, 0f, 1f));
        if (clip.IsStreamed)
        {
            using var reader = clip.OpenReader();
            if (reader is null) { SDL_DestroyAudioStream(stream); return; }
            var buffer = new float[4096];
            int n;
            while ((n = reader.Read(buffer)) > 0) Put(stream, buffer.AsSpan(0, n));
        }
        else
        {
            Put(stream, clip.Samples);
        }
        SDL_FlushAudioStream(stream);
        if (!SDL_BindAudioStream(_device, stream)) { SDL_DestroyAudioStream(stream); return; }
        _effects.Add(new EffectStream { Stream = stream });
    }

    private static void Put(SDL_AudioStream* stream, ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return;
        fixed (float* p = samples) SDL_PutAudioStreamData(stream, (IntPtr)p, samples.Length * sizeof(float));
    }

    /// <summary>Frees the streams of effects that have finished playing.</summary>
    private void Reap()
    {
        for (int i = _effects.Count - 1; i >= 0; i--)
            if (SDL_GetAudioStreamQueued(_effects[i].Stream) <= 0) Destroy(i);
    }

    private void Destroy(int index)
    {
        SDL_DestroyAudioStream(_effects[index].Stream);
        _effects.RemoveAt(index);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return;
        lock (_musicGate)
        {
            StopMusicLocked();
            var reader = clip.OpenReader();
            if (reader is null) { Log.Error("Audio: cannot read music " + clip.Name); return; }
            var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = reader.Channels, freq = reader.SampleRate };
            var dst = _deviceFormat;
            _music = SDL_CreateAudioStream(&src, &dst);
            if (_music == null) { reader.Dispose(); return; }
            SDL_SetAudioStreamGain(_music, _musicVolume);
            _musicReader = reader;
            _musicClip = clip;
            _musicLoop = loop;
            _musicPaused = false;
            _musicEnded = false;
            TopUpLocked();
            SDL_BindAudioStream(_device, _music);
        }
        _wake.Set();
    }

    public void PauseMusic()
    {
        lock (_musicGate)
        {
            if (_music == null || _musicPaused) return;
            // Unbinding keeps what is queued, so resume goes on from the same sample.
            SDL_UnbindAudioStream(_music);
            _musicPaused = true;
        }
    }

    public void ResumeMusic()
    {
        lock (_musicGate)
        {
            if (_music == null || !_musicPaused) return;
            SDL_BindAudioStream(_device, _music);
            _musicPaused = false;
        }
        _wake.Set();
    }

    public void StopMusic()
    {
        lock (_musicGate) StopMusicLocked();
    }

    private void StopMusicLocked()
    {
        if (_music != null) { SDL_DestroyAudioStream(_music); _music = null; }
        _musicReader?.Dispose();
        _musicReader = null;
        _musicClip = null;
        _musicPaused = false;
        _musicEnded = false;
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            lock (_musicGate)
            {
                _musicVolume = Math.Clamp(value, 0f, 1f);
                if (_music != null) SDL_SetAudioStreamGain(_music, _musicVolume);
            }
        }
    }

    public bool IsMusicPlaying
    {
        get
        {
            lock (_musicGate)
                return _music != null && !_musicPaused && !(_musicEnded && SDL_GetAudioStreamQueued(_music) <= 0);
        }
    }

    public AudioClip? CurrentMusic
    {
        get { lock (_musicGate) return _musicClip; }
    }

    private void TopUpLocked()
    {
        if (_music == null || _musicReader is null || _musicEnded) return;
        int bytesPerSecond = _musicReader.SampleRate * _musicReader.Channels * sizeof(float);
        int want = (int)(bytesPerSecond * MusicBufferSeconds);
        int guard = 0;
        while (SDL_GetAudioStreamQueued(_music) < want && guard++ < 64)
        {
            int n = _musicReader.Read(_chunk);
            if (n <= 0)
            {
                if (!_musicLoop) { _musicEnded = true; SDL_FlushAudioStream(_music); return; }
                _musicReader.Rewind();
                n = _musicReader.Read(_chunk);
                if (n <= 0) { _musicEnded = true; return; }
            }
            Put(_music, _chunk.AsSpan(0, n));
        }
    }

    private void FeedLoop()
    {
        while (!_disposed)
        {
            bool active;
            lock (_musicGate)
            {
                TopUpLocked();
                active = _music != null && !_musicPaused && !_musicEnded;
            }
            // With nothing to feed, sleep until told; else come back well before the buffer runs dry.
            _wake.WaitOne(active ? 100 : Timeout.Infinite);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _wake.Set();
        _feeder.Join(1000);
        lock (_musicGate) StopMusicLocked();
        for (int i = _effects.Count - 1; i >= 0; i--) Destroy(i);
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _wake.Dispose();
    }
}
