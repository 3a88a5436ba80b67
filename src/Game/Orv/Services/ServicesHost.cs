using GameEngine;

namespace Orv;

/// <summary>How the remote configuration service answers its dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableOther,
}

/// <summary>
/// The address of the maker's services host: a plain web server over a folder laid out like the repository's
/// services/ folder. Without one every service runs from packaged files.
/// </summary>
public static class ServicesHost
{
    /// <summary>Environment variable with the host's address, used when no option sets it.</summary>
    public const string Variable = "MAHJONG_TAMBERLO_SERVICES";

    /// <summary>The remote configuration document, relative to the host.</summary>
    public const string RemoteConfigPath = "remote_config/config.json";

    private static Uri? _address;
    private static bool _set;

    /// <summary>The host set by an option, else the one in the environment variable, else none.</summary>
    public static Uri? Address => _set ? _address : Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Sets the host (null: none, whatever the environment says).</summary>
    public static void Set(Uri? address)
    {
        _address = address;
        _set = true;
    }

    /// <summary>Back to the environment variable.</summary>
    public static void Reset()
    {
        _address = null;
        _set = false;
    }

    /// <summary>An http or https address with a host, ending in "/" so relative paths go under it; null otherwise.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
            return null;
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            return null;
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>A path under the host, or null without one.</summary>
    public static Uri? Resolve(string relativePath) => Address is { } host ? new Uri(host, relativePath) : null;

    /// <summary>
    /// The remote configuration service can run when a host is configured and the data folder, which keeps its
    /// cache, can be written. The host is not asked: an unreachable host must not slow the start.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (Address is null)
        {
            string? raw = _set ? null : Environment.GetEnvironmentVariable(Variable);
            return Task.FromResult(string.IsNullOrWhiteSpace(raw) ? DependencyStatus.UnavailableDisabled : DependencyStatus.UnavailableInvalid);
        }
        try
        {
            Directory.CreateDirectory(Platform.DataPath);
            return Task.FromResult(DependencyStatus.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromResult(DependencyStatus.UnavailableOther);
        }
    }
}
