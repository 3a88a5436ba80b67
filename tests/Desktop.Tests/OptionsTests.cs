using MahjongTamberlo.Desktop;

namespace MahjongTamberlo.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Parses_every_option_in_both_spellings()
    {
        var o = DesktopOptions.Parse(["--data-dir", "saves", "--platform=ios", "--seed", "-7", "--frames=3",
            "--screenshot", "a.png", "--scene", "tweens", "--services-host=http://127.0.0.1:8080/svc"], out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal("saves", o.DataDir);
        Assert.Equal("ios", o.Platform);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("tweens", o.Scene);
        Assert.Equal("http://127.0.0.1:8080/svc/", o.ServicesHost?.AbsoluteUri);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--platform", "windows")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--scene", "")]
    [InlineData("extra")]
    [InlineData("--services-host", "ftp://host/")]
    [InlineData("--services-host", "services")]
    public void Rejects_bad_arguments_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.NotEqual("", error);
    }
}
