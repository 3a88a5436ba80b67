using System.Text.Json;
using GameEngine;

namespace Orv.HouseAds;

/// <summary>How one ad unit fills: the share of loads that succeed, how long a load takes, what it pays.</summary>
public sealed record HouseAdUnitConfig
{
    public HouseAdFormat Format { get; init; }

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double Fill { get; init; } = 0.9;

    public double LatencyMin { get; init; } = 0.2;

    public double LatencyMax { get; init; } = 1.5;

    /// <summary>Revenue per thousand impressions, USD.</summary>
    public double Ecpm { get; init; }

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double CloseAfter { get; init; } = 3;

    /// <summary>Seconds a rewarded ad plays before it pays.</summary>
    public double Duration { get; init; } = 15;

    /// <summary>The reward is reported after the ad is hidden, as some networks do.</summary>
    public bool RewardAfterHide { get; init; }

    public static HouseAdUnitConfig DefaultFor(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Banner => new HouseAdUnitConfig { Format = format, Ecpm = 0.4 },
        HouseAdFormat.Interstitial => new HouseAdUnitConfig { Format = format, Ecpm = 6 },
        _ => new HouseAdUnitConfig { Format = format, Ecpm = 12 },
    };
}

/// <summary>One advert for another of the maker's games: its pictures (frames, for a rewarded ad) and its store link.</summary>
public sealed record HouseAdCreative(string Id, HouseAdFormat Format, IReadOnlyList<Picture> Pictures, string Url, string Title);

/// <summary>
/// The ads the network can serve and how its units fill. Read from the packaged "HouseAds/manifest" unless a
/// services host gives its own manifest; a host manifest that cannot be read, or lacks a format, leaves the
/// packaged creatives of that format in place.
/// </summary>
public sealed class HouseAdInventory
{
    public const string PackagedManifest = "HouseAds/manifest";
    public const string PackagedFolder = "HouseAds/";

    /// <summary>Largest manifest accepted from a host.</summary>
    public const long MaxManifestBytes = 256 * 1024;

    const int MaxCreatives = 64;
    const int MaxFrames = 32;

    readonly Dictionary<string, HouseAdUnitConfig> _units = new(StringComparer.Ordinal);
    readonly List<HouseAdCreative> _creatives = new();

    public IReadOnlyList<HouseAdCreative> Creatives => _creatives;

    public IReadOnlyDictionary<string, HouseAdUnitConfig> Units => _units;

    public ConsentDialogState ConsentState { get; set; } = ConsentDialogState.DoesNotApply;

    /// <summary>The unit's configuration, or the format's defaults for a unit the manifest does not name.</summary>
    public HouseAdUnitConfig UnitConfig(string adUnitId, HouseAdFormat format) =>
        _units.TryGetValue(adUnitId, out HouseAdUnitConfig? c) && c.Format == format ? c : HouseAdUnitConfig.DefaultFor(format);

    public IEnumerable<HouseAdCreative> CreativesOf(HouseAdFormat format) => _creatives.Where(c => c.Format == format);

    public void Add(HouseAdCreative creative) => _creatives.Add(creative);

    public void SetUnit(string id, HouseAdUnitConfig config) => _units[id] = config;

    /// <summary>The packaged inventory; empty (every load fails with no fill) when the game ships none.</summary>
    public static HouseAdInventory FromResources()
    {
        var inventory = new HouseAdInventory();
        string? text = Resources.Exists(PackagedManifest) ? Resources.LoadText(PackagedManifest) : null;
        if (text is null)
        {
            Log.Warning("House ads: no packaged manifest");
            return inventory;
        }
        inventory.Read(text, name => IsPlainName(name) ? Resources.LoadPicture(PackagedFolder + Path.GetFileNameWithoutExtension(name)) : null, "packaged manifest");
        return inventory;
    }

    /// <summary>
    /// The host's manifest over the packaged one: its units replace the packaged units of the same id, and its
    /// creatives replace the packaged ones of each format it brings at least one of. Pictures are fetched beside
    /// the manifest into <paramref name="cacheFolder"/>, named by the MD5 of their address.
    /// </summary>
    public static async Task<HouseAdInventory> FromHostAsync(string manifestUrl, string cacheFolder, HouseAdInventory packaged)
    {
        string? text = await Http.GetTextAsync(manifestUrl, maxBytes: MaxManifestBytes).ConfigureAwait(false);
        if (text is null)
            return packaged;
        if (!Uri.TryCreate(manifestUrl, UriKind.Absolute, out Uri? baseUri))
            return packaged;
        var names = new List<string>();
        var host = new HouseAdInventory();
        // First pass: which files it names; the pictures are fetched off the main thread, then read.
        if (!host.Read(text, name =>
            {
                names.Add(name);
                return null;
            }, "host manifest", collectOnly: true))
        {
            return packaged;
        }
        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        foreach (string name in names.Distinct().Take(MaxCreatives * 4))
        {
            Picture? p = await FetchPicture(baseUri, name, cacheFolder).ConfigureAwait(false);
            if (p is not null)
                pictures[name] = p;
        }
        host = new HouseAdInventory();
        if (!host.Read(text, name => pictures.GetValueOrDefault(name), "host manifest"))
            return packaged;
        var merged = new HouseAdInventory { ConsentState = host.ConsentState };
        foreach ((string id, HouseAdUnitConfig c) in packaged._units)
            merged._units[id] = c;
        foreach ((string id, HouseAdUnitConfig c) in host._units)
            merged._units[id] = c;
        foreach (HouseAdFormat format in Enum.GetValues<HouseAdFormat>())
        {
            var mine = host.CreativesOf(format).ToList();
            merged._creatives.AddRange(mine.Count > 0 ? mine : packaged.CreativesOf(format));
        }
        return merged;
    }

    static async Task<Picture?> FetchPicture(Uri baseUri, string name, string cacheFolder)
    {
        // A picture lies beside the manifest or in a folder under it: never on another host, never above it.
        bool plain = name.Length is > 0 and <= 200 && name[0] != '/' && !name.Contains("..", StringComparison.Ordinal) &&
                     name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or '/') && !name.Contains("//", StringComparison.Ordinal);
        if (!plain || !Uri.TryCreate(baseUri, name, out Uri? uri) || uri.Scheme != baseUri.Scheme || uri.Authority != baseUri.Authority)
        {
            Log.Warning("House ads: picture address refused: " + Printable(name));
            return null;
        }
        string path = Path.Combine(cacheFolder, Md5.Hex(uri.AbsoluteUri));
        if (!(File.Exists(path) && PngCheck.IsValidFile(path)))
        {
            byte[]? bytes = await Http.GetBytesAsync(uri.AbsoluteUri).ConfigureAwait(false);
            if (bytes is null)
                return null;
            if (!PngCheck.IsValid(bytes))
            {
                Log.Warning("House ads: not a picture: " + uri.AbsoluteUri);
                return null;
            }
            if (!CacheFile.WriteAtomically(path, bytes))
                return null;
        }
        return Picture.LoadFile(path);
    }

    /// <summary>Reads a manifest; false (and one log line) when it is no manifest at all.</summary>
    bool Read(string text, Func<string, Picture?> picture, string what, bool collectOnly = false)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            Log.Warning("House ads: " + what + " is not JSON: " + e.Message);
            return false;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("House ads: " + what + " is not an object");
                return false;
            }
            if (root.TryGetProperty("consent_applies", out JsonElement consent) && consent.ValueKind is JsonValueKind.True or JsonValueKind.False)
                ConsentState = consent.GetBoolean() ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply;
            if (root.TryGetProperty("units", out JsonElement units) && units.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty unit in units.EnumerateObject())
                {
                    if (unit.Value.ValueKind == JsonValueKind.Object && ParseFormat(Str(unit.Value, "format")) is { } format)
                        _units[unit.Name] = ReadUnit(unit.Value, format);
                }
            }
            if (!root.TryGetProperty("creatives", out JsonElement creatives) || creatives.ValueKind != JsonValueKind.Array)
                return true;
            foreach (JsonElement c in creatives.EnumerateArray().Take(MaxCreatives))
            {
                if (c.ValueKind != JsonValueKind.Object || ParseFormat(Str(c, "format")) is not { } format)
                    continue;
                var frames = new List<Picture>();
                if (c.TryGetProperty("pictures", out JsonElement pics) && pics.ValueKind == JsonValueKind.Array)
                {
                    foreach (JsonElement p in pics.EnumerateArray().Take(MaxFrames))
                    {
                        if (p.ValueKind != JsonValueKind.String || p.GetString() is not { Length: > 0 } name)
                            continue;
                        if (picture(name) is { } pic)
                            frames.Add(pic);
                    }
                }
                if (collectOnly)
                    continue;
                string id = Str(c, "id");
                if (frames.Count == 0)
                {
                    Log.Warning("House ads: creative without a picture left out: " + Printable(id));
                    continue;
                }
                _creatives.Add(new HouseAdCreative(id, format, frames, Str(c, "url"), Str(c, "title")));
            }
            return true;
        }
    }

    static HouseAdUnitConfig ReadUnit(JsonElement e, HouseAdFormat format)
    {
        HouseAdUnitConfig d = HouseAdUnitConfig.DefaultFor(format);
        double min = Math.Max(0, Num(e, "latency_min", d.LatencyMin));
        return d with
        {
            Fill = Math.Clamp(Num(e, "fill", d.Fill), 0, 1),
            LatencyMin = min,
            LatencyMax = Math.Clamp(Num(e, "latency_max", d.LatencyMax), min, 60),
            Ecpm = Math.Clamp(Num(e, "ecpm", d.Ecpm), 0, 1000),
            CloseAfter = Math.Clamp(Num(e, "close_after", d.CloseAfter), 0, 30),
            Duration = Math.Clamp(Num(e, "duration", d.Duration), 1, 120),
            RewardAfterHide = e.TryGetProperty("reward_after_hide", out JsonElement r) && r.ValueKind == JsonValueKind.True,
        };
    }

    static HouseAdFormat? ParseFormat(string text) => text switch
    {
        "banner" => HouseAdFormat.Banner,
        "interstitial" => HouseAdFormat.Interstitial,
        "rewarded" => HouseAdFormat.Rewarded,
        _ => null,
    };

    static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    static double Num(JsonElement e, string name, double fallback) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : fallback;

    /// <summary>A packaged picture name: letters, digits, "_", "-" and one extension; nothing that walks folders.</summary>
    static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 80 && name[0] != '.' && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.') && !name.Contains("..", StringComparison.Ordinal);

    internal static string Printable(string text)
    {
        string clean = new(text.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
        return clean.Length > 120 ? clean[..120] + "..." : clean;
    }
}
