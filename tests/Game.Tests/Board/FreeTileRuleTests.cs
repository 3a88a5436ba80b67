namespace MahjongTamberlo.Game.Tests.Board;

public class FreeTileRuleTests
{
    // Each case: tiles (layer, row, column) in list order, the index of the tile under test, whether it is free,
    // and the indices its partner list must hold (blockers first, the tile itself last).
    public static TheoryData<string, (int, int, int)[], int, bool, int[]> Cases => new()
    {
        { "row of three: middle blocked", new[] { (0, 0, 0), (0, 0, 2), (0, 0, 4) }, 1, false, new[] { 0, 2, 1 } },
        { "row of three: end free", new[] { (0, 0, 0), (0, 0, 2), (0, 0, 4) }, 0, true, new[] { 1, 0 } },
        { "half-row neighbours on both sides", new[] { (0, 4, 0), (0, 5, 2), (0, 6, 4) }, 1, false, new[] { 0, 2, 1 } },
        { "left neighbour only", new[] { (0, 0, 0), (0, 0, 2) }, 1, true, new[] { 0, 1 } },
        { "neighbour a full row away is not a side", new[] { (0, 0, 0), (0, 2, 2), (0, 4, 4) }, 1, true, new[] { 1 } },
        { "cover two layers up, nothing between", new[] { (0, 2, 2), (2, 2, 2) }, 0, false, new[] { 1, 0 } },
        { "first cover offset in scan order wins", new[] { (1, 2, 2), (2, 2, 1), (2, 1, 3) }, 0, false, new[] { 2, 0 } },
        { "half-tile cover below-right", new[] { (0, 0, 0), (1, 1, 1) }, 0, false, new[] { 1, 0 } },
        { "tile beside, one layer up, does not cover", new[] { (0, 0, 0), (1, 0, 2) }, 0, true, new[] { 0 } },
        { "top layer: only sides", new[] { (8, 0, 0), (8, 0, 2), (8, 0, 4) }, 1, false, new[] { 0, 2, 1 } },
        { "top layer: end free", new[] { (8, 0, 0), (8, 0, 2) }, 0, true, new[] { 1, 0 } },
        { "sides and cover: one of each", new[] { (0, 0, 0), (0, 0, 2), (0, 0, 4), (1, 0, 2) }, 1, false, new[] { 0, 2, 3, 1 } },
        // Coordinates alias across rows: column 0 sees column 34 of the row above as its left (c - 2).
        { "left across the row edge", new[] { (0, 0, 34), (0, 1, 0), (0, 1, 2) }, 1, false, new[] { 0, 2, 1 } },
        // The lower of two stacked covers is named, whichever layer the scan reached first.
        { "lowest covering layer named", new[] { (0, 0, 0), (1, 0, 0), (2, 0, 0) }, 0, false, new[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Free_state_and_partners(string name, (int, int, int)[] places, int index, bool free, int[] partners)
    {
        var (_, tiles) = Boards.Of(places);
        MahjongTile t = tiles[index];
        Assert.True(free == t.mCanMatch, name);
        Assert.Equal(partners.Select(i => tiles[i]).ToList(), t.uiMjPartner);
    }

    [Fact]
    public void Cover_is_the_first_listed_tile_on_that_cell_above()
    {
        // Two tiles stacked on the cell above: the list names the upper one first, so it is the partner.
        var model = Boards.Model();
        var bottom = new MahjongTile(0, 0, 0);
        var top = new MahjongTile(3, 0, 0);
        var mid = new MahjongTile(1, 0, 0);
        var list = new List<MahjongTile> { bottom, top, mid };
        model.CheckMask(list);
        Assert.Equal(new[] { top, bottom }, bottom.uiMjPartner);
        Assert.Equal(new[] { top, mid }, mid.uiMjPartner);
        Assert.True(top.mCanMatch);
    }

    [Fact]
    public void Only_listed_tiles_are_seen()
    {
        var model = Boards.Model();
        var lower = new MahjongTile(0, 0, 0);
        var upper = new MahjongTile(1, 0, 0);
        model.CheckMask(new List<MahjongTile> { lower, upper });
        Assert.False(lower.mCanMatch);
        model.CheckMask(new List<MahjongTile> { lower });
        Assert.True(lower.mCanMatch);
        Assert.Equal(new[] { lower }, lower.uiMjPartner);
    }

    [Fact]
    public void Recomputation_clears_an_earlier_blocked_state()
    {
        var (model, tiles) = Boards.Of((0, 0, 0), (0, 0, 2), (0, 0, 4));
        Assert.False(tiles[1].mCanMatch);
        model.uiMjList.Remove(tiles[0]);
        model.CheckMask(model.uiMjList);
        Assert.True(tiles[1].mCanMatch);
        Assert.Equal(new[] { tiles[2], tiles[1] }, tiles[1].uiMjPartner);
    }

    [Fact]
    public void Wide_layout_columns_beyond_the_grid_do_not_overflow()
    {
        // A field longer than 36 characters aliases into the next row; the rule must still answer.
        var (_, tiles) = Boards.Of((0, 15, 40), (0, 15, 42), (8, 15, 41));
        Assert.False(tiles[0].mCanMatch);
        Assert.True(tiles[2].mCanMatch);
    }
}
