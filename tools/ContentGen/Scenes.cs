/*
 * Paints twelve month pictures in code, cuts each into day-numbered PNG files, and can put those
 * files back together as one review sheet. Write renders a month through RenderScene, which picks
 * the painter from Months and runs it on a scaled canvas. The painters work from back to front
 * with the shared helpers, starting with Sky, so the position of a call decides what it hides.
 * Random details come from Rng objects whose seeds are constants or follow from a shape's
 * position, so the order and number of draws shape the picture as much as the seed does.
 * WriteSheet reads the saved pieces from disk, so Write has to run before it.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>
/// Twelve seasonal scenes, one a month, each cut into 30 square pieces (5 across, 6 down, 120 px each; day 1 at
/// the top left, in reading order). A month solved in full shows its whole picture. Scenes are laid out in
/// 600 x 720 units and drawn at 2x, so a piece is 240 x 240 px.
/// </summary>
internal static class Scenes
{
    /// <summary>
    /// With these values a scene is 600 x 720 units, its bitmap 1200 x 1440 px, and a piece 240 px
    /// square. Painters use W and H but also many literal coordinates, so changing Unit, Cols or
    /// Rows would not move everything with it.
    /// </summary>
    public const int Cols = 5, Rows = 6, Unit = 120, W = Cols * Unit, H = Rows * Unit, Scale = 2, Piece = Unit * Scale;

    /// <summary>
    /// The position in the array is the month number less one, so the entries must stay in calendar
    /// order. The title is also the caption on the review sheet.
    /// </summary>
    public static readonly (string Title, Action<SKCanvas> Draw)[] Months =
    [
        ("January: snowy night in the hills", January),
        ("February: plum blossom at dawn", February),
        ("March: kites over green hills", March),
        ("April: cherry trees by the river", April),
        ("May: tulip fields and windmill", May),
        ("June: rain and hydrangeas", June),
        ("July: a day at the sea", July),
        ("August: fireworks over the bay", August),
        ("September: harvest moon", September),
        ("October: the autumn forest", October),
        ("November: geese over golden fields", November),
        ("December: winter lights", December),
    ];

    /// <summary>
    /// The canvas is scaled before the painter runs, which is why painters never deal with pixels.
    /// The month must be 1 to 12, since it is turned straight into an array index. The caller owns
    /// the bitmap and disposes it.
    /// </summary>
    public static SKBitmap RenderScene(int month) => Render(W * Scale, H * Scale, c => { c.Scale(Scale); Months[month - 1].Draw(c); });

    public static void Write(string assets)
    {
        for (int m = 1; m <= 12; m++)
        {
            string dir = Path.Combine(assets, "Pictures", m.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Old PNGs are removed first so that no piece of an earlier run stays behind. The
            // existence test is needed because GetFiles throws on a missing folder.
            if (Directory.Exists(dir)) foreach (var f in Directory.GetFiles(dir, "*.png")) File.Delete(f);
            using var scene = RenderScene(m);
            for (int d = 1; d <= 30; d++)
            {
                // Turns a day into a grid cell in reading order. Day 8 gives column 7 % 5 = 2 and
                // row 7 / 5 = 1, the third piece of the second row.
                int col = (d - 1) % Cols, row = (d - 1) / Cols;
                using var piece = new SKBitmap(new SKImageInfo(Piece, Piece, SKColorType.Rgba8888, SKAlphaType.Premul));
                // ExtractSubset does not copy pixels: the piece becomes a window onto the scene's
                // memory, so the scene must stay alive until the piece has been saved. It returns
                // false when the rectangle misses the bitmap.
                if (!scene.ExtractSubset(piece, new SKRectI(col * Piece, row * Piece, (col + 1) * Piece, (row + 1) * Piece)))
                    throw new InvalidOperationException("cannot cut piece");
                // The copy has its own pixel memory holding just the one square, instead of a view
                // with the row stride of the whole scene.
                using var copy = piece.Copy();
                SavePng(copy, Path.Combine(dir, $"{d}.png"));
            }
        }
    }

    public static void WriteSheet(string assets, string path)
    {
        const float s = 0.25f;
        // At a quarter size a scene is 300 x 360 px. The extra 16 px is the gap between columns,
        // and the extra 36 px leaves room for the caption, giving cells of 316 x 396 px.
        int gw = (int)(W * Scale * s) + 16, gh = (int)(H * Scale * s) + 36;
        using var bmp = Render(gw * 6 + 16, gh * 2 + 16, c =>
        {
            using (var bg = Fill(C(0x2A1F40))) c.DrawRect(0, 0, gw * 6 + 16, gh * 2 + 16, bg);
            using var label = Fill(SKColors.White);
            using var font = new SKFont(Sans, 13);
            for (int m = 1; m <= 12; m++)
            {
                // Six months to a row. August has m - 1 = 7, so it goes in column 1, row 1, at x =
                // 16 + 316 = 332 and y = 16 + 396 = 412.
                float ox = 16 + (m - 1) % 6 * gw, oy = 16 + (m - 1) / 6 * gh;
                for (int d = 1; d <= 30; d++)
                {
                    // The saved file is decoded rather than the scene rendered again, so the sheet
                    // shows what is really on disk, including a wrong cut or a wrong day number.
                    using var b = SKBitmap.Decode(Path.Combine(assets, "Pictures", m.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{d}.png"));
                    using var img = SKImage.FromBitmap(b);
                    c.DrawImage(img, SKRect.Create(ox + (d - 1) % Cols * Piece * s, oy + (d - 1) / Cols * Piece * s, Piece * s, Piece * s), new SKSamplingOptions(SKFilterMode.Linear), null);
                }
                c.DrawText(Months[m - 1].Title, ox, oy + H * Scale * s + 16, SKTextAlign.Left, font, label);
            }
        });
        SavePng(bmp, path);
    }

    // ---- scene toolkit ----

    private static void Sky(SKCanvas c, params uint[] colours)
    {
        // Takes at least two colours, because the stops are spaced by dividing by the count less
        // one. Three colours land at 0, 0.5 and 1 of the picture height. The rectangle covers the
        // whole canvas, so a sky has to be painted before anything else.
        var cols = colours.Select(u => C(u)).ToArray();
        var pos = Enumerable.Range(0, cols.Length).Select(i => i / (float)(cols.Length - 1)).ToArray();
        using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), cols, pos, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Fades from the given colour at the centre to the same colour with zero alpha at radius r.
    /// Keeping the hue at the rim avoids a tint from another colour in the half-transparent part.
    /// </summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var g = Radial(new SKPoint(x, y), r, col, col.WithAlpha(0));
        c.DrawCircle(x, y, r, g);
    }

    /// <summary>
    /// The halo goes down first so the solid disc keeps a crisp edge. Its size is a multiple of the
    /// disc radius: r = 60 with glow 2.8 gives a halo of radius 168. Whatever alpha col has, the
    /// halo starts at 90.
    /// </summary>
    private static void Disc(SKCanvas c, float x, float y, float r, SKColor col, float glow = 2.2f)
    {
        Glow(c, x, y, r * glow, col.WithAlpha(90));
        using var f = Fill(col);
        c.DrawCircle(x, y, r, f);
    }

    private static void Moon(SKCanvas c, float x, float y, float r, SKColor sky)
    {
        Disc(c, x, y, r, C(0xFFF4CC), 2.6f);
        using var shade = Fill(Darker(C(0xFFF4CC), 0.08f));
        // Both spots are placed and sized as fractions of r, so they keep their places on the face
        // at any moon size.
        c.DrawCircle(x - r * 0.3f, y - r * 0.2f, r * 0.16f, shade);
        c.DrawCircle(x + r * 0.25f, y + r * 0.3f, r * 0.11f, shade);
        _ = sky;
    }

    /// <summary>A ridge line from a sum of sines; filled down to the bottom of the picture.</summary>
    private static SKPath Ridge(float baseY, float amp, uint seed, float roughness = 1f, float peakiness = 0f)
    {
        var rng = new Rng(seed);
        // Four sines, each faster and weaker than the one before. With amp 60 the amplitudes are
        // 60, 25, about 15.8 and about 11.5, so together they stay within about 1.87 x amp of
        // baseY. ToArray matters: the random values are drawn once here, not again for each point
        // of the line.
        var waves = Enumerable.Range(0, 4).Select(i => (F: (0.6f + i * 1.1f + rng.Float()) * roughness / W * 2 * MathF.PI, P: rng.Float() * 6.28f, A: amp / (1 + i * 1.4f))).ToArray();
        var p = new SKPath();
        p.MoveTo(0, H);
        // The step of 4 divides W evenly, so the last sample falls exactly on the right edge.
        for (int x = 0; x <= W; x += 4)
        {
            float y = baseY;
            foreach (var (f, ph, a) in waves) y -= a * MathF.Sin(x * f + ph);
            // The absolute value means this term can only lift the line, by at most peakiness x
            // amp, with a sharp crease wherever the sine crosses zero. January's far ridge gets up
            // to 0.6 x 60 = 36 units from it.
            if (peakiness > 0) y -= peakiness * amp * MathF.Abs(MathF.Sin(x * waves[0].F * 1.5f + waves[1].P));
            p.LineTo(x, y);
        }
        p.LineTo(W, H);
        p.Close();
        return p;
    }

    private static void Land(SKCanvas c, float baseY, float amp, uint seed, SKColor top, SKColor bottom, float roughness = 1f, float peak = 0f)
    {
        using var p = Ridge(baseY, amp, seed, roughness, peak);
        // The gradient starts 2 x amp above baseY because the sines can rise nearly that far, so
        // the top colour sits around the crests. For baseY 430 and amp 60 it starts at 310.
        using var g = Vertical(new SKRect(0, baseY - amp * 2, W, H), top, bottom);
        c.DrawPath(p, g);
    }

    private static void Cloud(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // x and y are the centre of the left puff, not a corner: the cloud reaches from x - 26s to
        // x + 88s. The shapes are drawn one by one, so a translucent colour comes out denser where
        // they overlap.
        using var f = Fill(col);
        c.DrawCircle(x, y, 26 * s, f);
        c.DrawCircle(x + 30 * s, y - 12 * s, 32 * s, f);
        c.DrawCircle(x + 64 * s, y, 24 * s, f);
        c.DrawRoundRect(new SKRect(x - 10 * s, y, x + 80 * s, y + 22 * s), 11 * s, 11 * s, f);
    }

    private static void Pine(SKCanvas c, float x, float ground, float h, SKColor col, SKColor? snow = null)
    {
        // x is the middle of the trunk and ground its foot; h is the full height up to the tip.
        using var f = Fill(col);
        using var trunk = Fill(Darker(col, 0.4f));
        c.DrawRect(x - h * 0.05f, ground - h * 0.15f, h * 0.1f, h * 0.15f, trunk);
        for (int i = 0; i < 3; i++)
        {
            // Tiers run from top to bottom, each wider than the last and starting above the lower
            // edge of the one before, so no gap shows. As fractions of h above ground they span
            // 1.00 to 0.52, 0.75 to 0.32 and 0.50 to 0.12.
            float top = ground - h + i * h * 0.25f, w = h * (0.22f + i * 0.1f), bot = ground - h * 0.12f - (2 - i) * h * 0.2f;
            using var tri = new SKPath();
            tri.MoveTo(x, top); tri.LineTo(x + w, bot); tri.LineTo(x - w, bot); tri.Close();
            c.DrawPath(tri, f);
            if (snow is { } s)
            {
                using var cap = new SKPath();
                // The outer corners lie 45 % of the way down at 45 % of the half-width, which is
                // exactly on the sides of the tier, so the snow never sticks out. The middle point
                // at 35 % makes the notch in its lower edge.
                cap.MoveTo(x, top); cap.LineTo(x + w * 0.45f, top + (bot - top) * 0.45f); cap.LineTo(x, top + (bot - top) * 0.35f); cap.LineTo(x - w * 0.45f, top + (bot - top) * 0.45f); cap.Close();
                using var sf = Fill(s);
                c.DrawPath(cap, sf);
            }
        }
    }

    private static void RoundTree(SKCanvas c, float x, float ground, float h, SKColor leaves, SKColor trunkCol)
    {
        using var trunk = Fill(trunkCol);
        // The trunk goes up to half the height and is drawn before the crown, which hides its
        // upper end. The main crown circle tops out at 0.68h + 0.32h, so h is the full height of
        // the tree.
        c.DrawRect(x - h * 0.06f, ground - h * 0.5f, h * 0.12f, h * 0.5f, trunk);
        using var f = Fill(leaves);
        using var hl = Fill(Lighter(leaves, 0.18f));
        c.DrawCircle(x, ground - h * 0.68f, h * 0.32f, f);
        c.DrawCircle(x - h * 0.22f, ground - h * 0.55f, h * 0.22f, f);
        c.DrawCircle(x + h * 0.22f, ground - h * 0.55f, h * 0.22f, f);
        c.DrawCircle(x + h * 0.08f, ground - h * 0.8f, h * 0.14f, hl);
    }

    private static void House(SKCanvas c, float x, float ground, float w, SKColor wall, SKColor roof, bool lit, SKColor? snow = null)
    {
        // Unlike the trees, a house is placed by its left wall, with w as the wall width. The roof
        // adds 0.5w to the wall height of 0.7w, making 1.2w in all, and overhangs by 0.12w on
        // either side.
        float h = w * 0.7f;
        using var wf = Fill(wall);
        c.DrawRect(x, ground - h, w, h, wf);
        using var rp = new SKPath();
        rp.MoveTo(x - w * 0.12f, ground - h); rp.LineTo(x + w / 2, ground - h - w * 0.5f); rp.LineTo(x + w * 1.12f, ground - h); rp.Close();
        using var rf = Fill(roof);
        c.DrawPath(rp, rf);
        if (snow is { } s)
        {
            using var sp = new SKPath();
            // This path is left open on purpose: closing it would also stroke snow along the
            // eaves.
            sp.MoveTo(x - w * 0.12f, ground - h); sp.LineTo(x + w / 2, ground - h - w * 0.5f); sp.LineTo(x + w * 1.12f, ground - h);
            using var st = Stroke(s, w * 0.1f);
            c.DrawPath(sp, st);
        }
        using var win = Fill(lit ? C(0xFFD36B) : Darker(wall, 0.3f));
        // The glow comes before the panes so that it lights the wall around them without washing
        // over them.
        if (lit) Glow(c, x + w * 0.3f, ground - h * 0.55f, w * 0.5f, C(0xFFC857, 70));
        c.DrawRect(x + w * 0.18f, ground - h * 0.72f, w * 0.22f, w * 0.2f, win);
        c.DrawRect(x + w * 0.6f, ground - h * 0.72f, w * 0.22f, w * 0.2f, win);
        using var door = Fill(Darker(roof, 0.2f));
        c.DrawRect(x + w * 0.42f, ground - h * 0.42f, w * 0.18f, h * 0.42f, door);
    }

    private static void Scatter(SKCanvas c, uint seed, int n, SKRect area, Action<SKCanvas, float, float, float, Rng> draw)
    {
        // Each item draws x, y and t in that order, and the callback may then take more from the
        // same generator. An extra draw in a callback therefore moves every later item, even with
        // the same seed. The callback gets t as its own variation value for size, brightness or
        // colour.
        var rng = new Rng(seed);
        for (int i = 0; i < n; i++)
            draw(c, rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom), rng.Float(), rng);
    }

    private static void Snow(SKCanvas c, uint seed, int n)
    {
        // Scatter runs its callback before it returns, so one paint can serve all flakes and be
        // disposed afterwards.
        using var f = Fill(SKColors.White.WithAlpha(220));
        Scatter(c, seed, n, new SKRect(0, 0, W, H), (cc, x, y, t, _) => cc.DrawCircle(x, y, 1.5f + t * 3.5f, f));
    }

    private static void Stars(SKCanvas c, uint seed, int n, float maxY)
    {
        Scatter(c, seed, n, new SKRect(0, 0, W, maxY), (cc, x, y, t, _) =>
        {
            // One value sets both brightness and size, so brighter stars are also bigger. At t =
            // 0.5 the alpha is 187 and the radius 1.75. At t = 1 the alpha reaches 255, the most a
            // byte can hold.
            using var f = Fill(SKColors.White.WithAlpha((byte)(120 + t * 135)));
            if (t > 0.85f) cc.DrawPath(Star(x, y, 6, 1.8f, 4), f);
            else cc.DrawCircle(x, y, 1 + t * 1.5f, f);
        });
    }

    private static void Petal(SKCanvas c, float x, float y, float s, float angle, SKColor col)
    {
        // Moving the origin to the petal makes it turn about its own centre. Without the matching
        // Restore everything drawn later would be shifted and turned too.
        c.Save(); c.Translate(x, y); c.RotateDegrees(angle);
        using var f = Fill(col);
        c.DrawOval(0, 0, 7 * s, 4 * s, f);
        c.Restore();
    }

    private static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor centre, int petals = 5)
    {
        using var f = Fill(petal);
        for (int i = 0; i < petals; i++)
        {
            // Petals sit evenly on a ring of 0.6r and have radius 0.45r, so the flower reaches
            // 1.05r, slightly beyond r. The centre is drawn last and covers the small hole they
            // leave in the middle.
            double a = i * 2 * Math.PI / petals;
            c.DrawCircle(x + (float)Math.Cos(a) * r * 0.6f, y + (float)Math.Sin(a) * r * 0.6f, r * 0.45f, f);
        }
        using var cf = Fill(centre);
        c.DrawCircle(x, y, r * 0.3f, cf);
    }

    private static void Water(SKCanvas c, float top, SKColor a, SKColor b, uint seed)
    {
        using var g = Vertical(new SKRect(0, top, W, H), a, b);
        // Fills everything from top down to the lower edge, so anything meant to stand in or on
        // the water must be drawn after it.
        c.DrawRect(0, top, W, H - top, g);
        using var line = Stroke(SKColors.White.WithAlpha(70), 2.5f);
        Scatter(c, seed, 40, new SKRect(0, top + 8, W, H), (cc, x, y, t, _) => cc.DrawLine(x, y, x + 14 + t * 30, y, line));
    }

    private static void EmojiAt(SKCanvas c, string e, float x, float y, float size) => Gfx.Emoji(c, e, x, y, size, size);

    // ---- the months ----

    private static void January(SKCanvas c)
    {
        Sky(c, 0x101B46, 0x2B3E7E, 0x6F7FC0);
        Stars(c, 11, 90, 420);
        Moon(c, 460, 130, 48, C(0x101B46));
        Land(c, 430, 60, 12, C(0x8C9BD6), C(0x6C7BB8), 1.2f, 0.6f);
        Land(c, 500, 40, 13, C(0xDDE6FA), C(0xBCC8EE));
        // The products with % give uneven but fixed heights: the seven trees add 0, 37, 24, 11,
        // 48, 35 and 22 to 130. Every second tree stands 14 units lower. The snow bank drawn next
        // lies in front of them.
        for (int i = 0; i < 7; i++) Pine(c, 40 + i * 95, 560 + (i % 2) * 14, 130 + (i * 37 % 50), C(0x2E5C6E), C(0xF1F6FF));
        Land(c, 610, 26, 14, C(0xFFFFFF), C(0xDCE5F8));
        House(c, 240, 650, 110, C(0x8A5A44), C(0x5B3A4E), true, C(0xFFFFFF));
        House(c, 400, 670, 80, C(0x9C6A4E), C(0x5B3A4E), true, C(0xFFFFFF));
        // Drawn last so that flakes also fall in front of the houses.
        Snow(c, 15, 140);
    }

    private static void February(SKCanvas c)
    {
        Sky(c, 0xF7C7D9, 0xFDE4D0, 0xFFF3E2);
        Disc(c, 140, 210, 60, C(0xFFE7B0), 2.8f);
        Land(c, 470, 50, 21, C(0xE3B8CF), C(0xD7A6C2), 1.1f);
        Land(c, 560, 34, 22, C(0xF7F2F7), C(0xE8DDEA));
        // A plum branch across the top right.
        using var branch = Stroke(C(0x5A3A38), 14);
        using var twig = Stroke(C(0x5A3A38), 6);
        c.DrawLine(W, 60, 330, 250, branch);
        c.DrawLine(470, 170, 420, 90, twig);
        c.DrawLine(400, 200, 320, 170, twig);
        c.DrawLine(360, 230, 300, 330, twig);
        var rng = new Rng(23);
        for (int i = 0; i < 26; i++)
        {
            float t = rng.Float();
            // t runs roughly along the main branch, from the right edge towards its tip, and the
            // two offsets spread the flowers around it. At t = 0.5 the base point is (450, 155),
            // about 11 units above the branch.
            float x = W - t * 300 + rng.Range(-40, 40), y = 60 + t * 190 + rng.Range(-40, 40);
            Flower(c, x, y, rng.Range(14, 24), C(0xE94E86), C(0xFFD76B));
        }
        using var pf = Fill(C(0xF6A7C1));
        Scatter(c, 24, 30, new SKRect(0, 250, W, H), (cc, x, y, t, r) => Petal(cc, x, y, 1 + t, r.Range(0, 180), C(0xF39BBB)));
        EmojiAt(c, "🐦", 150, 600, 110);
    }

    private static void March(SKCanvas c)
    {
        Sky(c, 0x7CC8F2, 0xB6E3FA, 0xE8F7FF);
        Cloud(c, 60, 120, 1.2f, C(0xFFFFFF, 230));
        Cloud(c, 380, 200, 0.9f, C(0xFFFFFF, 210));
        // Rainbow.
        uint[] bands = [0xF26B6B, 0xF6A15A, 0xF7D65A, 0x7CCB6B, 0x5AA7E0, 0x8A6FD1];
        for (int i = 0; i < bands.Length; i++)
        {
            using var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = C(bands[i], 120) };
            // Radii shrink by exactly the stroke width, so the bands touch without gap or overlap,
            // from 330 down to 260. The outer ones are wider than half the picture and run off its
            // sides. The hills come later and stand in front.
            float r = 330 - i * 14;
            c.DrawArc(new SKRect(300 - r, 520 - r, 300 + r, 520 + r), 180, 180, false, st);
        }
        Land(c, 470, 40, 31, C(0x9BD67A), C(0x7BC25E), 0.8f);
        Land(c, 560, 30, 32, C(0x6FBF4E), C(0x4FA23C), 0.9f);
        for (int i = 0; i < 5; i++) RoundTree(c, 60 + i * 130, 560 + (i % 2) * 10, 90, C(0x5DAE45), C(0x7A5234));
        Land(c, 650, 18, 33, C(0x58B348), C(0x3E9434));
        // The same t picks size and colour, so the yellow flowers are always the larger ones, with
        // a radius above 11.
        Scatter(c, 34, 40, new SKRect(0, 640, W, H), (cc, x, y, t, r) => Flower(cc, x, y, 8 + t * 6, t > 0.5f ? C(0xFFE14D) : C(0xFFFFFF), C(0xF39C2B)));
        // Kites.
        void Kite(float x, float y, SKColor col)
        {
            // x and y are where the two spars cross. The body reaches 40 up and 44 down, and the
            // tail starts at its lower corner.
            using var k = new SKPath();
            k.MoveTo(x, y - 40); k.LineTo(x + 28, y); k.LineTo(x, y + 44); k.LineTo(x - 28, y); k.Close();
            using var f = Fill(col); c.DrawPath(k, f);
            using var st = Stroke(Darker(col, 0.3f), 2); c.DrawLine(x, y - 40, x, y + 44, st); c.DrawLine(x - 28, y, x + 28, y, st);
            using var tail = Stroke(C(0x5A4A6A), 2);
            c.DrawLine(x, y + 44, x - 40, y + 160, tail);
        }
        Kite(170, 260, C(0xEF5B5B));
        Kite(450, 320, C(0x6B3FA0));
    }

    private static void April(SKCanvas c)
    {
        Sky(c, 0xA9D8F5, 0xDDEFFC, 0xFFF0F5);
        Cloud(c, 380, 100, 1.0f, C(0xFFFFFF, 220));
        Land(c, 380, 50, 41, C(0xB7C9E6), C(0xA3B7DA), 1.2f, 0.5f);
        Land(c, 450, 20, 42, C(0x9FD38A), C(0x86C472), 0.7f);
        // River.
        using (var river = new SKPath())
        {
            // Runs down the left bank, along the bottom edge and back up the right bank. The river
            // is 60 units wide at the far end and 220 at the near end, which gives the depth.
            river.MoveTo(260, 450); river.CubicTo(330, 520, 160, 600, 240, 720); river.LineTo(460, 720); river.CubicTo(360, 620, 480, 520, 320, 450); river.Close();
            using var g = Vertical(new SKRect(0, 450, W, H), C(0x7CC7EA), C(0x4FA8D8));
            c.DrawPath(river, g);
        }
        void Sakura(float x, float ground, float s)
        {
            using var trunk = Stroke(C(0x6B4338), 16 * s);
            c.DrawLine(x, ground, x + 8 * s, ground - 120 * s, trunk);
            using var br = Stroke(C(0x6B4338), 8 * s);
            c.DrawLine(x + 6 * s, ground - 90 * s, x - 50 * s, ground - 150 * s, br);
            c.DrawLine(x + 8 * s, ground - 110 * s, x + 60 * s, ground - 160 * s, br);
            // The seed comes from the tree's position, so each tree has its own blossom that
            // repeats on every run. Moving a tree also reshuffles its blossom.
            var rng = new Rng((uint)(x * 7 + ground));
            for (int i = 0; i < 30; i++)
            {
                using var f = Fill(Mix(C(0xF7B6CF), C(0xFFDDE9), rng.Float()));
                c.DrawCircle(x + rng.Range(-90, 90) * s, ground - 160 * s + rng.Range(-55, 55) * s, rng.Range(22, 40) * s, f);
            }
        }
        Sakura(90, 560, 1.1f);
        Sakura(520, 540, 1.0f);
        Sakura(300, 470, 0.6f);
        Scatter(c, 44, 60, new SKRect(0, 0, W, H), (cc, x, y, t, r) => Petal(cc, x, y, 0.8f + t, r.Range(0, 180), C(0xF59BBE)));
    }

    private static void May(SKCanvas c)
    {
        Sky(c, 0x63B7F0, 0xA7D9FA, 0xE1F3FF);
        Disc(c, 110, 110, 44, C(0xFFE27A), 2.4f);
        Cloud(c, 330, 130, 1.1f, C(0xFFFFFF, 230));
        Land(c, 430, 26, 51, C(0x8BCB6A), C(0x78BC58), 0.6f);
        // Windmill.
        using (var tower = new SKPath())
        {
            tower.MoveTo(430, 440); tower.LineTo(470, 280); tower.LineTo(500, 280); tower.LineTo(540, 440); tower.Close();
            using var f = Fill(C(0xF4E3C6)); c.DrawPath(tower, f);
            using var roof = Fill(C(0x8A4B3A)); c.DrawCircle(485, 282, 26, roof);
            using var sail = Stroke(C(0x6B4A3A), 7);
            using var cloth = Fill(C(0xFFF6E8));
            for (int i = 0; i < 4; i++)
            {
                double a = Math.PI / 4 + i * Math.PI / 2;
                float ex = 485 + (float)Math.Cos(a) * 120, ey = 282 + (float)Math.Sin(a) * 120;
                c.DrawLine(485, 282, ex, ey, sail);
                // After the move to the hub and the turn, the x axis runs along the arm. The cloth
                // can then be one plain rectangle, from 30 to 116 along the 120-unit arm and on
                // one side of it.
                c.Save(); c.Translate(485, 282); c.RotateRadians((float)a);
                c.DrawRect(30, 2, 86, 22, cloth);
                c.Restore();
            }
        }
        // Tulip rows converging to the horizon.
        uint[] rows = [0xEF4B5B, 0xF7C948, 0xF58AC0, 0xFF8A3D, 0x9B6BE0, 0xEF4B5B];
        for (int i = 0; i < 6; i++)
        {
            // Rows lie 48 units apart, and the flowers grow with i: 8 wide at a spacing of 12 in
            // the farthest row, 18 wide at 27 in the nearest. The rows array needs one colour for
            // each pass.
            float y0 = 450 + i * 48;
            using var band = new SKPath();
            band.MoveTo(0, y0); band.LineTo(W, y0 - 6); band.LineTo(W, y0 + 30); band.LineTo(0, y0 + 38); band.Close();
            using var g = Fill(C(0x4E9A3A)); c.DrawPath(band, g);
            using var f = Fill(C(rows[i]));
            for (float x = 6; x < W; x += 12 + i * 3)
                c.DrawRoundRect(new SKRect(x, y0 + 4 - x * 0.01f, x + 8 + i * 2, y0 + 18 + i * 3 - x * 0.01f), 4, 4, f);
        }
        EmojiAt(c, "🦋", 180, 330, 70);
    }

    private static void June(SKCanvas c)
    {
        Sky(c, 0x7D8FB0, 0xA9B7CE, 0xD5DEEA);
        Cloud(c, 30, 90, 1.4f, C(0x8D9CB9));
        Cloud(c, 330, 60, 1.3f, C(0x9AA8C2));
        using (var rain = Stroke(C(0xFFFFFF, 120), 2.5f))
            Scatter(c, 61, 160, new SKRect(0, 0, W, H), (cc, x, y, t, _) => cc.DrawLine(x, y, x - 8, y + 22 + t * 14, rain));
        Land(c, 470, 30, 62, C(0x7FA77A), C(0x6A9366), 0.8f);
        // Puddle.
        using (var pg = Fill(C(0xB9D3EE))) c.DrawOval(300, 640, 200, 40, pg);
        using (var ring = Stroke(C(0xFFFFFF, 160), 2)) { c.DrawOval(260, 640, 40, 9, ring); c.DrawOval(360, 650, 26, 6, ring); }
        // Hydrangea bushes.
        void Bush(float x, float y, float s, SKColor col)
        {
            using var leaf = Fill(C(0x3E7A45));
            c.DrawOval(x, y + 30 * s, 90 * s, 50 * s, leaf);
            var rng = new Rng((uint)(x + y));
            for (int i = 0; i < 3; i++)
            {
                // Three flower heads side by side, 60 units apart at scale 1, with the middle one
                // raised by 20 to round off the bush.
                float bx = x + (i - 1) * 60 * s, by = y - (i == 1 ? 20 : 0) * s;
                for (int k = 0; k < 24; k++)
                    Flower(c, bx + rng.Range(-36, 36) * s, by + rng.Range(-30, 30) * s, 12 * s, Mix(col, SKColors.White, rng.Float() * 0.35f), Lighter(col, 0.6f), 4);
            }
        }
        Bush(110, 560, 1.1f, C(0x6C7FE0));
        Bush(500, 540, 1.0f, C(0xC47AD8));
        // Umbrella.
        using (var canopy = new SKPath())
        {
            // Half an ellipse around (310, 450). Closing it draws the straight lower edge at y =
            // 450, where the pole begins.
            canopy.AddArc(new SKRect(220, 380, 400, 520), 180, 180);
            canopy.Close();
            using var f = Fill(C(0xEF5B5B)); c.DrawPath(canopy, f);
            using var st = Stroke(C(0x5A3A4A), 6); c.DrawLine(310, 450, 310, 560, st);
            // The lower half of an ellipse whose left end is (310, 560), exactly the foot of the
            // pole, so the two strokes join.
            using var hook = Stroke(C(0x5A3A4A), 6); c.DrawArc(new SKRect(310, 545, 334, 575), 0, 180, false, hook);
        }
        EmojiAt(c, "🐌", 450, 640, 70);
    }

    private static void July(SKCanvas c)
    {
        Sky(c, 0x2F9BE8, 0x7FC8F5, 0xCDEBFA);
        Disc(c, 480, 110, 50, C(0xFFF0A0), 2.6f);
        Cloud(c, 60, 150, 1.0f, C(0xFFFFFF, 235));
        Water(c, 360, C(0x1F8FD6), C(0x36B9D6), 71);
        using (var sand = Ridge(560, 30, 72, 0.6f))
        using (var g = Vertical(new SKRect(0, 520, W, H), C(0xF6DDA4), C(0xEBC57E)))
            c.DrawPath(sand, g);
        using (var foam = Stroke(C(0xFFFFFF, 200), 6))
        using (var edge = Ridge(556, 30, 72, 0.6f))
            c.DrawPath(edge, foam);
        EmojiAt(c, "⛵", 200, 330, 110);
        EmojiAt(c, "🏖", 470, 600, 120);
        EmojiAt(c, "🐚", 110, 650, 60);
        EmojiAt(c, "🦀", 300, 660, 60);
    }

    private static void August(SKCanvas c)
    {
        Sky(c, 0x0D1238, 0x2A1F5E, 0x6B3F8F);
        Stars(c, 81, 60, 360);
        void Firework(float x, float y, float r, SKColor col, uint seed)
        {
            Glow(c, x, y, r * 1.2f, col.WithAlpha(60));
            var rng = new Rng(seed);
            using var st = Stroke(col, 3.2f);
            using var dot = Fill(Lighter(col, 0.5f));
            for (int i = 0; i < 24; i++)
            {
                // Rays are 15 degrees apart, and the small random turn keeps the burst from
                // looking mechanical.
                double a = i * Math.PI / 12 + rng.Float() * 0.1;
                float rr = r * (0.75f + rng.Float() * 0.25f);
                float ex = x + (float)Math.Cos(a) * rr, ey = y + (float)Math.Sin(a) * rr;
                // Starting at 30 % of the ray's length leaves the middle open, where the glow
                // shows through.
                c.DrawLine(x + (float)Math.Cos(a) * rr * 0.3f, y + (float)Math.Sin(a) * rr * 0.3f, ex, ey, st);
                c.DrawCircle(ex, ey, 4, dot);
            }
        }
        Firework(170, 190, 110, C(0xFF6FA8), 82);
        Firework(440, 150, 90, C(0xFFD25A), 83);
        Firework(330, 330, 70, C(0x6FE0FF), 84);
        Water(c, 470, C(0x1B2457), C(0x0E1433), 85);
        // Reflections: broken strokes on the water under each burst.
        void Reflect(float x, SKColor col, uint seed)
        {
            using var st = Stroke(col.WithAlpha(150), 4);
            var r = new Rng(seed);
            for (float y = 482; y < H - 10; y += 14)
            {
                // Strokes get shorter towards the viewer. The factor falls from 0.995 at y = 482
                // to 0.435 at the last stroke, y = 706, so it never reaches zero. Pass the x and
                // colour of the burst that is mirrored.
                float half = r.Range(10, 46) * (1 - (y - 480) / 400);
                c.DrawLine(x - half, y, x + half, y, st);
            }
        }
        Reflect(170, C(0xFF6FA8), 87);
        Reflect(440, C(0xFFD25A), 88);
        Reflect(330, C(0x6FE0FF), 89);
        // Town silhouette on the shore.
        using var town = Fill(C(0x151A3D));
        // The height term is added and subtracted alike, so every building ends at y = 480, just
        // over the edge of the water drawn earlier. For i = 1 the term is 37: top at 403, height
        // 77.
        for (int i = 0; i < 12; i++) c.DrawRect(i * 52, 440 - (i * 37 % 60), 46, 40 + (i * 37 % 60), town);
        using var lamp = Fill(C(0xFFD36B));
        Scatter(c, 86, 30, new SKRect(0, 400, W, 470), (cc, x, y, t, _) => cc.DrawRect(x, y, 4, 5, lamp));
    }

    private static void September(SKCanvas c)
    {
        Sky(c, 0x1E2A5A, 0x3E4A85, 0xC98B6E);
        Stars(c, 91, 40, 300);
        Moon(c, 300, 220, 110, C(0x1E2A5A));
        Land(c, 520, 50, 92, C(0x4A4F77), C(0x3B3F66), 1.0f);
        Land(c, 600, 30, 93, C(0x8C6A4A), C(0x6E5238), 0.8f);
        // Pampas grass.
        var rng = new Rng(94);
        for (int i = 0; i < 22; i++)
        {
            float x = rng.Range(0, W), h = rng.Range(120, 220);
            using var stem = Stroke(C(0xC9A66B), 3);
            float lean = rng.Range(-30, 30);
            c.DrawLine(x, H, x + lean, H - h, stem);
            using var plume = Fill(C(0xF1DDB0, 220));
            // The plume hangs from the tip of the stem and turns with its lean, so the grass seems
            // to bend in one piece.
            c.Save(); c.Translate(x + lean, H - h); c.RotateDegrees(lean * 0.6f);
            c.DrawOval(0, 14, 9, 26, plume);
            c.Restore();
        }
        EmojiAt(c, "🐇", 450, 610, 90);
        EmojiAt(c, "🍡", 120, 640, 80);
    }

    private static void October(SKCanvas c)
    {
        Sky(c, 0xF7B267, 0xF8CF8F, 0xFDEBC8);
        Disc(c, 480, 160, 46, C(0xFFF1C4), 2.4f);
        Land(c, 430, 40, 101, C(0xD98A4A), C(0xC97A3E), 1.1f);
        SKColor[] leaves = [C(0xE4572E), C(0xF3A712), C(0xC1292E), C(0xF18F01), C(0xA33B20)];
        // Seven trees share five colours, so the first two colours come round again.
        for (int i = 0; i < 7; i++) RoundTree(c, 30 + i * 95, 520 + (i % 3) * 12, 150 + (i * 29 % 40), leaves[i % 5], C(0x5E3B2A));
        Land(c, 590, 20, 102, C(0xB8733F), C(0x8E5530));
        Scatter(c, 103, 50, new SKRect(0, 0, W, H), (cc, x, y, t, r) =>
        {
            // The bound must match the length of leaves. The star is built around the origin
            // because the canvas has already been moved and turned.
            using var f = Fill(leaves[r.Int(5)]);
            cc.Save(); cc.Translate(x, y); cc.RotateDegrees(r.Range(0, 360));
            cc.DrawPath(Star(0, 0, 9 + t * 6, 4 + t * 3, 5), f);
            cc.Restore();
        });
        EmojiAt(c, "🎃", 150, 640, 100);
        EmojiAt(c, "🍄", 320, 660, 60);
        EmojiAt(c, "🦔", 470, 650, 80);
    }

    private static void November(SKCanvas c)
    {
        Sky(c, 0xC6B8D8, 0xE9C9B0, 0xF6DFB8);
        Disc(c, 150, 260, 54, C(0xFFE3A8), 2.8f);
        Land(c, 380, 70, 111, C(0xA99BC0, 200), C(0x9C8FB6, 200), 1.3f, 0.7f);
        Land(c, 450, 50, 112, C(0x8E82A8), C(0x7E7399), 1.1f, 0.5f);
        // Painted after the far hills and before the field, so it veils just the hills. It
        // thickens from clear at y = 420 to alpha 150 at 520.
        using (var mist = Vertical(new SKRect(0, 420, W, 520), C(0xFFFFFF, 0), C(0xFFFFFF, 150))) c.DrawRect(0, 420, W, 100, mist);
        Land(c, 540, 30, 113, C(0xE2B25A), C(0xCF9A45), 0.7f);
        // Field furrows.
        using var furrow = Stroke(C(0xB9832F, 160), 4);
        // All furrows leave one point on the horizon and fan out to x = -400 up to 960 at the
        // bottom. Ends beyond the picture are simply clipped.
        for (int i = 0; i < 9; i++) c.DrawLine(300, 540, -400 + i * 170, H, furrow);
        // Geese in a V.
        using var goose = Stroke(C(0x3A3050), 4);
        for (int i = -4; i <= 4; i++)
        {
            // The distance from the middle bird sets the height, so i = 0 leads at (400, 140) and
            // the outermost two trail at y = 228.
            float x = 400 + i * 34, y = 140 + Math.Abs(i) * 22;
            c.DrawLine(x - 12, y - 6, x, y, goose);
            c.DrawLine(x, y, x + 12, y - 6, goose);
        }
        RoundTree(c, 520, 600, 130, C(0xC7772E), C(0x5E3B2A));
        Scatter(c, 114, 25, new SKRect(380, 420, W, H), (cc, x, y, t, r) => Petal(cc, x, y, 1.2f, r.Range(0, 180), C(0xD98A2E)));
    }

    private static void December(SKCanvas c)
    {
        Sky(c, 0x132050, 0x27407E, 0x5C6FAE);
        Stars(c, 121, 80, 380);
        Land(c, 470, 40, 122, C(0x99A9D8), C(0x8696C8), 1.0f, 0.4f);
        Land(c, 560, 24, 123, C(0xF4F8FF), C(0xDCE5F8), 0.7f);
        House(c, 40, 600, 120, C(0xB35C44), C(0x503050), true, C(0xFFFFFF));
        House(c, 440, 590, 110, C(0x6D8AB5), C(0x503050), true, C(0xFFFFFF));
        // The big tree with lights.
        Pine(c, 300, 650, 340, C(0x1F6B4A), C(0xEFF6FF));
        var rng = new Rng(124);
        SKColor[] bulbs = [C(0xFF5E5E), C(0xFFD25A), C(0x6FE0FF), C(0xB48CFF)];
        for (int i = 0; i < 26; i++)
        {
            float t = rng.Float();
            // The spread grows with the depth so the lights stay within the shape of the tree. At
            // t = 0.5, y is 490 and x lies within 60 of the trunk line, where the tree is about 70
            // wide on each side.
            float y = 360 + t * 260, half = 20 + t * 110;
            float x = 300 + rng.Range(-half, half) * 0.8f;
            var col = bulbs[rng.Int(4)];
            Glow(c, x, y, 14, col.WithAlpha(120));
            using var f = Fill(col); c.DrawCircle(x, y, 5, f);
        }
        // The tree's tip is at 650 - 340 = 310, so these coordinates belong to the tree's position
        // and height and must move with it.
        using (var star = Fill(C(0xFFD25A))) { Glow(c, 300, 312, 40, C(0xFFD25A, 110)); c.DrawPath(Star(300, 312, 26, 11, 5), star); }
        Land(c, 660, 16, 125, C(0xFFFFFF), C(0xE4EBFA));
        EmojiAt(c, "🎁", 210, 655, 60);
        EmojiAt(c, "⛄", 520, 640, 100);
        Snow(c, 126, 110);
    }
}
