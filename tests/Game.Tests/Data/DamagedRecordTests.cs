/*
 * Checks that an unreadable record is reported once, copied aside and replaced by its default
 * without disturbing the rest of the start-up. The two theories first run a clean game to learn
 * the default text of a key, then start a second game with the bad value seeded and create every
 * owner. They compare the store with that default and restart to confirm that the replacement
 * loads quietly. Two further tests cover the statistics owner's own log line and the ladder, which
 * is rebuilt from another record instead of being reset.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class DamagedRecordTests
{
    /// <summary>
    /// Rows are a record key and a bad text. Not all are broken JSON: an empty list, a null
    /// element, a fractional coin count or a calendar with a single month parses but must still
    /// count as damaged. A key may have several rows.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { "DataAutoFit", "{\"autoFit\":" },
        { "IdentityDataName", "{\"isNewUser\":\"yes\"}" },
        { "DataSettingSave", "sound=on" },
        { "DataThemeName", "[2,0,\"x\"]" },
        { "DataGameUserSave", "{\"loginTime\":3,\"coins\":1.5}" },
        { "UserStatistic", "{" },
        { "DataStatistics", "{\"isRated\":3}" },
        { "DataGameModesName", "[{\"mode_id\":0" },
        { "DataGameModesName", "[]" },
        { "DataGameModesName", "[{\"mode_id\":0,\"mode_state\":1,\"mode_levels\":null}]" },
        { "NormalDataGameModeSaveName", "{\"id\":1}" },
        { "NormalDataGameModeSaveName", "[{\"id\":1,\"levels\":[null]}]" },
        { "NormalDataGameModeSaveName", "[]" },
        { "NormalDataGameLevelSaveName", "[null]" },
        { "NormalDataGameLevelSaveName", "[]" },
        { "FixId", "maybe" },
        { "DataCalendar", "{\"years\":[2025],\"months\":[1],\"dateReward\":[[0]]}" },
        { "DataCalendar", "{\"years\":[" },
        { "MJAnalyticsSave", "{\"firstVersion\":\"1.0\",\"firstLoginTime\":" },
        { "MJAnalyticsSave", "{\"loginTimes\":\"many\"}" },
        { "RateCtrlSaveDate", "{\"askedRateTime\":true}" },
        { "UserStatistic", "null" },
        { "DataGameUserSave", " null " },
    };

    /// <summary>Every record key of the store, each read by its owner at start-up.</summary>
    public static readonly string[] RecordKeys =
    [
        "DataAutoFit", "IdentityDataName", "DataSettingSave", "DataThemeName", "DataGameUserSave", "UserStatistic",
        "DataStatistics", "DataGameModesName", "NormalDataGameModeSaveName", "NormalDataGameLevelSaveName", "FixId",
        "DataCalendar", "MJAnalyticsSave", "RateCtrlSaveDate",
    ];

    /// <summary>Values that are not a JSON text at all: an SQLite integer, NULL, and the JSON text null.</summary>
    public static TheoryData<string, string> ValuesThatAreNotRecords
    {
        get
        {
            // Crosses the 14 keys with three kinds, giving 42 cases. The kinds are plain names
            // here and become actual values inside the test.
            var data = new TheoryData<string, string>();
            foreach (var key in RecordKeys)
            {
                foreach (var kind in new[] { "integer", "NULL", "json-null" })
                    data.Add(key, kind);
            }
            return data;
        }
    }

    [Fact]
    public void The_damaged_text_table_covers_every_record_key()
    {
        var covered = DamagedTexts.Select(row => (string)row[0]).ToHashSet();
        // A key added to RecordKeys without a row in DamagedTexts fails here.
        Assert.All(RecordKeys, k => Assert.Contains(k, covered));
    }

    [Theory]
    [MemberData(nameof(ValuesThatAreNotRecords))]
    public void A_value_that_is_not_a_record_text_counts_as_damaged(string key, string kind)
    {
        var now = new DateTime(2025, 7, 14, 10, 0, 0);
        string expected;
        // The default is taken from a clean run at the same clock time, because records such as
        // the calendar depend on the date. The block disposes that game before the next one is
        // opened.
        using (var fresh = new FreshGame(now))
        {
            StoredFormTests.CreateEveryOwner();
            expected = fresh.Stored(key);
        }

        using var game = new FreshGame(now);
        game.Seed("placeholder", "x");
        // The three kinds become a long, a database NULL and the four-letter text null, so the
        // reader meets a wrong column type, a missing value and JSON that yields no object.
        game.SeedRaw(key, kind switch { "integer" => 7L, "NULL" => null, _ => "null" });
        StoredFormTests.CreateEveryOwner();

        // Exactly one error means that the other owners loaded normally beside the damaged record.
        var error = Assert.Single(game.Errors);
        Assert.Contains("\"" + key + "\"", error.Text, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(game.DamagedFolder));
        Assert.Equal(expected, game.Stored(key));
        game.Restart();
        StoredFormTests.CreateEveryOwner();
        // Still one error after the restart: the default written in place of the bad value is read
        // without a new report.
        Assert.Single(game.Errors);
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_text_is_kept_aside_reported_once_and_replaced_by_the_default(string key, string damaged)
    {
        var now = new DateTime(2025, 7, 14, 10, 0, 0);
        string expected;
        using (var fresh = new FreshGame(now))
        {
            StoredFormTests.CreateEveryOwner();
            expected = fresh.Stored(key);
        }

        using var game = new FreshGame(now);
        game.Seed(key, damaged);
        StoredFormTests.CreateEveryOwner();

        var error = Assert.Single(game.Errors);
        Assert.Contains("\"" + key + "\"", error.Text, StringComparison.Ordinal);
        var copy = Assert.Single(Directory.GetFiles(game.DamagedFolder));
        // The copy must hold the damaged text unchanged, and its name starts with the key, so the
        // lost data can be traced to its record.
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.StartsWith(key + "-", Path.GetFileName(copy), StringComparison.Ordinal);
        Assert.Equal(expected, game.Stored(key));

        // The next start finds a sound store and keeps the copy.
        game.Restart();
        StoredFormTests.CreateEveryOwner();
        Assert.Single(game.Errors);
        // A second copy would mean that the replaced record was judged damaged again.
        Assert.Single(Directory.GetFiles(game.DamagedFolder));
    }

    [Fact]
    public void The_statistics_owner_still_writes_its_own_line()
    {
        using var game = new FreshGame();
        game.Seed("DataStatistics", "{\"isRated\":3}");
        DataStatistics.Instance.InitData();
        // The line is logged at Info level and comes from InitData; afterwards the owner is usable
        // with default values, here zero plays.
        Assert.Contains(game.Lines, l => l.Severity == LogSeverity.Info && l.Text.StartsWith("InitData exception = ", StringComparison.Ordinal));
        Assert.Equal(0, DataStatistics.Instance.playTimes);
    }

    [Fact]
    public void A_damaged_ladder_is_rebuilt_from_the_group_list_it_came_from()
    {
        using var game = new FreshGame();
        var group = new DataGameModeSave(1, "level", 0, false, 10);
        // Finishes levels 0 to 3 in the group list, which is the only sound source of progress
        // once the ladder text is cut off.
        for (var i = 0; i < 4; i++)
            group.levels[i].levelState = Define.LevelState.isFinish;
        game.Seed("NormalDataGameModeSaveName", GameSaveData.ToJson(new List<DataGameModeSave> { group }));
        game.Seed("NormalDataGameLevelSaveName", "[{\"id\":0,");
        game.Seed("FixId", "true");

        // Four finished levels put the current one at index 4, and 12 stars make three for each. A
        // ladder reset to its start would have lost this progress.
        Assert.Equal(4, DataGameProgress.Instance.GetCurrentGameLevelIndex());
        Assert.Equal(12, DataGameProgress.Instance.GetStars());
        // Only the ladder text is reported; the group list and the FixId value are read without
        // complaint.
        Assert.Single(game.Errors);
    }
}
