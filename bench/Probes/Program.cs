using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using MahjongTamberlo.Desktop.Gallery;
using MahjongTamberlo.Engine;
using MahjongTamberlo.Engine.Sdl;

namespace MahjongTamberlo.Probes;

/// <summary>
/// Desktop performance probes. Each prints its figure as its last line:
///   frame    frame_ms p50=&lt;x&gt; p99=&lt;y&gt;   (the tiles scene, 600 frames, vsync off)
///   startup  first_frame_ms=&lt;x&gt;          (process start of the executable to its first present; median of 5)
///   idle     idle_cpu_pct=&lt;x&gt;             (CPU of this process over 10 s of a static scene, after a warm-up)
/// </summary>
internal static class Program
{
    private const string Usage = "usage: MahjongTamberlo.Probes frame|startup|idle [--warmup SECONDS]";

    private static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        double warmup = 20;
        if (args.Length == 3 && args[1] == "--warmup") warmup = double.Parse(args[2], CultureInfo.InvariantCulture);
        try
        {
            return args[0] switch
            {
                "frame" => Frame(),
                "startup" => Startup(),
                "idle" => Idle(warmup),
                _ => Fail(Usage),
            };
        }
        catch (WindowUnavailableException e)
        {
            return Fail("cannot open a window: " + e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static int Frame()
    {
        using var window = new SdlWindow(new WindowOptions { VSync = false });
        var v = window.Viewport;
        var loop = new EngineLoop(new Canvas(v.Width, v.Height), new SystemClock()) { TargetFrameRate = 0 };
        using var renderer = new SdlRenderer(window, Fonts);
        var host = new SdlHost(window, loop, renderer) { Unthrottled = true, MaxFrames = 60 + 600 };
        TilesScene.Build(loop.Canvas.Root, null);

        var times = new List<double>(600);
        long last = 0;
        host.AfterFrame = frame =>
        {
            long now = Stopwatch.GetTimestamp();
            // Frame time: one present to the next (events, tick, draw, present), after a warm-up of 60 frames.
            if (frame > 60) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        };
        host.Run();
        times.Sort();
        double p50 = times[(int)(times.Count * 0.50)];
        double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine($"renderer {window.RendererName}, {times.Count} frames, {renderer.LastDrawCalls} draws a frame, mean {F(times.Average())} ms, max {F(times[^1])} ms");
        Console.WriteLine($"frame_ms p50={F(p50)} p99={F(p99)}");
        return 0;
    }

    private static int Startup()
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, "mahjong-tamberlo");
        string dll = Path.Combine(dir, "mahjong-tamberlo.dll");
        string data = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        var runs = new List<double>();
        try
        {
            for (int i = 0; i < 6; i++)
            {
                var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
                foreach (var a in new[] { "--data-dir", data, "--scene", "index", "--frames", "1" }) psi.ArgumentList.Add(a);
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
                psi.Environment["SDL_AUDIO_DRIVER"] = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
                long start = Stopwatch.GetTimestamp();
                using var p = Process.Start(psi)!;
                double? seen = null;
                // The executable logs a line right after its first present; time it as it arrives.
                string? line;
                while ((line = p.StandardOutput.ReadLine()) is not null)
                    if (seen is null && line.Contains("First frame presented", StringComparison.Ordinal))
                        seen = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                p.WaitForExit();
                if (seen is null) return Fail("the executable showed no frame: " + p.StandardError.ReadToEnd());
                if (i > 0) runs.Add(seen.Value); // the first run warms the disk cache
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
        runs.Sort();
        Console.WriteLine("runs: " + string.Join(" ", runs.Select(F)) + " ms");
        Console.WriteLine($"first_frame_ms={F(runs[runs.Count / 2])}");
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal { public long Sec, Usec; }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User, System;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVCsw, NIvCsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    private static double CpuSeconds()
    {
        if (GetRUsage(0, out var u) != 0) throw new InvalidOperationException("getrusage failed");
        return u.User.Sec + u.User.Usec / 1e6 + u.System.Sec + u.System.Usec / 1e6;
    }

    private static int Idle(double warmup)
    {
        using var window = new SdlWindow(new WindowOptions());
        var v = window.Viewport;
        var loop = new EngineLoop(new Canvas(v.Width, v.Height), new SystemClock());
        using var renderer = new SdlRenderer(window, Fonts);
        var host = new SdlHost(window, loop, renderer);
        GalleryScenes.Open(loop, "widgets");

        double cpu = 0, wall = 0;
        int framesBefore = 0, framesAfter = 0;
        var measure = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(warmup));
            framesBefore = host.FramesPresented;
            double c0 = CpuSeconds();
            long t0 = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(10));
            cpu = CpuSeconds() - c0;
            wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            framesAfter = host.FramesPresented;
            host.RequestQuitFromAnyThread();
        })
        { IsBackground = true };
        measure.Start();
        host.Run();
        measure.Join();
        Console.WriteLine($"{framesAfter - framesBefore} frames drawn while measuring, {F(cpu * 1000)} ms CPU in {F(wall)} s");
        Console.WriteLine($"idle_cpu_pct={F(cpu / wall * 100)}");
        return 0;
    }
}
