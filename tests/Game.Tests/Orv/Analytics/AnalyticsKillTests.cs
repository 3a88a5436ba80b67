using System.Diagnostics;
using System.Globalization;
using System.Text;
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>
/// The game process of the kill test: records analytics events as fast as it can while its collector is
/// down, and prints the number of each event once its report has returned.
/// </summary>
internal static class AnalyticsChild
{
    public const string Mode = "analytics-child";
    public const string Ready = "ready";

    public static int Run(string folder, string collector)
    {
        Log.ClearSinks();
        PlayerPrefs.Store = PreferencesStore.Open(Path.Combine(folder, PlayerPrefs.DefaultFileName));
        AnalyticsRecorder.CollectorOption = collector;
        AnalyticsRecorder.ConsentOverride = () => true;
        AnalyticsRecorder recorder = AnalyticsRecorder.Instance;
        if (recorder.Outbox is null)
        {
            Console.Error.WriteLine("no outbox");
            return 3;
        }
        // Nothing has left the outbox (the collector is down), so its count is the number of the last event stored.
        long start = recorder.Outbox.Count;
        Console.Out.Write(Ready + "\n");
        Console.Out.Flush();
        for (long k = start + 1; ; k++)
        {
            GameAnalytics.NewDesignEvent("Kill:" + k.ToString(CultureInfo.InvariantCulture));
            Console.Out.Write(k.ToString(CultureInfo.InvariantCulture) + "\n");
            Console.Out.Flush();
        }
    }
}

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsKillTests
{
    [Fact]
    public async Task Events_pending_when_the_game_is_killed_all_reach_the_collector_on_the_next_run()
    {
        using var game = new FreshGame();
        game.Store.Dispose();
        int deadPort = OtlpReceiver.FreePort();
        var random = new Random(20251224);
        int printed = 0;
        for (int round = 0; round < 4; round++)
        {
            int last = RunAndKill(game.Folder, "http://127.0.0.1:" + deadPort, random.Next(20, 200));
            Assert.True(last > printed, "round " + round + " printed nothing new");
            printed = last;
        }

        using var receiver = new OtlpReceiver(OtlpReceiver.FreePort());
        game.Restart();
        AnalyticsRecorder.AutoExport = false;
        AnalyticsRecorder.CollectorOption = receiver.Address;
        AnalyticsRecorder.ConsentOverride = () => true;
        try
        {
            AnalyticsRecorder recorder = AnalyticsRecorder.Instance;
            long waiting = recorder.Outbox!.Count;
            Assert.InRange(waiting, printed, printed + 4);
            for (int i = 0; i < 1000 && await recorder.Exporter!.ExportOnceAsync() == ExportResult.Sent; i++)
            {
            }
            Assert.Equal(0, recorder.Outbox.Count);

            // Every event whose report returned arrived, once; at most one more per kill was in flight.
            List<int> arrived = receiver.AcceptedLogs.Select(l => int.Parse(l.Body["Kill:".Length..], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(arrived.Distinct().Count(), arrived.Count);
            Assert.Equal(Enumerable.Range(1, arrived.Count), arrived.Order());
            Assert.InRange(arrived.Count, printed, printed + 4);
            // The journal kept them too, from its oldest line on (it is bounded); it may also hold the event a
            // kill cut off before it reached the outbox.
            var journal = recorder.Journal.ReadAll().Select(e => int.Parse(e.Name["Kill:".Length..], CultureInfo.InvariantCulture)).ToHashSet();
            Assert.All(Enumerable.Range(journal.Min(), printed - journal.Min() + 1), k => Assert.Contains(k, journal));
            recorder.Destroy();
        }
        finally
        {
            AnalyticsRecorder.AutoExport = true;
            AnalyticsRecorder.CollectorOption = null;
            AnalyticsRecorder.ConsentOverride = null;
        }
    }

    /// <summary>Starts the child, kills it (SIGKILL) <paramref name="delayMs"/> after it is ready, and returns the last number it printed in full.</summary>
    static int RunAndKill(string folder, string collector, int delayMs)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(AnalyticsChild).Assembly.Location);
        start.ArgumentList.Add(AnalyticsChild.Mode);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(collector);

        using var child = Process.Start(start)!;
        var output = new StringBuilder();
        var ready = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (output)
                {
                    output.Append(buffer, 0, n);
                    if (output.ToString().Contains(AnalyticsChild.Ready + "\n", StringComparison.Ordinal))
                        ready.Set();
                }
            }
            ready.Set();
        });
        var errors = child.StandardError.ReadToEndAsync();

        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
        bool exited = child.WaitForExit(delayMs);
        if (!exited)
            child.Kill();
        child.WaitForExit();
        // The child has ended, so its output readers finish at once.
        reader.Wait();
        if (exited)
            Assert.Fail("child exited with " + child.ExitCode + ": " + errors.Result);

        string text;
        lock (output)
            text = output.ToString();
        string complete = text[..(text.LastIndexOf('\n') + 1)];
        int last = 0;
        foreach (string line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line != AnalyticsChild.Ready)
                last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        return last;
    }
}
