/*
 * Keeps the board fit switch in memory and in the save store: the record is loaded, or created
 * switched on, when the singleton wakes, and SetAutoFit changes and stores it in one call.
 */
namespace MahjongTamberlo;

/// <summary>The board fit preference as stored under "DataAutoFit".</summary>
public sealed class DataAutoFit
{
    public bool autoFit = true;
}

/// <summary>Owner of the board fit preference.</summary>
public sealed class DataAutoFitSave : Singleton<DataAutoFitSave>
{
    public const string mDataAutoFitName = "DataAutoFit";

    public DataAutoFit mDataAutoFit = new();

    protected override void Awake() => InitData();

    public void InitData() =>
        mDataAutoFit = GameSaveData.Instance.LoadOrCreate(mDataAutoFitName, static () => new DataAutoFit { autoFit = true });

    public void Save() => GameSaveData.Instance.Save(mDataAutoFitName, mDataAutoFit);

    /// <summary>
    /// Writes the record even when the value is unchanged; setting the field directly alters memory
    /// only, until Save runs.
    /// </summary>
    public void SetAutoFit(bool autoFitState)
    {
        mDataAutoFit.autoFit = autoFitState;
        Save();
    }

    public bool GetDataAutoFit() => mDataAutoFit.autoFit;
}
