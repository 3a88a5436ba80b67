/*
 * Checks how GameSaveData turns records into stored text and back, and how it treats absent, empty
 * or unparsable text. Each test creates its own FreshGame first, puts text in through Seed or
 * Save, then compares the raw text from Stored with what loads. Restart separates a value that
 * reached the store from one that only lived in memory.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class SaveStoreTests
{
    [Fact]
    public void Booleans_load_false_when_absent_and_are_stored_as_json_true()
    {
        using var game = new FreshGame();
        var save = GameSaveData.Instance;
        Assert.False(save.Load<bool>("Flag"));
        Assert.False(save.Exist("Flag"));

        save.Save("Flag", true);
        Assert.Equal("true", game.Stored("Flag"));
        // Save has already written when it returns, so nothing is pending and the restart cannot
        // lose the flag.
        Assert.False(game.Store.HasUnsavedChanges);
        game.Restart();
        Assert.True(GameSaveData.Instance.Load<bool>("Flag"));
    }

    [Fact]
    public void An_empty_stored_text_counts_as_no_record_and_the_owner_writes_its_default()
    {
        using var game = new FreshGame();
        game.Seed("DataSettingSave", "");
        Assert.Null(GameSaveData.Instance.Load<DataSettingSave>("DataSettingSave"));

        // First use of DataSetting.Instance creates the owner, which finds no usable record, takes
        // sound on and music off, and writes that over the empty text.
        Assert.True(DataSetting.Instance.GetGameSound());
        Assert.Equal("{\"sound\":true,\"music\":false}", game.Stored("DataSettingSave"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Plain_load_lets_a_parse_error_through_while_the_owner_load_keeps_the_text()
    {
        using var game = new FreshGame();
        game.Seed("Some", "{oops");
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GameSaveData.Instance.Load<DataSettingSave>("Some"));

        Assert.Null(GameSaveData.Instance.LoadRecord<DataSettingSave>("Some"));
        var error = Assert.Single(game.Errors);
        Assert.Contains("\"Some\"", error.Text, StringComparison.Ordinal);
        var copy = Assert.Single(Directory.GetFiles(game.DamagedFolder));
        Assert.Equal("{oops", File.ReadAllText(copy));
        // The copy's name is the key plus a time stamp down to milliseconds, so two copies made in
        // the same instant need something more to tell them apart.
        Assert.StartsWith("Some-20250714T100000000Z", Path.GetFileName(copy), StringComparison.Ordinal);

        // The same damage seen again in the same instant keeps a second copy beside the first.
        Assert.Null(GameSaveData.Instance.LoadRecord<DataSettingSave>("Some"));
        Assert.Equal(2, Directory.GetFiles(game.DamagedFolder).Length);
    }

    [Fact]
    public void Records_are_written_in_declaration_order_with_enums_as_integers_and_lists_as_arrays()
    {
        using var game = new FreshGame();
        var level = new DataGameLevelSave(7) { levelState = Define.LevelState.isFinish, rank = 3, timeRecord = 95 };
        GameSaveData.Instance.Save("L", new List<DataGameLevelSave> { level });
        Assert.Equal("[{\"id\":7,\"levelState\":2,\"rank\":3,\"timeRecord\":95}]", game.Stored("L"));

        var group = new DataGameModeSave(2, "le\"vel<", 0, true, 1);
        GameSaveData.Instance.Save("G", group);
        Assert.Equal("{\"id\":2,\"gameModeName\":\"le\\\"vel<\",\"gameToUnLock\":0,\"isLock\":true,\"levels\":[{\"id\":60,\"levelState\":0,\"rank\":0,\"timeRecord\":0}],\"levelNum\":1}",
            game.Stored("G"));
        var back = GameSaveData.Instance.Load<DataGameModeSave>("G")!;
        Assert.Equal("le\"vel<", back.gameModeName);
        Assert.Equal(60, back.levels[0].id);
    }
}
