/*
 * Maps the game's analytics calls onto GameAnalytics. Plain, ad and recommend events become design
 * events, whose id is a list of levels joined by ":"; level calls become progression events, and
 * purchases become business events priced in cents. Init starts the library before it sets
 * isReady; the sending methods here do not test that flag, so Init has to come first.
 */
using System.Globalization;

namespace Orv;

/// <summary>The game-analytics back-end: design events, level progression, purchases and custom dimensions.</summary>
public sealed class GaAnalytics : AnalyticsAbstract
{
    /// <summary>
    /// With a one-part event name, four values make five levels, the most a design event id can
    /// have.
    /// </summary>
    public const int MaxMapValues = 4;

    public override Mode GetMode() => Mode.GA;

    public override void Init()
    {
        GameAnalytics.Initialize();
        isReady = true;
    }

    public override void OnEvent(string eventName) => GameAnalytics.NewDesignEvent(eventName);

    public override void OnEvent(string eventName, float value) => GameAnalytics.NewDesignEvent(eventName, value);

    /// <summary>The map's values, in order and without the empty ones, become further levels of the id.</summary>
    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        // Only the values are used, the keys are not sent: "shop" with the values "a", "" and "b"
        // gives "shop:a:b".
        string id = eventName;
        int taken = 0;
        foreach (string value in values.Values)
        {
            if (taken == MaxMapValues)
                break;
            // An empty value is passed over before the count goes up, so it does not use one of
            // the four places.
            if (string.IsNullOrEmpty(value))
                continue;
            id += ":" + value;
            taken++;
        }
        OrvLog.Debug(AnalyticsManager.Tag, "GA OnEvent:" + id);
        GameAnalytics.NewDesignEvent(id);
    }

    public override void OnAdEvent(string adForm, string adAction, string adType) =>
        GameAnalytics.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", adForm, adAction, adType));

    /// <summary>
    /// Goes through the one-argument OnEvent, so "offer" and "gold" are sent as the single id
    /// "offer:gold".
    /// </summary>
    public override void OnRecommendEvent(string eventName, string value) =>
        OnEvent(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", eventName, value));

    public override void StartLevel(string level01, string? level02) =>
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, level01, level02);

    public override void FailLevel(string level01, string? level02) =>
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, level01, level02);

    public override void FinishLevel(string level01, string? level02) =>
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, level01, level02);

    /// <summary>
    /// A score that is not a whole number in int range is sent as 0 and the level still counts as
    /// complete: "120" gives 120, "12.5" gives 0.
    /// </summary>
    public override void FinishLevel(string level01, string? level02, string score) =>
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, level01, level02,
            int.TryParse(score, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0);

    /// <summary>
    /// The item id fills two arguments, and the sum sent comes from the price alone: 0.99 goes out
    /// as 99.
    /// </summary>
    public override void OnBusinessEvent(string itemId, string currency, int amount, float price, string receipt) =>
        GameAnalytics.NewBusinessEventGooglePlay(currency, Cents(price), itemId, itemId, "GooglePlay", receipt, null);

    /// <summary>The price in cents: the nearest whole number to price × 100 worked out on the float, a half going to the even one.</summary>
    public static int Cents(float price) => (int)MathF.Round(price * 100f, MidpointRounding.ToEven);

    public override void SetCustomDimension01(string s) => GameAnalytics.SetCustomDimension01(s);

    public override void SetCustomDimension02(string s) => GameAnalytics.SetCustomDimension02(s);

    public override void SetCustomDimension03(string s) => GameAnalytics.SetCustomDimension03(s);
}
