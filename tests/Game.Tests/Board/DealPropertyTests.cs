/*
 * Checks rules that must hold for any complete deal, over many seeds. Deal seeds GameRandom, deals
 * through DealReport and returns the model with its pairs in dealing order; the tests then replay
 * those pairs, or play random legal matches, and recompute the free flags with CheckMask as tiles
 * go. Because the generator is shared, the seed is set right before each deal and the class sits
 * in a collection that does not run in parallel.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Board;

[Collection(SharedRandomCollection.Name)]
public class DealPropertyTests
{
    static (BoardModel Model, IReadOnlyList<(MahjongTile, MahjongTile)> Pairs) Deal(string layout, int seed)
    {
        GameRandom.Seed(seed);
        DealReport report = DealReport.Deal(LevelLayout.Parse(layout));
        Assert.True(report.Complete, $"seed {seed}: deal incomplete");
        return (report.Model, report.Pairs);
    }

    [Theory]
    [MemberData(nameof(Layouts.All), MemberType = typeof(Layouts))]
    public void Complete_deal_pairs_every_suit_and_replays_in_order(string name)
    {
        string layout = Layouts.Named(name);
        for (int seed = 1; seed <= 300; seed++)
        {
            var (model, pairs) = Deal(layout, seed);
            int n = model.uiMjList.Count;
            Assert.True(n % 2 == 0, name);
            // A stuck attempt is dealt again from scratch; the budget must never run out on these layouts.
            Assert.True(model.redealTimes > 0, $"{name} seed {seed}: re-deal budget spent");
            // Suits 0..n/2-1, each on exactly two tiles.
            Assert.Equal(Enumerable.Range(0, n / 2).SelectMany(s => new[] { s, s }),
                model.uiMjList.Select(t => t.mSuit).Order());

            // Replaying the pairs in dealing order always finds both tiles free.
            var board = new List<MahjongTile>(model.uiMjList);
            // Each pair was dealt from tiles free at that moment, so removing pairs in the same
            // order frees the next one in turn. The flags describe the list last checked, hence a
            // CheckMask on the shrunken copy before each pair.
            foreach (var (a, b) in pairs)
            {
                model.CheckMask(board);
                Assert.True(a.mCanMatch && b.mCanMatch, $"{name} seed {seed}: pair {a.mSuit} not free");
                board.Remove(a);
                board.Remove(b);
            }
        }
    }

    [Fact]
    public void Report_tells_a_stuck_layout_and_an_odd_one()
    {
        // Only the top of four stacked tiles is free, so no pass can form a pair; the nine
        // re-deals are used up and a restart follows.
        DealReport stuck = DealReport.Deal(Layouts.Grid((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0)));
        Assert.False(stuck.Complete);
        Assert.True(stuck.Restarted);
        Assert.Equal(9, stuck.Redeals);
        Assert.Empty(stuck.Pairs);

        // Seven tiles with gaps between them are all free. Three pairs are dealt and the seventh
        // tile is dropped from the model, so 6 remain while Left still reports 1.
        DealReport odd = DealReport.Deal(Layouts.Grid(Enumerable.Range(0, 7).Select(i => (0, 0, 4 * i)).ToArray()));
        Assert.False(odd.Complete);
        Assert.Equal(1, odd.Left);
        Assert.Equal(6, odd.Model.uiMjList.Count);
    }

    [Fact]
    public void Turtle_has_144_tiles_on_five_layers()
    {
        var model = new BoardModel();
        model.BuildTiles(LevelLayout.Parse(Layouts.Turtle));
        Assert.Equal(144, model.uiMjList.Count);
        Assert.Equal(5, model.mTotalLayers);
    }

    [Fact]
    public void Same_seed_same_deal()
    {
        int[] Suits(int seed) => Deal(Layouts.Turtle, seed).Model.uiMjList.Select(t => t.mSuit).ToArray();
        Assert.Equal(Suits(42), Suits(42));
        Assert.NotEqual(Suits(42), Suits(43));
    }

    [Fact]
    public void With_one_pair_per_suit_every_legal_play_clears_the_board()
    {
        // Random legal matches (not the dealing order) never reach a dead end when suits are distinct.
        var rng = new Random(7);
        for (int seed = 1; seed <= 50; seed++)
        {
            var (model, _) = Deal(Layouts.Turtle, seed);
            while (model.uiMjList.Count > 0)
            {
                var free = model.uiMjList.Where(t => t.mCanMatch).ToList();
                // An option must exist: of the pairs still on the board, the one dealt earliest
                // was free once the pairs before it had gone, and taking more tiles away cannot
                // block it. With two tiles per suit, no other match can use up its partner.
                var options = free.GroupBy(t => t.mSuit).Where(g => g.Count() == 2).ToList();
                Assert.NotEmpty(options);
                var pick = options[rng.Next(options.Count)].ToList();
                model.uiMjList.Remove(pick[0]);
                model.uiMjList.Remove(pick[1]);
                model.CheckMask(model.uiMjList);
            }
        }
    }
}
