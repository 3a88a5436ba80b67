using GameEngine;

namespace Orv;

/// <summary>
/// The bridge to the phone platform. On the desktop the maker's tools class is played by this machine: the one
/// app known to be installed is this game, the window is no tablet, a store page opens through the link service,
/// and the app's shared preferences are the preferences store. Off the Android platform every call gives its
/// default.
/// </summary>
public static class OrvAndroidUtils
{
    public static bool IsPackageInstalled(string packageName) =>
        Platform.IsAndroid && !string.IsNullOrEmpty(packageName) && packageName == Platform.AppIdentifier;

    public static bool IsTabletDevice() => false;

    public static void OpenGooglePlayAppDetail(string packageName)
    {
        if (!Platform.IsAndroid)
            return;
        if (string.IsNullOrEmpty(packageName))
        {
            OrvLog.Error("OpenGooglePlayAppDetail error! packageName IsNullOrEmpty!");
            return;
        }
        bool opened = Platform.OpenUrl("market://details?id=" + Uri.EscapeDataString(packageName));
        AnalyticsManager.Instance.OnEvent("OpenGooglePlayAppDetail", opened ? 1 : 0);
    }

    public static bool CheckXiaomiCheckOnlinePreinstallApp(string pkg)
    {
        if (!Platform.IsAndroid)
            return false;
        OrvLog.Debug("CheckXiaomiCheckOnlinePreinstallApp: " + pkg);
        // No store of that maker preinstalls anything on a desktop.
        const bool result = false;
        OrvLog.Debug("CheckXiaomiCheckOnlinePreinstallApp result: " + (result ? "True" : "False"));
        return result;
    }

    public static string GetSharedPreferencesString(string key, string defValue)
    {
        if (!Platform.IsAndroid)
            return defValue;
        try
        {
            return PlayerPrefs.GetString(key, "");
        }
        catch (Exception e)
        {
            OrvLog.Error("GetSharedPreferencesString: " + e.Message);
            return defValue;
        }
    }
}

/// <summary>The installed-app hook of the self-promotion store, answered by the platform bridge.</summary>
public sealed class OrvAndroidPlatformUtils
{
    public bool IsPackageInstalled(string packageName) => OrvAndroidUtils.IsPackageInstalled(packageName);
}

/// <summary>The tracking-permission bridge of the iPhone platform: it keeps the callback for the platform's answer.</summary>
public static class OrvTrackingAuthorizationBrigde
{
    public static Callback<int>? OnReqIDFACallback;

    public static void ReqIDFA(Callback<int>? callback) => OnReqIDFACallback = callback;
}
