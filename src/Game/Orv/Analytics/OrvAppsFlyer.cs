/*
 * Connects the game to the AppsFlyer client. Awake publishes the component as Instance and hooks
 * DataStatistics' attribution events; Start then leads to OnInit, which sets up and starts the
 * client once and subscribes to ad events. Statistics events, purchases and ad views all leave
 * through SetEvent. OnDestroy releases the static hook, but only for the component that still owns
 * it.
 */
using System.Text.Json;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// The attribution component of the app's scene: it starts the attribution client, reports ad views of the
/// known networks and carries the statistics record's first-game events.
/// </summary>
public sealed class OrvAppsFlyer : Component
{
    public const string TAG = "[Orv.AppsFlyer]";
    public const string AD_FB_VIEW = "af_fb_ad_view";
    public const string AD_ADMOB_VIEW = "af_admob_ad_view";
    public const string AD_UNITY_VIEW = "af_unity_ad_view";
    public const string AF_AD_VIEW = "af_ad_view";

    /// <summary>The attribution service's developer key, a setting of the maker's account.</summary>
    public string AppsFlyerKey = "";
    public string iOS_AppId = "";
    public bool isDebug;

    /// <summary>The library settings' debug switch, once the settings are read; none counts as off.</summary>
    public static bool? SettingsDebugLogEnable { get; set; }

    public static OrvAppsFlyer? Instance { get; private set; }

    bool _inited;
    bool _listening;

    /// <summary>
    /// The hook is set here and not in OnInit, so SetEvent can be reached as soon as the component
    /// is awake. A later component's Awake takes over both statics.
    /// </summary>
    public override void Awake()
    {
        Instance = this;
        DataStatistics.SendAttributionEvent = SendAttributionEvent;
    }

    public override void Start() => Init();

    public void Init() => OnInit();

    /// <summary>
    /// Instance is looked up at each call, so an event raised while no component is alive is
    /// dropped.
    /// </summary>
    static void SendAttributionEvent(string eventName) => Instance?.SetEvent(eventName);

    void OnInit()
    {
        if (_inited)
            return;
        // Set before the work, so that a repeated Init, from Start or from outside, returns at
        // once and does not start the client again.
        _inited = true;
        string appId = Platform.AppIdentifier;
        AppsFlyer.initSDK(AppsFlyerKey, appId, this);
        OrvLog.Info(TAG, "OnInit " + appId);
        // Overwrites any value given to the field earlier. It is passed on before startSDK, so the
        // client starts with the chosen debug mode.
        isDebug = SettingsDebugLogEnable ?? false;
        AppsFlyer.setIsDebug(isDebug);
        OrvLog.Info(TAG, "OnInit isDebug: " + isDebug);
        AppsFlyer.startSDK();
        if (!_listening)
        {
            _listening = true;
            AdMessages.AddAdEventListener(OnAdEventCallback);
        }
    }

    public void onConversionDataSuccess(string conversionData)
    {
        OrvLog.Info(TAG, "onConversionDataSuccess " + conversionData);
        _ = ParseData(conversionData);
    }

    public void onConversionDataFail(string error) => OrvLog.Info(TAG, "onConversionDataFail " + error);

    public void onAppOpenAttribution(string attributionData)
    {
        OrvLog.Info(TAG, "onAppOpenAttribution " + attributionData);
        _ = ParseData(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => OrvLog.Info(TAG, "onAppOpenAttributionFailure " + error);

    /// <summary>
    /// Malformed JSON and a literal null both give an empty map, so a bad payload does not raise a
    /// JsonException in the callbacks.
    /// </summary>
    static Dictionary<string, object?> ParseData(string data)
    {
        try
        {
            return JsonSerializer.Deserialize(data, OrvDataJson.Default.DictionaryStringObject) ?? new();
        }
        catch (JsonException)
        {
            return new();
        }
    }

    public void SetEvent(string eventName) => SetEvent(eventName, new Dictionary<string, string>());

    public void SetEvent(string eventName, Dictionary<string, string> atts)
    {
        AppsFlyer.sendEvent(eventName, atts);
        // The event has already been sent; debug mode decides only whether its name and attributes
        // are logged.
        if (!isDebug)
            return;
        OrvLog.Info(TAG, "SetEvent eventName: " + eventName);
        foreach (KeyValuePair<string, string> att in atts)
            OrvLog.Info(TAG, "Atts " + att.Key + " : " + att.Value);
    }

    /// <summary>
    /// The price is forwarded as the text it came in, so the caller decides its number format.
    /// </summary>
    public void SetPurchaseEvent(string pid, string currency, string price) =>
        SetEvent("af_purchase", new Dictionary<string, string> { ["af_currency"] = currency, ["af_revenue"] = price, ["af_content_id"] = pid });

    /// <summary>Ad views of the networks the attribution service knows; the others send nothing.</summary>
    public void OnAdEventCallback(object? ad, AdEvent adEvent)
    {
        // One event per ad form stands for a view; other ad events stop here, before anything is
        // logged.
        if (adEvent is not (AdEvent.banner_show or AdEvent.interstitial_opened or AdEvent.rewardvideo_opened))
            return;
        string type = ad?.ToString() ?? "";
        OrvLog.Info(TAG, "OnAdEventCallback " + type + " : " + adEvent);
        // The match is case-sensitive and the first hit wins: a type holding both "admob" and "fb"
        // counts as admob. A null ad became an empty type above and matches none.
        string? eventName = type.Contains("admob", StringComparison.Ordinal) ? AD_ADMOB_VIEW
            : type.Contains("fb", StringComparison.Ordinal) ? AD_FB_VIEW
            : type.Contains("u3d", StringComparison.Ordinal) ? AD_UNITY_VIEW
            : null;
        if (eventName is not null)
            SetEvent(eventName, new Dictionary<string, string> { [AF_AD_VIEW] = type });
    }

    public override void OnDestroy()
    {
        // When a newer component has replaced this one, clearing the statics would cut off the
        // newer one's events.
        if (Instance != this)
            return;
        Instance = null;
        DataStatistics.SendAttributionEvent = null;
    }
}
