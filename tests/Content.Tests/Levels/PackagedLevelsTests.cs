/*
 * Runs the packaged levels through Validator and the real board deal, then checks how size, depth
 * and symmetry develop over the packs. The deal tests change process-wide state, GameRandom and
 * Log.Enabled, which is why the class belongs to the non-parallel collection.
 */
using GameEngine;
using MahjongTamberlo.LevelGen;

namespace MahjongTamberlo.Content.Tests.Levels;

[Collection("board deal")]
public sealed class PackagedLevelsTests
{
    [Fact]
    public void Every_packaged_file_passes_the_validator_with_the_board_deal()
    {
        var v = new Validator(LevelAssets.Assets);
        // Run must come first: it fills the errors and counters read below.
        bool ok = v.Run(dealsPerLayout: 20);
        Assert.True(ok, string.Join("\n", v.Errors));
        Assert.Equal(1560, v.Layouts);
        Assert.True(v.FirstAttemptDeals >= 0.99 * v.Deals, $"first attempt complete in {v.FirstAttemptDeals} of {v.Deals} deals");
    }

    [Fact]
    public void The_stand_alone_deal_is_the_board_deal_for_the_same_seed()
    {
        // The generator judges layouts with its own copy of the deal; it must pick the very pairs the board picks.
        foreach (int n in new[] { 3, 410, 1187 })
        {
            List<List<int>> grid = LevelLayout.Parse(LevelAssets.Normal[n]);
            var sim = new Sim(Layout.Parse(LevelAssets.Normal[n]));
            for (int seed = 1; seed <= 5; seed++)
            {
                // Deal writes the pair number of sim.Tiles[i] into pairOf[i].
                var pairOf = new int[sim.Count];
                bool simOk = sim.Deal(new Random(seed), pairOf);

                var model = new BoardModel();
                bool wasEnabled = Log.Enabled;
                Log.Enabled = false;
                try
                {
                    model.BuildTiles(grid);
                    // Seeded directly before the deal, so that both deals start from the first
                    // number of the same sequence.
                    GameRandom.Seed(seed);
                    model.DealMj(new List<MahjongTile>(model.uiMjList), null);
                }
                finally
                {
                    Log.Enabled = wasEnabled;
                }
                // An unchanged redeal counter means the board succeeded at its first attempt, and
                // Sim must agree. When both fail, the board has gone on to a further attempt that
                // Sim does not make, so there are no pairs to compare.
                Assert.Equal(simOk, model.redealTimes == BoardModel.InitialRedealTimes);
                if (!simOk)
                    continue;
                // Matched by layer, row and column, so the two tile lists need not be in the same
                // order.
                var suitAt = model.uiMjList.ToDictionary(t => new Place(t.mLayer, t.mRowindex, t.mColumnindex), t => t.mSuit);
                for (int i = 0; i < sim.Count; i++)
                    Assert.Equal(pairOf[i], suitAt[sim.Tiles[i]]);
            }
        }
    }

    [Fact]
    public void Packs_grow_from_small_flat_boards_to_full_deep_ones()
    {
        List<Layout> levels = LevelAssets.Normal.Select(Layout.Parse).ToList();
        Assert.InRange(levels[0].Count, 16, 24);
        Assert.True(levels.Take(10).All(l => l.LayersUsed <= 2));
        double previous = 0;
        for (int p = 0; p < 12; p++)
        {
            var pack = levels.Skip(p * 100).Take(100).ToList();
            // Tile count raised by 10 % per layer: 100 tiles on 3 layers weigh 130. The mean must
            // rise strictly from each pack of 100 to the next.
            double mean = pack.Average(l => l.Count * (1 + 0.1 * l.LayersUsed));
            Assert.True(mean > previous, $"pack {p} is no bigger than the one before");
            previous = mean;
        }
        var last = levels.Skip(1100).ToList();
        Assert.True(last.Count(l => l.Count == 144 && l.LayersUsed >= 5) >= 20);
        Assert.Equal(144, levels[^1].Count);
    }

    [Fact]
    public void Boards_are_mostly_symmetric_and_daily_boards_are_medium()
    {
        var all = LevelAssets.Normal.Concat(LevelAssets.Daily).Select(Layout.Parse).ToList();
        Assert.True(all.Count(l => l.IsSymmetric()) >= 0.9 * all.Count);
        var daily = LevelAssets.Daily.Select(Layout.Parse).ToList();
        Assert.All(daily, d => Assert.InRange(d.Count, 60, 136));
    }
}
