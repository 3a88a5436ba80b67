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
    public TextKey Key;
    /// <summary>The page area it holds (a texture of its own when <see cref="Home"/> is null).</summary>
    public TextPage? Home;
    public TextSlot Slot;
    public bool Released;
    public long Bytes => Home is null ? (long)Width * Height * 4 : (long)Slot.W * Slot.H * 4;
}

/// <summary>A block of a text page, in pixels.</summary>
internal readonly record struct TextSlot(int X, int Y, int W, int H);

/// <summary>
/// One shared page of label textures. Areas are handed out on shelves of one class height each; an area given
/// back joins its free neighbours on the shelf and is handed out again (the narrowest run that fits) before any
/// fresh room, so a label whose text changes every second (the clock) takes the area its previous text left
/// instead of more memory.
/// </summary>
internal sealed class TextPage(AtlasPage atlas)
{
    private sealed class Shelf
    {
        public int Y, H, X;
        /// <summary>Runs given back, in order along the shelf, never touching one another or the shelf's end.</summary>
        public readonly List<(int X, int W)> Free = [];
    }

    private readonly List<Shelf> _shelves = [];
    private int _top;

    public AtlasPage Atlas { get; } = atlas;
    public List<TextEntry> Entries { get; } = [];
    public int Size => Atlas.Size;
    /// <summary>Bytes of the rows handed out since the page was last emptied (what the page costs in memory).</summary>
    /// <remarks>Whole rows count: a row of a 1024-pixel page is one memory page of the software renderer.</remarks>
    public long TouchedBytes => (long)_top * Size * 4;

    /// <summary>The narrowest run given back that holds a w x h block, as (width of the run, where), or false.</summary>
    public bool BestReused(int w, int h, out int runWidth, out TextSlot slot)
    {
        runWidth = int.MaxValue;
        slot = default;
        foreach (var s in _shelves)
        {
            if (s.H != h) continue;
            foreach (var f in s.Free)
                if (f.W >= w && f.W < runWidth) (runWidth, slot) = (f.W, new TextSlot(f.X, s.Y, w, h));
        }
        return runWidth != int.MaxValue;
    }

    /// <summary>Takes a block found by <see cref="BestReused"/> out of its run.</summary>
    public void TakeReused(TextSlot slot)
    {
        var s = ShelfAt(slot.Y);
        int i = 0;
        while (s.Free[i].X != slot.X) i++;
        var run = s.Free[i];
        if (run.W == slot.W) s.Free.RemoveAt(i);
        else s.Free[i] = (run.X + slot.W, run.W - slot.W);
    }

    /// <summary>Fresh room for a w x h block (w and h already in their classes), or false when the page has none.</summary>
    public bool TryCarve(int w, int h, out TextSlot slot)
    {
        slot = default;
        if (w > Size || h > Size) return false;
        foreach (var s in _shelves)
        {
            if (s.H != h || s.X + w > Size) continue;
            slot = new TextSlot(s.X, s.Y, w, h);
            s.X += w;
            return true;
        }
        if (_top + h > Size) return false;
        _shelves.Add(new Shelf { Y = _top, H = h, X = w });
        slot = new TextSlot(0, _top, w, h);
        _top += h;
        return true;
    }

    /// <summary>Gives a block back, joined with the free runs beside it.</summary>
    public void GiveBack(TextSlot slot)
    {
        var s = ShelfAt(slot.Y);
        int x = slot.X, w = slot.W;
        int i = 0;
        while (i < s.Free.Count && s.Free[i].X < x) i++;
        if (i > 0 && s.Free[i - 1].X + s.Free[i - 1].W == x)
        {
            i--;
            x = s.Free[i].X;
            w += s.Free[i].W;
            s.Free.RemoveAt(i);
        }
        if (i < s.Free.Count && s.Free[i].X == x + w)
        {
            w += s.Free[i].W;
            s.Free.RemoveAt(i);
        }
        if (x + w == s.X) s.X = x; // the shelf's end moves back
        else s.Free.Insert(i, (x, w));
    }

    private Shelf ShelfAt(int y)
    {
        foreach (var s in _shelves)
            if (s.Y == y) return s;
        throw new InvalidOperationException("No shelf at " + y);
    }

    /// <summary>Forgets every area (all entries are gone).</summary>
    public void Reset()
    {
        _shelves.Clear();
        Entries.Clear();
        _top = 0;
    }
}

/// <summary>
/// Label textures, rasterised by Skia and cached by content and style. Most labels are packed into a few shared
/// pages (one draw batch for many labels). A label's old texture goes as soon as its text changes and nothing
/// else draws it (<see cref="Replaced"/>), and labels no longer on screen are kept up to a small budget, least
/// recently drawn going first, so a screen shown again need not be rasterised again. When the pages are full
/// anyway, a page with nothing on screen is cleared and reused, and large labels with textures of their own are
/// released least recently drawn first. Nothing drawn or shown in the current frame is ever released.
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
    private readonly List<TextPage> _pages = [];
    private readonly List<TextEntry> _replaced = [];
    private readonly List<TextEntry> _scratch = [];
    private long _soloBytes;
    private int _solo;
    private bool _grown;

    /// <summary>Budget for labels with textures of their own.</summary>
    public int MaxSolo { get; set; } = 64;
    public long MaxSoloBytes { get; set; } = 32L * 1024 * 1024;
    /// <summary>How many bytes of labels not on screen stay cached.</summary>
    public long MaxIdleBytes { get; set; } = 2L * 1024 * 1024;
    public int Count => _entries.Count;
    public int PageCount => _pages.Count;
    public int SoloCount => _solo;
    public int Rasterised { get; private set; }
    public int PagesRecycled { get; private set; }
    /// <summary>Bytes of page rows handed out to labels (what the pages cost in memory, however often reused).</summary>
    public long TouchedBytes => _pages.Sum(p => p.TouchedBytes);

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
            _grown = true;
        }
        if (entry is not null) Touch(entry, frame);
        return entry;
    }

    /// <summary>Marks a label as on screen in this frame (a kept frame shows labels it does not draw again).</summary>
    public static void Touch(TextEntry entry, long frame)
    {
        entry.LastFrame = frame;
        if (entry.Page is { } page) page.LastFrame = frame;
    }

    /// <summary>
    /// A label that drew this entry now draws another text: the entry goes at the end of the frame unless
    /// something drew it in that frame.
    /// </summary>
    public void Replaced(TextEntry entry) => _replaced.Add(entry);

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
        var entry = new TextEntry { Key = key, Width = bmp.Width, Height = bmp.Height, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY };
        if (bmp.Width <= MaxPacked && bmp.Height <= MaxPacked && Pack(bmp, entry, frame)) return entry;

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

    // Size classes: a text one digit wider or narrower than the last fits the area it left.
    private static int ClassWidth(int w) => (w + 15) & ~15;
    private static int ClassHeight(int h) => h <= 128 ? (h + 7) & ~7 : (h + 31) & ~31;

    private bool Pack(TextBitmap bmp, TextEntry entry, long frame)
    {
        int cw = ClassWidth(bmp.Width + Pad * 2), ch = ClassHeight(bmp.Height + Pad * 2);
        if (!Place(cw, ch, frame, out var page, out var slot)) return false;

        // The whole area is written, the label inside a transparent border, so filtering never picks up a
        // neighbour or what the area held before.
        int bytes = slot.W * slot.H * 4;
        var block = ArrayPool<byte>.Shared.Rent(bytes);
        Array.Clear(block, 0, bytes);
        for (int row = 0; row < bmp.Height; row++)
            Buffer.BlockCopy(bmp.Pixels, row * bmp.Pitch, block, ((row + Pad) * slot.W + Pad) * 4, bmp.Pitch);
        var rect = new SDL_Rect { x = slot.X, y = slot.Y, w = slot.W, h = slot.H };
        fixed (byte* p = block) SDL_UpdateTexture(page.Atlas.Texture, &rect, (IntPtr)p, slot.W * 4);
        ArrayPool<byte>.Shared.Return(block);

        page.Entries.Add(entry);
        float s = page.Size;
        entry.Home = page;
        entry.Slot = slot;
        entry.Texture = page.Atlas.Texture;
        entry.Page = page.Atlas;
        entry.U0 = (slot.X + Pad) / s;
        entry.V0 = (slot.Y + Pad) / s;
        entry.U1 = (slot.X + Pad + bmp.Width) / s;
        entry.V1 = (slot.Y + Pad + bmp.Height) / s;
        return true;
    }

    /// <summary>
    /// An area of a class: one given back (the narrowest that fits), else fresh room, else a new page, else a
    /// page with nothing on screen, cleared.
    /// </summary>
    private bool Place(int w, int h, long frame, out TextPage page, out TextSlot slot)
    {
        page = null!;
        slot = default;
        int best = int.MaxValue;
        foreach (var p in _pages)
            if (p.BestReused(w, h, out int run, out var found) && run < best) (page, slot, best) = (p, found, run);
        if (best != int.MaxValue)
        {
            page.TakeReused(slot);
            return true;
        }
        foreach (var p in _pages)
            if (p.TryCarve(w, h, out slot)) { page = p; return true; }
        if (_pages.Count < MaxPages)
        {
            SDL_Texture* tex = NewTexture(PageSize, PageSize);
            if (tex == null) return false;
            page = new TextPage(new AtlasPage { Texture = tex, Size = PageSize });
            _pages.Add(page);
            return page.TryCarve(w, h, out slot);
        }
        // All pages full: clear the one drawn least recently, unless something on it may be on screen.
        var oldest = _pages.MinBy(p => p.Atlas.LastFrame)!;
        if (oldest.Atlas.LastFrame >= frame - 1) return false;
        foreach (var e in oldest.Entries)
        {
            _entries.Remove(e.Key);
            e.Released = true;
        }
        oldest.Reset();
        PagesRecycled++;
        page = oldest;
        return page.TryCarve(w, h, out slot);
    }

    private void Release(TextEntry e)
    {
        if (e.Released) return;
        e.Released = true;
        _entries.Remove(e.Key);
        if (e.Home is { } page)
        {
            page.Entries.Remove(e);
            if (page.Entries.Count == 0) page.Reset();
            else page.GiveBack(e.Slot);
            return;
        }
        SDL_DestroyTexture(e.Texture);
        _solo--;
        _soloBytes -= e.Bytes;
    }

    /// <summary>Set when a label of the frame could not be drawn yet (the fonts are still loading).</summary>
    public bool Waiting { get; set; }

    /// <summary>
    /// Releases the replaced labels nothing drew in this frame, then labels off screen, least recently drawn
    /// first, until their budget holds.
    /// </summary>
    public void EndFrame(long frame)
    {
        foreach (var e in _replaced)
            if (e.LastFrame < frame) Release(e);
        _replaced.Clear();
        // Entries that rendered nothing (empty text) are cheap but should not pile up either.
        if (_entries.Count > 4096)
            foreach (var k in _entries.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) _entries.Remove(k);
        if (!_grown && _solo <= MaxSolo && _soloBytes <= MaxSoloBytes) return;
        _grown = false;

        long idle = 0;
        foreach (var e in _entries.Values)
        {
            if (e is null || e.LastFrame >= frame) continue;
            _scratch.Add(e);
            idle += e.Bytes;
        }
        if (idle > MaxIdleBytes || _solo > MaxSolo || _soloBytes > MaxSoloBytes)
        {
            _scratch.Sort(ByLastFrame.Instance);
            foreach (var e in _scratch)
            {
                bool soloOver = _solo > MaxSolo || _soloBytes > MaxSoloBytes;
                if (idle <= MaxIdleBytes && !soloOver) break;
                if (idle <= MaxIdleBytes && e.Home is not null) continue;
                idle -= e.Bytes;
                Release(e);
            }
        }
        _scratch.Clear();
    }

    private sealed class ByLastFrame : IComparer<TextEntry>
    {
        public static readonly ByLastFrame Instance = new();
        public int Compare(TextEntry? a, TextEntry? b) => a!.LastFrame.CompareTo(b!.LastFrame);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e is { Home: null }) SDL_DestroyTexture(e.Texture);
        foreach (var p in _pages) SDL_DestroyTexture(p.Atlas.Texture);
        _entries.Clear();
        _pages.Clear();
        _replaced.Clear();
        _solo = 0;
        _soloBytes = 0;
    }
}
