using System.Collections;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>Preloads the game's effect files and plays them by name (without extension), with no switch check.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioPlayer? audioSource;
    public readonly List<string> audioFileList = new();
    public List<AudioPlayer>? sourceList;
    public readonly Dictionary<string, LowLatencySource> cachedAudios = new();
    public readonly Dictionary<string, string> cachedAudiosEditor = new();

    readonly object _playersLock = new();
    bool _started;

    static readonly string[] Files =
    {
        "match.mp3", "pickup.mp3", "se_blockani.wav", "se_blockdown.wav", "se_blockreset.wav", "se_blockup.wav",
        "se_blockwrong.wav", "se_btnclick.wav", "se_clearpopup.wav", "se_dailyreward.wav", "se_gethint.wav",
        "se_hintin.wav", "se_packageclear.wav", "se_questcomp.wav", "se_questreward.wav", "se_usehint.wav",
    };

    protected override void Awake() => audioFileList.AddRange(Files);

    /// <summary>The start step (the frame after creation): open every file once.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        if (!Platform.IsAndroid)
        {
            audioSource = new AudioPlayer(AudioClock.Now);
            sourceList = new List<AudioPlayer>();
            foreach (string file in audioFileList)
                cachedAudiosEditor[Path.GetFileNameWithoutExtension(file)] = "Sound/" + file;
            Preload([.. cachedAudiosEditor.Values]);
            return;
        }
        var manager = new LowLatencyAudioManager();
        foreach (string file in audioFileList)
            cachedAudios[Path.GetFileNameWithoutExtension(file)] = manager.CreateSource("Sound/" + file);
        // The sources read their clips when first played; the decoding happens here, off the loop's thread.
        Preload([.. cachedAudios.Values.Select(source => source.Path)]);
    }

    /// <summary>
    /// Decodes the effects into the backend's clip cache on a worker thread, so the first pick or match plays
    /// a clip that is ready instead of decoding an MP3 inside a frame.
    /// </summary>
    static void Preload(string[] paths)
    {
        IAudioBackend backend = GameEngine.Audio.Backend;
        _ = Task.Run(() =>
        {
            try
            {
                foreach (string path in paths)
                    backend.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Each effect is loaded again when it is first played.
                Log.Warning("Sound preload stopped: " + e.Message);
            }
        });
    }

    public void PlaySound(string audioFileName)
    {
        Start();
        if (!Platform.IsAndroid)
        {
            AudioSourcePool.RunNow(_PlaySound(audioFileName));
            return;
        }
        if (cachedAudios.TryGetValue(audioFileName, out LowLatencySource? source))
            source.Play();
    }

    public IEnumerator _PlaySound(string audioFileName)
    {
        if (!cachedAudiosEditor.TryGetValue(audioFileName, out string? path))
            yield break;
        AudioClip? clip = GameEngine.Audio.Load(path);
        if (clip is null || sourceList is null)
            yield break;
        AudioPlayer player;
        lock (_playersLock)
            player = AudioSourcePool.IdleOrNew(sourceList);
        player.PlayOneShot(clip, 1f, SoundVariations.For(path));
    }
}
