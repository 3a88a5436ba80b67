/*
 * Builds the 36 face pictures of the Tamberlo theme as drawing actions. Set pairs each outline
 * builder with a colour; All checks the symbol font and wraps every entry in a call to Face, which
 * builds the path around the middle of the given box and paints medallion, shadow, fill, outline
 * and gloss in that order. The position in Set is the face's identity: Tiles.WriteThemes numbers
 * the files by it and ThemeIcons picks faces by it.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>The house theme: 36 glyphs (stars, moons, gems, symbols), each a different outline, in the house colours.</summary>
internal static class TamberloFaces
{
    /// <summary>
    /// These must stay above Set: static fields are initialised in textual order, and Set copies
    /// the colour values, so below it they would still be transparent black.
    /// </summary>
    public static readonly SKColor Purple = C(0x7B4BC4), Teal = C(0x129C98), Gold = C(0xE5A00D), Coral = C(0xEC5A55),
        Navy = C(0x2E3F94), Green = C(0x3A9F4A), Pink = C(0xDD4F97), Sky = C(0x2F8FD8);

    /// <summary>
    /// Takes the centre and a nominal size and returns a new path that the caller disposes, so a
    /// builder must not hand out a shared or cached one.
    /// </summary>
    private delegate SKPath Shape(float cx, float cy, float s);

    private static SKPath Glyph(string g, float cx, float cy, float s, bool bold = false) =>
        GlyphPath(g, bold ? SymbolsBold : Symbols, cx, cy, s, s);

    /// <summary>
    /// Reordering changes which picture lands in which file: index 0, the star, becomes 1.png. Face
    /// passes s = 124, so a radius of s * 0.5 is 62 px, just inside the 66 px medallion.
    /// </summary>
    private static readonly (Shape Shape, SKColor Color)[] Set =
    [
        ((x, y, s) => Star(x, y, s * 0.55f, s * 0.23f, 5), Gold),
        ((x, y, s) => Crescent(x, y, s * 0.5f), Sky),
        ((x, y, s) => Gem(x, y, s * 0.5f), Teal),
        ((x, y, s) => Glyph("♥", x, y, s * 0.95f), Coral),
        ((x, y, s) => Sun(x, y, s * 0.52f), Gold),
        ((x, y, s) => Polygon(x, y + s * 0.08f, s * 0.58f, 3), Purple),
        ((x, y, s) => RoundRect(new SKRect(x - s * 0.42f, y - s * 0.42f, x + s * 0.42f, y + s * 0.42f), s * 0.1f), Navy),
        ((x, y, s) => Polygon(x, y, s * 0.5f, 6, 0), Teal),
        ((x, y, s) => Star(x, y, s * 0.58f, s * 0.14f, 4), Pink),
        ((x, y, s) => Cross(x, y, s * 0.5f), Coral),
        ((x, y, s) => Glyph("♠", x, y, s * 0.95f), Purple),
        ((x, y, s) => Glyph("♣", x, y, s * 0.95f), Green),
        ((x, y, s) => Polygon(x, y + s * 0.04f, s * 0.52f, 5), Pink),
        ((x, y, s) => Glyph("☁", x, y, s * 1.05f), Sky),
        ((x, y, s) => Glyph("⚡", x, y, s * 1.0f), Gold),
        ((x, y, s) => Glyph("❄", x, y, s * 1.0f, true), Sky),
        ((x, y, s) => Glyph("✿", x, y, s * 1.0f), Pink),
        ((x, y, s) => Glyph("♫", x, y, s * 0.95f), Navy),
        ((x, y, s) => Glyph("⚓", x, y, s * 1.0f), Navy),
        ((x, y, s) => Glyph("♛", x, y, s * 0.98f), Gold),
        ((x, y, s) => Glyph("☂", x, y, s * 1.0f), Coral),
        ((x, y, s) => Ring(x, y, s * 0.5f), Teal),
        ((x, y, s) => Glyph("✈", x, y, s * 1.0f), Sky),
        ((x, y, s) => Glyph("☯", x, y, s * 0.98f), Navy),
        ((x, y, s) => Glyph("⚙", x, y, s * 1.0f), Purple),
        ((x, y, s) => Drop(x, y, s * 0.5f), Sky),
        ((x, y, s) => Glyph("☘", x, y, s * 1.0f), Green),
        ((x, y, s) => Glyph("♞", x, y, s * 0.98f), Coral),
        ((x, y, s) => Eye(x, y, s * 0.55f), Teal),
        ((x, y, s) => Planet(x, y, s * 0.55f), Purple),
        ((x, y, s) => Glyph("➤", x, y, s * 0.95f), Green),
        ((x, y, s) => Glyph("♜", x, y, s * 0.9f), Navy),
        ((x, y, s) => Hourglass(x, y, s * 0.5f), Gold),
        ((x, y, s) => Glyph("∞", x, y, s * 1.05f, true), Pink),
        ((x, y, s) => Glyph("⚑", x, y, s * 0.95f), Coral),
        ((x, y, s) => Leaf(x, y, s * 0.55f), Green),
    ];

    public static IReadOnlyList<Action<SKCanvas, SKRect>> All()
    {
        // This list is kept by hand beside Set, so a new symbol is checked only if it is added
        // here too. A missing one stops the run before any face is drawn.
        foreach (var g in new[] { "♥", "♠", "♣", "☁", "⚡", "✿", "♫", "⚓", "♛", "☂", "✈", "☯", "⚙", "☘", "♞", "➤", "♜", "∞", "⚑" })
            if (!HasGlyph(Symbols, g)) throw new InvalidOperationException($"symbol font lacks {g}");
        // Nothing is drawn yet; each action builds its path anew when it is called with a canvas
        // and a box.
        return Set.Select(e => (Action<SKCanvas, SKRect>)((c, b) => Face(c, b, e.Shape, e.Color))).ToList();
    }

    private static void Face(SKCanvas c, SKRect b, Shape shape, SKColor col)
    {
        // Only the centre of the box is used, and the size is fixed. Tiles.Box gives (106, 114),
        // so the picture is centred at (106, 116), and a smaller box would not shrink it.
        float cx = b.MidX, cy = b.MidY + 2, s = 124;
        // Medallion: a pale disc in the glyph's colour with a thin gold ring, the mark of the house set.
        using (var disc = Radial(new SKPoint(cx + 10, cy - 14), 78, Lighter(col, 0.9f), Lighter(col, 0.75f)))
            c.DrawCircle(cx, cy, 66, disc);
        using (var ring = Stroke(C(0xE3C77A), 2.5f)) c.DrawCircle(cx, cy, 66, ring);
        using (var dot = Fill(C(0xE3C77A)))
            foreach (var (x, y) in new[] { (0f, -80f), (0f, 80f) })
                c.DrawPath(Star(cx + x, cy + y, 8, 3, 4), dot);

        using var path = shape(cx, cy, s);
        // An inverse fill covers everything outside the outline and would flood the tile with
        // colour, so that winding type is turned back to the normal one.
        path.FillType = path.FillType == SKPathFillType.InverseWinding ? SKPathFillType.Winding : path.FillType;
        // The shadow falls to the lower left, away from the light at the upper right, and is drawn
        // first so that the glyph covers most of it.
        using (var sh = Blurred(Darker(col, 0.6f).WithAlpha(80), 3))
        {
            c.Save(); c.Translate(-3, 4); c.DrawPath(path, sh); c.Restore();
        }
        // Tight bounds follow the curves themselves rather than their control points, so the
        // gradients span the visible shape.
        var pb = path.TightBounds;
        using (var g = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(pb.Right, pb.Top), new SKPoint(pb.Left, pb.Bottom),
                [Lighter(col, 0.3f), col, Darker(col, 0.18f)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawPath(path, g);
        using (var st = Stroke(Darker(col, 0.38f), 3.2f)) c.DrawPath(path, st);
        // Gloss on the upper half.
        c.Save();
        // The gloss is a plain rectangle, and the clip keeps it inside the glyph; Restore lifts
        // the clip again.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var gloss = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, pb.Top), new SKPoint(0, pb.MidY), [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp),
        })
            c.DrawRect(new SKRect(pb.Left, pb.Top, pb.Right, pb.MidY), gloss);
        c.Restore();
    }

    /// <summary>
    /// The second circle reaches past the upper right edge of the first (0.51r + 0.82r &gt; r), so
    /// the cut leaves an open sickle, about 0.7r thick at the lower left, and not a closed ring.
    /// </summary>
    private static SKPath Crescent(float x, float y, float r)
    {
        using var a = new SKPath(); a.AddCircle(x, y, r);
        using var b = new SKPath(); b.AddCircle(x + r * 0.45f, y - r * 0.25f, r * 0.82f);
        return a.Op(b, SKPathOp.Difference);
    }

    /// <summary>
    /// The facet lines belong to the same path as the outline, so the outline stroke in Face draws
    /// them with the same pen.
    /// </summary>
    private static SKPath Gem(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x - r * 0.55f, y - r * 0.62f); p.LineTo(x + r * 0.55f, y - r * 0.62f); p.LineTo(x + r, y - r * 0.15f);
        p.LineTo(x, y + r * 0.9f); p.LineTo(x - r, y - r * 0.15f); p.Close();
        // Facets as cut-outs would lose the fill; the facet lines are strokes added on top of the outline.
        p.MoveTo(x - r, y - r * 0.15f); p.LineTo(x + r, y - r * 0.15f);
        p.MoveTo(x - r * 0.3f, y - r * 0.15f); p.LineTo(x, y + r * 0.9f); p.LineTo(x + r * 0.3f, y - r * 0.15f);
        p.MoveTo(x - r * 0.55f, y - r * 0.62f); p.LineTo(x - r * 0.3f, y - r * 0.15f); p.LineTo(x, y - r * 0.62f);
        p.LineTo(x + r * 0.3f, y - r * 0.15f); p.LineTo(x + r * 0.55f, y - r * 0.62f);
        return p;
    }

    /// <summary>
    /// The cut between 0.5r and 0.4r leaves a circular groove, about 6 px wide at the size Face
    /// uses. It stays clear of the notches between the rays, which reach in to 0.72r.
    /// </summary>
    private static SKPath Sun(float x, float y, float r)
    {
        var p = Star(x, y, r, r * 0.72f, 12, -90);
        using var hole = new SKPath(); hole.AddCircle(x, y, r * 0.5f);
        using var core = new SKPath(); core.AddCircle(x, y, r * 0.4f);
        using var ringed = p.Op(hole, SKPathOp.Difference);
        return ringed.Op(core, SKPathOp.Union);
    }

    /// <summary>
    /// The union removes the edges where the bars overlap; otherwise Face's stroke would draw a
    /// square in the middle.
    /// </summary>
    private static SKPath Cross(float x, float y, float r)
    {
        using var a = RoundRect(new SKRect(x - r * 0.3f, y - r, x + r * 0.3f, y + r), r * 0.12f);
        using var b = RoundRect(new SKRect(x - r, y - r * 0.3f, x + r, y + r * 0.3f), r * 0.12f);
        return a.Op(b, SKPathOp.Union);
    }

    private static SKPath Ring(float x, float y, float r)
    {
        using var a = new SKPath(); a.AddCircle(x, y, r);
        using var b = new SKPath(); b.AddCircle(x, y, r * 0.55f);
        using var ring = a.Op(b, SKPathOp.Difference);
        using var dot = new SKPath(); dot.AddCircle(x, y, r * 0.22f);
        return ring.Op(dot, SKPathOp.Union);
    }

    private static SKPath Drop(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x, y - r * 1.15f);
        p.CubicTo(x + r * 0.3f, y - r * 0.55f, x + r * 0.85f, y - r * 0.1f, x + r * 0.85f, y + r * 0.3f);
        // The rectangle is a circle of radius 0.85r centred 0.3r below y. The arc starts at its
        // right end, where the first curve stops, and sweeps through the bottom to the left end,
        // where the next curve begins.
        p.ArcTo(new SKRect(x - r * 0.85f, y - r * 0.55f, x + r * 0.85f, y + r * 1.15f), 0, 180, false);
        p.CubicTo(x - r * 0.85f, y - r * 0.1f, x - r * 0.3f, y - r * 0.55f, x, y - r * 1.15f);
        p.Close();
        return p;
    }

    private static SKPath Eye(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x - r, y);
        // A quadratic curve rises only half as high as its control point, so the lid peaks at
        // 0.55r and clears the iris of 0.36r.
        p.QuadTo(x, y - r * 1.1f, x + r, y);
        p.QuadTo(x, y + r * 1.1f, x - r, y);
        p.Close();
        using var iris = new SKPath(); iris.AddCircle(x, y, r * 0.36f);
        using var pupil = new SKPath(); pupil.AddCircle(x, y, r * 0.16f);
        using var cut = p.Op(iris, SKPathOp.Difference);
        p.Dispose();
        return cut.Op(pupil, SKPathOp.Union);
    }

    private static SKPath Planet(float x, float y, float r)
    {
        using var body = new SKPath(); body.AddCircle(x, y, r * 0.55f);
        using var ring = new SKPath();
        ring.AddOval(new SKRect(x - r, y - r * 0.3f, x + r, y + r * 0.3f));
        using var inner = new SKPath();
        inner.AddOval(new SKRect(x - r * 0.78f, y - r * 0.16f, x + r * 0.78f, y + r * 0.16f));
        // The inner oval reaches 0.78r sideways and the body only 0.55r, which leaves a gap
        // between planet and ring at both ends.
        using var band = ring.Op(inner, SKPathOp.Difference);
        var m = SKMatrix.CreateRotationDegrees(-22, x, y);
        band.Transform(m);
        return body.Op(band, SKPathOp.Union);
    }

    /// <summary>
    /// The waist is 0.2r wide, so one outline runs round both halves without crossing itself.
    /// </summary>
    private static SKPath Hourglass(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x - r * 0.75f, y - r); p.LineTo(x + r * 0.75f, y - r); p.LineTo(x + r * 0.1f, y);
        p.LineTo(x + r * 0.75f, y + r); p.LineTo(x - r * 0.75f, y + r); p.LineTo(x - r * 0.1f, y); p.Close();
        return p;
    }

    private static SKPath Leaf(float x, float y, float r)
    {
        var p = new SKPath();
        p.MoveTo(x - r * 0.75f, y + r * 0.75f);
        p.CubicTo(x - r * 0.9f, y - r * 0.3f, x - r * 0.1f, y - r * 0.95f, x + r * 0.85f, y - r * 0.85f);
        p.CubicTo(x + r * 0.95f, y + r * 0.1f, x + r * 0.3f, y + r * 0.9f, x - r * 0.75f, y + r * 0.75f);
        p.Close();
        using var vein = new SKPath();
        // The vein starts outside the leaf, so the cut enters through the edge, and it ends
        // inside, short of the far tip.
        vein.MoveTo(x - r * 0.85f, y + r * 0.95f);
        vein.LineTo(x + r * 0.5f, y - r * 0.5f);
        using var stroked = new SKPath();
        using var sp = Stroke(SKColors.Black, r * 0.09f);
        // Path operations work on areas and ignore line width, so the vein is first turned into
        // the outline of its stroke.
        sp.GetFillPath(vein, stroked);
        using var cut = p.Op(stroked, SKPathOp.Difference);
        p.Dispose();
        // The copy is needed because cut is disposed on return.
        return new SKPath(cut);
    }
}
