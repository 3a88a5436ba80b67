/*
 * Checks the two analytics options at both ends: DesktopOptions.Parse called directly on good and
 * bad arguments, and the built program run through DesktopProcess. The last test starts three
 * processes one after another on the same data folder, and their order matters: the journal is
 * read while empty, a played game then fills it, and it is read again.
 */
namespace MahjongTamberlo.Desktop.Tests;

public class AnalyticsOptionsTests
{
    [Fact]
    public void The_collector_and_the_journal_options_take_their_values()
    {
        // One option is given as two arguments and the other joined by an equals sign, so both
        // spellings are parsed here.
        var o = DesktopOptions.Parse(["--analytics-collector", "http://127.0.0.1:4318", "--analytics-journal=20"], out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal("http://127.0.0.1:4318", o.AnalyticsCollector);
        Assert.Equal(20, o.AnalyticsJournal);
    }

    [Theory]
    [InlineData("--analytics-collector")]
    [InlineData("--analytics-collector", " ")]
    [InlineData("--analytics-journal")]
    [InlineData("--analytics-journal", "0")]
    [InlineData("--analytics-journal", "all")]
    public void Rejects_bad_analytics_arguments_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void The_journal_option_prints_the_last_events_the_game_recorded_and_quits()
    {
        string data = Path.Combine(Path.GetTempPath(), "mt-journal-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder name holds a new GUID, so this run finds no earlier events. That counts
            // as success: exit code 0, with the notice on stderr only.
            var empty = DesktopProcess.Run(["--data-dir", data, "--analytics-journal", "3"]);
            Assert.Equal(0, empty.ExitCode);
            Assert.Equal("", empty.Stdout);
            Assert.Contains("no analytics events in", empty.Stderr, StringComparison.Ordinal);

            // Long enough for the loading display and the deal of the first level.
            var played = DesktopProcess.Run(["--data-dir", data, "--frames", "240"], new Dictionary<string, string?> { ["MAHJONG_TAMBERLO_ANALYTICS_COLLECTOR"] = null });
            Assert.Equal(0, played.ExitCode);

            var shown = DesktopProcess.Run(["--data-dir", data, "--analytics-journal", "40"]);
            Assert.Equal(0, shown.ExitCode);
            // The level's start among the ad network's own reports, in its order.
            var lines = shown.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
            Assert.InRange(lines.Count, 3, 40);
            int start = lines.FindIndex(l => l.EndsWith("  GameAnalytics  design  game_start  id01=game_start", StringComparison.Ordinal));
            Assert.True(start >= 0, "no game_start in: " + shown.Stdout);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d  GameAnalytics  design  game_start  id01=game_start$", lines[start]);
            // Both searches begin at the level's start line; a line missing after it gives -1,
            // which fails the order check below.
            int firstGame = lines.FindIndex(start, l => l.EndsWith("  AppsFlyer  event  First_Game_Start", StringComparison.Ordinal));
            int progression = lines.FindIndex(start, l => l.EndsWith("  GameAnalytics  progression  Start  progression01=0", StringComparison.Ordinal));
            Assert.True(firstGame > start && progression > firstGame, "the level's start in its order: " + shown.Stdout);
        }
        finally
        {
            // Delete throws on a missing folder, which is what a failure before the first run
            // created it would leave.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
