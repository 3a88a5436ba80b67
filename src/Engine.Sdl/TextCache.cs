using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Engine.Sdl;

/// <summary>What makes two labels draw the same pixels.</summary>
internal readonly record struct TextKey(string Content, string Font, int SizeQ, int WidthQ, int HeightQ, TextPlacement Placement, bool Wrap);

internal sealed unsafe class TextEntry
{
    public SDL_Texture* Texture;
    public int Width;
    public int Height;
    public int OffsetX;
    public int OffsetY;
    public long LastFrame;
    public long Bytes => (long)Width * Height * 4;
}

/// <summary>
/// Label textures, rasterised by Skia and cached by content and style. When the cache grows past its budget
/// the least recently drawn entries are released (never ones drawn in the current frame).
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    private readonly SdlWindow _window;
    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<TextKey, TextEntry?> _entries = new();
    private long _bytes;

    public int MaxEntries { get; set; } = 512;
    public long MaxBytes { get; set; } = 64L * 1024 * 1024;
    public int Count => _entries.Count;
    public long Bytes => _bytes;
    public int Rasterised { get; private set; }

    public TextCache(SdlWindow window, TextRasterizer rasterizer)
    {
        _window = window;
        _rasterizer = rasterizer;
    }

    public static TextKey MakeKey(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float w, float h, TextPlacement placement, bool wrap)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in spans)
            sb.Append(s.R.ToString("R")).Append(',').Append(s.G.ToString("R")).Append(',').Append(s.B.ToString("R"))
              .Append(',').Append(s.A.ToString("R")).Append('\u0001').Append(s.Text).Append('\u0002');
        // Quantise sizes so that sub-pixel jitter in layout does not fill the cache with near copies.
        return new TextKey(sb.ToString(), font ?? "", (int)MathF.Round(sizePx * 4), (int)MathF.Round(w), (int)MathF.Round(h), placement, wrap);
    }

    public TextEntry? Get(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float w, float h, TextPlacement placement, bool wrap, long frame)
    {
        var key = MakeKey(spans, font, sizePx, w, h, placement, wrap);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Create(spans, font, key.SizeQ / 4f, key.WidthQ, key.HeightQ, placement, wrap);
            _entries[key] = entry;
            if (entry is not null) _bytes += entry.Bytes;
        }
        if (entry is not null) entry.LastFrame = frame;
        return entry;
    }

    private TextEntry? Create(IReadOnlyList<TextSpan> spans, string? font, float sizePx, float w, float h, TextPlacement placement, bool wrap)
    {
        var bmp = _rasterizer.Render(spans, font, sizePx, w, h, placement, wrap);
        if (bmp is null) return null;
        Rasterised++;
        SDL_Texture* tex = SDL_CreateTexture(_window.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888,
            SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, bmp.Width, bmp.Height);
        if (tex == null) return null;
        fixed (byte* p = bmp.Pixels) SDL_UpdateTexture(tex, null, (IntPtr)p, bmp.Pitch);
        // Skia's output is premultiplied.
        SDL_SetTextureBlendMode(tex, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return new TextEntry { Texture = tex, Width = bmp.Width, Height = bmp.Height, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY };
    }

    /// <summary>Releases least recently used entries until the cache is within budget.</summary>
    public void EndFrame(long frame)
    {
        if (_entries.Count <= MaxEntries && _bytes <= MaxBytes) return;
        foreach (var kv in _entries.OrderBy(kv => kv.Value?.LastFrame ?? long.MinValue).ToList())
        {
            if (_entries.Count <= MaxEntries && _bytes <= MaxBytes) break;
            if (kv.Value is { } e)
            {
                if (e.LastFrame >= frame) break;
                SDL_DestroyTexture(e.Texture);
                _bytes -= e.Bytes;
            }
            _entries.Remove(kv.Key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e is not null) SDL_DestroyTexture(e.Texture);
        _entries.Clear();
        _bytes = 0;
    }
}
