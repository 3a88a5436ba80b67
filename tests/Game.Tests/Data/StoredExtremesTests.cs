/*
 * Seeds the store with extreme or inconsistent records and checks that the singletons loading them
 * still give usable answers. Counters must stop at int.MaxValue, the wallet must stay at zero or
 * above, and theme and level lookups must fall back to something that exists. Each test seeds
 * before it first touches the owner's Instance, because the owner reads its record when it is
 * created. Most of them end by asserting that no error was logged, so the odd values count as
 * ordinary input and not as damage.
 */
namespace MahjongTamberlo.Game.Tests;

/// <summary>Stored values at the ends of their range, or of a shape no play could make, never break the game.</summary>
[Collection(GameStateCollection.Name)]
public sealed class StoredExtremesTests
{
    private const int Max = int.MaxValue;

    /// <summary>
    /// Each row holds the record's key, its stored text and a label that picks the branch of the
    /// switch in the test.
    /// </summary>
    public static TheoryData<string, string, string> CountersAtTheirLimit => new()
    {
        { "DataStatistics", "{\"isRated\":false,\"playtimes\":2147483647,\"wintimes\":2147483647,\"apptimes\":2147483647,\"logFirstStart\":true}", "statistics" },
        { "UserStatistic", "{\"gamesPlayed\":2147483647,\"gamesWon\":2147483647,\"winningSterak\":2147483647,\"maxWinningSterak\":2147483647,\"threeStartaWon\":2147483647,\"bestTime\":5}", "user statistics" },
        { "DataGameUserSave", "{\"loginTime\":1,\"shareTime\":1,\"continuousLoginTimes\":2147483647,\"Hints\":2147483647,\"Shuffle\":0,\"coins\":2147483647}", "wallet" },
    };

    [Theory]
    [MemberData(nameof(CountersAtTheirLimit))]
    public void Counters_and_the_wallet_stop_at_their_limit_instead_of_wrapping(string key, string stored, string what)
    {
        // The clock is fixed because the wallet branch depends on the day: the stored loginTime is
        // 1 and the game runs on day 14.
        using var game = new FreshGame(new DateTime(2025, 7, 14, 10, 0, 0));
        game.Seed(key, stored);
        switch (what)
        {
            case "statistics":
                var s = DataStatistics.Instance;
                s.InitData();
                s.StartBattle();
                s.WinBattle();
                s.OpenApp();
                Assert.Equal((Max, Max, Max), (s.playTimes, s.winTimes, s.appTimes));
                break;
            case "user statistics":
                // A win in 3 beats the stored best of 5, so this also shows that the record still
                // updates while its counters stand at the limit.
                DataUserStatistics.Instance.gameWin(3, 3);
                var u = DataUserStatistics.Instance.GetUserStatistic();
                Assert.Equal((Max, Max, Max, Max, Max, 3), (u.gamesPlayed, u.gamesWon, u.winningSterak, u.maxWinningSterak, u.threeStartaWon, u.bestTime));
                DataUserStatistics.Instance.gameLose();
                // The variable u was fetched before the loss yet shows the streak at 0, so
                // GetUserStatistic hands out the live record, not a snapshot.
                Assert.Equal((Max, 0), (u.gamesPlayed, u.winningSterak));
                break;
            default:
                var user = DataGameUser.Instance;
                user.AddUserCoins(5);
                user.AddUserHints(1);
                Assert.Equal((Max, Max), (user.GetUserCoins(), user.GetUserHints()));
                Assert.True(user.isNewDay());
                // Once isNewDay has seen the new day, the stored run of int.MaxValue logins has
                // become 1 instead of being raised past the limit.
                Assert.Equal(1, user.GetContinuouseLoginTimes());
                break;
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_purchase_never_makes_the_wallet_negative()
    {
        using var game = new FreshGame();
        var user = DataGameUser.Instance;
        user.AddUserCoins(30);
        Assert.False(user.ReduceUserCoins(31));
        // A negative price is refused as well; subtracting -5 would otherwise add five coins.
        Assert.False(user.ReduceUserCoins(-5));
        Assert.Equal(30, user.GetUserCoins());
        Assert.True(user.ReduceUserCoins(30));
        Assert.Equal(0, user.GetUserCoins());
        // Adding a negative amount is accepted but stops at the floor: 0 - 10 leaves 0.
        user.AddUserCoins(-10);
        Assert.Equal(0, user.GetUserCoins());
        var hints = user.GetUserHints();
        Assert.False(user.ReduceUserHints(hints + 1));
        Assert.Equal(hints, user.GetUserHints());
    }

    /// <summary>
    /// A 2 marks the theme in use. The first two lists have none, and the third has it at index 7,
    /// beyond the five themes, so all three give 0. The last has it at index 3, which is kept.
    /// </summary>
    [Theory]
    [InlineData("[1,1,0,0,0]", 0)]
    [InlineData("[0,0,0,0,0]", 0)]
    [InlineData("[1,1,1,1,1,0,0,2]", 0)]
    [InlineData("[1,1,1,2,1]", 3)]
    public void A_theme_list_with_no_usable_theme_in_use_falls_back_to_theme_0(string stored, int current)
    {
        using var game = new FreshGame();
        game.Seed("DataThemeName", stored);
        Assert.Equal(current, DataTheme.Instance.GetCurrentThemeId());
        // Index 9 lies outside all the seeded lists and must read as locked rather than throw.
        Assert.Equal(DataTheme.Locked, DataTheme.Instance.GetDataThemeState(9));
        Assert.Empty(game.Errors);
    }

    /// <summary>Packs as "state:finished levels", the leading levels of each pack finished.</summary>
    private static List<DataGameMode> Packs(string packs)
    {
        var modes = new List<DataGameMode>();
        foreach (var (pack, p) in packs.Split(' ').Select((x, i) => (x, i)))
        {
            var parts = pack.Split(':');
            var mode = new DataGameMode(p, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), 100);
            var finished = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // For "1:50", levels 0 to 49 are finished, 50 is unlocked and 51 to 99 are locked.
            // With 100 finished, no index equals the count, so the pack has no unlocked level.
            for (var l = 0; l < 100; l++)
                mode.mode_levels[l].levelState = l < finished ? Define.LevelState.isFinish : l == finished ? Define.LevelState.unLock : Define.LevelState.isLock;
            modes.Add(mode);
        }
        return modes;
    }

    [Theory]
    // A locked pack that is finished, behind a pack half played: play goes on in the unfinished pack.
    [InlineData("1:50 0:100 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0", 0, 50)]
    // A finished pack still marked current, the next one current too.
    [InlineData("1:100 1:3 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0 0:0", 1, 3)]
    // Everything finished: the last level of the last pack.
    [InlineData("2:100 2:100 2:100 2:100 2:100 2:100 2:100 2:100 2:100 2:100 2:100 1:100", 11, 99)]
    // Finished packs with nothing current.
    [InlineData("2:100 2:100 0:100 0:100 0:100 0:100 0:100 0:100 0:100 0:100 0:100 0:100", 11, 99)]
    public void No_stored_progress_gives_a_level_the_deal_cannot_find(string packs, int pack, int level)
    {
        using var game = new FreshGame();
        game.Seed("DataGameModesName", GameSaveData.ToJson(Packs(packs)));
        var progress = DataProgress.Instance;
        var p = progress.GetCurrentGameModeIndex();
        // The level is looked up within the pack just chosen, so both answers have to agree:
        // "1:100 1:3" passes over the full first pack and gives pack 1, level 3.
        var l = progress.GetCurrentGameModeLevelIndex(p);
        Assert.Equal((pack, level), (p, l));
        Assert.NotNull(progress.GetDataGameLevel(p, l));
        // Indexes just past the end and below zero must still yield a level, since callers use the
        // result without a range check of their own here.
        Assert.NotNull(progress.GetDataGameLevel(1, 100));
        Assert.NotNull(progress.GetDataGameLevel(-1, -1));
        Assert.Empty(game.Errors);
    }
}
