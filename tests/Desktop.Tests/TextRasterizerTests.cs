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
        Assert.True(wrapped.Height > one.Height * 1.5, "narrow rectangle gives several lines");
        Assert.True(wrapped.Width <= 90 + 6);
        Assert.Equal(one.Height, unwrapped.Height);
        Assert.True(unwrapped.Width > 90, "without wrap the text overflows on one line");

        var word = _r.Render([White("Supercalifragilistic")], "Main", 20, 60, 40, new(0, 0), wrap: true)!;
        Assert.True(word.Width <= 60 + 6 && word.Height > one.Height * 1.5);
    }

    [Fact]
    public void Places_text_by_alignment_inside_its_rectangle()
    {
        TextBitmap At(int h, int v) => _r.Render([White("Hi")], "Main", 20, 300, 100, new(h, v), wrap: false)!;
        Assert.True(At(0, 0).OffsetX < 2 && At(0, 0).OffsetY < 2);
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
                    int i = y * b.Pitch + x * 4; // BGRA
                    bl += b.Pixels[i];
                    r += b.Pixels[i + 2];
                }
            return (r, bl);
        }
        var left = Sum(0, b.Width / 2 - 4);
        var right = Sum(b.Width / 2 + 4, b.Width);
        Assert.True(left.r > 10 * (left.bl + 1), "first half red");
        Assert.True(right.bl > 10 * (right.r + 1), "second half blue");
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
