using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// The game's board component on its own: a three-layer layout dealt solvable in the Classic theme.
/// Tap two free tiles of a kind to match them; H hints, S shuffles, F fits the board, R deals again.
/// </summary>
internal static class BoardScene
{
    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Board", nav.Back);
        var area = Kit.Fill(body, "BoardArea");
        area.OffsetMin = new Vec2(0, 90);
        var gallery = BoardGallery.Build(area, LevelLayout.FromTiles(Layout()), 0);
        nav.SetKeyHandler(key => key.Length == 1 && gallery.OnKey(key[0]));

        var help = Kit.Box(body, "Help", 0, 0, 660, 70);
        help.AnchorMin = help.AnchorMax = new Vec2(0.5f, 0);
        help.AnchoredPosition = new Vec2(0, 50);
        Kit.KitPanel(help, "UI/Panels/hud", new Border(36, 36, 36, 36));
        Kit.Text(help, "H hint   ·   S shuffle   ·   F fit   ·   R new deal", 26, Color.White);
    }

    /// <summary>76 tiles: an 8 x 6 floor, a 6 x 4 layer on it and a 2 x 2 top, in half-tile steps.</summary>
    internal static IEnumerable<(int Layer, int Row, int Column)> Layout()
    {
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 8; c++) yield return (0, r * 2, c * 2);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 6; c++) yield return (1, 2 + r * 2, 2 + c * 2);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 2; c++) yield return (2, 4 + r * 2, 6 + c * 2);
    }
}
