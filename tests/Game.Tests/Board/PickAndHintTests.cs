/*
 * Drives BoardModel with taps and hint requests on small hand-made boards, then checks BoardFit's
 * size, scale and offset arithmetic. A model test puts tiles in uiMjList and runs CheckMask, which
 * sets the free state that taps and hints depend on, before it calls MjOnclick or ShowPairTip.
 * Results are read from the tiles, from mjPairList and from a RecordingEvents object that collects
 * what the model announces. The fit tests need no model, because TryCompute works from a tile list
 * alone.
 */
namespace MahjongTamberlo.Game.Tests.Board;

public class PickAndHintTests
{
    /// <summary>Free tiles on one layer, far apart, with the given suits in list order.</summary>
    static (BoardModel, List<MahjongTile>, RecordingEvents) Loose(params int[] suits)
    {
        // The steps are four columns apart while a side neighbour sits two columns away, so no
        // tile blocks another and only the suits decide the outcome.
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        var tiles = suits.Select((s, i) => new MahjongTile(0, 0, 4 * i) { mSuit = s }).ToList();
        model.uiMjList.AddRange(tiles);
        model.CheckMask(model.uiMjList);
        return (model, tiles, events);
    }

    [Fact]
    public void Tap_twice_deselects()
    {
        var (model, t, _) = Loose(1, 1);
        model.MjOnclick(t[0]);
        Assert.True(t[0].isSelected);
        model.MjOnclick(t[0]);
        Assert.False(t[0].isSelected);
        // Deselecting removes the whole entry; an empty pair left in the list would fail here.
        Assert.Empty(model.mjPairList);
    }

    [Fact]
    public void Tap_other_suit_moves_the_selection()
    {
        var (model, t, _) = Loose(1, 2);
        model.MjOnclick(t[0]);
        model.MjOnclick(t[1]);
        Assert.False(t[0].isSelected);
        // The second tap reuses the open entry: one pair holding one tile, now t[1], because suit
        // 2 cannot complete the pair begun with suit 1.
        Assert.Same(t[1], Assert.Single(Assert.Single(model.mjPairList)));
    }

    [Fact]
    public void Tap_same_suit_matches_then_refits_animated()
    {
        var (model, t, events) = Loose(1, 2, 1, 2);
        model.MjOnclick(t[0]);
        model.MjOnclick(t[2]);
        // The completed pair stays as the last entry of mjPairList although its tiles have left
        // uiMjList, and OpenSelection is null because no half-made pair remains.
        Assert.Equal(new[] { t[0], t[2] }, model.mjPairList[^1]);
        Assert.Equal(new[] { t[1], t[3] }, model.uiMjList);
        Assert.Equal((t[0], t[2]), Assert.Single(events.Matched));
        // One fit request with the value true is expected for the match. The two remaining tiles
        // are both suit 2, so neither the no-match nor the cleared event may fire.
        Assert.Equal(new[] { true }, events.Fits);
        Assert.Equal(0, events.NoMatch);
        Assert.Null(model.OpenSelection);
        Assert.False(model.IsCleared);
        Assert.Equal(0, events.Cleared);
    }

    [Fact]
    public void The_last_pair_clears_the_board_at_the_tap_and_says_so_once()
    {
        var (model, t, events) = Loose(1, 2, 1, 2);
        model.MjOnclick(t[0]);
        model.MjOnclick(t[2]);
        model.MjOnclick(t[1]);
        model.MjOnclick(t[3]);
        // Nothing runs between the last tap and this check, so the cleared state must be set
        // within MjOnclick itself. The first match must not have raised the event, which is why
        // the count is exactly one.
        Assert.True(model.IsCleared);
        Assert.Equal(1, events.Cleared);
        Assert.Equal(0, events.NoMatch);
    }

    [Fact]
    public void Match_that_leaves_crossed_stacks_opens_no_match()
    {
        // Two stacks of two: tops 1 and 2, bottoms 2 and 1, plus a free pair of 7s to take.
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        var tiles = new List<MahjongTile>
        {
            new(0, 0, 0) { mSuit = 2 }, new(0, 0, 8) { mSuit = 1 }, new(0, 0, 16) { mSuit = 7 }, new(0, 0, 24) { mSuit = 7 },
            new(1, 0, 0) { mSuit = 1 }, new(1, 0, 8) { mSuit = 2 },
        };
        model.uiMjList.AddRange(tiles);
        model.CheckMask(model.uiMjList);
        // The 7s are the only free pair at this point. Once they are taken, the free tops are
        // suits 1 and 2, and their partners lie covered beneath the opposite tops.
        Assert.True(model.CheckPairMatch());
        model.MjOnclick(tiles[2]);
        model.MjOnclick(tiles[3]);
        Assert.Equal(1, events.NoMatch);
        Assert.True(model.CheckDead());
    }

    [Fact]
    public void Last_pair_does_not_ask_for_no_match()
    {
        var (model, t, events) = Loose(4, 4);
        model.MjOnclick(t[0]);
        model.MjOnclick(t[1]);
        Assert.Empty(model.uiMjList);
        // An empty board has no pair either, so the model has to tell a finished board from a
        // stuck one.
        Assert.Equal(0, events.NoMatch);
    }

    [Fact]
    public void Hints_go_in_list_order_and_stop_spending_when_none_is_left()
    {
        var (model, t, _) = Loose(3, 5, 3, 5);
        int spent = 0;
        model.ShowPairTip(() => spent++);
        // The first hint takes the 3s at indices 0 and 2, the second the 5s at 1 and 3. The third
        // finds no unhinted pair and must not invoke the callback, so spent stays at 2.
        Assert.Equal(new[] { true, false, true, false }, t.Select(x => x.isHinting));
        model.ShowPairTip(() => spent++);
        Assert.All(t, x => Assert.True(x.isHinting));
        model.ShowPairTip(() => spent++);
        Assert.Equal(2, spent);
    }

    [Fact]
    public void Pairs_hinted_together_each_get_their_own_colour_and_a_freed_colour_is_used_again()
    {
        var (model, t, _) = Loose(3, 5, 7, 3, 5, 7);
        model.ShowPairTip(null);
        model.ShowPairTip(null);
        // The 3s hold colour 0 and the 5s colour 1. Matching the 3s releases 0, so the 7s get 0
        // rather than 2.
        Assert.Equal(new[] { 0, 1, 0, 1 }, new[] { t[0], t[1], t[3], t[4] }.Select(x => x.mHintIndex));
        model.MjOnclick(t[0]);
        model.MjOnclick(t[3]);
        model.ShowPairTip(null);
        Assert.True(t[2].isHinting && t[5].isHinting);
        Assert.Equal((0, 0), (t[2].mHintIndex, t[5].mHintIndex));
    }

    [Fact]
    public void Hints_skip_blocked_tiles()
    {
        // The second 3 is blocked in the middle of the row, so the free 3 has no partner: the hint shows the two 5s.
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        // Columns 0, 2 and 4 are direct neighbours, which blocks the middle tile. The loose 5 is
        // at row 4, too far down to be a side neighbour.
        var row = new[] { 3, 3, 5 }.Select((s, i) => new MahjongTile(0, 0, 2 * i) { mSuit = s }).ToList();
        var loose = new MahjongTile(0, 4, 0) { mSuit = 5 };
        model.uiMjList.AddRange(row);
        model.uiMjList.Add(loose);
        model.CheckMask(model.uiMjList);
        model.ShowPairTip(null);
        Assert.True(row[2].isHinting && loose.isHinting);
        Assert.False(row[0].isHinting || row[1].isHinting);
    }

    [Fact]
    public void GetPair_scans_in_list_order()
    {
        var list = new[] { 9, 3, 5, 3, 9 }.Select((s, i) => new MahjongTile(0, 0, 2 * i) { mSuit = s }).ToList();
        // The earliest tile that has a partner wins: the 9s at 0 and 4 are returned although the
        // 3s at 1 and 3 lie closer together. The first three tiles are 9, 3, 5, which gives null.
        Assert.Equal(new[] { list[0], list[4] }, BoardModel.GetPair(list));
        Assert.Null(BoardModel.GetPair(list.Take(3).ToList()));
    }
}

public class FitTests
{
    [Fact]
    public void Single_tile()
    {
        Assert.True(BoardFit.TryCompute(new List<MahjongTile> { new(0, 0, 0) }, out BoardFit fit));
        Assert.Equal(93f, fit.Width);
        Assert.Equal(125f, fit.Height);
        // Filling the width would allow 720 / 93, about 7.7, so 1.15 acts as the upper limit. X is
        // then (720 - 93) / 2 * 1.15 = 360.525, and Y is the negated (1100 - 125) / 2 * 1.15.
        Assert.Equal(1.15f, fit.Scale);
        Assert.Equal(360.525f, fit.X, 3);
        Assert.Equal(-560.625f, fit.Y, 3);
    }

    [Fact]
    public void Wide_board_is_decided_by_width()
    {
        var tiles = new List<MahjongTile> { new(0, 0, 0), new(0, 14, 34), new(4, 7, 17) };
        Assert.True(BoardFit.TryCompute(tiles, out BoardFit fit));
        // Width is 34 columns * 40 + 93 for the tile + 4 layers * 9 = 1489; height is 14 rows * 57
        // + 125 + 36 = 959. The height alone would allow a scale above 1, so the width decides.
        Assert.Equal(1489f, fit.Width);
        Assert.Equal(959f, fit.Height);
        Assert.Equal(720f / 1489f, fit.Scale, 5);
    }

    [Fact]
    public void Tall_board_is_decided_by_height_and_offsets_by_its_corner()
    {
        var tiles = new List<MahjongTile> { new(0, 1, 4), new(2, 15, 6) };
        Assert.True(BoardFit.TryCompute(tiles, out BoardFit fit));
        // Spans count from the smallest row and column: rows 1 to 15 give 14 steps, columns 4 to 6
        // give 2. The corner is taken off again in the offsets, as 4 * 40 = 160 and 1 * 57.
        float h = 18 + 57 * 14 + 125, w = 18 + 40 * 2 + 93, s = 1000f / h;
        Assert.Equal(s, fit.Scale, 5);
        Assert.Equal(((720 - w) * 0.5f - 160) * s, fit.X, 3);
        Assert.Equal(-(((1100 - h) * 0.5f - 57) * s), fit.Y, 3);
    }

    [Fact]
    public void Empty_board_has_no_fit() => Assert.False(BoardFit.TryCompute(new List<MahjongTile>(), out _));
}
