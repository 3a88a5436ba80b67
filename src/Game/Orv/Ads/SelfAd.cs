using System.Collections;
using System.Text.Json;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>The campaign file as the maker's server writes it.</summary>
public sealed class JsonSelfAd
{
    public List<string>? icon;
    public List<JsonSelfAdJsonApp>? app;
}

public sealed class JsonSelfAdJsonApp
{
    public List<string>? portrait_pic;
    public string? url;
    public int priority;
    public string? id;
    public string? title;
    public string? desc;
    public int reward;
}

/// <summary>
/// The maker's own campaigns: the campaign file read once per run, the running app left out, each picture
/// fetched into the cache, and the campaigns handed out in turn to the gift icon, the self-promotion
/// interstitial and the quit dialog.
/// </summary>
public sealed class SelfAd : Singleton<SelfAd>
{
    public const string DefaultConfPath = "/remote_config/conf/normal.conf";
    public const string DefaultIconPath = "/remote_config/icon/";
    public const string DefaultPicPath = "/remote_config/pic/";

    const int MaxEntries = 200;
    const int MaxNameLength = 200;

    /// <summary>
    /// The maker's asset host (scheme and authority) behind the default addresses; none keeps the game offline,
    /// and then there is no campaign unless the configuration gives its own addresses.
    /// </summary>
    public static string? DefaultHost { get; set; }

    static SelfAd()
    {
        Singleton.RegisterTypeReset(static () =>
        {
            DefaultHost = null;
            PackageInstalledUtils.allInstalledPackages.Clear();
            PackageInstalledUtils.platformUtils = null;
        });
    }

    public readonly List<SelfAdCampaign> selfAdUnitList = new();
    public bool isInit;
    public bool isPortraitReady;
    public bool isLandscapeReady;
    public string mConfUrl = "";
    public string mIconUrl = "";
    public string mPicUrl = "";

    /// <summary>True once the campaign file has been read (or has failed for good); tests wait on it.</summary>
    public bool IsRead { get; private set; }

    public void Init(string? confUrl, string? iconUrl, string? picUrl)
    {
        if (isInit)
            return;
        isInit = true;
        string host = (DefaultHost ?? "").TrimEnd('/');
        mConfUrl = string.IsNullOrEmpty(confUrl) ? (host.Length > 0 ? host + DefaultConfPath : "") : confUrl;
        mIconUrl = string.IsNullOrEmpty(iconUrl) ? (host.Length > 0 ? host + DefaultIconPath : "") : iconUrl;
        mPicUrl = string.IsNullOrEmpty(picUrl) ? (host.Length > 0 ? host + DefaultPicPath : "") : picUrl;
        AdSdk.findCampaign = (id, portrait) => TryGetAdCampaign(id, portrait, out SelfAdCampaign? c) ? c : null;
        AdSdk.nextQuitCampaign = portrait => GetInterstitial(portrait);
        if (mConfUrl.Length == 0)
        {
            OrvLog.Debug("SelfAd: no campaign address; no campaigns this run");
            IsRead = IsSettled = true;
            return;
        }
        AssetDownloader.Instance.DownloadContent(mConfUrl, 0, 3, text =>
        {
            OrvLog.Debug("AdSdk selfad DownloadContent content: " + Printable(text, 2000));
            EngineLoop.Current.StartRoutine(OnFetchConfig(text));
        });
    }

    IEnumerator OnFetchConfig(string text)
    {
        JsonSelfAd? data = Parse(text);
        if (data is null)
        {
            // A broken file keeps the cache as it is: the next good one will still find its pictures there.
            IsRead = IsSettled = true;
            yield break;
        }
        string self = Platform.AppIdentifier;
        var icons = new Dictionary<string, List<SelfAdAsset>>(StringComparer.Ordinal);
        foreach (string? entry in (data.icon ?? new()).Take(MaxEntries))
        {
            string[] parts = (entry ?? "").Split(',');
            string file = parts[0].Trim();
            int priority = parts.Length > 1 ? AdUtils.ParserInt(parts[1].Trim(), 1) : 1;
            string bundle = parts.Length > 2 ? parts[2].Trim() : "";
            if (bundle == self)
                continue;
            if (!IsSafeName(file))
                continue;
            var asset = new SelfAdAsset(bundle, mIconUrl + file, priority);
            OrvLog.Debug("SelfAd OnFetchConfig " + asset);
            asset.FetchPicture();
            if (!icons.TryGetValue(bundle, out List<SelfAdAsset>? list))
                icons[bundle] = list = new List<SelfAdAsset>();
            list.Add(asset);
            yield return new WaitForFixedUpdate();
        }
        foreach (JsonSelfAdJsonApp? app in (data.app ?? new()).Take(MaxEntries))
        {
            if (app is null || (app.id ?? "") == self)
                continue;
            var campaign = new SelfAdCampaign(mPicUrl, app, icons.GetValueOrDefault(app.id ?? "") ?? new List<SelfAdAsset>());
            selfAdUnitList.Add(campaign);
            yield return new WaitForFixedUpdate();
        }
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (SelfAdAsset a in icons.Values.SelectMany(list => list).Concat(selfAdUnitList.SelectMany(c => c.assetsPortrait.Concat(c.assetsLandscape))))
            keep.Add(AdUtils.Md5Sum(a.RemoteUrl));
        IsRead = true;
        // Cleaned once this run's pictures are in, so no download lands after the clean.
        AssetDownloader downloader = AssetDownloader.Instance;
        while (downloader.isRunning || downloader.taskList.Count > 0)
            yield return null;
        CleanCache(keep);
        IsSettled = true;
    }

    /// <summary>
    /// True once this run's reading is over: the campaigns and their pictures are in and the cache is cleaned, or
    /// there was nothing to read.
    /// </summary>
    public bool IsSettled { get; private set; }

    static JsonSelfAd? Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return JsonSerializer.Deserialize(text, SelfAdJson.Default.JsonSelfAd);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            OrvLog.Debug("SelfAd FromJson ex : " + e.Message + " ,content : " + Printable(text, 500));
            return null;
        }
    }

    /// <summary>
    /// A file name from the campaign file is appended to a base address: it must stay a plain relative name,
    /// with no folder walk, no address of its own and no control characters.
    /// </summary>
    static bool IsSafeName(string file)
    {
        bool safe = file.Length is > 0 and <= MaxNameLength && !file.Any(char.IsControl) && !file.Contains("..", StringComparison.Ordinal) &&
                    file[0] != '/' && !file.Contains('\\') && !file.Contains(':') && !file.Contains('?') && !file.Contains('#');
        if (!safe)
            OrvLog.Warning("SelfAd: file name refused: " + Printable(file, 120));
        return safe;
    }

    internal static bool IsSafeFileName(string file) => IsSafeName(file);

    /// <summary>Removes cached files that no asset of this run names, so the cache does not grow without end.</summary>
    static void CleanCache(HashSet<string> keep)
    {
        string folder = AssetDownloader.Instance.CacheRoot;
        if (!Directory.Exists(folder))
            return;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (keep.Contains(name))
                    continue;
                File.Delete(file);
                OrvLog.Debug("SelfAd: removed unused cache file " + name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OrvLog.Warning("SelfAd: cannot clean the cache: " + e.Message);
        }
    }

    public SelfAdCampaign? GetInterstitial(bool isPortrait)
    {
        for (int i = 0; i < selfAdUnitList.Count; i++)
        {
            SelfAdCampaign c = selfAdUnitList[i];
            OrvLog.Debug("Campaign debug: " + c);
            if (!c.IsInterstitialLoaded(isPortrait))
                continue;
            selfAdUnitList.RemoveAt(i);
            selfAdUnitList.Add(c);
            return c;
        }
        return null;
    }

    public bool TryGetAdCampaign(string id, bool isPortrait, out SelfAdCampaign? campaign)
    {
        campaign = selfAdUnitList.FirstOrDefault(c => c.id == id);
        if (campaign is not null && !campaign.packageInstalled && campaign.IsIconLoaded() && campaign.IsInterstitialLoaded(isPortrait))
        {
            OrvLog.Debug("TryGetAdCampaign id: " + id + ", IsIconLoaded: " + B(campaign.IsIconLoaded()) + ", IsInterstitialLoaded: " +
                         B(campaign.IsInterstitialLoaded(isPortrait)) + ", isPortrait: " + B(isPortrait));
            return true;
        }
        OrvLog.Debug("TryGetAdCampaign id: " + id + " not found!");
        campaign = null;
        return false;
    }

    public bool InterstitialReady(bool isPortrait)
    {
        if (isPortrait ? isPortraitReady : isLandscapeReady)
            return true;
        bool ready = selfAdUnitList.Any(c => c.IsInterstitialLoaded(isPortrait));
        if (ready)
        {
            if (isPortrait)
                isPortraitReady = true;
            else
                isLandscapeReady = true;
        }
        return ready;
    }

    public List<SelfAdCampaign> GetAllAds() => new(selfAdUnitList);

    static string B(bool b) => b ? "True" : "False";

    internal static string Printable(string text, int max)
    {
        string clean = new(text.Take(max + 1).Select(ch => char.IsControl(ch) && ch != '\n' ? '?' : ch).ToArray());
        return clean.Length > max ? clean[..max] + "..." : clean;
    }
}

/// <summary>One promoted app: its store link, its icons and its full-screen pictures.</summary>
public sealed class SelfAdCampaign
{
    public readonly List<SelfAdAsset> assetsPortrait = new();
    public readonly List<SelfAdAsset> assetsLandscape = new();
    public List<SelfAdAsset> assetsIcon = new();
    public string id = "";
    public string title = "";
    public string desc = "";
    public string url = "";
    public int priority;
    public int reward;
    public bool packageInstalled;
    public bool portraitLoaded;
    public bool landscapeLoaded;
    public bool iconLoaded;

    public SelfAdCampaign()
    {
    }

    public SelfAdCampaign(string picBase, JsonSelfAdJsonApp app, List<SelfAdAsset> icons)
    {
        id = app.id ?? "";
        url = app.url ?? "";
        priority = app.priority;
        title = app.title ?? "";
        desc = app.desc ?? "";
        reward = app.reward;
        packageInstalled = PackageInstalledUtils.IsInstalled(id);
        assetsIcon = icons;
        if (packageInstalled)
            return;
        foreach (string? entry in (app.portrait_pic ?? new()).Take(50))
        {
            string[] parts = (entry ?? "").Split(',');
            string file = parts[0].Trim();
            if (!SelfAd.IsSafeFileName(file))
                continue;
            var asset = new SelfAdAsset(id, picBase + file, parts.Length > 1 ? AdUtils.ParserInt(parts[1].Trim(), 1) : 1);
            asset.FetchPicture();
            assetsPortrait.Add(asset);
        }
    }

    public bool IsIconLoaded()
    {
        if (!packageInstalled && !iconLoaded && assetsIcon.Any(a => a.isLoaded))
            iconLoaded = true;
        return iconLoaded;
    }

    public bool IsPortraitLoaded()
    {
        if (!packageInstalled && !portraitLoaded && assetsPortrait.Any(a => a.isLoaded))
            portraitLoaded = true;
        return portraitLoaded;
    }

    public bool IsLandscapeLoaded()
    {
        if (!packageInstalled && !landscapeLoaded && assetsLandscape.Any(a => a.isLoaded))
            landscapeLoaded = true;
        return landscapeLoaded;
    }

    public bool IsInterstitialLoaded(bool isPortrait) => isPortrait ? IsPortraitLoaded() : IsLandscapeLoaded();

    public string GetIconUnit()
    {
        for (int i = 0; i < assetsIcon.Count; i++)
        {
            SelfAdAsset a = assetsIcon[i];
            if (!a.isLoaded)
                continue;
            assetsIcon.RemoveAt(i);
            assetsIcon.Add(a);
            OrvLog.Debug("GetIconUnit " + a);
            return a.assetUrl;
        }
        return "";
    }

    public string GetInterstitial(bool isPortrait)
    {
        var loaded = (isPortrait ? assetsPortrait : assetsLandscape).Where(a => a.isLoaded).ToList();
        return loaded.Count == 0 ? "" : loaded[GameRandom.Range(0, loaded.Count)].assetUrl;
    }

    public override string ToString() =>
        "SelfAdCampaign id: " + id + ", url: " + url + ", packageInstalled: " + (packageInstalled ? "True" : "False") + ", portrait: " +
        assetsPortrait.Count + ", icons: " + assetsIcon.Count;
}

/// <summary>One picture of a campaign, fetched into the cache once and then read from disk.</summary>
public sealed class SelfAdAsset
{
    public const string AD_ASSET_DOWNLOAD_COMPLETED = "AD_ASSET_DOWNLOAD_COMPLETED";

    public string id;
    public string assetUrl;
    public int priority;
    public bool isLoaded;

    public SelfAdAsset(string id, string url, int priority)
    {
        this.id = id;
        assetUrl = url;
        RemoteUrl = url;
        this.priority = priority;
    }

    /// <summary>The address it came from (<see cref="assetUrl"/> becomes the cache path once loaded).</summary>
    public string RemoteUrl { get; }

    /// <summary>Download attempts that ended in a file that is no picture.</summary>
    public int BadPictures { get; private set; }

    public void FetchPicture()
    {
        AssetDownloader downloader = AssetDownloader.Instance;
        if (downloader.IsAssetCached(RemoteUrl))
        {
            string cached = downloader.CachePath(RemoteUrl);
            // A file that does not decode (cut short, or an error page) is removed, so this run fetches it again.
            if (PngCheck.IsValidFile(cached))
            {
                assetUrl = cached;
                isLoaded = true;
                return;
            }
            OrvLog.Warning("SelfAdAsset: cached picture does not decode, fetching again: " + RemoteUrl);
            TryDelete(cached);
        }
        downloader.DownloadFile(RemoteUrl, 0, 1, path =>
        {
            if (!PngCheck.IsValidFile(path))
            {
                BadPictures++;
                OrvLog.Warning("SelfAdAsset: not a picture: " + SelfAd.Printable(RemoteUrl, 200));
                TryDelete(path);
                return;
            }
            assetUrl = path;
            isLoaded = true;
            Messenger.Broadcast(AD_ASSET_DOWNLOAD_COMPLETED, this);
        });
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OrvLog.Warning("SelfAdAsset: cannot delete " + path + ": " + e.Message);
        }
    }

    public override string ToString() =>
        "SelfAdAsset id: " + id + ", assetUrl: " + assetUrl + ", isLoaded: " + (isLoaded ? "True" : "False") + ", priority: " + priority;
}

/// <summary>Asks the platform which apps are installed; only a registered hook can see beyond the running app.</summary>
public abstract class PlatformUtilsAbstract
{
    public abstract bool IsPackageInstalled(string packageName);
}

public static class PackageInstalledUtils
{
    public static readonly List<string> allInstalledPackages = new();
    public static PlatformUtilsAbstract? platformUtils;

    public static bool IsInstalled(string packageName)
    {
        if (packageName == Platform.AppIdentifier)
            return true;
        if (allInstalledPackages.Contains(packageName))
        {
            OrvLog.Debug("Is Installed : " + packageName);
            return true;
        }
        if (platformUtils is not null && platformUtils.IsPackageInstalled(packageName))
        {
            allInstalledPackages.Add(packageName);
            OrvLog.Debug("Is Installed : " + packageName);
            return true;
        }
        OrvLog.Debug("Not Installed : " + packageName);
        return false;
    }
}
