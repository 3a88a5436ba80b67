/*
 * Runs the built program as a child process through DesktopProcess and judges it by its exit code,
 * its output streams, its log and its screenshots. For pictures, Shoot launches a gallery scene
 * and decodes the PNG, while HeadlessCentre lays out the same scene in this process to tell which
 * pixel to sample. The runs of a test keep their data in folders below one temporary directory, so
 * a test can plant settings before a launch or read files after it.
 */
using MahjongTamberlo.Desktop.Gallery;
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>The built executable in a real window: screenshots match the headless tree, bad starts fail cleanly.</summary>
public sealed class RealWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// settings, log or saves.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Scales channels from the 0 to 1 range to bytes by rounding, not truncating: 0.999 becomes
    /// 255, where a plain cast would give 254.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// The tolerance applies to each channel separately, so small rounding differences in drawing
    /// pass; a tolerance of 0 demands equal colours.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, string what, int tolerance = 4) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
                    Math.Abs(expected.B - actual.B) <= tolerance, $"{what}: expected {expected}, window has {actual}");

    /// <summary>Where the headless engine puts a node's centre on a canvas of the given size.</summary>
    private static Vec2 HeadlessCentre(string scene, string node, int width, int height)
    {
        // The size must be that of the canvas, not of the window, when the two differ. The centre
        // is read only after two frames have run, and a misspelt node name throws instead of
        // yielding a wrong pixel.
        var host = new HeadlessHost(width, height);
        GalleryScenes.Open(host.Loop, scene);
        host.RunFrames(2);
        var n = host.FindDeep(node) ?? throw new InvalidOperationException("no node " + node);
        return HeadlessHost.CenterOf(n);
    }

    private PngImage Shoot(string scene, out DesktopProcess.Result result, params string[] extra)
    {
        // The picture is named after the scene, so a second shot of one scene in the same test
        // would use the same path. The data folder is the one that tests fill beforehand or
        // inspect afterwards.
        string png = Path.Combine(_dir, scene + ".png");
        result = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--scene", scene, "--screenshot", png, .. extra]);
        // The exit code is checked before the file, so a failed start is reported with the
        // program's own error text.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(png));
        return new PngImage(png);
    }

    [Fact]
    public void Screenshot_has_the_window_size_and_the_tree_colours_where_the_tree_places_them()
    {
        var img = Shoot("widgets", out _);
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 50, "a drawn scene, not a blank window");

        // A plain colour block and a nine-slice picture panel, each where the headless tree says.
        var swatch = HeadlessCentre("widgets", "Swatch", 540, 960);
        // Window and canvas are both 540 by 960 here, so a canvas position is also a pixel
        // position and needs no offset or scale.
        AssertNear(Rgb(Color.FromHtml("#EF5B5B")), img.At((int)swatch.X, (int)swatch.Y), "swatch");
        var small = HeadlessCentre("widgets", "Small", 540, 960);
        AssertNear(Rgb(Color.FromHtml("#F2B33D")), img.At((int)small.X, (int)small.Y), "nine-slice panel");

        // The window's size was remembered for the next run, beside (not inside) the preferences store.
        var saved = WindowSettings.Load(Path.Combine(_dir, "data"), 1, 1);
        // The minimum of 1 by 1 keeps Load's lower limits out of the matter: null would mean that
        // no usable size was saved.
        Assert.NotNull(saved);
        Assert.Equal((540, 960), (saved.Width, saved.Height));
        Assert.True(File.Exists(Path.Combine(_dir, "data", "game.log")));
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_to_its_window()
    {
        var img = Shoot("scroll", out _);
        var host = new HeadlessHost(540, 960);
        GalleryScenes.Open(host.Loop, "scroll");
        host.RunFrames(2);
        var view = host.FindDeep("Packs")!.ScreenBounds;
        // A row that crosses the window's lower edge: white inside, and no white just below the edge.
        var row = host.Root.FindDeep("Packs")!.Find("Content")!.Children
            .Select(r => r.ScreenBounds).First(b => b.Y < view.YMax && b.YMax > view.YMax);
        // Samples 14 pixels in from the row's right edge, in one column for both points, so that
        // only the height differs between them.
        int x = (int)(row.XMax - 14);
        var inside = img.At(x, (int)view.YMax - 4);
        // A precondition for the next sample: the row reaches more than 20 pixels past the edge,
        // so the point 6 pixels below it would be white if clipping failed.
        Assert.True(row.YMax > view.YMax + 20, "the layout cuts a row well inside it");
        var below = img.At(x, (int)view.YMax + 6);
        Assert.True(inside.R > 235 && inside.G > 235 && inside.B > 235, $"row drawn inside the window, got {inside}");
        // One channel under 200 is enough to tell the background from the row's white.
        Assert.True(below.R < 200 || below.G < 200, $"row cut at the window's edge, got {below} below it");
    }

    [Fact]
    public void A_wider_window_pillarboxes_the_canvas_and_keeps_the_layout()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // The settings must be on disk before the launch, because the new process takes its window
        // size from them.
        new WindowSettings { Width = 800, Height = 960 }.Save(Path.Combine(_dir, "data"));
        var img = Shoot("widgets", out _);
        Assert.Equal((800, 960), (img.Width, img.Height));
        var bar = img.At(20, 480);
        var swatch = HeadlessCentre("widgets", "Swatch", 540, 960);
        // The height still fits at 960, so the canvas keeps its scale and is only centred: (800 -
        // 540) / 2 = 130 pixels of bar on each side.
        AssertNear(Rgb(Color.FromHtml("#EF5B5B")), img.At((int)swatch.X + 130, (int)swatch.Y), "swatch shifted by the bar");
        Assert.True(bar.R < 40 && bar.G < 40 && bar.B < 40, $"dark bar at the side, got {bar}");
        // The left bar covers columns 0 to 129 and the right one 670 to 799, so 20 and 780 lie at
        // mirrored places inside them.
        AssertNear(bar, img.At(780, 480), "both bars alike", 0);
    }

    [Fact]
    public void Frames_option_quits_after_that_many_frames_of_a_moving_scene()
    {
        var img = Shoot("tweens", out var r, "--frames", "5");
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.Contains("Screenshot written", File.ReadAllText(Path.Combine(_dir, "data", "game.log")));
    }

    [Fact]
    public void A_scene_that_never_settles_is_photographed_after_a_bounded_time_with_a_warning()
    {
        Shoot("tiles", out var r);
        // Shoot has already required exit code 0 and a picture, so the unsettled scene costs a
        // warning and not the run.
        Assert.Contains("did not settle", r.Stderr);
    }

    [Fact]
    public void The_game_is_photographed_once_its_board_is_dealt_and_the_terminal_gets_only_warnings_and_errors()
    {
        string png = Path.Combine(_dir, "game.png");
        var r = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--screenshot", png]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        string log = File.ReadAllText(Path.Combine(_dir, "data", "game.log"));
        int dealt = log.IndexOf("StartLevel level01: 0 ,", StringComparison.Ordinal);
        int shot = log.IndexOf("Screenshot written", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text. A shot position above a valid dealt position
        // therefore also proves that the screenshot line exists.
        Assert.True(dealt >= 0 && shot > dealt, "the picture comes after the first board is dealt");
        Assert.DoesNotContain("did not settle", r.Stderr);
        // The executable's own runtime (no reflection-based JSON, as in the published build) starts every step.
        Assert.DoesNotContain("Start-up: ", log);
        Assert.DoesNotContain("Damaged record", log);
        // Ordinary lines stay in the log; the terminal's standard output is left quiet.
        Assert.Equal("", r.Stdout.Trim());
        Assert.Contains("[Singleton]", log);

        // The contrast to the quiet run: with --verbose the same kind of line does reach standard
        // output.
        var verbose = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--verbose"]);
        Assert.Contains("[Singleton]", verbose.Stdout);
    }

    [Fact]
    public void Playing_pairs_takes_them_through_the_window_reports_each_landing_and_says_when_the_board_runs_out()
    {
        // The first level has 20 tiles: three pairs leave it in play, twelve cannot all be had.
        var r = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "three"), "--verbose", "--play-pairs", "3"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("Playing 3 pairs on a board of 20 tiles", r.Stdout);
        var landed = System.Text.RegularExpressions.Regex.Matches(r.Stdout, @"Pair (\d) of 3 landed: (\d+) frames, longest [\d.]+ ms");
        // Sorting makes this a check that each pair landed exactly once, whatever the order of the
        // landings.
        Assert.Equal(["1", "2", "3"], landed.Select(m => m.Groups[1].Value).Order());
        // A flight lasts about a second: every pair was timed over many frames, not just its taps.
        Assert.All(landed, m => Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 10, m.Value));
        Assert.Matches(@"Pairs played: 3 of 3, \d+ frames in flight \(\d+ drawn whole\): p50 [\d.]+ ms, p99 [\d.]+ ms, longest [\d.]+ ms; the first pair's longest [\d.]+ ms", r.Stdout);
        Assert.DoesNotContain("Stopped playing pairs", r.Stderr);

        // Twenty tiles hold ten pairs, so a request for twelve ends early. That is reported as a
        // warning on standard error, and the exit code stays 0.
        var all = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "twelve"), "--verbose", "--play-pairs", "12"]);
        Assert.True(all.ExitCode == 0, $"exit {all.ExitCode}: {all.Stderr}");
        Assert.Contains("Pair 10 of 12 landed", all.Stdout);
        Assert.Contains("Pairs played: 10 of 12", all.Stdout);
        Assert.Contains("Stopped playing pairs: no free pair left after 10 pairs", all.Stderr);
    }

    [Fact]
    public void Without_its_assets_folder_it_says_so_in_one_line_and_exits_2()
    {
        // The executable alone, away from the build output's assets and from any source checkout.
        string bare = Path.Combine(_dir, "bare");
        Directory.CreateDirectory(bare);
        // The program's libraries and the JSON files beside them are enough for dotnet to start
        // it. GetFiles does not descend into subfolders, so the assets stay behind.
        foreach (string f in Directory.GetFiles(AppContext.BaseDirectory).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(bare, Path.GetFileName(f)));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(bare, "mahjong-tamberlo.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, "data"));
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: the call returns once the child closes the stream, and a
        // full error pipe cannot hold the child up.
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        // A stack trace would add lines, so a single line also rules out an unhandled exception.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains("the game's files are missing", stderr);
    }

    [Fact]
    public void The_executable_names_its_data_folder_and_the_gallery_leaves_the_players_store_alone()
    {
        string data = Path.Combine(_dir, "portable");
        string png = Path.Combine(_dir, "board.png");
        // No --data-dir is passed here, so the environment variable alone decides the folder.
        var r = DesktopProcess.Run(["--scene", "board", "--frames", "5", "--screenshot", png],
            new Dictionary<string, string?> { ["MAHJONG_TAMBERLO_DATA"] = data });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(Path.Combine(data, "game.log")), "the log goes to the folder the variable names");
        Assert.False(File.Exists(Path.Combine(data, PlayerPrefs.DefaultFileName)), "the gallery wrote the player's store");
    }

    [Fact]
    public void Without_a_display_it_exits_with_2_and_says_why()
    {
        // Naming a driver that SDL does not have makes video start-up fail even on a machine with
        // a display.
        var r = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data")], new Dictionary<string, string?>
        {
            ["SDL_VIDEO_DRIVER"] = "no-such-driver",
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("cannot open a window: ", r.Stderr.Trim());
        Assert.True(r.Stderr.Trim().Length > "cannot open a window: ".Length, "SDL's reason follows");
        Assert.DoesNotContain("Unhandled", r.Stderr);
        // Stack trace lines in .NET start with this text, so the failure must be reported as a
        // message and not as a crash.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    /// <summary>
    /// Help goes to standard output with code 0, errors go to standard error with code 2. An error
    /// must name the option at fault, as in "--frames" for the value "zero". An unknown scene is
    /// the exception: its message must hold the scene's name, and the usage text is not required.
    /// </summary>
    [Theory]
    [InlineData(2, "--frobnicate")]
    [InlineData(2, "--frames", "zero")]
    [InlineData(2, "--scene", "no-such-scene")]
    [InlineData(0, "--help")]
    public void Command_line_errors_print_the_usage_and_exit_2(int code, params string[] args)
    {
        var r = DesktopProcess.Run(args);
        Assert.Equal(code, r.ExitCode);
        string text = code == 0 ? r.Stdout : r.Stderr;
        if (args[0] != "--scene") Assert.Contains("usage: mahjong-tamberlo", text);
        if (code != 0) Assert.Contains(args[0] == "--scene" ? "no-such-scene" : args[0], text);
    }
}
