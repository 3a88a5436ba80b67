/*
 * Builds the Classic tile faces as a list of drawing delegates; nothing is painted until a caller
 * invokes one with a canvas and a face rectangle. Each delegate goes to the painter for its group,
 * and all but the three dragons then add a corner index. The suit painters place their symbols by
 * fractions of the rectangle's half-size around a centre, and hand the drawing of each symbol to a
 * shared helper. The palette is the only state they share.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>The traditional set: 9 dots, 9 bamboo, 9 characters, 4 winds, 3 dragons, 4 flowers, 4 seasons.</summary>
internal static class ClassicFaces
{
    private static readonly SKColor Blue = C(0x1D5FB4), Green = C(0x138A4A), Red = C(0xCC1F30), Ink = C(0x1B2660);

    /// <summary>
    /// The list order is the tile order: positions 0-8 are dots, 9-17 bamboo, 18-26 characters,
    /// 27-30 winds, 31-33 dragons, 34-37 flowers and 38-41 seasons. Inserting a face shifts every
    /// later one.
    /// </summary>
    public static IReadOnlyList<Action<SKCanvas, SKRect>> All()
    {
        var list = new List<Action<SKCanvas, SKRect>>();
        // The copy k is needed because a for loop has one variable shared by all its lambdas;
        // capturing n would make every delegate see 10 after the loop.
        for (int n = 1; n <= 9; n++) { int k = n; list.Add((c, b) => { Dots(c, b, k); Index(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Blue); }); }
        for (int n = 1; n <= 9; n++) { int k = n; list.Add((c, b) => { Bamboo(c, b, k); Index(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Green); }); }
        string[] nums = ["一", "二", "三", "四", "五", "六", "七", "八", "九"];
        for (int n = 1; n <= 9; n++) { int k = n; list.Add((c, b) => { Character(c, b, nums[k - 1]); Index(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Red); }); }
        (string Glyph, string Letter)[] winds = [("東", "E"), ("南", "S"), ("西", "W"), ("北", "N")];
        // A foreach variable is new in each pass, so w can be captured without a copy.
        foreach (var w in winds) list.Add((c, b) => { Big(c, b, w.Glyph, Ink); Index(c, w.Letter, Ink); });
        list.Add((c, b) => Big(c, b, "中", Red));
        list.Add((c, b) => Big(c, b, "發", Green));
        list.Add(WhiteDragon);
        (string E, string L)[] flowers = [("🌸", "梅"), ("🌷", "蘭"), ("🌻", "菊"), ("🎋", "竹")];
        // Both f and k are fixed per pass, so flower 1 keeps its own picture, label and number
        // when drawn later.
        for (int i = 0; i < 4; i++) { var f = flowers[i]; int k = i + 1; list.Add((c, b) => { Bonus(c, b, f.E, f.L, Red); Index(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Red); }); }
        (string E, string L)[] seasons = [("🌱", "春"), ("🍉", "夏"), ("🍁", "秋"), ("⛄", "冬")];
        for (int i = 0; i < 4; i++) { var f = seasons[i]; int k = i + 1; list.Add((c, b) => { Bonus(c, b, f.E, f.L, Blue); Index(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Blue); }); }
        return list;
    }

    /// <summary>A small suit number in the top-left corner: helps players who do not read the symbols.</summary>
    private static void Index(SKCanvas c, string text, SKColor col)
    {
        using var p = Fill(col);
        using var font = new SKFont(SansBlack, 25) { Subpixel = true };
        // The position comes from Tiles.Face, not from the rectangle passed to the delegate, so
        // the two must agree. The y value is the text baseline, not its top.
        c.DrawText(text, Tiles.Face.Left + 9, Tiles.Face.Top + 27, SKTextAlign.Left, font, p);
    }

    /// <summary>
    /// Offsets and line widths scale with r, so one routine serves radii from 21 to 58. The shadow
    /// falls down and left while the highlight sits up and right, which keeps the light direction
    /// consistent.
    /// </summary>
    private static void Dot(SKCanvas c, float x, float y, float r, SKColor col, bool grand = false)
    {
        using (var sh = Blurred(new SKColor(0, 0, 0, 50), r * 0.08f))
            c.DrawCircle(x - r * 0.06f, y + r * 0.08f, r, sh);
        using (var g = Radial(new SKPoint(x + r * 0.3f, y - r * 0.35f), r * 1.4f, Lighter(col, 0.35f), Darker(col, 0.2f)))
            c.DrawCircle(x, y, r, g);
        using (var ring = Stroke(C(0xFFF8E8), r * 0.11f)) c.DrawCircle(x, y, r * 0.7f, ring);
        if (grand)
        {
            // Twelve petals, 30 degrees apart, sit at 0.86r. They span 0.80r to 0.92r, which
            // clears the ring's outer edge at about 0.755r and stays inside the disc.
            for (int i = 0; i < 12; i++)
            {
                double a = i * Math.PI / 6;
                using var petal = Fill(C(0xFFF8E8));
                c.DrawCircle(x + (float)Math.Cos(a) * r * 0.86f, y + (float)Math.Sin(a) * r * 0.86f, r * 0.06f, petal);
            }
            using var inner = Radial(new SKPoint(x, y), r * 0.5f, Lighter(Red, 0.3f), Red);
            c.DrawCircle(x, y, r * 0.46f, inner);
            using var ring2 = Stroke(C(0xFFF8E8), r * 0.05f);
            c.DrawCircle(x, y, r * 0.3f, ring2);
        }
        // The centre is drawn after the grand block, because the red disc would otherwise cover
        // it.
        using (var center = Fill(C(0xFFF8E8))) c.DrawCircle(x, y, r * 0.2f, center);
        using (var dotc = Fill(Darker(col, 0.1f))) c.DrawCircle(x, y, r * 0.09f, dotc);
    }

    /// <summary>
    /// Draws nothing for n outside 1 to 9.
    /// </summary>
    private static void Dots(SKCanvas c, SKRect b, int n)
    {
        float cx = b.MidX, cy = b.MidY + 4, hw = b.Width / 2 - 4, hh = b.Height / 2 - 8;
        // u and v run from -1 to 1 across the usable area, while r stays in pixels. With b 158
        // wide, hw is 75, so u = 0.6 lands 45 px right of centre.
        void D(float u, float v, float r, SKColor col) => Dot(c, cx + u * hw, cy + v * hh, r, col);
        switch (n)
        {
            case 1: Dot(c, cx, cy, 58, Green, true); break;
            case 2: D(0, -0.5f, 38, Green); D(0, 0.5f, 38, Blue); break;
            case 3: D(-0.6f, -0.66f, 30, Blue); D(0, 0, 30, Red); D(0.6f, 0.66f, 30, Green); break;
            case 4: D(-0.5f, -0.45f, 31, Blue); D(0.5f, -0.45f, 31, Green); D(-0.5f, 0.45f, 31, Green); D(0.5f, 0.45f, 31, Blue); break;
            case 5:
                D(-0.56f, -0.6f, 27, Blue); D(0.56f, -0.6f, 27, Green); D(-0.56f, 0.6f, 27, Green); D(0.56f, 0.6f, 27, Blue);
                D(0, 0, 27, Red); break;
            case 6:
                D(-0.5f, -0.68f, 25, Green); D(0.5f, -0.68f, 25, Green);
                D(-0.5f, 0.02f, 25, Red); D(0.5f, 0.02f, 25, Red); D(-0.5f, 0.7f, 25, Red); D(0.5f, 0.7f, 25, Red); break;
            case 7:
                D(-0.62f, -0.8f, 21, Green); D(0, -0.6f, 21, Green); D(0.62f, -0.4f, 21, Green);
                D(-0.45f, 0.2f, 23, Red); D(0.45f, 0.2f, 23, Red); D(-0.45f, 0.74f, 23, Red); D(0.45f, 0.74f, 23, Red); break;
            case 8:
                foreach (float v in new[] { -0.75f, -0.25f, 0.25f, 0.75f }) { D(-0.48f, v, 22.5f, Blue); D(0.48f, v, 22.5f, Blue); }
                break;
            case 9:
                SKColor[] rows = [Blue, Red, Green];
                // Colour changes by row here. At hw = 75 the columns are 48 px apart and the dots
                // 43 px wide, leaving 5 px between them; larger radii would soon touch.
                for (int r = 0; r < 3; r++)
                    foreach (float u in new[] { -0.64f, 0f, 0.64f }) D(u, (r - 1) * 0.68f, 21.5f, rows[r]);
                break;
        }
    }

    private static void Stick(SKCanvas c, float x, float y, float len, SKColor col, float angle = 0)
    {
        // Moving the origin to the stick's centre before rotating makes it turn about its own
        // middle. Restore must follow, or the next stick would inherit this transform.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        float w = 15;
        var r = new SKRect(-w / 2, -len / 2, w / 2, len / 2);
        using (var sh = Blurred(new SKColor(0, 0, 0, 55), 1.5f))
        {
            // SKRect is a struct, so s is a copy and offsetting it leaves r in place for the cane
            // itself.
            var s = r; s.Offset(-1.5f, 2);
            c.DrawRoundRect(s, w / 2, w / 2, sh);
        }
        using (var g = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(-w / 2, 0), new SKPoint(w / 2, 0),
                [Darker(col, 0.15f), Lighter(col, 0.35f), col, Darker(col, 0.25f)], [0, 0.35f, 0.6f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(r, w / 2, w / 2, g);
        // Joints of the cane.
        using var joint = Stroke(C(0xFFF8E8), 2.4f);
        using var dark = Stroke(Darker(col, 0.35f), 2.2f);
        foreach (float f in new[] { -0.5f, 0f, 0.5f })
        {
            // Joints sit at the middle and 0.31 of the length either side: for len = 82, at about
            // -25, 0 and 25.
            float yy = f * len * 0.62f;
            c.DrawLine(-w / 2 + 1, yy, w / 2 - 1, yy, dark);
            c.DrawLine(-w / 2 + 2, yy + 2.4f, w / 2 - 2, yy + 2.4f, joint);
        }
        c.Restore();
    }

    private static void Bamboo(SKCanvas c, SKRect b, int n)
    {
        float cx = b.MidX, cy = b.MidY + 4, hw = b.Width / 2 - 6, hh = b.Height / 2 - 8;
        // Same fractional placement as in Dots, with a slightly narrower half-width; len is in
        // pixels and a in degrees.
        void S(float u, float v, float len, SKColor col, float a = 0) => Stick(c, cx + u * hw, cy + v * hh, len, col, a);
        switch (n)
        {
            case 1:
                Emoji(c, "🦚", cx, cy, b.Width - 10, b.Height - 50);
                break;
            case 2: S(0, -0.48f, 82, Blue); S(0, 0.48f, 82, Green); break;
            case 3: S(0, -0.48f, 82, Blue); S(-0.4f, 0.48f, 82, Green); S(0.4f, 0.48f, 82, Green); break;
            case 4: S(-0.4f, -0.48f, 82, Blue); S(0.4f, -0.48f, 82, Green); S(-0.4f, 0.48f, 82, Green); S(0.4f, 0.48f, 82, Blue); break;
            case 5:
                S(-0.62f, -0.48f, 80, Green); S(0.62f, -0.48f, 80, Blue); S(-0.62f, 0.48f, 80, Blue); S(0.62f, 0.48f, 80, Green);
                S(0, 0, 80, Red); break;
            case 6:
                foreach (float u in new[] { -0.62f, 0f, 0.62f }) { S(u, -0.48f, 80, Green); S(u, 0.48f, 80, Blue); }
                break;
            case 7:
                // Three rows need shorter sticks: with b 226 high the rows are about 73 px apart,
                // so 80 px sticks would overlap.
                S(0, -0.68f, 52, Red);
                foreach (float u in new[] { -0.62f, 0f, 0.62f }) { S(u, 0.02f, 56, Green); S(u, 0.7f, 56, Blue); }
                break;
            case 8:
                float[] us = [-0.75f, -0.25f, 0.25f, 0.75f];
                for (int i = 0; i < 4; i++)
                {
                    // The tilt alternates along the row and is reversed below. A positive angle is
                    // clockwise, so the upper pairs lean together at the top and the lower pairs
                    // at the bottom.
                    S(us[i], -0.48f, 80, Green, i % 2 == 0 ? 22 : -22);
                    S(us[i], 0.48f, 80, Blue, i % 2 == 0 ? -22 : 22);
                }
                break;
            case 9:
                SKColor[] cols = [Red, Blue, Green];
                // The outer loop walks columns, so colour changes by column, unlike the nine dots.
                for (int k = 0; k < 3; k++)
                    foreach (float v in new[] { -0.68f, 0f, 0.68f }) S((k - 1) * 0.64f, v, 54, cols[k]);
                break;
        }
    }

    private static void Character(SKCanvas c, SKRect b, string num)
    {
        using var ink = Fill(Ink);
        using var red = Fill(Red);
        using var font = new SKFont(CjkSerifBold, 88) { Subpixel = true };
        // The numeral keeps a fixed size, so 一 stays a single stroke and does not swell to the box.
        font.MeasureText(num, out var nb);
        // Subtracting the middle of the measured bounds centres the visible strokes, not the
        // baseline or advance width, on the point 54 px below the top.
        c.DrawText(num, b.MidX - nb.MidX, b.Top + 54 - nb.MidY, SKTextAlign.Left, font, ink);
        TextFit(c, "萬", CjkSerifBold, b.MidX, b.Top + 146, 104, 96, red);
    }

    private static void Big(SKCanvas c, SKRect b, string glyph, SKColor col)
    {
        using var sh = Fill(Darker(col, 0.5f).WithAlpha(60));
        // The shadow uses the same box as the glyph, shifted 2 px left and 2 px down, and must be
        // drawn first.
        TextFit(c, glyph, CjkSerifBold, b.MidX - 2, b.MidY + 8, 116, 150, sh);
        using var p = Fill(col);
        TextFit(c, glyph, CjkSerifBold, b.MidX, b.MidY + 6, 116, 150, p);
    }

    private static void WhiteDragon(SKCanvas c, SKRect b)
    {
        var r = new SKRect(b.Left + 10, b.Top + 16, b.Right - 10, b.Bottom - 12);
        using var outer = Stroke(Blue, 9);
        c.DrawRoundRect(r, 10, 10, outer);
        // Inflate changes r itself, so from here on it is the inner frame, and the four dots land
        // on that frame's corners.
        r.Inflate(-16, -16);
        using var inner = Stroke(Blue, 4);
        c.DrawRoundRect(r, 6, 6, inner);
        using var dot = Fill(Blue);
        foreach (var (x, y) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Left, r.Bottom), (r.Right, r.Bottom) })
            c.DrawCircle(x, y, 6, dot);
    }

    /// <summary>
    /// The picture is placed from the top edge and the label from the bottom edge, so the gap
    /// between them changes with the height of b.
    /// </summary>
    private static void Bonus(SKCanvas c, SKRect b, string emoji, string label, SKColor col)
    {
        Emoji(c, emoji, b.MidX, b.Top + 74, 104, 100);
        using var p = Fill(col);
        TextFit(c, label, CjkSerifBold, b.MidX, b.Bottom - 30, 60, 54, p);
    }
}
