/*
 * Checks two text parsers: Label.ParseRuns, which cuts colour markup into runs of text with an
 * optional colour, and Color.TryParseHtml. The label's own view of the markup is tested through
 * PlainText, Version and the RichText switch. Theories feed rows of input and expected output;
 * colours are compared as RGBA numbers.
 */
using GameEngine;

namespace GameEngine.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Each row holds the input, the run texts and one colour per run, null meaning no colour of
    /// its own. A close tag returns to the enclosing colour, so "d" in the nested row is green
    /// again, not null.
    /// </summary>
    public static TheoryData<string, string[], string?[]> Markup() => new()
    {
        { "plain", new[] { "plain" }, new string?[] { null } },
        { "<color=#FFD700FF>120</color> coins", new[] { "120", " coins" }, new string?[] { "FFD700FF", null } },
        { "a<color=#00FF00>b<color=#0000FF80>c</color>d</color>e", new[] { "a", "b", "c", "d", "e" },
            new string?[] { null, "00FF00FF", "0000FF80", "00FF00FF", null } },
        { "x</color>y", new[] { "x</color>y" }, new string?[] { null } },                 // stray close stays
        { "<color=nonsense>z</color>", new[] { "<color=nonsense>z</color>" }, new string?[] { null } },
        { "<color=#FF0000>open", new[] { "open" }, new string?[] { "FF0000FF" } },           // unclosed runs to the end
        { "1 < 2", new[] { "1 < 2" }, new string?[] { null } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_splits_into_runs(string text, string[] runs, string?[] colours)
    {
        var parsed = Label.ParseRuns(text);
        Assert.Equal(runs, parsed.Select(r => r.Text));
        Assert.Equal(colours, parsed.Select(r => r.Color is { } c ? c.ToRgba32().ToString("X8", System.Globalization.CultureInfo.InvariantCulture) : null));
    }

    [Fact]
    public void Runs_follow_text_changes_and_can_be_switched_off()
    {
        var label = new Node("l").AddComponent<Label>();
        label.Text = "<color=#FF0000FF>5</color>";
        Assert.Equal("5", label.PlainText);
        // Taken after the first text is set, so the later comparison covers the second change
        // alone.
        int v = label.Version;
        label.Text = "<color=#FF0000FF>6</color>";
        Assert.Equal("6", label.PlainText);
        Assert.True(label.Version > v);
        label.RichText = false;
        Assert.Equal("<color=#FF0000FF>6</color>", label.PlainText);
    }

    /// <summary>
    /// Six digits get alpha FF, and three digits are each doubled, so #F80 becomes FF8800FF.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 0xFF8000FFu)]
    [InlineData("#ff800080", 0xFF800080u)]
    [InlineData("#F80", 0xFF8800FFu)]
    [InlineData("white", 0xFFFFFFFFu)]
    public void Html_colours_parse(string text, uint rgba)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(rgba, c.ToRgba32());
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    [InlineData("")]
    public void Bad_html_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));
}
