/*
 * Pins the exact text each default record has in a fresh store, so that a changed field name,
 * order or default shows up as a failure. CreateEveryOwner brings up the singletons that write
 * those records; the test then compares the text before and after a restart.
 */
namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class StoredFormTests
{
    public static TheoryData<string, string> FreshRecords => new()
    {
        { "DataAutoFit", "{\"autoFit\":true}" },
        { "IdentityDataName", "{\"isNewUser\":true}" },
        { "DataSettingSave", "{\"sound\":true,\"music\":false}" },
        { "DataThemeName", "[2,0,0,0,0]" },
        { "DataGameUserSave", "{\"loginTime\":13,\"shareTime\":13,\"continuousLoginTimes\":0,\"Hints\":5,\"Shuffle\":0,\"coins\":0}" },
        { "UserStatistic", "{\"gamesPlayed\":0,\"gamesWon\":0,\"winningSterak\":0,\"maxWinningSterak\":0,\"threeStartaWon\":0,\"bestTime\":0}" },
        { "DataStatistics", "{\"isRated\":false,\"playtimes\":0,\"wintimes\":0,\"apptimes\":0,\"logFirstStart\":false}" },
        { "FixId", "true" },
    };

    [Theory]
    [MemberData(nameof(FreshRecords))]
    public void A_fresh_store_gets_each_default_record_in_its_exact_form(string key, string expected)
    {
        // The wallet default depends on the date: loginTime and shareTime are 13 when the clock
        // stands on day 14.
        using var game = new FreshGame(new DateTime(2025, 7, 14, 10, 0, 0));
        CreateEveryOwner();

        Assert.Equal(expected, game.Stored(key));
        game.Restart();
        Assert.Equal(expected, game.Stored(key));
        Assert.Empty(game.Errors);
    }

    internal static void CreateEveryOwner()
    {
        _ = DataAutoFitSave.Instance;
        _ = DataIdentityConfirm.Instance;
        _ = DataSetting.Instance;
        _ = DataTheme.Instance;
        _ = DataGameUser.Instance;
        _ = DataUserStatistics.Instance;
        // Getting the instance is not enough here; the statistics, like the analytics below, are
        // set up by a separate call.
        DataStatistics.Instance.InitData();
        _ = DataProgress.Instance;
        _ = DataGameProgress.Instance;
        _ = DataCalendarChallenge.Instance;
        MahjongAnalytics.Instance.Init();
        _ = global::Orv.RateController.Instance;
    }
}
