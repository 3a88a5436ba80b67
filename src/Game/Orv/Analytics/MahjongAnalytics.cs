using MahjongTamberlo.Engine;
using Orv;

namespace MahjongTamberlo;

/// <summary>The game's own milestone counters, stored under "MJAnalyticsSave".</summary>
public sealed class AnalyticsSave
{
    public string firstVersion = "";
    public int firstLoginTime;
    public bool firstLogin = true;
    public int latelyLogin;
    public int levelGameStart;
    public int levelGameComplte;
    public int dailyGameStart;
    public int dailyGameComplete;
    public int adIntiShow;
    public int adVideoShow;
    public bool firstGameStart;
    public bool firstGameComplete;
    public int loginTimes;
}

/// <summary>Turns games started and completed into analytics events, with counters kept across runs.</summary>
public sealed class MahjongAnalytics : Singleton<MahjongAnalytics>
{
    public const string Prefs_AnalyticsSave = "MJAnalyticsSave";
    public static readonly int[] logCompleteTimes = { 5, 10, 15, 20, 30 };
    public static readonly int[] logIntiShowTimes = { 3, 5 };
    public static readonly int[] logVideoShowTimes = { 1, 3 };

    public AnalyticsSave? save;
    bool _inited;

    public void Init()
    {
        if (_inited)
            return;
        _inited = true;
        DataStatistics.Instance.InitData();
        save = GameSaveData.Instance.LoadRecord<AnalyticsSave>(Prefs_AnalyticsSave);
        if (save is null)
        {
            int now = (int)new DateTimeOffset(TimeSource.UtcNow).ToUnixTimeSeconds();
            save = new AnalyticsSave { firstVersion = Platform.AppVersion, firstLoginTime = now, latelyLogin = now };
        }
        Messenger.AddListener("MESSAGE_ANALYTICS_INIT", OnAnalyticsReady);
        Save();
    }

    public void Save()
    {
        if (save is not null)
            GameSaveData.Instance.Save(Prefs_AnalyticsSave, save);
    }

    AnalyticsSave Record => save ??= new AnalyticsSave();

    public void GameStart(bool isDaily)
    {
        AnalyticsSave s = Record;
        if (DataStatistics.Instance.playTimes == 0 && !s.firstGameStart && s.levelGameStart + s.dailyGameStart == 0)
            AnalyticsManager.Instance.OnEvent("first_game_start");
        if (isDaily) s.dailyGameStart++;
        else s.levelGameStart++;
        AnalyticsManager.Instance.OnEvent(isDaily ? "daily_start" : "level_start");
        AnalyticsManager.Instance.OnEvent("game_start");
        Save();
    }

    public void GameComplete(bool isDaily)
    {
        AnalyticsSave s = Record;
        if (isDaily) s.dailyGameComplete++;
        else s.levelGameComplte++;
        AnalyticsManager.Instance.OnEvent(isDaily ? "daily_complete" : "level_complete");
        int total = s.levelGameComplte + s.dailyGameComplete;
        if (Array.IndexOf(logCompleteTimes, total) >= 0)
            AnalyticsManager.Instance.OnEvent("game_complete_" + total);
        AnalyticsManager.Instance.OnEvent("game_complete");
        Save();
    }

    void OnAnalyticsReady() => OnResume();

    public void OnResume()
    {
        if (!AnalyticsManager.Instance.isReady)
            return;
        AnalyticsSave s = Record;
        s.firstLogin = false;
        DateTime last = DateTimeOffset.FromUnixTimeSeconds(s.latelyLogin).UtcDateTime.ToLocalTime().Date;
        if ((TimeSource.Now.Date - last).TotalDays > 0)
        {
            s.loginTimes++;
            s.latelyLogin = (int)new DateTimeOffset(TimeSource.UtcNow).ToUnixTimeSeconds();
            Save();
        }
    }
}
