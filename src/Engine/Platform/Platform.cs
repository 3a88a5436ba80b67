using System.Diagnostics;
using System.Reflection;

namespace MahjongTamberlo.Engine;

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
    /// Checks a link: http and https with a host, mailto, and the two store schemes; no control characters.
    /// Gives the normalised link to open, or null with the reason.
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
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        var scheme = colon > 0 ? url[..colon] : string.Empty;
        if (!AllowedSchemes.Contains(scheme))
        {
            reason = "scheme not allowed";
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            reason = "not a valid link";
            return null;
        }
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Host))
        {
            reason = "web link without host";
            return null;
        }
        // The link goes on as written: normalising would turn "market://details?id=x" into "market://details/?id=x".
        return url.Replace(" ", "%20", StringComparison.Ordinal);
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
