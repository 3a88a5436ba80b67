using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Upright pictures kept as they are drawn, for SDL's software renderer: at the drawn size, with an opaque tint
/// baked in, in straight alpha. That renderer blends premultiplied or tinted pixels with its slowest,
/// per-pixel blitter, and scales a picture whole even when a clip leaves a few pixels of it to draw (redrawing
/// the clock's corner of the board cost a full scale of the background); a straight, untinted copy at size goes
/// through its vector blitter and is clipped for nothing. Every opaque draw of an upright picture, plain or cut in
/// nine, goes through a copy, so a part redrawn later matches what a whole frame drew; fading draws are drawn as
/// they are.
/// </summary>
internal sealed unsafe class ScaledPictures(SdlWindow window) : IDisposable
{
    /// <summary>Sizes and tints kept per picture: a tile in flight and its resting neighbours differ.</summary>
    public const int MaxCopiesPerPicture = 4;

    /// <summary>Nothing larger than this is copied (a picture stretched over a huge window is drawn as it is).</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// A size wanted for this many frames in a row gets its own copy; before that, the copy nearest in size stands
    /// in: drawn one to one when it is at most <see cref="StandInPixels"/> off, stretched otherwise. A board that
    /// rescales over half a second would otherwise make a copy of every face every frame, which took longer than
    /// drawing the frame.
    /// </summary>
    public const int SettleFrames = 6;

    public const int StandInPixels = 4;

    /// <summary>
    /// Time a frame may spend making copies where a stand-in can wait (the frame is drawn again later), so a whole
    /// board settling at a new size spreads its copies over a few frames. A picture with no copy at all (or none
    /// with its tint) gets one at once while there is time, and is drawn as usual for a frame when there is not.
    /// </summary>
    public const double CopyMillisecondsPerFrame = 1.0;

    private long _copyTicks;

    private sealed class Copy
    {
        public SDL_Texture* Texture;
        public int Width, Height;
        public float U0, V0, U1, V1;
        public Color Tint;
        public Slice Slice;
        public long LastFrame;

        public bool Is(int w, int h, float u0, float v0, float u1, float v1, Color tint, Slice slice) =>
            Width == w && Height == h && Cut(u0, v0, u1, v1, tint, slice);

        public bool Cut(float u0, float v0, float u1, float v1, Color tint, Slice slice) =>
            U0 == u0 && V0 == v0 && U1 == u1 && V1 == v1 && Tint == tint && Slice == slice;
    }

    private sealed class Want
    {
        public int Width, Height;
        public long Since, LastFrame;
    }

    private readonly Dictionary<AtlasEntry, List<Copy>> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AtlasEntry, List<Want>> _wants = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Draws this frame that stood in for a copy not made yet (drawn from a copy of another size, or as usual):
    /// the frame is to be drawn again once sizes settle.
    /// </summary>
    public int StandIns { get; private set; }

    /// <summary>Copies made this frame, and the time they took.</summary>
    public int CopiesMade { get; private set; }

    public double CopyMilliseconds => _copyTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void BeginFrame()
    {
        StandIns = 0;
        CopiesMade = 0;
        _copyTicks = 0;
    }

    private bool MayCopy => CopyMilliseconds < CopyMillisecondsPerFrame;

    public int Count => _copies.Values.Sum(list => list.Count);

    /// <summary>
    /// Draws the picture's part (UVs within its texture) under an upright transform through a copy; false when
    /// the draw is not one to copy (the caller draws it as usual).
    /// </summary>
    public bool TryDraw(SdlPainter painter, AtlasEntry tex, Matrix3x2 m, float w, float h,
        float u0, float v0, float u1, float v1, Color c, long frame) =>
        Draw(painter, tex, m, w, h, u0, v0, u1, v1, default, c, frame);

    /// <summary>
    /// Draws the picture nine-sliced (<see cref="SdlPainter.NineSlice"/>) through a copy of the whole panel: the
    /// renderer stretches each slice through an intermediate picture, which made a bar across the window cost as
    /// much as the board's faces together. False when the caller is to draw it as usual.
    /// </summary>
    public bool TryDrawSliced(SdlPainter painter, AtlasEntry tex, Matrix3x2 m, float w, float h, Slice slice, Color c, long frame) =>
        Draw(painter, tex, m, w, h, tex.U0, tex.V0, tex.U1, tex.V1, slice, c, frame);

    private bool Draw(SdlPainter painter, AtlasEntry tex, Matrix3x2 m, float w, float h,
        float u0, float v0, float u1, float v1, Slice slice, Color c, long frame)
    {
        // A fading draw is left to the usual path: straight copies under a vertex alpha blend differently.
        if (c.A < 1f || m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        int pw = (int)MathF.Round(w * m.M11), ph = (int)MathF.Round(h * m.M22);
        if (pw <= 0 || ph <= 0 || pw > MaxSide || ph > MaxSide) return false;
        // The tint goes into the copy, so the copy is blitted untinted.
        var tint = new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
        if (!_copies.TryGetValue(tex, out var list)) _copies[tex] = list = [];
        Copy? copy = null, near = null;
        foreach (var k in list)
        {
            if (k.Is(pw, ph, u0, v0, u1, v1, tint, slice)) { copy = k; break; }
            if (k.Cut(u0, v0, u1, v1, tint, slice)
                && (near is null || Math.Abs(k.Width - pw) + Math.Abs(k.Height - ph) < Math.Abs(near.Width - pw) + Math.Abs(near.Height - ph)))
                near = k;
        }
        if (copy is null && near is not null && !MayCopyFor(near, tex, pw, ph, slice, frame))
        {
            StandIns++;
            // A panel's corners keep their size, so another size of it cannot stand in: it is drawn as usual.
            if (slice != default) return false;
            near.LastFrame = frame;
            if (Off(near, pw, ph) <= StandInPixels)
            {
                // Centred on where the wanted size would be, one to one.
                var centre = Matrix3x2.CreateTranslation(MathF.Round(m.M31 + (pw - near.Width) / 2f), MathF.Round(m.M32 + (ph - near.Height) / 2f));
                painter.StraightQuad(near.Texture, centre, near.Width, near.Height);
            }
            else
            {
                // Further off, stretched to the wanted size until a frame's copying time comes round to it.
                painter.StraightQuad(near.Texture, Matrix3x2.CreateTranslation(MathF.Round(m.M31), MathF.Round(m.M32)), pw, ph);
            }
            return true;
        }
        if (copy is null && near is null && !MayCopy)
        {
            // A picture new to this frame past its copying time (a pop-up's first frame) is drawn as usual once.
            StandIns++;
            return false;
        }
        if (copy is null)
        {
            // What the frame queued so far is drawn first, so the copying time is the copy's own.
            SDL_FlushRenderer(window.Renderer);
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            copy = Make(painter, tex, pw, ph, w, h, m, u0, v0, u1, v1, tint, slice);
            _copyTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (copy is null) return false;
            CopiesMade++;
            if (list.Count >= MaxCopiesPerPicture)
            {
                var oldest = list.MinBy(k => k.LastFrame)!;
                SDL_DestroyTexture(oldest.Texture);
                list.Remove(oldest);
            }
            list.Add(copy);
        }
        copy.LastFrame = frame;
        // Whole pixels, so the copy is blitted one to one.
        var at = Matrix3x2.CreateTranslation(MathF.Round(m.M31), MathF.Round(m.M32));
        painter.StraightQuad(copy.Texture, at, pw, ph);
        return true;
    }

    private static int Off(Copy k, int pw, int ph) => Math.Max(Math.Abs(k.Width - pw), Math.Abs(k.Height - ph));

    /// <summary>
    /// Whether a copy at this size is to be made now rather than stood in for: once the size has settled, and
    /// (ahead of need) while a picture's size on the move has drifted half a stand-in's reach, each within this
    /// frame's copying time. A board that grows after a match thus renews its faces a few a frame instead of all
    /// at once when they pass the reach together. A panel that grows as it pops up is drawn as usual until its
    /// size holds, rather than copied anew every frame.
    /// </summary>
    private bool MayCopyFor(Copy near, AtlasEntry tex, int pw, int ph, Slice slice, long frame)
    {
        bool settled = Settled(tex, pw, ph, frame);
        if (!MayCopy) return false;
        return settled || (slice == default && Off(near, pw, ph) * 2 >= StandInPixels);
    }

    /// <summary>Whether this size of the picture has been wanted for <see cref="SettleFrames"/> frames in a row.</summary>
    private bool Settled(AtlasEntry tex, int pw, int ph, long frame)
    {
        if (!_wants.TryGetValue(tex, out var wants)) _wants[tex] = wants = [];
        Want? want = null;
        foreach (var w in wants)
            if (w.Width == pw && w.Height == ph) { want = w; break; }
        if (want is null)
        {
            if (wants.Count >= MaxCopiesPerPicture) wants.Remove(wants.MinBy(w => w.LastFrame)!);
            wants.Add(want = new Want { Width = pw, Height = ph, Since = frame });
        }
        else if (want.LastFrame < frame - 1)
        {
            want.Since = frame;
        }
        want.LastFrame = frame;
        return frame - want.Since >= SettleFrames;
    }

    private Copy? Make(SdlPainter painter, AtlasEntry tex, int pw, int ph, float w, float h, Matrix3x2 m,
        float u0, float v0, float u1, float v1, Color tint, Slice slice)
    {
        var r = window.Renderer;
        SDL_Texture* target = SDL_CreateTexture(r, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, pw, ph);
        if (target == null) return null;
        float tw, th;
        SDL_GetTextureSize(tex.Texture, &tw, &th);
        SDL_Texture* previous = SDL_GetRenderTarget(r);
        SDL_Rect viewport, clip;
        SDL_GetRenderViewport(r, &viewport);
        bool clipped = SDL_RenderClipEnabled(r);
        SDL_GetRenderClipRect(r, &clip);
        SDL_SetRenderTarget(r, target);
        SDL_SetRenderViewport(r, null);
        SDL_SetRenderClipRect(r, null);
        // Scaled as the premultiplied pixels they are (no dark fringes), then read back to be made straight.
        SDL_BlendMode blend;
        SDL_GetTextureBlendMode(tex.Texture, &blend);
        SDL_SetTextureBlendMode(tex.Texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        bool drawn;
        if (slice == default)
        {
            var src = new SDL_FRect { x = u0 * tw, y = v0 * th, w = (u1 - u0) * tw, h = (v1 - v0) * th };
            var dst = new SDL_FRect { x = 0, y = 0, w = pw, h = ph };
            drawn = SDL_RenderTexture(r, tex.Texture, &src, &dst);
        }
        else
        {
            // The slices meet edge to edge, so drawn unblended they cover the copy once each.
            painter.NineSlice(tex.Texture, tex.Width, tex.Height, u0, v0, u1, v1, Matrix3x2.CreateScale(m.M11, m.M22), w, h,
                slice.Left, slice.Bottom, slice.Right, slice.Top, slice.Scale, 1f, 1f, 1f, 1f);
            drawn = true;
        }
        SDL_Surface* pixels = drawn ? SDL_RenderReadPixels(r, null) : null;
        SDL_SetTextureBlendMode(tex.Texture, blend);
        SDL_SetRenderTarget(r, previous);
        SDL_SetRenderViewport(r, &viewport);
        SDL_SetRenderClipRect(r, clipped ? &clip : null);
        SDL_DestroyTexture(target);
        if (pixels == null) return null;
        // The read-back is usually in the target's own format already: no second copy then.
        SDL_Surface* argb = pixels->format == SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 ? pixels : SDL_ConvertSurface(pixels, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        if (argb != pixels) SDL_DestroySurface(pixels);
        if (argb == null) return null;
        SDL_Texture* texture = null;
        try
        {
            if (argb->w != pw || argb->h != ph) return null;
            bool opaque = true;
            for (int y = 0; y < ph; y++)
                opaque &= Straighten(new Span<uint>((byte*)argb->pixels + (long)y * argb->pitch, pw), tint);
            texture = SDL_CreateTexture(r, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, pw, ph);
            if (texture == null) return null;
            SDL_UpdateTexture(texture, null, argb->pixels, argb->pitch);
            // An opaque copy (the board's backdrop) is blitted as a plain copy of rows, not blended pixel by pixel.
            SDL_SetTextureBlendMode(texture, opaque ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        }
        finally
        {
            SDL_DestroySurface(argb);
        }
        return new Copy { Texture = texture, Width = pw, Height = ph, U0 = u0, V0 = v0, U1 = u1, V1 = v1, Tint = tint, Slice = slice };
    }

    // Each channel of each alpha made straight, min(255, (c * 255 + a / 2) / a), looked up: a full-window panel
    // (a pop-up's dim backdrop) has half a million pixels, and three divisions a pixel were a third of its copy.
    private static readonly Lazy<byte[]> StraightTable = new(() =>
    {
        var table = new byte[256 * 256];
        for (int a = 1; a < 256; a++)
            for (int c = 0; c < 256; c++)
                table[a << 8 | c] = (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return table;
    });

    /// <summary>Premultiplied ARGB to straight alpha, times the tint; whether every pixel is opaque.</summary>
    internal static bool Straighten(Span<uint> row, Color tint)
    {
        uint tr = (uint)MathF.Round(tint.R * 255), tg = (uint)MathF.Round(tint.G * 255), tb = (uint)MathF.Round(tint.B * 255);
        bool white = tr == 255 && tg == 255 && tb == 255;
        ReadOnlySpan<byte> straight = StraightTable.Value;
        uint all = 0xFF;
        for (int x = 0; x < row.Length; x++)
        {
            uint p = row[x];
            uint a = p >> 24;
            all &= a;
            if (a == 0) { row[x] = 0; continue; }
            // Opaque pixels under no tint are straight already.
            if (a == 255 && white) continue;
            int at = (int)a << 8;
            uint r = straight[at | (int)((p >> 16) & 0xFF)], g = straight[at | (int)((p >> 8) & 0xFF)], b = straight[at | (int)(p & 0xFF)];
            if (!white)
            {
                r = (r * tr + 127) / 255;
                g = (g * tg + 127) / 255;
                b = (b * tb + 127) / 255;
            }
            row[x] = (a << 24) | (r << 16) | (g << 8) | b;
        }
        return all == 0xFF;
    }

    /// <summary>Releases copies not drawn for <paramref name="afterFrames"/> frames.</summary>
    public void EvictUnused(long frame, int afterFrames)
    {
        List<AtlasEntry>? empty = null;
        foreach (var (key, list) in _copies)
        {
            list.RemoveAll(k =>
            {
                if (frame - k.LastFrame <= afterFrames) return false;
                SDL_DestroyTexture(k.Texture);
                return true;
            });
            if (list.Count == 0) (empty ??= []).Add(key);
        }
        if (empty is not null) foreach (var key in empty) _copies.Remove(key);
        _wants.Clear();
    }

    public void Dispose()
    {
        foreach (var list in _copies.Values)
            foreach (var copy in list) SDL_DestroyTexture(copy.Texture);
        _copies.Clear();
    }
}

/// <summary>How a panel is nine-sliced: its borders in picture pixels and their scale on screen; none for a plain picture.</summary>
internal readonly record struct Slice(float Left, float Bottom, float Right, float Top, float Scale);
