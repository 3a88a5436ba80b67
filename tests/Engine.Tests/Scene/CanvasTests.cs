/*
 * Checks how Canvas converts between screen pixels, with Y down from the top-left corner, and
 * canvas units, with Y up from the centre. The scale factor comes from comparing the screen with a
 * 720 by 1280 reference, weighted by MatchWidthOrHeight. The root rectangle, the layout of child
 * nodes and the safe area all follow from that factor, so they must change when the screen size or
 * the match value does.
 */
using GameEngine;

namespace GameEngine.Tests.Scene;

public class CanvasTests
{
    /// <summary>
    /// With match 0 the width decides: 1080 / 720 = 1.5, and 1920 / 1.5 = 1280. With match 1 the
    /// height decides: 1800 / 1280 = 1.40625, and 1080 / 1.40625 = 768.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 1.5, 720, 1280)]      // match width
    [InlineData(1080, 1800, 1, 1.40625, 768, 1280)]  // match height
    [InlineData(720, 1280, 0, 1, 720, 1280)]
    [InlineData(1440, 1280, 1, 1, 1440, 1280)]       // wide window, height rules
    public void Scaler_gives_scale_and_canvas_size(float w, float h, float match, float scale, float cw, float ch)
    {
        var canvas = new Canvas(w, h) { MatchWidthOrHeight = match };

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.Equal(cw, canvas.Size.X, 3);
        Assert.Equal(ch, canvas.Size.Y, 3);
        Assert.Equal(new Rect(-cw / 2, -ch / 2, cw, ch), canvas.Root.Rect);
    }

    [Fact]
    public void Halfway_match_blends_in_log_space()
    {
        // 2x wider and same height: log2 blend halfway gives sqrt(2).
        var canvas = new Canvas(1440, 1280) { MatchWidthOrHeight = 0.5f };
        // The width ratio is 2 and the height ratio 1, so a plain average would give 1.5 instead.
        Assert.Equal(MathF.Sqrt(2), canvas.ScaleFactor, 5);
    }

    [Fact]
    public void Root_maps_canvas_corners_to_screen_corners_with_y_down()
    {
        var canvas = new Canvas(1080, 1920);
        var r = canvas.Root.Rect;

        // YMax is the top edge in canvas units but row 0 on the screen, so the conversion flips Y.
        Assert.Equal(new Vec2(0, 0), canvas.CanvasToScreen(new Vec2(r.XMin, r.YMax)));
        Assert.Equal(new Vec2(1080, 1920), canvas.CanvasToScreen(new Vec2(r.XMax, r.YMin)));
        Assert.Equal(new Vec2(540, 960), canvas.CanvasToScreen(Vec2.Zero));
    }

    [Fact]
    public void Resizing_the_screen_relays_out_stretched_children()
    {
        var canvas = new Canvas(1080, 1920);
        var full = new Node("full") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        canvas.Root.AddChild(full);
        Assert.Equal(new Vec2(720, 1280), full.Size);

        canvas.MatchWidthOrHeight = 1;
        canvas.ScreenSize = new Vec2(1080, 1800);

        // No frame runs between the change and this check, so the size must be current as soon as
        // it is read.
        Assert.Equal(new Vec2(768, 1280), full.Size);
        Assert.Equal(new Vec2(1080, 1800), full.LocalToScreen(new Vec2(full.Rect.XMax, full.Rect.YMin)));
    }

    [Fact]
    public void Safe_area_defaults_to_the_whole_screen()
    {
        var canvas = new Canvas(1080, 1920);
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.SafeArea);
        canvas.SafeArea = new Rect(0, 90, 1080, 1800); // a 90 px notch at the top, 30 px bar at the bottom
        Assert.Equal(new Rect(0, 90, 1080, 1800), canvas.SafeArea);
        // In canvas units (1.5 px each, Y up): top edge 60 units below 640, bottom edge 20 above -640.
        Assert.Equal(new Rect(-360, -620, 720, 1200), canvas.SafeAreaInCanvas);
    }
}
