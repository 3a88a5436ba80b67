/*
 * Filters log lines by severity and passes the rest, stamped and tagged, to the engine's Log. The
 * one-argument overloads add the default tag and call the two-argument ones, which test the mask
 * through IsAllow before they format anything. MaskFrom turns four settings into a mask, and
 * SetLogType puts a mask into force.
 */
using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>The library's log: a local time stamp and a tag on every line, four severities switched by one mask.</summary>
public static class OrvLog
{
    public const string TAG = "[Orv]";
    public const string TAG_INTEGRATION = "[Orv.Integration]";

    /// <summary>
    /// The severities are separate bits, so they combine with |: Debug and Warning together make 5.
    /// </summary>
    public const int Enable_None = 0;
    public const int Enable_Debug = 1;
    public const int Enable_Info = 2;
    public const int Enable_Warning = 4;
    public const int Enable_Error = 8;

    /// <summary>Every severity is written until start-up applies the library settings.</summary>
    public static int flag = Enable_Debug | Enable_Info | Enable_Warning | Enable_Error;

    /// <summary>
    /// The invariant culture keeps digits and calendar the same whatever the device's language; the
    /// pattern's trailing space separates the stamp from the tag.
    /// </summary>
    public static string Format(string tag, string text) =>
        TimeSource.Now.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture) + tag + " " + text;

    /// <summary>
    /// True when no requested bit is missing from flag. With flag 5, Info gives 2 &amp; ~5 = 2 and
    /// is refused, while Warning gives 4 &amp; ~5 = 0 and passes.
    /// </summary>
    public static bool IsAllow(int permission) => (permission & ~flag) == 0;

    public static void SetLogType(int logType)
    {
        // The mask is set before the report lines below, which read it back through IsAllow but go
        // straight to Log, so the mask does not filter them.
        flag = logType;
        Log.Enabled = logType != Enable_None;
        Log.Info("IsAllow Enable_Debug" + BoolText(IsAllow(Enable_Debug)));
        Log.Info("IsAllow Enable_Info" + BoolText(IsAllow(Enable_Info)));
        Log.Info("IsAllow Enable_Warning" + BoolText(IsAllow(Enable_Warning)));
        Log.Info("IsAllow Enable_Error" + BoolText(IsAllow(Enable_Error)));
    }

    /// <summary>The mask the library settings ask for.</summary>
    public static int MaskFrom(bool isDebugLogEnable, bool isInfoLogEnable, bool isWarringLogEnable, bool isExceptionLogEnable) =>
        (isDebugLogEnable ? Enable_Debug : 0) | (isInfoLogEnable ? Enable_Info : 0)
        | (isWarringLogEnable ? Enable_Warning : 0) | (isExceptionLogEnable ? Enable_Error : 0);

    public static void Debug(string text) => Debug(TAG, text);

    public static void Debug(string tag, string text)
    {
        // Debug lines go out at the engine's Info level; only this mask bit tells the two
        // severities apart.
        if (IsAllow(Enable_Debug))
            Log.Info(Format(tag, text));
    }

    public static void Info(string text) => Info(TAG, text);

    public static void Info(string tag, string text)
    {
        if (IsAllow(Enable_Info))
            Log.Info(Format(tag, text));
    }

    public static void Warning(string text) => Warning(TAG, text);

    public static void Warning(string tag, string text)
    {
        if (IsAllow(Enable_Warning))
            Log.Warning(Format(tag, text));
    }

    public static void Error(string text) => Error(TAG, text);

    public static void Error(string tag, string text)
    {
        if (IsAllow(Enable_Error))
            Log.Error(Format(tag, text));
    }

    public static void IntegrationLog(string text) => Info(TAG_INTEGRATION, text);

    // Matches the platform's bool text ("True"/"False") the report lines were written with.
    private static string BoolText(bool value) => value ? "True" : "False";
}
