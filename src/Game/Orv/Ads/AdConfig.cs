/*
 * Turns the text of a configuration source into the typed switches, limits and name lists that the
 * ad adapters read. Init starts a coroutine that picks a source, polls it until it is ready, fills
 * the fields, sets ready and broadcasts the message. The static parsers underneath split an option
 * string into a map and convert single values, falling back to a default. BoolValue, DoubleValue,
 * IntVal and StringValue bypass the fields and ask the chosen source directly. Fields read before
 * the broadcast still hold their starting values, so dependent code has to wait for it.
 */
using System.Collections;
using System.Globalization;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// Every switch, threshold and priority of the ad library, read once from the chosen configuration source;
/// "MESSAGE_ADCONFIG_READY" goes out when the fields are filled. Sections read through <see cref="GetOpts"/> are
/// read from the source again at every call.
/// </summary>
public sealed class AdConfig : Singleton<AdConfig>
{
    public const string MESSAGE_ADCONFIG_READY = "MESSAGE_ADCONFIG_READY";

    public const int MEDIATION_CLOSE = 0;
    public const int MEDIATION_ADMOB = 1;
    public const int FULL_MODE_TIMES = 0;
    public const int FULL_MODE_CD = 1;
    public const int BANNER_TYPE_ADAPTIVE = 0;
    public const int BANNER_TYPE_STANDARD = 1;
    public const int BANNER_TYPE_SMART = 2;

    /// <summary>One-second waits for a remote source before the packaged file takes its place.</summary>
    public const int RemoteWaitLimit = 10;

    /// <summary>
    /// Both name lists and adBreaks are only appended to, in the order of the option string. A
    /// second reading into the same object would duplicate entries; isInit prevents that.
    /// </summary>
    public readonly List<string> providers = new();
    public readonly List<string> mediation_providers = new();
    public string redirect_url = "";
    public int force_redirect;
    public bool adSwitchMenu;
    public bool adAfterRate;
    public int adResume;
    public bool showBanner;
    public bool showInterstitial;
    public bool showRVInti;
    public bool showRewardedVideo;
    public bool showRectangle;
    public int retry_times;
    public int retry_interval;
    public string skip_version = "";
    public int mediation;
    public int mediation2;
    public int bannerType;
    public int video_menu = 10;
    public int show_interval = 3;
    public int show_delay;
    public int show_cd;
    public int full_mode;
    public readonly List<string> adBreaks = new();
    public int forChildAge;
    /// <summary>
    /// Set as soon as Init has been accepted, while ready turns true only after the fields are
    /// filled.
    /// </summary>
    public bool isInit;
    public bool ready { get; private set; }
    /// <summary>
    /// The source in use; it may change from the remote one to the packaged one during the wait in
    /// ReadConfig.
    /// </summary>
    public RemoteConfigProvider? remoteConfig;
    public List<RemoteConfigProvider>? availableRemotes;

    /// <summary>The rating controller reads rate_pop itself; the reading leaves this at 0.</summary>
    public int rate_pop { get; set; }

    public void Init(List<RemoteConfigProvider>? remotes)
    {
        // A repeated call is dropped whole, including the list of sources it brings.
        if (isInit)
            return;
        // With these off, the adapters' request methods return early until the configuration has
        // been read.
        showBanner = false;
        showInterstitial = false;
        showRewardedVideo = false;
        showRectangle = false;
        show_delay = 0;
        video_menu = 10;
        show_interval = 3;
        // Stored before the coroutine starts, because ReadConfig chooses its source from this
        // list.
        availableRemotes = remotes;
        isInit = true;
        EngineLoop.Current.StartRoutine(ReadConfig());
    }

    /// <summary>
    /// Affects the choice of source only if called before ReadConfig looks at the list; later it
    /// just replaces the stored list.
    /// </summary>
    public void SetAvailableRemotes(List<RemoteConfigProvider>? remotes) => availableRemotes = remotes;

    public bool RemoteConfigReady() => remoteConfig is not null && remoteConfig.Ready();

    /// <summary>
    /// Either slot holding exactly 1 is enough; 0 and 2 both count as closed.
    /// </summary>
    public bool IsMediationOpen() => mediation == 1 || mediation2 == 1;

    IEnumerator ReadConfig()
    {
        OrvLog.IntegrationLog("Init...AdConfig...");
        if (availableRemotes is not null)
        {
            RemoteMode mode = AdSdk.REMOTECONFIG_MODE;
            OrvLog.IntegrationLog("Init...AdConfig, Mode: " + mode);
            // The first source with the wanted mode wins; no match gives null, which leads to the
            // packaged configuration below.
            remoteConfig = availableRemotes.FirstOrDefault(r => r.GetMode() == mode);
        }
        if (remoteConfig is null)
        {
            OrvLog.IntegrationLog("Init...AdConfig, remoteConfig is empty, set local config.");
            remoteConfig = new DefaultConfig();
        }
        remoteConfig.Init();
        int waits = 0;
        // A source that is ready straight after its Init skips the loop, so no second is lost.
        while (!remoteConfig.Ready())
        {
            OrvLog.IntegrationLog("Init...AdConfig, remoteConfig not ready.");
            yield return new WaitForSeconds(1);
            waits++;
            // The equality makes the fallback a single attempt, after the tenth wait. If the
            // packaged source is not ready then, polling of the remote one goes on.
            if (waits == RemoteWaitLimit)
            {
                // Kept in a local variable so that the remote source is replaced only by one that
                // is ready. After the swap the loop condition tests the new source and ends the
                // wait.
                var local = new DefaultConfig();
                local.Init();
                if (local.Ready())
                {
                    OrvLog.IntegrationLog("Init...AdConfig, local config ready.");
                    remoteConfig = local;
                }
            }
        }
        // Must come after the wait: GetOpts returns empty maps for a source that is not ready, and
        // the fields would all take defaults.
        ReadFields();
        OrvLog.IntegrationLog("Init...AdConfig, remoteConfig config ready. moed:" + remoteConfig.GetMode());
        // Set before the broadcast so that a listener checking ready already sees true.
        ready = true;
        Messenger.Broadcast(MESSAGE_ADCONFIG_READY);
    }

    /// <summary>
    /// A missing section yields an empty map, so its switches end up off and its numbers take the
    /// default given here.
    /// </summary>
    void ReadFields()
    {
        Dictionary<string, string> opts = GetOpts("ad_provider");
        OrvLog.Debug("ad_provider opts count: " + opts.Count);
        foreach ((string key, string value) in opts)
        {
            // Any non-zero number enables a name. From "a=1;b=0;c=x;d=2" the list gets a and d,
            // since x does not parse and counts as 0.
            int state = ParseInt(value, 0);
            OrvLog.Debug("OnInit ad provider = " + key + ", state: " + state);
            if (state != 0)
                providers.Add(key);
        }

        opts = GetOpts("adm_provider");
        OrvLog.Debug("adm_provider mediation_opts count: " + opts.Count);
        foreach ((string key, string value) in opts)
        {
            int state = ParseInt(value, 0);
            OrvLog.Debug("OnInit mediation provider = " + key + ", state: " + state);
            if (state != 0)
                mediation_providers.Add(key);
        }

        opts = GetOpts("ad_break");
        foreach ((string key, string value) in opts)
        {
            int state = ParseInt(value, 0);
            OrvLog.Debug("OnInit ad break = " + key + ", state: " + state);
            if (state != 0)
                adBreaks.Add(key);
        }
        OrvLog.Debug("ad_break count: " + opts.Count);

        opts = GetOpts("app_opts");
        force_redirect = GetOptAsInt(opts, "force_redirect", 0);
        redirect_url = GetOptAsString(opts, "redirect_url", "");
        // Unlike the provider states, a switch is on only for exactly 1; a value of 2 leaves it
        // off.
        adSwitchMenu = GetOptAsInt(opts, "switch_menu", 0) == 1;
        adAfterRate = GetOptAsInt(opts, "ad_after_rate", 0) == 1;
        adResume = GetOptAsInt(opts, "resume_ad", 0);
        OrvLog.Debug("app_opts count: " + opts.Count);

        opts = GetOpts("ad_opts");
        showBanner = GetOptAsInt(opts, "banner_on", 0) == 1;
        showInterstitial = GetOptAsInt(opts, "full_on", 0) == 1;
        showRewardedVideo = GetOptAsInt(opts, "rewardedvideo_on", 0) == 1;
        showRVInti = GetOptAsInt(opts, "rvfull_on", 0) == 1;
        showRectangle = GetOptAsInt(opts, "rect_on", 0) == 1;
        skip_version = GetOptAsString(opts, "skip_version", "");
        // Without the option the current value stays, which is 0 unless set beforehand. With 0, an
        // adapter's first failure raises its counter to 1, and 1 <= 0 fails, so it does not retry.
        retry_times = GetOptAsInt(opts, "retry_times", retry_times);
        retry_interval = GetOptAsInt(opts, "retry_interval", retry_interval);
        mediation = GetOptAsInt(opts, "mediation", 0);
        mediation2 = GetOptAsInt(opts, "mediation2", 0);
        bannerType = GetOptAsInt(opts, "banner_type", 0);
        OrvLog.Debug("ad_opts count: " + opts.Count);

        opts = GetOpts("full_opts_extra");
        video_menu = GetOptAsInt(opts, "video_menu", 10);
        show_delay = GetOptAsInt(opts, "delay", 0);
        show_interval = GetOptAsInt(opts, "times", 0);
        show_cd = GetOptAsInt(opts, "cd", 0);
        full_mode = GetOptAsInt(opts, "full_mode", 0);
        OrvLog.Debug("full_opts_extra count: " + opts.Count);

        opts = GetOpts("age_opts");
        // A missing or unparsable age counts as 18, not 0.
        forChildAge = GetOptAsInt(opts, "forchild", 18);
        OrvLog.Debug("age_opts count: " + opts.Count);
    }

    /// <summary>The option string of a top-level key as a map; empty while no ready source is chosen.</summary>
    public Dictionary<string, string> GetOpts(string key)
    {
        if (remoteConfig is null || !remoteConfig.Ready())
            return new Dictionary<string, string>();
        return ParserParams2Dict(remoteConfig.GetValue(key));
    }

    /// <summary>
    /// "k=v;k2=v2" to a map: the first "=" splits a piece, pieces without one or with an empty key are left out,
    /// nothing is trimmed, and a repeated key takes the later value at the place it was first met.
    /// </summary>
    public static Dictionary<string, string> ParserParams2Dict(string? paramStr)
    {
        // Dictionary keeps insertion order while nothing is removed, and replacing a value keeps its slot.
        var map = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(paramStr))
            return map;
        foreach (string piece in paramStr.Split(';'))
        {
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            // Covers both -1, no "=" at all, and 0, an empty key.
            if (eq <= 0)
                continue;
            // The indexer overwrites where Add would throw on a repeated key. "a=1;b;=2;u=x=y;a=3"
            // gives a the value 3 and u the value "x=y".
            map[piece[..eq]] = piece[(eq + 1)..];
        }
        return map;
    }

    public static int GetOptAsInt(Dictionary<string, string>? opts, string key, int defaultVal) =>
        opts is not null && opts.TryGetValue(key, out string? v) ? ParseInt(v, defaultVal) : defaultVal;

    /// <summary>
    /// A key present with nothing after "=" returns the empty text, not the default.
    /// </summary>
    public static string GetOptAsString(Dictionary<string, string>? opts, string key, string defaultVal) =>
        opts is not null && opts.TryGetValue(key, out string? v) ? v : defaultVal;

    /// <summary>
    /// The invariant culture reads "0.5" alike on devices whose locale uses a decimal comma.
    /// </summary>
    public static double GetOptAsDoublt(Dictionary<string, string>? opts, string key, int defaultVal) =>
        opts is not null && opts.TryGetValue(key, out string? v)
        && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            ? d
            : defaultVal;

    /// <summary>
    /// Fractions and numbers beyond the int range fail to parse, so "1.5" and "3000000000" both
    /// give the default.
    /// </summary>
    static int ParseInt(string value, int defaultVal) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultVal;

    /// <summary>
    /// The key is looked up in the source itself, not inside an option string. An exception from
    /// the source is logged and answered with the default, so callers need no handler.
    /// </summary>
    public bool BoolValue(string key, bool defVal)
    {
        if (remoteConfig is null || !remoteConfig.Ready())
            return defVal;
        try
        {
            return remoteConfig.BoolValue(key);
        }
        catch (Exception e)
        {
            OrvLog.Warning("get BoolValue failed:" + e.Message);
            return defVal;
        }
    }

    public double DoubleValue(string key, double defVal)
    {
        if (remoteConfig is null || !remoteConfig.Ready())
            return defVal;
        try
        {
            return remoteConfig.DoubleValue(key);
        }
        catch (Exception e)
        {
            OrvLog.Warning("get DoubleValue failed:" + e.Message);
            return defVal;
        }
    }

    /// <summary>
    /// The cast cuts off the fraction: 2.9 becomes 2 and -2.9 becomes -2.
    /// </summary>
    public int IntVal(string key, int defValue) => (int)DoubleValue(key, defValue);

    public string StringValue(string key, string defValue)
    {
        if (remoteConfig is null || !remoteConfig.Ready())
            return defValue;
        try
        {
            return remoteConfig.StringValue(key);
        }
        catch (Exception e)
        {
            OrvLog.Warning("get StringValue failed:" + e.Message);
            return defValue;
        }
    }

    /// <summary>
    /// A value fit for the log: an ad network's application key is a secret, so the value of every app_key
    /// option is replaced by "***".
    /// </summary>
    public static string MaskSecrets(string value)
    {
        if (!value.Contains("app_key=", StringComparison.Ordinal))
            return value;
        // Splits on the same separator as the option parser, so a piece is one option and the
        // others keep their text and order: "a=1;app_key=k;b=2" becomes "a=1;app_key=***;b=2".
        string[] pieces = value.Split(';');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].StartsWith("app_key=", StringComparison.Ordinal))
                pieces[i] = "app_key=***";
        }
        return string.Join(';', pieces);
    }
}
