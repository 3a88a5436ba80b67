/*
 * Builds one-colour pictograms as filled paths on a 96-unit grid and paints them at any size.
 * Small helpers make the basic shapes, turn lines and arcs into filled outlines, and join or cut
 * them with boolean path operations. Union, Minus and Slash dispose the paths handed to them, so
 * each shape is built fresh for one use. All maps names to functions that build an icon, and
 * DrawWhite scales a finished path onto a canvas.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>Pictogram outlines on a 96 x 96 grid; drawn white on buttons, or in colour where noted.</summary>
internal static class Icons
{
    /// <summary>
    /// Gives the area a stroke would cover as a path of its own, because the boolean operations
    /// work on filled areas. The source path is left to the caller to dispose.
    /// </summary>
    private static SKPath StrokeToFill(SKPath p, float w, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var o = new SKPath();
        paint.GetFillPath(p, o);
        return o;
    }

    /// <summary>
    /// Takes ownership of the parts and disposes each after merging it. A path must not be passed
    /// twice or used afterwards; without parts the result is empty.
    /// </summary>
    private static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var p in parts)
        {
            var next = acc.Op(p, SKPathOp.Union);
            acc.Dispose();
            acc = next;
            p.Dispose();
        }
        return acc;
    }

    /// <summary>
    /// Cuts b out of a and disposes both, so neither may be used again.
    /// </summary>
    private static SKPath Minus(SKPath a, SKPath b)
    {
        var o = a.Op(b, SKPathOp.Difference);
        a.Dispose(); b.Dispose();
        return o;
    }

    private static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }
    private static SKPath Rect(float l, float t, float r, float b, float rad = 0) => RoundRect(new SKRect(l, t, r, b), rad);

    /// <summary>
    /// Takes x and y in turn, so it needs an even count and at least one pair. The outline closes
    /// itself; do not repeat the first point.
    /// </summary>
    private static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Width comes first, then the points of an open line. Round caps reach half the width past
    /// each end, so a width of 14 adds 7 units.
    /// </summary>
    private static SKPath Line(float w, params float[] xy)
    {
        using var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return StrokeToFill(p, w);
    }

    /// <summary>
    /// Angles are in degrees, clockwise from the right. The flat caps end exactly at the sweep, and
    /// the band lies half of w on either side of r: radius 16 and width 8 cover 12 to 20.
    /// </summary>
    private static SKPath Arc(float cx, float cy, float r, float start, float sweep, float w)
    {
        using var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        return StrokeToFill(p, w, SKStrokeCap.Butt);
    }

    /// <summary>
    /// Cuts a 16-wide diagonal out of the icon and lays an 8-wide bar in it, which leaves a 4-unit
    /// gap on both sides. Without the gap the bar would merge with a picture of the same colour.
    /// The icon passed in is disposed.
    /// </summary>
    private static SKPath Slash(SKPath icon)
    {
        using var cut = Line(16, 16, 16, 80, 80);
        var holed = icon.Op(cut, SKPathOp.Difference);
        icon.Dispose();
        return Union(holed, Line(8, 18, 18, 78, 78));
    }

    public static SKPath Speaker() => Poly(14, 36, 30, 36, 50, 18, 50, 78, 30, 60, 14, 60);

    /// <summary>
    /// Holds functions and not finished paths, so each call yields a new path that its caller owns
    /// and may hand on to Union or Minus. The "play" entry adds an 8-wide stroke around its
    /// triangle, which rounds the corners and grows it by 4 units. A circle at (-9, -9) lies off
    /// the grid and removes nothing visible.
    /// </summary>
    public static readonly Dictionary<string, Func<SKPath>> All = new()
    {
        ["settings"] = () => Minus(GlyphPath("⚙", SymbolsBold, 48, 48, 84, 84), Circle(48, 48, 1)),
        ["pause"] = () => Union(Rect(24, 18, 40, 78, 5), Rect(56, 18, 72, 78, 5)),
        ["play"] = () => { var p = Poly(30, 16, 78, 48, 30, 80); return StrokeToFill(p, 8).Op(p, SKPathOp.Union); },
        ["next"] = () => Union(Poly(18, 20, 50, 48, 18, 76), Poly(46, 20, 78, 48, 46, 76)),
        ["back"] = () => Union(Line(12, 72, 48, 28, 48), Line(12, 46, 24, 24, 48, 46, 72)),
        ["home"] = () => Minus(Union(Poly(48, 12, 86, 46, 76, 46, 76, 84, 20, 84, 20, 46, 10, 46), Rect(62, 16, 72, 36)), Rect(40, 58, 56, 84, 3)),
        ["close"] = () => Union(Line(14, 24, 24, 72, 72), Line(14, 72, 24, 24, 72)),
        ["check"] = () => Line(14, 18, 50, 40, 72, 80, 26),
        ["music"] = () => Minus(GlyphPath("♫", SymbolsBold, 48, 50, 72, 80), Circle(-9, -9, 1)),
        ["music_off"] = () => Slash(GlyphPath("♫", SymbolsBold, 48, 50, 72, 80)),
        ["sound"] = () => Union(Speaker(), Arc(50, 48, 18, -50, 100, 7), Arc(50, 48, 32, -50, 100, 7)),
        ["sound_off"] = () => Slash(Union(Speaker(), Arc(50, 48, 18, -50, 100, 7), Arc(50, 48, 32, -50, 100, 7))),
        ["hint"] = () => Bulb(),
        ["shuffle"] = () => Union(
            Line(9, 14, 30, 30, 30, 62, 66, 74, 66), Poly(70, 54, 88, 66, 70, 78),
            Line(9, 14, 66, 30, 66, 62, 30, 74, 30), Poly(70, 18, 88, 30, 70, 42)),
        ["replay"] = () => Union(Arc(48, 50, 28, -60, 300, 11), Poly(58, 8, 80, 24, 56, 38)),
        ["theme"] = () => Palette(),
        ["store"] = () => Minus(Union(Rect(16, 34, 80, 84, 8), Arc(48, 34, 16, 180, 180, 8)), Circle(-9, -9, 1)),
        ["calendar"] = () => Union(Minus(Rect(12, 18, 84, 84, 10), Union(Rect(20, 38, 76, 76, 4))),
            Rect(26, 10, 34, 28, 4), Rect(62, 10, 70, 28, 4), Rect(26, 46, 38, 56, 2), Rect(44, 46, 56, 56, 2), Rect(62, 46, 72, 56, 2),
            Rect(26, 62, 38, 70, 2), Rect(44, 62, 56, 70, 2)),
        ["help"] = () => GlyphPath("?", SansBlack, 48, 48, 60, 76),
        ["menu"] = () => Union(Rect(14, 20, 82, 32, 6), Rect(14, 42, 82, 54, 6), Rect(14, 64, 82, 76, 6)),
        ["stats"] = () => Union(Rect(14, 52, 32, 82, 4), Rect(39, 30, 57, 82, 4), Rect(64, 14, 82, 82, 4)),
        ["video"] = () => Union(Minus(Rect(8, 24, 64, 72, 10), Poly(26, 36, 48, 48, 26, 60)), Poly(68, 40, 88, 26, 88, 70, 68, 56)),
        ["gift"] = () => Gift(),
        ["mail"] = () => Minus(Rect(10, 22, 86, 74, 8), Line(6, 16, 30, 48, 54, 80, 30)),
        ["like"] = () => GlyphPath("♥", SymbolsBold, 48, 50, 78, 72),
        ["autofit"] = () => Union(
            Line(9, 14, 32, 14, 14, 32, 14), Line(9, 64, 14, 82, 14, 82, 32), Line(9, 14, 64, 14, 82, 32, 82), Line(9, 64, 82, 82, 82, 82, 64),
            Rect(34, 34, 62, 62, 6)),
        ["lock"] = () => Lock(),
        ["star"] = () => Star(48, 52, 42, 18, 5),
        ["plus"] = () => Union(Rect(40, 14, 56, 82, 6), Rect(14, 40, 82, 56, 6)),
    };

    public static SKPath Bulb()
    {
        var glass = Circle(48, 38, 28);
        var neck = Poly(30, 52, 66, 52, 60, 70, 36, 70);
        // The neck overlaps the glass and melts into it, while the two base bars stay apart: gaps
        // run from 70 to 72 and from 79 to 82.
        return Union(glass, neck, Rect(34, 72, 62, 79, 3), Rect(37, 82, 59, 89, 4));
    }

    public static SKPath Palette()
    {
        var body = new SKPath();
        body.AddOval(new SKRect(8, 14, 88, 82));
        // This circle crosses the rim of the oval and so opens a bite in the outline, while the
        // four paint holes lie wholly inside.
        var notch = Circle(70, 64, 12);
        var holes = Union(Circle(30, 36, 7), Circle(50, 28, 7), Circle(70, 38, 7), Circle(28, 58, 7));
        return Minus(Minus(body, notch), holes);
    }

    /// <summary>
    /// The bow, lid and box are joined first and the ribbon is then cut out as a cross of gaps,
    /// since a single colour could not show it otherwise.
    /// </summary>
    public static SKPath Gift() => Minus(
        Union(Rect(14, 38, 82, 54, 4), Rect(20, 54, 76, 86, 4), Arc(36, 30, 10, 90, 270, 7), Arc(60, 30, 10, -180, 270, 7)),
        Union(Rect(44, 38, 52, 86), Rect(14, 54, 82, 58)));

    /// <summary>
    /// The shackle's arc has radius 20 and width 10, so its ends span x 23 to 33 and 63 to 73. The
    /// last two rectangles have just those widths and carry the legs down to 46, past the body's
    /// top edge at 42.
    /// </summary>
    public static SKPath Lock() => Union(Minus(Rect(16, 42, 80, 88, 10), Union(Circle(48, 60, 7), Rect(45, 62, 51, 76, 2))), Arc(48, 40, 20, 180, 180, 10), Rect(23, 38, 33, 46), Rect(63, 38, 73, 46));

    /// <summary>White pictogram with a soft drop shadow, sized to s x s pixels.</summary>
    public static void DrawWhite(SKCanvas c, SKPath icon, float x, float y, float s, SKColor? colour = null, float shadowAlpha = 90)
    {
        // Works in grid units after scaling, so the shadow's offset shrinks with the icon: at s 48
        // the 3.5 units become 1.75 pixels. The path is not disposed here.
        c.Save();
        c.Translate(x, y);
        c.Scale(s / 96f);
        using (var sh = Blurred(new SKColor(30, 10, 50, (byte)shadowAlpha), 2.5f)) { c.Save(); c.Translate(0, 3.5f); c.DrawPath(icon, sh); c.Restore(); }
        using var f = Fill(colour ?? SKColors.White);
        c.DrawPath(icon, f);
        c.Restore();
    }
}
