namespace MahjongTamberlo;

/// <summary>
/// Owner of the tile theme states under "DataThemeName": one entry per theme, 0 locked, 1 owned, 2 owned and
/// in use.
/// </summary>
public sealed class DataTheme : Singleton<DataTheme>
{
    public const string DataThemeName = "DataThemeName";

    /// <summary>The number of tile themes the game ships.</summary>
    public const int ThemeCount = 5;

    public const int Locked = 0;
    public const int Owned = 1;
    public const int InUse = 2;

    private List<int> mDataThemes = [];

    protected override void Awake()
    {
        mDataThemes = GameSaveData.Instance.LoadOrCreate(DataThemeName, static () => new List<int> { InUse, Locked, Locked, Locked, Locked });
        // A list written when fewer themes existed: the newer themes start locked.
        if (mDataThemes.Count < ThemeCount)
        {
            while (mDataThemes.Count < ThemeCount)
                mDataThemes.Add(Locked);
            Save();
        }
    }

    public List<int> GetDataThemes() => mDataThemes;

    public int GetDataThemeState(int index) => index >= 0 && index < mDataThemes.Count ? mDataThemes[index] : Locked;

    public void SetDataTheme(int index, int state)
    {
        if (index < 0 || index >= mDataThemes.Count)
            return;
        if (state == InUse)
        {
            for (var i = 0; i < mDataThemes.Count; i++)
            {
                if (mDataThemes[i] == InUse)
                    mDataThemes[i] = Owned;
            }
        }
        mDataThemes[index] = state;
        Save();
    }

    public void OpenDataTheme(int index)
    {
        if (index < 0 || index >= mDataThemes.Count)
            return;
        mDataThemes[index] = Owned;
        if (GetCurrentThemeId() == 0)
            mDataThemes[0] = InUse;
        Save();
    }

    /// <summary>The theme in use; theme 0 when none is, or when the one marked is not a theme the game has.</summary>
    public int GetCurrentThemeId()
    {
        var index = mDataThemes.IndexOf(InUse);
        return index < 0 || index >= ThemeCount ? 0 : index;
    }

    public void Save() => GameSaveData.Instance.Save(DataThemeName, mDataThemes);
}
