/*
 * Pushes mouse, finger, pen, wheel, key and close events into an offscreen SDL window and checks
 * what the gallery scenes make of them. A Rig owns the window, loop, renderer and host for one
 * test, opens a scene by name, and runs a limited number of frames with one action after a chosen
 * frame. Events pushed by that action are handled in the frames that follow, so a run must go on
 * past it. Assertions read the scene's nodes, the navigator or the host once the run has returned.
 */
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using GameEngine.Sdl;
using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// SDL's video state and the game's static settings belong to the whole process, so test classes
/// naming this collection run one after another and not beside other collections.
/// </summary>
[CollectionDefinition("sdl", DisableParallelization = true)]
public sealed class SdlCollection;

/// <summary>A window in this process, fed with system events the way a user's clicks and keys arrive.</summary>
[Collection("sdl")]
public sealed class InProcessWindowTests
{
    private sealed class Rig : IDisposable
    {
        private readonly TestState _state = new();

        public SdlWindow Window { get; }
        public EngineLoop Loop { get; }
        public SdlRenderer Renderer { get; }
        public SdlHost Host { get; }
        public GalleryNavigator Nav { get; }

        public Rig(string scene)
        {
            // Must come before the window is created, since SDL picks its video driver when video
            // starts.
            DesktopProcess.UseOffscreenVideoInProcess();
            Window = new SdlWindow(new WindowOptions());
            var v = Window.Viewport;
            // The canvas takes the size of the window's viewport, so at the start one canvas unit
            // is one pixel.
            Loop = new EngineLoop(new Canvas(v.Width, v.Height), new ManualClock());
            Renderer = new SdlRenderer(Window, Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            Host = new SdlHost(Window, Loop, Renderer);
            Nav = GalleryScenes.Open(Loop, scene);
        }

        public string Counter => Loop.Canvas.Root.FindDeep("Counter")!.GetComponent<Label>()!.Text;

        /// <summary>Window point (not pixel) of a node's centre, bars included.</summary>
        public (float X, float Y) PointOf(string node)
        {
            // Goes from canvas to window in two steps: the viewport offset adds the bars, in
            // pixels, then the division by the pixel scale gives points. A centre at 270 behind a
            // bar of 130 is pixel 400, which is point 400 at scale 1 and 200 at scale 2.
            var c = HeadlessHost.CenterOf(Loop.Canvas.Root.FindDeep(node)!);
            var v = Window.Viewport;
            var (sx, sy) = Window.PointToPixel;
            return ((c.X + v.X) / sx, (c.Y + v.Y) / sy);
        }

        /// <summary>Runs frames, doing <paramref name="act"/> after the given frame.</summary>
        public HostExit Run(int frames, int at, Action act) => Run(Host, frames, at, act);

        /// <summary>The same with a fresh host on this window and loop (each run starts counting from frame 1).</summary>
        public HostExit RunAgain(int frames, int at, Action act) => Run(new SdlHost(Window, Loop, Renderer), frames, at, act);

        private static HostExit Run(SdlHost host, int frames, int at, Action act)
        {
            host.MaxFrames = frames;
            // The action runs only if the run reaches frame at, so at must not exceed frames.
            host.AfterFrame = f => { if (f == at) act(); };
            return host.Run();
        }

        public void Dispose()
        {
            // The renderer draws through the window, so it is released first.
            Renderer.Dispose();
            Window.Dispose();
            _state.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_and_release_inside_one_frame_still_clicks(bool touch)
    {
        using var rig = new Rig("widgets");
        rig.Run(6, 2, () =>
        {
            var (x, y) = rig.PointOf("TapMe");
            // SDL reports finger positions as fractions of the window, hence the division below: x
            // = 270 in a window 540 points wide becomes 0.5. Mouse events take points directly.
            var (w, h) = rig.Window.SizeInPoints;
            for (int i = 0; i < 2; i++) // two taps, all four events before the next frame
            {
                if (touch) { rig.Window.PushFinger(x / w, y / h, true); rig.Window.PushFinger(x / w, y / h, false); }
                else { rig.Window.PushMouseButton(x, y, true); rig.Window.PushMouseButton(x, y, false); }
            }
        });
        Assert.Equal("Taps: 2", rig.Counter);
    }

    [Fact]
    public void A_pen_tap_that_arrives_as_mouse_and_as_touch_taps_once()
    {
        using var rig = new Rig("widgets");
        rig.Run(6, 2, () =>
        {
            var (x, y) = rig.PointOf("TapMe");
            var (w, h) = rig.Window.SizeInPoints;
            // SDL can report one pen contact both as a touch and as a mouse event, marked by these
            // two ids. Interleaving the pairs imitates that; a counter of 2 would mean both
            // streams had clicked.
            rig.Window.PushFinger(x / w, y / h, true, touch: SDL_PEN_TOUCHID);
            rig.Window.PushMouseButton(x, y, true, SDL_PEN_MOUSEID);
            rig.Window.PushFinger(x / w, y / h, false, touch: SDL_PEN_TOUCHID);
            rig.Window.PushMouseButton(x, y, false, SDL_PEN_MOUSEID);
        });
        Assert.Equal("Taps: 1", rig.Counter);
    }

    [Fact]
    public void After_a_resize_clicks_land_on_the_letterboxed_canvas()
    {
        using var rig = new Rig("widgets");
        rig.Run(3, 1, () => rig.Window.SetSize(800, 960));
        // The 540 x 960 canvas already fills the new height at scale 1, so the spare width is
        // split evenly: (800 - 540) / 2 = 130 on each side.
        Assert.Equal(new CanvasViewport(130, 0, 540, 960), rig.Window.Viewport);
        Assert.Equal(new Vec2(540, 960), rig.Loop.Canvas.ScreenSize);

        // Asked for after the resize, because the result depends on the current viewport.
        var (x, y) = rig.PointOf("TapMe");
        Assert.True(x > 130 + 20, "the button sits right of the bar");
        rig.RunAgain(3, 1, () => { rig.Window.PushMouseButton(x, y, true); rig.Window.PushMouseButton(x, y, false); });
        Assert.Equal("Taps: 1", rig.Counter);
        // A click on the bar is outside the canvas and hits nothing.
        rig.RunAgain(3, 1, () => { rig.Window.PushMouseButton(10, y, true); rig.Window.PushMouseButton(10, y, false); });
        // The count stays at 1: x = 10 lies within the 130 pixel bar.
        Assert.Equal("Taps: 1", rig.Counter);
    }

    [Fact]
    public void Escape_and_backspace_are_back_and_other_keys_are_passed_on_by_name()
    {
        using var rig = new Rig("widgets");
        var keys = new List<string>();
        rig.Host.Input.KeyDown += keys.Add;
        rig.Run(4, 1, () => { rig.Window.PushKey(SDL_Keycode.SDLK_H); rig.Window.PushKey(SDL_Keycode.SDLK_ESCAPE); });
        Assert.Equal("index", rig.Nav.Current);
        // Escape was pushed in the same run, yet only H reaches the listeners: a back key is not
        // also passed on by name.
        Assert.Equal(["H"], keys);

        // Leaves the index first; otherwise the check after backspace would hold even if the key
        // did nothing.
        rig.Nav.Open("tweens");
        rig.RunAgain(4, 1, () => rig.Window.PushKey(SDL_Keycode.SDLK_BACKSPACE));
        Assert.Equal("index", rig.Nav.Current);

        // The views demo takes back itself: it asks before leaving instead of dropping to the index.
        rig.Nav.Open("views");
        rig.RunAgain(4, 1, () => rig.Window.PushKey(SDL_Keycode.SDLK_ESCAPE));
        Assert.Equal("views", rig.Nav.Current);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_only()
    {
        using var rig = new Rig("scroll");
        var content = rig.Loop.Canvas.Root.FindDeep("Packs")!.Find("Content")!;
        var strip = rig.Loop.Canvas.Root.FindDeep("Themes")!.Find("Content")!;
        // Both positions are noted before the run: the list scrolls along Y and the strip along X,
        // so each is watched on its own axis.
        float start = content.AnchoredPosition.Y, stripStart = strip.AnchoredPosition.X;
        rig.Run(30, 2, () =>
        {
            var (x, y) = rig.PointOf("Pack2");
            rig.Window.PushWheel(x, y, -3); // towards the user: further down the list
        });
        Assert.True(content.AnchoredPosition.Y > start + 50, $"list moved from {start} to {content.AnchoredPosition.Y}");
        // Exact equality is intended, as a strip that is not under the pointer must not move at
        // all.
        Assert.Equal(stripStart, strip.AnchoredPosition.X);
    }

    [Fact]
    public void Closing_the_window_ends_the_run()
    {
        using var rig = new Rig("tweens");
        // The limit of 1000 frames only keeps a failing test from running forever; the request
        // after frame 2 must end the run.
        var exit = rig.Run(1000, 2, rig.Window.PushCloseRequest);
        Assert.Equal(HostExit.Closed, exit);
        // Exactly 2 shows that no further frame was presented once the close had been requested.
        Assert.Equal(2, rig.Host.FramesPresented);
    }
}
