using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Board;

/// <summary>
/// A board with more layers than the one before it: the layers the earlier board left at their end still fade
/// in one by one, and the bottom bar with hint and shuffle opens once they have.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BoardLayerShowTests
{
    /// <summary>A flat 2 x 4 block: one layer, 8 tiles.</summary>
    static readonly string Flat = LevelLayout.FromTiles(
        Enumerable.Range(0, 2).SelectMany(r => Enumerable.Range(0, 4).Select(c => (0, 2 * r, 2 * c))));

    /// <summary>A 4 x 4 block with a 2 x 2 block and one tile pair stacked on its middle: three layers, 22 tiles.</summary>
    static readonly string Tall = LevelLayout.FromTiles(
        Enumerable.Range(0, 4).SelectMany(r => Enumerable.Range(0, 4).Select(c => (0, 2 * r, 2 * c)))
            .Concat(Enumerable.Range(0, 2).SelectMany(r => Enumerable.Range(0, 2).Select(c => (1, 2 * r + 2, 2 * c + 2))))
            .Concat([(2, 3, 2), (2, 3, 4)]));

    [Fact]
    public void The_next_level_with_more_layers_shows_them_all_and_opens_the_bottom_bar()
    {
        using var app = new GameApp();
        File.WriteAllText(Path.Combine(app.Game.Folder, "assets", "Level", "normal", "level.txt"), Flat + "\n" + Tall + "\n");
        app.RunToFirstGame();
        UIGameLevel screen = app.Screen;
        Assert.Equal(1, app.Board.Model.mTotalLayers);
        Assert.True(screen.mBottomToggle.IsOn);

        app.PlayWholeBoard();
        UIControl c = app.Control;
        Assert.True(app.Host.RunUntil(() => c.uiLevelWin is { mDialogButtonClickReady: true }, 10), "no result pop-up");
        c.uiLevelWin!.ClickToNextLevel();

        Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 22, 10), "the next level was not dealt");
        Assert.Equal(3, app.Board.Model.mTotalLayers);
        Assert.True(app.Host.RunUntil(() => screen.mBottomToggle.IsOn && !app.Host.Loop.Tweens.AnyPlaying, 5),
            "the bottom bar never opened: a layer's fade-in never ended");
        Assert.All(app.Board.mLayer.Take(3), layer => Assert.Equal(1f, layer.GetComponent<Group>()!.Alpha));
    }
}
