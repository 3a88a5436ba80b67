using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Sound through one SDL audio stream bound to the default device. The game's own <see cref="AudioMixer"/>
/// sums the effects and the music with its soft limiter; SDL asks for more as the device plays (the stream's
/// get-callback, on SDL's audio thread) and converts the mix to the device's format. Mixing on demand keeps an
/// effect's latency at one device buffer, and an idle game loop cannot starve the music.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private readonly AudioClipCache _cache;
    private readonly SDL_AudioDeviceID _device;
    private readonly AudioMixer _mixer;
    private readonly GCHandle _self;
    private readonly object _musicGate = new();
    private SDL_AudioStream* _stream;
    private float[] _buffer = new float[4096];
    private AudioClip? _musicClip;
    private bool _disposed;

    private SdlAudioBackend(SDL_AudioDeviceID device, AudioClipCache cache)
    {
        _device = device;
        _cache = cache;
        SDL_AudioSpec format;
        int frames;
        if (!SDL_GetAudioDeviceFormat(device, &format, &frames)) format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = 48000 };
        _mixer = new AudioMixer(format.freq > 0 ? format.freq : 48000);
        _self = GCHandle.Alloc(this);
        var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = _mixer.SampleRate };
        _stream = SDL_CreateAudioStream(&src, &format);
        if (_stream == null)
        {
            Log.Warning("Audio: cannot make the mix stream (" + SDL_GetError() + "), playing silently");
            return;
        }
        SDL_SetAudioStreamGetCallback(_stream, &OnMoreAudio, GCHandle.ToIntPtr(_self));
        if (!SDL_BindAudioStream(device, _stream))
        {
            Log.Warning("Audio: cannot bind the mix stream (" + SDL_GetError() + "), playing silently");
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMoreAudio(IntPtr userdata, SDL_AudioStream* stream, int additional, int total)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlAudioBackend self) self.Feed(stream, additional);
        }
        catch (Exception e)
        {
            // Nothing may unwind into SDL's audio thread; a failed block is silence.
            Log.Error("Audio: mixing failed: " + e.Message);
        }
    }

    private void Feed(SDL_AudioStream* stream, int bytes)
    {
        int samples = bytes / sizeof(float) / 2 * 2;
        if (samples <= 0) return;
        if (_buffer.Length < samples) _buffer = new float[samples];
        var block = _buffer.AsSpan(0, samples);
        _mixer.Mix(block);
        fixed (float* p = block) SDL_PutAudioStreamData(stream, (IntPtr)p, samples * sizeof(float));
    }

    public AudioClip? Load(string resourcePath) => _cache.Get(resourcePath);

    /// <summary>A music track decoded as it plays.</summary>
    public AudioClip? LoadMusic(string resourcePath) => _cache.GetStreamed(resourcePath);

    public int PlayingEffects => _mixer.PlayingEffects;

    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return;
        _mixer.PlayEffect(clip, volume, pitch);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return;
        var reader = clip.OpenReader();
        lock (_musicGate)
        {
            _mixer.SetMusic(reader, loop);
            _musicClip = reader is null ? null : clip;
        }
        if (reader is null) Log.Error("Audio: cannot read music " + clip.Name);
    }

    public void PauseMusic() => _mixer.MusicPaused = true;

    public void ResumeMusic() => _mixer.MusicPaused = false;

    public void StopMusic()
    {
        lock (_musicGate)
        {
            _mixer.SetMusic(null, false);
            _musicClip = null;
        }
    }

    public float MusicVolume
    {
        get => _mixer.MusicVolume;
        set => _mixer.MusicVolume = value;
    }

    public bool IsMusicPlaying => _mixer.HasMusic && !_mixer.MusicPaused && !_mixer.MusicEnded;

    public AudioClip? CurrentMusic
    {
        get { lock (_musicGate) return _musicClip; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Destroying the stream unbinds it and waits out a callback in progress.
        if (_stream != null) { SDL_DestroyAudioStream(_stream); _stream = null; }
        _mixer.SetMusic(null, false);
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _self.Free();
    }
}
