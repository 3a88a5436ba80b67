/*
 * Checks what a run leaves on disk and how the program copes when disk, display or saved data are
 * unfit. The first class starts the executable on a prepared data folder, ends it by frame count
 * or signal, and reads the folder afterwards. The others call WindowPlacement, WindowSettings and
 * SaveNotice directly in this process. Full disks are imitated by links to /dev/full and signals
 * are sent with the kill command, so the tests need a Unix-like system that has both.
 */
using System.Diagnostics;
using System.Text.Json;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>The executable's data folder under stress: a log that cannot be written, signals, a huge window.json.</summary>
public sealed class SavesAndExitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-saves-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Only a path: tests that plant files create the folder first, the signal test leaves that to
    /// the program.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void A_log_that_cannot_be_written_costs_its_lines_and_nothing_else()
    {
        Directory.CreateDirectory(Data);
        // Every write to /dev/full fails with ENOSPC, as on a full disk.
        File.CreateSymbolicLink(Path.Combine(Data, "game.log"), "/dev/full");
        var result = DesktopProcess.Run(["--data-dir", Data, "--frames", "20"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.DoesNotContain("Unhandled", result.Stderr, StringComparison.Ordinal);
        // This file is written to the same folder, which shows that only the log was affected.
        Assert.True(File.Exists(Path.Combine(Data, WindowSettings.FileName)));
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void A_signal_quits_like_closing_the_window(string signal, string name)
    {
        using var game = DesktopProcess.Start(["--data-dir", Data, "--verbose"]);
        var errors = new System.Text.StringBuilder();
        var output = new System.Text.StringBuilder();
        using var running = new ManualResetEventSlim();
        // Each pipe has its own reader thread, so a full one cannot stall the game. The builders
        // are locked because the test's thread reads them too.
        var stderrReader = new Thread(() =>
        {
            while (game.StandardError.ReadLine() is { } line)
                lock (errors)
                    errors.AppendLine(line);
        });
        var stdoutReader = new Thread(() =>
        {
            while (game.StandardOutput.ReadLine() is { } line)
            {
                lock (output)
                    output.AppendLine(line);
                // The game has loaded and dealt its first level.
                if (line.Contains("StartLevel", StringComparison.Ordinal))
                    running.Set();
            }
            // Also set when the output ends, so a game that dies early wakes the waiting test at
            // once instead of after 60 seconds. The HasExited check below is there to tell the two
            // cases apart.
            running.Set();
        });
        stderrReader.Start();
        stdoutReader.Start();
        Assert.True(running.Wait(TimeSpan.FromSeconds(60)) && !game.HasExited, "the game did not start: " + errors);
        // Absent while the game runs, so finding the file after the signal proves that quitting
        // wrote it.
        Assert.False(File.Exists(Path.Combine(Data, WindowSettings.FileName)));

        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!)
            kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not quit on " + name);
        // The process can end before its last lines have been read. Joining the readers ensures
        // that the quitting message is in the builder before it is searched.
        stdoutReader.Join();
        stderrReader.Join();
        Assert.Equal(0, game.ExitCode);
        lock (output)
            Assert.Contains("Quitting on " + name, output.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Data, WindowSettings.FileName)));
        // Opened only after the game has exited, so the value below can come only from what the
        // game had written to disk.
        using var store = PreferencesStore.Open(Path.Combine(Data, PlayerPrefs.DefaultFileName));
        Assert.False(store.IsReadOnly);
        Assert.Contains("\"apptimes\":1", store.GetString("DataStatistics"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The two sizes differ in kind: 16384 by 16384 is a size that WindowSettings.Load refuses, as
    /// a test below shows, while 4000 by 6000 is merely larger than common displays. The planted
    /// position lies off the screen as well.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(4000, 6000)]
    public void A_remembered_window_larger_than_the_display_is_capped_to_it(int width, int height)
    {
        Directory.CreateDirectory(Data);
        string file = Path.Combine(Data, WindowSettings.FileName);
        File.WriteAllText(file, $"{{\"x\":-3000,\"y\":9000,\"width\":{width},\"height\":{height}}}");
        var result = DesktopProcess.Run(["--data-dir", Data, "--scene", "widgets", "--frames", "3"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        using var written = JsonDocument.Parse(File.ReadAllText(file));
        int w = written.RootElement.GetProperty("width").GetInt32(), h = written.RootElement.GetProperty("height").GetInt32();
        // The lower bounds are the minimum size of 270 by 480. The test does not know the
        // display's real size, so 2000 serves as a loose ceiling below both planted sizes.
        Assert.InRange(w, 270, 2000);
        Assert.InRange(h, 480, 2000);
        Assert.False(File.Exists(file + ".tmp"));
    }
}

/// <summary>Where a remembered window goes on a display, and what window.json may hold.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Left, top, width and height of the usable area.
    /// </summary>
    private static readonly (int, int, int, int) Screen = (0, 0, 1920, 1080);

    [Theory]
    // Fits: unchanged.
    [InlineData(100, 100, 540, 960, 100, 100, 540, 960)]
    // Taller than the usable area (less the title bar): shrunk, moved up to lie inside.
    [InlineData(100, 100, 540, 1400, 100, 32, 540, 1048)]
    // Far off to the right and below: moved in.
    [InlineData(5000, 5000, 540, 960, 1380, 120, 540, 960)]
    // Off to the left and above the top.
    [InlineData(-800, -50, 540, 960, 0, 32, 540, 960)]
    // Wider and taller than the display: capped on both sides.
    [InlineData(0, 0, 16384, 16384, 0, 32, 1920, 1048)]
    public void A_restored_window_is_capped_to_the_usable_area_and_lies_inside_it(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The title bar takes 32 from the top, which leaves 1080 - 32 = 1048 for the height. The
        // window at 5000, 5000 ends at x = 1920 - 540 = 1380 and y = 1080 - 960 = 120, flush with
        // the right and lower edges.
        var fit = WindowPlacement.Fit(x, y, w, h, Screen, 270, 480);
        Assert.Equal(((int?)ex, (int?)ey, ew, eh), fit);
    }

    [Fact]
    public void A_display_on_a_second_screen_and_a_small_display_keep_the_minimum()
    {
        // The display begins at x = 1920, so a window at 1800 moves right to that edge, not to 0.
        Assert.Equal(((int?)1920, (int?)32, 540, 960), WindowPlacement.Fit(1800, 0, 540, 960, (1920, 0, 1920, 1080), 270, 480));
        // Only 400 - 32 = 368 is usable in height, less than the minimum, so 480 wins and the
        // window overhangs. The width of 300 is above its minimum of 270 and is capped to the
        // display.
        Assert.Equal(((int?)0, (int?)32, 300, 480), WindowPlacement.Fit(0, 0, 540, 960, (0, 0, 300, 400), 270, 480));
        // With no remembered position none is invented, but the size is still capped.
        Assert.Equal(((int?)null, (int?)null, 1920, 1048), WindowPlacement.Fit(null, null, 3000, 3000, Screen, 270, 480));
    }

    [Fact]
    public void A_window_size_beyond_any_display_is_not_restored()
    {
        string dir = Directory.CreateTempSubdirectory("mt-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\":16384,\"height\":16384}");
            Assert.Null(WindowSettings.Load(dir, 270, 480));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file_behind()
    {
        string dir = Directory.CreateTempSubdirectory("mt-window-").FullName;
        try
        {
            string tmp = Path.Combine(dir, WindowSettings.FileName + ".tmp");
            // The temporary file's writes fail as on a full disk.
            File.CreateSymbolicLink(tmp, "/dev/full");
            Assert.False(new WindowSettings { Width = 600, Height = 1000 }.Save(dir));
            // The planted entry is a link, so the link itself must be gone and not just its
            // target; LinkTarget would still report one left behind.
            Assert.False(File.Exists(tmp) || new FileInfo(tmp).LinkTarget is not null);
            // The failed temporary file must not have been moved to the real name either.
            Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>The bar over the canvas while progress cannot be saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void An_unusable_data_folder_shows_the_notice_for_as_long_as_it_lasts()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        // A plain file stands where the folder should be, so nothing can be created below it.
        File.WriteAllText(file, "");
        using var store = PreferencesStore.Open(Path.Combine(file, PlayerPrefs.DefaultFileName));
        var host = new HeadlessHost(1080, 1920);
        var notice = SaveNotice.Attach(host.Root, () => store);
        host.RunFrames(2);
        Assert.Equal("progress cannot be saved: the data folder cannot be used", notice.Shown);
        Assert.True(notice.Node.FindDeep("Bar")!.ActiveInHierarchy);
        // The cause persists, so the line must not expire as the recovery line in the next test
        // does.
        host.RunSeconds(60);
        Assert.NotNull(notice.Shown);
    }

    [Fact]
    public void A_recovered_store_is_told_once_and_the_line_goes_after_a_while()
    {
        string path = Path.Combine(_dir, PlayerPrefs.DefaultFileName);
        // An existing file with no content sets off the recovery; a missing file, as in the last
        // test, is an ordinary first start.
        File.WriteAllText(path, "");
        using var store = PreferencesStore.Open(path);
        var host = new HeadlessHost(1080, 1920);
        var notice = SaveNotice.Attach(host.Root, () => store);
        host.RunFrames(2);
        Assert.Equal(store.RecoveryNotice, notice.Shown);
        // One second beyond the limit keeps the check clear of the exact moment when the line
        // goes.
        host.RunSeconds(SaveNotice.RecoverySeconds + 1);
        Assert.Null(notice.Shown);
        Assert.False(notice.Node.FindDeep("Bar")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_working_store_shows_nothing()
    {
        using var store = PreferencesStore.Open(Path.Combine(_dir, PlayerPrefs.DefaultFileName));
        var host = new HeadlessHost(1080, 1920);
        var notice = SaveNotice.Attach(host.Root, () => store);
        host.RunFrames(2);
        Assert.Null(notice.Shown);
    }
}
