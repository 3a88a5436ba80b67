/*
 * Checks how UIUtils.ColorWithHtmlStr turns a hash and hex digits into colour channels from 0 to
 * 1, and that malformed text gives white and one warning instead of an exception.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class UIUtilsTests
{
    /// <summary>
    /// Six digits give an opaque colour; with eight, the last pair is alpha, so 40 becomes 64 /
    /// 255, about 0.25.
    /// </summary>
    [Theory]
    [InlineData("#51C5C1", 0x51, 0xC5, 0xC1, 0xFF)]
    [InlineData("#A9A9A9", 0xA9, 0xA9, 0xA9, 0xFF)]
    [InlineData("#000000", 0, 0, 0, 0xFF)]
    [InlineData("#ff800040", 0xFF, 0x80, 0x00, 0x40)]
    public void Parses_html_colours_byte_by_byte(string text, int r, int g, int b, int a)
    {
        var c = UIUtils.ColorWithHtmlStr(text);

        Assert.Equal(r / 255f, c.R, 5);
        Assert.Equal(g / 255f, c.G, 5);
        Assert.Equal(b / 255f, c.B, 5);
        Assert.Equal(a / 255f, c.A, 5);
    }

    [Fact]
    public void The_teal_button_colour_is_about_point_three_two_point_seven_seven()
    {
        var c = UIUtils.ColorWithHtmlStr("#51C5C1");

        // 0x51 is 81, and 81 / 255 rounds to 0.318.
        Assert.Equal(0.318, c.R, 3);
        Assert.Equal(0.773, c.G, 3);
        Assert.Equal(0.757, c.B, 3);
        Assert.Equal(1, c.A);
    }

    /// <summary>
    /// The cases are a missing hash, five digits, a non-hex letter, empty text, and a plus sign
    /// where a digit belongs although the length is right.
    /// </summary>
    [Theory]
    [InlineData("51C5C1")]
    [InlineData("#51C5C")]
    [InlineData("#51C5CZ")]
    [InlineData("")]
    [InlineData("#+1C5C1")]
    public void A_bad_text_warns_and_gives_white(string text)
    {
        OrvLog.flag = 15;
        using var capture = Log.Capture();

        var c = UIUtils.ColorWithHtmlStr(text);

        Assert.Equal(Color.White, c);
        Assert.EndsWith("[Orv] Parse html color str : " + text + " error!", Assert.Single(capture.Warnings).Text, StringComparison.Ordinal);
    }
}
