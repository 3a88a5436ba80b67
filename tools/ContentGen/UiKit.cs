/*
 * Paints the game's UI pictures with SkiaSharp and saves them as PNG files, then can lay them out
 * on one contact sheet for review. All fills a shared static list once with names, sizes,
 * nine-slice borders and draw delegates; nothing is painted until Write empties assets/UI and
 * hands each entry to RenderTo. The drawing methods work in fixed pixel positions or in proportion
 * to a radius, and paint from back to front, so the order of calls inside them decides what covers
 * what. WriteSheet decodes the finished PNG files from disk instead of calling the delegates, so
 * Write has to run before it. MockPopup finishes the sheet by stretching some of those files the
 * way a nine-slice renderer would.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>One picture of the UI kit: its path under assets/UI, pixel size and nine-slice border (l, b, r, t).</summary>
internal sealed record UiEntry(string Name, int W, int H, (int L, int B, int R, int T)? Border, string Use, Action<SKCanvas> Draw);

/// <summary>
/// Buttons, frames, toggles, sliders, stars, badges, icons, calendar cells, bars and store icons. Every picture is
/// drawn at 2x (two pixels a unit) except the two backgrounds, which are 1x at 720 x 1280.
/// </summary>
internal static class UiKit
{
    // House palette.
    public static readonly SKColor Purple = C(0x6B3FA0), PurpleDeep = C(0x3D2370), Teal = C(0x17A2A0), Gold = C(0xF2B33D),
        Coral = C(0xEF5B5B), Green = C(0x3FB35A), Blue = C(0x3A86D8), Cream = C(0xFFF6E5), Ink = C(0x3A2A55), Grey = C(0xA9A3B5);

    /// <summary>
    /// Static fields are initialised in textual order, so this array has to stay below the palette:
    /// placed above it, Green, Blue and the others would still be default colours when copied in
    /// here. Each name becomes part of five file names in All, so renaming one renames pictures on
    /// disk.
    /// </summary>
    public static readonly (string Name, SKColor Colour)[] ButtonColours =
        [("green", Green), ("blue", Blue), ("orange", C(0xF39A2B)), ("red", Coral), ("purple", Purple), ("teal", Teal)];

    /// <summary>
    /// Filled by the first call of All and kept for the life of the process. A count above zero is
    /// the sign that the list is complete.
    /// </summary>
    private static readonly List<UiEntry> Entries = [];

    /// <summary>
    /// The border tuple has no names here, so mind the order: left, bottom, right, top. For (52,
    /// 60, 52, 48), 60 is the bottom and 48 the top.
    /// </summary>
    private static void Add(string name, int w, int h, (int, int, int, int)? border, string use, Action<SKCanvas> draw) =>
        Entries.Add(new UiEntry(name, w, h, border, use, draw));

    /// <summary>
    /// Returns the shared list itself, built on the first call. The delegates added here run later,
    /// when a picture is rendered, so anything they capture must still hold the right value by
    /// then.
    /// </summary>
    public static IReadOnlyList<UiEntry> All()
    {
        // Without this check a second call, such as WriteSheet after Write, would add every
        // picture again and the sheet would show each one twice.
        if (Entries.Count > 0) return Entries;
        Add("bg_common.png", 720, 1280, null, "background of home, menus, level list, daily challenge (1x)", c => Backgrounds.Common(c, 720, 1280));
        Add("bg_board.png", 720, 1280, null, "background behind the board on the game screens (1x)", c => Backgrounds.Board(c, 720, 1280));
        Add("logo.png", 600, 300, null, "game title for the loading and home screens", Logo);

        foreach (var (name, col) in ButtonColours)
        {
            // The three states share one size and one border, so a button can swap its picture
            // without its layout moving. The last argument is the state that Button reads: 0
            // normal, 1 pressed, 2 disabled.
            Add($"Buttons/btn_{name}_normal.png", 220, 128, (52, 60, 52, 48), $"{name} button", c => Button(c, 220, 128, col, 0));
            Add($"Buttons/btn_{name}_pressed.png", 220, 128, (52, 60, 52, 48), $"{name} button, pressed", c => Button(c, 220, 128, col, 1));
            Add($"Buttons/btn_{name}_disabled.png", 220, 128, (52, 60, 52, 48), $"{name} button, disabled", c => Button(c, 220, 128, col, 2));
            Add($"Buttons/btn_round_{name}_normal.png", 136, 144, null, $"round {name} icon button", c => RoundButton(c, col, false));
            Add($"Buttons/btn_round_{name}_pressed.png", 136, 144, null, $"round {name} icon button, pressed", c => RoundButton(c, col, true));
        }

        // The factory make builds a path at draw time, and the delegate disposes it after use. The
        // names "check", "close" and "video" are also looked up by the badges, the toggle and the
        // calendar cells, so renaming an icon breaks those lookups as well as its file name.
        foreach (var (name, make) in Icons.All)
            Add($"Icons/icon_{name}.png", 96, 96, null, $"white pictogram '{name}' for buttons", c => { using var p = make(); Icons.DrawWhite(c, p, 0, 0, 96); });

        Add("Panels/popup.png", 256, 256, (72, 80, 72, 72), "pop-up frame (cream body, purple rim, shadow)", c => Popup(c, 256, 256));
        Add("Panels/popup_header.png", 400, 120, (100, 56, 100, 56), "title ribbon on top of a pop-up", c => Ribbon(c, 400, 120));
        Add("Panels/inner.png", 128, 128, (40, 40, 40, 40), "inset area inside a pop-up (lists, texts)", c => Inner(c, 128, 128));
        Add("Panels/row.png", 160, 160, (48, 52, 48, 44), "list row / card (pack rows, theme and store cells)", c => Card(c, 160, 160, SKColors.White, C(0xE6DDF2)));
        Add("Panels/row_selected.png", 160, 160, (48, 52, 48, 44), "list row / card, selected (gold rim)", c => { Card(c, 160, 160, C(0xFFF9E8), Gold); });
        Add("Panels/hud.png", 96, 96, (36, 36, 36, 36), "translucent dark bar behind counters and notices", c => Hud(c, 96, 96));
        // Clear writes the translucent colour straight into the pixels, alpha included. The
        // picture is one flat colour, so 8 x 8 is enough for any stretched size.
        Add("Panels/dim.png", 8, 8, (2, 2, 2, 2), "modal backdrop (stretch over the screen)", c => c.Clear(new SKColor(16, 8, 30, 150)));

        Add("Toggle/toggle_on.png", 152, 88, null, "on/off switch, on", c => Toggle(c, true));
        Add("Toggle/toggle_off.png", 152, 88, null, "on/off switch, off", c => Toggle(c, false));
        Add("Toggle/track_on.png", 152, 88, (44, 40, 44, 40), "switch track, on (for an animated knob)", c => Track(c, true));
        Add("Toggle/track_off.png", 152, 88, (44, 40, 44, 40), "switch track, off", c => Track(c, false));
        Add("Toggle/knob.png", 80, 80, null, "switch knob", c => Knob(c, 40, 40, 32));

        Add("Slider/track.png", 120, 40, (20, 18, 20, 18), "slider track", c => Bar(c, 120, 40, C(0x2A1B48, 130), null));
        // Same size and border as the slider track, so both stretch alike and the fill's round
        // ends lie exactly over the track's ends. Change the two together; the progress track and
        // its fills are paired in the same way.
        Add("Slider/fill.png", 120, 40, (20, 18, 20, 18), "slider fill", c => Bar(c, 120, 40, Teal, Lighter(Teal, 0.4f)));
        Add("Slider/knob.png", 72, 72, null, "slider knob", c => Knob(c, 36, 36, 30));
        Add("Progress/track.png", 120, 48, (24, 22, 24, 22), "progress bar track", c => Bar(c, 120, 48, C(0x2A1B48, 150), null, true));
        Add("Progress/fill.png", 120, 48, (24, 22, 24, 22), "progress bar fill (gold)", c => Bar(c, 120, 48, Gold, Lighter(Gold, 0.45f)));
        Add("Progress/fill_green.png", 120, 48, (24, 22, 24, 22), "progress bar fill (green, pack unlock)", c => Bar(c, 120, 48, Green, Lighter(Green, 0.45f)));
        Add("Dots/dot_on.png", 36, 36, null, "page dot, current page", c => Dot(c, true));
        Add("Dots/dot_off.png", 36, 36, null, "page dot, other page", c => Dot(c, false));

        Add("Stars/star_on.png", 128, 124, null, "star earned (result pop-up)", c => BigStar(c, 128, 124, true));
        Add("Stars/star_off.png", 128, 124, null, "star slot not earned", c => BigStar(c, 128, 124, false));
        Add("Stars/star_small_on.png", 48, 46, null, "small star earned (level cells, pack rows)", c => BigStar(c, 48, 46, true));
        Add("Stars/star_small_off.png", 48, 46, null, "small star not earned", c => BigStar(c, 48, 46, false));

        Add("Items/coin.png", 88, 88, null, "coin", c => Coin(c, 44, 44, 40));
        Add("Items/coin_pile.png", 160, 128, null, "coin reward", CoinPile);
        Add("Items/hint.png", 96, 96, null, "hint (light bulb)", c => HintBulb(c, 48, 48, 1f));
        Add("Items/lock.png", 88, 96, null, "lock mark", LockMark);
        Add("Items/check.png", 88, 88, null, "check mark (done)", CheckMark);
        Add("Items/gift.png", 128, 128, null, "gift box", GiftBox);
        Add("Items/trophy.png", 128, 128, null, "monthly trophy", Trophy);
        Add("Items/new_record.png", 240, 96, null, "new-record badge", NewRecord);

        Add("Badges/badge_dot.png", 44, 44, null, "red notice dot (daily badge)", c => NoticeDot(c));
        // The coin has its centre at x 30 and a radius of 19, so it ends at x 49, inside the left
        // border of 60. A wider pill therefore stretches only the part right of the coin and
        // leaves the coin round.
        Add("Badges/badge_price.png", 136, 56, (60, 26, 28, 26), "price pill with a coin on the left (coin price of a theme)", c => { Pill(c, 136, 56, C(0x4A2C85), null); Coin(c, 30, 26, 19); });
        Add("Badges/badge_video.png", 120, 56, (28, 26, 28, 26), "video pill (unlock by a video)", c => { Pill(c, 120, 56, Coral, C(0xFFD0CC)); using var p = Icons.All["video"](); Icons.DrawWhite(c, p, 42, 10, 36, null, 0); });
        Add("Badges/badge_level.png", 136, 56, (60, 26, 28, 26), "stage pill with a flag on the left (unlock by solving stages)", c => { Pill(c, 136, 56, Teal, null); using var p = GlyphPath("⚑", SymbolsBold, 30, 26, 30, 30); Icons.DrawWhite(c, p, 0, 0, 96, null, 0); });
        // The tick is 32 wide and starts at 12, so its middle is 12 + 16 = 28, the centre of the
        // disc. Disc, ring and tick are painted in that order, so the tick stays on top.
        Add("Badges/badge_selected.png", 56, 56, null, "in-use mark on a theme cell", c => { using var f = Fill(Green); c.DrawCircle(28, 28, 24, f); using var st = Stroke(SKColors.White, 4); c.DrawCircle(28, 28, 24, st); using var p = Icons.All["check"](); Icons.DrawWhite(c, p, 12, 12, 32, null, 0); });

        Add("Calendar/week.png", 144, 72, (24, 24, 24, 24), "weekday heading", c => Pill(c, 144, 72, C(0x3D2370, 200), null));
        Add("Calendar/day.png", 144, 144, (40, 40, 40, 40), "day that can be played", c => Cell(c, SKColors.White, C(0xDCD2EC), null));
        Add("Calendar/day_today.png", 144, 144, (40, 40, 40, 40), "today (gold rim)", c => Cell(c, C(0xFFF7DE), Gold, null, 7));
        Add("Calendar/day_selected.png", 144, 144, (40, 40, 40, 40), "selected day", c => Cell(c, Purple, Lighter(Purple, 0.4f), null, 6));
        Add("Calendar/day_done.png", 144, 144, (40, 40, 40, 40), "solved day (check in the corner)", c => Cell(c, C(0xDDF5E4), Green, "check"));
        Add("Calendar/day_missed.png", 144, 144, (40, 40, 40, 40), "past day not solved", c => Cell(c, C(0xEFEAF5), C(0xD5CCE3), null));
        Add("Calendar/day_future.png", 144, 144, (40, 40, 40, 40), "day not yet arrived (lock in the corner)", c => Cell(c, C(0xCFC8DA, 170), C(0xBDB4CC, 170), "lock"));
        Add("Calendar/piece_lock.png", 128, 128, null, "cover of a trophy piece not yet earned", PieceLock);
        Add("Calendar/piece_select.png", 128, 128, null, "highlight frame of the selected day's piece", PieceSelect);

        Add("Level/cell_open.png", 200, 224, (56, 64, 56, 56), "level cell, open", c => LevelCell(c, SKColors.White, Teal));
        Add("Level/cell_done.png", 200, 224, (56, 64, 56, 56), "level cell, finished", c => LevelCell(c, C(0xFFF9E8), Gold));
        Add("Level/cell_locked.png", 200, 224, (56, 64, 56, 56), "level cell, locked", c => LevelCell(c, C(0xD9D3E3), C(0xB2A9C4)));

        for (int i = 1; i <= 6; i++)
        {
            // A for loop has a single variable for all its rounds, and the delegates run after the
            // loop has ended. Without this copy each of them would see i as 7 and draw the same
            // picture. The foreach loops above need no copy, because they get a fresh variable
            // each round.
            int k = i;
            Add($"Store/store_{i}.png", 200, 200, null, $"store item {i} (hint bundle, growing)", c => StoreIcon(c, k));
        }

        // The glow fades to Gold with alpha 0, not to plain transparent, so its edge keeps the
        // gold tint. The thin four-pointed star goes on top in solid white.
        Add("Effects/spark.png", 64, 64, null, "particle: spark", c => { using var g = Radial(new SKPoint(32, 32), 30, SKColors.White, Gold.WithAlpha(0)); c.DrawCircle(32, 32, 30, g); using var s = Fill(SKColors.White); c.DrawPath(Star(32, 32, 30, 5, 4), s); });
        Add("Effects/star.png", 64, 64, null, "particle: star", c => { using var s = Fill(Gold); c.DrawPath(Star(32, 33, 28, 12, 5), s); using var h = Fill(Lighter(Gold, 0.6f)); c.DrawPath(Star(32, 30, 12, 5, 5), h); });
        Add("Effects/petal.png", 48, 48, null, "particle: petal (home screen rain)", c => { using var f = Fill(C(0xF7B6D2)); c.Save(); c.RotateDegrees(30, 24, 24); c.DrawOval(24, 24, 20, 11, f); c.Restore(); });
        Add("Effects/glow.png", 128, 128, null, "soft round glow (match and win effects)", c => { using var g = Radial(new SKPoint(64, 64), 64, SKColors.White.WithAlpha(220), SKColors.White.WithAlpha(0)); c.DrawCircle(64, 64, 64, g); });
        return Entries;
    }

    /// <summary>
    /// Rebuilds the whole assets/UI folder from the list returned by All.
    /// </summary>
    public static void Write(string assets)
    {
        string root = Path.Combine(assets, "UI");
        // The folder is removed with everything in it, so a picture that was renamed or dropped
        // from All leaves no old file behind. It also means that a file put there by hand is lost
        // on the next run.
        if (Directory.Exists(root)) Directory.Delete(root, true);
        foreach (var e in All()) RenderTo(Path.Combine(root, e.Name), e.W, e.H, e.Draw);
    }

    // ---- drawing ----

    private static void Shadow(SKCanvas c, SKRect r, float rad, float dy, float blur, byte alpha)
    {
        // SKRect is a struct, so this assignment copies it and Offset moves only the copy. The
        // same copy-then-change step is used for lips, rims and insets throughout the class; the
        // caller's rectangle stays as it was.
        var s = r; s.Offset(0, dy);
        using var p = Blurred(new SKColor(30, 10, 50, alpha), blur);
        // The blurred shape is filled, not hollow, so the caller has to paint its body afterwards
        // to cover the middle and leave just the soft edge showing.
        c.DrawRoundRect(s, rad, rad, p);
    }

    /// <summary>Candy button: body with a darker lip below, a top gloss and a thin light rim.</summary>
    private static void Button(SKCanvas c, int w, int h, SKColor col, int state)
    {
        // The grey blend comes first because lip, gradient and rim are all derived from col; a
        // disabled button then turns grey as a whole with a trace of its own colour.
        if (state == 2) col = Mix(Grey, col, 0.2f);
        float press = state == 1 ? 6 : 0;
        // Pressing moves the body down by 6 and shortens the lip by the same 6, so the foot of the
        // button stays put. At height 128 the normal body spans 6 to 112 with a lip of 10, and the
        // pressed one 12 to 118 with a lip of 4: both end at 122.
        float lip = 10 - press;
        var body = new SKRect(6, 6 + press, w - 6, h - 6 - lip);
        float rad = 40;
        Shadow(c, new SKRect(6, 10, w - 6, h - 6), rad, state == 1 ? 2 : 4, 4, 70);
        // The lip is the body's own shape moved down and painted first; the body then covers all
        // but the strip at the bottom. Painted after the body, it would hide the face.
        var lipRect = body; lipRect.Offset(0, lip);
        using (var l = Fill(Darker(col, 0.3f))) c.DrawRoundRect(lipRect, rad, rad, l);
        var top = state == 1 ? Darker(col, 0.05f) : Lighter(col, 0.22f);
        using (var g = Vertical(body, top, Darker(col, 0.08f))) c.DrawRoundRect(body, rad, rad, g);
        // The gloss covers the upper half of the body and is measured from it, so it sinks with a
        // pressed button. The disabled state uses less than half the alpha, 50 against 110, which
        // makes it look dull.
        var gloss = new SKRect(body.Left + 14, body.Top + 6, body.Right - 14, body.MidY - 2);
        using (var gl = Vertical(gloss, SKColors.White.WithAlpha((byte)(state == 2 ? 50 : 110)), SKColors.White.WithAlpha(10))) c.DrawRoundRect(gloss, 28, 20, gl);
        using (var rim = Stroke(Darker(col, 0.35f), 3)) c.DrawRoundRect(body, rad, rad, rim);
    }

    private static void RoundButton(SKCanvas c, SKColor col, bool pressed)
    {
        // Same rule as in Button: press and lip add up to 10. The lip circle is therefore centred
        // at y 72 in both states (62 + 10 or 68 + 4), and only the face above it moves.
        float press = pressed ? 6 : 0, lip = 10 - press;
        float cx = 68, cy = 62 + press, r = 56;
        using (var sh = Blurred(new SKColor(30, 10, 50, 80), 4)) c.DrawCircle(cx, 66 + lip + 4, r, sh);
        using (var l = Fill(Darker(col, 0.3f))) c.DrawCircle(cx, cy + lip, r, l);
        // The gradient's centre lies half a radius above the circle's centre, so the light seems
        // to come from above. A pressed face starts from the plain colour instead of a lighter one
        // and looks less lit.
        using (var g = Radial(new SKPoint(cx, cy - r * 0.5f), r * 1.5f, pressed ? col : Lighter(col, 0.28f), Darker(col, 0.1f))) c.DrawCircle(cx, cy, r, g);
        var gloss = new SKRect(cx - r * 0.62f, cy - r * 0.86f, cx + r * 0.62f, cy - r * 0.05f);
        using (var gl = Vertical(gloss, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0))) c.DrawOval(gloss, gl);
        using (var rim = Stroke(Darker(col, 0.35f), 3)) c.DrawCircle(cx, cy, r, rim);
    }

    private static void Popup(SKCanvas c, int w, int h)
    {
        // The bottom margin of 22 is larger than the top one of 10 to leave room for the shadow,
        // which falls 8 lower and is blurred. Cut this margin and the shadow ends in a hard line
        // at the picture's edge.
        var r = new SKRect(14, 10, w - 14, h - 22);
        float rad = 44;
        Shadow(c, r, rad, 8, 7, 110);
        using (var rim = Vertical(r, Lighter(Purple, 0.15f), PurpleDeep)) c.DrawRoundRect(r, rad, rad, rim);
        // The cream body is inset by 10 on each side, so a purple ring 10 wide remains as the rim.
        // Each inner outline gets a smaller radius than the one around it (44, 40, 35, 31), which
        // keeps the gaps nearly even around the corners.
        var body = r; body.Inflate(-10, -10);
        using (var g = Vertical(body, C(0xFFFBF2), C(0xFBEBD2))) c.DrawRoundRect(body, rad - 9, rad - 9, g);
        using (var hl = Stroke(SKColors.White.WithAlpha(200), 3)) { var b2 = body; b2.Inflate(-4, -4); c.DrawRoundRect(b2, rad - 13, rad - 13, hl); }
        // An inset of 5 puts the gold line in the middle of the purple ring, halfway between the
        // frame's edge and the cream body.
        using (var gold = Stroke(Gold.WithAlpha(180), 2.5f)) { var b3 = r; b3.Inflate(-5, -5); c.DrawRoundRect(b3, rad - 4, rad - 4, gold); }
    }

    private static void Ribbon(SKCanvas c, int w, int h)
    {
        // Tails first, then the band over them.
        using (var tail = Fill(Darker(Coral, 0.3f)))
        {
            // The fifth point, (26, 67), lies halfway between the heights 34 and 100 and cuts the
            // notch into the tail's outer end. The right tail repeats the points as w minus x.
            // Each tail runs to 60 while the band starts at 36, so they overlap by 24 and leave no
            // gap.
            c.DrawPath(Poly(4, 34, 60, 34, 60, 100, 4, 100, 26, 67), tail);
            c.DrawPath(Poly(w - 4, 34, w - 60, 34, w - 60, 100, w - 4, 100, w - 26, 67), tail);
        }
        var band = new SKRect(36, 12, w - 36, h - 26);
        Shadow(c, band, 22, 5, 4, 90);
        using (var g = Vertical(band, Lighter(Coral, 0.2f), Darker(Coral, 0.1f))) c.DrawRoundRect(band, 22, 22, g);
        using (var st = Stroke(Darker(Coral, 0.35f), 3)) c.DrawRoundRect(band, 22, 22, st);
        var stitch = band; stitch.Inflate(-8, -8);
        using var dash = Stroke(SKColors.White.WithAlpha(150), 2.5f);
        dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        c.DrawRoundRect(stitch, 16, 16, dash);
    }

    /// <summary>
    /// Takes x, y pairs and closes the outline back to the first point. It needs at least one pair
    /// and an even count: an odd number of values runs past the end of the array in the loop.
    /// </summary>
    private static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    private static void Inner(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var f = Fill(C(0xF1E2C8))) c.DrawRoundRect(r, 28, 28, f);
        // Inner shadow along the top edge.
        c.Save();
        // The clip hides whatever part of the blurred stroke falls outside the panel. The stroke
        // is 10 wide and moved down by 4, so before blurring it reaches 9 pixels in from the top
        // edge but just 1 from the bottom, which makes the panel look sunken.
        c.ClipRoundRect(new SKRoundRect(r, 28, 28), SKClipOperation.Intersect, true);
        using (var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(120, 80, 40, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            var rr = r; rr.Offset(0, 4); c.DrawRoundRect(rr, 28, 28, s);
        }
        // The clip has to go before the outline is drawn. The outline is centred on the edge, so
        // with the clip still on its outer half would be cut away.
        c.Restore();
        using (var st = Stroke(C(0xE0CBA6), 2)) c.DrawRoundRect(r, 28, 28, st);
    }

    private static void Card(SKCanvas c, int w, int h, SKColor fill, SKColor rim)
    {
        var r = new SKRect(8, 6, w - 8, h - 14);
        Shadow(c, r, 32, 5, 4, 80);
        using (var g = Vertical(r, Lighter(fill, 0.3f), Mix(fill, C(0xEDE6F5), 0.25f))) c.DrawRoundRect(r, 32, 32, g);
        // SKColor compares by value, so passing the palette's Gold is what makes the rim 6 wide
        // instead of 3. Give the selected row another rim colour and it also gets the thin rim.
        using (var st = Stroke(rim, rim == Gold ? 6 : 3)) { var b = r; b.Inflate(-1.5f, -1.5f); c.DrawRoundRect(b, 31, 31, st); }
    }

    private static void Hud(SKCanvas c, int w, int h)
    {
        // Drawn without a call to Shadow: the fill has an alpha of 140, so a blurred shape beneath
        // it would show through and darken the bar.
        var r = new SKRect(2, 2, w - 2, h - 2);
        using (var f = Fill(new SKColor(24, 12, 44, 140))) c.DrawRoundRect(r, 32, 32, f);
        using (var st = Stroke(SKColors.White.WithAlpha(50), 2)) c.DrawRoundRect(r, 32, 32, st);
    }

    private static void Track(SKCanvas c, bool on)
    {
        // The positions are fixed for a picture of 152 x 88, so a new size in All needs new
        // numbers here. The track is 72 high with a radius of 36, which makes its ends full half
        // circles.
        var r = new SKRect(4, 8, 148, 80);
        var col = on ? Green : C(0xB9B1C8);
        // The gradient is dark at the top and light at the bottom, the reverse of the buttons, so
        // the track reads as a groove. The clipped, blurred stroke below adds to this, as in
        // Inner.
        using (var g = Vertical(r, Darker(col, 0.15f), Lighter(col, 0.1f))) c.DrawRoundRect(r, 36, 36, g);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(r, 36, 36), SKClipOperation.Intersect, true);
        using (var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        { var rr = r; rr.Offset(0, 3); c.DrawRoundRect(rr, 36, 36, s); }
        c.Restore();
        using (var st = Stroke(Darker(col, 0.3f), 2.5f)) c.DrawRoundRect(r, 36, 36, st);
    }

    /// <summary>
    /// Centre and radius come from the caller, so one method serves the toggle, the loose switch
    /// knob and the slider knob. Its shadow falls 3 lower, so the picture must have more than r + 3
    /// pixels below the centre, plus the blur.
    /// </summary>
    private static void Knob(SKCanvas c, float cx, float cy, float r)
    {
        using (var sh = Blurred(new SKColor(30, 10, 50, 90), 3)) c.DrawCircle(cx, cy + 3, r, sh);
        using (var g = Radial(new SKPoint(cx, cy - r * 0.5f), r * 1.6f, SKColors.White, C(0xE4DDEE))) c.DrawCircle(cx, cy, r, g);
        using (var st = Stroke(C(0xB7ADC9), 2)) c.DrawCircle(cx, cy, r, st);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        // The track has to be first, since pictogram and knob lie on it. The knob's centre is at x
        // 108 when on and 44 when off, which leaves 10 pixels to the near end of the track either
        // way; the pictogram takes the free side.
        Track(c, on);
        using var label = Fill(SKColors.White.WithAlpha(230));
        if (on)
        {
            using var p = Icons.All["check"]();
            Icons.DrawWhite(c, p, 24, 26, 36, null, 40);
            Knob(c, 108, 44, 30);
        }
        else
        {
            using var p = Icons.All["close"]();
            Icons.DrawWhite(c, p, 92, 28, 32, C(0xF7F4FA), 40);
            Knob(c, 44, 44, 30);
        }
    }

    /// <summary>
    /// Draws either a glossy fill or a flat track: a null light selects the track. The parameter
    /// deep adds a faint white outline to the track and has no effect when light is given.
    /// </summary>
    private static void Bar(SKCanvas c, int w, int h, SKColor col, SKColor? light, bool deep = false)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        // Half the inner height gives fully round ends. For a height of 40 the radius is 18 and
        // the bar starts at 2, so the round part ends at x 20, exactly the slider's left border in
        // All. For 48 it is 22 + 2 = 24, again the border. A change of margin or height must keep
        // these in step.
        float rad = (h - 4) / 2f;
        if (light is { } l)
        {
            using (var g = Vertical(r, l, Darker(col, 0.1f))) c.DrawRoundRect(r, rad, rad, g);
            var gloss = new SKRect(r.Left + rad * 0.6f, r.Top + 4, r.Right - rad * 0.6f, r.MidY);
            using (var gl = Vertical(gloss, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0))) c.DrawRoundRect(gloss, rad / 2, rad / 2, gl);
            using (var st = Stroke(Darker(col, 0.3f), 2)) c.DrawRoundRect(r, rad, rad, st);
        }
        else
        {
            using (var f = Fill(col)) c.DrawRoundRect(r, rad, rad, f);
            if (deep)
                using (var st = Stroke(SKColors.White.WithAlpha(60), 2)) c.DrawRoundRect(r, rad, rad, st);
        }
    }

    private static void Dot(SKCanvas c, bool on)
    {
        // Both dots have their centre at (18, 18) in a picture of the same size, so switching
        // pages changes the look without moving the dot. The current one reaches 15.5 pixels out
        // with its ring, the other 10.
        if (on)
        {
            using var g = Radial(new SKPoint(18, 14), 18, Lighter(Gold, 0.5f), Gold);
            c.DrawCircle(18, 18, 14, g);
            using var st = Stroke(SKColors.White, 3);
            c.DrawCircle(18, 18, 14, st);
        }
        else
        {
            using var f = Fill(SKColors.White.WithAlpha(110));
            c.DrawCircle(18, 18, 10, f);
        }
    }

    public static void BigStar(SKCanvas c, int w, int h, bool on)
    {
        // All later measures are fractions of r, so one method draws both star sizes. At 128 x 124
        // r is about 58.3, and at 48 x 46 about 21.6.
        float cx = w / 2f, cy = h * 0.53f, r = Math.Min(w, h) * 0.47f;
        using var path = Star(cx, cy, r, r * 0.48f, 5);
        using var rounded = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(r * 0.12f) };
        using var smooth = new SKPath();
        // Turns the corner effect into real geometry. Shadow, gradient and outline then follow the
        // same rounded shape, and none of their paints has to carry the effect itself.
        rounded.GetFillPath(path, smooth);
        if (on)
        {
            using (var sh = Blurred(new SKColor(140, 70, 0, 90), r * 0.06f)) { c.Save(); c.Translate(0, r * 0.06f); c.DrawPath(smooth, sh); c.Restore(); }
            using (var g = Radial(new SKPoint(cx, cy - r * 0.4f), r * 1.4f, C(0xFFE98A), C(0xF5A316))) c.DrawPath(smooth, g);
            // The outline scales with the star but does not go below 1.5 pixels. The large star
            // gets about 3.5; the small one would get 1.3 and is raised to 1.5 so that its edge
            // stays visible.
            using (var st = Stroke(C(0xC97A0A), Math.Max(1.5f, r * 0.06f))) c.DrawPath(smooth, st);
            using var inner = Star(cx, cy - r * 0.04f, r * 0.5f, r * 0.24f, 5);
            using (var hl = Fill(SKColors.White.WithAlpha(80))) c.DrawPath(inner, hl);
            using (var spark = Fill(SKColors.White.WithAlpha(220))) c.DrawOval(cx - r * 0.32f, cy - r * 0.3f, r * 0.1f, r * 0.06f, spark);
        }
        else
        {
            using (var g = Vertical(smooth.TightBounds, C(0x8C7FA6), C(0x6E6189))) c.DrawPath(smooth, g);
            using (var st = Stroke(C(0x564a70), Math.Max(1.5f, r * 0.05f))) c.DrawPath(smooth, st);
        }
    }

    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using (var sh = Blurred(new SKColor(120, 60, 0, 80), r * 0.08f)) c.DrawCircle(cx, cy + r * 0.08f, r * 0.96f, sh);
        // The darker disc sits 0.05 r lower and is slightly larger than the face. Its bottom
        // reaches 1.00 r against 0.92 r for the face, but its top reaches only 0.90 r, so the edge
        // shows below and is hidden above, which gives the coin thickness.
        using (var rim = Fill(C(0xD08A12))) c.DrawCircle(cx, cy + r * 0.05f, r * 0.95f, rim);
        using (var g = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.6f, C(0xFFE27A), C(0xF2A81D))) c.DrawCircle(cx, cy, r * 0.92f, g);
        using (var ring = Stroke(C(0xFFF1B0), r * 0.07f)) c.DrawCircle(cx, cy, r * 0.7f, ring);
        using var star = Star(cx, cy + r * 0.03f, r * 0.45f, r * 0.2f, 5);
        using (var sf = Fill(C(0xE08E0E))) c.DrawPath(star, sf);
        using (var spark = Fill(SKColors.White.WithAlpha(200))) c.DrawOval(cx - r * 0.45f, cy - r * 0.45f, r * 0.14f, r * 0.08f, spark);
    }

    private static void CoinPile(SKCanvas c)
    {
        // Later coins cover earlier ones, so the order builds the pile: the two lower coins, the
        // middle one, then the upper two.
        Coin(c, 50, 88, 32); Coin(c, 110, 88, 32); Coin(c, 80, 80, 34); Coin(c, 66, 52, 30); Coin(c, 98, 46, 30);
    }

    public static void HintBulb(SKCanvas c, float cx, float cy, float scale)
    {
        c.Save();
        // The bulb is drawn around (48, 48), and this shift brings that point to (cx, cy) once the
        // scale applies. With cx 100 and scale 1.5 the shift is 28, and 28 + 48 x 1.5 = 100. Save
        // and Restore around it let StoreIcon place several bulbs without their transforms adding
        // up.
        c.Translate(cx - 48 * scale, cy - 48 * scale);
        c.Scale(scale);
        using (var glow = Radial(new SKPoint(48, 38), 46, C(0xFFF2A0, 200), C(0xFFF2A0, 0))) c.DrawCircle(48, 38, 46, glow);
        using var bulb = Icons.Bulb();
        using (var g = Radial(new SKPoint(40, 26), 50, C(0xFFF7C0), C(0xF5C12E))) c.DrawPath(bulb, g);
        // Metal base over the lower part.
        using (var baseP = Fill(C(0x8B8FA8)))
        {
            c.DrawRoundRect(new SKRect(34, 72, 62, 79), 3, 3, baseP);
            c.DrawRoundRect(new SKRect(37, 82, 59, 89), 4, 4, baseP);
        }
        // The outline comes after the metal base because it follows the whole bulb path; drawn
        // earlier, the base would cover part of it.
        using (var st = Stroke(C(0xC98A10), 2.5f)) c.DrawPath(bulb, st);
        using (var fil = Stroke(C(0xE08E0E), 3)) { c.DrawLine(40, 52, 44, 40, fil); c.DrawLine(44, 40, 48, 50, fil); c.DrawLine(48, 50, 52, 40, fil); c.DrawLine(52, 40, 56, 52, fil); }
        using (var hl = Fill(SKColors.White.WithAlpha(200))) c.DrawOval(36, 26, 6, 9, hl);
        c.Restore();
    }

    private static void LockMark(SKCanvas c)
    {
        using var p = Icons.Lock();
        // The picture is 88 wide, so the path moves left by 4, which brings x 48 to the middle at
        // 44.
        c.Save(); c.Translate(-4, 0);
        using (var sh = Blurred(new SKColor(30, 10, 50, 90), 2.5f)) { c.Save(); c.Translate(0, 4); c.DrawPath(p, sh); c.Restore(); }
        using (var g = Vertical(p.TightBounds, C(0xFFD970), C(0xE0950F))) c.DrawPath(p, g);
        using (var st = Stroke(C(0xA86A05), 3)) c.DrawPath(p, st);
        c.Restore();
    }

    private static void CheckMark(SKCanvas c)
    {
        using (var sh = Blurred(new SKColor(10, 60, 20, 90), 3)) c.DrawCircle(44, 47, 38, sh);
        using (var g = Radial(new SKPoint(44, 26), 60, Lighter(Green, 0.35f), Darker(Green, 0.1f))) c.DrawCircle(44, 44, 38, g);
        using (var st = Stroke(SKColors.White, 4)) c.DrawCircle(44, 44, 38, st);
        using var p = Icons.All["check"]();
        Icons.DrawWhite(c, p, 16, 16, 56, null, 60);
    }

    private static void GiftBox(SKCanvas c)
    {
        var box = new SKRect(18, 56, 110, 118);
        Shadow(c, box, 8, 4, 4, 80);
        using (var g = Vertical(box, Lighter(Coral, 0.15f), Darker(Coral, 0.1f))) c.DrawRoundRect(box, 8, 8, g);
        var lid = new SKRect(10, 40, 118, 62);
        using (var g = Vertical(lid, Lighter(Coral, 0.3f), Coral)) c.DrawRoundRect(lid, 8, 8, g);
        // One rectangle from y 40 to 118 forms the ribbon over lid and box together, so it has to
        // follow both. The outlines come last and cross it.
        using (var rib = Fill(Gold)) { c.DrawRect(56, 40, 16, 78, rib); }
        using (var bow = Stroke(Gold, 9)) { c.DrawOval(46, 30, 16, 10, bow); c.DrawOval(82, 30, 16, 10, bow); }
        using (var knot = Fill(Darker(Gold, 0.1f))) c.DrawCircle(64, 38, 8, knot);
        using (var st = Stroke(Darker(Coral, 0.35f), 2.5f)) { c.DrawRoundRect(box, 8, 8, st); c.DrawRoundRect(lid, 8, 8, st); }
    }

    private static void Trophy(SKCanvas c)
    {
        using var cup = new SKPath();
        cup.MoveTo(30, 18); cup.LineTo(98, 18); cup.CubicTo(98, 62, 84, 78, 64, 80); cup.CubicTo(44, 78, 30, 62, 30, 18); cup.Close();
        // The handles are whole ovals painted before the cup. The cup covers their inner parts, so
        // just the outer loops remain as ears.
        using (var handles = Stroke(C(0xE0950F), 8)) { c.DrawOval(28, 40, 16, 18, handles); c.DrawOval(100, 40, 16, 18, handles); }
        using (var g = Vertical(cup.TightBounds, C(0xFFE27A), C(0xE8980F))) c.DrawPath(cup, g);
        using (var stem = Fill(C(0xE0950F))) { c.DrawRect(56, 78, 16, 18, stem); c.DrawRoundRect(new SKRect(38, 94, 90, 110), 5, 5, stem); }
        using (var st = Stroke(C(0xA86A05), 2.5f)) c.DrawPath(cup, st);
        using (var s = Fill(SKColors.White.WithAlpha(230))) c.DrawPath(Star(64, 44, 16, 7, 5), s);
    }

    private static void NewRecord(SKCanvas c)
    {
        Pill(c, 240, 96, Coral, C(0xFFD0CC));
        using var p = Fill(SKColors.White);
        // The words are part of the picture, so changing them means generating the file again.
        TextFit(c, "NEW RECORD", SansBlack, 120, 48, 196, 40, p);
    }

    private static void NoticeDot(SKCanvas c)
    {
        using (var sh = Blurred(new SKColor(80, 0, 0, 90), 2)) c.DrawCircle(22, 24, 18, sh);
        using (var g = Radial(new SKPoint(18, 14), 26, Lighter(Coral, 0.3f), Darker(Coral, 0.15f))) c.DrawCircle(22, 22, 18, g);
        using (var st = Stroke(SKColors.White, 3.5f)) c.DrawCircle(22, 22, 18, st);
        using var t = Fill(SKColors.White);
        TextFit(c, "!", SansBlack, 22, 22, 12, 22, t);
    }

    private static void Pill(SKCanvas c, int w, int h, SKColor col, SKColor? light)
    {
        // The bottom margin is 2 larger than the top one, matching the shadow's drop of 2. Half of
        // the resulting height is the radius, so a picture 56 high gives a pill 48 high with ends
        // of radius 24.
        var r = new SKRect(3, 3, w - 3, h - 5);
        float rad = r.Height / 2;
        Shadow(c, r, rad, 2, 2, 60);
        // A null light makes both ends of the gradient col, which gives a flat fill. Otherwise the
        // top is an even mix of light and col.
        using (var g = Vertical(r, light is { } l ? Mix(l, col, 0.5f) : col, col)) c.DrawRoundRect(r, rad, rad, g);
        using (var st = Stroke(SKColors.White.WithAlpha(150), 2.5f)) c.DrawRoundRect(r, rad, rad, st);
    }

    /// <summary>
    /// Paints one calendar day with positions fixed for 144 x 144. The mark is compared with
    /// "check" and "lock"; null or another text draws no mark and raises no error.
    /// </summary>
    private static void Cell(SKCanvas c, SKColor fill, SKColor rim, string? mark, float rimWidth = 3)
    {
        var r = new SKRect(6, 5, 138, 135);
        Shadow(c, r, 26, 3, 3, 60);
        using (var g = Vertical(r, Lighter(fill, 0.15f), fill)) c.DrawRoundRect(r, 26, 26, g);
        // The rim is moved in by half its width, so its outer edge stays on the cell's edge
        // whatever the width. The rim of 7 for today moves in by 3.5 and grows inwards, so today's
        // cell is no larger than its neighbours.
        using (var st = Stroke(rim, rimWidth)) { var b = r; b.Inflate(-rimWidth / 2, -rimWidth / 2); c.DrawRoundRect(b, 25, 25, st); }
        if (mark == "check")
        {
            using var f = Fill(Green);
            c.DrawCircle(112, 30, 18, f);
            using var p = Icons.All["check"]();
            // The tick is 28 wide from (98, 16), so its middle is (112, 30), the centre of the
            // green disc.
            Icons.DrawWhite(c, p, 98, 16, 28, null, 0);
        }
        else if (mark == "lock")
        {
            using var p = Icons.Lock();
            Icons.DrawWhite(c, p, 96, 12, 32, C(0x8E84A3), 0);
        }
    }

    private static void PieceLock(SKCanvas c)
    {
        // Fills the picture up to its edges, with no margin, round corners or shadow, so no strip
        // of the trophy piece underneath shows around the cover.
        var r = new SKRect(0, 0, 128, 128);
        using (var g = Vertical(r, C(0x5A4A86), C(0x3D2F63))) c.DrawRect(r, g);
        using (var st = Stroke(SKColors.White.WithAlpha(60), 2)) c.DrawRect(new SKRect(3, 3, 125, 125), st);
        using var p = Fill(SKColors.White.WithAlpha(120));
        TextFit(c, "?", SansBlack, 64, 64, 40, 56, p);
    }

    private static void PieceSelect(SKCanvas c)
    {
        // Both strokes follow the border and nothing is filled, so the middle stays transparent
        // and the piece shows through. The blurred stroke comes first and the sharp one over it.
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = C(0xFFD54A, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        c.DrawRect(new SKRect(6, 6, 122, 122), glow);
        using var st = Stroke(C(0xFFB300), 6);
        c.DrawRect(new SKRect(4, 4, 124, 124), st);
    }

    private static void LevelCell(SKCanvas c, SKColor fill, SKColor rim)
    {
        var r = new SKRect(8, 6, 192, 208);
        Shadow(c, r, 34, 6, 4, 90);
        // The lip takes its colour from the rim, so it follows the cell's state with no extra
        // parameter. It is the cell's shape moved down by 6 and ends at y 214 of 224, which leaves
        // space for the blurred shadow.
        using (var lip = Fill(Darker(rim, 0.2f))) { var l = r; l.Offset(0, 6); c.DrawRoundRect(l, 34, 34, lip); }
        using (var g = Vertical(r, Lighter(fill, 0.3f), fill)) c.DrawRoundRect(r, 34, 34, g);
        using (var st = Stroke(rim, 5)) { var b = r; b.Inflate(-2.5f, -2.5f); c.DrawRoundRect(b, 32, 32, st); }
    }

    private static void StoreIcon(SKCanvas c, int level)
    {
        // The glow grows stronger with the level, from an alpha of 58 at level 1 to 148 at level
        // 6. The cast to byte holds up to level 11, which gives 238; level 12 would give 256 and
        // wrap to 0.
        using (var glow = Radial(new SKPoint(100, 100), 96, Gold.WithAlpha((byte)(40 + level * 18)), Gold.WithAlpha(0))) c.DrawCircle(100, 100, 96, glow);
        switch (level)
        {
            case 1: HintBulb(c, 100, 100, 1.5f); break;
            case 2: HintBulb(c, 72, 106, 1.2f); HintBulb(c, 128, 96, 1.3f); break;
            case 3: HintBulb(c, 58, 112, 1.05f); HintBulb(c, 142, 112, 1.05f); HintBulb(c, 100, 90, 1.3f); break;
            case 4:
                HintBulb(c, 66, 80, 1.0f); HintBulb(c, 134, 80, 1.0f); HintBulb(c, 100, 70, 1.1f);
                // The basket follows the bulbs and covers their lower parts, so they seem to stand
                // in it. The chest in the next case works the same way.
                Basket(c);
                break;
            default:
                // Level 5 sets three bulbs 48 apart, at x 52, 100 and 148. Level 6 sets five bulbs
                // 24 apart over the same span. Every second bulb is 10 higher, so the row is not
                // flat. Level 6 also turns on the grand chest.
                for (int i = 0; i < (level == 5 ? 3 : 5); i++) HintBulb(c, 52 + i * (level == 5 ? 48 : 24), 66 - (i % 2) * 10, 0.85f);
                Chest(c, level == 6);
                break;
        }
    }

    private static void Basket(SKCanvas c)
    {
        using var b = new SKPath();
        b.MoveTo(30, 100); b.LineTo(170, 100); b.LineTo(152, 176); b.LineTo(48, 176); b.Close();
        using (var g = Vertical(b.TightBounds, C(0xD9904A), C(0xA8642A))) c.DrawPath(b, g);
        using (var weave = Stroke(C(0x8A4F1F), 3))
        {
            // The lines get shorter downwards to follow the sloping sides: each is 16 lower and 4
            // shorter at both ends, from 36 to 164 at y 118 down to 48 to 152 at y 166. The side
            // moves in by 18 over 76, close to the same slope, so the lines stay inside the
            // basket.
            for (int i = 0; i < 4; i++) c.DrawLine(36 + i * 4, 118 + i * 16, 164 - i * 4, 118 + i * 16, weave);
        }
        using (var rim = Fill(C(0xC27A3A))) c.DrawRoundRect(new SKRect(24, 94, 176, 110), 8, 8, rim);
        using (var st = Stroke(C(0x7A431A), 3)) c.DrawPath(b, st);
    }

    private static void Chest(SKCanvas c, bool grand)
    {
        var body = new SKRect(30, 96, 170, 178);
        Shadow(c, body, 10, 5, 4, 90);
        // This colour drives the gradients, the keyhole and the outlines, so the grand chest needs
        // just one switch here and the stars at the end.
        var wood = grand ? Purple : C(0xB5682E);
        using (var g = Vertical(body, Lighter(wood, 0.15f), Darker(wood, 0.15f))) c.DrawRoundRect(body, 10, 10, g);
        var lid = new SKRect(26, 78, 174, 104);
        using (var g = Vertical(lid, Lighter(wood, 0.3f), wood)) c.DrawRoundRect(lid, 10, 10, g);
        using (var band = Fill(Gold))
        {
            // The two bands run from y 78 to 178, over lid and body at once, so they have to be
            // painted after both. The clasp between them bridges the seam where the lid ends.
            c.DrawRect(48, 78, 14, 100, band);
            c.DrawRect(138, 78, 14, 100, band);
            c.DrawRoundRect(new SKRect(88, 100, 112, 128), 5, 5, band);
        }
        using (var key = Fill(Darker(wood, 0.4f))) c.DrawCircle(100, 112, 4, key);
        using (var st = Stroke(Darker(wood, 0.45f), 3)) { c.DrawRoundRect(body, 10, 10, st); c.DrawRoundRect(lid, 10, 10, st); }
        if (grand)
            using (var s = Fill(Gold)) { c.DrawPath(Star(100, 30, 22, 9, 5), s); c.DrawPath(Star(50, 44, 12, 5, 5), s); c.DrawPath(Star(152, 44, 12, 5, 5), s); }
    }

    private static void Logo(SKCanvas c)
    {
        // Two small tiles behind the title, then the words with an outline and a soft shadow.
        var style = Tiles.Tamberlo;
        // The two faces are picked by position, so reordering either list changes the logo.
        // ClassicFaces has to hold at least 32 faces for index 31 to exist.
        using var t1 = Tiles.RenderTile(style, TamberloFaces.All()[0]);
        using var t2 = Tiles.RenderTile(Tiles.Classic, ClassicFaces.All()[31]);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        void Tile(SKBitmap b, float x, float y, float deg)
        {
            // The image rectangle is centred on the origin, so the tile turns around its own
            // middle, which then lands at (x, y). The scale of 0.62 makes it about 115 x 155
            // pixels.
            c.Save(); c.Translate(x, y); c.RotateDegrees(deg); c.Scale(0.62f);
            using var img = SKImage.FromBitmap(b);
            c.DrawImage(img, new SKRect(-93, -125, 93, 125), sampling, null);
            c.Restore();
        }
        Tile(t2, 70, 112, -16);
        Tile(t1, 530, 112, 14);
        void Word(string text, float size, float cy, SKColor fillTop, SKColor fillBottom)
        {
            using var font = new SKFont(SansBlack, size);
            float w = font.MeasureText(text);
            // The second coordinate is the text's baseline, not its middle, so cy here means the
            // line on which the letters stand. The x value centres the measured width in the
            // picture's 600 pixels.
            using var path = font.GetTextPath(text, new SKPoint(300 - w / 2, cy));
            using (var sh = Blurred(new SKColor(30, 10, 50, 120), 5)) { c.Save(); c.Translate(0, 7); c.DrawPath(path, sh); c.Restore(); }
            // The stroke is centred on the letter edges, so 7 of its 14 pixels lie inside them.
            // The fill comes afterwards and covers that half; in the other order the outline would
            // eat into the letters.
            using (var outline = Stroke(PurpleDeep, 14)) c.DrawPath(path, outline);
            using (var g = Vertical(path.TightBounds, fillTop, fillBottom)) c.DrawPath(path, g);
        }
        Word("MAHJONG", 92, 140, C(0xFFFFFF), C(0xFFE7A8));
        Word("TAMBERLO", 84, 246, C(0xFFE27A), C(0xF29A16));
    }

    /// <summary>
    /// Draws the finished pictures in a labelled grid, with the board background and a sample
    /// pop-up in a column to the right. It reads the files back, so it shows what is on disk, not
    /// what the current delegates would paint.
    /// </summary>
    public static void WriteSheet(string assets, string path)
    {
        // The width limit drops the two backgrounds, which are 720 wide and are shown in their own
        // way. The logo, at exactly 600, stays in the grid.
        var entries = All().Where(e => e.W <= 600).ToList();
        const int cell = 170, cols = 8;
        // Rounds up, so a row that is not full still gets its space: 17 pictures give (17 + 7) / 8
        // = 3 rows.
        int rows = (entries.Count + cols - 1) / cols;
        int width = cols * cell + 40 + 400, height = Math.Max(rows * cell + 80, 900);
        using var bmp = Render(width, height, c =>
        {
            using (var bgImg = SKBitmap.Decode(Path.Combine(assets, "UI", "bg_common.png")))
            using (var img = SKImage.FromBitmap(bgImg))
                c.DrawImage(img, new SKRect(0, 0, width, height));
            using var label = Fill(SKColors.White);
            using var font = new SKFont(Sans, 11);
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                using var b = SKBitmap.Decode(Path.Combine(assets, "UI", e.Name));
                // The remainder gives the column and the whole-number division gives the row.
                // Picture 10 is in column 2 of row 1, so x is 20 + 340 = 360 and y is 50 + 170 =
                // 220.
                float x = 20 + i % cols * cell, y = 50 + i / cols * cell;
                // Shrinks a picture to fit 150 x 134 but does not enlarge it. The logo of 600 x
                // 300 has ratios of 0.25 and about 0.45, so it is drawn at 0.25, as 150 x 75. The
                // space left below holds the label.
                float s = Math.Min(1f, Math.Min((cell - 20f) / b.Width, (cell - 36f) / b.Height));
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, SKRect.Create(x + (cell - b.Width * s) / 2, y + (cell - 20 - b.Height * s) / 2, b.Width * s, b.Height * s), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
                // The label leaves out the folder, so pictures with the same file name, such as
                // the slider and progress tracks, carry the same label.
                c.DrawText(Path.GetFileNameWithoutExtension(e.Name), x + 4, y + cell - 8, SKTextAlign.Left, font, label);
            }
            using var bb = SKBitmap.Decode(Path.Combine(assets, "UI", "bg_board.png"));
            using var bi = SKImage.FromBitmap(bb);
            c.DrawImage(bi, SKRect.Create(cols * cell + 40, 50, 360, 640));
            using var big = new SKFont(SansBold, 22);
            c.DrawText("UI kit (2x pictures shown at up to 1:1) and the board background", 20, 32, SKTextAlign.Left, big, label);
            // A mock pop-up assembled from the nine-slices, to judge the pieces together.
            MockPopup(c, assets, cols * cell + 50, 700);
        });
        SavePng(bmp, path);
    }

    private static void MockPopup(SKCanvas c, string assets, float x, float y)
    {
        SKBitmap Load(string n) => SKBitmap.Decode(Path.Combine(assets, "UI", n));
        // Cuts the picture into nine parts and stretches the middle ones. The order here is left,
        // top, right, bottom, while UiEntry stores left, bottom, right, top, so the popup's (72,
        // 80, 72, 72) is passed as 72, 72, 72, 80. The values are repeated by hand in the calls
        // below and must follow any change in All.
        void Nine(SKBitmap b, SKRect dest, int l, int t, int r, int bt)
        {
            using var img = SKImage.FromBitmap(b);
            // Pictures are 2x: draw at half size on the sheet, corners included.
            c.Save();
            c.Translate(dest.Left, dest.Top);
            c.Scale(0.5f);
            // The target is doubled to undo the scale of 0.5, so corners keep their source size in
            // these units and appear at half size on the sheet. The popup of 340 x 200 becomes 680
            // x 400, with column cuts at 0, 72, 608 and 680.
            float W = dest.Width * 2, H = dest.Height * 2;
            float[] sx = [0, l, b.Width - r, b.Width], sy = [0, t, b.Height - bt, b.Height];
            // The doubled target must be at least as large as the two opposite borders together,
            // or the middle part turns inside out. A button 56 high gives 112 against 48 + 60 =
            // 108, which leaves 4 pixels for the middle row.
            float[] dx = [0, l, W - r, W], dy = [0, t, H - bt, H];
            var sampling = new SKSamplingOptions(SKFilterMode.Linear);
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    c.DrawImage(img, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, null);
            c.Restore();
        }
        using var popup = Load("Panels/popup.png");
        using var header = Load("Panels/popup_header.png");
        using var btn = Load("Buttons/btn_green_normal.png");
        using var btn2 = Load("Buttons/btn_blue_normal.png");
        using var star = Load("Stars/star_on.png");
        using var star0 = Load("Stars/star_off.png");
        Nine(popup, SKRect.Create(x, y + 20, 340, 200), 72, 72, 72, 80);
        Nine(header, SKRect.Create(x + 50, y, 240, 60), 100, 56, 100, 56);
        using var t = Fill(SKColors.White);
        TextCentered(c, "LEVEL CLEAR", SansBlack, 22, x + 170, y + 26, t);
        // The three stars come from two files: the earned star is drawn twice and the empty slot
        // once, so both states can be judged side by side against the popup's body.
        foreach (var (bmp, dx) in new[] { (star, 90f), (star, 140f), (star0, 190f) })
        {
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, SKRect.Create(x + dx, y + 70, 56, 54));
        }
        Nine(btn, SKRect.Create(x + 40, y + 150, 120, 56), 52, 48, 52, 60);
        Nine(btn2, SKRect.Create(x + 180, y + 150, 120, 56), 52, 48, 52, 60);
        TextCentered(c, "NEXT", SansBlack, 20, x + 100, y + 173, t);
        TextCentered(c, "RETRY", SansBlack, 20, x + 240, y + 173, t);
    }
}
