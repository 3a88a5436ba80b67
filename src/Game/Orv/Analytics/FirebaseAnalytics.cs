/*
 * Passes game events to FirebaseAnalyticsClient, choosing the parameter shape for each kind of
 * call. Init copies AdLogicManager's readiness into isReady, and the event methods test that flag
 * first, so an event that comes too early is dropped here, not queued. The three OnEvent overloads
 * also filter by name through Plain; ad, recommend and purchase events skip that filter.
 */
namespace Orv;

/// <summary>
/// The app-analytics back-end: plain event names only, so the "ShowInti:", "SdkError:" and "Notification:"
/// events, whose names hold ":", reach the game-analytics back-end alone. Every call does nothing until the
/// service is up.
/// </summary>
public sealed class FirebaseAnalytics : AnalyticsAbstract
{
    public override Mode GetMode() => Mode.Firebase;

    public override void Init() => isReady = AdLogicManager.Instance.FirebaseReady;

    /// <summary>
    /// "level_start" passes; "SdkError:5" does not.
    /// </summary>
    static bool Plain(string eventName) => !eventName.Contains(':', StringComparison.Ordinal);

    public override void OnEvent(string eventName)
    {
        if (isReady && Plain(eventName))
            FirebaseAnalyticsClient.LogEvent(eventName);
    }

    /// <summary>
    /// The event name doubles as the parameter name: ("x", 2f) logs event x with parameter x = 2.
    /// </summary>
    public override void OnEvent(string eventName, float value)
    {
        if (isReady && Plain(eventName))
            FirebaseAnalyticsClient.LogEvent(eventName, eventName, (double)value);
    }

    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        if (isReady && Plain(eventName))
            FirebaseAnalyticsClient.LogEvent(eventName, values.Select(p => AnalyticsValue.Of(p.Key, p.Value)).ToArray());
    }

    public override void OnAdEvent(string adForm, string adAction, string adType)
    {
        if (isReady)
            FirebaseAnalyticsClient.LogEvent(adForm, adAction, adType);
    }

    public override void OnRecommendEvent(string eventName, string value)
    {
        if (isReady)
            FirebaseAnalyticsClient.LogEvent(eventName, eventName, value);
    }

    public override void OnBusinessEvent(string itemId, string currency, int amount, float price, string receipt)
    {
        if (!isReady)
            return;
        // An empty or null id or currency is left out instead of being sent blank; amount and
        // price go out even when zero.
        var parameters = new List<AnalyticsValue>();
        if (!string.IsNullOrEmpty(itemId))
            parameters.Add(AnalyticsValue.Of("itemId", itemId));
        if (!string.IsNullOrEmpty(currency))
            parameters.Add(AnalyticsValue.Of("currency", currency));
        parameters.Add(AnalyticsValue.Of("amount", amount));
        parameters.Add(AnalyticsValue.Of("price", (double)price));
        FirebaseAnalyticsClient.LogEvent(FirebaseAnalyticsClient.EventPurchase, parameters.ToArray());
    }
}
