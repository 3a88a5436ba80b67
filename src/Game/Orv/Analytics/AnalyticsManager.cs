/*
 * Fans game events, level progress, purchases and ad activity out to a list of analytics
 * back-ends. Init fills the list and starts the back-ends, then replays the stored custom
 * dimension tags, subscribes to the ad messages and only then raises isReady. Nearly all reports
 * end in Forward, which calls the back-ends one after another on the caller's thread and contains
 * their exceptions. Tags given later collect in customDimension and are written to the preferences
 * on a pause or on destruction, if saveCustomDimension is set.
 */
using System.Globalization;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// The one entry point for analytics reports: every report goes to each back-end of the list, or to the
/// back-ends of one kind. Reports made before the back-ends are given reach none and are not queued.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public static readonly string MESSAGE_ANALYTICS_INIT = "MESSAGE_ANALYTICS_INIT";
    public static readonly string Tag = "[Orv.ANALYTICS]";
    public const string PrefsKey_CustomDimension = "Orv_CustomDimension";
    public const string PrefsKey_IsTablet = "Orv_IsTablet";

    /// <summary>
    /// The thresholds are in seconds, as LogGameTimeSpan compares them with elapsed seconds: 20
    /// minutes * 60 = 1200.
    /// </summary>
    public const int GameTimeMore20m = 1200;
    public const int GameTimeMore30m = 1800;
    public const int GameTimeMore40m = 2400;

    public GaCustomDimension customDimension = new();
    /// <summary>
    /// Dirty flag: set when a tag is given with save on, cleared once SaveCustomDimension has
    /// written the tags, so a pause without new tags writes nothing.
    /// </summary>
    public bool saveCustomDimension;
    public readonly List<AnalyticsAbstract> analyticsList = new();
    /// <summary>
    /// These three are one-shot switches: true means the threshold is still to be reported. They
    /// live in memory only, so a new run starts with them set again.
    /// </summary>
    public bool logGameTimeMore20m = true;
    public bool logGameTimeMore30m = true;
    public bool logGameTimeMore40m = true;

    /// <summary>Whether this device counts as a tablet for <see cref="LogIsTablet"/>; a desktop window does not.</summary>
    public Func<bool> isTabletDevice = () => false;

    /// <summary>
    /// Play time counts from the construction of this instance, not from Init, and it is wall-clock
    /// time: time spent paused counts too.
    /// </summary>
    readonly DateTime _startedAt = TimeSource.UtcNow;
    /// <summary>
    /// Keys of the failures already logged, each made of the back-end's full type name, a line
    /// break and the report name.
    /// </summary>
    readonly HashSet<string> _failuresLogged = new();

    public bool isReady { get; private set; }

    /// <summary>Takes the back-ends to use and starts each; a second call keeps the first list.</summary>
    public void Init(IEnumerable<AnalyticsAbstract>? items)
    {
        // Without this guard a second call would start the back-ends again and register the ad
        // listeners twice, doubling each ad report.
        if (isReady)
            return;
        // A null argument keeps whatever analyticsList already holds; an empty sequence clears it.
        if (items is not null)
        {
            analyticsList.Clear();
            analyticsList.AddRange(items);
        }
        // Back-ends are started before the tags are loaded, because LoadCustomDimension forwards
        // the stored tags to them at once.
        Forward(analyticsList, "Init", a => a.Init());
        LoadCustomDimension();
        AdMessages.AddAdEventListener(OnAdEvent);
        AdMessages.AddErrorListener(OnAdSdkErrorEvent);
        // Set before the broadcast, so a listener that calls LogGameTimeSpan in response is not
        // turned away.
        isReady = true;
        Messenger.Broadcast(MESSAGE_ANALYTICS_INIT);
    }

    public List<AnalyticsAbstract> GetAnalyticsItems(AnalyticsAbstract.Mode mode)
    {
        var items = new List<AnalyticsAbstract>();
        foreach (AnalyticsAbstract a in analyticsList)
        {
            // Undefine acts as a wildcard and matches each back-end, which is how the OnEvent
            // overloads without a mode reach the whole list.
            if (mode == AnalyticsAbstract.Mode.Undefine || a.GetMode() == mode)
                items.Add(a);
        }
        return items;
    }

    static void Debug(string text) => OrvLog.Debug(Tag, text);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on all systems: 1.5f gives "1.5" even
    /// where the local format is "1,5".
    /// </summary>
    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    // A failing back-end must not keep the report from the others, nor reach the game that reported:
    // it is logged once per back-end and report name, so a broken back-end does not flood the log.
    void Forward(List<AnalyticsAbstract> targets, string report, Action<AnalyticsAbstract> call)
    {
        // Many callers pass analyticsList itself rather than a copy, so a back-end must not add or
        // remove entries during a call: the enumeration would throw here, outside the try.
        foreach (AnalyticsAbstract a in targets)
        {
            try
            {
                call(a);
            }
            catch (Exception e)
            {
                // Add returns false for a key already present, so only the first failure of a pair
                // is logged. Two back-ends of the same type share one key.
                if (_failuresLogged.Add(a.GetType().FullName + "\n" + report))
                    OrvLog.Error(Tag, "Back-end " + a.GetType().Name + " failed on " + report + ": " + e.GetType().Name + ": " + e.Message);
            }
        }
    }

    public void StartLevel(string level01) => StartLevel(level01, null);

    public void StartLevel(string level01, string? level02)
    {
        Debug("StartLevel level01: " + level01 + " ,level02: " + level02);
        Forward(analyticsList, "StartLevel", a => a.StartLevel(level01, level02));
    }

    public void FailLevel(string level01) => FailLevel(level01, null);

    public void FailLevel(string level01, string? level02)
    {
        Debug("FailLevel level01: " + level01 + " ,level02: " + level02);
        Forward(analyticsList, "FailLevel", a => a.FailLevel(level01, level02));
    }

    public void FinishLevel(string level01) => FinishLevel(level01, null, 0);

    public void FinishLevel(string level01, int score) => FinishLevel(level01, null, score);

    public void FinishLevel(string level01, string? level02) => FinishLevel(level01, level02, 0);

    /// <summary>The score only reaches the debug line: the back-ends get the two-level form.</summary>
    public void FinishLevel(string level01, string? level02, int score)
    {
        Debug("FinishLevel level01: " + level01 + " ,level02: " + level02 + ",score: " + score.ToString(CultureInfo.InvariantCulture));
        Forward(analyticsList, "FinishLevel", a => a.FinishLevel(level01, level02));
    }

    public void OnEvent(string eventName) => OnEvent(eventName, AnalyticsAbstract.Mode.Undefine);

    public void OnEvent(string eventName, AnalyticsAbstract.Mode mode)
    {
        Debug("OnEvent eventName : " + eventName);
        Forward(GetAnalyticsItems(mode), eventName, a => a.OnEvent(eventName));
    }

    public void OnEvent(string eventName, float value) => OnEvent(eventName, value, AnalyticsAbstract.Mode.Undefine);

    public void OnEvent(string eventName, float value, AnalyticsAbstract.Mode mode)
    {
        Debug("OnEvent eventName : " + eventName + " ,value : " + Text(value));
        Forward(GetAnalyticsItems(mode), eventName, a => a.OnEvent(eventName, value));
    }

    public void OnEvent(string eventName, string value) => OnEvent(eventName, value, AnalyticsAbstract.Mode.Undefine);

    /// <summary>
    /// The single value is sent as a one-entry dictionary keyed by the event name: OnEvent("Mode",
    /// "Hard") becomes { "Mode": "Hard" }.
    /// </summary>
    public void OnEvent(string eventName, string value, AnalyticsAbstract.Mode mode) =>
        OnEvent(eventName, new Dictionary<string, string> { [eventName] = value }, mode);

    public void OnEvent(string eventName, Dictionary<string, string>? values) => OnEvent(eventName, values, AnalyticsAbstract.Mode.Undefine);

    public void OnEvent(string eventName, Dictionary<string, string>? values, AnalyticsAbstract.Mode mode)
    {
        // An event with no values is dropped entirely, name included; the overload that takes only
        // a name is the one for events without values.
        if (values is null || values.Count == 0)
        {
            Debug("OnEvent values is empty, eventName: " + eventName);
            return;
        }
        Debug("OnEvent eventName : " + eventName);
        Forward(GetAnalyticsItems(mode), eventName, a => a.OnEvent(eventName, values));
    }

    public void OnResume() => Forward(analyticsList, "OnResume", a => a.OnResume());

    public void OnPause()
    {
        Forward(analyticsList, "OnPause", a => a.OnPause());
        SaveCustomDimension();
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
            OnPause();
        else
            OnResume();
    }

    /// <summary>Handler of "MESSAGE_ADSDK_EVENT": the mapped ad events become ad reports named after the adapter.</summary>
    public void OnAdEvent(object? ad, AdEvent adEvent)
    {
        Debug("OnAdEvent : " + adEvent);
        // A null result marks an ad event that is not reported, and the pattern unwraps the pair
        // otherwise: banner_show gives ("ADBanner", "Open").
        if (EventDefine.AdReport(adEvent) is not { } report)
            return;
        var (adForm, adAction) = report;
        string adType = ad?.ToString() ?? "";
        Debug("OnAdEvent adForm: " + adForm + ",adAction:" + adAction + ",adType:" + adType);
        // The ad form serves as the report name, so a back-end that fails on several actions of
        // one form is logged once for that form.
        Forward(analyticsList, adForm, a => a.OnAdEvent(adForm, adAction, adType));
    }

    /// <summary>Handler of "MESSAGE_ADSDK_ERROR_EVENT".</summary>
    public void OnAdSdkErrorEvent(object? error)
    {
        // An empty key stands for an error that is not reported; "interstitial_show_nofill" gives
        // "SdkError:ShowInti_Nofill".
        string key = EventDefine.SdkErrorEventKey(error);
        if (key.Length > 0)
            OnEvent(key);
    }

    public void OnAdRecommendEvent(string eventName, string? packageName)
    {
        // Dots are stripped from the package name, so "com.example.game" is sent as
        // "comexamplegame"; null becomes an empty string.
        string value = string.IsNullOrEmpty(packageName) ? "" : packageName.Replace(".", "", StringComparison.Ordinal);
        Forward(analyticsList, eventName, a => a.OnRecommendEvent(eventName, value));
    }

    /// <summary>
    /// With save off the tag reaches the back-ends but is not stored. A repeated tag is forwarded
    /// again, yet kept only once in customDimension.
    /// </summary>
    public void SetCustomDimension01(string tag, bool save = true)
    {
        Debug("SetCustomDimension01 tag: " + tag);
        Forward(analyticsList, "SetCustomDimension01", a => a.SetCustomDimension01(tag));
        if (save)
        {
            saveCustomDimension = true;
            customDimension.SetCustomDimension01(tag);
        }
    }

    public void SetCustomDimension02(string tag, bool save = true)
    {
        Debug("SetCustomDimension02 tag: " + tag);
        Forward(analyticsList, "SetCustomDimension02", a => a.SetCustomDimension02(tag));
        if (save)
        {
            saveCustomDimension = true;
            customDimension.SetCustomDimension02(tag);
        }
    }

    public void SetCustomDimension03(string tag, bool save = true)
    {
        Debug("SetCustomDimension03 tag: " + tag);
        Forward(analyticsList, "SetCustomDimension03", a => a.SetCustomDimension03(tag));
        if (save)
        {
            saveCustomDimension = true;
            customDimension.SetCustomDimension03(tag);
        }
    }

    public void LoadCustomDimension()
    {
        // Falls back to an empty object when nothing is loaded, so the later setters always have
        // one to add to.
        customDimension = OrvPrefs.LoadFromJson<GaCustomDimension>(PrefsKey_CustomDimension) ?? new GaCustomDimension();
        // The stored lists are copied first: giving a tag again must not change the list being read.
        foreach (string tag in customDimension.customDimension01?.ToArray() ?? [])
            SetCustomDimension01(tag, false);
        foreach (string tag in customDimension.customDimension02?.ToArray() ?? [])
            SetCustomDimension02(tag, false);
        foreach (string tag in customDimension.customDimension03?.ToArray() ?? [])
            SetCustomDimension03(tag, false);
    }

    void SaveCustomDimension()
    {
        if (!saveCustomDimension)
            return;
        OrvPrefs.SaveJsonData(PrefsKey_CustomDimension, customDimension);
        // Cleared after the write, so that an exception from the save leaves the tags marked for
        // the next attempt.
        saveCustomDimension = false;
    }

    public void BusinessEvent(string itemId, string currency, int amount, float price, string receipt)
    {
        Debug("BusinessEvent itemId:" + itemId + ",amount:" + amount.ToString(CultureInfo.InvariantCulture) + ",currency:" + currency + ",receipt:" + receipt);
        Forward(analyticsList, "BusinessEvent", a => a.OnBusinessEvent(itemId, currency, amount, price, receipt));
    }

    /// <summary>Reports "Tablet" or "Phone" once per installation.</summary>
    public void LogIsTablet()
    {
        // The stored flag is set after the report whether or not a back-end received it, so Init
        // has to come first for the report to count.
        if (OrvPrefs.GetBool(PrefsKey_IsTablet, false))
            return;
        OnEvent(isTabletDevice() ? "Tablet" : "Phone");
        OrvPrefs.SaveBool(PrefsKey_IsTablet, true);
    }

    /// <summary>Reports each play-time threshold of this run once, when it has been passed.</summary>
    public void LogGameTimeSpan()
    {
        if (!isReady)
            return;
        // The cast drops the fraction: 1199.9 seconds counts as 1199 and does not yet pass the
        // first threshold.
        long seconds = (long)(TimeSource.UtcNow - _startedAt).TotalSeconds;
        // The checks are independent, not exclusive: a first call after 2500 seconds sends all
        // three events, in rising order. Nothing here runs on a timer, so an event goes out only
        // when this method is called.
        if (logGameTimeMore20m && seconds >= GameTimeMore20m)
        {
            logGameTimeMore20m = false;
            OnEvent("GameTimeMore20Min");
        }
        if (logGameTimeMore30m && seconds >= GameTimeMore30m)
        {
            logGameTimeMore30m = false;
            OnEvent("GameTimeMore30Min");
        }
        if (logGameTimeMore40m && seconds >= GameTimeMore40m)
        {
            logGameTimeMore40m = false;
            OnEvent("GameTimeMore40Min");
        }
    }

    // Quitting a desktop game need not pass through a pause first: the tags given since the last pause are kept too.
    protected override void OnDestroy() => SaveCustomDimension();
}
