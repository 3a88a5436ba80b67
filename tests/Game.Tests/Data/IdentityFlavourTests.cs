/*
 * Checks how the game decides between the ladder (isNewUser false) and the packs (isNewUser true)
 * when the stored identity is damaged or not yet there. Each test seeds the store before it first
 * touches the identity singleton, because the answer is formed from what the store holds at that
 * point.
 */
namespace MahjongTamberlo.Game.Tests.Data;

[Collection(GameStateCollection.Name)]
public sealed class IdentityFlavourTests
{
    // A damaged identity text is answered from what the store has been playing: the ladder's records without a
    // pack list mean a player of the first release, who must not be moved away from their progress.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void A_damaged_identity_keeps_a_ladder_player_on_the_ladder(bool ladderRecords, bool packRecords, bool newUser)
    {
        // The identity is a JSON text cut off in the middle. Only ladder records without pack
        // records give false; pack records, or no records, give true.
        using var game = new FreshGame();
        game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":fal");
        // An empty list is enough: the presence of the record decides, not finished levels.
        if (ladderRecords)
            game.Seed(DataGameProgress.NormalDataGameLevelSaveName, "[]");
        if (packRecords)
            game.Seed(DataProgress.DataGameModesName, "[]");
        Assert.Equal(newUser, DataIdentityConfirm.Instance.GetNewUser());
        // The answer replaces the damaged text, so the next start reads a whole record.
        Assert.Equal(newUser ? "{\"isNewUser\":true}" : "{\"isNewUser\":false}", game.Stored(DataIdentityConfirm.identityDataName));
        Assert.Single(game.Errors, e => e.Text.Contains(DataIdentityConfirm.identityDataName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_ladder_can_be_chosen_for_a_new_store_only()
    {
        using var game = new FreshGame();
        Assert.True(DataIdentityConfirm.ChooseLadderForNewStore());
        Assert.Equal("{\"isNewUser\":false}", game.Stored(DataIdentityConfirm.identityDataName));
        Assert.False(DataIdentityConfirm.Instance.GetNewUser());

        // The restart drops the singleton, which would otherwise keep answering from the earlier
        // choice.
        game.Restart();
        game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":true}");
        // An existing identity wins: the call returns false, logs why and leaves the stored text
        // alone.
        Assert.False(DataIdentityConfirm.ChooseLadderForNewStore());
        Assert.Contains(game.Lines, l => l.Text.Contains("already has its flavour", StringComparison.Ordinal));
        Assert.Equal("{\"isNewUser\":true}", game.Stored(DataIdentityConfirm.identityDataName));
        Assert.True(DataIdentityConfirm.Instance.GetNewUser());
    }
}
