/*
 * Builds the gallery's board without a window on a HeadlessHost, then sends it keys and reads the
 * effect from the game's shared data, which GalleryState sets up and clears.
 */
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;

namespace MahjongTamberlo.Desktop.Tests.Gallery;

[Collection(GalleryState.Collection)]
public sealed class BoardGalleryTests : IDisposable
{
    private readonly GalleryState _state = new();

    public void Dispose() => _state.Dispose();

    [Fact]
    public void The_gallery_board_deals_its_line_in_its_theme_and_answers_its_keys()
    {
        var host = new HeadlessHost();
        // Four separate tiles on one layer, enough for two pairs, shown in theme 2.
        var gallery = BoardGallery.Build(host.Root, LevelLayout.FromTiles(new[] { (0, 0, 0), (0, 0, 6), (0, 4, 0), (0, 4, 6) }), 2);
        host.RunSeconds(0.5);
        Assert.Equal(2, TileThemes.CurrentThemeId);
        Assert.Equal(4, gallery.Board.uiMjList.Count);
        int hints = DataGameUser.Instance.GetUserHints();
        Assert.True(gallery.OnKey('h'));
        Assert.Equal(hints - 1, DataGameUser.Instance.GetUserHints());
        Assert.True(gallery.OnKey('f'));
        Assert.False(DataAutoFitSave.Instance.GetDataAutoFit());
        Assert.True(gallery.OnKey('s'));
        Assert.False(gallery.OnKey('x'));
        host.RunSeconds(1);
        // Sorted because the deal's order is random; two pairs must remain after the keys.
        Assert.Equal(new[] { 0, 0, 1, 1 }, gallery.Board.uiMjList.Select(t => t.mSuit).Order());
    }
}
