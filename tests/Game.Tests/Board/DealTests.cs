/*
 * Pins down how BoardModel deals suits onto a layout and what it does when a deal gets stuck.
 * CreatBoard builds the tiles and deals them in passes: a pass takes pairs from the free tiles and
 * leaves the rest for later passes with fresh free states. When tiles remain that cannot be
 * paired, the model deals again until redealTimes is spent, then asks for a restart. ReDealTests
 * covers dealing the suits already on a board over its tiles again. Results are read from the
 * model, the captured log and BoardEvents.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Board;

public class DealTests
{
    /// <summary>
    /// A pass deals half of the pairs the free tiles could make, rounded up. With 7 free tiles
    /// there are 3 whole pairs, and half of that rounds up to 2; with 12 there are 6, so 3 are
    /// dealt. Fewer than two free tiles give 0, which is how a deal gets stuck.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 2)]
    [InlineData(10, 3)]
    [InlineData(12, 3)]
    [InlineData(14, 4)]
    public void Pass_size(int free, int pairs) => Assert.Equal(pairs, BoardModel.PairsForPass(free));

    [Fact]
    public void Two_tiles_side_by_side_get_suit_zero()
    {
        using LogCapture log = Log.Capture();
        var model = Boards.Model();
        model.CreatBoard(Layouts.Grid((0, 0, 0), (0, 0, 2)));
        Assert.All(model.uiMjList, t => Assert.Equal(0, t.mSuit));
        Assert.Equal(1, log.Count("mjlist.Count == 0 ---> mjlist.Count = 0"));
    }

    [Fact]
    public void Passes_take_half_the_free_pairs_then_recompute()
    {
        // A row of 12 free tiles on top of a row of 12 covered ones: the first pass sees 12 free tiles
        // (b = 3), so suits 0..2 go to the top row; the rest follow in later passes.
        var places = Enumerable.Range(0, 12).SelectMany(c => new[] { (0, 0, 3 * c), (1, 0, 3 * c) }).ToArray();
        // Columns 3 apart leave a gap between neighbours, so a tile here can be blocked only by
        // the one on top of it. The 24 tiles make 12 pairs, hence suits 0 to 11 at the end.
        var model = Boards.Model();
        model.CreatBoard(Layouts.Grid(places));
        var firstPass = model.uiMjList.Where(t => t.mSuit <= 2).ToList();
        Assert.Equal(6, firstPass.Count);
        Assert.All(firstPass, t => Assert.Equal(1, t.mLayer));
        Assert.Equal(Enumerable.Range(0, 12).SelectMany(s => new[] { s, s }), model.uiMjList.Select(t => t.mSuit).Order());
    }

    [Fact]
    public void Suits_list_gives_the_kth_pair_its_suit()
    {
        // Tiles in a stack order: each pass has exactly two free tiles, so the dealing order is known.
        var model = Boards.Model();
        var tiles = new List<MahjongTile>
        {
            new(0, 0, 0), new(0, 0, 4), new(1, 0, 0), new(1, 0, 4), new(2, 0, 0), new(2, 0, 4),
        };
        model.uiMjList.AddRange(tiles);
        // The top layer is dealt first and takes entry 0, the middle layer entry 1 and the bottom
        // layer entry 2, so the bottom gets 9 and the other four tiles get 4. DealMj receives a
        // copy because it empties its list. No CheckMask comes before it, so it has to find the
        // free tiles itself.
        model.DealMj(new List<MahjongTile>(tiles), new List<int> { 4, 4, 9 });
        Assert.Equal(new[] { 9, 9, 4, 4, 4, 4 }, tiles.Select(t => t.mSuit));
    }

    [Fact]
    public void Deal_empties_the_given_list_and_leaves_dealt_tiles_free_until_recomputed()
    {
        var model = Boards.Model();
        model.BuildTiles(Layouts.Grid((0, 0, 0), (0, 0, 2), (0, 0, 4), (0, 0, 6)));
        var work = new List<MahjongTile>(model.uiMjList);
        // The outer two tiles are dealt first, and the inner two become free once those have left
        // the work list. The flags stay as those passes set them, so all four read as free until
        // CheckMask runs over the full board and blocks the inner two.
        model.DealMj(work, null);
        Assert.Empty(work);
        Assert.All(model.uiMjList, t => Assert.True(t.mCanMatch));
        model.CheckMask(model.uiMjList);
        Assert.Equal(2, model.uiMjList.Count(t => !t.mCanMatch));
    }

    [Fact]
    public void Four_stacked_tiles_redeal_nine_times_then_restart()
    {
        using LogCapture log = Log.Capture();
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        // Just one tile of the stack is free at a time, so no attempt deals a pair. The first
        // attempt and nine re-deals make ten dead ends, and the tenth finds the budget at 0 and
        // restarts.
        model.CreatBoard(Layouts.Grid((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0)));
        Assert.Equal(10, log.Count("Dead Way!!!"));
        Assert.Equal(9, log.Count("ReDealMahjong!"));
        Assert.Equal(1, log.Count("ReStartGame!"));
        Assert.Equal(1, events.Restarts);
        Assert.Equal(0, model.redealTimes);
        // Every attempt, nested ones included, ends with its closing line and a show of the board.
        Assert.Equal(10, log.Lines.Count(l => l.Text.StartsWith("mjlist.Count != 0 ---> mjlist.Count = ", StringComparison.Ordinal)));
        Assert.Equal(10, events.Shows);
        // Re-deals are nested, and each logs its ReDealMahjong! line after the attempt inside it
        // has returned. The ten dead ends therefore fill indexes 0 to 9, the restart is at 10, and
        // the nine re-deal lines follow as the calls unwind.
        var order = log.Lines.Select(l => l.Text).Where(t => t is "Dead Way!!!" or "ReDealMahjong!" or "ReStartGame!").ToList();
        Assert.Equal("ReStartGame!", order[10]);
        Assert.Equal("ReDealMahjong!", order[^1]);
    }

    [Fact]
    public void Redeal_budget_spans_the_game()
    {
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        // With 2 re-deals left the stack still ends in a single restart; ResetForNewGame then
        // brings the count back to its initial value.
        model.redealTimes = 2;
        model.CreatBoard(Layouts.Grid((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0)));
        Assert.Equal(1, events.Restarts);
        model.ResetForNewGame();
        Assert.Equal(BoardModel.InitialRedealTimes, model.redealTimes);
    }

    [Fact]
    public void Odd_layout_drops_its_last_free_tile_once()
    {
        using LogCapture log = Log.Capture();
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        // Seven lone tiles: passes deal 2 pairs, then 1, then one tile is left alone and free.
        model.CreatBoard(Layouts.Grid(Enumerable.Range(0, 7).Select(i => (0, 0, 4 * i)).ToArray()));
        // The leftover tile goes to TileDiscarded and out of the model, while the closing log line
        // still counts it as 1.
        MahjongTile dropped = Assert.Single(events.Discarded);
        Assert.Equal(6, model.uiMjList.Count);
        Assert.DoesNotContain(dropped, model.uiMjList);
        Assert.Equal(1, log.Count("mjlist.Count != 0 ---> mjlist.Count = 1"));
    }

    [Fact]
    public void Odd_layout_keeps_its_tile_when_the_pass_limit_comes_first()
    {
        var events = new RecordingEvents();
        var model = Boards.Model(events);
        // Three free tiles allow one pair, which takes suit 0. No further pass comes to find the
        // third tile alone, so it is not discarded and stays on the board with suit 1.
        model.CreatBoard(Layouts.Grid((0, 0, 0), (0, 0, 4), (0, 0, 8)));
        Assert.Empty(events.Discarded);
        Assert.Equal(3, model.uiMjList.Count);
        Assert.Single(model.uiMjList, t => t.mSuit == 1);
    }

    [Fact]
    public void GetTowItems_takes_two_distinct_or_none()
    {
        var model = Boards.Model();
        var three = new List<MahjongTile> { new(0, 0, 0), new(0, 0, 2), new(0, 0, 4) };
        var before = three.ToList();
        // GetTowItems removes the tiles it returns from the list, so the check for membership
        // needs the copy made before the call.
        var pair = model.GetTowItems(three);
        Assert.Equal(2, pair.Count);
        Assert.NotSame(pair[0], pair[1]);
        Assert.Single(three);
        Assert.DoesNotContain(three[0], pair);
        Assert.All(pair, t => Assert.Contains(t, before));

        var two = new List<MahjongTile> { new(0, 0, 0), new(0, 0, 2) };
        var both = two.ToList();
        // With exactly two tiles the pair comes back in list order, so this comparison does not
        // depend on chance.
        Assert.Equal(both, model.GetTowItems(two));
        Assert.Empty(two);

        // A single tile gives an empty result, not half a pair.
        Assert.Empty(model.GetTowItems(new List<MahjongTile> { new(0, 0, 0) }));
    }

    /// <summary>
    /// A suit below the picture count is kept; from there on it is taken modulo the count minus
    /// one. With 36 pictures, 36 becomes 36 % 35 = 1 and 70 becomes 0. A theme with one picture
    /// must answer 0, since the modulo would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(35, 36, 35)]
    [InlineData(36, 36, 1)]
    [InlineData(69, 36, 34)]
    [InlineData(70, 36, 0)]
    [InlineData(5, 2, 0)]
    [InlineData(3, 1, 0)]
    public void Suits_beyond_the_theme_wrap_by_the_last_index(int suit, int pictures, int shown) =>
        Assert.Equal(shown, MahjongTile.WrapSuit(suit, pictures));

    [Fact]
    public void Theme_change_clamps()
    {
        var t = new MahjongTile(0, 0, 0) { mSuit = 33 };
        // Here a suit past the end becomes the last index, 29, where wrapping it would give 33 %
        // 29 = 4.
        t.UpdateMjSuit(30);
        Assert.Equal(29, t.mSuit);
    }
}

public class ReDealTests
{
    /// <summary>
    /// Tiles stand side by side in columns 0, 2, 4 and so on, so just the two ends are free after
    /// CheckMask.
    /// </summary>
    static (BoardModel, List<MahjongTile>) SixOnARow(params int[] suits)
    {
        var model = Boards.Model();
        var tiles = suits.Select((s, i) => new MahjongTile(0, 0, 2 * i) { mSuit = s }).ToList();
        model.uiMjList.AddRange(tiles);
        model.CheckMask(model.uiMjList);
        return (model, tiles);
    }

    [Fact]
    public void Keeps_the_pairs_of_suits_in_found_order()
    {
        using LogCapture log = Log.Capture();
        // The suits pair up as tiles 0 and 2, 1 and 4, 3 and 5, which gives the three entries 2, 7
        // and 9 in the logged suit list. The re-deal may move suits to other tiles, so the check
        // compares them sorted.
        var (model, tiles) = SixOnARow(2, 7, 2, 9, 7, 9);
        model.ReDealMj();
        Assert.Contains(log.Lines, l => l.Text == "restmjlist.Count = 6suitlist.Count = 3");
        Assert.Equal(new[] { 2, 2, 7, 7, 9, 9 }, tiles.Select(t => t.mSuit).Order());
        Assert.Equal(6, model.uiMjList.Count);
        // The whole board is recomputed after the deal: the inner four are blocked again.
        Assert.Equal(4, tiles.Count(t => !t.mCanMatch));
    }

    [Fact]
    public void FindOnePair_takes_the_first_and_its_first_match()
    {
        var model = Boards.Model();
        var list = new[] { 3, 1, 3, 3 }.Select((s, i) => new MahjongTile(0, 0, 2 * i) { mSuit = s }).ToList();
        // The first tile has suit 3 and its nearest match is at index 2; the further 3 at index 3
        // is left alone.
        Assert.Equal(new[] { list[0], list[2] }, model.FindOnePair(list));
        // Without a match the result holds the one tile only, so callers must check its length.
        Assert.Equal(new[] { list[1] }, model.FindOnePair(list.Skip(1).Take(1).ToList()));
    }

    [Fact]
    public void Waits_for_the_board_to_hide()
    {
        var events = new HoldingEvents();
        var model = new BoardModel { Events = events };
        var tiles = Enumerable.Range(0, 4).Select(i => new MahjongTile(0, 0, 2 * i) { mSuit = i / 2 + 5 }).ToList();
        model.uiMjList.AddRange(tiles);
        // ReDealMj hands the deal to HideBoard as a continuation. HoldingEvents keeps it without
        // running it, so the suits must still be unchanged here and move only once Pending is
        // called.
        model.ReDealMj();
        Assert.Equal(new[] { 5, 5, 6, 6 }, tiles.Select(t => t.mSuit));
        Assert.NotNull(events.Pending);
        events.Pending!();
        Assert.Equal(new[] { 5, 5, 6, 6 }, tiles.Select(t => t.mSuit).Order());
        // Over the whole re-deal ShowBoard is called twice, first with openBottomBar true and then
        // with false.
        Assert.Equal(new[] { true, false }, events.ShowArgs);
    }

    /// <summary>
    /// Stands for a screen whose hiding takes time. RecordingEvents does not override HideBoard,
    /// and with it a re-deal finishes within the call.
    /// </summary>
    sealed class HoldingEvents : BoardEvents
    {
        public Action? Pending;
        public readonly List<bool> ShowArgs = new();
        public override void HideBoard(Action then) => Pending = then;
        public override void ShowBoard(bool openBottomBar) => ShowArgs.Add(openBottomBar);
    }
}
