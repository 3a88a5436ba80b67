using System.Collections;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>Plays an effect by file name, honouring the player's sound switch at every request.</summary>
public sealed class AudioSourcePool : Singleton<AudioSourcePool>
{
    public string defaultPath { get; private set; } = "Sound/";
    public readonly List<AudioPlayer> mAudioPlayerList = new();
    public LowLatencyAudioManager? audioManager;
    public Dictionary<string, LowLatencySource>? cachedAudios;

    readonly object _playersLock = new();

    protected override void Awake()
    {
        defaultPath = "Sound/";
        if (Platform.IsAndroid)
        {
            audioManager = new LowLatencyAudioManager();
            cachedAudios = new Dictionary<string, LowLatencySource>();
        }
    }

    public void PlaySound(string filePath)
    {
        if (!DataSetting.Instance.GetGameSound())
            return;
        string path = defaultPath + filePath;
        if (!Platform.IsAndroid)
        {
            RunNow(_PlaySound(path));
            return;
        }
        if (audioManager is null || cachedAudios is null)
            return;
        if (cachedAudios.TryGetValue(path, out LowLatencySource? source))
        {
            source.Play();
            return;
        }
        source = audioManager.CreateSource(path);
        source.Play();
        cachedAudios[path] = source;
    }

    /// <summary>Loads the file and plays it on the first idle player, adding one when all are busy.</summary>
    public IEnumerator _PlaySound(string path)
    {
        // Packaged files load synchronously here, so the routine finishes in its first step.
        AudioClip? clip = GameEngine.Audio.Load(path);
        if (clip is null)
            yield break;
        AudioPlayer player;
        lock (_playersLock)
            player = IdleOrNew(mAudioPlayerList);
        player.PlayOneShot(clip, 1f, SoundVariations.For(path));
    }

    internal static AudioPlayer IdleOrNew(List<AudioPlayer> players)
    {
        foreach (AudioPlayer p in players)
        {
            if (!p.isPlaying)
                return p;
        }
        var added = new AudioPlayer(AudioClock.Now);
        players.Add(added);
        return added;
    }

    internal static void RunNow(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }
}
