/*
 * Renders short texts with the packaged fonts and checks the resulting bitmaps: their size, their
 * offset inside the given rectangle, and their BGRA pixels. Each test gets its own rasteriser in
 * _r, and those that need an untouched or early-closed one create another. Sizes are mostly
 * checked with margins, as exact glyph measures depend on the font.
 */
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

public sealed class TextRasterizerTests : IDisposable
{
    private readonly TextRasterizer _r = new(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));

    public void Dispose() => _r.Dispose();

    private static TextSpan White(string s) => new(s, 1, 1, 1, 1);

    [Fact]
    public void Wraps_at_spaces_within_the_width_and_breaks_long_words()
    {
        var one = _r.Render([White("one two three four")], "Main", 20, 1000, 40, new(0, 0), wrap: true)!;
        var wrapped = _r.Render([White("one two three four")], "Main", 20, 90, 40, new(0, 0), wrap: true)!;
        var unwrapped = _r.Render([White("one two three four")], "Main", 20, 90, 40, new(0, 0), wrap: false)!;
        // Two lines are about twice as tall as one, so a factor of 1.5 separates a wrapped text
        // from a single line.
        Assert.True(wrapped.Height > one.Height * 1.5, "narrow rectangle gives several lines");
        Assert.True(wrapped.Width <= 90 + 6);
        Assert.Equal(one.Height, unwrapped.Height);
        Assert.True(unwrapped.Width > 90, "without wrap the text overflows on one line");

        // The word has no space to wrap at, so extra height within the narrow width can only come
        // from breaking inside it.
        var word = _r.Render([White("Supercalifragilistic")], "Main", 20, 60, 40, new(0, 0), wrap: true)!;
        Assert.True(word.Width <= 60 + 6 && word.Height > one.Height * 1.5);
    }

    [Fact]
    public void Places_text_by_alignment_inside_its_rectangle()
    {
        // On each axis 0, 1 and 2 stand for start, centre and end of the 300 x 100 rectangle.
        TextBitmap At(int h, int v) => _r.Render([White("Hi")], "Main", 20, 300, 100, new(h, v), wrap: false)!;
        Assert.True(At(0, 0).OffsetX < 2 && At(0, 0).OffsetY < 2);
        // A centred bitmap starts at (300 - width) / 2, so 100 to 150 allows widths up to 100; a
        // 30-pixel one would start at 135.
        Assert.InRange(At(1, 1).OffsetX, 100, 150);
        Assert.InRange(At(1, 1).OffsetY, 20, 45);
        Assert.True(At(2, 2).OffsetX > 250 && At(2, 2).OffsetY > 60);
    }

    [Fact]
    public void Each_run_keeps_its_colour()
    {
        var b = _r.Render([new TextSpan("MMMM", 1, 0, 0, 1), new TextSpan("MMMM", 0, 0, 1, 1)], "Main", 40, 600, 60, new(0, 0), false)!;
        (long r, long bl) Sum(int x0, int x1)
        {
            long r = 0, bl = 0;
            for (int y = 0; y < b.Height; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Rows are stepped by Pitch, not by Width * 4, because a row may carry
                    // padding.
                    int i = y * b.Pitch + x * 4; // BGRA
                    bl += b.Pixels[i];
                    r += b.Pixels[i + 2];
                }
            return (r, bl);
        }
        // Both runs have the same letters, so they meet near the middle. Four pixels on either
        // side are left out, where the two colours could touch.
        var left = Sum(0, b.Width / 2 - 4);
        var right = Sum(b.Width / 2 + 4, b.Width);
        // The + 1 makes an area with no ink fail, since 0 is not greater than 10.
        Assert.True(left.r > 10 * (left.bl + 1), "first half red");
        Assert.True(right.bl > 10 * (right.r + 1), "second half blue");
    }

    [Fact]
    public void A_rasteriser_closed_while_it_preloads_its_fonts_closes_cleanly()
    {
        // A game closed at once (a failed start, a window that cannot be placed) disposes during the preload.
        for (int i = 0; i < 20; i++)
        {
            var r = new TextRasterizer(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            // The list repeats names and includes a font that does not exist, so the preload meets
            // those cases while it is being closed.
            var preload = r.Preload("Main", "Bold", "Main", "Bold", "Missing");
            r.Dispose();
            // The task is checked without waiting for it, so this holds only if the preload has
            // ended by the time Dispose returns.
            Assert.True(preload.IsCompleted);
        }
    }

    [Fact]
    public void A_label_drawn_after_others_has_the_pixels_of_one_drawn_first()
    {
        // Wide, then narrow, then tall, then large enough for a surface of its own, then small again: nothing of
        // an earlier label may show through, and the font and colour of the last one must not linger.
        (TextSpan[] Spans, string Font, float Size, float W, bool Wrap)[] labels =
        [
            ([White("WWWWWWWWWW 00 : 59")], "Main", 40, 600, false),
            ([White("i")], "Main", 40, 600, false),
            ([new TextSpan("+5", 0, 1, 0, 1), White(" coins")], "Main-Bold", 28, 300, false),
            ([White("one two three four five six seven")], "Main", 20, 60, true),
            ([White("A long line of text, larger than any clock")], "Main", 90, 2000, false),
            ([White("00 : 15")], "Main", 40, 300, false),
        ];
        foreach (var (spans, font, size, w, wrap) in labels)
        {
            // _r carries over from label to label, while fresh has drawn nothing before, so any
            // difference comes from state left by earlier labels.
            var after = _r.Render(spans, font, size, w, 60, new(1, 1), wrap)!;
            using var fresh = new TextRasterizer(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            var first = fresh.Render(spans, font, size, w, 60, new(1, 1), wrap)!;
            // Sizes are compared before pixels, so the two spans below have equal length and a
            // layout change is reported as such.
            Assert.Equal((first.Width, first.Height, first.OffsetX, first.OffsetY), (after.Width, after.Height, after.OffsetX, after.OffsetY));
            Assert.True(first.Pixels.AsSpan(0, first.Width * first.Height * 4).SequenceEqual(after.Pixels.AsSpan(0, after.Width * after.Height * 4)),
                $"'{spans[0].Text}' differs when drawn after other labels");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\n")]
    public void Nothing_visible_gives_no_bitmap(string text) =>
        Assert.Null(_r.Render([White(text)], "Main", 20, 100, 40, new(0, 0), true));

    [Fact]
    public void Unknown_font_falls_back_instead_of_failing() =>
        Assert.NotNull(_r.Render([White("A")], "NoSuchFont", 20, 100, 40, new(0, 0), false));
}
