/*
 * Checks DesktopOptions.Parse by itself, with no window and no child process. Parse has two
 * outcomes: an options object with an empty error, or null with a reason in the out parameter. The
 * tests cover a full valid line, a table of bad ones, and the length of the reason.
 */
using MahjongTamberlo.Desktop;

namespace MahjongTamberlo.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Parses_every_option_in_both_spellings()
    {
        // The value may be the next argument or follow an equals sign. The seed shows that a value
        // may start with one dash.
        var o = DesktopOptions.Parse(["--data-dir", "saves", "--platform=ios", "--seed", "-7", "--frames=3",
            "--screenshot", "a.png", "--scene", "tweens", "--services-host=http://127.0.0.1:8080/svc", "--play-pairs", "20"], out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal("saves", o.DataDir);
        Assert.Equal("ios", o.Platform);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("tweens", o.Scene);
        // The parsed address gains a closing slash, so relative paths resolve below /svc/ instead
        // of replacing svc.
        Assert.Equal("http://127.0.0.1:8080/svc/", o.ServicesHost?.AbsoluteUri);
        Assert.Equal(20, o.PlayPairs);
    }

    /// <summary>
    /// A value starting with two dashes is refused in both spellings, so a forgotten value cannot
    /// swallow the next option.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--play-pairs", "0")]
    [InlineData("--platform", "windows")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--scene", "")]
    [InlineData("extra")]
    [InlineData("--data-dir", "--frames", "5")]
    [InlineData("--data-dir=--frames")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--scene", "--list-scenes")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--services-host", "ftp://host/")]
    [InlineData("--services-host", "services")]
    public void Rejects_bad_arguments_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void An_over_long_argument_is_quoted_only_by_its_beginning()
    {
        string huge = "--" + new string('x', 100_000);
        Assert.Null(DesktopOptions.Parse([huge], out string error));
        // QuoteLength counts the two dashes as well, hence the minus 2 before the ellipsis.
        Assert.Equal("unknown option: --" + new string('x', DesktopOptions.QuoteLength - 2) + "…", error);
        Assert.Null(DesktopOptions.Parse(["--screenshot", "/no/such/" + new string('d', 5000) + "/a.png"], out error));
        Assert.InRange(error.Length, 10, 120);
    }
}
