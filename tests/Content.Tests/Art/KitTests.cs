/*
 * Checks the committed art and fonts on disk against the rules the game's layout relies on. The
 * tests read files through AssetPaths and share no state, so they can run in any order. They cover
 * the monthly picture pieces, the style guide's table of UI pictures, the backgrounds, the fonts'
 * glyphs and the total size.
 */
using System.Text.RegularExpressions;
using SkiaSharp;

namespace MahjongTamberlo.Content.Tests.Art;

public class KitTests
{
    [Fact]
    public void Every_month_has_thirty_pieces_of_one_size_that_tile_one_picture()
    {
        for (int m = 1; m <= 12; m++)
        {
            // Pictures sorts naturally, so 10.png follows 9.png; a plain text sort would put it
            // before 2.png and fail the next check.
            var files = AssetPaths.Pictures(Path.Combine("Pictures", m.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(Enumerable.Range(1, 30).Select(i => $"{i}.png"), files.Select(Path.GetFileName));
            var sizes = files.Select(f => { using var c = SKCodec.Create(f); return (c.Info.Width, c.Info.Height); }).Distinct().ToList();
            Assert.Single(sizes);
            // Edge in the next test uses the width for both directions, which holds only for
            // square pieces.
            Assert.Equal(sizes[0].Width, sizes[0].Height);
        }
    }

    /// <summary>Neighbouring pieces continue each other: the cut is of one picture, in reading order.</summary>
    [Fact]
    public void Pieces_join_across_their_edges_in_reading_order()
    {
        // Index 5 lies directly below index 0, so a row holds five pieces and the thirty make six
        // rows; index 29 is the bottom right one.
        var files = AssetPaths.Pictures(Path.Combine("Pictures", "4"));
        using var a = SKBitmap.Decode(files[0]);   // day 1, top left
        using var right = SKBitmap.Decode(files[1]);
        using var below = SKBitmap.Decode(files[5]);
        using var far = SKBitmap.Decode(files[29]);
        // Mean colour step per pixel along the seam between x and y, summed over three channels:
        // steps of 4, 5 and 6 at each pixel give 15, and the largest possible result is 765.
        double Edge(SKBitmap x, SKBitmap y, bool horizontal)
        {
            double d = 0;
            int n = x.Width;
            for (int i = 0; i < n; i++)
            {
                var p = horizontal ? x.GetPixel(n - 1, i) : x.GetPixel(i, n - 1);
                var q = horizontal ? y.GetPixel(0, i) : y.GetPixel(i, 0);
                d += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
            return d / n;
        }
        // Taking the larger step means both the right and the lower seam must pass.
        double joined = Math.Max(Edge(a, right, true), Edge(a, below, false));
        double unrelated = Edge(a, far, true);
        Assert.True(joined < 20 && joined < unrelated, $"edge step {joined:F1}, unrelated {unrelated:F1}");
    }

    [Fact]
    public void Style_guide_lists_exactly_the_ui_pictures_with_their_true_sizes()
    {
        string style = File.ReadAllText(AssetPaths.Of("STYLE.md"));
        // Reads table rows such as "| UI/a.png | 152 x 88 | 52, 60, 52, 48 |", where "-" means no
        // border. A picture listed twice makes ToDictionary throw, which also fails the test.
        var listed = Regex.Matches(style, @"^\| UI/(\S+\.png) \| (\d+) x (\d+) \| ([^|]+) \|", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => (W: int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), H: int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), Border: m.Groups[4].Value.Trim()));
        string ui = AssetPaths.Of("UI");
        var files = Directory.GetFiles(ui, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ui, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        // Fails in both directions: for a picture the guide omits and for a row without a file.
        Assert.Equal(files, listed.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, (w, h, border)) in listed)
        {
            using var codec = SKCodec.Create(Path.Combine(ui, name));
            Assert.Equal((w, h), (codec.Info.Width, codec.Info.Height));
            if (border != "-")
            {
                // A nine-slice border must leave a middle to stretch.
                var b = border.Split(',').Select(s => int.Parse(s.Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                // The first and third numbers use up width, the second and fourth height: 52, 60,
                // 52, 48 needs a picture wider than 104 and taller than 108.
                Assert.True(b[0] + b[2] < w && b[1] + b[3] < h, $"{name}: border {border} leaves no middle");
            }
        }
    }

    [Theory]
    [InlineData("bg_common.png")]
    [InlineData("bg_board.png")]
    public void Backgrounds_fill_the_reference_canvas_and_stay_small(string file)
    {
        string path = AssetPaths.Of("UI", file);
        using var codec = SKCodec.Create(path);
        Assert.Equal((720, 1280), (codec.Info.Width, codec.Info.Height));
        Assert.True(new FileInfo(path).Length < 400_000);
    }

    [Theory]
    [InlineData("Main.ttf")]
    [InlineData("Main-Bold.ttf")]
    public void Ui_fonts_load_and_cover_the_game_texts(string file)
    {
        // FromFile gives null for a font it cannot load. Glyph 0 stands for a missing character,
        // so none may appear below.
        using var tf = SKTypeface.FromFile(AssetPaths.Of("Fonts", file));
        Assert.NotNull(tf);
        using var font = new SKFont(tf, 20);
        // Labels of the game: digits, the time separator, the coin plus, percent and letters.
        Assert.DoesNotContain((ushort)0, font.GetGlyphs("0123456789 : +% Auto Fit : ON LENGEND Sun Mon 45/300 +10 Hints!"));
        Assert.Contains(file, File.ReadAllText(AssetPaths.Of("NOTICE")));
    }

    [Fact]
    public void Assets_stay_within_the_size_budget()
    {
        // The generated art, sound and fonts (level files and thumbnails come from their own tool).
        long total = new[] { "Mahjongs", "UI", "Pictures", "Sound", "Fonts" }
            .SelectMany(d => Directory.GetFiles(AssetPaths.Of(d), "*", SearchOption.AllDirectories)).Sum(f => new FileInfo(f).Length);
        // The limit is 41,943,040 bytes, and the message divides by 1,048,576 to report in the
        // same unit.
        Assert.True(total < 40L * 1024 * 1024, $"assets hold {total / 1048576.0:F1} MB");
    }
}
