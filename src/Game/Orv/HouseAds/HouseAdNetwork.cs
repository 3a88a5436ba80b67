using System.Collections;
using System.Collections.Concurrent;
using GameEngine;

namespace Orv.HouseAds;

/// <summary>
/// The maker's own ad network: it serves adverts for the maker's other games in the game's ad canvas. Loads
/// fill or fail after a latency, by the fill rate of the ad unit; shows pay the unit's eCPM; every callback is
/// raised on the network's own callback thread, in the order things happened, as a mediation library does.
/// </summary>
/// <remarks>
/// Calls are made on the main thread (the thread whose engine loop was current when the network was made).
/// Offline and with nothing configured it serves the packaged creatives; with <see cref="ManifestUrl"/> set it
/// reads the services host's manifest while it starts.
/// </remarks>
public sealed class HouseAdNetwork : IDisposable
{
    public const string NetworkName = "house";

    /// <summary>Music plays at this share of its volume while a full-screen ad shows.</summary>
    public const float DuckedMusic = 0.2f;

    readonly EngineLoop _loop;
    readonly Random _random;
    readonly CallbackThread _callbacks = new();
    readonly Dictionary<(HouseAdFormat, string), Unit> _units = new();
    Node? _canvas;
    HouseAdInventory _inventory;
    bool _initStarted;
    float _musicBefore = -1;
    int _creativeTurn;

    public HouseAdNetwork(Node? adCanvas, HouseAdInventory? inventory = null, int? seed = null)
    {
        _loop = EngineLoop.Current;
        _canvas = adCanvas;
        _inventory = inventory ?? HouseAdInventory.FromResources();
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>The services host's ad manifest that new networks read; null (the default) keeps them offline.</summary>
    public static string? HostManifestUrl { get; set; }

    public HouseAdCallbacks Interstitial { get; } = new();

    public HouseAdCallbacks Rewarded { get; } = new();

    public HouseAdCallbacks Banner { get; } = new();

    /// <summary>Raised on the callback thread once the network can load ads.</summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The services host's manifest; null serves the packaged creatives.</summary>
    public string? ManifestUrl { get; set; }

    /// <summary>Where pictures from the host are kept.</summary>
    public string CacheFolder { get; set; } = Path.Combine(Platform.DataPath, "houseads");

    public bool IsInitialized { get; private set; }

    public bool IsMuted { get; private set; }

    public bool HasSdkKey { get; private set; }

    public SdkConfiguration Configuration { get; private set; } = new() { ConsentDialogState = ConsentDialogState.Unknown };

    public HouseAdInventory Inventory => _inventory;

    public int ConsentDialogShows { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public Node? FullScreenView { get; private set; }

    public void SetAdCanvas(Node? canvas) => _canvas = canvas;

    // The key identifies the maker's account to a real network; the house network needs none but keeps the call.
    public void SetSdkKey(string key) => HasSdkKey = !string.IsNullOrEmpty(key);

    public void InitializeSdk()
    {
        if (_initStarted)
            return;
        _initStarted = true;
        if (string.IsNullOrEmpty(ManifestUrl))
        {
            Initialized();
            return;
        }
        string url = ManifestUrl;
        HouseAdInventory packaged = _inventory;
        string folder = CacheFolder;
        Task.Run(() => HouseAdInventory.FromHostAsync(url, folder, packaged)).ContinueWith(t =>
        {
            HouseAdInventory next = t.IsCompletedSuccessfully ? CompletedTask.ResultOf(t) : packaged;
            _loop.Post(() =>
            {
                _inventory = next;
                Initialized();
            });
        }, TaskScheduler.Default);
    }

    void Initialized()
    {
        IsInitialized = true;
        Configuration = new SdkConfiguration { ConsentDialogState = _inventory.ConsentState };
        SdkConfiguration config = Configuration;
        _callbacks.Post(() => OnSdkInitializedEvent?.Invoke(config));
    }

    /// <summary>The network's privacy notice; the player closes it with OK.</summary>
    public void ShowConsentDialog()
    {
        ConsentDialogShows++;
        if (_canvas is null)
            return;
        HouseAdViews.BuildConsent(_canvas);
    }

    public void SetMuted(bool muted) => IsMuted = muted;

    // ------------------------------------------------------------------ loading

    public void LoadInterstitial(string adUnitId) => Load(HouseAdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(HouseAdFormat.Rewarded, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => UnitOf(HouseAdFormat.Interstitial, adUnitId)?.Ready is not null;

    public bool IsRewardedAdReady(string adUnitId) => UnitOf(HouseAdFormat.Rewarded, adUnitId)?.Ready is not null;

    Unit? UnitOf(HouseAdFormat format, string id) => _units.GetValueOrDefault((format, id));

    Unit GetUnit(HouseAdFormat format, string id)
    {
        if (!_units.TryGetValue((format, id), out Unit? unit))
        {
            unit = new Unit(format, id);
            _units[(format, id)] = unit;
        }
        return unit;
    }

    HouseAdCallbacks CallbacksOf(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Banner => Banner,
        HouseAdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };

    void Load(HouseAdFormat format, string adUnitId)
    {
        Unit unit = GetUnit(format, adUnitId);
        if (!IsInitialized)
        {
            Post(() => CallbacksOf(format).LoadFailed(adUnitId, new ErrorInfo { Code = ErrorInfo.NotReady, Message = "Network not initialised" }));
            return;
        }
        if (unit.Loading)
            return;
        if (unit.Ready is { } ready)
        {
            Post(() => CallbacksOf(format).Loaded(adUnitId, ready));
            return;
        }
        unit.Loading = true;
        _loop.StartRoutine(LoadRoutine(unit));
    }

    IEnumerator LoadRoutine(Unit unit)
    {
        HouseAdUnitConfig config = _inventory.UnitConfig(unit.Id, unit.Format);
        double latency = config.LatencyMin + _random.NextDouble() * (config.LatencyMax - config.LatencyMin);
        yield return new WaitForSeconds((float)latency);
        unit.Loading = false;
        var creatives = _inventory.CreativesOf(unit.Format).ToList();
        bool fills = creatives.Count > 0 && _random.NextDouble() < config.Fill;
        HouseAdCallbacks callbacks = CallbacksOf(unit.Format);
        if (!fills)
        {
            var error = new ErrorInfo { Code = ErrorInfo.NoFill, Message = "No fill" };
            Post(() => callbacks.LoadFailed(unit.Id, error));
            yield break;
        }
        // The creatives take turns, so a player sees each of the maker's games in time.
        HouseAdCreative creative = creatives[_creativeTurn++ % creatives.Count];
        var info = new AdInfo
        {
            AdUnitIdentifier = unit.Id,
            AdFormat = unit.Format switch { HouseAdFormat.Banner => "BANNER", HouseAdFormat.Interstitial => "INTER", _ => "REWARDED" },
            CreativeIdentifier = creative.Id,
            Revenue = config.Ecpm / 1000.0,
        };
        unit.Ready = info;
        unit.Creative = creative;
        unit.Config = config;
        Post(() => callbacks.Loaded(unit.Id, info));
        if (unit.Format == HouseAdFormat.Banner)
            RefreshBannerView(unit);
    }

    // ------------------------------------------------------------------ full-screen ads

    public void ShowInterstitial(string adUnitId) => ShowFullScreen(HouseAdFormat.Interstitial, adUnitId);

    public void ShowRewardedAd(string adUnitId) => ShowFullScreen(HouseAdFormat.Rewarded, adUnitId);

    void ShowFullScreen(HouseAdFormat format, string adUnitId)
    {
        HouseAdCallbacks callbacks = CallbacksOf(format);
        Unit? unit = UnitOf(format, adUnitId);
        if (unit?.Ready is not { } info || unit.Creative is not { } creative)
        {
            Post(() => callbacks.DisplayFailed(adUnitId, new ErrorInfo { Code = ErrorInfo.NotReady, Message = "Ad not ready" }, null));
            return;
        }
        if (_canvas is null || _canvas.IsDestroyed || FullScreenView is not null)
        {
            Post(() => callbacks.DisplayFailed(adUnitId, new ErrorInfo { Code = ErrorInfo.NoCanvas, Message = "Cannot show now" }, info));
            return;
        }
        // One show per load: the next show needs the next load.
        unit.Ready = null;
        unit.Creative = null;
        HouseAdUnitConfig config = unit.Config ?? _inventory.UnitConfig(adUnitId, format);
        Action click = () => Clicked(callbacks, adUnitId, info, creative);
        if (format == HouseAdFormat.Interstitial)
        {
            FullScreenView = HouseAdViews.BuildInterstitial(_canvas, creative, (float)config.CloseAfter, click,
                () => FullScreenClosed(() => callbacks.Hidden(adUnitId, info)));
        }
        else
        {
            FullScreenView = HouseAdViews.BuildRewarded(_canvas, creative, (float)config.Duration, click, earned =>
            {
                var reward = new Reward();
                FullScreenClosed(() =>
                {
                    if (earned && !config.RewardAfterHide)
                        callbacks.ReceivedReward(adUnitId, reward, info);
                    callbacks.Hidden(adUnitId, info);
                    if (earned && config.RewardAfterHide)
                        callbacks.ReceivedReward(adUnitId, reward, info);
                });
            });
        }
        // A full-screen ad takes the player away from the game as an app switch would.
        _loop.SetApplicationPaused(true);
        _musicBefore = Audio.MusicVolume;
        Audio.MusicVolume = _musicBefore * DuckedMusic;
        Post(() =>
        {
            callbacks.Displayed(adUnitId, info);
            callbacks.RevenuePaid(adUnitId, info);
        });
    }

    void FullScreenClosed(Action callbacks)
    {
        FullScreenView = null;
        if (_musicBefore >= 0)
            Audio.MusicVolume = _musicBefore;
        _musicBefore = -1;
        _loop.SetApplicationPaused(false);
        Post(callbacks);
    }

    void Clicked(HouseAdCallbacks callbacks, string adUnitId, AdInfo info, HouseAdCreative creative)
    {
        Post(() => callbacks.Clicked(adUnitId, info));
        // Only web and store links open; anything else is refused and logged by the link service.
        Platform.OpenUrl(creative.Url);
    }

    // ------------------------------------------------------------------ banners

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Unit unit = GetUnit(HouseAdFormat.Banner, adUnitId);
        unit.Position = position;
        Load(HouseAdFormat.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Unit unit = GetUnit(HouseAdFormat.Banner, adUnitId);
        unit.Background = color;
        RefreshBannerView(unit);
    }

    public void ShowBanner(string adUnitId)
    {
        Unit unit = GetUnit(HouseAdFormat.Banner, adUnitId);
        unit.BannerWanted = true;
        RefreshBannerView(unit);
    }

    public void HideBanner(string adUnitId)
    {
        Unit unit = GetUnit(HouseAdFormat.Banner, adUnitId);
        unit.BannerWanted = false;
        RefreshBannerView(unit);
    }

    public bool IsBannerVisible(string adUnitId) => UnitOf(HouseAdFormat.Banner, adUnitId)?.View is { ActiveSelf: true, IsDestroyed: false };

    public Node? BannerView(string adUnitId) => UnitOf(HouseAdFormat.Banner, adUnitId)?.View;

    void RefreshBannerView(Unit unit)
    {
        bool show = unit.BannerWanted && unit.Ready is not null && unit.Creative is not null && _canvas is { IsDestroyed: false };
        if (unit.View is { IsDestroyed: false } old && (!show || unit.ViewCreative != unit.Creative))
        {
            old.Destroy();
            unit.View = null;
        }
        if (!show)
            return;
        if (unit.View is null)
        {
            AdInfo info = unit.Ready!;
            HouseAdCreative creative = unit.Creative!;
            unit.View = HouseAdViews.BuildBanner(_canvas!, creative, unit.Position == BannerPosition.TopCenter, unit.Background,
                () => Clicked(Banner, unit.Id, info, creative));
            unit.ViewCreative = creative;
            Post(() => Banner.RevenuePaid(unit.Id, info));
        }
        unit.View.SetAsLastSibling();
        if (FullScreenView is { IsDestroyed: false } full)
            full.SetAsLastSibling();
    }

    // ------------------------------------------------------------------ callbacks

    void Post(Action action) => _callbacks.Post(action);

    /// <summary>Blocks until every callback raised so far has returned (tests).</summary>
    public bool WaitForCallbacks(int timeoutMs = 5000) => _callbacks.WaitIdle(timeoutMs);

    public void Dispose() => _callbacks.Dispose();

    sealed class Unit(HouseAdFormat format, string id)
    {
        public HouseAdFormat Format { get; } = format;
        public string Id { get; } = id;
        public bool Loading;
        public AdInfo? Ready;
        public HouseAdCreative? Creative;
        public HouseAdUnitConfig? Config;
        public BannerPosition Position = BannerPosition.BottomCenter;
        public Color Background = new(0, 0, 0, 0);
        public bool BannerWanted;
        public Node? View;
        public HouseAdCreative? ViewCreative;
    }

    /// <summary>One thread that raises the callbacks in order; a failing listener is logged and the next runs.</summary>
    sealed class CallbackThread : IDisposable
    {
        readonly BlockingCollection<Action> _queue = new();
        readonly Thread _thread;

        public CallbackThread()
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "house-ads callbacks" };
            _thread.Start();
        }

        public void Post(Action action)
        {
            if (!_queue.IsAddingCompleted)
                _queue.Add(action);
        }

        public bool WaitIdle(int timeoutMs)
        {
            using var done = new ManualResetEventSlim();
            try
            {
                _queue.Add(done.Set);
            }
            catch (InvalidOperationException)
            {
                return true;
            }
            return done.Wait(timeoutMs);
        }

        void Run()
        {
            foreach (Action action in _queue.GetConsumingEnumerable())
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error("House ads: a callback failed: " + e);
                }
            }
        }

        public void Dispose() => _queue.CompleteAdding();
    }
}
