using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// A frame that changes a small part is drawn into the kept frame, redrawing only that part: the window must
/// show exactly what a whole redraw shows, the old place of whatever moved included.
/// </summary>
[Collection("sdl")]
public sealed class KeptFrameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-kept-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("software")]
    [InlineData("opengl")]
    public void A_partly_redrawn_frame_matches_a_whole_redraw(string renderer)
    {
        using var window = OpenWindow(renderer, out var loop);
        Assert.Equal(renderer, window.RendererName);
        using var painter = new SdlRenderer(window, Fonts);
        loop.Renderer = painter;
        GalleryScenes.Open(loop, "widgets");
        var counter = loop.Canvas.Root.FindDeep("Counter")!;

        Settle(loop, window, painter); // still: drawn whole into the kept frame, then left as it is

        // A new text that moves as well: its old place must be painted over.
        counter.GetComponent<Label>()!.Text = "Clicked 12345 times";
        counter.AnchoredPosition += new Vec2(37, -23);
        var partial = Frame(loop, window, Path.Combine(_dir, "partial.png"))!;
        Assert.Equal(FrameMode.Partial, painter.LastFrameMode);

        painter.Invalidate();
        var whole = Frame(loop, window, Path.Combine(_dir, "whole.png"))!;
        Assert.Equal(FrameMode.Full, painter.LastFrameMode);

        int differing = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
                if (whole.At(x, y) != partial.At(x, y)) differing++;
        Assert.Equal(0, differing);
    }

    [Theory]
    [InlineData("software")]
    [InlineData("opengl")]
    public void Tiles_flying_frame_after_frame_leave_no_trace(string renderer)
    {
        var clock = new ManualClock();
        using var window = OpenWindow(renderer, out var loop, clock);
        using var painter = new SdlRenderer(window, Fonts);
        loop.Renderer = painter;
        TilesScene.Build(loop.Canvas.Root, null);
        int partial = 0;
        for (int i = 0; i < 40; i++)
        {
            Frame(loop, window);
            if (painter.LastFrameMode == FrameMode.Partial) partial++;
            clock.Advance(1 / 60.0);
        }
        Assert.True(partial > 30, $"{partial} partial frames");
        var kept = Frame(loop, window, Path.Combine(_dir, "kept.png"))!;
        painter.Invalidate();
        var whole = Frame(loop, window, Path.Combine(_dir, "whole.png"))!;
        Assert.Equal(0, Differing(kept, whole));
    }

    [Theory]
    [InlineData("software")]
    [InlineData("opengl")]
    public void A_clock_ticking_for_twenty_minutes_reuses_its_label_area_and_draws_every_text_right(string renderer)
    {
        using var window = OpenWindow(renderer, out var loop);
        var painter = new SdlRenderer(window, Fonts);
        loop.Renderer = painter;
        Label Add(string name, float y, string text)
        {
            var node = new Node(name) { AnchoredPosition = new Vec2(0, y), SizeDelta = new Vec2(300, 60) };
            loop.Canvas.Root.AddChild(node);
            var label = node.AddComponent<Label>();
            label.FontSize = 40;
            label.Text = text;
            return label;
        }
        // Two labels change every frame and take turns at the areas given back; one label shows a text the
        // clock passes through, and that texture must outlive the clock's change.
        var clock = Add("Clock", 100, "00:00");
        var countdown = Add("Countdown", 0, "39:59");
        Add("Best", -100, "00:07");
        long early = 0;
        for (int s = 0; s < 1200; s++)
        {
            clock.Text = $"{s / 60:00}:{s % 60:00}";
            countdown.Text = $"{39 - s / 60:00}:{59 - s % 60:00}";
            Frame(loop, window);
            if (s == 60) early = painter.TextPageBytes;
        }
        Assert.Equal(FrameMode.Partial, painter.LastFrameMode);
        Assert.Equal(1, painter.TextPages);
        Assert.True(painter.TextTextureCount <= 6, $"{painter.TextTextureCount} label textures kept");
        Assert.Equal(early, painter.TextPageBytes);

        var kept = Frame(loop, window, Path.Combine(_dir, "kept.png"))!;
        painter.Invalidate();
        var whole = Frame(loop, window, Path.Combine(_dir, "whole.png"))!;
        Assert.Equal(0, Differing(kept, whole));
        Assert.Equal(2400, painter.TextsRasterised); // each text once: nothing on screen was let go
        // A renderer that never drew another text draws the same.
        painter.Dispose();
        using var fresh = new SdlRenderer(window, Fonts);
        loop.Renderer = fresh;
        var first = Frame(loop, window, Path.Combine(_dir, "fresh.png"))!;
        Assert.Equal(0, Differing(whole, first));
    }

    [Theory]
    [InlineData("software")]
    [InlineData("opengl")]
    public void A_label_redrawn_over_a_large_scaled_picture_matches_a_whole_redraw(string renderer)
    {
        using var window = OpenWindow(renderer, out var loop);
        using var painter = new SdlRenderer(window, Fonts);
        loop.Renderer = painter;
        // Fine stripes and a gradient, drawn at a scale that is not whole: any shift in sampling shows.
        const int w = 613, h = 947;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / w);
                rgba[i + 1] = (byte)((x + y) % 3 == 0 ? 255 : 40);
                rgba[i + 2] = (byte)(y * 255 / h);
                rgba[i + 3] = 255;
            }
        var back = new Node("Back");
        loop.Canvas.Root.AddChild(back);
        back.AnchorMin = new Vec2(0, 0);
        back.AnchorMax = new Vec2(1, 1);
        back.AddComponent<Image>().Picture = Picture.FromRgba("stripes", w, h, rgba);
        var clock = new Node("Clock");
        loop.Canvas.Root.AddChild(clock);
        clock.SizeDelta = new Vec2(160, 50);
        var label = clock.AddComponent<Label>();
        label.FontSize = 30;
        label.Text = "00:01";

        Frame(loop, window);
        label.Text = "00:02";
        var kept = Frame(loop, window, Path.Combine(_dir, "kept-big.png"))!;
        Assert.Equal(FrameMode.Partial, painter.LastFrameMode);
        if (renderer == "software") Assert.Equal(1, painter.ScaledPictureCount);
        painter.Invalidate();
        var whole = Frame(loop, window, Path.Combine(_dir, "whole-big.png"))!;
        Assert.Equal(0, Differing(kept, whole));
    }

    [Theory]
    [InlineData(1)]  // a jump far past what a nearby copy can stand in for
    [InlineData(30)] // a board growing a little every frame, as it does after a match
    public void Pictures_that_change_size_settle_on_what_a_fresh_renderer_draws(int steps)
    {
        using var window = OpenWindow("software", out var loop);
        var board = new Node("Board");
        loop.Canvas.Root.AddChild(board);
        // Forty faces with soft edges, and a panel cut in nine: more copies than one frame's time makes.
        for (int i = 0; i < 40; i++)
        {
            const int w = 44, h = 58;
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int k = (y * w + x) * 4, edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                    byte a = (byte)Math.Min(255, 60 + edge * 40);
                    rgba[k] = (byte)((i * 37 + x * 5) % 256 * a / 255);
                    rgba[k + 1] = (byte)((i * 91 + y * 3) % 256 * a / 255);
                    rgba[k + 2] = (byte)((x + y) % 2 == 0 ? a : a / 3);
                    rgba[k + 3] = a;
                }
            var face = new Node("Face" + i);
            board.AddChild(face);
            face.SizeDelta = new Vec2(w, h);
            face.AnchoredPosition = new Vec2(-250 + i % 8 * 62, -180 + i / 8 * 76);
            face.AddComponent<Image>().Picture = Picture.FromRgba("face" + i, w, h, rgba);
        }
        var panelPixels = new byte[64 * 64 * 4];
        for (int k = 0; k < panelPixels.Length; k += 4)
        {
            int x = k / 4 % 64, y = k / 4 / 64;
            bool border = x < 12 || x >= 52 || y < 12 || y >= 52;
            panelPixels[k] = (byte)(border ? 200 : 40);
            panelPixels[k + 1] = (byte)(x * 4);
            panelPixels[k + 2] = (byte)(y * 4);
            panelPixels[k + 3] = 255;
        }
        var panel = new Node("Panel");
        board.AddChild(panel);
        panel.SizeDelta = new Vec2(420, 60);
        panel.AnchoredPosition = new Vec2(0, 260);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Picture = Picture.FromRgba("panel", 64, 64, panelPixels);
        panelImage.Type = ImageType.Sliced;
        panelImage.Border = new Border(12, 12, 12, 12);

        PngImage Shot(SdlRenderer renderer, string name)
        {
            Settle(loop, window, renderer);
            // A whole frame drawn from what is kept, to compare like with like.
            renderer.Invalidate();
            return Frame(loop, window, Path.Combine(_dir, name))!;
        }

        PngImage grown;
        using (var renderer = new SdlRenderer(window, Fonts))
        {
            loop.Renderer = renderer;
            Settle(loop, window, renderer);
            for (int i = 1; i <= steps; i++)
            {
                float scale = 1f + 0.3f * i / steps;
                board.LocalScale = new Vec3(scale, scale, 1);
                Frame(loop, window);
            }
            grown = Shot(renderer, "grown.png");
        }
        using (var fresh = new SdlRenderer(window, Fonts))
        {
            loop.Renderer = fresh;
            Assert.Equal(0, Differing(grown, Shot(fresh, "fresh.png")));
        }
    }

    private static int Differing(PngImage a, PngImage b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    [Fact]
    public void Movement_over_much_of_the_screen_draws_the_whole_frame()
    {
        using var window = OpenWindow(null, out var loop);
        using var renderer = new SdlRenderer(window, Fonts);
        loop.Renderer = renderer;
        GalleryScenes.Open(loop, "widgets");
        // A wash over the whole canvas, drawn last.
        var wash = new Node("Wash");
        loop.Canvas.Root.AddChild(wash);
        wash.AnchorMin = new Vec2(0, 0);
        wash.AnchorMax = new Vec2(1, 1);
        var image = wash.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.2f);
        Settle(loop, window, renderer);

        image.Color = new Color(0, 0, 0, 0.3f);
        Frame(loop, window);
        Assert.Equal(FrameMode.Full, renderer.LastFrameMode);

        wash.SetActive(false); // one command fewer: nothing to compare with
        Frame(loop, window);
        Assert.Equal(FrameMode.Full, renderer.LastFrameMode);
    }

    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    /// <summary>An offscreen window on the renderer (SDL's choice when null), and a loop over a canvas of its size.</summary>
    private static SdlWindow OpenWindow(string? renderer, out EngineLoop loop, ManualClock? clock = null)
    {
        DesktopProcess.UseOffscreenVideoInProcess();
        var window = new SdlWindow(new WindowOptions { Renderer = renderer });
        var v = window.Viewport;
        loop = new EngineLoop(new Canvas(v.Width, v.Height), clock ?? new ManualClock());
        return window;
    }

    /// <summary>
    /// Frames until one leaves the kept frame as it is: the software renderer's picture copies are made a few a
    /// frame, and each frame that still stands in for one is followed by a whole one.
    /// </summary>
    private static void Settle(EngineLoop loop, SdlWindow window, SdlRenderer renderer)
    {
        for (int i = 0; i < 12 && (i < 2 || renderer.LastFrameMode != FrameMode.Unchanged); i++) Frame(loop, window);
        Assert.Equal(FrameMode.Unchanged, renderer.LastFrameMode);
    }

    private static PngImage? Frame(EngineLoop loop, SdlWindow window, string? shot = null)
    {
        loop.Tick();
        PngImage? image = null;
        if (shot is not null)
        {
            Assert.True(window.SaveScreenshot(shot, out string error), error);
            image = new PngImage(shot);
        }
        window.Present();
        return image;
    }
}
