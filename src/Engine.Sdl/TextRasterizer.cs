using System.Buffers;
using SkiaSharp;

namespace GameEngine.Sdl;

/// <summary>One piece of a label with its own colour (straight RGBA, 0..1).</summary>
public readonly record struct TextSpan(string Text, float R, float G, float B, float A);

/// <summary>Horizontal and vertical placement of text in its rectangle (0 start, 1 middle, 2 end).</summary>
public readonly record struct TextPlacement(int Horizontal, int Vertical);

/// <summary>A rasterised label: premultiplied BGRA pixels, placed at (OffsetX, OffsetY) from the rectangle's top left.</summary>
public sealed class TextBitmap(int width, int height, byte[] pixels, int offsetX, int offsetY)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;
    public int OffsetX { get; } = offsetX;
    public int OffsetY { get; } = offsetY;
    public int Pitch => Width * 4;
}

/// <summary>
/// Lays out and draws label text with Skia. Fonts are the game's own TTF files, looked up by name
/// in a fonts folder ("Main" is Fonts/Main.ttf): the native Skia build here has no system font lookup.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    private readonly string _fontDir;
    private readonly Dictionary<string, SKTypeface> _typefaces = new(StringComparer.OrdinalIgnoreCase);

    public TextRasterizer(string fontDir) => _fontDir = fontDir;

    public SKTypeface Typeface(string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? "Main" : name;
        lock (_typefaces)
        {
            if (_typefaces.TryGetValue(name, out var tf)) return tf;
            tf = Load(name) ?? (name != "Main" ? Typeface("Main") : null) ?? SKTypeface.Default;
            _typefaces[name] = tf;
            return tf;
        }
    }

    /// <summary>
    /// Loads Skia and the named fonts and lays out a sample on a worker thread. Skia's first use costs
    /// well over 100 ms; started before the window opens, it overlaps the window's own start-up.
    /// </summary>
    public Task Preload(params string[] fonts) => _preload = Task.Run(() =>
    {
        foreach (var f in fonts)
            Render([new TextSpan("Mahjong 0123", 1, 1, 1, 1)], f, 24, 200, 40, new TextPlacement(1, 1), wrap: true);
    });

    private Task? _preload;

    /// <summary>
    /// False while a preload still runs: Skia's font manager reads every system font first (a third of a second
    /// on a machine with many fonts), and a frame that waited for it would keep the whole window blank.
    /// </summary>
    public bool IsReady => _preload?.IsCompleted ?? true;

    private SKTypeface? Load(string name)
    {
        foreach (var ext in new[] { ".ttf", ".otf", "" })
        {
            string path = Path.Combine(_fontDir, name + ext);
            if (File.Exists(path))
            {
                var tf = SKTypeface.FromFile(path);
                if (tf is not null) return tf;
            }
        }
        return null;
    }

    private readonly record struct Piece(string Text, int Span, float Width);

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];
        public float Width { get; set; }
        public bool Wrapped { get; init; }
    }

    /// <summary>Rasterises the spans into a bitmap, or null when there is nothing visible to draw.</summary>
    public TextBitmap? Render(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float rectWidth, float rectHeight,
        TextPlacement placement, bool wrap, float lineSpacing = 1f)
    {
        if (sizePx < 0.5f || spans.Count == 0) return null;
        using var skFont = new SKFont(Typeface(font), sizePx) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var lines = Layout(spans, skFont, wrap ? rectWidth : float.PositiveInfinity);
        if (lines.All(l => l.Pieces.Count == 0 || l.Width <= 0)) return null;

        var m = skFont.Metrics;
        float ascent = -m.Ascent, descent = m.Descent;
        float lineHeight = (ascent + descent + Math.Max(m.Leading, 0)) * lineSpacing;
        float textHeight = lineHeight * (lines.Count - 1) + ascent + descent;
        float maxWidth = lines.Max(l => l.Width);

        float top = placement.Vertical switch
        {
            0 => 0,
            1 => (rectHeight - textHeight) / 2,
            _ => rectHeight - textHeight,
        };
        // Bitmap bounds: the text's own box (text may overflow its rectangle, as labels do).
        float left = placement.Horizontal switch
        {
            0 => 0,
            1 => (rectWidth - maxWidth) / 2,
            _ => rectWidth - maxWidth,
        };
        const int pad = 2;
        int ox = (int)MathF.Floor(left) - pad;
        int oy = (int)MathF.Floor(top) - pad;
        int width = (int)MathF.Ceiling(maxWidth) + pad * 2 + 1;
        int height = (int)MathF.Ceiling(textHeight) + pad * 2 + 1;
        if (width <= 0 || height <= 0 || (long)width * height > 4096L * 4096L) return null;

        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        // From the shared pool: the label cache hands it back once the pixels are on the GPU, so a clock that
        // changes its text every second leaves no garbage behind (a still game may not collect for many minutes).
        byte[] pixels = ArrayPool<byte>.Shared.Rent(info.BytesSize);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                using var paint = new SKPaint { IsAntialias = true };
                float baseline = top - oy + ascent;
                foreach (var line in lines)
                {
                    float x = placement.Horizontal switch
                    {
                        0 => 0,
                        1 => (rectWidth - line.Width) / 2,
                        _ => rectWidth - line.Width,
                    } - ox;
                    foreach (var piece in line.Pieces)
                    {
                        var s = spans[piece.Span];
                        paint.Color = new SKColor(ToByte(s.R), ToByte(s.G), ToByte(s.B), ToByte(s.A));
                        canvas.DrawText(piece.Text, x, baseline, SKTextAlign.Left, skFont, paint);
                        x += piece.Width;
                    }
                    baseline += lineHeight;
                }
                canvas.Flush();
            }
        }
        return new TextBitmap(width, height, pixels, ox, oy);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Breaks spans into lines at newlines and, when a width is given, at spaces (a word too long is broken by letters).</summary>
    private static List<Line> Layout(IReadOnlyList<TextSpan> spans, SKFont font, float maxWidth)
    {
        var lines = new List<Line> { new() };
        for (int si = 0; si < spans.Count; si++)
        {
            string text = spans[si].Text ?? "";
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n') { lines.Add(new Line()); i++; continue; }
                if (text[i] == '\r') { i++; continue; }
                // Next token: a run of spaces or a word (up to a space or newline).
                int j = i;
                bool space = text[i] == ' ';
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == space) j++;
                string token = text[i..j];
                float w = font.MeasureText(token);
                var line = lines[^1];
                if (!space && line.Width + w > maxWidth && line.Width > 0)
                {
                    TrimTrailingSpaces(line);
                    line = new Line { Wrapped = true };
                    lines.Add(line);
                }
                if (!space && w > maxWidth)
                {
                    // Longer than a whole line: break it by letters.
                    int start = 0;
                    for (int k = 1; k <= token.Length; k++)
                    {
                        float pw = font.MeasureText(token[start..k]);
                        if (line.Width + pw > maxWidth && k - 1 > start)
                        {
                            string part = token[start..(k - 1)];
                            Add(line, part, si, font.MeasureText(part));
                            line = new Line { Wrapped = true };
                            lines.Add(line);
                            start = k - 1;
                        }
                    }
                    string rest = token[start..];
                    Add(line, rest, si, font.MeasureText(rest));
                }
                else if (!(space && line.Wrapped && line.Pieces.Count == 0))
                {
                    // Spaces that fall at the start of a wrapped line are dropped.
                    Add(line, token, si, w);
                }
                i = j;
            }
        }
        if (maxWidth < float.PositiveInfinity)
            foreach (var l in lines) TrimTrailingSpaces(l);
        return lines;
    }

    private static void Add(Line line, string text, int span, float width)
    {
        line.Pieces.Add(new Piece(text, span, width));
        line.Width += width;
    }

    private static void TrimTrailingSpaces(Line line)
    {
        while (line.Pieces.Count > 0 && line.Pieces[^1].Text.Trim(' ').Length == 0)
        {
            line.Width -= line.Pieces[^1].Width;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var tf in _typefaces.Values)
            if (!ReferenceEquals(tf, SKTypeface.Default)) tf.Dispose();
        _typefaces.Clear();
    }
}
