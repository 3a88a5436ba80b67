/*
 * Tests the path of an event from the outbox through the exporter to a collector, played by
 * OtlpReceiver on a loopback port. Most tests fill an outbox in a temporary folder, queue the
 * receiver's answers and call ExportOnceAsync, so that each attempt is one explicit step; one test
 * runs the background loop with its waits replaced. What counts is the result of each attempt,
 * what stays in the outbox and what the receiver accepted. The pure rules for back-off, collector
 * address and consent are checked by tables, and the last test runs the whole recorder with
 * changing consent.
 */
using System.Net;
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>
/// Shares its collection with the other tests on global game state, because the last test changes
/// static recorder settings and uses the recorder singleton.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class OtlpExportTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "mt-otlp-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Started with each test instance and disposed with it, so a test sees the log lines of its
    /// own run.
    /// </summary>
    readonly LogCapture _log = Log.Capture();

    public OtlpExportTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    static readonly AnalyticsValue[] Resource = [AnalyticsValue.Of("service.name", "mahjong-tamberlo"), AnalyticsValue.Of("service.instance.id", "abc")];

    static AnalyticsEntry Entry(string service, string name, params AnalyticsValue[] values) =>
        new(new DateTime(2025, 7, 14, 10, 0, 0, DateTimeKind.Utc), service, "design", name, values);

    /// <summary>
    /// The outbox lives in a file in the test's folder. It has to be closed before Dispose deletes
    /// that folder, which the using declarations in the tests see to.
    /// </summary>
    AnalyticsOutbox Outbox() => AnalyticsOutbox.Open(Path.Combine(_folder, AnalyticsOutbox.FileName))!;

    /// <summary>
    /// Allowed is set by hand because these tests bypass the recorder and its consent check.
    /// </summary>
    static OtlpExporter Exporter(AnalyticsOutbox outbox, int port) =>
        new(outbox, OtlpExporter.LogsEndpoint("http://127.0.0.1:" + port, out _)!, Resource) { Allowed = true };

    [Fact]
    public async Task A_batch_arrives_as_otlp_json_logs_grouped_by_service_and_leaves_the_outbox_when_acknowledged()
    {
        using AnalyticsOutbox outbox = Outbox();
        outbox.Add(Entry("GameAnalytics", "NoMatch:Normal_207", AnalyticsValue.Of("id01", "NoMatch"), AnalyticsValue.Of("id02", "Normal_207")));
        outbox.Add(Entry("Firebase", "purchase", AnalyticsValue.Of("amount", 2), AnalyticsValue.Of("price", 0.5)));
        outbox.Add(Entry("GameAnalytics", "game_start"));
        using var receiver = new OtlpReceiver(OtlpReceiver.FreePort());
        using OtlpExporter exporter = Exporter(outbox, receiver.Port);

        // One call sends all three events as a single batch; the second finds nothing left and
        // makes no request.
        Assert.Equal(ExportResult.Sent, await exporter.ExportOnceAsync());
        Assert.Equal(ExportResult.Idle, await exporter.ExportOnceAsync());

        Assert.Single(receiver.Bodies);
        Assert.Equal(0, outbox.Count);
        List<OtlpLog> logs = receiver.AcceptedLogs;
        // Records are grouped by service in the order in which each service first appears, so
        // game_start, added last, comes before purchase. Within a service the order of adding is
        // kept.
        Assert.Equal([("GameAnalytics", "NoMatch:Normal_207"), ("GameAnalytics", "game_start"), ("Firebase", "purchase")], logs.Select(l => (l.Scope, l.Body)));
        Assert.All(logs, l => Assert.Equal("mahjong-tamberlo", l.Resource["service.name"]));
        // OTLP counts nanoseconds since the Unix epoch, hence milliseconds times 1,000,000.
        Assert.All(logs, l => Assert.Equal(new DateTimeOffset(2025, 7, 14, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() * 1_000_000, l.TimeUnixNano));
        Assert.Equal(new Dictionary<string, object>
        {
            ["event.name"] = "NoMatch:Normal_207",
            ["analytics.service"] = "GameAnalytics",
            ["analytics.kind"] = "design",
            ["id01"] = "NoMatch",
            ["id02"] = "Normal_207",
        }, logs[0].Attributes);
        // The receiver reads an intValue as a 64-bit number, so the expected value must be a long;
        // a boxed int 2 would not be equal to it.
        Assert.Equal(2L, logs[2].Attributes["amount"]);
        Assert.Equal(0.5, logs[2].Attributes["price"]);
    }

    [Fact]
    public async Task Events_wait_while_the_collector_is_down_or_busy_and_arrive_once_it_is_up()
    {
        using AnalyticsOutbox outbox = Outbox();
        for (int i = 0; i < 5; i++)
            outbox.Add(Entry("GameAnalytics", "e" + i));
        // The port is picked now but the receiver starts on it later, so the first attempt meets a
        // closed port and the exporter needs no new address afterwards.
        int port = OtlpReceiver.FreePort();
        using OtlpExporter exporter = Exporter(outbox, port);

        Assert.Equal(ExportResult.Failed, await exporter.ExportOnceAsync());
        Assert.Equal(5, outbox.Count);
        Assert.Single(_log.Lines, l => l.Text.Contains("Analytics export failed (collector unreachable", StringComparison.Ordinal));

        using var receiver = new OtlpReceiver(port);
        // None of these three answers may cost an event: 503 and 429 ask for a later try, and 404
        // is treated the same way rather than as a refusal of the batch.
        receiver.Answers.Enqueue((HttpStatusCode.ServiceUnavailable, null));
        receiver.Answers.Enqueue((HttpStatusCode.TooManyRequests, "3"));
        receiver.Answers.Enqueue((HttpStatusCode.NotFound, null));
        for (int i = 0; i < 3; i++)
            Assert.Equal(ExportResult.Failed, await exporter.ExportOnceAsync());
        Assert.Equal(5, outbox.Count);

        Assert.Equal(ExportResult.Sent, await exporter.ExportOnceAsync());
        Assert.Equal(0, outbox.Count);
        Assert.Equal(["e0", "e1", "e2", "e3", "e4"], receiver.AcceptedLogs.Select(l => l.Body));
    }

    [Fact]
    public async Task A_batch_the_collector_refuses_as_malformed_is_dropped_so_later_events_still_go()
    {
        using AnalyticsOutbox outbox = Outbox();
        outbox.Add(Entry("GameAnalytics", "first"));
        using var receiver = new OtlpReceiver(OtlpReceiver.FreePort());
        using OtlpExporter exporter = Exporter(outbox, receiver.Port);
        // Unlike the statuses above, a 400 condemns the batch itself. Sending it again would fail
        // again and hold up everything behind it.
        receiver.Answers.Enqueue((HttpStatusCode.BadRequest, null));

        Assert.Equal(ExportResult.Rejected, await exporter.ExportOnceAsync());
        // Added only after the refusal, so it travels in a batch of its own.
        outbox.Add(Entry("GameAnalytics", "second"));
        Assert.Equal(ExportResult.Sent, await exporter.ExportOnceAsync());

        Assert.Equal(["second"], receiver.AcceptedLogs.Select(l => l.Body));
        Assert.Single(_log.Lines, l => l.Severity == LogSeverity.Error && l.Text.Contains("refused 1 event(s) with 400", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_loop_backs_off_doubling_after_each_failure_keeps_to_retry_after_and_delivers_in_batches()
    {
        using AnalyticsOutbox outbox = Outbox();
        // Ten more events than one batch holds, so delivery takes exactly two successful requests.
        for (int i = 0; i < OtlpExporter.DefaultBatchSize + 10; i++)
            outbox.Add(Entry("GameAnalytics", "e" + i));
        using var receiver = new OtlpReceiver(OtlpReceiver.FreePort());
        for (int i = 0; i < 3; i++)
            receiver.Answers.Enqueue((HttpStatusCode.ServiceUnavailable, null));
        // Comes fourth, after three plain failures, so the 7 seconds asked for can be told apart
        // from the 4 to 8 that doubling would give.
        receiver.Answers.Enqueue((HttpStatusCode.TooManyRequests, "7"));
        using OtlpExporter exporter = Exporter(outbox, receiver.Port);
        // One tick serves as a marker: no retry pause can be equal to it, so the replaced Delay
        // can tell the two kinds of wait apart.
        exporter.BatchDelay = TimeSpan.FromTicks(1);
        var pauses = new List<TimeSpan>();
        // The loop's waits are written down and skipped: no wall-clock time passes in this test. The short
        // wait that gathers a batch is not a retry and is left out.
        exporter.Delay = (pause, _) =>
        {
            if (pause == exporter.BatchDelay)
                return Task.CompletedTask;
            // The loop calls this from its own task while the test reads the list, so both sides
            // take the same lock.
            lock (pauses)
                pauses.Add(pause);
            return Task.CompletedTask;
        };
        // Delay and BatchDelay are set before the loop starts, so it never waits for real.
        exporter.Start();

        Assert.True(await receiver.Accepted.WaitAsync(TimeSpan.FromSeconds(30)), "the first batch never arrived");
        Assert.True(await receiver.Accepted.WaitAsync(TimeSpan.FromSeconds(30)), "the second batch never arrived");
        // Stops the loop before its results are read. The using declaration disposes the exporter
        // a second time, so Dispose has to allow that.
        exporter.Dispose();

        // Four refused requests and two accepted ones.
        Assert.Equal(6, receiver.Bodies.Count);
        Assert.Equal(OtlpExporter.DefaultBatchSize + 10, receiver.AcceptedLogs.Count);
        Assert.Equal(Enumerable.Range(0, OtlpExporter.DefaultBatchSize + 10).Select(i => "e" + i), receiver.AcceptedLogs.Select(l => l.Body));
        lock (pauses)
        {
            Assert.Equal(4, pauses.Count);
            // Each pause is drawn from the upper half of a step that doubles: 1, 2, then 4
            // seconds. The ranges allow for the random part.
            Assert.InRange(pauses[0].TotalSeconds, 0.5, 1);
            Assert.InRange(pauses[1].TotalSeconds, 1, 2);
            Assert.InRange(pauses[2].TotalSeconds, 2, 4);
            Assert.Equal(TimeSpan.FromSeconds(7), pauses[3]);
        }
    }

    /// <summary>
    /// The step is 2 to the power of failures - 1 seconds, at most 300, and the result runs from
    /// half the step at random 0 to the whole step at random 1. Nine failures give 256, halved to
    /// 128; ten would give 512 and are held at 300; fifty must stay at the cap and not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 0.5)]
    [InlineData(1, 1.0, 1.0)]
    [InlineData(4, 1.0, 8.0)]
    [InlineData(9, 0.0, 128.0)]
    [InlineData(10, 1.0, 300.0)]
    [InlineData(50, 0.0, 150.0)]
    public void Back_off_doubles_from_one_second_up_to_five_minutes_with_a_random_half(int failures, double random, double seconds) =>
        Assert.Equal(seconds, OtlpExporter.Backoff(failures, random).TotalSeconds, 6);

    /// <summary>
    /// The logs path is appended to a base address, without doubling a slash and without repeating
    /// a path that is already there. Empty text, other schemes and text that is no address give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example:4318/", "https://collector.example:4318/v1/logs")]
    [InlineData("http://host/otlp", "http://host/otlp/v1/logs")]
    [InlineData("http://host/otlp/v1/logs", "http://host/otlp/v1/logs")]
    [InlineData("", null)]
    [InlineData("ftp://host", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("not an address", null)]
    public void The_collector_address_is_an_http_base_or_logs_address(string address, string? endpoint) =>
        Assert.Equal(endpoint, OtlpExporter.LogsEndpoint(address, out _)?.ToString());

    /// <summary>
    /// The string holds one digit per purpose, and the first and the eighth must both be 1. Seven
    /// digits are therefore too short, eight are enough, and "10000001000" passes although all the
    /// others are refused.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("1111111", false)]
    [InlineData("11111111", true)]
    [InlineData("11111111111", true)]
    [InlineData("01111111111", false)]
    [InlineData("11111110111", false)]
    [InlineData("10000001000", true)]
    public void Export_needs_consent_to_storage_and_to_measuring_content(string? purposes, bool allowed) =>
        Assert.Equal(allowed, AnalyticsConsent.AllowsExport(purposes));

    [Fact]
    public async Task The_recorder_keeps_every_event_in_the_journal_and_exports_only_what_came_while_consent_was_given()
    {
        using var receiver = new OtlpReceiver(OtlpReceiver.FreePort());
        // Turned off before the singleton is first used, so no background loop sends events
        // between the explicit attempts below.
        AnalyticsRecorder.AutoExport = false;
        try
        {
            using var game = new AnalyticsGame();
            // The collector address and the consent are in place before Instance is touched, and
            // the recorder then comes with an exporter.
            AnalyticsRecorder.CollectorOption = receiver.Address;
            game.Game.Seed(AnalyticsConsent.PurposeConsentsKey, "11111111111");
            AnalyticsRecorder recorder = AnalyticsRecorder.Instance;
            Assert.NotNull(recorder.Exporter);

            GameAnalytics.NewDesignEvent("given:1");
            // The eighth digit is now 0, which withdraws consent while given:1 still waits in the
            // outbox.
            game.Game.Seed(AnalyticsConsent.PurposeConsentsKey, "10111110111");
            GameAnalytics.NewDesignEvent("refused:2");
            // Idle although given:1 is waiting: without consent nothing is sent, not even what was
            // recorded earlier, but it is kept.
            Assert.Equal(ExportResult.Idle, await recorder.Exporter!.ExportOnceAsync());
            game.Game.Seed(AnalyticsConsent.PurposeConsentsKey, "11111111111");
            GameAnalytics.NewDesignEvent("given:3");
            // With consent back, given:1 and given:3 go out together. The event recorded in
            // between never entered the outbox.
            Assert.Equal(ExportResult.Sent, await recorder.Exporter.ExportOnceAsync());

            Assert.Equal(["given:1", "refused:2", "given:3"], game.Journal().Select(e => e.Name));
            Assert.Equal(["given:1", "given:3"], receiver.AcceptedLogs.Select(l => l.Body));
            Assert.Equal(Path.Combine(game.Game.Folder, AnalyticsOutbox.FileName), recorder.Outbox!.Path);
            Assert.Equal(32, ((string)receiver.AcceptedLogs[0].Resource["service.instance.id"]).Length);
        }
        finally
        {
            // Both settings are static and would otherwise carry over into later tests.
            AnalyticsRecorder.AutoExport = true;
            AnalyticsRecorder.CollectorOption = null;
        }
    }
}
