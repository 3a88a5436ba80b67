using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Low-level drawing on the window's renderer in canvas pixels: textured or plain quads under any affine
/// transform (rotation, scale), nine-slice quads, and a clip stack. Colours are straight RGBA; every texture
/// here is premultiplied, so the vertex colour is premultiplied too (that is what fading needs).
/// </summary>
internal sealed unsafe class SdlPainter
{
    private readonly SdlWindow _window;
    private readonly Stack<SDL_Rect> _clips = new();
    private readonly SDL_Vertex[] _verts = new SDL_Vertex[16];
    private readonly int[] _nineIndices = BuildNineIndices();
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    public SdlPainter(SdlWindow window)
    {
        _window = window;
        _snapSlices = window.RendererName == "software";
    }

    // SDL's software renderer draws an upright textured quad as a blit to whole pixels, each slice rounded on
    // its own: slices that meet at a fraction of a pixel leave a one-pixel seam. Upright slices meet on whole
    // pixels there instead.
    private readonly bool _snapSlices;

    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        _clips.Clear();
        DrawCalls = 0;
    }

    private static SDL_FColor Premul(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new SDL_FColor { r = Math.Clamp(r, 0f, 1f) * a, g = Math.Clamp(g, 0f, 1f) * a, b = Math.Clamp(b, 0f, 1f) * a, a = a };
    }

    /// <summary>
    /// A quad given by the transform of its local rectangle (0,0)-(w,h) to canvas pixels. UVs cover
    /// (u0,v0)-(u1,v1) of the texture; a null texture fills with the colour.
    /// </summary>
    public void Quad(SDL_Texture* texture, Matrix3x2 m, float w, float h, float u0, float v0, float u1, float v1,
        float r, float g, float b, float a)
    {
        if (a <= 0f) return;
        var c = Premul(r, g, b, a);
        Set(0, Vector2.Transform(new Vector2(0, 0), m), u0, v0, c);
        Set(1, Vector2.Transform(new Vector2(w, 0), m), u1, v0, c);
        Set(2, Vector2.Transform(new Vector2(w, h), m), u1, v1, c);
        Set(3, Vector2.Transform(new Vector2(0, h), m), u0, v1, c);
        fixed (SDL_Vertex* v = _verts)
        fixed (int* i = QuadIndices)
        {
            if (texture == null)
            {
                // Plain fills: the premultiplied colour goes through the blend the renderer uses for geometry.
                SDL_SetRenderDrawBlendMode(_window.Renderer, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            }
            SDL_RenderGeometry(_window.Renderer, texture, v, 4, i, 6);
        }
        DrawCalls++;
    }

    /// <summary>A quad of a straight-alpha texture (not premultiplied), untinted.</summary>
    public void StraightQuad(SDL_Texture* texture, Matrix3x2 m, float w, float h)
    {
        var c = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
        Set(0, Vector2.Transform(new Vector2(0, 0), m), 0, 0, c);
        Set(1, Vector2.Transform(new Vector2(w, 0), m), 1, 0, c);
        Set(2, Vector2.Transform(new Vector2(w, h), m), 1, 1, c);
        Set(3, Vector2.Transform(new Vector2(0, h), m), 0, 1, c);
        fixed (SDL_Vertex* v = _verts)
        fixed (int* i = QuadIndices)
            SDL_RenderGeometry(_window.Renderer, texture, v, 4, i, 6);
        DrawCalls++;
    }

    /// <summary>
    /// A nine-slice quad: corners keep their size (border in picture pixels, scaled by dstScale on screen),
    /// edges stretch along one axis, the middle along both.
    /// </summary>
    public void NineSlice(SDL_Texture* texture, int texW, int texH, float u0, float v0, float u1, float v1, Matrix3x2 m, float w, float h,
        float srcLeft, float srcBottom, float srcRight, float srcTop, float dstScale,
        float r, float g, float b, float a)
    {
        if (a <= 0f || texW <= 0 || texH <= 0) return;
        float dl = srcLeft * dstScale, dr = srcRight * dstScale, dt = srcTop * dstScale, db = srcBottom * dstScale;
        // When the quad is smaller than its borders, shrink the borders in proportion (as UI kits do).
        if (dl + dr > w && dl + dr > 0) { float k = w / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > h && dt + db > 0) { float k = h / (dt + db); dt *= k; db *= k; }
        Span<float> xs = [0, dl, w - dr, w];
        Span<float> ys = [0, dt, h - db, h];
        // UVs of the picture's part of the texture (all of it, or its place in an atlas page).
        float du = u1 - u0, dv = v1 - v0;
        Span<float> us = [u0, u0 + du * srcLeft / texW, u1 - du * srcRight / texW, u1];
        Span<float> vs = [v0, v0 + dv * srcTop / texH, v1 - dv * srcBottom / texH, v1];
        var c = Premul(r, g, b, a);
        bool snap = _snapSlices && m.M12 == 0 && m.M21 == 0;
        for (int yi = 0; yi < 4; yi++)
            for (int xi = 0; xi < 4; xi++)
            {
                var p = Vector2.Transform(new Vector2(xs[xi], ys[yi]), m);
                if (snap) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
                Set(yi * 4 + xi, p, us[xi], vs[yi], c);
            }
        fixed (SDL_Vertex* v = _verts)
        fixed (int* i = _nineIndices)
            SDL_RenderGeometry(_window.Renderer, texture, v, 16, i, _nineIndices.Length);
        DrawCalls++;
    }

    private void Set(int index, Vector2 p, float u, float v, SDL_FColor c)
    {
        _verts[index].position = new SDL_FPoint { x = p.X, y = p.Y };
        _verts[index].tex_coord = new SDL_FPoint { x = u, y = v };
        _verts[index].color = c;
    }

    private static int[] BuildNineIndices()
    {
        var list = new List<int>(54);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                int tl = y * 4 + x, tr = tl + 1, bl = tl + 4, br = bl + 1;
                list.AddRange([tl, tr, br, tl, br, bl]);
            }
        return [.. list];
    }

    /// <summary>Clips further drawing to the rectangle (canvas pixels), intersected with any enclosing clip.</summary>
    public void PushClip(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        if (_clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.x); y0 = Math.Max(y0, outer.y);
            x1 = Math.Min(x1, outer.x + outer.w); y1 = Math.Min(y1, outer.y + outer.h);
        }
        var rect = new SDL_Rect { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
        _clips.Push(rect);
        Apply();
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        Apply();
    }

    /// <summary>True when the current clip leaves nothing to draw.</summary>
    public bool ClippedOut => _clips.TryPeek(out var c) && (c.w <= 0 || c.h <= 0);

    private void Apply()
    {
        if (_clips.TryPeek(out var rect))
        {
            // An empty SDL clip rect means "no clip": keep a 1-pixel rect off-canvas instead.
            if (rect.w <= 0 || rect.h <= 0) rect = new SDL_Rect { x = -10, y = -10, w = 1, h = 1 };
            SDL_SetRenderClipRect(_window.Renderer, &rect);
        }
        else
        {
            SDL_SetRenderClipRect(_window.Renderer, null);
        }
    }
}
