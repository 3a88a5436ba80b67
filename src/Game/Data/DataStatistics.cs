using GameEngine;

namespace MahjongTamberlo;

/// <summary>App and game counters as stored under "DataStatistics"; stored under the property names.</summary>
public sealed class DataStatisticsSave
{
    public bool isRated { get; set; }
    public int playtimes { get; set; }
    public int wintimes { get; set; }
    public int apptimes { get; set; }
    public bool logFirstStart { get; set; }
}

/// <summary>
/// Owner of the app and game counters. Unlike the other owners it loads on <see cref="InitData"/>, which the game
/// analytics call first thing at start-up.
/// </summary>
public sealed class DataStatistics : Singleton<DataStatistics>
{
    public const string DataStatisticsName = "DataStatistics";
    public const string FirstGameStartEvent = "First_Game_Start";
    public const string FirstGameCompleteEvent = "First_Game_Complete";

    /// <summary>
    /// Where the install-attribution events go; the attribution component sets it when it is created.
    /// Null means no attribution service is running and the events are dropped.
    /// </summary>
    public static Action<string>? SendAttributionEvent { get; set; }

    private DataStatisticsSave? mData;

    public bool isRated => Data.isRated;

    public int playTimes => Data.playtimes;

    public int winTimes => Data.wintimes;

    public int appTimes => Data.apptimes;

    // Reached before InitData (it should not happen) the record is loaded then rather than failing.
    private DataStatisticsSave Data
    {
        get
        {
            if (mData == null)
                InitData();
            return mData!;
        }
    }

    public void InitData()
    {
        var save = GameSaveData.Instance;
        try
        {
            mData = save.Load<DataStatisticsSave>(DataStatisticsName);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Info("InitData exception = " + e.Message);
        }

        // Keeps a copy of damaged text (and of the JSON null or a value that is not text, which Load answers
        // with nothing) and reports it like every other owner does.
        mData ??= save.LoadRecord<DataStatisticsSave>(DataStatisticsName);

        if (mData == null)
        {
            mData = new DataStatisticsSave();
            Save();
        }
    }

    public bool IsFirstPlay() => Data.playtimes == 0;

    public bool IsFirstWin() => Data.wintimes == 1;

    public void SetRated()
    {
        Data.isRated = true;
        Save();
    }

    public void StartBattle()
    {
        var data = Data;
        var before = data.playtimes;
        data.playtimes = Counters.Add(before, 1);
        if (before == 0)
        {
            SendAttributionEvent?.Invoke(FirstGameStartEvent);
            data.logFirstStart = true;
        }
        Save();
    }

    public void WinBattle()
    {
        var data = Data;
        var before = data.wintimes;
        data.wintimes = Counters.Add(before, 1);
        if (before == 0 && data.logFirstStart)
            SendAttributionEvent?.Invoke(FirstGameCompleteEvent);
        Save();
    }

    public void OpenApp()
    {
        Data.apptimes = Counters.Add(Data.apptimes, 1);
        Save();
    }

    public void Save() => GameSaveData.Instance.Save(DataStatisticsName, Data);
}

/// <summary>The figures of the statistics dialog as stored under "UserStatistic".</summary>
public sealed class UserStatistic
{
    public int gamesPlayed;
    public int gamesWon;
    public int winningSterak;
    public int maxWinningSterak;
    public int threeStartaWon;
    /// <summary>Shortest winning time in seconds; 0 means none.</summary>
    public int bestTime;
}

/// <summary>Owner of the figures the statistics dialog shows the player.</summary>
public sealed class DataUserStatistics : Singleton<DataUserStatistics>
{
    public const string UserStatisticName = "UserStatistic";

    private UserStatistic? mUserStatistic;

    protected override void Awake() =>
        mUserStatistic = GameSaveData.Instance.LoadOrCreate(UserStatisticName, static () => new UserStatistic());

    public void gameWin(int time, int starRank)
    {
        var s = GetUserStatistic();
        s.gamesPlayed = Counters.Add(s.gamesPlayed, 1);
        s.gamesWon = Counters.Add(s.gamesWon, 1);
        s.winningSterak = Counters.Add(s.winningSterak, 1);
        if (s.winningSterak > s.maxWinningSterak)
            s.maxWinningSterak = s.winningSterak;
        if (starRank >= 3)
            s.threeStartaWon = Counters.Add(s.threeStartaWon, 1);
        if (s.bestTime == 0 || time < s.bestTime)
            s.bestTime = time;
        Save();
    }

    public void gameLose()
    {
        var s = GetUserStatistic();
        s.winningSterak = 0;
        s.gamesPlayed = Counters.Add(s.gamesPlayed, 1);
        Save();
    }

    public void gameRetry()
    {
    }

    public void ResetData()
    {
        if (mUserStatistic == null)
            return;
        mUserStatistic = new UserStatistic();
        Save();
    }

    public UserStatistic GetUserStatistic() => mUserStatistic!;

    public void Save() => GameSaveData.Instance.Save(UserStatisticName, mUserStatistic);
}
