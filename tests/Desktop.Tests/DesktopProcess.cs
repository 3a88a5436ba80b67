using System.Diagnostics;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>Runs the built executable in its own process, under the test run's display or SDL's offscreen driver.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "mahjong-tamberlo.dll");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Windows made inside the test process render offscreen even where a display exists: these tests push their
    /// own SDL events, so they gain nothing from the X server, and a run of X11 set-ups and shut-downs in one
    /// process now and then fails to open the display.
    /// </summary>
    public static void UseOffscreenVideoInProcess() => SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        using var p = Start(args, env);
        // Both pipes drain on threads of their own, so a full pipe never stalls the child.
        string stdout = "", stderr = "";
        var outReader = new Thread(() => stdout = p.StandardOutput.ReadToEnd());
        var errReader = new Thread(() => stderr = p.StandardError.ReadToEnd());
        outReader.Start();
        errReader.Start();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            errReader.Join();
            throw new TimeoutException($"mahjong-tamberlo {string.Join(' ', args)} did not finish; stderr: {stderr}");
        }
        outReader.Join();
        errReader.Join();
        return new Result(p.ExitCode, stdout, stderr);
    }

    /// <summary>Starts the executable with its output redirected and leaves it running.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        if (!HasDisplay) psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Process.Start(psi)!;
    }
}
