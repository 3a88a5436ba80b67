using GameEngine;
using static MahjongTamberlo.Define;

namespace MahjongTamberlo;

/// <summary>One level's standing.</summary>
public sealed class DataGameLevelSave
{
    public int id;
    public LevelState levelState = LevelState.isLock;
    /// <summary>Stars earned, 0 to 3.</summary>
    public int rank;
    /// <summary>Best completion time in seconds; 0 means none yet.</summary>
    public int timeRecord;

    public DataGameLevelSave()
    {
    }

    public DataGameLevelSave(int id)
    {
        this.id = id;
    }
}

/// <summary>One pack of levels; <see cref="mode_state"/> is 0 locked, 1 current, 2 completed.</summary>
public sealed class DataGameMode
{
    public const int StateLocked = 0;
    public const int StateCurrent = 1;
    public const int StateCompleted = 2;

    public int mode_id;
    public int mode_state;
    public List<DataGameLevelSave> mode_levels = [];

    public DataGameMode()
    {
    }

    public DataGameMode(int id, int state, int levels)
    {
        mode_id = id;
        mode_state = state;
        mode_levels = new List<DataGameLevelSave>(levels);
        for (var i = 0; i < levels; i++)
            mode_levels.Add(new DataGameLevelSave(i));
    }

    public void SetState(int state) => mode_state = state;
}

/// <summary>Progress of the pack flavour: 12 packs of 100 levels under "DataGameModesName".</summary>
public sealed class DataProgress : Singleton<DataProgress>
{
    public const string DataGameModesName = "DataGameModesName";
    public const int PackCount = 12;
    public const int PackLevelCount = 100;

    private List<DataGameMode> mDataGameModes = [];

    protected override void Awake()
    {
        mDataGameModes = GameSaveData.Instance.LoadRecord<List<DataGameMode>>(DataGameModesName, ProblemOf) ?? CreateDefault();
        SaveData();
    }

    private static List<DataGameMode> CreateDefault()
    {
        var modes = new List<DataGameMode>(PackCount);
        for (var p = 0; p < PackCount; p++)
        {
            var mode = new DataGameMode(p, DataGameMode.StateLocked, PackLevelCount);
            mode.mode_levels[0].levelState = LevelState.unLock;
            modes.Add(mode);
        }
        modes[0].SetState(DataGameMode.StateCurrent);
        return modes;
    }

    // Every operation indexes packs and levels directly, so a list of another shape counts as damaged.
    private static string? ProblemOf(List<DataGameMode> modes)
    {
        if (modes.Count != PackCount)
            return "expected " + PackCount + " packs, found " + modes.Count;
        foreach (var mode in modes)
        {
            if (mode?.mode_levels == null || mode.mode_levels.Count != PackLevelCount || mode.mode_levels.Any(l => l == null))
                return "a pack without its " + PackLevelCount + " levels";
        }
        return null;
    }

    /// <summary>
    /// The current pack. A current pack whose levels are all finished (stored progress can say so, for example
    /// when a locked pack was finished) is passed over for the first open pack that still has a level to play.
    /// </summary>
    public int GetCurrentGameModeIndex()
    {
        UpdateDataGameModesByLevels();
        bool Open(int p) => GetGameModeLevelCompleteProgress(p) < mDataGameModes[p].mode_levels.Count;
        var packs = Enumerable.Range(0, mDataGameModes.Count);
        var index = packs.FirstOrDefault(p => mDataGameModes[p].mode_state == DataGameMode.StateCurrent && Open(p), -1);
        if (index < 0)
            index = packs.FirstOrDefault(p => mDataGameModes[p].mode_state != DataGameMode.StateLocked && Open(p), -1);
        if (index < 0)
            index = mDataGameModes.FindIndex(m => m.mode_state == DataGameMode.StateCurrent);
        return index < 0 ? mDataGameModes.Count - 1 : index;
    }

    /// <summary>The first unfinished level of a pack; its last level once all are finished.</summary>
    public int GetCurrentGameModeLevelIndex(int modeid)
    {
        if (modeid < 0 || modeid >= mDataGameModes.Count)
            return 0;
        var count = GetGameModeLevelCompleteProgress(modeid);
        return Math.Min(count, mDataGameModes[modeid].mode_levels.Count - 1);
    }

    public List<DataGameMode> GetDataGameModes()
    {
        UpdateDataGameModesByLevels();
        UpdateGamemodeCompleted();
        return mDataGameModes;
    }

    /// <summary>A pack unlocks once the leading finished levels of all packs add up to 100 per pack before it.</summary>
    public void UpdateDataGameModesByLevels()
    {
        var total = GetAllGameLevelCompleteProgress();
        for (var p = 0; p < mDataGameModes.Count && total >= p * PackLevelCount; p++)
        {
            if (mDataGameModes[p].mode_state != DataGameMode.StateLocked)
                continue;
            mDataGameModes[p].SetState(DataGameMode.StateCurrent);
            if (p > 0 && mDataGameModes[p - 1].mode_state == DataGameMode.StateCurrent)
                mDataGameModes[p - 1].SetState(DataGameMode.StateCompleted);
        }

        var last = mDataGameModes[^1];
        if (total == PackCount * PackLevelCount && last.mode_state == DataGameMode.StateCurrent)
            last.SetState(DataGameMode.StateCompleted);
        SaveData();
    }

    public void UpdateGamemodeCompleted()
    {
        for (var p = 0; p < mDataGameModes.Count; p++)
        {
            if (GetGameModeLevelCompleteProgress(p) == PackLevelCount && mDataGameModes[p].mode_state == DataGameMode.StateCurrent)
                mDataGameModes[p].SetState(DataGameMode.StateCompleted);
        }
        SaveData();
    }

    /// <summary>Finished levels of a pack, counted from its first level up to the first unfinished one.</summary>
    public int GetGameModeLevelCompleteProgress(int modeId)
    {
        if (modeId < 0 || modeId >= mDataGameModes.Count)
            return 0;
        var levels = mDataGameModes[modeId].mode_levels;
        var count = 0;
        while (count < levels.Count && levels[count].levelState == LevelState.isFinish)
            count++;
        return count;
    }

    public int GetAllGameLevelCompleteProgress()
    {
        var total = 0;
        for (var p = 0; p < mDataGameModes.Count; p++)
            total += GetGameModeLevelCompleteProgress(p);
        return total;
    }

    public int GetStars() => GetGameModeStarsList().Sum();

    public List<int> GetGameModeStarsList()
    {
        var stars = new List<int>(mDataGameModes.Count);
        for (var p = 0; p < mDataGameModes.Count; p++)
        {
            var levels = mDataGameModes[p].mode_levels;
            var finished = GetGameModeLevelCompleteProgress(p);
            var sum = 0;
            for (var l = 0; l < finished; l++)
                sum += levels[l].rank;
            stars.Add(sum);
        }
        return stars;
    }

    public int GetLevelTimeRecord(int modeid, int levleid)
    {
        if (levleid + 1 > PackLevelCount || modeid < 0 || modeid >= mDataGameModes.Count)
            return 0;
        return mDataGameModes[modeid].mode_levels[levleid].timeRecord;
    }

    /// <summary>One level's record; numbers out of range are held to the nearest level, so no caller can throw.</summary>
    public DataGameLevelSave GetDataGameLevel(int modeId, int levelId)
    {
        var levels = mDataGameModes[Math.Clamp(modeId, 0, mDataGameModes.Count - 1)].mode_levels;
        return levels[Math.Clamp(levelId, 0, levels.Count - 1)];
    }

    public void CompleteGameLevel(int modeId, int levelId, int levelRank, int leveltime)
    {
        if (modeId < 0 || modeId >= mDataGameModes.Count || levelId < 0 || levelId >= mDataGameModes[modeId].mode_levels.Count)
        {
            Log.Error("CompleteGameLevel: no level " + levelId + " in pack " + modeId);
            return;
        }
        var mode = mDataGameModes[modeId];
        var level = mode.mode_levels[levelId];
        level.levelState = LevelState.isFinish;
        level.rank = Math.Max(level.rank, levelRank);
        if (level.timeRecord == 0 || leveltime < level.timeRecord)
            level.timeRecord = leveltime;

        if (CanNextLevel(modeId, levelId))
        {
            var next = mode.mode_levels[levelId + 1];
            if (next.levelState == LevelState.isLock)
                next.levelState = LevelState.unLock;
        }
        else if (mode.mode_state == DataGameMode.StateCurrent)
        {
            mode.SetState(DataGameMode.StateCompleted);
        }
        SaveData();
    }

    public bool CanNextLevel(int modeId, int levelId) => levelId + 1 < mDataGameModes[modeId].mode_levels.Count;

    public void SaveData() => GameSaveData.Instance.Save(DataGameModesName, mDataGameModes);
}
