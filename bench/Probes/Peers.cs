using System.Diagnostics;
using System.Globalization;

namespace MahjongTamberlo.Probes;

/// <summary>
/// The programs a probe runs and watches from outside: our executable and the desktop peer it is compared
/// with (GNOME Mahjongg, installed from apt when the probe may). CPU comes from the kernel's per-thread run
/// time in nanoseconds, memory from the resident set, both read from /proc.
/// </summary>
internal static class Peers
{
    public const string GnomePath = "/usr/games/gnome-mahjongg";

    /// <summary>Our executable: --exe PATH (for example a Native AOT publish), else the one built beside the probe.</summary>
    public static string? OursExe { get; set; }

    public static ProcessStartInfo Ours(string dataDir, params string[] args)
    {
        string dir = AppContext.BaseDirectory;
        string exe = OursExe ?? Path.Combine(dir, "mahjong-tamberlo");
        var psi = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "mahjong-tamberlo.dll") } };
        // --verbose: the probes read the game's own timing lines, which the terminal otherwise leaves to game.log.
        foreach (var a in new[] { "--data-dir", dataDir, "--verbose" }.Concat(args)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["SDL_AUDIO_DRIVER"] = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
        return psi;
    }

    /// <summary>The peer's start info, installing it first where apt may be used; null when it cannot be had.</summary>
    public static ProcessStartInfo? Gnome()
    {
        if (!File.Exists(GnomePath) && Environment.UserName == "root")
        {
            Console.WriteLine("installing gnome-mahjongg and xdotool with apt-get ...");
            Run("apt-get", "install", "-y", "-qq", "gnome-mahjongg", "xdotool");
        }
        if (!File.Exists(GnomePath))
        {
            Console.WriteLine("GNOME Mahjongg is not installed (apt-get install -y gnome-mahjongg): no peer figures");
            return null;
        }
        var psi = new ProcessStartInfo(GnomePath) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Its settings go to memory, not to the user's dconf.
        psi.Environment["GSETTINGS_BACKEND"] = "memory";
        return psi;
    }

    public static Process Start(ProcessStartInfo psi)
    {
        var p = Process.Start(psi)!;
        // Drain the pipes so a chatty process never blocks on a full one.
        if (psi.RedirectStandardError) p.ErrorDataReceived += (_, _) => { };
        if (psi.RedirectStandardError) p.BeginErrorReadLine();
        return p;
    }

    public static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    /// <summary>The X window id of the peer's visible main window, or null while it has none.</summary>
    public static string? GnomeWindow()
    {
        string line = Run("xdotool", "search", "--onlyvisible", "--name", "^Mahjongg$").Trim();
        return line.Length > 0 ? line.Split('\n')[0] : null;
    }

    /// <summary>Seconds of CPU the process's live threads have run (kernel run time, nanosecond counters).</summary>
    public static double CpuSeconds(int pid) => ThreadCpu(pid).Values.Sum();

    /// <summary>Run time of each live thread of the process, in seconds, by thread id.</summary>
    public static Dictionary<int, double> ThreadCpu(int pid)
    {
        var result = new Dictionary<int, double>();
        try
        {
            foreach (string task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    string s = File.ReadAllText(Path.Combine(task, "schedstat"));
                    result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] =
                        long.Parse(s.Split(' ')[0], CultureInfo.InvariantCulture) / 1e9;
                }
                catch (IOException)
                {
                    // the thread ended meanwhile
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
        }
        return result;
    }

    public static double RssMb(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    public static int Threads(int pid) => Directory.GetDirectories($"/proc/{pid}/task").Length;

    /// <summary>Threads by name, for example "llvmpipe x8, .NET TP Worker x3".</summary>
    public static string ThreadNames(int pid)
    {
        var names = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (string task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                string n = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (n.StartsWith("llvmpipe-", StringComparison.Ordinal)) n = "llvmpipe";
                names[n] = names.GetValueOrDefault(n) + 1;
            }
            catch (IOException)
            {
            }
        }
        return string.Join(", ", names.Select(kv => kv.Value > 1 ? $"{kv.Key} x{kv.Value}" : kv.Key));
    }

    public static string LoadAverage() => File.ReadAllText("/proc/loadavg").Trim();
}

/// <summary>
/// CPU time of a process over a stretch, thread by thread: sampled often, so a thread that ends (a pool worker
/// retiring) keeps what it ran up to its last sample instead of taking it out of the sum.
/// </summary>
internal sealed class CpuMeter(int pid)
{
    private readonly Dictionary<int, (double First, double Last)> _threads = [];
    private bool _started;

    public void Sample()
    {
        foreach (var (tid, cpu) in Peers.ThreadCpu(pid))
        {
            if (_threads.TryGetValue(tid, out var t)) _threads[tid] = (t.First, cpu);
            else _threads[tid] = (_started ? 0 : cpu, cpu); // a thread born while measuring counts from zero
        }
        _started = true;
    }

    public double Seconds => _threads.Values.Sum(t => t.Last - t.First);
}
