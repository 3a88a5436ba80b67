using System.Buffers;
using System.Runtime.InteropServices;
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

    /// <summary>A run of one span's text on a line: span index, start and length in the span's text.</summary>
    private readonly record struct Piece(int Span, int Start, int Length, float Width);

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];
        public float Width { get; set; }
        public bool Wrapped { get; set; }
    }

    /// <summary>
    /// What a rasterisation reuses: the font, the paint, the line lists and a drawing surface. Made once, so a
    /// label that changes every second (the clock) creates no Skia objects and next to no garbage; a still game
    /// may not collect for many minutes, and every allocation until then is memory the game keeps.
    /// </summary>
    private sealed unsafe class Scratch : IDisposable
    {
        // Labels up to this size (the clock, the counters) are drawn on the kept surface, which keeps its memory;
        // larger ones, drawn seldom, on a surface of their own.
        public const int MaxWidth = 512, MaxHeight = 128;

        public readonly SKFont Font = new() { Subpixel = true, Edging = SKFontEdging.Antialias };
        public readonly SKPaint Paint = new() { IsAntialias = true };
        public readonly List<Line> Lines = [];
        private readonly List<Line> _spare = [];
        private SKSurface? _surface;
        private byte* _pixels;
        private int _width, _height;

        public int Stride => _width * 4;
        public byte* Pixels => _pixels;

        public Line NewLine(bool wrapped)
        {
            Line line;
            if (_spare.Count > 0)
            {
                line = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
                line.Pieces.Clear();
                line.Width = 0;
            }
            else line = new Line();
            line.Wrapped = wrapped;
            Lines.Add(line);
            return line;
        }

        public void ClearLines()
        {
            _spare.AddRange(Lines);
            Lines.Clear();
        }

        /// <summary>The kept surface, grown to hold w x h, with that corner cleared; null when too large.</summary>
        public SKCanvas? Canvas(int w, int h)
        {
            if (w > MaxWidth || h > MaxHeight) return null;
            if (_surface is null || w > _width || h > _height)
            {
                int nw = Math.Max(w, _width), nh = Math.Max(h, _height);
                var info = new SKImageInfo(nw, nh, SKColorType.Bgra8888, SKAlphaType.Premul);
                _surface?.Dispose();
                if (_pixels != null) NativeMemory.Free(_pixels);
                _pixels = (byte*)NativeMemory.Alloc((nuint)info.BytesSize);
                _surface = SKSurface.Create(info, (IntPtr)_pixels, info.RowBytes);
                if (_surface is null) return null;
                (_width, _height) = (nw, nh);
            }
            for (int y = 0; y < h; y++) NativeMemory.Clear(_pixels + (long)y * Stride, (nuint)(w * 4));
            return _surface.Canvas;
        }

        public void Dispose()
        {
            _surface?.Dispose();
            _surface = null;
            if (_pixels != null) NativeMemory.Free(_pixels);
            _pixels = null;
            Font.Dispose();
            Paint.Dispose();
        }
    }

    private Scratch? _scratch;

    /// <summary>Rasterises the spans into a bitmap, or null when there is nothing visible to draw.</summary>
    public TextBitmap? Render(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float rectWidth, float rectHeight,
        TextPlacement placement, bool wrap, float lineSpacing = 1f)
    {
        if (sizePx < 0.5f || spans.Count == 0) return null;
        // One scratch serves one rasterisation at a time; a second thread (the preload) makes its own.
        var scratch = Interlocked.Exchange(ref _scratch, null) ?? new Scratch();
        try
        {
            return Render(scratch, spans, font, sizePx, rectWidth, rectHeight, placement, wrap, lineSpacing);
        }
        finally
        {
            scratch.ClearLines();
            if (Interlocked.CompareExchange(ref _scratch, scratch, null) is not null) scratch.Dispose();
        }
    }

    private unsafe TextBitmap? Render(Scratch scratch, IReadOnlyList<TextSpan> spans, string? font, float sizePx, float rectWidth,
        float rectHeight, TextPlacement placement, bool wrap, float lineSpacing)
    {
        var skFont = scratch.Font;
        skFont.Typeface = Typeface(font);
        skFont.Size = sizePx;
        Layout(scratch, spans, skFont, wrap ? rectWidth : float.PositiveInfinity);
        var lines = scratch.Lines;
        bool visible = false;
        float maxWidth = 0;
        foreach (var l in lines)
        {
            visible |= l.Pieces.Count > 0 && l.Width > 0;
            maxWidth = Math.Max(maxWidth, l.Width);
        }
        if (!visible) return null;

        var m = skFont.Metrics;
        float ascent = -m.Ascent, descent = m.Descent;
        float lineHeight = (ascent + descent + Math.Max(m.Leading, 0)) * lineSpacing;
        float textHeight = lineHeight * (lines.Count - 1) + ascent + descent;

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
        // From the shared pool: the label cache hands it back once the pixels are on the GPU.
        byte[] pixels = ArrayPool<byte>.Shared.Rent(info.BytesSize);
        fixed (byte* p = pixels)
        {
            var kept = scratch.Canvas(width, height);
            using var own = kept is null ? SKSurface.Create(info, (IntPtr)p, info.RowBytes) : null;
            var canvas = kept ?? own?.Canvas;
            if (canvas is null)
            {
                ArrayPool<byte>.Shared.Return(pixels);
                return null;
            }
            if (own is not null) canvas.Clear(SKColors.Transparent);
            var paint = scratch.Paint;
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
                    fixed (char* text = s.Text)
                        DrawSimpleText(canvas.Handle, text + piece.Start, (nint)(piece.Length * 2), SKTextEncoding.Utf16, x, baseline, skFont.Handle, paint.Handle);
                    x += piece.Width;
                }
                baseline += lineHeight;
            }
            canvas.Flush();
            if (own is null)
                for (int y = 0; y < height; y++)
                    new ReadOnlySpan<byte>(scratch.Pixels + (long)y * scratch.Stride, width * 4).CopyTo(pixels.AsSpan(y * width * 4, width * 4));
        }
        return new TextBitmap(width, height, pixels, ox, oy);
    }

    // Skia's own text drawing, without the text blob (and its two wrapper objects) that SKCanvas.DrawText makes
    // for every call: the same glyph run, positioned the same way.
    [DllImport("libSkiaSharp", EntryPoint = "sk_canvas_draw_simple_text")]
    private static extern unsafe void DrawSimpleText(IntPtr canvas, void* text, nint byteLength, SKTextEncoding encoding, float x, float y, IntPtr font, IntPtr paint);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Breaks spans into lines at newlines and, when a width is given, at spaces (a word too long is broken by letters).</summary>
    private static void Layout(Scratch scratch, IReadOnlyList<TextSpan> spans, SKFont font, float maxWidth)
    {
        var lines = scratch.Lines;
        scratch.NewLine(wrapped: false);
        for (int si = 0; si < spans.Count; si++)
        {
            string text = spans[si].Text ?? "";
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n') { scratch.NewLine(wrapped: false); i++; continue; }
                if (text[i] == '\r') { i++; continue; }
                // Next token: a run of spaces or a word (up to a space or newline).
                int j = i;
                bool space = text[i] == ' ';
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == space) j++;
                var token = text.AsSpan(i, j - i);
                float w = font.MeasureText(token);
                var line = lines[^1];
                if (!space && line.Width + w > maxWidth && line.Width > 0)
                {
                    TrimTrailingSpaces(line, spans);
                    line = scratch.NewLine(wrapped: true);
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
                            Add(line, si, i + start, k - 1 - start, font.MeasureText(token[start..(k - 1)]));
                            line = scratch.NewLine(wrapped: true);
                            start = k - 1;
                        }
                    }
                    Add(line, si, i + start, token.Length - start, font.MeasureText(token[start..]));
                }
                else if (!(space && line.Wrapped && line.Pieces.Count == 0))
                {
                    // Spaces that fall at the start of a wrapped line are dropped.
                    Add(line, si, i, j - i, w);
                }
                i = j;
            }
        }
        if (maxWidth < float.PositiveInfinity)
            foreach (var l in lines) TrimTrailingSpaces(l, spans);
    }

    private static void Add(Line line, int span, int start, int length, float width)
    {
        line.Pieces.Add(new Piece(span, start, length, width));
        line.Width += width;
    }

    private static void TrimTrailingSpaces(Line line, IReadOnlyList<TextSpan> spans)
    {
        while (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            if (!spans[last.Span].Text.AsSpan(last.Start, last.Length).Trim(' ').IsEmpty) break;
            line.Width -= last.Width;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
        }
    }

    public void Dispose()
    {
        // A game closed within its first moments may still be preloading: its fonts and surface are in use there.
#pragma warning disable RS0030 // bounded, at shutdown, and the preload only lays out one sample per font
        if (_preload is { IsCompleted: false } preload && !preload.Wait(TimeSpan.FromSeconds(2)))
            return; // still busy: the process is ending anyway, so leave the fonts to it
#pragma warning restore RS0030
        Interlocked.Exchange(ref _scratch, null)?.Dispose();
        lock (_typefaces)
        {
            foreach (var tf in _typefaces.Values)
                if (!ReferenceEquals(tf, SKTypeface.Default)) tf.Dispose();
            _typefaces.Clear();
        }
    }
}
