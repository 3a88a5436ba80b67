/*
 * Checks that theme states and the sound, music and fit preferences reach storage on change and
 * come back after a restart. Each test builds a FreshGame, changes or seeds a record, and compares
 * the stored JSON with what the singletons answer. A theme record must be seeded before
 * DataTheme.Instance is first used, because the loaded list is then kept in memory.
 */
namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class ThemeAndSettingTests
{
    [Fact]
    public void New_records_use_the_first_theme_with_sound_on_and_music_off()
    {
        using var game = new FreshGame();
        Assert.Equal(0, DataTheme.Instance.GetCurrentThemeId());
        Assert.True(DataSetting.Instance.GetGameSound());
        Assert.False(DataSetting.Instance.GetGameMusic());

        DataSetting.Instance.SetGameMusic(true);
        DataSetting.Instance.SetGameSound(false);
        game.Restart();
        Assert.Equal("{\"sound\":false,\"music\":true}", game.Stored("DataSettingSave"));
        Assert.True(DataSetting.Instance.GetGameMusic());
        Assert.False(DataSetting.Instance.GetGameSound());
    }

    /// <summary>
    /// State 2 marks the current theme, and setting it on index 3 demotes index 0 from 2 to 1. When
    /// opening leaves no entry at 2, index 0 takes it: opening index 2 of [1,1,2,0,0] stores
    /// [2,1,1,0,0].
    /// </summary>
    [Theory]
    [InlineData("[2,1,0,1,0]", "set", 3, 2, "[1,1,0,2,0]", 3)]
    [InlineData("[2,0,0,0,0]", "set", 2, 1, "[2,0,1,0,0]", 0)]
    [InlineData("[1,1,2,0,0]", "open", 4, 0, "[1,1,2,0,1]", 2)]
    [InlineData("[1,1,2,0,0]", "open", 2, 0, "[2,1,1,0,0]", 0)]
    [InlineData("[0,1,0,0,0]", "open", 3, 0, "[2,1,0,1,0]", 0)]
    public void Theme_operations(string stored, string op, int index, int state, string expected, int current)
    {
        using var game = new FreshGame();
        game.Seed("DataThemeName", stored);
        if (op == "set")
            DataTheme.Instance.SetDataTheme(index, state);
        else
            DataTheme.Instance.OpenDataTheme(index);

        Assert.Equal(expected, game.Stored("DataThemeName"));
        Assert.Equal(current, DataTheme.Instance.GetCurrentThemeId());
        game.Restart();
        Assert.Equal(expected, GameSaveData.ToJson(DataTheme.Instance.GetDataThemes()));
    }

    [Fact]
    public void Opening_a_theme_past_the_list_changes_and_saves_nothing()
    {
        using var game = new FreshGame();
        game.Seed("DataThemeName", "[1,1,2,0,0]");
        _ = DataTheme.Instance;
        // The list is already loaded, so this text, which is not a valid list, stays in storage
        // unless OpenDataTheme saves.
        game.Seed("DataThemeName", "untouched");
        DataTheme.Instance.OpenDataTheme(7);
        Assert.Equal("untouched", game.Stored("DataThemeName"));
        Assert.Equal([1, 1, 2, 0, 0], DataTheme.Instance.GetDataThemes());
        Assert.Equal(2, DataTheme.Instance.GetDataThemeState(2));
    }

    [Fact]
    public void A_list_from_a_release_with_fewer_themes_is_padded_with_locked_themes()
    {
        using var game = new FreshGame();
        game.Seed("DataThemeName", "[1,2,1]");
        Assert.Equal([1, 2, 1, 0, 0], DataTheme.Instance.GetDataThemes());
        Assert.Equal(1, DataTheme.Instance.GetCurrentThemeId());
        // Loading has already written the padded list back, before any theme was opened.
        Assert.Equal("[1,2,1,0,0]", game.Stored("DataThemeName"));
        DataTheme.Instance.OpenDataTheme(4);
        Assert.Equal("[1,2,1,0,1]", game.Stored("DataThemeName"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_fit_preference_is_stored_on_change()
    {
        using var game = new FreshGame();
        Assert.True(DataAutoFitSave.Instance.GetDataAutoFit());
        DataAutoFitSave.Instance.SetAutoFit(false);
        // The restart makes the last assertion read the stored value rather than the object just
        // changed.
        game.Restart();
        Assert.Equal("{\"autoFit\":false}", game.Stored("DataAutoFit"));
        Assert.False(DataAutoFitSave.Instance.GetDataAutoFit());
    }
}
