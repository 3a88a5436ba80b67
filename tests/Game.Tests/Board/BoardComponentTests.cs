/*
 * Plays small boards in a BoardScene, which supplies a headless host and records effects, screen
 * calls, log lines and analytics. Tiles are placed as (layer, row, column) on a half-tile grid,
 * then tapped through the host or clicked directly with Onclick, and the host is run to measure
 * what follows in game time. A matched pair leaves uiMjList at once but flies on to the drawer, so
 * board state and animation are checked separately. The second class covers changing the tile
 * theme.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Board;

[Collection(GameStateCollection.Name)]
public sealed class BoardComponentTests : IDisposable
{
    readonly BoardScene _scene = new();
    /// <summary>
    /// One step at 120 frames a second, about 8.3 ms. Time checks use multiples of it as tolerance.
    /// </summary>
    const double Frame = 1.0 / 120.0;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Lays tiles that do not touch, four to a row, so that all of them are free. A tile spans 2
    /// grid steps and these stand 6 columns and 4 rows apart: the fifth tile, i = 4, lands at row
    /// 4, column 0.
    /// </summary>
    static (int, int, int)[] Loose(int count) => Enumerable.Range(0, count).Select(i => (0, 4 * (i / 4), 6 * (i % 4))).ToArray();

    [Fact]
    public void Tiles_sit_on_the_half_tile_grid_in_their_layer_and_draw_lower_left_last()
    {
        var board = _scene.Build((0, 3, 5), (0, 0, 0), (0, 0, 2), (0, 2, 0), (1, 0, 1));
        UIMahjong t = _scene.At(0, 3, 5);
        // A half tile is 40 wide and 57 high, and y falls going down: column 5 gives 200 and row 3
        // gives -171.
        Assert.Equal(new Vec2(200, -171), t.Node.AnchoredPosition);
        Assert.Same(board.mLayer[0], t.Node.Parent);
        Assert.Same(board.mLayer[1], _scene.At(1, 0, 1).Node.Parent);
        Assert.Equal(2, board.mTotalLayers);
        // Ascending row - column: (0,2) value 33, (0,0) 35, (2,0) 37, (3,5) 33 but lower, so after (0,2).
        Assert.Equal(new[] { "Mj_0_0_2", "Mj_0_3_5", "Mj_0_0_0", "Mj_0_2_0" }, board.mLayer[0].Children.Select(n => n.Name));
    }

    [Fact]
    public void New_board_is_fitted_at_once()
    {
        var board = _scene.Build((0, 0, 0), (0, 0, 2));
        // Works the fit out again from the same tiles. No frame has run since Build, so the equal
        // values show that a new board is fitted directly, without a tween. Board, box and drawer
        // have to share one scale.
        Assert.True(BoardFit.TryCompute(board.uiMjList, out BoardFit fit));
        Assert.Equal(fit.Scale, board.mScale);
        Assert.Equal(fit.Scale, board.mBoard.LocalScale.X);
        Assert.Equal(fit.Scale, board.mBox.LocalScale.Y);
        Assert.Equal(fit.Scale, board.mDrawer.LocalScale.X);
        Assert.Equal(new Vec2(fit.X, fit.Y), board.mBoard.AnchoredPosition);
    }

    [Fact]
    public void Tapping_a_blocked_tile_shakes_its_partners_and_selects_nothing()
    {
        // Three tiles stand edge to edge in row 0, so the middle one has a neighbour on each side
        // and is blocked. The fourth, at row 4, touches none of them.
        _scene.Build((0, 0, 0), (0, 0, 2), (0, 0, 4), (0, 4, 0));
        UIMahjong middle = _scene.At(0, 0, 2);
        _scene.Host.Tap(middle.Node);
        _scene.Host.RunFrames(2);
        Assert.Single(_scene.Effects("pickup.mp3"));
        // The partners are the whole row, the tapped tile included: all three play the shake, and
        // the only other tile is shown not to.
        Assert.Equal(3, middle.uiMjPartner.Count());
        Assert.All(middle.uiMjPartner, p => Assert.True(p.mMahjongAnimation.IsPlaying));
        Assert.False(_scene.At(0, 4, 0).mMahjongAnimation.IsPlaying);
        Assert.Empty(_scene.Board.mjPairList);
    }

    [Fact]
    public void A_match_sounds_at_0_4_s_and_the_last_pair_wins_1_2_s_after_the_tap()
    {
        var board = _scene.Build(Loose(2));
        var pair = _scene.OfSuit(0);
        _scene.Host.Tap(pair[0].Node);
        Assert.True(pair[0].mSelectMask.ActiveSelf);
        double tap = _scene.Host.Loop.GameTime;
        _scene.Host.Tap(pair[1].Node);
        // The pair leaves the board list at the second tap, before it has flown anywhere, and is
        // kept in mjPairList from then on.
        Assert.Empty(board.uiMjList);
        Assert.Equal(pair.Select(p => p.Tile), board.mjPairList[^1]);
        Assert.All(pair, p => Assert.True(p.isMoving));
        Assert.Equal(1, _scene.Screen.Count("BottomOff"));

        // The match sound is due at 0.4 s: it is still missing at 0.39 s and must have played by
        // 0.43 s.
        _scene.Host.RunSeconds(0.39);
        Assert.Empty(_scene.Effects("match.mp3"));
        _scene.Host.RunSeconds(0.04);
        double sound = Assert.Single(_scene.Effects("match.mp3")).Time - tap;
        Assert.InRange(sound, 0.4 - 2 * Frame, 0.4 + 3 * Frame);
        Assert.Equal(1, _scene.Screen.Count("Effect"));

        // 0.39 + 0.04 + 0.75 makes 1.18 s, just short of the win at 1.2 s. The next 0.1 s carries
        // the clock past it.
        _scene.Host.RunSeconds(0.75);
        Assert.Null(_scene.Screen.FirstAt("BoardCleared"));
        _scene.Host.RunSeconds(0.1);
        double win = _scene.Screen.FirstAt("BoardCleared")!.Value - tap;
        Assert.InRange(win, 1.2 - 2 * Frame, 1.2 + 6 * Frame);
        Assert.All(pair, p => Assert.Same(board.mMahjongDrawerMove, p.Node.Parent));
        // The two tiles settle side by side in the drawer, a tile apart.
        Assert.Equal(80f, pair.Max(p => p.Node.LocalPosition.X) - pair.Min(p => p.Node.LocalPosition.X), 1f);
        // The extra time would bring out a second win report.
        _scene.Host.RunSeconds(2);
        Assert.Equal(1, _scene.Screen.Count("BoardCleared"));
    }

    [Fact]
    public void Taps_on_a_flying_pair_only_sound_and_select_nothing()
    {
        var board = _scene.Build(Loose(4));
        var pair = _scene.OfSuit(0);
        pair[0].Onclick();
        pair[1].Onclick();
        var other = _scene.OfSuit(1);
        _scene.Host.RunSeconds(0.2);
        // (A tap at a flying tile's place goes through to whatever lies under it: the flying tile takes no taps.)
        Assert.All(pair, p => Assert.False(p.mImage.RaycastTarget));
        foreach (UIMahjong flying in pair)
            flying.Onclick();
        Assert.Single(board.mjPairList);
        Assert.All(pair, p => Assert.False(p.mSelectMask.ActiveSelf));
        // Two clicks made the pair and two more hit it in flight. All four sound, yet mjPairList
        // still holds one pair.
        Assert.Equal(4, _scene.Effects("pickup.mp3").Count);
        // The board under the flight still plays.
        other[0].Onclick();
        other[1].Onclick();
        Assert.Equal(2, board.mjPairList.Count);
        Assert.Empty(board.uiMjList);
        _scene.Host.RunSeconds(2);
        // Both pairs were in the air together on an empty board, and the win is still reported
        // once.
        Assert.Equal(1, _scene.Screen.Count("BoardCleared"));
    }

    [Fact]
    public void Only_the_newest_pair_slides_the_drawer_out()
    {
        var board = _scene.Build(Loose(4));
        // Before any match the drawer rests at its hidden position. Y = 0 is fully out.
        float hidden = board.mMahjongDrawerMove.AnchoredPosition.Y;
        void Match(int suit)
        {
            var p = _scene.OfSuit(suit);
            p[0].Onclick();
            p[1].Onclick();
        }
        Match(0);
        _scene.Host.RunSeconds(0.5);
        Match(1);
        double second = _scene.Host.Loop.GameTime;
        Assert.Equal(4, _scene.Effects("pickup.mp3").Count);
        // 1.2 s after the first pair the drawer is still out, because a newer pair flies.
        _scene.Host.RunSeconds(0.9);
        Assert.Equal(0f, board.mMahjongDrawerMove.AnchoredPosition.Y, 1f);
        Assert.Null(_scene.Screen.FirstAt("BoardCleared"));
        // Now 1.65 s after the second pair: its 1.2 s have passed and the drawer has had about
        // 0.45 s to slide back. The win is timed from this pair, not from the first.
        _scene.Host.RunSeconds(0.75);
        Assert.Equal(hidden, board.mMahjongDrawerMove.AnchoredPosition.Y, 1f);
        Assert.InRange(_scene.Screen.FirstAt("BoardCleared")!.Value - second, 1.2 - 2 * Frame, 1.2 + 6 * Frame);
        Assert.Equal(1, _scene.Screen.Count("BoardCleared"));
        Assert.Equal(2, _scene.Screen.Count("Effect"));
    }

    [Fact]
    public void Hint_spends_one_from_the_wallet_and_reports_the_level()
    {
        var board = _scene.Build(Loose(4));
        int before = DataGameUser.Instance.GetUserHints();
        board.Hint();
        Assert.Equal(2, board.uiMjList.Count(t => t.isHinting));
        Assert.All(board.uiMjList.Where(t => t.isHinting), t => Assert.True(UIMahjong.ViewOf(t).mHintMask.ActiveSelf));
        Assert.Equal(before - 1, DataGameUser.Instance.GetUserHints());
        Assert.Equal((before - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), _scene.Screen.HintText);
        // Three calls cost only two hints: four tiles hold two pairs, and one of the calls leaves
        // the wallet alone. All three are reported to analytics.
        board.Hint();
        board.Hint();
        Assert.Equal(before - 2, DataGameUser.Instance.GetUserHints());
        Assert.Equal(Enumerable.Repeat(("DoHint", "Normal_105"), 3), _scene.Analytics.Events);
    }

    [Fact]
    public void Without_hints_the_offer_opens_and_the_event_is_still_sent()
    {
        var board = _scene.Build(Loose(2));
        // Spending the whole balance leaves 0, whatever a new game starts with.
        DataGameUser.Instance.ReduceUserHints(DataGameUser.Instance.GetUserHints());
        board.Hint();
        Assert.Equal(1, _scene.Screen.Count("ShowHintOffer"));
        Assert.DoesNotContain(board.uiMjList, t => t.isHinting);
        Assert.Equal(new[] { ("DoHint", "Normal_105") }, _scene.Analytics.Events);
    }

    [Fact]
    public void Last_hint_shows_a_plus()
    {
        var board = _scene.Build(Loose(2));
        // Leaves exactly one hint. Spending it brings the balance to 0, which the screen shows as
        // a plus instead of a number.
        DataGameUser.Instance.ReduceUserHints(DataGameUser.Instance.GetUserHints() - 1);
        board.Hint();
        Assert.Equal("+", _scene.Screen.HintText);
    }

    [Fact]
    public void Shuffle_redeals_behind_the_hidden_board_and_clears_hint_overlays()
    {
        var board = _scene.Build(Loose(6));
        // Marks a pair without going through Hint, so no DoHint event joins the single DoShuffle
        // expected below.
        board.ShowPairTip(null);
        var hinted = board.uiMjList.Where(t => t.isHinting).ToList();
        board.Shuffle();
        Assert.Equal(1, board.mShuffleTimes);
        Assert.Equal(1, _scene.Screen.Count("ShuffleCounted"));
        _scene.Host.RunSeconds(1);
        // Six tiles are dealt as three pairs, suits 0 to 2. Sorting takes the order of the deal
        // out of the comparison.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, board.uiMjList.Select(t => t.mSuit).Order());
        // The suits moved: an outline left on would mark two tiles that may no longer match.
        Assert.All(hinted, t => Assert.False(t.isHinting || UIMahjong.ViewOf(t).mHintMask.ActiveSelf));
        board.ShowPairTip(null);
        // Exactly two marks show that the new tip works and that no old mark was left to add to
        // it.
        Assert.Equal(2, board.uiMjList.Count(t => t.isHinting));
        Assert.Equal(new[] { ("DoShuffle", "Normal_105") }, _scene.Analytics.Events);
        Assert.Contains(_scene.Lines, l => l.Text == "restmjlist.Count = 6suitlist.Count = 3");

        _scene.Screen.Normal = false;
        // With Normal off, a shuffle is not added to mShuffleTimes.
        board.Shuffle();
        Assert.Equal(1, board.mShuffleTimes);
    }

    [Fact]
    public void Fit_preference_off_keeps_the_board_still_after_a_match()
    {
        // The four tiles lie far apart, so taking a pair away would change the fit if refitting
        // were on.
        var board = _scene.Build((0, 0, 0), (0, 0, 8), (0, 12, 20), (0, 12, 28));
        // The preference is on already, so this call changes nothing: the screen is not notified
        // and no message appears.
        board.AutoFit(true);
        Assert.Equal(0, _scene.Screen.Count("BeforeAutoFitChange"));
        Assert.False(board.mAutoFitAnim.Node.ActiveSelf);
        board.AutoFit(false);
        Assert.Equal("Auto Fit : OFF", board.mAutoFitText.Text);
        Assert.False(DataAutoFitSave.Instance.GetDataAutoFit());
        Assert.True(board.mAutoFitAnim.Node.ActiveSelf);
        // The message is still up after 1.3 s and gone by 1.6 s.
        _scene.Host.RunSeconds(1.3f);
        Assert.True(board.mAutoFitAnim.Node.ActiveSelf);
        _scene.Host.RunSeconds(0.3f);
        Assert.False(board.mAutoFitAnim.Node.ActiveSelf);
        Vec3 scale = board.mBoard.LocalScale;
        Vec2 position = board.mBoard.AnchoredPosition;
        var pair = _scene.OfSuit(0);
        pair[0].Onclick();
        pair[1].Onclick();
        _scene.Host.RunSeconds(1);
        Assert.Equal(scale, board.mBoard.LocalScale);
        Assert.Equal(position, board.mBoard.AnchoredPosition);
    }

    [Fact]
    public void Fit_preference_on_refits_with_a_half_second_tween()
    {
        var board = _scene.Build((0, 0, 0), (0, 0, 8), (0, 12, 20), (0, 12, 28));
        // The deal decides which tiles match, so the test looks for the partner of (0,0,0). Taking
        // entry 1 of OfSuit relies on (0,0,0) being entry 0 of that list.
        var pair = _scene.At(0, 0, 0).mSuit == _scene.At(0, 0, 8).mSuit
            ? new[] { _scene.At(0, 0, 0), _scene.At(0, 0, 8) }
            : new[] { _scene.At(0, 0, 0), _scene.OfSuit(_scene.At(0, 0, 0).mSuit)[1] };
        pair[0].Onclick();
        pair[1].Onclick();
        // The matched pair has left uiMjList already, so this is the fit for the two tiles that
        // remain. The 0.6 s run covers the half-second tween towards it.
        Assert.True(BoardFit.TryCompute(board.uiMjList, out BoardFit fit));
        _scene.Host.RunSeconds(0.6);
        Assert.Equal(fit.Scale, board.mBoard.LocalScale.X, 3);
        Assert.Equal(fit.X, board.mBoard.AnchoredPosition.X, 1);
        Assert.Equal(fit.Y, board.mBoard.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Stuck_layout_asks_the_screen_to_restart()
    {
        // Four tiles are stacked on one spot, so only the top one is free and no deal can offer a
        // pair. Ten attempts log the dead end, and the screen is asked to restart once.
        _scene.Build((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0));
        Assert.Equal(1, _scene.Screen.Count("ReStartGame"));
        Assert.Equal(10, _scene.Lines.Count(l => l.Text == "Dead Way!!!"));
    }

    [Fact]
    public void Recycle_destroys_board_pairs_and_effects()
    {
        var board = _scene.Build(Loose(4));
        // The views are collected first, because recycling empties the list. The pair clicked next
        // is in mid-flight when the board goes, so its tiles must be destroyed as well.
        var all = board.uiMjList.Select(UIMahjong.ViewOf).ToList();
        var pair = _scene.OfSuit(0);
        pair[0].Onclick();
        pair[1].Onclick();
        BoardEffects.StayingPartical(board, Vec3.Zero);
        board.RecycleAllMj();
        Assert.All(all, t => Assert.True(t.Node.IsDestroyed));
        Assert.Empty(board.uiMjList);
        Assert.Empty(board.mjPairList);
        Assert.Empty(board.mParticalList);
        // Runs past the 1.2 s at which the flying pair would have looked for a cleared board. The
        // recycled board is empty, so a timer left running could take it for a win.
        _scene.Host.RunSeconds(2);
        Assert.Null(_scene.Screen.FirstAt("BoardCleared"));
    }

    [Fact]
    public void Plain_tiles_are_tinted_and_dimmed_when_blocked()
    {
        _scene.Build((0, 0, 0), (0, 0, 2), (0, 0, 4), (0, 4, 0));
        UIMahjong blocked = _scene.At(0, 0, 2), free = _scene.At(0, 0, 0);
        Assert.Null(free.mImage.Picture);
        // Without a theme picture a tile shows a flat colour chosen by its suit.
        Color plain = TileThemes.PlainColor(free.mSuit);
        Assert.Equal(plain, free.mImage.Color);
        Color dim = TileThemes.PlainColor(blocked.mSuit);
        // A blocked tile keeps 135/255, about 53 %, of its colour.
        Assert.Equal(dim.R * 135f / 255f, blocked.mImage.Color.R, 4);
        // Suits count from 0 and labels from 1, so suit 0 reads "1".
        Assert.Equal((blocked.mSuit + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), blocked.mPlainLabel!.Text);
    }
}

/// <summary>
/// Covers changing the theme of a board that is already dealt. The theme number picks an array in
/// TileThemes.mSkins and a tile's suit picks the picture in it, so each suit on the board has to be
/// below that array's length.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BoardThemeTests : IDisposable
{
    readonly BoardScene _scene = new();

    public void Dispose() => _scene.Dispose();

    static Picture[] Pictures(int n) => Enumerable.Range(0, n).Select(i => new Picture("Mahjongs/T/" + i, 186, 250)).ToArray();

    /// <summary>
    /// Six tiles are dealt as suits 0 to 2. Three pictures cover them and the log says True. With
    /// two pictures suit 2 has none, so the log says False and the tiles are dealt again within
    /// suits 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3, "isLessThanSkinCount = True")]
    [InlineData(2, "isLessThanSkinCount = False")]
    public void Theme_change_redeals_only_when_a_suit_has_no_picture(int pictures, string line)
    {
        TileThemes.mSkins = new List<Picture[]> { Pictures(36), Pictures(pictures) };
        var board = _scene.Build((0, 0, 0), (0, 0, 2), (0, 0, 4), (0, 0, 6), (0, 4, 0), (0, 4, 8));
        // Theme 1 is stored as in use before UpdateTheme, which takes the theme from there.
        DataTheme.Instance.SetDataTheme(1, DataTheme.InUse);
        board.UpdateTheme();
        Assert.Contains(_scene.Lines, l => l.Text == line);
        Assert.All(board.uiMjList, t => Assert.InRange(t.mSuit, 0, pictures - 1));
        Assert.All(board.uiMjList, t => Assert.Same(TileThemes.mSkins[1][t.mSuit], UIMahjong.ViewOf(t).mImage.Picture));
        // The blocked middle of the row keeps its blocked look.
        Assert.Equal(UIMahjong.BlockedTint, _scene.At(0, 0, 2).mImage.Color);
        Assert.Equal(UIMahjong.BlockedTint, _scene.At(0, 0, 4).mImage.Color);
        // The end of the row has a free side, so its picture is drawn untinted.
        Assert.Equal(Color.White, _scene.At(0, 0, 0).mImage.Color);
    }
}
