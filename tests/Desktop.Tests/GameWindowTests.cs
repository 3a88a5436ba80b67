/*
 * Plays a small fixed board through the game in an SDL window and checks the captured pixels
 * against the state of the game's own objects. The constructor builds a private asset folder and
 * preference store and points the static Resources.Root and PlayerPrefs.Store at them, which has
 * to happen before a test creates its GameWindow. The tests then give WindowShots.ShootWhen a
 * readiness condition and, where the game must be driven, an action run with the frames that taps
 * tiles or asks for hints. Sample points come from node centres and from the loop's draw list.
 */
using MahjongTamberlo.App;
using GameEngine;
using GameEngine.Sdl;
using static SDL.SDL3;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// The game in a real window of this process: loading, the level screen with pairs taken, the result pop-up,
/// each captured from the window. Time runs on a manual clock, one 60th of a second per frame, and the pairs are
/// tapped through the loop's input queue as a player's would arrive. Set MAHJONG_SCREENSHOTS to a folder to keep
/// the pictures.
/// </summary>
[Collection("sdl")]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mt-gamewin-" + Guid.NewGuid().ToString("N"));
    private readonly TestState _state = new();
    private readonly PreferencesStore _store;

    public GameWindowTests()
    {
        // Level is not among the linked folders: the tests write their own level and time files
        // there, and one test overwrites them.
        string assets = WindowShots.LinkPackagedAssets(_dir, "Fonts", "Mahjongs", "UI", "Sound", "Pictures");
        Directory.CreateDirectory(Path.Combine(assets, "Level", "normal"));
        Directory.CreateDirectory(Path.Combine(assets, "Level", "time"));
        File.WriteAllText(Path.Combine(assets, "Level", "normal", "level.txt"), Pyramid + "\n" + Pyramid + "\n");
        File.WriteAllText(Path.Combine(assets, "Level", "time", "NormalLevelTime.txt"), "150,240\n150,240\n");
        Resources.Root = assets;
        _store = PreferencesStore.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.Store = _store;
    }

    /// <summary>Three layers of 6 x 5, 4 x 3 and 2 x 1 tiles, each shifted half a tile: 44 tiles.</summary>
    private static string Pyramid => LevelLayout.FromTiles(
        Block(0, 0, 0, 5, 6, 0).Concat(Block(1, 1, 1, 3, 4, 1)).Concat(Block(2, 2, 2, 1, 2, 2)));

    /// <summary>
    /// Positions count in half tiles, so neighbours are 2 apart and an odd shift moves a block by
    /// half a tile. Layer 1 starts at row 2 * 1 + 1 = 3, between the rows at 2 and 4 beneath it;
    /// layer 2 has shift 2, and 2 % 2 = 0 puts it back on the even grid at row 4.
    /// </summary>
    private static IEnumerable<(int, int, int)> Block(int layer, int row0, int col0, int rows, int cols, int shift)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                yield return (layer, 2 * (row0 + r) + shift % 2, 2 * (col0 + c) + shift % 2);
    }

    public void Dispose()
    {
        _state.Dispose();
        _store.Dispose();
        // Deleted last, because the store keeps prefs.db in this folder and an open file can block
        // the deletion on some systems.
        Directory.Delete(_dir, true);
    }

    /// <summary>Runs the window until <paramref name="ready"/> holds after a frame, then captures the next frame.</summary>

    private static (int R, int G, int B) Rgb(Color c) => ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));

    [Fact]
    public void The_game_loads_plays_and_shows_its_result_in_a_real_window()
    {
        using var game = new WindowShots.GameWindow();
        var (window, loop, renderer, clock, control) = game;

        PngImage loading = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "loading.png"),
            () => control.uiLoadingScene.mProgress >= 60);
        Assert.True(loading.DistinctColours() > 50, "a drawn loading display");
        // The capture has to fall while loading still covers the board, so the scene must be
        // active after the shot as well.
        Assert.True(control.uiLoadingScene.Node.ActiveSelf);

        MahjongBoard board = control.uiGameLevel.Board;
        int nextTap = 0, taken = 0;
        bool barOpened = false;
        // Does at most one thing per call, opening the bar or taking one pair, until upTo pairs
        // are taken in total. The counters live outside it, so the second capture carries on from
        // pair 8 instead of starting again.
        void PlayPairs(int frame, int upTo)
        {
            // Runs once, in the first phase only. The eighth pair set nextTap 40 frames ahead, so
            // this waits 80 frames after that pair, leaving the bar time to finish sliding away
            // before its switch is tapped.
            if (taken == 8 && upTo == 8 && !barOpened && frame >= nextTap + 40)
            {
                // The bar slid away with the first match; the player opens it again with its switch.
                Vec2 tab = HeadlessHost.CenterOf(control.uiGameLevel.mBottomToggle.Node);
                loop.Input.PointerDown(tab);
                loop.Input.PointerUp(tab);
                barOpened = true;
                nextTap = frame + 40;
                return;
            }
            if (taken >= upTo || board.uiMjList.Count == 0 || frame < nextTap || control.uiLoadingScene.Node.ActiveSelf)
                return;
            // Taken afresh on each call, since every match can free other tiles; tiles still in
            // motion are left out because their centre is not yet where a tap should land.
            var free = board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
            var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).FirstOrDefault();
            // With no match among the free tiles, FirstOrDefault yields a tuple of two nulls.
            // Nothing is counted then, and a later frame tries again.
            if (pair.a is null)
                return;
            // Both taps are queued in the same frame, so the second tile is located before the
            // first tap has been handled.
            foreach (var tile in new[] { pair.a, pair.b })
            {
                Vec2 at = HeadlessHost.CenterOf(UIMahjong.ViewOf(tile).Node);
                loop.Input.PointerDown(at);
                loop.Input.PointerUp(at);
            }
            taken++;
            nextTap = frame + 40;
        }

        // Eight pairs remove 16 of the 44 tiles, which leaves 28. The bar and the tiles must also
        // be at rest, or the picture would catch them halfway.
        PngImage level = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "level.png"),
            () => barOpened && control.uiGameLevel.mBottomToggle.IsOn && !control.uiGameLevel.mBottomAnims[0].IsPlaying
                && board.uiMjList.Count == 28 && !board.uiMjList.Any(t => t.isMoving),
            f => PlayPairs(f, 8));
        Assert.Equal(28, board.uiMjList.Count);
        Assert.True(level.DistinctColours() > 50);
        // The clock in the header is drawn in gold.
        Vec2 clockAt = HeadlessHost.CenterOf(control.uiGameLevel.mTime.Node);
        // Looks along 61 pixels of the label's middle row, from 30 left to 30 right of its centre,
        // because the centre itself may fall in a gap between digits.
        Assert.Contains(Enumerable.Range(-30, 61), dx => Near(Rgb(Color.FromHtml("#F2B33D")), level.At((int)clockAt.X + dx, (int)clockAt.Y)));

        // The pattern is false while uiLevelWin is still null, which keeps the second half from
        // being evaluated too early. The scale check waits for the reward to reach almost full
        // size. The remaining 14 pairs clear the board.
        PngImage result = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "result.png"),
            () => control.uiLevelWin is { mDialogButtonClickReady: true } && control.uiLevelWin.mRewardGift.mArrivalAnimation[0].Node.LocalScale.X > 0.99f,
            f => PlayPairs(f, 22));
        UILevelWin win = control.uiLevelWin!;
        Assert.Equal(3, win.mStarCount);
        // The store was created empty for this test, so no earlier result exists for this win to
        // be measured against.
        Assert.True(win.mNewRecord);
        Assert.True(result.DistinctColours() > 50);
        Vec2 star = HeadlessHost.CenterOf(win.mStarsAnimation[1].Node);
        var px = result.At((int)star.X, (int)star.Y);
        // Asks for a warm yellow: white or grey has nearly equal red and blue and fails the
        // difference of 60.
        Assert.True(px.R > 200 && px.G > 140 && px.B < 190 && px.R - px.B > 60, $"a lit star at the middle slot, got {px}");
    }


    /// <summary>
    /// Returns the top left corner of the first command drawn for the node. It throws when there is
    /// none, since a default corner of (0, 0) would make the caller sample an unrelated pixel.
    /// </summary>
    private static Vec2 ScreenCorner(EngineLoop loop, Node node)
    {
        foreach (ref readonly var c in loop.DrawList.Commands)
        {
            if (c.Node == node)
                return c.TopLeft;
        }
        throw new InvalidOperationException("not drawn: " + node.Name);
    }

    [Fact]
    public void Hinted_pairs_show_in_their_own_colours_and_a_result_starts_with_its_stars_unlit()
    {
        using var game = new WindowShots.GameWindow();
        var (window, loop, renderer, clock, control) = game;
        {
            MahjongBoard board = control.uiGameLevel.Board;
            // Hints are requested only when all 44 tiles are dealt and still and the bottom bar is
            // open and at rest.
            bool Settled() => !control.uiLoadingScene.Node.ActiveSelf && board.uiMjList.Count == 44 && !board.uiMjList.Any(t => t.isMoving)
                && control.uiGameLevel.mBottomToggle.IsOn && !control.uiGameLevel.mBottomAnims[0].IsPlaying;
            PngImage hints = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "two-hinted-pairs.png"),
                () => board.uiMjList.Count(t => t.isHinting) == 4,
                _ =>
                {
                    // The check for existing hints keeps later frames from asking again; the two
                    // calls together must mark exactly four tiles.
                    if (Settled() && !board.uiMjList.Any(t => t.isHinting))
                    {
                        board.ShowPairTip(null);
                        board.ShowPairTip(null);
                    }
                });
            var hinted = board.uiMjList.Where(t => t.isHinting).ToList();
            MahjongTile first = hinted.First(t => t.mHintIndex == 0), second = hinted.First(t => t.mHintIndex == 1);
            // Just inside each tile's outline, level with its middle: the pair's tint over the plain face.
            (int R, int G, int B) Inside(MahjongTile t)
            {
                Node mask = UIMahjong.ViewOf(t).mHintMask;
                Vec2 corner = ScreenCorner(loop, mask);
                Vec2 centre = HeadlessHost.CenterOf(mask);
                // Twelve pixels in from the left edge clears the outline while staying away from
                // the middle of the face.
                return hints.At((int)corner.X + 12, (int)centre.Y);
            }
            var a = Inside(first);
            var b = Inside(second);
            // Compares green minus red, so the brightness of the face matters less than the tint.
            // Readings of +40 for the first pair and -50 for the second would pass, as 40 > -30.
            Assert.True(a.G - a.R > b.G - b.R + 20, $"the first pair reads green, the second orange: {a} against {b}");

            // Opened inside a frame, as a win opens it: that very frame shows no lit star.
            PngImage opening = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "one-star-result-first-frame.png"),
                () =>
                {
                    // Posting leaves the opening to the loop's next frame, and returning true at
                    // once makes that same frame the captured one. Waiting for any state of the
                    // pop-up would miss its first frame.
                    loop.Post(() => control.ShowLevelWin(1, 200, 0));
                    return true;
                });
            UILevelWin win = control.uiLevelWin!;
            Assert.All(win.mStarsAnimation, s =>
            {
                Vec2 at = HeadlessHost.CenterOf(s.Node);
                var px = opening.At((int)at.X, (int)at.Y);
                Assert.False(px.R > 200 && px.G > 140 && px.B < 120, $"no lit star in the first frame, got {px}");
            });
        }
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_shows_its_message_in_the_window()
    {
        // Replaces the first of the two levels with a line holding no layout. It must be written
        // before the window is created, because the game loads its level from there.
        File.WriteAllText(Path.Combine(Resources.Root, "Level", "normal", "level.txt"), "0\n" + Pyramid + "\n");
        using var game = new WindowShots.GameWindow();
        var (window, loop, renderer, clock, control) = game;
        {
            // Waits for the dialog to exist and for its tweens to end, so that the message is
            // captured in its final place.
            PngImage shot = WindowShots.ShootWhen(window, loop, renderer, clock, Path.Combine(_dir, "missing-level.png"),
                () => control.canvas.GetComponentsInChildren<Orv.OrvCommonMsgDialog>().FirstOrDefault() is { } d
                    && d.Node.GetComponentsInChildren<TweenAnimation>().All(t => !t.IsPlaying));
            Assert.True(shot.DistinctColours() > 50);
            Assert.Contains(loop.DrawList.Commands.ToArray(), c => c.Text?.Contains("could not be loaded", StringComparison.Ordinal) == true);
        }
    }

    /// <summary>
    /// Each channel may differ by up to 23, which allows for blending at glyph edges; for a red of
    /// 242, 219 passes and 218 does not.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) < 24 && Math.Abs(a.G - b.G) < 24 && Math.Abs(a.B - b.B) < 24;
}
