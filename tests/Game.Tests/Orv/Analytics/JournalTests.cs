/*
 * Tests the event journal in both its forms: one JSON object per line in a file, or memory alone
 * when the path is null. Each test works in a temporary folder of its own, which the constructor
 * creates and Dispose deletes. The tests append numbered entries, then read them back through the
 * journal or look at the raw file, covering trimming, damaged lines and an unwritable path. The
 * printed form of an entry is checked here too.
 */
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

public sealed class JournalTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "mt-journal-" + Guid.NewGuid().ToString("N"));

    public JournalTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Entry n lies n seconds after a fixed UTC time, so number, name and time rise together and a
    /// gap or swap shows in the names.
    /// </summary>
    static AnalyticsEntry Entry(int n) => new(new DateTime(2025, 7, 14, 10, 0, 0, DateTimeKind.Utc).AddSeconds(n), "GameAnalytics", "design",
        "Event:" + n, [AnalyticsValue.Of("id01", "Event"), AnalyticsValue.Of("n", n), AnalyticsValue.Of("x", 0.5)]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_journal_stays_under_its_limit_by_dropping_the_oldest_lines(bool onDisk)
    {
        string? path = onDisk ? Path.Combine(_folder, EventJournal.FileName) : null;
        var journal = new EventJournal(path, maxBytes: 8 * 1024);
        for (int n = 0; n < 1000; n++)
            journal.Append(Entry(n));

        IReadOnlyList<AnalyticsEntry> kept = journal.ReadAll();
        // A line with a three-digit n takes about 140 bytes with its newline, so some 58 fit in
        // 8192. The lower bound of 40 catches a trim that throws away far too much.
        Assert.InRange(kept.Count, 40, 999);
        // What is left is the newest run of events, in order, the last one included.
        Assert.Equal(Enumerable.Range(1000 - kept.Count, kept.Count).Select(n => "Event:" + n), kept.Select(e => e.Name));
        if (onDisk)
        {
            Assert.InRange(new FileInfo(path!).Length, 1, 8 * 1024);
            // A leftover temporary file would mean that a trim did not finish.
            Assert.False(File.Exists(path + ".tmp"));
        }
        Assert.Equal(["Event:997", "Event:998", "Event:999"], journal.ReadLast(3).Select(e => e.Name));
    }

    [Fact]
    public void A_journal_line_gives_back_the_event_and_a_line_cut_short_is_skipped()
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        var journal = new EventJournal(path);
        journal.Append(Entry(1));
        File.AppendAllText(path, "{\"time\":\"2025-07-14T10:00:02.000Z\",\"service\":\"Game");
        // The newline ends the torn fragment. Without it, entry 3 would be glued to the fragment
        // and lost with it.
        File.AppendAllText(path, "\n");
        journal.Append(Entry(3));

        Assert.Equal(
            "{\"time\":\"2025-07-14T10:00:01.000Z\",\"service\":\"GameAnalytics\",\"kind\":\"design\",\"event\":\"Event:1\",\"values\":{\"id01\":\"Event\",\"n\":1,\"x\":0.5}}",
            File.ReadLines(path).First());
        IReadOnlyList<AnalyticsEntry> read = new EventJournal(path).ReadAll();
        Assert.Equal(["Event:1", "Event:3"], read.Select(e => e.Name));
        Assert.Equal(Entry(3).Time, read[1].Time);
        Assert.Equal(["id01=Event", "n=3", "x=0.5"], read[1].Values.Select(v => v.Key + "=" + v.Text));
    }

    [Fact]
    public void A_printed_line_shows_time_service_kind_event_and_values_with_control_characters_masked()
    {
        // The time is of local kind and must print with the same clock reading, so the result does
        // not depend on the machine's time zone.
        var entry = new AnalyticsEntry(new DateTime(2025, 7, 14, 10, 0, 0, DateTimeKind.Local), "Firebase", "event", "cmp_pop_show",
            [AnalyticsValue.Of("result", "ok\u001b[2J\nnext"), AnalyticsValue.Of("n", 3)]);

        Assert.Equal("2025-07-14 10:00:00  Firebase  event  cmp_pop_show  result=ok?[2J?next  n=3", entry.ToDisplayLine());
    }

    [Fact]
    public void A_journal_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var log = GameEngine.Log.Capture();
        // The folder "missing" is never created, so both appends fail, yet only one line may reach
        // the log.
        var journal = new EventJournal(Path.Combine(_folder, "missing", "journal.jsonl"));
        journal.Append(Entry(1));
        journal.Append(Entry(2));

        Assert.Single(log.Lines, l => l.Text.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Empty(journal.ReadAll());
    }
}
