/*
 * Follows the player figures and the app counters through wins, losses, resets and restarts.
 * DataUserStatistics holds the figures a player sees, while DataStatistics counts starts, wins and
 * app openings and reports the first start and first win through a static hook. Tests that set the
 * hook collect the events in a list and clear it in a finally block, because it would otherwise
 * stay set for later tests.
 */
namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class StatisticsTests
{
    /// <summary>
    /// Order of the digits in the expected strings: played, won, current streak, longest streak,
    /// three-star wins, best time.
    /// </summary>
    private static string Figures(UserStatistic s) =>
        $"{s.gamesPlayed} {s.gamesWon} {s.winningSterak} {s.maxWinningSterak} {s.threeStartaWon} {s.bestTime}";

    [Fact]
    public void A_win_then_a_give_up_move_the_player_figures()
    {
        using var game = new FreshGame();
        var stats = DataUserStatistics.Instance;
        stats.gameWin(120, 3);
        Assert.Equal("1 1 1 1 1 120", Figures(stats.GetUserStatistic()));
        // A loss counts as a game played and ends the current streak, but leaves the longest
        // streak and best time alone: 1 1 1 1 1 120 becomes 2 1 0 1 1 120.
        stats.gameLose();
        Assert.Equal("2 1 0 1 1 120", Figures(stats.GetUserStatistic()));
        stats.gameWin(200, 2);
        stats.gameRetry();
        Assert.Equal("3 2 1 1 1 120", Figures(stats.GetUserStatistic()));
        // From 3 2 1 1 1 120, the win in 90 gives 4 3 2 2 1 90. The win in 95 then gives 5 4 3 3 2
        // 90, since a slower time does not replace the best.
        stats.gameWin(90, 0);
        stats.gameWin(95, 3);

        game.Restart();
        Assert.Equal("5 4 3 3 2 90", Figures(DataUserStatistics.Instance.GetUserStatistic()));
    }

    [Fact]
    public void Reset_writes_a_zero_record_even_over_zeros()
    {
        using var game = new FreshGame();
        DataUserStatistics.Instance.gameWin(50, 3);
        DataUserStatistics.Instance.ResetData();
        Assert.Equal("0 0 0 0 0 0", Figures(DataUserStatistics.Instance.GetUserStatistic()));

        // The figures in memory are already zero here, so the marker disappears only if the reset
        // writes without first comparing values.
        game.Seed("UserStatistic", "marker");
        DataUserStatistics.Instance.ResetData();
        Assert.Equal("{\"gamesPlayed\":0,\"gamesWon\":0,\"winningSterak\":0,\"maxWinningSterak\":0,\"threeStartaWon\":0,\"bestTime\":0}", game.Stored("UserStatistic"));
    }

    [Fact]
    public void Counters_are_saved_and_the_first_start_and_win_go_to_attribution_once()
    {
        using var game = new FreshGame();
        var sent = new List<string>();
        DataStatistics.SendAttributionEvent = sent.Add;
        try
        {
            var stats = DataStatistics.Instance;
            stats.InitData();
            Assert.True(stats.IsFirstPlay());
            stats.StartBattle();
            stats.StartBattle();
            stats.WinBattle();
            // IsFirstWin is asked after the win has been counted, so it is true at one win; the
            // second win sends no event.
            Assert.True(stats.IsFirstWin());
            stats.WinBattle();
            stats.OpenApp();
            stats.SetRated();
            Assert.Equal(["First_Game_Start", "First_Game_Complete"], sent);

            game.Restart();
            DataStatistics.Instance.InitData();
            Assert.Equal((2, 2, 1, true), (DataStatistics.Instance.playTimes, DataStatistics.Instance.winTimes, DataStatistics.Instance.appTimes, DataStatistics.Instance.isRated));
            Assert.Equal("{\"isRated\":true,\"playtimes\":2,\"wintimes\":2,\"apptimes\":1,\"logFirstStart\":true}", game.Stored("DataStatistics"));
        }
        finally
        {
            DataStatistics.SendAttributionEvent = null;
        }
    }

    [Fact]
    public void A_store_from_before_the_first_start_flag_never_reports_the_first_win()
    {
        using var game = new FreshGame();
        // The record has no logFirstStart, and four games are already counted. The next start is
        // therefore not a first one, and the win stays unreported although it takes winTimes from
        // 0 to 1.
        game.Seed("DataStatistics", "{\"isRated\":false,\"playtimes\":4,\"wintimes\":0,\"apptimes\":2}");
        var sent = new List<string>();
        DataStatistics.SendAttributionEvent = sent.Add;
        try
        {
            DataStatistics.Instance.InitData();
            DataStatistics.Instance.StartBattle();
            DataStatistics.Instance.WinBattle();
            Assert.Empty(sent);
            Assert.Equal(1, DataStatistics.Instance.winTimes);
        }
        finally
        {
            DataStatistics.SendAttributionEvent = null;
        }
    }
}
