using System.Buffers;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>What makes two labels draw the same pixels.</summary>
/// <remarks>
/// A label of one colour (nearly all of them) keys on its own text and colour, so a lookup allocates nothing;
/// coloured runs are joined into one string, with a colour no span can have.
/// </remarks>
internal readonly record struct TextKey(string Content, float R, float G, float B, float A, string Font, int SizeQ, int WidthQ, int HeightQ, TextPlacement Placement, bool Wrap);

/// <summary>A label's place on the GPU, with the offset of its pixels from the label's box.</summary>
internal sealed class TextEntry : AtlasEntry
{
    public int OffsetX;
    public int OffsetY;
    public long Bytes => Page is null ? (long)Width * Height * 4 : 0;
}

/// <summary>
/// Label textures, rasterised by Skia and cached by content and style. Most labels are packed into a few shared
/// pages (one draw batch for many labels); when the pages are full, the page drawn least recently is cleared
/// and reused, and large labels with textures of their own are released least recently drawn first.
/// Nothing drawn in the current frame is ever released.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    private const int PageSize = 1024;
    private const int MaxPages = 4;
    private const int MaxPacked = 512;
    private const int Pad = 1;

    private readonly SdlWindow _window;
    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<TextKey, TextEntry?> _entries = new();
    private readonly List<AtlasPage> _pages = [];
    private long _soloBytes;
    private int _solo;

    /// <summary>Budget for labels with textures of their own.</summary>
    public int MaxSolo { get; set; } = 64;
    public long MaxSoloBytes { get; set; } = 32L * 1024 * 1024;
    public int Count => _entries.Count;
    public int PageCount => _pages.Count;
    public int SoloCount => _solo;
    public int Rasterised { get; private set; }
    public int PagesRecycled { get; private set; }

    public TextCache(SdlWindow window, TextRasterizer rasterizer)
    {
        _window = window;
        _rasterizer = rasterizer;
    }

    public static TextKey MakeKey(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float w, float h, TextPlacement placement, bool wrap)
    {
        string content;
        float r = -1, g = -1, b = -1, a = -1;
        if (spans.Count == 1)
        {
            var one = spans[0];
            (content, r, g, b, a) = (one.Text, one.R, one.G, one.B, one.A);
        }
        else
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < spans.Count; i++)
            {
                var s = spans[i];
                sb.Append(s.R.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(s.G.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(s.B.ToString("R", CultureInfo.InvariantCulture))
                  .Append(',').Append(s.A.ToString("R", CultureInfo.InvariantCulture)).Append('\u0001').Append(s.Text).Append('\u0002');
            }
            content = sb.ToString();
        }
        // Quantise sizes so that sub-pixel jitter in layout does not fill the cache with near copies.
        return new TextKey(content, r, g, b, a, font ?? "", (int)MathF.Round(sizePx * 4), (int)MathF.Round(w), (int)MathF.Round(h), placement, wrap);
    }

    public TextEntry? Get(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float w, float h, TextPlacement placement, bool wrap, long frame)
    {
        var key = MakeKey(spans, font, sizePx, w, h, placement, wrap);
        if (!_entries.TryGetValue(key, out var entry))
        {
            // Drawn once the fonts are loaded; the renderer redraws until then.
            if (!_rasterizer.IsReady) { Waiting = true; return null; }
            entry = Create(spans, font, key, placement, wrap, frame);
            _entries[key] = entry;
        }
        if (entry is not null)
        {
            entry.LastFrame = frame;
            if (entry.Page is { } page) page.LastFrame = frame;
        }
        return entry;
    }

    private TextEntry? Create(IReadOnlyList<TextSpan> spans, string? font, TextKey key, TextPlacement placement, bool wrap, long frame)
    {
        var bmp = _rasterizer.Render(spans, font, key.SizeQ / 4f, key.WidthQ, key.HeightQ, placement, wrap);
        if (bmp is null) return null;
        Rasterised++;
        try
        {
            return Upload(bmp, key, frame);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bmp.Pixels);
        }
    }

    private TextEntry? Upload(TextBitmap bmp, TextKey key, long frame)
    {
        var entry = new TextEntry { Width = bmp.Width, Height = bmp.Height, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY };
        if (bmp.Width <= MaxPacked && bmp.Height <= MaxPacked && Pack(bmp, entry, key, frame)) return entry;

        SDL_Texture* tex = NewTexture(bmp.Width, bmp.Height);
        if (tex == null) return null;
        fixed (byte* p = bmp.Pixels) SDL_UpdateTexture(tex, null, (IntPtr)p, bmp.Pitch);
        entry.Texture = tex;
        _solo++;
        _soloBytes += entry.Bytes;
        return entry;
    }

    // Skia's Bgra8888 is SDL's ARGB8888.
    private SDL_Texture* NewTexture(int w, int h) =>
        AtlasPage.CreateTexture(_window, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, w, h);

    private bool Pack(TextBitmap bmp, TextEntry entry, TextKey key, long frame)
    {
        int bw = bmp.Width + Pad * 2, bh = bmp.Height + Pad * 2;
        AtlasPage? page = AtlasPage.FindRoom(_pages, bw, bh, out int x, out int y);
        if (page is null && _pages.Count < MaxPages)
        {
            SDL_Texture* tex = NewTexture(PageSize, PageSize);
            if (tex == null) return false;
            page = new AtlasPage { Texture = tex, Size = PageSize };
            _pages.Add(page);
            if (!page.TryPlace(bw, bh, out x, out y)) return false;
        }
        if (page is null)
        {
            // All pages full: reuse the one drawn least recently, unless it is in use this frame.
            var oldest = _pages.MinBy(p => p.LastFrame)!;
            if (oldest.LastFrame >= frame) return false;
            foreach (var k in oldest.Keys) _entries.Remove((TextKey)k);
            oldest.Keys.Clear();
            oldest.ShelfX = oldest.ShelfY = oldest.ShelfHeight = 0;
            PagesRecycled++;
            page = oldest;
            if (!page.TryPlace(bw, bh, out x, out y)) return false;
        }
        // The block is written whole with a transparent border, so filtering never picks up a neighbour
        // (or whatever an unused part of the page holds).
        var block = ArrayPool<byte>.Shared.Rent(bw * bh * 4);
        Array.Clear(block, 0, bw * bh * 4);
        for (int row = 0; row < bmp.Height; row++)
            Buffer.BlockCopy(bmp.Pixels, row * bmp.Pitch, block, ((row + Pad) * bw + Pad) * 4, bmp.Pitch);
        var rect = new SDL_Rect { x = x, y = y, w = bw, h = bh };
        fixed (byte* p = block) SDL_UpdateTexture(page.Texture, &rect, (IntPtr)p, bw * 4);
        ArrayPool<byte>.Shared.Return(block);
        page.Keys.Add(key);
        float s = page.Size;
        entry.Texture = page.Texture;
        entry.Page = page;
        entry.U0 = (x + Pad) / s;
        entry.V0 = (y + Pad) / s;
        entry.U1 = (x + Pad + bmp.Width) / s;
        entry.V1 = (y + Pad + bmp.Height) / s;
        return true;
    }

    /// <summary>Releases large labels, least recently drawn first, until their budget holds.</summary>
    /// <summary>Set when a label of the frame could not be drawn yet (the fonts are still loading).</summary>
    public bool Waiting { get; set; }

    public void EndFrame(long frame)
    {
        // Entries that rendered nothing (empty text) are cheap but should not pile up either.
        if (_entries.Count > 4096)
            foreach (var k in _entries.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) _entries.Remove(k);
        if (_solo <= MaxSolo && _soloBytes <= MaxSoloBytes) return;
        foreach (var kv in _entries.Where(kv => kv.Value is { Page: null }).OrderBy(kv => kv.Value!.LastFrame).ToList())
        {
            if (_solo <= MaxSolo && _soloBytes <= MaxSoloBytes) break;
            var e = kv.Value!;
            if (e.LastFrame >= frame) break;
            SDL_DestroyTexture(e.Texture);
            _solo--;
            _soloBytes -= e.Bytes;
            _entries.Remove(kv.Key);
        }
    }

    public void Dispose()
    {
        AtlasPage.ReleaseAll(_entries, _pages);
        _solo = 0;
        _soloBytes = 0;
    }
}
