using System.Collections.Concurrent;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Where a cached drawing's pixels are on the GPU: a texture, the part of it that is the drawing (UVs), and the
/// atlas page it shares, if any (a texture of its own otherwise).
/// </summary>
internal unsafe class AtlasEntry
{
    public SDL_Texture* Texture;
    public int Width;
    public int Height;
    public float U0, V0, U1 = 1, V1 = 1;
    public AtlasPage? Page;
    public long LastFrame;
}

/// <summary>A picture's place on the GPU.</summary>
internal sealed class PictureTexture : AtlasEntry;

/// <summary>One shared texture that small pictures are packed into, shelf by shelf.</summary>
internal sealed unsafe class AtlasPage
{
    public SDL_Texture* Texture;
    public int Size;
    public int ShelfX, ShelfY, ShelfHeight;
    public long LastFrame;
    public readonly List<object> Keys = [];

    /// <summary>A static texture for premultiplied pixels (pictures are premultiplied on load; Skia's output is).</summary>
    public static SDL_Texture* CreateTexture(SdlWindow window, SDL_PixelFormat format, int w, int h)
    {
        SDL_Texture* tex = SDL_CreateTexture(window.Renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (tex == null) return null;
        SDL_SetTextureBlendMode(tex, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return tex;
    }

    /// <summary>Destroys every texture of an atlas (the entries' own ones and the pages) and forgets them all.</summary>
    public static void ReleaseAll<TKey, TEntry>(Dictionary<TKey, TEntry?> entries, List<AtlasPage> pages)
        where TKey : notnull
        where TEntry : AtlasEntry
    {
        foreach (var e in entries.Values)
            if (e is { Page: null }) SDL_DestroyTexture(e.Texture);
        foreach (var p in pages) SDL_DestroyTexture(p.Texture);
        entries.Clear();
        pages.Clear();
    }

    /// <summary>The first page with room for a w x h block, or null.</summary>
    public static AtlasPage? FindRoom(List<AtlasPage> pages, int w, int h, out int x, out int y)
    {
        foreach (var p in pages)
            if (p.TryPlace(w, h, out x, out y)) return p;
        x = y = 0;
        return null;
    }

    /// <summary>Finds room for a w x h block, or false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        if (ShelfX + w > Size) { ShelfY += ShelfHeight; ShelfX = 0; ShelfHeight = 0; }
        if (w > Size || ShelfY + h > Size) { x = y = 0; return false; }
        x = ShelfX;
        y = ShelfY;
        ShelfX += w;
        ShelfHeight = Math.Max(ShelfHeight, h);
        return true;
    }
}

/// <summary>
/// Picture textures, decoded the first time a picture is drawn. Small pictures share atlas pages, so a board of
/// tiles, their shadows and the panels around them draw in a few batches instead of one per texture switch
/// (each switch costs a GPU draw call, which software GL feels most). Large pictures get a texture of their own.
/// Pages and textures not drawn for a while are released and decoded again when next drawn; a picture that
/// cannot be decoded is remembered, so it costs one log line, not one per frame.
/// </summary>
internal sealed unsafe class PictureAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Pictures up to this size on either side go into pages.</summary>
    public const int MaxPacked = 512;
    private const int Pad = 2;

    private readonly SdlWindow _window;
    private readonly Action<string>? _logError;
    private readonly Dictionary<object, PictureTexture?> _entries = new();
    private readonly List<AtlasPage> _pages = [];

    public PictureAtlas(SdlWindow window, Action<string>? logError)
    {
        _window = window;
        _logError = logError;
    }

    public int PageCount => _pages.Count;
    public int SoloCount => _entries.Values.Count(e => e is { Page: null });
    public int Count => _entries.Values.Count(e => e is not null);

    private static object KeyOf(Picture p) => p.FilePath is { } f ? f : p;

    public bool IsLoaded(Picture p) => _entries.TryGetValue(KeyOf(p), out var e) && e is not null;

    public PictureTexture? Get(Picture picture, long frame)
    {
        object key = KeyOf(picture);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Load(picture, key);
            _entries[key] = entry;
        }
        if (entry is not null)
        {
            entry.LastFrame = frame;
            if (entry.Page is { } page) page.LastFrame = frame;
        }
        return entry;
    }

    /// <summary>A decoded picture: its pixels and, for a picture small enough for a page, its padded block.</summary>
    private sealed record Decoded(byte[]? Pixels, int Width, int Height, byte[]? Block, string? Error);

    // Pictures decoded ahead on worker threads, by file, until an atlas first draws them. A draw that comes
    // first decodes the picture itself; one that comes mid-decode takes it when it is done, which is sooner
    // than starting over.
    private static readonly ConcurrentDictionary<string, Lazy<Decoded>> Ahead = new();

    /// <summary>
    /// Starts decoding the pictures' files (and padding those for a page) on worker threads, so their first draw
    /// only places and uploads them: the first screen's pictures, while the window opens or the display counts.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Picture> pictures)
    {
        foreach (var picture in pictures)
        {
            if (picture.FilePath is not { } file || Ahead.ContainsKey(file)) continue;
            var decode = new Lazy<Decoded>(() => Decode(file), LazyThreadSafetyMode.ExecutionAndPublication);
            if (Ahead.TryAdd(file, decode)) ThreadPool.QueueUserWorkItem(static d => _ = d.Value, decode, preferLocal: false);
        }
    }

    /// <summary>Decodes ahead those of the pictures this atlas does not hold yet (on the thread that draws).</summary>
    public void DecodeAheadMissing(IEnumerable<Picture> pictures) =>
        DecodeAhead(pictures.Where(p => !_entries.ContainsKey(KeyOf(p))));

    /// <summary>Straight RGBA pixels of a picture, premultiplied here.</summary>
    private byte[]? Pixels(Picture picture, out int w, out int h, out byte[]? block)
    {
        w = h = 0;
        block = null;
        if (picture.FilePath is { } file)
        {
            Decoded d = Ahead.TryRemove(file, out var ahead) ? ahead.Value : Decode(file);
            if (d.Error is not null) _logError?.Invoke(d.Error);
            w = d.Width;
            h = d.Height;
            block = d.Block;
            return d.Pixels;
        }
        if (picture.Rgba is { } mem && picture.Width > 0 && picture.Height > 0)
        {
            w = picture.Width;
            h = picture.Height;
            var px = (byte[])mem.Clone();
            Premultiply(px);
            return px;
        }
        return null;
    }

    // SDL's surfaces are free of the renderer, so this runs on any thread.
    private static Decoded Decode(string file)
    {
        SDL_Surface* loaded = SDL_LoadPNG(file);
        if (loaded == null) return new Decoded(null, 0, 0, null, $"Cannot load picture {file}: {SDL_GetError()}");
        SDL_Surface* rgba = SDL_ConvertSurface(loaded, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(loaded);
        if (rgba == null) return new Decoded(null, 0, 0, null, $"Cannot convert picture {file}: {SDL_GetError()}");
        try
        {
            int w = rgba->w, h = rgba->h;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>((byte*)rgba->pixels + (long)y * rgba->pitch, w * 4).CopyTo(px.AsSpan(y * w * 4, w * 4));
            Premultiply(px);
            return new Decoded(px, w, h, w <= MaxPacked && h <= MaxPacked ? Padded(px, w, h) : null, null);
        }
        finally { SDL_DestroySurface(rgba); }
    }

    // Straight alpha filtered linearly leaves grey halos; premultiply once at upload.
    private static void Premultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255) continue;
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }
    }

    private PictureTexture? Load(Picture picture, object key)
    {
        var px = Pixels(picture, out int w, out int h, out byte[]? block);
        if (px is null) return null;
        if (w <= MaxPacked && h <= MaxPacked && Pack(block ?? Padded(px, w, h), w, h, key) is { } packed) return packed;

        SDL_Texture* tex = CreateTexture(w, h);
        if (tex == null) { _logError?.Invoke($"Cannot upload picture {picture.Path}: {SDL_GetError()}"); return null; }
        fixed (byte* p = px) SDL_UpdateTexture(tex, null, (IntPtr)p, w * 4);
        return new PictureTexture { Texture = tex, Width = w, Height = h, U0 = 0, V0 = 0, U1 = 1, V1 = 1 };
    }

    private SDL_Texture* CreateTexture(int w, int h) =>
        AtlasPage.CreateTexture(_window, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, w, h);

    /// <summary>The pixels with the edge pixels repeated into the padding, so filtering at the edges stays clean.</summary>
    private static byte[] Padded(byte[] px, int w, int h)
    {
        int bw = w + Pad * 2, bh = h + Pad * 2;
        var block = new byte[bw * bh * 4];
        for (int by = 0; by < bh; by++)
        {
            int sy = Math.Clamp(by - Pad, 0, h - 1);
            for (int bx = 0; bx < bw; bx++)
            {
                int sx = Math.Clamp(bx - Pad, 0, w - 1);
                Buffer.BlockCopy(px, (sy * w + sx) * 4, block, (by * bw + bx) * 4, 4);
            }
        }
        return block;
    }

    private PictureTexture? Pack(byte[] block, int w, int h, object key)
    {
        int bw = w + Pad * 2, bh = h + Pad * 2;
        AtlasPage? page = AtlasPage.FindRoom(_pages, bw, bh, out int x, out int y);
        if (page is null)
        {
            SDL_Texture* tex = CreateTexture(PageSize, PageSize);
            if (tex == null) return null;
            // No clearing: only each picture's block (with its padding) is ever sampled, and it is all written.
            page = new AtlasPage { Texture = tex, Size = PageSize };
            _pages.Add(page);
            if (!page.TryPlace(bw, bh, out x, out y)) return null;
        }

        var rect = new SDL_Rect { x = x, y = y, w = bw, h = bh };
        fixed (byte* b = block) SDL_UpdateTexture(page.Texture, &rect, (IntPtr)b, bw * 4);
        page.Keys.Add(key);
        float s = page.Size;
        return new PictureTexture
        {
            Texture = page.Texture,
            Width = w,
            Height = h,
            Page = page,
            U0 = (x + Pad) / s,
            V0 = (y + Pad) / s,
            U1 = (x + Pad + w) / s,
            V1 = (y + Pad + h) / s,
        };
    }

    /// <summary>Forgets one picture; its own texture goes at once, its place in a page when the page goes.</summary>
    public void Evict(Picture picture)
    {
        object key = KeyOf(picture);
        if (!_entries.Remove(key, out var e) || e is null) return;
        if (e.Page is null) SDL_DestroyTexture(e.Texture);
        else e.Page.Keys.Remove(key);
    }

    /// <summary>Releases textures and pages not drawn within the last <paramref name="frames"/> frames.</summary>
    public int EvictUnused(long currentFrame, long frames)
    {
        int n = 0;
        foreach (var key in _entries.Where(kv => kv.Value is { Page: null } e && currentFrame - e.LastFrame > frames).Select(kv => kv.Key).ToList())
        {
            SDL_DestroyTexture(_entries[key]!.Texture);
            _entries.Remove(key);
            n++;
        }
        foreach (var page in _pages.Where(p => currentFrame - p.LastFrame > frames).ToList())
        {
            foreach (var key in page.Keys) _entries.Remove(key);
            SDL_DestroyTexture(page.Texture);
            _pages.Remove(page);
            n++;
        }
        return n;
    }

    public void Dispose() => AtlasPage.ReleaseAll(_entries, _pages);
}
