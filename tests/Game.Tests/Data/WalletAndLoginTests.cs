/*
 * Covers the player record: the seven-step login cycle, coins and hints. FreshGame supplies a
 * controlled date, and Restart reloads the record from storage, optionally at a new date. The
 * tests therefore check both the answers in memory and what survives a reload.
 */
namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class WalletAndLoginTests
{
    [Fact]
    public void A_first_run_on_the_1st_of_a_month_counts_as_day_one_of_the_cycle()
    {
        using var game = new FreshGame(new DateTime(2025, 3, 1, 8, 0, 0));
        var user = DataGameUser.Instance;
        // A new record holds 0, which is no day of the month, so even the 1st differs from it and
        // counts as new.
        Assert.Equal(0, user.GetDataGameUser().loginTime);
        Assert.True(user.isNewDay());
        Assert.Equal(1, user.GetContinuouseLoginTimes());
        Assert.False(user.isNewDay());

        game.Restart();
        Assert.Equal("{\"loginTime\":1,\"shareTime\":0,\"continuousLoginTimes\":1,\"Hints\":5,\"Shuffle\":0,\"coins\":0}", game.Stored("DataGameUserSave"));
        Assert.False(DataGameUser.Instance.isNewDay());
    }

    // Only the day of the month is compared: any change steps the 1..7 cycle, the same day next month does not.
    [Theory]
    [InlineData("2025-03-15", "2025-03-16", 3, true, 4)]
    [InlineData("2025-03-15", "2025-03-29", 3, true, 4)]
    [InlineData("2025-03-15", "2025-03-16", 7, true, 1)]
    [InlineData("2025-03-15", "2025-04-15", 3, false, 3)]
    [InlineData("2025-01-31", "2025-02-01", 6, true, 7)]
    public void The_login_cycle_follows_the_day_of_the_month(string last, string next, int position, bool newDay, int after)
    {
        var lastDay = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        using var game = new FreshGame(lastDay.AddHours(9));
        game.Seed("DataGameUserSave", GameSaveData.ToJson(new DataGameUserSave(lastDay.Day, 5, 0) { continuousLoginTimes = position }));

        // Restarting at the next date makes the seeded record load with a different clock.
        // Position 3 then steps to 4, and position 7 wraps to 1.
        game.Restart(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture).AddHours(9));
        Assert.Equal(newDay, DataGameUser.Instance.isNewDay());
        Assert.Equal(after, DataGameUser.Instance.GetContinuouseLoginTimes());
        // A second start on the same date must leave the position where it is, or reopening the
        // game would advance the cycle.
        game.Restart();
        Assert.Equal(after, DataGameUser.Instance.GetContinuouseLoginTimes());
    }

    [Fact]
    public void Coins_and_hints_are_saved_after_each_change()
    {
        using var game = new FreshGame();
        var user = DataGameUser.Instance;
        Assert.Equal((5, 0), (user.GetUserHints(), user.GetUserCoins()));
        user.AddUserCoins(10);
        Assert.Contains("\"coins\":10", game.Stored("DataGameUserSave"), StringComparison.Ordinal);
        user.ReduceUserCoins(4);
        user.ReduceUserHints(1);
        user.AddUserHints(3);

        game.Restart();
        // Hints go 5 - 1 + 3 = 7 and coins 0 + 10 - 4 = 6.
        Assert.Equal((7, 6), (DataGameUser.Instance.GetUserHints(), DataGameUser.Instance.GetUserCoins()));
    }
}
