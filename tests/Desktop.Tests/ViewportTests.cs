using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // high density, same shape
    [InlineData(1000, 960, 230, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // too tall: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel off rounds, never overflows
    public void Fits_the_canvas_centred_inside_the_window(int w, int h, int x, int y, int cw, int ch)
    {
        var v = CanvasViewport.Fit(w, h);
        Assert.Equal(new CanvasViewport(x, y, cw, ch), v);
        Assert.True(v.X + v.Width <= w && v.Y + v.Height <= h);
    }

    [Fact]
    public void Maps_window_pixels_into_the_canvas()
    {
        var v = CanvasViewport.Fit(1000, 960);
        Assert.Equal((10f, 5f), v.ToCanvas(240, 5));
    }
}

public class IdleWaitTests
{
    [Theory]
    [InlineData(0.1, 100)]                      // a routine due soon: sleep until then
    [InlineData(0.9994, 1000)]                  // a clock's next second: one wake, not three
    [InlineData(0.0, 0)]
    [InlineData(60.0, 5000)]
    [InlineData(double.PositiveInfinity, 5000)] // nothing timed: sleep on events
    public void Idle_sleep_lasts_until_the_next_timed_routine(double wake, int expected) =>
        Assert.Equal(expected, GameEngine.Sdl.SdlHost.IdleTimeoutMs(wake));
}
