using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// Where the analytics clients put what they receive: every event goes to the local journal of the data
/// folder; when a collector is configured and consent allows it, also into the outbox that the exporter
/// sends on. The data folder is the folder of the preferences store.
/// </summary>
public sealed class AnalyticsRecorder : Singleton<AnalyticsRecorder>
{
    /// <summary>Environment variable with the collector's OTLP/HTTP address.</summary>
    public const string CollectorVariable = "MAHJONG_TAMBERLO_ANALYTICS_COLLECTOR";

    /// <summary>The collector address given on the command line; it wins over the environment variable.</summary>
    public static string? CollectorOption { get; set; }

    /// <summary>Whether the exporter's background loop runs; tests that drive the export themselves turn it off.</summary>
    public static bool AutoExport { get; set; } = true;

    /// <summary>Replaces the consent check (tests); null reads the stored consent.</summary>
    public static Func<bool>? ConsentOverride { get; set; }

    public EventJournal Journal { get; private set; } = new(null);

    public AnalyticsOutbox? Outbox { get; private set; }

    public OtlpExporter? Exporter { get; private set; }

    /// <summary>The folder of the journal and the outbox; null when the store is not on disk.</summary>
    public string? DataFolder { get; private set; }

    protected override void Awake()
    {
        string? store = PlayerPrefs.Store.FilePath;
        DataFolder = store is null ? null : Path.GetDirectoryName(Path.GetFullPath(store));
        Journal = new EventJournal(DataFolder is null ? null : Path.Combine(DataFolder, EventJournal.FileName));

        string? address = CollectorOption ?? Environment.GetEnvironmentVariable(CollectorVariable);
        Uri? endpoint = OtlpExporter.LogsEndpoint(address, out string problem);
        if (problem.Length > 0)
            Log.Warning("Analytics collector \"" + address + "\" ignored: " + problem);
        if (endpoint is null || DataFolder is null)
            return;
        Outbox = AnalyticsOutbox.Open(Path.Combine(DataFolder, AnalyticsOutbox.FileName));
        if (Outbox is null)
            return;
        Exporter = new OtlpExporter(Outbox, endpoint, Resource(Outbox)) { Allowed = ExportAllowed() };
        Log.Info("Analytics export to " + endpoint + " (" + (Exporter.Allowed ? "consent given" : "waiting for consent") +
                 ", " + Outbox.Count + " event(s) waiting)");
        if (AutoExport)
            Exporter.Start();
    }

    static bool ExportAllowed() => ConsentOverride?.Invoke() ?? AnalyticsConsent.AllowsExport();

    static IReadOnlyList<AnalyticsValue> Resource(AnalyticsOutbox outbox)
    {
        string install;
        try
        {
            // A random id of this installation's analytics, nothing that names the player or the machine.
            install = outbox.Meta("install_id", () => Guid.NewGuid().ToString("N"));
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            install = "";
        }
        return
        [
            AnalyticsValue.Of("service.name", "mahjong-tamberlo"),
            AnalyticsValue.Of("service.version", Platform.AppVersion),
            AnalyticsValue.Of("service.instance.id", install),
            AnalyticsValue.Of("app.platform", Platform.Current.ToString()),
        ];
    }

    public void Record(string service, string kind, string name, params AnalyticsValue[] values)
    {
        var entry = new AnalyticsEntry(TimeSource.UtcNow, service, kind, name, values);
        Journal.Append(entry);
        if (Exporter is null || Outbox is null)
            return;
        // Consent is read with every event, so that a change takes effect at once. Events made while it is
        // refused are not kept for a later export; the ones already waiting stay until it is given again.
        bool allowed = ExportAllowed();
        Exporter.Allowed = allowed;
        if (allowed && Outbox.Add(entry))
            Exporter.Wake();
    }

    protected override void OnDestroy()
    {
        Exporter?.Dispose();
        Outbox?.Dispose();
    }
}
