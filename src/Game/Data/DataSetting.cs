/*
 * Holds the sound and music switches in memory: Awake loads them once, getters read that copy, and
 * each setter writes the whole record back at once.
 */
namespace MahjongTamberlo;

/// <summary>The sound and music switches as stored under "DataSettingSave".</summary>
public sealed class DataSettingSave
{
    public bool sound = true;
    /// <summary>
    /// Has no initialiser, so a default record starts with music off but sound on.
    /// </summary>
    public bool music;
}

/// <summary>Owner of the sound and music switches.</summary>
public sealed class DataSetting : Singleton<DataSetting>
{
    public const string DataSettingSaveName = "DataSettingSave";

    /// <summary>
    /// Defaults stand here until Awake replaces them; a setter run earlier would save them over the
    /// stored choices.
    /// </summary>
    private DataSettingSave mDataSetting = new();

    protected override void Awake() =>
        mDataSetting = GameSaveData.Instance.LoadOrCreate(DataSettingSaveName, static () => new DataSettingSave());

    public bool GetGameSound() => mDataSetting.sound;

    public bool GetGameMusic() => mDataSetting.music;

    public void SetGameSound(bool soun)
    {
        mDataSetting.sound = soun;
        Save();
    }

    public void SetGameMusic(bool mus)
    {
        mDataSetting.music = mus;
        Save();
    }

    public void Save() => GameSaveData.Instance.Save(DataSettingSaveName, mDataSetting);
}
