using System.Collections;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The packaged level files: the layout lines of the normal and daily sets and the target-time table.
/// Read once at start-up and kept as strings; a layout is parsed only when a board is built.
/// </summary>
public sealed class DataLevelCsv : Singleton<DataLevelCsv>
{
    public string[] nConfigs = { "level" };
    public string dconfig = "1.DailyChallenge";
    public List<List<string>> normalLevelData = new();
    public List<List<string>> dailyLevelData = new();
    public List<List<int>> normalLevelTime = new();

    public const string NormalSet = "normal";
    public const string DailySet = "daily";

    /// <summary>The target times of a level the time table does not reach, in seconds.</summary>
    public const int DefaultThreeStarsTime = 150, DefaultTwoStarsTime = 240;

    /// <summary>Loads every file; yields one frame after every tenth normal file.</summary>
    public IEnumerator InitLevelData()
    {
        for (int i = 0; i < nConfigs.Length; i++)
        {
            InitData(NormalSet, nConfigs[i]);
            if ((i + 1) % 10 == 0)
                yield return null;
        }
        InitData(DailySet, dconfig);
        InitLevelTimeData();
    }

    public void InitData(string type, string dataName)
    {
        string text = type switch
        {
            NormalSet => Resources.LoadText("Level/normal/" + dataName) ?? "",
            DailySet => Resources.LoadText("Level/daily/" + dataName) ?? "",
            _ => "",
        };
        List<string> lines = LevelLayout.SplitLines(text);
        if (type == NormalSet)
            normalLevelData.Add(lines);
        else if (type == DailySet)
            dailyLevelData.Add(lines);
    }

    List<List<string>>? SetOf(string type) => type switch
    {
        NormalSet => normalLevelData,
        DailySet => dailyLevelData,
        _ => null,
    };

    /// <summary>Line <paramref name="level"/> - 1 of file <paramref name="chapter"/> - 1, parsed; both count from 1.</summary>
    public List<List<int>> GetLevelData(string type, int chapter, int level)
    {
        List<List<string>>? set = SetOf(type);
        if (set is null || set.Count < chapter)
        {
            Log.Error("GetLevelData chapter = " + chapter + ", level = " + level);
            return new List<List<int>>();
        }
        // An id the file lacks gets the same answer as a missing file: an empty grid the screens refuse to play.
        if (chapter < 1 || level < 1 || level > set[chapter - 1].Count)
        {
            Log.Error("GetLevelData chapter = " + chapter + ", level = " + level);
            return new List<List<int>>();
        }
        return LevelLayout.Parse(set[chapter - 1][level - 1]);
    }

    /// <summary>Line <paramref name="level"/> (from 0) of the set's first file, or null beyond its end.</summary>
    public string? GetLevelStringData(string gameType, int level)
    {
        List<List<string>>? set = SetOf(gameType);
        if (set is null || set.Count == 0)
        {
            Log.Error("GetLevelData level = " + level);
            return null;
        }
        List<string> lines = set[0];
        return level >= 0 && level < lines.Count ? lines[level] : null;
    }

    public List<string>? GetNormalAllLevelString() => normalLevelData.Count > 0 ? normalLevelData[0] : null;

    public List<List<int>> ChangeStringToInt(string strStage) => LevelLayout.Parse(strStage);

    public void InitLevelTimeData()
    {
        string text = Resources.LoadText("Level/time/NormalLevelTime") ?? "";
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // A damaged line must not stop the start-up: it keeps its place as an empty entry.
            try
            {
                normalLevelTime.Add(LevelLayout.ParseTimes(lines[n]));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("NormalLevelTime line " + n + " is damaged: " + e.Message);
                normalLevelTime.Add(new List<int>());
            }
        }
    }

    /// <summary>The target times of normal level <paramref name="levelId"/>: three-star, then two-star seconds.</summary>
    public List<int> GetLevelTime(int levelId)
    {
        if (levelId >= 0 && levelId < normalLevelTime.Count)
            return normalLevelTime[levelId];
        return new List<int> { DefaultThreeStarsTime, DefaultTwoStarsTime };
    }
}
