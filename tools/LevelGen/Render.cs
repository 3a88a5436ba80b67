using SkiaSharp;

namespace MahjongTamberlo.LevelGen;

/// <summary>Pictures of layouts: the small level-list thumbnails, and previews with the real tile art.</summary>
public static class Render
{
    public const int ThumbWidth = 120;
    public const int ThumbHeight = 160;

    // Board units of the tile grid: a column is 40, a row 57, a tile 93 x 125, each layer 9 right and 9 up.
    const float ColStep = 40, RowStep = 57, TileW = 93, TileH = 125, Shift = 9;

    static readonly SKColor[] LayerFill =
    [
        new(0xF2, 0xE6, 0xC8), new(0xE9, 0xC9, 0x8E), new(0xDE, 0xA5, 0x62), new(0xCC, 0x7F, 0x45),
        new(0xB0, 0x5C, 0x3A), new(0x8E, 0x42, 0x38), new(0x6C, 0x30, 0x3A), new(0x4E, 0x24, 0x3C), new(0x35, 0x1A, 0x38),
    ];

    static (float x0, float y0, float w, float h) Extent(Layout layout)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Place t in layout.Tiles)
        {
            float x = ColStep * t.Col + Shift * t.Layer, y = RowStep * t.Row - Shift * t.Layer;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x + TileW); y1 = Math.Max(y1, y + TileH);
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Tiles in the board's drawing order: layer by layer, and in a layer back to front by row minus column.</summary>
    static IEnumerable<Place> DrawOrder(Layout layout) =>
        layout.Tiles.OrderBy(t => t.Layer).ThenBy(t => t.Row - t.Col).ThenBy(t => t.Row);

    /// <summary>The level-list thumbnail: every tile a rounded block shaded by its layer.</summary>
    public static byte[] Thumbnail(Layout layout)
    {
        using var surface = SKSurface.Create(new SKImageInfo(ThumbWidth, ThumbHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var (x0, y0, w, h) = Extent(layout);
        float s = Math.Min((ThumbWidth - 8) / w, (ThumbHeight - 8) / h);
        float ox = (ThumbWidth - w * s) / 2 - x0 * s, oy = (ThumbHeight - h * s) / 2 - y0 * s;
        // Hard edges keep the pictures to a handful of colours, which keeps the files small.
        using var fill = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        using var edge = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = new SKColor(0x3A, 0x22, 0x18) };
        using var side = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill, Color = new SKColor(0x7A, 0x55, 0x38) };
        float r = Math.Max(1f, 10 * s);
        foreach (Place t in DrawOrder(layout))
        {
            float x = ox + (ColStep * t.Col + Shift * t.Layer) * s, y = oy + (RowStep * t.Row - Shift * t.Layer) * s;
            var rect = new SKRect(x, y, x + (TileW - 6) * s, y + (TileH - 6) * s);
            canvas.DrawRoundRect(new SKRect(rect.Left - 1.5f, rect.Top + 1.5f, rect.Right - 1.5f, rect.Bottom + 1.5f), r, r, side);
            fill.Color = LayerFill[t.Layer];
            canvas.DrawRoundRect(rect, r, r, fill);
            canvas.DrawRoundRect(rect, r, r, edge);
        }
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Where thumbnail n lives: 300 to a folder, Map_4 to Map_7, named 1 to 300.</summary>
    public static string ThumbPath(int level) => $"MahjongMap/Map_{4 + level / 300}/{level % 300 + 1}.png";

    /// <summary>
    /// Draws one board as the game shows it in the 720 x 1000 board area: the board's fit scale, the layer
    /// shift and drawing order, and the tile pictures of a theme dealt with the board's deal.
    /// </summary>
    public static void Board(SKCanvas canvas, Layout layout, SKBitmap[] pictures, int seed, SKRect area)
    {
        var sim = new Sim(layout);
        var pairOf = new int[sim.Count];
        var rng = new Random(seed);
        while (!sim.Deal(rng, pairOf)) { }
        var suitAt = new Dictionary<Place, int>();
        for (int i = 0; i < sim.Count; i++)
            suitAt[sim.Tiles[i]] = TimeModel.WrapSuit(pairOf[i], pictures.Length);

        var (_, _, scale) = layout.Fit();
        float k = scale * area.Width / 720f;
        var (x0, y0, w, h) = Extent(layout);
        float ox = area.Left + (area.Width - w * k) / 2 - x0 * k, oy = area.Top + (area.Height - h * k) / 2 - y0 * k;
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (Place t in DrawOrder(layout))
        {
            float x = ox + (ColStep * t.Col + Shift * t.Layer) * k, y = oy + (RowStep * t.Row - Shift * t.Layer) * k;
            using SKImage img = SKImage.FromBitmap(pictures[suitAt[t]]);
            canvas.DrawImage(img, new SKRect(x, y, x + TileW * k, y + TileH * k), sampling, paint);
        }
    }

    public static SKBitmap[] LoadTheme(string assetsRoot, string theme = "Mahjong_Classic0")
    {
        string dir = Path.Combine(assetsRoot, "Mahjongs", theme);
        return Directory.GetFiles(dir, "*.png")
            .OrderBy(f => Path.GetFileNameWithoutExtension(f), GameEngine.NaturalComparer.Instance)
            .Select(f => SKBitmap.Decode(f))
            .ToArray();
    }

    public static void Preview(Layout layout, string assetsRoot, string file)
    {
        SKBitmap[] pictures = LoadTheme(assetsRoot);
        using var surface = SKSurface.Create(new SKImageInfo(720, 1000));
        surface.Canvas.Clear(new SKColor(0x2E, 0x5E, 0x4E));
        Board(surface.Canvas, layout, pictures, 1, new SKRect(0, 0, 720, 1000));
        Save(surface, file);
    }

    /// <summary>One sheet of many boards with their numbers, for review.</summary>
    public static void Sheet(IReadOnlyList<(string Label, Layout Layout)> boards, string assetsRoot, string file, int columns = 10)
    {
        SKBitmap[] pictures = LoadTheme(assetsRoot);
        const int cw = 180, ch = 250, label = 22;
        int rows = (boards.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(cw * columns, (ch + label) * rows));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x20, 0x3A, 0x32));
        string font = Path.Combine(assetsRoot, "Fonts", "Main.ttf");
        using SKTypeface face = File.Exists(font) ? SKTypeface.FromFile(font) : SKTypeface.Default;
        using var text = new SKFont(face, 16);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var board = new SKPaint { Color = new SKColor(0x2E, 0x5E, 0x4E) };
        for (int i = 0; i < boards.Count; i++)
        {
            float x = i % columns * cw, y = i / columns * (ch + label);
            canvas.DrawRect(new SKRect(x + 2, y + label, x + cw - 2, y + label + ch - 4), board);
            canvas.DrawText(boards[i].Label, x + 6, y + 17, SKTextAlign.Left, text, ink);
            Board(canvas, boards[i].Layout, pictures, i + 1, new SKRect(x + 2, y + label, x + cw - 2, y + label + ch - 4));
        }
        Save(surface, file);
    }

    static void Save(SKSurface surface, string file)
    {
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, data.ToArray());
    }
}
