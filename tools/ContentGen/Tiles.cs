using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>Look of one tile theme: the colour of the tile's back and the ivory of its face.</summary>
internal sealed record TileStyle(string Folder, string Title, SKColor Back, SKColor FaceTop, SKColor FaceBottom, SKColor Rim);

/// <summary>
/// Full tiles: body, edge, shadow and face in one picture. The picture is 93 x 125 units drawn at 2x (186 x 250 px);
/// the face (the 80 x 114 footprint) is its top-right part, the edge and the shadow fall to the lower left,
/// which matches the drawing order (tiles further down or left are drawn over their neighbours). The edge is 9 units
/// deep, one layer step: a tile on the next layer, shifted 9 units right and 9 up, stands on the face below it.
/// </summary>
internal static class Tiles
{
    public const int W = 186, H = 250;
    public const float Depth = 18;          // edge thickness in px (9 units, one layer step)
    public static readonly SKRect Face = new(27, 1, 185, 227);
    public const float Radius = 15;
    public static readonly SKRect Box = new(41, 15, 171, 213);   // area for the face picture

    public static readonly TileStyle Classic = new("Mahjong_Classic0", "Classic", C(0x1F7A58), C(0xFFFDF5), C(0xF1E5CC), C(0xD9C9A6));
    public static readonly TileStyle Character = new("Mahjong_Character", "Character", C(0xE0607E), C(0xFFFDF8), C(0xF6E6DC), C(0xE6CDBF));
    public static readonly TileStyle Fruit = new("Mahjong_Fruit", "Fruit", C(0xEE8A1C), C(0xFFFEF6), C(0xF5EBCF), C(0xE3D3A6));
    public static readonly TileStyle Sushi = new("Mahjong_Sushi", "Sushi", C(0x2F4C9E), C(0xFFFDF7), C(0xEFE7D6), C(0xD6CBB2));
    public static readonly TileStyle Tamberlo = new("Mahjong_Tamberlo", "Tamberlo", C(0x5E3A9E), C(0xFFFBF2), C(0xF3E7D3), C(0xE3C77A));

    public static TileStyle[] All => [Classic, Character, Fruit, Sushi, Tamberlo];

    public static SKPath FacePath(float dx = 0, float dy = 0)
    {
        var r = Face;
        r.Offset(dx, dy);
        return RoundRect(r, Radius);
    }

    /// <summary>The whole silhouette (face swept along the edge), for overlays and icons.</summary>
    public static SKPath Silhouette()
    {
        var p = FacePath();
        for (float k = 1; k <= Depth; k += 1)
            p = p.Op(FacePath(-k, k), SKPathOp.Union);
        return p;
    }

    public static void DrawBody(SKCanvas c, TileStyle s)
    {
        // Soft contact shadow, further along the edge direction.
        using (var sh = FacePath(-Depth - 3, Depth + 2))
        using (var shp = Blurred(new SKColor(20, 16, 30, 90), 2.2f))
            c.DrawPath(sh, shp);

        // The back (theme colour), then the ivory layer: thickness seen on the lower-left.
        for (float k = Depth; k >= 1; k -= 0.5f)
        {
            float t = k / Depth;
            SKColor col = t > 0.45f
                ? Mix(Darker(s.Back, 0.25f), s.Back, (1 - t) / 0.55f)
                : Mix(Darker(s.FaceBottom, 0.28f), Darker(s.FaceBottom, 0.12f), 1 - t / 0.45f);
            using var p = FacePath(-k, k);
            using var f = Fill(col);
            c.DrawPath(p, f);
        }
        using (var outline = FacePath(-Depth, Depth))
        using (var st = Stroke(Darker(s.Back, 0.45f).WithAlpha(150), 1.5f))
            c.DrawPath(outline, st);

        // Face: ivory with light from the upper right.
        using (var fp = FacePath())
        {
            using var g = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(Face.Right, Face.Top), new SKPoint(Face.Left, Face.Bottom),
                    [s.FaceTop, s.FaceBottom], SKShaderTileMode.Clamp),
            };
            c.DrawPath(fp, g);
            using var st = Stroke(Darker(s.Rim, 0.25f), 1.5f);
            c.DrawPath(fp, st);
        }
        var inner = Face;
        inner.Inflate(-6, -6);
        using (var ip = RoundRect(inner, Radius - 5))
        using (var st = Stroke(s.Rim.WithAlpha(120), 1.2f))
            c.DrawPath(ip, st);
        // Highlight along the top edge.
        using (var hl = Stroke(SKColors.White.WithAlpha(200), 2f))
            c.DrawLine(Face.Left + Radius, Face.Top + 2.5f, Face.Right - Radius, Face.Top + 2.5f, hl);
    }

    public static SKBitmap RenderTile(TileStyle s, Action<SKCanvas, SKRect> face) => Render(W, H, c =>
    {
        DrawBody(c, s);
        c.Save();
        using (var clip = FacePath()) c.ClipPath(clip, SKClipOperation.Intersect, true);
        face(c, Box);
        c.Restore();
    });

    public static void DrawSelect(SKCanvas c)
    {
        using var sil = Silhouette();
        using var glow = Blurred(C(0xFFB300, 160), 5);
        using var glowStroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = C(0xFFC21A, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        c.DrawPath(sil, glowStroke);
        using var fill = Fill(C(0xFFD84A, 95));
        c.DrawPath(sil, fill);
        using var fp = FacePath();
        using var st = Stroke(C(0xFFA000), 5);
        c.DrawPath(fp, st);
        using var st2 = Stroke(C(0xFFF3B0), 1.5f);
        c.DrawPath(fp, st2);
    }

    /// <summary>The hint overlay in white and greys: the game tints it, one colour for each hinted pair.</summary>
    public static void DrawHint(SKCanvas c)
    {
        using var sil = Silhouette();
        using var glowStroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = C(0xFFFFFF, 215), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f) };
        c.DrawPath(sil, glowStroke);
        using var fill = Fill(C(0xFFFFFF, 60));
        c.DrawPath(sil, fill);
        // Dashed inner ring: the hint reads differently from the selection by pattern, not only by colour.
        var r = Face;
        r.Inflate(-5, -5);
        using var ip = RoundRect(r, Radius - 4);
        using var dash = Stroke(C(0xA8A8A8), 4);
        dash.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
        c.DrawPath(ip, dash);
        using var fp = FacePath();
        using var st = Stroke(C(0xC4C4C4), 3);
        c.DrawPath(fp, st);
    }

    public static void WriteCommon(string assets)
    {
        string dir = Path.Combine(assets, "Mahjongs", "Tile");
        using (var b = Render(W, H, c => DrawBody(c, Classic))) SavePng(b, Path.Combine(dir, "body.png"));
        using (var b = Render(W, H, DrawSelect)) SavePng(b, Path.Combine(dir, "select.png"));
        using (var b = Render(W, H, DrawHint)) SavePng(b, Path.Combine(dir, "hint.png"));
    }

    public static IReadOnlyList<(TileStyle Style, IReadOnlyList<Action<SKCanvas, SKRect>> Faces)> Themes() =>
    [
        (Classic, ClassicFaces.All()),
        (Character, EmojiFaces.Character()),
        (Fruit, EmojiFaces.Fruit()),
        (Sushi, EmojiFaces.Sushi()),
        (Tamberlo, TamberloFaces.All()),
    ];

    public static void WriteThemes(string assets)
    {
        foreach (var (style, faces) in Themes())
        {
            string dir = Path.Combine(assets, "Mahjongs", style.Folder);
            if (Directory.Exists(dir))
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Delete(f);
            for (int i = 0; i < faces.Count; i++)
            {
                using var bmp = RenderTile(style, faces[i]);
                SavePng(bmp, Path.Combine(dir, $"{i + 1}.png"));
            }
        }
    }
}
