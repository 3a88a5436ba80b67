using System.Globalization;
using System.Text;
using GameEngine;

namespace Orv;

/// <summary>The library's small shared operations: random numbers, parsing, addresses, files and the ad region.</summary>
public static class Utils
{
    /// <summary>Countries where ads need the player's consent first.</summary>
    public static readonly string[] countryCodes =
    [
        "US", "GB", "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV",
        "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
    ];

    /// <summary>Environment variable that sets the player's country (two letters), over the one of the locale.</summary>
    public const string CountryVariable = "MAHJONG_TAMBERLO_COUNTRY";

    /// <summary>The country when set (tests, a setting); otherwise the locale's.</summary>
    public static string? country;

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count; i > 1; i--)
        {
            int j = GameRandom.Range(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    public static int GetRandomInt(int max) => max <= 0 ? 0 : GameRandom.Range(0, max);

    public static int GetTimeStamp() => TimerUtils.GetTimeStamp();

    public static int GetUnixTime() => TimerUtils.GetTimeStamp();

    public static string FormatTime(int time) => TimerUtils.FormatTime(time);

    public static int ParserInt(string? text, int defVal) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defVal;

    public static string[]? SplitStr(string? str) => string.IsNullOrEmpty(str) ? null : str.Split(',');

    /// <summary>
    /// The value of one query parameter of an absolute address, not decoded; the last match wins. An address that
    /// does not parse has no parameters ("").
    /// </summary>
    public static string GetUrlParameter(string? url, string parameterKey)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            return "";
        string query = uri.Query;
        if (query.StartsWith('?'))
            query = query[1..];
        string result = "";
        foreach (string piece in query.Split('&'))
        {
            string[] kv = piece.Split('=');
            if (kv.Length == 2 && kv[0] == parameterKey)
                result = kv[1];
        }
        return result;
    }

    public static string Md5Sum(string strToEncrypt) => Md5.Hex(Encoding.UTF8.GetBytes(strToEncrypt ?? ""));

    public static string GetDataPath() => Platform.DataPath;

    public static void CreateFolder(string path)
    {
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    public static void CreateFile(string filePath, byte[] content)
    {
        int slash = filePath.LastIndexOf('/');
        if (slash > 0)
            CreateFolder(filePath[..slash]);
        File.WriteAllBytes(filePath, content);
    }

    public static bool isFileExists(string path) => File.Exists(path);

    public static void DeleteFile(string fileName)
    {
        if (File.Exists(fileName))
            File.Delete(fileName);
    }

    public static void CopyFile(string fromPath, string toPath) => File.Copy(fromPath, toPath, overwrite: true);

    /// <summary>
    /// A file name from outside input, inside <paramref name="folder"/>: null when it is empty or would reach
    /// out of the folder ("..", a rooted path, a separator).
    /// </summary>
    public static string? PathInFolder(string folder, string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name is "." or "..")
            return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        return Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    /// <summary>On the phone platforms the country of the locale (or the set one); on the desktop platform "".</summary>
    public static string GetCountry()
    {
        if (Platform.Current == RuntimePlatform.Desktop)
            return "";
        string? set = country ?? Environment.GetEnvironmentVariable(CountryVariable);
        if (!string.IsNullOrWhiteSpace(set))
            return set.Trim();
        return LocaleCountry(Environment.GetEnvironmentVariable("LC_ALL"))
            ?? LocaleCountry(Environment.GetEnvironmentVariable("LC_MESSAGES"))
            ?? LocaleCountry(Environment.GetEnvironmentVariable("LANG"))
            ?? "";
    }

    /// <summary>"de_DE.UTF-8" or "en-GB" to its country ("DE", "GB"); null when the name carries none.</summary>
    internal static string? LocaleCountry(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
            return null;
        int end = locale.IndexOfAny(['.', '@']);
        string name = end >= 0 ? locale[..end] : locale;
        int sep = name.IndexOfAny(['_', '-']);
        if (sep < 0 || name.Length - sep - 1 != 2)
            return null;
        string code = name[(sep + 1)..];
        return code.All(char.IsAsciiLetter) ? code : null;
    }

    public static bool IsAdRestrictArea()
    {
        string code = GetCountry();
        bool restrict = !string.IsNullOrEmpty(code) && countryCodes.Contains(code);
        OrvLog.Debug("AdSdk Utils, countryCode: " + code + ", IsAdRestrictArea: " + (restrict ? "True" : "False"));
        return restrict;
    }

    /// <summary>A phone app goes to the background; the desktop window stays where it is.</summary>
    public static void SentToBack()
    {
    }

    public static bool IsTabletDevice() => OrvAndroidUtils.IsTabletDevice();

    /// <summary>The packaged files folder (the assets folder) joined with <paramref name="path"/>, as a file address.</summary>
    public static Uri UriForPackagedFiles(string path)
    {
        string full = Path.Combine(Resources.Root, path);
        if (Platform.IsAndroid && !full.Contains("file:///", StringComparison.Ordinal))
            full = "file://" + (full.StartsWith('/') ? "" : "/") + full;
        return new Uri(full, UriKind.Absolute);
    }
}

/// <summary>The ad library's own copy of the shared operations it needs.</summary>
public static class AdUtils
{
    public static readonly DateTime unixTimeStampStart = TimerUtils.unixTimeStampStart;

    public static int GetRandomInt(int max) => Utils.GetRandomInt(max);

    public static int ParserInt(string? text, int defVal) => Utils.ParserInt(text, defVal);

    public static double ParserDouble(string? text, int defVal) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : defVal;

    public static string GetUrlParameter(string? url, string parameterKey) => Utils.GetUrlParameter(url, parameterKey);

    public static string Md5Sum(string strToEncrypt) => Utils.Md5Sum(strToEncrypt);

    public static bool IsFileExists(string path) => Utils.isFileExists(path);

    public static void CreateFile(string filePath, byte[] content) => Utils.CreateFile(filePath, content);

    public static void CreateFolder(string path) => Utils.CreateFolder(path);
}
