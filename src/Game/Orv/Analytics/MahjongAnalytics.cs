using GameEngine;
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

    int GameStartCount => Record.levelGameStart + Record.dailyGameStart;

    int GameCompleteCount => Record.levelGameComplte + Record.dailyGameComplete;

    public void Init()
    {
        if (_inited)
            return;
        _inited = true;
        DataStatistics.Instance.InitData();
        save = GameSaveData.Instance.LoadOrCreate(Prefs_AnalyticsSave, NewRecord);
        Messenger.AddListener(AnalyticsManager.MESSAGE_ANALYTICS_INIT, OnAnalyticsReady);
        AdMessages.AddAdEventListener(OnAdEventCallback);
        Save();
    }

    static AnalyticsSave NewRecord()
    {
        int now = UnixNow();
        return new AnalyticsSave { firstVersion = Platform.AppVersion, firstLoginTime = now, latelyLogin = now };
    }

    static int UnixNow() => (int)new DateTimeOffset(TimeSource.UtcNow).ToUnixTimeSeconds();

    public void Save()
    {
        if (save is not null)
            GameSaveData.Instance.Save(Prefs_AnalyticsSave, save);
    }

    AnalyticsSave Record => save ??= NewRecord();

    static void Send(string eventName) => AnalyticsManager.Instance.OnEvent(eventName);

    public void GameStart(bool isDaily)
    {
        AnalyticsSave s = Record;
        if (DataStatistics.Instance.playTimes == 0 && !s.firstGameStart && GameStartCount == 0)
        {
            Send("first_game_start");
            // Marked as sent, so that the first completed game can be reported as such.
            s.firstGameStart = true;
        }
        if (isDaily)
            s.dailyGameStart++;
        else
            s.levelGameStart++;
        Send(isDaily ? "daily_start" : "level_start");
        Send("game_start");
        Save();
        // The play-time thresholds are looked at whenever a board starts: a player who passes one is playing.
        AnalyticsManager.Instance.LogGameTimeSpan();
    }

    public void GameComplete(bool isDaily)
    {
        AnalyticsSave s = Record;
        if (s.firstGameStart && !s.firstGameComplete && GameCompleteCount == 0)
        {
            Send("first_game_complete");
            s.firstGameComplete = true;
        }
        if (isDaily)
            s.dailyGameComplete++;
        else
            s.levelGameComplte++;
        Send(isDaily ? "daily_complete" : "level_complete");
        LogGameComplete(GameCompleteCount);
        Send("game_complete");
        Save();
    }

    static void LogGameComplete(int total)
    {
        if (Array.IndexOf(logCompleteTimes, total) >= 0)
            Send(string.Format(System.Globalization.CultureInfo.InvariantCulture, "game_complete_{0}", total));
    }

    /// <summary>
    /// Counts the interstitials opened and the rewarded videos finished. The record is saved at once: kept
    /// until the next game start, a count was lost to a kill, and its milestone could then be sent late or twice.
    /// </summary>
    public void OnAdEventCallback(object? ad, AdEvent adEvent)
    {
        AnalyticsSave s = Record;
        switch (adEvent)
        {
            case AdEvent.interstitial_opened:
                s.adIntiShow++;
                Save();
                if (Array.IndexOf(logIntiShowTimes, s.adIntiShow) >= 0)
                    Send("life_inti_show_" + s.adIntiShow.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case AdEvent.rewardvideo_finished:
                s.adVideoShow++;
                Save();
                if (Array.IndexOf(logVideoShowTimes, s.adVideoShow) >= 0)
                    Send("life_video_show_" + s.adVideoShow.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    void OnAnalyticsReady() => OnResume();

    /// <summary>The app came back from the background (true) or went to it (false does nothing).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused)
            OnResume();
    }

    public void OnResume()
    {
        if (!AnalyticsManager.Instance.isReady)
            return;
        AnalyticsSave s = Record;
        s.firstLogin = false;
        if (IsNewDay())
        {
            s.loginTimes++;
            s.latelyLogin = UnixNow();
            Save();
        }
    }

    /// <summary>Whether today's local date is later than the date of the last counted day.</summary>
    public bool IsNewDay()
    {
        DateTime last = DateTimeOffset.FromUnixTimeSeconds(Record.latelyLogin).UtcDateTime;
        DateTime lastLocal = TimeZoneInfo.ConvertTimeFromUtc(last, LocalZone()).Date;
        return (TimeSource.Now.Date - lastLocal).TotalDays > 0;
    }

    static TimeZoneInfo LocalZone() => TimeSource.Current is ManualTimeSource m ? m.Zone : TimeZoneInfo.Local;
}
