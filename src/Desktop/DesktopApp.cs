using System.Runtime.InteropServices;
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop;

/// <summary>Composes the desktop build: data folder and logs, window, audio, engine loop and the first scene.</summary>
internal static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? Platform.DefaultDataPath());
        Platform.DataPath = dataDir;
        StartJitProfile(dataDir);
        FileLogSink? fileLog = null;
        try
        {
            fileLog = new FileLogSink(Path.Combine(dataDir, "game.log"));
            Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot write the log file in " + dataDir + ": " + e.Message);
        }
        // Opened before the window, so a store that cannot be used is known (and shown) from the first frame.
        // The gallery plays on a store of its own: its board must not spend the player's hints.
        if (options.Scene is not null)
            PlayerPrefs.Store = PreferencesStore.InMemory();
        else
            _ = PlayerPrefs.Store;
        try
        {
            return RunWithLog(options, dataDir);
        }
        catch (Exception e) when (e is not WindowUnavailableException and not OutOfMemoryException)
        {
            // The whole story goes to the log file; the terminal gets one line.
            Log.Error("The game stopped: " + e);
            Console.Error.WriteLine("mahjong-tamberlo stopped: " + e.Message);
            return Program.ExitFailure;
        }
        finally
        {
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static int RunWithLog(DesktopOptions options, string dataDir)
    {
        Platform.Current = options.Platform switch
        {
            "ios" => RuntimePlatform.IPhonePlayer,
            "desktop" => RuntimePlatform.Desktop,
            "android" => RuntimePlatform.Android,
            _ => Platform.Current,
        };
        if (options.Seed is { } seed) GameRandom.Seed(seed);
        Orv.AnalyticsRecorder.CollectorOption = options.AnalyticsCollector;
        if (options.ServicesHost is { } servicesHost) Orv.ServicesHost.Set(servicesHost);

        // Skia's start-up with the game's two fonts runs beside the window's start-up (each costs about as long as
        // opening the window); nothing waits for it, the rasterizer locks its font table.
        var rasterizer = new TextRasterizer(Path.Combine(Resources.Root, "Fonts"));
        _ = rasterizer.Preload(UiKit.Font, UiKit.BoldFont);

        // The loading display's pictures are decoded while the window opens; its first frame only uploads them.
        if (options.Scene is null)
            SdlRenderer.DecodeAhead(UILoadingSceneTemplate.Pictures());

        var defaults = new WindowOptions();
        var remembered = WindowSettings.Load(dataDir, defaults.MinWidth, defaults.MinHeight);
        using var window = new SdlWindow(new WindowOptions
        {
            Width = remembered?.Width ?? defaults.Width,
            Height = remembered?.Height ?? defaults.Height,
            X = remembered?.X,
            Y = remembered?.Y,
            FitToDisplay = remembered is null,
            // Playing pairs times each frame's work; a present waiting for the display would hide it.
            VSync = options.PlayPairs is null,
        });
        Log.Info($"Window: {window.SizeInPoints.Width}x{window.SizeInPoints.Height} points, {window.SizeInPixels.Width}x{window.SizeInPixels.Height} pixels, renderer {window.RendererName}, vsync {(window.VSyncEnabled ? "on" : "off")}");

        var audio = SdlAudioBackend.Create();
        Audio.Backend = audio;
        try
        {
            var v = window.Viewport;
            var canvas = new Canvas(v.Width, v.Height);
            var loop = new EngineLoop(canvas, new SystemClock());
            using var renderer = new SdlRenderer(window, rasterizer);
            var host = new SdlHost(window, loop, renderer)
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
            };
            Orv.NotificationManager.bringToFront = window.Raise;
            // The game by default once there is one; the gallery when asked for a scene (or until then).
            Func<string, bool> onKey;
            IGameApp? game = options.Scene is null ? GameEntry.Create() : null;
            if (game is not null)
            {
                if (options.Ladder)
                    DataIdentityConfirm.ChooseLadderForNewStore();
                game.Start(loop);
                onKey = game.OnKey;
                host.IsSettled = () => game.IsSettled;
            }
            else
            {
                onKey = GalleryScenes.Open(loop, options.Scene).OnKey;
            }
            // The first frame on screen, and the first one after which a tap on the board it shows is taken
            // (the probes time both).
            bool playable = false;
            host.AfterFrame = frame =>
            {
                if (frame == 1)
                    Log.Info($"First frame presented {SinceStart():0} ms after start");
                if (!playable && game is { IsPlayable: true })
                {
                    playable = true;
                    Log.Info($"Playable {SinceStart():0} ms after start");
                }
            };
            // The first still frame with the dealt board: the entry animations over (the probes time it too).
            bool settled = false;
            host.Idle = () =>
            {
                if (settled || game is { IsSettled: false }) return;
                settled = true;
                // The start-up is over: what it compiled is written for the next launch.
                System.Runtime.ProfileOptimization.StartProfile(null);
                Log.Info($"Settled {SinceStart():0} ms after start");
            };
            if (options.PlayPairs is { } pairs && game is MahjongGame played)
                PairPlayer.Attach(host, renderer, window, loop, () => played.LevelBoard, () => game.IsSettled, pairs);
            // Keys reach the game on the loop's own thread, at the start of the next frame.
            host.Input.KeyDown += key => loop.Post(() => onKey(key));
            SaveNotice.Attach(loop.Canvas.Root, () => PlayerPrefs.Store);

            // SIGTERM and SIGINT (Ctrl+C) quit like closing the window: the loop ends and everything below runs.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
            void QuitOnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                Log.Info("Quitting on " + context.Signal);
                host.RequestQuitFromAnyThread();
            }

            var exit = host.Run();
            game?.Quit();
            Remember(window, dataDir);
            // Whatever is still pending (a save that failed earlier) gets its last chance here.
            if (!PlayerPrefs.Save())
                Log.Error("Quitting with progress that could not be saved: " + PlayerPrefs.Store.Notice);
            if (exit == HostExit.ScreenshotFailed)
            {
                Console.Error.WriteLine("cannot write the screenshot: " + host.ScreenshotError);
                return Program.ExitFailure;
            }
            if (exit == HostExit.ScreenshotTaken) Log.Info("Screenshot written to " + host.ScreenshotPath);
            return Program.ExitOk;
        }
        finally
        {
            Audio.Backend = new SilentAudioBackend();
            (audio as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Without ahead-of-time compilation, start-up is mostly the compiler's: each launch records the methods it
    /// compiled until its first still frame, and the next one compiles them on other cores before the window
    /// needs them. The native build has nothing to compile and ignores both calls.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("No start-up profile in " + dataDir + ": " + e.Message);
        }
    }

    private static double SinceStart() =>
        (TimeSource.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Remember(SdlWindow window, string dataDir)
    {
        var (w, h) = window.SizeInPoints;
        var (x, y) = window.Position;
        if (w <= 0 || h <= 0) return;
        if (!new WindowSettings { X = x, Y = y, Width = w, Height = h }.Save(dataDir))
            Log.Warning("Cannot remember the window size in " + dataDir);
    }
}
