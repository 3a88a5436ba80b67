using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using GameEngine;

namespace Orv;

/// <summary>What one export attempt came to.</summary>
public enum ExportResult
{
    /// <summary>Nothing waited, or export is not allowed now.</summary>
    Idle,
    /// <summary>A batch was acknowledged and removed from the outbox.</summary>
    Sent,
    /// <summary>The collector refused the batch for good (a malformed request): it was dropped.</summary>
    Rejected,
    /// <summary>The collector could not be reached or asked to wait: the batch stays for a retry.</summary>
    Failed,
}

/// <summary>
/// Sends the outbox to an OpenTelemetry collector as OTLP/HTTP JSON logs: one log record per event, grouped by
/// service into instrumentation scopes. A background loop exports whenever events wait and export is allowed,
/// in batches, with exponential back-off after a failure; events leave the outbox only when acknowledged.
/// </summary>
public sealed class OtlpExporter : IDisposable
{
    public const int DefaultBatchSize = 200;
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(5);

    readonly AnalyticsOutbox _outbox;
    readonly HttpClient _http;
    readonly SemaphoreSlim _wake = new(0);
    readonly CancellationTokenSource _stop = new();
    readonly IReadOnlyList<AnalyticsValue> _resource;
    readonly Random _jitter = new();
    Task? _loop;
    int _batchSize = DefaultBatchSize;
    int _failures;
    volatile bool _allowed;
    bool _disposed;

    public OtlpExporter(AnalyticsOutbox outbox, Uri endpoint, IReadOnlyList<AnalyticsValue> resource, HttpMessageHandler? handler = null)
    {
        _outbox = outbox;
        Endpoint = endpoint;
        _resource = resource;
        // A redirect is answered like any other refusal (retried later), never followed with the events.
        _http = new HttpClient(handler ?? new HttpClientHandler { AllowAutoRedirect = false })
        {
            Timeout = TimeSpan.FromSeconds(15),
            MaxResponseContentBufferSize = 1024 * 1024,
        };
    }

    /// <summary>The collector's logs address, ending in "/v1/logs".</summary>
    public Uri Endpoint { get; }

    /// <summary>Wait after the first event of a batch, so that the events of one moment go out together.</summary>
    public TimeSpan BatchDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How the loop waits: between batches and before a retry.</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = Task.Delay;

    /// <summary>Whether events may leave the machine now (consent); a withdrawn consent holds them back.</summary>
    public bool Allowed
    {
        get => _allowed;
        set
        {
            _allowed = value;
            if (value)
                Wake();
        }
    }

    /// <summary>The collector's address from an option or environment value: the base address, or the full logs address.</summary>
    public static Uri? LogsEndpoint(string? address, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(address))
            return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            problem = "not an http or https address";
            return null;
        }
        string path = uri.AbsolutePath.TrimEnd('/');
        if (!path.EndsWith("/v1/logs", StringComparison.Ordinal))
            path += "/v1/logs";
        return new UriBuilder(uri) { Path = path, Query = "", Fragment = "" }.Uri;
    }

    public void Start()
    {
        _loop ??= Task.Run(RunAsync);
    }

    public void Wake()
    {
        if (_wake.CurrentCount == 0)
            _wake.Release();
    }

    /// <summary>The pause before retry number <paramref name="failures"/>: doubling from one second up to five
    /// minutes, with a random part so that many games do not retry in step.</summary>
    public static TimeSpan Backoff(int failures, double random)
    {
        double seconds = Math.Min(LongestRetry.TotalSeconds, FirstRetry.TotalSeconds * Math.Pow(2, Math.Max(0, failures - 1)));
        return TimeSpan.FromSeconds(seconds / 2 + seconds / 2 * Math.Clamp(random, 0, 1));
    }

    async Task RunAsync()
    {
        CancellationToken stop = _stop.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!_allowed || _outbox.Count == 0)
                {
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    await Delay(BatchDelay, stop).ConfigureAwait(false);
                    continue;
                }
                (ExportResult result, TimeSpan? retryAfter) = await ExportBatchAsync(stop).ConfigureAwait(false);
                if (result == ExportResult.Idle)
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                else if (result == ExportResult.Failed)
                {
                    TimeSpan pause = retryAfter ?? Backoff(_failures, _jitter.NextDouble());
                    await Delay(pause, stop).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>One attempt: sends the oldest batch and removes it when acknowledged.</summary>
    public async Task<ExportResult> ExportOnceAsync(CancellationToken cancel = default) => (await ExportBatchAsync(cancel).ConfigureAwait(false)).Result;

    async Task<(ExportResult Result, TimeSpan? RetryAfter)> ExportBatchAsync(CancellationToken cancel)
    {
        if (!_allowed)
            return (ExportResult.Idle, null);
        IReadOnlyList<OutboxItem> batch = _outbox.Peek(_batchSize);
        if (batch.Count == 0)
            return (ExportResult.Idle, null);
        string body = BuildLogsRequest(_resource, batch.Select(b => b.Entry).ToList());
        HttpResponseMessage response;
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            response = await _http.PostAsync(Endpoint, content, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            return Failure("collector unreachable: " + e.Message, null);
        }
        using (response)
        {
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                _outbox.Remove(batch);
                _failures = 0;
                _batchSize = DefaultBatchSize;
                await ReportPartialSuccessAsync(response, cancel).ConfigureAwait(false);
                return (ExportResult.Sent, null);
            }
            if (response.StatusCode == HttpStatusCode.RequestEntityTooLarge && batch.Count > 1)
            {
                _batchSize = Math.Max(1, batch.Count / 2);
                return (ExportResult.Failed, TimeSpan.Zero);
            }
            // The protocol's non-retryable answer: the same request would be refused again, and keeping it
            // would hold back every later event.
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge)
            {
                _outbox.Remove(batch);
                Log.Error("Analytics collector refused " + batch.Count + " event(s) with " + status + "; they are dropped");
                return (ExportResult.Rejected, null);
            }
            TimeSpan? after = response.Headers.RetryAfter?.Delta;
            if (after is null && response.Headers.RetryAfter?.Date is { } date)
                after = date - new DateTimeOffset(DateTime.SpecifyKind(TimeSource.UtcNow, DateTimeKind.Utc));
            if (after is { } a)
                after = a < TimeSpan.Zero ? TimeSpan.Zero : a > LongestRetry ? LongestRetry : a;
            return Failure("collector answered " + status, after);
        }
    }

    (ExportResult, TimeSpan?) Failure(string reason, TimeSpan? retryAfter)
    {
        _failures++;
        // The first failure and then every tenth: a collector that is down for hours must not fill the log.
        if (_failures == 1 || _failures % 10 == 0)
            Log.Warning("Analytics export failed (" + reason + "); " + _outbox.Count + " event(s) wait, retry " + _failures);
        return (ExportResult.Failed, retryAfter);
    }

    static async Task ReportPartialSuccessAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            if (text.Length == 0)
                return;
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("partialSuccess", out JsonElement partial)
                && partial.TryGetProperty("rejectedLogRecords", out JsonElement rejected))
            {
                long count = rejected.ValueKind == JsonValueKind.String ? long.Parse(rejected.GetString()!, CultureInfo.InvariantCulture) : rejected.GetInt64();
                if (count > 0)
                    Log.Warning("Analytics collector rejected " + count + " event(s): " +
                                (partial.TryGetProperty("errorMessage", out JsonElement m) ? m.GetString() : ""));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or HttpRequestException)
        {
        }
    }

    /// <summary>An OTLP ExportLogsServiceRequest in its JSON form.</summary>
    public static string BuildLogsRequest(IReadOnlyList<AnalyticsValue> resource, IReadOnlyList<AnalyticsEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            WriteAttributes(w, resource);
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            foreach (IGrouping<string, AnalyticsEntry> service in entries.GroupBy(e => e.Service))
            {
                w.WriteStartObject();
                w.WriteStartObject("scope");
                w.WriteString("name", service.Key);
                w.WriteEndObject();
                w.WriteStartArray("logRecords");
                foreach (AnalyticsEntry e in service)
                    WriteRecord(w, e);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteRecord(Utf8JsonWriter w, AnalyticsEntry e)
    {
        string nanos = AnalyticsOutbox.UnixNanos(e.Time).ToString(CultureInfo.InvariantCulture);
        w.WriteStartObject();
        // 64-bit integers are strings in the protocol's JSON form.
        w.WriteString("timeUnixNano", nanos);
        w.WriteString("observedTimeUnixNano", nanos);
        w.WriteNumber("severityNumber", 9);
        w.WriteString("severityText", "INFO");
        w.WriteStartObject("body");
        w.WriteString("stringValue", e.Name);
        w.WriteEndObject();
        var attributes = new List<AnalyticsValue>
        {
            AnalyticsValue.Of("event.name", e.Name),
            AnalyticsValue.Of("analytics.service", e.Service),
            AnalyticsValue.Of("analytics.kind", e.Kind),
        };
        attributes.AddRange(e.Values);
        WriteAttributes(w, attributes);
        w.WriteEndObject();
    }

    static void WriteAttributes(Utf8JsonWriter w, IReadOnlyList<AnalyticsValue> values)
    {
        w.WriteStartArray("attributes");
        foreach (AnalyticsValue v in values)
        {
            w.WriteStartObject();
            w.WriteString("key", v.Key);
            w.WriteStartObject("value");
            switch (v.Value)
            {
                case long l:
                    w.WriteString("intValue", l.ToString(CultureInfo.InvariantCulture));
                    break;
                case double d when double.IsFinite(d):
                    w.WriteNumber("doubleValue", d);
                    break;
                default:
                    w.WriteString("stringValue", v.Text);
                    break;
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Stops the loop; what has not been acknowledged stays in the outbox for the next run.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Cancel();
        try
        {
            // At quit only, and bounded: a batch in flight finishes before the outbox under it is closed.
#pragma warning disable RS0030
            _loop?.Wait(TimeSpan.FromSeconds(2));
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
    }
}
