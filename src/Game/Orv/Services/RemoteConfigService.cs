using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using GameEngine;

namespace Orv;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the service knows of its last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;

    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;

    public DateTime ThrottledEndTime { get; internal set; }

    public DateTime FetchTime { get; internal set; }
}

/// <summary>One value of the service, read as text, number or switch.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string text) => StringValue = text;

    public string StringValue { get; }

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "1" or "true" or "t" or "yes" or "y" or "on";
}

/// <summary>
/// The remote configuration service: defaults set by the game, one JSON document of key → text fetched from the
/// services host, and activation that makes the fetched values the active ones. The last fetch and the active
/// values are kept in the data folder, so a second start within the cache time asks the host nothing and an
/// activated configuration survives a restart.
/// </summary>
public sealed class RemoteConfigService
{
    public const string CacheFileName = "remote_config.json";

    /// <summary>Largest document accepted; the shipped configuration is about 1 KB.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>How long a host that asks us to wait is left alone when it does not say for how long.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(15);

    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private static RemoteConfigService? _defaultInstance;
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectTimeout = RequestTimeout }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly object _gate = new();
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchTime;
    private DateTime _activatedFetchTime;
    private DateTime _throttledUntil;

    public RemoteConfigService(Uri? document, string cacheFolder)
    {
        Document = document;
        CacheFolder = cacheFolder;
        LoadCache();
    }

    /// <summary>The service over the services host's document and the data folder, made on first use.</summary>
    public static RemoteConfigService DefaultInstance =>
        _defaultInstance ??= new RemoteConfigService(ServicesHost.Resolve(ServicesHost.RemoteConfigPath), Platform.DataPath);

    internal static void ResetDefaultInstance() => _defaultInstance = null;

    public Uri? Document { get; }

    public string CacheFolder { get; }

    public ConfigInfo Info { get; } = new();

    /// <summary>Requests that reached the host; tests read it to see a cached start ask nothing.</summary>
    public int Requests { get; private set; }

    private string CachePath => Path.Combine(CacheFolder, CacheFileName);

    public Task SetDefaultsAsync(IDictionary<string, string> defaults)
    {
        lock (_gate)
            _defaults = new Dictionary<string, string>(defaults);
        return Task.CompletedTask;
    }

    /// <summary>Every key with a default or an active value.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            lock (_gate)
                return _defaults.Keys.Union(_active.Keys).ToList();
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out string? v))
                return new ConfigValue(v);
            return new ConfigValue(_defaults.GetValueOrDefault(key, ""));
        }
    }

    /// <summary>
    /// Fetches the document unless the last fetch is younger than <paramref name="cacheExpiration"/> or the host
    /// asked us to wait. The task fails when the fetch fails; <see cref="Info"/> says why.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        DateTime now = TimeSource.UtcNow;
        lock (_gate)
        {
            Info.LastFetchStatus = LastFetchStatus.Pending;
            if (_fetched is not null && now - _fetchTime < cacheExpiration)
            {
                Succeed(_fetchTime);
                return;
            }
            if (now < _throttledUntil)
            {
                Fail(FetchFailureReason.Throttled);
                throw new InvalidOperationException("Fetch throttled until " + _throttledUntil.ToString("o", CultureInfo.InvariantCulture));
            }
        }
        if (Document is null)
        {
            Fail(FetchFailureReason.Error);
            throw new InvalidOperationException("No services host");
        }
        Requests++;
        Dictionary<string, string> values;
        try
        {
            using var cts = new CancellationTokenSource(RequestTimeout);
            using var response = await Client.GetAsync(Document, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable)
            {
                TimeSpan wait = response.Headers.RetryAfter?.Delta
                    ?? (response.Headers.RetryAfter?.Date is { } date ? date.UtcDateTime - now : DefaultThrottle);
                lock (_gate)
                    _throttledUntil = now + (wait > TimeSpan.Zero ? wait : DefaultThrottle);
                SaveCache();
                Fail(FetchFailureReason.Throttled);
                throw new InvalidOperationException("Fetch throttled by the host");
            }
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException("the host answered " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength > MaxBytes)
                throw new HttpRequestException("the document is larger than " + MaxBytes + " bytes");
            byte[] body = await ReadLimited(response, cts.Token).ConfigureAwait(false);
            values = ParseDocument(body);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or JsonException or FormatException)
        {
            Log.Warning("Remote configuration: fetch from " + Document + " failed: " + e.Message);
            Fail(FetchFailureReason.Error);
            throw;
        }
        lock (_gate)
        {
            _fetched = values;
            _fetchTime = now;
            Succeed(now);
        }
        SaveCache();
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (_gate)
        {
            changed = _fetched is not null && _fetchTime != _activatedFetchTime;
            if (changed)
            {
                _active = new Dictionary<string, string>(_fetched!);
                _activatedFetchTime = _fetchTime;
            }
        }
        if (changed)
            SaveCache();
        return Task.FromResult(changed);
    }

    private void Succeed(DateTime fetchTime)
    {
        Info.LastFetchStatus = LastFetchStatus.Success;
        Info.LastFetchFailureReason = FetchFailureReason.Invalid;
        Info.FetchTime = fetchTime;
    }

    private void Fail(FetchFailureReason reason)
    {
        lock (_gate)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = reason;
            Info.ThrottledEndTime = _throttledUntil;
        }
    }

    private static async Task<byte[]> ReadLimited(HttpResponseMessage response, CancellationToken token)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > MaxBytes)
                throw new HttpRequestException("the document is larger than " + MaxBytes + " bytes");
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    /// <summary>
    /// One JSON object of key → value. Texts are taken as they are, numbers and switches as their JSON text;
    /// nested objects, arrays and nulls are left out with a warning.
    /// </summary>
    public static Dictionary<string, string> ParseDocument(ReadOnlySpan<byte> json)
    {
        if (JsonNode.Parse(json) is not JsonObject root)
            throw new FormatException("the document is not a JSON object");
        var values = new Dictionary<string, string>();
        foreach ((string key, JsonNode? node) in root)
        {
            if (node is JsonValue value && value.GetValueKind() is JsonValueKind.String)
                values[key] = value.GetValue<string>();
            else if (node is JsonValue other && other.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                values[key] = other.ToJsonString();
            else
                Log.Warning("Remote configuration: the value of " + key + " is not a text; left out");
        }
        return values;
    }

    internal sealed class CacheFile
    {
        public DateTime fetchTime { get; set; }
        public Dictionary<string, string>? fetched { get; set; }
        public DateTime activatedFetchTime { get; set; }
        public Dictionary<string, string>? active { get; set; }
        public DateTime throttledUntil { get; set; }
    }

    private void LoadCache()
    {
        try
        {
            if (!File.Exists(CachePath))
                return;
            var cache = JsonSerializer.Deserialize(File.ReadAllText(CachePath), OrvDataJson.Default.CacheFile);
            if (cache is null)
                return;
            _fetched = cache.fetched;
            _fetchTime = DateTime.SpecifyKind(cache.fetchTime, DateTimeKind.Utc);
            _active = cache.active ?? new Dictionary<string, string>();
            _activatedFetchTime = DateTime.SpecifyKind(cache.activatedFetchTime, DateTimeKind.Utc);
            _throttledUntil = DateTime.SpecifyKind(cache.throttledUntil, DateTimeKind.Utc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged cache costs one fetch, nothing more.
            Log.Warning("Remote configuration: cache " + CachePath + " ignored: " + e.Message);
            _fetched = null;
            _active = new Dictionary<string, string>();
        }
    }

    private void SaveCache()
    {
        CacheFile cache;
        lock (_gate)
        {
            cache = new CacheFile
            {
                fetchTime = _fetchTime,
                fetched = _fetched,
                activatedFetchTime = _activatedFetchTime,
                active = _active,
                throttledUntil = _throttledUntil,
            };
        }
        try
        {
            Directory.CreateDirectory(CacheFolder);
            string temp = CachePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(cache, OrvDataJson.Default.CacheFile));
            File.Move(temp, CachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Remote configuration: cannot write " + CachePath + ": " + e.Message);
        }
    }
}
