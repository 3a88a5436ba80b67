/*
 * Plays an OTLP collector for the export tests and checks what it is sent. The constructor starts
 * an HTTP listener and a background loop that handles one request at a time: store the body,
 * choose a status, parse the body if it is accepted, answer, then signal Accepted. Tests set the
 * answers beforehand and read Bodies and AcceptedLogs afterwards. OtlpLog flattens the nested
 * request into one record per event and fails on anything that breaks the expected form.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>
/// A loopback OTLP/HTTP logs receiver: takes POSTs on /v1/logs, keeps each body and answers with the
/// status the test sets (one per request from <see cref="Answers"/>, then <see cref="Status"/>).
/// </summary>
internal sealed class OtlpReceiver : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Task _loop;
    /// <summary>
    /// Also serves as the lock for everything the loop shares while it handles a request.
    /// </summary>
    readonly List<string> _bodies = new();

    public OtlpReceiver(int port)
    {
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        // The listener is already started here, so the loop's first IsListening check holds and a
        // client can connect as soon as the constructor returns.
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;

    /// <summary>
    /// The loop takes from this queue on its own task, so fill it before the exporter sends.
    /// RetryAfter goes out as the header's raw text; null leaves the header out.
    /// </summary>
    public Queue<(HttpStatusCode Status, string? RetryAfter)> Answers { get; } = new();

    /// <summary>
    /// Released once per acknowledged request, so a test can wait for the second batch by waiting
    /// twice.
    /// </summary>
    public SemaphoreSlim Accepted { get; } = new(0);

    public List<string> Bodies
    {
        get
        {
            // Returns a copy, so a test can go through it while the loop adds more.
            lock (_bodies)
                return _bodies.ToList();
        }
    }

    /// <summary>The body of every acknowledged request, parsed and checked as OTLP logs.</summary>
    public List<OtlpLog> AcceptedLogs { get; } = new();

    /// <summary>A loopback port that nothing listens on now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is released before returning, so another
        // process could take it before the caller binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, and the catch below turns
                // that into the normal end of the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            HttpStatusCode status;
            string? retryAfter = null;
            lock (_bodies)
            {
                // Stored whatever the outcome, so Bodies counts refused attempts as well.
                _bodies.Add(body);
                (status, retryAfter) = Answers.Count > 0 ? Answers.Dequeue() : (Status, null);
                // Checked after an answer was taken, so a request with the wrong method, path or
                // content type uses up a queued answer and still gets 404.
                if (context.Request.HttpMethod != "POST" || context.Request.Url!.AbsolutePath != "/v1/logs"
                    || context.Request.ContentType?.StartsWith("application/json", StringComparison.Ordinal) != true)
                    status = HttpStatusCode.NotFound;
                // Parse fails by throwing, which ends the loop without an answer: Accepted is not
                // released, and Dispose rethrows the failure when it waits for the loop.
                if (status == HttpStatusCode.OK)
                    AcceptedLogs.AddRange(OtlpLog.Parse(body));
            }
            context.Response.StatusCode = (int)status;
            if (retryAfter is not null)
                context.Response.AddHeader("Retry-After", retryAfter);
            byte[] answer = Encoding.UTF8.GetBytes(status == HttpStatusCode.OK ? "{\"partialSuccess\":{}}" : "{}");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
            // Signalled last, when the logs are stored and the answer is sent, so a test that
            // wakes up finds the batch in AcceptedLogs.
            if (status == HttpStatusCode.OK)
                Accepted.Release();
        }
    }

    public void Dispose()
    {
        // Wakes the loop out of its wait for a request.
        _listener.Stop();
        _listener.Close();
        // The listener is closed, so its loop ends within moments.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>One log record of an OTLP JSON request, read strictly as the protocol's JSON form defines it.</summary>
internal sealed record OtlpLog(Dictionary<string, object> Resource, string Scope, long TimeUnixNano, int Severity, string Body, Dictionary<string, object> Attributes)
{
    /// <summary>
    /// Walks resources, then scopes, then records, and returns them in document order. Each record
    /// carries the attributes of its resource and the name of its scope, so a test can check one
    /// event by itself. A missing property throws.
    /// </summary>
    public static List<OtlpLog> Parse(string json)
    {
        var logs = new List<OtlpLog>();
        using JsonDocument doc = JsonDocument.Parse(json);
        foreach (JsonElement rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
        {
            Dictionary<string, object> resource = ReadAttributes(rl.GetProperty("resource").GetProperty("attributes"));
            foreach (JsonElement sl in rl.GetProperty("scopeLogs").EnumerateArray())
            {
                string scope = sl.GetProperty("scope").GetProperty("name").GetString()!;
                foreach (JsonElement r in sl.GetProperty("logRecords").EnumerateArray())
                {
                    // 64-bit integers travel as decimal strings.
                    long time = long.Parse(r.GetProperty("timeUnixNano").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                    long observed = long.Parse(r.GetProperty("observedTimeUnixNano").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                    Assert.True(time > 0 && observed > 0);
                    int severity = r.GetProperty("severityNumber").GetInt32();
                    // OTLP defines severity numbers 1 to 24; 0 means unspecified and is not
                    // accepted here.
                    Assert.InRange(severity, 1, 24);
                    JsonElement body = r.GetProperty("body");
                    // An OTLP value is an object with one member that names its type, and a log
                    // body has to be a string here.
                    Assert.Single(body.EnumerateObject());
                    logs.Add(new OtlpLog(resource, scope, time, severity, body.GetProperty("stringValue").GetString()!, ReadAttributes(r.GetProperty("attributes"))));
                }
            }
        }
        return logs;
    }

    static Dictionary<string, object> ReadAttributes(JsonElement list)
    {
        // Filled with Add, so a key that occurs twice throws instead of hiding the first value.
        var values = new Dictionary<string, object>();
        foreach (JsonElement kv in list.EnumerateArray())
        {
            string key = kv.GetProperty("key").GetString()!;
            JsonProperty value = Assert.Single(kv.GetProperty("value").EnumerateObject());
            // The member name decides the .NET type: {"intValue":"2"} becomes the long 2 and
            // {"doubleValue":0.5} the double 0.5. Expected values in tests must have the same
            // type.
            values.Add(key, value.Name switch
            {
                "stringValue" => value.Value.GetString()!,
                "intValue" => long.Parse(value.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                "doubleValue" => value.Value.GetDouble(),
                "boolValue" => value.Value.GetBoolean(),
                _ => throw new Xunit.Sdk.XunitException("not an OTLP attribute value: " + value.Name),
            });
        }
        return values;
    }
}
