using System.Numerics;
using SDL;

namespace MahjongTamberlo.Engine.Sdl;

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
    private readonly List<TextSpan> _spans = [];
    private int _clipDepth;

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
    public int AtlasPages => _pictures.PageCount;
    public int TextTextureCount => _texts.Count;
    public int TextsRasterised => _texts.Rasterised;

    public SdlRenderer(SdlWindow window, string fontDir) : this(window, new TextRasterizer(fontDir)) { }

    /// <summary>With a rasteriser made (and perhaps preloaded) beforehand; the renderer owns it from here.</summary>
    public SdlRenderer(SdlWindow window, TextRasterizer rasterizer)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        _window = window;
        _painter = new SdlPainter(window);
        _pictures = new PictureAtlas(window, Log.Error);
        _rasterizer = rasterizer;
        _texts = new TextCache(window, _rasterizer);
    }

    /// <summary>Clears the window, draws the list in the canvas viewport; the caller presents.</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Frame++;
        _window.BeginFrame(ClearColor.R, ClearColor.G, ClearColor.B);
        _painter.BeginFrame();
        _clipDepth = 0;
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawKind.Image:
                    if (!_painter.ClippedOut) DrawImage(in cmd);
                    break;
                case DrawKind.Text:
                    if (!_painter.ClippedOut) DrawText(in cmd);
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
        _texts.EndFrame(Frame);
        if (Frame % 600 == 0) _pictures.EvictUnused(Frame, EvictAfterFrames);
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
            _painter.NineSlice(tex.Texture, tex.Width, tex.Height, tex.U0, tex.V0, tex.U1, tex.V1, m, w, h,
                b.Left, b.Bottom, b.Right, b.Top, 1f / SlicedPixelsPerUnit, c.R, c.G, c.B, c.A);
            return;
        }
        // The command's UVs are within the picture; map them into its part of the texture.
        float du = tex.U1 - tex.U0, dv = tex.V1 - tex.V0;
        _painter.Quad(tex.Texture, m, w, h, tex.U0 + uv.X * du, tex.V0 + uv.Y * dv,
            tex.U0 + (uv.X + uv.Width) * du, tex.V0 + (uv.Y + uv.Height) * dv, c.R, c.G, c.B, c.A);
    }

    /// <summary>Releases a picture's texture now (it is decoded again if drawn later).</summary>
    public void Evict(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _pictures.Evict(picture);
    }

    public bool IsLoaded(Picture picture) => _pictures.IsLoaded(picture);

    private void DrawText(in DrawCommand cmd)
    {
        float scale = cmd.PixelScale;
        if (scale <= 0) return;
        float w = cmd.LocalRect.Width, h = cmd.LocalRect.Height;
        var c = cmd.Color;
        if (c.A <= 0) return;
        _spans.Clear();
        bool coloured = false;
        // Indexed loops: a foreach over the interface would allocate an enumerator per label per frame.
        if (cmd.Runs is { Count: > 0 } runs)
            for (int i = 0; i < runs.Count; i++) coloured |= runs[i].Color is not null;
        // Plain labels bake opaque text and fade with the alpha at draw time (one texture through a fade).
        // Coloured runs carry their own alpha, so the label's alpha is baked and only the groups' applied.
        float groupAlpha = cmd.Alpha > 0 ? Math.Min(cmd.Alpha, 1f) : 1f;
        float labelAlpha = coloured ? Math.Clamp(c.A / groupAlpha, 0f, 1f) : 1f;
        float alpha = coloured ? groupAlpha : c.A;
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
        if (_spans.Count == 0) return;

        var placement = Placement(cmd.Alignment);
        var entry = _texts.Get(_spans, cmd.Font, cmd.FontSize * scale, w * scale, h * scale, placement, cmd.WordWrap, Frame);
        if (entry is null) return;
        // Texture pixels to reference units, then through the node's transform.
        var m = CornerMatrix(in cmd, w, h);
        var local = Matrix3x2.CreateTranslation(entry.OffsetX, entry.OffsetY) * Matrix3x2.CreateScale(1f / scale) * m;
        _painter.Quad(entry.Texture, local, entry.Width, entry.Height, entry.U0, entry.V0, entry.U1, entry.V1, 1, 1, 1, alpha);
    }

    private static TextPlacement Placement(TextAlign a)
    {
        int v = (int)a / 3, h = (int)a % 3;
        return new TextPlacement(h, v);
    }

    public void Dispose()
    {
        _texts.Dispose();
        _pictures.Dispose();
        _rasterizer.Dispose();
    }
}
