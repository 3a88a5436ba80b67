/*
 * Makes one icon per theme: Write renders two of the theme's tiles with Tiles.RenderTile, and Draw
 * sets them on a rounded card tinted from the tile's back colour. The files are named after the
 * theme's folder. Picks is matched to Tiles.Themes() by position only, so the two lists must keep
 * the same order.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>One icon per theme (240 x 240 px, 120 units at 2x): two tiles of the theme on a card in its colour.</summary>
internal static class ThemeIcons
{
    public const int Size = 240;

    // Which faces each icon shows (front, back), by index into the theme's faces.
    private static readonly (int Front, int Back)[] Picks = [(31, 0), (1, 0), (7, 0), (0, 16), (0, 3)];

    public static void Write(string assets)
    {
        var themes = Tiles.Themes();
        for (int t = 0; t < themes.Count; t++)
        {
            var (style, faces) = themes[t];
            using var front = Tiles.RenderTile(style, faces[Picks[t].Front]);
            using var back = Tiles.RenderTile(style, faces[Picks[t].Back]);
            using var bmp = Render(Size, Size, c => Draw(c, style, front, back));
            SavePng(bmp, Path.Combine(assets, "Mahjongs", "MahjongIcon", style.Folder + ".png"));
        }
    }

    private static void Draw(SKCanvas c, TileStyle s, SKBitmap front, SKBitmap back)
    {
        var card = new SKRect(8, 8, Size - 8, Size - 8);
        // The rectangle is a struct, so r is a copy and card stays where it is.
        using (var sh = Blurred(new SKColor(20, 10, 40, 90), 5)) { var r = card; r.Offset(0, 4); c.DrawRoundRect(r, 36, 36, sh); }
        using (var bg = Vertical(card, Lighter(s.Back, 0.35f), Darker(s.Back, 0.1f))) c.DrawRoundRect(card, 36, 36, bg);
        // Soft diagonal stripes give the card some texture without noise.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(card, 36, 36), SKClipOperation.Intersect, true);
        using (var stripe = Fill(SKColors.White.WithAlpha(22)))
            for (int i = -6; i < 12; i++)
            {
                using var p = new SKPath();
                // Stripes are 20 px wide with 20 px gaps. The lower end lies Size further left,
                // which gives 45 degrees, so i must run past the right edge to fill the lower
                // right corner.
                float x = i * 40;
                p.MoveTo(x, 0); p.LineTo(x + 20, 0); p.LineTo(x + 20 - Size, Size); p.LineTo(x - Size, Size); p.Close();
                c.DrawPath(p, stripe);
            }
        using (var gloss = Vertical(new SKRect(card.Left, card.Top, card.Right, card.MidY), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0)))
            c.DrawRect(new SKRect(card.Left, card.Top, card.Right, card.MidY), gloss);
        c.Restore();
        // Drawn after the clip is lifted, since half of the 4 px line lies outside the card.
        using (var rim = Stroke(SKColors.White.WithAlpha(150), 4)) c.DrawRoundRect(card, 36, 36, rim);

        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        void Tile(SKBitmap b, float cx, float cy, float deg, float scale)
        {
            // The bitmap is drawn centred on the origin, so it turns and scales about its own
            // middle before it is moved to (cx, cy).
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(deg);
            c.Scale(scale);
            using var img = SKImage.FromBitmap(b);
            c.DrawImage(img, new SKRect(-Tiles.W / 2f, -Tiles.H / 2f, Tiles.W / 2f, Tiles.H / 2f), sampling, paint);
            c.Restore();
        }
        // The back tile goes first so that the front one overlaps it.
        Tile(back, 92, 118, -14, 0.7f);
        Tile(front, 142, 126, 8, 0.78f);
    }
}
