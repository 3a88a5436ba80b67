namespace Orv;

/// <summary>The names the dispatcher gives to ad reports and ad library errors.</summary>
public static class EventDefine
{
    public const string AdFormInterstitial = "ADInterstitial";
    public const string AdFormBanner = "ADBanner";
    public const string AdFormRewardVideo = "ADRewardVideo";

    public const string AdActionRequest = "Request";
    public const string AdActionLoaded = "Loaded";
    public const string AdActionOpen = "Open";
    public const string AdActionFail = "Fail";
    public const string AdActionFinished = "Finished";
    public const string AdActionClick = "Click";

    public const string AD_RECOMMEND_QUIT = "AD_RECOMMEND_QUIT";
    public const string AD_RECOMMEND_ICON = "AD_RECOMMEND_ICON";
    public const string AD_RECOMMEND_INTERSTITIAL = "AD_RECOMMEND_INTERSTITIAL";

    public const string Remoteconfig_Fetch = "Remoteconfig_Fetch";
    public const string ShowInti_Nofill = "ShowInti_Nofill";
    public const string ShowRewardVideo_Nofill = "ShowRewardVideo_Nofill";

    public const string SdkErrorEvent = "SdkError:{0}";

    /// <summary>
    /// "SdkError:" and the key of an ad library error, or "" for an error that is not reported. The error
    /// arrives by its name, so the reading does not depend on how the library numbers its errors.
    /// </summary>
    public static string SdkErrorEventKey(object? error)
    {
        string? key = error?.ToString() switch
        {
            "fetch_remoteconfig_error" => Remoteconfig_Fetch,
            "interstitial_show_nofill" => ShowInti_Nofill,
            "rewardvideo_show_nofill" => ShowRewardVideo_Nofill,
            _ => null,
        };
        return key is null ? "" : "SdkError:" + key;
    }

    /// <summary>The form and action an ad event is reported as, or null for the events that are not reported.</summary>
    public static (string Form, string Action)? AdReport(AdEvent adEvent) => adEvent switch
    {
        AdEvent.banner_request => (AdFormBanner, AdActionRequest),
        AdEvent.banner_loaded => (AdFormBanner, AdActionLoaded),
        AdEvent.banner_failed => (AdFormBanner, AdActionFail),
        AdEvent.banner_click => (AdFormBanner, AdActionClick),
        AdEvent.banner_show => (AdFormBanner, AdActionOpen),
        AdEvent.interstitial_request => (AdFormInterstitial, AdActionRequest),
        AdEvent.interstitial_loaded => (AdFormInterstitial, AdActionLoaded),
        AdEvent.interstitial_failed => (AdFormInterstitial, AdActionFail),
        AdEvent.interstitial_opened => (AdFormInterstitial, AdActionOpen),
        AdEvent.interstitial_click => (AdFormInterstitial, AdActionClick),
        AdEvent.rewardvideo_request => (AdFormRewardVideo, AdActionRequest),
        AdEvent.rewardvideo_loaded => (AdFormRewardVideo, AdActionLoaded),
        AdEvent.rewardvideo_failed => (AdFormRewardVideo, AdActionFail),
        AdEvent.rewardvideo_click => (AdFormRewardVideo, AdActionClick),
        AdEvent.rewardvideo_opened => (AdFormRewardVideo, AdActionOpen),
        AdEvent.rewardvideo_finished => (AdFormRewardVideo, AdActionFinished),
        _ => null,
    };
}

/// <summary>The custom dimension tags given over the app's life, stored under "Orv_CustomDimension".</summary>
public sealed class GaCustomDimension
{
    public List<string>? customDimension01;
    public List<string>? customDimension02;
    public List<string>? customDimension03;

    public void SetCustomDimension01(string s) => Add(ref customDimension01, s);

    public void SetCustomDimension02(string s) => Add(ref customDimension02, s);

    public void SetCustomDimension03(string s) => Add(ref customDimension03, s);

    static void Add(ref List<string>? list, string s)
    {
        list ??= new List<string>();
        if (!list.Contains(s))
            list.Add(s);
    }
}
