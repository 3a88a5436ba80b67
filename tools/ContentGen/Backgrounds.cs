/*
 * Paints each background back to front on the caller's canvas: a full gradient, a radial glow, a
 * thin line pattern, then a vignette. The order of the draw calls is the layering, so the
 * vignette, drawn last, also darkens the pattern. Sizes mix fractions of w and h with fixed pixel
 * steps.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>The two full-screen backgrounds (1x): soft gradients with a faint pattern that compresses well.</summary>
internal static class Backgrounds
{
    public static void Common(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, 0, w, h);
        using (var g = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [C(0x8A63D2), C(0x6A4BB8), C(0x2F8E9C)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawRect(r, g);
        using (var glow = Radial(new SKPoint(w * 0.5f, h * 0.28f), w * 0.9f, SKColors.White.WithAlpha(46), SKColors.White.WithAlpha(0)))
            c.DrawRect(r, glow);
        // Faint tile-shaped lattice and a few stars.
        using var line = Stroke(SKColors.White.WithAlpha(16), 2);
        // Odd rows start at x = 0 and even rows at -45, half the 90 px column step, which gives a
        // brick-like offset. Both loops overrun the canvas so that cut-off outlines fill the right
        // and bottom edges.
        for (int y = 0; y < h + 120; y += 120)
            for (int x = ((y / 120) % 2) * 45 - 45; x < w + 90; x += 90)
                c.DrawRoundRect(new SKRect(x + 8, y + 8, x + 82, y + 112), 12, 12, line);
        var rng = new Rng(2024);
        using var star = Fill(SKColors.White.WithAlpha(60));
        for (int i = 0; i < 26; i++)
        {
            // The draws are taken in the order x, y, size, so adding or swapping one rearranges
            // the stars.
            float x = rng.Range(0, w), y = rng.Range(0, h * 0.7f), s = rng.Range(3, 8);
            c.DrawPath(Star(x, y, s, s * 0.35f, 4), star);
        }
        using var vignette = Radial(new SKPoint(w / 2f, h / 2f), h * 0.75f, SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(70));
        c.DrawRect(r, vignette);
    }

    public static void Board(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, 0, w, h);
        using (var g = Vertical(r, C(0x23786C), C(0x134A45))) c.DrawRect(r, g);
        using (var glow = Radial(new SKPoint(w * 0.5f, h * 0.45f), h * 0.6f, C(0x4FC3A8, 70), C(0x4FC3A8, 0)))
            c.DrawRect(r, glow);
        // A quiet diamond lattice, like a cloth under the tiles.
        using var line = Stroke(SKColors.White.WithAlpha(12), 2);
        // Starting at -h matters because the right-leaning line from there reaches x = 0 only at
        // the bottom; running to w + h does the same for left-leaning lines.
        for (int i = -h; i < w + h; i += 64)
        {
            c.DrawLine(i, 0, i + h, h, line);
            c.DrawLine(i, 0, i - h, h, line);
        }
        using var vignette = Radial(new SKPoint(w / 2f, h / 2f), h * 0.7f, SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(90));
        c.DrawRect(r, vignette);
    }
}
