/*
 * Holds ladder progress as two stored records, an older list of groups and a flat list of levels,
 * plus a flag for the one-time id renumbering. Awake loads them and builds or converts whichever
 * list is unusable. After that the level methods work on the flat list alone, looking levels up by
 * position and not by their id field. FinishLevel records a win, opens the next level and stores
 * the flat list. A ladder flattened from the groups shares its level objects with them, but each
 * list has its own save method.
 */
using static MahjongTamberlo.Define;

namespace MahjongTamberlo;

/// <summary>A group of ladder levels in the older layout, still stored beside the flat ladder.</summary>
public sealed class DataGameModeSave
{
    /// <summary>Group number, from 1.</summary>
    public int id;
    public string gameModeName = "";
    public int gameToUnLock;
    public bool isLock;
    public List<DataGameLevelSave> levels = [];
    public int levelNum;

    public DataGameModeSave()
    {
    }

    public DataGameModeSave(int id, string modename, int tounlock, bool islock, int levelnum)
    {
        this.id = id;
        gameModeName = modename;
        gameToUnLock = tounlock;
        isLock = islock;
        levelNum = levelnum;
        levels = new List<DataGameLevelSave>(levelnum);
        // Numbering starts 60 higher per group, whatever levelnum is: the sixth level of group 3
        // gets 2 * 60 + 5 = 125, and a single group of 1,200 gets 0 to 1199.
        for (var i = 0; i < levelnum; i++)
            levels.Add(new DataGameLevelSave((id - 1) * 60 + i));
    }
}

/// <summary>
/// Progress of the ladder flavour: one flat ladder of 1,200 levels under "NormalDataGameLevelSaveName", built
/// from (and once converted from) the older group list under "NormalDataGameModeSaveName".
/// </summary>
public sealed class DataGameProgress : Singleton<DataGameProgress>
{
    public const string NormalDataGameModeSaveName = "NormalDataGameModeSaveName";
    public const string NormalDataGameLevelSaveName = "NormalDataGameLevelSaveName";
    public const string FixIdName = "FixId";
    public const int LadderLevelCount = 1200;

    public List<DataGameModeSave> normalDataGameModeSave = [];
    public List<DataGameLevelSave> normalDataGameLevelSave = [];

    protected override void Awake()
    {
        var save = GameSaveData.Instance;
        var groups = save.LoadRecord<List<DataGameModeSave>>(NormalDataGameModeSaveName, GroupsProblem);
        var ladder = save.LoadRecord<List<DataGameLevelSave>>(NormalDataGameLevelSaveName, LadderProblem);
        var idsFixed = save.LoadFlag(FixIdName);

        if (groups == null)
        {
            var group = new DataGameModeSave(1, "level", 0, false, LadderLevelCount);
            group.levels[0].levelState = LevelState.unLock;
            groups = [group];
            normalDataGameModeSave = groups;
            Save();

            // A ladder that did load keeps its progress; otherwise the new group's levels are
            // used, with the first already unlocked.
            ladder ??= Flatten(groups);
            // Tests for isLock only, so a first level already finished is not set back to unLock.
            if (ladder.Count > 0 && ladder[0].levelState == LevelState.isLock)
                ladder[0].levelState = LevelState.unLock;
            normalDataGameLevelSave = ladder;
            SaveLevels();
            save.Save(FixIdName, true);
            idsFixed = true;
        }
        else if (ladder == null)
        {
            normalDataGameModeSave = groups;
            // The conversion edits the level objects the groups also hold, so the groups in memory
            // change too, while this branch stores only the ladder.
            normalDataGameLevelSave = ConvertOlderStore(Flatten(groups));
            SaveLevels();
            save.Save(FixIdName, true);
            idsFixed = true;
        }
        else
        {
            normalDataGameModeSave = groups;
            normalDataGameLevelSave = ladder;
        }

        // Both lists loaded but the flag is unset. The flag is written after the ladder, so a stop
        // between the two saves merely repeats the renumbering.
        if (!idsFixed)
        {
            for (var i = 0; i < normalDataGameLevelSave.Count; i++)
                normalDataGameLevelSave[i].id = i;
            SaveLevels();
            save.Save(FixIdName, true);
        }
    }

    // A ladder without levels leaves the ladder screen nothing to play, so it counts as damaged too.
    private static string? GroupsProblem(List<DataGameModeSave> groups) =>
        groups.Count == 0 || groups.All(g => g?.levels is not { Count: > 0 }) ? "no levels in the group list"
        : groups.Any(g => g?.levels == null || g.levels.Any(l => l == null)) ? "a group without its level list" : null;

    /// <summary>
    /// Null entries are refused because later loops read level fields without a null check.
    /// </summary>
    private static string? LadderProblem(List<DataGameLevelSave> ladder) =>
        ladder.Count == 0 ? "an empty ladder" : ladder.Any(l => l == null) ? "an empty entry in the ladder" : null;

    private static List<DataGameLevelSave> Flatten(List<DataGameModeSave> groups) => groups.SelectMany(g => g.levels).ToList();

    /// <summary>
    /// Older stores kept gaps and their own ids: everything up to the last finished level now counts as finished
    /// with three stars, the level after it is playable, later ones are locked, and best times start over.
    /// </summary>
    internal static List<DataGameLevelSave> ConvertOlderStore(List<DataGameLevelSave> ladder)
    {
        var passedFinished = false;
        var last = ladder.Count - 1;
        // Runs backwards so the last finished level is met first. For example finished, locked,
        // finished, locked, locked becomes finished, finished, finished, unlocked, locked.
        for (var i = last; i >= 0; i--)
        {
            var level = ladder[i];
            level.id = i;
            if (level.levelState == LevelState.isFinish)
            {
                // The following level was visited one step earlier and locked there, so this
                // overrides it; the index test avoids reading past the end.
                if (!passedFinished && i != last)
                    ladder[i + 1].levelState = LevelState.unLock;
                level.rank = 3;
                passedFinished = true;
            }
            else if (passedFinished)
            {
                level.levelState = LevelState.isFinish;
                level.rank = 3;
            }
            else
            {
                level.levelState = LevelState.isLock;
                level.rank = 0;
            }
            level.timeRecord = 0;
        }

        // Still locked here means no level was finished, so the first one is opened to give a
        // starting point.
        if (ladder.Count > 0 && ladder[0].levelState == LevelState.isLock)
        {
            ladder[0].levelState = LevelState.unLock;
            ladder[0].rank = 0;
            ladder[0].timeRecord = 0;
        }
        return ladder;
    }

    public List<DataGameLevelSave> GetAllLevels() => normalDataGameLevelSave;

    public DataGameLevelSave? GetLevel(int id) =>
        id >= 0 && id < normalDataGameLevelSave.Count ? normalDataGameLevelSave[id] : null;

    /// <summary>
    /// Stops at the first level without stars: ranks 3, 2, 0, 3 give 5.
    /// </summary>
    public int GetStars()
    {
        var stars = 0;
        foreach (var level in normalDataGameLevelSave)
        {
            if (level.rank == 0)
                break;
            stars += level.rank;
        }
        return stars;
    }

    /// <summary>
    /// Zero stands for an unknown id as well as for no recorded time.
    /// </summary>
    public int GetLevelTimeRecord(int id) => GetLevel(id)?.timeRecord ?? 0;

    /// <summary>Records a win; a replay with fewer stars keeps the stars already earned, as the packs do.</summary>
    public void FinishLevel(int id, int rank, int secondTime)
    {
        var level = GetLevel(id);
        if (level != null)
        {
            level.levelState = LevelState.isFinish;
            level.rank = Math.Max(level.rank, rank);
            // Zero counts as no time yet: a first win in 90 is stored, a later 120 is ignored and
            // 75 replaces it.
            if (level.timeRecord == 0 || secondTime < level.timeRecord)
                level.timeRecord = secondTime;
        }

        // At the largest int the sum wraps to a negative id, for which GetLevel returns null. Only
        // a locked level is opened, so replays leave a finished successor alone.
        var next = GetLevel(unchecked(id + 1));
        if (next != null && next.levelState == LevelState.isLock)
            next.levelState = LevelState.unLock;
        SaveLevels();
    }

    public int GetCurrentGameLevelIndex()
    {
        // The first unlocked level wins; with none, the last index is returned, which is -1 for an
        // empty ladder.
        var index = normalDataGameLevelSave.FindIndex(l => l.levelState == LevelState.unLock);
        return index < 0 ? normalDataGameLevelSave.Count - 1 : index;
    }

    public void Save() => GameSaveData.Instance.Save(NormalDataGameModeSaveName, normalDataGameModeSave);

    public void SaveLevels() => GameSaveData.Instance.Save(NormalDataGameLevelSaveName, normalDataGameLevelSave);
}
