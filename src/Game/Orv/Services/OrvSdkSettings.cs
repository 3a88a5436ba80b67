/*
 * Loads the library's settings from a packaged JSON resource and shares one object through
 * Instance. The first successful read is kept for later calls, while a failed read is logged and
 * gives null, so callers must handle null. LogInfo writes the main switches of a loaded object to
 * the integration log.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using GameEngine;

namespace Orv;

/// <summary>The library's packaged settings ("OrvSdk/Settings", JSON): the log switches and the configuration source.</summary>
public sealed class OrvSdkSettings
{
    public const string ResourcePath = "OrvSdk/Settings";

    private static OrvSdkSettings? instance;

    /// <summary>
    /// The initialisers here are the defaults: a field that the JSON does not set keeps its value,
    /// so isLogEnable stays false unless it is switched on.
    /// </summary>
    public string adTestDevice = "";
    public bool isInfoLogEnable = true;
    public bool isDebugLogEnable = true;
    public bool isWarringLogEnable = true;
    public bool isExceptionLogEnable = true;
    public bool isLogEnable;
    public RemoteMode remoteConfigMode = RemoteMode.Engine;
    public bool isAdmobOpenbidding;
    public bool isForceAdLocalConfig;
    public string umengAppKey = "";
    public string umengChannel = "";
    public string? AppsFlyer_Key;
    public string? AppsFlyer_iOS_AppId;
    public bool Appsflyer_debug;

    /// <summary>The packaged settings, read once; none when the resource is missing or damaged.</summary>
    public static OrvSdkSettings? Instance
    {
        get
        {
            if (instance is not null)
                return instance;
            try
            {
                string? text = Resources.Exists(ResourcePath) ? Resources.LoadText(ResourcePath) : null;
                // FileNotFoundException is an IOException, so the filter below catches it and a
                // missing resource ends in null like damaged JSON. A document holding only the
                // JSON word null takes the same way through JsonException.
                if (text is null)
                    throw new FileNotFoundException("no resource " + ResourcePath);
                instance = JsonSerializer.Deserialize(text, OrvSettingsJson.Default.OrvSdkSettings)
                    ?? throw new JsonException("the settings are empty");
            }
            catch (Exception e) when (e is IOException or JsonException or NotSupportedException)
            {
                Log.Info("Error getting Settings: " + e.Message);
                // The failure is not remembered: instance stays null, so the next access tries the
                // resource again and logs again if that fails too.
                return null;
            }
            return instance;
        }
    }

    /// <summary>
    /// Drops the kept object so that the next access to Instance reads the resource afresh.
    /// </summary>
    internal static void ResetForTests() => instance = null;

    public void LogInfo() => OrvLog.IntegrationLog("Setting, isDebugLogEnable : " + B(isDebugLogEnable) + " , isInfoLogEnable : " + B(isInfoLogEnable)
        + " , isWarringLogEnable : " + B(isWarringLogEnable) + " , isExceptionLogEnable : " + B(isExceptionLogEnable)
        + " , remoteConfigMode : " + remoteConfigMode + " , isAdmobOpenbidding : " + B(isAdmobOpenbidding));

    private static string B(bool value) => value ? "True" : "False";
}
