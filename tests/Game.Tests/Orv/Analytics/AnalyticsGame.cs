using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>A fresh game with an empty message bus; <see cref="Journal"/> reads what the analytics clients recorded.</summary>
internal sealed class AnalyticsGame : IDisposable
{
    public AnalyticsGame(DateTime? localNow = null)
    {
        Messenger.Cleanup();
        // An empty address: a collector named in the environment of the test run is not used.
        AnalyticsRecorder.CollectorOption = "";
        Game = new FreshGame(localNow);
    }

    public FreshGame Game { get; }

    public IReadOnlyList<AnalyticsEntry> Journal(string? service = null) =>
        AnalyticsRecorder.Instance.Journal.ReadAll().Where(e => service is null || e.Service == service).ToList();

    /// <summary>The journal of one service as "kind name" lines, initialisation left out.</summary>
    public List<string> Names(string service) =>
        Journal(service).Where(e => e.Kind != "init").Select(e => e.Kind + " " + e.Name).ToList();

    public void Dispose()
    {
        AnalyticsRecorder.CollectorOption = null;
        Messenger.Cleanup();
        Game.Dispose();
    }
}
