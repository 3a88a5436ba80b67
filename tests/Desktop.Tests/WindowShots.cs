using GameEngine;
using GameEngine.Sdl;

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
}
