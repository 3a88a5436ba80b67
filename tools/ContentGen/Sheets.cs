/*
 * Builds pictures for checking the generated art by eye, reading PNG files that must already lie
 * in the assets folder. For each tile style, Write loads the faces once and hands the same bitmaps
 * to WriteThemeSheet, which ends with a BoardSample, and to WriteBoardPreview; it then disposes
 * them. The scene, interface and sound sheets are left to their own classes. Both board drawings
 * share one geometry: 40 units per column step, 57 per row step and 9 per layer.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>Contact sheets for review (not game assets): every face at 1x and at 40 %, in colour and in grey.</summary>
internal static class Sheets
{
    public static void Write(string assets, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var style in Tiles.All)
        {
            // File names are compared as numbers, since as text 10 would come before 2. A PNG in
            // this folder whose name is not a whole number makes the parse throw.
            var files = Directory.GetFiles(Path.Combine(assets, "Mahjongs", style.Folder), "*.png")
                .OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // ToArray decodes every face once, here. Both sheets borrow these bitmaps, so they may
            // be disposed only after both calls.
            var tiles = files.Select(SKBitmap.Decode).ToArray();
            WriteThemeSheet(style, tiles, assets, Path.Combine(outDir, style.Folder + ".png"));
            WriteBoardPreview(tiles, assets, Path.Combine(outDir, style.Folder + "-board.png"));
            foreach (var t in tiles) t.Dispose();
        }
        UiKit.WriteSheet(assets, Path.Combine(outDir, "UI.png"));
        Scenes.WriteSheet(assets, Path.Combine(outDir, "Pictures.png"));
        SoundSheet.Write(assets, Path.Combine(outDir, "Sound.png"));
    }

    /// <summary>
    /// A widest-case board (35 columns, 4 layers, 142 tiles) fitted into the 720 x 1000 board area exactly as the
    /// game fits it, on the board background at 1x: the smallest scale a player meets.
    /// </summary>
    private static void WriteBoardPreview(SKBitmap[] tiles, string assets, string path)
    {
        var list = new List<(int L, int R, int C)>();
        // Rows and columns count half tiles, so neighbours are 2 apart and an odd position
        // straddles tiles below. The layers hold 108, 24, 8 and 2 tiles.
        for (int r = 0; r <= 10; r += 2) for (int c = 0; c <= 34; c += 2) list.Add((0, r, c));
        for (int r = 2; r <= 8; r += 2) for (int c = 12; c <= 22; c += 2) list.Add((1, r, c));
        for (int r = 4; r <= 6; r += 2) for (int c = 14; c <= 20; c += 2) list.Add((2, r, c));
        list.Add((3, 5, 17));
        list.Add((3, 5, 15));
        int maxL = list.Max(t => t.L), minC = list.Min(t => t.C), maxC = list.Max(t => t.C), minR = list.Min(t => t.R), maxR = list.Max(t => t.R);
        // Size in unscaled units, with 93 x 125 for the last tile's whole picture. Here w = 27 +
        // 1360 + 93 = 1480 and h = 27 + 570 + 125 = 722, so the width decides and s is about
        // 0.486. The 1.15 cap limits how far a small board would grow.
        float w = 9 * maxL + 40 * (maxC - minC) + 93, h = 9 * maxL + 57 * (maxR - minR) + 125;
        float s = Math.Min(Math.Min(720 / w, 1000 / h), 1.15f);
        // Higher layers are drawn further up, so the origin is moved down by the full layer shift
        // to keep the whole stack centred.
        float ox = (720 - w * s) / 2, oy = 140 + (1000 - h * s) / 2 + 9 * maxL * s;
        // Two tiles overlap when they are less than 2 half-steps apart both ways. The tile at row
        // 5, column 17 on layer 3 thus covers four tiles, at rows 4 and 6, columns 16 and 18.
        bool Covered((int L, int R, int C) t) => list.Any(o => o.L == t.L + 1 && Math.Abs(o.R - t.R) < 2 && Math.Abs(o.C - t.C) < 2);
        bool Side((int L, int R, int C) t, int d) => list.Any(o => o.L == t.L && Math.Abs(o.R - t.R) < 2 && o.C == t.C + d);
        var rng = new Rng(7);
        // Pictures are larger than the 80 x 114 spacing and overlap, so order matters: lower
        // layers first, and within a layer each tile after its upper and right-hand neighbours.
        var order = list.OrderBy(t => t.L).ThenBy(t => t.R - t.C).ThenBy(t => t.R).ToList();
        using var bmp = Render(720, 1280, c =>
        {
            using (var bg = SKBitmap.Decode(Path.Combine(assets, "UI", "bg_board.png")))
            using (var img = SKImage.FromBitmap(bg))
                c.DrawImage(img, new SKRect(0, 0, 720, 1280));
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            foreach (var t in order)
            {
                float x = ox + (40 * (t.C - minC) + 9 * t.L - 13 + 13) * s;
                float y = oy + (57 * (t.R - minR) - 9 * t.L) * s;
                var dest = SKRect.Create(x, y, 93 * s, 125 * s);
                // A tile is blocked when something lies on it or when it has neighbours on both
                // sides. Modulate with 135 darkens it to about 53 %; a null filter leaves it
                // unchanged.
                bool blocked = Covered(t) || (Side(t, -2) && Side(t, 2));
                using var tint = new SKPaint { ColorFilter = blocked ? SKColorFilter.CreateBlendMode(new SKColor(135, 135, 135), SKBlendMode.Modulate) : null };
                using var img = SKImage.FromBitmap(tiles[rng.Int(tiles.Length)]);
                c.DrawImage(img, dest, sampling, tint);
            }
            using var label = Fill(SKColors.White);
            using var font = new SKFont(SansBold, 20);
            c.DrawText($"widest board: scale {s:F3}, a face is {80 * s:F0} x {114 * s:F0} px at 1x", 20, 1240, SKTextAlign.Left, font, label);
        });
        SavePng(bmp, path);
    }

    private static void WriteThemeSheet(TileStyle style, SKBitmap[] tiles, string assets, string path)
    {
        const int cols1 = 9, cols2 = 14;
        int w1 = 93, h1 = 125, w2 = 37, h2 = 50;
        // Adding the column count less one rounds up, so a partly filled last row still gets its
        // space: 10 tiles in 9 columns make 2 rows.
        int rows1 = (tiles.Length + cols1 - 1) / cols1, rows2 = (tiles.Length + cols2 - 1) / cols2;
        int width = Math.Max(cols1 * (w1 + 6), 2 * cols2 * (w2 + 3) + 40) + 40;
        // The last 420 px are the room kept for the board sample.
        int height = 60 + rows1 * (h1 + 6) + 40 + rows2 * (h2 + 3) + 40 + 420;
        using var bmp = Render(width, height, c =>
        {
            using (var bg = Fill(C(0x2C6E63))) c.DrawRect(0, 0, width, height, bg);
            using var label = Fill(SKColors.White);
            using var font = new SKFont(SansBold, 22);
            c.DrawText($"{style.Title}: {tiles.Length} faces (1x, 40 %, 40 % grey, board sample)", 20, 36, SKTextAlign.Left, font, label);
            var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
            using var p = new SKPaint { IsAntialias = true };
            int y0 = 60;
            for (int i = 0; i < tiles.Length; i++)
            {
                using var img = SKImage.FromBitmap(tiles[i]);
                c.DrawImage(img, SKRect.Create(20 + i % cols1 * (w1 + 6), y0 + i / cols1 * (h1 + 6), w1, h1), sampling, p);
            }
            int y1 = y0 + rows1 * (h1 + 6) + 30;
            // Red, green and blue all get the same weighted sum, 0.3, 0.59 and 0.11, which follows
            // perceived brightness. The last row passes alpha through, so tile edges stay
            // transparent.
            using var grey = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix([0.3f, 0.59f, 0.11f, 0, 0, 0.3f, 0.59f, 0.11f, 0, 0, 0.3f, 0.59f, 0.11f, 0, 0, 0, 0, 0, 1, 0]) };
            for (int i = 0; i < tiles.Length; i++)
            {
                using var img = SKImage.FromBitmap(tiles[i]);
                var r = SKRect.Create(20 + i % cols2 * (w2 + 3), y1 + i / cols2 * (h2 + 3), w2, h2);
                c.DrawImage(img, r, sampling, p);
                // Moves the rectangle one full block to the right, 14 x 40 + 20 = 580 px, so each
                // grey face sits level with its colour twin.
                r.Offset(cols2 * (w2 + 3) + 20, 0);
                c.DrawImage(img, r, sampling, grey);
            }
            int y2 = y1 + rows2 * (h2 + 3) + 30;
            BoardSample(c, tiles, assets, 20, y2);
        });
        SavePng(bmp, path);
    }

    /// <summary>A small stacked board at 0.6 scale with blocked tint, a selection and a hint, as the game draws it.</summary>
    private static void BoardSample(SKCanvas c, SKBitmap[] tiles, string assets, float ox, float oy)
    {
        using var sel = SKBitmap.Decode(Path.Combine(assets, "Mahjongs", "Tile", "select.png"));
        using var hint = SKBitmap.Decode(Path.Combine(assets, "Mahjongs", "Tile", "hint.png"));
        const float scale = 0.6f; // units to px for the sheet (the picture is 2 px per unit)
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        var list = new List<(int L, int R, int Col)>();
        for (int r = 0; r < 6; r += 2) for (int col = 0; col < 12; col += 2) list.Add((0, r, col));
        for (int r = 0; r < 6; r += 2) for (int col = 2; col < 10; col += 2) list.Add((1, r, col));
        list.Add((2, 2, 4)); list.Add((2, 2, 6));
        // Higher layers first by layer, then back to front by row - column, as the board does.
        var ordered = list.OrderBy(t => t.L).ThenBy(t => t.R - t.Col).ToList();
        int idx = 0;
        foreach (var (l, r, col) in ordered)
        {
            float x = ox + 14 * scale + (40 * col + 9 * l) * scale;
            float y = oy + 10 + (57 * r - 9 * l) * scale;
            var dest = SKRect.Create(x - 13 * scale, y, 93 * scale, 125 * scale);
            bool covered = ordered.Any(o => o.L == l + 1 && Math.Abs(o.R - r) < 2 && Math.Abs(o.Col - col) < 2);
            // Comparing rows for equality is enough here, as this layout has no tiles shifted by
            // half a row.
            bool left = ordered.Any(o => o.L == l && o.R == r && o.Col == col - 2), right = ordered.Any(o => o.L == l && o.R == r && o.Col == col + 2);
            bool blocked = covered || (left && right);
            using var tint = new SKPaint
            {
                ColorFilter = blocked ? SKColorFilter.CreateBlendMode(new SKColor(135, 135, 135), SKBlendMode.Modulate) : null,
            };
            // Stepping through the faces by seven, with wrap-around, puts different faces next to
            // each other without a random generator.
            var face = tiles[(idx * 7) % tiles.Length];
            idx++;
            using var img = SKImage.FromBitmap(face);
            c.DrawImage(img, dest, sampling, tint);
            // The counter has already moved on, so 1 means the first tile drawn, at the top right.
            // Tiles 6 and 18 are the right and left ends of the bottom row. All three are free
            // tiles on the lowest layer, and each overlay goes on before later tiles are drawn.
            if (idx == 1) { using var o = SKImage.FromBitmap(sel); c.DrawImage(o, dest, sampling, null); }
            if (idx == 6 || idx == 18) { using var o = SKImage.FromBitmap(hint); c.DrawImage(o, dest, sampling, null); }
        }
    }
}
