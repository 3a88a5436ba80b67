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
/// A device left silent for <see cref="CloseAfterSilence"/> is closed, because SDL's device thread keeps
/// waking to play silence (paused or not) and that was most of what a still game cost; the next sound opens it
/// again on a worker thread, so the loop never waits for the device.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private readonly AudioClipCache _cache;
    private readonly AudioMixer _mixer;
    private readonly GCHandle _self;
    private readonly object _musicGate = new();
    private readonly object _deviceGate = new();
    private readonly SDL_AudioSpec _wanted;
    private SDL_AudioStream* _stream;
    private SDL_AudioDeviceID _device;
    private volatile bool _open;
    private int _openQueued, _closeQueued;
    private long _silentFrames;
    private bool _reopenFailed;
    private float[] _buffer = new float[4096];
    private AudioClip? _musicClip;
    private bool _disposed;

    private SdlAudioBackend(SDL_AudioDeviceID device, SDL_AudioSpec wanted, AudioClipCache cache)
    {
        _device = device;
        _wanted = wanted;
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
            return;
        }
        _open = true;
    }

    /// <summary>How long the mix may stay silent before the device is closed (until the next sound).</summary>
    public TimeSpan CloseAfterSilence { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Whether the device is open now (it closes while silent, see <see cref="CloseAfterSilence"/>).</summary>
    public bool IsDeviceOpen => _open;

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
        return new SdlAudioBackend(dev, wanted, cache);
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
        if (!_mixer.IsSilent)
        {
            _silentFrames = 0;
            return;
        }
        _silentFrames += samples / 2;
        // The device cannot be closed from its own thread.
        if (_silentFrames >= CloseAfterSilence.TotalSeconds * _mixer.SampleRate && Interlocked.Exchange(ref _closeQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.CloseIfSilent(), this, preferLocal: false);
    }

    private void CloseIfSilent()
    {
        lock (_deviceGate)
        {
            Volatile.Write(ref _closeQueued, 0);
            if (_disposed || !_open || !_mixer.IsSilent) return;
            _open = false;
            SDL_CloseAudioDevice(_device);
            _device = 0;
            _silentFrames = 0;
            // A sound started while the device closed saw it open and asked for nothing.
            if (!_mixer.IsSilent) Open();
        }
    }

    /// <summary>After a sound was added to the mix: the device opens again if it had closed.</summary>
    private void Wake()
    {
        if (_open || _stream == null || Interlocked.Exchange(ref _openQueued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static self =>
        {
            lock (self._deviceGate)
            {
                Volatile.Write(ref self._openQueued, 0);
                if (!self._disposed && !self._open) self.Open();
            }
        }, this, preferLocal: false);
    }

    private void Open()
    {
        if (_reopenFailed) return;
        var wanted = _wanted;
        var dev = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        if (dev == 0 || !SDL_BindAudioStream(dev, _stream))
        {
            // Once: a device that went away is not asked for again with every sound.
            Log.Warning("Audio: the sound device did not open again (" + SDL_GetError() + "), playing silently");
            if (dev != 0) SDL_CloseAudioDevice(dev);
            _reopenFailed = true;
            return;
        }
        _device = dev;
        _silentFrames = 0;
        _open = true;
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
        Wake();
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
        Wake();
        if (reader is null) Log.Error("Audio: cannot read music " + clip.Name);
    }

    public void PauseMusic() => _mixer.MusicPaused = true;

    public void ResumeMusic()
    {
        _mixer.MusicPaused = false;
        Wake();
    }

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
        lock (_deviceGate)
        {
            if (_disposed) return;
            _disposed = true;
            // Destroying the stream unbinds it and waits out a callback in progress.
            if (_stream != null) { SDL_DestroyAudioStream(_stream); _stream = null; }
            _mixer.SetMusic(null, false);
            if (_device != 0) SDL_CloseAudioDevice(_device);
            _device = 0;
            _open = false;
        }
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _self.Free();
    }
}
