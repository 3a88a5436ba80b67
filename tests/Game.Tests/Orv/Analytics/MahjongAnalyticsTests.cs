/*
 * Tests the game's own analytics record: first run, games started and completed, ads shown and new
 * days. Each test creates an AnalyticsGame, initialises the MahjongAnalytics singleton and mostly
 * the dispatcher with a RecordingBackend, then drives the public calls or sends ad events. It
 * checks the names that reach the back-end, the live save object, or the JSON stored under the
 * record's preference key. A simulated restart followed by a new Init shows which counts survive.
 */
using System.Text.Json;
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>
/// The tests work on process-wide singletons. Classes in one xUnit collection do not run in
/// parallel, so they cannot disturb each other's state.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MahjongAnalyticsTests
{
    static RecordingBackend Start()
    {
        var backend = new RecordingBackend();
        MahjongAnalytics.Instance.Init();
        AnalyticsManager.Instance.Init([backend]);
        // Whatever initialisation itself reported is thrown away, so a test sees only the calls it
        // causes.
        backend.Calls.Clear();
        return backend;
    }

    /// <summary>
    /// Cuts the wrapper off each recorded call: "OnEvent(game_start)" becomes "game_start". It
    /// counts on every report being an OnEvent call, since the cut goes by length and does not
    /// check the prefix.
    /// </summary>
    static List<string> Names(RecordingBackend b) => b.Reports.Select(c => c["OnEvent(".Length..^1]).ToList();

    [Fact]
    public void A_first_run_record_is_stored_at_once_with_equal_first_and_last_login()
    {
        using var game = new AnalyticsGame();
        MahjongAnalytics.Instance.Init();

        using JsonDocument doc = JsonDocument.Parse(game.Game.Stored(MahjongAnalytics.Prefs_AnalyticsSave));
        JsonElement r = doc.RootElement;
        // EnumerateObject keeps the order of the text, so this pins the order of the fields as
        // well as their exact spelling. Stored records are read back by these names.
        Assert.Equal(
            ["firstVersion", "firstLoginTime", "firstLogin", "latelyLogin", "levelGameStart", "levelGameComplte", "dailyGameStart",
             "dailyGameComplete", "adIntiShow", "adVideoShow", "firstGameStart", "firstGameComplete", "loginTimes"],
            r.EnumerateObject().Select(p => p.Name));
        Assert.True(r.GetProperty("firstLogin").GetBoolean());
        Assert.Equal(new DateTimeOffset(2025, 7, 14, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), r.GetProperty("firstLoginTime").GetInt64());
        Assert.Equal(r.GetProperty("firstLoginTime").GetInt64(), r.GetProperty("latelyLogin").GetInt64());
    }

    [Fact]
    public void The_first_game_and_its_first_win_are_reported_once_each()
    {
        using var game = new AnalyticsGame();
        RecordingBackend b = Start();
        MahjongAnalytics a = MahjongAnalytics.Instance;

        // False means a level game and true a daily one, as the expected names below show.
        a.GameStart(false);
        DataStatistics.Instance.StartBattle();
        a.GameComplete(false);
        a.GameStart(true);
        DataStatistics.Instance.StartBattle();
        a.GameComplete(true);

        // The first_ events come just ahead of the mode's own event, and the daily game that
        // follows no longer raises them.
        Assert.Equal(
            ["first_game_start", "level_start", "game_start", "first_game_complete", "level_complete", "game_complete",
             "daily_start", "game_start", "daily_complete", "game_complete"], Names(b));
        AnalyticsSave s = MahjongAnalytics.Instance.save!;
        Assert.Equal((1, 1, 1, 1, true, true), (s.levelGameStart, s.levelGameComplte, s.dailyGameStart, s.dailyGameComplete, s.firstGameStart, s.firstGameComplete));
    }

    [Fact]
    public void Completed_game_counts_go_out_at_five_ten_fifteen_twenty_and_thirty_between_the_mode_and_the_total()
    {
        using var game = new AnalyticsGame();
        RecordingBackend b = Start();
        var counted = new List<int>();
        // The loop runs one past thirty to show that reporting stops there. Every third game is
        // daily, so 31 games make 21 level and 10 daily ones, and neither count alone would reach
        // 30.
        for (int n = 1; n <= 31; n++)
        {
            b.Calls.Clear();
            // Level and daily games count together.
            bool daily = n % 3 == 0;
            MahjongAnalytics.Instance.GameComplete(daily);
            List<string> names = Names(b);
            Assert.Equal(daily ? "daily_complete" : "level_complete", names[0]);
            Assert.Equal("game_complete", names[^1]);
            // Three names mean that a milestone was sent between the mode event and the total;
            // otherwise there must be exactly two.
            if (names.Count == 3)
            {
                Assert.Equal("game_complete_" + n, names[1]);
                counted.Add(n);
            }
            else
            {
                Assert.Equal(2, names.Count);
            }
        }
        Assert.Equal([5, 10, 15, 20, 30], counted);
        // The tenth, as the stored record shows it afterwards: the counts survive a restart.
        game.Game.Restart();
        MahjongAnalytics.Instance.Init();
        Assert.Equal(31, MahjongAnalytics.Instance.save!.levelGameComplte + MahjongAnalytics.Instance.save!.dailyGameComplete);
    }

    [Fact]
    public void Interstitials_and_videos_are_counted_over_the_apps_life_and_saved_as_they_change()
    {
        using var game = new AnalyticsGame();
        RecordingBackend b = Start();
        for (int i = 0; i < 2; i++)
            AdBus.Send("maxm", AdEvent.interstitial_opened);
        // Closing an interstitial must not count, so the first run ends with 2 interstitials and 1
        // video.
        AdBus.Send("maxm", AdEvent.interstitial_closed);
        AdBus.Send("maxm", AdEvent.rewardvideo_finished);

        // A kill now (no game start since) keeps what was counted.
        game.Game.Restart();
        Messenger.Cleanup();
        // The new back-end sees only the second run, while the counters go on from the stored 2
        // and 1.
        b = Start();
        for (int i = 0; i < 3; i++)
            AdBus.Send("maxm", AdEvent.interstitial_opened);
        // An opened video does not count, only a finished one.
        AdBus.Send("maxm", AdEvent.rewardvideo_opened);
        AdBus.Send("maxm", AdEvent.rewardvideo_finished);
        AdBus.Send("maxm", AdEvent.rewardvideo_finished);

        List<string> life = Names(b).Where(n => n.StartsWith("life_", StringComparison.Ordinal)).ToList();
        // Interstitials go 3, 4, 5 in this run and are reported at 3 and 5. Videos go 2, 3 and are
        // reported at 3.
        Assert.Equal(["life_inti_show_3", "life_inti_show_5", "life_video_show_3"], life);
        using JsonDocument doc = JsonDocument.Parse(game.Game.Stored(MahjongAnalytics.Prefs_AnalyticsSave));
        Assert.Equal((5, 3), (doc.RootElement.GetProperty("adIntiShow").GetInt32(), doc.RootElement.GetProperty("adVideoShow").GetInt32()));
    }

    [Fact]
    public void New_days_are_counted_once_per_local_date_from_the_dispatchers_start_on()
    {
        // One hour before midnight, so a short advance crosses into a new date long before 24
        // hours have passed.
        using var game = new AnalyticsGame(new DateTime(2025, 7, 14, 23, 0, 0));
        MahjongAnalytics a = MahjongAnalytics.Instance;
        a.Init();
        // Resuming before the dispatcher has started must leave the first-login flag as it is.
        a.OnResume();
        Assert.True(a.save!.firstLogin);

        // The dispatcher's start clears the flag, but the day of the first run is not counted as a
        // new login day.
        AnalyticsManager.Instance.Init([new RecordingBackend()]);
        Assert.False(a.save.firstLogin);
        Assert.Equal(0, a.save.loginTimes);

        // 23:00 plus 1.5 hours is 00:30 on the 15th. The two resumes that follow fall on that one
        // date and count once.
        game.Game.Clock.Advance(TimeSpan.FromHours(1.5));
        a.OnApplicationPause(false);
        a.OnApplicationPause(false);
        // Now 20:30, still on the 15th, so neither the pause nor the resume adds a day.
        game.Game.Clock.Advance(TimeSpan.FromHours(20));
        a.OnApplicationPause(true);
        a.OnResume();
        Assert.Equal(1, a.save.loginTimes);

        // Now 00:30 on the 16th, the second new date.
        game.Game.Clock.Advance(TimeSpan.FromHours(4));
        a.OnResume();
        Assert.Equal(2, a.save.loginTimes);
        using JsonDocument doc = JsonDocument.Parse(game.Game.Stored(MahjongAnalytics.Prefs_AnalyticsSave));
        Assert.Equal(2, doc.RootElement.GetProperty("loginTimes").GetInt32());
    }
}
