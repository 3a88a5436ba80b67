using GameEngine;

namespace Orv;

/// <summary>The back-end list of the services start-up: game analytics always, app analytics when its service is up.</summary>
public static class AnalyticsBackends
{
    public static List<AnalyticsAbstract> Create(bool firebaseReady)
    {
        OrvLog.IntegrationLog("GaAnalytics");
        var items = new List<AnalyticsAbstract> { new GaAnalytics() };
        if (firebaseReady)
        {
            OrvLog.IntegrationLog("FirebaseAnalytics");
            items.Add(new FirebaseAnalytics());
        }
        return items;
    }
}

/// <summary>What the mediation adapter tells of one paid ad impression.</summary>
public sealed record AdRevenueInfo(string NetworkName, string AdFormat, double Revenue);

/// <summary>The revenue of each paid ad impression, reported to app analytics.</summary>
public static class AdRevenue
{
    /// <summary>Handler body of "Msg_AdAdMax_OnPaidEvent": only with app analytics up, on Android, with the impression told.</summary>
    public static void SendEventRevenuePaidEvent(string adUnitId, object? adInfo, bool firebaseReady)
    {
        if (!firebaseReady || !Platform.IsAndroid || adInfo is not AdRevenueInfo info)
            return;
        OrvLog.Debug("SendEventRevenuePaidEvent NetworkName:" + info.NetworkName + ",AdFormat:" + info.AdFormat + ",adUnitId:" + adUnitId +
                     ",ParameterValue:" + info.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FirebaseAnalyticsClient.LogEvent(FirebaseAnalyticsClient.EventAdImpression,
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterAdPlatform, "max"),
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterAdSource, info.NetworkName),
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterAdFormat, info.AdFormat),
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterAdUnitName, adUnitId),
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterCurrency, "USD"),
            AnalyticsValue.Of(FirebaseAnalyticsClient.ParameterValue, info.Revenue));
    }
}
