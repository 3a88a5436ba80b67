using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Paints the engine's draw list on the window, command by command in tree order, so the window shows
/// exactly what a headless test reads from the same list. Pictures become textures on first draw; labels
/// are rasterised once per content and style.
/// </summary>
public sealed unsafe class SdlRenderer : IRenderer, IDisposable
{
    private readonly SdlWindow _window;
    private readonly SdlPainter _painter;
    private readonly PictureAtlas _pictures;
    private readonly TextRasterizer _rasterizer;
    private readonly TextCache _texts;
    private readonly ScaledPictures? _scaled;
    private readonly List<TextSpan> _spans = [];
    private int _clipDepth;

    // The last frame's pixels, kept in a texture of the viewport's size, with the list that drew them and each
    // command's bounds: a frame that changes a small part (the clock's text) redraws only that part.
    private SDL_Texture* _frame;
    private int _frameW, _frameH;
    private bool _frameValid;
    // The window shows the kept frame as it stands (only where the window keeps its pixels between presents).
    private bool _windowCurrent;
    private DrawCommand[] _prev = [];
    private SDL_FRect[] _bounds = [];
    // The label texture each kept command shows: touched every frame, so a label the kept frame shows without
    // drawing it again is never released, and a label whose text changed gives its old texture back.
    private TextEntry?[] _shown = [];
    private int _prevCount;
    private bool _boundsFresh;

    /// <summary>Textures not drawn for this many frames are released (they are decoded again when next drawn).</summary>
    public int EvictAfterFrames { get; set; } = 3600;

    /// <summary>
    /// Picture pixels per reference unit for nine-slice corners. The art kit draws every picture at 2x
    /// (a 52-pixel corner is 26 units on the canvas), so corners are drawn at half their pixel size.
    /// </summary>
    public float SlicedPixelsPerUnit { get; set; } = 2f;

    public Color ClearColor { get; set; } = new(0.06f, 0.07f, 0.09f, 1f);
    public long Frame { get; private set; }
    public int LastDrawCalls => _painter.DrawCalls;
    public int PictureCount => _pictures.Count;

    /// <summary>Large pictures kept at their drawn size (software renderer only).</summary>
    public int ScaledPictureCount => _scaled?.Count ?? 0;

    /// <summary>Picture copies the last frame made, the time they took, and its draws that stood in for a copy not made yet.</summary>
    public (int Made, double Milliseconds, int StandIns) LastScaledCopies =>
        _scaled is null ? default : (_scaled.CopiesMade, _scaled.CopyMilliseconds, _scaled.StandIns);

    public int AtlasPages => _pictures.PageCount;
    public int TextTextureCount => _texts.Count;
    public int TextsRasterised => _texts.Rasterised;
    public int TextPages => _texts.PageCount;
    /// <summary>Bytes of the label pages handed out so far (what they cost in memory).</summary>
    public long TextPageBytes => _texts.TouchedBytes;

    public SdlRenderer(SdlWindow window, string fontDir) : this(window, new TextRasterizer(fontDir)) { }

    /// <summary>With a rasteriser made (and perhaps preloaded) beforehand; the renderer owns it from here.</summary>
    public SdlRenderer(SdlWindow window, TextRasterizer rasterizer)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        _window = window;
        _painter = new SdlPainter(window);
        _pictures = new PictureAtlas(window, Log.Error);
        Picture.DecodeAheadHandler = _pictures.DecodeAheadMissing;
        _rasterizer = rasterizer;
        _texts = new TextCache(window, _rasterizer);
        if (window.RendererName == "software") _scaled = new ScaledPictures(window);
    }

    /// <summary>How the last frame was drawn: all of it, a part into the kept frame, or nothing new.</summary>
    public FrameMode LastFrameMode { get; private set; }

    /// <summary>A frame may redraw only its changed part when that part covers at most this share of the canvas.</summary>
    public float PartialShare { get; set; } = 0.25f;

    /// <summary>Keep no frame: every frame draws everything straight to the window.</summary>
    public bool KeepFrame { get; set; } = true;

    /// <summary>Forgets the kept frame (the window was resized, or the driver lost its render targets).</summary>
    public void Invalidate() => _frameValid = _windowCurrent = false;

    /// <summary>Clears the window, draws the list in the canvas viewport; the caller presents.</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Frame++;
        _scaled?.BeginFrame();
        var cmds = list.Commands;
        var v = _window.Viewport;
        _boundsFresh = false;
        var r = _window.Renderer;
        if (!KeepFrame || !EnsureFrameTexture(v.Width, v.Height))
        {
            LastFrameMode = FrameMode.Full;
            _frameValid = _windowCurrent = false;
            _window.BeginFrame(ClearColor.R, ClearColor.G, ClearColor.B);
            Draw(cmds, null);
            Remember(cmds);
            if (_prevCount > 0) { Array.Clear(_shown); _prevCount = 0; }
            EndTexts();
            EvictUnused();
            return;
        }
        // Every frame goes through the kept texture, so a part redrawn later matches what a whole frame drew
        // to the last pixel (a texture target and the window may round edges differently).
        bool small = Changed(cmds, v.Width, v.Height, out var dirty);
        SDL_SetRenderTarget(r, _frame);
        SDL_SetRenderViewport(r, null);
        SDL_Rect clip = default;
        if (!small || !_frameValid)
        {
            LastFrameMode = FrameMode.Full;
            SDL_SetRenderClipRect(r, null);
            SDL_SetRenderDrawColorFloat(r, ClearColor.R, ClearColor.G, ClearColor.B, 1f);
            SDL_RenderClear(r);
            Draw(cmds, null);
            _frameValid = true;
        }
        else if (dirty.w > 0 && dirty.h > 0)
        {
            LastFrameMode = FrameMode.Partial;
            clip = new SDL_Rect { x = (int)dirty.x, y = (int)dirty.y, w = (int)dirty.w, h = (int)dirty.h };
            SDL_SetRenderClipRect(r, &clip);
            SDL_SetRenderDrawColorFloat(r, ClearColor.R, ClearColor.G, ClearColor.B, 1f);
            SDL_RenderFillRect(r, null);
            Draw(cmds, dirty);
        }
        else
        {
            LastFrameMode = FrameMode.Unchanged;
        }
        SDL_SetRenderClipRect(r, null);
        SDL_SetRenderTarget(r, null);
        if (_windowCurrent && LastFrameMode != FrameMode.Full)
        {
            // The window still shows the last frame: only the redrawn part goes over it (the whole copy was
            // most of a clock tick's cost).
            if (LastFrameMode == FrameMode.Partial)
            {
                _window.ResumeFrame();
                var part = new SDL_FRect { x = clip.x, y = clip.y, w = clip.w, h = clip.h };
                SDL_RenderTexture(r, _frame, &part, &part);
            }
        }
        else
        {
            _window.BeginFrame(ClearColor.R, ClearColor.G, ClearColor.B);
            var dst = new SDL_FRect { x = 0, y = 0, w = _frameW, h = _frameH };
            SDL_RenderTexture(r, _frame, null, &dst);
            _windowCurrent = _window.KeepsPixels;
        }
        Remember(cmds);
        for (int i = 0; i < _prevCount; i++)
            if (_shown[i] is { } shown) TextCache.Touch(shown, Frame);
        EndTexts();
        EvictUnused();
    }

    private void EndTexts()
    {
        // Pictures drawn from a copy of a nearby size while theirs settled: once it has, the frame is drawn whole.
        if (_scaled is { StandIns: > 0 })
        {
            _frameValid = false;
            EngineLoop.Current.RequestFrame();
        }
        // A label left out while the fonts load is drawn by a whole frame as soon as they are there.
        if (_texts.Waiting)
        {
            _texts.Waiting = false;
            _frameValid = false;
            EngineLoop.Current.RequestFrame();
        }
        _texts.EndFrame(Frame);
    }

    /// <summary>Draws the commands in order; with a region, only those whose bounds meet it.</summary>
    private void Draw(ReadOnlySpan<DrawCommand> cmds, SDL_FRect? region)
    {
        _painter.BeginFrame();
        _clipDepth = 0;
        if (region is { } d) _painter.PushClip(d.x, d.y, d.w, d.h);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var cmd = ref cmds[i];
            switch (cmd.Kind)
            {
                case DrawKind.Image:
                case DrawKind.Text:
                    // Unchanged commands keep last frame's bounds; changed ones were just measured. A pixel
                    // more each way: the software renderer rounds what it blits to whole pixels.
                    if (region is { } reg && !Meets(_bounds[i], new SDL_FRect { x = reg.x - 1, y = reg.y - 1, w = reg.w + 2, h = reg.h + 2 })) break;
                    if (!_painter.ClippedOut)
                    {
                        if (cmd.Kind == DrawKind.Image) DrawImage(in cmd);
                        else DrawText(in cmd);
                    }
                    break;
                case DrawKind.PushClip:
                    _painter.PushClip(cmd.Clip.X, cmd.Clip.Y, cmd.Clip.Width, cmd.Clip.Height);
                    _clipDepth++;
                    break;
                case DrawKind.PopClip:
                    if (_clipDepth > 0) { _painter.PopClip(); _clipDepth--; }
                    break;
            }
        }
        while (_clipDepth-- > 0) _painter.PopClip();
        if (region is not null) _painter.PopClip();
    }

    private bool EnsureFrameTexture(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (_frame != null && _frameW == w && _frameH == h) return true;
        if (_frame != null) SDL_DestroyTexture(_frame);
        _frameValid = false;
        _frame = SDL_CreateTexture(_window.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, w, h);
        if (_frame == null)
        {
            Log.Warning("No render target for the kept frame (" + (SDL_GetError() ?? "unknown error") + "); every frame is drawn whole.");
            KeepFrame = false;
            return false;
        }
        // A straight copy, pixel for pixel.
        SDL_SetTextureBlendMode(_frame, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(_frame, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _frameW = w;
        _frameH = h;
        return true;
    }

    /// <summary>
    /// Whether this list differs from the last one in a small part only; that part (old and new bounds of the
    /// changed commands, in canvas pixels, a little widened for filtering) comes out in <paramref name="dirty"/>.
    /// </summary>
    private bool Changed(ReadOnlySpan<DrawCommand> cmds, int w, int h, out SDL_FRect dirty)
    {
        dirty = default;
        if (cmds.Length != _prevCount) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var now = ref cmds[i];
            if (Same(in now, in _prev[i])) continue;
            if (now.Kind is DrawKind.PushClip or DrawKind.PopClip || _prev[i].Kind != now.Kind) return false;
            var a = _bounds[i];
            var b = Measure(i, in now);
            _bounds[i] = b;
            x0 = Math.Min(x0, Math.Min(a.x, b.x));
            y0 = Math.Min(y0, Math.Min(a.y, b.y));
            x1 = Math.Max(x1, Math.Max(a.x + a.w, b.x + b.w));
            y1 = Math.Max(y1, Math.Max(a.y + a.h, b.y + b.h));
        }
        _boundsFresh = true;
        if (x0 > x1) return true; // nothing changed
        x0 = Math.Max(0, MathF.Floor(x0) - 2);
        y0 = Math.Max(0, MathF.Floor(y0) - 2);
        x1 = Math.Min(w, MathF.Ceiling(x1) + 2);
        y1 = Math.Min(h, MathF.Ceiling(y1) + 2);
        if (x1 <= x0 || y1 <= y0) return true; // changed off the canvas
        dirty = new SDL_FRect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
        return dirty.w * dirty.h <= PartialShare * w * h;
    }

    private void Remember(ReadOnlySpan<DrawCommand> cmds)
    {
        if (!KeepFrame) return;
        if (_prev.Length < cmds.Length)
        {
            Array.Resize(ref _prev, cmds.Length * 2);
            Array.Resize(ref _bounds, cmds.Length * 2);
            Array.Resize(ref _shown, cmds.Length * 2);
        }
        for (int i = 0; i < cmds.Length; i++)
        {
            // The comparison measured every command that changed; otherwise measure them all afresh.
            if (!_boundsFresh) _bounds[i] = Measure(i, in cmds[i]);
            _prev[i] = cmds[i];
        }
        Array.Clear(_prev, cmds.Length, Math.Max(0, _prevCount - cmds.Length));
        Array.Clear(_shown, cmds.Length, Math.Max(0, _prevCount - cmds.Length));
        _prevCount = cmds.Length;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomLeft == b.BottomLeft &&
        a.LocalRect == b.LocalRect && a.Color == b.Color && a.Alpha == b.Alpha && a.PixelScale == b.PixelScale &&
        ReferenceEquals(a.Picture, b.Picture) && a.ImageType == b.ImageType && a.Border.Equals(b.Border) &&
        a.Uv == b.Uv && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && SameRuns(a.Runs, b.Runs) &&
        string.Equals(a.Font, b.Font, StringComparison.Ordinal) && a.FontSize == b.FontSize &&
        a.Alignment == b.Alignment && a.WordWrap == b.WordWrap && a.Clip == b.Clip;

    private static bool SameRuns(IReadOnlyList<TextRun>? a, IReadOnlyList<TextRun>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    /// <summary>Where command <paramref name="i"/> draws, noting the label texture it now shows.</summary>
    private SDL_FRect Measure(int i, in DrawCommand cmd)
    {
        TextEntry? entry = null;
        var bounds = cmd.Kind == DrawKind.Text && TextQuad(in cmd, out entry, out var local, out _) && entry is not null
            ? Box(local, entry.Width, entry.Height)
            : RectBounds(in cmd);
        if (_shown[i] is { } old && entry is not null && !ReferenceEquals(old, entry)) _texts.Replaced(old);
        _shown[i] = entry;
        return bounds;
    }

    private static bool Meets(SDL_FRect a, SDL_FRect b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>
    /// Where a command draws, in canvas pixels: its mapped rectangle (for text, <see cref="Measure"/> takes the
    /// rasterised label's own quad: a label may spill over its box).
    /// </summary>
    private static SDL_FRect RectBounds(in DrawCommand cmd)
    {
        if (cmd.Kind is DrawKind.Image or DrawKind.Text)
        {
            var br = cmd.TopRight + cmd.BottomLeft - cmd.TopLeft;
            float x0 = Math.Min(Math.Min(cmd.TopLeft.X, cmd.TopRight.X), Math.Min(cmd.BottomLeft.X, br.X));
            float y0 = Math.Min(Math.Min(cmd.TopLeft.Y, cmd.TopRight.Y), Math.Min(cmd.BottomLeft.Y, br.Y));
            float x1 = Math.Max(Math.Max(cmd.TopLeft.X, cmd.TopRight.X), Math.Max(cmd.BottomLeft.X, br.X));
            float y1 = Math.Max(Math.Max(cmd.TopLeft.Y, cmd.TopRight.Y), Math.Max(cmd.BottomLeft.Y, br.Y));
            return new SDL_FRect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
        }
        return default;
    }

    private static SDL_FRect Box(Matrix3x2 m, float w, float h)
    {
        var a = Vector2.Transform(new Vector2(0, 0), m);
        var b = Vector2.Transform(new Vector2(w, 0), m);
        var c = Vector2.Transform(new Vector2(w, h), m);
        var d = Vector2.Transform(new Vector2(0, h), m);
        float x0 = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), y0 = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y));
        float x1 = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), y1 = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return new SDL_FRect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
    }

    /// <summary>
    /// The transform from a top-left-origin, Y-down space of the local rectangle's size (reference units) to
    /// canvas pixels, taken from the command's mapped corners.
    /// </summary>
    private static Matrix3x2 CornerMatrix(in DrawCommand cmd, float w, float h)
    {
        var tl = cmd.TopLeft;
        var ax = w != 0 ? (cmd.TopRight - tl) * (1f / w) : new Vec2(0, 0);
        var ay = h != 0 ? (cmd.BottomLeft - tl) * (1f / h) : new Vec2(0, 0);
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, tl.X, tl.Y);
    }

    private void DrawImage(in DrawCommand cmd)
    {
        var c = cmd.Color;
        if (c.A <= 0) return;
        float w = cmd.LocalRect.Width, h = cmd.LocalRect.Height;
        if (w == 0 || h == 0) return;
        var m = CornerMatrix(in cmd, w, h);
        PictureTexture? tex = cmd.Picture is { } pic ? _pictures.Get(pic, Frame) : null;
        if (cmd.Picture is not null && tex is null) return; // undecodable picture: logged once, drawn as nothing
        var uv = cmd.Uv.Width == 0 && cmd.Uv.Height == 0 ? new Rect(0, 0, 1, 1) : cmd.Uv;

        if (tex is null)
        {
            _painter.Quad(null, m, w, h, 0, 0, 1, 1, c.R, c.G, c.B, c.A);
            return;
        }
        if (cmd.ImageType == ImageType.Sliced && !cmd.Border.IsEmpty)
        {
            var b = cmd.Border;
            if (_scaled is not null && _scaled.TryDrawSliced(_painter, tex, m, w, h, new Slice(b.Left, b.Bottom, b.Right, b.Top, 1f / SlicedPixelsPerUnit), c, Frame)) return;
            _painter.NineSlice(tex.Texture, tex.Width, tex.Height, tex.U0, tex.V0, tex.U1, tex.V1, m, w, h,
                b.Left, b.Bottom, b.Right, b.Top, 1f / SlicedPixelsPerUnit, c.R, c.G, c.B, c.A);
            return;
        }
        // The command's UVs are within the picture; map them into its part of the texture.
        float du = tex.U1 - tex.U0, dv = tex.V1 - tex.V0;
        float qu0 = tex.U0 + uv.X * du, qv0 = tex.V0 + uv.Y * dv;
        float qu1 = tex.U0 + (uv.X + uv.Width) * du, qv1 = tex.V0 + (uv.Y + uv.Height) * dv;
        if (_scaled is not null && _scaled.TryDraw(_painter, tex, m, w, h, qu0, qv0, qu1, qv1, c, Frame)) return;
        _painter.Quad(tex.Texture, m, w, h, qu0, qv0, qu1, qv1, c.R, c.G, c.B, c.A);
    }

    /// <summary>Releases a picture's texture now (it is decoded again if drawn later).</summary>
    public void Evict(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _pictures.Evict(picture);
    }

    public bool IsLoaded(Picture picture) => _pictures.IsLoaded(picture);

    /// <summary>Decodes the pictures on worker threads now; any renderer's first draw of them only uploads them.</summary>
    public static void DecodeAhead(IEnumerable<Picture> pictures) => PictureAtlas.DecodeAhead(pictures);

    private void DrawText(in DrawCommand cmd)
    {
        if (!TextQuad(in cmd, out var entry, out var local, out float alpha) || entry is null) return;
        _painter.Quad(entry.Texture, local, entry.Width, entry.Height, entry.U0, entry.V0, entry.U1, entry.V1, 1, 1, 1, alpha);
    }

    /// <summary>The label's texture (rasterised once per content and style) and its quad on the canvas.</summary>
    private bool TextQuad(in DrawCommand cmd, out TextEntry? entry, out Matrix3x2 local, out float alpha)
    {
        entry = null;
        local = default;
        alpha = 0;
        float scale = cmd.PixelScale;
        if (scale <= 0) return false;
        float w = cmd.LocalRect.Width, h = cmd.LocalRect.Height;
        var c = cmd.Color;
        if (c.A <= 0) return false;
        _spans.Clear();
        bool coloured = false;
        // Indexed loops: a foreach over the interface would allocate an enumerator per label per frame.
        if (cmd.Runs is { Count: > 0 } runs)
            for (int i = 0; i < runs.Count; i++) coloured |= runs[i].Color is not null;
        // Plain labels bake opaque text and fade with the alpha at draw time (one texture through a fade).
        // Coloured runs carry their own alpha, so the label's alpha is baked and only the groups' applied.
        float groupAlpha = cmd.Alpha > 0 ? Math.Min(cmd.Alpha, 1f) : 1f;
        float labelAlpha = coloured ? Math.Clamp(c.A / groupAlpha, 0f, 1f) : 1f;
        alpha = coloured ? groupAlpha : c.A;
        if (cmd.Runs is { Count: > 0 } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var run = list[i];
                if (run.Color is { } rc) _spans.Add(new TextSpan(run.Text, rc.R, rc.G, rc.B, rc.A));
                else _spans.Add(new TextSpan(run.Text, c.R, c.G, c.B, labelAlpha));
            }
        }
        else if (!string.IsNullOrEmpty(cmd.Text))
        {
            _spans.Add(new TextSpan(cmd.Text, c.R, c.G, c.B, 1f));
        }
        if (_spans.Count == 0) return false;

        var placement = Placement(cmd.Alignment);
        entry = _texts.Get(_spans, cmd.Font, cmd.FontSize * scale, w * scale, h * scale, placement, cmd.WordWrap, Frame);
        if (entry is null) return false;
        // Texture pixels to reference units, then through the node's transform.
        var m = CornerMatrix(in cmd, w, h);
        local = Matrix3x2.CreateTranslation(entry.OffsetX, entry.OffsetY) * Matrix3x2.CreateScale(1f / scale) * m;
        return true;
    }

    private static TextPlacement Placement(TextAlign a)
    {
        int v = (int)a / 3, h = (int)a % 3;
        return new TextPlacement(h, v);
    }

    // Copies are let go on the pictures' schedule: a copy the kept frame shows is not drawn again while the
    // frames around it are partial, so a short one would drop what is on screen.
    private void EvictUnused()
    {
        if (Frame % 600 != 0) return;
        _pictures.EvictUnused(Frame, EvictAfterFrames);
        _scaled?.EvictUnused(Frame, EvictAfterFrames);
    }

    public void Dispose()
    {
        if (_frame != null) { SDL_DestroyTexture(_frame); _frame = null; }
        _scaled?.Dispose();
        _texts.Dispose();
        if (Picture.DecodeAheadHandler == (Action<IEnumerable<Picture>>)_pictures.DecodeAheadMissing) Picture.DecodeAheadHandler = null;
        _pictures.Dispose();
        _rasterizer.Dispose();
    }
}

/// <summary>How a frame reached the window (see <see cref="SdlRenderer.LastFrameMode"/>).</summary>
public enum FrameMode { Full, Partial, Unchanged }
