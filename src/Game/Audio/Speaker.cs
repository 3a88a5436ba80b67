using GameEngine;

namespace MahjongTamberlo;

/// <summary>The music track and the two switches, stored in the settings record.</summary>
public sealed class Speaker : Singleton<Speaker>
{
    public const string MusicPath = "Sound/music";

    public MusicPlayer? mMusic;
    public AudioPlayer? mSound;
    public bool mMusicIsOn;
    public bool mSoundIsOn;

    protected override void Awake()
    {
        mMusic = new MusicPlayer(MusicPath) { enabled = true };
        mSound = new AudioPlayer(AudioClock.Now) { enabled = true };
        mMusicIsOn = DataSetting.Instance.GetGameMusic();
        mSoundIsOn = DataSetting.Instance.GetGameSound();
    }

    public void SetGameMusic(bool isOn)
    {
        mMusicIsOn = isOn;
        if (mMusic is not null)
        {
            if (isOn)
                mMusic.UnPause();
            else
                mMusic.Pause();
        }
        DataSetting.Instance.SetGameMusic(isOn);
    }

    public void SetGameSound(bool isOn)
    {
        mSoundIsOn = isOn;
        DataSetting.Instance.SetGameSound(isOn);
    }
}

/// <summary>The looping music track: started on the first resume, then paused and resumed where it stopped.</summary>
public sealed class MusicPlayer
{
    readonly string _path;
    bool _started;

    public MusicPlayer(string path) => _path = path;

    public bool enabled { get; set; } = true;

    public bool isPlaying => _started && GameEngine.Audio.IsMusicPlaying;

    public void UnPause()
    {
        if (_started)
        {
            GameEngine.Audio.ResumeMusic();
            return;
        }
        // A missing track logs once in the backend and leaves the game silent.
        _started = GameEngine.Audio.PlayMusic(_path, loop: true);
    }

    public void Pause()
    {
        if (_started)
            GameEngine.Audio.PauseMusic();
    }
}
