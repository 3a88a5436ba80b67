/*
 * Keeps a process-wide table of string settings and offers it to the ad configuration as one of
 * its sources. Init subscribes to Updated and calls ForceUpdate, which downloads and parses the
 * document on a worker thread and posts the finished table back to the engine loop. Readiness is
 * polled: Ready() looks at the table's count and stores the answer in a flag that the value
 * getters check. Call Ready() before reading, because until it has returned true they give empty,
 * 0 or false even when the table is filled.
 */
using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>
/// The engine's remote settings: the services host's configuration document, fetched once per run without a
/// cache. Values are replaced on the main thread, then "updated" is raised.
/// </summary>
public static class RemoteSettings
{
    private static Dictionary<string, string> _values = new();
    private static bool _requested;

    public static event Action? Updated;

    public static int GetCount() => _values.Count;

    public static bool HasKey(string key) => _values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    /// <summary>
    /// A missing key and unparsable text both give the default. Invariant parsing reads "1.5" alike
    /// under every system culture, while "1,5" does not parse.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) =>
        _values.TryGetValue(key, out string? v) ? new ConfigValue(v).BooleanValue : defaultValue;

    /// <summary>Asks the host once; nothing happens without one.</summary>
    public static void ForceUpdate()
    {
        Uri? document = ServicesHost.Resolve(ServicesHost.RemoteConfigPath);
        if (_requested || document is null)
            return;
        // Set only once a host address exists, so a call made without one can be repeated later. A
        // download that then fails is not tried again.
        _requested = true;
        // Taken before the work moves to a worker thread, so the result returns to the caller's
        // loop.
        EngineLoop loop = EngineLoop.Current;
        Task.Run(async () =>
        {
            byte[]? body = await Http.GetBytesAsync(document.AbsoluteUri, RemoteConfigService.RequestTimeout, RemoteConfigService.MaxBytes).ConfigureAwait(false);
            if (body is null)
                return;
            try
            {
                Dictionary<string, string> values = RemoteConfigService.ParseDocument(body);
                loop.Post(() =>
                {
                    // The whole table is swapped by reference before the event, so handlers
                    // already read the new values.
                    _values = values;
                    Updated?.Invoke();
                });
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
            {
                Log.Warning("Remote settings: " + document + " is not a configuration document: " + e.Message);
            }
        });
    }

    /// <summary>Values as if the host had sent them (tests, and a host that pushes).</summary>
    internal static void Apply(Dictionary<string, string> values)
    {
        _values = values;
        Updated?.Invoke();
    }

    internal static void ResetForTests()
    {
        _values = new Dictionary<string, string>();
        _requested = false;
        // Drops every subscriber; a source already inited does not subscribe again.
        Updated = null;
    }
}

/// <summary>The ad configuration's source over the engine's remote settings: ready once they hold any value.</summary>
public sealed class EngineRemoteConfig : RemoteConfigProvider
{
    public bool inited;
    public bool ready;

    public override RemoteMode GetMode() => RemoteMode.Engine;

    public override void Init()
    {
        // Keeps a second Init from subscribing the handler twice.
        if (inited)
            return;
        inited = true;
        RemoteSettings.Updated += HandleRemoteSettings;
        RemoteSettings.ForceUpdate();
    }

    public void HandleRemoteSettings() => OrvLog.Info("EngineRemoteConfig HandleRemoteSettings count: " + RemoteSettings.GetCount());

    public override bool Ready()
    {
        ready = RemoteSettings.GetCount() > 0;
        return ready;
    }

    public override string GetValue(string key) => StringValue(key);

    public override bool HasKey(string key) => ready && RemoteSettings.HasKey(key);

    public override double DoubleValue(string key)
    {
        // The number passes through float, so "0.1" arrives as roughly 0.100000001.
        double value = ready ? RemoteSettings.GetFloat(key) : 0;
        OrvLog.Debug("EngineRemoteConfig DoubleValue key: " + key + ", value: " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public override bool BoolValue(string key)
    {
        bool value = ready && RemoteSettings.GetBool(key);
        OrvLog.Debug("EngineRemoteConfig BoolValue key: " + key + ", value: " + (value ? "True" : "False"));
        return value;
    }

    public override string StringValue(string key)
    {
        string value = ready ? RemoteSettings.GetString(key) : "";
        OrvLog.Debug("EngineRemoteConfig StringValue key: " + key + ", value: " + AdConfig.MaskSecrets(value));
        return value;
    }
}
