/*
 * Feeds the ad configuration from the remote configuration service through a chain of main-thread
 * steps. Init sets the packaged defaults, copies them into adConfigParams and starts a fetch;
 * FetchComplete then activates what was fetched, copies again and sets isReady. Until that flag is
 * set the getters return empty, 0 or false. Afterwards GetValue and HasKey read the local copy,
 * while the typed getters ask the service directly.
 */
using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>
/// The ad configuration's source over the remote configuration service: the packaged default file as the
/// service's defaults, a fetch with a one-hour cache, activation, and then a local copy of every non-empty value.
/// </summary>
public sealed class FirebaseRemoteConfig : RemoteConfigProvider
{
    public static readonly TimeSpan FetchCache = TimeSpan.FromHours(1);

    public bool isReady;
    public Dictionary<string, string>? adConfigParams = new();

    private readonly RemoteConfigService _service;
    private EngineLoop? _loop;

    public FirebaseRemoteConfig()
        : this(RemoteConfigService.DefaultInstance)
    {
    }

    public FirebaseRemoteConfig(RemoteConfigService service) => _service = service;

    public override RemoteMode GetMode() => RemoteMode.Firebase;

    public override void Init()
    {
        // Nothing is recorded on this early return, so Init has to be called again once the flag
        // is true.
        if (!AdLogicManager.Instance.FirebaseReady)
            return;
        _loop = EngineLoop.Current;
        Task defaults = _service.SetDefaultsAsync(LoadDefaults());
        OrvLog.Debug("FirebaseRemoteConfig Init.");
        // The continuation ignores how the task ended, so the fetch starts even if setting the
        // defaults failed.
        ContinueOnMainThread(defaults, _ =>
        {
            SetAdConfigParams();
            OnFetchData();
        });
    }

    /// <summary>The packaged default file as the service's defaults: the first value of a key wins.</summary>
    public Dictionary<string, string> LoadDefaults()
    {
        var defaults = new Dictionary<string, string>();
        string? text = Resources.Exists(DefaultConfig.ResourcePath) ? Resources.LoadText(DefaultConfig.ResourcePath) : null;
        if (text is null)
            return defaults;
        foreach ((string key, string value) in DefaultConfig.ParseDefaultFile(text, "LoadDefaults default line : "))
        {
            OrvLog.Info("LoadDefaults init key: " + key + ", val: " + AdConfig.MaskSecrets(value));
            // An empty value does not claim its key: the entries k="", k="5", k="7" leave "5".
            if (key.Length > 0 && value.Length > 0 && !defaults.ContainsKey(key))
                defaults[key] = value;
        }
        return defaults;
    }

    public void OnFetchData() => FetchDataAsync(FetchCache);

    public void FetchDataAsync(TimeSpan fetchDataCache)
    {
        OrvLog.Debug("Fetching emoteConfig data... fetchDataCache = " + fetchDataCache.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
        // Task.Run starts the fetch on a worker, and an exception thrown while starting it also
        // ends up in the task that FetchComplete receives.
        ContinueOnMainThread(Task.Run(() => _service.FetchAsync(fetchDataCache)), FetchComplete);
    }

    /// <summary>
    /// The task's own outcome is only logged; the service's last fetch status decides what happens
    /// next. Only Success leads to isReady, so after a failed or pending first fetch the source
    /// stays not ready.
    /// </summary>
    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
            OrvLog.Debug(" Fetch canceled.");
        else if (fetchTask.IsFaulted)
        {
            // Reading the exception marks it as observed, so it is not raised later as an
            // unobserved task exception.
            _ = fetchTask.Exception;
            OrvLog.Debug(" Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
            OrvLog.Debug(" Fetch completed successfully!");

        ConfigInfo info = _service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Copy and ready come after activation has finished: copied any earlier, the map would keep the
                // values from before this fetch for the whole run while the typed switches read the new ones.
                ContinueOnMainThread(_service.ActivateAsync(), activate =>
                {
                    // Success is tested first, so the result of a failed or cancelled activation
                    // is never read. The flag serves the log line alone: the copy and isReady
                    // follow whatever its value.
                    bool activated = activate.IsCompletedSuccessfully && CompletedTask.ResultOf((Task<bool>)activate);
                    OrvLog.Debug(string.Format(CultureInfo.InvariantCulture, " Remote data loaded and ready (last fetch time {0}).", info.FetchTime)
                        + " , ActivateFetched = " + (activated ? "True" : "False"));
                    SetAdConfigParams();
                    isReady = true;
                    OrvLog.Debug("FirebaseRemoteConfig Fetch Complete");
                });
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        OrvLog.Debug(" Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        OrvLog.Debug(" Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                OrvLog.Debug(" Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>
    /// Merges into the map and never removes a key. An empty value is skipped, so a key holding "5"
    /// keeps it when the service now answers "". If an exception stops the loop, the keys copied
    /// before it stay.
    /// </summary>
    public void SetAdConfigParams()
    {
        adConfigParams ??= new Dictionary<string, string>();
        IEnumerable<string>? keys = _service.Keys;
        if (keys is null)
        {
            OrvLog.Info("keys is null");
            return;
        }
        try
        {
            foreach (string key in keys)
            {
                string value = _service.GetValue(key).StringValue;
                if (string.IsNullOrEmpty(value))
                    continue;
                if (adConfigParams.ContainsKey(key))
                    OrvLog.Debug("FirebaseRemoteConfig Update key: " + key + ", value: " + AdConfig.MaskSecrets(value));
                else
                    OrvLog.Debug("FirebaseRemoteConfig Add New key: " + key + ", value: " + AdConfig.MaskSecrets(value));
                adConfigParams[key] = value;
            }
        }
        catch (Exception e)
        {
            OrvLog.Warning("FirebaseRemoteConfig SetAdConfigParams stopped: " + e.Message);
        }
    }

    public override bool Ready() => isReady;

    /// <summary>
    /// Gives "" both before readiness and for an unknown key; HasKey tells the two apart only once
    /// isReady is set.
    /// </summary>
    public override string GetValue(string key) =>
        isReady && adConfigParams is not null && adConfigParams.TryGetValue(key, out string? v) ? v : "";

    /// <summary>
    /// A key whose value was always empty is never copied, so it counts as absent.
    /// </summary>
    public override bool HasKey(string key) => isReady && adConfigParams is not null && adConfigParams.ContainsKey(key);

    public override double DoubleValue(string key) => isReady ? _service.GetValue(key).DoubleValue : 0;

    public override bool BoolValue(string key) => isReady && _service.GetValue(key).BooleanValue;

    public override string StringValue(string key) => isReady ? _service.GetValue(key).StringValue : "";

    // The service's answers arrive on worker threads; the source is read on the main thread only.
    private void ContinueOnMainThread(Task task, Action<Task> then)
    {
        // The loop is picked on the calling thread, before the worker continuation runs; the
        // fallback serves a fetch started without Init. The continuation runs for success, fault
        // and cancellation alike, so the callback has to check the task itself where the outcome
        // matters.
        EngineLoop loop = _loop ?? EngineLoop.Current;
        task.ContinueWith(t => loop.Post(() => then(t)), TaskScheduler.Default);
    }
}
