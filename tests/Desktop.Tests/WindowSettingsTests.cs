/*
 * Saves and loads the window's size and position in a temporary folder of each test's own, and
 * checks that a missing or unusable file gives null. The 270 and 480 passed to Load are the
 * smallest width and height it accepts.
 */
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Round_trips_size_and_position()
    {
        // The negative Y checks that a position above the screen's origin survives the round trip.
        Assert.True(new WindowSettings { X = 40, Y = -20, Width = 600, Height = 1000 }.Save(_dir));
        var s = WindowSettings.Load(_dir, 270, 480);
        Assert.NotNull(s);
        Assert.Equal((40, -20, 600, 1000), (s.X, s.Y, s.Width, s.Height));
        // No temporary file may be left beside the settings after a successful save.
        Assert.False(File.Exists(Path.Combine(_dir, WindowSettings.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":100,\"height\":100}")]          // smaller than the minimum
    [InlineData("{\"width\":600,\"height\":900000}")]       // absurd
    [InlineData("{\"width\":\"big\",\"height\":1000}")]
    public void Ignores_a_damaged_or_unreasonable_file(string text)
    {
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), text);
        Assert.Null(WindowSettings.Load(_dir, 270, 480));
    }

    [Fact]
    public void Missing_file_means_defaults_and_half_a_position_means_none()
    {
        Assert.Null(WindowSettings.Load(_dir, 270, 480));
        // With y missing, x is dropped as well, but the valid size is still loaded.
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), "{\"x\":5,\"width\":600,\"height\":1000}");
        var s = WindowSettings.Load(_dir, 270, 480);
        Assert.NotNull(s);
        Assert.Null(s.X);
        Assert.Null(s.Y);
    }
}
