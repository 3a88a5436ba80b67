using System.Globalization;
using System.Text;

namespace MahjongTamberlo.ContentGen;

/// <summary>Writes assets/STYLE.md (the art guide and file list), assets/NOTICE and copies the UI fonts.</summary>
internal static class Docs
{
    public const string RegularFont = Gfx.NotoDir + "NotoSans-Regular.ttf";
    public const string BoldFont = Gfx.NotoDir + "NotoSans-Bold.ttf";

    public static void Write(string assets)
    {
        string fonts = Path.Combine(assets, "Fonts");
        Directory.CreateDirectory(fonts);
        File.Copy(RegularFont, Path.Combine(fonts, "Main.ttf"), true);
        File.Copy(BoldFont, Path.Combine(fonts, "Main-Bold.ttf"), true);
        File.WriteAllText(Path.Combine(assets, "NOTICE"), Notice());
        File.WriteAllText(Path.Combine(assets, "STYLE.md"), Style());
    }

    private static string Hex(SkiaSharp.SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    public static string Style()
    {
        var sb = new StringBuilder();
        sb.Append("""
# Mahjong Tamberlo: art and sound guide

Everything under this folder except the fonts is made by `tools/ContentGen` (run `dotnet run --project
tools/ContentGen`); do not edit the pictures by hand, change the generator and run it again.

## Look

One style throughout: soft, rounded, candy-coloured shapes on a purple-to-teal world, ivory tiles with a
coloured back, gentle shadows falling down and to the left. Pictures are flat with light gradients, so they stay
small as PNG and crisp when scaled.

**Pixel density.** Every picture is drawn at **2x**: two pixels per unit of the 720 x 1280 reference canvas. A
picture of W x H pixels belongs on a node of W/2 x H/2 units. The two full-screen backgrounds are the exception:
they are 1x (720 x 1280 pixels for the 720 x 1280 canvas). Nine-slice borders below are in picture pixels, in
the engine's order (left, bottom, right, top); draw the corners at half their pixel size in units, scaled with
the canvas like everything else.

## Tiles

Each tile picture is a **whole tile**: face, ivory layer, coloured back, edge and contact shadow in one PNG per
suit. The overlays are separate and drawn over the tile picture, at the same place and size.

| file | size (px) | meaning |
|---|---|---|
| Mahjongs/(theme)/1.png ... n.png | 186 x 250 | the tiles of a theme, in suit order (natural sort of the names) |
| Mahjongs/Tile/select.png | 186 x 250 | selection overlay (gold fill and rim); show over a selected tile |
| Mahjongs/Tile/hint.png | 186 x 250 | hint overlay in white and greys (glow with a dashed ring: differs from the selection by pattern too), tinted by the game in one colour per hinted pair |
| Mahjongs/Tile/body.png | 186 x 250 | a blank Classic tile without a face (decoration, loading screen) |
| Mahjongs/MahjongIcon/(theme).png | 240 x 240 | theme icon (120 x 120 units): two tiles of the theme on a card in its colour |

Geometry, in units (the picture is 93 x 125 units, its top-left corner is (0, 0), y down):

- The face occupies (13.5, 0.5) to (92.5, 113.5): the 80 x 114 footprint inset by half a unit for the outline.
  Place the picture so that its top-left corner is 13 units left of the footprint's top-left corner.
- The edge is 9 units deep towards the lower left (one layer step), the shadow 1 to 2 units more. Shift each
  layer 9 units right and 9 units up from the layer below: the upper tile then stands on the face below it.
- Tiles further down or further left are drawn over their neighbours (the board's drawing order), so each tile's
  edge is hidden by the neighbour in front of it and only the outer edges of a stack show.
- The blocked look is the engine's tint (135, 135, 135); no picture is needed for it.

Themes and their backs: Classic (jade), Character (rose), Fruit (orange), Sushi (indigo), Tamberlo (royal purple).
Classic has 42 faces: 9 dots, 9 bamboo, 9 characters, the winds east, south, west, north, the dragons red, green,
white, the flowers plum, orchid, chrysanthemum, bamboo and the seasons spring, summer, autumn, winter, each a
distinct face; the suited tiles and winds carry a small corner index (1-9, E S W N). The other themes have 36
faces each, chosen so that no two share an outline: they can be told apart in grey at 40 % scale.

## Palette

""");
        sb.AppendLine();
        sb.AppendLine("| name | colour | use |");
        sb.AppendLine("|---|---|---|");
        foreach (var (name, col, use) in new[]
        {
            ("purple", UiKit.Purple, "house colour: rims, headers, selected cells"),
            ("deep purple", UiKit.PurpleDeep, "text outline, dark badges"),
            ("teal", UiKit.Teal, "secondary: slider fill, stage badges"),
            ("gold", UiKit.Gold, "stars, coins, today, progress, highlights"),
            ("coral", UiKit.Coral, "ribbons, notices, video badge"),
            ("green", UiKit.Green, "go/confirm buttons, done days, switch on"),
            ("blue", UiKit.Blue, "neutral buttons"),
            ("cream", UiKit.Cream, "pop-up bodies"),
            ("ink", UiKit.Ink, "text on cream and white"),
        })
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {name} | {Hex(col)} | {use} |");
        sb.Append("""

Text on coloured buttons and on the backgrounds is white; text on cream panels and white cards is ink. The coin
counter's green plus is #38FF7B.

## Fonts

| name | file | face | use |
|---|---|---|---|
| Main | Fonts/Main.ttf | Noto Sans Regular | body text, numbers in cells |
| Main-Bold | Fonts/Main-Bold.ttf | Noto Sans Bold | titles, buttons, counters |

Sizes in units: screen titles 52-56 bold; pop-up titles on the ribbon 40 bold; button labels 32-36 bold; body
text 28; counters 30 bold; calendar and level numbers 30-34 bold; small notes 22. The logo and the "NEW RECORD"
badge are pictures (Noto Sans Black), not text.

## UI kit (assets/UI)

Buttons come in six colours (green, blue, orange, red, purple, teal), each normal, pressed and disabled; a pressed
button is the same size with its face 3 units lower. Round buttons take a white pictogram from UI/Icons on top
(icon at about 48 units on a 68-unit button).

""");
        sb.AppendLine();
        sb.AppendLine("| file | size (px) | nine-slice (l, b, r, t) px | use |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var e in UiKit.All())
        {
            string border = e.Border is { } b ? $"{b.L}, {b.B}, {b.R}, {b.T}" : "-";
            sb.AppendLine(CultureInfo.InvariantCulture, $"| UI/{e.Name} | {e.W} x {e.H} | {border} | {e.Use} |");
        }
        sb.Append(CultureInfo.InvariantCulture, $"""

## Trophy pictures (assets/Pictures/1 ... 12)

One seasonal scene a month, laid out in {Scenes.W} x {Scenes.H} units and cut into 30 pieces of {Scenes.Piece} x {Scenes.Piece} px
({Scenes.Unit} x {Scenes.Unit} units): 5 across, 6 down, "1.png" at the top left, then in reading order, so piece d is day d
and a fully solved month shows the whole picture. Lay the 30 pieces out 5 x 6 without gaps; Calendar/piece_lock.png
covers a piece not yet earned and Calendar/piece_select.png frames the selected day's piece.

""");
        sb.AppendLine();
        for (int m = 1; m <= 12; m++) sb.AppendLine(CultureInfo.InvariantCulture, $"- {m}: {Scenes.Months[m - 1].Title}");
        sb.Append("""

## Sound (assets/Sound)

Effects are mono, 44.1 kHz; the .mp3 files are 128 kbit/s constant bit rate. Every effect starts on its first
sample (no lead-in), lasts at most 1 s (the fanfares congratulation and newrecord at most 3 s), and has one
loudness, measured after ITU-R BS.1770: its loudest momentary loudness (400 ms) is -18 LUFS, so a short tap
and a long fanfare are equally loud; sample peaks stay under -1.5 dBFS, true peaks under -1 dBTP. The music is
-24 LUFS integrated, its two channels equally loud, so it sits under every effect. The MP3 files keep lame's
standard gapless header (encoder delay and padding as written), so any gapless decoder plays exactly the
encoded samples; the game's decoder adds the MP3 filter delay that NLayer leaves out. The tile tap plays with
a small random pitch (within 35 cents) and level (up to 2 dB down) each time. The sound sheet
(`ContentGen soundsheet`) draws every file's loudness, waveform and spectrum.

""");
        sb.AppendLine();
        sb.AppendLine("| file | sound |");
        sb.AppendLine("|---|---|");
        foreach (var (file, what) in new[]
        {
            ("pickup.mp3", "short knock on a small wooden block, tuned to A5: a tile is taken"),
            ("match.mp3", "two bells a fifth apart: a pair meets"),
            ("congratulation.mp3", "bell arpeggio up the D major chord: result, reward and gift pop-ups"),
            ("getstar.mp3", "bright rising bells with sparkle: a star appears"),
            ("newrecord.mp3", "harp run up the scale, then a G to D close on soft brass: a new record"),
            ("btn_click.mp3", "crisp press-and-release click, high and short: buttons"),
            ("se_blockani.wav", "airy swish"), ("se_blockdown.wav", "tile set down"), ("se_blockreset.wav", "rattle of a shuffle"),
            ("se_blockup.wav", "tile lifted"), ("se_blockwrong.wav", "two muted low knocks: not a pair"), ("se_btnclick.wav", "soft click"),
            ("se_clearpopup.wav", "three rising bells"), ("se_dailyreward.wav", "bells and coins"), ("se_gethint.wav", "rising sparkle"),
            ("se_hintin.wav", "soft ping"), ("se_packageclear.wav", "short fanfare"), ("se_questcomp.wav", "two bells"),
            ("se_questreward.wav", "bell and coins"), ("se_usehint.wav", "falling sparkle"),
            ("music.mp3", "the music: about 2.5 minutes, stereo, loops seamlessly"),
        })
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {file} | {what} |");
        sb.Append(CultureInfo.InvariantCulture, $"""

The music is a calm D-major pentatonic piece at 90 beats a minute in six sections, A B A' C B' A'' (56 bars,
{Audio.Music.Length} frames, {Audio.Music.Length / 44100.0:F1} s): a bell melody doubled by a plucked string over
plucked arpeggios, a warm pad and a round bass; the bridge C turns to B minor with its own tune on a glassy lead
and a busier arpeggio, and a soft shaker from the middle of the first A on gives the 2-4 kHz band some
presence. It was rendered circularly (notes and reverb that ring past the end sound again at the start), so
played in a loop it has no seam.
""");
        return sb.ToString();
    }

    private static string LicenceBlock(string debianCopyright, string licence)
    {
        // Debian copyright files indent licence texts by one space and write empty lines as " .".
        var lines = File.ReadAllLines(debianCopyright);
        int start = Array.FindLastIndex(lines, l => l == "License: " + licence);
        if (start < 0) throw new InvalidOperationException($"{licence} text not found in {debianCopyright}");
        var sb = new StringBuilder();
        for (int i = start + 1; i < lines.Length && lines[i].StartsWith(' '); i++)
            sb.AppendLine(lines[i] == " ." ? "" : lines[i][1..]);
        return sb.ToString();
    }

    public static string Notice()
    {
        string ofl = LicenceBlock("/usr/share/doc/fonts-noto-core/copyright", "OFL-1.1");
        string vera = LicenceBlock("/usr/share/doc/fonts-dejavu-core/copyright", "bitstream-vera");
        return $"""
Mahjong Tamberlo: third-party material in assets/
=================================================

All pictures, sounds and the music under assets/ were drawn and synthesized by the game's own generator
(tools/ContentGen). They use the following fonts as drawing inputs; only the two files in assets/Fonts are
shipped as fonts.

- Noto Sans (Regular, Bold, Black), Copyright 2015 Google LLC; Noto is a trademark of Google LLC.
  SIL Open Font License 1.1 (text below). Shipped unmodified as Fonts/Main.ttf (Noto Sans Regular) and
  Fonts/Main-Bold.ttf (Noto Sans Bold); the Black weight is used in pictures (logo, badges, numbers).
  Debian package fonts-noto-core.
- Noto Color Emoji, Copyright 2013-2017 Google Inc. SIL Open Font License 1.1. Its pictures appear in the
  Character, Fruit and Sushi tiles, some Classic flower and season tiles and the monthly scenes.
  Debian package fonts-noto-color-emoji.
- Noto Serif CJK, Copyright 2017-2022 Adobe (http://www.adobe.com/); Noto is a trademark of Google Inc.
  SIL Open Font License 1.1. Used for the characters on the Classic tiles. Debian package fonts-noto-cjk.
- DejaVu Sans, Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. Bitstream Vera is a trademark of
  Bitstream, Inc. DejaVu changes are in the public domain. Bitstream Vera licence (text below). Glyph outlines
  are used for some Tamberlo tile symbols and pictograms. Debian package fonts-dejavu-core.

The MP3 files were encoded with the LAME encoder (a tool only; no part of it is included).


SIL Open Font License, Version 1.1
----------------------------------

{ofl}

Bitstream Vera Fonts licence
----------------------------

{vera}
""";
    }
}
