/*
 * Lays out two scroll views to try by hand: a horizontal strip of cards above a vertical list of
 * rows. Build gets both windows from Viewport, which returns a ScrollView whose content node has
 * zero length along the scroll axis. Build then sizes that content from the item count, and
 * without that step there is nothing to scroll. Cards and rows are placed by arithmetic from the
 * content's start edge rather than by a layout component, so the size formula and the position
 * formula must change together.
 */
using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// Scroll views: a vertical list of pack rows that clips to its window (drag, fling, wheel, elastic ends)
/// and a horizontal strip of theme cards above it.
/// </summary>
internal static class ScrollScene
{
    private static readonly string[] Packs =
    [
        "Spring Garden", "Lantern Night", "Jade River", "Bamboo Hills", "Golden Temple", "Silk Road",
        "Moon Festival", "Cherry Harbour", "Dragon Gate", "Lotus Pond", "Snow Peak", "Red Cliffs",
    ];

    /// <summary>
    /// File names under Mahjongs/MahjongIcon; the caption under a card is cut from the same string,
    /// so renaming an entry changes both.
    /// </summary>
    private static readonly string[] Themes = ["Mahjong_Classic0", "Mahjong_Character", "Mahjong_Fruit", "Mahjong_Sushi", "Mahjong_Tamberlo"];

    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Scroll views", nav.Back);

        // Horizontal strip of themes.
        var strip = Viewport(body, "Themes", 0, 430, 680, 200, horizontal: true);
        var stripContent = strip.Content!;
        // One slot is a 150 card plus a 20 gap, with one more gap at the front. Five themes give 5
        // * 170 + 20 = 870; the last card starts at 700 and ends at 850, leaving 20 at the end.
        stripContent.SizeDelta = new Vec2(Themes.Length * 170 + 20, 0);
        for (int i = 0; i < Themes.Length; i++)
        {
            var cell = Kit.Child(stripContent, "Theme" + i);
            cell.AnchorMin = cell.AnchorMax = new Vec2(0, 0.5f);
            cell.Pivot = new Vec2(0, 0.5f);
            cell.SizeDelta = new Vec2(150, 180);
            cell.AnchoredPosition = new Vec2(20 + i * 170, 0);
            Kit.Card(cell);
            var icon = Kit.Box(cell, "Icon", 0, 14, 120, 120);
            // Where the icon cannot be loaded, a plain purple panel holds its place, so the scene
            // still builds without the art.
            if (Kit.Art("Mahjongs/MahjongIcon/" + Themes[i]) is { } pic) Kit.Rect(icon, Color.White, pic);
            else Kit.Panel(icon, UiKit.Purple);
            Kit.Text(Kit.Box(cell, "Name", 0, -66, 140, 36), Themes[i].Replace("Mahjong_", "").TrimEnd('0'), 24, UiKit.Ink, bold: true);
        }

        // Vertical list of packs.
        var list = Viewport(body, "Packs", 0, -130, 680, 780, horizontal: false);
        var content = list.Content!;
        const float rowH = 150, gap = 16;
        // Twelve rows give 12 * 166 + 16 = 2008, well over the 780 window. The last row starts at
        // -1842 and ends at -1992, so the closing gap matches the first.
        content.SizeDelta = new Vec2(0, Packs.Length * (rowH + gap) + gap);
        for (int i = 0; i < Packs.Length; i++)
        {
            var row = Kit.Child(content, "Pack" + i);
            row.AnchorMin = new Vec2(0, 1);
            row.AnchorMax = new Vec2(1, 1);
            row.Pivot = new Vec2(0.5f, 1);
            // The anchors stretch the row across the content, so the width here is a difference:
            // 680 - 24 leaves 656, or 12 on either side.
            row.SizeDelta = new Vec2(-24, rowH);
            row.AnchoredPosition = new Vec2(0, -gap - i * (rowH + gap));
            Kit.Card(row);
            var badge = Kit.Box(row, "Badge", -245, 0, 100, 100);
            badge.AnchorMin = badge.AnchorMax = new Vec2(0.5f, 0.5f);
            Kit.Panel(badge, i % 3 == 0 ? UiKit.Green : i % 3 == 1 ? UiKit.Teal : UiKit.Purple);
            Kit.Text(Kit.Fill(badge, "Number"), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Color.White, bold: true);
            Kit.Text(Kit.Box(row, "Title", 45, 28, 440, 50), Packs[i], 34, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
            // Made-up progress that varies by row but is the same on each run: row 0 gives 0, row
            // 2 gives 74, and row 3 wraps from 111 to 11.
            int done = (i * 37) % 100;
            Kit.Text(Kit.Box(row, "Progress", 45, -12, 440, 36), $"{done} / 100 levels", 24, new Color(0.23f, 0.16f, 0.33f, 0.7f), TextAlign.MiddleLeft);
            var track = Kit.Box(row, "Track", 45, -48, 440, 22);
            Kit.Panel(track, new Color(0.23f, 0.16f, 0.33f, 0.12f));
            var fill = Kit.Child(track, "Fill");
            fill.AnchorMin = Vec2.Zero;
            // The fill's width is its right anchor, a share of the track. The floor of 0.06 keeps
            // a stub visible at 0 / 100, so the bar can show slightly more than the text says.
            fill.AnchorMax = new Vec2(Math.Max(0.06f, done / 100f), 1);
            fill.SizeDelta = Vec2.Zero;
            Kit.Panel(fill, UiKit.Gold);
        }
    }

    /// <summary>A clipped window with a scroll view and a content node anchored to its start.</summary>
    internal static ScrollView Viewport(Node parent, string name, float x, float y, float w, float h, bool horizontal)
    {
        var view = Kit.Box(parent, name, x, y, w, h);
        Kit.Rect(view, new Color(1, 1, 1, 0.08f)).RaycastTarget = true; // drags anywhere in the window
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var content = Kit.Child(view, "Content");
        // The pivot sits on the edge where scrolling starts, so content sized later grows away
        // from it: rightwards for a strip, downwards for a list. The other axis is stretched to
        // the window by the anchors.
        if (horizontal)
        {
            content.AnchorMin = new Vec2(0, 0);
            content.AnchorMax = new Vec2(0, 1);
            content.Pivot = new Vec2(0, 0.5f);
        }
        else
        {
            content.AnchorMin = new Vec2(0, 1);
            content.AnchorMax = new Vec2(1, 1);
            content.Pivot = new Vec2(0.5f, 1);
        }
        content.SizeDelta = Vec2.Zero;
        content.AnchoredPosition = Vec2.Zero;
        scroll.Content = content;
        return scroll;
    }
}
