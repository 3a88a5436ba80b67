/*
 * Drives a real SDL window inside the test process, on the offscreen video driver, from a mouse
 * click to the saved file. The test opens the gallery scene with the dialog, leaves one preference
 * unsaved, clicks Exit from the after-frame callback and lets the host's run return. It then
 * reopens the store from disk to see that the value arrived.
 */
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>The quit dialog's Exit ends the window's run, as closing the window does.</summary>
[Collection("sdl")]
public sealed class QuitTests
{
    [Fact]
    public void Exit_in_the_quit_dialog_ends_the_run_after_writing_the_preferences()
    {
        DesktopProcess.UseOffscreenVideoInProcess();
        using var state = new TestState();
        string file = Path.Combine(Path.GetTempPath(), "mt-quit-" + Guid.NewGuid().ToString("N") + ".db");
        var store = PreferencesStore.Open(file);
        PlayerPrefs.Store = store;
        try
        {
            using var window = new SdlWindow(new WindowOptions());
            var v = window.Viewport;
            var loop = new EngineLoop(new Canvas(v.Width, v.Height), new ManualClock());
            using var renderer = new SdlRenderer(window, Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));
            var host = new SdlHost(window, loop, renderer) { MaxFrames = 120 };
            GalleryScenes.Open(loop, "adquit");
            PlayerPrefs.SetString("quit-probe", "written");
            // Without a pending change here, the later check for no unsaved changes would prove
            // nothing.
            Assert.True(store.HasUnsavedChanges);
            host.AfterFrame = frame =>
            {
                if (frame != 3)
                    return;
                var c = HeadlessHost.CenterOf(loop.Canvas.Root.FindDeep("Exit")!);
                var (sx, sy) = window.PointToPixel;
                // Canvas position plus viewport offset gives window pixels; dividing by the scale
                // gives the points that mouse events use. At scale 2, pixel 300 becomes point 150.
                float x = (c.X + window.Viewport.X) / sx, y = (c.Y + window.Viewport.Y) / sy;
                window.PushMouseButton(x, y, true);
                window.PushMouseButton(x, y, false);
            };

            Assert.Equal(HostExit.Closed, host.Run());

            // MaxFrames would stop the run at 120, so a count below 10 shows that the click on
            // frame 3 ended it.
            Assert.True(host.FramesPresented < 10);
            Assert.True(loop.QuitRequested);
            Assert.False(store.HasUnsavedChanges);
            store.Dispose();
            using var reopened = PreferencesStore.Open(file);
            Assert.Equal("written", reopened.GetString("quit-probe"));
        }
        finally
        {
            store.Dispose();
            // The trailing wildcard also removes side files whose names begin with the store's
            // name.
            foreach (string f in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*"))
                File.Delete(f);
        }
    }
}
