using System.Diagnostics;
using System.Globalization;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Probes;

/// <summary>
/// Desktop performance probes, each set beside GNOME Mahjongg on the same display (ours, GNOME's, and the
/// ratio ours / GNOME's; lower is better). The last lines of each give its figures:
///   frame    frame times (tick, draw, present) of our real level screen on a 144-tile board while pairs are
///            taken through the window's input, one every 0.4 s so flights overlap (the executable's --play-pairs,
///            vsync off): the first pair's longest frame and p50/p99/max over all pairs; and the CPU of one full
///            redraw (a window resize) of our level screen against GNOME's board
///   startup  process start to first frame and to a playable board (ours: the first frame after which a tap
///            on the dealt board is taken, and the first still frame; GNOME's: its window mapped with its board),
///            medians of interleaved runs
///   idle     CPU share of our level screen with the clock running, of a still scene, and of GNOME's board
///   memory   resident memory at 5 s and 60 s, and threads, of the level screen and of GNOME's board
/// Options: --exe PATH (our executable, for example a Native AOT publish), --runs N, --pairs N, --warmup S, --seconds S.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: MahjongTamberlo.Probes frame|startup|idle|memory [--exe PATH] [--runs N] [--pairs N] [--warmup SECONDS] [--seconds SECONDS]";

    private static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        double? warmup = null, seconds = null;
        int runs = 7, pairs = 20;
        for (int i = 1; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--exe": Peers.OursExe = Path.GetFullPath(Next()); break;
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--pairs": pairs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: return Fail(Usage);
            }
        }
        Console.WriteLine("load average at start: " + Peers.LoadAverage());
        try
        {
            int code = args[0] switch
            {
                "frame" => Frame(pairs),
                "startup" => Startup(runs),
                "idle" => Idle(warmup ?? 45, seconds ?? 30),
                "memory" => Memory(seconds ?? 60),
                _ => Fail(Usage),
            };
            Console.WriteLine("load average at end: " + Peers.LoadAverage());
            return code;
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

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string F3(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>One figure of both programs and their ratio, in the form every probe prints.</summary>
    private static void Line(string probe, string figure, double ours, double? gnome, Func<double, string>? format = null)
    {
        format ??= F;
        string peer = gnome is { } g ? $" gnome={format(g)} ratio={(g > 0 ? F(ours / g) : "inf")}" : " gnome=n/a";
        Console.WriteLine($"{probe} {figure} ours={format(ours)}{peer}");
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Matching pairs on our real level screen, a full board; the frame line of the peer is its redraw.</summary>
    private static int Frame(int pairs)
    {
        string data = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        try
        {
            int tiles = SeedFullBoard(data);
            var play = PlayPairs(data, pairs);
            if (play is null) return Fail("our executable did not report its pairs (see its log in a kept run)");
            Console.WriteLine($"{play.Value.Summary} (level of {tiles} tiles)");
            // GNOME never animates its board: its figure is the redraw line below.
            Line("frame", "match_first_max_ms", play.Value.FirstMax, null);
            Line("frame", "match_p50_ms", play.Value.P50, null);
            Line("frame", "match_p99_ms", play.Value.P99, null);
            Line("frame", "match_max_ms", play.Value.Max, null);
        }
        finally
        {
            Directory.Delete(data, true);
        }

        // A full redraw of each program's board, forced by resizing its window back and forth.
        string redrawData = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        double ours = ResizeRedrawCpuMs(Peers.Ours(redrawData), OursWindow);
        double? gnome = Peers.Gnome() is { } g ? ResizeRedrawCpuMs(g, _ => Peers.GnomeWindow()) : null;
        Directory.Delete(redrawData, true);
        Line("frame", "redraw_cpu_ms", ours, gnome);
        return 0;
    }

    private readonly record struct PairFrames(string Summary, double FirstMax, double P50, double P99, double Max);

    /// <summary>Runs our executable with --play-pairs on the data folder and reads its summary line.</summary>
    private static PairFrames? PlayPairs(string data, int pairs)
    {
        var p = Peers.Start(Peers.Ours(data, "--play-pairs", pairs.ToString(CultureInfo.InvariantCulture)));
        string? summary = null;
        using var done = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { done.Set(); return; }
            if (e.Data.StartsWith("Pair ", StringComparison.Ordinal) || e.Data.StartsWith("Playing ", StringComparison.Ordinal) ||
                e.Data.StartsWith("Stopped playing", StringComparison.Ordinal))
                Console.WriteLine("  " + e.Data);
            if (e.Data.StartsWith("Pairs played: ", StringComparison.Ordinal)) summary = e.Data;
        };
        p.BeginOutputReadLine();
        done.Wait(TimeSpan.FromSeconds(60));
        Peers.Stop(p);
        if (summary is null) return null;
        var m = System.Text.RegularExpressions.Regex.Match(summary,
            @"p50 (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, longest (?<max>[\d.]+) ms; the first pair's longest (?<first>[\d.]+) ms");
        if (!m.Success) return null;
        double G(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return new PairFrames(summary, G("first"), G("p50"), G("p99"), G("max"));
    }

    /// <summary>
    /// Stores pack progress up to the first packaged level of 144 tiles (the largest), so the game's own start
    /// opens the level screen on that board. Returns its tile count.
    /// </summary>
    private static int SeedFullBoard(string data)
    {
        var lines = LevelLayout.SplitLines(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Level", "normal", "level.txt")));
        int Tiles(string line) => LevelLayout.Parse(line).Sum(row => row.Count(v => v == 1));
        int index = Enumerable.Range(0, Math.Min(lines.Count, DataProgress.PackCount * DataProgress.PackLevelCount))
            .OrderByDescending(i => Tiles(lines[i])).ThenBy(i => i).First();
        int pack = index / DataProgress.PackLevelCount, level = index % DataProgress.PackLevelCount;
        var modes = new List<DataGameMode>();
        for (int p = 0; p < DataProgress.PackCount; p++)
        {
            int state = p < pack ? DataGameMode.StateCompleted : p == pack ? DataGameMode.StateCurrent : DataGameMode.StateLocked;
            var mode = new DataGameMode(p, state, DataProgress.PackLevelCount);
            for (int l = 0; l < DataProgress.PackLevelCount; l++)
            {
                bool finished = p < pack || (p == pack && l < level);
                mode.mode_levels[l].levelState = finished ? Define.LevelState.isFinish : p == pack && l == level ? Define.LevelState.unLock : Define.LevelState.isLock;
                if (finished) mode.mode_levels[l].rank = 3;
            }
            modes.Add(mode);
        }
        using var store = PreferencesStore.Open(Path.Combine(data, PlayerPrefs.DefaultFileName));
        store.SetString(DataProgress.DataGameModesName, GameSaveData.ToJson(modes));
        if (!store.Save()) throw new IOException("cannot write the probe's preferences store in " + data);
        return Tiles(lines[index]);
    }

    private static string? OursWindow(Process p)
    {
        string line = Peers.Run("xdotool", "search", "--onlyvisible", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Trim();
        return line.Length > 0 ? line.Split('\n')[0] : null;
    }

    private static double ResizeRedrawCpuMs(ProcessStartInfo psi, Func<Process, string?> window)
    {
        const int Resizes = 60;
        var p = Peers.Start(psi);
        if (psi.RedirectStandardOutput) { p.OutputDataReceived += (_, _) => { }; p.BeginOutputReadLine(); }
        try
        {
            string? id = null;
            for (int i = 0; i < 200 && id is null; i++) { Thread.Sleep(50); id = window(p); }
            if (id is null) return double.NaN;
            Thread.Sleep(8000); // past start-up and the entry animations
            var meter = new CpuMeter(p.Id);
            meter.Sample();
            for (int i = 0; i < Resizes; i++)
            {
                Peers.Run("xdotool", "windowsize", id, i % 2 == 0 ? "600" : "560", i % 2 == 0 ? "1000" : "980");
                Thread.Sleep(100);
                meter.Sample();
            }
            Thread.Sleep(300);
            meter.Sample();
            return meter.Seconds * 1000 / Resizes;
        }
        finally
        {
            Peers.Stop(p);
        }
    }

    private static int Startup(int runs)
    {
        string data = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        var oursFirst = new List<double>();
        var oursPlayable = new List<double>();
        var oursSettled = new List<double>();
        var gnomeMapped = new List<double>();
        var gnome = Peers.Gnome();
        try
        {
            // Interleaved, so both see the same machine; the first run of each warms the disk cache.
            for (int i = 0; i <= runs; i++)
            {
                var (first, playable, settled) = OursStart(data);
                if (first is null || playable is null || settled is null) return Fail("our executable showed no playable board");
                double? mapped = gnome is null ? null : GnomeStart(gnome);
                if (i == 0) continue;
                oursFirst.Add(first.Value);
                oursPlayable.Add(playable.Value);
                oursSettled.Add(settled.Value);
                if (mapped is { } m) gnomeMapped.Add(m);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
        Console.WriteLine("ours first frame:  " + string.Join(" ", oursFirst.Select(F)) + " ms");
        Console.WriteLine("ours playable:     " + string.Join(" ", oursPlayable.Select(F)) + " ms");
        Console.WriteLine("ours settled:      " + string.Join(" ", oursSettled.Select(F)) + " ms");
        Console.WriteLine("gnome board shown: " + string.Join(" ", gnomeMapped.Select(F)) + " ms");
        double? g = gnomeMapped.Count > 0 ? Median(gnomeMapped) : null;
        Line("startup", "first_frame_ms", Median(oursFirst), g);
        Line("startup", "playable_ms", Median(oursPlayable), g);
        Line("startup", "settled_ms", Median(oursSettled), g);
        return 0;
    }

    /// <summary>
    /// Milliseconds from process start to our first present, to the first frame after which a tap on the dealt
    /// board is taken (its entry animations may still play), and to the first still frame.
    /// </summary>
    private static (double? First, double? Playable, double? Settled) OursStart(string data)
    {
        double? first = null, playable = null, settled = null;
        using var done = new ManualResetEventSlim();
        var psi = Peers.Ours(data);
        long start = Stopwatch.GetTimestamp();
        var p = Peers.Start(psi);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { done.Set(); return; }
            double t = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (first is null && e.Data.Contains("First frame presented", StringComparison.Ordinal)) first = t;
            if (playable is null && e.Data.Contains("Playable", StringComparison.Ordinal)) playable = t;
            if (settled is null && e.Data.Contains("Settled", StringComparison.Ordinal)) { settled = t; done.Set(); }
        };
        p.BeginOutputReadLine();
        done.Wait(TimeSpan.FromSeconds(30));
        Peers.Stop(p);
        return (first, playable, settled);
    }

    /// <summary>Milliseconds from process start until GNOME Mahjongg's main window is viewable.</summary>
    private static double? GnomeStart(ProcessStartInfo psi)
    {
        long start = Stopwatch.GetTimestamp();
        var p = Peers.Start(psi);
        try
        {
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < 30)
            {
                if (Peers.GnomeWindow() is not null) return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Thread.Sleep(5);
            }
            return null;
        }
        finally
        {
            Peers.Stop(p);
        }
    }

    private static int Idle(double warmup, double seconds)
    {
        string data = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        string data2 = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        var level = Peers.Start(Peers.Ours(data));
        var still = Peers.Start(Peers.Ours(data2, "--scene", "widgets"));
        var gnomePsi = Peers.Gnome();
        var gnome = gnomePsi is null ? null : Peers.Start(gnomePsi);
        var all = new[] { level, still, gnome };
        foreach (var p in all.Where(p => p is not null && p.StartInfo.RedirectStandardOutput))
        {
            p!.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
        }
        try
        {
            Console.WriteLine($"warming up {warmup:0} s (tiered compilation settles), then measuring {seconds:0} s");
            Thread.Sleep(TimeSpan.FromSeconds(warmup));
            var meters = all.Select(p => p is null ? null : new CpuMeter(p.Id)).ToArray();
            long t0 = Stopwatch.GetTimestamp();
            while (true)
            {
                foreach (var m in meters) m?.Sample();
                if (Stopwatch.GetElapsedTime(t0).TotalSeconds >= seconds) break;
                Thread.Sleep(100);
            }
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var pct = meters.Select(m => m is null ? (double?)null : m.Seconds / wall * 100).ToArray();
            Line("idle", "level_clock_cpu_pct", pct[0]!.Value, pct[2], F3);
            Line("idle", "still_scene_cpu_pct", pct[1]!.Value, pct[2], F3);
        }
        finally
        {
            foreach (var p in all) if (p is not null) Peers.Stop(p);
            Directory.Delete(data, true);
            Directory.Delete(data2, true);
        }
        return 0;
    }

    private static int Memory(double seconds)
    {
        string data = Directory.CreateTempSubdirectory("mt-probe-").FullName;
        var ours = Peers.Start(Peers.Ours(data));
        ours.OutputDataReceived += (_, _) => { };
        ours.BeginOutputReadLine();
        var gnomePsi = Peers.Gnome();
        var gnome = gnomePsi is null ? null : Peers.Start(gnomePsi);
        try
        {
            var start = Stopwatch.GetTimestamp();
            void Until(double s) { while (Stopwatch.GetElapsedTime(start).TotalSeconds < s) Thread.Sleep(100); }
            Until(5);
            double o5 = Peers.RssMb(ours.Id);
            double? g5 = gnome is null ? null : Peers.RssMb(gnome.Id);
            double o = o5;
            double? g = g5;
            // Longer runs print a line a minute, to show growth (or its absence).
            for (double t = 60; t <= Math.Max(60, seconds); t += 60)
            {
                Until(t);
                o = Peers.RssMb(ours.Id);
                g = gnome is null ? null : Peers.RssMb(gnome.Id);
                if (seconds > 60) Console.WriteLine($"at {t:0} s: ours {F(o)} MB, gnome {(g is { } x ? F(x) : "n/a")} MB");
            }
            Console.WriteLine("our threads: " + Peers.ThreadNames(ours.Id));
            if (gnome is not null) Console.WriteLine("gnome threads: " + Peers.ThreadNames(gnome.Id));
            Line("memory", "rss_5s_mb", o5, g5);
            Line("memory", seconds > 60 ? $"rss_{seconds:0}s_mb" : "rss_60s_mb", o, g);
            Line("memory", "threads", Peers.Threads(ours.Id), gnome is null ? null : Peers.Threads(gnome.Id), v => v.ToString("0", CultureInfo.InvariantCulture));
        }
        finally
        {
            Peers.Stop(ours);
            if (gnome is not null) Peers.Stop(gnome);
            Directory.Delete(data, true);
        }
        return 0;
    }
}
