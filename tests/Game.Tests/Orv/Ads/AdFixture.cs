using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>A configuration source over a fixed table of values, ready at once unless told otherwise.</summary>
internal sealed class MapConfig : RemoteConfigProvider
{
    private readonly Dictionary<string, string> _values;
    private readonly RemoteMode _mode;

    public MapConfig(IEnumerable<(string Key, string Value)> values, RemoteMode mode = RemoteMode.Engine)
    {
        _values = values.ToDictionary(v => v.Key, v => v.Value);
        _mode = mode;
    }

    public bool IsReady { get; set; } = true;

    public int InitCalls { get; private set; }

    public override void Init() => InitCalls++;

    public override bool Ready() => IsReady;

    public override RemoteMode GetMode() => _mode;

    public override string GetValue(string key) => _values.GetValueOrDefault(key, "");

    public override bool HasKey(string key) => _values.ContainsKey(key);

    public override bool BoolValue(string key) => _values.GetValueOrDefault(key) is "1" or "true";

    public override double DoubleValue(string key) => double.TryParse(_values.GetValueOrDefault(key), out double d) ? d : 0;

    public override string StringValue(string key) => _values.GetValueOrDefault(key, "");
}

/// <summary>
/// A new game with a headless frame loop, an ad canvas and a manual wall clock; records every
/// "MESSAGE_ADSDK_EVENT" and "MESSAGE_ADSDK_ERROR_EVENT", and the links the game opens.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    private readonly int _savedFlag = OrvLog.flag;
    private readonly ILinkOpener _savedOpener = Platform.LinkOpener;
    private readonly RuntimePlatform _savedPlatform = Platform.Current;

    public AdFixture()
    {
        Game = new FreshGame();
        Messenger.Cleanup();
        AdHelper.ResetSwitches();
        GameRandom.Seed(20260);
        Host = new HeadlessHost();
        AdCanvas = new Node("AdCanvas");
        AdCanvas.SetParent(Host.Root);
        Platform.LinkOpener = Links;
        Platform.Current = RuntimePlatform.Android;
        Messenger.AddListener<AdBase, AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (ad, e) => Events.Add((ad.ToString(), e)));
        Messenger.AddListener<AdSdkError>(AdSdk.MESSAGE_ADSDK_ERROR_EVENT, Errors.Add);
    }

    public FreshGame Game { get; }

    public HeadlessHost Host { get; }

    public Node AdCanvas { get; }

    public RecordingLinkOpener Links { get; } = new();

    public List<(string Ad, AdEvent Event)> Events { get; } = new();

    public List<AdSdkError> Errors { get; } = new();

    public IEnumerable<AdEvent> EventsOf(string ad) => Events.Where(e => e.Ad == ad).Select(e => e.Event);

    /// <summary>The ad configuration from these values (a source that is ready at once).</summary>
    public MapConfig Configure(params (string Key, string Value)[] values)
    {
        var source = new MapConfig(values);
        AdConfig.Instance.Init([source]);
        return source;
    }

    /// <summary>Starts the orchestrator with these adapters as the game's factory and runs until they exist.</summary>
    public void Start(params AdBase[] adapters)
    {
        AdSdk.Init(AdCanvas, name => adapters.FirstOrDefault(a => a.ToString() == name), autoShowBanner: false);
        Host.RunUntil(() => AdSdk.isAdInited, 1);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Messenger.Cleanup();
        AdHelper.ResetSwitches();
        Platform.LinkOpener = _savedOpener;
        Platform.Current = _savedPlatform;
        OrvLog.flag = _savedFlag;
        Game.Dispose();
        AdSdk.ResetForTests();
    }
}
