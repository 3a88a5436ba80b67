/*
 * Runs the whole app through start-up with one thing broken, either a saved record or a scene
 * reference, and checks that play is still reached and that the error log names the failure. Each
 * test owns a GameApp, breaks it before RunToFirstGame and then reads app.Game.Errors.
 */
namespace MahjongTamberlo.Game.Tests.App;

[Collection(GameStateCollection.Name)]
public sealed class StartUpRepairTests
{
    [Theory]
    [InlineData("MJAnalyticsSave")]
    [InlineData("DataStatistics")]
    [InlineData("IdentityDataName")]
    public void A_damaged_record_read_at_start_up_is_reported_once_and_the_game_reaches_play(string key)
    {
        using var app = new GameApp();
        // The JSON stops after a property name, so it cannot be parsed. It is seeded before
        // Relaunch so that the start-up under test reads it.
        app.Game.Seed(key, "{\"firstVersion\":");
        app.Relaunch();
        app.RunToFirstGame();

        Assert.True(app.Control.IsStarted);
        var error = Assert.Single(app.Game.Errors, e => e.Text.Contains("\"" + key + "\"", StringComparison.Ordinal));
        Assert.StartsWith("Damaged record", error.Text, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(app.Game.DamagedFolder));
        Assert.DoesNotContain(app.Game.Errors, e => e.Text.StartsWith("Routine failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_up_step_that_fails_is_named_and_the_game_still_reaches_play()
    {
        using var app = new GameApp();
        // Null makes the pack menu step throw, and the expected text quotes the exception's full
        // type name.
        app.Control.uiMenu = null!;
        app.RunToFirstGame();

        Assert.True(app.Control.IsStarted);
        var error = Assert.Single(app.Game.Errors, e => e.Text.StartsWith("Start-up", StringComparison.Ordinal));
        Assert.StartsWith("Start-up: preparing the pack menu failed: System.NullReferenceException", error.Text, StringComparison.Ordinal);
    }
}
