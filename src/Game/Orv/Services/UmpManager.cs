using MahjongTamberlo;
using GameEngine;

namespace Orv;

public delegate void ConsentInformationUpdateCallback(int state);

public delegate void ConsentInformationStartCallback();

public delegate void ConsentInformationEventCallback(string key, Dictionary<string, string> values);

/// <summary>
/// The consent check before the first ad: refreshes the consent information, shows the consent form when one
/// is required, resets a stored consent that refused the first purpose when the configuration asks, reports each
/// step to analytics and answers with the final status.
/// </summary>
public sealed class UmpManager : Singleton<UmpManager>
{
    public ConsentInformationUpdateCallback? consentInfoUpdateCallback;
    public ConsentInformationStartCallback? consentInfoStartCallback;
    public ConsentInformationEventCallback? consentInfoEventCallback;

    /// <summary>True once an update was started in this run (the configuration may skip the check).</summary>
    public bool checkStarted { get; private set; }

    public void CheckConsentInformationByRemoteConfig(ConsentInformationUpdateCallback? callback)
    {
        consentInfoUpdateCallback = callback;
        if (AdConfig.Instance.BoolValue("show_cmp", false))
            ConsentInformationUpdate();
        else
            callback?.Invoke(0);
    }

    public void CheckConsentInformation(ConsentInformationUpdateCallback? callback)
    {
        consentInfoUpdateCallback = callback;
        ConsentInformationUpdate();
    }

    public void SetConsentInfoStartCallback(ConsentInformationStartCallback? callback) => consentInfoStartCallback = callback;

    public void SetConsentInfoEventCallback(ConsentInformationEventCallback? callback) => consentInfoEventCallback = callback;

    public bool CanRequestAds() => ConsentInformation.CanRequestAds();

    public int GetConsentStatus() => (int)ConsentInformation.ConsentStatus;

    public void Reset() => ConsentInformation.Reset();

    void ConsentInformationUpdate()
    {
        checkStarted = true;
        OrvLog.Debug("UmpManager ConsentInformationUpdate");
        ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);
        consentInfoStartCallback?.Invoke();
    }

    void OnConsentInfoUpdated(FormError? error)
    {
        OrvLog.Debug("UmpManager OnConsentInfoUpdated");
        if (error is not null)
        {
            OrvLog.Error("UmpManager OnConsentInfoUpdated error:" + error.ErrorCode + "," + error.Message);
            Report("cmp_pop_show", "result", "update_fail");
            Answer(0);
            return;
        }
        ConsentStatus status = ConsentInformation.ConsentStatus;
        OrvLog.Debug("UmpManager OnConsentInfoUpdated consentStatus:" + status);
        switch (status)
        {
            case ConsentStatus.Obtained:
                string purposes = Platform.IsIPhone
                    ? PlayerPrefs.GetString(ConsentInformation.PurposeConsentsKey, "")
                    : OrvAndroidUtils.GetSharedPreferencesString(ConsentInformation.PurposeConsentsKey, "");
                bool firstRefused = string.IsNullOrEmpty(purposes) || !purposes.StartsWith('1');
                bool canReset = AdConfig.Instance.BoolValue("cmp_reset", false);
                OrvLog.Debug("UmpManager IABTCF_PurposeConsents:" + purposes + ",canReset:" + (canReset ? "True" : "False"));
                if (firstRefused && canReset)
                {
                    Reset();
                    OrvLog.Debug("UmpManager Reset!");
                    Report("cmp_reset", null, null);
                }
                Answer(3);
                break;
            case ConsentStatus.Required:
                bool available = ConsentInformation.IsConsentFormAvailable();
                OrvLog.Debug("UmpManager IsConsentFormAvailable:" + (available ? "True" : "False"));
                if (!available)
                {
                    Answer(2);
                    return;
                }
                ConsentForm.Load(OnFormLoaded);
                break;
            case ConsentStatus.NotRequired:
                Report("cmp_pop_show", "result", "not_request");
                Report("cmp_pop_status", "action", "not_request");
                Answer(1);
                break;
        }
    }

    void OnFormLoaded(ConsentForm? form, FormError? error)
    {
        if (form is null || error is not null)
        {
            OrvLog.Error("UmpManager ConsentForm Load failed:" + error?.ErrorCode + "," + error?.Message);
            Report("cmp_pop_show", "result", "update_fail");
            Answer(2);
            return;
        }
        form.Show(showError =>
        {
            if (showError is not null)
            {
                OrvLog.Error("UmpManager ConsentForm Show Consent gathering failed error:" + showError.ErrorCode + "," + showError.Message);
                Report("cmp_pop_show", "result", "show_fail");
                Answer(2);
                return;
            }
            Report("cmp_pop_show", "result", "show_success");
            ConsentStatus status = ConsentInformation.ConsentStatus;
            OrvLog.Debug("UmpManager ConsentForm Show Consent has been gathered :" + status);
            Answer((int)status);
            Report("cmp_pop_status", "action", StatusAction((int)status));
        });
    }

    static string StatusAction(int status) => status switch
    {
        1 => "not_request",
        2 => "request",
        3 => "obtained",
        _ => "unknown",
    };

    void Answer(int state) => consentInfoUpdateCallback?.Invoke(state);

    void Report(string eventName, string? key, string? value)
    {
        var values = new Dictionary<string, string>();
        if (key is not null && value is not null)
            values[key] = value;
        // A report without parameters is a plain event; the map form would drop it as empty.
        if (values.Count == 0)
            AnalyticsManager.Instance.OnEvent(eventName);
        else
            AnalyticsManager.Instance.OnEvent(eventName, values);
        consentInfoEventCallback?.Invoke(eventName, values);
    }
}
