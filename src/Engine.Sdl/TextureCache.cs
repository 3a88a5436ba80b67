using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Engine.Sdl;

/// <summary>A GPU texture with premultiplied alpha, and the last frame it was drawn in.</summary>
internal sealed unsafe class TextureEntry
{
    public SDL_Texture* Texture;
    public int Width;
    public int Height;
    public long LastFrame;
    public long Bytes => (long)Width * Height * 4;
}

/// <summary>
/// Picture textures, decoded from their PNG files the first time they are drawn. An entry can be evicted
/// (by path, or all that have not been drawn for a while) and is simply decoded again when next drawn.
/// A file that cannot be decoded is remembered as missing, so a bad asset costs one log line, not one per frame.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly SdlWindow _window;
    private readonly Dictionary<string, TextureEntry?> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _logError;

    public TextureCache(SdlWindow window, Action<string>? logError)
    {
        _window = window;
        _logError = logError;
    }

    public int Count => _entries.Count(e => e.Value is not null);
    public long Bytes => _entries.Values.Sum(e => e?.Bytes ?? 0);

    public TextureEntry? Get(string filePath, long frame)
    {
        if (!_entries.TryGetValue(filePath, out var entry))
        {
            entry = Load(filePath);
            _entries[filePath] = entry;
        }
        if (entry is not null) entry.LastFrame = frame;
        return entry;
    }

    private TextureEntry? Load(string filePath)
    {
        SDL_Surface* surface = SDL_LoadPNG(filePath);
        if (surface == null)
        {
            _logError?.Invoke($"cannot load picture {filePath}: {SDL_GetError()}");
            return null;
        }
        try
        {
            SDL_Surface* rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            if (rgba == null) { _logError?.Invoke($"cannot convert picture {filePath}: {SDL_GetError()}"); return null; }
            try
            {
                // Straight alpha scaled with linear filtering leaves grey halos; premultiply once here.
                SDL_PremultiplySurfaceAlpha(rgba, false);
                SDL_Texture* tex = SDL_CreateTextureFromSurface(_window.Renderer, rgba);
                if (tex == null) { _logError?.Invoke($"cannot upload picture {filePath}: {SDL_GetError()}"); return null; }
                SDL_SetTextureBlendMode(tex, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
                SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
                return new TextureEntry { Texture = tex, Width = rgba->w, Height = rgba->h };
            }
            finally { SDL_DestroySurface(rgba); }
        }
        finally { SDL_DestroySurface(surface); }
    }

    public bool IsLoaded(string filePath) => _entries.TryGetValue(filePath, out var e) && e is not null;

    public void Evict(string filePath)
    {
        if (_entries.Remove(filePath, out var e) && e is not null) SDL_DestroyTexture(e.Texture);
    }

    /// <summary>Drops textures not drawn within the last <paramref name="frames"/> frames.</summary>
    public int EvictUnused(long currentFrame, long frames)
    {
        var old = _entries.Where(kv => kv.Value is not null && currentFrame - kv.Value.LastFrame > frames)
            .Select(kv => kv.Key).ToList();
        foreach (var k in old) Evict(k);
        return old.Count;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e is not null) SDL_DestroyTexture(e.Texture);
        _entries.Clear();
    }
}
