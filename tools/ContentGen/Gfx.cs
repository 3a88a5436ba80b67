/*
 * Supplies the drawing primitives of the generators: typefaces, colours, paints, fitted text,
 * emoji, outlines and PNG files. Typefaces and rendered emoji are kept in static dictionaries for
 * the life of the process, while paints, paths and bitmaps are made anew and belong to the caller.
 * RenderTo is the usual way to a file: it makes a bitmap, runs the caller's drawing on it and
 * saves it. Emoji goes through Render as well, to get a picture it can measure by its pixels.
 */
using SkiaSharp;

namespace MahjongTamberlo.ContentGen;

/// <summary>Drawing helpers shared by every generator: fonts by path, deterministic PNG output, shapes.</summary>
internal static class Gfx
{
    // The Linux native assets of Skia carry no font lookup, so every face is opened by its file.
    public const string NotoDir = "/usr/share/fonts/truetype/noto/";
    public const string NotoOtfDir = "/usr/share/fonts/opentype/noto/";
    public const string DejaVuDir = "/usr/share/fonts/truetype/dejavu/";

    private static readonly Dictionary<string, SKTypeface> Faces = [];

    /// <summary>
    /// The key joins path and index because a font collection holds several faces in one file. The
    /// typeface stays in the cache and is shared, so callers must not dispose it. A missing font
    /// throws FileNotFoundException, which is an IOException and so is reported by Program.Main.
    /// </summary>
    public static SKTypeface Face(string path, int index = 0)
    {
        string key = path + "#" + index;
        if (!Faces.TryGetValue(key, out var tf))
        {
            tf = SKTypeface.FromFile(path, index)
                ?? throw new FileNotFoundException($"font not found: {path} (see tools/ContentGen/README.md for the packages)");
            Faces[key] = tf;
        }
        return tf;
    }

    public static SKTypeface Sans => Face(NotoDir + "NotoSans-Regular.ttf");
    public static SKTypeface SansBold => Face(NotoDir + "NotoSans-Bold.ttf");
    public static SKTypeface SansBlack => Face(NotoDir + "NotoSans-Black.ttf");
    public static SKTypeface EmojiFace => Face(NotoDir + "NotoColorEmoji.ttf");
    public static SKTypeface CjkSerifBold => Face(NotoOtfDir + "NotoSerifCJK-Bold.ttc");
    public static SKTypeface Symbols => Face(DejaVuDir + "DejaVuSans.ttf");
    public static SKTypeface SymbolsBold => Face(DejaVuDir + "DejaVuSans-Bold.ttf");

    /// <summary>
    /// Unpacks 0xRRGGBB by shifting and keeping the low byte: 0x1E7A4C gives red 30, green 122,
    /// blue 76. Bits above the red byte are dropped, so alpha comes only from the second argument.
    /// </summary>
    public static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Blends each channel on its own, alpha included. Keep t within 0 to 1, as the result is cast
    /// to a byte without clamping: 100 and 200 at 0.25 give 125.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white or black target takes the alpha of c, so Mix leaves the transparency as it was.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is tied to r in canvas coordinates, so the paint suits shapes drawn in that
    /// same rectangle. Beyond it the end colours continue.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, [inner, outer], SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Writes a PNG. Skia's encoder writes no time or text chunks, so equal pixels give equal bytes.</summary>
    public static void SavePng(SKBitmap bmp, string path)
    {
        // Creates missing folders, so generators need not prepare their output tree. The path must
        // contain a folder part.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; only the canvas is released here.
    /// </summary>
    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        draw(c);
        c.Flush();
        return bmp;
    }

    public static void RenderTo(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Render(w, h, draw);
        SavePng(bmp, path);
    }

    /// <summary>Draws text centred on (cx, cy) by its ink bounds, fitted into maxW x maxH.</summary>
    public static void TextFit(SKCanvas c, string text, SKTypeface tf, float cx, float cy, float maxW, float maxH, SKPaint paint, float maxSize = 400)
    {
        // Measures at size 100 first, as ink grows in step with the font size and one trial gives
        // the scale.
        using var font = new SKFont(tf, 100) { Subpixel = true, Edging = SKFontEdging.Antialias };
        font.MeasureText(text, out var b);
        // Text without ink, such as spaces, draws nothing and would otherwise divide by zero
        // below.
        if (b.Width <= 0 || b.Height <= 0) return;
        // Ink of 200 x 50 at size 100, fitted into 300 x 100, allows factors 1.5 and 2; the
        // smaller wins and the size is 150.
        float size = Math.Min(maxSize, 100 * Math.Min(maxW / b.Width, maxH / b.Height));
        font.Size = size;
        // Measured again because DrawText places the text origin, not the ink; subtracting the new
        // middle centres what is visible.
        font.MeasureText(text, out b);
        c.DrawText(text, cx - b.MidX, cy - b.MidY, SKTextAlign.Left, font, paint);
    }

    /// <summary>Text centred horizontally at a given size, baseline placed so that the cap height is centred on cy.</summary>
    public static void TextCentered(SKCanvas c, string text, SKTypeface tf, float size, float cx, float cy, SKPaint paint)
    {
        using var font = new SKFont(tf, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Measuring "H" and not the text gives labels of one size the same baseline, whether or
        // not they have descenders.
        font.MeasureText("H", out var cap);
        float w = font.MeasureText(text);
        c.DrawText(text, cx - w / 2, cy - cap.MidY, SKTextAlign.Left, font, paint);
    }

    /// <summary>
    /// Returns an outline owned by the caller. The text must have a visible outline, since its
    /// bounds are divisors.
    /// </summary>
    public static SKPath GlyphPath(string text, SKTypeface tf, float cx, float cy, float maxW, float maxH)
    {
        using var font = new SKFont(tf, 100);
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.TightBounds;
        float s = Math.Min(maxW / b.Width, maxH / b.Height);
        // The order matters: the outline's middle moves to the origin, is scaled there, and only
        // then goes to (cx, cy). Scaling later would move the centre too.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, s)).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(m);
        return path;
    }

    /// <summary>
    /// Keyed by the text without variation selectors, so both spellings share one entry. The
    /// bitmaps stay alive for later calls and must not be disposed.
    /// </summary>
    private static readonly Dictionary<string, (SKBitmap Bmp, SKRectI Ink)> EmojiCache = [];

    /// <summary>
    /// Colour emoji fitted by their visible pixels into a box (the font's bitmaps carry wide margins).
    /// Variation selectors are dropped: the font maps the base code point.
    /// </summary>
    public static void Emoji(SKCanvas c, string e, float cx, float cy, float maxW, float maxH)
    {
        string text = e.Replace("\uFE0F", "", StringComparison.Ordinal);
        if (!EmojiCache.TryGetValue(text, out var entry))
        {
            var bmp = Render(320, 320, cc =>
            {
                using var paint = new SKPaint { IsAntialias = true };
                using var font = new SKFont(EmojiFace, 200);
                font.MeasureText(text, out var b);
                cc.DrawText(text, 160 - b.MidX, 160 - b.MidY, SKTextAlign.Left, font, paint);
            });
            // The limits start inside out, so the first visible pixel sets all four; r stays at -1
            // when there is none.
            int l = bmp.Width, t = bmp.Height, r = -1, btm = -1;
            for (int y = 0; y < bmp.Height; y++)
                for (int x = 0; x < bmp.Width; x++)
                    if (bmp.GetPixel(x, y).Alpha > 12) { l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x); btm = Math.Max(btm, y); }
            if (r < 0) throw new InvalidOperationException($"emoji {e} renders empty");
            // Right and bottom are exclusive, hence the added one: pixels 40 to 239 give edges 40
            // and 240, a width of 200.
            entry = (bmp, new SKRectI(l, t, r + 1, btm + 1));
            EmojiCache[text] = entry;
        }
        var ink = entry.Ink;
        // One factor for both directions keeps the proportions: ink of 200 x 160 in a 94 x 84 box
        // scales by 0.47 to 94 x 75.2.
        float s = Math.Min(maxW / ink.Width, maxH / ink.Height);
        var dest = SKRect.Create(cx - ink.Width * s / 2, cy - ink.Height * s / 2, ink.Width * s, ink.Height * s);
        using var img = SKImage.FromBitmap(entry.Bmp);
        using var p = new SKPaint { IsAntialias = true };
        c.DrawImage(img, ink, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), p);
    }

    public static bool HasGlyph(SKTypeface tf, string text)
    {
        using var font = new SKFont(tf, 20);
        var ids = font.GetGlyphs(text);
        // Glyph 0 is the font's mark for a missing character. The length test is needed because
        // All is true for an empty list.
        return ids.Length > 0 && ids.All(g => g != 0);
    }

    /// <summary>
    /// Walks points * 2 corners, even ones on the outer radius and odd ones on the inner. Five
    /// points give steps of 36 degrees, and -90 puts the first tip at the top because y grows
    /// downwards.
    /// </summary>
    public static SKPath Star(float cx, float cy, float rOut, float rIn, int points, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? rOut : rIn;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Polygon(float cx, float cy, float r, int n, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < n; i++)
        {
            double a = (rotDeg + i * 360.0 / n) * Math.PI / 180;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath RoundRect(SKRect r, float rad)
    {
        var p = new SKPath();
        p.AddRoundRect(r, rad, rad);
        return p;
    }

    /// <summary>Small deterministic generator (xorshift) so that every run draws the same scatter and noise.</summary>
    public sealed class Rng(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves zero, so a zero seed is replaced by a fixed non-zero one.
        /// </summary>
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s;
        }

        /// <summary>
        /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and
        /// below 1.
        /// </summary>
        public float Float() => (Next() >> 8) / 16777216f;
        public float Range(float a, float b) => a + (b - a) * Float();
        /// <summary>
        /// The bound must be above zero, as it is the divisor.
        /// </summary>
        public int Int(int maxExclusive) => (int)(Next() % (uint)maxExclusive);
    }
}
