using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace GameEngine.Sdl;

/// <summary>
/// Large upright pictures kept at the size they are drawn, for SDL's software renderer. It scales a picture
/// whole even when a clip leaves a few pixels of it to draw, so redrawing the clock's corner of the board
/// cost a full scale of the background; a copy at the drawn size is clipped for nothing. Every draw of such a
/// picture goes through its copy, so a part redrawn later matches what a whole frame drew.
/// </summary>
internal sealed unsafe class ScaledPictures(SdlWindow window) : IDisposable
{
    /// <summary>Pictures drawn smaller than this many pixels are scaled as they are drawn.</summary>
    public const int MinPixels = 256 * 256;

    private sealed class Copy
    {
        public SDL_Texture* Texture;
        public int Width, Height;
        public float U0, V0, U1, V1;
        public long LastFrame;
    }

    private readonly Dictionary<AtlasEntry, Copy> _copies = new(ReferenceEqualityComparer.Instance);

    public int Count => _copies.Count;

    /// <summary>
    /// Draws the picture's part (UVs within its texture) under an upright transform through a copy at the
    /// drawn size; false when the picture is not one to keep so (the caller draws it as usual).
    /// </summary>
    public bool TryDraw(SdlPainter painter, AtlasEntry tex, Matrix3x2 m, float w, float h,
        float u0, float v0, float u1, float v1, Color c, long frame)
    {
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        int pw = (int)MathF.Round(w * m.M11), ph = (int)MathF.Round(h * m.M22);
        if ((long)pw * ph < MinPixels || pw > 8192 || ph > 8192) return false;
        if (!_copies.TryGetValue(tex, out var copy) || copy.Width != pw || copy.Height != ph
            || copy.U0 != u0 || copy.V0 != v0 || copy.U1 != u1 || copy.V1 != v1)
        {
            if (copy is not null) { SDL_DestroyTexture(copy.Texture); _copies.Remove(tex); }
            copy = Make(tex, pw, ph, u0, v0, u1, v1);
            if (copy is null) return false;
            _copies[tex] = copy;
        }
        copy.LastFrame = frame;
        // Whole pixels, so the copy is blitted one to one.
        var at = Matrix3x2.CreateTranslation(MathF.Round(m.M31), MathF.Round(m.M32));
        painter.Quad(copy.Texture, at, pw, ph, 0, 0, 1, 1, c.R, c.G, c.B, c.A);
        return true;
    }

    private Copy? Make(AtlasEntry tex, int pw, int ph, float u0, float v0, float u1, float v1)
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
        // The premultiplied pixels are copied as they are; blending happens when the copy is drawn.
        SDL_BlendMode blend;
        SDL_GetTextureBlendMode(tex.Texture, &blend);
        SDL_SetTextureBlendMode(tex.Texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        var src = new SDL_FRect { x = u0 * tw, y = v0 * th, w = (u1 - u0) * tw, h = (v1 - v0) * th };
        var dst = new SDL_FRect { x = 0, y = 0, w = pw, h = ph };
        bool ok = SDL_RenderTexture(r, tex.Texture, &src, &dst);
        SDL_SetTextureBlendMode(tex.Texture, blend);
        SDL_SetRenderTarget(r, previous);
        SDL_SetRenderViewport(r, &viewport);
        SDL_SetRenderClipRect(r, clipped ? &clip : null);
        if (!ok)
        {
            SDL_DestroyTexture(target);
            return null;
        }
        SDL_SetTextureBlendMode(target, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(target, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return new Copy { Texture = target, Width = pw, Height = ph, U0 = u0, V0 = v0, U1 = u1, V1 = v1 };
    }

    /// <summary>Releases copies not drawn for <paramref name="afterFrames"/> frames.</summary>
    public void EvictUnused(long frame, int afterFrames)
    {
        List<AtlasEntry>? old = null;
        foreach (var (key, copy) in _copies)
            if (frame - copy.LastFrame > afterFrames) (old ??= []).Add(key);
        if (old is null) return;
        foreach (var key in old)
        {
            SDL_DestroyTexture(_copies[key].Texture);
            _copies.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var copy in _copies.Values) SDL_DestroyTexture(copy.Texture);
        _copies.Clear();
    }
}
