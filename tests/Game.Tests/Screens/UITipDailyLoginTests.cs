/*
 * Checks the seven-day login reward of the ladder flavour, from a seeded save through launch to
 * the pop-up and the stored coins. LadderApp writes the save before the host runs, and RunToLogin
 * then lets the app open the pop-up by itself. Coins are credited when the pop-up appears, not
 * when its button is tapped, so the tests read the stored save first.
 */
using System.Text.Json;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UITipDailyLoginTests
{
    /// <summary>
    /// The seeded last login is the day of the month before this one, 13, so the app's clock must
    /// start on the 14th for the launch to count as the next day.
    /// </summary>
    static readonly DateTime Today = new(2025, 7, 14, 10, 0, 0);

    /// <summary>A ladder-flavour store whose last counted login was yesterday at <paramref name="position"/> of the cycle.</summary>
    static GameApp LadderApp(int position, int coins = 0)
    {
        var app = new GameApp();
        app.Game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        app.Game.Seed(DataGameUser.DataGameUserSaveName,
            GameSaveData.ToJson(new DataGameUserSave(Today.Day - 1, 5, 0) { continuousLoginTimes = position, coins = coins }));
        return app;
    }

    static UITipDailyLogin RunToLogin(GameApp app)
    {
        Assert.True(app.Host.RunUntil(() => Shop.IsOpen(app.Control.uiTipDailyLogin), 10), "the login reward never opened");
        return (UITipDailyLogin)app.Control.uiTipDailyLogin!;
    }

    /// <summary>
    /// Parses the saved text, not the live object, so a credit that was never written would be
    /// noticed.
    /// </summary>
    static int StoredCoins(GameApp app)
    {
        using JsonDocument user = JsonDocument.Parse(app.Game.Stored(DataGameUser.DataGameUserSaveName));
        return user.RootElement.GetProperty("coins").GetInt32();
    }

    [Fact]
    public void Day_three_shows_two_days_taken_and_today_and_credits_its_coins_with_the_new_day()
    {
        using GameApp app = LadderApp(position: 2, coins: 7);
        UITipDailyLogin login = RunToLogin(app);

        // Already stored when the pop-up appears: a quit now loses nothing.
        Assert.Equal(57, StoredCoins(app));
        // 2 is a day taken, 1 is today and 0 is still to come. Position 2 makes today the third
        // day, worth 50, so 7 coins become 57.
        Assert.Equal([2, 2, 1, 0, 0, 0, 0], login.mLoginDays.Select(d => d.mState));
        Assert.All(login.mLoginDays, d => Assert.Equal(1, new[] { d.mCommon, d.mGet, d.mGot }.Count(n => n.ActiveSelf)));
        Assert.Equal([true, true, false, false, false, false, false], login.mLoginDays.Select(d => d.mGot.ActiveSelf));
        Assert.True(login.mLoginDays[2].mGet.ActiveSelf);
        Assert.Equal("3", login.mLoginDays[2].mGetId.Text);
        Assert.Equal(["+25", "+50", "+50", "+75", "+100", "+100", "+200"], login.mLoginDays.Select(d => d.mRewardCount.Text));
        Assert.Equal("+50", login.mRewardCounttext.Text);

        Shop.Settle(app);
        Shop.TapNamed(app, login.Node, "GetBtn");
        // One second after the tap the reward is showing and the pop-up is still up; 1.5 s later
        // it has closed. The balance is still 57, so the button adds nothing.
        app.Host.RunSeconds(1.0);
        Assert.True(login.mReward.ActiveSelf);
        Assert.True(Shop.IsOpen(login));
        app.Host.RunSeconds(1.5);
        Assert.False(Shop.IsOpen(login));
        Assert.Equal(57, DataGameUser.Instance.GetUserCoins());
    }

    [Fact]
    public void The_seventh_day_pays_200_and_the_next_new_day_starts_again_at_25()
    {
        using GameApp app = LadderApp(position: 6);
        UITipDailyLogin login = RunToLogin(app);
        Assert.Equal([2, 2, 2, 2, 2, 2, 1], login.mLoginDays.Select(d => d.mState));
        Assert.Equal("+200", login.mRewardCounttext.Text);
        Assert.Equal(200, StoredCoins(app));

        // The same day again: nothing more.
        app.Relaunch();
        app.Host.RunSeconds(3);
        Assert.False(Shop.IsOpen(app.Control.uiTipDailyLogin));
        Assert.Equal(200, StoredCoins(app));

        // Today has no kind of its own, so it is marked as UTC for the clock. The cycle wraps
        // after day seven, and 200 + 25 gives 225.
        app.Game.Clock.SetUtc(DateTime.SpecifyKind(Today.AddDays(1), DateTimeKind.Utc));
        app.Relaunch();
        login = RunToLogin(app);
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], login.mLoginDays.Select(d => d.mState));
        Assert.Equal("+25", login.mRewardCounttext.Text);
        Assert.Equal(225, StoredCoins(app));
    }

    [Fact]
    public void The_pack_flavour_never_counts_a_login()
    {
        // No save is seeded, so the app starts in the pack flavour. The count must stay 0, not
        // merely the pop-up stay shut.
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Host.RunSeconds(1);
        Assert.False(Shop.IsOpen(app.Control.uiTipDailyLogin));
        Assert.Equal(0, DataGameUser.Instance.GetContinuouseLoginTimes());
    }
}
