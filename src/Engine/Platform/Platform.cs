using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace GameEngine;

public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    Desktop,
}

/// <summary>Hands a vetted link to whatever opens links on this machine.</summary>
public interface ILinkOpener
{
    bool Open(string url);
}

/// <summary>
/// Opens links with the desktop's opener (xdg-open on Linux, open on macOS), started with an argument list:
/// the link is one argument and never passes through a shell.
/// </summary>
public sealed class ProcessLinkOpener : ILinkOpener
{
    public static readonly ProcessLinkOpener Instance = new();

    /// <param name="program">The opener to run; by default the desktop's own.</param>
    public ProcessLinkOpener(string? program = null)
    {
        Program = program ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Program { get; }

    public bool Open(string url)
    {
        using var process = Start(url);
        return process is not null;
    }

    /// <summary>Starts the opener with the link as its only argument; null with a log line when it cannot start.</summary>
    public Process? Start(string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Program,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(psi);
            if (process is null)
                Log.Error("OpenUrl: could not start " + Program);
            return process;
        }
        catch (Exception e)
        {
            Log.Error("OpenUrl: could not start " + Program + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>Records links instead of opening them; for tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_opened)
                return _opened.ToArray();
        }
    }

    public bool Open(string url)
    {
        lock (_opened)
            _opened.Add(url);
        return true;
    }
}

/// <summary>
/// Who the running program is, as the executable names it: the store id, the folder of its user data under the
/// XDG data home, and the environment variables (if any) that move that folder and choose the platform.
/// </summary>
public sealed record AppIdentity(string AppId, string DataFolderName, string? DataPathVariable = null, string? PlatformVariable = null)
{
    /// <summary>A program that named nobody (a tool, a test host): its entry assembly's name, no variables.</summary>
    public static AppIdentity FromEntryAssembly()
    {
        var name = (Assembly.GetEntryAssembly() ?? typeof(AppIdentity).Assembly).GetName().Name ?? "app";
        return new AppIdentity(name, name.ToLowerInvariant());
    }
}

/// <summary>What the game asks of the device: which platform it is, links, the data folder, version and id.</summary>
public static class Platform
{
    private static readonly HashSet<string> AllowedSchemes =
        new(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto", "market", "itms-apps" };

    private static string? _dataPath;

    private static AppIdentity _identity = AppIdentity.FromEntryAssembly();

    /// <summary>The program's identity; the executable sets it through <see cref="Identify"/> before anything else.</summary>
    public static AppIdentity Identity => _identity;

    /// <summary>
    /// Takes on the executable's identity: its id, its data folder, and the platform its platform variable
    /// names (the current platform stays when the variable is unset or names none).
    /// </summary>
    public static void Identify(AppIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        _identity = identity;
        AppIdentifier = identity.AppId;
        if (identity.PlatformVariable is { } variable && ParsePlatform(Environment.GetEnvironmentVariable(variable)) is { } named)
            Current = named;
    }

    /// <summary>The platform the game believes it runs on: Android unless told otherwise (the desktop build plays the Android branches).</summary>
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Android;

    /// <summary>A platform by name, case-insensitive ("ios" and "iphone" name the iPhone player); null if unknown.</summary>
    public static RuntimePlatform? ParsePlatform(string? name)
    {
        switch (name?.Trim().ToLowerInvariant())
        {
            case "android":
                return RuntimePlatform.Android;
            case "iphoneplayer" or "iphone" or "ios":
                return RuntimePlatform.IPhonePlayer;
            case "desktop":
                return RuntimePlatform.Desktop;
            default:
                return null;
        }
    }

    public static bool IsAndroid => Current == RuntimePlatform.Android;

    public static bool IsIPhone => Current == RuntimePlatform.IPhonePlayer;

    public static ILinkOpener LinkOpener { get; set; } = ProcessLinkOpener.Instance;

    /// <summary>The application id, in reverse-domain form as a store would know it.</summary>
    public static string AppIdentifier { get; set; } = _identity.AppId;

    public static string AppVersion { get; set; } = ReadAppVersion();

    /// <summary>
    /// The user data folder, created on first use: the set value, else the identity's data path variable, else
    /// $XDG_DATA_HOME/(data folder name), else ~/.local/share/(data folder name).
    /// </summary>
    public static string DataPath
    {
        get
        {
            var path = _dataPath ??= DefaultDataPath();
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e)
            {
                Log.Error("Could not create the data folder " + path + ": " + e.Message);
            }
            return path;
        }
        set => _dataPath = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    public static string DefaultDataPath() =>
        DefaultDataPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataPath(Func<string, string?> environment, string? home) =>
        DefaultDataPath(_identity, environment, home);

    internal static string DefaultDataPath(AppIdentity identity, Func<string, string?> environment, string? home)
    {
        var overridden = identity.DataPathVariable is { } variable ? environment(variable) : null;
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules ignore a relative data home.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, identity.DataFolderName);
        if (string.IsNullOrEmpty(home))
            home = AppContext.BaseDirectory;
        return Path.Combine(home, ".local", "share", identity.DataFolderName);
    }

    /// <summary>
    /// Checks a link: absolute http and https links to a public host name, mailto links with an address and no
    /// parameter but subject and body, and the two store schemes. No control or invisible formatting characters
    /// (bidirectional overrides), no backslash, no host or address that an opener could read as an option.
    /// Gives the link to open, or null with the reason.
    /// </summary>
    public static string? VetLink(string? url, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty link";
            return null;
        }
        url = url.Trim();
        if (url.Any(c => char.IsControl(c)))
        {
            reason = "control characters in link";
            return null;
        }
        if (url.Any(c => char.GetUnicodeCategory(c) == UnicodeCategory.Format))
        {
            reason = "invisible formatting characters in link";
            return null;
        }
        if (url.Contains('\\', StringComparison.Ordinal))
        {
            reason = "backslash in link";
            return null;
        }
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        var scheme = colon > 0 ? url[..colon] : string.Empty;
        if (!AllowedSchemes.Contains(scheme))
        {
            reason = "scheme not allowed";
            return null;
        }
        var link = url.Replace(" ", "%20", StringComparison.Ordinal);
        if (scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase))
            return VetMail(link[(colon + 1)..], out reason) ? link : null;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme) ||
            !link[(colon + 1)..].StartsWith("//", StringComparison.Ordinal))
        {
            reason = "not a valid link";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "web link without host";
                return null;
            }
            if (!string.IsNullOrEmpty(uri.UserInfo))
            {
                reason = "web link with a user name";
                return null;
            }
            if (!IsPublicHostName(uri.IdnHost))
            {
                reason = "web link to an address or a name that is not public";
                return null;
            }
        }
        // The link goes on as written: normalising would turn "market://details?id=x" into "market://details/?id=x".
        return link;
    }

    private static readonly string[] PrivateSuffixes = [".localhost", ".local", ".internal", ".lan", ".home.arpa", ".localdomain"];

    /// <summary>
    /// A host name in DNS form with at least two labels, each of letters, digits and inner hyphens, ending in an
    /// alphabetic top-level label: no address literal (loopback, private or any), no "localhost" or local-only names.
    /// </summary>
    internal static bool IsPublicHostName(string host)
    {
        host = host.TrimEnd('.').ToLowerInvariant();
        if (host.Length is 0 or > 253 || host == "localhost" || PrivateSuffixes.Any(s => host.EndsWith(s, StringComparison.Ordinal)))
            return false;
        var labels = host.Split('.');
        if (labels.Length < 2)
            return false;
        foreach (var label in labels)
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-' ||
                !label.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                return false;
        }
        var top = labels[^1];
        return top.All(c => c is >= 'a' and <= 'z') || top.StartsWith("xn--", StringComparison.Ordinal);
    }

    /// <summary>"address[,address]?subject=…&amp;body=…": every address local@public-host, no other parameter.</summary>
    private static bool VetMail(string rest, out string reason)
    {
        reason = string.Empty;
        var query = rest.IndexOf('?', StringComparison.Ordinal);
        var to = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
        var addresses = to.Split(',');
        if (to.Length == 0 || !addresses.All(IsMailAddress))
        {
            reason = "mail link without a valid address";
            return false;
        }
        if (query < 0)
            return true;
        foreach (var pair in rest[(query + 1)..].Split('&'))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? pair : pair[..eq];
            if (!name.Equals("subject", StringComparison.OrdinalIgnoreCase) && !name.Equals("body", StringComparison.OrdinalIgnoreCase))
            {
                reason = "mail link parameter other than subject and body";
                return false;
            }
        }
        return true;
    }

    private static bool IsMailAddress(string address)
    {
        var at = address.LastIndexOf('@');
        if (at <= 0 || address[0] == '-')
            return false;
        var local = address[..at];
        const string LocalSpecials = ".!#$%&'*+/=?^_`{|}~-";
        return local.All(c => char.IsAsciiLetterOrDigit(c) || LocalSpecials.Contains(c)) && IsPublicHostName(address[(at + 1)..]);
    }

    /// <summary>Opens a web, mail or store link; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string? url)
    {
        var vetted = VetLink(url, out var reason);
        if (vetted is null)
        {
            Log.Warning("OpenUrl refused (" + reason + "): " + Printable(url));
            return false;
        }
        return LinkOpener.Open(vetted);
    }

    private static string Printable(string? text)
    {
        if (text is null)
            return "(null)";
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "..." : clean;
    }

    private static string ReadAppVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Platform).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
