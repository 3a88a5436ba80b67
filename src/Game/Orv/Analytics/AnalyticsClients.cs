/*
 * Turns calls shaped like three analytics services into flat records of service, kind, name and
 * ordered values, and hands them to the shared AnalyticsRecorder. Each client has its own private
 * Record method, which adds the service name; helpers such as Levels and Progression first build
 * the value list. With no recorder instance the record is dropped silently, so callers need no
 * check. The clients keep no event state; only the AppsFlyer debug flag lasts between calls, and
 * it must be set before startSDK to show in that record.
 */
using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>Progression statuses of the game-analytics service.</summary>
public enum GAProgressionStatus
{
    /// <summary>
    /// The member names are recorded as event names through ToString, so renaming one changes the
    /// recorded data.
    /// </summary>
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// Our client of the game-analytics service: it records each call as the service receives it. A design event
/// id is split at ":" into up to five levels, as the service reads it (NoMatch:Normal_207 is two levels).
/// </summary>
public static class GameAnalytics
{
    public const string Service = "GameAnalytics";
    public const int MaxDesignLevels = 5;

    /// <summary>
    /// The values are built before the null check on the recorder, so the level warning below is
    /// logged even when nothing is recorded.
    /// </summary>
    static void Record(string kind, string name, params AnalyticsValue[] values) =>
        AnalyticsRecorder.Instance?.Record(Service, kind, name, values);

    public static void Initialize() => Record("init", "Initialize");

    public static void NewDesignEvent(string eventId) => Record("design", eventId, Levels(eventId, null));

    public static void NewDesignEvent(string eventId, float value) => Record("design", eventId, Levels(eventId, value));

    /// <summary>
    /// Numbers the levels from id01 and puts the optional value last: "NoMatch:Normal_207" with 3
    /// gives id01=NoMatch, id02=Normal_207, value=3. An empty id still yields one level, id01, with
    /// empty text.
    /// </summary>
    static AnalyticsValue[] Levels(string eventId, float? value)
    {
        string[] parts = eventId.Split(':');
        // Only warns: the event is still recorded with all its levels, so a sixth part becomes
        // id06.
        if (parts.Length > MaxDesignLevels)
            Log.Warning("GameAnalytics: design event " + eventId + " has more than " + MaxDesignLevels + " levels; the service refuses it");
        var values = new List<AnalyticsValue>();
        for (int i = 0; i < parts.Length; i++)
            values.Add(AnalyticsValue.Of("id" + (i + 1).ToString("00", CultureInfo.InvariantCulture), parts[i]));
        // Widening float to double exposes the float's rounding: 0.1f is recorded as
        // 0.10000000149011612.
        if (value is { } v)
            values.Add(AnalyticsValue.Of("value", (double)v));
        return values.ToArray();
    }

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02) =>
        Record("progression", status.ToString(), Progression(progression01, progression02, null));

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02, int score) =>
        Record("progression", status.ToString(), Progression(progression01, progression02, score));

    /// <summary>
    /// Level names come first and the score last. A null or empty second level leaves its key out
    /// instead of recording an empty text.
    /// </summary>
    static AnalyticsValue[] Progression(string p1, string? p2, int? score)
    {
        var values = new List<AnalyticsValue> { AnalyticsValue.Of("progression01", p1) };
        if (!string.IsNullOrEmpty(p2))
            values.Add(AnalyticsValue.Of("progression02", p2));
        // Only null means no score, so a score of 0 is recorded. The int binds to the long
        // overload of Of and stays a whole number.
        if (score is { } s)
            values.Add(AnalyticsValue.Of("score", s));
        return values.ToArray();
    }

    /// <summary>A store purchase. The receipt is proof of a payment: only whether one came is recorded.</summary>
    public static void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string? receipt, string? signature) =>
        Record("business", itemId,
            AnalyticsValue.Of("currency", currency),
            AnalyticsValue.Of("amount", amount),
            AnalyticsValue.Of("itemType", itemType),
            AnalyticsValue.Of("itemId", itemId),
            AnalyticsValue.Of("cartType", cartType),
            AnalyticsValue.Of("receipt", string.IsNullOrEmpty(receipt) ? "none" : "given"),
            AnalyticsValue.Of("signature", string.IsNullOrEmpty(signature) ? "none" : "given"));

    public static void SetCustomDimension01(string s) => Record("dimension", "customDimension01", AnalyticsValue.Of("value", s));

    public static void SetCustomDimension02(string s) => Record("dimension", "customDimension02", AnalyticsValue.Of("value", s));

    public static void SetCustomDimension03(string s) => Record("dimension", "customDimension03", AnalyticsValue.Of("value", s));
}

/// <summary>Our client of the app-analytics service: named events with typed parameters, recorded as received.</summary>
public static class FirebaseAnalyticsClient
{
    public const string Service = "Firebase";
    public const string EventPurchase = "purchase";
    public const string EventAdImpression = "ad_impression";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdSource = "ad_source";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterCurrency = "currency";
    public const string ParameterValue = "value";

    public static void LogEvent(string name) => Record(name);

    public static void LogEvent(string name, string parameterName, double value) => Record(name, AnalyticsValue.Of(parameterName, value));

    /// <summary>
    /// An int argument binds here rather than to the double overload, so counts are recorded as
    /// whole numbers.
    /// </summary>
    public static void LogEvent(string name, string parameterName, long value) => Record(name, AnalyticsValue.Of(parameterName, value));

    public static void LogEvent(string name, string parameterName, string value) => Record(name, AnalyticsValue.Of(parameterName, value));

    public static void LogEvent(string name, params AnalyticsValue[] parameters) => Record(name, parameters);

    /// <summary>
    /// The kind is the same for every call; the event name alone tells a purchase from an ad
    /// impression.
    /// </summary>
    static void Record(string name, params AnalyticsValue[] values) =>
        AnalyticsRecorder.Instance?.Record(Service, "event", name, values);
}

/// <summary>Our client of the attribution service: its start and the events sent to it with their attributes.</summary>
public static class AppsFlyer
{
    public const string Service = "AppsFlyer";

    /// <summary>
    /// Static, so it keeps its last value until setIsDebug is called again.
    /// </summary>
    static bool _debug;

    /// <summary>The developer key is a secret of the maker's account: it is used, never recorded.</summary>
    public static void initSDK(string devKey, string appId, object? receiver)
    {
        _ = devKey;
        _ = receiver;
        Record("init", "initSDK", AnalyticsValue.Of("appId", appId));
    }

    public static void setIsDebug(bool isDebug) => _debug = isDebug;

    /// <summary>
    /// Reads the flag at the moment of the call; a later setIsDebug does not alter this record.
    /// </summary>
    public static void startSDK() => Record("init", "startSDK", AnalyticsValue.Of("debug", _debug ? "true" : "false"));

    /// <summary>
    /// Values follow the dictionary's enumeration order, which .NET does not guarantee. A null
    /// dictionary throws here, even with no recorder.
    /// </summary>
    public static void sendEvent(string eventName, Dictionary<string, string> eventValues) =>
        Record("event", eventName, eventValues.Select(p => AnalyticsValue.Of(p.Key, p.Value)).ToArray());

    static void Record(string kind, string name, params AnalyticsValue[] values) =>
        AnalyticsRecorder.Instance?.Record(Service, kind, name, values);
}
