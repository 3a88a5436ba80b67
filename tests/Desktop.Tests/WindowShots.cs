using GameEngine;
using GameEngine.Sdl;
using MahjongTamberlo.App;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>What the in-process window tests share: an assets folder over the packaged one, taps, and screenshots.</summary>
internal static class WindowShots
{
    /// <summary>
    /// An assets folder under <paramref name="dir"/> whose <paramref name="folders"/> are links to the packaged
    /// ones, so a test writes only the files it changes (its own level set, say).
    /// </summary>
    public static string LinkPackagedAssets(string dir, params string[] folders)
    {
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        string packaged = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (string folder in folders)
        {
            if (Directory.Exists(Path.Combine(packaged, folder)))
                Directory.CreateSymbolicLink(Path.Combine(assets, folder), Path.Combine(packaged, folder));
        }
        return assets;
    }

    public static void Tap(EngineLoop loop, Node node)
    {
        Vec2 at = HeadlessHost.CenterOf(node);
        loop.Input.PointerDown(at);
        loop.Input.PointerUp(at);
    }

    /// <summary>
    /// Runs the window a 60th of a second per frame until <paramref name="ready"/> holds after a frame, then
    /// captures the next frame. MAHJONG_SCREENSHOTS names a folder that keeps a copy.
    /// </summary>
    public static PngImage ShootWhen(SdlWindow window, EngineLoop loop, SdlRenderer renderer, ManualClock clock, string file,
        Func<bool> ready, Action<int>? eachFrame = null)
    {
        var host = new SdlHost(window, loop, renderer) { MaxFrames = 20000, Unthrottled = true };
        host.AfterFrame = frame =>
        {
            clock.Advance(1.0 / 60.0);
            eachFrame?.Invoke(frame);
            if (host.ScreenshotPath is null && ready())
            {
                host.ScreenshotPath = file;
                host.MaxFrames = frame + 1;
            }
        };
        Assert.Equal(HostExit.ScreenshotTaken, host.Run());
        string? keep = Environment.GetEnvironmentVariable("MAHJONG_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        return new PngImage(file);
    }

    /// <summary>The game's scene in an offscreen window of this process, 720 x 1280, on a manual clock.</summary>
    public sealed class GameWindow : IDisposable
    {
        public GameWindow()
        {
            DesktopProcess.UseOffscreenVideoInProcess();
            Window = new SdlWindow(new WindowOptions { Width = 720, Height = 1280 });
            var v = Window.Viewport;
            Loop = new EngineLoop(new Canvas(v.Width, v.Height), Clock);
            Renderer = new SdlRenderer(Window, Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            Loop.MakeCurrent();
            Control = GameScene.Build(Loop.Canvas.Root);
        }

        public SdlWindow Window { get; }
        public EngineLoop Loop { get; }
        public SdlRenderer Renderer { get; }
        public ManualClock Clock { get; } = new();
        public UIControl Control { get; }

        public void Deconstruct(out SdlWindow window, out EngineLoop loop, out SdlRenderer renderer, out ManualClock clock, out UIControl control) =>
            (window, loop, renderer, clock, control) = (Window, Loop, Renderer, Clock, Control);

        public void Dispose()
        {
            Renderer.Dispose();
            Window.Dispose();
        }
    }
}
