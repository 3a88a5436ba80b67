/*
 * Pins how OrvPrefs stores plain values and JSON records in the game's preferences store, and how
 * the OrvSerialization wrappers turn lists and dictionaries into records. Set methods leave a
 * change pending in the store, while Save methods also flush it. Tests of stored values restart
 * the game before reading, so that the answers come from the reopened file.
 */
using GameEngine;
using Orv;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class OrvPrefsTests
{
    /// <summary>
    /// The field names and their order make up the JSON text that the tests compare literally.
    /// </summary>
    private sealed class RateSave
    {
        public long askedRateTime;
        public bool isRated;
    }

    /// <summary>
    /// The default counts only when nothing is stored. A stored 2 reads as false even with a
    /// default of true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, false, false)]
    public void A_boolean_is_true_only_for_a_stored_1(int? stored, bool defaultValue, bool expected)
    {
        using var game = new FreshGame();
        if (stored != null)
            OrvPrefs.SetInt("B", stored.Value);
        Assert.Equal(expected, OrvPrefs.GetBool("B", defaultValue));
    }

    [Fact]
    public void Set_waits_for_a_flush_and_Save_flushes_at_once()
    {
        using var game = new FreshGame();
        OrvPrefs.SetBool("Orv_IsTablet", true);
        OrvPrefs.SetString("S", "x");
        Assert.True(game.Store.HasUnsavedChanges);
        // One Save flushes the whole store, including the two values set before it.
        OrvPrefs.SaveInt("Prefs_AgeGate_Age", 21);
        Assert.False(game.Store.HasUnsavedChanges);
        OrvPrefs.SaveBool("F", false);
        OrvPrefs.SaveString("T", "text");

        game.Restart();
        // A boolean is stored as the integer 1 or 0, so it can be read back as a number.
        Assert.Equal(1, OrvPrefs.GetInt("Orv_IsTablet", 0));
        // Each default differs from the expected value, so a lost value cannot pass as a stored
        // one.
        Assert.Equal((21, "x", "text", false), (OrvPrefs.GetInt("Prefs_AgeGate_Age", 0), OrvPrefs.GetString("S", ""),
            OrvPrefs.GetString("T", ""), OrvPrefs.GetBool("F", true)));
    }

    [Fact]
    public void Json_records_are_saved_flushed_and_loaded_and_a_null_record_keeps_the_old_value()
    {
        using var game = new FreshGame();
        OrvPrefs.SaveJsonData("RateCtrlSaveDate", new RateSave { askedRateTime = 638700000000000000, isRated = true });
        Assert.Equal("{\"askedRateTime\":638700000000000000,\"isRated\":true}", game.Stored("RateCtrlSaveDate"));
        Assert.Contains(game.Lines, l => l.Text.EndsWith("[Orv] Save name: RateCtrlSaveDate , value : {\"askedRateTime\":638700000000000000,\"isRated\":true}", StringComparison.Ordinal));

        // A null record only logs a warning. Nothing is written, so the record saved above is
        // still there after the restart.
        OrvPrefs.SaveJsonData<RateSave?>("RateCtrlSaveDate", null);
        Assert.Contains(game.Lines, l => l.Severity == LogSeverity.Warning && l.Text.EndsWith("[Orv] Save name: RateCtrlSaveDate , ToJson error!", StringComparison.Ordinal));
        game.Restart();
        Assert.True(OrvPrefs.LoadFromJson<RateSave>("RateCtrlSaveDate")!.isRated);
        Assert.Null(OrvPrefs.LoadFromJson<RateSave>("Missing"));
    }

    [Fact]
    public void A_damaged_library_record_loads_as_none_and_is_kept_aside()
    {
        using var game = new FreshGame();
        game.Seed("Orv_CustomDimension", "{\"a\":");
        // The caller sees the same null as for a missing record; the one logged error, which names
        // the key, tells the two apart.
        Assert.Null(OrvPrefs.LoadFromJson<RateSave>("Orv_CustomDimension"));
        Assert.Contains("\"Orv_CustomDimension\"", Assert.Single(game.Errors).Text, StringComparison.Ordinal);
        // The unreadable text is copied unchanged into a single file in the damaged folder, so it
        // can still be recovered.
        Assert.Equal("{\"a\":", File.ReadAllText(Assert.Single(Directory.GetFiles(game.DamagedFolder))));
    }

    [Fact]
    public void The_wrappers_carry_a_list_and_a_dictionary_through_the_record_form()
    {
        var list = new OrvSerialization<int>([3, 1, 2]);
        Assert.Equal("{\"target\":[3,1,2]}", GameSaveData.ToJson(list));
        Assert.Equal([3, 1, 2], GameSaveData.FromJson<OrvSerialization<int>>("{\"target\":[3,1,2]}")!.ToList());

        // Keys are written in the order they were added, not sorted, with each value at the index
        // of its key.
        var map = new OrvSerialization<string, int>(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        Assert.Equal("{\"keys\":[\"b\",\"a\"],\"values\":[2,1]}", GameSaveData.ToJson(map));

        // Pairs are formed up to the shorter list, so "z" has no value and is dropped.
        var uneven = GameSaveData.FromJson<OrvSerialization<string, int>>("{\"keys\":[\"x\",\"y\",\"z\"],\"values\":[7,8]}")!;
        Assert.Equal(new Dictionary<string, int> { ["x"] = 7, ["y"] = 8 }, uneven.ToDictionary());
        Assert.Empty(GameSaveData.FromJson<OrvSerialization<string, int>>("{}")!.ToDictionary());

        // Damaged texts: a null key drops its pair, a null list reads as empty.
        var nullKey = GameSaveData.FromJson<OrvSerialization<string, int>>("{\"keys\":[\"x\",null,\"z\"],\"values\":[7,8,9]}")!;
        // Dropping the null key also drops its value 8. The later pairs do not shift: "z" keeps 9.
        Assert.Equal(new Dictionary<string, int> { ["x"] = 7, ["z"] = 9 }, nullKey.ToDictionary());
        Assert.Empty(GameSaveData.FromJson<OrvSerialization<int>>("{\"target\":null}")!.ToList());
    }
}
