using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// A board's worth of drawing: 144 tile pictures with shadows in three layers, 20 labels and two tiles that
/// fly to and fro. The frame-time probe measures this scene.
/// </summary>
public static class TilesScene
{
    public const int TileCount = 144;
    public const int LabelCount = 20;

    internal static void Build(Node root, GalleryNavigator nav) => Build(root, nav.Back);

    public static void Build(Node root, Action? back)
    {
        var body = Kit.Frame(root, "Tiles", back);
        var faces = Faces();
        var board = Kit.Box(body, "Board", 0, 40, 690, 900);
        const float w = 52, h = 70;
        int n = 0;
        // Three layers of a 12-column pyramid-ish stack, each layer offset up-left as stacked tiles are.
        int[] perLayer = [96, 36, 12];
        int[] cols = [12, 6, 4];
        for (int layer = 0; layer < perLayer.Length; layer++)
        {
            int c = cols[layer], rows = perLayer[layer] / c;
            float ox = -(c - 1) * (w + 2) / 2 - layer * 5, oy = (rows - 1) * (h + 2) / 2 + layer * 6;
            for (int i = 0; i < perLayer[layer]; i++, n++)
            {
                float x = ox + (i % c) * (w + 2), y = oy - (i / c) * (h + 2);
                var shadow = Kit.Box(board, $"Shadow{n}", x + 5, y - 6, w + 10, h + 10);
                Kit.Rect(shadow, Color.White, Kit.TileShadow);
                var tile = Kit.Box(board, $"Tile{n}", x, y, w, h);
                Kit.Rect(tile, Color.White, faces[n % faces.Length]);
            }
        }
        var footer = Kit.Box(body, "Footer", 0, -500, 690, 120);
        Kit.Panel(footer, new Color(0, 0, 0, 0.25f));
        for (int i = 0; i < LabelCount; i++)
        {
            var l = Kit.Box(footer, $"Label{i}", -300 + (i % 10) * 66, 25 - (i / 10) * 50, 64, 40);
            Kit.Text(l, $"L{i + 1}", 24, UiKit.Cream, bold: i % 2 == 0);
        }
        // The two fliers, as a matched pair leaving the board.
        var a = board.Find("Tile140")!;
        var b = board.Find("Tile143")!;
        a.DoAnchorPos(new Vec2(-250, -380), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        b.DoAnchorPos(new Vec2(250, -380), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Tile faces from the art kit's classic theme, or a set drawn in memory where it is missing.</summary>
    private static Picture[] Faces()
    {
        var kit = Resources.LoadAllPictures("Mahjongs/Mahjong_Classic0");
        if (kit.Length > 0) return kit;
        Color[] inks = [UiKit.Green, UiKit.Coral, UiKit.Blue, UiKit.Purple, UiKit.Gold, UiKit.Teal];
        var faces = new Picture[inks.Length * 2];
        for (int i = 0; i < faces.Length; i++) faces[i] = Face($"Gallery/tile{i}", inks[i % inks.Length], i / inks.Length + 1);
        return faces;
    }

    private static Picture Face(string name, Color ink, int pips)
    {
        const int w = 104, h = 140;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float qx = MathF.Abs(cx - w / 2f) - (w / 2f - 14), qy = MathF.Abs(cy - h / 2f) - (h / 2f - 14);
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - 12;
                float a = Math.Clamp(0.5f - d, 0, 1);
                // Ivory face, a darker rim at the bottom for thickness, round pips in the theme colour.
                var c = cy > h - 16 ? new Color(0.86f, 0.8f, 0.68f) : new Color(1f, 0.97f, 0.9f);
                for (int p = 0; p < pips; p++)
                {
                    float px0 = w / 2f, py0 = (h - 10) * (p + 1) / (pips + 1f);
                    float r = MathF.Sqrt((cx - px0) * (cx - px0) + (cy - py0) * (cy - py0));
                    float k = Math.Clamp(20.5f - r, 0, 1);
                    c = Color.Lerp(c, ink, k);
                }
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(a * 255);
            }
        return Picture.FromRgba(name, w, h, px);
    }
}
